/*
 * Renders short interface and event sounds as sample buffers, computed afresh on each call with
 * nothing kept between calls. A typical cue builds its layers as float arrays, hands them to
 * Fx.Seq as start time in seconds, buffer and gain, and sends the mix through Fx.Finish, some by
 * way of Fx.Room. Blip and Coins are private layers that skip Fx.Finish, so the calling cue levels
 * them. Oscillators and filters are created per render because they carry state from one sample to
 * the next.
 */
namespace Cityborne.Content.Audio;

/// <summary>Interface, reward and quest cues, and the door.</summary>
public static class Cues
{
    public static float[] UiClick(int seed)
    {
        var osc = new Osc();
        return Fx.Finish(Fx.Seq(
            (0f, Fx.Gen(0.05f, t => osc.Sine(1900f) * Env.Perc(t, 0.0005f, 0.008f)), 1f),
            (0f, Fx.Burst(FilterKind.HighPass, 4000f, 4000f, 0.7f, 0.0002f, 0.002f, 0.02f, seed), 0.5f)), 0.6f);
    }

    /// <summary>
    /// The pitch glides in a straight line over the whole length, so seconds must be above zero.
    /// The decay scales with the length too: 0.15 s gives 0.0525 s.
    /// </summary>
    private static float[] Blip(float fromHz, float toHz, float seconds)
    {
        var osc = new Osc();
        return Fx.Gen(seconds, t => osc.Triangle(Dsp.Lerp(fromHz, toHz, t / seconds)) * Env.Perc(t, 0.005f, seconds * 0.35f) * 0.6f);
    }

    public static float[] DialogOpen(int seed) => Fx.Finish(Fx.Seq(
        (0f, Body.Swoosh(0.18f, 600f, 2500f, seed), 0.4f),
        (0.05f, Blip(600f, 900f, 0.15f), 1f)), 0.6f);

    /// <summary>
    /// Mirrors DialogOpen: the swoosh runs from 2500 down to 600 Hz and the blip falls instead of
    /// rising.
    /// </summary>
    public static float[] DialogClose(int seed) => Fx.Finish(Fx.Seq(
        (0f, Body.Swoosh(0.18f, 2500f, 600f, seed), 0.4f),
        (0.02f, Blip(900f, 550f, 0.15f), 1f)), 0.6f);

    /// <summary>A register bell and coins.</summary>
    public static float[] Purchase(int seed) => Fx.Finish(Fx.Seq(
        (0f, Coins(seed, 6, 0.3f), 0.6f),
        (0.12f, Instruments.Bell([Dsp.Hz(88)], 0.1f, 1f, seed), 1f),
        (0.2f, Instruments.Bell([Dsp.Hz(93)], 0.1f, 1f, seed), 0.8f)), 0.8f);

    /// <summary>
    /// Scatters count rings at random starts within spread seconds. The result is not finished, so
    /// the caller's gain and Fx.Finish set its level.
    /// </summary>
    private static float[] Coins(int seed, int count, float spread)
    {
        // A ring lasts 0.3 s and starts before spread ends, so this extra 0.3 s lets the last one
        // ring out.
        var o = Buf.Seconds(spread + 0.3f);
        var n = new Noise(seed);
        // Arguments run left to right, so a coin draws two partials and then its start time;
        // reordering them changes the sound of a given seed.
        for (int k = 0; k < count; k++)
            Buf.Add(o, Fx.Metal([3100f + 1500f * n.Next01(), 4700f + 2000f * n.Next01(), 7100f], 0.05f, 0.3f, seed + k), Dsp.Samples(spread * n.Next01()), 0.7f);
        return o;
    }

    /// <summary>The collect chime: two quick rising notes.</summary>
    public static float[] GetCollectionItem(int seed) => Fx.Finish(Fx.Room(Fx.Tune(Instruments.Chip, 600f,
        (0f, 1f, [83]), (1f, 3f, [88])), 0.4f, 0.15f, 0.3f), 0.7f);

    /// <summary>
    /// The tune and the bell meet on the top note: at 360 beats a minute, beat 3 falls at 3 * 60 /
    /// 360 = 0.5 s, the bell's start. Change the tempo and the bell must move too.
    /// </summary>
    public static float[] GetAchievment(int seed) => Fx.Finish(Fx.Room(Fx.Seq(
        (0f, Fx.Tune(Instruments.SawLead, 360f, (0f, 1f, [72]), (1f, 1f, [76]), (2f, 1f, [79]), (3f, 4f, [84])), 0.8f),
        (0.5f, Instruments.Bell([Dsp.Hz(84), Dsp.Hz(88), Dsp.Hz(91)], 0.5f, 1f, seed), 0.6f)), 0.7f, 0.25f, 0.8f));

