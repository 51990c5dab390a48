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
            var psi = new ProcessStartInfo("xvfb-run") { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", "run", "-c", "Release", "--project", "src/App", "--", "--scene", scene, "--frames", "600" })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            var m = Median().Match(output);
            if (!m.Success) { Console.WriteLine($"  window: {scene} printed no frame rate (exit {p.ExitCode})"); continue; }
            double fps = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            // Lower is better for the runner's comparison, so report frame time beside its 60 fps budget.
            yield return new BenchResult($"{scene}: median frame time at 1280x720 ({fps:0.0} fps)", 1000.0 / fps, "ms", 1000.0 / 60.0);
        }
    }

    [GeneratedRegex(@"median ([0-9.]+) fps")]
    private static partial Regex Median();

    private static string? FindRepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Cityborne.sln"))) return d.FullName;
        return null;
    }

    private static bool OnPath(string exe) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, exe)));
}
