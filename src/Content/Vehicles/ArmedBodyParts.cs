using System.Numerics;
using Cityborne.Engine;
using Game.Character.Stats;
using Game.Vehicle;
using static Cityborne.Content.Vehicles.CarBody;

namespace Cityborne.Content.Vehicles;

/// <summary>What the armed machines' templates share: the hull with its health and smoke, and the points.</summary>
public static class ArmedBodyParts
{
    /// <summary>The hull collider with the vehicle's health, the shared smoke and blast, and the sensors' marker.</summary>
    public static (BoxCollider box, VehicleStatus status) Hull(GameObject root, DrivableVehicle vehicle, Vector3 centre, Vector3 size, float health, Vector3 smokeAt)
    {
        var hull = Child(root, "HullCollider", centre);
        var box = hull.AddComponent<BoxCollider>();
        box.size = size;
        var status = hull.AddComponent<VehicleStatus>();
        status.Health = new CharacterStat("Health", health);
        status.Explosion = VehicleParts.Current.Explosion;
        status.CarSmokes = VehicleParts.Current.Smokes;
        status.SmokePoint = Child(root, "SmokePoint", smokeAt);
        vehicle.vehicleSource = hull.AddComponent<VehicleSource>();
        vehicle.boxSource = box;
        return (box, status);
    }

    /// <summary>
    /// The centre of mass and the five entry points: the driver's door on the left at <paramref name="doorX"/>
    /// (negative), the other side, two along the left and one further out; the jump-out point by the door.
    /// </summary>
    public static void Points(GameObject root, DrivableVehicle vehicle, Vector3 centreOfMass, float doorX, float doorZ)
    {
        var points = Child(root, "Points", Vector3.Zero);
        vehicle.VehiclePoints.CenterOfMass = Child(points, "CenterOfMass", centreOfMass).transform;
        vehicle.VehiclePoints.EnterFromPositions =
        [
            Child(points, "Enter0", new Vector3(doorX, 0.05f, doorZ)).transform,
            Child(points, "Enter1", new Vector3(-doorX, 0.05f, doorZ)).transform,
            Child(points, "Enter2", new Vector3(doorX, 0.05f, doorZ + 1.4f)).transform,
            Child(points, "Enter3", new Vector3(doorX, 0.05f, doorZ - 1.4f)).transform,
            Child(points, "Enter4", new Vector3(doorX - 1f, 0.05f, doorZ)).transform,
        ];
        vehicle.VehiclePoints.JumpOutPosition = Child(points, "JumpOut", new Vector3(doorX, 0.4f, doorZ)).transform;
    }
}
