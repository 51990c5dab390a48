/*
 * Plays the game camera in the generated city and checks where it stands, what it fades and how it
 * shakes. Each test builds its own RigRun, takes or computes a spot, often through CameraSpots,
 * teleports the hero there and lets some frames pass so the camera settles. It then drives
 * simulated keys or stick axes and measures the camera frame by frame. Simulated input stays in
 * force until it is set back, so each axis is returned to 0 before the view is judged at rest.
 */
using Game.GlobalComponent;
using System.Numerics;
using Cityborne.Content.City;
using Cityborne.Content.GamePlay;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CameraEffects;
using Game.Character.CharacterController;
using Xunit.Abstractions;

namespace Cityborne.Content.Tests.GamePlay;

/// <summary>The game camera in the generated city: walls, buildings and trees between it and the hero, and its shakes.</summary>
public class GamePlayCameraTests(ITestOutputHelper output)
{
    private static int Solids => CameraSpots.Solids;

    /// <summary>
    /// The height is the rig's own constant, so the tests measure from the same level over the hero
    /// that the rig uses.
    /// </summary>
    private static Vector3 LookPoint(RigRun run) => run.Rig.Player!.transform.position + new Vector3(0f, GamePlayRig.CameraTargetHeight, 0f);

    /// <summary>
    /// Trigger volumes are ignored, so a zone the hero walks through does not count as a wall.
    /// </summary>
    private static bool Clear(Vector3 from, Vector3 to) => !Physics.Linecast(from, to, Solids, QueryTriggerInteraction.Ignore);

    [Fact]
    public void Against_a_facade_with_the_camera_turned_to_the_wall_the_camera_rises_along_it_and_keeps_the_hero_in_view()
    {
        using var run = new RigRun();
        var view = run.Rig.View!;
        var cam = view.transform;
        var mode = (ThirdPersonCameraModeBIG)run.Rig.CameraManager!.GetCurrentCameraMode()!;
        var spawn = run.Rig.Player!.transform.position;

        var (wallPoint, normal) = CameraSpots.Facade(run.City, spawn);
        // He is set 1.2 m out from the facade and faces it; the second of holding W that follows
        // presses him against it.
        CameraSpots.Teleport(run.Rig, wallPoint + normal * 1.2f, -normal);
        run.Host.Run(30, RigRun.Dt);
        InputState.SimulateKey(KeyCode.W, true);
        run.Host.Run(60, RigRun.Dt);
        InputState.SimulateKey(KeyCode.W, false);
        var hero = run.Rig.Player!.transform;
        // The dot product with the wall's normal is his distance from the wall plane, whatever way
        // the facade faces.
        Assert.True(Vector3.Dot(hero.position - wallPoint, normal) < 0.5f, $"the hero is pressed against the wall ({hero.position})");

        // Turn the view half round, then hold it there: the camera wants to be inside the wall.
        int frames = 0, onWallSide = 0;
        float highest = 0f;
        // Runs after every step of both phases below, so a single bad frame fails the test with
        // its phase and number. It also gathers the counts that are judged at the end.
        void Check(string when)
        {
            var look = LookPoint(run);
            var p = cam.position;
            Assert.False(Physics.CheckSphere(p, 0.05f, Solids, QueryTriggerInteraction.Ignore), $"{when} frame {frames}: the camera at {p} is inside a wall");
            var vp = view.WorldToViewportPoint(look);
            Assert.True(vp.Z > 0.3f && vp.X is > 0f and < 1f && vp.Y is > 0f and < 1f, $"{when} frame {frames}: the hero is out of view ({vp})");
            Assert.True(Clear(p, look), $"{when} frame {frames}: a wall hides the hero from {p}");
            // Compares distances from the wall plane: with the hero 0.4 m out, a camera less than
            // 0.5 m out counts as being on the wall side.
            if (Vector3.Dot(p - wallPoint, normal) < Vector3.Dot(hero.position - wallPoint, normal) + 0.1f) onWallSide++;
            highest = MathF.Max(highest, p.Y - look.Y);
            frames++;
        }
        InputState.SimulateGamepadAxis(GamepadAxis.RightX, 1f);
        // The flattened view direction against the normal goes from -1, facing the wall, to 1,
        // facing away from it. At 0.95 the view is within about 18° of straight away, which puts
        // the camera's usual place in the wall. The cap of 200 frames ends the loop if the turn
        // gets stuck.
        while (Vector3.Dot(Vector3.Normalize(cam.forward with { Y = 0f }), normal) < 0.95f && frames < 200)
        {
            run.Host.Step(RigRun.Dt);
            Check("turning");
        }
        InputState.SimulateGamepadAxis(GamepadAxis.RightX, 0f);
        for (int i = 0; i < 50; i++)
        {
            run.Host.Step(RigRun.Dt);
            Check("held");
        }
        output.WriteLine($"frames {frames}, on the wall side {onWallSide}, highest {highest:0.00} m over the look point, lift {mode.WallLift:0.00}");
        // Without this and the next check, a camera that stayed clear of the wall all along would
        // pass the frame checks without being tested.
        Assert.True(onWallSide > 40, $"the camera came to the wall side in only {onWallSide} frames");
        Assert.True(highest > 0.8f, $"the camera never rose along the wall ({highest})");
        Assert.Empty(run.Host.Exceptions);
    }

