/*
 * Provides RigRun, the headless game on the real city, and plays the rig through it from end to
 * end. Creating a RigRun registers the content, loads a scene whose builder makes the city and the
 * rig, and steps one frame; a test then sets input, steps the host and reads the hero, camera and
 * HUD. Since input simulation, the on-screen control mode and other settings are static, they must
 * be cleared after use, which Dispose and the finally blocks do.
 */
using Game.GlobalComponent;
using System.Numerics;
using Cityborne.Content.Audio;
using Cityborne.Content.City;
using Cityborne.Content.GamePlay;
using Cityborne.Content.TouchControls;
using Cityborne.Engine;
using Game.Character;
using Game.UI;
using Xunit.Abstractions;

namespace Cityborne.Content.Tests.GamePlay;

/// <summary>The rig on the real city, played headless with a fixed 60 Hz clock.</summary>
public sealed class RigRun : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly EngineHost Host = new() { RethrowExceptions = true };
    public readonly CaptureLogSink Log = new();
    /// <summary>
    /// Both are filled in by the scene's builder during the constructor, so they are set by the
    /// time a test gets the run.
    /// </summary>
    public CityLayout City = null!;
    public GamePlayRig Rig = null!;
    /// <summary>
    /// Each run has a folder of its own, so the input file of one run can't affect another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("cityborne-rig-").FullName;
    private readonly IDisposable logs, prefs;

    public RigRun() : this(false) { }

    /// <summary>With <paramref name="navigation"/> the city's walking and car meshes are baked too.</summary>
    public RigRun(bool navigation)
    {
        // The log and the preferences are redirected before any content is registered or built, so
        // that what the scene logs or reads on this thread goes to this run's own stores.
        logs = Debug.CaptureOnThisThread(Log);
        prefs = PlayerPrefs.UseStoreOnThisThread(new MemoryPreferencesStore());
        Application.isPlaying = true;
        TestContent.Register(Host, Path.Combine(folder, "input.json"));
        Host.Scenes.Register("Rig", scene =>
        {
            City = CityScene.Create(CityScene.DefaultSeed, navigation: navigation);
            Rig = GamePlayRig.Build(scene, City);
        });
        Host.Scenes.Load("Rig");
        // One frame is stepped here, so tests start from a scene that has already run once.
        Host.Step(Dt);
    }

    /// <summary>Empties the streets and keeps them empty: for scripted drives whose route a passing car would block.</summary>
    public void WithoutTraffic() => Game.GlobalComponent.HostSingleton<Game.Traffic.TrafficManager>.GetOrFind()?.AllowSpawnTraffic(false);

    public void Dispose()
    {
        // Simulated keys are static and would stay pressed for the next test if a failing one had
        // not let go of them.
        InputState.ClearSimulation();
        // The host goes first, while the log and the preferences are still redirected, so that
        // nothing its shutdown logs or saves lands outside this run. The folder goes last, when
        // nothing should be using it any more.
        Host.Dispose();
        prefs.Dispose();
        logs.Dispose();
        Directory.Delete(folder, true);
    }
}

