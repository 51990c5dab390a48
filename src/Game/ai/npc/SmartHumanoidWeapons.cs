using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.Weapons;

namespace Game.Character.CharacterController;

/// <summary>
/// Owns a smart fighter's weapons while it is in charge: the NPC's weapon case from the pool, hung
/// into its hands. It chooses among them by archetype and tells each frame whether an attack may go
/// out. An NPC without a case fights with bare fists: a blow within <see cref="FistReach"/>, left and
/// right in turn, one a <see cref="FistBlowTime"/>.
/// </summary>
public class SmartHumanoidWeaponController : Script
{
    public const float FistReach = 1.7f;
    public const float FistBlowTime = 0.9f;

    public bool DebugLog;
    public AudioSource? WeaponAudio;
    public float FistDamage = 8f;
    [NotCopied] public List<Weapon> Weapons = new();

    [NotCopied] private HitEntity? controllerOwner;
    [NotCopied] private HitEntity? victim;
    [NotCopied] private GameObject? usingWeapons;
    [NotCopied] private WeaponForSmartHumanoidNPC? currentInitedWeapons;
    [NotCopied] private Weapon? currentWeapon;
    [NotCopied] private readonly AttackState attackState = new();
    [NotCopied] private float nextBlowTime;
    [NotCopied] private bool leftNext = true;
    [NotCopied] private Weapon.AttackEvent? onAttack, onReload;
    [NotCopied] private Weapon.DamageEvent? onDamage;

    public HitEntity? Owner => controllerOwner;
    public Weapon? CurrentWeapon => currentWeapon;
    public bool BareFisted => currentInitedWeapons == null;
    /// <summary>The archetype in hand; bare fists are melee.</summary>
    public WeaponArchetype CurrentArchetype => currentWeapon?.Archetype ?? WeaponArchetype.Melee;

    public virtual void Init(BaseNPC controlledNPC)
    {
        controllerOwner = controlledNPC.StatusNpc;
        victim = null;
        nextBlowTime = 0f;
        usingWeapons = controlledNPC.SpecificNpcLinks?.UsingWeapons;
        if (usingWeapons != null && PoolManager.InstanceOrNull is { } pool)
        {
            var go = pool.GetFromPool(usingWeapons, transform.position, transform.rotation);
            go.transform.SetParent(transform, false);
            go.transform.localPosition = Vector3.Zero;
            go.transform.localRotation = Quaternion.Identity;
            currentInitedWeapons = go.GetComponent<WeaponForSmartHumanoidNPC>();
            currentInitedWeapons?.Init(controlledNPC, this);
        }
        if (Weapons.Count == 1) ChangeWeapon(Weapons[0]);
        else if (!ActivateWeaponByType(WeaponArchetype.Ranged)) ActivateWeaponByType(WeaponArchetype.Melee);
    }

    public virtual void DeInit()
    {
        controllerOwner = null;
        victim = null;
        if (currentWeapon != null) DeInitWeapon(currentWeapon);
        var c = currentInitedWeapons;
        currentInitedWeapons = null;
        if (c == null) return;
        c.DeInit();
        if (PoolManager.InstanceOrNull is not { } pool || !pool.ReturnToPool(c.gameObject)) c.gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (currentWeapon is RangedWeapon { IsCartridgeEmpty: true } r) r.RechargeFinish();
    }

    /// <summary>True when a weapon of that archetype is in hand after the call; bare fists are always melee.</summary>
    public bool ActivateWeaponByType(WeaponArchetype newWeaponArchetype)
    {
        if (currentWeapon == null && Weapons.Count == 0) return newWeaponArchetype == WeaponArchetype.Melee;
        if (currentWeapon != null && currentWeapon.Archetype == newWeaponArchetype) return true;
        if (Weapons.Count < 2) return false;
        foreach (var w in Weapons)
        {
            if (w.Archetype != newWeaponArchetype) continue;
            if (w is RangedWeapon r && r.AmmoCount <= 0) continue;
            ChangeWeapon(w);
            return true;
        }
        return false;
    }

    public void ChangeWeapon(Weapon newWeapon)
    {
        if (ReferenceEquals(newWeapon, currentWeapon)) return;
        if (currentWeapon != null) DeInitWeapon(currentWeapon);
        InitWeapon(newWeapon);
    }

    private void InitWeapon(Weapon w)
    {
        currentWeapon = w;
        w.gameObject.SetActive(true);
        w.SetWeaponOwner(controllerOwner);
        w.Init();
        onAttack ??= OnWeaponAttack;
        onDamage ??= OnWeaponDamage;
        onReload ??= OnReloadStarted;
        w.PerformAttackEvent = onAttack;
        w.InflictDamageEvent = onDamage;
        if (w is RangedWeapon r) r.RechargeStartedEvent = onReload;
    }

