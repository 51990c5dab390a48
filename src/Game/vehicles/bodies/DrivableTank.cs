namespace Game.Vehicle;

/// <summary>A tank: a heavy vehicle that blasts push by the heavy-vehicle factor.</summary>
public class DrivableTank : DrivableVehicle
{
}
