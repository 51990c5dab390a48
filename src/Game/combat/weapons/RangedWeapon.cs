/*
 * Runs a gun's cycle of shooting and reloading. An Attack overload calls PrepareAttack, which
 * fires only when GetRangedAttackState answers Shoot; each pellet is then cast through
 * TargetManager and settled in Pellet. Rounds sit in two places, the cartridge and the Reserve,
 * and RechargeFinish moves them from one to the other. The state query is not passive: finding an
 * empty cartridge, it starts the reload itself. Init has to run before use, since it finds the
 * player, picks the reserve and fills an empty cartridge.
 */
using System.Collections;
using System.Numerics;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.Managers;
using Game.Shop;

namespace Game.Weapons;

/// <summary>
/// Every gun: a hit-scan shot through the targeting service, a cartridge reloaded after a delay from a
/// reserve (the player's shared ammo container, else its own count), scatter, shotgun pellets and the
/// alarm its shots raise around the shooter.
/// </summary>
public class RangedWeapon : Weapon
{
    public const string MuzzleName = "Muzzle", NoMuzzleMessage = "Can't find Muzzle";

    /// <summary>Where the visible shot object (a shell) is turned to fly, in the weapon's own frame.</summary>
    public Vector3 TempCast;
    public float ProjectileSpeed = 3000f;
    public GameObject? BulletSpawnPoint;
    /// <summary>
    /// Here this is only the visible shell that ShootingFx pushes out; RangeWeaponProjectile uses
    /// the same field as the prefab of the projectile that does the damage.
    /// </summary>
    public GameObject? Projectile;
    public RangedWeaponType RangedWeaponType = RangedWeaponType.None;
    public bool BigGun;
    public ShotSFXType ShotSfx = ShotSFXType.Gun;
    public GameObject? Tracer;
    public AudioClip? RechargeSound;
    public int ShotgunBulletsCount = 8;
    public float RechargeDelay = 1f;
    public float ScatterAngle;
    public float FireKickPower;
    public bool IsFiniteAmmo = true;
    public float ShootAlarmRange = 10f;
    public Transform? Muzzle;
    public bool IgnoreMuzzleDirection;
    [NotCopied] public bool IsRecharging;
    [NotCopied] public JointAmmoContainer? AmmoContainer;
    public int AmmoCartridgeCapacity = 1;
    public int AmmoOutOfCartridgeCount;
    [NotCopied] protected int ammoInCartridgeCount;
    [NotCopied] public Vector3 LastHitDirectionVector;
    [NotCopied] public Vector3 LastHitPosition;
    [NotCopied] protected float rechargeStartTime;
    [NotCopied] protected Player? player;
    [NotCopied] protected float maxScatterRadius;
    [NotCopied] private Coroutine? rechargeRoutine;
    [NotCopied] public AttackEvent? AmmoChangedEvent, RechargeStartedEvent, RechargeSuccessfullEvent, AfterAttackEvent;

    private static int characterLayerMask;

    public static int CharacterLayerMask => characterLayerMask;

    protected override void Awake()
    {
        base.Awake();
        // The widest sideways offset for a direction of length one: 10 degrees gives about 0.176.
        // It is worked out once, so changing ScatterAngle to another non-zero value later does not
        // alter the spread.
        maxScatterRadius = MathF.Tan(ScatterAngle * Mathf.Deg2Rad);
        if (DebugLog) Debug.Log($"{Name}: scatter radius {maxScatterRadius}");
        if (Muzzle == null) Muzzle = FindChild(transform, MuzzleName);
        if (Muzzle == null) Debug.LogError(NoMuzzleMessage);
        Archetype = WeaponArchetype.Ranged;
        if (WeaponObjects.Length == 0) WeaponObjects = [gameObject];
    }

    private static Transform? FindChild(Transform t, string name)
    {
        foreach (var c in t.GetComponentsInChildren<Transform>(true)) if (c.name == name) return c;
        return null;
    }

