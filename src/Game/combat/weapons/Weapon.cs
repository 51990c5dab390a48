/*
 * Holds the data and helpers that concrete weapons build their attacks on. A derived weapon
 * implements the three Attack forms and reports through RaisePerformAttack and RaiseInflictDamage;
 * this base applies no damage itself. Whoever holds the weapon assigns the two delegates, and with
 * none assigned the reports do nothing.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.Shop;

namespace Game.Weapons;

/// <summary>
/// Base of every hand-held weapon: who deals the damage, how much and of what kind, reach, the pause
/// between attacks, sounds and icon, and the two notifications the holder's controller answers.
/// </summary>
public abstract class Weapon : Script, IInitable
{
    public delegate void AttackEvent(Weapon weapon);
    public delegate void DamageEvent(Weapon weapon, HitEntity? owner, HitEntity victim, Vector3 hitPos, Vector3 hitVector, float defenceReduction);

    /// <summary>Reach of a ranged weapon authored without one, when no game camera tells its far clip.</summary>
    public const float DefaultFarClip = 1000f;

    [NotCopied] private HitEntity? weaponOwner;
    public bool DebugLog;
    public WeaponArchetype Archetype;
    public WeaponTypes Type;
    public AmmoTypes AmmoType = AmmoTypes.None;
    public WeaponNameList WeaponNameInList = WeaponNameList.None;
    public string Name = "";
    public float AttackDistance;
    public float Damage;
    public DamageType WeaponDamageType = DamageType.Bullet;
    public float DefenceIgnorence;
    public float AttackDelay;
    public AudioClip? SoundAttack;
    public AudioClip? SoundHit;
    public Sprite? image;
    public GameObject[] WeaponObjects = [];
    public Vector2 AimOffset;
    [NotCopied] public float lastAttackTime;
    [NotCopied] public AttackEvent? PerformAttackEvent;
    [NotCopied] public DamageEvent? InflictDamageEvent;

    public HitEntity? WeaponOwner { get => weaponOwner; protected set => weaponOwner = value; }

    protected override void Awake() => ApplyDefaults();

    /// <summary>Authored values of zero or less take the working defaults.</summary>
    public void ApplyDefaults()
    {
        // Melee gets a reach of 1; each other archetype gets the far clip distance. Since Awake
        // runs this, an override of Awake that skips the base call keeps the authored zeros.
        if (AttackDistance <= 0f)
            AttackDistance = Archetype == WeaponArchetype.Melee ? 1f : FarClip();
        if (Damage <= 0f) Damage = 1f;
        if (AttackDelay <= 0f) AttackDelay = 1f;
    }

    /// <summary>
    /// Tries the game's view camera, then the main camera, then the constant, so it gives a value
    /// in scenes without a camera.
    /// </summary>
    public static float FarClip() => Game.Character.CameraManager.Instance?.ViewCamera is { } c ? c.farClipPlane : Camera.main?.farClipPlane ?? DefaultFarClip;

    public virtual void Init()
    {
        // The owner is the nearest HitEntity on this object or above it, so the weapon must
        // already be parented to its holder; otherwise the owner becomes null.
        var owner = GetComponentInParent<HitEntity>();
        WeaponOwner = owner;
    }

    public virtual void DeInit() { }

    public void SetWeaponOwner(HitEntity? newOwner) => WeaponOwner = newOwner;

    /// <summary>
    /// With a last attack at 10 and a delay of 0.5, time 10.4 is on cooldown and 10.5 is not.
    /// </summary>
    public bool IsOnCooldown => Time.time - lastAttackTime < AttackDelay;

    public static void PlaySound(AudioSource? source, AudioClip? clip)
    {
        if (source != null && clip != null) source.PlayOneShot(clip);
    }

    public void PlayAttackSound(AudioSource? source) => PlaySound(source, SoundAttack);

    public void PlayHitSound(Vector3 position)
    {
        if (SoundHit != null) PointSoundManager.Instance?.Play3DSoundOnPoint(position, SoundHit);
    }

    public abstract void Attack(HitEntity? owner);
    public abstract void Attack(HitEntity? owner, Vector3 direction);
    public abstract void Attack(HitEntity? owner, HitEntity? victim);

    protected void RaisePerformAttack() => PerformAttackEvent?.Invoke(this);

    protected void RaiseInflictDamage(HitEntity? owner, HitEntity victim, Vector3 hitPos, Vector3 hitVector, float defenceReduction) =>
        InflictDamageEvent?.Invoke(this, owner, victim, hitPos, hitVector, defenceReduction);
}
