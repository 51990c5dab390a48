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
        "overdowntown" => OverDowntown,
        "copterhands" => [new(CopterHandsTime, [])],
        "tank" => Tank,
        "mech" => Mech,
        "spider" => Spider,
        _ => null,
    };

    /// <summary>
    /// E at the harbour helicopter's door; the cabin closes and the rotor spins up until it can lift; up, onto
    /// the avenue and along it to short of the cars parked in downtown; the minigun at the first until it burns and
    /// blows up, the rockets at the others; on along the avenue and out above it.
    /// </summary>
    public static readonly RigStep[] Copter =
    [
        new(1.0f, [], Do: CopterRun.Begin),
        new(0.2f, [KeyCode.E]),
        new(15.0f, []),
        new(2.0f, [KeyCode.Space]),
        new(CopterFlight, [], Do: CopterRun.FlyToTheRow),
        new(4.5f, [], Mouse: [LeftMouse], Do: () => CopterRun.AimAt(0)),
        new(3.0f, [], Mouse: [RightMouse], Do: () => CopterRun.AimAt(1, 2, 0)),
        new(3.0f, [], Mouse: [RightMouse], Do: () => CopterRun.AimAt(2, 0, 1)),
        new(5.0f, [], Do: CopterRun.OnPastTheRow),
        new(0.2f, [KeyCode.E], Do: CopterRun.LetGo),
        new(7.0f, []),
    ];

    /// <summary>
    /// The window benchmark's flight: in at the harbour helicopter's door, then set in the air at 150 m short of
    /// downtown and flown across it along its avenue with the minigun pouring down all the way.
    /// </summary>
    public static readonly RigStep[] OverDowntown =
    [
        new(1.0f, [], Do: CopterRun.Begin),
        new(0.2f, [KeyCode.E]),
        new(5.5f, []),
        new(1.0f, [], Do: () => CopterRun.CrossDowntown(BenchHeight)),
        new(30.0f, [], Mouse: [LeftMouse]),
    ];

    public const float BenchHeight = 150f;

    /// <summary>How long the `copterhands` run leaves the hero at the harbour helicopter's door to fly it with the keys.</summary>
    public const float CopterHandsTime = 120f;

    /// <summary>Long enough to reach the row from the harbour and settle; the helicopter hovers when early.</summary>
    public const float CopterFlight = 26f;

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