public class GamePlayRigTests(ITestOutputHelper output)
{
    [Fact]
    public void A_scripted_minute_runs_the_hero_through_the_city_with_the_camera_behind_and_the_hud_up()
    {
        using var run = new RigRun();
        var rig = run.Rig;
        var hero = rig.Player!.transform;
        var cam = rig.View!.transform;
        var start = hero.position;
        Assert.True(Vector3.Distance(GameObject.Find(Player.PlayerContent.SpawnPointName)!.transform.position, start) < 0.05f);

        var script = new GameObject("Script").AddComponent<RigScriptPlayer>();
        script.steps = RigScript.Minute;
        // Each record starts at the end it can't get worse from: lows at the maximum, highs at 0,
        // and the camera at 1, which means straight behind.
        float path = 0f, lowest = float.MaxValue, highestOverGround = 0f, farthestCamera = 0f, worstBehind = 1f;
        int watched = 0, lookingAtHim = 0;
        var last = start;
        // Rounded up, so the script plays to its end.
        int frames = (int)MathF.Ceiling(RigScript.Length(RigScript.Minute) / RigRun.Dt);
        for (int i = 0; i < frames; i++)
        {
            run.Host.Step(RigRun.Dt);
            var p = hero.position;
            // Height is left out, so jumps and steps don't lengthen the path.
            var step = new Vector3(p.X - last.X, 0f, p.Z - last.Z);
            path += step.Length();
            last = p;
            lowest = MathF.Min(lowest, p.Y);
            highestOverGround = MathF.Max(highestOverGround, p.Y - Ground(p));
            if (i < 60) continue; // the first second: the camera settles behind
            var look = p + new Vector3(0, GamePlayRig.CameraTargetHeight, 0) - cam.position;
            farthestCamera = MathF.Max(farthestCamera, look.Length());
            // Running straight ahead for a second, moving freely: the camera is behind him and looks at him.
            if (script.Current is { Keys: [KeyCode.W], LookX: 0f } && script.HeldFor > 1f && step.Length() / RigRun.Dt > 3f)
            {
                // The filter above leaves out frames where he is barely moving, as when a wall
                // stops him: 3 m/s is 0.05 m in one frame.
                watched++;
                // A dot product over 0.9 means the hero is within about 26° of the view's axis.
                if (Vector3.Dot(cam.forward, Vector3.Normalize(look)) > 0.9f) lookingAtHim++;
                // Both directions are level: 1 means the camera is straight behind the run, 0
                // beside it, and below 0 ahead of him.
                worstBehind = MathF.Min(worstBehind, Vector3.Dot(Vector3.Normalize(step), Vector3.Normalize(look with { Y = 0f })));
            }
            // Logs the positions every 600 frames, which is 10 s of play.
            if (i % 600 == 0) output.WriteLine($"t={i * RigRun.Dt:0} hero {p} camera {cam.position}");
        }

        output.WriteLine($"path {path:0.0} net {Vector3.Distance(start, last):0.0} lowest {lowest:0.00} jump {highestOverGround:0.00} camera at most {farthestCamera:0.00} behind {worstBehind:0.00} looking {lookingAtHim}/{watched}");
        Assert.Empty(run.Host.Exceptions);
        Assert.InRange(path, 60f, 300f);
        Assert.True(Vector3.Distance(start, last) > 15f);
        Assert.True(lowest > -0.3f, $"the hero sank to {lowest}");
        Assert.True(highestOverGround > 0.5f, "the jumps never left the ground");
        Assert.InRange(last.Y - Ground(last), -0.2f, 0.3f);
        Assert.InRange(farthestCamera, 1f, 8f);
        Assert.True(worstBehind > 0.5f, $"the camera fell beside or ahead of the running hero ({worstBehind})");
        // Without enough watched frames, the two camera checks could pass on next to nothing.
        Assert.True(watched > 300, $"only {watched} frames of free running");
        Assert.Equal(watched, lookingAtHim);

        Assert.NotNull(GameObject.Find("HUD"));
        // The last position was read after the final step and nothing has moved since, so the
        // HUD's link must match it exactly.
        Assert.Equal(last, HudLinks.Current.PlayerPosition!());
        Assert.Same(rig.Player.gameObject, HudLinks.Current.PlayerObject!());
        Assert.False(HudLinks.Current.PlayerIsDead!());
        Assert.Equal(rig.Player.Stamina.Current, rig.Hud!.StaminaBar.current, 2);
        Assert.Equal(rig.Player.Health.Current, rig.Hud.HealthBar.current, 2);
        Assert.Same(rig.Hub, Game.Character.Input.InputManager2.Instance);
        Assert.IsType<Game.Character.Input.HubCameraInput>(rig.CameraManager!.CameraInput);
    }

    [Fact]
    public void Nothing_but_the_hero_stands_in_the_city_as_a_body_his_ragdoll_template_stays_out_of_the_scene()
    {
        using var run = new RigRun();
        run.Host.Run(30, RigRun.Dt);
        var hero = run.Rig.Player!;
        Assert.False(hero.Ragdoll!.activeInHierarchy);
        // A ragdoll is a root holding many bodies held together by joints; the city's loose props and
        // the yard's enemies hold one body each.
        var bodies = EngineObject.FindObjectsOfType<Transform>()
            .Where(t => t.parent == null && t.gameObject.activeInHierarchy && t.GetComponentsInChildren<Joint>().Length > 3)
            .Select(t => t.name).ToList();
        Assert.Empty(bodies);
        // Knocked down, he lies as the one ragdoll, and stands alone again once up.
        hero.ReplaceOnRagdoll(true);
        // What lies in the street must be an active object other than the template, which stays
        // switched off.
        Assert.True(hero.GetCurrentRagdoll()!.activeInHierarchy);
        Assert.NotSame(hero.Ragdoll, hero.GetCurrentRagdoll());
    }

    /// <summary>The top of whatever solid is under the point (roads, sidewalks, plazas), from a ray down.</summary>
    private static float Ground(Vector3 p)
    {
        // The ray starts 1 m above the point, so the ground is found even when his feet have sunk
        // a little into it. It reaches 49 m below the point, and with nothing hit the ground
        // counts as 0.
        int mask = Game.Character.CharacterController.PlayerBuilder.GroundMask;
        return Physics.Raycast(p + new Vector3(0, 1f, 0), -Vector3.UnitY, out var hit, 50f, mask) ? hit.point.Y : 0f;
    }
}