    private void DeInitWeapon(Weapon w)
    {
        w.PerformAttackEvent = null;
        w.InflictDamageEvent = null;
        if (w is RangedWeapon r) r.RechargeStartedEvent = null;
        w.DeInit();
        w.gameObject.SetActive(false);
        currentWeapon = null;
    }

    private void OnWeaponAttack(Weapon w)
    {
        w.PlayAttackSound(WeaponAudio);
        if (w is RangedWeapon r && r.Muzzle != null) WeaponManager.Instance?.StartShootSFX(r.Muzzle, r.ShotSfx);
    }

    private void OnWeaponDamage(Weapon w, HitEntity? owner, HitEntity hit, Vector3 hitPos, Vector3 hitVector, float defenceReduction) =>
        hit.OnHit(w.WeaponDamageType, controllerOwner, w.Damage, hitPos, hitVector, defenceReduction);

    private void OnReloadStarted(Weapon w)
    {
        if (w is RangedWeapon r) r.PlayRechargeSound(WeaponAudio);
    }

    /// <summary>False only for a gun in hand that is out of ammunition.</summary>
    public bool CheckCurrentWeaponAmmoExist() => currentWeapon is not RangedWeapon r || r.AmmoCount > 0;

    public void HideWeapon() => currentWeapon?.gameObject.SetActive(false);
    public void ShowWeapon() => currentWeapon?.gameObject.SetActive(true);

    public AttackState UpdateAttackState(bool attack)
    {
        attackState.Reset();
        if (currentWeapon is RangedWeapon ranged) attackState.RangedWeaponType = ranged.RangedWeaponType;
        if (DebugLog) Debug.Log(currentWeapon?.Name ?? "fists");
        if (!attack) return attackState;
        switch (currentWeapon)
        {
            case RangedWeapon r:
                attackState.Aim = true;
                attackState.RangedAttackState = r.GetRangedAttackState();
                attackState.CanAttack = attackState.RangedAttackState == RangedAttackState.Shoot;
                break;
            case MeleeWeapon m:
                attackState.MeleeWeaponType = m.MeleeType;
                attackState.MeleeAttackState = m.IsOnCooldown ? MeleeAttackState.Idle : m.GetMeleeAttackState();
                attackState.CanAttack = attackState.MeleeAttackState >= 0;
                break;
            case null when Weapons.Count == 0:
                attackState.MeleeWeaponType = MeleeWeaponType.Hand;
                attackState.MeleeAttackState = Time.time < nextBlowTime ? MeleeAttackState.Idle
                    : leftNext ? MeleeAttackState.PunchLeft1 : MeleeAttackState.PunchRight1;
                attackState.CanAttack = attackState.MeleeAttackState >= 0;
                break;
        }
        return attackState;
    }

    /// <summary>The next attack goes at this victim; the animation's shooting and melee states carry it out.</summary>
    public void Attack(HitEntity entity) => victim = entity;

    public void AttackWithWeapon()
    {
        if (currentWeapon != null && victim != null) currentWeapon.Attack(controllerOwner, victim);
    }

    public void MeleeWeaponAttack(MeleeAttackState state)
    {
        if (state < 0) return;
        if (currentWeapon is MeleeWeapon m) m.MeleeAttack(state);
        else if (currentWeapon == null && Weapons.Count == 0) FistBlow();
    }

    private void FistBlow()
    {
        if (victim == null || victim.Dead || controllerOwner == null || Time.time < nextBlowTime) return;
        var from = controllerOwner.transform.position;
        var to = victim.transform.position - from;
        to.Y = 0f;
        // A swing that falls short still takes its time.
        nextBlowTime = Time.time + FistBlowTime;
        leftNext = !leftNext;
        if (to.LengthSquared() > FistReach * FistReach) return;
        victim.OnHit(DamageType.MeleeHit, controllerOwner, FistDamage, victim.transform.position + Vector3.UnitY, Vec3.Normalized(to), 0f);
    }
}

/// <summary>The pooled weapon case of one NPC kind: its weapons, hung into the NPC's hands while it fights.</summary>
public sealed class WeaponForSmartHumanoidNPC : Script
{
    public GameObject? RightHandWeaponPlaceholder, LeftHandWeaponPlaceholder;
    /// <summary>Weapon templates put into the right hand on first use, beside any weapons already in the case.</summary>
    public Weapon[] WeaponTemplates = [];

    [NotCopied] private Weapon[]? weaponsInCase;
    [NotCopied] private int[] weaponsStartAmmo = [];
    [NotCopied] private SmartHumanoidWeaponController? currentWeaponController;

    public IReadOnlyList<Weapon> WeaponsInCase => weaponsInCase ?? [];

