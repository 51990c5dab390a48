using System.Globalization;
using Cityborne.Engine;

namespace Cityborne.Content.Demos;

/// <summary>
/// Records frame times and draw calls of a windowed run and prints, when the scene ends or the game quits,
/// the median frame rate, the 99th-percentile frame time and the median draw calls per frame.
/// </summary>
public sealed class FrameRateMeter : Script
{
    /// <summary>Frames skipped at the start, while the first uploads and JIT settle.</summary>
    public int warmUpFrames = 30;
    public string label = "frames";
    /// <summary>Lift the frame cap, so the figure says what the renderer can do.</summary>
    public bool uncapped = true;
    private readonly List<float> deltas = new(4096);
    private readonly List<int> drawCalls = new(4096);
    private readonly List<float> shadowPass = new(4096);
    private int seen;
    private bool reported;
    private double? firstFrameAfterStart;
    private long allocatedAtStart;
    private int collectionsAtStart;
    private TimeSpan processorAtStart;
    private int processorFrames;

    /// <summary>
    /// Every scene loaded later gets a capped meter named after it, from its first frame, unless it brings
    /// its own: the game's scenes are measured as a player meets them.
    /// </summary>
    public static void MeasureEveryScene(EngineHost host)
    {
        host.Scenes.sceneLoaded += (scene, mode) =>
        {
            if (mode != LoadSceneMode.Single || FindObjectOfType<FrameRateMeter>() != null) return;
            var meter = new GameObject("FrameRate").AddComponent<FrameRateMeter>();
            meter.label = scene.name;
            meter.uncapped = false;
            meter.warmUpFrames = 0;
        };
    }

    protected override void Awake()
    {
        // A developer's switch: frames longer than this many ms are logged with what ran in them.
        var host = EngineHost.Current;
        if (host.Profiler == null && float.TryParse(Environment.GetEnvironmentVariable("CITYBORNE_LONG_FRAME_MS"), NumberStyles.Float, CultureInfo.InvariantCulture, out float ms) && ms > 0f)
            FrameProfiler.Install(host, ms / 1000f);
    }

    // In Start, not Awake: Awake runs inside AddComponent, before a caller can say the meter is capped.
    protected override void Start()
    {
        if (uncapped) Application.targetFrameRate = 1000;
    }

    protected override void Update()
    {
        if (firstFrameAfterStart == null)
        {
            // From the process's start: what a player waits before the scene's first frame.
            firstFrameAfterStart = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds;
            allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            collectionsAtStart = GC.CollectionCount(0);
        }
        if (seen++ < warmUpFrames || Time.realDeltaTime <= 0f) return;
        if (processorFrames++ == 0) processorAtStart = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        deltas.Add(Time.realDeltaTime);
        var world = RenderWorld.For(EngineHost.Current);
        drawCalls.Add(world.drawCalls);
        shadowPass.Add((float)world.shadowPassMilliseconds);
    }

    public float MedianFps => deltas.Count == 0 ? 0f : 1f / Percentile(deltas, 0.5);

    /// <summary>The frame time (s) that all but 1 % of the frames stay within.</summary>
    public float Percentile99 => deltas.Count == 0 ? 0f : Percentile(deltas, 0.99);

    public int MedianDrawCalls => drawCalls.Count == 0 ? 0 : (int)Percentile(drawCalls.ConvertAll(d => (float)d), 0.5);

    private static float Percentile(List<float> values, double p)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }

    protected override void OnApplicationQuit() => Report();

    protected override void OnDestroy() => Report();

    private void Report()
    {
        if (reported || deltas.Count == 0) return;
        reported = true;
        var c = CultureInfo.InvariantCulture;
        string start = firstFrameAfterStart is double s ? $", first frame {s.ToString("0.00", c)} s after start" : "";
        // The frames of the first second on their own: a slow start hides in a long run's median.
        int firstSecond = 0;
        for (float t = 0f; firstSecond < deltas.Count && t < 1f; firstSecond++) t += deltas[firstSecond];
        start += $", first second median {(1f / Percentile(deltas.GetRange(0, firstSecond), 0.5)).ToString("0.0", c)} fps";
        // Garbage made per frame on the game's thread, and the collections it cost.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart) / Math.Max(1, seen);
        start += $", {perFrame / 1024} KB allocated a frame, {GC.CollectionCount(0) - collectionsAtStart} collections";
        // Work done a frame over all the process's threads (the game's and the rasteriser's): unlike the
        // frame rate, it hardly moves when other processes load the machine.
        double processor = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - processorAtStart).TotalMilliseconds / Math.Max(1, processorFrames - 1);
        start += $", {processor.ToString("0.0", c)} ms of processor time a frame";
        Debug.Log($"{label}: median {MedianFps.ToString("0.0", c)} fps, 99th percentile {(Percentile99 * 1000f).ToString("0.0", c)} ms, " +
                  $"{MedianDrawCalls} draw calls over {deltas.Count} frames{start} (target >= 60 fps)");
        float shadow = Percentile(shadowPass, 0.5);
        if (shadow > 0f) Debug.Log($"{label}: shadow pass median {shadow.ToString("0.00", c)} ms of a {(1000f * Percentile(deltas, 0.5)).ToString("0.0", c)} ms frame");
    }
}
