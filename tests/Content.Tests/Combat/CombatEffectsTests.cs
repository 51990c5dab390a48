/*
 * Checks the combat effects content, first as data and then in play. One test reads the blast,
 * area, combo and power tables and the templates behind them; the others step a RigRun and watch
 * auras, barrels, the crusher, power buttons and the combo streak. Scripted tests go through Play,
 * which hands a step list to a RigScriptPlayer and calls a probe after every frame, so a state
 * that lasts a few frames is still caught. Each test makes and disposes its own rig.
 */
using Cityborne.Content.Combat;
using Cityborne.Content.GamePlay;
using Cityborne.Content.Tests.GamePlay;
using Cityborne.Engine;
using Game.Character.Combos;
using Game.Character.Superpowers;
using Game.Effects;
using Tavrik.Entity;
using Xunit.Abstractions;

namespace Cityborne.Content.Tests.Combat;

public class CombatEffectsTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_blast_area_and_trigger_table_is_sound_and_every_power_button_names_a_bound_button()
    {
        using var run = new RigRun();
        foreach (var use in ExplosionTemplates.Uses)
        {
            var e = ExplosionTemplates.Of(use).GetComponent<Explosion>()!;
            // A mask of zero holds no layer, so a blast with a good range and damage would still
            // reach nobody.
            Assert.True(e.ExplosionRange > 0f && e.MaxDamage > 0f && e.MaxForce > 0f && e.AffectedLayerMask != 0, use.Name);
            Assert.NotNull(e.ExplosionFxPrefab);
        }
        Assert.NotNull(ExplosionTemplates.Barrel().GetComponent<Explosion>()!.BigFire);
        foreach (var p in AreaTemplates.Patches)
        {
            var area = AreaTemplates.Of(p).GetComponent<DamageOverTimeArea>()!;
            Assert.True(area.TicPeriod > 0f && area.DamagePerTic > 0f && area.AffectedLayers != 0 && area.VisualEffects != null, p.Name);
            Assert.True(area.GetComponent<Rigidbody>()!.isKinematic, p.Name + " must be seen by static entities");
        }
        Assert.NotNull(AreaTemplates.FireShell().GetComponent<Game.Weapons.EffectAreaProjectile>()!.AreaEffectPrefab);
        Assert.NotNull(AreaTemplates.Barrel().GetComponent<EffectDyingHitEntity>()!.m_DeadEffectPrefab);

        foreach (var table in new[] { ComboContent.OverallTable, ComboContent.WeaponTable })
        {
            var holder = new GameObject("Table");
            Assert.All(table, r => Assert.True(r.Multiplier >= 1 && r.MaxStacks >= 1 && r.Duration >= 0f, r.Effect));
            // Each row is resolved on the table's own fresh holder, so an effect name that leads
            // to nothing fails here and not in the middle of a streak.
            Assert.All(table, r => Assert.NotNull(ComboContent.Effect(holder, r)));
        }
        // One finisher, at the top of the overall table, so no buff outlives it.
        var finisher = Assert.Single(ComboContent.OverallTable, r => r.Finisher);
        Assert.Equal(ComboContent.OverallTable.Max(r => r.Multiplier), finisher.Multiplier);

        Assert.All(PowerContent.Buttons, b => Assert.True(PowerCoolDownHandler.Names(b.PowerString), b.PowerString));
        var hero = run.Rig.Player!;
        Assert.NotNull(hero.GetComponent<SuperHeroEffects>()!.SuperPower3Start);
        Assert.NotNull(hero.GetComponent<SuperHeroUlti>()!.BigBang);
        Assert.NotNull(hero.GetComponent<FireBallAttack>()!.FireBall);
    }

    /// <summary>
    /// Runs the steps to their end and thirty frames beyond, calling the probe after each frame.
    /// The frame count is the script's length over the step, rounded up: 1.1 s at a step of 0.25 s
    /// would give 5 + 30 = 35 frames. The steps are set before the first frame, so the player never
    /// updates without them.
    /// </summary>
    private static void Play(RigRun run, RigStep[] steps, Action each)
    {
        var script = new GameObject("Script").AddComponent<RigScriptPlayer>();
        script.steps = steps;
        int frames = (int)MathF.Ceiling(RigScript.Length(steps) / RigRun.Dt) + 30;
        for (int i = 0; i < frames; i++)
        {
            run.Host.Step(RigRun.Dt);
            each();
        }
    }

    [Fact]
    public void The_buff_auras_stay_dark_when_the_hero_is_switched_off_and_on()
    {
        using var run = new RigRun();
        // A few frames first, so that the hero switched off is one already running and not one
        // whose components have yet to start.
        for (int i = 0; i < 3; i++) run.Host.Step(RigRun.Dt);
        var hero = run.Rig.Player!.gameObject;
        var auras = hero.GetComponentsInChildren<BaseComboVFX>(true);
        Assert.NotEmpty(auras);
        hero.SetActive(false);
        hero.SetActive(true);
        // A particle system that woke with the hero needs time to emit. Counted straight after the
        // switch, it would show zero particles even while playing.
        for (int i = 0; i < 30; i++) run.Host.Step(RigRun.Dt);
        Assert.All(auras.SelectMany(a => a.GetComponentsInChildren<ParticleSystem>(true)), ps => Assert.Equal(0, ps.particleCount));
    }

    [Fact]
    public void The_blast_script_burns_the_meter_and_pulls_the_crusher()
    {
        using var run = new RigRun();
        var barrels = EngineObject.FindObjectsOfType<EffectDyingHitEntity>();
        // Counted before the first frame, while no barrel can have been blown up by the script.
        Assert.Equal(CombatEffectsInstaller.BarrelSpots.Length, barrels.Length);
        var crusher = EngineObject.FindObjectOfType<DeadPlane>()!;
        bool pulled = false;
        // The flag latches: the crusher may be back at Deactivate when the script ends, and one
        // frame in another state is enough.
        Play(run, RigCombatScripts.Blast, () => pulled |= crusher.State != DeadPlane.ActiveState.Deactivate);
        foreach (var l in run.Log.Entries.Where(e => e.Type != LogType.Log).Take(10)) output.WriteLine(l.Message);
        Assert.True(pulled, "the rope never pulled the crusher");
        var meter = EngineObject.FindObjectOfType<DPSMeter>()!;
        // The prefix alone is compared, so the test holds whatever total the script runs up.
        Assert.StartsWith("Total damage: ", meter.display!.text);
    }

    [Fact]
    public void The_powers_script_uses_each_power_and_each_hud_button_rests()
    {
        using var run = new RigRun();
        var buttons = EngineObject.FindObjectsOfType<PowerCoolDownHandler>();
        Assert.Equal(PowerContent.Buttons.Length, buttons.Length);
        var rested = new HashSet<string>();
        // Names are gathered over the whole run, since one button's rest may be over before
        // another's begins. The set drops duplicates, so two buttons with the same PowerString
        // would make it shorter than the table and fail the comparison below.
        Play(run, RigCombatScripts.Powers, () => { foreach (var b in buttons) if (b.Resting) rested.Add(b.PowerString); });
        Assert.Equal(PowerContent.Buttons.Select(b => b.PowerString).OrderBy(s => s), rested.OrderBy(s => s));
    }

    // From the spawn, as the demo starts it: a run after another script would start turned elsewhere. Rounds are
    // kept in the profile, so a run may start with the guns that earlier ones emptied.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_combo_script_from_the_spawn_builds_a_streak_to_the_finisher(bool emptied)
    {
        using var run = new RigRun();
        if (emptied)
        {
            run.Host.Step(RigRun.Dt);
            foreach (var slot in run.Rig.Player!.WeaponController!.WeaponSet!.Slots)
                if (slot.WeaponInstance is Game.Weapons.RangedWeapon gun)
                {
                    // Cartridge and reserve are both emptied, as rounds left in either could still
                    // be fired. The reserve is the container's count where the gun has a
                    // container, and the gun's own count where it has none.
                    gun.AmmoInCartridgeCount = 0;
                    if (gun.AmmoContainer != null) gun.AmmoContainer.AmmoCount = 0;
                    else gun.AmmoOutOfCartridgeCount = 0;
                }
        }
        var combos = ComboManager.Instance!;
        int best = 0;
        bool meterAtTen = false;
        var auras = new HashSet<string>();
        Play(run, RigCombatScripts.Combo, () =>
        {
            // The text counts while the meter is visible in the hierarchy, since a hidden one may
            // keep an old string. The space after X10 keeps a text such as "X100 " from matching.
            meterAtTen |= combos.ComboMeterText is { gameObject.activeInHierarchy: true, text: var t } && t.StartsWith("X10 ");
            // The peak is kept because the multiplier may have fallen back by the time the script
            // ends.
            best = Math.Max(best, combos.OverallComboInfo.ComboMultiplier);
            // Looked up afresh each frame as a direct child of the hero; an aura that reports
            // itself active under a switched-off object does not count.
            foreach (var name in new[] { "SpeedAura", "RageAura" })
                if (run.Rig.Player!.transform.Find(name)?.GetComponent<BaseComboVFX>() is { IsActive: true, gameObject.activeInHierarchy: true }) auras.Add(name);
        });
        output.WriteLine($"best streak X{best}");
        Assert.True(best >= 10, $"the streak reached only X{best}");
        Assert.True(meterAtTen, "the meter never showed X10");
        Assert.Equal(["RageAura", "SpeedAura"], auras.OrderBy(a => a));
    }
}
