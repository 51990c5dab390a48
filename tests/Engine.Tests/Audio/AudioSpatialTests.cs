/*
 * Places sources around a listener, steps the host once and reads the gain and pan the mixer
 * worked out for each source. The step has to come after the poses and settings are in place,
 * because that is when the mixer computes the values. The constructor creates the listener called
 * ear, and the tests move it, turn it or add a second one. AudioMixer.Of(host) then gives the
 * mixer to query.
 */
using System.Numerics;

namespace Cityborne.Engine.Tests.Audio;

/// <summary>Gain and pan the mixer computes from the listener's pose.</summary>
public class AudioSpatialTests : IDisposable
{
    private readonly EngineHost host = new() { RethrowExceptions = true };
    private readonly AudioClip clip = AudioClip.Create("hum", 1000, 1, 1000);
    private readonly AudioListener ear;

    public AudioSpatialTests()
    {
        ear = new GameObject("ear").AddComponent<AudioListener>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looping keeps the one-second clip from ending during a test. The distances 1 and 11 give a
    /// rolloff range of 10 units, which the expected gains below rely on.
    /// </summary>
    private AudioSource At(Vector3 position, float blend = 1f)
    {
        var go = new GameObject("src");
        go.transform.position = position;
        var s = go.AddComponent<AudioSource>();
        s.clip = clip; s.loop = true; s.spatialBlend = blend;
        s.minDistance = 1f; s.maxDistance = 11f;
        s.Play();
        return s;
    }

    /// <summary>
    /// Logarithmic gain is minDistance / distance, so 1/6 at 6 units; it is held at 1 below the
    /// minimum and at 1/11 beyond the maximum, never reaching silence. Linear gain is (11 -
    /// distance) / 10, so 0.5 at 6 units and 0 from 11 on. The custom mode is given no curve here
    /// and is expected to match the linear value at 6.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 6f, 1f / 6f)]
    [InlineData(AudioRolloffMode.Logarithmic, 11f, 1f / 11f)]
    [InlineData(AudioRolloffMode.Logarithmic, 40f, 1f / 11f)]
    [InlineData(AudioRolloffMode.Linear, 1f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 6f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 11f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 40f, 0f)]
    [InlineData(AudioRolloffMode.Custom, 6f, 0.5f)]
    public void Distance_rolls_off_between_min_and_max(AudioRolloffMode mode, float distance, float expected)
    {
        // The listener stands away from the origin, so a distance measured from the world origin
        // would give wrong gains.
        ear.transform.position = new Vector3(2, 1, 3);
        var s = At(new Vector3(2, 1, 3 + distance));
        s.rolloffMode = mode;
        host.Step(0.02f);
        Assert.Equal(expected, AudioMixer.Of(host).GainOf(s), 4);
    }

    [Fact]
    public void Spatial_blend_mixes_the_2d_and_3d_gain_and_pan()
    {
        // With blend 0 the 100 units of distance have no effect: gain stays 1 and pan is panStereo
        // alone.
        var flat = At(new Vector3(100, 0, 0), blend: 0f);
        flat.panStereo = -0.4f;
        // At 11 units the linear 3D gain is 0 and the 3D pan is fully right, 1. Half of that mixed
        // with half of the 2D values, gain 1 and pan 0, gives 0.5 for both.
        var half = At(new Vector3(11, 0, 0), blend: 0.5f);
        half.rolloffMode = AudioRolloffMode.Linear;
        host.Step(0.02f);
        var m = AudioMixer.Of(host);
        Assert.Equal((1f, -0.4f), (m.GainOf(flat), m.PanOf(flat)));
        Assert.Equal(0.5f, m.GainOf(half), 4);
        Assert.Equal(0.5f, m.PanOf(half), 4);
    }

    [Fact]
    public void Pan_follows_the_listeners_right_hand()
    {
        // Facing +X, the listener's right is -Z.
        ear.transform.rotation = Quat.Euler(0, 90, 0);
        var right = At(new Vector3(0, 0, -5));
        var left = At(new Vector3(0, 0, 5));
        var ahead = At(new Vector3(5, 0, 0));
        host.Step(0.02f);
        var m = AudioMixer.Of(host);
        Assert.Equal(1f, m.PanOf(right), 4);
        Assert.Equal(-1f, m.PanOf(left), 4);
        Assert.Equal(0f, m.PanOf(ahead), 4);
    }

    [Fact]
    public void The_latest_enabled_listener_is_the_ear()
    {
        // The first listener is 6 units away, which would give a linear gain of 0.5. The one added
        // below is 1 unit away and gives 1, so the result shows which of them is used.
        var s = At(new Vector3(0, 0, 6));
        s.rolloffMode = AudioRolloffMode.Linear;
        var log = new CaptureLogSink();
        // The warning has to be logged while the second listener is being added, before any step.
        using (Debug.CaptureOnThisThread(log))
        {
            var near = new GameObject("near");
            near.transform.position = new Vector3(0, 0, 5);
            near.AddComponent<AudioListener>();
        }
        Assert.True(log.Contains(LogType.Warning, "audio listeners"));
        host.Step(0.02f);
        Assert.Equal(1f, AudioMixer.Of(host).GainOf(s), 4);
    }

    [Fact]
    public void Listener_volume_and_mute_scale_the_gain()
    {
        var s = At(Vector3.Zero, blend: 0f);
        var loud = At(Vector3.Zero, blend: 0f);
        s.volume = 0.5f;
        loud.ignoreListenerVolume = true;
        // Source and listener volume multiply, 0.5 * 0.5 = 0.25, while the source that ignores the
        // listener volume keeps 1.
        AudioListener.volume = 0.5f;
        host.Step(0.02f);
        var m = AudioMixer.Of(host);
        Assert.Equal(0.25f, m.GainOf(s), 5);
        Assert.Equal(1f, m.GainOf(loud), 5);
        // Mute silences the gain without stopping playback.
        s.mute = true;
        host.Step(0.02f);
        Assert.Equal(0f, m.GainOf(s));
        Assert.True(s.isPlaying);
    }
}
