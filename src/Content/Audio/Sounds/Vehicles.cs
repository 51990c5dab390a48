namespace Cityborne.Content.Audio;

/// <summary>Engines, horn, siren and the mech and transformer machinery.</summary>
public static class Vehicles
{
    /// <summary>
    /// An engine held at one speed, one exact loop: firing pulses through a resonant body, a sub-harmonic
    /// for the crank, and exhaust noise pulsing with the cylinders. The game varies pitch around it.
    /// </summary>
    public static float[] EngineLoop(float firingHz, int seed)
    {
        float seconds = 2f;
        int loop = Dsp.Samples(seconds);
        // Round the firing rate so a whole number of crank cycles (two firings each) fills the loop exactly.
        float f = MathF.Max(1f, MathF.Round(firingHz * seconds / 2f)) * 2f / seconds;
        var pulse = new Osc(); var sub = new Osc(); var wob = new Osc();
        var body = new Biquad(FilterKind.LowPass, f * 4f, 2.5f);
        var tonal = new float[loop];
        // Two passes: the first lets the resonant filter settle, so the kept pass wraps without a step.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < loop; i++)
                tonal[i] = body.Process(pulse.Saw(f) * 0.8f + sub.Square(f * 0.5f, 0.3f) * 0.3f) * (1f + 0.08f * wob.Sine(3f / seconds));
        var n = new Noise(seed);
        var lp = new Biquad(FilterKind.LowPass, Math.Min(4000f, f * 20f), 0.7f);
        var ph = new Osc();
        var exhaust = Fx.Gen(seconds + 0.25f, t => lp.Process(n.White()) * (0.5f + 0.5f * MathF.Max(0f, ph.Sine(f))));
        var noise = Buf.CrossfadeLoop(exhaust, loop, Dsp.Samples(0.25f));
        var o = new float[loop];
        for (int i = 0; i < loop; i++) o[i] = Dsp.Drive(tonal[i] * 1.2f + noise[i] * 0.45f, 1.8f);
        return Buf.Normalize(o, 0.75f);
    }

    /// <summary>Tyres squealing under the brakes: a wavering whistle over a hiss, as a seamless loop.</summary>
    public static float[] BrakeSqueal(int seed)
    {
        float seconds = 1.5f;
        int loop = Dsp.Samples(seconds);
        var n = new Noise(seed);
        var band = new Biquad(FilterKind.BandPass, 2600f, 6f);
        var hiss = new Biquad(FilterKind.HighPass, 3500f, 0.7f);
        var whistle = new Osc(); var wob = new Osc();
        var raw = Fx.Gen(seconds + 0.2f, t =>
            band.Process(n.White()) * 0.9f + hiss.Process(n.White()) * 0.15f
            + whistle.Triangle(2300f + 120f * wob.Sine(5.3f)) * 0.25f);
        return Buf.Normalize(Buf.CrossfadeLoop(raw, loop, Dsp.Samples(0.2f)), 0.6f);
    }

    /// <summary>Two reedy tones a third apart.</summary>
    public static float[] Horn(int seed)
    {
        var a = new Osc(); var b = new Osc();
        var lp = new Biquad(FilterKind.LowPass, 2600f, 1f);
        var tone = Fx.Gen(0.7f, t => Dsp.Drive(lp.Process(a.Saw(415f) + b.Saw(523f) * 0.8f) * 0.6f, 2f) * Env.Adsr(t, 0.62f, 0.015f, 0.05f, 0.9f, 0.06f));
        return Fx.Finish(tone, 0.85f);
    }

    /// <summary>The police wail, one exact sweep cycle so it loops.</summary>
    public static float[] Siren(int seed)
    {
        float seconds = 3.2f;
        var lfo = new Osc(0.75); var tone = new Osc();
        var lp = new Biquad(FilterKind.LowPass, 3000f, 0.7f);
        float[] o = [];
        // Two passes: the first lets the filter settle, so the kept pass wraps without a step.
        for (int pass = 0; pass < 2; pass++)
            o = Fx.Gen(seconds, t => lp.Process(tone.Square(950f + 420f * lfo.Sine(1f / seconds), 0.5f) * 0.5f));
        return Buf.Normalize(o, 0.7f);
    }

    /// <summary>A servo whine with hydraulic hiss and a heavy clunk: one mech step.</summary>
    public static float[] Mech(int seed)
    {
        var osc = new Osc();
        var lp = new Biquad(FilterKind.LowPass, 1500f, 2f);
        var servo = Fx.Gen(0.7f, t => lp.Process(osc.Saw(Dsp.Lerp(180f, 420f, Math.Min(1f, t / 0.6f)))) * Env.Hann(t, 0.7f) * 0.6f);
        var hiss = Fx.Burst(FilterKind.HighPass, 3000f, 3000f, 0.7f, 0.05f, 0.2f, 0.6f, seed);
        return Fx.Finish(Fx.Room(Fx.Seq(
            (0f, servo, 1f),
            (0.55f, hiss, 0.3f),
            (0.7f, Impacts.MetalCrunch(seed + 1, 1.2f, 0.6f), 0.8f),
            (0.7f, Fx.Thud(80f, 40f, 0.12f, 0.5f), 1f)), 0.5f, 0.2f, 0.4f));
    }

    /// <summary>A car turning into a robot: ratchets, rising servos and locking clunks.</summary>
    public static float[] Transformation(int seed)
    {
        var parts = new List<(float, float[], float)>();
        var n = new Noise(seed);
        for (int k = 0; k < 7; k++)
        {
            float at = k * 0.26f;
            var osc = new Osc();
            float f0 = 200f + 60f * k;
            var lp = new Biquad(FilterKind.LowPass, 2000f, 1.5f);
            parts.Add((at, Fx.Gen(0.3f, t => lp.Process(osc.Saw(f0 + 600f * t)) * Env.Hann(t, 0.3f) * 0.5f), 0.7f));
            parts.Add((at + 0.22f, Fx.Metal([700f + 900f * n.Next01(), 1500f + 1200f * n.Next01(), 2900f], 0.05f, 0.3f, seed + k), 0.8f));
            parts.Add((at + 0.22f, Fx.Thud(120f, 60f, 0.04f, 0.2f), 0.7f));
        }
        parts.Add((1.9f, Impacts.MetalCrunch(seed + 30, 1.5f, 0.8f), 1f));
        return Fx.Finish(Fx.Room(Fx.Seq(parts.ToArray()), 0.6f, 0.2f, 0.5f));
    }

    /// <summary>
    /// A rotor at full speed, one exact loop: a chop of filtered air and a low thump at each blade pass over a
    /// thin turbine whine. The helicopter lowers the pitch as the rotor slows.
    /// </summary>
    public static float[] Rotor(int seed)
    {
        float seconds = 2f;
        int loop = Dsp.Samples(seconds);
        const int passes = 22;
        float passHz = passes / seconds;
        var n = new Noise(seed);
        var lp = new Biquad(FilterKind.LowPass, 700f, 1.2f);
        var thump = new Osc(); var whine = new Osc();
        var o = new float[loop];
        // Two passes: the first lets the filter settle, so the kept pass wraps without a step.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < loop; i++)
            {
                float t = i * Dsp.Dt;
                float since = t * passHz - MathF.Floor(t * passHz);
                float chop = MathF.Exp(-since * 6f);
                o[i] = lp.Process(n.White()) * chop * 0.9f + thump.Sine(55f) * chop * chop * 0.6f + whine.Sine(880f) * 0.04f;
            }
        return Buf.Normalize(o, 0.75f);
    }
}
