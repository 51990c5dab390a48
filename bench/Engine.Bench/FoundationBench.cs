/*
 * Times 100,000 takes and returns of one template through a single pool, and reports the median of
 * the timed batches.
 */
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Cityborne.Engine.Bench;

/// <summary>Pool take/return from a warm pool.</summary>
public sealed class FoundationBench : IBenchmark
{
    public string Name => "foundation";

    public IEnumerable<BenchResult> Run()
    {
        using (var host = new EngineHost())
        {
            var pool = new GameObject("Pool").AddComponent<PoolManager>();
            var template = GameObject.CreateTemplate("Bench");
            // One take and return before timing leaves an instance in the pool, so the timed
            // batches start warm.
            pool.ReturnToPool(pool.GetFromPool(template));
            var ms = Measure.MedianMs(5, () =>
            {
                for (int i = 0; i < 100_000; i++) pool.ReturnToPool(pool.GetFromPool(template));
            });
            yield return new BenchResult("100,000 take/return pairs, warm pool", ms, "ms", 50);
        }
    }
}
