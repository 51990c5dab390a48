using System.Globalization;
using Cityborne.Engine;
using Newtonsoft.Json;

namespace Game.GlobalComponent;

/// <summary>
/// Typed profile values over the preferences store: each under "v1_3_" + its name as tagged JSON
/// text; arrays as a count (name + "Length") and one value per element. Writes reach the file at the
/// end of the frame, all of a frame's writes in one save.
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

    private static int warnings;

    /// <summary>Keys already warned about, per store, so a damaged value read every frame warns once.</summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<IPreferencesStore, HashSet<string>> warned = new();

    public static string StoreKey(string key) => SerializationPrefix + key;

    // ---- values --------------------------------------------------------------------------------

    /// <summary>Writes the value; the file follows at the end of the frame (<see cref="Flush"/> writes it now).</summary>
    public static void StoreValue<T>(T value, string key)
    {
        Write(value, key);
        PlayerPrefs.SaveSoon();
    }

    private static void Write<T>(T value, string key)
    {
        var storeKey = StoreKey(key);
        AppPreferences.SetString(storeKey, BrakkanSerializier.JSONSerialize(value));
        Forget(storeKey);
    }

    /// <summary>Writes every changed value to disk now: quitting, pausing, leaving a scene.</summary>
    public static void Flush() => AppPreferences.Save();

    /// <summary>
    /// The stored value, or the default. A missing or unreadable value gets the default written, so the first
    /// read creates it; a value of another shape, or one the decoder refuses, is warned about once and left
    /// as it is until the game writes that key again, so nothing is lost to a read.
    /// </summary>
    public static T ResolveValue<T>(string key, T defaultValue)
    {
        switch (Decode(key, out var decoded, out var reason))
        {
            case Outcome.Missing or Outcome.Unreadable: return StoreDefault(key, defaultValue);
            case Outcome.Refused: Warn<T>(key, reason); return defaultValue;
        }
        if (decoded is null) return StoreDefault(key, defaultValue);
        if (IsScalarValue(decoded) && IsScalarKind(typeof(T)))
            return TryConvert<T>(decoded, out var converted) ? converted : StoreDefault(key, defaultValue);
        if (decoded is T fits) return fits;
        Warn<T>(key, "it holds " + ShapeOf(decoded));
        return defaultValue;
    }

    public static T? ResolveValueWitoutDefault<T>(string key)
    {
        var outcome = Decode(key, out var decoded, out var reason);
        if (outcome != Outcome.Value)
        {
            if (outcome == Outcome.Refused) Warn<T>(key, reason);
            Debug.Log(string.Format(CultureInfo.InvariantCulture, LoadErrorFormat, StoreKey(key)));
            return default;
        }
        if (decoded is null) return default;
        if (TryShape<T>(decoded, out var value)) return value;
        Warn<T>(key, "it holds " + ShapeOf(decoded));
        return default;
    }

    /// <summary>The stored value; anything unusable (missing, damaged, another shape) is <see cref="NullValueStoredExeption"/>.</summary>
    public static T GetValue<T>(string key)
    {
        var outcome = Decode(key, out var decoded, out var reason);
        if (outcome == Outcome.Refused) Warn<T>(key, reason);
        if (outcome != Outcome.Value || decoded is null) throw new NullValueStoredExeption(StoreKey(key));
        if (TryShape<T>(decoded, out var value)) return value;
        Warn<T>(key, "it holds " + ShapeOf(decoded));
        throw new NullValueStoredExeption(StoreKey(key));
    }

    /// <summary>
    /// A setting read within its range: anything outside (or not a number) reads as the default with one
    /// warning, and stays stored as it was until the setting is changed.
    /// </summary>
    public static T ResolveInRange<T>(string key, T defaultValue, T min, T max) where T : struct, System.Numerics.INumber<T>
    {
        var v = ResolveValue(key, defaultValue);
        if (T.IsFinite(v) && v >= min && v <= max) return v;
        Warn<T>(key, string.Create(CultureInfo.InvariantCulture, $"{v} is outside {min}..{max}"));
        return defaultValue;
    }

    public static void ClearValue(string key)
    {
        AppPreferences.DeleteKey(StoreKey(key));
        Forget(StoreKey(key));
    }

    public static bool HasKey(string key) => AppPreferences.HasKey(StoreKey(key));

    private static T StoreDefault<T>(string key, T defaultValue)
    {
        StoreValue(defaultValue, key);
        return defaultValue;
    }

    private static bool IsScalarValue(object v) => BrakkanReflection.IsScalar(v.GetType());

    private static bool IsScalarKind(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        return t == typeof(object) || BrakkanReflection.IsScalar(t);
    }

    private static bool TryShape<T>(object decoded, out T value)
    {
        if (IsScalarValue(decoded) && IsScalarKind(typeof(T))) return TryConvert(decoded, out value);
        if (decoded is T fits) { value = fits; return true; }
        value = default!;
        return false;
    }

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

    private static string ShapeOf(object v) => v switch
    {
        System.Collections.IDictionary => "a map",
        System.Collections.IEnumerable and not string => "a list",
        _ when IsScalarValue(v) => "a " + v.GetType().Name,
        _ => "a " + v.GetType().Name + " record",
    };

    private enum Outcome { Value, Missing, Unreadable, Refused }

    private static Outcome Decode(string key, out object? value, out string reason)
    {
        value = null;
        reason = "";
        var storeKey = StoreKey(key);
        if (!AppPreferences.HasKey(storeKey)) return Outcome.Missing;
        var text = AppPreferences.GetString(storeKey);
        try
        {
            value = BrakkanReader.Read(text, typeof(object), BrakkanLimits.Profile);
            return Outcome.Value;
        }
        catch (BrakkanRefusedException e)
        {
            reason = e.Message;
            return Outcome.Refused;
        }
        catch (Exception e) when (e is not (OutOfMemoryException or InsufficientExecutionStackException))
        {
            return Outcome.Unreadable; // not JSON, a kind not allowed, a record that no longer builds
        }
        catch (InsufficientExecutionStackException)
        {
            reason = "it nests too deeply";
            return Outcome.Refused;
        }
    }

    private static void Warn<T>(string key, string reason)
    {
        var storeKey = StoreKey(key);
        var keys = warned.GetOrCreateValue(PlayerPrefs.Store);
        lock (keys) if (!keys.Add(storeKey)) return;
        Interlocked.Increment(ref warnings);
        Debug.LogWarning($"Profile value {storeKey} cannot be read as {typeof(T).Name} ({reason}); using the default and keeping the stored text until the game writes it again.");
    }

    private static void Forget(string storeKey)
    {
        if (Volatile.Read(ref warnings) == 0) return;
        if (!warned.TryGetValue(PlayerPrefs.Store, out var keys)) return;
        lock (keys) keys.Remove(storeKey);
    }

    internal static bool IsDecodeFailure(Exception e) =>
        e is JsonException or FormatException or InvalidCastException or OverflowException or ArgumentException
            or NotSupportedException or MissingMethodException or System.Reflection.TargetInvocationException;

    // ---- arrays --------------------------------------------------------------------------------

    /// <summary>More elements than any stored list has: a count above it is damage, not a length to allocate.</summary>
    public const int MaxArrayLength = 1 << 16;

    private static string LengthKey(string key) => key + ArrayLengthInteline;

    private static int ResolveCount(string key)
    {
        int count = ResolveValue(LengthKey(key), 0);
        if (count <= MaxArrayLength) return count;
        Warn<int>(LengthKey(key), $"a count of {count.ToString(CultureInfo.InvariantCulture)} is beyond any stored list");
        return 0;
    }
    private static string ElementKey(string key, int i) => key + i.ToString(CultureInfo.InvariantCulture);

    public static void StoreArray<T>(T[] values, string key)
    {
        ArgumentNullException.ThrowIfNull(values);
        Write(values.Length, LengthKey(key));
        for (int i = 0; i < values.Length; i++) Write(values[i], ElementKey(key, i));
        PlayerPrefs.SaveSoon();
    }

    /// <summary>The stored elements in order, or null when the count is 0 (a missing count is stored as 0).</summary>
    public static T?[]? ResolveArray<T>(string key)
    {
        int count = ResolveCount(key);
        if (count <= 0) return null;
        var result = new T?[count];
        for (int i = 0; i < count; i++) result[i] = ResolveValueWitoutDefault<T>(ElementKey(key, i));
        return result;
    }

    public static void StoreLastElementOfArray<T>(T value, string key)
    {
        int count = Math.Max(0, ResolveCount(key));
        StoreValue(count + 1, LengthKey(key));
        StoreValue(value, ElementKey(key, count));
    }

    public static void ClearArray(string key)
    {
        int count = ResolveCount(key);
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

    /// <summary>Adds a progress-clearing step that runs after the listed ones (<see cref="ProgressReset.Add"/> places it by step).</summary>
    public static void AddProgressReset(Action clear) => ProgressReset.Add(ProgressStep.Other, clear);

    public static void RemoveProgressReset(Action clear) => ProgressReset.Remove(clear);

    /// <summary>Starts the player's progress afresh, keeping the device settings, and flushes.</summary>
    public static void ClearBaseProfileWithoutSystemSettings()
    {
        ProgressReset.Run();
        AppPreferences.Save();
    }

    // ---- settings ------------------------------------------------------------------------------

    /// <summary>Stored as a double; offered as a float.</summary>
    public static float SoundVolume
    {
        get => (float)ResolveInRange(nameof(SystemSettingsList.SoundVolume), 1.0, 0.0, 1.0);
        set => StoreValue((double)value, nameof(SystemSettingsList.SoundVolume));
    }

    public static float MusicVolume
    {
        get => ResolveInRange(nameof(SystemSettingsList.MusicVolume), 1f, 0f, 1f);
        set => StoreValue(value, nameof(SystemSettingsList.MusicVolume));
    }

    public static bool SkipTraining
    {
        get => ResolveValue(nameof(SkipTraining), false);
        set => StoreValue(value, nameof(SkipTraining));
    }
}
