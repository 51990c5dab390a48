using System.Numerics;

namespace Cityborne.Engine;

/// <summary>A sound device that plays what the mixer decided this frame.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>Called once a frame with every live voice; voices missing from the list have ended.</summary>
    void Mix(IReadOnlyList<AudioVoice> voices);
}

/// <summary>
/// The host's software mixer. After LateUpdate it advances every voice on unscaled time, ends
/// non-looping voices at the clip's end, and computes each voice's gain and pan from the listener.
/// With no <see cref="Output"/> it runs silent and behaves the same.
/// </summary>
public sealed class AudioMixer : IDisposable
{
    /// <summary>Runs after camera and follow scripts have settled in LateUpdate.</summary>
    public const int SystemOrder = 100;

    private readonly EngineHost host;
    private readonly List<AudioSource> sources = new();
    private readonly List<AudioListener> listeners = new();
    private readonly List<AudioVoice> voices = new();
    private readonly IDisposable system;
    private float volumeValue = 1f;

    private AudioMixer(EngineHost host)
    {
        this.host = host;
        system = host.AddSystem(EnginePhase.AfterLateUpdate, SystemOrder, Advance);
    }

    /// <summary>The host's mixer, created on first use.</summary>
    public static AudioMixer Of(EngineHost host) => host.GetService(h => new AudioMixer(h));

    /// <summary>The mixer plus the resource loader for clip files; the app calls this once at start.</summary>
    public static AudioMixer Install(EngineHost host)
    {
        AudioClipLoader.Install(host);
        return Of(host);
    }

    /// <summary>Where the voices are heard; null runs silent. Disposed with the mixer.</summary>
    public IAudioOutput? Output { get; set; }
    public float volume { get => volumeValue; set => volumeValue = Math.Clamp(value, 0f, 1f); }
    public bool pause { get; set; }
    public double dspTime { get; private set; }
    public int outputSampleRate { get; set; } = 48000;
    /// <summary>The ear: the most recently enabled listener.</summary>
    public AudioListener? activeListener => listeners.Count > 0 ? listeners[^1] : null;
    /// <summary>The voices mixed in the last frame.</summary>
    public IReadOnlyList<AudioVoice> Voices => voices;

    /// <summary>Gain the source's main clip had in the last mixed frame (0 when it is not playing).</summary>
    public float GainOf(AudioSource s) => s.main?.gain ?? 0f;
    public float PanOf(AudioSource s) => s.main?.pan ?? 0f;

    internal void Add(AudioSource s) { if (!sources.Contains(s)) sources.Add(s); }
    internal void Remove(AudioSource s) => sources.Remove(s);

    internal void AddListener(AudioListener l)
    {
        listeners.Remove(l);
        listeners.Add(l);
        if (listeners.Count == 2) Debug.LogWarning($"{listeners.Count} audio listeners are enabled; '{l.gameObject.name}' is the ear");
    }

    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    /// <summary>0..1 gain of a 3D source at <paramref name="distance"/>; custom curves fall back to linear.</summary>
    public static float Attenuation(AudioRolloffMode mode, float distance, float minDistance, float maxDistance)
    {
        float max = Math.Max(maxDistance, minDistance);
        float d = Math.Clamp(distance, minDistance, max);
        if (mode == AudioRolloffMode.Logarithmic) return d <= 0f ? 1f : Math.Min(1f, minDistance / d);
        return max - minDistance <= 1e-6f ? (distance <= minDistance ? 1f : 0f) : 1f - (d - minDistance) / (max - minDistance);
    }

    private void Advance()
    {
        float dt = host.Clock.unscaledDeltaTime;
        int frame = host.Clock.frameCount;
        dspTime += dt;
        var ear = activeListener;
        Vector3 earPos = default, earRight = Vector3.UnitX;
        bool haveEar = ear != null && ear.IsAlive;
        if (haveEar) { earPos = ear!.transform.position; earRight = ear.transform.right; }

        voices.Clear();
        foreach (var s in sources)
        {
            bool held = pause && !s.ignoreListenerPause;
            if (s.main != null && !Step(s.main, dt, frame, held)) { s.main = null; }
            for (int i = s.oneShots.Count - 1; i >= 0; i--)
                if (!Step(s.oneShots[i], dt, frame, held)) s.oneShots.RemoveAt(i);
            if (s.main == null && s.oneShots.Count == 0) continue;

            float baseGain = s.mute ? 0f : s.volume * (s.ignoreListenerVolume ? 1f : volumeValue);
            float pan = s.panStereo, blend = s.spatialBlend;
            if (haveEar && blend > 0f)
            {
                var rel = s.transform.position - earPos;
                float d = rel.Length();
                float att = Attenuation(s.rolloffMode, d, s.minDistance, s.maxDistance);
                float pan3 = d > 1e-4f ? Math.Clamp(Vector3.Dot(rel / d, earRight), -1f, 1f) : 0f;
                baseGain *= 1f + (att - 1f) * blend;
                pan += (pan3 - pan) * blend;
            }
            if (s.main != null) Fill(s.main, s, baseGain, pan, held);
            foreach (var v in s.oneShots) Fill(v, s, baseGain, pan, held);
        }
        Output?.Mix(voices);
    }

    private void Fill(AudioVoice v, AudioSource s, float gain, float pan, bool held)
    {
        v.gain = gain * v.volumeScale;
        v.pan = pan;
        v.pitch = s.pitch;
        v.audible = !v.paused && !held && v.delay <= 0;
        voices.Add(v);
    }

    /// <summary>Moves the playhead; false when a non-looping voice has reached its end.</summary>
    private static bool Step(AudioVoice v, float dt, int frame, bool held)
    {
        // A voice started during this frame begins to sound now; it has played nothing yet.
        if (v.paused || held || frame <= v.startFrame) return true;
        double t = dt;
        if (v.delay > 0)
        {
            double wait = Math.Min(v.delay, t);
            v.delay -= wait;
            t -= wait;
        }
        double len = v.clip.lengthSeconds;
        v.position += t * Math.Max(0f, v.source.pitch);
        if (v.position < len - 1e-9) return true;
        if (!v.loop || len <= 0) return false;
        v.position %= len;
        return true;
    }

    public void Dispose()
    {
        system.Dispose();
        Output?.Dispose();
        Output = null;
        sources.Clear();
        listeners.Clear();
        voices.Clear();
    }
}
