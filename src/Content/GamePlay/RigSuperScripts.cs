using Cityborne.Engine;

namespace Cityborne.Content.GamePlay;

/// <summary>
/// The hero's super-moves played in the city from the player spawn on the plaza, through the same
/// keys, mouse buttons and on-screen button names a player uses.
/// </summary>
public static class RigSuperScripts
{
    public const int RightMouse = 1;

    public static RigStep[]? Named(string name) => name switch
    {
        "rope" => Rope,
        "climb" => Climb,
        "fly" => Fly,
        "glide" => Glide,
        "smash" => Smash,
        "kick" => Kick,
        "beam" => Beam,
        _ => null,
    };

    /// <summary>Look up at the towers across the street, hold the right button: he flies to the facade and clings; then climbs a little.</summary>
    public static readonly RigStep[] Rope =
    [
        new(1.0f, []),
        new(0.5f, [], LookY: 0.5f),
        new(0.4f, [], Mouse: [RightMouse]),
        new(3.0f, []),
        new(2.0f, [KeyCode.W]),
        new(1.0f, []),
    ];

    /// <summary>
    /// Turn west past the fountain, then north across the avenue to the low wing of the block beyond,
    /// jump onto the shop awning at its foot, jump again at the facade, climb it and pull over onto its roof.
    /// </summary>
    public static readonly RigStep[] Climb =
    [
        new(1.0f, []),
        new(0.67f, [], LookX: -1f),
        new(3.2f, [KeyCode.W]),
        new(0.67f, [KeyCode.W], LookX: 1f),
        new(7.0f, [KeyCode.W, KeyCode.LeftShift]),
        new(0.3f, [KeyCode.W, KeyCode.Space]),
        new(2.5f, [KeyCode.W]),
        new(0.3f, [KeyCode.W, KeyCode.Space]),
        new(6.0f, [KeyCode.W]),
        new(2.5f, []),
    ];

    /// <summary>
    /// F takes off; looking up he rises over the plaza, turns west and sprints over the low block
    /// beyond it, turns back and comes down onto the plaza looking down, and the flight panel's LAND
    /// button (the "Fly" name) lands him.
    /// </summary>
    public static readonly RigStep[] Fly =
    [
        new(1.0f, []),
        new(0.2f, [KeyCode.F]),
        new(0.6f, []),
        new(0.55f, [], LookY: 1f),
        new(5.0f, [KeyCode.W]),
        new(0.67f, [KeyCode.W], LookX: -1f, LookY: -0.5f),
        new(2.5f, [KeyCode.W, KeyCode.LeftShift]),
        new(1.35f, [KeyCode.W], LookX: 1f),
        new(0.5f, [KeyCode.W], LookY: -1f),
        new(6.5f, [KeyCode.W]),
        new(0.2f, [], Buttons: ["Fly"]),
        new(2.5f, []),
    ];

    /// <summary>
    /// The rope high up the tower across the avenue, a climb over its top onto the roof, a turn back
    /// toward the plaza, a run off the edge: he spreads out and glides down over the avenue.
    /// </summary>
    public static readonly RigStep[] Glide =
    [
        new(1.0f, []),
        new(0.45f, [], LookY: 1f),
        new(0.4f, []),
        new(0.4f, [], Mouse: [RightMouse]),
        new(3.0f, []),
        new(7.0f, [KeyCode.W]),
        new(1.35f, [], LookX: 1f),
        new(0.3f, []),
        new(5.0f, [KeyCode.W]),
        new(2.5f, []),
    ];

    /// <summary>
    /// Facing the crates beside the spawn, F takes off; looking straight up he climbs a few storeys,
    /// a moment's hover lets the climb settle, F again drops him, and he smashes into the plaza beside the crates: the blast breaks and throws them.
    /// </summary>
    public static readonly RigStep[] Smash =
    [
        new(1.0f, []),
        new(0.67f, [], LookX: 1f),
        new(0.2f, [KeyCode.F]),
        new(0.5f, []),
        new(1.5f, [], LookY: 1f),
        new(1.6f, [KeyCode.W]),
        new(0.8f, []),
        new(0.2f, [KeyCode.F]),
        new(4.0f, []),
    ];

    /// <summary>Turn to the crates beside the spawn, walk up to them, Q kicks the nearest one away.</summary>
    public static readonly RigStep[] Kick =
    [
        new(1.0f, []),
        new(0.67f, [], LookX: 1f),
        new(1.4f, [KeyCode.W]),
        new(0.6f, []),
        new(0.2f, [KeyCode.Q]),
        new(3.0f, []),
    ];

    /// <summary>Turn the view to the crates beside the spawn and fire the energy beam (4): he turns to the crosshair and the beam hits them.</summary>
    public static readonly RigStep[] Beam =
    [
        new(1.0f, []),
        new(0.67f, [], LookX: 1f),
        new(0.3f, []),
        new(0.2f, [KeyCode.Alpha4]),
        new(5.0f, []),
    ];
}