    public static float[] LevelUp(int seed) => Fx.Finish(Fx.Room(Fx.Seq(
        (0f, Fx.Tune(Instruments.Chip, 480f, (0f, 1f, [67]), (1f, 1f, [71]), (2f, 1f, [74]), (3f, 1f, [79]), (4f, 1f, [83]), (5f, 6f, [86])), 0.9f),
        (0.6f, Instruments.Pad([Dsp.Hz(67), Dsp.Hz(71), Dsp.Hz(74)], 0.6f, 1f, seed), 0.8f),
        (0.6f, Coins(seed, 8, 0.6f), 0.25f)), 0.7f, 0.2f, 0.8f));

    /// <summary>
    /// Beat 2 at 240 beats a minute is 0.5 s, where the last lead note, the second pad chord and
    /// the tom land together.
    /// </summary>
    public static float[] QwestDone(int seed) => Fx.Finish(Fx.Room(Fx.Seq(
        (0f, Fx.Tune(Instruments.SawLead, 240f, (0f, 0.5f, [67]), (0.5f, 0.5f, [72]), (1f, 1f, [76]), (2f, 3f, [79])), 0.8f),
        (0f, Fx.Tune(Instruments.Pad, 240f, (0f, 2f, [48, 55, 64]), (2f, 3f, [53, 60, 65])), 0.7f),
        (0.5f, Instruments.Tom([110f], 0.1f, 1f, seed), 0.5f)), 0.8f, 0.25f, 1f));

    /// <summary>
    /// The pad is a separate tune starting at 1 s, which is beat 1.5 at tempo 90, so it enters
    /// under the last and lowest note.
    /// </summary>
    public static float[] QwestFailed(int seed) => Fx.Finish(Fx.Room(Fx.Seq(
        (0f, Fx.Tune(Instruments.Keys, 90f, (0f, 0.5f, [67]), (0.5f, 0.5f, [66]), (1f, 0.5f, [65]), (1.5f, 2f, [64])), 1f),
        (1f, Fx.Tune(Instruments.Pad, 90f, (0f, 2.5f, [40, 47, 55])), 0.8f)), 0.8f, 0.25f, 1f));

    /// <summary>A low buzz falling twice: the move is not possible.</summary>
    public static float[] Fail(int seed)
    {
        var osc = new Osc();
        var lp = new Biquad(FilterKind.LowPass, 1400f, 1f);
        return Fx.Finish(Fx.Gen(0.6f, t =>
        {
            // Splits one render into two buzzes. Local time restarts at 0.25 s, so the envelope
            // strikes again, and the first has faded by 0.18 + 0.05 = 0.23 s. Pitch falls from 240
            // to 225 Hz, then starts again at 180.
            bool second = t >= 0.25f;
            float local = second ? t - 0.25f : t;
            float f = (second ? 180f : 240f) - 60f * local;
            return lp.Process(osc.Square(f, 0.5f)) * Env.Adsr(local, 0.18f, 0.005f, 0.05f, 0.8f, 0.05f) * 0.7f;
        }), 0.7f);
    }

    public static float[] StaminaWarning(int seed) => Fx.Finish(Fx.Seq(
        (0f, Fx.Thud(70f, 50f, 0.06f, 0.3f), 1f),
        (0.22f, Fx.Thud(65f, 45f, 0.08f, 0.4f), 0.8f)), 0.7f);

    /// <summary>A hinge creak (a rough tone wandering in pitch) with the latch.</summary>
    public static float[] OpenDoor(int seed)
    {
        var osc = new Osc(); var wob = new Osc();
        var bp = new Biquad(FilterKind.BandPass, 900f, 3f);
        // The wobble moves the pitch 30 Hz either way while 25 * t lifts it slowly. The Hann
        // window must span the same 0.8 s as the buffer, so the creak fades in and out without a
        // click.
        var creak = Fx.Gen(0.8f, t => bp.Process(osc.Saw(95f + 30f * wob.Sine(2.3f) + 25f * t)) * Env.Hann(t, 0.8f) * 1.5f);
        return Fx.Finish(Fx.Seq(
            (0f, Fx.Metal([1600f, 2500f, 3900f], 0.015f, 0.1f, seed), 1f),
            (0.06f, creak, 0.8f)), 0.75f);
    }

    public static float[] CloseDoor(int seed) => Fx.Finish(Fx.Room(Fx.Seq(
        (0f, Fx.Thud(110f, 60f, 0.07f, 0.4f), 1f),
        (0f, Fx.Burst(FilterKind.BandPass, 700f, 400f, 1f, 0.001f, 0.03f, 0.2f, seed), 0.6f),
        (0.02f, Fx.Metal([1700f, 2600f, 4100f], 0.02f, 0.12f, seed + 1), 0.5f)), 0.4f, 0.15f, 0.3f), 0.8f);
}
