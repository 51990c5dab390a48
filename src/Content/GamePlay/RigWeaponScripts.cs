using Cityborne.Engine;

namespace Cityborne.Content.GamePlay;

/// <summary>
/// The weapons tried on the dummies ahead of the spawn and the crates beside it: the wheel picks each
/// slot in turn, the left button attacks with it.
/// </summary>
public static class RigWeaponScripts
{
    public const int LeftMouse = 0;

    public static RigStep[]? Named(string name) => name switch
    {
        "weapons" => Weapons,
        "minigun" => Minigun,
        "face" => Facing,
        _ => null,
    };

    /// <summary>Next slot on the wheel, then a pause for the panel and the weapon to come up.</summary>
    private static RigStep Next() => new(0.4f, [], Wheel: -1f);

    private static RigStep Fire(float seconds) => new(seconds, [], Mouse: [LeftMouse]);

    /// <summary>
    /// Turn right to the dummies beside the crates; a touch up puts the crosshair on a chest. A step
    /// that way turns him too, so the camera stays there behind him.
    /// </summary>
    private static readonly RigStep[] FaceTheDummies =
    [
        new(1.0f, []),
        new(0.55f, [], LookX: 1f),
        new(0.3f, [KeyCode.W]),
        new(0.3f, []),
        new(0.12f, [], LookY: 0.3f),
    ];

    public static readonly RigStep[] Weapons =
    [
        .. FaceTheDummies,
        // Past the blades to the pistol: the crosshair settles on a dummy and turns red.
        Next(), Next(), Next(), new(1.2f, []), Fire(2.5f),
        Next(), Fire(2.5f),
        // Minigun: it spins up, then pours.
        Next(), Fire(3.5f),
        // Rockets, then the homing missile.
        Next(), Fire(3.2f), new(0.8f, []),
        Next(), Fire(3.2f), new(0.8f, []),
        // Laser, then fire eyes.
        Next(), Fire(2.5f),
        Next(), Fire(2.5f),
        // The bought slot is still locked, so the wheel comes round to the fists: walk up and swing,
        // then the bat and the knife.
        Next(), new(1.0f, [KeyCode.W]),
        Fire(2.5f),
        Next(), Fire(2.5f),
        Next(), Fire(2.5f),
        // The choice panel.
        new(0.1f, [KeyCode.G]), new(1.0f, []), new(0.1f, [KeyCode.G]), new(1.0f, []),
    ];

    /// <summary>Facing the dummies with the fists for as long as the run lasts: the minigun run's baseline.</summary>
    public static readonly RigStep[] Facing = [.. FaceTheDummies, new(600f, [])];

    /// <summary>The minigun poured on the dummies for as long as the run lasts (the frame-rate benchmark's load).</summary>
    public static readonly RigStep[] Minigun =
    [
        .. FaceTheDummies,
        Next(), Next(), Next(), Next(), Next(),
        Fire(600f),
    ];
}
