using Cityborne.Content.GamePlay;
using Cityborne.Engine;

namespace Cityborne.Content.Vehicles;

/// <summary>Scripted play with the armed machines: the rig demo and the end-to-end tests share them.</summary>
public static class ArmedVehicleScripts
{
    public const int LeftMouse = 0, RightMouse = 1;

    public static RigStep[]? Named(string name) => name switch
    {
        "copter" => Copter,
        "tank" => Tank,
        "mech" => Mech,
        "spider" => Spider,
        _ => null,
    };

    /// <summary>
    /// E at the harbour helicopter's door; the cabin closes and the rotor spins up until it can lift; up,
    /// round toward downtown and over it; the minigun and the rockets at the street; out above the avenue.
    /// </summary>
    public static readonly RigStep[] Copter =
    [
        new(1.0f, []),
        new(0.2f, [KeyCode.E]),
        new(15.0f, []),
        new(3.5f, [KeyCode.Space]),
        new(2.0f, []),
        new(0.8f, [], LookX: -1f),
        new(12.0f, [KeyCode.W]),
        new(2.5f, [KeyCode.S]),
        new(2.0f, []),
        new(0.8f, [], LookY: -0.6f),
        new(3.0f, [], Mouse: [LeftMouse]),
        new(3.0f, [], Mouse: [RightMouse]),
        new(3.0f, [], Mouse: [LeftMouse, RightMouse]),
        new(0.2f, [KeyCode.E]),
        new(7.0f, []),
    ];

    /// <summary>
    /// E beside the harbour tank; along the quay, a stop; a shell at the car parked ahead, and another; the
    /// view swings left and back and the turret after it.
    /// </summary>
    public static readonly RigStep[] Tank =
    [
        new(1.0f, []),
        new(0.2f, [KeyCode.E]),
        new(2.0f, []),
        new(1.2f, [KeyCode.W]),
        new(3.0f, []),
        new(0.3f, [], Mouse: [LeftMouse]),
        new(3.0f, []),
        new(0.3f, [], Mouse: [LeftMouse]),
        new(2.0f, []),
        new(0.6f, [], LookX: -1f),
        new(2.5f, []),
        new(0.6f, [], LookX: 1f),
        new(2.5f, []),
    ];

    /// <summary>
    /// The walker: up, a stride along its heading, the beams and a missile ahead, a quick turn to the right and
    /// a turn on the spot; out.
    /// </summary>
    public static readonly RigStep[] Mech =
    [
        new(1.0f, []),
        new(0.2f, [KeyCode.E]),
        new(3.0f, []),
        new(2.5f, [KeyCode.W]),
        new(1.0f, []),
        new(2.0f, [], Mouse: [LeftMouse]),
        new(0.3f, [], Mouse: [RightMouse]),
        new(1.0f, []),
        new(0.2f, [KeyCode.X]),
        new(2.0f, []),
        new(1.5f, [KeyCode.D]),
        new(1.5f, []),
        new(0.2f, [KeyCode.E]),
        new(3.0f, []),
    ];

    /// <summary>The spider: up, the beams ahead, round to its slope and up it; out.</summary>
    public static readonly RigStep[] Spider =
    [
        new(1.0f, []),
        new(0.2f, [KeyCode.E]),
        new(3.0f, []),
        new(2.0f, [], Mouse: [LeftMouse]),
        new(0.5f, []),
        new(2.4f, [KeyCode.D]),
        new(6.0f, [KeyCode.W]),
        new(1.5f, []),
        new(0.2f, [KeyCode.E]),
        new(3.0f, []),
    ];
}
