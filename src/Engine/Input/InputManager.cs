/*
 * Turns the raw keys, mouse and gamepad readings of one host into named axes and buttons. Once per
 * Input phase, just after the devices are polled, Step moves the stored value of key axes toward
 * the keys held. Input then asks TryGetAxis and TryGetButton by name, which combine every binding
 * sharing that name; analogue bindings are read straight from InputState. The table can be
 * replaced, extended, loaded from JSON or saved, and all changes go through the list and its name
 * index together.
 */
using Newtonsoft.Json;

namespace Cityborne.Engine;

public enum InputAxisType { KeyOrButton, MouseMovement, GamepadAxis }

/// <summary>Which mouse movement a <see cref="InputAxisType.MouseMovement"/> axis reads.</summary>
public enum MouseAxis { X, Y, ScrollWheel }

/// <summary>
/// One named binding. Several bindings may share a name (keyboard and gamepad); the axis reads the
/// one with the largest magnitude.
/// </summary>
[Serializable]
public sealed class InputAxis
{
    public string name = "";
    public InputAxisType type = InputAxisType.KeyOrButton;
    /// <summary>
    /// KeyCode.None marks an empty slot. Mouse and gamepad buttons are KeyCodes too, so they fit
    /// here as well.
    /// </summary>
    public KeyCode positive, negative, altPositive, altNegative;
    /// <summary>Units per second back to 0 when no key is held.</summary>
    public float gravity = 3f;
    /// <summary>Keys: units per second toward the target. Mouse: factor on pixels (wheel: notches). Gamepad: factor.</summary>
    public float sensitivity = 3f;
    /// <summary>Analogue values below this read as 0.</summary>
    public float dead = 0.001f;
    /// <summary>Pressing the opposite key jumps to 0 first.</summary>
    public bool snap;
    public bool invert;
    public MouseAxis mouseAxis;
    public GamepadAxis gamepadAxis;

    /// <summary>
    /// Smoothed position of a key axis, written only by Step with invert already applied. It is
    /// run-time state, so it stays out of the saved file.
    /// </summary>
    [NonSerialized, JsonIgnore] internal float value;

    /// <summary>
    /// Gravity and sensitivity stay at 3 per second, so a held key takes about a third of a second
    /// to go from 0 to 1.
    /// </summary>
    public static InputAxis Keys(string name, KeyCode pos, KeyCode neg, KeyCode altPos = KeyCode.None, KeyCode altNeg = KeyCode.None) =>
        new() { name = name, positive = pos, negative = neg, altPositive = altPos, altNegative = altNeg, snap = true };
    /// <summary>
    /// At 60 frames a second a rate of 1000 allows about 16.7 per step, more than the whole range,
    /// so the smoothed value arrives in a single frame.
    /// </summary>
    public static InputAxis Button(string name, KeyCode key, KeyCode alt = KeyCode.None) =>
        new() { name = name, positive = key, altPositive = alt, gravity = 1000f, sensitivity = 1000f };
    public static InputAxis Mouse(string name, MouseAxis axis, float sensitivity) =>
        new() { name = name, type = InputAxisType.MouseMovement, mouseAxis = axis, sensitivity = sensitivity, dead = 0f };
    /// <summary>
    /// With sensitivity 1 the reading passes unscaled once outside the dead zone: 0.18 gives 0 and
    /// 0.2 gives 0.2.
    /// </summary>
    public static InputAxis Gamepad(string name, GamepadAxis axis, float dead = 0.19f, bool invert = false) =>
        new() { name = name, type = InputAxisType.GamepadAxis, gamepadAxis = axis, sensitivity = 1f, dead = dead, invert = invert };

    internal bool UsesKey(KeyCode k) => k != KeyCode.None && (positive == k || negative == k || altPositive == k || altNegative == k);
}

/// <summary>
/// The table of named axes and buttons read by <see cref="Input.GetAxis"/> and friends. Content
/// replaces or extends the defaults; <see cref="Load"/> reads a user's rebinding file.
/// </summary>
public sealed class InputManager
{
    private readonly List<InputAxis> axes = new();
    /// <summary>
    /// Holds the same InputAxis objects as the list, grouped by case-sensitive name. The key is
    /// taken when a binding is added, so renaming one afterwards leaves it under its old name.
    /// </summary>
    private readonly Dictionary<string, List<InputAxis>> byName = new(StringComparer.Ordinal);