/// <summary>Every road of input reaches the hero: keys, the gamepad alone, and the on-screen stick under the mouse.</summary>
public class RigInputRoadTests
{
    [Theory]
    [InlineData("keyboard")]
    [InlineData("gamepad")]
    [InlineData("on-screen stick")]
    public void The_hero_runs_from_each_input_road(string road)
    {
        // Scene objects read the preference when they wake, so it is set before the rig exists.
        Game.UI.OnScreenControlsVisibility.ModeOverride = road == "on-screen stick" ? Game.UI.OnScreenControlsMode.Always : null;
        try
        {
            using var run = new RigRun();
            var hero = run.Rig.Player!.transform;
            // His start is read after he has settled, so that the landing is not part of the
            // measured way.
            run.Host.Run(30, RigRun.Dt); // settle on the ground
            var start = hero.position;
            Vector2 press = default;
            switch (road)
            {
                case "keyboard": InputState.SimulateKey(KeyCode.W, true); break;
                case "gamepad": InputState.SimulateGamepadAxis(GamepadAxis.LeftY, 1f); break;
                default:
                    var stick = GameObject.Find("MoveStick")!;
                    Assert.True(stick.activeInHierarchy, "the on-screen stick is shown");
                    var r = ((RectTransform)stick.transform).GetScreenRect();
                    press = r.center;
                    InputState.SimulateMouse(press, 0, true);
                    // One frame passes with the press at the centre, so the stick is taken hold of
                    // before it is pulled.
                    run.Host.Step(RigRun.Dt);
                    // The pull is 0.45 of the height, just inside the rim: on a stick 200 high
                    // that is 90 up, where the edge is at 100.
                    InputState.SimulateMouse(press + new Vector2(0, r.height * 0.45f), 0, true);
                    break;
            }
            run.Host.Run(45, RigRun.Dt);
            InputState.ClearSimulation();
            // Measured level, so that dropping or stepping up doesn't count as running.
            var moved = new Vector3(hero.position.X - start.X, 0, hero.position.Z - start.Z).Length();
            Assert.True(moved > 1f, $"{road}: the hero moved {moved} m");
            Assert.Empty(run.Host.Exceptions);
        }
        finally { Game.UI.OnScreenControlsVisibility.ModeOverride = null; }
    }
}

/// <summary>The super-moves work in the city itself, not only on the demo's test building.</summary>
public class RigSuperMoveTests
{
    [Fact]
    public void The_armour_and_energy_bars_follow_the_body_armour_and_the_beams_charge()
    {
        using var run = new RigRun();
        run.Host.Run(10, RigRun.Dt);
        var hud = run.Rig.Hud!;
        var armour = Game.Shop.BodyArmorManager.Instance!;
        // The bar must agree with the armour from the start, before any change, and then follow a
        // set value within one frame.
        Assert.Equal(armour.BodyArmor.Current, hud.ArmourBar.current);
        armour.BodyArmor.Set(60f);
        run.Host.Step(RigRun.Dt);
        Assert.Equal(60f, hud.ArmourBar.current);
        Assert.Equal(60f, hud.ArmourText.current);

        Assert.Equal(100f, hud.EnergyBar.current);
        // The beam is fired through its component and not by a key, so this tests the bar and not
        // the binding.
        run.Rig.Player!.GetComponent<Game.Character.Superpowers.SuperHeroKamKam>()!.Press();
        run.Host.Run(60, RigRun.Dt);
        Assert.InRange(hud.EnergyBar.current, 20f, 30f);
        // By now 260 frames have passed since the press, a little over 4 s, and the charge must be
        // full again.
        run.Host.Run(200, RigRun.Dt);
        Assert.Equal(100f, hud.EnergyBar.current);
    }

    [Fact]
    public void The_rope_flies_the_hero_from_the_plaza_to_the_facade_he_aims_at_and_he_clings_to_it()
    {
        using var run = new RigRun();
        var hero = run.Rig.Player!.transform;
        var motor = hero.GetComponent<Game.Character.CharacterController.AnimationController>()!;
        run.Host.Run(60, RigRun.Dt);
        // The first click captures the pointer; then the mouse lifts the view a little toward the towers.
        var centre = new Vector2(640, 360);
        InputState.SimulateMouse(centre, 0, true); run.Host.Run(3, RigRun.Dt);
        InputState.SimulateMouse(centre, 0, false); run.Host.Run(30, RigRun.Dt);
        // The mouse moves up 0.6 a frame for 20 frames, reaching 11.4, and the rope press that
        // follows at 12 carries on from there without a jump.
        for (int k = 0; k < 20; k++) { InputState.SimulateMouse(centre + new Vector2(0, 0.6f * k)); run.Host.Step(RigRun.Dt); }
        var start = hero.position;
        InputState.SimulateMouse(centre + new Vector2(0, 12), 1, true);
        bool flew = false;
        // He has up to 5 s to arrive, and the loop ends as soon as he clings to the wall.
        for (int i = 0; i < 300 && motor.CurAnimState != Game.Character.CharacterController.AnimState.WallClimb; i++)
        {
            run.Host.Step(RigRun.Dt);
            // The flight is over by the time he clings, so it has to be noted while it happens.
            flew |= motor.ropeState == Game.Character.CharacterController.RopeShootState.Flying;
        }
        InputState.ClearSimulation();
        Assert.True(flew);
        Assert.Equal(Game.Character.CharacterController.AnimState.WallClimb, motor.CurAnimState);
        // He must have crossed more than 30 m toward the towers and gained over 3 m, which rules
        // out clinging to something beside the start.
        Assert.True(hero.position.Z - start.Z > 30f && hero.position.Y > start.Y + 3f, $"from {start} to {hero.position}");
        Assert.Empty(run.Host.Exceptions);
    }
}
