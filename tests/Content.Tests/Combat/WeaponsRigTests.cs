/*
 * Drives the hero's weapons in the full rig, through the choice panel and through scripted play.
 * The panel tests toggle it by way of the CombatInstaller and look at the pointer lock or the back
 * key; the others feed steps to a RigScriptPlayer and sample the weapon, crosshair or hand after
 * each frame. Every test steps its rig once before it reads the installer's weapons or HUD.
 */
using Cityborne.Content.Combat;
using Cityborne.Content.GamePlay;
using Cityborne.Content.Tests.GamePlay;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Weapons;
using Xunit.Abstractions;

namespace Cityborne.Content.Tests.Combat;

public class WeaponsRigTests(ITestOutputHelper output)
{
    [Fact]
    public void The_choice_panel_frees_the_pointer_while_it_is_open_so_its_slots_can_be_clicked()
    {
        using var run = new RigRun();
        var installer = run.Rig.GetComponent<CombatInstaller>()!;
        run.Host.Step(RigRun.Dt);
        var locking = EngineObject.FindObjectOfType<Game.Character.Input.CursorLocking>()!;
        // The lock is wanted while the panel is shut, so its loss below can be put down to the
        // panel.
        Assert.True(locking.WantsLock);
        installer.ToggleChoicePanel();
        run.Host.Step(RigRun.Dt);
        Assert.False(locking.WantsLock, "the pointer stayed captured behind the open panel");
        installer.ToggleChoicePanel();
        run.Host.Step(RigRun.Dt);
        Assert.True(locking.WantsLock);
    }

    [Fact]
    public void The_back_key_closes_the_open_choice_panel_and_pauses_again_once_it_is_gone()
    {
        using var run = new RigRun();
        var installer = run.Rig.GetComponent<CombatInstaller>()!;
        run.Host.Step(RigRun.Dt);
        var panel = installer.HudRefs!.ChoicePanel;
        installer.ToggleChoicePanel();
        run.Host.Step(RigRun.Dt);
        // A true result means an overlay took the key, so the pause does not get it.
        Assert.True(Game.UI.BackKeyOverlays.CloseTop(), "the back key paused behind the open panel");
        Assert.False(panel.activeSelf);
        // Closed by its own means (a pick, its close button), it leaves the back key to the pause.
        installer.ToggleChoicePanel();
        // A frame with the panel open, and another after it closes, gives the overlays time to
        // follow each change before they are asked.
        run.Host.Step(RigRun.Dt);
        WeaponManager.Instance!.CloseWeaponPanel();
        run.Host.Step(RigRun.Dt);
        Assert.False(Game.UI.BackKeyOverlays.CloseTop(), "a closed panel still took the back key");
    }

