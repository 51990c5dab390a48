using System.Collections;
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Character.Stats;
using Game.Managers;

namespace Game.Weapons;

/// <summary>
/// Fists, knives, bats: each blow pairs an animation state with a trigger on the weapon (or a fist or
/// foot) and a length. The weapon never damages by itself: a started blow arms its trigger for the
/// blow's window, and every enemy entering it is damaged once per blow.
/// </summary>
public class MeleeWeapon : Weapon
{
    public const int AlarmRange = 5;
    /// <summary>The trigger arms after this share of the blow has passed.</summary>
    public const float ArmShare = 0.2f;

    [Serializable]
    public sealed class MeleeAnim
    {
        public MeleeAttackState AnimationState = MeleeAttackState.PunchLeft1;
        public MeleeDamageTrigger? DamageTrigger;
        public float AnimationLength = 0.5f;
    }

    public MeleeWeaponType MeleeType = MeleeWeaponType.Hand;
    public MeleeAnim[] MeleeAnimations = [];
    [NotCopied] public float meleeWeaponPlayerAttackSpeed = 1f;
    [NotCopied] private float baseDelay;
    [NotCopied] private float[]? animationsLength;
    [NotCopied] private Player? player;

    protected override void Awake()
    {
        Archetype = WeaponArchetype.Melee;
        base.Awake();
        player = GetComponentInParent<HitEntity>() as Player;
        InitUpgrades();
    }

    public void InitUpgrades()
    {
        var blows = new List<MeleeAnim>();
        foreach (var b in MeleeAnimations)
        {
            // A blow without a trigger could never land; it is left out so the others still work.
            if (b.DamageTrigger == null) { Debug.LogWarning($"{Name}: a blow ({b.AnimationState}) has no damage trigger and is skipped"); continue; }
            blows.Add(b);
        }
        MeleeAnimations = blows.ToArray();
        animationsLength = new float[MeleeAnimations.Length];
        baseDelay = AttackDelay;
        for (int i = 0; i < MeleeAnimations.Length; i++)
        {
            var b = MeleeAnimations[i];
            b.DamageTrigger!.Init(this);
            b.DamageTrigger.SetAttackStatus(false);
            animationsLength[i] = b.AnimationLength;
        }
        if (player != null)
        {
            meleeWeaponPlayerAttackSpeed = WeaponRelations.StatMultiplier(player, StatsList.MeleeWeaponAttackSpeed);
            UpdateDelay(meleeWeaponPlayerAttackSpeed);
        }
    }

    public void UpdateDelay(float attackSpeed)
    {
        if (animationsLength == null || !(attackSpeed > 0f)) return;
        AttackDelay = baseDelay / attackSpeed;
        for (int i = 0; i < MeleeAnimations.Length; i++) MeleeAnimations[i].AnimationLength = animationsLength[i] / attackSpeed;
    }

    /// <summary>Only a faster attack speed is taken: a lower value is ignored.</summary>
    public void UpdateStats(Player p)
    {
        float s = WeaponRelations.StatMultiplier(p, StatsList.MeleeWeaponAttackSpeed);
        if (s <= meleeWeaponPlayerAttackSpeed) return;
        UpdateDelay(s);
        meleeWeaponPlayerAttackSpeed = s;
    }

    public MeleeAttackState GetMeleeAttackState()
    {
        if (IsOnCooldown) return MeleeAttackState.Idle;
        if (MeleeAnimations.Length == 0) return MeleeAttackState.None;
        return MeleeAnimations[(int)(Cityborne.Engine.Random.value * MeleeAnimations.Length) % MeleeAnimations.Length].AnimationState;
    }

    public override void Init()
    {
        base.Init();
        player = WeaponOwner as Player;
        DamageTriggerActivator(true);
    }

    public override void DeInit()
    {
        base.DeInit();
        DamageTriggerActivator(false);
    }

    public void DamageTriggerActivator(bool activate)
    {
        foreach (var b in MeleeAnimations)
        {
            if (b.DamageTrigger == null) continue;
            b.DamageTrigger.SetAttackStatus(false);
            b.DamageTrigger.gameObject.SetActive(activate);
        }
    }

    public void MeleeAttack(MeleeAttackState attackState)
    {
        if (!isActiveAndEnabled) return;
        foreach (var b in MeleeAnimations)
        {
            if (b.AnimationState != attackState || b.DamageTrigger == null) continue;
            lastAttackTime = Time.time;
            StartCoroutine(Arm(b.DamageTrigger, b.AnimationLength));
            RaisePerformAttack();
        }
        HitAlarm();
    }

    private static IEnumerator Arm(MeleeDamageTrigger trigger, float length)
    {
        yield return new WaitForSeconds(length * ArmShare);
        trigger.SetAttackStatus(true);
        yield return new WaitForSeconds(length - length * ArmShare);
        trigger.SetAttackStatus(false);
    }

    public override void Attack(HitEntity? owner) { }
    public override void Attack(HitEntity? owner, Vector3 direction) { }
    public override void Attack(HitEntity? owner, HitEntity? victim) { }

    public void SetDamage(float newDamage) => Damage = newDamage;

    public void HitAlarm()
    {
        if (player != null) EntityManager.Instance.OverallAlarm(player, null, transform.position, AlarmRange);
    }

    /// <summary>The trigger reports a victim: the controller deals the damage.</summary>
    public void InflictFromTrigger(HitEntity? owner, HitEntity victim, Vector3 at, Vector3 hitVector) => RaiseInflictDamage(owner, victim, at, hitVector, 0f);
}
