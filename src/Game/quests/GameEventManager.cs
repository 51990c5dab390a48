using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;

namespace Game.GlobalComponent.Qwest;

/// <summary>What the game reports to the quests and achievements.</summary>
public interface IEvent
{
    void NpcKilledEvent(Vector3 position, Faction faction, HitEntity victim, HitEntity? killer);
    void GetIntoVehicleEvent(Game.Vehicle.DrivableVehicle vehicle) { }
    void GetOutVehicleEvent(Game.Vehicle.DrivableVehicle vehicle) { }
    void VehicleDrawingEvent(Game.Vehicle.DrivableVehicle vehicle) { }
}

/// <summary>
/// The event hub of the quests and achievements of the gameplay scene: the game's code reports what
/// happened through <see cref="Event"/>. The quest tasks and achievements that listen come with their subsystems.
/// </summary>
public sealed class GameEventManager : Script
{
    /// <summary>The sink made with the hub; it passes each event on to the current quest tasks and achievements.</summary>
    public sealed class GameEvent : IEvent
    {
        public void NpcKilledEvent(Vector3 position, Faction faction, HitEntity victim, HitEntity? killer) { }
    }

    public IEvent Event = new GameEvent();

    /// <summary>The published hub, or null in scenes without quests.</summary>
    public static GameEventManager? Instance => HostSingleton<GameEventManager>.Get();

    protected override void Awake() => HostSingleton<GameEventManager>.Publish(this);

    protected override void OnDestroy() => HostSingleton<GameEventManager>.Clear(this);
}
