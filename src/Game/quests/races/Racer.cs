using Game.Vehicle;

namespace Game.Race;

/// <summary>A race entry: its car and where it stands in the race (the autopilot writes these every step).</summary>
public sealed class Racer
{
    public DrivableVehicle? drivableVehicle;
    public string driverName = "";
    public int lap, waypointIndex;
    public float distanceToPoint;
}

/// <summary>The live race positions.</summary>
public sealed class RacePositionController : Cityborne.Engine.Script
{
    [Cityborne.Engine.NotCopied] private readonly List<(Racer racer, bool isPlayer)> items = new();

    public static RacePositionController? Instance => Game.GlobalComponent.HostSingleton<RacePositionController>.GetOrFind();

    public IReadOnlyList<(Racer racer, bool isPlayer)> Items => items;

    public void AddItem(Racer racer, bool isPlayer) => items.Add((racer, isPlayer));
}
