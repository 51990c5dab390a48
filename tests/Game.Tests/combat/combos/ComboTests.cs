/*
 * Checks how kills become combos and how combos start, stack and end buffs on the hero and his
 * weapon. ComboFixture builds the hero, hub and ComboManager; tests hand victims to ComboCount,
 * the manager updates an overall and a per-weapon count, and controllers listening to it start the
 * effects in their trigger tables. Some tests call StartEffect directly to look at one buff alone.
 * Effects are added to live objects, so a short Run follows before they are used. Time moves only
 * through Run, which lets several kills fall in one frame.
 */
using System.Numerics;
using Cityborne.Engine;
using Cityborne.Game.Tests.combat.effects;
using Game.Character;
using Game.Character.CharacterController;
using Game.Character.Combos;
using Game.Shop;
using Game.Vehicle;
using Game.Weapons;
using static Game.Character.Combos.ComboManager;

namespace Cityborne.Game.Tests.combat.combos;

/// <summary>A hero known to the player hub and manager, and a combo manager with a 30 s window.</summary>
public sealed class ComboFixture : IDisposable
{
    public readonly BlastFixture World = new();
    public readonly Player Hero;
    public readonly ComboManager Combos;
    public readonly PlayerInteractionsManager Hub;

    /// <summary>
    /// With meter set, the panel, text and slider are attached before the first step. Other tests
    /// leave them null, so the manager has to count without a display.
    /// </summary>
    public ComboFixture(bool meter = false)
    {
        Hero = new GameObject("Hero").AddComponent<Player>();
        Hero.Health.Setup(100f, 100f);
        new GameObject("PlayerManager").AddComponent<PlayerManager>().Player = Hero;
        Hub = new GameObject("Hub").AddComponent<PlayerInteractionsManager>();
        Hub.Player = Hero;
        Combos = new GameObject("Combos").AddComponent<ComboManager>();
        // Turned off so that the window stays at the 30 s set below and is not worked out from the
        // pedestrian budget.
        Combos.AutoCalculateMaxTime = false;
        Combos.MaxTimeBetweenKills = 30f;
        if (meter)
        {
            Combos.ComboPanel = new GameObject("Panel").transform;
            Combos.ComboMeterText = new GameObject("Text").AddComponent<Text>();
            Combos.ComboMeterSlider = new GameObject("Slider").AddComponent<Slider>();
        }
        Run(0.02f);
    }

    public void Run(float s) => World.Run(s);

    /// <summary>
    /// The manager learns the weapon from the victim's KilledByAbillity, so no real weapon or hit
    /// is needed to stage a kill.
    /// </summary>
    public static HitEntity Victim(WeaponNameList by)
    {
        var v = new GameObject("Victim").AddComponent<HitEntity>();
        v.KilledByAbillity = (int)by;
        return v;
    }

    /// <summary>A controller on a weapon of that name and damage with the given trigger table.</summary>
    public static SpecialWeaponComboController Controller(WeaponNameList weapon, float damage, params (int mult, BaseComboEffect[] effects)[] table)
    {
        var go = new GameObject("Combo " + weapon);
        // Kept off until the weapon's name and damage and the trigger table are set, because the
        // controller looks up its weapon and listens by that name.
        go.SetActive(false);
        var w = go.AddComponent<MeleeWeapon>();
        w.WeaponNameInList = weapon;
        w.Damage = damage;
        var c = go.AddComponent<SpecialWeaponComboController>();
        c.comboEffectTriggers = table.Select(t => new SpecialWeaponComboController.ComboEffectTrigger { ComboTriggerMultiplier = t.mult, ComboEffects = t.effects }).ToArray();
        go.SetActive(true);
        return c;
    }

    public static T Effect<T>(GameObject on, Action<T>? setUp = null) where T : BaseComboEffect
    {
        // Unlike the controller, the effect is usually added to an active object, so setUp runs
        // after it has woken but before its first frame. Values needed on waking cannot be
        // supplied this way.
        var e = on.AddComponent<T>();
        setUp?.Invoke(e);
        return e;
    }

    public void Dispose() => World.Dispose();
}

