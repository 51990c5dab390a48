namespace Cityborne.Content.Audio;

/// <summary>
/// Short wordless shouts of the street people: a buzzing glottal pulse through two vowel formants,
/// with a pitch contour per kind of line. Voices differ by base pitch and formant set.
/// </summary>
public static class Voices
{
    /// <summary>The kinds of line and the voices; clip names are "Voice" + kind + voice.</summary>
    public static readonly string[] Kinds = ["Greeting", "Alarm", "RunOut", "Attack"];
    public static readonly (string name, float pitch, float f1, float f2)[] Set =
    [
        ("Low", 115f, 650f, 1100f),
        ("Mid", 150f, 600f, 1250f),
        ("High", 215f, 800f, 1500f),
    ];

    public static string ClipName(string kind, string voice) => "Voice" + kind + voice;

    public static float[] Render(string kind, int voice, int seed)
    {
        var (_, pitch, f1, f2) = Set[voice];
        return kind switch
        {
            // "Hey there": a rise then a friendly fall, two syllables.
            "Greeting" => Fx.Finish(Fx.Seq(
                (0f, Shout(0.22f, pitch * 1.1f, pitch * 1.35f, f1, f2, 0.9f, seed), 1f),
                (0.25f, Shout(0.3f, pitch * 1.25f, pitch * 0.95f, f1 * 0.8f, f2 * 1.3f, 0.9f, seed + 1), 0.85f)), 0.7f),
            // "Hey!": one sharp rising bark.
            "Alarm" => Fx.Finish(Shout(0.35f, pitch * 1.4f, pitch * 1.9f, f1 * 1.1f, f2, 1.4f, seed), 0.85f),
            // A scream wobbling high as they run.
            "RunOut" => Fx.Finish(Shout(0.8f, pitch * 2.4f, pitch * 2.0f, f1 * 1.3f, f2 * 1.2f, 1.8f, seed, vibrato: 7f), 0.8f),
            // "Ha!": a low falling grunt.
            _ => Fx.Finish(Fx.Saturate(Shout(0.22f, pitch * 1.2f, pitch * 0.8f, f1 * 0.9f, f2 * 0.8f, 1.2f, seed), 1.5f), 0.85f),
        };
    }

    private static float[] Shout(float seconds, float fromHz, float toHz, float f1, float f2, float effort, int seed, float vibrato = 0f)
    {
        var n = new Noise(seed);
        var b1 = new Biquad(FilterKind.BandPass, f1, 4f);
        var b2 = new Biquad(FilterKind.BandPass, f2, 5f);
        float phase = 0f;
        return Fx.Gen(seconds, t =>
        {
            float u = t / seconds;
            float hz = Dsp.Lerp(fromHz, toHz, u) * (1f + 0.04f * MathF.Sin(t * vibrato * 2f * MathF.PI));
            phase += hz / Dsp.Rate;
            if (phase >= 1f) phase -= 1f;
            // A sawtooth glottal pulse with a little breath.
            float src = Dsp.Drive((2f * phase - 1f) * effort, 1.5f) + 0.15f * n.White();
            float env = Env.Adsr(t, seconds * 0.75f, 0.02f, 0.08f, 0.8f, seconds * 0.25f);
            return (b1.Process(src) + 0.6f * b2.Process(src)) * env;
        });
    }
}