    public void Init(BaseNPC controlledNPC, SmartHumanoidWeaponController parentWeaponController)
    {
        WeaponsInitialize();
        var links = controlledNPC.SpecificNpcLinks;
        if (RightHandWeaponPlaceholder != null && links?.RightHand != null) RightHandWeaponPlaceholder.transform.SetParent(links.RightHand, false);
        if (LeftHandWeaponPlaceholder != null && links?.LeftHand != null) LeftHandWeaponPlaceholder.transform.SetParent(links.LeftHand, false);
        currentWeaponController = parentWeaponController;
        parentWeaponController.Weapons.AddRange(weaponsInCase!);
    }

    public void DeInit()
    {
        currentWeaponController?.Weapons.Clear();
        currentWeaponController = null;
        RightHandWeaponPlaceholder?.transform.SetParent(transform, false);
        LeftHandWeaponPlaceholder?.transform.SetParent(transform, false);
    }

    /// <summary>Collects the weapons once, keeping their reserve ammunition; later uses give that reserve back.</summary>
    private void WeaponsInitialize()
    {
        if (weaponsInCase == null)
        {
            var hand = RightHandWeaponPlaceholder != null ? RightHandWeaponPlaceholder.transform : transform;
            foreach (var t in WeaponTemplates)
                if (t != null) Instantiate(t.gameObject, hand, false);
            weaponsInCase = GetComponentsInChildren<Weapon>();
            weaponsStartAmmo = weaponsInCase.Select(w => w is RangedWeapon r ? r.AmmoOutOfCartridgeCount : 0).ToArray();
            foreach (var w in weaponsInCase) w.gameObject.SetActive(false);
            return;
        }
        for (int i = 0; i < weaponsInCase.Length; i++)
            if (weaponsInCase[i] is RangedWeapon r) r.AmmoOutOfCartridgeCount = weaponsStartAmmo[i];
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
    /// <summary>How long a start in a vehicle holds the fighter still.</summary>
    public const float StartInCarTime = 6.8f;
    /// <summary>A robot smashes only with nobody of its own size this close ahead.</summary>
    public const float SmashClearance = 5f, SmashRayLift = 3f;

    public float AutoTurnThresholdAngle = 100f;
    public float AutoTurnSpeed = 2f;
    public float StationaryTurnSpeed = 180f;
    public float MovingTurnSpeed = 360f;
    public float MoveSpeedMultiplier = 1f;
    public int GroundLayerMask = Physics.DefaultRaycastLayers;
    public float GroundStickyEffect = 1f;
    public float GravityMultiplier = 2f;
    /// <summary>The robot's smash blast; without one a robot fights as anyone else.</summary>
    public GameObject? SmashPrefab;
    public bool DebugLog;

    // Hashed once: these are written every frame by every fighter.
    private static readonly int ForwardId = Animator.StringToHash("Forward"), TurnId = Animator.StringToHash("Turn"),
        OnGroundId = Animator.StringToHash("OnGround"), StrafeId = Animator.StringToHash("Strafe"), StrafeDirId = Animator.StringToHash("StrafeDir"),
        IsMovingId = Animator.StringToHash("IsMoving"), DoMeleeId = Animator.StringToHash("DoMelee"), MeleeId = Animator.StringToHash("Melee"),
        MeleeWeaponTypeId = Animator.StringToHash("MeleeWeaponType"), DoSmashId = Animator.StringToHash("DoSmash"),
        RangedWeaponTypeId = Animator.StringToHash("RangedWeaponType"), RangedWeaponShootId = Animator.StringToHash("RangedWeaponShoot"),
        RangedWeaponRechargeId = Animator.StringToHash("RangedWeaponRecharge"), StartInCarId = Animator.StringToHash("StartInCar"),
        VehicleTypeId = Animator.StringToHash("VehicleType"), ForceGetId = Animator.StringToHash("ForceGet"), DeadInCarId = Animator.StringToHash("DeadInCar"),
        GetOutId = Animator.StringToHash("GetOut");

    [NotCopied] private bool cannotMove;
    [NotCopied] private float canMoveAgainAt;
    [NotCopied] private Animator? controlledAnimator;
    [NotCopied] private Transform? rootTransform;
    [NotCopied] private float turnAmount, forwardAmount, strafeAmount, fallSpeed;
    [NotCopied] private bool onGround = true;

    public bool CantMove
    {
        get
        {
            if (cannotMove && Time.time >= canMoveAgainAt) cannotMove = false;
            return cannotMove;
        }
    }
    public bool OnGround => onGround;
    public float ForwardAmount => forwardAmount;
    public float TurnAmount => turnAmount;
    private bool IsRobot => gameObject.CompareTag(GameTags.Robot);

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
            controlledAnimator.SetFloat(ForwardId, 0f);
            controlledAnimator.SetBool(DoMeleeId, false);
        }
        controlledAnimator = null;
        rootTransform = null;
        cannotMove = false;
    }

    /// <summary>
    /// The NPC starts seated in a vehicle of that kind and stays put while it plays: thrown out when forced,
    /// slumped when dead, else climbing out by himself.
    /// </summary>
    public void StartInCar(int vehicleType, bool force, bool driverDead)
    {
        cannotMove = true;
        canMoveAgainAt = Time.time + StartInCarTime;
        var anim = controlledAnimator;
        if (anim == null) return;
        anim.SetInteger(VehicleTypeId, vehicleType);
        anim.SetBool(ForceGetId, force);
        anim.SetBool(DeadInCarId, driverDead);
        anim.SetTrigger(StartInCarId);
        if (!force && !driverDead) anim.SetTrigger(GetOutId);
    }

    /// <summary>The robot's ground smash: a blast one step ahead, sparing the objects given.</summary>
    public void Smash(HitEntity owner, GameObject[] ignored)
    {
        var root = rootTransform;
        if (SmashPrefab == null || root == null) return;
        Game.Effects.Explosion.Spawn(SmashPrefab, root.position + root.forward, root.rotation)?.Init(owner, ignored);
    }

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

        anim.SetBool(StrafeId, aim);
        anim.SetFloat(StrafeDirId, strafeAmount);
        anim.SetFloat(ForwardId, forwardAmount, 0.1f, dt);
        anim.SetBool(IsMovingId, MathF.Abs(strafeAmount) >= 0.1f || MathF.Abs(forwardAmount) > 0.1f);
        if (!aim) anim.SetFloat(TurnId, turnAmount, 0.1f, dt);
        anim.SetBool(OnGroundId, onGround);
        anim.speed = AnimSpeedMultiplier;
        anim.applyRootMotion = onGround;
        var state = input.AttackState;
        anim.SetBool(DoMeleeId, false);
        bool robot = IsRobot;
        if (robot) anim.SetBool(DoSmashId, false);
        if (state.MeleeAttackState == MeleeAttackState.None)
        {
            anim.SetInteger(RangedWeaponTypeId, (int)state.RangedWeaponType);
            anim.SetBool(RangedWeaponShootId, state.RangedAttackState == RangedAttackState.Shoot);
            anim.SetBool(RangedWeaponRechargeId, state.RangedAttackState == RangedAttackState.Recharge);
            return;
        }
        if (robot && SmashPrefab != null && !BigOneAhead(root))
        {
            anim.SetBool(DoSmashId, true);
            return;
        }
        anim.SetBool(DoMeleeId, true);
        anim.SetInteger(MeleeId, (int)state.MeleeAttackState);
        anim.SetInteger(MeleeWeaponTypeId, (int)state.MeleeWeaponType);
    }

    /// <summary>The hero or another robot stands within the smash's clearance ahead.</summary>
    private static bool BigOneAhead(Transform root)
    {
        int mask = TargetManager.Instance?.ShootingLayerMask ?? Physics.DefaultRaycastLayers;
        if (!Physics.Raycast(root.position + Vector3.UnitY * SmashRayLift, root.forward, out var hit, SmashClearance, mask, QueryTriggerInteraction.Ignore)) return false;
        var go = hit.collider.gameObject;
        return go.CompareTag(GameTags.Player) || go.CompareTag(GameTags.Robot);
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

/// <summary>
/// The smart fighter's sight: who comes within <see cref="Radius"/> becomes a candidate target, who
/// leaves it is forgotten. It looks a few times a second with a sphere query instead of a physics
/// trigger: fighters' sight spheres in a crowd would otherwise meet each other and everything static
/// every step. A trigger collider on the same object still reports too.
/// </summary>
public sealed class NPCSensor : Script
{
    public const int MaxSeen = 64;

    public bool DebugLog;
    public SmartHumanoidController? SmartNpcController;
    public float Radius = 14f;
    public float Period = 0.25f;
    /// <summary>What can be seen: people and vehicles.</summary>
    public int LayerMask = GameLayers.Mask(GameLayers.Character, GameLayers.BigDynamic);

    [NotCopied] private Tavrik.AI.SphereSense? sense;
    [NotCopied] private float next;

    protected override void OnDisable()
    {
        sense?.Forget();
        next = 0f;
    }

    protected override void FixedUpdate()
    {
        var c = SmartNpcController;
        if (c == null || !c.IsInited || Time.time < next) return;
        next = Time.time + Period;
        (sense ??= new Tavrik.AI.SphereSense(MaxSeen, OnTriggerEnter, OnTriggerExit)).Look(transform.position, Radius, LayerMask);
    }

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
