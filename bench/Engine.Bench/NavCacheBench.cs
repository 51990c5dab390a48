using System.Globalization;
using System.Text.RegularExpressions;
using Cityborne.Content.City;
using Game.GlobalComponent;

namespace Cityborne.Engine.Bench;

/// <summary>
/// The city's navigation baked against loaded from its cache, side by side; the city built in a fresh headless
/// process with no cache and with one; and, under a display, GamePlay's first frame after the process
/// starts (the frame meter's figure) with no cache and with one.
/// </summary>
public sealed partial class NavCacheBench : IBenchmark
{
    public string Name => "navcache";

    public IEnumerable<BenchResult> Run()
    {
        var folder = Directory.CreateTempSubdirectory("cityborne-navcache").FullName;
        try
        {
            foreach (var r in BakeAgainstLoad(folder)) yield return r;
            foreach (var r in CityToFirstFrame()) yield return r;
            foreach (var r in WindowFirstFrame()) yield return r;
        }
        finally { Directory.Delete(folder, true); }
    }

    private static IEnumerable<BenchResult> BakeAgainstLoad(string folder)
    {
        var layout = CityGenerator.Generate(CityScene.DefaultSeed);
        var (human, car) = (CityNavigation.HumanSources(layout), CityNavigation.CarSources(layout));
        var key = CityNavigation.CacheKey(layout, human, car);
        string path = CityNavigation.CachePath(folder, layout.Seed);
        CityNavigation.BakeFresh(human, car); // warm up the code paths
        double bake = Measure.MedianMs(3, () => CityNavigation.BakeFresh(human, car), warmup: 0);
        var baked = CityNavigation.BakeFresh(human, car);
        NavMeshCache.Save(path, key, [baked.human, baked.car]);
        double load = Measure.MedianMs(5, () => NavMeshCache.TryLoad(path, key, 2));
        double hash = Measure.MedianMs(5, () => CityNavigation.CacheKey(layout, human, car));
        long bytes = new FileInfo(path).Length;
        Console.WriteLine($"  city navigation, both meshes: bake {bake:0} ms, cache load {load:0} ms (+ input hash {hash:0} ms), ratio {(load + hash) / bake:0.00}, file {bytes / 1024} KB");
        yield return new BenchResult($"city navigation bake, both meshes ({baked.human.polygonCount} + {baked.car.polygonCount} rects)", bake, "ms", 5000);
        yield return new BenchResult($"city navigation cache load + input hash ({bytes / 1024} KB)", load + hash, "ms", bake * 0.5);
    }

    /// <summary>
    /// The city's build up to its navigation in hand, as a player's start runs it: in a fresh process, where the
    /// bake's worker runs on code not yet compiled and outlasts the build, so the build waits for it. In a process
    /// that had built the city before, the bake ended before the rest of the city did, with or without the cache.
    /// </summary>
    private static IEnumerable<BenchResult> CityToFirstFrame()
    {
        var root = WindowBench.FindRepoRoot();
        if (root == null) { Console.WriteLine("  navcache: no repository; the fresh city builds skipped"); yield break; }
        var profile = Path.Combine(Path.GetTempPath(), "cityborne-navcache-headless-" + Environment.ProcessId);
        string cache = Path.Combine(profile, UserPaths.AppFolderName, "cache");
        try
        {
            double? Build()
            {
                var output = WindowBench.Run(root, profile, ["dotnet", "run", "-c", "Release", "--project", "src/App", "--", "--headless", "--scene", "GamePlay", "--frames", "1"]);
                var m = CitySpan().Match(output);
                if (!m.Success) Console.WriteLine("  navcache: the headless GamePlay printed no city span");
                return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
            }
            if (Build() == null) yield break; // builds the app, renders the sound cache, leaves a navigation cache
            var colds = new List<double>();
            var warms = new List<double>();
            for (int i = 0; i < 3; i++)
            {
                if (Directory.Exists(cache)) Directory.Delete(cache, true);
                if (Build() is not { } c || Build() is not { } w) yield break;
                colds.Add(c);
                warms.Add(w);
            }
            double cold = colds.Order().ElementAt(1), warm = warms.Order().ElementAt(1);
            Console.WriteLine($"  city built in a fresh process, median of 3: no cache {cold:0} ms, cache {warm:0} ms, ratio {warm / cold:0.00}");
            yield return new BenchResult("city built in a fresh process, no navigation cache", cold, "ms", 10000);
            yield return new BenchResult("city built in a fresh process, navigation cache", warm, "ms", cold);
        }
        finally { try { Directory.Delete(profile, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } }
    }

    private static IEnumerable<BenchResult> WindowFirstFrame()
    {
        var root = WindowBench.FindRepoRoot();
        if (root == null || !WindowBench.OnPath("xvfb-run")) { Console.WriteLine("  navcache: no repository or xvfb-run; window start skipped"); yield break; }
        var profile = Path.Combine(Path.GetTempPath(), "cityborne-navcache-" + Environment.ProcessId);
        string cache = Path.Combine(profile, UserPaths.AppFolderName, "cache");
        try
        {
            double? First()
            {
                var output = WindowBench.RunUnderX(root, profile, ["dotnet", "run", "-c", "Release", "--project", "src/App", "--", "--scene", "GamePlay", "--frames", "120"]);
                var m = FirstFrame().Match(output);
                if (!m.Success) Console.WriteLine("  navcache: GamePlay printed no first frame");
                return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
            }
            // Three of each, taking turns, so a burst of load on the machine does not decide the comparison.
            var colds = new List<double>();
            var warms = new List<double>();
            for (int i = 0; i < 3; i++)
            {
                if (Directory.Exists(cache)) Directory.Delete(cache, true);
                if (First() is not { } c || First() is not { } w) yield break;
                colds.Add(c);
                warms.Add(w);
            }
            double cold = colds.Order().ElementAt(1), warm = warms.Order().ElementAt(1);
            Console.WriteLine($"  GamePlay first frame after start, median of 3: no cache {cold:0.00} s, cache {warm:0.00} s, ratio {warm / cold:0.00}");
            yield return new BenchResult("GamePlay first frame after start at 1280x720, no navigation cache", cold, "s", 15);
            yield return new BenchResult("GamePlay first frame after start at 1280x720, navigation cache", warm, "s", Math.Min(2.5, cold * 1.05));
        }
        finally { try { Directory.Delete(profile, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } }
    }

    [GeneratedRegex(@"load: city ([0-9]+) ms")]
    private static partial Regex CitySpan();

    [GeneratedRegex(@"first frame ([0-9.]+) s after start")]
    private static partial Regex FirstFrame();
}
