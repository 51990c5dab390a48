using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.Character.CharacterController;

/// <summary>
/// Owns a smart fighter's means of attack while it is in charge, chooses among them by archetype and
/// tells each frame whether an attack may go out. The fists are always there: a blow within
/// <see cref="FistReach"/>, left and right in turn, one a <see cref="FistBlowTime"/>.
/// </summary>
public class SmartHumanoidWeaponController : Script
{
    public const float FistReach = 1.7f;
    public const float FistBlowTime = 0.9f;

    public bool DebugLog;
    public AudioSource? WeaponAudio;
    public float FistDamage = 8f;

    [NotCopied] private HitEntity? controllerOwner;
    [NotCopied] private HitEntity? victim;
    [NotCopied] private readonly AttackState attackState = new();
    [NotCopied] private float nextBlowTime;
    [NotCopied] private bool leftNext = true;

    public HitEntity? Owner => controllerOwner;
    public WeaponArchetype CurrentArchetype => WeaponArchetype.Melee;

    public virtual void Init(BaseNPC controlledNPC)
    {
        controllerOwner = controlledNPC.StatusNpc;
        victim = null;
        nextBlowTime = 0f;
    }

    public virtual void DeInit()
    {
        controllerOwner = null;
        victim = null;
    }

    /// <summary>True when a means of that archetype is in hand after the call.</summary>
    public bool ActivateWeaponByType(WeaponArchetype newWeaponArchetype) => newWeaponArchetype == CurrentArchetype;

    /// <summary>False only for a gun in hand that is out of ammunition.</summary>
    public bool CheckCurrentWeaponAmmoExist() => true;

    public AttackState UpdateAttackState(bool attack)
    {
        attackState.Reset();
        if (!attack) return attackState;
        attackState.MeleeWeaponType = MeleeWeaponType.Hand;
        attackState.Aim = false;
        attackState.MeleeAttackState = Time.time < nextBlowTime ? MeleeAttackState.Idle
            : leftNext ? MeleeAttackState.PunchLeft1 : MeleeAttackState.PunchRight1;
        attackState.CanAttack = attackState.MeleeAttackState >= 0;
        return attackState;
    }

    /// <summary>The next attack goes at this victim; a blow lands at once when it is within reach.</summary>
    public void Attack(HitEntity entity)
    {
        victim = entity;
        MeleeWeaponAttack(leftNext ? MeleeAttackState.PunchLeft1 : MeleeAttackState.PunchRight1);
    }

    public void MeleeWeaponAttack(MeleeAttackState state)
    {
        if (state < 0 || victim == null || victim.Dead || controllerOwner == null || Time.time < nextBlowTime) return;
        var from = controllerOwner.transform.position;
        var to = victim.transform.position - from;
        to.Y = 0f;
        if (to.LengthSquared() > FistReach * FistReach) return;
        nextBlowTime = Time.time + FistBlowTime;
        leftNext = !leftNext;
        victim.OnHit(DamageType.MeleeHit, controllerOwner, FistDamage, victim.transform.position + Vector3.UnitY, Vec3.Normalized(to), 0f);
    }
}

/// <summary>
/// Moves a smart fighter's body: the input of its controller becomes animator parameters, a turn
/// toward where it goes or looks, and ground contact. The locomotion clips' root motion walks it.
/// </summary>
public class SmartHumanoidAnimationController : Script
{
    public const float MaxCheckGroundVerticalVelocity = 5f;
    public const float AirSpeed = 6f;
    public const float AirControl = 2f;
    public const float AnimSpeedMultiplier = 1f;
    public const float GroundRayLift = 0.1f, GroundRayLength = 0.5f;

    public float AutoTurnThresholdAngle = 100f;
    public float AutoTurnSpeed = 2f;
    public float StationaryTurnSpeed = 180f;
    public float MovingTurnSpeed = 360f;
    public float MoveSpeedMultiplier = 1f;
    public int GroundLayerMask = Physics.DefaultRaycastLayers;
    public float GroundStickyEffect = 1f;
    public float GravityMultiplier = 2f;
    public bool DebugLog;

    [NotCopied] private bool cannotMove;
    [NotCopied] private Animator? controlledAnimator;
    [NotCopied] private Transform? rootTransform;
    [NotCopied] private float turnAmount, forwardAmount, strafeAmount, fallSpeed;
    [NotCopied] private bool onGround = true;

    public bool CantMove => cannotMove;
    public bool OnGround => onGround;
    public float ForwardAmount => forwardAmount;
    public float TurnAmount => turnAmount;

    public void Init(BaseNPC controlledNPC)
    {
        controlledAnimator = controlledNPC.NPCAnimator;
        rootTransform = controlledNPC.transform;
        if (controlledAnimator != null) controlledAnimator.applyRootMotion = true;
        cannotMove = false;
        fallSpeed = 0f;
    }

    public void DeInit()
    {
        if (controlledAnimator != null)
        {
            controlledAnimator.applyRootMotion = true;
            controlledAnimator.SetFloat("Forward", 0f);
            controlledAnimator.SetBool("DoMelee", false);
        }
        controlledAnimator = null;
        rootTransform = null;
    }

