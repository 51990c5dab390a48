using System.Numerics;

namespace Cityborne.Engine;

/// <summary>How a 3D source fades between its minimum and maximum distance.</summary>
public enum AudioRolloffMode { Logarithmic, Linear, Custom }

/// <summary>
/// Plays clips from its object's position. Playback runs on unscaled time (a zero time scale does
/// not stop sound); only <see cref="Pause"/> and the listener pause hold it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [Authored] private AudioClip? clipRef;
    [Authored] private float volumeValue = 1f;
    [Authored] private float pitchValue = 1f;
    [Authored] private float spatialBlendValue;
    [Authored] private float panStereoValue;
    [Authored] private float minDistanceValue = 1f;
    [Authored] private float maxDistanceValue = 500f;
    [Authored] private int priorityValue = 128;

    public bool loop;
    public bool mute;
    public bool playOnAwake = true;
    public bool ignoreListenerPause;
    public bool ignoreListenerVolume;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    /// <summary>Kept for authored data; there is no mixer graph to route into.</summary>
    public object? outputAudioMixerGroup;
    /// <summary>Kept for authored data; no Doppler shift is applied.</summary>
    public float dopplerLevel = 1f;

    internal AudioVoice? main;
    internal readonly List<AudioVoice> oneShots = new();
    private double pendingTime;
    private AudioMixer? mixer;

    public AudioClip? clip
    {
        get => clipRef;
        set
        {
            if (ReferenceEquals(clipRef, value)) return;
            clipRef = value;
            main = null;
            pendingTime = 0;
        }
    }

    public float volume { get => volumeValue; set => volumeValue = Math.Clamp(value, 0f, 1f); }
    /// <summary>Playback speed; 0 or below holds the playhead (no reverse play).</summary>
    public float pitch { get => pitchValue; set => pitchValue = Math.Clamp(value, -3f, 3f); }
    /// <summary>0 = 2D (no distance, plain stereo pan), 1 = fully 3D.</summary>
    public float spatialBlend { get => spatialBlendValue; set => spatialBlendValue = Math.Clamp(value, 0f, 1f); }
    /// <summary>Stereo pan of the 2D part, -1 left .. +1 right.</summary>
    public float panStereo { get => panStereoValue; set => panStereoValue = Math.Clamp(value, -1f, 1f); }
    public float minDistance { get => minDistanceValue; set => minDistanceValue = Math.Max(0f, value); }
    public float maxDistance { get => maxDistanceValue; set => maxDistanceValue = Math.Max(0.0001f, value); }
    /// <summary>0 highest .. 256 lowest; stored, voices are never culled.</summary>
    public int priority { get => priorityValue; set => priorityValue = Math.Clamp(value, 0, 256); }

    /// <summary>True from Play until Stop, the clip's end (non-looping) or Pause; true while a delayed start waits.</summary>
    public bool isPlaying => main != null && !main.paused;

    /// <summary>Playhead in seconds. Setting it seeks; before Play it sets where Play starts.</summary>
    public float time
    {
        get => (float)(main?.position ?? pendingTime);
        set
        {
            double len = clipRef?.lengthSeconds ?? 0;
            double t = Math.Clamp((double)value, 0, Math.Max(0, len));
            if (main != null) main.Seek(t);
            else pendingTime = t;
        }
    }

    /// <summary>Playhead in sample frames of the clip.</summary>
    public int timeSamples
    {
        get => clipRef == null ? 0 : (int)Math.Floor(time * (double)clipRef.frequency + 1e-6);
        set { if (clipRef != null) time = (float)(value / (double)clipRef.frequency); }
    }

    public void Play()
    {
        if (!CanPlay("Play") || clipRef == null) return;
        double start = main == null ? pendingTime : 0;
        pendingTime = 0;
        main = new AudioVoice(this, clipRef, 1f, false, CurrentFrame) { position = start };
    }

    /// <summary>Starts after <paramref name="delay"/> samples at 44.1 kHz.</summary>
    public void Play(ulong delay) => PlayDelayed(delay / 44100f);

    public void PlayDelayed(float delay)
    {
        Play();
        if (main != null) main.delay = Math.Max(0f, delay);
    }

    /// <summary>Starts when <see cref="AudioSettings.dspTime"/> reaches <paramref name="dspTime"/>.</summary>
    public void PlayScheduled(double dspTime)
    {
        Play();
        if (main != null) main.delay = Math.Max(0, dspTime - Mixer.dspTime);
    }

    /// <summary>Plays a clip over whatever the source is playing, with this source's settings.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !CanPlay("PlayOneShot")) return;
        oneShots.Add(new AudioVoice(this, oneShot, Math.Max(0f, volumeScale), true, CurrentFrame));
    }

    /// <summary>Stops the clip and any one-shots; the playhead goes back to the start.</summary>
    public void Stop()
    {
        main = null;
        pendingTime = 0;
        oneShots.Clear();
    }

    public void Pause() { if (main != null) main.paused = true; }
    public void UnPause() { if (main != null) main.paused = false; }

    /// <summary>Plays the clip at a point from a temporary object that is destroyed when the clip ends.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null) return;
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var src = go.AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.clip = clip;
        src.spatialBlend = 1f;
        src.volume = volume;
        src.Play();
        // The clip runs on real time and the destroy on game time: scale so both end together.
        Destroy(go, clip.length * Math.Max(Time.timeScale, 0.01f));
    }

    private AudioMixer Mixer => mixer ??= AudioMixer.Of(EngineHost.Current);
    private int CurrentFrame => EngineHost.Current.Clock.frameCount;

    private bool CanPlay(string what)
    {
        if (isActiveAndEnabled) return true;
        Debug.LogWarning($"{what} refused: the audio source on '{(owner != null ? owner.name : "?")}' is not active and enabled");
        return false;
    }

    internal override void EngineEnable()
    {
        Mixer.Add(this);
        if (playOnAwake && clipRef != null) Play();
    }

    internal override void EngineDisable()
    {
        Stop();
        Mixer.Remove(this);
    }

    internal override void EngineDestroy() => Mixer.Remove(this);
}
