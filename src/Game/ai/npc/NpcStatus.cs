/*
 * Turns what happens to an NPC's body into damage, alarms and its end. Contacts enter at
 * OnCollisionEnter and pass through OnImpact, while FixedUpdate drives a slow timer that runs
 * SpeedCheck; both finish in OnCollisionSpecific, which the base leaves empty and the humanoid
 * uses to swap itself for a ragdoll. While currentRagdoll is set no second swap takes place;
 * DeInit or the callback given to RagdollSwap.Take clears it. On death the swap has to come before
 * the base OnDie, which drops the pickups and gives the object back to the pool.
 */
using System.Numerics;
using Cityborne.Engine;
using Random = Cityborne.Engine.Random;
using Game.GlobalComponent;
using Game.Managers;
using Game.Shop;

namespace Game.Character.CharacterController;

/// <summary>
/// An NPC's hit entity: a hit with an owner alarms the NPCs around, a hard contact or a fast shove
/// knocks it down, and its death leaves pickups behind.
/// </summary>
public class BaseStatusNPC : HitEntity, IInitable
{
    public const float AlarmShoutRange = 20f;
    public const float OnBackCollisionRelativeForceCouter = 2f;
    public const float OnBigDynamicCollisionForceCounter = 1.8f;
    public const float OnCollisionKnockingTreshold = 12f;
    public const float MinVelocityToFall = 8f;
    /// <summary>
    /// Seconds after enabling in which speed is measured but knocks nobody down. With checks
    /// exactly 1 s apart the timer runs 2, 1, 0, so the third check is the first that can act.
    /// </summary>
    public const float CheckSpeedTime = 2f;
    public const float SlowUpdatePeriod = 1f;

    public static int bigDynamicLayerNumber => GameLayers.BigDynamic;

    public BaseNPC? BaseNPC;

    [NotCopied] protected bool isTransformer;
    [NotCopied] private SlowUpdateProc? slowUpdateProc;
    [NotCopied] private Vector3 lastPosition;
    [NotCopied] private float checkSpeedTimer;

    protected override void Awake()
    {
        base.Awake();
        BaseNPC ??= GetComponent<BaseNPC>();
        slowUpdateProc = new SlowUpdateProc(SpeedCheck, SlowUpdatePeriod);
    }

    protected override void OnEnable()
    {
        // Both values restart on enabling, so the jump from where a pooled NPC last was to its new
        // place is not taken for a shove.
        lastPosition = transform.position;
        checkSpeedTimer = CheckSpeedTime;
    }

    public virtual void Init() => Initialization(true);
    public virtual void DeInit() { }

    void IInitable.Init() => Init();
    void IInitable.DeInit() => DeInit();

    public virtual void OnStatusAlarm(HitEntity disturber) => BaseNPC?.OnAlarm(disturber);

    public override void OnHit(DamageType damageType, HitEntity? owner, float damage, Vector3 hitPos, Vector3 hitVector, float defenceReduction)
    {
        if (Dead) return;
        // The alarm goes out before the damage, because a killing hit can return this object to
        // the pool. Hits without an owner, such as drowning, alarm nobody.
        if (owner != null) EntityManager.Instance.OverallAlarm(owner, this, transform.position, AlarmShoutRange);
        base.OnHit(damageType, owner, damage, hitPos, hitVector, defenceReduction);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (Dead || collision.contactCount == 0) return;
        var c = collision.GetContact(0);
        OnImpact(RagdollSwap.Impact(transform, collision, OnBigDynamicCollisionForceCounter, OnBackCollisionRelativeForceCouter),
            RagdollSwap.Driver(collision), c.point, c.normal, collision);
    }

    /// <summary>A contact's signed impact: from the threshold on it hurts by its size and knocks down.</summary>
    public void OnImpact(float impact, HitEntity? owner, Vector3 point, Vector3 normal, Collision? collision)
    {
        // HitByImpact deals the damage first, so an override of OnCollisionSpecific already sees
        // in Dead whether the blow killed.
        if (RagdollSwap.HitByImpact(this, impact, OnCollisionKnockingTreshold, owner, point, normal)) OnCollisionSpecific(collision);
    }

    /// <summary>What a hard contact or a fast shove does beyond the damage (null: the speed check).</summary>
    public virtual void OnCollisionSpecific(Collision? collision) { }

    protected override void FixedUpdate() => slowUpdateProc?.ProceedOnFixedUpdate();

