namespace Cityborne.Engine;

/// <summary>
/// One sound being played by a source: its main clip or a one-shot. The mixer advances it and
/// fills in what an output device needs; a backend only reads it.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioSource source, AudioClip clip, float volumeScale, bool oneShot, int startFrame)
    {
        this.source = source; this.clip = clip; this.volumeScale = volumeScale; isOneShot = oneShot; this.startFrame = startFrame;
    }

    public AudioSource source { get; }
    public AudioClip clip { get; }
    public bool isOneShot { get; }
    public float volumeScale { get; }
    /// <summary>Playhead in seconds into the clip.</summary>
    public double position { get; internal set; }
    /// <summary>Seconds left before the voice starts (delayed or scheduled play).</summary>
    public double delay { get; internal set; }
    public bool paused { get; internal set; }
    public bool loop => !isOneShot && source.loop;
    /// <summary>Bumped whenever the playhead is moved by hand, so a device can seek.</summary>
    public int seekVersion { get; internal set; }

    // Filled in by the mixer every frame.
    /// <summary>True when the voice should be heard now (started, not paused, not held by the listener pause).</summary>
    public bool audible { get; internal set; }
    /// <summary>Output gain 0..1 after volume, mute, listener volume and distance.</summary>
    public float gain { get; internal set; }
    /// <summary>-1 full left .. +1 full right.</summary>
    public float pan { get; internal set; }
    public float pitch { get; internal set; } = 1f;

    internal readonly int startFrame;

    internal void Seek(double seconds)
    {
        position = seconds;
        seekVersion++;
    }
}