    [Fact]
    public void The_weapons_script_picks_every_slot_and_each_weapon_hurts_a_dummy_or_a_crate()
    {
        using var run = new RigRun();
        var installer = run.Rig.GetComponent<CombatInstaller>()!;
        run.Host.Step(RigRun.Dt);
        var wc = installer.HeroWeapons!;
        Assert.NotNull(wc);
        var struck = new Dictionary<string, int>();
        var targets = EngineObject.FindObjectsOfType<HitEntity>().Where(e => e is TrainingDummy or BreakableProp).ToList();
        Assert.True(targets.Count(t => t is TrainingDummy) >= 3);
        // A hit is credited to the weapon in hand when the damage lands, not when the shot was
        // fired. Harm from anyone but the hero, and hits of zero, are left out.
        foreach (var t in targets)
            t.DamageEvent += (d, attacker) =>
            {
                if (attacker != run.Rig.Player || d <= 0f) return;
                var key = wc.CurrentWeapon?.Name ?? "none";
                struck[key] = struck.GetValueOrDefault(key) + 1;
            };
        var chosen = new HashSet<string>();
        int red = 0;
        var script = new GameObject("Script").AddComponent<RigScriptPlayer>();
        script.steps = RigWeaponScripts.Weapons;
        // The thirty frames past the script's end leave time for its last shots to land.
        int frames = (int)MathF.Ceiling(RigScript.Length(RigWeaponScripts.Weapons) / RigRun.Dt) + 30;
        for (int i = 0; i < frames; i++)
        {
            run.Host.Step(RigRun.Dt);
            if (wc.CurrentWeapon != null) chosen.Add(wc.CurrentWeapon.Name);
            // Frames with a melee weapon or bare fists do not count, whatever colour the crosshair
            // has then.
            if (wc.CurrentWeapon is RangedWeapon && installer.HudRefs!.Crosshair.color == Color.red) red++;
            // His own blasts must not knock him down: the script keeps him out of their reach.
            Assert.Null(run.Rig.Player!.CurrentRagdoll);
        }
        foreach (var (k, n) in struck) output.WriteLine($"{k}: {n}");
        output.WriteLine($"red frames {red}");
        foreach (var l in run.Log.Entries.Where(e => e.Type != LogType.Log).Take(20)) output.WriteLine(l.Message);
        var keys = WeaponTable.Rows.Select(r => r.Display).ToArray();
        // Names in hand are matched with the rows' Display, not their Key. Both lists must agree
        // exactly, so a weapon from outside the table fails as surely as one never picked.
        Assert.Equal(keys.OrderBy(k => k), chosen.OrderBy(k => k));
        Assert.All(keys, k => Assert.True(struck.GetValueOrDefault(k) > 0, $"{k} hurt nothing"));
        // Waiting with a gun up, the crosshair finds a dummy and turns red.
        Assert.True(red > 0);
    }

    [Theory]
    [InlineData("Shotgun")]
    [InlineData("Rockets")]
    public void Aiming_a_two_handed_gun_puts_his_off_hand_on_its_grip_and_the_fists_free_it(string key)
    {
        using var run = new RigRun();
        var installer = run.Rig.GetComponent<CombatInstaller>()!;
        run.Host.Step(RigRun.Dt);
        var wc = installer.HeroWeapons!;
        var hero = run.Rig.Player!;
        var ik = hero.GetComponent<ShootinIKHandler>()!;
        var hand = hero.GetComponent<Animator>()!.GetBoneTransform(HumanBodyBones.LeftHand)!;
        // The row's index is passed as the slot, so this leans on the slots following the order of
        // the rows.
        wc.ChooseSlot(Array.FindIndex(WeaponTable.Rows, r => r.Key == key));
        // Searched after the weapon is chosen, because this call passes over inactive objects; a
        // missing grip throws here.
        var grip = wc.CurrentWeapon!.GetComponentsInChildren<Transform>().First(t => t.name == WeaponTemplates.LeftGripName);
        var script = new GameObject("Script").AddComponent<RigScriptPlayer>();
        script.steps = [new(2f, [], Mouse: [RigWeaponScripts.LeftMouse])];
        int held = 0;
        float worst = 0f;
        for (int i = 0; i < 120; i++)
        {
            run.Host.Step(RigRun.Dt);
            // Frames without a hold are neither counted nor measured. The first 12 held frames are
            // counted but not measured, so the distance is taken from the 13th on; the count is
            // not reset if the hold is lost, so that grace is given once.
            if (!ik.Holding) continue;
            // The gun swings up to the view as he starts to aim; the hand follows within a few frames.
            if (++held > 12) worst = MathF.Max(worst, System.Numerics.Vector3.Distance(hand.position, grip.position));
        }
        output.WriteLine($"held {held} frames, hand at most {worst:0.000} m off the grip");
        // The worst distance stays at zero if he never holds the grip, so the check below means
        // something only with enough held frames: at least 61 of the 120.
        Assert.True(held > 60, $"held the grip {held} frames of 120");
        Assert.True(worst < 0.06f, $"the hand was {worst:0.000} m off the grip");
        wc.ActivateFists();
        // Read with no frame in between, so the fists must release the hand within the call
        // itself.
        Assert.False(ik.DoIKAnimation);
    }
}
