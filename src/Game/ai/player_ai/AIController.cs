using System.Numerics;
using Cityborne.Engine;
using Game.Character.Extras;
using Game.Character.Input;
using Game.GlobalComponent;
using Game.Managers;

namespace Game.Character.CharacterController;

/// <summary>
/// Drives a humanoid by targets instead of the stick: a tap walks it there along the navigation mesh,
/// a tap near an enemy walks it up to him and attacks, and in the RPG preset the stick heads for a point
/// 10 m ahead. Its decision goes to the animation controller as the same input record the stick makes,
/// so moving, turning and animating stay the controller's work. The tap is read each frame after the
/// input hub filled its slots; the record is handed over each physics step, as the player's own is.
/// </summary>
public sealed class AIController : Script
{
    public const float EnemyPickRadius = 2f;
    public const float StickTargetDistance = 10f;
    public const float EnemyLookHeight = 1.6f;
    public static readonly Color PointColour = Color.white, EnemyColour = Color.red;

    public float AttackDistance = 5f;
    public float TargetChangeTolerance = 1f;
    public float Speed = 100f;
    public float TargetLookOffset = 1.4f;

    [NotCopied] private NavMeshAgent? agent;
    [NotCopied] private AnimationController? animController;
    [NotCopied] private Vector3 targetPos;
    [NotCopied] private InputManager2? inputManager2;
    [NotCopied] private Human? human;
    [NotCopied] private InputFilter velocityFilter = new(10, 1f);
    [NotCopied] private HitEntity? enemyTarget;
    [NotCopied] private bool attackEnemy;
    [NotCopied] private bool stickMove;
    [NotCopied] private Input lastInput;

    public Vector3 TargetPos => targetPos;
    public HitEntity? EnemyTarget => enemyTarget;
    public bool AttackingEnemy => attackEnemy;
    /// <summary>The record handed to the animation controller at the last step.</summary>
    public Input LastInput => lastInput;
    public NavMeshAgent? Agent => agent;

    protected override void Awake()
    {
        agent = GetComponent<NavMeshAgent>();
        if (agent != null)
        {
            agent.updatePosition = false;
            agent.updateRotation = false;
            agent.enabled = true;
        }
        animController = GetComponent<AnimationController>();
        human = GetComponent<Human>();
        velocityFilter = new InputFilter(10, 1f);
        targetPos = transform.position;
    }

    protected override void OnEnable() { if (human is Player p) p.DrivenByTargets = true; }

    protected override void OnDisable()
    {
        if (human is Player p) p.DrivenByTargets = false;
        RTSProjector.Instance?.Disable();
    }

    /// <summary>Switches the controller and its agent together; the target starts where the character stands.</summary>
    public void Activate(bool status)
    {
        enabled = status;
        if (agent != null) agent.enabled = status;
        targetPos = transform.position;
        enemyTarget = null;
    }

    public Vector3 SmoothVelocityVector(Vector3 v)
    {
        velocityFilter.AddSample(new Vector2(v.X, v.Z));
        var f = velocityFilter.GetValue();
        return Vec3.Normalized(new Vector3(f.X, 0f, f.Y));
    }

    private InputManager2? Hub => inputManager2 ??= InputManager2.instance;

    protected override void LateUpdate() => UpdateInput();

    private void UpdateInput()
    {
        if (human == null || human.Remote || human.Dead) return;
        var hub = Hub;
        if (hub == null) return;
        var waypoint = hub.GetInput2(InputType.WaypointPos);
        if (waypoint.Valid && waypoint.Value is Vector3 point)
        {
            enemyTarget = EntityManager.Instance.Find(point, EnemyPickRadius, GameTags.Player);
            SetTarget(point);
            stickMove = false;
            return;
        }
        if (hub.InputPreset != InputPreset.RPG) return;
        var move = hub.GetInput2(InputType.Move);
        if (!move.Valid || move.Value is not Vector2 stick) return;
        var cam = Camera.main?.transform;
        if (cam == null) return;
        var forward = Vec3.Normalized(new Vector3(cam.forward.X, 0f, cam.forward.Z));
        stickMove = true;
        SetTarget(transform.position + (forward * stick.Y + cam.right * stick.X) * StickTargetDistance);
    }

    public void SetTarget(Vector3 target)
    {
        if (Vector3.Distance(targetPos, target) <= TargetChangeTolerance) return;
        targetPos = target;
        if (agent != null && agent.enabled && agent.isOnNavMesh)
        {
            // An attack stopped the agent; a new target walks again.
            agent.isStopped = false;
            agent.SetDestination(target);
        }
        if (enemyTarget == null && !stickMove) RTSProjector.Instance?.Project(target, PointColour);
    }

