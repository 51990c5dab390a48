using Cityborne.Engine;

namespace Cityborne.Content.Demos;

/// <summary>Records frame times of a windowed run and prints the median frame rate when the run ends.</summary>
public sealed class FrameRateMeter : Script
{
    /// <summary>Frames skipped at the start, while the first uploads and JIT settle.</summary>
    public int warmUpFrames = 30;
    public string label = "frames";
    private readonly List<float> deltas = new();
    private int seen;

    protected override void Update()
    {
        if (seen++ < warmUpFrames || Time.unscaledDeltaTime <= 0f) return;
        deltas.Add(Time.unscaledDeltaTime);
    }

    public float MedianFps
    {
        get
        {
            if (deltas.Count == 0) return 0f;
            var sorted = deltas.ToArray();
            Array.Sort(sorted);
            return 1f / sorted[sorted.Length / 2];
        }
    }

    protected override void OnApplicationQuit()
    {
        if (deltas.Count > 0) Console.WriteLine($"{label}: median {MedianFps:0.0} fps over {deltas.Count} frames (target >= 60)");
    }
}
