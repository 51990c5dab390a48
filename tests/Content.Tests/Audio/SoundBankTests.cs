/*
 * Renders the synthesised sounds and judges the raw samples, then checks the bank's lists, a
 * song's length and the cache on disk. The theory takes its names from SoundBank.All and looks
 * each recipe up again, so a recipe added to the bank is tested without a change here. The cache
 * test runs two engine hosts in turn over one folder: the first has to write the clip file and the
 * second has to give the same sound from it.
 */
using Cityborne.Content.Audio;
using Cityborne.Engine;

namespace Cityborne.Content.Tests.Audio;

public class SoundBankTests
{
    public static TheoryData<string> Names()
    {
        var d = new TheoryData<string>();
        foreach (var r in SoundBank.All) d.Add(r.Name);
        return d;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_is_finite_audible_below_full_scale_and_loops_without_a_click(string name)
    {
        var r = SoundBank.Find(name)!;
        var x = r.Render();
        var s = SoundStats.Of(r, x, 0);
        Assert.True(s.Finite, $"{name} has NaN or infinity");
        Assert.InRange(s.Peak, 0.3f, 0.99f);
        Assert.True(s.Rms > 0.03f, $"{name} is nearly silent (rms {s.Rms})");
        // Longest length allowed, in seconds, by use; whatever is neither a one-shot nor a loop,
        // such as music, may run to 50.
        float max = r.Use switch { SoundUse.OneShot => 6f, SoundUse.Loop => 15f, _ => 50f };
        Assert.InRange(s.Seconds, 0.04f, max);
        if (r.Use == SoundUse.OneShot)
        {
            // Starts and ends at rest.
            Assert.True(Math.Abs(x[0]) < 0.01f && Math.Abs(x[^1]) < 0.01f, $"{name} starts at {x[0]}, ends at {x[^1]}");
        }
        else
        {
            // The wrap from the last sample to the first is no bigger than the clip's ordinary sample steps.
            Assert.True(s.Seam <= TypicalStep(x) * 4f + 0.002f, $"{name} seam {s.Seam} against typical step {TypicalStep(x)}");
        }
    }

    /// <summary>
    /// Root mean square of the differences between neighbouring samples, the yardstick for the loop
    /// seam. For 0, 1, 0 the differences are 1 and -1, so the result is 1. It needs at least two
    /// samples, as it divides by their number less one.
    /// </summary>
    private static float TypicalStep(float[] x)
    {
        double sum = 0;
        for (int i = 1; i < x.Length; i++) sum += (x[i] - x[i - 1]) * (double)(x[i] - x[i - 1]);
        return (float)Math.Sqrt(sum / (x.Length - 1));
    }

    [Fact]
    public void The_bank_covers_every_point_sound_kind_and_three_radio_stations_of_two_pieces()
    {
        // The kinds double as recipe names, so a kind without a recipe comes back as null.
        foreach (var kind in SoundBank.PointSoundKinds) Assert.NotNull(SoundBank.Find(kind));
        Assert.True(SoundBank.RadioStations.Length >= 3);
        foreach (var (_, clips) in SoundBank.RadioStations)
        {
            Assert.True(clips.Length >= 2);
            foreach (var c in clips) Assert.Equal(SoundUse.Music, SoundBank.Find(c)!.Use);
        }
        // Recipes are looked up by name alone, so two must not share one.
        Assert.Equal(SoundBank.All.Count, SoundBank.All.Select(r => r.Name).Distinct().Count());
    }

    [Fact]
    public void A_song_is_exactly_its_bars_long_and_repeats_identically()
    {
        // At 120 beats a minute a beat lasts half a second, so a bar of four beats takes two
        // seconds.
        var song = new Song
        {
            Bpm = 120, Root = 45, Scale = Scales.Minor, Chords = [0, 5], Bars = 4,
            Parts = { new DrumPart(Instruments.Kick, "x...x...x...x..."), new BassPart(Instruments.SynthBass, "1-1-1-1-1-1-1-1-") },
        };
        var a = song.Render();
        Assert.Equal(Dsp.Samples(4 * 2f), a.Length);   // four bars of two seconds
        // The same Song object is rendered twice, so a render must leave no state behind that
        // alters the next.
        Assert.Equal(a, song.Render());
    }

    [Fact]
    public void Resources_render_on_first_load_and_later_runs_read_the_cache()
    {
        // A new name for each run, so the first load cannot find a clip cached earlier.
        var folder = Path.Combine(Path.GetTempPath(), "cb-audio-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            float[] first;
            using (var host = new EngineHost())
            {
                GameAudioContent.Register(host, cacheFolder: folder);
                var clip = host.Resources.Load<AudioClip>("Sounds/UiClick");
                Assert.NotNull(clip);
                Assert.Equal(Dsp.Rate, clip!.frequency);
                // The second load in one host returns the very same object, not an equal copy.
                Assert.Same(clip, host.Resources.Load<AudioClip>("Sounds/UiClick"));
                Assert.Null(host.Resources.Load<AudioClip>("Sounds/NoSuchSound"));
                Assert.True(File.Exists(Path.Combine(folder, "UiClick.clip")));
                first = new float[clip.samples];
                clip.GetData(first, 0);
            }
            using (var host = new EngineHost())
            {
                // The new host holds no clips yet, so the sound must come through the folder the
                // first host filled.
                var library = GameAudioContent.Register(host, cacheFolder: folder);
                var clip = host.Resources.Load<AudioClip>("Sounds/UiClick")!;
                var again = new float[clip.samples];
                clip.GetData(again, 0);
                // 16-bit on disk: equal within one step of quantisation.
                for (int i = 0; i < first.Length; i++) Assert.True(Math.Abs(first[i] - again[i]) < 1e-4f);
                Assert.True(library.IsReady("UiClick"));
            }
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
    }
}
