using System.Numerics;
using Cityborne.Content.Vehicles;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.Vehicle;

namespace Cityborne.Engine.Bench;

/// <summary>
/// Cars headless on flat ground: a physics step with 40 driven city cars (their wheels, drive and anti-roll),
/// and the driven car's own controller step.
/// </summary>
public sealed class VehicleBench : IBenchmark
{
    public string Name => "vehicles";
    private const float Dt = 0.02f;

    public IEnumerable<BenchResult> Run()
    {
        using var host = new EngineHost();
        GameLayers.Apply(host);
        new GameObject("Pool").AddComponent<PoolManager>();
        var ground = new GameObject("Ground") { layer = GameLayers.Terrain };
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(2000f, 1f, 2000f);
        var controllers = new List<CarController>();
        for (int i = 0; i < 40; i++)
        {
            var car = VehicleInstaller.Spawn(CarModels.All[i % CarModels.All.Count].Name, new Vector3((i % 8) * 12f - 48f, 0.05f, (i / 8) * 20f - 40f), 0f);
            host.Run(1, Dt);
            car.Drive(new GameObject("Driver" + i).AddComponent<Game.Character.CharacterController.Player>());
            var c = (CarController)car.controller!;
            c.enabled = false;
            controllers.Add(c);
        }
        host.Run(25, Dt);
        double step = Measure.MedianMs(100, () =>
        {
            foreach (var c in controllers) c.Step(1f, 0.2f, Dt);
            host.Run(1, Dt);
        });
        yield return new BenchResult("physics step, 40 driven cars on flat ground", step, "ms", 2);
        var one = controllers[0];
        double controller = Measure.MedianMs(200, () => one.Step(1f, 0.2f, Dt));
        yield return new BenchResult("driven car's controller step", controller, "ms", 0.05);
    }
}