    public override void Init()
    {
        base.Init();
        // The mask is shared by all guns, and zero means it has not been looked up yet.
        if (characterLayerMask == 0) characterLayerMask = GameLayers.Mask(GameLayers.Character);
        player = WeaponOwner as Player;
        if (player != null) AmmoContainer = AmmoManager.Instance?.GetContainer(AmmoType);
        // Calling the finish directly skips the delay, so the gun starts loaded: capacity 30 and
        // reserve 100 become 30 and 70. The container must be chosen first, as the rounds come out
        // of Reserve.
        if (AmmoInCartridgeCount <= 0) RechargeFinish();
    }

    public override void DeInit()
    {
        AmmoChangedEvent = null;
        RechargeStartedEvent = null;
        Discharge();
    }

    // ---- ammunition ------------------------------------------------------------------------------

    /// <summary>The reserve: the shared container when the weapon has one, else its own count.</summary>
    protected int Reserve
    {
        get => AmmoContainer != null ? AmmoContainer.AmmoCount : AmmoOutOfCartridgeCount;
        set { if (AmmoContainer != null) AmmoContainer.AmmoCount = value; else AmmoOutOfCartridgeCount = value; }
    }

    /// <summary>
    /// An override changes the emptiness checks and the text, but ChangeAmmo, AmmoCount, Discharge
    /// and RechargeFinish work on the field directly.
    /// </summary>
    public virtual int AmmoInCartridgeCount
    {
        get => ammoInCartridgeCount;
        set => ammoInCartridgeCount = value;
    }

    public virtual int AmmoCount => Reserve + ammoInCartridgeCount;

    public virtual string AmmoCountText => IsFiniteAmmo ? $"{AmmoInCartridgeCount} / {Reserve}" : AmmoInCartridgeCount.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public bool IsCartridgeEmpty => AmmoInCartridgeCount <= 0;

    /// <summary>
    /// The sign picks the store: -1 takes a round from the cartridge, while +30 goes to the reserve
    /// and leaves the cartridge as it is. Nothing is clamped here, so callers check for ammunition
    /// first, as PrepareAttack does.
    /// </summary>
    public virtual void ChangeAmmo(int amount)
    {
        if (amount <= 0) ammoInCartridgeCount += amount;
        else Reserve += amount;
        AmmoChangedEvent?.Invoke(this);
    }

    public void Discharge()
    {
        // Only finite rounds go back. With infinite ammo the cartridge was filled without drawing
        // on the reserve, so returning its rounds would create new ones.
        if (IsFiniteAmmo)
        {
            Reserve += ammoInCartridgeCount;
            if (IsDefaultPlayer) AmmoContainer?.SaveAmmo();
        }
        ammoInCartridgeCount = 0;
    }

    protected bool IsDefaultPlayer => player != null && PlayerManager.Instance?.DefaulPlayer == player;

    // ---- state -----------------------------------------------------------------------------------

    public virtual RangedAttackState GetRangedAttackState()
    {
        // The order decides the answer: a friend in the line outranks cooldown, and cooldown hides
        // a running reload, so a gun that is reloading can still report Idle.
        if (FriendInLine<HitEntity>()) return RangedAttackState.ShootInFriendly;
        if (IsOnCooldown) return RangedAttackState.Idle;
        if (IsRecharging) return RangedAttackState.Recharge;
        if (AmmoInCartridgeCount > 0) return RangedAttackState.Shoot;
        CheckRecharge();
        // CheckRecharge may leave IsRecharging false, either because nothing is left to load or
        // because an inactive gun reloaded on the spot. In the second case a later query can
        // answer Shoot.
        return IsRecharging ? RangedAttackState.Recharge : RangedAttackState.Idle;
    }

    /// <summary>Whether the shot's line ends on a character of a faction friendly to the owner.</summary>
    protected bool FriendInLine<T>() where T : HitEntity
    {
        var owner = WeaponOwner;
        if (owner == null) return false;
        Ray ray;
        // A player's line runs from the camera through the crosshair; other owners are checked
        // from the muzzle along the way their body faces.
        if (player != null && TargetManager.Instance is { } tm) ray = tm.GetCameraScreenPointToRay();
        else ray = new Ray(Muzzle != null ? Muzzle.position : transform.position, owner.transform.forward);
        if (!Physics.Raycast(ray, out var hit, AttackDistance, CharacterLayerMaskOrDefault)) return false;
        var e = hit.collider.GetComponentInParent<T>();
        return e != null && e != owner && WeaponRelations.Friendly(owner, e);
    }

