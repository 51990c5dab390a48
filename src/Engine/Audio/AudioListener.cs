namespace Cityborne.Engine;

/// <summary>
/// The ear: the most recently enabled listener's transform is where 3D sources are heard from.
/// The statics act on the current host's mixer.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume 0..1 over every source that does not ignore it.</summary>
    public static float volume
    {
        get => AudioMixer.Of(EngineHost.Current).volume;
        set => AudioMixer.Of(EngineHost.Current).volume = value;
    }

    /// <summary>Holds every source except those with <see cref="AudioSource.ignoreListenerPause"/>.</summary>
    public static bool pause
    {
        get => AudioMixer.Of(EngineHost.Current).pause;
        set => AudioMixer.Of(EngineHost.Current).pause = value;
    }

    internal override void EngineEnable() => AudioMixer.Of(EngineHost.Current).AddListener(this);
    internal override void EngineDisable() => AudioMixer.Of(EngineHost.Current).RemoveListener(this);
}

/// <summary>The audio clock and output format of the current host.</summary>
public static class AudioSettings
{
    /// <summary>Seconds of audio time since the mixer started; runs on real time, through every pause.</summary>
    public static double dspTime => AudioMixer.Of(EngineHost.Current).dspTime;
    public static int outputSampleRate => AudioMixer.Of(EngineHost.Current).outputSampleRate;
}
