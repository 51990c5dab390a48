using System.Numerics;

namespace Cityborne.Engine.Bench;

/// <summary>500 dynamic bodies over a 2 km ground with 300 static buildings: one step, and 10,000 rays.</summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics";

    public IEnumerable<BenchResult> Run()
    {
        var results = new List<BenchResult>();
        foreach (bool threads in new[] { false, true })
        {
            using var host = new EngineHost();
            var world = PhysicsWorld.Of(host);
            world.MultiThreaded = threads;
            Build(new System.Random(7));
            // Measured while they fall, land and tumble: bodies at rest sleep and cost little.
            double step = Measure.MedianMs(100, () => host.Step(0.02f), warmup: 10);
            results.Add(new BenchResult($"one step, 500 bodies + 300 static ({(threads ? "worker threads" : "single thread")})", step, "ms", 2.0));

            if (threads) continue;
            var rng = new System.Random(3);
            var rays = new (Vector3 o, Vector3 d)[10_000];
            for (int i = 0; i < rays.Length; i++)
            {
                var o = new Vector3(rng.NextSingle() * 400f - 200f, 2f + rng.NextSingle() * 30f, rng.NextSingle() * 400f - 200f);
                var d = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, -rng.NextSingle(), rng.NextSingle() - 0.5f));
                rays[i] = (o, d);
            }
            double cast = Measure.MedianMs(10, () =>
            {
                foreach (var (o, d) in rays) Physics.Raycast(o, d, out _, 200f);
            });
            results.Add(new BenchResult("10,000 ray casts, 200 m", cast, "ms", 5.0));
            double shortCast = Measure.MedianMs(10, () =>
            {
                foreach (var (o, d) in rays) Physics.Raycast(o, d, out _, 10f);
            });
            results.Add(new BenchResult("10,000 ray casts, 10 m (ground probes)", shortCast, "ms", 5.0));
        }
        return results;
    }

    private static void Build(System.Random rng)
    {
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(2000, 1, 2000);
        for (int i = 0; i < 300; i++)
        {
            var b = new GameObject("Building");
            float h = 5f + rng.NextSingle() * 40f;
            b.transform.position = new Vector3((i % 20 - 10) * 20f, h * 0.5f, (i / 20 - 7) * 25f);
            b.AddComponent<BoxCollider>().size = new Vector3(10, h, 12);
        }
        for (int i = 0; i < 500; i++)
        {
            var go = new GameObject("Body");
            // Scattered over the streets between the buildings, some dropped onto others.
            go.transform.position = new Vector3((rng.Next(20) - 10) * 20f + 10f + rng.NextSingle() * 6f - 3f, 1f + rng.NextSingle() * 4f,
                                                (rng.Next(15) - 7) * 25f + 12.5f + rng.NextSingle() * 6f - 3f);
            switch (i % 3)
            {
                case 0: go.AddComponent<BoxCollider>(); break;
                case 1: go.AddComponent<SphereCollider>(); break;
                default: var c = go.AddComponent<CapsuleCollider>(); c.radius = 0.3f; c.height = 1.6f; break;
            }
            go.AddComponent<Rigidbody>().mass = 1f + rng.NextSingle() * 20f;
        }
    }
}
