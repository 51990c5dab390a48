using Cityborne.Engine;

namespace Cityborne.Content.Demos;

/// <summary>Records frame times of a windowed run and prints the median frame rate when the run ends.</summary>
public sealed class FrameRateMeter : Script
{
    /// <summary>Frames skipped at the start, while the first uploads and JIT settle.</summary>
    public int warmUpFrames = 30;
    public string label = "frames";
    /// <summary>Lift the frame cap, so the figure says what the renderer can do.</summary>
    public bool uncapped = true;
    private readonly List<float> deltas = new();
    private int seen;

    protected override void Awake()
    {
        if (uncapped) Application.targetFrameRate = 1000;
    }

    protected override void Update()
    {
        if (seen++ < warmUpFrames || Time.realDeltaTime <= 0f) return;
        deltas.Add(Time.realDeltaTime);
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
        if (deltas.Count > 0) Debug.Log($"{label}: median {MedianFps.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)} fps over {deltas.Count} frames (target >= 60)");
    }
}
