using System.Numerics;

namespace Cityborne.Engine;

/// <summary>
/// Keys, mouse, touches and gamepad of the current host, plus named axes and buttons that combine the
/// virtual layer with the bindings of <see cref="InputManager"/>. Screen positions have the origin at
/// the bottom left, y up.
/// </summary>
public static class Input
{
    private static InputState S => InputState.Current;
    // Read every frame by scripts polling a name nobody bound: the look-up after the first warning takes no lock.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string kind, string name), byte> warned = new();

    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    public static bool anyKey => S.anyKey;
    public static bool anyKeyDown => S.anyKeyDown;
    public static string inputString => S.inputString;

    public static Vector3 mousePosition { get { var p = S.mousePosition; return new Vector3(p.X, p.Y, 0f); } }
    public static Vector2 mouseDelta => S.mouseDelta;
    public static bool mousePresent => S.mousePresent;
    public static Vector2 mouseScrollDelta => S.mouseScrollDelta;
    public static bool GetMouseButton(int button) => S.GetKey(KeyCodes.Mouse(button));
    public static bool GetMouseButtonDown(int button) => S.GetKeyDown(KeyCodes.Mouse(button));
    public static bool GetMouseButtonUp(int button) => S.GetKeyUp(KeyCodes.Mouse(button));

    public static int touchCount => S.touches.Count;
    public static Touch GetTouch(int index) => S.touches[index];
    public static Touch[] touches => S.touches.ToArray();
    public static bool touchSupported => S.touchSupported;
    public static bool multiTouchEnabled { get; set; } = true;
    /// <summary>Touches never pose as the mouse: both are pointers of their own.</summary>
    public static bool simulateMouseWithTouches { get => false; set { } }

    public static bool gamepadConnected => S.gamepadConnected;
    public static float GetGamepadAxis(GamepadAxis axis) => S.GetGamepadAxis(axis);
    public static bool GetGamepadButton(GamepadButton b) => S.GetKey(KeyCodes.Gamepad(b));
    public static bool GetGamepadButtonDown(GamepadButton b) => S.GetKeyDown(KeyCodes.Gamepad(b));
    public static bool GetGamepadButtonUp(GamepadButton b) => S.GetKeyUp(KeyCodes.Gamepad(b));

    /// <summary>The named axis: the virtual axis and every binding of the name, whichever is largest.</summary>
    public static float GetAxis(string name) => Axis(name, false);
    /// <summary>As <see cref="GetAxis"/> with no key smoothing.</summary>
    public static float GetAxisRaw(string name) => Axis(name, true);

    private static float Axis(string name, bool raw)
    {
        var h = EngineHost.Current;
        bool hasVirtual = VirtualInput.TryAxis(h, name, out var v);
        bool hasBinding = InputManager.For(h).TryGetAxis(name, raw, InputState.For(h), out var b);
        if (!hasVirtual && !hasBinding) { Missing(name, "axis"); return 0f; }
        return MathF.Abs(b) > MathF.Abs(v) ? b : v;
    }

    public static bool GetButton(string name) => Button(name, static b => b.GetButton, static (s, k) => s.GetKey(k));
    public static bool GetButtonDown(string name) => Button(name, static b => b.GetButtonDown, static (s, k) => s.GetKeyDown(k));
    public static bool GetButtonUp(string name) => Button(name, static b => b.GetButtonUp, static (s, k) => s.GetKeyUp(k));

    private static bool Button(string name, Func<VirtualButton, bool> virtualTest, Func<InputState, KeyCode, bool> keyTest)
    {
        var h = EngineHost.Current;
        var vb = VirtualInput.ButtonOf(h, name);
        if (vb != null && virtualTest(vb)) return true;
        bool hasBinding = InputManager.For(h).TryGetButton(name, InputState.For(h), keyTest, out var b);
        if (vb == null && !hasBinding) { Missing(name, "button"); return false; }
        return b;
    }

    private static void Missing(string name, string kind)
    {
        if (warned.ContainsKey((kind, name)) || !warned.TryAdd((kind, name), 0)) return;
        Debug.LogWarning($"Input {kind} {name} is neither bound nor registered; it reads as 0.");
    }

    /// <summary>Registers a device reader with the current host.</summary>
    public static void AddSource(IInputSource source) => S.AddSource(source);
}
