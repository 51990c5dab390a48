using System.Numerics;
using Cityborne.Content.City;
using Cityborne.Content.Demos;
using Cityborne.Engine;

namespace Cityborne.Content.GamePlay;

/// <summary>
/// The city with the gameplay rig: play it with WASD, the mouse, Space and Shift. RIG_DEMO_SCRIPT=walk
/// plays a short run by itself (turn, run, jump, sprint; "minute" a longer one, "map" opens the full map;
/// rope, climb, fly, glide, smash, kick and beam the super-moves of <see cref="RigSuperScripts"/>; blast, powers
/// and combo those of <see cref="RigCombatScripts"/>) and quits
/// when it ends; RIG_DEMO_SHOTS=/some/prefix writes a screenshot every 2 s of game time while it plays
/// (RIG_DEMO_SHOT_EVERY other seconds); RIG_DEMO_SEED picks another city. The median frame rate is printed at the end.
/// </summary>
public static class GamePlayRigDemo
{
    [DemoScene("GamePlayRigDemo")]
    public static void Build(Scene scene)
    {
        int seed = int.TryParse(Environment.GetEnvironmentVariable("RIG_DEMO_SEED"), out var s) ? s : CityScene.DefaultSeed;
        var city = CityScene.Create(seed, navigation: true);
        var rig = GamePlayRig.Build(scene, city);
        Vehicles.VehicleScripts.Prepare(rig, Environment.GetEnvironmentVariable("RIG_DEMO_SCRIPT"));
        Vehicles.RidersInstaller.ForScript(Environment.GetEnvironmentVariable("RIG_DEMO_SCRIPT"), rig);
        Vehicles.ArmedVehiclesInstaller.ForScript(Environment.GetEnvironmentVariable("RIG_DEMO_SCRIPT"), rig);
        var meter = new GameObject("FrameRate").AddComponent<FrameRateMeter>();
        meter.label = "GamePlayRigDemo";
        if (Environment.GetEnvironmentVariable("RIG_DEMO_SCRIPT") is { } script && RigScript.Named(script) is { } steps)
            RigScriptPlayer.Demo(new GameObject("RigScript"), steps);
        CameraWallScript.Install(Environment.GetEnvironmentVariable("RIG_DEMO_SCRIPT"), city);
    }
}

/// <summary>
/// One held input over a stretch of time: keys down, a look-stick deflection, mouse buttons held and
/// named buttons held as the on-screen buttons hold them; <see cref="Do"/> runs as the step starts, and the
/// step ends early once <see cref="Until"/> holds (<see cref="Seconds"/> is then the longest it waits).
/// </summary>
public sealed record RigStep(float Seconds, KeyCode[] Keys, float LookX = 0f, float LookY = 0f, int[]? Mouse = null, string[]? Buttons = null, float Wheel = 0f, Action? Do = null, Func<bool>? Until = null);

/// <summary>Scripted input sequences a player would make, shared by the demo and the tests.</summary>
public static class RigScript
{
    public static RigStep[]? Named(string name) => name switch
    {
        "walk" => Walk,
        "minute" => Minute,
        "map" => [new(2f, []), new(0.1f, [KeyCode.Tab]), new(30f, [])],
        _ => RigSuperScripts.Named(name) ?? RigWeaponScripts.Named(name) ?? Vehicles.VehicleScripts.Named(name) ?? RigCombatScripts.Named(name) ?? City.TrafficScripts.Named(name) ?? City.ChaseScripts.Named(name) ?? Vehicles.ArmedVehicleScripts.Named(name) ?? World.WorldScripts.Named(name) ?? Vehicles.RobotCarScripts.Named(name),
    };

    /// <summary>Turn right off the fountain, run down the street, jump, sprint, turn and run on.</summary>
    public static readonly RigStep[] Walk =
    [
        new(1.0f, []),
        new(0.8f, [], LookX: 1f),
        new(3.0f, [KeyCode.W]),
        new(0.4f, [KeyCode.W, KeyCode.Space]),
        new(2.0f, [KeyCode.W, KeyCode.LeftShift]),
        new(1.0f, [KeyCode.W], LookX: -1f),
        new(3.0f, [KeyCode.W]),
        new(2.0f, []),
    ];

