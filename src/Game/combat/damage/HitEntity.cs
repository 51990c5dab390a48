using System.Numerics;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.Character.Stats;
using Game.Managers;
using Game.Shop;

/// <summary>
/// Base of everything that can be hit: health, defence per damage kind, faction, the last-hit
/// record, death and resurrection. <see cref="OnHit"/> is the one entry of every damage.
/// </summary>
public class HitEntity : Script
{
    public const int DefenceCapacity = 10;

    public delegate void HealthChagedEvent(HitEntity? attacker);
    public delegate void ApplyDamage(float damage, HitEntity? attacker);
    public delegate void AliveStateChagedEvent();

    public Faction Faction;
    public Collider? MainCollider;
    public HitEffectType HitEffect = HitEffectType.Blood;
    public bool Immortal;
    [NotCopied] public Vector3 LastHitVector;
    [NotCopied] public float LastDamage;
    [NotCopied] public HitEntity? LastHitOwner;
    [NotCopied] public DamageType LastDamageType = DamageType.Instant;
    [NotCopied] public bool IsInWater;
    public CharacterStat Health = new("Health", 10000f);
    [NotCopied] public bool Dead;
    public int KilledByAbillity = -1;
    public Defence Defence = new();
    public float ExperienceForAKill = 100f;
    public Vector3 NpcShootVectorOffset;
    public bool IsDebug;

    public event HealthChagedEvent? OnHitEvent;
    public event ApplyDamage? DamageEvent;
    public event AliveStateChagedEvent? DiedEvent;
    public event AliveStateChagedEvent? ResurrectedEvent;

    public bool IsDead => Dead;

    /// <summary>The aim offset in world axes: right × x + up × y + forward × z.</summary>
    public Vector3 NPCShootVectorOffset
    {
        get => transform.right * NpcShootVectorOffset.X + transform.up * NpcShootVectorOffset.Y + transform.forward * NpcShootVectorOffset.Z;
        set => NpcShootVectorOffset = value;
    }

    protected override void Awake() => Defence.Init(DefenceCapacity);

    public virtual void Initialization(bool setUpHealth)
    {
        Dead = false;
        DiedEventClear();
        if (setUpHealth) Health.Setup();
        EntityManager.Instance.Register(this);
        LastDamageType = DamageType.Instant;
    }

    public virtual void Drowning(float waterHeight, float drowningDamageCounter) { }

    public virtual void Resurrect()
    {
        if (!Dead) return;
        Health.Setup();
        Dead = false;
        EntityManager.Instance.Register(this);
        ResurrectedEvent?.Invoke();
    }

    public virtual void Die() => Die(null);

    public virtual void Die(HitEntity? lastHitOwner) =>
        OnHit(DamageType.Instant, lastHitOwner, 2f * Health.Current, Vector3.Zero, Vector3.Zero, 0f);

    public bool DeadByDamage(float damage) => damage >= Health.Current;

    /// <summary>
    /// The share of a hit that the defence lets through, in [0, 1]. The effective defence is kept
    /// within [0, 1]: a table whose limits were widened beyond 1 would otherwise turn hits into heals.
    /// </summary>
    public float PassedShare(DamageType damageType, float defenceReduction)
    {
        float v = Defence.GetValue(damageType);
        float effective = v > defenceReduction ? v - defenceReduction : 0f;
        return 1f - Mathf.Clamp01(effective);
    }

    public virtual void OnHit(DamageType damageType, HitEntity? owner, float damage, Vector3 hitPos, Vector3 hitVector, float defenceReduction)
    {
        if (Dead) return;
        // A negative or not-a-number damage would heal or poison health; nothing deals it on purpose.
        if (!(damage > 0f)) damage = 0f;
        float d = damage * PassedShare(damageType, defenceReduction);

        LastHitVector = hitVector;
        LastHitOwner = owner;
        LastDamage = d;
        LastDamageType = damageType;

        if (!Immortal)
        {
            if (!UsedBodyArmor(damageType, -d)) Health.Change(-2f * d);
            OnHitEvent?.Invoke(owner);
            if (Health.Current <= 0f && !UsedHealthKit(damageType)) OnDie();
            DamageEvent?.Invoke(d, owner);
        }
        SpecifficEffect(hitPos);
    }

    /// <summary>The scene's blood or sparks at the hit point, as the entity's kind asks.</summary>
    public virtual void SpecifficEffect(Vector3 hitPos)
    {
        switch (HitEffect)
        {
            case HitEffectType.Blood: Game.Character.Extras.BloodHitEffect.Instance?.Emit(hitPos); break;
            case HitEffectType.Sparks: Game.Character.Extras.SparksHitEffect.Instance?.Emit(hitPos); break;
        }
    }

    public virtual bool OnHealthPickUp(float hp)
    {
        if (!Dead && Health.Current < Health.Max) Health.Change(hp);
        return false;
    }

    public virtual void OnDieEventCaller() => OnDie();

    public virtual void OnDie()
    {
        if (Dead) return;
        Dead = true;
        EntityManager.Instance.OnDeath(this);
        DiedEvent?.Invoke();
        Game.GlobalComponent.Qwest.GameEventManager.Instance?.Event.NpcKilledEvent(transform.position, Faction, this, LastHitOwner);
    }

    public void DiedEventClear() => DiedEvent = null;

    /// <summary>The player's armour takes hits of every kind but <c>Instant</c> and <c>Water</c> while it lasts.</summary>
    public bool UsedBodyArmor(DamageType damageType, float damage)
    {
        if (damageType is DamageType.Instant or DamageType.Water) return false;
        if (!IsThePlayer) return false;
        var armor = BodyArmorManager.Instance;
        if (armor == null || armor.BodyArmor.Current <= 0f) return false;
        armor.Change(damage);
        return true;
    }

    /// <summary>Owned health kits are spent by the shop; until it exists none is owned.</summary>
    public bool UsedHealthKit(DamageType damageType) => false;

    protected bool IsThePlayer
    {
        get
        {
            var hub = PlayerInteractionsManager.Instance;
            return hub != null && ReferenceEquals(hub.Player, this);
        }
    }
}
