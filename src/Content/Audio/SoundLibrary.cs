using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using Cityborne.Engine;

namespace Cityborne.Content.Audio;

/// <summary>
/// Turns recipes into clips on first request, at most once per name, and keeps the WAV bytes under the user
/// data folder, checked by content version and hash (rendered again on any damage), so later runs only decode
/// them. Thread-safe, so a background warm-up and the main thread can ask at the same time.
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

    // A cached clip: magic, content version, WAV length, SHA-256 of the WAV, the WAV. Anything else is rendered again.
    private const uint Magic = 0x534E_4431; // "SND1"
    private const int HeaderBytes = 4 + 4 + 4 + 32;
    private int damageReported;

    private AudioClip Produce(SoundRecipe recipe)
    {
        string? file = cacheFolder == null ? null : Path.Combine(cacheFolder, recipe.Name + ".clip");
        if (file != null && File.Exists(file))
        {
            try
            {
                if (Unwrap(File.ReadAllBytes(file)) is { } wav) return WavCodec.Decode(wav, recipe.Name);
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException) { }
            if (Interlocked.Exchange(ref damageReported, 1) == 0)
                Debug.LogWarning($"Sound cache file '{file}' is damaged or stale; the sound is rendered again");
        }
        var clip = AudioClip.FromSamples(recipe.Name, recipe.Render(), 1, Dsp.Rate);
        if (file != null) Store(file, clip);
        return clip;
    }

    private static byte[]? Unwrap(byte[] bytes)
    {
        if (bytes.Length < HeaderBytes) return null;
        var span = bytes.AsSpan();
        if (BinaryPrimitives.ReadUInt32LittleEndian(span) != Magic || BinaryPrimitives.ReadInt32LittleEndian(span[4..]) != SoundBank.ContentVersion) return null;
        int length = BinaryPrimitives.ReadInt32LittleEndian(span[8..]);
        if (length != bytes.Length - HeaderBytes) return null;
        var wav = span[HeaderBytes..];
        return SHA256.HashData(wav).AsSpan().SequenceEqual(span[12..HeaderBytes]) ? wav.ToArray() : null;
    }

    private static byte[] Wrap(byte[] wav)
    {
        var bytes = new byte[HeaderBytes + wav.Length];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(span, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], SoundBank.ContentVersion);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], wav.Length);
        SHA256.HashData(wav, span[12..HeaderBytes]);
        wav.CopyTo(span[HeaderBytes..]);
        return bytes;
    }

    private static void Store(string file, AudioClip clip)
    {
        // The cache only saves time; a read-only or full disk must not stop the sound.
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var tmp = file + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
            File.WriteAllBytes(tmp, Wrap(WavCodec.Encode(clip)));
            File.Move(tmp, file, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Sound cache not written for '{clip.name}': {ex.Message}");
        }
    }
}
