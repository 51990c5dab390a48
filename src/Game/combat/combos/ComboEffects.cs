using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Character.Stats;
using Game.GlobalComponent;
using Game.Managers;
using Game.Weapons;
using static Game.Character.Combos.ComboManager;

namespace Game.Character.Combos;

/// <summary>More damage for the linked weapon, a share per stack.</summary>
public class DamageBurstCombo : BaseComboEffect
{
    public float DamagePercentPerStack = 10f;
    [NotCopied] protected Weapon? linkedWeapon;
    [NotCopied] protected float originalDamage;

    protected override void Start()
    {
        base.Start();
        linkedWeapon = GetComponent<SpecialWeaponComboController>()?.LinkedWeapon ?? GetComponent<Weapon>();
        if (linkedWeapon != null) originalDamage = linkedWeapon.Damage;
    }

    public override void AddStackEffect() => Set(originalDamage + originalDamage * currStacks * DamagePercentPerStack / 100f);
    public override void ClearStacksEffects() => Set(originalDamage);

    private void Set(float damage)
    {
        if (linkedWeapon is MeleeWeapon melee) melee.SetDamage(damage);
        else if (linkedWeapon != null) linkedWeapon.Damage = damage;
    }
}

/// <summary>Faster running, flying and climbing, a share per stack.</summary>
public class SpeedBurstCombo : BaseComboEffect
{
    public float SpeedPercentPerStack = 10f;
    [NotCopied] protected AnimationController? animationController;
    [NotCopied] protected Vector2 originalSpeedMults;
    [NotCopied] protected float originalAirSpeed, originalClimbeSpeed;

    protected override void Start()
    {
        base.Start();
        animationController = PlayerManager.Instance?.Player?.GetComponent<AnimationController>();
        if (animationController == null) return;
        originalSpeedMults = animationController.SpeedMults;
        originalAirSpeed = animationController.airSpeed;
        originalClimbeSpeed = animationController.climbingSpeed;
    }

    public override void AddStackEffect() => Apply(1f + currStacks * SpeedPercentPerStack / 100f);
    public override void ClearStacksEffects() => Apply(1f);

    private void Apply(float k)
    {
        if (animationController == null) return;
        animationController.SpeedMults = originalSpeedMults * k;
        animationController.airSpeed = originalAirSpeed * k;
        animationController.climbingSpeed = originalClimbeSpeed * k;
    }
}

/// <summary>More defence for the player, a table per stack.</summary>
public class DefenceBurstCombo : BaseComboEffect
{
    public Defence DefencePerStack = new();
    [NotCopied] protected Defence? originalDefence;
    [NotCopied] protected Player? player;

    protected override void Start()
    {
        base.Start();
        player = PlayerManager.Instance?.Player;
        originalDefence = player?.Defence;
    }

    public override void AddStackEffect()
    {
        if (player != null && originalDefence != null) player.Defence = originalDefence + DefencePerStack * currStacks;
    }

    public override void ClearStacksEffects()
    {
        if (player != null && originalDefence != null) player.Defence = originalDefence;
    }
}

/// <summary>An instant heal by a share of the player's greatest health per kill of the combo, up to a cap; never above the greatest.</summary>
public class HPRegenCombo : BaseComboEffect
{
    public float PerKillHPRegen = 0.05f;
    public float MaxAdditionalHPRegen = 0.5f;
    [NotCopied] protected Player? player;

    protected override void Start() => player = PlayerManager.Instance?.Player;

    public override void StartEffect(ComboInfo comboInfo)
    {
        player ??= PlayerManager.Instance?.Player;
        if (player == null) return;
        float amount = MathF.Min(PerKillHPRegen * comboInfo.ComboMultiplier, MaxAdditionalHPRegen) * player.Health.Max;
        player.Health.Change(amount);
        if (DebugLog) Debug.Log("HP regen " + amount);
    }

    public override void StopEffect() { }
}

/// <summary>Bonus experience: a share of the last victim's worth per kill of the combo, up to a cap.</summary>
public class ExperienceBurstCombo : BaseComboEffect
{
    public float PerKillExpMult = 0.05f;
    public float MaxAdditionalExpMult = 1f;
    [NotCopied] protected Player? player;

    protected override void Start() => player = PlayerManager.Instance?.Player;

    public override void StartEffect(ComboInfo comboInfo)
    {
        if (comboInfo.LastVictim == null) return;
        int exp = (int)(MathF.Min(PerKillExpMult * comboInfo.ComboMultiplier, MaxAdditionalExpMult) * comboInfo.LastVictim.ExperienceForAKill);
        LevelManager.Instance?.AddExperience(exp, false);
        if (DebugLog && GameManager.ShowDebugs) Debug.Log("Bonus experience " + exp);
    }

    public override void StopEffect() { }
}

/// <summary>
/// Keeps the player on his feet against collisions and blasts. It takes one hold of each protection
/// as it becomes active and gives back exactly that hold as it stops, however often it restacks.
/// </summary>
public class ImuneToFallCombo : BaseComboEffect
{
    public bool CollisionInvul, ExplosionInvul;
    [NotCopied] protected Player? player;
    [NotCopied] private Human? held;
    [NotCopied] private bool heldCollision, heldExplosion;

    protected override void Start()
    {
        base.Start();
        player = PlayerManager.Instance?.Player;
    }

    public override void StartEffect()
    {
        base.StartEffect();
        Take();
    }

    private void Take()
    {
        if (held != null) return;
        held = player ??= PlayerManager.Instance?.Player;
        if (held == null) return;
        heldCollision = CollisionInvul;
        heldExplosion = ExplosionInvul;
        if (heldCollision) held.RDCollInvul = true;
        if (heldExplosion) held.RDExpInvul = true;
    }

    public override void ClearStacksEffects()
    {
        if (held == null) return;
        if (heldCollision) held.RDCollInvul = false;
        if (heldExplosion) held.RDExpInvul = false;
        held = null;
    }
}

/// <summary>A finisher's rage: only the buff itself (stacks, duration, look).</summary>
public class EnrageCombo : BaseComboEffect
{
}
