using System.Numerics;
using Cityborne.Content;
using Cityborne.Content.City;
using Cityborne.Content.GamePlay;
using Cityborne.Content.Npc;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.Managers;
using Game.Traffic;

namespace Cityborne.Engine.Bench;

/// <summary>
/// The traffic over the city's graphs on a flat slab the size of the city: loading both graphs (from their texts
/// and as the city copies them), and a frame with the top density (11 cars, 11 pedestrians, 3 police cars) and
/// with 40 cars and 80 pedestrians. The traffic's share is the frame with it less the frame with everything it spawned switched off.
/// </summary>
public sealed class TrafficBench : IBenchmark
{
    public string Name => "traffic";

    public IEnumerable<BenchResult> Run()
    {
        var layout = CityGenerator.Generate(CityScene.DefaultSeed);
        double load = Measure.MedianMs(9, () =>
        {
            TrafficManager.Load(new TextAsset("road", layout.RoadGraphText), "");
            TrafficManager.Load(new TextAsset("sidewalk", layout.SidewalkGraphText), "");
        });
        yield return new BenchResult($"both graphs read and repaired ({layout.RoadGraph.Length} + {layout.SidewalkGraph.Length} points)", load, "ms", 100);
        // The city's traffic takes a copy of the layout's points; the texts are read only for authored graphs.
        double copy = Measure.MedianMs(9, () =>
        {
            CityGraphs.Copy(layout.RoadGraph);
            CityGraphs.Copy(layout.SidewalkGraph);
        });
        yield return new BenchResult("both graphs copied from the layout, as the city's traffic takes them", copy, "ms", 10);
        foreach (var r in Frame(layout, 11, 11, 3, 1.0, 1.5)) yield return r;
        foreach (var r in Frame(layout, 40, 80, 0, 4.0, double.MaxValue)) yield return r;
        foreach (var r in AtTheJunction()) yield return r;
    }

    /// <summary>The traffic script in a window: the full traffic round a downtown junction, then the flight up the avenue.</summary>
    private static IEnumerable<BenchResult> AtTheJunction()
    {
        var root = WindowBench.FindRepoRoot();
        if (root == null || !WindowBench.OnPath("xvfb-run")) { Console.WriteLine("  traffic: no repository or xvfb-run; the junction's frame rate is skipped"); yield break; }
        var env = new Dictionary<string, string> { ["RIG_DEMO_SCRIPT"] = TrafficScripts.TrafficName };
        if (WindowBench.MedianFps(root, "GamePlayRigDemo", [], env) is not { } fps) yield break;
        yield return new BenchResult($"the full traffic at a downtown junction at 1280x720 ({fps:0.0} fps)", 1000.0 / fps, "ms", 1000.0 / 60.0);
    }

    private static IEnumerable<BenchResult> Frame(CityLayout layout, int cars, int people, int police, double target, double stepTarget)
    {
        using var host = new EngineHost();
        ContentBoot.Register(host);
        new GameObject("PoolManager").AddComponent<PoolManager>();
        var ground = new GameObject("Ground") { layer = GameLayers.Terrain };
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(900f, 1f, 900f);
        var factions = new GameObject("FactionsManager");
        factions.SetActive(false);
        var fm = factions.AddComponent<FactionsManager>();
        var table = FactionsData.Load();
        fm.NpcRelationsList = table.Relations;
        fm.PlayerDefaultRelations = table.Defaults;
        factions.SetActive(true);
        CityGraphAssets.Register(layout);
        var viewer = new GameObject("Viewer").transform;
        viewer.position = new Vector3(0f, 2f, 60f);
        var sectors = new GameObject("SectorManager").AddComponent<SectorManager>();
        sectors.Viewer = viewer;
        var rig = new GameObject("Rig").AddComponent<GamePlayRig>();
        rig.City = layout;
        var traffic = TrafficInstaller.Build(rig)!;
        const float dt = 1f / 60f;
        host.Run(2, dt);
        traffic.MaxCountVehicles = cars;
        traffic.MaxCountPedestrians = people;
        if (police > 0) fm.ChangePlayerRelations(Faction.Police, -2f * police);
        for (int i = 0; i < 150 * 60 && (traffic.CurrentVehicleCount < cars + traffic.CurrentCopsVehicleCount || traffic.CurrentPedestrianCount < people || traffic.CurrentCopsVehicleCount < police); i++)
            host.Run(1, dt);
        int shownCars = traffic.SpawnedVehicles.Count, shownPeople = traffic.SpawnedNpcs.Count;
        double whole = Measure.MedianMs(5, () => host.Run(60, dt)) / 60.0;
        double step = Measure.MedianMs(5, () => host.Run(3, 0.02f)) / 3.0;
        foreach (var v in traffic.SpawnedVehicles.ToArray()) v.gameObject.SetActive(false);
        foreach (var n in traffic.SpawnedNpcs.ToArray()) n.gameObject.SetActive(false);
        traffic.enabled = false;
        double empty = Measure.MedianMs(5, () => host.Run(60, dt)) / 60.0;
        double emptyStep = Measure.MedianMs(5, () => host.Run(3, 0.02f)) / 3.0;
        yield return new BenchResult($"{shownCars} cars ({traffic.CurrentCopsVehicleCount} police) and {shownPeople} pedestrians: traffic's share of a frame", whole - empty, "ms", target);
        if (stepTarget < double.MaxValue)
            yield return new BenchResult("the same traffic's share of a 0.02 s frame with its physics step", step - emptyStep, "ms", stepTarget);
    }
}
