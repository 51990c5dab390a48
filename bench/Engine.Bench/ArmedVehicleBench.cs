using System.Numerics;
using Cityborne.Content.Vehicles;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.Vehicle;

namespace Cityborne.Engine.Bench;

/// <summary>
/// The armed machines headless on flat ground: a physics step with the tank (twelve wheel contacts, its
/// hinged turret), the helicopter in the air and the two mechs all driven, among twenty parked cars.
/// </summary>
public sealed class ArmedVehicleBench : IBenchmark
{
    public string Name => "armed";
    private const float Dt = 0.02f;

    public IEnumerable<BenchResult> Run()
    {
        using var host = new EngineHost();
        GameLayers.Apply(host);
        new GameObject("Pool").AddComponent<PoolManager>();
        new GameObject("MechPanel").AddComponent<MechControlPanel>();
        var ground = new GameObject("Ground") { layer = GameLayers.Terrain };
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(2000f, 1f, 2000f);
        for (int i = 0; i < 20; i++)
            VehicleInstaller.Spawn(CarModels.All[i % CarModels.All.Count].Name, new Vector3((i % 5) * 12f - 24f, 0.05f, (i / 5) * 20f + 30f), 0f);
        var machines = new (GameObject template, Vector3 at)[]
        {
            (TankBody.Template, new Vector3(-20f, 0.05f, -20f)),
            (HelicopterBody.Template, new Vector3(0f, 0.05f, -20f)),
            (MechBody.Walker, new Vector3(20f, 0.05f, -20f)),
            (MechBody.Spider, new Vector3(40f, 0.05f, -20f)),
        };
        DrivableHelicopter? heli = null;
        foreach (var (template, at) in machines)
        {
            var v = PoolManager.Instance.GetFromPool(template, at, Quaternion.Identity).GetComponent<DrivableVehicle>()!;
            host.Run(1, Dt);
            v.Drive(new GameObject("Driver").AddComponent<Game.Character.CharacterController.Player>());
            heli ??= v as DrivableHelicopter;
        }
        // Past the cabin's five seconds, with the rotor fast enough to hover.
        host.Run(300, Dt);
        if (heli != null) heli.CurrentBladesRotateSpeed = 20f;
        host.Run(25, Dt);
        double step = Measure.MedianMs(100, () => host.Run(1, Dt));
        yield return new BenchResult("physics step, tank, helicopter and two mechs driven, 20 parked cars", step, "ms", 2);
    }
}
