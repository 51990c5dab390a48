/*
 * Synthesises gunshots, an energy bolt and the handling clicks of a weapon. The firearms share
 * Shot, which layers crack, boom and thump, and differ just in the numbers they pass; Sniper adds
 * an echo to its result. Reload and EmptyClick build on Click, which returns an unfinished layer
 * for them to level, while Laser has its own modulated oscillator.
 */
namespace Cityborne.Content.Audio;

/// <summary>Gunshots of each weapon kind, reloads and the energy gun.</summary>
public static class Weapons
{
    /// <summary>A shot: the muzzle crack, the gas boom and the thump, then an outdoor tail.</summary>
    private static float[] Shot(int seed, float crack, float boomHz, float body, float tail, float drive)
    {
        // Body stretches both decay and length of the low layers: 2.4 for the shotgun gives a boom
        // of 0.4 * 2.4 + 0.1 = 1.06 s, 0.6 for the Smg gives 0.34 s. Crack lengthens the decay of
        // the first burst inside a fixed 0.06 s. The thump starts at 2.2 times boomHz, so 154 Hz
        // falls to 70 for the pistol.
        var shot = Fx.Seq(
            (0f, Fx.Burst(FilterKind.HighPass, 1800f, 1800f, 0.7f, 0.0002f, 0.004f * crack, 0.06f, seed), 1.2f),
            (0f, Fx.Burst(FilterKind.LowPass, 3500f, 700f, 0.8f, 0.0005f, 0.05f * body, 0.4f * body + 0.1f, seed + 1, 0.04f), 1f),
            (0f, Fx.Thud(boomHz * 2.2f, boomHz, 0.05f * body, 0.3f * body + 0.1f, 0.015f), 0.9f));
        // Drive is applied before the room, so the shot is distorted but its tail is not.
        return Fx.Finish(Fx.Room(Fx.Saturate(shot, drive), 0.8f, 0.22f, tail));
    }

    public static float[] Pistol(int seed) => Shot(seed, 1f, 70f, 1f, 0.6f, 2.5f);
    public static float[] Rifle(int seed) => Shot(seed, 1.4f, 60f, 1.2f, 0.9f, 3.5f);
    public static float[] Smg(int seed) => Shot(seed, 0.8f, 85f, 0.6f, 0.35f, 2.5f);
    public static float[] Shotgun(int seed) => Shot(seed, 1.2f, 50f, 2.4f, 1.1f, 3f);

    public static float[] Sniper(int seed)
    {
        // Shot has already finished this buffer; the echo then adds repeats on top, so it is
        // finished again.
        var shot = Shot(seed, 2f, 45f, 1.6f, 0.5f, 4f);
        return Fx.Finish(Fx.Echo(shot, 0.42f, 0.35f, 0.4f, 1.4f));
    }

    /// <summary>An energy bolt: a frequency-modulated zap that falls away.</summary>
    public static float[] Laser(int seed)
    {
        var car = new Osc(); var mod = new Osc();
        var zap = Fx.Gen(0.45f, t =>
        {
            float f = Dsp.Sweep(t, 2400f, 180f, 0.07f);
            // The modulator runs at 1.5 times the falling pitch and swings it by 80 percent,
            // between 0.2 and 1.8 times f: 480 to 4320 Hz at the start. Tying both to f keeps the
            // timbre as it falls.
            return car.Saw(f + mod.Sine(f * 1.5f) * f * 0.8f) * Env.Perc(t, 0.002f, 0.1f);
        });
        return Fx.Finish(Fx.Room(Fx.LowPass(zap, 6000f), 0.5f, 0.2f, 0.3f), 0.8f);
    }

    /// <summary>
    /// The ring lasts six times its decay, so 0.02 gives 0.12 s. It uses seed and seed + 1.
    /// </summary>
    private static float[] Click(int seed, float hz, float decay) => Fx.Seq(
        (0f, Fx.Metal([hz, hz * 1.7f, hz * 2.9f], decay, decay * 6f, seed), 1f),
        (0f, Fx.Burst(FilterKind.BandPass, hz * 1.5f, hz, 2f, 0.0002f, 0.004f, 0.03f, seed + 1), 0.8f));

    /// <summary>Magazine out, magazine in, slide racked.</summary>
    public static float[] Reload(int seed) => Fx.Finish(Fx.Seq(
        (0f, Click(seed, 1800f, 0.02f), 0.7f),
        (0.08f, Fx.Burst(FilterKind.BandPass, 1500f, 2500f, 1.5f, 0.01f, 0.05f, 0.15f, seed + 2), 0.3f),
        (0.55f, Click(seed + 3, 1300f, 0.03f), 1f),
        (0.56f, Fx.Thud(180f, 120f, 0.02f, 0.1f), 0.6f),
        (0.95f, Fx.Burst(FilterKind.BandPass, 2200f, 3500f, 1.5f, 0.005f, 0.04f, 0.12f, seed + 4), 0.5f),
        (1.05f, Click(seed + 5, 2400f, 0.025f), 1f)), 0.8f);

    public static float[] EmptyClick(int seed) => Fx.Finish(Click(seed, 2600f, 0.012f), 0.6f);
}
