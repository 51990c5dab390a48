using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Cityborne.Engine.Bench;

/// <summary>
/// Frame rate of scenes drawn in a real window under a virtual X server with software GL:
/// runs the game for 600 frames per scene and reads the median it prints.
/// </summary>
public sealed partial class WindowBench : IBenchmark
{
    public string Name => "window";

    private static readonly string[] Scenes = ["RenderStress", "CityTour", "Crowd"];

    public IEnumerable<BenchResult> Run()
    {
        var root = FindRepoRoot();
        if (root == null) { Console.WriteLine("  window: cannot find Cityborne.sln above " + AppContext.BaseDirectory); yield break; }
        if (!OnPath("xvfb-run")) { Console.WriteLine("  window: xvfb-run is not installed; skipped"); yield break; }
        foreach (var scene in Scenes)
        {
            if (MedianFps(root, scene, ["--frames", "600"]) is not { } fps) continue;
            // Lower is better for the runner's comparison, so report frame time beside its 60 fps budget.
            yield return new BenchResult($"{scene}: median frame time at 1280x720 ({fps:0.0} fps)", 1000.0 / fps, "ms", 1000.0 / 60.0);
        }
    }

    /// <summary>Runs a scene of the game in a virtual window and reads the median frame rate it prints; null when it printed none.</summary>
    public static double? MedianFps(string root, string scene, string[] options, IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo("xvfb-run") { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])["-a", "-s", "-screen 0 1280x720x24", "dotnet", "run", "-c", "Release", "--project", "src/App", "--", "--scene", scene, .. options])
            psi.ArgumentList.Add(a);
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var m = Median().Match(output);
        if (!m.Success) { Console.WriteLine($"  window: {scene} printed no frame rate (exit {p.ExitCode})"); return null; }
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"median ([0-9.]+) fps")]
    private static partial Regex Median();

    public static string? FindRepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Cityborne.sln"))) return d.FullName;
        return null;
    }

    public static bool OnPath(string exe) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, exe)));
}
