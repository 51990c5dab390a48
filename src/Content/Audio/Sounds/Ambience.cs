namespace Cityborne.Content.Audio;

/// <summary>Looping beds for the ambient zones: city traffic, a park with birds, the sea shore.</summary>
public static class Ambience
{
    private const float LoopSeconds = 12f, FadeSeconds = 1.5f;

    private static float[] Loop(float[] raw) =>
        Buf.Normalize(Buf.CrossfadeLoop(Buf.RemoveDc(raw), Dsp.Samples(LoopSeconds), Dsp.Samples(FadeSeconds)), 0.6f);

    /// <summary>A far rumble with cars passing by (engine hum swelling and falling in pitch) and a distant horn.</summary>
    public static float[] Traffic(int seed)
    {
        float total = LoopSeconds + FadeSeconds;
        var n = new Noise(seed);
        var lp = new Biquad(FilterKind.LowPass, 260f, 0.7f);
        var o = Fx.Gen(total, t => lp.Process(n.Brown()) * 0.8f);
        for (int k = 0; k < 9; k++)
        {
            float at = k * LoopSeconds / 9f + 0.8f * n.Next01(), dur = 2.5f + 2f * n.Next01();
            float f = 35f + 25f * n.Next01();
            var osc = new Osc(); var nz = new Noise(seed + k);
            var body = new Biquad(FilterKind.LowPass, 500f, 1f);
            var pass = Fx.Gen(dur, t =>
            {
                float x = t / dur, near = Env.Hann(t, dur);
                float pitch = f * (x < 0.5f ? 1.04f : 0.96f);  // higher while coming, lower going away
                float tyres = nz.White() * 0.5f;
                return body.Process(osc.Saw(pitch) * 0.6f + tyres, 300f + 900f * near, 1f) * near * near;
            });
            Buf.Add(o, pass, Dsp.Samples(at), 0.5f + 0.4f * n.Next01());
        }
        Buf.Add(o, Fx.LowPass(Vehicles.Horn(seed), 1200f), Dsp.Samples(7.3f), 0.12f);
        return Loop(o);
    }

    /// <summary>Leaves in a light wind and birds singing short trills.</summary>
    public static float[] Park(int seed)
    {
        float total = LoopSeconds + FadeSeconds;
        var n = new Noise(seed);
        var bp = new Biquad(FilterKind.BandPass, 1800f, 0.5f);
        var lfo = new Osc();
        var o = Fx.Gen(total, t => bp.Process(n.Pink()) * (0.25f + 0.15f * lfo.Sine(0.17f)));
        for (int k = 0; k < 14; k++)
        {
            float at = LoopSeconds * n.Next01();
            float baseHz = 2600f + 2200f * n.Next01();
            int notes = 2 + (int)(6 * n.Next01());
            float gap = 0.06f + 0.08f * n.Next01();
            for (int j = 0; j < notes; j++)
            {
                var osc = new Osc();
                float dur = 0.05f + 0.05f * n.Next01(), up = n.Next01() < 0.5f ? 1.4f : 0.7f;
                var chirp = Fx.Gen(dur, t => osc.Sine(baseHz * Dsp.Lerp(1f, up, t / dur)) * Env.Hann(t, dur));
                Buf.Add(o, chirp, Dsp.Samples(at + j * gap), 0.25f + 0.2f * n.Next01());
            }
        }
        return Loop(o);
    }

    /// <summary>Waves rolling in and drawing back over the shingle, with a gull now and then.</summary>
    public static float[] Sea(int seed)
    {
        float total = LoopSeconds + FadeSeconds;
        var n = new Noise(seed);
        var lp = new Biquad(FilterKind.LowPass, 600f, 0.6f);
        var hiss = new Biquad(FilterKind.HighPass, 2500f, 0.6f);
        var o = Fx.Gen(total, t =>
        {
            // Three waves of four seconds fill the loop; each swells, breaks and drains away.
            float ph = (t % 4f) / 4f;
            float swell = ph < 0.35f ? ph / 0.35f : MathF.Exp(-(ph - 0.35f) * 4f);
            float wash = lp.Process(n.Pink() * 2f, 300f + 1600f * swell, 0.6f) * (0.25f + swell);
            float foam = hiss.Process(n.White()) * swell * swell * 0.35f;
            return wash + foam;
        });
        foreach (var at in new[] { 2.5f, 9.1f })
        {
            var osc = new Osc();
            var gull = Fx.Gen(0.5f, t => osc.Triangle(1200f + 500f * MathF.Sin(t * 9f) - 600f * t) * Env.Hann(t, 0.5f));
            Buf.Add(o, Fx.LowPass(gull, 2500f), Dsp.Samples(at), 0.12f);
        }
        return Loop(o);
    }
}
