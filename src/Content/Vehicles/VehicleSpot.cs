using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.Vehicle;

namespace Cityborne.Content.Vehicles;

/// <summary>
/// A place where an authored vehicle stands. A vehicle far from the viewer goes back to the pool; the spot
/// puts a fresh one there once its sector is active again and nobody has taken the old one away.
/// </summary>
public sealed class VehicleSpot : Script
{
    public const float CheckPeriod = 1f;

    public GameObject? Template;
    public string VehicleName = "";
    [NotCopied] private DrivableVehicle? current;
    [NotCopied] private float nextCheck;

    public static VehicleSpot Place(GameObject template, Vector3 at, float yaw, string name)
    {
        var go = new GameObject(name + "Spot");
        go.transform.SetPositionAndRotation(at, Quat.Euler(0f, yaw, 0f));
        var spot = go.AddComponent<VehicleSpot>();
        spot.Template = template;
        spot.VehicleName = name;
        spot.Vehicle();
        return spot;
    }

    public static VehicleSpot? Named(string vehicleName) =>
        FindObjectsOfType<VehicleSpot>().FirstOrDefault(s => s.VehicleName == vehicleName);

    /// <summary>The spot's vehicle, put there now when it has none.</summary>
    public DrivableVehicle? Vehicle()
    {
        if (current != null || Template == null || PoolManager.InstanceOrNull is not { } pool) return current;
        var go = pool.GetFromPool(Template, transform.position, transform.rotation);
        go.name = VehicleName;
        var v = go.GetComponent<DrivableVehicle>()!;
        current = v;
        pool.AddBeforeReturnEvent(go, _ => { if (current == v) current = null; });
        return v;
    }

    protected override void Update()
    {
        if (current != null || Time.time < nextCheck) return;
        nextCheck = Time.time + CheckPeriod;
        if (SectorManager.IsInActiveSectorOrNoManager(transform.position)) Vehicle();
    }
}
