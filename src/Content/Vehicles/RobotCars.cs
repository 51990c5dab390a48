using Cityborne.Content.City;
using Cityborne.Content.Npc;
using Cityborne.Engine;
using Game.Vehicle;

namespace Cityborne.Content.Vehicles;

/// <summary>
/// The traffic's robot-car: the robot's car form, driven by its own autopilot toward the hero, and the robot it
/// stands up as. Not a car the hero can take.
/// </summary>
public static class RobotCars
{
    public const string CarName = "TrafficRobotCar";
    /// <summary>Darker than the hero's: the one coming for him reads as his enemy.</summary>
    public static readonly CarModel Car = RobotHero.Car with { Paint = new Color(0.35f, 0.06f, 0.08f) };

    /// <summary>
    /// Farther than a police car's: the robot stands up before the car has to find its way round his last corner,
    /// and runs the rest.
    /// </summary>
    public const float DropDistance = 40f;

    /// <summary>The robot-car's driver: the police car's, with the robot's own drop distance.</summary>
    public static GameObject Autopilot(string name)
    {
        var go = PoliceCars.Autopilot(name, typeof(TransformerAutopilot));
        go.GetComponent<TransformerAutopilot>()!.MaxDistanceToDrop = DropDistance;
        return go;
    }

    private sealed record Pair(GameObject Car, GameObject Robot);

    private static Pair Of(EngineHost host) => host.GetService(static h => Make(h));

    public static GameObject Template(EngineHost host) => Of(host).Car;

    public static GameObject Robot(EngineHost host) => Of(host).Robot;

    private static Pair Make(EngineHost host)
    {
        var car = CarBody.Build<DrivableCar>(Car, VehicleParts.Current);
        car.name = CarName;
        var robot = RobotNpc.Build(host, car);
        car.AddComponent<CarTransformer>().NPCRobotPrefab = robot;
        return new Pair(car, robot);
    }
}