    private void SpeedCheck()
    {
        var now = transform.position;
        var d = now - lastPosition;
        // Only horizontal movement counts, so a fall or a lift never reads as a shove. Moving 9
        // units in 1 s gives a speed of 9, above the limit of 8; the small floor under the divisor
        // prevents a division by zero.
        d.Y = 0f;
        float speed = d.Length() / MathF.Max(slowUpdateProc!.DeltaTime, 1e-4f);
        // Stored before the early return below, so the first check that counts measures one period
        // and not the whole grace time.
        lastPosition = now;
        if (checkSpeedTimer > 0f)
        {
            checkSpeedTimer -= slowUpdateProc.DeltaTime;
            return;
        }
        if (speed > MinVelocityToFall) OnCollisionSpecific(null);
    }

    public override void OnDie()
    {
        if (Dead) return;
        base.OnDie();
        // The pickups are placed from this transform, so they must be made before the object goes
        // back to the pool.
        DropPickup();
        if (PoolManager.InstanceOrNull is not { } pool || !pool.ReturnToPool(gameObject)) gameObject.SetActive(false);
    }

    /// <summary>Money (energy for a robot in the robots' game) always; health and armour by the player's stats.</summary>
    public virtual void DropPickup()
    {
        float r1 = Random.value, r2 = Random.value;
        var stats = Game.Character.Stats.StatsManager.Instance;
        float health = stats?.GetPlayerStat(Game.Character.Stats.StatsList.HealthPickupChance) ?? 0f;
        float armor = stats?.GetPlayerStat(Game.Character.Stats.StatsList.BodyArmorPickupChance) ?? 0f;
        var pickups = PickUpManager.Instance;
        if (pickups == null) return;
        var t = transform;
        if (isTransformer && GameManager.Instance?.IsTransformersGame == true) pickups.GenerateEnergyOnPoint(t.position + t.right);
        else pickups.GenerateMoneyOnPoint(t.position + t.right);
        // The stat sets the chance: at 10 the roll must exceed 0.8, at 25 it must exceed 0.5, and
        // at 0 it must exceed 1, which a roll from 0 to 1 cannot. Missing stats count as 0. Armour
        // below follows the same rule with its own roll.
        if (r1 > 1f - health / 50f) pickups.GenerateHealthPackOnPoint(t.position + t.forward, HealthPackType.Large);
        if (r2 > 1f - armor / 50f) pickups.GenerateBodyArmorOnPoint(t.position - t.forward);
    }
}

/// <summary>
/// The hit entity of a humanoid NPC: the player's hits on it and his kill of it are crimes; a strong
/// impact swaps it for its ragdoll, which gets up again unless it died; deep water drowns it.
/// </summary>
public class HumanoidStatusNPC : BaseStatusNPC
{
    public const float DeductedHpForDrowning = 12f;
    public const float VelocityTreshold = RagdollSwap.VelocityTreshold;
    public const float VelocityReduction = RagdollSwap.VelocityReduction;
    public const string HipsPath = "metarig/hips";

    public static int SmallDynamicLayerNumber => GameLayers.SmallDynamic;

    public CharacterWaterSensor? WaterSensor;
    public bool Ragdollable = true;
    public GameObject? Ragdoll;
    public float RagdollDestroyTime;
    public RagdollWakeUper? RagdollWakeUper;
    public bool IsTransformer;
    /// <summary>
    /// Height the drowned hips are held at, not the surface itself: the sensor takes its drowning
    /// depth off first, so water at 10 with a depth of 1.6 gives 8.4.
    /// </summary>
    [NotCopied] public float LastWaterHeight;

    [NotCopied] private GameObject? currentRagdoll;
    [NotCopied] private RagdollWakeUper? currentWakeUper;
    [NotCopied] private Vector3 ragdollStartVelocity;

    public GameObject? CurrentRagdoll => currentRagdoll;
    public RagdollWakeUper? CurrentWakeUper => currentWakeUper;
    public Vector3 RagdollStartVelocity => ragdollStartVelocity;

    protected override void Awake()
    {
        base.Awake();
        // Copies the public setting into the base's field, which DropPickup reads to choose
        // between energy and money.
        isTransformer = IsTransformer;
        WaterSensor ??= GetComponentInChildren<CharacterWaterSensor>(true);
    }

    public override void Init()
    {
        base.Init();
        WaterSensor?.Init(this);
    }

    public override void DeInit()
    {
        // Clears what the last life left behind; a stale currentRagdoll would block every swap
        // after the NPC is reused.
        IsInWater = false;
        currentRagdoll = null;
        currentWakeUper = null;
    }

