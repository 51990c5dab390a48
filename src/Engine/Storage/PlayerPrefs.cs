using System.Diagnostics.CodeAnalysis;

namespace Cityborne.Engine;

/// <summary>The preferences every piece of game code reads and writes; delegates to <see cref="Store"/>.</summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";

    private static readonly ThreadScoped<IPreferencesStore> store =
        new(() => new FilePreferencesStore(Path.Combine(UserPaths.DataFolder, FileName)));

    /// <summary>
    /// The store in use on this thread: its override, else the shared store (by default the file
    /// in the user's data folder, opened on first use). Setting replaces the shared store; null restores the default.
    /// </summary>
    [AllowNull]
    public static IPreferencesStore Store
    {
        get => store.Current;
        set => store.Shared = value;
    }

    /// <summary>Routes this thread's calls to <paramref name="s"/> until disposed (parallel tests).</summary>
    public static IDisposable UseStoreOnThisThread(IPreferencesStore s) => store.OverrideOnThisThread(s);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
}