public class ComboTests
{
    /// <summary>
    /// 90 / 8 = 11.25 gives 11 and 90 / 11 ≈ 8.18 gives 8. A budget of 0 yields a window of 0
    /// instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(3, 30f)]
    [InlineData(8, 11f)]
    [InlineData(11, 8f)]
    [InlineData(0, 0f)]
    public void The_window_is_ninety_over_the_pedestrian_budget_in_whole_seconds(int budget, float window) =>
        Assert.Equal(window, ComboManager.WindowFor(budget, 1f));

    [Fact]
    public void Kills_count_overall_and_per_weapon_a_power_counts_under_its_own_name_and_a_vehicle_not_at_all()
    {
        using var f = new ComboFixture();
        foreach (var by in new[] { WeaponNameList.Glock, WeaponNameList.Glock, WeaponNameList.Glock, WeaponNameList.Knife }) f.Combos.ComboCount(ComboFixture.Victim(by));
        Assert.Equal(4, f.Combos.OverallComboInfo.ComboMultiplier);
        // The three Glock kills are lost to the weapon count once the knife is used: a change of
        // weapon starts it again at 1, while the overall count goes on to 4.
        Assert.Equal(1, f.Combos.WeaponComboInfo.ComboMultiplier);
        Assert.Equal(WeaponNameList.Knife, f.Combos.WeaponComboInfo.WeaponNameInList);
        f.Combos.ComboCount(ComboFixture.Victim(WeaponNameList.SuperKick));
        Assert.Equal(WeaponNameList.SuperKick, f.Combos.WeaponComboInfo.WeaponNameInList);
        f.Combos.ComboCount(new GameObject("Car").AddComponent<VehicleStatus>());
        // The SuperKick victim made it 5, and the destroyed car adds nothing.
        Assert.Equal(5, f.Combos.OverallComboInfo.ComboMultiplier);

        int weaponHeard = 0, overallHeard = 0;
        f.Combos.WeaponComboEvent += _ => weaponHeard++;
        f.Combos.OverallComboEvent += _ => overallHeard++;
        // While the hero is in a vehicle a kill still raises the overall event but not the weapon
        // one. The listeners are added just before, so they hear this single kill.
        f.Hub.inVehicle = true;
        f.Combos.ComboCount(ComboFixture.Victim(WeaponNameList.Knife));
        Assert.Equal((1, 0), (overallHeard, weaponHeard));
        // Past the window everything starts again.
        f.Run(30.1f);
        Assert.Equal(0, f.Combos.OverallComboInfo.ComboMultiplier);
        Assert.Equal(WeaponNameList.None, f.Combos.WeaponComboInfo.WeaponNameInList);
    }

    /// <summary>
    /// A start lasts 5 s and the second comes 2 s after the first. Restarting gives 2 + 5 = 7 and
    /// extending gives 5 + 5 = 10, both counted from the first start.
    /// </summary>
    [Theory]
    [InlineData(false, 7f)]
    [InlineData(true, 10f)]
    public void A_buff_started_again_restarts_its_duration_or_with_stacking_extends_it_and_a_stack_limit_below_one_is_one(bool stackable, float end)
    {
        using var f = new ComboFixture();
        var b = new GameObject("Buff").AddComponent<BaseBuff>();
        b.StackableDuration = stackable;
        // A limit of 0 must still allow one stack, or the buff could never be active.
        b.MaxStacks = 0;
        f.Run(1f);
        float t = Time.time;
        b.StartEffect();
        f.Run(2f);
        b.StartEffect();
        Assert.Equal(1, b.CurrentStacks);
        Assert.Equal(t + end, b.TimeToStop, 2);
        // Two seconds have already passed since the first start, so they are taken off before the
        // margin is added.
        f.Run(end - 2f + 0.1f);
        Assert.False(b.IsActive);
    }

