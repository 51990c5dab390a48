namespace Cityborne.Engine;

internal enum PreferenceKind : byte { Int, Float, String }

/// <summary>One stored value. Floats are kept as their bits so equality is exact (-0 ≠ 0, NaN = NaN).</summary>
internal readonly record struct PreferenceValue(PreferenceKind Kind, int Number, string? Text)
{
    public static PreferenceValue Of(int v) => new(PreferenceKind.Int, v, null);
    public static PreferenceValue Of(float v) => new(PreferenceKind.Float, BitConverter.SingleToInt32Bits(v), null);
    public static PreferenceValue Of(string v) => new(PreferenceKind.String, 0, v);
    public float Float => BitConverter.Int32BitsToSingle(Number);
}

/// <summary>The in-memory table and change tracking that every store shares.</summary>
public abstract class PreferencesStore : IPreferencesStore
{
    private Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);
    private protected readonly object Gate = new();
    /// <summary>True while the table differs from what was last saved or loaded.</summary>
    private protected bool Dirty;

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, out var v) ? v.Number : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceKind.Float, out var v) ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceKind.String, out var v) ? v.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));
    public void SetString(string key, string value) => Set(key, PreferenceValue.Of(value ?? ""));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) if (values.Remove(key)) Dirty = true;
    }

    public void DeleteAll()
    {
        lock (Gate)
        {
            if (values.Count == 0) return;
            values.Clear();
            Dirty = true;
        }
    }

    public abstract void Save();

    /// <summary>A copy of the table, sorted by key so the saved file is stable.</summary>
    private protected KeyValuePair<string, PreferenceValue>[] Snapshot()
    {
        lock (Gate) return values.OrderBy(p => p.Key, StringComparer.Ordinal).ToArray();
    }

    private protected void ReplaceAll(Dictionary<string, PreferenceValue> loaded)
    {
        lock (Gate) values = new Dictionary<string, PreferenceValue>(loaded, StringComparer.Ordinal);
    }

    private bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) return values.TryGetValue(key, out value) && value.Kind == kind;
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            if (values.TryGetValue(key, out var old) && old == value) return;
            values[key] = value;
            Dirty = true;
        }
    }
}

/// <summary>A store that lives only as long as the process: tests and throw-away runs.</summary>
public sealed class MemoryPreferencesStore : PreferencesStore
{
    public override void Save() { lock (Gate) Dirty = false; }
}
