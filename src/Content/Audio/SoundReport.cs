using System.Diagnostics;
using Cityborne.Engine;

namespace Cityborne.Content.Audio;

/// <summary>Level figures of a rendered clip, for checking the bank by number rather than by ear.</summary>
public readonly record struct SoundStats(string Name, SoundUse Use, float Seconds, float Peak, float Rms, float Seam, float MaxStep, bool Finite, double RenderMs)
{
    public static SoundStats Of(SoundRecipe r, float[] x, double ms) =>
        new(r.Name, r.Use, x.Length / (float)Dsp.Rate, Buf.Peak(x), Buf.Rms(x), Buf.SeamJump(x), Buf.MaxStep(x), x.All(float.IsFinite), ms);

    public override string ToString() =>
        $"{Name,-24} {Use,-7} {Seconds,6:0.00}s peak {Peak:0.000} rms {Rms:0.000} seam {Seam:0.0000} step {MaxStep:0.000} {RenderMs,6:0} ms{(Finite ? "" : " NaN!")}";
}

public static class SoundReport
{
    /// <summary>Environment variable naming a folder: the audio demo writes every clip there as WAV.</summary>
    public const string DumpVariable = "CITYBORNE_AUDIO_DUMP";

    /// <summary>Renders every recipe (no cache), optionally writing WAV files to <paramref name="folder"/>.</summary>
    public static List<SoundStats> RenderAll(string? folder)
    {
        if (folder != null) Directory.CreateDirectory(folder);
        var stats = new SoundStats[SoundBank.All.Count];
        Parallel.For(0, stats.Length, i =>
        {
            var r = SoundBank.All[i];
            var sw = Stopwatch.StartNew();
            var x = r.Render();
            stats[i] = SoundStats.Of(r, x, sw.Elapsed.TotalMilliseconds);
            if (folder != null) File.WriteAllBytes(Path.Combine(folder, r.Name + ".wav"), WavCodec.Encode(AudioClip.FromSamples(r.Name, x, 1, Dsp.Rate)));
        });
        return stats.ToList();
    }
}
