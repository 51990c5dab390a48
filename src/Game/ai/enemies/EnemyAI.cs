using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Character.Input;
using Game.Managers;

namespace Game.Character.Extras;

/// <summary>
/// The simplest foe: walks to the player over the navigation mesh, strikes him within reach, runs
/// once hit, falls dead and leaves a corpse for a while. The agent only plans; the enemy moves itself.
/// </summary>
public class EnemyAI : HitEntity
{
    public enum AnimationState { Idle = 0, Walk = 1, Run = 2, Attack = 3, Dead = 4 }

    public const float StrikeDamage = 10f;
    public const float CorpseAge = 5f;
    public const int CorpsesKept = 10;
    /// <summary>A chase re-plans when the player moved this far from the planned end, or the plan is this old.</summary>
    public const float RepathDistance = 0.5f, RepathTime = 0.5f;

    public float AttackDistance = 2f;
    public float AttackTimeout = 1f;
    [NotCopied] public bool Aggresive;

    [NotCopied] protected NavMeshAgent? agent;
    [NotCopied] protected float attackTimer;
    [NotCopied] protected HitEntity? player;
    [NotCopied] protected InputFilter velocityFilter = new(10, 1f);
    [NotCopied] protected float targetSpeed;
    [NotCopied] protected float deadTimeout;
    [NotCopied] protected float agentSpeed;
    [NotCopied] protected AnimationState animState = AnimationState.Idle;
    [NotCopied] private Vector3 plannedTo;
    [NotCopied] private float plannedAt = float.NegativeInfinity;

    /// <summary>Corpses lying in one scene; a scene loaded afresh starts from none.</summary>
    private sealed class Corpses { public Scene? scene; public int count; }

    protected int corpseCounter
    {
        get => CorpsesOfScene().count;
        set => CorpsesOfScene().count = value;
    }

    private Corpses CorpsesOfScene()
    {
        var c = EngineHost.Current.GetService(static _ => new Corpses());
        if (c.scene != gameObject.scene) { c.scene = gameObject.scene; c.count = 0; }
        return c;
    }

    public AnimationState State => animState;
    public float AgentSpeed => agentSpeed;
    public float TargetSpeed => targetSpeed;
    public int CorpseCount => corpseCounter;

    protected override void Start()
    {
        base.Start();
        agent = GetComponent<NavMeshAgent>();
        if (agent != null) agent.updatePosition = false;
        animState = AnimationState.Idle;
        Initialization(true);
        player = EntityManager.Instance.Player;
        velocityFilter = new InputFilter(10, 1f);
    }

    /// <summary>Adds the ground-plane part of the direction and answers the filtered direction, flat and of unit length.</summary>
    public Vector3 SmoothVelocityVector(Vector3 v)
    {
        velocityFilter.AddSample(new Vector2(v.X, v.Z));
        var f = velocityFilter.GetValue();
        return Vec3.Normalized(new Vector3(f.X, 0f, f.Y));
    }

    public virtual void UpdateAnimState() { }

    /// <summary>Strikes no faster than one physics step, whatever the authored timeout.</summary>
    private float StrikeTimeout => AttackTimeout > 0f ? AttackTimeout : Time.fixedDeltaTime;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (Dead)
        {
            deadTimeout += dt;
            if (deadTimeout > CorpseAge && corpseCounter > CorpsesKept)
            {
                corpseCounter--;
                enabled = false;
                Destroy(gameObject);
            }
            return;
        }
        if (player == null || !player.IsAlive) player = EntityManager.Instance.Player;
        if (player == null || player.Dead) animState = AnimationState.Idle;
        UpdateAnimState();
        if (player == null) return;

        var pos = transform.position;
        var v = player.transform.position - pos;
        if (v.LengthSquared() < AttackDistance * AttackDistance)
        {
            animState = AnimationState.Attack;
            if (agent != null && agent.enabled) agent.isStopped = true;
            attackTimer -= dt;
            if (attackTimer < 0f)
            {
                player.OnHit(DamageType.Bullet, this, StrikeDamage, pos + transform.forward + 0.5f * Vector3.UnitY, Vector3.Zero, 0f);
                attackTimer = StrikeTimeout;
            }
            return;
        }

        if (agent == null || !agent.enabled) { animState = AnimationState.Idle; return; }
        // The agent stays stopped through a new destination: out of reach it must walk again.
        agent.isStopped = false;
        if (agent.isOnNavMesh) Chase(player.transform.position);
        if (agent.hasPath)
        {
            animState = Aggresive ? AnimationState.Run : AnimationState.Walk;
            var d = Vec3.Normalized(agent.steeringTarget - pos);
            transform.position = pos + SmoothVelocityVector(d) * agentSpeed * dt;
            var flat = new Vector3(d.X, 0f, d.Z);
            if (flat.LengthSquared() > 0f) transform.rotation = Quat.LookRotation(flat);
        }
        else animState = AnimationState.Idle;
    }

    private void Chase(Vector3 target)
    {
        // A failed plan (the player off this mesh) waits its time too rather than searching every frame.
        bool fresh = Time.time - plannedAt < RepathTime;
        if (fresh && (!agent!.hasPath || Vector3.DistanceSquared(target, plannedTo) < RepathDistance * RepathDistance)) return;
        plannedTo = target;
        plannedAt = Time.time;
        agent!.SetDestination(target);
    }

    protected override void FixedUpdate()
    {
        if (animState != AnimationState.Attack || player == null || !player.IsAlive) return;
        var to = player.transform.position - transform.position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-8f) return;
        transform.rotation = Quat.Slerp(transform.rotation, Quat.LookRotation(to), Time.fixedDeltaTime * 10f);
    }

    public override void OnHit(DamageType damageType, HitEntity? owner, float damage, Vector3 hitPos, Vector3 hitVector, float defenceReduction)
    {
        base.OnHit(damageType, owner, damage, hitPos, hitVector, defenceReduction);
        Aggresive = true;
    }

    public override void OnDie()
    {
        if (Dead) return;
        base.OnDie();
        animState = AnimationState.Dead;
        UpdateAnimState();
        if (GetComponent<Collider>() is { } c) c.enabled = false;
        if (agent != null) agent.enabled = false;
        corpseCounter++;
        deadTimeout = 0f;
    }
}
