/*
 * Rides the city's motorcycle through the moto run and checks the speed, the lean and the crash.
 * ScriptedRun prepares the city and plays the keys; the callback here reads the bike and the hero
 * after each frame. Peaks and flags are kept across frames because the bike may be upright or
 * riderless by the time the assertions run.
 */
using System.Numerics;
using Cityborne.Content.GamePlay;
using Cityborne.Content.Tests.GamePlay;
using Cityborne.Content.Vehicles;
using Cityborne.Engine;
using Game.Character;
using Game.Vehicle;
using Xunit.Abstractions;

namespace Cityborne.Content.Tests.Vehicles;

/// <summary>The motorcycle in the city, played with the keys of the moto run.</summary>
public class MotorcycleScriptTests(ITestOutputHelper output)
{
    [Fact]
    public void The_moto_run_rides_off_leans_through_the_swerve_and_throws_him_off_in_the_crash()
    {
        using var run = ScriptedRun.Start("moto");
        var bike = EngineObject.FindObjectsOfType<DrivableMotorcycle>().First(v => v.name == RidersInstaller.MotorcycleName);
        var hero = run.Rig.Player!;
        var hub = PlayerInteractionsManager.Instance!;
        float fastest = 0f, deepestLean = 0f;
        bool rode = false, ragdoll = false;
        ScriptedRun.Play(run, VehicleScripts.Moto, i =>
        {
            // Speed and lean count only while the bike has a motorcycle controller, so its
            // tumbling without one cannot satisfy the checks.
            if (bike.controller is MotorcycleController c)
            {
                rode = true;
                fastest = MathF.Max(fastest, c.CalcSpeedKmh());
                // DeltaAngle folds the Euler angle into a signed one: 350° reads as -10°, a lean
                // of 10°.
                deepestLean = MathF.Max(deepestLean, MathF.Abs(Mathf.DeltaAngle(0f, Quat.ToEuler(bike.transform.rotation).Z)));
            }
            ragdoll |= hero.CurrentRagdoll != null;
            if (i % 30 == 0) output.WriteLine($"{i * RigRun.Dt:0.0}s in {hub.inVehicle} bike {bike.transform.position} {(bike.controller as MotorcycleController)?.CalcSpeedKmh():0.0} km/h lean {Quat.ToEuler(bike.transform.rotation).Z:0.0} ragdoll {hero.CurrentRagdoll != null} hero {hero.transform.position}");
        });
        Assert.True(rode, "he never got on");
        Assert.True(fastest > 50f, $"he rode at most {fastest} km/h");
        Assert.True(deepestLean > 10f, $"the bike leaned at most {deepestLean}°");
        Assert.True(ragdoll, "the crash did not throw him off");
        Assert.False(hub.inVehicle);
        Assert.Empty(run.Host.Exceptions);
    }
}
