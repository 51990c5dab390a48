/*
 * Plays lists of timed key presses against the city rig and checks where the hero, the crates, the
 * beam and the rope end up. Most tests hand a script to Play, which steps the host frame by frame
 * and runs a callback after each step; the callback keeps peaks and first sightings in locals, and
 * the assertions read them once the script is over. The climb test has its own loop because it
 * varies the frame length. Simulated input is static state shared by whatever runs next, so each
 * run that uses it clears it at the end. The cape tests need no city: one calls the lift formula
 * directly, the other moves a bare chest and cape.
 */
using System.Numerics;
using Cityborne.Content.GamePlay;
using Cityborne.Content.People.Models;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Character.Input;
using Game.UI;
using Xunit.Abstractions;

namespace Cityborne.Content.Tests.GamePlay;

/// <summary>The scripted super moves played in the city through the keys and buttons a player uses.</summary>
public class RigSuperScriptTests(ITestOutputHelper output)
{
    /// <summary>Plays the script to its end, calling <paramref name="each"/> after every frame.</summary>
    private static void Play(RigRun run, RigStep[] steps, Action? each = null)
    {
        var script = new GameObject("Script").AddComponent<RigScriptPlayer>();
        script.steps = steps;
        // Rounds up and adds two spare frames, so the last step is played out before the
        // assertions run. With a Dt of 0.02 s, a 3.79 s script gives 189.5, rounded up to 190,
        // hence 192 frames.
        int frames = (int)MathF.Ceiling(RigScript.Length(steps) / RigRun.Dt) + 2;
        for (int i = 0; i < frames; i++)
        {
            // The host steps first, so the callback sees the world as this frame left it.
            run.Host.Step(RigRun.Dt);
            each?.Invoke();
        }
        // A key held by the script's last step would otherwise stay down for whatever runs next.
        InputState.ClearSimulation();
    }

    /// <summary>
    /// The ray starts 1 m above the point, so feet sunk slightly into the surface still find it,
    /// and it ends 79 m below the point. A miss counts as ground at height 0, which makes a height
    /// over ground equal to the plain Y.
    /// </summary>
    private static float GroundUnder(Vector3 p) =>
        Physics.Raycast(p + new Vector3(0, 1f, 0), -Vector3.UnitY, out var hit, 80f, PlayerBuilder.GroundMask) ? hit.point.Y : 0f;

    /// <summary>
    /// Shared ending of the flight, glide and smash tests. It reads the hero as he is now, so call
    /// it only after the script has ended and he has had time to settle.
    /// </summary>
    private static void AssertStandingUnhurt(Game.Character.CharacterController.Player hero)
    {
        var p = hero.transform.position;
        Assert.True(hero.gameObject.activeInHierarchy, "the hero lies as a ragdoll");
        // Compared exactly: the smallest loss of health still missing at the end fails the test.
        Assert.Equal(hero.Health.Max, hero.Health.Current);
        Assert.True(hero.AnimController!.AnimOnGround);
        // The on-ground flag alone could be set at the wrong height, so the feet must also lie
        // between 0.2 m below and 0.3 m above the surface found under him.
        Assert.InRange(p.Y - GroundUnder(p), -0.2f, 0.3f);
    }

