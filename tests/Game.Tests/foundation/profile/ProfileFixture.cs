using Cityborne.Engine;

namespace Cityborne.Game.Tests.foundation.profile;

/// <summary>A fresh in-memory preferences store for this test thread, with its log captured.</summary>
public sealed class ProfileFixture : IDisposable
{
    public readonly CountingStore Store = new();
    public readonly CaptureLogSink Logs = new();
    private readonly IDisposable store, logs;

    public ProfileFixture()
    {
        store = PlayerPrefs.UseStoreOnThisThread(Store);
        logs = Debug.CaptureOnThisThread(Logs);
    }

    /// <summary>
    /// Reads the store itself, past any profile code, and the marker tells an absent key from a
    /// stored empty string.
    /// </summary>
    public string Raw(string key) => Store.GetString(key, "<missing>");

    public void Dispose()
    {
        // Released in the reverse order of the constructor, so the store outlasts the log capture.
        logs.Dispose();
        store.Dispose();
    }
}

/// <summary>Counts flushes so tests can tell that a write is on disk before it returns.</summary>
public sealed class CountingStore : IPreferencesStore
{
    private readonly MemoryPreferencesStore inner = new();
    public int Saves;
    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0) => inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public void SetInt(string key, int value) => inner.SetInt(key, value);
    public void SetFloat(string key, float value) => inner.SetFloat(key, value);
    public void SetString(string key, string value) => inner.SetString(key, value);
    public bool HasKey(string key) => inner.HasKey(key);
    public void DeleteKey(string key) => inner.DeleteKey(key);
    public void DeleteAll() => inner.DeleteAll();
    /// <summary>
    /// Counts calls, not changes: a Save with nothing new still adds one.
    /// </summary>
    public void Save() { Saves++; inner.Save(); }
}