    private InputManager(EngineHost host)
    {
        SetBindings(Defaults());
        // One place after PollOrder, so smoothing sees this frame's keys and is finished before
        // the pointer events at EventOrder. The unscaled delta keeps axes moving independently of
        // the game's time scale.
        host.AddSystem(EnginePhase.Input, InputState.PollOrder + 1, () => Step(InputState.For(host), host.Clock.unscaledDeltaTime));
    }

    public static InputManager For(EngineHost host) => host.GetService(static h => new InputManager(h));
    public static InputManager Current => For(EngineHost.Current);

    public IReadOnlyList<InputAxis> Axes => axes;

    /// <summary>A generic desktop set: the game adds its own names.</summary>
    public static List<InputAxis> Defaults() =>
    [
        InputAxis.Keys("Horizontal", KeyCode.D, KeyCode.A, KeyCode.RightArrow, KeyCode.LeftArrow),
        InputAxis.Keys("Vertical", KeyCode.W, KeyCode.S, KeyCode.UpArrow, KeyCode.DownArrow),
        InputAxis.Gamepad("Horizontal", GamepadAxis.LeftX),
        InputAxis.Gamepad("Vertical", GamepadAxis.LeftY),
        InputAxis.Mouse("Mouse X", MouseAxis.X, 0.1f),
        InputAxis.Mouse("Mouse Y", MouseAxis.Y, 0.1f),
        InputAxis.Mouse("Mouse ScrollWheel", MouseAxis.ScrollWheel, 0.1f),
        InputAxis.Button("Fire1", KeyCode.LeftControl, KeyCode.Mouse0),
        InputAxis.Button("Fire2", KeyCode.LeftAlt, KeyCode.Mouse1),
        InputAxis.Button("Fire3", KeyCode.LeftShift, KeyCode.Mouse2),
        InputAxis.Button("Jump", KeyCode.Space, KeyCodes.Gamepad(GamepadButton.South)),
        InputAxis.Button("Submit", KeyCode.Return, KeyCode.KeypadEnter),
        InputAxis.Button("Submit", KeyCodes.Gamepad(GamepadButton.South)),
        InputAxis.Button("Cancel", KeyCode.Escape, KeyCodes.Gamepad(GamepadButton.East)),
    ];

    /// <summary>
    /// The table is emptied before the list is read, so the list must not be Axes itself or a lazy
    /// query over it.
    /// </summary>
    public void SetBindings(IEnumerable<InputAxis> list)
    {
        axes.Clear(); byName.Clear();
        foreach (var a in list) Add(a);
    }

    /// <summary>
    /// A name already present gains another binding; nothing is replaced.
    /// </summary>
    public void Add(InputAxis axis)
    {
        axes.Add(axis);
        if (!byName.TryGetValue(axis.name, out var l)) byName[axis.name] = l = new List<InputAxis>();
        l.Add(axis);
    }

    public void Remove(string name)
    {
        axes.RemoveAll(a => a.name == name);
        byName.Remove(name);
    }

    public bool Has(string name) => byName.ContainsKey(name);

    // ---- reading ------------------------------------------------------------------------------

    internal bool TryGetAxis(string name, bool raw, InputState s, out float value)
    {
        value = 0f;
        // False means only that the name is unbound, which lets Input warn when the virtual layer
        // lacks it too. A bound axis at rest gives true with 0.
        if (!byName.TryGetValue(name, out var list)) return false;
        foreach (var a in list)
        {
            // Step keeps a value only for key axes, so mouse and gamepad bindings read the same
            // with or without raw.
            float v = raw ? RawValue(a, s) : a.type == InputAxisType.KeyOrButton ? a.value : RawValue(a, s);
            // The sign survives: 0.4 from the keys and -0.9 from the stick give -0.9. On a tie the
            // binding added first wins.
            if (MathF.Abs(v) > MathF.Abs(value)) value = v;
        }
        return true;
    }

