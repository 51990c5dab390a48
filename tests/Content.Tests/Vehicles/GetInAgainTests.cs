/*
 * Takes the hero through a full cycle for each kind of vehicle: in with E, out with E, then with E
 * into the spawn car after a short wait. Press holds and releases the key over several frames, and
 * Until steps the host until a condition holds or time runs out. The weapon HUD is checked once
 * while he is seated and once on foot. Vehicle maps a kind to its vehicle, both for the first ride
 * and for the car at the end.
 */
using Cityborne.Content.GamePlay;
using Cityborne.Content.Tests.GamePlay;
using Cityborne.Content.Vehicles;
using Cityborne.Engine;
using Game.Character;
using Game.Vehicle;
using Xunit.Abstractions;

namespace Cityborne.Content.Tests.Vehicles;

/// <summary>E in, E out, and E into the spawn car as soon as he stands beside it, whatever he left; his weapon HUD only on foot.</summary>
public class GetInAgainTests(ITestOutputHelper output)
{
    /// <summary>Seconds he stands on his feet before pressing E again: no more than a player waits.</summary>
    private const float Settle = 0.5f;

    /// <summary>Long enough for every vehicle's get-out button to have shown.</summary>
    private const float Seated = 5.5f;

    /// <summary>
    /// Six frames down and two up: the release has to be seen by the game, or the next call would
    /// not count as a new press.
    /// </summary>
    private static void Press(RigRun run)
    {
        InputState.SimulateKey(KeyCode.E, true);
        run.Host.Run(6, RigRun.Dt);
        InputState.SimulateKey(KeyCode.E, false);
        run.Host.Run(2, RigRun.Dt);
    }

    /// <summary>The names of the hero's weapon HUD pieces that are wrongly shown (inVehicle) or hidden (on foot).</summary>
    private static string WeaponHudShown(RigRun run, bool inVehicle)
    {
        var refs = run.Rig.GetComponent<Cityborne.Content.Combat.CombatInstaller>()!.HudRefs!;
        GameObject[] pieces = [refs.Crosshair.gameObject, refs.AutoAim.gameObject, refs.ChoiceButton.gameObject, run.Rig.Hud!.WeaponIcon.transform.parent!.gameObject];
        // A piece is wrong when its visibility equals inVehicle: shown while riding, or hidden on
        // foot. An empty string therefore means the HUD is right in both cases.
        return string.Join(",", pieces.Where(p => p.activeInHierarchy == inVehicle).Select(p => p.name));
    }

    /// <summary>
    /// Tests the condition before each step and once more after the last, so a change made by the
    /// final step still counts.
    /// </summary>
    private static bool Until(RigRun run, float seconds, Func<bool> done)
    {
        for (int i = 0; i < seconds / RigRun.Dt; i++)
        {
            if (done()) return true;
            run.Host.Step(RigRun.Dt);
        }
        return done();
    }

    public static TheoryData<string> Kinds => new() { "car", "moto", "bike", "copter", "tank", "mech" };

    private static DrivableVehicle Vehicle(RigRun run, string kind)
    {
        var name = kind switch
        {
            "car" => VehicleInstaller.SpawnCarName,
            "moto" => RidersInstaller.MotorcycleName,
            "bike" => RidersInstaller.BicycleName,
            "copter" => ArmedVehiclesInstaller.HarbourHelicopterName,
            "tank" => ArmedVehiclesInstaller.HarbourTankName,
            _ => ArmedVehiclesInstaller.WalkerName,
        };
        // A vehicle that belongs to a named spot is fetched through the spot; otherwise the scene
        // is searched by name, and First throws if there is none.
        return VehicleSpot.Named(name)?.Vehicle() ?? EngineObject.FindObjectsOfType<DrivableVehicle>().First(v => v.name == name);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void E_right_after_getting_out_of_any_kind_takes_him_into_the_car_beside_him_and_his_weapon_hud_shows_only_on_foot(string kind)
    {
        using var run = new RigRun();
        // The car's scene is prepared for every kind, since the last part of the test needs the
        // spawn car whatever he rode first.
        VehicleScripts.Prepare(run.Rig, "car");
        RidersInstaller.ForScript(kind, run.Rig);
        run.Host.Run(3, RigRun.Dt);
        var vehicle = Vehicle(run, kind);
        var hero = run.Rig.Player!;
        ArmedVehiclesInstaller.StandAtDoor(hero.transform, vehicle);
        var hub = PlayerInteractionsManager.Instance!;
        var manager = PlayerManager.Instance!;
        void Log(string what) => output.WriteLine($"{what}: in {hub.inVehicle} chosen {hub.LastDrivableVehicle?.name} getIn {hub.GetInVehicleButton?.activeInHierarchy} near {hub.NearestVehicles.Count}");
        run.Host.Run(30, RigRun.Dt);
        Press(run);
        // Being in the vehicle is not enough: the getting-in must also be over, so that the next E
        // is a fresh request to leave.
        Assert.True(Until(run, 6f, () => hub.inVehicle && !manager.IsGettingInOrOut), $"E never took him into the {kind}");
        run.Host.Run((int)(Seated / RigRun.Dt), RigRun.Dt);
        Assert.Equal("", WeaponHudShown(run, true));
        Press(run);
        Assert.True(Until(run, 6f, () => !hub.inVehicle && !manager.IsGettingInOrOut), $"E never let him out of the {kind}");
        run.Host.Run((int)(Settle / RigRun.Dt), RigRun.Dt);
        Log("on foot");
        Assert.Equal("", WeaponHudShown(run, false));
        // He must no longer hang under the vehicle, or he would move along with it.
        Assert.Null(hero.transform.parent);
        var next = Vehicle(run, "car");
        // For "car" both are the same vehicle, so he is not moved and has to get back in from
        // where he stepped out. For the other kinds he is placed at the car's door and given the
        // same half second.
        if (next != vehicle)
        {
            ArmedVehiclesInstaller.StandAtDoor(hero.transform, next);
            run.Host.Run((int)(Settle / RigRun.Dt), RigRun.Dt);
            Log("beside the car");
        }
        Press(run);
        Assert.True(Until(run, 6f, () => hub.inVehicle), $"E {Settle} s after he stood up beside the {kind} did not take him into the car");
        // Makes sure E chose the spawn car and not the vehicle he had just left.
        Assert.Same(next, hub.LastDrivableVehicle);
        Assert.Empty(run.Host.Exceptions);
    }
}