    [Fact]
    public void Flight_takes_off_climbs_over_the_block_and_comes_down_to_land_on_the_plaza()
    {
        using var run = new RigRun();
        var hero = run.Rig.Player!;
        var motor = hero.AnimController!;
        var start = hero.transform.position;
        var panels = EngineObject.FindObjectOfType<SubPanelsController>()!;
        // Both are peaks relative to the spawn, since the landing place alone would not show how
        // high or how far out he went.
        float highest = 0f, farthest = 0f;
        bool flightPanel = false;
        Play(run, RigSuperScripts.Fly, () =>
        {
            var p = hero.transform.position;
            highest = MathF.Max(highest, p.Y - start.Y);
            farthest = MathF.Max(farthest, new Vector2(p.X - start.X, p.Z - start.Z).Length());
            // Looked at only in flight and more than 5 m up, which leaves out take-off and
            // touchdown. One such frame with panel 1 showing is enough, because the result is
            // or-ed in.
            if (motor.IsSuperFlying && p.Y - start.Y > 5f) flightPanel |= panels.currentPanelIndex == 1;
        });
        output.WriteLine($"highest {highest:0.0} farthest {farthest:0.0} landed at {hero.transform.position}");
        Assert.InRange(highest, 20f, 60f);
        Assert.True(farthest > 60f, $"he flew only {farthest} m from the spawn");
        Assert.True(flightPanel, "the flight controls did not show in flight");
        Assert.False(motor.IsSuperFlying);
        // Panel 0 has to be back after landing, so the switch is checked in both directions.
        Assert.Equal(0, panels.currentPanelIndex);
        AssertStandingUnhurt(hero);
        Assert.Empty(run.Host.Exceptions);
    }

    /// <summary>
    /// The climb played on game time: once as it is, once writing a screenshot every half second with
    /// frames that take far longer in real time. Both end with him standing on the same roof.
    /// </summary>
    [Fact]
    public void The_climb_script_ends_on_the_roof_with_or_without_slow_screenshot_frames()
    {
        (Vector3 end, bool onGround, float ground) Climb(bool shots)
        {
            // Each call builds its own rig and disposes of it on return, so the second climb
            // starts from a fresh city. The start height is returned with the result because the
            // hero is gone by the time the caller compares.
            using var run = new RigRun();
            var hero = run.Rig.Player!;
            float ground = hero.transform.position.Y;
            var script = new GameObject("Script").AddComponent<RigScriptPlayer>();
            script.steps = RigSuperScripts.Climb;
            // Ties the script to the same frame length that the frame count below is reckoned
            // with.
            script.frameTime = RigRun.Dt;
            // The fresh Guid in the file prefix keeps parallel or repeated runs from writing over
            // each other's screenshots.
            if (shots) { script.shots = Path.Combine(Path.GetTempPath(), $"cityborne-climb-{Guid.NewGuid():N}-"); script.shotEvery = 0.5f; }
            int frames = (int)MathF.Ceiling(RigScript.Length(RigSuperScripts.Climb) / RigRun.Dt) + 2;
            // Both runs take the same number of frames. In the slow one frames 0, 30, 60 and so on
            // are handed 0.4 s instead of Dt, and the script must still finish within the same
            // count.
            for (int i = 0; i < frames; i++) run.Host.Step(shots && i % 30 == 0 ? 0.4f : RigRun.Dt);
            InputState.ClearSimulation();
            Assert.Empty(run.Host.Exceptions);
            // Clinging to the wall does not count as standing, even if the ground flag is set at
            // that moment.
            return (hero.transform.position, hero.AnimController!.AnimOnGround && hero.AnimController.CurAnimState != AnimState.WallClimb, ground);
        }
        var plain = Climb(false);
        var shot = Climb(true);
        output.WriteLine($"plain {plain.end} on ground {plain.onGround}; with shots {shot.end} on ground {shot.onGround}");
        // The awning at the foot of the wing is 3.5 m up, its roof twice that.
        Assert.True(plain.onGround && plain.end.Y - plain.ground > 6f, $"he did not end on the roof: {plain.end}");
        Assert.True(shot.onGround, "with screenshots he ended off the roof");
        // Only the plain run's height is checked directly. Ending within 5 cm of it puts the
        // screenshot run on the same roof too.
        Assert.True(Vector3.Distance(plain.end, shot.end) < 0.05f, $"{shot.end} against {plain.end}");
    }