    internal bool TryGetButton(string name, InputState s, Func<InputState, KeyCode, bool> test, out bool value)
    {
        value = false;
        if (!byName.TryGetValue(name, out var list)) return false;
        foreach (var a in list)
        {
            // A name bound only to mouse movement or a stick still counts as bound, but reads as
            // not pressed.
            if (a.type != InputAxisType.KeyOrButton) continue;
            // Negative keys count as well, so with the defaults A presses the button "Horizontal".
            // The test looks at key state directly, so smoothing never delays a button.
            if (Test(a.positive) || Test(a.altPositive) || Test(a.negative) || Test(a.altNegative)) { value = true; break; }
        }
        return true;
        bool Test(KeyCode k) => k != KeyCode.None && test(s, k);
    }

    private static float RawValue(InputAxis a, InputState s)
    {
        float v;
        switch (a.type)
        {
            case InputAxisType.KeyOrButton:
                // Both keys of one side still count as 1, and opposite sides cancel: D with
                // RightArrow gives 1, D with A gives 0.
                v = (Held(s, a.positive) || Held(s, a.altPositive) ? 1f : 0f) - (Held(s, a.negative) || Held(s, a.altNegative) ? 1f : 0f);
                break;
            case InputAxisType.MouseMovement:
                // These are already movements per frame, so no delta time is applied, and the
                // result may exceed 1: 30 pixels at 0.1 give 3.
                v = a.mouseAxis switch
                {
                    MouseAxis.X => s.mouseDelta.X,
                    MouseAxis.Y => s.mouseDelta.Y,
                    _ => s.mouseScrollDelta.Y,
                } * a.sensitivity;
                break;
            default:
                v = s.GetGamepadAxis(a.gamepadAxis);
                // The dead zone is compared with the reading before sensitivity: with dead 0.19
                // and sensitivity 2, 0.18 gives 0 and 0.5 gives 1.
                v = MathF.Abs(v) < a.dead ? 0f : v * a.sensitivity;
                break;
        }
        return a.invert ? -v : v;
    }

    private static bool Held(InputState s, KeyCode k) => k != KeyCode.None && s.GetKey(k);

    /// <summary>Moves smoothed key axes toward their targets.</summary>
    internal void Step(InputState s, float dt)
    {
        foreach (var a in axes)
        {
            if (a.type != InputAxisType.KeyOrButton) continue;
            float target = RawValue(a, s);
            // Opposite keys held together also give a target of 0, so the axis falls back by
            // gravity then too.
            if (target == 0f)
                a.value = Mathf.MoveTowards(a.value, 0f, a.gravity * dt);
            else
            {
                // From -0.6 with D pressed, the value restarts at 0 and reaches 0.05 in a 1/60 s
                // step at sensitivity 3, instead of first climbing back through the negative
                // range.
                if (a.snap && MathF.Sign(a.value) != MathF.Sign(target) && a.value != 0f) a.value = 0f;
                a.value = Mathf.MoveTowards(a.value, target, a.sensitivity * dt);
            }
            if (MathF.Abs(a.value) < a.dead) a.value = 0f;
        }
    }

    // ---- rebinding file -----------------------------------------------------------------------

