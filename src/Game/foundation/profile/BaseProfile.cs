using System.Globalization;
using Cityborne.Engine;
using Newtonsoft.Json;

namespace Game.GlobalComponent;

/// <summary>
/// Typed profile values over the preferences store: each under "v1_3_" + its name as tagged JSON
/// text, flushed on every write; arrays as a count (name + "Length") and one value per element.
/// </summary>
public static class BaseProfile
{
    public const string SerializationPrefix = "v1_3_";
    public const string ArrayLengthInteline = "Length";
    public const string LoadErrorFormat = "BaseProfile: Error loading value with key = {0}";

    /// <summary>Raised by <see cref="GetValue{T}"/> when nothing readable is stored.</summary>
    public sealed class NullValueStoredExeption(string key) : Exception($"No value stored under {key}")
    {
        public string Key { get; } = key;
    }

    private static readonly List<Action> progressResets = new();

    public static string StoreKey(string key) => SerializationPrefix + key;

    // ---- values --------------------------------------------------------------------------------

    public static void StoreValue<T>(T value, string key)
    {
        var text = BrakkanSerializier.JSONSerialize(value);
        AppPreferences.SetString(StoreKey(key), text);
        AppPreferences.Save();
    }

    /// <summary>The stored value, or the default, which is then written: the first read creates the value.</summary>
    public static T ResolveValue<T>(string key, T defaultValue)
    {
        if (!TryDecode(key, out var decoded) || decoded is null) return StoreDefault(key, defaultValue);
        if (IsScalarValue(decoded))
        {
            return TryConvert<T>(decoded, out var converted) ? converted : StoreDefault(key, defaultValue);
        }
        return (T)decoded; // a record or collection of another kind is the caller's error
    }

    public static T? ResolveValueWitoutDefault<T>(string key)
    {
        if (!TryDecode(key, out var decoded))
        {
            Debug.Log(string.Format(CultureInfo.InvariantCulture, LoadErrorFormat, StoreKey(key)));
            return default;
        }
        if (decoded is null) return default;
        if (IsScalarValue(decoded)) return (T)BrakkanReader.ToScalar(decoded, typeof(T));
        return (T)decoded;
    }

    public static T GetValue<T>(string key)
    {
        if (!TryDecode(key, out var decoded) || decoded is null) throw new NullValueStoredExeption(StoreKey(key));
        if (IsScalarValue(decoded)) return (T)BrakkanReader.ToScalar(decoded, typeof(T));
        return (T)decoded;
    }

    public static void ClearValue(string key) => AppPreferences.DeleteKey(StoreKey(key));

    public static bool HasKey(string key) => AppPreferences.HasKey(StoreKey(key));

    private static T StoreDefault<T>(string key, T defaultValue)
    {
        StoreValue(defaultValue, key);
        return defaultValue;
    }

    private static bool IsScalarValue(object v) => BrakkanReflection.IsScalar(v.GetType());

    private static bool TryConvert<T>(object value, out T result)
    {
        result = default!;
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        if (target == typeof(object)) { result = (T)value; return true; }
        if (!BrakkanReflection.IsScalar(target)) return false;
        try
        {
            result = (T)BrakkanReader.ToScalar(value, target);
            return true;
        }
        catch (Exception e) when (IsDecodeFailure(e)) { return false; }
    }

    private static bool TryDecode(string key, out object? value)
    {
        value = null;
        var text = AppPreferences.GetString(StoreKey(key));
        try
        {
            value = BrakkanSerializier.JSONDeserialize(text);
            return true;
        }
        catch (Exception e) when (IsDecodeFailure(e)) { return false; }
    }

    internal static bool IsDecodeFailure(Exception e) =>
        e is JsonException or FormatException or InvalidCastException or OverflowException or ArgumentException
            or NotSupportedException or MissingMethodException or System.Reflection.TargetInvocationException;

    // ---- arrays --------------------------------------------------------------------------------

    private static string LengthKey(string key) => key + ArrayLengthInteline;
    private static string ElementKey(string key, int i) => key + i.ToString(CultureInfo.InvariantCulture);

    public static void StoreArray<T>(T[] values, string key)
    {
        ArgumentNullException.ThrowIfNull(values);
        StoreValue(values.Length, LengthKey(key));
        for (int i = 0; i < values.Length; i++) StoreValue(values[i], ElementKey(key, i));
    }

    /// <summary>The stored elements in order, or null when the count is 0 (a missing count is stored as 0).</summary>
    public static T?[]? ResolveArray<T>(string key)
    {
        int count = ResolveValue(LengthKey(key), 0);
        if (count <= 0) return null;
        var result = new T?[count];
        for (int i = 0; i < count; i++) result[i] = ResolveValueWitoutDefault<T>(ElementKey(key, i));
        return result;
    }

    public static void StoreLastElementOfArray<T>(T value, string key)
    {
        int count = Math.Max(0, ResolveValue(LengthKey(key), 0));
        StoreValue(count + 1, LengthKey(key));
        StoreValue(value, ElementKey(key, count));
    }

    public static void ClearArray(string key)
    {
        int count = ResolveValue(LengthKey(key), 0);
        if (count <= 0) return;
        for (int i = 0; i < count; i++) ClearValue(ElementKey(key, i));
        StoreValue(0, LengthKey(key));
    }

    // ---- whole profile -------------------------------------------------------------------------

    /// <summary>Deletes every key, profile and raw alike, and flushes so the reset survives a kill.</summary>
    public static void ClearProfile()
    {
        AppPreferences.DeleteAll();
        AppPreferences.Save();
    }

    /// <summary>A subsystem that keeps progress adds the step that clears it; steps run in the order added.</summary>
    public static void AddProgressReset(Action clear)
    {
        ArgumentNullException.ThrowIfNull(clear);
        lock (progressResets) if (!progressResets.Contains(clear)) progressResets.Add(clear);
    }

    public static void RemoveProgressReset(Action clear)
    {
        lock (progressResets) progressResets.Remove(clear);
    }

    /// <summary>Starts the player's progress afresh, keeping the device settings, and flushes.</summary>
    public static void ClearBaseProfileWithoutSystemSettings()
    {
        ClearValue("SkipTraining");
        Action[] steps;
        lock (progressResets) steps = progressResets.ToArray();
        foreach (var step in steps) step();
        AppPreferences.Save();
    }

    // ---- settings ------------------------------------------------------------------------------

    /// <summary>Stored as a double; offered as a float.</summary>
    public static float SoundVolume
    {
        get => (float)ResolveValue(nameof(SystemSettingsList.SoundVolume), 1.0);
        set => StoreValue((double)value, nameof(SystemSettingsList.SoundVolume));
    }

    public static float MusicVolume
    {
        get => ResolveValue(nameof(SystemSettingsList.MusicVolume), 1f);
        set => StoreValue(value, nameof(SystemSettingsList.MusicVolume));
    }

    public static bool SkipTraining
    {
        get => ResolveValue(nameof(SkipTraining), false);
        set => StoreValue(value, nameof(SkipTraining));
    }
}
