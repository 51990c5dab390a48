using System.Numerics;
using Cityborne.Content.GamePlay;
using Cityborne.Content.Vehicles;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Managers;

namespace Cityborne.Content.City;

/// <summary>The police chase played by script: wanted with two stars, he drives off in the spawn car and stops.</summary>
public static class ChaseScripts
{
    public const string ChaseName = "chase";
    public const float TwoStars = -5.5f;

    public static RigStep[]? Named(string name) => name == ChaseName ? Chase : null;

    /// <summary>The police standing set to the value (two stars from −4 to −6; −5.5 leaves room for it to ease back).</summary>
    public static void Wanted(float standing)
    {
        if (FactionsManager.InstanceOrNull is not { } f) return;
        f.ChangePlayerRelations(Faction.Police, standing - f.GetPlayerRelationsValue(Faction.Police));
    }

    /// <summary>How near a police car comes before he drives off: close enough to follow him through the turn, far enough not to box him in on the plaza.</summary>
    public const float FollowRange = 90f;
    /// <summary>The longest he waits for them in the car.</summary>
    public const float LongestWait = 30f;
    /// <summary>The run's random seed, so that every run of the demo meets the same traffic.</summary>
    public const int Seed = 7;

    /// <summary>A working police car within the range of the car he drives (or of him).</summary>
    public static bool PoliceWithin(float range)
    {
        if (Game.Character.PlayerInteractionsManager.Instance is not { } hub) return false;
        var at = hub.inVehicle && hub.LastDrivableVehicle is { } car ? car.transform.position : hub.Player?.transform.position;
        if (at is not { } hero) return false;
        foreach (var a in EngineObject.FindObjectsOfType<Game.Vehicle.Autopilot>())
            if (a.isWorking && a.rootBody != null && Vector3.Distance(a.rootBody.position, hero) < range) return true;
        return false;
    }

    /// <summary>
    /// Into the spawn car, two stars, and a wait until a police car comes near; then out of the plaza and up the
    /// avenue with the police after him through the turn, and he stops in the road and waits: they pull up beside
    /// him and the officers get out.
    /// </summary>
    public static readonly RigStep[] Chase =
    [
        VehicleScripts.Car[0] with { Do = () => Cityborne.Engine.Random.InitState(Seed) },
        VehicleScripts.Car[1],
        VehicleScripts.Car[2] with { Do = () => Wanted(TwoStars) },
        // Set again every 5 s: the standing eases back with time, and at one star the cars give up.
        .. Enumerable.Repeat(new RigStep(5.0f, [], Do: () => Wanted(TwoStars), Until: () => PoliceWithin(FollowRange)), (int)(LongestWait / 5f)),
        .. VehicleScripts.Car[3..8],
        new(3.0f, [KeyCode.W]),
        new(2.0f, [KeyCode.S]),
        // On the handbrake, the view swung round to the road he came by.
        new(1.4f, [KeyCode.Space], LookX: 1f),
        .. Enumerable.Repeat(new RigStep(5.0f, [KeyCode.Space], Do: () => Wanted(TwoStars)), 7),
    ];
}