    public void Smash(HitEntity owner, GameObject[] ignored) { }

    public void Move(SmartInput input)
    {
        var anim = controlledAnimator;
        var root = rootTransform;
        if (anim == null || root == null) return;
        float dt = Time.deltaTime;
        var local = Vector3.Transform(input.CamMove, Quaternion.Inverse(root.rotation));
        turnAmount = MathF.Atan2(local.X, local.Z);
        forwardAmount = local.Z;
        strafeAmount = local.X;
        bool aim = input.AttackState.Aim;
        if (aim)
        {
            forwardAmount = input.InputMove.Y;
            strafeAmount = input.InputMove.X;
        }
        if (MathF.Abs(forwardAmount) < 0.01f)
        {
            var toLook = Vector3.Transform(input.LookPos - root.position, Quaternion.Inverse(root.rotation));
            float angle = MathF.Atan2(toLook.X, toLook.Z) * Mathf.Rad2Deg;
            // In radians, as the turn amount is, so a target behind is faced rather than spun past.
            if (MathF.Abs(angle) > AutoTurnThresholdAngle) turnAmount += angle * Mathf.Deg2Rad + AutoTurnSpeed * 0.001f;
            else if (input.CamMove == Vector3.Zero && MathF.Abs(angle) > 1f) turnAmount = angle * Mathf.Deg2Rad;
        }
        float turnSpeed = Mathf.Lerp(StationaryTurnSpeed, MovingTurnSpeed, forwardAmount);
        root.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnSpeed * turnAmount * dt * Mathf.Deg2Rad) * root.rotation;

        StickToGround(root, dt);

        anim.SetBool("Strafe", aim);
        anim.SetFloat("StrafeDir", strafeAmount);
        anim.SetFloat("Forward", forwardAmount, 0.1f, dt);
        anim.SetBool("IsMoving", MathF.Abs(strafeAmount) >= 0.1f || MathF.Abs(forwardAmount) > 0.1f);
        if (!aim) anim.SetFloat("Turn", turnAmount, 0.1f, dt);
        anim.SetBool("OnGround", onGround);
        anim.speed = AnimSpeedMultiplier;
        anim.applyRootMotion = onGround;
        var state = input.AttackState;
        anim.SetBool("DoMelee", false);
        if (state.MeleeAttackState == MeleeAttackState.None)
        {
            anim.SetInteger("RangedWeaponType", (int)state.RangedWeaponType);
            anim.SetBool("RangedWeaponShoot", state.RangedAttackState == RangedAttackState.Shoot);
            anim.SetBool("RangedWeaponRecharge", state.RangedAttackState == RangedAttackState.Recharge);
        }
        else
        {
            anim.SetBool("DoMelee", true);
            anim.SetInteger("Melee", (int)state.MeleeAttackState);
            anim.SetInteger("MeleeWeaponType", (int)state.MeleeWeaponType);
        }
    }

    /// <summary>Keeps the feet on what lies under them; off the ground it falls.</summary>
    private void StickToGround(Transform root, float dt)
    {
        var p = root.position;
        if (Physics.Raycast(p + Vector3.UnitY * GroundRayLift, -Vector3.UnitY, out var hit, GroundRayLength, GroundLayerMask, QueryTriggerInteraction.Ignore))
        {
            onGround = true;
            fallSpeed = 0f;
            root.position = new Vector3(p.X, Mathf.Lerp(p.Y, hit.point.Y, Mathf.Clamp01(dt * GroundStickyEffect * 10f)), p.Z);
            return;
        }
        onGround = false;
        fallSpeed += 9.81f * GravityMultiplier * dt;
        root.position = p - Vector3.UnitY * fallSpeed * dt;
    }
}

/// <summary>The smart fighter's sight trigger: who comes into it becomes a candidate target.</summary>
public sealed class NPCSensor : Script
{
    public bool DebugLog;
    public SmartHumanoidController? SmartNpcController;

    protected override void OnTriggerEnter(Collider other)
    {
        var c = SmartNpcController;
        if (other.gameObject.layer == GameLayers.AmbiantSound || c == null || !c.IsInited) return;
        var entity = other.GetComponentInParent<HitEntity>();
        if (entity != null) c.AddTarget(entity, false);
        var vehicle = other.GetComponentInParent<Game.Vehicle.DrivableVehicle>();
        if (vehicle?.CurrentDriver is { } driver)
        {
            if (vehicle.DriverIsVulnerable) c.AddTarget(driver, true);
            else if (vehicle.GetComponent<Game.Vehicle.VehicleStatus>() is { } status) c.AddTarget(status, false);
        }
        if (c.VehiclesAsTargets && vehicle?.GetComponent<Game.Vehicle.VehicleStatus>() is { } vs) c.AddTarget(vs, true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var c = SmartNpcController;
        if (c == null || !c.IsInited) return;
        var entity = other.GetComponentInParent<HitEntity>();
        if (entity == null) return;
        c.RemoveTarget(entity, true);
        if (DebugLog && Game.Managers.GameManager.ShowDebugs) Debug.Log(entity.name);
    }
}
