using System.Numerics;
using Cityborne.Engine;
using Game.Character.Stats;
using Game.Vehicle;
using static Cityborne.Content.Vehicles.CarBody;

namespace Cityborne.Content.Vehicles;

/// <summary>What the armed machines' templates share: the hull with its health and smoke, and the points.</summary>
public static class ArmedBodyParts
{
    /// <summary>The template of a machine kind, made by <paramref name="build"/> once per game.</summary>
    public static GameObject Once<TKind>(Func<GameObject> build) where TKind : DrivableVehicle =>
        EngineHost.Current.GetService(_ => new Made<TKind>(build())).Template;

    private sealed record Made<TKind>(GameObject Template);

    /// <summary>
    /// A machine template's root: its rigid body and drivable body, with its top speed, whether knocks hurt it,
    /// and the room a side needs to get out (<paramref name="exitRoom"/> from the middle).
    /// </summary>
    public static (GameObject root, Rigidbody body, T vehicle) Root<T>(string name, float mass, float angularDrag, float maxSpeed, bool knocksHurt, float exitRoom)
        where T : DrivableVehicle
    {
        var root = GameObject.CreateTemplate(name);
        var body = root.AddComponent<Rigidbody>();
        body.mass = mass;
        body.angularDrag = angularDrag;
        var vehicle = root.AddComponent<T>();
        vehicle.MaxSpeed = maxSpeed;
        vehicle.DamagingFromCollision = knocksHurt;
        vehicle.ExitLeftMinDistance = exitRoom;
        vehicle.ExitRightMinDistance = exitRoom;
        return (root, body, vehicle);
    }

    /// <summary>A model record of the machine's size; none of the machines has a radio.</summary>
    public static T Record<T>(string name, VehicleList model, float length, float width, float height) where T : VehicleSpecific
    {
        var data = GameObject.CreateTemplate(name).AddComponent<T>();
        data.Name = model;
        data.MaxLength = length;
        data.MaxWidth = width;
        data.MaxHeight = height;
        data.HasRadio = false;
        return data;
    }

    /// <summary>The record and the controller go in, and the whole machine on the layer of big moving bodies.</summary>
    public static GameObject Finish(GameObject root, DrivableVehicle vehicle, VehicleSpecific record, GameObject controller)
    {
        vehicle.VehicleSpecificPrefab = record;
        vehicle.VehicleControllerPrefab = controller;
        SetLayer(root, Game.GlobalComponent.GameLayers.BigDynamic);
        return root;
    }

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
