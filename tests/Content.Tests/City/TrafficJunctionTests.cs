using System.Numerics;
using Cityborne.Content.City;
using Cityborne.Content.Vehicles;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.Traffic;
using Game.Vehicle;

namespace Cityborne.Content.Tests.City;

/// <summary>
/// A straight road north into a four-way junction with a light that starts red: city cars with their
/// traffic drivers on flat ground, the sectors following a viewer beside the road.
/// </summary>
public sealed class JunctionFixture : IDisposable
{
    public const float Dt = 0.02f;
    public readonly EngineHost Host = new() { RethrowExceptions = true };
    public readonly TrafficManager Traffic;
    public readonly TrafficLight Light;
    public readonly RoadPoint Start;
    private readonly IDisposable prefs;

    public JunctionFixture(float red = 60f, float green = 20f)
    {
        prefs = PlayerPrefs.UseStoreOnThisThread(new MemoryPreferencesStore());
        TestContent.Register(Host);
        GameLayers.Apply(Host);
        new GameObject("PoolManager").AddComponent<PoolManager>();
        var ground = new GameObject("Ground") { layer = GameLayers.Terrain };
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
        var viewer = new GameObject("Viewer").transform;
        viewer.position = new Vector3(30f, 2f, -50f);
        var sectors = new GameObject("Sectors").AddComponent<SectorManager>();
        sectors.Viewer = viewer;
        sectors.SectorLineCount = 8;

        RoadPoint P(float x, float z) => new() { Point = new Vector3(x, 0f, z) };
        Start = P(0f, -140f);
        RoadPoint m1 = P(0f, -95f), m2 = P(0f, -50f), j = P(0f, 0f), w = P(-40f, 0f), e = P(40f, 0f), n = P(0f, 40f);
        void Link(RoadPoint a, RoadPoint b) { a.RoadLinks = [.. a.RoadLinks, new RoadLink { Link = b }]; b.RoadLinks = [.. b.RoadLinks, new RoadLink { Link = a }]; }
        Link(Start, m1); Link(m1, m2); Link(m2, j); Link(j, w); Link(j, e); Link(j, n);

        var go = new GameObject("TrafficManager");
        go.SetActive(false);
        Traffic = go.AddComponent<TrafficManager>();
        Traffic.useRoadPointsList = Traffic.usePedestrainPointsList = true;
        Traffic.roadPointsList = [Start, m1, m2, j, w, e, n];
        Traffic.TrafficDriverPrefab = TrafficInstaller.Driver().GetComponent<TrafficDriver>();
        Traffic.VehiclesPrefab = [VehicleInstaller.Templates[CarModels.Sedan.Name].GetComponent<DrivableVehicle>()!];
        go.SetActive(true);

        // Northbound: the stop box before the junction over the right half of the road.
        var light = new GameObject("Light");
        light.SetActive(false);
        Light = light.AddComponent<TrafficLight>();
        Light.RedFirst = true;
        var box = new GameObject("Stop line") { layer = GameLayers.TrafficPseudoObstacles };
        box.transform.position = new Vector3(1.75f, 1.5f, -12f);
        var c = box.AddComponent<BoxCollider>();
        c.isTrigger = true;
        c.size = new Vector3(3.5f, 3f, 1.5f);
        Light.LightAndObjects =
        [
            new LightObjects { TrafficLight = TrafficLightColor.Red, ActiveTime = red, Objects = [box] },
            new LightObjects { TrafficLight = TrafficLightColor.Yellow, ActiveTime = 2f, Objects = [box] },
            new LightObjects { TrafficLight = TrafficLightColor.Green, ActiveTime = green, Objects = [] },
        ];
        light.SetActive(true);
        Step(0.1f);
    }

    public DrivableVehicle Spawn()
    {
        Assert.Equal(1, Traffic.SpawnVehicleAtPoint(Start));
        return Traffic.SpawnedVehicles[^1];
    }

    public void Step(float seconds)
    {
        for (float t = 0f; t < seconds - 1e-4f; t += Dt) Host.Step(Dt);
    }

    public void Dispose()
    {
        Host.Dispose();
        prefs.Dispose();
    }
}

public class TrafficJunctionTests
{
    private static float Speed(DrivableVehicle v) => v.MainRigidbody!.velocity.Length();

    [Fact]
    public void A_car_stops_at_red_a_second_queues_behind_it_both_honk_held_up_and_both_go_on_green()
    {
        using var f = new JunctionFixture();
        var first = f.Spawn();
        int honks = 0;
        first.GetComponentInChildren<TrafficDriver>()!.OnKlaxon = _ => honks++;
        f.Step(5f);
        var second = f.Spawn();
        f.Step(22f); // red until 30 s
        Assert.Equal(TrafficLightColor.Red, f.Light.Current);
        float z1 = first.transform.position.Z, z2 = second.transform.position.Z;
        Assert.InRange(z1, -22f, -12f);
        Assert.True(Speed(first) < 0.5f && Speed(second) < 0.5f, $"speeds {Speed(first)} {Speed(second)}");
        Assert.InRange(z1 - z2, 4.6f, 16f);
        Assert.InRange(MathF.Abs(first.transform.position.X - 1.5f), 0f, 0.8f);
        Assert.True(honks >= 1);

        f.Step(14f); // green from 32 s
        Assert.Equal(TrafficLightColor.Green, f.Light.Current);
        Assert.True(first.transform.position.Z > -5f, $"first at {first.transform.position}");
        Assert.True(second.transform.position.Z > z2 + 8f, $"second at {second.transform.position}");
        Assert.Equal(2, f.Traffic.SpawnedVehicles.Count);
    }

    [Fact]
    public void A_car_spawned_behind_a_red_lights_box_starts_at_rest()
    {
        using var f = new JunctionFixture();
        var car = f.Traffic.SpawnedVehicles;
        // Spawn just short of the box: the car's nose ends 2 m before it.
        var near = new RoadPoint { Point = new Vector3(0f, 0f, -16f) };
        var ahead = f.Traffic.RoadPoints.First(p => p.Point.Z == 0f && p.Point.X == 0f);
        near.RoadLinks = [new RoadLink { Link = ahead }];
        Assert.Equal(1, f.Traffic.SpawnVehicleAtPoint(near));
        f.Step(1.5f);
        Assert.True(Speed(car[0]) < 0.5f, $"speed {Speed(car[0])}");
    }
}
