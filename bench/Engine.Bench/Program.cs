using System.Reflection;
using Cityborne.Engine.Bench;

// Runs every benchmark, or those whose name starts with an argument: `dotnet run -c Release --project bench/Engine.Bench -- core`.
// `-- --bare SCENE FRAMES` is the window benchmark's bare raylib counterpart of a scene (run under a display).
if (args.Length == 3 && args[0] == "--bare") return BareRaylibLoop.Run(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
var all = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();
var chosen = args.Length == 0 ? all : all.Where(b => args.Any(a => b.Name.StartsWith(a, StringComparison.OrdinalIgnoreCase))).ToList();
if (chosen.Count == 0) { Console.Error.WriteLine("no benchmark named " + string.Join(", ", args) + "; have: " + string.Join(", ", all.Select(b => b.Name))); return 2; }
int missed = 0;
foreach (var b in chosen)
{
    Console.WriteLine($"== {b.Name}");
    foreach (var r in b.Run())
    {
        Console.WriteLine($"  {r.What,-58} {r.Value,10:0.000} {r.Unit,-3} (target < {r.Target:0.###} {r.Unit}) {(r.Met ? "ok" : "MISSED")}");
        if (!r.Met) missed++;
    }
}
return missed == 0 ? 0 : 1;

namespace Cityborne.Engine.Bench
{
    public readonly record struct BenchResult(string What, double Value, string Unit, double Target)
    {
        public bool Met => Value < Target;
    }

    /// <summary>A benchmark prints figures beside their targets; it is never a test.</summary>
    public interface IBenchmark
    {
        string Name { get; }
        IEnumerable<BenchResult> Run();
    }

    public static class Measure
    {
        /// <summary>Median time in milliseconds of <paramref name="runs"/> runs after warm-up.</summary>
        public static double MedianMs(int runs, Action body, int warmup = 3)
        {
            for (int i = 0; i < warmup; i++) body();
            var times = new double[runs];
            for (int i = 0; i < runs; i++)
            {
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                body();
                times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            Array.Sort(times);
            return times[runs / 2];
        }
    }
}
