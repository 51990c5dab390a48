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

    /// <summary>
    /// Into the spawn car, two stars, out of the plaza and up the avenue with the police after him, then he
    /// stops in the road and waits: they pull up beside him and the officers get out.
    /// </summary>
    public static readonly RigStep[] Chase =
    [
        // The car script's way into the car and onto the avenue, wanted once he sits.
        .. VehicleScripts.Car[..2],
        VehicleScripts.Car[2] with { Do = () => Wanted(TwoStars) },
        .. VehicleScripts.Car[3..8],
        new(3.0f, [KeyCode.W]),
        new(2.0f, [KeyCode.S]),
        // Still wanted while he waits: the standing eases back with time, and at one star the cars give up.
        .. Enumerable.Repeat(new RigStep(5.0f, [], Do: () => Wanted(TwoStars)), 7),
    ];
}
