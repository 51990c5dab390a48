/*
 * Synthesises blows and blasts by layering a low thud, a filtered noise burst and, for metal,
 * ringing partials and grains. MetalCrunch and Glass are unfinished building blocks: the car
 * sounds mix them at different weights and lengths, then apply Fx.Finish, and sometimes
 * Fx.Saturate and Fx.Room before it. Layers take offsets of the caller's seed so that their random
 * draws differ. Vehicles also uses MetalCrunch, so a change there reaches the mech and transformer
 * sounds.
 */
namespace Cityborne.Content.Audio;

/// <summary>Explosions, crashes, hits and kicks.</summary>
public static class Impacts
{
    public static float[] Explosion(int seed)
    {
        var n = new Noise(seed);
        var lp = new Biquad(FilterKind.LowPass, 3000f, 0.8f);
        var boom = new Osc();
        var body = Fx.Gen(2.6f, t =>
        {
            // The cutoff is passed in anew for each sample, closing from 4000 towards 180 Hz, so
            // the blast opens bright and dulls to a rumble.
            float rumble = lp.Process(n.White() * 0.6f + n.Brown(), Dsp.Sweep(t, 4000f, 180f, 0.35f), 0.8f) * Env.Perc(t, 0.004f, 0.7f);
            float low = boom.Sine(Dsp.Sweep(t, 90f, 32f, 0.25f)) * Env.Perc(t, 0.002f, 0.45f);
            return rumble * 1.3f + low;
        });
        // Debris has the same 2.6 s length as the body, and its own seed offset keeps it from
        // repeating the body's noise.
        var debris = Fx.Grains(2.6f, 0.15f, 1.8f, 40, 2200f, 0.012f, seed + 5);
        var mix = Fx.Seq((0f, body, 1f), (0f, debris, 0.5f));
        // Saturation comes before the room so that it thickens the blast itself and leaves the
        // reverb tail undistorted.
        return Fx.Finish(Fx.Room(Fx.Saturate(mix, 2.5f), 0.85f, 0.3f, 1f));
    }

    public static float[] Hit(int seed) => Fx.Finish(Fx.Seq(
        (0f, Fx.Thud(140f, 60f, 0.05f, 0.3f), 1f),
        (0f, Fx.Burst(FilterKind.BandPass, 1200f, 600f, 1.2f, 0.0005f, 0.02f, 0.2f, seed), 0.7f)));

    /// <summary>Bent sheet metal: inharmonic rings over a crunch.</summary>
    public static float[] MetalCrunch(int seed, float weight, float seconds)
    {
        // Weight scales the decays, the starting pitch of the thud and the grain count, which is
        // cut to a whole number: 0.6 gives 7 grains and 1.5 gives 18. Below about 0.41 the thud
        // would start under its 45 Hz end and rise instead of fall.
        var n = new Noise(seed);
        // ToArray fixes the seven random partials once; a lazy sequence would draw new ones each
        // time it was read.
        float[] partials = Enumerable.Range(0, 7).Select(i => 300f + 2200f * n.Next01()).ToArray();
        return Fx.Seq(
            (0f, Fx.Thud(110f * weight, 45f, 0.12f * weight, seconds), 1.1f),
            (0f, Fx.Burst(FilterKind.BandPass, 2500f, 900f, 0.9f, 0.001f, 0.09f * weight, seconds, seed), 0.9f),
            (0f, Fx.Metal(partials, 0.18f * weight, seconds, seed + 1), 0.9f),
            (0.02f, Fx.Grains(seconds, 0f, seconds * 0.5f, (int)(12 * weight), 3000f, 0.008f, seed + 2), 0.5f));
    }

    /// <summary>Small glass pieces falling after a crash.</summary>
    public static float[] Glass(int seed, float seconds)
    {
        var o = Buf.Seconds(seconds);
        var n = new Noise(seed);
        for (int k = 0; k < 22; k++)
        {
            // The power crowds the pieces towards the start. With seconds at 1.2, a draw of 0.5
            // gives 0.05 + 0.9 * 0.287 = 0.31 s. The latest start is 0.25 s before the end, just
            // enough for one ping, so seconds should stay above 0.3.
            float at = 0.05f + (seconds - 0.3f) * MathF.Pow(n.Next01(), 1.8f);
            var ping = Fx.Metal([3500f + 4000f * n.Next01(), 5000f + 3000f * n.Next01()], 0.03f, 0.25f, seed + k);
            // Later pieces are quieter: at 0.31 s of 1.2 the gain is about 0.37.
            Buf.Add(o, ping, Dsp.Samples(at), 0.5f * (1f - at / seconds));
        }
        return o;
    }

    public static float[] CarHit(int seed) => Fx.Finish(Fx.Room(MetalCrunch(seed, 1f, 0.8f), 0.5f, 0.15f, 0.4f));

    public static float[] CarHitHuman(int seed) => Fx.Finish(Fx.Seq(
        (0f, Fx.Thud(120f, 55f, 0.09f, 0.6f), 1f),
        (0f, Fx.Burst(FilterKind.LowPass, 900f, 300f, 0.8f, 0.001f, 0.06f, 0.5f, seed), 0.8f),
        (0.01f, MetalCrunch(seed + 3, 0.6f, 0.5f), 0.35f)));

    public static float[] CarHitCar(int seed) => Fx.Finish(Fx.Room(Fx.Seq(
        (0f, MetalCrunch(seed, 1.5f, 1.3f), 1f),
        (0.05f, Glass(seed + 9, 1.2f), 0.4f)), 0.6f, 0.18f, 0.5f));

    public static float[] StrongCarHit(int seed) => Fx.Finish(Fx.Room(Fx.Saturate(Fx.Seq(
        (0f, MetalCrunch(seed, 2f, 1.8f), 1f),
        (0.04f, MetalCrunch(seed + 20, 1.4f, 1.4f), 0.7f),
        (0.08f, Glass(seed + 9, 1.8f), 0.6f)), 1.8f), 0.7f, 0.2f, 0.7f));

    /// <summary>
    /// The blow lands at 0.12 s, before the 0.18 s swoosh has ended, so the two overlap without a
    /// gap.
    /// </summary>
    public static float[] KickHumen(int seed) => Fx.Finish(Fx.Seq(
        (0f, Body.Swoosh(0.18f, 700f, 2500f, seed), 0.5f),
        (0.12f, Fx.Thud(160f, 50f, 0.08f, 0.5f), 1f),
        (0.12f, Fx.Burst(FilterKind.BandPass, 2200f, 900f, 1f, 0.0005f, 0.018f, 0.2f, seed + 1), 0.9f)));

    public static float[] KickCar(int seed) => Fx.Finish(Fx.Seq(
        (0f, Body.Swoosh(0.15f, 600f, 2200f, seed), 0.4f),
        (0.1f, MetalCrunch(seed + 1, 1.2f, 0.9f), 1f)));

    public static float[] KickObj(int seed)
    {
        // A hollow wooden knock: a low resonance and a short band of noise.
        var knock = Fx.Metal([180f, 410f, 690f], 0.06f, 0.5f, seed);
        return Fx.Finish(Fx.Seq(
            (0f, Body.Swoosh(0.15f, 600f, 2200f, seed), 0.4f),
            (0.1f, knock, 1f),
            (0.1f, Fx.Burst(FilterKind.BandPass, 900f, 500f, 1.5f, 0.0005f, 0.03f, 0.3f, seed + 2), 0.8f)));
    }

    /// <summary>
    /// The offset gives a different variation from StrongCarHit called with the same seed.
    /// </summary>
    public static float[] Crash(int seed) => StrongCarHit(seed + 40);
}
