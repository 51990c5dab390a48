namespace Game.Vehicle;

/// <summary>The hit entity of a vehicle's body; shots that hit it look behind the door for who sits inside.</summary>
public class VehicleStatus : HitEntity
{
}
