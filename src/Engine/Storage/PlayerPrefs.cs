using System.Diagnostics.CodeAnalysis;

namespace Cityborne.Engine;

/// <summary>The preferences every piece of game code reads and writes; delegates to <see cref="Store"/>.</summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";

    private static readonly ThreadScoped<IPreferencesStore> store =
        new(() => new FilePreferencesStore(Path.Combine(UserPaths.DataFolder, FileName)));

    /// <summary>Stores asked to save by <see cref="SaveSoon"/> that have not saved since.</summary>
    private static readonly HashSet<IPreferencesStore> pending = new(ReferenceEqualityComparer.Instance);

    // A write asked for in the last frame still reaches the game's own file when the process ends.
    static PlayerPrefs() => AppDomain.CurrentDomain.ProcessExit += (_, _) => SavePending();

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

    /// <summary>Writes the store now.</summary>
    public static void Save()
    {
        var s = Store;
        lock (pending) pending.Remove(s);
        s.Save();
    }

    /// <summary>
    /// Asks for the store to be written at the end of the current frame, so many changes in one frame
    /// cost one write. With no host running frames it is written when the host quits, pauses or unloads
    /// a scene, or when the process exits.
    /// </summary>
    public static void SaveSoon()
    {
        var s = Store;
        lock (pending) pending.Add(s);
        if (EngineHost.CurrentIfAny is { IsDisposed: false } host) PreferencesSaver.For(host);
    }

    /// <summary>Writes this thread's store if it was asked to save; never opens a store that is not open yet.</summary>
    internal static void SavePending()
    {
        var s = store.CurrentIfMade;
        if (s == null) return;
        lock (pending)
            if (!pending.Remove(s)) return;
        s.Save();
    }
}

/// <summary>Writes the preferences a frame asked to save at its end, and at once on quit, pause and scene unload.</summary>
internal sealed class PreferencesSaver
{
    private PreferencesSaver(EngineHost host)
    {
        host.AddSystem(EnginePhase.EndOfFrame, int.MaxValue, PlayerPrefs.SavePending);
        host.Scenes.sceneUnloaded += _ => PlayerPrefs.SavePending();
        host.ApplicationPaused += _ => PlayerPrefs.SavePending();
        host.ApplicationQuitting += PlayerPrefs.SavePending;
    }

    public static PreferencesSaver For(EngineHost host) => host.GetService(static h => new PreferencesSaver(h));
}
