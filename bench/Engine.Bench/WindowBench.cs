using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Cityborne.Engine.Bench;

/// <summary>
/// Frame rate of scenes drawn in a real window under a virtual X server with software GL: runs the
/// game for 600 frames per scene and reads the median it prints, then the same scene's meshes and
/// materials in a bare raylib loop (<see cref="BareRaylibLoop"/>), and prints both and their ratio.
/// CityTour and the city with the gameplay rig also run at quality level 8, with its shadows, and
/// print the shadow pass beside the frame time.
/// </summary>
public sealed partial class WindowBench : IBenchmark
{
    public string Name => "window";

    private static readonly (string scene, int? quality)[] Runs =
    [
        ("RenderDemo", null), ("RenderStress", null), ("Crowd", null), ("CityTour", null), ("CityTour", 8), ("GamePlayRigDemo", 8),
    ];

    public IEnumerable<BenchResult> Run()
    {
        var root = FindRepoRoot();
        if (root == null) { Console.WriteLine("  window: cannot find Cityborne.sln above " + AppContext.BaseDirectory); yield break; }
        if (!OnPath("xvfb-run")) { Console.WriteLine("  window: xvfb-run is not installed; skipped"); yield break; }
        // The runs store their quality level as a player's choice would: keep them out of the real profile.
        var profile = Path.Combine(Path.GetTempPath(), "cityborne-bench-" + Environment.ProcessId);
        var bare = new Dictionary<string, double>();
        foreach (var (scene, quality) in Runs)
        {
            var args = new List<string> { "dotnet", "run", "-c", "Release", "--project", "src/App", "--", "--scene", scene, "--frames", "600" };
            if (quality is int q) args.AddRange(["--quality", q.ToString(CultureInfo.InvariantCulture)]);
            string output = RunUnderX(root, profile, args);
            var m = Median().Match(output);
            if (!m.Success) { Console.WriteLine($"  window: {scene} printed no frame rate"); continue; }
            double fps = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            string what = quality is int level ? $"{scene} at level {level}" : scene;
            if (ShadowPass().Match(output) is { Success: true } s && double.Parse(s.Groups[1].Value, CultureInfo.InvariantCulture) > 0)
                Console.WriteLine($"  {what}: shadow pass {s.Groups[1].Value} ms of a {1000.0 / fps:0.0} ms frame");
            // The work a frame over all threads barely moves with the machine's load, unlike the frame rate.
            if (Processor().Match(output) is { Success: true } p) Console.WriteLine($"  {what}: {p.Groups[1].Value} ms of processor time a frame");
            // Lower is better for the runner's comparison, so report frame time beside its 60 fps budget.
            yield return new BenchResult($"{what}: median frame time at 1280x720 ({fps:0.0} fps)", 1000.0 / fps, "ms", 1000.0 / 60.0);

            if (!bare.TryGetValue(scene, out double bareFps))
            {
                var b = BareMedian().Match(RunUnderX(root, profile, ["dotnet", "run", "-c", "Release", "--project", "bench/Engine.Bench", "--", "--bare", scene, "600"]));
                if (!b.Success) { Console.WriteLine($"  window: the bare loop of {scene} printed no frame rate"); continue; }
                bare[scene] = bareFps = double.Parse(b.Groups[1].Value, CultureInfo.InvariantCulture);
            }
            Console.WriteLine($"  {what}: engine {fps:0.0} fps, bare raylib {bareFps:0.0} fps, ratio {fps / bareFps:0.00} (target >= 0.8)");
            yield return new BenchResult($"{what}: bare raylib fps / engine fps ({bareFps:0.0} / {fps:0.0})", bareFps / fps, "x", 1.25);
        }
        try { Directory.Delete(profile, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Runs a scene of the game in a virtual window and reads the median frame rate it prints; null when it printed none.</summary>
    public static double? MedianFps(string root, string scene, string[] options, IReadOnlyDictionary<string, string>? environment = null) =>
        MedianFrame(root, scene, options, environment)?.fps;

    /// <summary>
    /// The median frame rate and the processor time a frame (all threads; it hardly moves with the
    /// machine's load, so it gauges a change on a busy machine) a scene prints; null when it printed no rate.
    /// </summary>
    public static (double fps, double? processorMs)? MedianFrame(string root, string scene, string[] options, IReadOnlyDictionary<string, string>? environment = null)
    {
        var profile = Path.Combine(Path.GetTempPath(), "cityborne-bench-" + Environment.ProcessId);
        string output = RunUnderX(root, profile, ["dotnet", "run", "-c", "Release", "--project", "src/App", "--", "--scene", scene, .. options], environment);
        var m = Median().Match(output);
        if (!m.Success) { Console.WriteLine($"  window: {scene} printed no frame rate"); return null; }
        var p = Processor().Match(output);
        return (double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), p.Success ? double.Parse(p.Groups[1].Value, CultureInfo.InvariantCulture) : null);
    }

    internal static string RunUnderX(string root, string profile, IEnumerable<string> command, IReadOnlyDictionary<string, string>? environment = null) =>
        Run(root, profile, new[] { "xvfb-run", "-a", "-s", "-screen 0 1280x720x24 -noreset" }.Concat(command), environment);

    /// <summary>Runs <paramref name="command"/> in the repository with its user files under <paramref name="profile"/>; returns what it printed.</summary>
    internal static string Run(string root, string profile, IEnumerable<string> command, IReadOnlyDictionary<string, string>? environment = null)
    {
        var args = command.ToList();
        var psi = new ProcessStartInfo(args[0]) { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["XDG_DATA_HOME"] = profile;
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        foreach (var a in args.Skip(1)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = err.Result;
        return output;
    }

    [GeneratedRegex(@": median ([0-9.]+) fps")]
    private static partial Regex Median();

    [GeneratedRegex(@"bare raylib \S+: median ([0-9.]+) fps")]
    private static partial Regex BareMedian();

    [GeneratedRegex(@"shadow pass median ([0-9.]+) ms")]
    private static partial Regex ShadowPass();

    [GeneratedRegex(@"([0-9.]+) ms of processor time a frame")]
    private static partial Regex Processor();

    /// <summary>The one-minute load average, to quote beside a figure taken on a shared machine.</summary>
    public static string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";

    public static string? FindRepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Cityborne.sln"))) return d.FullName;
        return null;
    }

    public static bool OnPath(string exe) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, exe)));
}
