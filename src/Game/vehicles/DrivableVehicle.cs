using Cityborne.Engine;

namespace Game.Vehicle;

/// <summary>The vehicle kinds; the animator parameter "VehicleType" takes the same numbers.</summary>
public enum VehicleType
{
    None = -1, Car = 0, Any = 1, Motorbike = 2, Bicycle = 3, Tank = 4, Copter = 5, Boat = 6, Plane = 7, Mech = 8,
}

/// <summary>
/// The base of every vehicle the player can enter. This holds what the player hub calls (kind, whether it
/// can be entered, its driver, the walk-around obstacle); handling, doors and seats come with the vehicles.
/// </summary>
public class DrivableVehicle : Script
{
    public const float MaxEnterSpeed = 20f;

    public VehicleType Kind = VehicleType.Car;
    /// <summary>The seated driver's hit target while driven.</summary>
    [NotCopied] public HitEntity? CurrentDriver;
    /// <summary>The handling controller while driven, else none.</summary>
    [NotCopied] public Component? controller;
    [NotCopied] private bool hasObstacle;

    public bool HasObstacle => hasObstacle;

    /// <summary>Whether the seated driver can be hurt through the vehicle; armoured kinds come with the vehicles.</summary>
    public virtual bool DriverIsVulnerable => true;

    public virtual VehicleType GetVehicleType() => Kind;

    /// <summary>Slower than 20 m/s and not taken by a racer.</summary>
    public virtual bool IsAbleToEnter()
    {
        var body = GetComponent<Rigidbody>();
        if (body != null && body.velocity.Length() >= MaxEnterSpeed) return false;
        return !CompareTag("Racer");
    }

    /// <summary>Adds a navigation obstacle for the player's walk around it; true when one was added.</summary>
    public virtual bool AddObstacle()
    {
        if (hasObstacle) return false;
        hasObstacle = true;
        return true;
    }

    public virtual void RemoveObstacle() => hasObstacle = false;
}
