namespace Cityborne.Content.Audio;

/// <summary>Sample rate and small numeric helpers shared by every generator.</summary>
public static class Dsp
{
    /// <summary>Mono 22.05 kHz keeps clips small and renders fast; the device resamples.</summary>
    public const int Rate = 22050;
    public const float Dt = 1f / Rate;

    public static int Samples(float seconds) => Math.Max(0, (int)MathF.Round(seconds * Rate));
    public static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Soft saturation that leaves small signals at their level at drive 1.</summary>
    public static float Drive(float x, float drive) => MathF.Tanh(x * drive) / MathF.Tanh(drive);

    /// <summary>Exponential glide from <paramref name="from"/> to <paramref name="to"/> with time constant <paramref name="tau"/>.</summary>
    public static float Sweep(float t, float from, float to, float tau) => to + (from - to) * MathF.Exp(-t / tau);
}

/// <summary>A phase accumulator with band-limited saw and square (polyBLEP), sine and triangle.</summary>
public struct Osc
{
    private double phase;

    public Osc(double startPhase) { phase = startPhase - Math.Floor(startPhase); }

    public float Phase => (float)phase;

    private void Advance(float hz)
    {
        phase += hz * Dsp.Dt;
        phase -= Math.Floor(phase);
    }

    public float Sine(float hz)
    {
        float v = MathF.Sin((float)(phase * 2.0 * Math.PI));
        Advance(hz);
        return v;
    }

    public float Saw(float hz)
    {
        float t = (float)phase, dt = Math.Min(0.5f, Math.Abs(hz) * Dsp.Dt);
        float v = 2f * t - 1f - Blep(t, dt);
        Advance(hz);
        return v;
    }

    public float Square(float hz, float width = 0.5f)
    {
        float t = (float)phase, dt = Math.Min(0.5f, Math.Abs(hz) * Dsp.Dt);
        float v = t < width ? 1f : -1f;
        v += Blep(t, dt);
        float t2 = t + 1f - width;
        v -= Blep(t2 - MathF.Floor(t2), dt);
        Advance(hz);
        return v;
    }

    public float Triangle(float hz)
    {
        float t = (float)phase;
        float v = t < 0.5f ? 4f * t - 1f : 3f - 4f * t;
        Advance(hz);
        return v;
    }

    private static float Blep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }
}

/// <summary>Seeded noise: white, pink (three-pole approximation) and brown (leaky integration).</summary>
public struct Noise
{
    private uint state;
    private float b0, b1, b2, brown;

    public Noise(int seed) { state = (uint)seed * 2654435761u | 1u; b0 = b1 = b2 = brown = 0f; }

    public float White()
    {
        state ^= state << 13; state ^= state >> 17; state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }

    public float Pink()
    {
        float w = White();
        b0 = 0.99765f * b0 + w * 0.0990460f;
        b1 = 0.96300f * b1 + w * 0.2965164f;
        b2 = 0.57000f * b2 + w * 1.0526913f;
        return (b0 + b1 + b2 + w * 0.1848f) * 0.25f;
    }

    public float Brown()
    {
        brown = (brown + White() * 0.04f) * 0.996f;
        return Math.Clamp(brown * 3.5f, -1f, 1f);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next01() => (White() + 1f) * 0.5f;
}

/// <summary>One-pole low-pass; the high-pass is the input minus it.</summary>
public struct OnePole
{
    private float y;
    public float LowPass(float x, float hz) { y += (1f - MathF.Exp(-2f * MathF.PI * hz * Dsp.Dt)) * (x - y); return y; }
    public float HighPass(float x, float hz) => x - LowPass(x, hz);
}

public enum FilterKind { LowPass, HighPass, BandPass }

/// <summary>Second-order filter (transposed direct form II); band-pass has 0 dB at its centre.</summary>
public struct Biquad
{
    private float b0, b1, b2, a1, a2, z1, z2;
    private FilterKind kind;
    private float setHz, setQ;

    public Biquad(FilterKind kind, float hz, float q = 0.707f) : this() { this.kind = kind; Set(hz, q); }

