using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Cityborne.Engine.Bench;

/// <summary>
/// Dynamic bodies over a 2 km ground with 300 static buildings, stepped by the engine and by a bare
/// solver world holding the same bodies with the same settings; then 10,000 rays through both.
/// Steps alternate between the two worlds, so a busy machine slows both alike and the ratio holds.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics";

    private const float Dt = 0.02f;
    /// <summary>The engine's step against the bare solver's, at every count and thread setting.</summary>
    private const double RatioTarget = 1.3;

    public IEnumerable<BenchResult> Run()
    {
        var results = new List<BenchResult>();
        foreach (int count in new[] { 100, 500, 2000 })
            foreach (bool threads in new[] { false, true })
            {
                // Three fresh scenes; the median of each side's median step time.
                var ours = new List<double>();
                var bare = new List<double>();
                for (int round = 0; round < 3; round++)
                {
                    var (o, b) = StepSideBySide(count, threads);
                    ours.Add(o); bare.Add(b);
                }
                double om = Median(ours), bm = Median(bare);
                string what = $"step, {count} bodies + 300 static, {(threads ? "worker threads" : "one thread")}: {om:0.000} ms, bare {bm:0.000} ms";
                results.Add(new BenchResult(what, om / bm, "x", RatioTarget));
                if (count == 500) results.Add(new BenchResult($"one step, 500 bodies + 300 static ({(threads ? "worker threads" : "single thread")})", om, "ms", 2.0));
            }
        results.AddRange(Rays());
        return results;
    }

    private static double Median(List<double> xs)
    {
        var s = xs.ToArray();
        Array.Sort(s);
        return s[s.Length / 2];
    }

    /// <summary>Median step time (ms) of the engine and of the bare world, measured while the bodies fall, land and tumble.</summary>
    private static (double ours, double bare) StepSideBySide(int count, bool threads)
    {
        using var host = new EngineHost();
        var world = PhysicsWorld.Of(host);
        world.MultiThreaded = threads;
        var scene = Scene(count, new System.Random(7));
        BuildEngine(scene);
        using var bareWorld = new BareWorld(scene);

        return SideBySideMs(120, () => host.Step(Dt), () => bareWorld.Step(threads), warmup: 10);
    }

    /// <summary>
    /// Median times of two bodies of work run in turn. Who goes first swaps every round: the second finds the
    /// workers still spinning from the first, and load on a shared machine hits both alike.
    /// </summary>
    internal static (double a, double b) SideBySideMs(int runs, Action a, Action b, int warmup = 1)
    {
        for (int i = 0; i < warmup; i++) { a(); b(); }
        var ta = new double[runs];
        var tb = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            if (i % 2 == 0) { ta[i] = TimeMs(a); tb[i] = TimeMs(b); }
            else { tb[i] = TimeMs(b); ta[i] = TimeMs(a); }
        }
        Array.Sort(ta); Array.Sort(tb);
        return (ta[runs / 2], tb[runs / 2]);
    }

    private static double TimeMs(Action step)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        step();
        return System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    // ---- the scene, described once and built twice -----------------------------------------

    private enum Kind { Box, Sphere, Capsule }

    private readonly record struct Solid(Vector3 Position, Vector3 Size);
    private readonly record struct Mover(Vector3 Position, Kind Kind, float Mass);
    private sealed record SceneSpec(Solid[] Statics, Mover[] Movers);

    private static SceneSpec Scene(int count, System.Random rng)
    {
        var statics = new List<Solid> { new(new Vector3(0, -0.5f, 0), new Vector3(2000, 1, 2000)) };
        for (int i = 0; i < 300; i++)
        {
            float h = 5f + rng.NextSingle() * 40f;
            statics.Add(new Solid(new Vector3((i % 20 - 10) * 20f, h * 0.5f, (i / 20 - 7) * 25f), new Vector3(10, h, 12)));
        }
        var movers = new Mover[count];
        for (int i = 0; i < count; i++)
        {
            // Scattered over the streets between the buildings, some dropped onto others.
            var p = new Vector3((rng.Next(20) - 10) * 20f + 10f + rng.NextSingle() * 6f - 3f, 1f + rng.NextSingle() * 4f,
                                (rng.Next(15) - 7) * 25f + 12.5f + rng.NextSingle() * 6f - 3f);
            movers[i] = new Mover(p, (Kind)(i % 3), 1f + rng.NextSingle() * 20f);
        }
        return new SceneSpec(statics.ToArray(), movers);
    }

    private const float CapsuleRadius = 0.3f, CapsuleHeight = 1.6f;
    // A body's default angular drag in the engine, which takes 1 - drag·dt off the spin each step.
    private const float EngineAngularDrag = 0.05f;

    private static void BuildEngine(SceneSpec spec)
    {
        foreach (var s in spec.Statics)
        {
            var go = new GameObject("Static");
            go.transform.position = s.Position;
            go.AddComponent<BoxCollider>().size = s.Size;
        }
        foreach (var m in spec.Movers)
        {
            var go = new GameObject("Body");
            go.transform.position = m.Position;
            switch (m.Kind)
            {
                case Kind.Box: go.AddComponent<BoxCollider>(); break;
                case Kind.Sphere: go.AddComponent<SphereCollider>(); break;
                default: var c = go.AddComponent<CapsuleCollider>(); c.radius = CapsuleRadius; c.height = CapsuleHeight; break;
            }
            go.AddComponent<Rigidbody>().mass = m.Mass;
        }
    }

    /// <summary>The same bodies straight in the solver, with the engine's solver settings, friction and damping.</summary>
    private sealed class BareWorld : IDisposable
    {
        public readonly World World = new() { SolveMode = SolveMode.Deterministic };
        private bool optimized;

        public BareWorld(SceneSpec spec)
        {
            World.SolverIterations = (8, 4);
            foreach (var s in spec.Statics)
            {
                var b = World.CreateRigidBody();
                b.AddShape(new BoxShape(s.Size.X, s.Size.Y, s.Size.Z));
                b.Position = s.Position;
                b.MotionType = MotionType.Static;
                Material(b);
            }
            foreach (var m in spec.Movers)
            {
                var b = World.CreateRigidBody();
                b.AddShape(m.Kind switch
                {
                    Kind.Box => new BoxShape(1f),
                    Kind.Sphere => new SphereShape(0.5f),
                    _ => new CapsuleShape(CapsuleRadius, CapsuleHeight - 2f * CapsuleRadius),
                });
                b.Position = m.Position;
                b.SetMassInertia(m.Mass);
                Material(b);
            }
        }

        private static void Material(RigidBody b)
        {
            b.Damping = (0f, EngineAngularDrag * Dt);
            b.Friction = 0.6f;
            b.Restitution = 0f;
        }

        public void Step(bool threads)
        {
            // As the engine does after a scene load.
            if (!optimized) { World.DynamicTree.Optimize(); optimized = true; }
            World.Step(Dt, threads);
        }

        public void Dispose() => World.Dispose();
    }

    // ---- rays ---------------------------------------------------------------------------------

    private static IEnumerable<BenchResult> Rays()
    {
        using var host = new EngineHost();
        var scene = Scene(500, new System.Random(7));
        BuildEngine(scene);
        using var bareWorld = new BareWorld(scene);
        for (int i = 0; i < 60; i++) { host.Step(Dt); bareWorld.Step(false); }

        var rng = new System.Random(3);
        var rays = new Ray[10_000];
        for (int i = 0; i < rays.Length; i++)
        {
            var o = new Vector3(rng.NextSingle() * 400f - 200f, 2f + rng.NextSingle() * 30f, rng.NextSingle() * 400f - 200f);
            var d = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, -rng.NextSingle(), rng.NextSingle() - 0.5f));
            rays[i] = new Ray(o, d);
        }
        var hits = new RaycastHit[rays.Length];
        var tree = bareWorld.World.DynamicTree;
        DynamicTree.RayCastFilterPre anyBody = p => p is RigidBodyShape;
        foreach (var (length, label) in new[] { (200f, "200 m"), (10f, "10 m (ground probes)") })
        {
            var (ours, bare) = SideBySideMs(15,
                () => { foreach (var r in rays) Physics.Raycast(r.origin, r.direction, out _, length); },
                () => { foreach (var r in rays) tree.RayCast(r.origin, r.direction, length, anyBody, null, out _, out _, out _); });
            double batch = Measure.MedianMs(10, () => Physics.RaycastBatch(rays, hits, length));
            yield return new BenchResult($"10,000 ray casts, {label}, one by one: {ours:0.000} ms, bare {bare:0.000} ms", ours / bare, "x", RatioTarget);
            yield return new BenchResult($"10,000 ray casts, {label}, batched", batch, "ms", 5.0);
        }
    }
}
