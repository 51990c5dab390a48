using System.Numerics;
using System.Runtime.InteropServices;

namespace Cityborne.Engine.Tests.Audio;

/// <summary>Real playback into ALSA's null PCM; returns early on a machine where no device opens.</summary>
[Collection(Rendering.RenderingCollection.Name)]
public class RaylibAudioDeviceTests
{
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    /// <summary>Points ALSA at a sink that accepts everything, unless the caller already chose one.</summary>
    private static void UseNullPcm()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") != null) return;
        var conf = Path.Combine(Path.GetTempPath(), "cityborne-null-pcm.conf");
        File.WriteAllText(conf, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        // The native library reads the process environment, which Environment.SetEnvironmentVariable does not change.
        SetEnv("ALSA_CONFIG_PATH", conf, 0);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // kept encoded: plays as a music stream
    public void A_source_on_the_right_is_heard_on_the_right_and_its_device_voice_ends_with_it(bool encoded)
    {
        UseNullPcm();
        using var host = new EngineHost { RethrowExceptions = true };
        if (!RaylibAudio.Install(host)) return;
        var output = Assert.IsType<RaylibAudioOutput>(AudioMixer.Of(host).Output);

        new GameObject("ear").AddComponent<AudioListener>();
        var go = new GameObject("tone");
        go.transform.position = new Vector3(4, 0, 0);
        var s = go.AddComponent<AudioSource>();
        var tone = ClipSynth.Sine("tone", 440, 0.5f, 0.8f);
        s.clip = encoded ? AudioClip.FromEncoded("tone", WavCodec.Encode(tone), ".wav", tone.samples, 1, tone.frequency) : tone;
        s.spatialBlend = 1f;
        s.loop = true;
        s.Play();

        RaylibAudio.MeterOutput(true);
        try
        {
            // The device pulls on its own thread: on a busy machine keep stepping until it has taken some of
            // the tone, instead of judging after a fixed time.
            for (int i = 0; i < 15 || (i < 500 && RaylibAudio.OutputEnergy.right <= 0.01); i++) { host.Step(0.02f); Thread.Sleep(20); }
            var (left, right) = RaylibAudio.OutputEnergy;
            Assert.True(right > 0.01, $"nothing reached the device (right {right})");
            Assert.True(right > 20 * left, $"left {left} right {right}");
        }
        finally { RaylibAudio.MeterOutput(false); }

        Assert.Equal(1, output.LiveVoiceCount);
        s.time = 0.45f;
        s.loop = false;
        host.Run(5, 0.02f);
        Assert.False(s.isPlaying);
        Assert.Equal(0, output.LiveVoiceCount);
    }
}