    public void Set(float hz, float q)
    {
        if (hz == setHz && q == setQ) return;
        setHz = hz; setQ = q;
        float w = 2f * MathF.PI * Math.Clamp(hz, 10f, Dsp.Rate * 0.45f) / Dsp.Rate;
        float cos = MathF.Cos(w), alpha = MathF.Sin(w) / (2f * Math.Max(0.05f, q));
        float a0 = 1f + alpha;
        switch (kind)
        {
            case FilterKind.LowPass: b0 = (1f - cos) / 2f; b1 = 1f - cos; b2 = b0; break;
            case FilterKind.HighPass: b0 = (1f + cos) / 2f; b1 = -(1f + cos); b2 = b0; break;
            default: b0 = alpha; b1 = 0f; b2 = -alpha; break;
        }
        b0 /= a0; b1 /= a0; b2 /= a0; a1 = -2f * cos / a0; a2 = (1f - alpha) / a0;
    }

    public float Process(float x)
    {
        float y = b0 * x + z1;
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return y;
    }

    /// <summary>Moves the cutoff and filters one sample.</summary>
    public float Process(float x, float hz, float q) { Set(hz, q); return Process(x); }
}

/// <summary>Envelope shapes as functions of time.</summary>
public static class Env
{
    /// <summary>Attack, decay to sustain while the gate is held, then a linear release from where it was.</summary>
    public static float Adsr(float t, float gate, float a, float d, float s, float r)
    {
        if (t < 0f) return 0f;
        float held = HeldLevel(Math.Min(t, gate), a, d, s);
        if (t <= gate) return held;
        return r <= 0f ? 0f : held * Math.Max(0f, 1f - (t - gate) / r);
    }

    private static float HeldLevel(float t, float a, float d, float s)
    {
        if (a > 0f && t < a) return t / a;
        t -= a;
        if (d > 0f && t < d) return 1f + (s - 1f) * (t / d);
        return s;
    }

    /// <summary>A linear attack then exponential decay: drums, plucks, hits.</summary>
    public static float Perc(float t, float attack, float decay)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / decay);
    }

    /// <summary>Smooth 0 → 1 → 0 over [0, length].</summary>
    public static float Hann(float t, float length) =>
        t <= 0f || t >= length ? 0f : 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * t / length);
}

/// <summary>A feedback delay line (echo).</summary>
public sealed class Delay(float seconds, float feedback, float mix)
{
    private readonly float[] line = new float[Math.Max(1, Dsp.Samples(seconds))];
    private int at;

    public float Process(float x)
    {
        float d = line[at];
        line[at] = x + d * feedback;
        if (++at == line.Length) at = 0;
        return x + d * mix;
    }
}

/// <summary>Four damped combs into two all-passes: a small room to a hall depending on size.</summary>
public sealed class Reverb
{
    private readonly float[][] combs;
    private readonly int[] combAt;
    private readonly float[] combLp;
    private readonly float[][] passes;
    private readonly int[] passAt;
    private readonly float feedback, damp, wet;

    public Reverb(float size = 0.8f, float damp = 0.3f, float wet = 0.25f)
    {
        int[] combLengths = [1116, 1188, 1277, 1356];
        int[] passLengths = [556, 341];
        float scale = Dsp.Rate / 44100f;
        combs = combLengths.Select(n => new float[Math.Max(1, (int)(n * scale))]).ToArray();
        passes = passLengths.Select(n => new float[Math.Max(1, (int)(n * scale))]).ToArray();
        combAt = new int[combs.Length]; combLp = new float[combs.Length]; passAt = new int[passes.Length];
        feedback = 0.7f + 0.28f * Math.Clamp(size, 0f, 1f);
        this.damp = damp; this.wet = wet;
    }

    /// <summary>The wet signal only.</summary>
    public float Wet(float x)
    {
        float sum = 0f;
        for (int i = 0; i < combs.Length; i++)
        {
            var c = combs[i];
            float y = c[combAt[i]];
            combLp[i] = y * (1f - damp) + combLp[i] * damp;
            c[combAt[i]] = x * 0.25f + combLp[i] * feedback;
            if (++combAt[i] == c.Length) combAt[i] = 0;
            sum += y;
        }
        for (int i = 0; i < passes.Length; i++)
        {
            var p = passes[i];
            float b = p[passAt[i]];
            p[passAt[i]] = sum + b * 0.5f;
            if (++passAt[i] == p.Length) passAt[i] = 0;
            sum = b - sum * 0.5f;
        }
        return sum * wet;
    }

    public float Process(float x) => x + Wet(x);
}
