/*
 * Measures navigation on a generated grid city, each stage feeding the next. A small bake warms up
 * the code, then the whole city is baked at two cell sizes, and only the 0.5 m mesh is registered
 * for the queries. A thousand reachable point pairs are then chosen and timed as path queries, and
 * the first 200 of their end points become the goals of walking agents. One seeded random sequence
 * supplies both the pairs and the agents' starts, so a change to how pairs are drawn also moves
 * the agents.
 */
using System.Diagnostics;
using System.Numerics;

namespace Cityborne.Engine.Bench;

/// <summary>Bake of a 1 km x 1 km city of 300 blocks; 300 m path queries; 200 walking agents.</summary>
public sealed class NavBench : IBenchmark
{
    public string Name => "nav";

    private const float Size = 1000f, Street = 16f;
    private const int BlocksX = 20, BlocksZ = 15;

    /// <summary>
    /// The seed changes only the block heights, never the layout. Each plot is 50 by 66.7 m, and
    /// taking the 16 m street off both sides leaves a block of 34 by 50.7 m.
    /// </summary>
    public static List<NavMeshBuildSource> City(int seed)
    {
        var rng = new System.Random(seed);
        var list = new List<NavMeshBuildSource> { NavMeshBuildSource.Box(new Vector3(0, -0.5f, 0), new Vector3(Size, 1, Size)) };
        float px = Size / BlocksX, pz = Size / BlocksZ;
        for (int i = 0; i < BlocksX; i++)
            for (int j = 0; j < BlocksZ; j++)
            {
                float h = 10 + (float)rng.NextDouble() * 50;
                // Centring the box at half its height puts its base at Y = 0, level with the top
                // of the ground slab.
                var c = new Vector3(-Size / 2 + (i + 0.5f) * px, h / 2, -Size / 2 + (j + 0.5f) * pz);
                list.Add(NavMeshBuildSource.Box(c, new Vector3(px - Street, h, pz - Street)));
            }
        return list;
    }

    public static NavMeshBuildSettings Settings => NavMeshBuildSettings.Default with { cellSize = 0.5f, cellHeight = 0.1f };
    /// <summary>
    /// Spans Y from -5 to 65, which holds the ground slab and the tallest possible block of 60 m,
    /// with 2 m to spare round the edges.
    /// </summary>
    public static Bounds CityBounds => new(new Vector3(0, 30, 0), new Vector3(Size + 4, 70, Size + 4));

    public IEnumerable<BenchResult> Run()
    {
        using var host = new EngineHost();
        var sources = City(1);
        NavMeshBuilder.Build(sources, Settings, new Bounds(Vector3.Zero, new Vector3(100, 20, 100))); // warm up the code paths
        var sw = Stopwatch.StartNew();
        var data = NavMeshBuilder.Build(sources, Settings, CityBounds);
        double bakeMs = sw.Elapsed.TotalMilliseconds;
        NavMesh.AddNavMeshData(data);
        yield return new BenchResult($"bake 1 km^2, 300 blocks, 0.5 m cells, {data.polygonCount} rects", bakeMs / 1000.0, "s", 5);
        sw.Restart();
        NavMeshBuilder.Build(sources, NavMeshBuildSettings.Default, CityBounds);
        yield return new BenchResult("bake 1 km^2, 300 blocks, 0.25 m cells (default)", sw.Elapsed.TotalSeconds, "s", 5);

        var rng = new System.Random(7);
        var pairs = new List<(Vector3, Vector3)>();
        while (pairs.Count < 1000)
        {
            var a = StreetPoint(rng);
            float ang = (float)(rng.NextDouble() * Math.PI * 2);
            var b = a + new Vector3(MathF.Cos(ang), 0, MathF.Sin(ang)) * 300;
            // A rejected end point costs its draws and the loop tries again, so it runs until
            // exactly 1,000 pairs are found.
            if (MathF.Abs(b.X) > Size / 2 - 5 || MathF.Abs(b.Z) > Size / 2 - 5) continue;
            // The end point may fall inside a block, so it is moved to the mesh within 40 m. Roofs
            // are at least 10 m up, so the height test drops any sample that landed on one.
            if (!NavMesh.SamplePosition(b, out var hb, 40, NavMesh.AllAreas) || hb.position.Y > 1) continue;
            pairs.Add((a, hb.position));
        }
        var path = new NavMeshPath();
        var times = new double[pairs.Count];
        int complete = 0;
        // The first 50 pairs are run untimed as a warm-up, then timed with the others.
        foreach (var (a, b) in pairs.Take(50)) NavMesh.CalculatePath(a, b, NavMesh.AllAreas, path);
        for (int i = 0; i < pairs.Count; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            NavMesh.CalculatePath(pairs[i].Item1, pairs[i].Item2, NavMesh.AllAreas, path);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (path.status == NavMeshPathStatus.PathComplete) complete++;
        }
        double total = times.Sum();
        Array.Sort(times);
        yield return new BenchResult($"path query ~300 m, median ({complete}/1000 complete)", times[times.Length / 2], "ms", 1);
        // With 1,000 sorted times this reads index 990, and the median above reads index 500.
        yield return new BenchResult("path query ~300 m, 99th percentile", times[(int)(times.Length * 0.99)], "ms", 5);
        yield return new BenchResult("1,000 path queries, total", total, "ms", 200);

        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("walker");
            go.transform.position = StreetPoint(rng);
            var ag = go.AddComponent<NavMeshAgent>();
            ag.SetDestination(pairs[i].Item2);
            agents.Add(ag);
        }
        double stepMs = Measure.MedianMs(200, () => host.Step(1f / 60f), warmup: 10);
        yield return new BenchResult("200 agents stepped, one frame", stepMs, "ms", 1);
    }

    /// <summary>
    /// Picks a point on the centre line of an inner street, from 20 m inside one edge to 20 m
    /// inside the other. Street index 3 along X gives z = -500 + 3 * 66.7 = -300; the row of blocks
    /// before it ends at about -308, so the point is 8 m clear of the walls.
    /// </summary>
    private static Vector3 StreetPoint(System.Random rng)
    {
        float px = Size / BlocksX, pz = Size / BlocksZ;
        bool alongX = rng.Next(2) == 0;
        float x, z;
        if (alongX) { z = -Size / 2 + rng.Next(1, BlocksZ) * pz; x = -Size / 2 + 20 + (float)rng.NextDouble() * (Size - 40); }
        else { x = -Size / 2 + rng.Next(1, BlocksX) * px; z = -Size / 2 + 20 + (float)rng.NextDouble() * (Size - 40); }
        return new Vector3(x, 0, z);
    }
}
