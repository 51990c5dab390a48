/*
 * Gives the control tests a ready engine with a fixed screen size, fixed frame time and known
 * input bindings. Constructing it sets static screen and cursor state that Dispose puts back, so a
 * test holds it in a using statement and creates UI objects only afterwards. The static builders
 * layer on each other: Rect places one element, StickParts combines three of them, and Stick turns
 * those into a working joystick.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.Input;
using Game.UI;

namespace Cityborne.Game.Tests.camera_ui.Input;

/// <summary>
/// A headless host at 1920x1080 with the UI installed, a few device bindings of the names the
/// controls write, and builders for the pieces of a HUD.
/// </summary>
public sealed class ControlsHost : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the size from before it is
    /// changed to 1920 x 1080.
    /// </summary>
    private readonly int oldW = Screen.width, oldH = Screen.height;
    public readonly EngineHost host;

    public ControlsHost()
    {
        host = new EngineHost { RethrowExceptions = true };
        Screen.width = 1920; Screen.height = 1080;
        Cursor.lockState = CursorLockMode.None;
        UIRuntime.Install(host);
        InputManager.For(host).SetBindings(
        [
            Instant(InputAxis.Keys("Horizontal", KeyCode.D, KeyCode.A)),
            Instant(InputAxis.Keys("Vertical", KeyCode.W, KeyCode.S)),
            InputAxis.Gamepad("Horizontal_R", GamepadAxis.RightX),
            InputAxis.Gamepad("Vertical_R", GamepadAxis.RightY),
            InputAxis.Mouse("Mouse X", MouseAxis.X, 0.1f),
            InputAxis.Mouse("Mouse Y", MouseAxis.Y, 0.1f),
            InputAxis.Button("Jump", KeyCode.Space),
            InputAxis.Button("Sprint", KeyCode.LeftShift),
        ]);
        // Makes a key axis jump to its full value in one frame: 1000 per second over 1/60 s allows
        // a change of about 16.7, far more than the 1 needed. Without it, keys would ramp up and
        // no longer match the stick frame by frame.
        static InputAxis Instant(InputAxis a) { a.sensitivity = a.gravity = 1000f; return a; }
    }

    public void Step(int frames = 1) => host.Run(frames, 1f / 60f);

    public static InputManager2 Hub(bool autoUpdate = true)
    {
        var go = new GameObject(InputManager2.ObjectName);
        // The preset goes on first so that the hub finds it on its own object when it starts.
        go.AddComponent<ThirdPersonInput>();
        var hub = go.AddComponent<InputManager2>();
        hub.AutoUpdate = autoUpdate;
        return hub;
    }

    public static RectTransform Canvas()
    {
        var go = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        return (RectTransform)go.transform;
    }

    public static RectTransform Rect(Component parent, string name, Vector2 anchor, Vector2 size, Vector2 pos, params Type[] components)
    {
        // RectTransform is listed first so that the object has one before any UI component is
        // added and the cast below succeeds.
        var go = new GameObject(name, [typeof(RectTransform), .. components]);
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent.transform, false);
        // With both anchors at the same point, sizeDelta is the element's actual size instead of
        // an offset from its parent's size.
        rt.anchorMin = rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    /// <summary>A hit area with a base and a thumb in its middle.</summary>
    public static (RectTransform area, RectTransform thumb, RectTransform @base) StickParts(Component parent, string name, Vector2 anchor, Vector2 pos)
    {
        var area = Rect(parent, name, anchor, new(400, 400), pos, typeof(Image));
        var b = Rect(area, "Base", new(0.5f), new(200, 200), Vector2.Zero);
        // Created after the base, so as the later sibling it is drawn on top of it.
        var t = Rect(area, "Thumb", new(0.5f), new(100, 100), Vector2.Zero);
        return (area, t, b);
    }

    /// <summary>A move stick whose centre is at <paramref name="pos"/> from the bottom left.</summary>
    public static Joystick Stick(Component parent, Vector2 pos, string h = "Horizontal", string v = "Vertical")
    {
        var (area, thumb, b) = StickParts(parent, "Stick", Vector2.Zero, pos);
        // The stick is switched off while its parts and axis names are set, so it first becomes
        // active with the right names.
        area.gameObject.SetActive(false);
        var s = area.gameObject.AddComponent<Joystick>();
        s.Thumb = thumb; s.Base = b; s.horizontalAxisName = h; s.verticalAxisName = v;
        area.gameObject.SetActive(true);
        return s;
    }

    /// <summary>
    /// The name serves both as the object's name and as the input the button presses, so it has to
    /// match a bound name such as "Jump" to be read back.
    /// </summary>
    public static ButtonHandler HoldButton(Component parent, Vector2 pos, string name)
    {
        var rt = Rect(parent, name, Vector2.Zero, new(150, 150), pos, typeof(Image));
        var h = rt.gameObject.AddComponent<ButtonHandler>();
        h.Name = name;
        return h;
    }

    /// <summary>
    /// Screen position to aim a simulated touch at; the component must sit on a RectTransform or
    /// the cast throws.
    /// </summary>
    public static Vector2 Centre(Component c) => ((RectTransform)c.transform).GetScreenRect().center;

    public void Dispose()
    {
        // The host goes first, while the screen still has the size its UI was built for; the
        // static values are restored after it.
        host.Dispose();
        Screen.width = oldW; Screen.height = oldH;
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
    }
}
