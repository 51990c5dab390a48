using System.Numerics;
using System.Text;

namespace Cityborne.Engine;

/// <summary>Raw device state one source reports for one frame. Positions in pixels, origin bottom left.</summary>
public sealed class RawInput
{
    internal readonly HashSet<KeyCode> keys = new();
    internal readonly Dictionary<int, Vector2> touches = new();
    internal readonly float[] gamepadAxes = new float[6];
    internal readonly StringBuilder chars = new();

    public Vector2? mousePosition { get; set; }
    /// <summary>Wheel notches this frame; y up is away from the user.</summary>
    public Vector2 mouseScroll { get; set; }
    public bool gamepadConnected { get; set; }
    public bool touchSupported { get; set; }

    public void SetKey(KeyCode key, bool down) { if (down) keys.Add(key); else keys.Remove(key); }
    public void SetMouseButton(int button, bool down) => SetKey(KeyCodes.Mouse(button), down);
    public void SetGamepadButton(GamepadButton b, bool down) => SetKey(KeyCodes.Gamepad(b), down);
    public void SetGamepadAxis(GamepadAxis axis, float value) => gamepadAxes[(int)axis] = value;
    public void SetTouch(int fingerId, Vector2 position) => touches[fingerId] = position;
    public void AddChar(char c) => chars.Append(c);

    internal void Clear()
    {
        keys.Clear(); touches.Clear(); Array.Clear(gamepadAxes); chars.Clear();
        mousePosition = null; mouseScroll = default; gamepadConnected = false; touchSupported = false;
    }

    /// <summary>Adds another report on top: keys and touches join, analogue values keep the larger magnitude.</summary>
    internal void Merge(RawInput o)
    {
        keys.UnionWith(o.keys);
        foreach (var (id, p) in o.touches) touches[id] = p;
        for (int i = 0; i < gamepadAxes.Length; i++) if (MathF.Abs(o.gamepadAxes[i]) > MathF.Abs(gamepadAxes[i])) gamepadAxes[i] = o.gamepadAxes[i];
        chars.Append(o.chars);
        if (o.mousePosition.HasValue) mousePosition = o.mousePosition;
        mouseScroll += o.mouseScroll;
        gamepadConnected |= o.gamepadConnected;
        touchSupported |= o.touchSupported;
    }
}

/// <summary>A device reader (the window's keyboard, mouse, touch and gamepad) polled at the start of every frame.</summary>
public interface IInputSource
{
    void Poll(RawInput into);
}

/// <summary>
/// The input of one host: raw state polled from sources at the start of the frame, with edges
/// (down/up this frame) and touch phases derived against the previous frame. Tests script it with
/// the Simulate methods, which hold until changed.
/// </summary>
public sealed class InputState
{
    /// <summary>Input systems: raw devices first, the pointer event system, then the virtual layer's edges.</summary>
    public const int PollOrder = -1000, EventOrder = 100, VirtualCommitOrder = 1000;

    private readonly EngineHost host;
    private readonly List<IInputSource> sources = new();
    private readonly RawInput simulated = new();
    private readonly RawInput frame = new();
    private readonly RawInput scratch = new();
    private readonly HashSet<KeyCode> held = new(), previous = new();
    private readonly float[] gamepad = new float[6];
    private readonly List<Touch> touchList = new();
    private readonly Dictionary<int, (Vector2 pos, int taps, float lastBegan, Vector2 lastBeganPos)> touchMemory = new();
    private Vector2 lastMouse;
    private bool mouseSeen;

    private InputState(EngineHost host)
    {
        this.host = host;
        host.AddSystem(EnginePhase.Input, PollOrder, Poll);
    }

    public static InputState For(EngineHost host) => host.GetService(static h => new InputState(h));
    public static InputState Current => For(EngineHost.Current);

    public Vector2 mousePosition { get; private set; }
    public Vector2 mouseDelta { get; private set; }
    public Vector2 mouseScrollDelta { get; private set; }
    public bool mousePresent { get; private set; }
    public bool gamepadConnected { get; private set; }
    public bool touchSupported { get; private set; }
    public string inputString { get; private set; } = "";
    public IReadOnlyList<Touch> touches => touchList;
    /// <summary>Keys, buttons or touches changed this frame (drives "hide the on-screen controls" style logic).</summary>
    public bool anyKeyDown { get; private set; }
    public bool anyKey => held.Count > 0;
    /// <summary>Frame number of the last keyboard or gamepad press, and of the last touch.</summary>
    public int lastKeyboardFrame { get; private set; } = -1;
    public int lastTouchFrame { get; private set; } = -1;

    public void AddSource(IInputSource source) { if (!sources.Contains(source)) sources.Add(source); }
    public void RemoveSource(IInputSource source) => sources.Remove(source);

    public bool GetKey(KeyCode k) => held.Contains(k);
    public bool GetKeyDown(KeyCode k) => held.Contains(k) && !previous.Contains(k);
    public bool GetKeyUp(KeyCode k) => !held.Contains(k) && previous.Contains(k);
    public float GetGamepadAxis(GamepadAxis a) => gamepad[(int)a];

