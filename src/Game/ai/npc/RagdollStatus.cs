/*
 * Stands in for a body while it lies as a ragdoll. Init copies health, defence and faction over
 * and puts a RagdollDamageReciever on each main bone it reaches; those send hits and hard contacts
 * to RagdollStatus.OnHit, and death goes on to the origin entity held by the wake-uper. After
 * StartWakeUpCheck, FixedUpdate looks for rest until the wake-uper leaves the Ragdolled state.
 * DeInit undoes the binding and has to run before the ragdoll is bound to another body.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.Managers;

namespace Game.Character.CharacterController;

/// <summary>
/// The hit entity of a bound ragdoll: it carries the health handed over from the body it stands
/// for, gets the ragdoll up once its main bones rest, and passes damage and death on to that body.
/// </summary>
public class RagdollStatus : HitEntity
{
    public const float CanNotWakeUpSpeedPlayer = 0.3f;
    public const float CanNotWakeUpSpeedNpc = 0.3f;
    public const float BeginCheckWakeUpAbilityTime = 1f;
    public const float CheckWakeUpAbilityPeriod = 1f;
    public const float HeadDamageMultiplier = 5f;
    public const float DefaultDamageMultiplier = 1f;
    public const string HeadName = "head", ChestName = "chest";
    public const float ToSpecificBodyForceCounter = 1.5f;
    public static readonly string[] SourcedBonesNames = ["hips", "head", "chest", "upper_arm.L", "upper_arm.R", "shin.L", "shin.R"];

    public RagdollWakeUper? wakeUper;
    /// <summary>Template of the sensor fixed to the chest; without one only the bones before the chest take hits.</summary>
    public GameObject? BoneSource;
    public CharacterWaterSensor? WaterSensor;

    [NotCopied] private readonly List<RagdollDamageReciever> damageRecievers = new();
    [NotCopied] private float canNotWakeUpSpeed = CanNotWakeUpSpeedNpc;
    [NotCopied] private GameObject? mainRootObject;
    [NotCopied] private Rigidbody[]? rigidbodies;
    [NotCopied] private bool checking;
    [NotCopied] private float nextCheck;

    public IReadOnlyList<RagdollDamageReciever> DamageRecievers => damageRecievers;
    public IReadOnlyList<Rigidbody> Rigidbodies => rigidbodies ?? [];
    public GameObject? MainRootObject => mainRootObject;

    protected override void Awake()
    {
        base.Awake();
        wakeUper ??= GetComponent<RagdollWakeUper>();
    }

    public void Init(float maxHp, float currentHp, Defence newDefence, GameObject rootObject, Faction newFaction)
    {
        mainRootObject = rootObject;
        EntityManager.Instance.RegisterLivingRagdoll(this);
        wakeUper = GetComponent<RagdollWakeUper>();
        Health.Setup(currentHp, maxHp);
        Defence = newDefence;
        Faction = newFaction;
        Dead = false;
        canNotWakeUpSpeed = wakeUper != null && wakeUper.IsPlayer() ? CanNotWakeUpSpeedPlayer : CanNotWakeUpSpeedNpc;
        // Kept until DeInit sets it to null, so a repeated Init does not search the hierarchy
        // again.
        rigidbodies ??= rootObject.GetComponentsInChildren<Rigidbody>(true);
        WaterSensor?.Init(this);

        damageRecievers.Clear();
        foreach (var body in rigidbodies)
        {
            string name = body.gameObject.name;
            // Other bodies get no receiver but stay in rigidbodies, so pushes still move them.
            if (Array.IndexOf(SourcedBonesNames, name) < 0) continue;
            var r = body.GetComponent<RagdollDamageReciever>() ?? body.gameObject.AddComponent<RagdollDamageReciever>();
            r.RdStatus = this;
            r.Faction = newFaction;
            r.NpcShootVectorOffset = Vector3.Zero;
            r.rootParent = rootObject.transform;
            // A hit of 10 on the head costs the ragdoll 50, and on any other main bone 10.
            r.DamageMultiplier = name == HeadName ? HeadDamageMultiplier : DefaultDamageMultiplier;
            damageRecievers.Add(r);
            if (name != ChestName) continue;
            var sensor = BoneSource != null ? PoolManager.InstanceOrNull?.GetFromPool(BoneSource) : null;
            if (sensor == null) break;
            sensor.transform.SetParent(body.transform, false);
            sensor.transform.localPosition = Vector3.Zero;
            sensor.transform.localRotation = Quaternion.Identity;
            // The receiver keeps the sensor so that its DeInit can give it back to the pool.
            r.RecieverSensor = sensor;
        }
    }

    /// <summary>(Re)starts the rest check: the first look a second from now, then one a second.</summary>
    public void StartWakeUpCheck()
    {
        checking = true;
        nextCheck = Time.time + BeginCheckWakeUpAbilityTime;
    }

    /// <summary>Whether every main bone moves no faster than the wake-up speed.</summary>
    public bool CheckWakeUpAbility()
    {
        // Without receivers every living body is judged instead; with no bodies either, the
        // ragdoll counts as at rest.
        if (damageRecievers.Count == 0)
        {
            foreach (var b in Rigidbodies)
                if (b.IsAlive && b.velocity.Length() > canNotWakeUpSpeed) return false;
            return true;
        }
        foreach (var r in damageRecievers)
            if (r.Magnitude > canNotWakeUpSpeed) return false;
        return true;
    }

    protected override void FixedUpdate()
    {
        if (!checking || wakeUper == null || wakeUper.MainObject == null || Time.time < nextCheck) return;
        nextCheck = Time.time + CheckWakeUpAbilityPeriod;
        // At rest the wake-uper is told it may rise; otherwise TryWakeup is called. Either call
        // may change the state, so the state is read afterwards, and once it is no longer
        // Ragdolled the checks stop until StartWakeUpCheck is called again.
        if (CheckWakeUpAbility()) wakeUper.SetRagdollWakeUpStatus(true);
        else wakeUper.TryWakeup();
        if (wakeUper.CurrentState != RagdollState.Ragdolled) checking = false;
    }

    /// <summary>Every body of the ragdoll gets the velocity change, the struck part half as much again.</summary>
    public void ApplyForce(Rigidbody appliedBodyPart, Vector3 force)
    {
        // Velocity is changed directly, so mass plays no part: a force of 0.5 adds 0.5 to each
        // body and 0.75 to the struck one.
        foreach (var b in Rigidbodies)
            b.velocity += ReferenceEquals(b, appliedBodyPart) ? force * ToSpecificBodyForceCounter : force;
    }

    public override void OnHit(DamageType damageType, HitEntity? owner, float damage, Vector3 hitPos, Vector3 hitVector, float defenceReduction)
    {
        if (Dead) return;
        // Copied before the damage, because a killing hit runs the origin's death inside the base
        // call.
        if (wakeUper?.OriginHitEntity is { } main) main.KilledByAbillity = KilledByAbillity;
        base.OnHit(damageType, owner, damage, hitPos, hitVector, defenceReduction);
        // Checked again since the hit may have ended the binding. The wake-uper gets the damage as
        // passed in, not what was left after defence.
        if (wakeUper != null && wakeUper.MainObject != null) wakeUper.OnHealthChange(damage);
    }

    public override void OnDie()
    {
        if (Dead) return;
        // Set first, so that a death coming back round through the origin entity stops at the
        // guard above.
        Dead = true;
        checking = false;
        var w = wakeUper;
        if (w?.OriginHitEntity is { } main)
        {
            main.KilledByAbillity = KilledByAbillity;
            // Read before Die, which may undo the binding that IsPlayer depends on.
            bool player = w.IsPlayer();
            main.Die(LastHitOwner);
            if (!player) w.DeInitRagdoll(true, true, false);
        }
    }

    public override void Drowning(float waterHeight, float drowningDamageCounter)
    {
        // Runs even for a dead ragdoll, while the rest happens once. Unlike the standing NPC,
        // which loses health bit by bit, a ragdoll in deep water dies at once and the damage
        // counter is not used.
        wakeUper?.Drowning(waterHeight);
        if (Dead) return;
        OnDie();
        foreach (var b in Rigidbodies) { b.velocity = Vector3.Zero; b.angularVelocity = Vector3.Zero; }
    }

    public void DeInit()
    {
        checking = false;
        foreach (var r in damageRecievers)
        {
            // Must come before Destroy, as it returns the sensor hanging on the bone to the pool.
            r.DeInit();
            Destroy(r);
        }
        damageRecievers.Clear();
        rigidbodies = null;
        EntityManager.Instance.UnregisterRagdoll(this);
    }
}

/// <summary>A main bone of a ragdoll: hits and hard contacts on it hurt and push the ragdoll through its status.</summary>
public class RagdollDamageReciever : HitEntity
{
    public const float OnCollisionKnockingTreshold = 6f;
    public const float MaxVelocityCounter = 15f;
    public const float AppliedForceReducer = 20f;

    [NotCopied] public RagdollStatus? RdStatus;
    [NotCopied] public GameObject? RecieverSensor;
    [NotCopied] public Transform? rootParent;
    public float DamageMultiplier = 1f;
    [NotCopied] private Rigidbody? rigidBody;

    public Rigidbody? BodyPartRigidbody => rigidBody;
    public float Magnitude => rigidBody?.velocity.Length() ?? 0f;

    protected override void Awake()
    {
        base.Awake();
        rigidBody = GetComponent<Rigidbody>();
        Health.Setup();
        Dead = false;
    }

    public override void OnHit(DamageType damageType, HitEntity? owner, float damage, Vector3 hitPos, Vector3 hitVector, float defenceReduction)
    {
        // A killing blow unbinds the ragdoll, and this receiver with it.
        var status = RdStatus;
        if (status == null) return;
        status.OnHit(damageType, owner, damage * DamageMultiplier, hitPos, hitVector, defenceReduction);
        // The push grows with the unscaled damage up to a cap: 10 gives 0.5, and 15 or more gives
        // 0.75. A zero hit vector has no direction and cannot be normalised, so it pushes nothing.
        if (rigidBody != null && hitVector.LengthSquared() > 1e-12f)
            status.ApplyForce(rigidBody, Vector3.Normalize(hitVector) * (MathF.Min(damage, MaxVelocityCounter) / AppliedForceReducer));
        SpecifficEffect(hitPos);
    }

    /// <summary>
    /// A bone does not die by itself; health and death belong to the status.
    /// </summary>
    public override void OnDie() { }

    public void DeInit()
    {
        if (RecieverSensor != null && (PoolManager.InstanceOrNull is not { } pool || !pool.ReturnToPool(RecieverSensor))) RecieverSensor.SetActive(false);
        RecieverSensor = null;
        // Without a status, hits and contacts that still arrive are ignored.
        RdStatus = null;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (RdStatus == null || collision.contactCount == 0) return;
        var other = collision.collider;
        // Parts of the same ragdoll knocking together do no harm.
        if (rootParent != null && other.transform.IsChildOf(rootParent)) return;
        int layer = other.gameObject.layer;
        bool ground = layer is GameLayers.Terrain or GameLayers.SimpleStaticObject or GameLayers.ComplexStaticObject;
        // Ground contact hurts only while the body lies as a ragdoll, not while it is getting up;
        // with no wake-uper it is ignored too.
        if (ground && RdStatus.wakeUper?.CurrentState != RagdollState.Ragdolled) return;
        var contact = collision.GetContact(0);
        // Only the speed along the contact normal counts, so a fast scrape with 3 along the normal
        // stays under the threshold of 6.
        float impact = Vector3.Dot(collision.relativeVelocity, contact.normal);
        if (MathF.Abs(impact) < OnCollisionKnockingTreshold) return;
        // The player's own capsule may brush his ragdoll as it is swapped in.
        if (RdStatus.Faction == Faction.Player && layer == GameLayers.Character) return;
        // Goes straight to the status, past this receiver's multiplier and push: a knock of 8 on
        // the head costs 8, not 40.
        RdStatus.OnHit(DamageType.Collision, null, MathF.Abs(impact), contact.point, Vec3.Normalized(contact.normal), 0f);
    }
}

/// <summary>Passes hits on a body part to another hit entity: melee blows whole, other kinds scaled.</summary>
public class BodyPartDamageReciever : HitEntity
{
    public HitEntity? RerouteEntity;
    /// <summary>
    /// At 0.5 a shot of 20 passes on 10, while a melee blow of 20 passes on 20.
    /// </summary>
    public float DamageCounter = 1f;

    public override void OnHit(DamageType damageType, HitEntity? owner, float damage, Vector3 hitPos, Vector3 hitVector, float defenceReduction) =>
        RerouteEntity?.OnHit(damageType, owner, damage * (damageType == DamageType.MeleeHit ? 1f : DamageCounter), hitPos, hitVector, defenceReduction);
}

/// <summary>Marks the hips of a ragdoll that will not get up, for explosions to find.</summary>
public sealed class RagdollMark : Script { }
