/*
 * Plays the pull-out run, in which the hero takes a car from its seated driver while a police car
 * flashes nearby, and holds the ScriptedRun helper that other script tests share. A test calls
 * Start to get a prepared rig, finds its vehicles by name, and then calls Play with the steps and
 * a callback. The callback runs after each frame with its index, counted from zero. The caller
 * owns the rig and disposes it.
 */
using System.Numerics;
using Cityborne.Content.GamePlay;
using Cityborne.Content.Tests.GamePlay;
using Cityborne.Content.Vehicles;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.Vehicle;
using Xunit.Abstractions;

namespace Cityborne.Content.Tests.Vehicles;

/// <summary>The seated drivers in the city, played with the keys of the pull-out run.</summary>
public class SeatedDriverScriptTests(ITestOutputHelper output)
{
    [Fact]
    public void The_pullout_run_drags_the_driver_out_drives_off_and_leaves_the_police_siren_running()
    {
        using var run = ScriptedRun.Start("pullout");
        var cars = EngineObject.FindObjectsOfType<DrivableVehicle>();
        var car = cars.First(v => v.name == RidersInstaller.DriverCarName);
        var police = cars.First(v => v.name == RidersInstaller.PoliceCarName);
        // The driver is taken before the run, because the car no longer refers to him once he has
        // been dragged out.
        var dummy = car.DummyDriver!;
        Assert.True(dummy.HaveDriver);
        var start = car.transform.position;
        var hub = PlayerInteractionsManager.Instance!;
        HumanoidStatusNPC? pulled = null;
        float fastest = 0f;
        bool sirenFlashed = false;
        ScriptedRun.Play(run, VehicleScripts.PullOut, i =>
        {
            // Keeps the first NPC that appears for the driver, so the check after the run does not
            // depend on the driver still holding it.
            pulled ??= dummy.InitedStatusNPC;
            if (hub.inVehicle && car.controller is CarController c) fastest = MathF.Max(fastest, c.CalcSpeedKmh());
            // A flashing lamp may be dark in the last frame, so one lit frame anywhere in the run
            // is enough.
            sirenFlashed |= police.GetComponent<PoliceSiren>()!.RedLight!.activeSelf;
            if (i % 60 == 0) output.WriteLine($"{i * RigRun.Dt:0.0}s in {hub.inVehicle} car {car.transform.position} {fastest:0.0} km/h dummy {car.DummyDriver != null}");
        });
        Assert.NotNull(pulled);
        Assert.Null(car.DummyDriver);
        Assert.True(fastest > 15f, $"he drove at most {fastest} km/h");
        Assert.True(Vector3.Distance(start, car.transform.position) > 5f, "the car did not leave");
        Assert.True(sirenFlashed, "the police car's bar never flashed");
        Assert.True(police.GetComponent<PoliceSiren>()!.working);
        Assert.Empty(run.Host.Exceptions);
    }
}

/// <summary>Plays a scripted run's keys frame by frame on a rig, with a look at each frame.</summary>
public static class ScriptedRun
{
    /// <summary>
    /// The script's riders are placed before the three frames run, so vehicles and drivers have
    /// been stepped by the time the caller looks for them.
    /// </summary>
    public static RigRun Start(string script)
    {
        var run = new RigRun();
        // The runs ride the streets at speed: a traffic car in the way would end them early.
        run.WithoutTraffic();
        RidersInstaller.ForScript(script, run.Rig);
        run.Host.Run(3, RigRun.Dt);
        return run;
    }

    /// <summary>
    /// The steps are played to the end plus two frames, and the input is cleared last so that no
    /// key stays pressed for code run later.
    /// </summary>
    public static void Play(RigRun run, RigStep[] steps, Action<int> each)
    {
        var player = new GameObject("Script").AddComponent<RigScriptPlayer>();
        player.steps = steps;
        int frames = (int)MathF.Ceiling(RigScript.Length(steps) / RigRun.Dt) + 2;
        for (int i = 0; i < frames; i++)
        {
            run.Host.Step(RigRun.Dt);
            each(i);
        }
        InputState.ClearSimulation();
    }
}
