/*
 * Names each sound of the game and holds the recipe that computes its samples. The static
 * initialiser runs Build once; it only stores delegates, so loading the class renders nothing.
 * SoundLibrary.Get looks a name up through Find and calls the recipe's Render when no usable
 * cached file exists, while warm-up and SoundReport walk All in parallel. Render delegates may
 * therefore run on several threads at once and must not share mutable state. A clip's seed is
 * fixed where it is registered, so changing a seed changes the sound as much as changing its
 * generator does.
 */
namespace Cityborne.Content.Audio;

/// <summary>What a clip is for: how it is used decides how it must end (a loop wraps, a one-shot dies away).</summary>
public enum SoundUse { OneShot, Loop, Music }

/// <summary>One generated clip: its resource name (under "Sounds/") and its recipe.</summary>
public sealed record SoundRecipe(string Name, SoundUse Use, Func<float[]> Render);

/// <summary>
/// Every sound of the game by name. Rendering is deterministic, so a clip's bytes depend only on the
/// recipe; bump <see cref="ContentVersion"/> whenever a recipe changes so caches rebuild.
/// </summary>
public static class SoundBank
{
    /// <summary>
    /// SoundLibrary uses this number twice: in the default cache folder name and in each file's
    /// header. Going from 1 to 2 moves the default folder from v1 to v2, and in a custom folder the
    /// old files fail the header check and are rendered again.
    /// </summary>
    public const int ContentVersion = 1;

    /// <summary>Clips that play as the one-shot kinds of the point-sound manager, named as the kinds.</summary>
    public static readonly string[] PointSoundKinds =
    [
        "Explosion", "hit", "CarHit", "CarHitHuman", "CarHitCar", "Klaxon", "StrongCarHit", "KickHumen", "KickCar",
        "KickObj", "NormalLanding", "HardLanding", "RopeShoot", "Mech", "TransformationMain", "GetAchievment",
        "GetCollectionItem", "Fail", "OpenDoorSound",
    ];

    /// <summary>The radio's stations and the names of their pieces, in switching order.</summary>
    public static readonly (string station, string[] clips)[] RadioStations =
    [
        ("Neon FM", ["RadioNeonNightDrive", "RadioNeonChromeSunset"]),
        ("Block Beats", ["RadioBlockCornerStore", "RadioBlockRooftop"]),
        ("Rust Radio", ["RadioRustGasoline", "RadioRustBrokenLights"]),
    ];

    /// <summary>
    /// Must stay above byName: static initialisers run in textual order, and byName would otherwise
    /// receive a null list and make the type initialiser throw.
    /// </summary>
    public static IReadOnlyList<SoundRecipe> All { get; } = Build();

    /// <summary>
    /// ToDictionary throws on a repeated name, which fails the whole class on first use, so names
    /// must be unique across all groups in Build. Ordinal comparison makes case count: "hit" is
    /// found, "Hit" is not.
    /// </summary>
    private static readonly Dictionary<string, SoundRecipe> byName = All.ToDictionary(r => r.Name, StringComparer.Ordinal);

