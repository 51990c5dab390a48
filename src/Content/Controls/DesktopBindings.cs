using Cityborne.Engine;

namespace Cityborne.Content.TouchControls;

/// <summary>
/// Keyboard, mouse and gamepad bindings of the names the on-screen controls write, so every reader of a
/// name works with any device. Players rebind them in "input.json" in the user data folder.
/// </summary>
public static class DesktopBindings
{
    public const string FileName = "input.json";

    public static string FilePath => Path.Combine(UserPaths.DataFolder, FileName);

    private static KeyCode Pad(GamepadButton b) => KeyCodes.Gamepad(b);

    // The presets smooth movement themselves, so keys jump straight to their value.
    private static InputAxis Instant(InputAxis a) { a.sensitivity = 1000f; a.gravity = 1000f; return a; }
    private static InputAxis Keys(string name, KeyCode pos, KeyCode neg, KeyCode altPos = KeyCode.None, KeyCode altNeg = KeyCode.None) =>
        Instant(InputAxis.Keys(name, pos, neg, altPos, altNeg));
    private static InputAxis Button(string name, KeyCode key, KeyCode alt = KeyCode.None) => InputAxis.Button(name, key, alt);

    public static List<InputAxis> All() =>
    [
        // On foot, and steering and throttle in vehicles.
        Keys("Horizontal", KeyCode.D, KeyCode.A, KeyCode.RightArrow, KeyCode.LeftArrow),
        Keys("Vertical", KeyCode.W, KeyCode.S, KeyCode.UpArrow, KeyCode.DownArrow),
        InputAxis.Gamepad("Horizontal", GamepadAxis.LeftX),
        InputAxis.Gamepad("Vertical", GamepadAxis.LeftY),
        // Look: the right stick as the look pad, the mouse through the pointer-locked fallback.
        InputAxis.Gamepad("Horizontal_R", GamepadAxis.RightX),
        InputAxis.Gamepad("Vertical_R", GamepadAxis.RightY),
        InputAxis.Mouse("Mouse X", MouseAxis.X, 0.1f),
        InputAxis.Mouse("Mouse Y", MouseAxis.Y, 0.1f),
        InputAxis.Mouse("Mouse ScrollWheel", MouseAxis.ScrollWheel, 0.1f),
        InputAxis.Mouse("MapZoom", MouseAxis.ScrollWheel, 0.1f),
        Button("Jump", KeyCode.Space, Pad(GamepadButton.South)),
        Button("Sprint", KeyCode.LeftShift, Pad(GamepadButton.LeftStick)),
        Button("Crouch", KeyCode.C, Pad(GamepadButton.East)),
        Button("Walk", KeyCode.LeftControl),
        Button("Fire", Pad(GamepadButton.RightTrigger)),
        Button("Aim", Pad(GamepadButton.LeftTrigger)),
        Button("ShootRope", Pad(GamepadButton.RightShoulder)),
        Button("Fly", KeyCode.F, Pad(GamepadButton.LeftShoulder)),
        Button("Interact", KeyCode.E, Pad(GamepadButton.North)),
        Button("Action", KeyCode.T),
        Button("SuperKick", KeyCode.Q, Pad(GamepadButton.West)),
        Button("Cross", KeyCode.Q),
        Button("Jab", KeyCode.V),
        Button("superPower1", KeyCode.Alpha1, Pad(GamepadButton.DpadLeft)),
        Button("superPower2", KeyCode.Alpha2, Pad(GamepadButton.DpadRight)),
        Button("superPower3", KeyCode.Alpha3, Pad(GamepadButton.DpadDown)),
        Button("superPower4", KeyCode.Alpha4, Pad(GamepadButton.DpadUp)),
        Button("lazer", KeyCode.Alpha5),
        Button("fireball", KeyCode.Alpha6),
        Button("Reset", Pad(GamepadButton.RightStick)),
        Button("Map", KeyCode.Tab, Pad(GamepadButton.Back)),
        Button("Pause", KeyCode.Escape, Pad(GamepadButton.Start)),
        Button("Help", KeyCode.H),
        Button("Weapons", KeyCode.G),
        // Vehicles.
        Button("Handbrake", KeyCode.Space, Pad(GamepadButton.South)),
        Keys("Radio", KeyCode.R, KeyCode.None),
        Button("Fire2", Pad(GamepadButton.LeftShoulder)),
        Keys("Vertical_Heli", KeyCode.Space, KeyCode.C, Pad(GamepadButton.RightShoulder), Pad(GamepadButton.LeftShoulder)),
        Keys("Lean", KeyCode.X, KeyCode.Z, Pad(GamepadButton.RightShoulder), Pad(GamepadButton.LeftShoulder)),
        Button("TurnLeft", KeyCode.Z, Pad(GamepadButton.LeftShoulder)),
        Button("TurnRight", KeyCode.X, Pad(GamepadButton.RightShoulder)),
        // Menus.
        Button("Submit", KeyCode.Return, KeyCode.KeypadEnter),
        Button("Submit", Pad(GamepadButton.South)),
        Button("Cancel", KeyCode.Escape, Pad(GamepadButton.East)),
    ];

