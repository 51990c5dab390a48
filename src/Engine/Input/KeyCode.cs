/*
 * Places keyboard keys, mouse buttons and gamepad buttons in separate number ranges of one enum.
 * The KeyCodes helpers turn a button index into a key code by adding it to the first code of its
 * range, and tell a code's device by comparing it with the ends of that range. The numeric order
 * of the members is therefore something callers depend on.
 */
namespace Cityborne.Engine;

/// <summary>Keyboard keys, mouse buttons and gamepad buttons, one namespace so bindings can name any of them.</summary>
public enum KeyCode
{
    None = 0,
    Backspace = 8, Tab = 9, Clear = 12, Return = 13, Pause = 19, Escape = 27, Space = 32,
    Exclaim = 33, DoubleQuote = 34, Hash = 35, Dollar = 36, Percent = 37, Ampersand = 38, Quote = 39,
    LeftParen = 40, RightParen = 41, Asterisk = 42, Plus = 43, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    /// <summary>
    /// Members without a number count on from the one before, so Alpha9 is 57, just below Colon. A
    /// name inserted in such a run shifts the ones after it.
    /// </summary>
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Colon = 58, Semicolon = 59, Less = 60, Equals = 61, Greater = 62, Question = 63, At = 64,
    LeftBracket = 91, Backslash = 92, RightBracket = 93, Caret = 94, Underscore = 95, BackQuote = 96,
    A = 97, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Delete = 127,
    Keypad0 = 256, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPeriod = 266, KeypadDivide = 267, KeypadMultiply = 268, KeypadMinus = 269, KeypadPlus = 270, KeypadEnter = 271, KeypadEquals = 272,
    UpArrow = 273, DownArrow = 274, RightArrow = 275, LeftArrow = 276,
    Insert = 277, Home = 278, End = 279, PageUp = 280, PageDown = 281,
    F1 = 282, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Numlock = 300, CapsLock = 301, ScrollLock = 302,
    RightShift = 303, LeftShift = 304, RightControl = 305, LeftControl = 306, RightAlt = 307, LeftAlt = 308,
    RightCommand = 309, LeftCommand = 310, Menu = 319, Print = 316,
    /// <summary>
    /// Mouse6 comes out as 329, directly below JoystickButton0, so this range has no room to grow.
    /// </summary>
    Mouse0 = 323, Mouse1, Mouse2, Mouse3, Mouse4, Mouse5, Mouse6,
    /// <summary>Gamepad buttons: JoystickButton0 + (int)<see cref="GamepadButton"/>.</summary>
    JoystickButton0 = 330, JoystickButton1, JoystickButton2, JoystickButton3, JoystickButton4, JoystickButton5,
    JoystickButton6, JoystickButton7, JoystickButton8, JoystickButton9, JoystickButton10, JoystickButton11,
    JoystickButton12, JoystickButton13, JoystickButton14, JoystickButton15, JoystickButton16, JoystickButton17,
    JoystickButton18, JoystickButton19,
}

/// <summary>Gamepad buttons by position (South is the bottom face button).</summary>
public enum GamepadButton
{
    /// <summary>
    /// The position here is the offset from JoystickButton0: Start is 7 and maps to JoystickButton7
    /// (337). Reordering changes which code each button yields.
    /// </summary>
    South, East, West, North, LeftShoulder, RightShoulder, Back, Start, LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight, Guide, LeftTrigger, RightTrigger,
}

/// <summary>Gamepad axes: sticks in -1..1 with up and right positive, triggers in 0..1.</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen this frame; positions in pixels, origin at the bottom left.</summary>
public struct Touch
{
    public int fingerId;
    public System.Numerics.Vector2 position;
    public System.Numerics.Vector2 rawPosition;
    public System.Numerics.Vector2 deltaPosition;
    public float deltaTime;
    public int tapCount;
    public TouchPhase phase;
    public float pressure;
}

public static class KeyCodes
{
    public static KeyCode Gamepad(GamepadButton b) => KeyCode.JoystickButton0 + (int)b;
    /// <summary>
    /// Expects 0 to 6 and does not check it: 7 would give 330, which is JoystickButton0.
    /// </summary>
    public static KeyCode Mouse(int button) => KeyCode.Mouse0 + button;
    public static bool IsMouse(KeyCode k) => k >= KeyCode.Mouse0 && k <= KeyCode.Mouse6;
    /// <summary>
    /// Both ends count, so JoystickButton17 to 19 pass too, though no GamepadButton maps to them.
    /// </summary>
    public static bool IsGamepad(KeyCode k) => k >= KeyCode.JoystickButton0 && k <= KeyCode.JoystickButton19;
}
