using Cityborne.Engine;

namespace Game.Vehicle;

/// <summary>A vehicle's hit entity. Health, fire and wrecks come with the vehicles; this answers who drives it.</summary>
public class VehicleStatus : HitEntity
{
    [NotCopied] private DrivableVehicle? vehicle;

    /// <summary>The seated driver's hit target, or none when the vehicle is empty.</summary>
    public HitEntity? GetVehicleDriver()
    {
        vehicle ??= GetComponentInParent<DrivableVehicle>();
        return vehicle?.CurrentDriver;
    }
}