    /// <summary>
    /// An unknown name gives null, which SoundLibrary.Get passes on as a null clip; a null name
    /// throws.
    /// </summary>
    public static SoundRecipe? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>
    /// List order is the order of All and so of the rows SoundReport returns.
    /// </summary>
    private static List<SoundRecipe> Build()
    {
        var l = new List<SoundRecipe>();
        // These three helpers differ only in the SoundUse label they attach. The label does not
        // shape the samples: a clip registered with Loop wraps cleanly only if its own generator
        // makes it do so, as Body.FlyWind does with a crossfade.
        void One(string name, Func<float[]> r) => l.Add(new(name, SoundUse.OneShot, r));
        void Loop(string name, Func<float[]> r) => l.Add(new(name, SoundUse.Loop, r));
        void Song(string name, Func<float[]> r) => l.Add(new(name, SoundUse.Music, r));

        // One-shot kinds.
        One("Explosion", () => Impacts.Explosion(1));
        // The names in this group repeat PointSoundKinds letter for letter, odd spellings
        // included, and seeds 1 to 19 follow the same order. Renaming one means changing both
        // places, or the lookup by kind returns null.
        One("hit", () => Impacts.Hit(2));
        One("CarHit", () => Impacts.CarHit(3));
        One("CarHitHuman", () => Impacts.CarHitHuman(4));
        One("CarHitCar", () => Impacts.CarHitCar(5));
        // The same generator as "Horn" below, told apart only by the seed, 6 against 304.
        One("Klaxon", () => Vehicles.Horn(6));
        One("StrongCarHit", () => Impacts.StrongCarHit(7));
        One("KickHumen", () => Impacts.KickHumen(8));
        One("KickCar", () => Impacts.KickCar(9));
        One("KickObj", () => Impacts.KickObj(10));
        One("NormalLanding", () => Body.Land(11, 1f));
        // Weight 2 passes the 1.2 threshold in Body.Land, so this landing is saturated and given a
        // room; NormalLanding with weight 1 stays dry.
        One("HardLanding", () => Body.Land(12, 2f));
        One("RopeShoot", () => Body.RopeShoot(13));
        One("Mech", () => Vehicles.Mech(14));
        One("TransformationMain", () => Vehicles.Transformation(15));
        One("GetAchievment", () => Cues.GetAchievment(16));
        One("GetCollectionItem", () => Cues.GetCollectionItem(17));
        One("Fail", () => Cues.Fail(18));
        One("OpenDoorSound", () => Cues.OpenDoor(19));

        // The hero.
        for (int i = 1; i <= 4; i++) { int s = 100 + i; One($"FootstepHard{i}", () => Body.FootstepHard(s)); }
        // The seed is copied into s because the lambda runs long after the loop ends. Reading i
        // inside it would give 4 for all three clips, thus seed 114 each time instead of 111, 112
        // and 113.
        for (int i = 1; i <= 3; i++) { int s = 110 + i; One($"FootstepWater{i}", () => Body.FootstepWater(s)); }
        One("Splash", () => Body.Splash(120));
        One("Jump", () => Body.Jump(121));
        // Exactly 1.2 is not above the threshold in Body.Land, so this clip takes the dry path
        // like NormalLanding, only slightly longer and with 7 grains instead of 6.
        One("Land", () => Body.Land(122, 1.2f));
        One("Punch", () => Body.Punch(123));
        One("PunchHit", () => Body.PunchHit(124));
        One("Whoosh", () => Body.Whoosh(125));
        One("RopeHook", () => Body.RopeHook(126));
        One("FlightWhoosh", () => Body.FlightWhoosh(127));
        Loop("FlyWind", () => Body.FlyWind(128));
        One("StaminaWarning", () => Cues.StaminaWarning(129));

        // Weapons.
        One("ShotPistol", () => Weapons.Pistol(200));
        One("ShotSmg", () => Weapons.Smg(201));
        One("ShotRifle", () => Weapons.Rifle(202));
        One("ShotShotgun", () => Weapons.Shotgun(203));
        One("ShotSniper", () => Weapons.Sniper(204));
        One("ShotLaser", () => Weapons.Laser(205));
        One("Reload", () => Weapons.Reload(206));
        One("EmptyClick", () => Weapons.EmptyClick(207));

        // The street people's shouts.
        for (int k = 0; k < Voices.Kinds.Length; k++)
            for (int v = 0; v < Voices.Set.Length; v++)
            {
                // Copied for the deferred lambda, as with the footsteps; the clip name may use k
                // and v directly because it is built at once. Seeds are 600 + 10 per kind + 1 per
                // set entry, so kind 1 with entry 2 gets 612. They stay distinct while Voices.Set
                // has at most ten entries.
                int kk = k, vv = v;
                One(Voices.ClipName(Voices.Kinds[k], Voices.Set[v].name), () => Voices.Render(Voices.Kinds[kk], vv, 600 + kk * 10 + vv));
            }

        // Vehicles and the street.
        Loop("EngineIdle", () => Vehicles.EngineLoop(28f, 300));
        // The engine loops share one generator whose first argument climbs 28, 45, 70, 110 from
        // idle to high; the tank and the idle mech reuse it below with 16 and 12.
        Loop("EngineLow", () => Vehicles.EngineLoop(45f, 301));
        Loop("EngineMid", () => Vehicles.EngineLoop(70f, 302));
        Loop("EngineHigh", () => Vehicles.EngineLoop(110f, 303));
        One("Horn", () => Vehicles.Horn(304));
        One("Crash", () => Impacts.Crash(305));
        Loop("Siren", () => Vehicles.Siren(306));
        One("DoorClose", () => Cues.CloseDoor(307));
        Loop("BrakeSqueal", () => Vehicles.BrakeSqueal(308));
        Loop("Rotor", () => Vehicles.Rotor(308));
        Loop("TankEngine", () => Vehicles.EngineLoop(16f, 309));
        One("MechStep", () => Vehicles.Mech(310));
        Loop("MechIdle", () => Vehicles.EngineLoop(12f, 311));
        One("MechStandUp", () => Vehicles.Transformation(312));
        One("MechSitDown", () => Vehicles.Transformation(313));
        One("MechTurn", () => Vehicles.Mech(314));

        // Interface, rewards and quests.
        One("UiClick", () => Cues.UiClick(400));
        One("DialogOpen", () => Cues.DialogOpen(401));
        One("DialogClose", () => Cues.DialogClose(402));
        One("Purchase", () => Cues.Purchase(403));
        One("LevelUp", () => Cues.LevelUp(404));
        One("QwestDone", () => Cues.QwestDone(405));
        One("QwestFailed", () => Cues.QwestFailed(406));

        // Ambient zones.
        Loop("AmbientTraffic", () => Ambience.Traffic(500));
        Loop("AmbientPark", () => Ambience.Park(501));
        Loop("AmbientSea", () => Ambience.Sea(502));

        // Music and the radio.
        Song("MenuMusic", Music.Menu);
        // Music methods take no seed, so they are passed as method groups; they are still called
        // only when the clip is rendered.
        Song("CityMusic", Music.City);
        Song("TimeQuestMusic", Music.TimeQuest);
        // The six radio names must match the clip strings in RadioStations, since a station's
        // piece is found by name alone.
        Song("RadioNeonNightDrive", Music.NeonNightDrive);
        Song("RadioNeonChromeSunset", Music.NeonChromeSunset);
        Song("RadioBlockCornerStore", Music.BlockCornerStore);
        Song("RadioBlockRooftop", Music.BlockRooftop);
        Song("RadioRustGasoline", Music.RustGasoline);
        Song("RadioRustBrokenLights", Music.RustBrokenLights);
        return l;
    }
}
