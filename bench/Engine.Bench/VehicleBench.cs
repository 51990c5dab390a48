using System.Numerics;
using Cityborne.Content.City;
using Cityborne.Content.Vehicles;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.Vehicle;

namespace Cityborne.Engine.Bench;

/// <summary>
/// Driven city cars headless: a physics step with 40 of them (their wheels, drive and anti-roll) on flat ground
/// and on the city's colliders, and the driven car's own controller step.
/// </summary>
public sealed class VehicleBench : IBenchmark
{
    public string Name => "vehicles";
    private const float Dt = 0.02f;
    private const int Cars = 40;

    public IEnumerable<BenchResult> Run()
    {
        double flat = 0, controller = 0;
        using (var host = NewHost())
        {
            var ground = new GameObject("Ground") { layer = GameLayers.Terrain };
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(2000f, 1f, 2000f);
            var drivers = Drive(host, i => new Vector3((i % 8) * 12f - 48f, 0.05f, (i / 8) * 20f - 40f));
            flat = StepMs(host, drivers);
            var one = drivers[0];
            controller = Measure.MedianMs(200, () => one.Step(1f, 0f, Dt));
        }
        yield return new BenchResult($"physics step, {Cars} driven cars on flat ground", flat, "ms", 2);
        yield return new BenchResult("driven car's controller step", controller, "ms", 0.05);

        double city, kmh;
        int bodies;
        using (var host = NewHost())
        {
            var layout = CityGenerator.Generate(CityScene.DefaultSeed);
            CityColliders.Add(layout, new GameObject("City"));
            // Two eastbound lanes of the avenue south of the plaza, through its crossings.
            var drivers = Drive(host, i => new Vector3(-150f + (i / 2) * 15f, CityGenerator.RoadTop + 0.05f, i % 2 == 0 ? -2.5f : -5.5f));
            city = StepMs(host, drivers);
            kmh = drivers.Average(c => c.CalcSpeedKmh());
            bodies = EngineObject.FindObjectsOfType<Collider>().Length;
        }
        yield return new BenchResult($"physics step, {Cars} driven cars on the city's colliders ({bodies} colliders, {kmh:F0} km/h on average)", city, "ms", 2);
    }

    private static EngineHost NewHost()
    {
        var host = new EngineHost();
        GameLayers.Apply(host);
        new GameObject("Pool").AddComponent<PoolManager>();
        return host;
    }

    /// <summary>The cars parked, each with a driver in, their controllers stepped by the benchmark instead of the keys.</summary>
    private static List<CarController> Drive(EngineHost host, Func<int, Vector3> at)
    {
        var controllers = new List<CarController>();
        for (int i = 0; i < Cars; i++)
        {
            var car = VehicleInstaller.Spawn(CarModels.All[i % CarModels.All.Count].Name, at(i), 90f);
            host.Run(1, Dt);
            car.Drive(new GameObject("Driver" + i).AddComponent<Game.Character.CharacterController.Player>());
            var c = (CarController)car.controller!;
            c.enabled = false;
            controllers.Add(c);
        }
        host.Run(25, Dt);
        return controllers;
    }

    private static double StepMs(EngineHost host, List<CarController> drivers) => Measure.MedianMs(100, () =>
    {
        foreach (var c in drivers) c.Step(1f, 0f, Dt);
        host.Run(1, Dt);
    });
}
