using Cityborne.Engine;

namespace Cityborne.Content.GamePlay;

/// <summary>Blasts, patches, combos and powers played on the plaza from the player spawn, as a player would.</summary>
public static class RigCombatScripts
{
    public const int LeftMouse = 0, RightMouse = 1;

    public static RigStep[]? Named(string name) => name switch
    {
        "blast" => Blast,
        "combo" => Combo,
        "powers" => Powers,
        _ => null,
    };

    private static RigStep Next() => new(0.4f, [], Wheel: -1f);

    private static RigStep Previous() => new(0.4f, [], Wheel: 1f);

    /// <summary>
    /// Turn left to the blast yard, wheel round to the rockets and fire into the barrels: they blow up,
    /// throw the crates and set the dummy alight, while the patch beside them burns its meter. Then back
    /// to the fists, turn to the crusher and pull it with the rope: it rams the crate before it and slides back.
    /// </summary>
    public static readonly RigStep[] Blast =
    [
        new(1.0f, []),
        new(0.67f, [], LookX: -1f, Do: Rearm),
        // A step that way turns him too, so the camera stays there behind him.
        new(0.3f, [KeyCode.W]),
        Next(), Next(), Next(), Next(), Next(), Next(),
        new(1.2f, []),
        new(0.1f, [], LookX: -1f),
        new(0.2f, []),
        new(1.0f, [], Mouse: [LeftMouse]),
        new(3.0f, []),
        Previous(), Previous(), Previous(), Previous(), Previous(), Previous(),
        new(1.0f, []),
        new(0.35f, [], LookX: 1f),
        new(0.1f, [], LookY: 1f),
        new(0.2f, []),
        new(0.4f, [], Mouse: [RightMouse]),
        new(4.0f, []),
    ];

    /// <summary>
    /// Face the ring of frail dummies behind the spawn, wheel round to the minigun and sweep the ring: they fall
    /// one after another in one streak and the meter climbs, the speed aura flares at X5; a hand blast fells the
    /// rest and the rage finisher at X10 pauses the streak; then a sprint shows the speed buff and its lines.
    /// </summary>
    public static readonly RigStep[] Combo =
    [
        new(1.0f, [], Do: FaceTheRing),
        Next(), Next(), Next(), Next(), Next(),
        new(1.2f, []),
        new(1.0f, [], Mouse: [LeftMouse]),
        .. Sweep(6, -1f),
        .. Sweep(7, 1f),
        .. Sweep(7, -1f),
        .. Sweep(7, 1f),
        // Whatever still stands, or stood up again, falls to one blast: the streak reaches the finisher even
        // where the sweep missed a few.
        new(0.6f, [KeyCode.W]),
        new(0.2f, [KeyCode.Alpha1]),
        new(3.0f, []),
        Previous(), Previous(), Previous(), Previous(), Previous(),
        new(2.5f, [KeyCode.W, KeyCode.LeftShift]),
        new(1.5f, []),
    ];

    // Turned at once, not by the stick: a turn by the stick ends a few degrees apart from run to run, and the
    // sweep then starts beside the ring.
    private static void FaceTheRing()
    {
        Rearm();
        if (Game.Character.PlayerManager.Instance?.Player is not { } hero) return;
        var ring = EngineObject.FindObjectsOfType<Combat.FrailDummy>();
        if (ring.Length == 0) return;
        var centre = ring.Aggregate(System.Numerics.Vector3.Zero, (a, d) => a + d.transform.position) / ring.Length;
        var to = centre - hero.transform.position;
        to.Y = 0f;
        hero.transform.rotation = Quat.LookRotation(System.Numerics.Vector3.Normalize(to));
        Game.Character.CameraManager.Instance?.GetCurrentCameraMode()?.Reset();
    }

    /// <summary>
    /// Every gun of the hero's with a full cartridge and at least another in reserve: rounds are kept in the
    /// profile, and a run after others on the same one would sweep with an empty minigun or no rocket.
    /// </summary>
    private static void Rearm()
    {
        if (Game.Character.PlayerManager.Instance?.Player?.WeaponController?.WeaponSet is not { } set) return;
        foreach (var slot in set.Slots)
        {
            if (slot.WeaponInstance is not Game.Weapons.RangedWeapon { IsFiniteAmmo: true } gun) continue;
            int reserve = gun.AmmoCount - gun.AmmoInCartridgeCount;
            if (reserve < gun.AmmoCartridgeCapacity) gun.ChangeAmmo(gun.AmmoCartridgeCapacity - reserve);
            gun.AmmoInCartridgeCount = gun.AmmoCartridgeCapacity;
        }
    }

    /// <summary>Firing on, a short turn and a burst there, <paramref name="n"/> times: a slow sweep the stick's dead zone allows.</summary>
    private static RigStep[] Sweep(int n, float way) => Enumerable.Range(0, n)
        .SelectMany(_ => new RigStep[] { new(0.05f, [], LookX: way, Mouse: [LeftMouse]), new(0.35f, [], Mouse: [LeftMouse]) }).ToArray();

    /// <summary>
    /// Turn right to the crates beside the spawn and use each button power in turn, as its key does: the
    /// hand blast (1), the ultimate (2), the spirit ball (3), the beam held (5) and a fireball (6); the
    /// HUD buttons fill while each rests.
    /// </summary>
    public static readonly RigStep[] Powers =
    [
        new(1.0f, []),
        new(0.67f, [], LookX: 1f),
        new(0.3f, [KeyCode.W]),
        new(0.3f, []),
        new(0.2f, [KeyCode.Alpha1]),
        new(2.3f, []),
        new(0.2f, [KeyCode.Alpha2]),
        new(3.2f, []),
        new(0.2f, [KeyCode.Alpha3]),
        new(2.6f, []),
        new(1.5f, [KeyCode.Alpha5]),
        new(0.5f, []),
        new(0.2f, [KeyCode.Alpha6]),
        new(2.5f, []),
    ];
}
