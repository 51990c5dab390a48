using Cityborne.Engine;

namespace Game.Vehicle;

/// <summary>The hit entity of a vehicle's body; shots that hit it look behind the door for who sits inside.</summary>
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
