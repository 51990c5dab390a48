using Cityborne.Engine;
using Game.GlobalComponent;

namespace Cityborne.Engine.Bench;

/// <summary>Pool take/return from a warm pool, and profile writes through the real file store.</summary>
public sealed class FoundationBench : IBenchmark
{
    public string Name => "foundation";

    public IEnumerable<BenchResult> Run()
    {
        using (var host = new EngineHost())
        {
            var pool = new GameObject("Pool").AddComponent<PoolManager>();
            var template = GameObject.CreateTemplate("Bench");
            pool.ReturnToPool(pool.GetFromPool(template));
            var ms = Measure.MedianMs(5, () =>
            {
                for (int i = 0; i < 100_000; i++) pool.ReturnToPool(pool.GetFromPool(template));
            });
            yield return new BenchResult("100,000 take/return pairs, warm pool", ms, "ms", 50);
        }

        var dir = Path.Combine(Path.GetTempPath(), "cityborne-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var store = new FilePreferencesStore(Path.Combine(dir, PlayerPrefs.FileName));
            using var _ = PlayerPrefs.UseStoreOnThisThread(store);
            for (int i = 0; i < 50; i++) BaseProfile.StoreValue(i, "Seed" + i);
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            for (int i = 0; i < 10_000; i++) BaseProfile.StoreValue(i, "Counter");
            var s = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalSeconds;
            yield return new BenchResult("10,000 StoreValue, each flushed to the file", s, "s", 2);
        }
        finally { Directory.Delete(dir, true); }
    }
}
