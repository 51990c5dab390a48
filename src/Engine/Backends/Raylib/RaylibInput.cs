/*
 * Copies raylib's window state into the engine's RawInput. Install registers a reader as an input
 * source, and each Poll first applies the cursor settings, then writes keys, mouse, typed
 * characters, touches and gamepad 0 into the object it is given. Screen positions and stick Y are
 * turned from raylib's y-down to y-up. The key tables are static and built once, while the applied
 * cursor state and the trigger flags last from one poll to the next in each reader.
 */
using System.Numerics;
using Raylib_cs;

namespace Cityborne.Engine;

/// <summary>Reads the window's keyboard, mouse, wheel, gamepad 0 (and touches where asked) every frame.</summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (KeyboardKey rl, KeyCode key)[] keys = BuildKeys();
    /// <summary>
    /// Must stay below keys, since static initializers run in textual order. Grouping keeps the
    /// first pair for a raylib key listed twice, where a plain ToDictionary would throw.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, KeyCode> keyOf = keys.GroupBy(k => k.rl).ToDictionary(g => g.Key, g => g.First().key);
    /// <summary>
    /// The two triggers are listed here as buttons and are also read as axes in Poll.
    /// </summary>
    private static readonly (Raylib_cs.GamepadButton rl, GamepadButton pad)[] padButtons =
    [
        (Raylib_cs.GamepadButton.RightFaceDown, GamepadButton.South), (Raylib_cs.GamepadButton.RightFaceRight, GamepadButton.East),
        (Raylib_cs.GamepadButton.RightFaceLeft, GamepadButton.West), (Raylib_cs.GamepadButton.RightFaceUp, GamepadButton.North),
        (Raylib_cs.GamepadButton.LeftTrigger1, GamepadButton.LeftShoulder), (Raylib_cs.GamepadButton.RightTrigger1, GamepadButton.RightShoulder),
        (Raylib_cs.GamepadButton.MiddleLeft, GamepadButton.Back), (Raylib_cs.GamepadButton.MiddleRight, GamepadButton.Start),
        (Raylib_cs.GamepadButton.LeftThumb, GamepadButton.LeftStick), (Raylib_cs.GamepadButton.RightThumb, GamepadButton.RightStick),
        (Raylib_cs.GamepadButton.LeftFaceUp, GamepadButton.DpadUp), (Raylib_cs.GamepadButton.LeftFaceDown, GamepadButton.DpadDown),
        (Raylib_cs.GamepadButton.LeftFaceLeft, GamepadButton.DpadLeft), (Raylib_cs.GamepadButton.LeftFaceRight, GamepadButton.DpadRight),
        (Raylib_cs.GamepadButton.Middle, GamepadButton.Guide),
        (Raylib_cs.GamepadButton.LeftTrigger2, GamepadButton.LeftTrigger), (Raylib_cs.GamepadButton.RightTrigger2, GamepadButton.RightTrigger),
    ];

    /// <summary>
    /// The cursor state last given to the window, compared in ApplyCursor so that raylib is called
    /// only on a change.
    /// </summary>
    private CursorLockMode appliedLock;
    private bool appliedVisible = true;
    /// <summary>
    /// Index 0 is the left trigger, 1 the right. Once set, a flag stays set for the life of the
    /// reader.
    /// </summary>
    private readonly bool[] triggerSeen = new bool[2];

    /// <summary>
    /// Desktop Raylib reports the mouse as touch point 0, which would double every click, so touches are
    /// read only when a platform has real ones.
    /// </summary>
    public bool readTouches;

    /// <summary>Registers the reader with the host and installs the UI passes. Call once the window is open.</summary>
    public static RaylibInput Install(EngineHost host, bool readTouches = false)
    {
        var src = new RaylibInput { readTouches = readTouches };
        InputState.For(host).AddSource(src);
        UIRuntime.Install(host);
        return src;
    }

    /// <summary>
    /// Keys and pad buttons are only ever written as true, so a release shows only if the RawInput
    /// arrives with them cleared.
    /// </summary>
    public void Poll(RawInput into)
    {
        // Before the window opens, or after it closes, the RawInput is left untouched.
        if (!Raylib.IsWindowReady()) return;
        ApplyCursor();
        foreach (var (rl, key) in keys) if (Raylib.IsKeyDown(rl)) into.SetKey(key, true);
        // A key pressed and released between two frames is no longer down, but its press is queued:
        // it reads as held for this one frame, so a quick tap is not lost.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (keyOf.TryGetValue((KeyboardKey)k, out var tapped)) into.SetKey(tapped, true);
        // Mouse buttons are written both ways, down or up, unlike the keys above.
        into.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        into.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        into.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        into.SetMouseButton(3, Raylib.IsMouseButtonDown(MouseButton.Side));
        into.SetMouseButton(4, Raylib.IsMouseButtonDown(MouseButton.Extra));
        var m = Raylib.GetMousePosition();
        // Raylib measures y from the top and the engine from the bottom: on a screen 1080 high,
        // 100 becomes 980.
        into.mousePosition = new Vector2(m.X, Screen.height - m.Y);
        into.mouseScroll = Raylib.GetMouseWheelMoveV();
        // Several characters can be queued in one frame, so the queue is drained until it returns
        // 0. Code points above 65535, such as emoji, do not fit in one char and are skipped.
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c <= char.MaxValue) into.AddChar((char)c);
        // Control keys that text fields read through the typed string.
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace)) into.AddChar('\b');
        // IsKeyPressed is true only in the frame the key goes down, so holding the key adds one
        // character and does not repeat.
        if (Raylib.IsKeyPressed(KeyboardKey.Enter)) into.AddChar('\n');

        if (readTouches)
        {
            into.touchSupported = true;
            int n = Raylib.GetTouchPointCount();
            for (int i = 0; i < n; i++)
            {
                var p = Raylib.GetTouchPosition(i);
                // Touches are stored by point id, not by loop index, because an index can pass to
                // another finger when one lifts.
                into.SetTouch(Raylib.GetTouchPointId(i), new Vector2(p.X, Screen.height - p.Y));
            }
        }

        // Without a pad nothing below is written, so the connected flag and the axes keep whatever
        // values the RawInput came with.
        if (Raylib.IsGamepadAvailable(0))
        {
            into.gamepadConnected = true;
            foreach (var (rl, pad) in padButtons) if (Raylib.IsGamepadButtonDown(0, rl)) into.SetGamepadButton(pad, true);
            into.SetGamepadAxis(GamepadAxis.LeftX, Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX));
            // Raylib reports a stick pushed up as negative Y; the sign is turned so that up is
            // positive.
            into.SetGamepadAxis(GamepadAxis.LeftY, -Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY));
            into.SetGamepadAxis(GamepadAxis.RightX, Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX));
            into.SetGamepadAxis(GamepadAxis.RightY, -Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY));
            into.SetGamepadAxis(GamepadAxis.LeftTrigger, Trigger(0, Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger)));
            into.SetGamepadAxis(GamepadAxis.RightTrigger, Trigger(1, Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger)));
        }
    }

    /// <summary>Triggers report -1..1 with rest at -1, but read 0 until first moved; both rests map to 0.</summary>
    private float Trigger(int i, float raw)
    {
        // Any non-zero reading proves the axis is live. Before that, 0 means no report yet and
        // gives 0; afterwards the same 0 is a half-pulled trigger and gives (0 + 1) * 0.5 = 0.5,
        // while -1 gives 0 and 1 gives 1.
        if (raw != 0f) triggerSeen[i] = true;
        return triggerSeen[i] ? Math.Clamp((raw + 1f) * 0.5f, 0f, 1f) : 0f;
    }

    /// <summary>
    /// Brings the window's cursor in line with the engine's Cursor settings, lock state first
    /// because changing it also changes visibility.
    /// </summary>
    private void ApplyCursor()
    {
        var lockState = Cursor.lockState;
        if (lockState != appliedLock)
        {
            if (lockState == CursorLockMode.Locked) Raylib.DisableCursor(); else Raylib.EnableCursor();
            appliedLock = lockState;
            // DisableCursor hides the cursor and EnableCursor shows it, so the record follows that
            // side effect. After unlocking with Cursor.visible false, the record says shown, the
            // next test sees a difference and hides the cursor again.
            appliedVisible = lockState != CursorLockMode.Locked;
        }
        // While locked, a change of Cursor.visible is not applied; it is picked up here once the
        // lock ends.
        if (lockState != CursorLockMode.Locked && Cursor.visible != appliedVisible)
        {
            if (Cursor.visible) Raylib.ShowCursor(); else Raylib.HideCursor();
            appliedVisible = Cursor.visible;
        }
    }

    /// <summary>
    /// Builds the pairs that both key loops in Poll rely on; a key missing here is ignored by both.
    /// </summary>
    private static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        var l = new List<(KeyboardKey, KeyCode)>();
        // These runs need consecutive values in the same order in both enums: offset 3 from A must
        // be D on either side.
        for (int i = 0; i < 26; i++) l.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) l.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 10; i++) l.Add((KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        for (int i = 0; i < 12; i++) l.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        // Keys outside such runs are paired one by one; a new key belongs here.
        l.AddRange([
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Insert, KeyCode.Insert),
            (KeyboardKey.Delete, KeyCode.Delete), (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Left, KeyCode.LeftArrow),
            (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.PageUp, KeyCode.PageUp),
            (KeyboardKey.PageDown, KeyCode.PageDown), (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.CapsLock, KeyCode.CapsLock), (KeyboardKey.ScrollLock, KeyCode.ScrollLock), (KeyboardKey.NumLock, KeyCode.Numlock),
            (KeyboardKey.PrintScreen, KeyCode.Print), (KeyboardKey.Pause, KeyCode.Pause),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.LeftAlt, KeyCode.LeftAlt),
            (KeyboardKey.LeftSuper, KeyCode.LeftCommand), (KeyboardKey.RightShift, KeyCode.RightShift), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.RightAlt, KeyCode.RightAlt), (KeyboardKey.RightSuper, KeyCode.RightCommand), (KeyboardKey.KeyboardMenu, KeyCode.Menu),
            (KeyboardKey.Apostrophe, KeyCode.Quote), (KeyboardKey.Comma, KeyCode.Comma), (KeyboardKey.Minus, KeyCode.Minus),
            (KeyboardKey.Period, KeyCode.Period), (KeyboardKey.Slash, KeyCode.Slash), (KeyboardKey.Semicolon, KeyCode.Semicolon),
            (KeyboardKey.Equal, KeyCode.Equals), (KeyboardKey.LeftBracket, KeyCode.LeftBracket), (KeyboardKey.Backslash, KeyCode.Backslash),
            (KeyboardKey.RightBracket, KeyCode.RightBracket), (KeyboardKey.Grave, KeyCode.BackQuote),
            (KeyboardKey.KpDecimal, KeyCode.KeypadPeriod), (KeyboardKey.KpDivide, KeyCode.KeypadDivide), (KeyboardKey.KpMultiply, KeyCode.KeypadMultiply),
            (KeyboardKey.KpSubtract, KeyCode.KeypadMinus), (KeyboardKey.KpAdd, KeyCode.KeypadPlus), (KeyboardKey.KpEnter, KeyCode.KeypadEnter),
            (KeyboardKey.KpEqual, KeyCode.KeypadEquals),
        ]);
        return l.ToArray();
    }
}