    private static int CharacterLayerMaskOrDefault => characterLayerMask != 0 ? characterLayerMask : GameLayers.Mask(GameLayers.Character);

    public void CheckRecharge()
    {
        if (!IsRecharging && (Reserve > 0 || !IsFiniteAmmo) && ammoInCartridgeCount < AmmoCartridgeCapacity) RechargeCall();
        // This looks at the reserve alone, so the offer can come while rounds are still in the
        // cartridge, say 3 loaded and 0 in reserve.
        if (Reserve <= 0 && IsFiniteAmmo && player != null && player.CheckIsPlayerWeapon(this))
            HelpfullAdsManager.Instance?.OfferAssistance(HelpfullAdsType.Ammo);
    }

    public void RechargeCall()
    {
        // An inactive object cannot run a coroutine, so both halves of the reload happen at once,
        // without the delay.
        if (!gameObject.activeInHierarchy) { RechargeStart(); RechargeFinish(); return; }
        // StartCoroutine runs up to the first yield before it returns, so IsRecharging is already
        // true when GetRangedAttackState reads it.
        rechargeRoutine = StartCoroutine(Recharge());
    }

    private IEnumerator Recharge()
    {
        RechargeStart();
        yield return new WaitForSeconds(RechargeDelay);
        RechargeFinish();
    }

    public void RechargeStart()
    {
        IsRecharging = true;
        rechargeStartTime = Time.time;
        RechargeStartedEvent?.Invoke(this);
        if (BigGun) foreach (var o in WeaponObjects) o.SetActive(true);
    }

    public void RechargeFinish()
    {
        // The finish can also be called from outside while a reload is waiting; stopping the
        // routine keeps it from finishing a second time.
        if (rechargeRoutine != null) { StopCoroutine(rechargeRoutine); rechargeRoutine = null; }
        IsRecharging = false;
        if (IsFiniteAmmo)
        {
            // With capacity 30, 12 loaded and 10 in reserve there is room for 18, so 10 move and
            // the result is 22 and 0. The inner Max covers a cartridge above capacity, as Clamp
            // throws when its upper bound is below the lower.
            int moved = Math.Clamp(Reserve, 0, Math.Max(0, AmmoCartridgeCapacity - ammoInCartridgeCount));
            ammoInCartridgeCount += moved;
            Reserve -= moved;
        }
        else ammoInCartridgeCount = AmmoCartridgeCapacity;
        AmmoChangedEvent?.Invoke(this);
        RechargeSuccessfullEvent?.Invoke(this);
        if (IsDefaultPlayer) AmmoContainer?.SaveAmmo();
    }

    /// <summary>
    /// A share of the delay: 0.5 seconds into a 2 second reload gives 0.25. It keeps growing past 1
    /// afterwards, so read it only while IsRecharging is set.
    /// </summary>
    public float GetRechargeStatus() => (Time.time - rechargeStartTime) / RechargeDelay;

    public void PlayRechargeSound(AudioSource? source) => PlaySound(source, RechargeSound);

    // ---- attacks ---------------------------------------------------------------------------------

    /// <summary>One unit of ammunition and one notification per shot, however many pellets it has.</summary>
    protected bool PrepareAttack()
    {
        // The query may itself start a reload or, in the minigun, spin the barrel, so a refused
        // attack can still change the gun's state.
        if (GetRangedAttackState() != RangedAttackState.Shoot) return false;
        lastAttackTime = Time.time;
        ChangeAmmo(-1);
        RaisePerformAttack();
        return true;
    }

    protected int PelletCount => RangedWeaponType == RangedWeaponType.Shotgun ? ShotgunBulletsCount : 1;

    public override void Attack(HitEntity? owner)
    {
        if (!PrepareAttack()) return;
        var tm = TargetManager.Instance;
        if (tm == null) return;
        for (int i = 0; i < PelletCount; i++)
        {
            // Scatter is drawn afresh inside the loop, which gives each pellet its own line and
            // its own hit.
            var cast = tm.ShootFromCamera(owner, GetScatterVector(), out var shotDirection, AttackDistance, this, true);
            Pellet(owner, cast, shotDirection);
            ShootingFx();
        }
    }

