/*
 * Checks that a cached sound file is used while intact and replaced once damaged. Load builds a
 * new library over the folder each time, so no clip kept in an earlier library can hide what the
 * file gives. The test calls it three times: to render and store, to read back, and to recover
 * from what Damage did to the file.
 */
using Cityborne.Content.Audio;
using Cityborne.Engine;

namespace Cityborne.Content.Tests.Audio;

public class SoundLibraryCacheTests
{
    /// <summary>
    /// Finding the shortest clip renders the whole bank once, but keeps the repeated renders in the
    /// tests short.
    /// </summary>
    private static readonly SoundRecipe Recipe = SoundBank.All.MinBy(r => r.Render().Length)!;

    private static float[] Samples(AudioClip clip)
    {
        var data = new float[clip.samples * clip.channels];
        clip.GetData(data, 0);
        return data;
    }

    /// <summary>The clip a fresh library in <paramref name="folder"/> gives, and the warnings it logged.</summary>
    private static (float[] samples, int warnings) Load(string folder)
    {
        var log = new CaptureLogSink();
        using (Debug.CaptureOnThisThread(log))
        {
            var clip = new SoundLibrary(folder).Get(Recipe.Name)!;
            return (Samples(clip), log.Entries.Count(e => e.Type == LogType.Warning));
        }
    }

    public static TheoryData<string> Damages() => new() { "flipped byte", "cut short", "other version", "bare wav", "empty" };

    /// <summary>
    /// The flipped byte keeps the file's length, and XOR with a non-zero value is sure to change
    /// it, so a length check alone would miss this case.
    /// </summary>
    private static byte[] Damage(string how, byte[] b) => how switch
    {
        "flipped byte" => [.. b[..^1], (byte)(b[^1] ^ 0x5A)],
        "cut short" => b[..^7],
        "other version" => [.. b[..4], (byte)(b[4] + 1), .. b[5..]],
        "bare wav" => b[44..],
        _ => [],
    };

    [Theory, MemberData(nameof(Damages))]
    public void A_cached_clip_is_read_while_whole_and_rendered_again_with_one_warning_on_any_damage(string how)
    {
        var folder = Directory.CreateTempSubdirectory("cityborne-sound").FullName;
        try
        {
            var (rendered, warnings) = Load(folder);
            Assert.Equal(0, warnings);
            string file = Directory.GetFiles(folder).Single();
            var whole = File.ReadAllBytes(file);

            // Whole: read as it is (16-bit samples), not rendered and written again.
            var stamp = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
            // The old write time is a marker: writing the file again would move it.
            File.SetLastWriteTimeUtc(file, stamp);
            var (read, readWarnings) = Load(folder);
            Assert.Equal(0, readWarnings);
            Assert.Equal(stamp, File.GetLastWriteTimeUtc(file));
            Assert.Equal(rendered.Length, read.Length);
            // A 16-bit step is about 0.00003, so 0.0001 leaves room for rounding.
            Assert.All(rendered.Zip(read), p => Assert.InRange(p.First - p.Second, -1e-4f, 1e-4f));

            File.WriteAllBytes(file, Damage(how, whole));
            var (again, damageWarnings) = Load(folder);
            Assert.Equal(1, damageWarnings);
            // Exact equality, unlike the cached read above: these samples are rendered afresh, not
            // rounded to 16 bits.
            Assert.Equal(rendered, again);
            Assert.Equal(whole, File.ReadAllBytes(file));
        }
        finally { Directory.Delete(folder, true); }
    }
}