    [Fact]
    public void A_building_corner_between_camera_and_hero_fades_as_a_stand_in_and_returns_to_its_sector_mesh()
    {
        using var run = new RigRun();
        var fades = EngineObject.FindObjectOfType<CityFades>()!;
        var cam = run.Rig.View!.transform;
        var spawn = run.Rig.Player!.transform.position;

        var spot = CameraSpots.Corner(run.City, spawn);

        // The triangles of the near sector meshes are noted before the hero is moved, while the
        // building is still whole in them. They serve twice: to count what the fade takes out, and
        // to prove that it is all put back.
        var sector = EngineObject.FindObjectsOfType<MeshFilter>(true)
            .Where(m => m.gameObject.layer == GameLayers.ComplexStaticObject && m.sharedMesh != null && m.transform.parent?.name.EndsWith("Near") == true)
            .ToDictionary(m => m, m => m.sharedMesh!.triangles);

        CameraSpots.Teleport(run.Rig, spot.at, spot.facing);
        GameObject[]? pieces = null;
        float nearest = float.MaxValue;
        for (int i = 0; i < 60; i++)
        {
            run.Host.Step(RigRun.Dt);
            // The first 20 frames are left out, because the camera is still settling after the
            // teleport.
            if (i >= 20) nearest = MathF.Min(nearest, Vector3.Distance(cam.position, LookPoint(run)));
            // The pieces are taken on the first faded frame and kept, since the end of the test
            // must ask whether these same objects are gone.
            if (fades.IsFaded(spot.building)) pieces ??= fades.StandInOf(spot.building)!.GetComponentsInChildren<MeshRenderer>().Select(r => r.gameObject).ToArray();
        }
        Assert.True(fades.IsFaded(spot.building), $"building {spot.building} between the camera and the hero is not faded");
        Assert.NotNull(pieces);
        Assert.All(pieces!, p => Assert.True(TransparencyManager.GetOrCreate().IsFading(p)));
        Assert.All(pieces!, p => Assert.InRange(TransparencyManager.GetAlpha(p), 0.45f, 0.7f));
        // Fading is meant to replace closing in, so the camera must keep nearly its full distance.
        Assert.True(nearest > GameCameraRig.Distance - 0.5f, $"the camera closed in to {nearest} instead of looking through");
        var thinner = sector.Where(kv => kv.Key.sharedMesh!.triangles.Length < kv.Value.Length).ToList();
        Assert.NotEmpty(thinner);
        int hidden = thinner.Sum(kv => kv.Value.Length - kv.Key.sharedMesh!.triangles.Length);
        Assert.Equal(hidden, pieces!.Sum(p => p.GetComponent<MeshFilter>()!.sharedMesh!.triangles.Length));
        output.WriteLine($"building {spot.building}: {pieces!.Length} pieces, {hidden / 3} triangles out of {thinner.Count} sector meshes");

        // Away from the corner nothing is between: the building fades back into its meshes.
        CameraSpots.Teleport(run.Rig, spawn, Vector3.UnitZ);
        run.Host.Run(120, RigRun.Dt);
        Assert.False(fades.IsFaded(spot.building));
        Assert.All(pieces!, p => Assert.False(p.IsAlive));
        // The arrays are compared element by element, so the triangles must also be back in their
        // old order.
        Assert.All(sector, kv => Assert.Equal(kv.Value, kv.Key.sharedMesh!.triangles));
        Assert.Empty(run.Host.Exceptions);
    }

