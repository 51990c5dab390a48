/*
 * Passes raw key reads and writes straight to PlayerPrefs, and seeds a few integer defaults by the
 * same path when the script starts. BaseProfile prefixes its keys before calling in here, so raw
 * and profile values share one store.
 */
using Cityborne.Engine;

namespace Game.GlobalComponent;

/// <summary>Raw keys of the preferences store, with no profile prefix.</summary>
public static class AppPreferences
{
    public static string GetString(string key) => PlayerPrefs.GetString(key);
    public static string GetString(string key, string value) => PlayerPrefs.GetString(key, value);
    public static int GetInt(string key) => PlayerPrefs.GetInt(key);
    public static int GetInt(string key, int value) => PlayerPrefs.GetInt(key, value);
    public static float GetFloat(string key) => PlayerPrefs.GetFloat(key);
    public static float GetFloat(string key, float value) => PlayerPrefs.GetFloat(key, value);
    /// <summary>
    /// The setters do not call Save themselves; BaseProfile follows its writes with SaveSoon or
    /// Save.
    /// </summary>
    public static void SetString(string key, string value) => PlayerPrefs.SetString(key, value);
    public static void SetInt(string key, int value) => PlayerPrefs.SetInt(key, value);
    public static void SetFloat(string key, float value) => PlayerPrefs.SetFloat(key, value);
    public static bool HasKey(string key) => PlayerPrefs.HasKey(key);
    public static void DeleteKey(string key) => PlayerPrefs.DeleteKey(key);
    /// <summary>
    /// Takes the prefixed profile values along with the raw ones, device settings included.
    /// </summary>
    public static void DeleteAll() => PlayerPrefs.DeleteAll();
    public static void Save() => PlayerPrefs.Save();
}

/// <summary>Profile value names of the device settings; a progress reset keeps them.</summary>
public enum SystemSettingsList
{
    QualityLevel = 0,
    FarClipPlane = 1,
    /// <summary>
    /// BaseProfile builds the key from the member's name, here "v1_3_SoundVolume", so a rename
    /// would leave the stored volume unread.
    /// </summary>
    SoundVolume = 2,
    MusicVolume = 3,
    PerformanceDetected = 4,
}

/// <summary>Seeds the raw keys the mini-game levels read, where the store lacks them.</summary>
public sealed class AllPrefrences : Script
{
    internal static readonly (string key, int value)[] Defaults =
    [
        ("CarIndex", 0), ("ControlIndex", 0), ("AdsOn", 0), ("IsSoundOn", 1), ("TotalCoins", 0), ("MaxPlayed", 0), ("LevelIndex", 0),
    ];

    protected override void Start()
    {
        // Only absent keys are written: a stored IsSoundOn of 0 stays 0, while a missing one
        // becomes 1.
        foreach (var (key, value) in Defaults)
            if (!AppPreferences.HasKey(key)) AppPreferences.SetInt(key, value);
    }
}
