using Cityborne.Content.GamePlay;
using Cityborne.Engine;

namespace Cityborne.Content.Vehicles;

/// <summary>Scripted play with the cars: the rig demo and the end-to-end tests share them.</summary>
public static class VehicleScripts
{
    public static RigStep[]? Named(string name) => name switch
    {
        "car" => Car,
        _ => null,
    };

    /// <summary>
    /// E beside the spawn car: he walks to its door and sits. South off the plaza, left onto the avenue and up
    /// through the six gears, a hard brake, right into the buildings (sparks, smoke), back, on again, and E at
    /// 20 m/s: he jumps out as a ragdoll and gets up.
    /// </summary>
    public static readonly RigStep[] Car =
    [
        new(1.5f, []),
        new(0.2f, [KeyCode.E]),
        new(3.0f, []),
        // Out of the plaza, slowing for the turn onto the avenue.
        new(1.2f, [KeyCode.W]),
        new(0.4f, [KeyCode.S]),
        new(1.8f, []),
        new(0.5f, [KeyCode.W, KeyCode.A]),
        new(1.4f, [KeyCode.A]),
        // Up the avenue to the top gear, brake, and into the buildings on the right.
        new(4.6f, [KeyCode.W]),
        new(1.4f, [KeyCode.S]),
        new(1.5f, [KeyCode.W, KeyCode.D]),
        new(1.0f, [KeyCode.W]),
        // Back onto the avenue, on again, and out at speed.
        new(1.5f, [KeyCode.S]),
        new(1.75f, [KeyCode.W, KeyCode.A]),
        new(2.2f, [KeyCode.W]),
        new(0.2f, [KeyCode.W, KeyCode.E]),
        new(8.0f, []),
    ];
}
