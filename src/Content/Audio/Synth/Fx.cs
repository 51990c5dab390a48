namespace Cityborne.Content.Audio;

/// <summary>Building blocks for one-shot sound effects.</summary>
public static class Fx
{
    /// <summary>A buffer of <paramref name="seconds"/> filled from a function of time.</summary>
    public static float[] Gen(float seconds, Func<float, float> sample)
    {
        var o = Buf.Seconds(seconds);
        for (int i = 0; i < o.Length; i++) o[i] = sample(i * Dsp.Dt);
        return o;
    }

    /// <summary>A sine dropping in pitch: the body of every thump, kick and boom.</summary>
    public static float[] Thud(float fromHz, float toHz, float decay, float seconds = 0f, float sweep = 0.03f)
    {
        var osc = new Osc();
        return Gen(seconds > 0 ? seconds : decay * 6f, t => osc.Sine(Dsp.Sweep(t, fromHz, toHz, sweep)) * Env.Perc(t, 0.001f, decay));
    }

    /// <summary>Filtered noise with a percussive envelope; the filter glides from <paramref name="hz"/> to <paramref name="toHz"/>.</summary>
    public static float[] Burst(FilterKind kind, float hz, float toHz, float q, float attack, float decay, float seconds, int seed, float glide = 0.1f, bool pink = false)
    {
        var n = new Noise(seed);
        var f = new Biquad(kind, hz, q);
        return Gen(seconds, t => f.Process(pink ? n.Pink() * 2f : n.White(), Dsp.Sweep(t, hz, toHz, glide), q) * Env.Perc(t, attack, decay));
    }

    /// <summary>Inharmonic ringing partials: struck metal.</summary>
    public static float[] Metal(float[] hz, float decay, float seconds, int seed)
    {
        var o = Buf.Seconds(seconds);
        var n = new Noise(seed);
        foreach (var f in hz)
        {
            var osc = new Osc(n.Next01());
            float a = 0.4f + 0.6f * n.Next01(), d = decay * (0.5f + n.Next01());
            for (int i = 0; i < o.Length; i++) o[i] += osc.Sine(f) * a * Env.Perc(i * Dsp.Dt, 0.0005f, d);
        }
        Buf.Scale(o, 1f / hz.Length);
        return o;
    }

    /// <summary>Short random grains over a time span: debris, gravel, bubbles of noise.</summary>
    public static float[] Grains(float seconds, float start, float end, int count, float hz, float grainDecay, int seed)
    {
        var o = Buf.Seconds(seconds);
        var n = new Noise(seed);
        for (int k = 0; k < count; k++)
        {
            float at = start + (end - start) * MathF.Pow(n.Next01(), 1.6f);
            float gain = (1f - (at - start) / Math.Max(0.001f, end - start)) * (0.4f + 0.6f * n.Next01());
            var g = Burst(FilterKind.BandPass, hz * (0.6f + 0.8f * n.Next01()), hz, 2f, 0.0005f, grainDecay, grainDecay * 6f, seed + k * 13);
            Buf.Add(o, g, Dsp.Samples(at), gain);
        }
        return o;
    }

    /// <summary>Places sounds in time (seconds) into one buffer long enough for all of them.</summary>
    public static float[] Seq(params (float at, float[] sound, float gain)[] parts)
    {
        int len = parts.Max(p => Dsp.Samples(p.at) + p.sound.Length);
        var o = new float[len];
        foreach (var (at, s, g) in parts) Buf.Add(o, s, Dsp.Samples(at), g);
        return o;
    }

    /// <summary>Adds a room or outdoor reflection tail, lengthening the buffer by <paramref name="tail"/> seconds.</summary>
    public static float[] Room(float[] x, float size, float wet, float tail = 0.8f)
    {
        var o = new float[x.Length + Dsp.Samples(tail)];
        Array.Copy(x, o, x.Length);
        var r = new Reverb(size, 0.4f, wet);
        for (int i = 0; i < o.Length; i++) o[i] = r.Process(o[i]);
        return o;
    }

    public static float[] Echo(float[] x, float seconds, float feedback, float mix, float tail)
    {
        var o = new float[x.Length + Dsp.Samples(tail)];
        Array.Copy(x, o, x.Length);
        var d = new Delay(seconds, feedback, mix);
        for (int i = 0; i < o.Length; i++) o[i] = d.Process(o[i]);
        return o;
    }

    public static float[] Saturate(float[] x, float drive)
    {
        for (int i = 0; i < x.Length; i++) x[i] = Dsp.Drive(x[i], drive);
        return x;
    }

    public static float[] LowPass(float[] x, float hz, float q = 0.707f)
    {
        var f = new Biquad(FilterKind.LowPass, hz, q);
        for (int i = 0; i < x.Length; i++) x[i] = f.Process(x[i]);
        return x;
    }

    public static float[] HighPass(float[] x, float hz, float q = 0.707f)
    {
        var f = new Biquad(FilterKind.HighPass, hz, q);
        for (int i = 0; i < x.Length; i++) x[i] = f.Process(x[i]);
        return x;
    }

    /// <summary>A short tune from midi notes (start beat, length beats) on an instrument.</summary>
    public static float[] Tune(Instrument inst, float bpm, params (float beat, float beats, int[] midi)[] notes)
    {
        float beat = 60f / bpm;
        return Seq(notes.Select(n => (n.beat * beat, inst(n.midi.Select(m => Dsp.Hz(m)).ToArray(), n.beats * beat, 0.9f, n.midi[0]), 1f)).ToArray());
    }

    /// <summary>Final shaping of a one-shot: no offset, click-free edges, a common peak level.</summary>
    public static float[] Finish(float[] x, float peak = 0.9f) => Buf.Normalize(Buf.Edges(Buf.RemoveDc(x)), peak);
}