    /// <summary>A minute at the controls: the walk, then look round, run, jump, sprint, strafe, run on, stand.</summary>
    public static readonly RigStep[] Minute =
    [
        .. Walk,
        new(1.2f, [], LookX: 1f),
        new(8f, [KeyCode.W]),
        new(0.4f, [KeyCode.W, KeyCode.Space]),
        new(6f, [KeyCode.W, KeyCode.LeftShift]),
        new(1.5f, [KeyCode.D]),
        new(0.8f, [], LookX: 1f, LookY: 0.5f),
        new(10f, [KeyCode.W]),
        new(0.4f, [KeyCode.Space]),
        new(1.6f, []),
        new(1f, [], LookX: 1f),
        new(6f, [KeyCode.W, KeyCode.A]),
        new(10.3f, []),
    ];

    public static float Length(RigStep[] steps) => steps.Sum(s => s.Seconds);
}

/// <summary>Plays a <see cref="RigStep"/> sequence through the simulated devices, then lets go.</summary>
public sealed class RigScriptPlayer : Script
{
    public const float DemoFrameTime = 1f / 60f;

    public RigStep[] steps = [];
    public bool quitAtEnd;
    /// <summary>
    /// Game time per frame while the script plays; none leaves the clock on real time. Set, a slow frame
    /// (a screenshot being written, a loaded machine) cannot hold a key longer or change what the script does.
    /// </summary>
    public float frameTime
    {
        get => fixedFrame;
        set
        {
            fixedFrame = value;
            if (isActiveAndEnabled && value > 0f) Capture();
        }
    }
    [NotCopied] private float fixedFrame, frameBefore;
    /// <summary>Path prefix of screenshots taken every <see cref="shotEvery"/> seconds; none when null.</summary>
    public string? shots;
    public float shotEvery = 2f;
    [NotCopied] private int index = -1;
    [NotCopied] private float left, played, nextShot;

    /// <summary>The step being played, and how long it has been held.</summary>
    public RigStep? Current => index >= 0 && index < steps.Length ? steps[index] : null;
    public float HeldFor => Current is { } c ? c.Seconds - left : 0f;

    protected override void OnEnable()
    {
        if (fixedFrame > 0f) Capture();
    }

    // A run started with a fixed step of its own gets that step back when the script ends.
    private void Capture()
    {
        if (Time.captureDeltaTime != fixedFrame) frameBefore = Time.captureDeltaTime;
        Time.captureDeltaTime = fixedFrame;
    }

    protected override void OnDisable()
    {
        if (fixedFrame > 0f) Time.captureDeltaTime = frameBefore;
    }

    protected override void Update()
    {
        played += Time.deltaTime;
        if (shots != null && played >= nextShot)
        {
            ScreenCapture.CaptureScreenshot($"{shots}{nextShot:00.0}.png");
            nextShot += shotEvery;
        }
        left -= Time.deltaTime;
        if (left > 0f)
        {
            if (Current?.Until is not { } until || !until()) return;
            // Ended early: the next step still gets its whole time.
            left = 0f;
        }
        if (index >= 0 && index < steps.Length) Apply(steps[index], false);
        index++;
        if (index >= steps.Length)
        {
            enabled = false;
            if (quitAtEnd) Application.Quit();
            return;
        }
        steps[index].Do?.Invoke();
        Apply(steps[index], true);
        left += steps[index].Seconds;
    }

    internal static void Apply(RigStep step, bool down)
    {
        foreach (var k in step.Keys) InputState.SimulateKey(k, down);
        InputState.SimulateGamepadAxis(GamepadAxis.RightX, down ? step.LookX : 0f);
        InputState.SimulateGamepadAxis(GamepadAxis.RightY, down ? step.LookY : 0f);
        foreach (var b in step.Mouse ?? []) InputState.SimulateMouse(new Vector2(Screen.width, Screen.height) * 0.5f, b, down);
        foreach (var n in step.Buttons ?? []) { if (down) VirtualInput.SetButtonDown(n); else VirtualInput.SetButtonUp(n); }
        if (down && step.Wheel != 0f) InputState.SimulateScroll(new Vector2(0f, step.Wheel));
    }

    public bool Finished => index >= steps.Length;

    /// <summary>A demo run: plays on a fixed frame, quits at the end, screenshots as RIG_DEMO_SHOTS and RIG_DEMO_SHOT_EVERY say.</summary>
    public static RigScriptPlayer Demo(GameObject on, RigStep[] steps)
    {
        var player = on.AddComponent<RigScriptPlayer>();
        player.steps = steps;
        player.quitAtEnd = true;
        player.shots = Environment.GetEnvironmentVariable("RIG_DEMO_SHOTS");
        player.frameTime = DemoFrameTime;
        if (float.TryParse(Environment.GetEnvironmentVariable("RIG_DEMO_SHOT_EVERY"), System.Globalization.CultureInfo.InvariantCulture, out var every) && every > 0f)
            player.shotEvery = every;
        return player;
    }
}
