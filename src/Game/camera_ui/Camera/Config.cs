using System.Numerics;
using Cityborne.Engine;

namespace Game.Character.Configuration;

public delegate void OnTransitMode(string mode, float t);
public delegate void OnTransitionStart(string oldMode, string newMode);

/// <summary>
/// Named configuration modes of typed tuning values, with a blend from the old mode's values to the
/// new one's. Subclasses build the defaults in code; the JSON resource "Config/" + class name is merged
/// over them. Modes read the blended values.
/// </summary>
public abstract class Config : Script
{
    public const string DefaultMode = "Default";
    public const float DefaultTransitionTime = 0.25f;
    public const string ResourceDirRel = "Config/";

    /// <summary>Mode name → parameter table, in insertion order; every mode holds the keys of the first.</summary>
    public readonly OrderedDictionary<string, OrderedDictionary<string, Param>> Params = new(StringComparer.Ordinal);
    public readonly Dictionary<string, float> Transitions = new(StringComparer.Ordinal);
    public TextAsset? ResourceAsset;
    public event OnTransitMode? TransitCallback;
    public event OnTransitionStart? TransitionStartCallback;

    private string currentMode = DefaultMode;
    private float transitionTime;
    private readonly Dictionary<string, Param> currParams = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Param> oldParams = new(StringComparer.Ordinal);
    private bool loaded;
    private int lastBlendFrame = -1;
    private bool enableLiveGUI;

    public string ResourceDir => Application.dataPath.TrimEnd('/', '\\') + "/Prefabs/Managers/GameCamera/Resources/Config/";
    public string DefaultConfigPath => ResourceDir + GetType().Name + ".json";

    protected override void Awake() => EnsureLoaded();

    protected override void Update() => Step();

    /// <summary>Builds the code defaults of every configuration mode (without transitions).</summary>
    protected abstract void BuildDefaults();

    /// <summary>Defaults, then the file or text resource over them, then "Default" selected.</summary>
    public virtual void LoadDefault()
    {
        Params.Clear();
        Transitions.Clear();
        BuildDefaults();
        foreach (var mode in Params.Keys) Transitions[mode] = DefaultTransitionTime;
        Deserialize(DefaultConfigPath);
        loaded = true;
        currentMode = DefaultMode;
        transitionTime = 0f;
        CopyParams(Params[DefaultMode], currParams);
        CopyParams(Params[DefaultMode], oldParams);
    }

    public void EnsureLoaded()
    {
        if (!loaded) LoadDefault();
    }

    protected OrderedDictionary<string, Param> AddDefaultMode(string name)
    {
        var table = new OrderedDictionary<string, Param>(StringComparer.Ordinal);
        Params[name] = table;
        return table;
    }

    /// <summary>Adds modes that start as copies of <paramref name="source"/>.</summary>
    protected void CopyMode(string source, params string[] names)
    {
        foreach (var name in names)
        {
            var table = AddDefaultMode(name);
            foreach (var (k, p) in Params[source]) table[k] = p.Clone();
        }
    }

    public void RefreshResourceAsset() => ResourceAsset = Resources.Load<TextAsset>(ResourceDirRel + GetType().Name);

