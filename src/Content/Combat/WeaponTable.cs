/*
 * Holds the game's weapons as plain data, together with the check that finds unusable rows. Each
 * WeaponRow joins the numbers of one weapon with its model, a list of Part boxes, and, for fists
 * and melee weapons, its Blow sequence. Kind decides which of these fields a row must fill, and
 * Check applies that rule along with the allowed ranges. Find fetches a row by its Key. Nothing
 * here builds a weapon or changes a row; the rows are records filled once, when the class is
 * initialised.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Shop;
using Game.Weapons;

namespace Cityborne.Content.Combat;

/// <summary>How a row's template is made: which weapon class, and which extra parts it carries.</summary>
public enum WeaponKind { Fists, Melee, Gun, Minigun, Rockets, Homing, Laser, FireEyes }

/// <summary>One blow of a melee weapon: the animation state, how long it lasts and which trigger hits.</summary>
public sealed record Blow(MeleeAttackState State, float Length, string Trigger);

/// <summary>One box of a weapon's model, in the weapon's frame: +Z along the barrel, the grip at the origin.</summary>
public sealed record Part(Vector3 Centre, Vector3 Size, Color Colour);

/// <summary>
/// One authored weapon; a two-handed one names where the off hand holds it (<c>LeftGrip</c>). Reach,
/// damage and delay of zero or less take the weapons' defaults, a capacity below 1 reads 1 and a
/// scatter of 90° or more is cut below 90°, each with a warning.
/// </summary>
public sealed record WeaponRow(
    string Key, string Display, WeaponNameList NameInList, WeaponKind Kind, WeaponTypes Type, AmmoTypes Ammo, int ItemId,
    float Damage, DamageType DamageType, float Reach, float Delay,
    int Capacity = 1, int StartReserve = 0, float RechargeDelay = 1f, float Scatter = 0f, int Pellets = 8, float Kick = 0f,
    RangedWeaponType Ranged = RangedWeaponType.None, ShotSFXType Sfx = ShotSFXType.Gun, bool Tracer = false,
    MeleeWeaponType Melee = MeleeWeaponType.Hand, Blow[]? Blows = null,
    string Sound = "", string HitSound = "", string ReloadSound = "Reload", Part[]? Model = null, Vector3 Muzzle = default, bool Finite = true,
    Vector3? LeftGrip = null);

/// <summary>The game's weapons, in slot order of the hero's set.</summary>
public static class WeaponTable
{
    /// <summary>
    /// One degree under the 90° at which Check starts to report a row.
    /// </summary>
    public const float MaxScatter = 89f;
    /// <summary>
    /// A blow names its trigger with one of these strings. Check uses them as constant patterns, so
    /// they must stay const, and a new trigger has to be added there as well.
    /// </summary>
    public const string FistL = "FistL", FistR = "FistR", Blade = "Blade";

    /// <summary>
    /// These colours must stay above Rows. Static fields are initialised in the order they are
    /// written, so a colour declared below the table would still be its default value when the
    /// models are built, and the parts would silently lose their colours.
    /// </summary>
    private static readonly Color Steel = new(0.32f, 0.33f, 0.36f), Black = new(0.1f, 0.1f, 0.11f), Wood = new(0.55f, 0.36f, 0.2f),
        Olive = new(0.3f, 0.36f, 0.22f), Chrome = new(0.75f, 0.77f, 0.8f), Glow = new(0.3f, 0.95f, 1f), Red = new(0.8f, 0.15f, 0.12f);

    /// <summary>
    /// Short form for the models below: the first three numbers are the box's centre, the next
    /// three its full width, height and depth. A depth of 0.2 centred at z 0.06 therefore reaches
    /// from -0.04 to 0.16.
    /// </summary>
    private static Part P(float x, float y, float z, float w, float h, float d, Color c) => new(new Vector3(x, y, z), new Vector3(w, h, d), c);

    /// <summary>
    /// Keys must be unique, because Find stops at the first match; item ids run from 100 to 109 in
    /// row order. Where a model and a Muzzle are both given, the muzzle lies level with the model's
    /// front face or up to 0.02 ahead of it: the pistol's barrel ends at 0.16 and its muzzle is at
    /// 0.17, while the shotgun's are both at 0.5. Move the Muzzle when a barrel box changes. A
    /// field left out takes the record's default, so the laser has a scatter of 0. FireEyes has no
    /// model and gives its Muzzle directly.
    /// </summary>
    public static readonly WeaponRow[] Rows =
    [
        new("Fists", "Knuckles", WeaponNameList.Fists, WeaponKind.Fists, WeaponTypes.None, AmmoTypes.None, 100,
            Damage: 12f, DamageType.MeleeHit, Reach: 1f, Delay: 0.45f, Melee: MeleeWeaponType.Hand,
            Blows: [new(MeleeAttackState.PunchLeft1, 0.5f, FistL), new(MeleeAttackState.PunchRight1, 0.5f, FistR),
                new(MeleeAttackState.PunchLeft2, 0.5f, FistL), new(MeleeAttackState.PunchRight2, 0.55f, FistR)],
            Sound: "Whoosh", HitSound: "PunchHit"),
        new("Bat", "Slugger", WeaponNameList.Bat, WeaponKind.Melee, WeaponTypes.Melee, AmmoTypes.None, 101,
            Damage: 25f, DamageType.MeleeHit, Reach: 1.4f, Delay: 0.8f, Melee: MeleeWeaponType.DoubleHand,
            Blows: [new(MeleeAttackState.DoubleArmHit1, 0.7f, Blade), new(MeleeAttackState.DoubleArmHit2, 0.7f, Blade), new(MeleeAttackState.DoubleArmHit3, 0.75f, Blade)],
            Sound: "Whoosh", HitSound: "KickObj",
            Model: [P(0, 0, 0.05f, 0.04f, 0.04f, 0.25f, Black), P(0, 0, 0.5f, 0.065f, 0.065f, 0.7f, Wood)]),
        new("Knife", "Shiv", WeaponNameList.Knife, WeaponKind.Melee, WeaponTypes.Melee, AmmoTypes.None, 102,
            Damage: 18f, DamageType.MeleeHit, Reach: 0.8f, Delay: 0.5f, Melee: MeleeWeaponType.Knife,
            Blows: [new(MeleeAttackState.StabRight1, 0.5f, Blade), new(MeleeAttackState.StabRight2, 0.5f, Blade), new(MeleeAttackState.StabRight3, 0.55f, Blade)],
            Sound: "Whoosh", HitSound: "PunchHit",
            Model: [P(0, 0, 0.02f, 0.03f, 0.035f, 0.11f, Black), P(0, 0, 0.09f, 0.06f, 0.02f, 0.015f, Steel), P(0, 0.005f, 0.19f, 0.008f, 0.03f, 0.18f, Chrome)]),
        new("Pistol", "Viper 9", WeaponNameList.Glock, WeaponKind.Gun, WeaponTypes.Pistol, AmmoTypes.mm9, 103,
            Damage: 20f, DamageType.Bullet, Reach: 150f, Delay: 0.3f, Capacity: 12, StartReserve: 120, RechargeDelay: 1.1f, Scatter: 1f, Kick: 2f,
            Ranged: RangedWeaponType.Pistol, Tracer: true, Sound: "ShotPistol", HitSound: "hit",
            Model: [P(0, -0.02f, 0f, 0.03f, 0.1f, 0.05f, Black), P(0, 0.04f, 0.06f, 0.035f, 0.045f, 0.2f, Steel)], Muzzle: new(0, 0.04f, 0.17f)),
        new("Shotgun", "Breacher", WeaponNameList.Shotgun, WeaponKind.Gun, WeaponTypes.Shotgun, AmmoTypes.cal12, 104,
            Damage: 9f, DamageType.Bullet, Reach: 40f, Delay: 0.9f, Capacity: 6, StartReserve: 36, RechargeDelay: 1.6f, Scatter: 5f, Pellets: 8, Kick: 3f,
            Ranged: RangedWeaponType.Shotgun, Tracer: true, Sound: "ShotShotgun", HitSound: "hit",
            Model: [P(0, -0.02f, -0.15f, 0.04f, 0.09f, 0.3f, Wood), P(0, 0.02f, 0.2f, 0.05f, 0.05f, 0.6f, Steel), P(0, -0.02f, 0.25f, 0.045f, 0.04f, 0.3f, Wood)], Muzzle: new(0, 0.02f, 0.5f), LeftGrip: new(0, -0.04f, 0.12f)),
        new("Minigun", "Buzzsaw", WeaponNameList.Minigun, WeaponKind.Minigun, WeaponTypes.Heavy, AmmoTypes.mm762, 105,
            Damage: 11f, DamageType.Bullet, Reach: 120f, Delay: 0.07f, Capacity: 150, StartReserve: 600, RechargeDelay: 2.5f, Scatter: 2.5f, Kick: 0.3f,
            Ranged: RangedWeaponType.Minigun, Tracer: true, Sound: "ShotSmg", HitSound: "hit",
            Model: [P(0, 0f, -0.1f, 0.12f, 0.14f, 0.3f, Olive), P(0, 0.02f, 0.3f, 0.1f, 0.1f, 0.6f, Black)], Muzzle: new(0, 0.02f, 0.62f), LeftGrip: new(0, -0.06f, 0.15f)),
        new("Rockets", "Skyhammer", WeaponNameList.RPG, WeaponKind.Rockets, WeaponTypes.Heavy, AmmoTypes.Rocket, 106,
            Damage: 60f, DamageType.Explosion, Reach: 200f, Delay: 1.2f, Capacity: 1, StartReserve: 8, RechargeDelay: 1.5f, Kick: 8f,
            Ranged: RangedWeaponType.RocketLauncher, Sound: "ShotSniper", HitSound: "Explosion",
            Model: [P(0, 0.08f, 0.1f, 0.11f, 0.11f, 1.0f, Olive), P(0, -0.02f, 0f, 0.03f, 0.1f, 0.05f, Black), P(0, 0.08f, 0.62f, 0.13f, 0.13f, 0.06f, Black)], Muzzle: new(0, 0.08f, 0.66f), LeftGrip: new(0, 0.01f, 0.15f)),
        new("Homing", "Seeker", WeaponNameList.Launcher, WeaponKind.Homing, WeaponTypes.Heavy, AmmoTypes.HomingRocket, 107,
            Damage: 60f, DamageType.Explosion, Reach: 200f, Delay: 1.4f, Capacity: 2, StartReserve: 8, RechargeDelay: 2f, Kick: 6f,
            Ranged: RangedWeaponType.Launcher, Sound: "ShotSniper", HitSound: "Explosion",
            Model: [P(0, 0.08f, 0.1f, 0.16f, 0.12f, 0.8f, Steel), P(0, -0.02f, 0f, 0.03f, 0.1f, 0.05f, Black), P(0, 0.16f, 0.1f, 0.04f, 0.04f, 0.2f, Red)], Muzzle: new(0, 0.08f, 0.52f), LeftGrip: new(0, 0.01f, 0.15f)),
        new("Laser", "Lancer", WeaponNameList.Lasergun, WeaponKind.Laser, WeaponTypes.Rifle, AmmoTypes.Battery, 108,
            Damage: 30f, DamageType.Energy, Reach: 200f, Delay: 0.35f, Capacity: 20, StartReserve: 200, RechargeDelay: 1.2f, Kick: 1.5f,
            Ranged: RangedWeaponType.Lasergun, Sfx: ShotSFXType.Laser, Sound: "ShotLaser", HitSound: "hit",
            Model: [P(0, -0.02f, -0.1f, 0.04f, 0.09f, 0.25f, Chrome), P(0, 0.03f, 0.2f, 0.05f, 0.06f, 0.55f, Chrome), P(0, 0.03f, 0.48f, 0.03f, 0.03f, 0.05f, Glow)], Muzzle: new(0, 0.03f, 0.51f), LeftGrip: new(0, 0f, 0.12f)),
        new("FireEyes", "Glare", WeaponNameList.FLASH, WeaponKind.FireEyes, WeaponTypes.None, AmmoTypes.None, 109,
            Damage: 8f, DamageType.Energy, Reach: 80f, Delay: 0.12f, Capacity: 1, Finite: false,
            Ranged: RangedWeaponType.FireEyes, Sfx: ShotSFXType.AlternativeLaser, Sound: "ShotLaser", HitSound: "hit", Muzzle: new(-0.035f, 0.07f, 0.1f)),
    ];

    /// <summary>The hero's slot kinds; the last is bought with gems before it holds anything.</summary>
    public static readonly WeaponSlotTypes[] HeroSlots =
    [
        WeaponSlotTypes.None, WeaponSlotTypes.Melee, WeaponSlotTypes.Universal, WeaponSlotTypes.Additional, WeaponSlotTypes.Main,
        WeaponSlotTypes.Heavy, WeaponSlotTypes.Heavy, WeaponSlotTypes.Universal, WeaponSlotTypes.Universal, WeaponSlotTypes.Universal,
        WeaponSlotTypes.Universal,
    ];

    /// <summary>
    /// Lies outside the 100 to 109 used by the weapon rows, so the slot and a weapon cannot be
    /// taken for the same item.
    /// </summary>
    public const int BoughtSlotItemId = 190;

    /// <summary>
    /// The match is exact and case-sensitive, so "Bat" finds its row and "bat" gives null. Callers
    /// have to handle null for an unknown key.
    /// </summary>
    public static WeaponRow? Find(string key) => Array.Find(Rows, r => r.Key == key);

    /// <summary>What is wrong with a row, in words; empty for a sound row. The content test rejects rows with findings.</summary>
    public static List<string> Check(WeaponRow r)
    {
        // Findings are gathered rather than stopping at the first, so one run shows everything
        // wrong with a row. The row itself is not corrected.
        var found = new List<string>();
        if (r.Damage <= 0f) found.Add("damage ≤ 0");
        if (r.Delay <= 0f) found.Add("delay ≤ 0");
        if (r.Reach <= 0f) found.Add("reach ≤ 0");
        // Applies to fists and melee weapons too; their rows leave Capacity out and pass with the
        // default of 1.
        if (r.Capacity < 1) found.Add("capacity < 1");
        // Zero is allowed and means no scatter; 90 and -1 are both reported.
        if (r.Scatter >= 90f || r.Scatter < 0f) found.Add("scatter outside 0..90°");
        // Every kind except Fists and Melee counts as a gun, so a kind added to the enum is held
        // to the gun rules until it is named here.
        bool gun = r.Kind is not (WeaponKind.Fists or WeaponKind.Melee);
        // FireEyes is excused because it has no model to show.
        if (gun && r.Kind != WeaponKind.FireEyes && r.Model == null) found.Add("gun without a model (no Muzzle)");
        // An empty list is treated like a missing one. Only the lack of blows is reported here;
        // the blows themselves are checked next.
        if (!gun && (r.Blows == null || r.Blows.Length == 0)) found.Add("melee weapon without blows");
        // Runs for whatever kind has blows, and each bad blow adds its own finding. A trigger must
        // be one of the three known names, and a Melee row may use only Blade: a bat blow on FistL
        // is reported, while the same blow on the Fists row passes.
        if (r.Blows != null)
            foreach (var b in r.Blows)
                if (b.Trigger is not (FistL or FistR or Blade) || (r.Kind == WeaponKind.Melee && b.Trigger != Blade))
                    found.Add($"blow {b.State} names no trigger of the weapon");
        return found;
    }
}