    /// <summary>
    /// Mouse buttons press these names through <see cref="MouseButtonsBridge"/> rather than through the
    /// bindings, so a click on an on-screen control does not also attack. Firing aims too, as the fire
    /// button does.
    /// </summary>
    public static readonly (int button, string[] names)[] MouseButtons =
    [
        (0, ["Fire", "Aim"]),
        (1, ["ShootRope", "Fire2"]),
        (2, ["Reset"]),
    ];

    /// <summary>
    /// What the help panel lists first, in order: a label and the binding name it shows the keys of (an
    /// empty label goes on with the row above). Bound names missing here follow under their own names.
    /// </summary>
    public static readonly (string label, string name)[] Help =
    [
        ("Move / steer and throttle", "Horizontal"),
        ("", "Vertical"),
        ("Look", "Mouse X"),
        ("", "Horizontal_R"),
        ("Jump / off a wall", "Jump"),
        ("Sprint / fast flight", "Sprint"),
        ("Walk", "Walk"),
        ("Crouch", "Crouch"),
        ("Attack", "Fire"),
        ("Aim", "Aim"),
        ("Rope / launcher", "ShootRope"),
        ("Get in / out", "Interact"),
        ("Wall: climb up / down", "Vertical"),
        ("Fly / land", "Fly"),
        ("Fly up / down: look, then", "Vertical"),
        ("Kick", "SuperKick"),
        ("Powers", "superPower1"),
        ("", "superPower2"),
        ("", "superPower3"),
        ("", "superPower4"),
        ("Laser", "lazer"),
        ("Fireball", "fireball"),
        ("Transform", "Action"),
        ("Handbrake", "Handbrake"),
        ("Vehicle weapon", "Fire2"),
        ("Helicopter up / down", "Vertical_Heli"),
        ("Lean", "Lean"),
        ("Turn left / right", "TurnLeft"),
        ("", "TurnRight"),
        ("Radio", "Radio"),
        ("Reset camera", "Reset"),
        ("Weapons", "Weapons"),
        ("Map", "Map"),
        ("Map zoom", "MapZoom"),
        ("Pause", "Pause"),
        ("This help", "Help"),
    ];

    /// <summary>
    /// Bound names the help leaves out: the second half of a pair listed above, menu navigation, and the two
    /// melee inputs the hero's input slots carry but nothing acts on (fists strike on Attack, the kick on its own key).
    /// </summary>
    public static readonly string[] NotInHelp = ["Vertical_R", "Mouse Y", "Mouse ScrollWheel", "Submit", "Cancel", "Jab", "Cross"];

    /// <summary>
    /// The help rows for the bindings in force: <see cref="Help"/> first, then every other bound name, each
    /// with the keys, buttons and sticks of all its continuation names. Names bound to nothing are left out.
    /// </summary>
    public static List<(string label, List<string> keys)> HelpRows(InputManager manager)
    {
        var rows = new List<(string label, List<string> keys)>();
        var listed = new HashSet<string>(NotInHelp);
        void Add(string label, string name)
        {
            listed.Add(name);
            var keys = Keys(manager, name);
            if (keys.Count == 0) return;
            if (label.Length == 0 && rows.Count > 0) rows[^1].keys.AddRange(keys.Except(rows[^1].keys));
            else rows.Add((label.Length > 0 ? label : name, keys));
        }
        foreach (var (label, name) in Help) Add(label, name);
        foreach (var a in manager.Axes)
            if (!listed.Contains(a.name)) Add(a.name, a.name);
        return rows;
    }

