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
    private readonly List<float> shadowPass = new();
    private int seen;

    protected override void Awake()
    {
        if (uncapped) Application.targetFrameRate = 1000;
    }

    protected override void Update()
    {
        if (seen++ < warmUpFrames || Time.unscaledDeltaTime <= 0f) return;
        deltas.Add(Time.unscaledDeltaTime);
        shadowPass.Add((float)RenderWorld.Current.shadowPassMilliseconds);
    }

    private static float Median(List<float> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    public float MedianFps
    {
        get
        {
            if (deltas.Count == 0) return 0f;
            return 1f / Median(deltas);
        }
    }

    protected override void OnApplicationQuit()
    {
        if (deltas.Count == 0) return;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Debug.Log($"{label}: median {MedianFps.ToString("0.0", inv)} fps over {deltas.Count} frames (target >= 60)");
        if (Median(shadowPass) > 0f) Debug.Log($"{label}: shadow pass median {Median(shadowPass).ToString("0.00", inv)} ms of a {(1000f * Median(deltas)).ToString("0.0", inv)} ms frame");
    }
}
