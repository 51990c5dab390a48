/*
 * Computes the hero's clips as sample arrays, mostly by layering short parts. Fx.Seq takes each
 * part as start time in seconds, samples and level, and Fx.Finish then completes the mix. Swoosh
 * and Drops return unfinished layers for other methods to place. FlyWind, the one loop here, skips
 * Finish and crossfades its end instead. Randomness comes from Noise objects built from the seed,
 * and noise, filters and oscillators are created anew in each call, so equal arguments give equal
 * samples and parallel renders do not disturb each other.
 */
namespace Cityborne.Content.Audio;

/// <summary>The hero's own sounds: steps, jumps, landings, fists, rope and flight.</summary>
public static class Body
{
    /// <summary>Air moved fast: band-passed noise whose centre rises then falls.</summary>
    public static float[] Swoosh(float seconds, float lowHz, float highHz, int seed)
    {
        // Noise and filter live outside the lambda because they carry state from sample to sample;
        // created inside it, they would restart at every sample.
        var n = new Noise(seed);
        var bp = new Biquad(FilterKind.BandPass, lowHz, 1.2f);
        return Fx.Gen(seconds, t =>
        {
            // One window drives both pitch and loudness, so the sound is brightest where it is
            // loudest and silent at both ends. For Jump's 400 to 1600 Hz over 0.3 s, the centre is
            // 1000 Hz at a quarter of the way and 1600 Hz at 0.15 s.
            float w = Env.Hann(t, seconds);
            return bp.Process(n.White(), Dsp.Lerp(lowHz, highHz, w), 1.2f) * w;
        });
    }

    /// <summary>A shoe on pavement: heel click and a softer roll, varied by seed.</summary>
    public static float[] FootstepHard(int seed)
    {
        var n = new Noise(seed);
        // Heel pitch falls between 1500 and 2400 Hz. This draw comes before the one that delays
        // the roll by 35 to 55 ms, so adding or reordering draws changes the step for every seed.
        float tone = 1500f + 900f * n.Next01();
        return Fx.Finish(Fx.Seq(
            (0f, Fx.Burst(FilterKind.BandPass, tone, tone * 0.7f, 1.5f, 0.0005f, 0.012f, 0.08f, seed), 1f),
            (0f, Fx.Thud(110f, 70f, 0.025f, 0.12f), 0.8f),
            (0.035f + 0.02f * n.Next01(), Fx.Burst(FilterKind.BandPass, 2500f, 1800f, 1f, 0.003f, 0.02f, 0.1f, seed + 1), 0.35f)), 0.6f);
    }

    /// <summary>A foot in shallow water: a wet slap and a few drops.</summary>
    public static float[] FootstepWater(int seed) => Fx.Finish(Fx.Seq(
        (0f, Fx.Burst(FilterKind.BandPass, 900f, 1800f, 0.8f, 0.004f, 0.06f, 0.3f, seed, 0.08f), 1f),
        (0.03f, Drops(0.35f, 5, seed + 1), 0.6f)), 0.6f);

    /// <summary>Rising little chirps: water drops and bubbles.</summary>
    public static float[] Drops(float seconds, int count, int seed)
    {
        var o = Buf.Seconds(seconds);
        var n = new Noise(seed);
        for (int k = 0; k < count; k++)
        {
            // Each drop draws its pitch, then its position, then its level from the same noise, so
            // a change in count keeps the earlier drops as they were.
            float f = 500f + 1100f * n.Next01();
            var osc = new Osc();
            // Pitch climbs linearly by 18 times per second: a 1000 Hz drop ends its 60 ms near
            // 2080 Hz.
            var drop = Fx.Gen(0.06f, t => osc.Sine(f * (1f + t * 18f)) * Env.Perc(t, 0.001f, 0.015f));
            // Starts are kept within the first 80% so that the tail fits: with 0.35 s the latest
            // start is 0.28 s and the drop ends by 0.34 s. Below 0.3 s in total, a late drop could
            // run past the buffer's end.
            Buf.Add(o, drop, Dsp.Samples(seconds * 0.8f * n.Next01()), 0.5f + 0.5f * n.Next01());
        }
        return o;
    }

    public static float[] Splash(int seed)
    {
        var n = new Noise(seed);
        var lp = new Biquad(FilterKind.LowPass, 5000f, 0.7f);
        // The cutoff sinks from 6000 Hz towards 700 Hz while the level decays, so the splash
        // darkens as it fades.
        var body = Fx.Gen(1.4f, t => lp.Process(n.White(), Dsp.Sweep(t, 6000f, 700f, 0.35f), 0.7f) * Env.Perc(t, 0.01f, 0.35f));
        return Fx.Finish(Fx.Seq(
            (0f, Fx.Thud(90f, 50f, 0.08f, 0.4f), 0.7f),
            (0f, body, 1f),
            (0.1f, Drops(1.2f, 16, seed + 3), 0.5f)));
    }

    public static float[] Jump(int seed) => Fx.Finish(Fx.Seq(
        (0f, Fx.Burst(FilterKind.BandPass, 1800f, 1200f, 1f, 0.002f, 0.03f, 0.12f, seed), 0.6f),
        (0.02f, Swoosh(0.3f, 400f, 1600f, seed + 1), 1f)), 0.7f);