    /// <summary>The keyboard and mouse half of the help on one line (the README's controls line).</summary>
    public static string ControlsLine(InputManager manager) => string.Join("; ",
        HelpRows(manager)
            .Select(r => (r.label, keys: r.keys.Where(k => !IsPadLabel(k)).ToList()))
            .Where(r => r.keys.Count > 0)
            .Select(r => $"{r.label}: {string.Join(", ", r.keys)}"));

    private static bool IsPadLabel(string key) => key.StartsWith("Pad ") || key.EndsWith(" stick") || key.EndsWith(" trigger");

    /// <summary>
    /// Loads the player's bindings, falling back to these; writes the file when there is none yet, so
    /// there is something to edit.
    /// </summary>
    public static void Apply(EngineHost host, string? path = null)
    {
        path ??= FilePath;
        var manager = InputManager.For(host);
        if (manager.Load(path, All())) return;
        if (File.Exists(path)) return; // damaged: keep the player's file for them to fix
        try { manager.Save(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Debug.LogWarning($"Could not write {path}: {ex.Message}"); }
    }

    /// <summary>The keys, buttons and sticks bound to a name, for people to read ("W / Up arrow / Left stick").</summary>
    public static string Describe(InputManager manager, string name) => string.Join(", ", Keys(manager, name));

    private static List<string> Keys(InputManager manager, string name)
    {
        var parts = new List<string>();
        foreach (var a in manager.Axes)
        {
            if (a.name != name) continue;
            switch (a.type)
            {
                case InputAxisType.MouseMovement: parts.Add(a.mouseAxis == MouseAxis.ScrollWheel ? "Mouse wheel" : "Mouse"); break;
                case InputAxisType.GamepadAxis: parts.Add(StickLabel(a.gamepadAxis)); break;
                default:
                    bool pair = a.negative != KeyCode.None || a.altNegative != KeyCode.None;
                    AddKey(a.positive, a.negative); AddKey(a.altPositive, a.altNegative);
                    void AddKey(KeyCode pos, KeyCode neg)
                    {
                        if (pos == KeyCode.None && neg == KeyCode.None) return;
                        parts.Add(pair ? $"{KeyLabel(pos)}/{KeyLabel(neg)}" : KeyLabel(pos));
                    }
                    break;
            }
        }
        foreach (var (button, names) in MouseButtons)
            if (names.Contains(name)) parts.Insert(0, KeyLabel(KeyCodes.Mouse(button)));
        return parts.Distinct().ToList();
    }

    private static string StickLabel(GamepadAxis a) => a switch
    {
        GamepadAxis.LeftX or GamepadAxis.LeftY => "Left stick",
        GamepadAxis.RightX or GamepadAxis.RightY => "Right stick",
        GamepadAxis.LeftTrigger => "Left trigger",
        _ => "Right trigger",
    };

    public static string KeyLabel(KeyCode k)
    {
        if (k == KeyCode.None) return "-";
        if (KeyCodes.IsGamepad(k)) return "Pad " + ((GamepadButton)(k - KeyCode.JoystickButton0)) switch
        {
            GamepadButton.South => "A", GamepadButton.East => "B", GamepadButton.West => "X", GamepadButton.North => "Y",
            GamepadButton.LeftShoulder => "LB", GamepadButton.RightShoulder => "RB",
            GamepadButton.LeftTrigger => "LT", GamepadButton.RightTrigger => "RT",
            GamepadButton.LeftStick => "L3", GamepadButton.RightStick => "R3",
            GamepadButton.DpadLeft => "Left", GamepadButton.DpadRight => "Right",
            GamepadButton.DpadUp => "Up", GamepadButton.DpadDown => "Down",
            var b => b.ToString(),
        };
        return k switch
        {
            KeyCode.Mouse0 => "Left mouse", KeyCode.Mouse1 => "Right mouse", KeyCode.Mouse2 => "Middle mouse",
            >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(k - KeyCode.Alpha0)).ToString(),
            KeyCode.UpArrow => "Up", KeyCode.DownArrow => "Down", KeyCode.LeftArrow => "Left", KeyCode.RightArrow => "Right",
            KeyCode.LeftShift => "Shift", KeyCode.LeftControl => "Ctrl", KeyCode.Escape => "Esc", KeyCode.Return => "Enter",
            _ => k.ToString(),
        };
    }
}