    [Fact]
    public void A_damage_burst_raises_the_weapon_by_its_stacks_and_puts_it_back_and_a_heal_never_passes_the_greatest_health()
    {
        using var f = new ComboFixture();
        // The trigger has no effects, so the buffs run only when the test starts them by hand.
        var c = ComboFixture.Controller(WeaponNameList.Glock, 20f, (1, []));
        var burst = ComboFixture.Effect<DamageBurstCombo>(c.gameObject, e => e.MaxStacks = 3);
        var heal = ComboFixture.Effect<HPRegenCombo>(c.gameObject);
        f.Run(0.04f);
        // Four starts against a limit of 3 stacks: each stack adds 2, a tenth of the base 20,
        // giving 26. Compounding would give 26.62, so stacks are worked out from the base damage,
        // which must be remembered to be put back.
        for (int i = 0; i < 4; i++) burst.StartEffect();
        Assert.Equal(26f, c.LinkedWeapon!.Damage, 3);
        burst.StopEffect();
        Assert.Equal(20f, c.LinkedWeapon.Damage, 3);

        f.Hero.Health.Set(50f);
        // A combo of 4 heals 20, five for each kill. At that rate a combo of 10 would take 70 to
        // 120, so the cap at 100 is what the last check sees.
        heal.StartEffect(new ComboManager.ComboInfo { ComboMultiplier = 4 });
        Assert.Equal(70f, f.Hero.Health.Current, 3);
        heal.StartEffect(new ComboManager.ComboInfo { ComboMultiplier = 10 });
        Assert.Equal(100f, f.Hero.Health.Current, 3);
    }

    [Fact]
    public void Protection_from_falling_takes_one_hold_however_often_it_restacks_and_gives_back_exactly_that_one()
    {
        using var f = new ComboFixture();
        // Setting this flag to true takes a hold and false releases one, so several sources can
        // protect the hero at once. This hold stands for another source.
        f.Hero.RDExpInvul = true;
        var go = new GameObject("Immune");
        var immune = ComboFixture.Effect<ImuneToFallCombo>(go, e => { e.MaxStacks = 3; e.CollisionInvul = true; e.ExplosionInvul = true; e.MultAsStackCount = true; });
        f.Run(0.04f);
        // Five starts must take one hold in total. With one per start, a single stop would leave
        // the hero protected for good.
        for (int m = 1; m <= 5; m++) immune.StartEffect(new ComboManager.ComboInfo { ComboMultiplier = m });
        Assert.True(f.Hero.RDCollInvul);
        immune.StopEffect();
        // A second stop must not release anything more, or it would use up the hold taken by the
        // other source.
        immune.StopEffect();
        Assert.False(f.Hero.RDCollInvul);
        // The hold someone else took stays.
        Assert.True(f.Hero.RDExpInvul);
        f.Hero.RDExpInvul = false;
        Assert.False(f.Hero.RDExpInvul);
    }

    [Fact]
    public void A_finisher_stops_the_other_buffs_starts_what_follows_it_and_pauses_the_controller_for_its_time()
    {
        using var f = new ComboFixture();
        var c = ComboFixture.Controller(WeaponNameList.Glock, 20f);
        var burst = ComboFixture.Effect<DamageBurstCombo>(c.gameObject, e => e.EffectDuration = 0f);
        var enrage = ComboFixture.Effect<EnrageCombo>(c.gameObject, e => { e.IsFinisher = true; e.EffectDuration = 2f; });
        var after = ComboFixture.Effect<SpeedBurstCombo>(c.gameObject, e => e.EffectDuration = 0f);
        // Assigned after the controller exists because the effects are components on its own
        // object. Order matters within the last trigger: the finisher stops the buffs already
        // running, so an effect listed after it survives.
        c.comboEffectTriggers =
        [
            new() { ComboTriggerMultiplier = 3, ComboEffects = [burst] },
            new() { ComboTriggerMultiplier = 5, ComboEffects = [enrage, after] },
        ];
        f.Run(0.04f);
        for (int i = 0; i < 4; i++) f.Combos.ComboCount(ComboFixture.Victim(WeaponNameList.Glock));
        Assert.True(burst.IsActive);
        f.Combos.ComboCount(ComboFixture.Victim(WeaponNameList.Glock));
        // The ×3 trigger comes first in the table, so the burst is started again, then stopped by the finisher.
        Assert.False(burst.IsActive);
        Assert.True(enrage.IsActive);
        Assert.True(after.IsActive);
        Assert.False(c.comboAllowed);
        // The sixth kill would start the burst again through the ×3 trigger, but the paused
        // controller ignores it.
        f.Combos.ComboCount(ComboFixture.Victim(WeaponNameList.Glock));
        Assert.False(burst.IsActive);
        f.Run(2.1f);
        Assert.True(c.comboAllowed);
        Assert.False(enrage.IsActive);
        // Only about 2 s have passed, far less than the 30 s window, so the count was cleared by
        // the end of the finisher and not by running out.
        Assert.Equal(0, f.Combos.WeaponComboInfo.ComboMultiplier);
    }

