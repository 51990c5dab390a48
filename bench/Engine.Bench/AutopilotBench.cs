using System.Numerics;
using Cityborne.Content;
using Cityborne.Content.City;
using Cityborne.Content.Vehicles;
using Game.Character;
using Game.GlobalComponent;
using Game.Vehicle;

namespace Cityborne.Engine.Bench;

/// <summary>
/// The police autopilots on the city's car mesh over a flat slab: ten cars chasing a far target (their
/// sensors, steering and a route a second each) against the same step with them idle, a 300 m route on the
/// car mesh, and the chase script in a window.
/// </summary>
public sealed class AutopilotBench : IBenchmark
{
    public string Name => "autopilot";

    public IEnumerable<BenchResult> Run()
    {
        using var host = new EngineHost();
        ContentBoot.Register(host);
        var layout = CityGenerator.Generate(CityScene.DefaultSeed);
        CityNavigation.Bake(layout);
        new GameObject("PoolManager").AddComponent<PoolManager>();
        var ground = new GameObject("Ground") { layer = GameLayers.Terrain };
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(900f, 1f, 900f);

        var filter = new NavMeshQueryFilter { agentTypeID = CityNavigation.CarAgent, areaMask = NavMesh.AllAreas };
        var points = layout.RoadGraph.Select(p => p.Point).ToArray();
        // Round corners: the ends about 210 m apart along both axes, so the way is some 300 m of streets.
        var pairs = Pairs(points, 210f).Take(8).ToArray();
        var path = new NavMeshPath();
        int next = 0;
        double route = Measure.MedianMs(21, () => { var (a, b) = pairs[next++ % pairs.Length]; NavMesh.CalculatePath(a, b, filter, path); });
        var (from, to) = pairs[0];
        NavMesh.CalculatePath(from, to, filter, path);
        float length = 0f;
        var c = path.corners;
        for (int i = 1; i < c.Length; i++) length += Vector3.Distance(c[i - 1], c[i]);
        yield return new BenchResult($"a route of {length:0} m on the car mesh ({path.cornerCount} corners, {path.status})", route, "ms", 1);

        // The hero's car far off; the police cars spread over the roads round the middle.
        var target = VehicleInstaller.Spawn(CarModels.Sedan.Name, points.OrderByDescending(p => p.Length()).First(), 0f);
        var hub = new GameObject("Hub").AddComponent<PlayerInteractionsManager>();
        hub.inVehicle = true;
        hub.LastDrivableVehicle = target;
        var template = PoliceCars.Autopilot("Autopilot", typeof(Autopilot));
        var autos = new List<Autopilot>();
        foreach (var p in points.OrderBy(p => p.Length()).Take(40).Where((_, i) => i % 4 == 0))
        {
            var car = VehicleInstaller.Spawn(CarModels.Police.Name, p, 0f);
            var auto = PoolManager.Instance.GetFromPool(template.GetComponent<Autopilot>()!, p + Vector3.UnitY * 1.2f, Quaternion.Identity);
            auto.transform.SetParent(car.transform, true);
            auto.InitChase(car.MainRigidbody!);
            autos.Add(auto);
        }
        const float dt = 0.02f;
        host.Run(100, dt);
        double chasing = Measure.MedianMs(5, () => host.Run(50, dt)) / 50.0;
        foreach (var a in autos) a.isWorking = false;
        double idle = Measure.MedianMs(5, () => host.Run(50, dt)) / 50.0;
        yield return new BenchResult($"{autos.Count} chasing autopilots' share of a physics step (sensors, a route a second)", chasing - idle, "ms", 1);

        foreach (var r in InAWindow()) yield return r;
    }

    private static IEnumerable<(Vector3, Vector3)> Pairs(Vector3[] points, float apart)
    {
        foreach (var a in points)
            foreach (var b in points)
                if (MathF.Abs(MathF.Abs(a.X - b.X) - apart) < 25f && MathF.Abs(MathF.Abs(a.Z - b.Z) - apart) < 25f) yield return (a, b);
    }

    /// <summary>The chase script in a window: the police cars after the hero at 1280x720.</summary>
    private static IEnumerable<BenchResult> InAWindow()
    {
        var root = WindowBench.FindRepoRoot();
        if (root == null || !WindowBench.OnPath("xvfb-run")) { Console.WriteLine("  autopilot: no repository or xvfb-run; the chase's frame rate is skipped"); yield break; }
        var env = new Dictionary<string, string> { ["RIG_DEMO_SCRIPT"] = ChaseScripts.ChaseName };
        if (WindowBench.MedianFps(root, "GamePlayRigDemo", [], env) is not { } fps) yield break;
        // The machine is shared: the figure means little without the load it was taken at.
        string load = WindowBench.LoadAverage();
        yield return new BenchResult($"the chase script at 1280x720 ({fps:0.0} fps, load average {load})", 1000.0 / fps, "ms", 1000.0 / 60.0);
    }
}