    private void UpdateEnemyTarget()
    {
        attackEnemy = false;
        if (enemyTarget == null) return;
        RTSProjector.Instance?.Project(enemyTarget.transform.position, EnemyColour);
        if (!enemyTarget.IsAlive || enemyTarget.Dead)
        {
            enemyTarget = null;
            agent?.ResetPath();
            return;
        }
        var at = enemyTarget.transform.position;
        attackEnemy = Vector3.DistanceSquared(at, transform.position) < AttackDistance * AttackDistance;
        // Out of reach the route leads to the enemy himself, so a short reach (fists) gets there too.
        if (!attackEnemy && agent != null && agent.enabled && agent.hasPath && agent.isOnNavMesh
            && Vector3.Distance(agent.destination, at) > TargetChangeTolerance)
        {
            agent.isStopped = false;
            agent.SetDestination(at);
        }
    }

    protected override void FixedUpdate()
    {
        if (human == null || animController == null) return;
        // His walk to a car's door, and the car itself once he sits, move him meanwhile.
        if (human is Player { MoveToCar: true } or Player { enabled: false }) return;
        UpdateEnemyTarget();
        var pos = transform.position;
        var input = new Input
        {
            lookPos = pos + transform.forward + Vector3.UnitY * TargetLookOffset,
            smoothAimRotation = true,
        };
        bool aim = false;
        if (agent != null && agent.enabled && agent.hasPath)
        {
            if (attackEnemy)
            {
                human.Attack(enemyTarget!);
                agent.isStopped = true;
                input.camMove = SmoothVelocityVector(Vec3.Normalized(input.lookPos - pos));
                input.lookPos = enemyTarget!.transform.position + Vector3.UnitY * EnemyLookHeight;
                aim = true;
            }
            else if (Vector3.DistanceSquared(pos, agent.destination) > 1f)
            {
                input.camMove = SmoothVelocityVector(Vec3.Normalized(agent.steeringTarget - pos));
                input.inputMove = Vector3.UnitY;
                input.lookPos = pos + input.camMove + Vector3.UnitY * TargetLookOffset;
            }
        }
        human.Aim(aim);
        bool reset = Hub?.GetInput(InputType.Reset, false) ?? false;
        if (reset)
        {
            CameraManager.Instance?.ResetCameraMode();
            human.Resurrect();
        }
        input.die = human.Dead;
        input.reset = reset;
        lastInput = input;
        animController.Move(input);
    }
}

/// <summary>
/// Turns a click or a tap into the hub's waypoint: the surface under the pointer. It writes after
/// every frame's updates (the preset clears the slots in its own update), so the target controller
/// reads it in the same frame.
/// </summary>
public sealed class TapWaypointInput : Script
{
    public int MouseButton = 0;
    /// <summary>Layers a waypoint may lie on.</summary>
    public int LayerMask = Physics.DefaultRaycastLayers;
    [NotCopied] private IDisposable? system;

    protected override void OnEnable() => system ??= EngineHost.Current.AddSystem(EnginePhase.Animation, -200, WriteWaypoint);

    protected override void OnDisable() { system?.Dispose(); system = null; }

    private void WriteWaypoint()
    {
        if (!IsAlive || !isActiveAndEnabled) return;
        Vector2? screen = null;
        if (Cityborne.Engine.Input.GetMouseButtonDown(MouseButton)) screen = Cityborne.Engine.Input.mousePosition.AsVector2();
        for (int i = 0; i < Cityborne.Engine.Input.touchCount; i++)
        {
            var t = Cityborne.Engine.Input.GetTouch(i);
            if (t.phase == TouchPhase.Began) screen = t.position;
        }
        if (screen is not { } p) return;
        var cam = Camera.main;
        var hub = InputManager2.instance;
        if (cam == null || hub == null) return;
        var hits = Physics.RaycastAll(cam.ScreenPointToRay(p), cam.farClipPlane, LayerMask, QueryTriggerInteraction.Ignore);
        Array.Sort(hits, RayHitComparer.Shared);
        foreach (var hit in hits)
        {
            // The view looks past the hero's own head.
            if (hit.collider.transform.root.CompareTag(GameTags.Player)) continue;
            GameInput.SetInput(hub.GetInputArray(), InputType.WaypointPos, hit.point);
            return;
        }
    }
}