    public override void Attack(HitEntity? owner, Vector3 direction)
    {
        if (!PrepareAttack()) return;
        var tm = TargetManager.Instance;
        if (tm == null) return;
        for (int i = 0; i < PelletCount; i++)
        {
            // The scatter is sized for a direction of length one; a longer vector narrows the
            // spread in proportion. Unlike the camera-aimed attack, this one shows no shell.
            var d = direction + GetScatterVector();
            var cast = Muzzle != null ? tm.ShootFromAt(owner, Muzzle.position, Vec3.Normalized(d), AttackDistance) : tm.ShootAt(owner, d, AttackDistance);
            Pellet(owner, cast, d);
        }
    }

    public override void Attack(HitEntity? owner, HitEntity? victim)
    {
        // Leaving before PrepareAttack means a missing victim costs no round and starts no
        // cooldown.
        if (victim == null) return;
        var d = Muzzle != null
            ? Vec3.Normalized(victim.transform.position + victim.NPCShootVectorOffset - Muzzle.position)
            : victim.transform.position - (owner != null ? owner.transform.position : transform.position);
        // The call is virtual, so a launcher given a victim throws its projectile along this
        // direction instead of casting a ray.
        Attack(owner, d);
    }

    private void Pellet(HitEntity? owner, CastResult cast, Vector3 direction)
    {
        if (cast.TargetType == TargetType.Enemy && cast.HitEntity != null)
        {
            RaiseInflictDamage(owner, cast.HitEntity, cast.HitPosition, cast.HitVector, DefenceIgnorence);
            PlayHitSound(cast.HitPosition);
        }
        // From here on misses count too, and the steps repeat per pellet: a shotgun with 8 pellets
        // raises AfterAttackEvent 8 times for one shot.
        MakeShootTrace(direction, cast.RayLength);
        LastHitDirectionVector = direction;
        LastHitPosition = cast.HitPosition;
        AfterAttackEvent?.Invoke(this);
        OnShootAlarm(owner, cast.HitEntity);
    }

    /// <summary>An offset in the muzzle's plane, gathered towards the centre by squaring the radius.</summary>
    public Vector3 ScatterVector => GetScatterVector();

    public Vector3 GetScatterVector()
    {
        if (ScatterAngle == 0f) return Vector3.Zero;
        float r = Cityborne.Engine.Random.value;
        float theta = Cityborne.Engine.Random.Range(0f, 360f) * Mathf.Deg2Rad;
        // A draw of 0.5 gives a quarter of the full radius, so about half of the shots land within
        // that inner quarter.
        float a = r * r * maxScatterRadius;
        if (player != null) a *= WeaponRelations.StatMultiplier(player, Game.Character.Stats.StatsList.ScatterBullets);
        var basis = Muzzle != null ? Muzzle : WeaponOwner != null ? WeaponOwner.transform : transform;
        return basis.up * (a * MathF.Sin(theta)) + basis.right * (a * MathF.Cos(theta));
    }

    public void MakeShootTrace(Vector3 direction, float length)
    {
        if (Tracer != null && WeaponManager.Instance is { } m) m.StartTraceSfx(Muzzle != null ? Muzzle : transform, Tracer, direction, length);
    }

    protected void OnShootAlarm(HitEntity? owner, HitEntity? victim)
    {
        // Because player is set only when the owner is a Player, guns held by others raise no
        // alarm.
        if (player == null || ShootAlarmRange <= 0f || owner == null) return;
        EntityManager.Instance.OverallAlarm(WeaponOwner, victim, Muzzle != null ? Muzzle.position : transform.position, ShootAlarmRange);
    }

    /// <summary>The visible shot object, when the weapon has one: made at its spawn point and pushed along the view.</summary>
    public void ShootingFx()
    {
        if (Projectile == null) return;
        var at = BulletSpawnPoint != null ? BulletSpawnPoint.transform.position : transform.position;
        var fx = ShotFxPool.Take(Projectile, at);
        fx.transform.LookAt(transform.TransformPoint(TempCast));
        // The shell is turned towards TempCast but pushed along the camera's view, so its facing
        // and its flight can differ.
        if (fx.GetComponent<Rigidbody>() is { } body && Camera.main is { } cam) body.AddForce(cam.transform.forward * ProjectileSpeed);
        if (DebugLog) Debug.Log("Shoot");
    }
}