    /// <summary>
    /// Merges the document at <paramref name="file"/> (else the text resource) into the tables. A damaged
    /// or foreign document changes nothing and is reported once as a warning.
    /// </summary>
    public void Deserialize(string file)
    {
        string? text = null;
        try
        {
            if (!string.IsNullOrEmpty(file) && File.Exists(file)) text = File.ReadAllText(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Camera configuration file {file} could not be read: {ex.Message}");
        }
        string source = file;
        if (string.IsNullOrEmpty(text))
        {
            if (ResourceAsset == null) RefreshResourceAsset();
            text = ResourceAsset?.text;
            source = ResourceDirRel + GetType().Name;
        }
        if (string.IsNullOrWhiteSpace(text)) return;
        if (!ConfigDocument.TryRead(text, out var content, out var error) || !Fits(content, out error))
        {
            Debug.LogWarning($"Camera configuration {source} is damaged ({error}); the built-in values stay.");
            return;
        }
        Merge(content);
    }

    /// <summary>A document may not change the kind of a known value: modes would read it as the wrong thing.</summary>
    private bool Fits(ConfigDocument.Content content, out string error)
    {
        error = "";
        var first = Params.Count > 0 ? Params.GetAt(0).Value : null;
        foreach (var (mode, list) in content.Modes)
        foreach (var (key, p) in list)
        {
            Param? known = null;
            if (Params.TryGetValue(mode, out var table)) table.TryGetValue(key, out known);
            if (known == null) first?.TryGetValue(key, out known);
            if (known != null && known.Type != p.Type)
            {
                error = $"'{mode}/{key}' is a {p.Type}, not a {known.Type}";
                return false;
            }
        }
        return true;
    }

    private void Merge(ConfigDocument.Content content)
    {
        foreach (var (mode, list) in content.Modes)
        {
            if (!Params.TryGetValue(mode, out var table))
            {
                // A new mode starts as a copy of the first, so it holds every key the blend walks.
                table = AddDefaultMode(mode);
                if (Params.Count > 1) foreach (var (k, p) in Params.GetAt(0).Value) table[k] = p.Clone();
                Transitions.TryAdd(mode, DefaultTransitionTime);
            }
            foreach (var (key, p) in list) table[key] = p;
        }
        foreach (var (mode, seconds) in content.Transitions) Transitions[mode] = seconds;
        // A key only some modes state is given to the others too (from the first mode that has it).
        var keys = Params.Values.SelectMany(t => t.Keys).Distinct().ToList();
        foreach (var key in keys)
        {
            var source = Params.Values.First(t => t.ContainsKey(key))[key];
            foreach (var table in Params.Values) if (!table.ContainsKey(key)) table[key] = source.Clone();
        }
    }

    /// <summary>Writes the tables as a document (developer tool).</summary>
    public void Serialize(string file)
    {
        var text = SerializeToText();
        if (!string.IsNullOrEmpty(text)) File.WriteAllText(file, text);
    }

    public string SerializeToText() => ConfigDocument.Write(Params, Params.Keys.Select(m => new KeyValuePair<string, float>(m, Transitions.GetValueOrDefault(m, DefaultTransitionTime))));

    public void AddMode(string name)
    {
        EnsureLoaded();
        if (Params.ContainsKey(name)) return;
        CopyMode(DefaultMode, name);
        Transitions[name] = DefaultTransitionTime;
    }

    /// <summary>
    /// Gives every mode that lacks <paramref name="key"/> its own copy of <paramref name="value"/> (all modes
    /// hold the same keys, so a rig can add a value the built-in tables lack and then set it per mode).
    /// </summary>
    public void AddKey(string key, Param value)
    {
        EnsureLoaded();
        foreach (var table in Params.Values) table.TryAdd(key, value.Clone());
        if (Params.TryGetValue(currentMode, out var current) && !currParams.ContainsKey(key))
        {
            currParams[key] = current[key].Clone();
            oldParams[key] = current[key].Clone();
        }
    }

    public void DeleteMode(string name)
    {
        if (name == DefaultMode) return; // every reader falls back on it
        Params.Remove(name);
        Transitions.Remove(name);
        if (currentMode == name) SetCameraMode(DefaultMode);
    }

    public void EnableLiveGUI(bool on) => enableLiveGUI = on;
    public bool LiveGUIEnabled => enableLiveGUI;

    // --- switching and blending ---

    /// <summary>Starts a blend to the named mode; false when the mode is unknown or already current.</summary>
    public bool SetCameraMode(string name)
    {
        EnsureLoaded();
        if (name == null || !Params.ContainsKey(name) || name == currentMode) return false;
        TransitionStartCallback?.Invoke(currentMode, name);
        currentMode = name;
        transitionTime = 0f;
        CopyParams(currParams, oldParams);
        return true;
    }

    public string GetCurrentMode() => currentMode;

    /// <summary>Blend progress of the named mode in [0, 1]; a transition of 0 s is complete at once.</summary>
    public float GetTransitionTime(string name)
    {
        float duration = Transitions.GetValueOrDefault(name, 0f);
        return duration > 0f ? MathF.Min(1f, transitionTime / duration) : 1f;
    }

    /// <summary>
    /// One blend step for this frame. Both the component itself and its camera mode call it; only the first
    /// call of a frame advances, so a transition lasts its configured time.
    /// </summary>
    public void Step()
    {
        int frame = Time.frameCount;
        if (frame == lastBlendFrame) return;
        lastBlendFrame = frame;
        Advance(Time.deltaTime);
    }

    internal void Advance(float dt)
    {
        EnsureLoaded();
        transitionTime += dt;
        float t = GetTransitionTime(currentMode);
        if (t > 0f && t < 1f) TransitCallback?.Invoke(currentMode, t);
        var target = Params[currentMode];
        foreach (var key in Params.GetAt(0).Value.Keys)
        {
            if (!currParams.TryGetValue(key, out var cur) || !oldParams.TryGetValue(key, out var from) || !target.TryGetValue(key, out var to)) continue;
            cur.Interpolate(from, to, t);
        }
    }

    private static void CopyParams(IEnumerable<KeyValuePair<string, Param>> source, Dictionary<string, Param> destination)
    {
        foreach (var (key, p) in source)
        {
            if (destination.TryGetValue(key, out var d) && d.Type == p.Type) d.Set(p);
            else destination[key] = p.Clone();
        }
    }

    // --- readers ---

    private T Blended<T>(string key) where T : class, Param
    {
        EnsureLoaded();
        if (currParams.TryGetValue(key, out var p) && p is T t) return t;
        throw new KeyNotFoundException($"Camera configuration {GetType().Name} has no {typeof(T).Name} '{key}'.");
    }

    private T? Stored<T>(string mode, string key) where T : class, Param
    {
        EnsureLoaded();
        return Params.TryGetValue(mode, out var table) && table.TryGetValue(key, out var p) ? p as T : null;
    }

    public float GetFloat(string key) => Blended<RangeParam>(key).value;
    public float GetFloat(string mode, string key) => Stored<RangeParam>(mode, key)?.value ?? -1f;
    public float GetFloatMin(string key) => GetFloatMin(currentMode, key);
    public float GetFloatMax(string key) => GetFloatMax(currentMode, key);
    public float GetFloatMin(string mode, string key) => Stored<RangeParam>(mode, key)?.min ?? -1f;
    public float GetFloatMax(string mode, string key) => Stored<RangeParam>(mode, key)?.max ?? -1f;
    public bool IsFloat(string key) { EnsureLoaded(); return currParams.GetValueOrDefault(key) is RangeParam; }
    public bool IsVector3(string key) { EnsureLoaded(); return currParams.GetValueOrDefault(key) is Vector3Param; }
    public Vector3 GetVector3(string key) => Blended<Vector3Param>(key).value;
    public Vector2 GetVector2(string key) => Blended<Vector2Param>(key).value;
    public Vector3 GetVector3(string mode, string key) => Stored<Vector3Param>(mode, key)?.value ?? Vector3.Zero;
    public Vector2 GetVector2(string mode, string key) => Stored<Vector2Param>(mode, key)?.value ?? Vector2.Zero;
    public Vector3 GetVector3Direct(string key) =>
        Stored<Vector3Param>(currentMode, key)?.value ?? throw new KeyNotFoundException($"Camera configuration {GetType().Name} has no Vector3 '{key}'.");
    public bool GetBool(string key) => GetBool(currentMode, key);
    public bool GetBool(string mode, string key) => Stored<BoolParam>(mode, key)?.value ?? false;
    public bool IsBool(string key) => Stored<BoolParam>(currentMode, key) != null;
    public string? GetString(string key) => GetString(currentMode, key);
    public string? GetString(string mode, string key) => Stored<StringParam>(mode, key)?.value;
    public string? GetSelection(string key) => GetSelection(currentMode, key);
    public string? GetSelection(string mode, string key) => Stored<SelectionParam>(mode, key)?.Selected;

    // --- setters (developer tools; the blended values follow on the next step) ---

    public void SetFloat(string mode, string key, float v) { if (Stored<RangeParam>(mode, key) is { } p) p.value = v; }
    public void SetBool(string mode, string key, bool v) { if (Stored<BoolParam>(mode, key) is { } p) p.value = v; }
    public void SetVector3(string mode, string key, Vector3 v) { if (Stored<Vector3Param>(mode, key) is { } p) p.value = v; }
    public void SetVector2(string mode, string key, Vector2 v) { if (Stored<Vector2Param>(mode, key) is { } p) p.value = v; }
    public void SetString(string mode, string key, string v) { if (Stored<StringParam>(mode, key) is { } p) p.value = v ?? ""; }
    public void SetSelection(string mode, string key, int index)
    {
        if (Stored<SelectionParam>(mode, key) is { } p && index >= 0 && index < p.value.Length) p.index = index;
    }
    public void SetSelection(string mode, string key, string text)
    {
        if (Stored<SelectionParam>(mode, key) is { } p && Array.IndexOf(p.value, text) is var i and >= 0) p.index = i;
    }
}
