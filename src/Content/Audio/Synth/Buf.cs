namespace Cityborne.Content.Audio;

/// <summary>Operations on mono sample buffers: mixing, levels, fades and seamless loops.</summary>
public static class Buf
{
    public static float[] Seconds(float seconds) => new float[Dsp.Samples(seconds)];

    /// <summary>Adds <paramref name="src"/> × gain into <paramref name="dst"/> from sample <paramref name="at"/>; what falls off the end is dropped.</summary>
    public static void Add(float[] dst, float[] src, int at, float gain = 1f)
    {
        int n = Math.Min(src.Length, dst.Length - at);
        for (int i = Math.Max(0, -at); i < n; i++) dst[at + i] += src[i] * gain;
    }

    public static float Peak(ReadOnlySpan<float> x)
    {
        float p = 0f;
        foreach (var v in x) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    public static float Rms(ReadOnlySpan<float> x)
    {
        if (x.Length == 0) return 0f;
        double s = 0;
        foreach (var v in x) s += v * (double)v;
        return (float)Math.Sqrt(s / x.Length);
    }

    /// <summary>Scales to the given peak (silence stays silent).</summary>
    public static float[] Normalize(float[] x, float peak)
    {
        float p = Peak(x);
        if (p > 1e-9f) Scale(x, peak / p);
        return x;
    }

    public static void Scale(float[] x, float g)
    {
        for (int i = 0; i < x.Length; i++) x[i] *= g;
    }

    /// <summary>Removes any constant offset with a gentle high-pass.</summary>
    public static float[] RemoveDc(float[] x)
    {
        var hp = new OnePole();
        for (int i = 0; i < x.Length; i++) x[i] = hp.HighPass(x[i], 15f);
        return x;
    }

    /// <summary>Short linear fades at both ends so a one-shot starts and stops without a click.</summary>
    public static float[] Edges(float[] x, float fadeIn = 0.002f, float fadeOut = 0.01f)
    {
        int a = Math.Min(x.Length, Dsp.Samples(fadeIn)), b = Math.Min(x.Length, Dsp.Samples(fadeOut));
        for (int i = 0; i < a; i++) x[i] *= i / (float)a;
        for (int i = 0; i < b; i++) x[x.Length - 1 - i] *= i / (float)b;
        return x;
    }

    /// <summary>
    /// Folds everything after <paramref name="loopLength"/> (release and reverb tails) back onto the start:
    /// the result is one period of the sound as it would be heard looping forever.
    /// </summary>
    public static float[] WrapTail(float[] x, int loopLength)
    {
        var o = new float[loopLength];
        for (int i = 0; i < x.Length; i++) o[i % loopLength] += x[i];
        return o;
    }

    /// <summary>
    /// Makes a loop of <paramref name="loopLength"/> from a render at least that long plus the fade:
    /// the part past the end fades out over the start while the start fades in (equal power, for noise-like beds).
    /// </summary>
    public static float[] CrossfadeLoop(float[] x, int loopLength, int fade)
    {
        fade = Math.Min(fade, x.Length - loopLength);
        var o = new float[loopLength];
        Array.Copy(x, o, loopLength);
        for (int i = 0; i < fade; i++)
        {
            float t = (i + 0.5f) / fade;
            float fin = MathF.Sin(t * MathF.PI / 2f), fout = MathF.Cos(t * MathF.PI / 2f);
            o[i] = x[i] * fin + x[loopLength + i] * fout;
        }
        return o;
    }

    /// <summary>Largest jump between neighbouring samples, counting the wrap from the last to the first.</summary>
    public static float SeamJump(ReadOnlySpan<float> x) => x.Length == 0 ? 0f : Math.Abs(x[0] - x[^1]);

    public static float MaxStep(ReadOnlySpan<float> x)
    {
        float m = 0f;
        for (int i = 1; i < x.Length; i++) m = Math.Max(m, Math.Abs(x[i] - x[i - 1]));
        return m;
    }
}