    [Fact]
    public void From_the_tower_roof_he_runs_off_the_edge_glides_down_over_the_avenue_and_lands_unhurt()
    {
        using var run = new RigRun();
        var hero = run.Rig.Player!;
        var motor = hero.AnimController!;
        // The two heights use different zeros: roof is a world Y, while glidedFrom is measured
        // from the ground below him.
        float roof = 0f, glidedFrom = 0f;
        Play(run, RigSuperScripts.Glide, () =>
        {
            var p = hero.transform.position;
            // Counts only while he stands, so the height of a jump or of the glide cannot pass for
            // the roof.
            if (motor.AnimOnGround) roof = MathF.Max(roof, p.Y);
            if (motor.IsGliding) glidedFrom = MathF.Max(glidedFrom, p.Y - GroundUnder(p));
        });
        output.WriteLine($"roof {roof:0.0} glided from {glidedFrom:0.0} m, landed at {hero.transform.position}");
        Assert.True(roof > 35f, $"he never stood on the tower roof ({roof})");
        Assert.True(glidedFrom > 20f, $"he glided only from {glidedFrom} m");
        Assert.True(hero.transform.position.Z < 75f, "he did not glide out over the avenue");
        AssertStandingUnhurt(hero);
        Assert.Empty(run.Host.Exceptions);
    }

    /// <summary>
    /// The jump is the counter-case: it goes through the same landing checks but must leave each
    /// crate at full health, so a blast on ordinary landings would be caught.
    /// </summary>
    [Theory]
    [InlineData("smash", true)]
    [InlineData("jump", false)]
    public void A_fall_from_a_few_storeys_smashes_the_crates_beside_him_and_a_jump_landing_leaves_them_be(string move, bool blasts)
    {
        using var run = new RigRun();
        var hero = run.Rig.Player!;
        var crates = EngineObject.FindObjectsOfType<BreakableProp>();
        // Taken before the script runs, because the blast can push crates and the distance check
        // needs the places they stood in.
        var before = crates.ToDictionary(c => c, c => c.transform.position);
        // The jump script waits 1 s, holds Space for 0.3 s and leaves 2.5 s to land, 3.8 s in all.
        RigStep[] steps = move == "smash" ? RigSuperScripts.Smash : [new(1f, []), new(0.3f, [KeyCode.Space]), new(2.5f, [])];
        Play(run, steps);

        var broken = crates.Where(c => !c.IsAlive).ToArray();
        var landing = hero.transform.position;
        output.WriteLine($"{move}: landed at {landing}, broken {broken.Length} of {crates.Length}");
        if (blasts)
        {
            // What was within the blast broke; farther crates at most took a knock.
            Assert.True(broken.Length >= 2, $"only {broken.Length} crates broke");
            // Measured from where the crate stood to where the hero is at the end of the script.
            Assert.All(broken, c => Assert.True(Vector3.Distance(before[c], landing) < 6.5f));
            Assert.Contains(EngineObject.FindObjectsOfType<Transform>(), t => t.name == "Splinter");
        }
        else
        {
            Assert.Empty(broken);
            // Unbroken is not enough here; a crate that was merely damaged fails as well.
            Assert.All(crates, c => Assert.Equal(c.Health.Max, c.Health.Current));
        }
        AssertStandingUnhurt(hero);
        Assert.Empty(run.Host.Exceptions);
    }

    [Fact]
    public void Walking_up_to_the_crates_Q_kicks_the_nearest_one_far_away()
    {
        using var run = new RigRun();
        var crates = EngineObject.FindObjectsOfType<BreakableProp>();
        var before = crates.ToDictionary(c => c, c => c.transform.position);
        Play(run, RigSuperScripts.Kick);
        // Broken crates are left out, so at least one must survive or Max throws on the empty
        // sequence. The distance is the straight line from the old place to the new one, not the
        // path flown.
        var moved = crates.Where(c => c.IsAlive).Select(c => Vector3.Distance(before[c], c.transform.position)).Max();
        output.WriteLine($"farthest crate flew {moved:0.0} m");
        Assert.True(moved > 15f, $"the kicked crate moved {moved} m");
        Assert.Empty(run.Host.Exceptions);
    }

