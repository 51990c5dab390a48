using Cityborne.Engine;
using Game.UI;

namespace Game.GlobalComponent;

/// <summary>What the test buttons need of a target: a hit, and the switch to ragdoll for humanoids.</summary>
public interface ITestsHelperTarget
{
    /// <summary>An instant-kind hit without attacker, at the zero position and direction.</summary>
    void OnHit(float damage);
    bool IsHumanoid { get; }
    void ReplaceOnRagdoll(bool canWakeUp);
}

/// <summary>Development buttons that damage or ragdoll a target and reset the help-for-advert timer; listed in the developer panel.</summary>
public sealed class TestsHelper : Script
{
    public ITestsHelperTarget? CurrentHitEntity;
    public float dmg = 100f;
    public bool CanWakeUp = true;
    public bool damage, ragdoll, adsReset;

    /// <summary>The player as a test target; the gameplay rig sets it when it spawns the hero.</summary>
    public static Func<ITestsHelperTarget?>? PlayerTarget { get => playerTarget.Value; set => playerTarget.Value = value; }
    private static readonly HostHook<Func<ITestsHelperTarget?>?> playerTarget = new(null);


    protected override void Awake() => CurrentHitEntity ??= PlayerTarget?.Invoke();

    protected override void Start()
    {
        var panel = FindObjectOfType<CheatManager>();
        if (panel == null) return;
        panel.AddCheat("Damage target", SetDamage);
        panel.AddCheat("Ragdoll target", ChangeOnRagdoll);
        panel.AddCheat("Help offers now", HelpfulAds);
    }

    public void SetDamage()
    {
        if (CurrentHitEntity == null) throw new InvalidOperationException("Don't have hit entity for set damage");
        CurrentHitEntity.OnHit(dmg);
    }

    public void ChangeOnRagdoll()
    {
        if (CurrentHitEntity == null) throw new InvalidOperationException("Don't have hit entity for change on ragdoll");
        if (!CurrentHitEntity.IsHumanoid) throw new InvalidOperationException("Can't change on ragdoll");
        CurrentHitEntity.ReplaceOnRagdoll(CanWakeUp);
    }

    public void HelpfulAds() => HudLinks.Current.ResetHelpfulAdsTimer?.Invoke();
}
