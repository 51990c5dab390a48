namespace Cityborne.Engine.Bench;

/// <summary>
/// The city in a 1280x720 window with the hero pouring the minigun on the dummies: shots, flashes,
/// traces, shells and hit effects every frame on top of the city. Its bare raylib counterpart is the
/// window group's run of the same scene.
/// </summary>
public sealed class MinigunWindowBench : IBenchmark
{
    public string Name => "window minigun";

    public IEnumerable<BenchResult> Run()
    {
        var root = WindowBench.FindRepoRoot();
        if (root == null || !WindowBench.OnPath("xvfb-run")) { Console.WriteLine("  window minigun: no repository or xvfb-run; skipped"); yield break; }
        // The same walk to the dummies without firing: what the weapon adds to the frame.
        if (WindowBench.MedianFps(root, "GamePlayRigDemo", ["--frames", "900"], Script("face")) is not { } still) yield break;
        if (WindowBench.MedianFps(root, "GamePlayRigDemo", ["--frames", "900"], Script("minigun")) is not { } fps) yield break;
        Console.WriteLine($"  window minigun: {still:0.0} fps facing the dummies, {fps:0.0} fps pouring the minigun on them ({1000.0 / fps - 1000.0 / still:0.00} ms a frame more)");
        yield return new BenchResult($"GamePlay with the minigun firing at 1280x720 ({fps:0.0} fps)", 1000.0 / fps, "ms", 1000.0 / 60.0);
    }

    private static Dictionary<string, string> Script(string name) => new() { ["RIG_DEMO_SCRIPT"] = name };
}
