/*
 * Drives the quay's walker and spider with scripted keys and checks how they move, fire and react
 * to deep water. Each test opens its own rig and hands Play a vehicle name, the steps and a
 * callback that runs after every frame. The callbacks gather peaks and flags in captured locals,
 * which the test asserts once Play returns. Play leaves the rig running, so a test can go on
 * stepping the host with the mech it gets back.
 */
using System.Numerics;
using Cityborne.Content.GamePlay;
using Cityborne.Content.Tests.GamePlay;
using Cityborne.Content.Vehicles;
using Cityborne.Engine;
using Game.Mech;

namespace Cityborne.Content.Tests.Vehicles;

/// <summary>The quay's walker and spider played by the mech and spider runs' keys.</summary>
public class MechScriptTests
{
    /// <summary>
    /// Lets three frames pass before looking the mech up by its spot, stands the player at its door
    /// and steps through the whole script plus two frames. Simulated input is cleared before
    /// returning, so no key stays held in frames the caller runs afterwards.
    /// </summary>
    private static DrivableMech Play(RigRun run, string name, RigStep[] steps, Action<DrivableMech> each)
    {
        run.Host.Run(3, RigRun.Dt);
        var mech = (DrivableMech)VehicleSpot.Named(name)!.Vehicle()!;
        ArmedVehiclesInstaller.StandAtDoor(run.Rig.Player!.transform, mech);
        var script = new GameObject("Script").AddComponent<RigScriptPlayer>();
        script.steps = steps;
        int frames = (int)MathF.Ceiling(RigScript.Length(steps) / RigRun.Dt) + 2;
        for (int i = 0; i < frames; i++)
        {
            run.Host.Step(RigRun.Dt);
            each(mech);
        }
        InputState.ClearSimulation();
        return mech;
    }

    [Fact]
    public void The_mech_run_strides_the_walker_fires_ahead_and_turns_it_on_the_spot()
    {
        using var run = new RigRun();
        Vector3? start = null;
        float yaw0 = 0f, strode = 0f, turned = 0f;
        bool fired = false, missile = false;
        Play(run, ArmedVehiclesInstaller.WalkerName, ArmedVehicleScripts.Mech, m =>
        {
            // Frames without a controller are skipped, so the start position is the one at which
            // the ride begins.
            if (m.controller == null) return;
            start ??= m.transform.position;
            // The reference heading follows the walker until it has moved 1 cm, so turning before
            // the first stride adds nothing to the turn measured.
            if (strode < 0.01f) yaw0 = Quat.ToEuler(m.transform.rotation).Y;
            // Height is zeroed on both points, so sinking or bobbing does not count as striding.
            strode = MathF.Max(strode, Vector3.Distance(start.Value with { Y = 0 }, m.transform.position with { Y = 0 }));
            turned = MathF.Max(turned, MathF.Abs(Mathf.DeltaAngle(yaw0, Quat.ToEuler(m.transform.rotation).Y)));
            fired |= m.GunController?.Beam1 is { lastAttackTime: > 0f };
            missile |= m.GunController?.Launcher is { lastAttackTime: > 0f };
        });
        Assert.True(strode > 2f, $"the walker strode {strode} m");
        Assert.True(turned > 80f, $"the walker turned {turned}°");
        Assert.True(fired, "the beams never fired");
        Assert.True(missile, "the launcher never fired");
        Assert.Empty(run.Host.Exceptions);
    }

    [Fact]
    public void The_spider_run_fires_ahead_and_climbs_the_slope_lying_along_it()
    {
        using var run = new RigRun();
        float y0 = float.NaN, climbed = 0f, tilt = 0f;
        bool fired = false;
        Play(run, ArmedVehiclesInstaller.SpiderName, ArmedVehicleScripts.Spider, m =>
        {
            // NaN marks the starting height as not yet taken; the first frame sets it.
            if (float.IsNaN(y0)) y0 = m.transform.position.Y;
            climbed = MathF.Max(climbed, m.transform.position.Y - y0);
            // The clamp keeps rounding from pushing the dot product past 1, where Acos gives NaN.
            // MathF.Max would carry that NaN through to the end and fail the tilt check.
            tilt = MathF.Max(tilt, MathF.Acos(Math.Clamp(Vector3.Dot(m.transform.up, Vector3.UnitY), -1f, 1f)) * Mathf.Rad2Deg);
            fired |= m.GunController?.Beam1 is { lastAttackTime: > 0f };
        });
        Assert.True(fired, "the beams never fired");
        Assert.True(climbed > 1.5f, $"the spider climbed {climbed} m");
        Assert.True(tilt > 15f, $"the spider tilted only {tilt}°");
        Assert.Empty(run.Host.Exceptions);
    }

    [Fact]
    public void Deep_water_under_the_walker_ends_the_ride()
    {
        using var run = new RigRun();
        var hub = Game.Character.PlayerInteractionsManager.Instance!;
        bool rode = false;
        // In and up, then the water closes over it.
        var mech = Play(run, ArmedVehiclesInstaller.WalkerName, ArmedVehicleScripts.Mech[..3], m => rode |= hub.inVehicle);
        // The first three steps must leave him aboard, or the check after the water would pass
        // without a ride to end.
        Assert.True(rode && hub.inVehicle, "he never got in");
        mech.DeepInWater = true;
        run.Host.Run(2, RigRun.Dt);
        Assert.False(hub.inVehicle, "he rode on in deep water");
        Assert.Empty(run.Host.Exceptions);
    }
}