    [Fact]
    public void A_camera_looking_down_through_a_tree_crown_fades_the_tree_without_closing_in_and_it_returns_after()
    {
        using var run = new RigRun();
        var cam = run.Rig.View!.transform;
        var mode = (ThirdPersonCameraModeBIG)run.Rig.CameraManager!.GetCurrentCameraMode()!;
        var spawn = run.Rig.Player!.transform.position;
        var (tree, at, away) = CameraSpots.Tree(spawn);
        CameraSpots.Teleport(run.Rig, at, away);
        run.Host.Run(40, RigRun.Dt);
        Assert.False(TransparencyManager.GetOrCreate().IsFading(tree), "at the usual pitch the camera passes under the crown");
        // Kept before the fade, so that the end of the test can ask for the very same material and
        // not just one that looks alike.
        var own = tree.GetComponent<MeshRenderer>()!.sharedMaterial;

        // Look down steeply: the camera goes up into the crown.
        InputState.SimulateGamepadAxis(GamepadAxis.RightY, -1f);
        // The stick is held until the pitch is steep enough or 60 frames have passed; the range
        // check below catches a look that fell short.
        for (int i = 0; i < 60 && Game.Character.Utils.Math.PitchToDegrees(mode.RotY) < CameraSpots.SteepPitch; i++) run.Host.Step(RigRun.Dt);
        InputState.SimulateGamepadAxis(GamepadAxis.RightY, 0f);
        float pitch = Game.Character.Utils.Math.PitchToDegrees(mode.RotY);
        Assert.InRange(pitch, 30f, 60f);
        float nearest = float.MaxValue;
        bool faded = false;
        for (int i = 0; i < 40; i++)
        {
            run.Host.Step(RigRun.Dt);
            nearest = MathF.Min(nearest, Vector3.Distance(cam.position, mode.CameraTargetPoint));
            // Both conditions must hold in one frame: a fade that has just begun, with alpha still
            // near 1, does not count. Once seen, the result sticks.
            faded |= TransparencyManager.GetOrCreate().IsFading(tree) && TransparencyManager.GetAlpha(tree) < 0.8f;
        }
        output.WriteLine($"pitch {pitch:0} tree at {tree.transform.position} camera {cam.position} nearest {nearest:0.00}");
        Assert.True(faded, "the crown around the camera is not faded");
        Assert.True(nearest > GameCameraRig.Distance - 0.3f, $"the crown pulled the camera in to {nearest}");

        // The view swings back to its usual pitch by itself, under the crown: the tree comes back.
        run.Host.Run(180, RigRun.Dt);
        // The 180 frames before this are 3 s, time for both the pitch to swing back and the fade
        // to run out.
        Assert.False(TransparencyManager.GetOrCreate().IsFading(tree));
        Assert.Same(own, tree.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.Empty(run.Host.Exceptions);
    }

    [Fact]
    public void The_camera_shakes_while_the_hero_sprints_and_when_a_blast_goes_off_near_him()
    {
        using var run = new RigRun();
        var mode = run.Rig.CameraManager!.GetCurrentCameraMode()!;
        var hero = run.Rig.Player!;
        run.Host.Run(30, RigRun.Dt);
        InputState.SimulateKey(KeyCode.W, true);
        InputState.SimulateKey(KeyCode.LeftShift, true);
        run.Host.Run(40, RigRun.Dt);
        // Shakes are components on the effect manager's object, so the test reads their state
        // there and not from the camera.
        var shake = EffectManager.Instance!.GetComponent<SprintShake>()!;
        Assert.Equal(MoveState.Sprint, hero.State);
        Assert.True(shake.Playing && shake.Loop, "no sprint shake while sprinting");
        Assert.Equal("Sprint", mode.Configuration()!.GetCurrentMode());
        // W stays down, so he goes on moving and the shake's end is due to the sprint key alone.
        InputState.SimulateKey(KeyCode.LeftShift, false);
        run.Host.Run(10, RigRun.Dt);
        Assert.False(shake.Playing);
        Assert.Equal("Default", mode.Configuration()!.GetCurrentMode());
        InputState.SimulateKey(KeyCode.W, false);

        // The blast the smash and the beam set off, two steps ahead of the hero.
        var at = hero.transform.position + hero.transform.forward * 2f;
        Game.Effects.Explosion.Spawn(PlayerPowersBuilder.ExplosionTemplate(), at, Quaternion.Identity)!.Init(hero, [hero.gameObject]);
        var blast = EffectManager.Instance!.GetComponent<ExplosionCFX>()!;
        Assert.True(blast.Playing, "no camera jolt for a blast next to the hero");
        // The blast must be centred on the explosion itself, not on the hero two metres away.
        Assert.Equal(at, blast.position);
        var cam = run.Rig.View!.transform;
        float moved = 0f;
        for (int i = 0; i < 20; i++)
        {
            var before = cam.rotation;
            run.Host.Step(RigRun.Dt);
            // The largest turn between two neighbouring frames is kept, because a shake swings
            // back and forth and its start and end could nearly agree.
            moved = MathF.Max(moved, Quat.Angle(before, cam.rotation));
        }
        Assert.True(moved > 0.05f, $"the view hardly moved ({moved}°)");

        // A blast far off does nothing to the camera.
        run.Host.Run(60, RigRun.Dt);
        // The near blast must have died away first, or the last check couldn't tell whether the
        // far one had started the effect.
        Assert.False(blast.Playing);
        Assert.Equal(0f, CameraBlast.Play(hero.transform.position + new Vector3(200f, 0f, 0f), 6f));
        Assert.False(blast.Playing);
        Assert.Empty(run.Host.Exceptions);
    }

    /// <summary>The view's pitch in degrees, looking down positive.</summary>
    private static float Pitch(Transform cam) => MathF.Asin(Math.Clamp(-cam.forward.Y, -1f, 1f)) * 180f / MathF.PI;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_flyer_who_rests_the_mouse_keeps_the_view_he_set_and_on_foot_the_view_swings_back_to_its_rest(bool flying)
    {
        using var run = new RigRun();
        var hero = run.Rig.Player!;
        var cam = run.Rig.View!.transform;
        run.Host.Run(60, RigRun.Dt);
        if (flying)
        {
            // F is held for 12 frames and let go, then 36 more frames pass before the flight is
            // checked.
            InputState.SimulateKey(KeyCode.F, true);
            run.Host.Run(12, RigRun.Dt);
            InputState.SimulateKey(KeyCode.F, false);
            run.Host.Run(36, RigRun.Dt);
            Assert.True(hero.IsFlying);
        }
        InputState.SimulateGamepadAxis(GamepadAxis.RightY, 1f);
        run.Host.Run(20, RigRun.Dt);
        InputState.SimulateGamepadAxis(GamepadAxis.RightY, 0f);
        run.Host.Step(RigRun.Dt);
        float set = Pitch(cam);
        // Looking down is positive here, so looking up makes the number smaller. The view must get
        // more than 20° from its rest, or staying and swinging back could not be told apart.
        Assert.True(set < GameCameraRig.Pitch - 20f, $"the look up reached only {set}°");

        run.Host.Run(180, RigRun.Dt);
        float after = Pitch(cam);
        output.WriteLine($"flying {flying}: set {set:0.0}°, 3 s later {after:0.0}°");
        // The two ranges can't both hold: the set pitch lies over 20° above the rest, so even 3°
        // off it is still outside the band of 6° around the rest.
        if (flying)
        {
            Assert.InRange(after, set - 3f, set + 3f);
            Assert.True(hero.IsFlying);
        }
        else Assert.InRange(after, GameCameraRig.Pitch - 6f, GameCameraRig.Pitch + 1f); // the swing stops within 0.1 rad
        Assert.Empty(run.Host.Exceptions);
    }

    /// <summary>Where the hero's middle shows in the frame (x, y in 0..1, z the depth).</summary>
    private static Vector3 HeroOnScreen(RigRun run) => run.Rig.View!.WorldToViewportPoint(run.Rig.Player!.transform.position + Vector3.UnitY);

    /// <summary>
    /// The depth test comes first because a point behind the camera can also project into the
    /// frame.
    /// </summary>
    private static bool InMiddleThird(Vector3 vp) => vp.Z > 0f && vp.X is >= 1f / 3f and <= 2f / 3f && vp.Y is >= 1f / 3f and <= 2f / 3f;

    [Theory]
    [InlineData(0f)]   // the stack square behind him
    [InlineData(30f)]  // and turned, a corner of it behind his shoulder
    public void With_the_crate_stack_right_behind_him_the_camera_swings_beside_it_at_his_pitch_and_keeps_him_in_the_middle(float turn)
    {
        using var run = new RigRun();
        var spawn = GameObject.Find(Player.PlayerContent.SpawnPointName)!.transform;
        // The stack of three crates beside the spawn, its near face half a metre behind his back.
        var stack = spawn.position + spawn.right * 6f;
        // At turn 0 he looks straight away from the stack, which lies on the spawn's right. A turn
        // of 30 swings him round the stack as well, since the same direction also places him in
        // the next line.
        var facing = Vector3.Transform(-spawn.right, Quat.Euler(0f, turn, 0f));
        CameraSpots.Teleport(run.Rig, stack + facing * 0.95f, facing);
        // One second is given for settling; after that, each frame of the next second has to pass
        // all three checks.
        run.Host.Run(60, RigRun.Dt);
        var cam = run.Rig.View!.transform;
        for (int i = 0; i < 60; i++)
        {
            run.Host.Step(RigRun.Dt);
            var vp = HeroOnScreen(run);
            Assert.True(InMiddleThird(vp), $"frame {i}: the hero is at {vp}");
            // Rising over the crates and looking down on him could still keep him in the middle
            // third, so the pitch is limited as well.
            Assert.True(Pitch(cam) < GameCameraRig.Pitch + 10f, $"frame {i}: the camera looks down on him at {Pitch(cam):0}°");
            Assert.False(Physics.CheckSphere(cam.position, 0.05f, Solids, QueryTriggerInteraction.Ignore), $"frame {i}: the camera is inside something");
        }
        Assert.Empty(run.Host.Exceptions);
    }

    [Fact]
    public void A_super_landing_beside_the_crates_ends_with_the_hero_in_the_middle_of_the_frame()
    {
        using var run = new RigRun();
        var script = new GameObject("Script").AddComponent<RigScriptPlayer>();
        script.steps = RigSuperScripts.Smash;
        float landed = -1f;
        run.Rig.Player!.SuperLanding += _ => landed = Time.time;
        // The script's length is rounded up to whole frames, so its last step is not cut short.
        run.Host.Run((int)MathF.Ceiling(RigScript.Length(RigSuperScripts.Smash) / RigRun.Dt), RigRun.Dt);
        // The start value of -1 stands until the landing event sets a time, so a smash that never
        // came fails here and not at the framing check.
        Assert.True(landed > 0f, "he never smashed down");
        var vp = HeroOnScreen(run);
        Assert.True(InMiddleThird(vp), $"{Time.time - landed:0.0} s after the landing the hero is at {vp}");
        Assert.Empty(run.Host.Exceptions);
    }

    [Fact]
    public void Looking_up_on_foot_puts_the_view_over_his_shoulder_so_the_screen_centre_is_clear_and_looking_level_brings_it_back()
    {
        using var run = new RigRun();
        var mode = (ThirdPersonCameraModeBIG)run.Rig.CameraManager!.GetCurrentCameraMode()!;
        var view = run.Rig.View!;
        var hero = run.Rig.Player!;
        run.Host.Run(60, RigRun.Dt);
        // Taken with the view level, as proof that his later place to the left comes from looking
        // up.
        var centreBefore = view.WorldToViewportPoint(hero.transform.position + new Vector3(0f, 1.2f, 0f));
        Assert.InRange(centreBefore.X, 0.45f, 0.55f); // level: he stands in the middle

        InputState.SimulateGamepadAxis(GamepadAxis.RightY, 1f);
        run.Host.Run(20, RigRun.Dt);
        InputState.SimulateGamepadAxis(GamepadAxis.RightY, 0f);
        // After the look up the stick is at rest for 45 frames, so the view has time to move over
        // before it is measured.
        run.Host.Run(45, RigRun.Dt);
        Assert.True(Pitch(view.transform) < -10f, $"the look up reached only {Pitch(view.transform):0}°");
        Assert.Equal(LookUpAim.AimConfig, mode.Configuration()!.GetCurrentMode());
        // Nothing of him on the line through the screen centre, and he stands off it to the left.
        var ray = view.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        // All hits on the line are gathered and not just the first, so something standing in front
        // of him can't hide that the line also passes through him.
        var blocked = Physics.RaycastAll(ray.origin, ray.direction, 20f).Where(h => h.collider.transform.IsChildOf(hero.transform)).ToList();
        Assert.Empty(blocked);
        // Three heights are sampled from low on his legs to near his head. The screen's middle is
        // at 0.5, so 0.42 asks for a gap and not just the left half.
        foreach (var y in new[] { 0.3f, 1.0f, 1.7f })
        {
            var vp = view.WorldToViewportPoint(hero.transform.position + new Vector3(0f, y, 0f));
            Assert.True(vp.X < 0.42f, $"his point {y} m up is at {vp}, over the screen centre");
        }

        // The opposite push lasts the same 20 frames as the look up did, to bring the view back to
        // about level.
        InputState.SimulateGamepadAxis(GamepadAxis.RightY, -1f);
        run.Host.Run(20, RigRun.Dt);
        InputState.SimulateGamepadAxis(GamepadAxis.RightY, 0f);
        run.Host.Run(10, RigRun.Dt);
        Assert.Equal(Game.Character.Configuration.Config.DefaultMode, mode.Configuration()!.GetCurrentMode());
        Assert.Empty(run.Host.Exceptions);
    }

    [Fact]
    public void Turning_the_view_toward_a_facade_he_stands_at_the_camera_first_slides_sideways_and_only_then_looks_down()
    {
        using var run = new RigRun();
        var mode = (ThirdPersonCameraModeBIG)run.Rig.CameraManager!.GetCurrentCameraMode()!;
        var cam = run.Rig.View!.transform;
        var (wallPoint, normal) = CameraSpots.Facade(run.City, run.Rig.Player!.transform.position);
        // A stride from the wall, the view along it: turning it away from the wall puts the camera's place in it.
        var along = Vector3.Cross(Vector3.UnitY, normal);
        CameraSpots.Teleport(run.Rig, wallPoint + normal * 0.9f, along);
        run.Host.Run(60, RigRun.Dt);
        // A value of -1 means not seen yet, and the first frame over the threshold replaces it
        // once.
        int firstSlide = -1, firstLift = -1;
        // Turn so the view swings away from the wall.
        InputState.SimulateGamepadAxis(GamepadAxis.RightX, Vector3.Dot(Vector3.Cross(Vector3.UnitY, along), normal) > 0f ? 0.5f : -0.5f);
        for (int i = 0; i < 150 && Vector3.Dot(Vector3.Normalize(cam.forward with { Y = 0f }), normal) < 0.95f; i++)
        {
            run.Host.Step(RigRun.Dt);
            // Two degrees keep tiny movements from counting. The slide can go to either side, so
            // its size is compared, while the lift is compared with its sign.
            if (firstSlide < 0 && MathF.Abs(mode.WallSlide) > 2f * Mathf.Deg2Rad) firstSlide = i;
            if (firstLift < 0 && mode.WallLift > 2f * Mathf.Deg2Rad) firstLift = i;
        }
        InputState.SimulateGamepadAxis(GamepadAxis.RightX, 0f);
        output.WriteLine($"first slide at frame {firstSlide}, first lift at {firstLift}");
        Assert.True(firstSlide >= 0, "the camera never slid sideways");
        // A turn without any lift passes. If there is one, it must come in a later frame than the
        // slide; the same frame fails.
        Assert.True(firstLift < 0 || firstLift > firstSlide, $"it looked down (frame {firstLift}) before it slid (frame {firstSlide})");
        Assert.Empty(run.Host.Exceptions);
    }

    [Fact]
    public void Knocked_down_and_getting_up_the_hero_never_has_the_camera_inside_him()
    {
        using var run = new RigRun();
        var hero = run.Rig.Player!;
        var manager = run.Rig.CameraManager!;
        var cam = run.Rig.View!.transform;
        run.Host.Run(30, RigRun.Dt);
        // He is thrown forward and a little up, so the camera has to follow a body that tumbles
        // away from where he stood.
        hero.ReplaceOnRagdoll(true, hero.transform.forward * 300f + Vector3.UnitY * 100f);
        Assert.NotNull(hero.CurrentRagdoll);
        int frame = 0, upAt = -1;
        // He has 900 frames, or 15 s, to get up. From then on 90 more are watched: if he is up at
        // frame 200, the loop ends before frame 290, or at the 15 s limit if that comes first.
        for (; frame < 60 * 15 && (upAt < 0 || frame < upAt + 90); frame++)
        {
            run.Host.Step(RigRun.Dt);
            // Both signs are needed: his own object is active again and the ragdoll is gone.
            if (upAt < 0 && hero.gameObject.activeInHierarchy && hero.CurrentRagdoll == null) upAt = frame;
            // The mode is fetched anew each frame, so the distance is measured from the look point
            // of whichever mode is current.
            var mode = manager.GetCurrentCameraMode()!;
            // The look point lies in his body, down or up: the camera must never stand on it.
            float d = Vector3.Distance(cam.position, mode.CameraTargetPoint);
            Assert.True(d > 1f, $"frame {frame} ({(upAt < 0 ? "down" : "up")}): the camera is {d:0.00} m from its look point on {manager.CameraTarget?.name}");
        }
        Assert.True(upAt >= 0, "he never got up");
        // The camera followed him through the fall and must end on his own camera point again, not
        // on something left over from the ragdoll.
        Assert.Same(hero.CameraPoint, manager.CameraTarget);
        Assert.Empty(run.Host.Exceptions);
    }
}
