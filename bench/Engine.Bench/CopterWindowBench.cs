namespace Cityborne.Engine.Bench;

/// <summary>
/// The city in a 1280x720 window from the helicopter flying over downtown at 150 m with its minigun pouring
/// down: the whole city in view from above, with the shots, flashes and hit effects on top. Its bare raylib
/// counterpart is the window group's run of the same scene.
/// </summary>
public sealed class CopterWindowBench : IBenchmark
{
    public string Name => "window copter";

    public IEnumerable<BenchResult> Run()
    {
        var root = WindowBench.FindRepoRoot();
        if (root == null || !WindowBench.OnPath("xvfb-run")) { Console.WriteLine("  window copter: no repository or xvfb-run; skipped"); yield break; }
        if (WindowBench.MedianFps(root, "GamePlayRigDemo", [], new Dictionary<string, string> { ["RIG_DEMO_SCRIPT"] = "overdowntown" }) is not { } fps) yield break;
        Console.WriteLine($"  window copter: {fps:0.0} fps over downtown at 150 m, minigun firing (load average {WindowBench.LoadAverage()})");
        yield return new BenchResult($"GamePlay from the helicopter over downtown at 150 m, minigun firing, 1280x720 ({fps:0.0} fps)", 1000.0 / fps, "ms", 1000.0 / 60.0);
    }

    // A busy machine drags the figure down: the load beside it says how far.
}