    /// <summary>
    /// Weight scales thud pitch, durations and grain count together and must be positive, as
    /// lengths are multiplied by it. The count is truncated: 1 gives 6 grains, 1.2 gives 7 and 2
    /// gives 12.
    /// </summary>
    public static float[] Land(int seed, float weight)
    {
        var parts = new List<(float, float[], float)>
        {
            (0f, Fx.Thud(100f * weight, 45f, 0.06f * weight, 0.5f * weight), 1f),
            (0f, Fx.Burst(FilterKind.LowPass, 1400f, 400f, 0.8f, 0.001f, 0.04f * weight, 0.4f * weight, seed), 0.8f),
            (0.01f, Fx.Grains(0.5f * weight, 0f, 0.3f * weight, (int)(6 * weight), 2500f, 0.006f, seed + 1), 0.3f * weight),
        };
        var mix = Fx.Seq(parts.ToArray());
        // The comparison is strict, so 1.2 itself stays dry at 0.75. Above it the mix is saturated
        // before the room is added, which keeps the reverb tail out of the distortion, and
        // finished at 0.95.
        return Fx.Finish(weight > 1.2f ? Fx.Room(Fx.Saturate(mix, 2f), 0.6f, 0.2f, 0.5f) : mix, weight > 1.2f ? 0.95f : 0.75f);
    }

    /// <summary>
    /// The impact starts at 0.1 s, just after the swoosh peaks at 0.08 s, so the fist is heard
    /// moving before it lands.
    /// </summary>
    public static float[] Punch(int seed) => Fx.Finish(Fx.Seq(
        (0f, Swoosh(0.16f, 800f, 2600f, seed), 0.7f),
        (0.1f, Fx.Burst(FilterKind.BandPass, 2000f, 1100f, 1.2f, 0.0005f, 0.012f, 0.12f, seed + 1), 0.6f),
        (0.1f, Fx.Thud(130f, 70f, 0.04f, 0.25f), 0.9f)));

    /// <summary>
    /// Has no swoosh, so the blow starts at once. The layers are saturated as one mix, and Finish
    /// comes last to set the level after the distortion.
    /// </summary>
    public static float[] PunchHit(int seed) => Fx.Finish(Fx.Saturate(Fx.Seq(
        (0f, Fx.Thud(150f, 55f, 0.07f, 0.35f), 1f),
        (0f, Fx.Burst(FilterKind.BandPass, 1600f, 700f, 0.9f, 0.0005f, 0.025f, 0.25f, seed), 1f),
        (0.004f, Fx.Burst(FilterKind.HighPass, 3500f, 3500f, 0.7f, 0.0005f, 0.006f, 0.05f, seed + 1), 0.5f)), 1.8f));

    public static float[] Whoosh(int seed) => Fx.Finish(Swoosh(0.32f, 500f, 2200f, seed), 0.7f);

    /// <summary>The rope leaving the wrist: a fast zip falling in pitch.</summary>
    public static float[] RopeShoot(int seed)
    {
        var n = new Noise(seed);
        var bp = new Biquad(FilterKind.BandPass, 4000f, 3f);
        var osc = new Osc();
        // Noise band and saw fall together under one envelope; the saw stays at 0.15 to give the
        // zip a pitch without covering the hiss.
        var zip = Fx.Gen(0.4f, t => (bp.Process(n.White(), Dsp.Sweep(t, 5000f, 900f, 0.09f), 3f) * 1.4f
            + osc.Saw(Dsp.Sweep(t, 1800f, 300f, 0.08f)) * 0.15f) * Env.Perc(t, 0.003f, 0.12f));
        return Fx.Finish(Fx.Seq((0f, Fx.Thud(300f, 120f, 0.015f, 0.08f), 0.4f), (0f, zip, 1f)), 0.8f);
    }

    /// <summary>The hook biting: a metallic clink and a taut twang.</summary>
    public static float[] RopeHook(int seed)
    {
        var twang = Instruments.String(196f, 0.6f, 0.99f, 0.7f, seed);
        // Shortens the string's ring in place; i * Dsp.Dt turns the sample index into the seconds
        // that Perc expects.
        for (int i = 0; i < twang.Length; i++) twang[i] *= Env.Perc(i * Dsp.Dt, 0f, 0.15f);
        return Fx.Finish(Fx.Seq(
            (0f, Fx.Metal([2100f, 3300f, 4700f], 0.05f, 0.3f, seed), 1f),
            (0f, Fx.Thud(200f, 90f, 0.02f, 0.1f), 0.6f),
            (0.01f, twang, 0.6f)), 0.8f);
    }

    public static float[] FlightWhoosh(int seed)
    {
        var n = new Noise(seed);
        var bp = new Biquad(FilterKind.BandPass, 300f, 0.8f);
        return Fx.Finish(Fx.Gen(1.4f, t =>
        {
            // Squaring w in the centre frequency holds it low for longer than Swoosh does: at a
            // quarter of the way w is 0.5 and the centre 600 Hz, against 1650 Hz at the 0.7 s
            // peak.
            float w = Env.Hann(t, 1.4f);
            return bp.Process(n.Pink() * 3f, 250f + 1400f * w * w, 0.8f) * w;
        }), 0.8f);
    }

    /// <summary>A seamless rush of wind for flying and gliding; pitch follows speed in the game.</summary>
    public static float[] FlyWind(int seed)
    {
        // Half a second more than the loop is rendered, as material for the crossfade that hides
        // the seam. The 0.5 Hz wobble makes exactly two cycles in 4 s, so the centre, moving
        // between 300 and 800 Hz, meets itself at the wrap; a new length should keep whole cycles.
        float seconds = 4f, fade = 0.5f;
        var n = new Noise(seed);
        var bp = new Biquad(FilterKind.BandPass, 500f, 0.7f);
        var lfo = new Osc();
        var raw = Fx.Gen(seconds + fade, t => bp.Process(n.Pink() * 3f, 550f + 250f * lfo.Sine(0.5f), 0.7f));
        return Buf.Normalize(Buf.CrossfadeLoop(raw, Dsp.Samples(seconds), Dsp.Samples(fade)), 0.7f);
    }
}
