using System.Collections.Concurrent;
using Cityborne.Engine;

namespace Cityborne.Content.Audio;

/// <summary>
/// Turns recipes into clips on first request, at most once per name, and keeps the WAV bytes under
/// the user data folder so later runs only decode them. Thread-safe, so a background warm-up and the
/// main thread can ask at the same time.
/// </summary>
public sealed class SoundLibrary
{
    private readonly ConcurrentDictionary<string, Lazy<AudioClip?>> clips = new(StringComparer.Ordinal);
    private readonly string? cacheFolder;

    /// <param name="cacheFolder">Where WAV bytes are kept; null renders every run and writes nothing.</param>
    public SoundLibrary(string? cacheFolder) { this.cacheFolder = cacheFolder; }

    /// <summary>The cache folder of the running content version: DataFolder/audio-cache/v&lt;version&gt;.</summary>
    public static string DefaultCacheFolder =>
        Path.Combine(UserPaths.DataFolder, "audio-cache", "v" + SoundBank.ContentVersion);

    /// <summary>The clip of that name, or null when the bank has no such recipe.</summary>
    public AudioClip? Get(string name)
    {
        if (SoundBank.Find(name) is not { } recipe) return null;
        return clips.GetOrAdd(name, _ => new Lazy<AudioClip?>(() => Produce(recipe), LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    public bool IsReady(string name) => clips.TryGetValue(name, out var l) && l.IsValueCreated;

    /// <summary>Renders every clip not yet made, on the thread pool.</summary>
    public Task WarmUpAsync() => Task.Run(() => Parallel.ForEach(SoundBank.All, r => Get(r.Name)));

    private AudioClip Produce(SoundRecipe recipe)
    {
        string? file = cacheFolder == null ? null : Path.Combine(cacheFolder, recipe.Name + ".wav");
        if (file != null && File.Exists(file))
        {
            try { return WavCodec.Decode(File.ReadAllBytes(file), recipe.Name); }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException) { }
        }
        var clip = AudioClip.FromSamples(recipe.Name, recipe.Render(), 1, Dsp.Rate);
        if (file != null) Store(file, clip);
        return clip;
    }

    private static void Store(string file, AudioClip clip)
    {
        // The cache only saves time; a read-only or full disk must not stop the sound.
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var tmp = file + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
            File.WriteAllBytes(tmp, WavCodec.Encode(clip));
            File.Move(tmp, file, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Sound cache not written for '{clip.name}': {ex.Message}");
        }
    }
}