    public override void OnHit(DamageType damageType, HitEntity? owner, float damage, Vector3 hitPos, Vector3 hitVector, float defenceReduction)
    {
        if (Dead) return;
        if (owner != null && owner.Faction == Faction.Player) FactionsManager.InstanceOrNull?.PlayerAttackHuman(this);
        base.OnHit(damageType, owner, damage, hitPos, hitVector, defenceReduction);
    }

    public override void Drowning(float waterHeight, float drowningDamageCounter)
    {
        // Set before the hit, since a hit that kills swaps in the ragdoll at once, and
        // ReplaceOnRagdoll makes it float only if this flag is already up.
        IsInWater = true;
        // The sensor passes 1 about four times a second, so deep water deals 12 a check, roughly
        // 48 a second before any defence. With no owner, the hit itself is neither a crime nor an
        // alarm.
        OnHit(DamageType.Water, null, drowningDamageCounter * DeductedHpForDrowning, Vector3.Zero, Vector3.Zero, 0f);
        LastWaterHeight = waterHeight;
    }

    public override void OnCollisionSpecific(Collision? collision)
    {
        if (Ragdollable) ReplaceOnRagdoll(!Dead);
    }

    public Transform? GetRagdollHips() => currentRagdoll?.transform.Find(HipsPath);

    public virtual void ReplaceOnRagdoll(bool canWakeUp) => ReplaceOnRagdoll(canWakeUp, out GameObject? _);

    /// <summary>The swap with a push on the ragdoll's hips (blasts).</summary>
    public virtual void ReplaceOnRagdoll(bool canWakeUp, Vector3 forceVector)
    {
        // The ragdoll comes back null when there is no template or one is already out, and then
        // the push is dropped.
        ReplaceOnRagdoll(canWakeUp, out GameObject? ragdoll);
        ragdoll?.transform.Find(HipsPath)?.GetComponent<Rigidbody>()?.AddForce(forceVector, ForceMode.Impulse);
    }

    /// <summary>The swap for a blow that will leave <paramref name="health"/>: only a survivor gets up.</summary>
    public virtual void ReplaceOnRagdoll(float health, out GameObject? initedRagdoll) => ReplaceOnRagdoll(health > 0f, out initedRagdoll);

    public virtual void ReplaceOnRagdoll(bool canWakeUp, out GameObject? initedRagdoll)
    {
        initedRagdoll = null;
        if (Ragdoll == null || currentRagdoll != null) return;
        var template = Ragdoll;
        // A ragdoll chosen by the last damage type replaces the usual one only for a death, and
        // never for a transformer.
        if (!canWakeUp && !IsTransformer && PlayerDieManager.Instance?.GetSpecificRagdoll(LastDamageType) is { } special) template = special;

        // Declared ahead of the callback, which captures the variable and not its present value,
        // so it can destroy the component added further down and a reused ragdoll does not go on
        // floating.
        RagdollDrowning? drowning = null;
        var ragdoll = RagdollSwap.Take(this, template, BaseNPC?.RootModel?.transform ?? transform, GameLayers.SmallDynamic, () =>
        {
            currentRagdoll = null;
            currentWakeUper = null;
            if (drowning != null) Destroy(drowning);
        }, out ragdollStartVelocity);
        currentRagdoll = ragdoll;
        initedRagdoll = ragdoll;
        var hips = ragdoll.transform.Find(HipsPath);

        if (IsInWater && hips != null)
        {
            drowning = hips.gameObject.AddComponent<RagdollDrowning>();
            drowning.Init(hips, LastWaterHeight);
        }
        if (!canWakeUp) RagdollSwap.EndAsDead(ragdoll, hips, RagdollDestroyTime);
        else if (RagdollWakeUper != null) currentWakeUper = RagdollSwap.BindWakeUper(ragdoll, hips, RagdollWakeUper, this);
    }

    public override void OnDie()
    {
        if (Dead) return;
        if (LastHitOwner != null && LastHitOwner.Faction == Faction.Player) FactionsManager.InstanceOrNull?.CommitedACrime();
        // An NPC that dies on its feet gets a ragdoll that stays down. One that is already a
        // ragdoll makes no second one; its wake-uper, if it has one, is ended instead.
        if (currentRagdoll == null) ReplaceOnRagdoll(false);
        else currentWakeUper?.DeInitRagdoll(true, false, false);
        base.OnDie();
    }
}