    /// <summary>
    /// The order of the captures matters: the aim and the angle are taken when the key goes down,
    /// before the hero has turned, and the beam's end on the first frame a beam is visible. The
    /// assertions then compare the two moments.
    /// </summary>
    [Fact]
    public void With_the_view_turned_away_from_him_the_beam_turns_the_hero_to_the_crosshair_and_hits_the_crate_it_points_at()
    {
        using var run = new RigRun();
        var hero = run.Rig.Player!.transform;
        var view = run.Rig.View!;
        RaycastHit aimed = default;
        BreakableProp? crate = null;
        float turnedAway = 0f;
        Vector3? beamEnd = null, crateThen = null;
        Play(run, RigSuperScripts.Beam, () =>
        {
            var script = EngineObject.FindObjectOfType<RigScriptPlayer>();
            // Runs once, on the first frame whose step holds the key; after that crate is set.
            // Comparing with true also covers frames with no script or no current step.
            if (crate == null && script?.Current?.Keys.Contains(KeyCode.Alpha4) == true)
            {
                // What the screen centre points at beyond him as the button goes down.
                var ray = view.ScreenPointToRay(new Vector2(Screen.width, Screen.height) * 0.5f);
                // All hits are gathered because the hero himself may stand in the line of sight.
                // His colliders are dropped and the rest sorted, so First is the nearest thing
                // beyond him; it throws if nothing is there.
                aimed = Physics.RaycastAll(ray, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
                    .Where(h => !h.collider.transform.IsChildOf(hero)).OrderBy(h => h.distance).First();
                crate = aimed.collider.GetComponent<BreakableProp>();
                Assert.NotNull(crate);
                turnedAway = Yaw(hero.forward, view.transform.forward);
            }
            // Latched on the first enabled beam, so later movement of the line does not change
            // what is checked.
            if (beamEnd == null && EngineObject.FindObjectsOfType<LineRenderer>().FirstOrDefault(l => l.gameObject.name.StartsWith("EnergyBeam") && l.enabled) is { } line)
            {
                beamEnd = line.GetPosition(1);
                // The charge's blast at his feet may have nudged the crate since.
                crateThen = crate!.transform.InverseTransformPoint(beamEnd.Value);
            }
        });
        output.WriteLine($"view {turnedAway:0}° off his facing, aimed at {crate?.name} {aimed.point}, beam ends at {beamEnd} ({crateThen} in the crate)");
        Assert.True(turnedAway > 60f, $"the view was only {turnedAway}° off his facing");
        Assert.NotNull(beamEnd);
        // Half the box's width plus 0.1 m of slack: a box 1 m wide gives 0.6. Without a box
        // collider the limit is 0.55.
        float reach = crate!.GetComponent<BoxCollider>() is { } box ? box.size.X * 0.5f + 0.1f : 0.55f;
        // The largest of the three local offsets is compared, so the end must lie inside a cube
        // around the crate's origin. An offset of (0.5, 0.2, -0.1) counts as 0.5 and passes a
        // reach of 0.6.
        Assert.True(MathF.Max(MathF.Abs(crateThen!.Value.X), MathF.Max(MathF.Abs(crateThen.Value.Y), MathF.Abs(crateThen.Value.Z))) < reach,
            $"the beam ends at {beamEnd}, not on the crate the crosshair was on");
        Assert.True(Yaw(hero.forward, aimed.point - hero.position) < 5f, "he does not face what he shot at");
        Assert.True(!crate.IsAlive || crate.Health.Current < crate.Health.Max, "the crate the crosshair was on took nothing");
        Assert.Empty(run.Host.Exceptions);
    }

    /// <summary>The angle between two directions seen from above, degrees.</summary>
    private static float Yaw(Vector3 a, Vector3 b)
    {
        // Height is ignored, as only X and Z enter the headings. They run from -180 to 180, so 170
        // and -170 differ by 340 here and the next line folds that to 20.
        float d = MathF.Abs(MathF.Atan2(a.X, a.Z) - MathF.Atan2(b.X, b.Z)) * 180f / MathF.PI;
        return d > 180f ? 360f - d : d;
    }

    /// <summary>
    /// One click has to do two things, capture the pointer and fire the rope, so both are checked
    /// after a single press.
    /// </summary>
    [Fact]
    public void After_escape_frees_the_pointer_the_first_right_click_captures_it_again_and_shoots_the_rope()
    {
        using var run = new RigRun();
        var rope = run.Rig.Player!.AnimController!.Rope!;
        run.Host.Run(30, RigRun.Dt);
        // The press gets a frame of its own before the release, so the game can see the key go
        // down.
        InputState.SimulateKey(KeyCode.Escape, true); run.Host.Step(RigRun.Dt);
        InputState.SimulateKey(KeyCode.Escape, false); run.Host.Run(5, RigRun.Dt);
        Assert.False(CursorLocking.IsLocked);

        InputState.SimulateMouse(new Vector2(640, 360), 1, true);
        bool shot = false;
        // The button stays down for all 20 frames. The rope need be out in only one of them, so a
        // shot that has already ended still counts.
        for (int i = 0; i < 20; i++) { run.Host.Step(RigRun.Dt); shot |= rope.RopeEnabled; }
        InputState.ClearSimulation();
        Assert.True(CursorLocking.IsLocked, "the right click did not capture the pointer");
        Assert.True(shot, "the right click was lost");
        Assert.Empty(run.Host.Exceptions);
    }

    /// <summary>Velocity in the chest's frame (x right, y up the spine, z out of the chest) against the cape's swing.</summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f)]        // at rest it hangs
    [InlineData(0f, 0f, 4f, 30f, 45f)]      // running lifts it behind
    [InlineData(0f, -12f, 0f, 75f, 75f)]    // falling upright lifts it all the way
    [InlineData(0f, 12f, 0f, 0f, 0f)]       // rising, or flying head first, lays it along the back
    [InlineData(0f, 10f, -3f, 0f, 0f)]      // flying head first and a little backward: still along the back
    [InlineData(0f, 0f, -4f, 0f, 0f)]       // walking backward does not swing it forward
    public void The_cape_streams_into_the_air_coming_past_the_body(float x, float y, float z, float least, float most)
    {
        // Rows with equal bounds demand an exact value: falling must reach the full 75 passed in
        // here, and rising must give 0. The running row accepts anything from 30 to 45.
        float lift = CapeMotion.Lift(new Vector3(x, y, z), 75f, 8f);
        Assert.InRange(lift, least, most);
    }

    /// <summary>Whatever the chest's pitch and however fast he moves, the cape's hem stays below his shoulders.</summary>
    [Theory]
    [InlineData(0f, 20f, 0f)]     // upright, running fast
    [InlineData(-60f, 20f, 0f)]   // pitched one way in a rope pull
    [InlineData(60f, 20f, 0f)]    // and the other
    [InlineData(0f, 0f, 20f)]     // falling fast, upright
    public void The_cape_hangs_from_the_shoulders_and_never_stands_above_them(float pitch, float forward, float fall)
    {
        using var host = new EngineHost();
        var chest = new GameObject("Chest").transform;
        chest.rotation = Quat.Euler(pitch, 0f, 0f);
        var cape = new GameObject("Cape");
        cape.transform.SetParent(chest, false);
        var lower = new GameObject(CapeMotion.LowerName).transform;
        lower.SetParent(cape.transform, false);
        var motion = cape.AddComponent<CapeMotion>();
        motion.lower = lower;
        // Forward follows the pitched chest, so the rows at 60 degrees either way also move him up
        // or down, while fall is straight down in the world.
        var v = chest.forward * forward - Vector3.UnitY * fall;
        for (int i = 0; i < 120; i++)
        {
            // The cape is given no speed; the chest's change of place before each step is all
            // there is to show it. At 20 m/s that is 0.4 m a frame, for 2.4 s in all.
            chest.position += v * 0.02f;
            host.Step(0.02f);
            // World height of the lower part's own down direction: -1 hangs straight down, 0 is
            // level, 1 points straight up. It is checked on each frame, so a brief overshoot fails
            // too.
            float hem = Vector3.Transform(-Vector3.UnitY, lower.rotation).Y;
            Assert.True(hem <= CapeMotion.MaxHemRise + 1e-3f, $"frame {i}: hem points {hem}");
        }
    }
}