    // ---- scripting (tests, replays) -----------------------------------------------------------

    public static void SimulateKey(KeyCode key, bool down) => Current.simulated.SetKey(key, down);
    public static void SimulateMouse(Vector2 position) => Current.simulated.mousePosition = position;
    public static void SimulateMouse(Vector2 position, int button, bool down)
    {
        var s = Current.simulated;
        s.mousePosition = position;
        s.SetMouseButton(button, down);
    }
    /// <summary>Wheel notches for the next frame only.</summary>
    public static void SimulateScroll(Vector2 notches) => Current.simulated.mouseScroll += notches;
    /// <summary>Puts a finger down (or moves it) when <paramref name="down"/>, lifts it otherwise.</summary>
    public static void SimulateTouch(int fingerId, Vector2 position, bool down = true)
    {
        var s = Current.simulated;
        s.touchSupported = true;
        if (down) s.SetTouch(fingerId, position); else s.touches.Remove(fingerId);
    }
    public static void SimulateGamepadAxis(GamepadAxis axis, float value) { var s = Current.simulated; s.gamepadConnected = true; s.SetGamepadAxis(axis, value); }
    public static void SimulateGamepadButton(GamepadButton b, bool down) { var s = Current.simulated; s.gamepadConnected = true; s.SetGamepadButton(b, down); }
    /// <summary>Typed characters for the next frame only.</summary>
    public static void SimulateText(string text) => Current.simulated.chars.Append(text);
    public static void ClearSimulation() => Current.simulated.Clear();

    // ---- the frame ----------------------------------------------------------------------------

    private void Poll()
    {
        frame.Clear();
        frame.Merge(simulated);
        // One-frame inputs are consumed once.
        simulated.mouseScroll = default;
        simulated.chars.Clear();
        foreach (var s in sources)
        {
            scratch.Clear();
            try { s.Poll(scratch); }
            catch (Exception ex) { host.ReportException(ex, $"input source {s.GetType().Name}"); continue; }
            frame.Merge(scratch);
        }
        Apply(frame);
    }

    private void Apply(RawInput f)
    {
        previous.Clear();
        previous.UnionWith(held);
        held.Clear();
        held.UnionWith(f.keys);
        int frameNo = host.Clock.frameCount;
        anyKeyDown = false;
        foreach (var k in held)
        {
            if (previous.Contains(k)) continue;
            anyKeyDown = true;
            if (!KeyCodes.IsMouse(k)) lastKeyboardFrame = frameNo;
        }

        mousePresent = f.mousePosition.HasValue;
        if (f.mousePosition is { } mp)
        {
            mouseDelta = mouseSeen ? mp - lastMouse : Vector2.Zero;
            mousePosition = mp;
            lastMouse = mp;
            mouseSeen = true;
        }
        else mouseDelta = Vector2.Zero;
        mouseScrollDelta = f.mouseScroll;
        gamepadConnected = f.gamepadConnected;
        Array.Copy(f.gamepadAxes, gamepad, gamepad.Length);
        inputString = f.chars.ToString();
        touchSupported = f.touchSupported || f.touches.Count > 0;
        UpdateTouches(f, frameNo);
    }

    private void UpdateTouches(RawInput f, int frameNo)
    {
        touchList.Clear();
        float now = (float)host.Clock.unscaledTime, dt = host.Clock.unscaledDeltaTime;
        foreach (var (id, pos) in f.touches)
        {
            Touch t = new() { fingerId = id, position = pos, rawPosition = pos, deltaTime = dt, pressure = 1f };
            if (touchMemory.TryGetValue(id, out var m))
            {
                t.deltaPosition = pos - m.pos;
                t.phase = t.deltaPosition == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                t.tapCount = m.taps;
                touchMemory[id] = (pos, m.taps, m.lastBegan, m.lastBeganPos);
            }
            else
            {
                t.phase = TouchPhase.Began;
                anyKeyDown = true;
                lastTouchFrame = frameNo;
                // A quick second tap near the first counts up, as double-taps need.
                int taps = 1;
                if (lastTap.TryGetValue(id, out var lt) && now - lt.time < 0.3f && Vector2.Distance(lt.pos, pos) < 40f) taps = lt.taps + 1;
                t.tapCount = taps;
                touchMemory[id] = (pos, taps, now, pos);
            }
            touchList.Add(t);
        }
        foreach (var id in touchMemory.Keys.ToArray())
        {
            if (f.touches.ContainsKey(id)) continue;
            var m = touchMemory[id];
            touchList.Add(new Touch { fingerId = id, position = m.pos, rawPosition = m.pos, phase = TouchPhase.Ended, tapCount = m.taps, deltaTime = dt });
            lastTap[id] = (now, m.lastBeganPos, m.taps);
            touchMemory.Remove(id);
        }
        touchList.Sort(static (a, b) => a.fingerId.CompareTo(b.fingerId));
    }

    private readonly Dictionary<int, (float time, Vector2 pos, int taps)> lastTap = new();
}
