using System.Numerics;
using Cityborne.Content.City;
using Cityborne.Engine;

namespace Cityborne.Content.GamePlay;

/// <summary>
/// RIG_DEMO_SCRIPT=wall: the camera against the city. The hero runs with the camera following, the mouse
/// looks round, then he stands pressed against a facade while the view turns to the wall side (the camera
/// rises along the wall), then beside a building corner with the camera behind it (the building fades),
/// walks off (it comes back), and stands near a tree while the view looks down into its crown (it fades).
/// With RIG_DEMO_SHOTS set, a screenshot is written at the end of each stage, named after it. Quits at the
/// end. In a window the real mouse wins over the simulated one, so the mouse stages need a hand on the mouse.
/// </summary>
public sealed class CameraWallScript : Script
{
    public const string Name = "wall";

    /// <summary>Adds the script when <paramref name="script"/> names it.</summary>
    public static void Install(string? script, CityLayout city)
    {
        if (script != Name) return;
        var s = new GameObject("CameraWallScript").AddComponent<CameraWallScript>();
        s.city = city;
        s.shots = Environment.GetEnvironmentVariable("RIG_DEMO_SHOTS");
    }

    private sealed record Stage(string Name, float Seconds, Action<CameraWallScript> Begin, Action<CameraWallScript>? Each = null);

    [NotCopied] private CityLayout? city;
    [NotCopied] private string? shots;
    [NotCopied] private GamePlayRig? rig;
    [NotCopied] private int index = -1;
    [NotCopied] private float left;
    [NotCopied] private bool shot;
    private static readonly Vector2 Centre = new(640, 360);
    [NotCopied] private Vector2 mouse = Centre;

    private static readonly Stage[] Stages =
    [
        new("settle", 1f, _ => { }),
        // A click captures the pointer for looking.
        new("capture", 0.1f, _ => InputState.SimulateMouse(Centre, 0, true)),
        new("follow", 2f, s => { InputState.SimulateMouse(Centre, 0, false); InputState.SimulateKey(KeyCode.W, true); }),
        new("mouse-look", 1.2f, s => s.mouse = Centre, s => { s.mouse += new Vector2(6f, 0f); InputState.SimulateMouse(s.mouse); }),
        new("mouse-look-back", 1.2f, _ => { }, s => { s.mouse -= new Vector2(4f, -0.6f); InputState.SimulateMouse(s.mouse); }),
        new("to-wall", 1.5f, s =>
        {
            var (wall, normal) = CameraSpots.Facade(s.city!, s.rig!.Player!.transform.position);
            CameraSpots.Teleport(s.rig, wall + normal * 1.2f, -normal);
        }),
        new("against-wall", 0.6f, _ => InputState.SimulateKey(KeyCode.W, false)),
        new("wall-side", 1.3f, _ => InputState.SimulateGamepadAxis(GamepadAxis.RightX, 1f)),
        new("wall", 0.8f, _ => InputState.SimulateGamepadAxis(GamepadAxis.RightX, 0f)),
        new("to-corner", 0.1f, s =>
        {
            var (_, at, facing) = CameraSpots.Corner(s.city!, s.rig!.Player!.transform.position);
            CameraSpots.Teleport(s.rig, at, facing);
        }),
        new("fade", 1.2f, _ => { }),
        new("walk-off", 2.5f, _ => InputState.SimulateKey(KeyCode.W, true)),
        new("back", 0.5f, _ => InputState.SimulateKey(KeyCode.W, false)),
        // Turn round to see the corner again, whole.
        new("look-back", 1.3f, _ => InputState.SimulateGamepadAxis(GamepadAxis.RightX, 1f)),
        new("restored", 0.6f, _ => InputState.SimulateGamepadAxis(GamepadAxis.RightX, 0f)),
        new("to-tree", 1f, s =>
        {
            var (_, at, facing) = CameraSpots.Tree(s.rig!.Player!.transform.position);
            CameraSpots.Teleport(s.rig, at, facing);
        }),
        // Looking down steeply puts the camera in the crown, which fades.
        new("look-down", 0.3f, _ => InputState.SimulateGamepadAxis(GamepadAxis.RightY, -1f)),
        new("crown", 0.6f, _ => InputState.SimulateGamepadAxis(GamepadAxis.RightY, 0f)),
    ];

    protected override void Update()
    {
        rig ??= FindObjectOfType<GamePlayRig>();
        if (rig?.Player == null || city == null) return;
        left -= Time.deltaTime;
        if (index >= 0 && index < Stages.Length)
        {
            if (shot)
            {
                // The picture is taken at the end of the frame, so the next stage waits for the next frame.
                shot = false;
            }
            else
            {
                Stages[index].Each?.Invoke(this);
                if (left > 0f) return;
                if (shots != null)
                {
                    ScreenCapture.CaptureScreenshot($"{shots}{index:00}-{Stages[index].Name}.png");
                    shot = true;
                    return;
                }
            }
        }
        if (++index >= Stages.Length)
        {
            InputState.ClearSimulation();
            enabled = false;
            Application.Quit();
            return;
        }
        Debug.Log($"Camera script: {Stages[index].Name}");
        Stages[index].Begin(this);
        left = Stages[index].Seconds;
    }
}