    [Fact]
    public void Getting_in_or_out_of_a_vehicle_stops_the_buffs_of_every_controller()
    {
        using var f = new ComboFixture();
        var pistol = ComboFixture.Controller(WeaponNameList.Glock, 20f);
        var knife = ComboFixture.Controller(WeaponNameList.Knife, 10f);
        var a = ComboFixture.Effect<BaseComboEffect>(pistol.gameObject, e => e.EffectDuration = 0f);
        var b = ComboFixture.Effect<BaseComboEffect>(knife.gameObject, e => e.EffectDuration = 0f);
        pistol.comboEffectTriggers = [new() { ComboTriggerMultiplier = 1, ComboEffects = [a] }];
        knife.comboEffectTriggers = [new() { ComboTriggerMultiplier = 1, ComboEffects = [b] }];
        f.Run(0.04f);
        f.Combos.ComboCount(ComboFixture.Victim(WeaponNameList.Glock));
        // Switching to the knife starts its buff without ending the pistol's, so both are active
        // when the vehicle event comes. Stopping just the current weapon's controller would leave
        // the first one running.
        f.Combos.ComboCount(ComboFixture.Victim(WeaponNameList.Knife));
        Assert.True(a.IsActive && b.IsActive);
        f.Hero.RaiseGetInOutVehicle(true);
        Assert.False(a.IsActive || b.IsActive);
    }

    [Fact]
    public void A_blast_that_fells_several_in_one_frame_leaves_the_meter_on_the_last_count_also_past_the_finisher()
    {
        using var f = new ComboFixture(meter: true);
        var overall = new GameObject("Overall").AddComponent<SpecialWeaponComboController>();
        // Makes this controller follow the overall count; it has no weapon beside it.
        overall.WeaponDependent = false;
        var enrage = ComboFixture.Effect<EnrageCombo>(overall.gameObject, e => { e.IsFinisher = true; e.EffectDuration = 3f; });
        overall.comboEffectTriggers = [new() { ComboTriggerMultiplier = 10, ComboEffects = [enrage] }];
        // Has an empty table and is needed only as the second listener that drives the meter.
        ComboFixture.Controller(WeaponNameList.Glock, 20f);
        f.Run(0.04f);
        var text = f.Combos.ComboMeterText!;
        void Kills(int n) { for (int i = 0; i < n; i++) f.Combos.ComboCount(ComboFixture.Victim(WeaponNameList.Glock)); }
        // Within the cooldown the latest count waits for the next frame instead of being dropped.
        Kills(4);
        f.Run(0.04f);
        // The space after the number keeps a longer count such as X40 from passing as X4.
        Assert.StartsWith("X4 ", text.text);
        for (int i = 0; i < 5; i++)
        {
            Kills(1);
            f.Run(0.1f);
        }
        Assert.StartsWith("X9 ", text.text);
        // The paused overall listener hides the meter for each kill after the finisher; the weapon's shows it again.
        Kills(3);
        f.Run(0.04f);
        Assert.True(enrage.IsActive);
        Assert.True(text.gameObject.activeSelf);
        Assert.StartsWith("X12 ", text.text);
        // The finisher's 3 s are over but the 30 s window is not, so its end is what hides the
        // meter.
        f.Run(3.1f);
        Assert.False(text.gameObject.activeSelf);
    }
}
