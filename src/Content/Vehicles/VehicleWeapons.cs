/*
 * Defines five mounted guns as static rows of data and turns them into weapon templates on
 * request. Template looks a row up by its Key in a dictionary held by a service of the current
 * EngineHost, and only on a miss calls WeaponTemplates.Build with that host's game audio. Later
 * calls with the same key get the same object back. The result is cast to the caller's T, so
 * asking for a type the built weapon is not throws an InvalidCastException.
 */
using System.Numerics;
using Cityborne.Content.Audio;
using Cityborne.Content.Combat;
using Part = Cityborne.Content.Combat.Part;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Shop;
using Game.Weapons;

namespace Cityborne.Content.Vehicles;

/// <summary>
/// The guns the armed vehicles mount, as weapon rows of their own: they never run dry (their cartridges
/// reload after the delay) and take nothing of the hero's ammunition.
/// </summary>
public static class VehicleWeapons
{
    /// <summary>
    /// Declared above the rows because static initialisers run in textual order; below them, these
    /// colours would still be default when the models are built.
    /// </summary>
    private static readonly Color Gunmetal = new(0.2f, 0.21f, 0.23f), Pod = new(0.3f, 0.34f, 0.26f), Emitter = new(0.3f, 0.95f, 1f);

    private static Part P(float x, float y, float z, float w, float h, float d, Color c) => new(new Vector3(x, y, z), new Vector3(w, h, d), c);

    /// <summary>
    /// The barrel box is centred at z 0.3 and 0.7 deep, so it ends at 0.65, and the muzzle at 0.7
    /// sits just clear of it.
    /// </summary>
    public static readonly WeaponRow ChinGun = new("ChinGun", "Chin gun", WeaponNameList.Minigun, WeaponKind.Minigun, WeaponTypes.Heavy, AmmoTypes.None, 0,
        Damage: 14f, DamageType.Bullet, Reach: 250f, Delay: 0.06f, Capacity: 200, RechargeDelay: 2f, Scatter: 1.2f,
        Ranged: RangedWeaponType.Minigun, Tracer: true, Sound: "ShotSmg", HitSound: "hit", Finite: false,
        Model: [P(0, 0f, -0.1f, 0.16f, 0.16f, 0.3f, Gunmetal), P(0, 0f, 0.3f, 0.12f, 0.12f, 0.7f, Gunmetal)], Muzzle: new(0, 0f, 0.7f));

    public static readonly WeaponRow RocketPods = new("RocketPods", "Rocket pods", WeaponNameList.RPG, WeaponKind.Rockets, WeaponTypes.Heavy, AmmoTypes.None, 0,
        Damage: 1200f, DamageType.Explosion, Reach: 300f, Delay: 0.3f, Capacity: 8, RechargeDelay: 3f,
        Ranged: RangedWeaponType.RocketLauncher, Sound: "ShotSniper", HitSound: "Explosion", Finite: false,
        Model: [P(0, 0f, 0f, 0.05f, 0.05f, 0.05f, Pod)], Muzzle: new(0, 0f, 0.1f));

    public static readonly WeaponRow TankGun = new("TankGun", "Main gun", WeaponNameList.RPG, WeaponKind.Rockets, WeaponTypes.Heavy, AmmoTypes.None, 0,
        Damage: 4500f, DamageType.Explosion, Reach: 300f, Delay: 1.5f, Capacity: 1, RechargeDelay: 2.5f,
        Ranged: RangedWeaponType.RocketLauncher, Sfx: ShotSFXType.Gun, Sound: "ShotSniper", HitSound: "Explosion", Finite: false,
        Model: [P(0, 0f, 0f, 0.05f, 0.05f, 0.05f, Gunmetal)], Muzzle: new(0, 0f, 0.3f));

    /// <summary>
    /// The emitter box spans z 0.49 to 0.55, overlapping the barrel's end at 0.5, with the muzzle
    /// at 0.56 just beyond.
    /// </summary>
    public static readonly WeaponRow MechBeam = new("MechBeam", "Beam gun", WeaponNameList.Lasergun, WeaponKind.Laser, WeaponTypes.Rifle, AmmoTypes.None, 0,
        Damage: 35f, DamageType.Energy, Reach: 200f, Delay: 0.25f, Capacity: 30, RechargeDelay: 1.5f,
        Ranged: RangedWeaponType.Lasergun, Sfx: ShotSFXType.Laser, Sound: "ShotLaser", HitSound: "hit", Finite: false,
        Model: [P(0, 0f, 0.2f, 0.14f, 0.14f, 0.6f, Gunmetal), P(0, 0f, 0.52f, 0.08f, 0.08f, 0.06f, Emitter)], Muzzle: new(0, 0f, 0.56f));

    public static readonly WeaponRow MechLauncher = new("MechLauncher", "Mech launcher", WeaponNameList.Launcher, WeaponKind.Homing, WeaponTypes.Heavy, AmmoTypes.None, 0,
        Damage: 120f, DamageType.Explosion, Reach: 250f, Delay: 0.8f, Capacity: 4, RechargeDelay: 4f,
        Ranged: RangedWeaponType.Launcher, Sound: "ShotSniper", HitSound: "Explosion", Finite: false,
        Model: [P(0, 0f, 0f, 0.4f, 0.3f, 0.5f, Pod)], Muzzle: new(0, 0.2f, 0.3f));

    /// <summary>
    /// Must stay below the rows it lists, since one declared further down would not be set yet when
    /// this array is filled.
    /// </summary>
    public static readonly WeaponRow[] Rows = [ChinGun, RocketPods, TankGun, MechBeam, MechLauncher];

    private sealed record Set(Dictionary<string, Weapon> ByKey);

    /// <summary>The template of a row, made once per game.</summary>
    public static T Template<T>(WeaponRow row) where T : Weapon =>
        (T)EngineHost.Current.GetService(static _ => new Set(new())).ByKey.GetOrAdd(row.Key, () => WeaponTemplates.Build(row, GameAudioContent.Of(EngineHost.Current)));

    /// <summary>
    /// Runs make only when the key is missing, and stores nothing if it throws, so the next call
    /// tries again. Two rows with one Key would share whichever template was built first.
    /// </summary>
    private static Weapon GetOrAdd(this Dictionary<string, Weapon> d, string key, Func<Weapon> make) =>
        d.TryGetValue(key, out var w) ? w : d[key] = make();
}
