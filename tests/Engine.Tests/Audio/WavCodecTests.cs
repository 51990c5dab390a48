/*
 * Checks that WAV bytes survive encoding and decoding, that malformed files are refused, and that
 * clips read, write and load as expected. Ramp supplies the sample data for the round trip, for
 * the files damaged on purpose and for the file loaded through Resources. One test writes its WAV
 * by hand, because it needs a header layout and an extra chunk that the other tests do not cover.
 */
using System.Buffers.Binary;
using Cityborne.Engine.Tests.Storage;

namespace Cityborne.Engine.Tests.Audio;

public class WavCodecTests
{
    private static AudioClip Ramp(int channels = 2, int frames = 64)
    {
        var data = new float[frames * channels];
        // The sign flips from one value to the next, so in stereo the two channels differ and a
        // mix-up between them would show. The factor 0.9 keeps the values inside the -1 to 1 range
        // of integer formats.
        for (int i = 0; i < data.Length; i++) data[i] = MathF.Sin(i * 0.37f) * 0.9f * (i % 2 == 0 ? 1 : -1);
        return AudioClip.FromSamples("ramp", data, channels, 22050);
    }

    /// <summary>
    /// Each tolerance is a little more than one quantisation step: 1/120 against 1/128 for 8 bits,
    /// 1/30000 against 1/32768 for 16 bits. Float data must come back exactly.
    /// </summary>
    [Theory]
    [InlineData(8, 1f / 120)]
    [InlineData(16, 1f / 30000)]
    [InlineData(24, 1e-6f)]
    [InlineData(32, 1e-6f)]
    [InlineData(0, 0f)] // 32-bit float
    public void Encode_then_decode_keeps_format_and_samples(int bits, float tolerance)
    {
        var clip = Ramp();
        var back = WavCodec.Decode(WavCodec.Encode(clip, bits), "back");
        Assert.Equal((clip.samples, clip.channels, clip.frequency), (back.samples, back.channels, back.frequency));
        // samples counts frames per channel, so the stereo buffer needs twice as many values: 64
        // frames make 128 floats.
        var a = new float[clip.samples * 2]; var b = new float[a.Length];
        clip.GetData(a, 0); back.GetData(b, 0);
        for (int i = 0; i < a.Length; i++) Assert.True(MathF.Abs(a[i] - b[i]) <= tolerance, $"sample {i}: {a[i]} vs {b[i]}");
    }

    [Fact]
    public void Skips_unknown_chunks_with_odd_sizes_and_reads_extensible_float()
    {
        // fmt (extensible, float sub-format), an odd-sized LIST chunk with its pad byte, then data.
        var ms = new MemoryStream(); var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        // The 40 bytes are the 16 basic ones, a 2-byte extension size and a 22-byte extension. The
        // 32000 bytes per second are 8000 frames of 4 bytes.
        w.Write("fmt "u8); w.Write(40); w.Write((ushort)0xFFFE); w.Write((ushort)1); w.Write(8000); w.Write(32000);
        w.Write((ushort)4); w.Write((ushort)32); w.Write((ushort)22); w.Write((ushort)32); w.Write(0);
        // The sub-format takes 16 bytes, and its first two carry the format code, 3 for float.
        w.Write((ushort)3); w.Write(new byte[14]);
        // The chunk declares 3 bytes but takes up 4. A reader that skips just the declared size
        // would look for the data chunk one byte too early.
        w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 });
        w.Write("data"u8); w.Write(8); w.Write(0.25f); w.Write(-0.5f);
        var clip = WavCodec.Decode(ms.ToArray(), "x");
        var s = new float[2];
        clip.GetData(s, 0);
        Assert.Equal(8000, clip.frequency);
        Assert.Equal(new[] { 0.25f, -0.5f }, s);
        Assert.Equal(2 / 8000f, clip.length);
    }

    [Theory]
    [InlineData("not riff")]
    [InlineData("adpcm")]
    [InlineData("no data")]
    public void Rejects_what_it_cannot_read_with_a_message(string fault)
    {
        var bytes = WavCodec.Encode(Ramp(1, 4), 16);
        switch (fault)
        {
            case "not riff": bytes[0] = (byte)'X'; break;
            // Offset 20 is the format code: 12 bytes of RIFF header plus the 8-byte header of the
            // fmt chunk.
            case "adpcm": BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(20), 2); break;
            // 36 is 12 + 8 + 16, so the file ends right after the fmt chunk.
            case "no data": bytes = bytes[..36]; break;
        }
        var ex = Assert.Throws<InvalidDataException>(() => WavCodec.Decode(bytes, "bad"));
        // The name given to Decode has to appear in the message, so that a failing clip can be
        // identified.
        Assert.Contains("bad", ex.Message);
    }

    [Fact]
    public void Clip_data_wraps_at_the_end_and_reports_its_length()
    {
        var clip = AudioClip.Create("c", 4, 1, 4);
        Assert.Equal(1f, clip.length);
        Assert.True(clip.SetData([1, 2, 3], 3)); // writes frame 3, then wraps to 0 and 1
        var all = new float[4];
        clip.GetData(all, 0);
        // Frame 2 was not written and is still 0. Values above 1 come back unchanged, so clip data
        // is not clamped.
        Assert.Equal(new float[] { 2, 3, 0, 1 }, all);
    }

    [Fact]
    public void Resources_load_a_wav_file_by_path_without_extension()
    {
        // Declared before the host, so it is disposed after it.
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("Sounds"));
        File.WriteAllBytes(dir.File("Sounds/beep.wav"), WavCodec.Encode(Ramp(1, 441), 16));
        File.WriteAllBytes(dir.File("Sounds/broken.wav"), "RIFF????WAVEjunk"u8.ToArray());
        using var host = new EngineHost();
        host.Resources.Folders.Clear();
        host.Resources.Folders.Add(dir.Path);
        AudioMixer.Install(host);
        var clip = Resources.Load<AudioClip>("Sounds/beep");
        Assert.NotNull(clip);
        Assert.Equal(("beep", 441, 22050), (clip!.name, clip.samples, clip.frequency));
        // A second load returns the same clip object instead of decoding the file again.
        Assert.Same(clip, Resources.Load<AudioClip>("Sounds/beep"));
        var log = new CaptureLogSink();
        using (Debug.CaptureOnThisThread(log))
            Assert.Null(Resources.Load<AudioClip>("Sounds/broken"));
        Assert.True(log.Contains(LogType.Warning, "Sounds/broken"));
    }
}
