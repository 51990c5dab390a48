namespace Cityborne.Engine;

/// <summary>
/// A sound: interleaved float samples in memory, or (for long music) the encoded file that a
/// backend streams. Length, channels and frequency are known either way, so timing never needs a device.
/// </summary>
public sealed class AudioClip
{
    private readonly float[]? data;

    private AudioClip(string name, int samples, int channels, int frequency, bool stream, float[]? data, byte[]? encoded, string? encodedType)
    {
        if (samples < 0) throw new ArgumentOutOfRangeException(nameof(samples), samples, "sample count must be 0 or more");
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip needs at least one channel");
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "frequency must be positive");
        this.name = name ?? "";
        this.samples = samples;
        this.channels = channels;
        this.frequency = frequency;
        isStreamed = stream;
        this.data = data;
        encodedData = encoded;
        this.encodedType = encodedType;
    }

    public string name { get; set; }
    /// <summary>Length in sample frames (one frame holds a value per channel).</summary>
    public int samples { get; }
    public int channels { get; }
    public int frequency { get; }
    public float length => samples / (float)frequency;
    /// <summary>Length in seconds without float rounding, for playheads.</summary>
    internal double lengthSeconds => samples / (double)frequency;
    /// <summary>Created for streaming; sample data may still be in memory (generated clips).</summary>
    public bool isStreamed { get; }
    /// <summary>True when the samples are in memory (GetData works, a backend can feed them directly).</summary>
    public bool hasSampleData => data != null;
    /// <summary>The encoded file kept for streaming clips, with its type (".ogg"); null otherwise.</summary>
    public byte[]? encodedData { get; }
    public string? encodedType { get; }
    /// <summary>Bumped by <see cref="SetData"/>.</summary>
    public int version { get; private set; }

    /// <summary>A silent clip to be filled with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream = false) =>
        new(name, lengthSamples, channels, frequency, stream, new float[checked(lengthSamples * channels)], null, null);

    /// <summary>A clip over samples already decoded (interleaved, <paramref name="channels"/> per frame).</summary>
    public static AudioClip FromSamples(string name, float[] interleaved, int channels, int frequency, bool stream = false)
    {
        if (channels < 1 || interleaved.Length % channels != 0)
            throw new ArgumentException($"{interleaved.Length} values do not split into {channels} channels", nameof(interleaved));
        return new(name, interleaved.Length / channels, channels, frequency, stream, interleaved, null, null);
    }

    /// <summary>A streamed clip whose samples stay encoded; a backend decodes it while playing.</summary>
    public static AudioClip FromEncoded(string name, byte[] encoded, string type, int samples, int channels, int frequency) =>
        new(name, samples, channels, frequency, true, null, encoded, type);

    /// <summary>Reads WAV file bytes (8/16/24/32-bit PCM or 32/64-bit float).</summary>
    public static AudioClip FromWav(byte[] wav, string name = "") => WavCodec.Decode(wav, name);

    /// <summary>Copies samples out, starting at frame <paramref name="offsetSamples"/>, wrapping at the end.</summary>
    public bool GetData(float[] buffer, int offsetSamples)
    {
        if (data == null || data.Length == 0) return false;
        int at = Mod(offsetSamples * channels, data.Length);
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] = data[at];
            if (++at == data.Length) at = 0;
        }
        return true;
    }

    /// <summary>Writes samples starting at frame <paramref name="offsetSamples"/>, wrapping at the end.</summary>
    public bool SetData(float[] buffer, int offsetSamples)
    {
        if (data == null || data.Length == 0) return false;
        int at = Mod(offsetSamples * channels, data.Length);
        for (int i = 0; i < buffer.Length; i++)
        {
            data[at] = buffer[i];
            if (++at == data.Length) at = 0;
        }
        version++;
        return true;
    }

    /// <summary>The samples themselves, for backends and encoders; empty for encoded streams.</summary>
    internal ReadOnlySpan<float> Samples => data;

    private static int Mod(int a, int m) { int r = a % m; return r < 0 ? r + m : r; }

    public override string ToString() => $"{name} ({length:0.###} s, {channels} ch, {frequency} Hz)";
}
