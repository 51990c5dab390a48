using System.Numerics;
using Cityborne.Content.City;
using Cityborne.Content.GamePlay;
using Cityborne.Engine;
using Game.Vehicle;

namespace Cityborne.Content.Vehicles;

/// <summary>
/// Puts the seated drivers and the police siren into GamePlay: the car models get their driver skeletons,
/// the police car its bar and siren, and the city's parked car nearest the hero's spawn gets a driver, with a
/// police car and its officer behind it in the lane. A scripted run that plays with the driver's car starts
/// the hero at its door.
/// </summary>
public static class RidersInstaller
{
    public const string DriverCarName = "DriverCar", PoliceCarName = "PoliceCar";
    public const string CivilianDriver = "Civilian_4", Officer = "Police_0";

    /// <summary>Which placed vehicle a scripted run wants beside the hero.</summary>
    public enum Beside { None, DriverCar, Motorcycle, Bicycle, Robot }

    /// <summary>The scripted run's wish, kept on the rig until the vehicles are placed.</summary>
    public sealed class Plan : Script
    {
        public Beside Beside;
    }

    /// <summary>The rig demo's scripted runs: which vehicle they want at the hero's side.</summary>
    public static void ForScript(string? script, GamePlayRig rig) => rig.gameObject.AddComponent<Plan>().Beside = script switch
    {
        "pullout" => Beside.DriverCar,
        "moto" => Beside.Motorcycle,
        "bike" => Beside.Bicycle,
        "robot" => Beside.Robot,
        _ => Beside.None,
    };

    public static void Build(GamePlayRig rig)
    {
        _ = rig;
        SeatedDrivers.Equip(VehicleInstaller.Templates);
    }

    public static void Start(GamePlayRig rig)
    {
        if (rig.SpawnPoint is not { } spawn || rig.City is not { } city) return;
        // The spot searches ask the physics, which knows the city's colliders from its first steps.
        AfterPhysicsStarts(() =>
        {
            var spot = city.Spawns.Where(s => s.Kind == SpawnKind.Vehicle).OrderBy(s => Vector3.DistanceSquared(s.Position, spawn.position)).FirstOrDefault();
            if (spot == null) return;
            var car = SeatDriverAt(spot.Position, spot.Yaw, CivilianDriver, CarModels.Taxi, DriverCarName);
            SeatDriverAt(spot.Position + Ahead(spot.Yaw) * -PoliceCarBehind, spot.Yaw, Officer, CarModels.Police, PoliceCarName);
            var plaza = spawn.rotation;
            var moto = Motorcycles.Spawn(Motorcycles.Crosser.Name, spawn.position + Vector3.Transform(MotorcycleOnPlaza, plaza), Quat.ToEuler(plaza).Y + 90f);
            moto.name = MotorcycleName;
            var beside = rig.GetComponent<Plan>()?.Beside ?? Beside.None;
            // A run that rides wants a straight lane ahead: its two-wheeler waits in the lane in front of the driver's car.
            var lane = spot.Position + Ahead(spot.Yaw) * TwoWheelerAhead;
            if (beside == Beside.Motorcycle) Move(moto, lane, spot.Yaw);
            var bike = Bicycles.Spawn(beside == Beside.Bicycle ? lane : spawn.position + Vector3.Transform(BicycleOnPlaza, plaza), beside == Beside.Bicycle ? spot.Yaw : Quat.ToEuler(plaza).Y + 90f);
            bike.name = BicycleName;
            if (rig.Player is not { } hero) return;
            if (beside == Beside.DriverCar) StandAtDoor(hero.transform, car);
            if (beside == Beside.Motorcycle) StandAtDoor(hero.transform, moto);
            if (beside == Beside.Robot)
            {
                // The robot's run wants the open lane: the car it becomes needs room all round.
                hero.transform.SetPositionAndRotation(lane, Quat.Euler(0f, spot.Yaw, 0f));
                RobotHero.Become();
            }
            if (beside == Beside.Bicycle)
            {
                StandAtDoor(hero.transform, bike);
                // The bike run shows a tired hero, so his pedalling runs out within the run.
                hero.Stamina.Set(BikeRunStamina);
            }
        });
    }

    public const string MotorcycleName = "PlazaMotorcycle";
    /// <summary>Where the motorcycle stands on the plaza, from the hero's spawn: ahead on his left, out of the spawn car's way.</summary>
    public static readonly Vector3 MotorcycleOnPlaza = new(-4f, 0f, 6f);
    public const float TwoWheelerAhead = 12f;
    public const string BicycleName = "PlazaBicycle";
    public static readonly Vector3 BicycleOnPlaza = new(-6f, 0f, 7.5f);
    public const float BikeRunStamina = 4f;

    private static void Move(DrivableVehicle v, Vector3 at, float yaw)
    {
        v.transform.SetPositionAndRotation(at, Quat.Euler(0f, yaw, 0f));
        if (v.MainRigidbody is not { } body) return;
        body.position = at;
        body.rotation = v.transform.rotation;
    }

    public static Vector3 Ahead(float yaw) => new(MathF.Sin(yaw * Mathf.Deg2Rad), 0f, MathF.Cos(yaw * Mathf.Deg2Rad));

    /// <summary>How far behind the driver's car, in its lane, the police car stands.</summary>
    public const float PoliceCarBehind = 9f;
    public const float DoorStandOff = 1.2f;

    /// <summary>A car of the model parked at the spot in place of any the city put there, a driver of the model at its wheel.</summary>
    public static DrivableVehicle SeatDriverAt(Vector3 at, float yaw, string driver, CarModel model, string name)
    {
        foreach (var parked in EngineObject.FindObjectsOfType<DrivableVehicle>().Where(v => Vector3.Distance(v.transform.position, at) < 2f).ToArray())
            parked.DestroyVehicle();
        var car = VehicleInstaller.Spawn(model.Name, at, yaw);
        car.name = name;
        SeatedDrivers.Seat(car, driver);
        return car;
    }

    /// <summary>The hero stands off the car's driver door, facing it.</summary>
    public static void StandAtDoor(Transform hero, DrivableVehicle car)
    {
        var door = car.EnterPoint(0).position;
        var out_ = door - car.transform.position;
        out_.Y = 0f;
        out_ = Vector3.Normalize(out_);
        hero.SetPositionAndRotation(door + out_ * DoorStandOff, Quat.LookRotation(-out_, Vector3.UnitY));
    }

    /// <summary>Runs the placement at the second physics step, then goes.</summary>
    public static void AfterPhysicsStarts(Action place) => new GameObject("VehiclePlacer").AddComponent<Placer>().Place = place;

    public sealed class Placer : Script
    {
        public Action? Place;
        [NotCopied] private int steps;

        protected override void FixedUpdate()
        {
            if (++steps < 2) return;
            Place?.Invoke();
            Destroy(gameObject);
        }
    }
}
