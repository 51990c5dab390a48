using System.Diagnostics;
using System.Numerics;
using Game.GlobalComponent;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Cityborne.Engine.Bench;

/// <summary>
/// Street props in the engine: what a thousand standing ones add to a step (nothing is expected: they are
/// plain static boxes until hit), and the first step after one blast turned a hundred of them loose, beside
/// a bare solver world given the same hundred boxes and stepped once.
/// </summary>
public sealed class PropsBench : IBenchmark
{
    public string Name => "props";
    private const float Dt = 0.02f;
    private const int Standing = 1000, Loosed = 100, Movers = 50;

    public IEnumerable<BenchResult> Run()
    {
        double with = StepWithProps(Standing), without = StepWithProps(0);
        yield return new BenchResult($"{Standing} standing props' share of a step ({with:0.000} with, {without:0.000} ms without)", Math.Max(0.0, with - without), "ms", 0.05);

        var engine = new double[5];
        var bare = new double[5];
        for (int i = 0; i < engine.Length; i++) { engine[i] = BlastStep(); bare[i] = BareBlastStep(); }
        Array.Sort(engine);
        Array.Sort(bare);
        double e = engine[engine.Length / 2], b = bare[bare.Length / 2];
        yield return new BenchResult($"{Loosed} props loosed by a blast and the step after (bare solver {b:0.000} ms, ratio {e / b:0.00})", e, "ms", 3);
    }

    private static void Ground()
    {
        var ground = new GameObject("Ground") { layer = GameLayers.Terrain };
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
    }

    private static PseudoDynamicObject Prop(int i, int perRow)
    {
        var go = new GameObject("Bin") { layer = GameLayers.SimpleStaticObject };
        go.transform.position = new Vector3(i % perRow * 2f - perRow, 0.45f, i / perRow * 2f - 20f);
        go.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.9f, 0.6f);
        var prop = go.AddComponent<PseudoDynamicObject>();
        prop.BodyMass = 25;
        return prop;
    }

    /// <summary>A step of a scene with some bodies tumbling among the props.</summary>
    private static double StepWithProps(int props)
    {
        using var host = new EngineHost();
        GameLayers.Apply(host);
        Ground();
        for (int i = 0; i < props; i++) Prop(i, 40);
        for (int i = 0; i < Movers; i++)
        {
            var go = new GameObject("Crate") { layer = GameLayers.SmallDynamic };
            go.transform.position = new Vector3(i % 10 * 3f - 15f, 2f + i / 10 * 1.5f, 60f);
            go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>();
        }
        host.Run(50, Dt);
        return Measure.MedianMs(7, () => host.Run(20, Dt)) / 20.0;
    }

    private static double BlastStep()
    {
        using var host = new EngineHost();
        GameLayers.Apply(host);
        Ground();
        var props = Enumerable.Range(0, Loosed).Select(i => Prop(i, 10)).ToList();
        host.Run(10, Dt);
        var centre = new Vector3(0f, 0f, -10f);
        // The blast's own loop counts: turning a prop loose is where its body is made.
        var watch = Stopwatch.StartNew();
        foreach (var p in props)
        {
            var away = p.transform.position - centre;
            p.ReplaceOnDynamic(Vector3.Normalize(away + Vector3.UnitY * 3f) * 1500f, Vector3.Zero);
        }
        host.Step(Dt);
        return watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>The same hundred boxes made bodies in a bare solver world on its ground, then one step.</summary>
    private static double BareBlastStep()
    {
        using var world = new World { SolveMode = SolveMode.Deterministic };
        world.SolverIterations = (8, 4);
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(400f, 1f, 400f));
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;
        world.Step(Dt, false);
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Loosed; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(0.6f, 0.9f, 0.6f));
            b.Position = new Vector3(i % 10 * 2f - 10f, 0.45f, i / 10 * 2f - 20f);
            b.SetMassInertia(25f);
            b.Velocity = Vector3.Normalize(b.Position - new Vector3(0f, 0f, -10f) + Vector3.UnitY * 3f) * 60f;
        }
        world.Step(Dt, false);
        return watch.Elapsed.TotalMilliseconds;
    }
}
