/*
 * Generates short mono clips from a waveform, an amplitude and a gain curve. Sine, Square and
 * Noise pick the wave and hand over to Tone, which computes the samples one by one, scales each by
 * Envelope.At and passes the array to AudioClip.FromSamples. Nothing is kept between calls, and
 * noise repeats for the same seed.
 */
namespace Cityborne.Engine;

public enum SynthWave { Sine, Square, Noise }

/// <summary>Attack, decay to a sustain level, and a release over the clip's last seconds.</summary>
public readonly record struct Envelope(float attack, float decay, float sustain, float release)
{
    public static Envelope Flat => new(0f, 0f, 1f, 0f);

    /// <summary>Gain at <paramref name="t"/> seconds into a sound of <paramref name="length"/> seconds.</summary>
    public float At(float t, float length)
    {
        // With attack 0.1, decay 0.2 and sustain 0.5, the gain is 0.5 at 0.05 s, 0.75 at 0.2 s and
        // 0.5 from 0.3 s on. A stage of 0 is skipped, so it is never divided by.
        float g = sustain;
        if (attack > 0f && t < attack) g = t / attack;
        else if (decay > 0f && t < attack + decay) g = 1f + (sustain - 1f) * ((t - attack) / decay);
        float untilEnd = length - t;
        // Release scales whatever gain the earlier stages gave, so it can overlap them in a short
        // sound.
        if (release > 0f && untilEnd < release) g *= Math.Max(0f, untilEnd / release);
        return g;
    }
}

/// <summary>Small generated sounds for tools, tests and placeholders.</summary>
public static class ClipSynth
{
    public static AudioClip Tone(string name, SynthWave wave, float frequency, float seconds, float amplitude = 0.5f,
        Envelope? envelope = null, int sampleRate = 44100, int seed = 1)
    {
        int n = Math.Max(0, (int)Math.Round(seconds * sampleRate));
        var env = envelope ?? Envelope.Flat;
        var data = new float[n];
        var rng = new System.Random(seed);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sampleRate;
            // Only the fraction of a cycle counts: 440 Hz at 0.01 s is 4.4 cycles, so phase is
            // 0.4.
            float phase = frequency * t - MathF.Floor(frequency * t);
            float v = wave switch
            {
                SynthWave.Sine => MathF.Sin(2f * MathF.PI * phase),
                SynthWave.Square => phase < 0.5f ? 1f : -1f,
                _ => (float)(rng.NextDouble() * 2.0 - 1.0),
            };
            data[i] = v * amplitude * env.At(t, seconds);
        }
        return AudioClip.FromSamples(name, data, 1, sampleRate);
    }

    public static AudioClip Sine(string name, float frequency, float seconds, float amplitude = 0.5f, Envelope? envelope = null) =>
        Tone(name, SynthWave.Sine, frequency, seconds, amplitude, envelope);

    public static AudioClip Square(string name, float frequency, float seconds, float amplitude = 0.5f, Envelope? envelope = null) =>
        Tone(name, SynthWave.Square, frequency, seconds, amplitude, envelope);

    public static AudioClip Noise(string name, float seconds, float amplitude = 0.5f, Envelope? envelope = null, int seed = 1) =>
        Tone(name, SynthWave.Noise, 0f, seconds, amplitude, envelope, seed: seed);
}