    /// <summary>
    /// Reads bindings from a JSON file; a missing or damaged file keeps the defaults (damage is warned).
    /// Each binding is checked against what this layer can read; a name with a bad binding gets its default
    /// bindings instead, with one warning for the file. With <paramref name="defaults"/> given, names the
    /// file does not mention keep their defaults too. True when the file was used.
    /// </summary>
    public bool Load(string path, IEnumerable<InputAxis>? defaults = null)
    {
        // Made into a list once, because several of the paths below read it.
        var fallback = (defaults ?? Defaults()).ToList();
        if (!File.Exists(path)) { SetBindings(fallback); return false; }
        Newtonsoft.Json.Linq.JArray items;
        try
        {
            using var reader = new JsonTextReader(new StringReader(File.ReadAllText(path))) { MaxDepth = 8 };
            items = Newtonsoft.Json.Linq.JArray.Load(reader);
            // Thrown here so that an empty array takes the same warning and fallback as unreadable
            // JSON.
            if (items.Count == 0) throw new JsonException("no bindings in the file");
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Input bindings in {path} are damaged ({ex.Message}); using the defaults.");
            SetBindings(fallback);
            return false;
        }

        var kept = new List<InputAxis>();
        var badNames = new HashSet<string>(StringComparer.Ordinal);
        var problems = new List<string>();
        for (int i = 0; i < items.Count; i++)
        {
            string? why;
            InputAxis? axis = null;
            try
            {
                // Converted one by one, so a bad entry does not cost the others. Fields the file
                // leaves out keep their initial values, and a JSON null comes back as null.
                axis = items[i].ToObject<InputAxis>();
                why = axis == null ? "empty" : Problem(axis);
            }
            catch (Exception ex) when (ex is JsonException or ArgumentException or FormatException or InvalidCastException or OverflowException)
            {
                why = ex.Message;
            }
            if (why == null) { kept.Add(axis!); continue; }
            // When conversion threw there is no axis, so the name comes from the raw JSON; without
            // it the defaults for that name could not be restored.
            var name = axis?.name ?? (items[i] as Newtonsoft.Json.Linq.JObject)?["name"]?.ToString() ?? "";
            badNames.Add(name);
            problems.Add($"binding {i} '{name}': {why}");
        }

        // One bad binding also drops the good ones of its name, so defaults never mix with half of
        // a user's set. If one of two "Jump" entries has an unknown key, both go and the default
        // "Jump" returns.
        kept.RemoveAll(a => badNames.Contains(a.name));
        var named = kept.Select(a => a.name).ToHashSet(StringComparer.Ordinal);
        // Without a defaults argument, names absent from the file stay unbound.
        foreach (var d in fallback)
            if (badNames.Contains(d.name) || (defaults != null && !named.Contains(d.name))) kept.Add(d);
        if (problems.Count > 0)
            Debug.LogWarning($"Input bindings in {path}: {string.Join("; ", problems.Take(5))}{(problems.Count > 5 ? $" (and {problems.Count - 5} more)" : "")}; those names use their default bindings.");
        // Reached when every entry was bad and none of their names has a default.
        if (kept.Count == 0) { SetBindings(fallback); return false; }
        SetBindings(kept);
        return true;
    }

    /// <summary>Why this layer cannot read a binding, or null when it can.</summary>
    internal static string? Problem(InputAxis a)
    {
        if (string.IsNullOrEmpty(a.name)) return "no name";
        // JSON may give an enum as a plain number, which converts even when no member has that
        // value.
        if (!Enum.IsDefined(a.type)) return $"unknown type {(int)a.type}";
        foreach (var k in new[] { a.positive, a.negative, a.altPositive, a.altNegative })
            if (!Enum.IsDefined(k)) return $"unknown key {(int)k}";
        if (!Enum.IsDefined(a.mouseAxis)) return $"unknown mouse axis {(int)a.mouseAxis}";
        // InputState uses this value as an array index, so an undefined one could throw on each
        // read.
        if (!Enum.IsDefined(a.gamepadAxis)) return $"unknown gamepad axis {(int)a.gamepadAxis}";
        // A negative rate would push the value away from its target, and NaN would spread into the
        // axis.
        foreach (var (what, v) in new[] { ("sensitivity", a.sensitivity), ("gravity", a.gravity), ("dead zone", a.dead) })
            if (!float.IsFinite(v) || v < 0f) return $"{what} {v} is not a finite number of 0 or more";
        // A key axis without gravity keeps its value after the key is let go: it would drift with no input.
        if (a.type == InputAxisType.KeyOrButton && a.gravity <= 0f) return "a key axis needs a gravity above 0";
        if (a.type == InputAxisType.GamepadAxis && a.dead >= 1f) return "a dead zone of 1 or more never lets the stick through";
        return null;
    }

    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // Written beside the target and then moved over it, so a write that fails halfway leaves
        // the previous bindings intact.
        var tmp = path + ".tmp";
        // Enums are saved by name, which keeps the file readable and independent of their numeric
        // values.
        File.WriteAllText(tmp, JsonConvert.SerializeObject(axes, Formatting.Indented, new Newtonsoft.Json.Converters.StringEnumConverter()));
        File.Move(tmp, path, true);
    }
}
