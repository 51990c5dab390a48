namespace Cityborne.Engine;

/// <summary>
/// Finds clip files under the resources folders for <c>Resources.Load&lt;AudioClip&gt;</c>. WAV is
/// read here; other types (OGG) come from decoders a backend adds.
/// </summary>
public sealed class AudioClipLoader
{
    private readonly EngineHost host;
    private readonly Dictionary<string, Func<string, byte[], AudioClip>> decoders = new(StringComparer.OrdinalIgnoreCase)
    {
        [".wav"] = (name, bytes) => WavCodec.Decode(bytes, name),
    };
    private readonly Dictionary<string, AudioClip?> cache = new(StringComparer.Ordinal);

    private AudioClipLoader(EngineHost host) { this.host = host; }

    public static AudioClipLoader Install(EngineHost host) => host.GetService(h =>
    {
        var l = new AudioClipLoader(h);
        h.Resources.AddLoader(l.Load);
        return l;
    });

    /// <summary>Reads files ending in <paramref name="extension"/> (with the dot) through <paramref name="decode"/>(name, bytes).</summary>
    public void AddDecoder(string extension, Func<string, byte[], AudioClip> decode)
    {
        decoders[extension] = decode;
        cache.Clear();
    }

    private object? Load(string key, Type type)
    {
        if (type != typeof(AudioClip) && type != typeof(object)) return null;
        if (cache.TryGetValue(key, out var hit)) return hit;
        AudioClip? clip = null;
        var file = host.Resources.FindFile(key, decoders.Keys);
        if (file != null)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            try { clip = decoders[Path.GetExtension(file)](name, File.ReadAllBytes(file)); }
            catch (Exception ex) when (ex is InvalidDataException or IOException)
            {
                Debug.LogWarning($"Audio clip '{key}' could not be read: {ex.Message}");
            }
        }
        cache[key] = clip;
        return clip;
    }
}
