/*
 * Plays the scripted tank run in a full game rig and checks what comes of it. The hero is put at
 * the door of the harbour tank, a sedan is spawned in front of the gun, and a script player added
 * to the scene works through the steps while the test steps the host frame by frame. Flags latch
 * inside the loop, and the asserts follow once the simulated input is cleared.
 */
using System.Numerics;
using Cityborne.Content.GamePlay;
using Cityborne.Content.Tests.GamePlay;
using Cityborne.Content.Vehicles;
using Cityborne.Engine;
using Game.Character;
using Game.Vehicle;

namespace Cityborne.Content.Tests.Vehicles;

/// <summary>The harbour tank driven by the tank run's keys at a car parked ahead of it.</summary>
public class TankScriptTests
{
    [Fact]
    public void The_tank_run_drives_the_quay_and_a_shell_wrecks_the_car_ahead()
    {
        using var run = new RigRun();
        var hub = PlayerInteractionsManager.Instance!;
        run.Host.Run(3, RigRun.Dt);
        var tank = (DrivableTank)VehicleSpot.Named(ArmedVehiclesInstaller.HarbourTankName)!.Vehicle()!;
        ArmedVehiclesInstaller.StandAtDoor(run.Rig.Player!.transform, tank);
        // The yaw is the tank's own plus 90 degrees, so the sedan stands broadside to the gun.
        var target = VehicleInstaller.Spawn(CarModels.Sedan.Name, tank.transform.position + tank.transform.forward * ArmedVehiclesInstaller.TargetCarAhead, Quat.ToEuler(tank.transform.rotation).Y + 90f);
        var targetStatus = target.GetVehicleStatus()!;
        // Its death is heard as it happens: the wrecked car goes back to the pool, and traffic may take it out again whole.
        bool wrecked = false;
        targetStatus.DiedEvent += () => wrecked = true;
        var start = tank.transform.position;
        var script = new GameObject("Script").AddComponent<RigScriptPlayer>();
        script.steps = ArmedVehicleScripts.Tank;
        // The script's length in frames, rounded up, with two more so that its last step is not
        // cut off.
        int frames = (int)MathF.Ceiling(RigScript.Length(ArmedVehicleScripts.Tank) / RigRun.Dt) + 2;
        bool seated = false, fired = false;
        float moved = 0f;
        for (int i = 0; i < frames; i++)
        {
            run.Host.Step(RigRun.Dt);
            seated |= hub.inVehicle && tank.controller is TankController;
            // A last attack time above zero counts as a shot; the pattern is simply false while
            // there is no gun controller or weapon.
            fired |= tank.HeldGunController?.Weapon is { lastAttackTime: > 0f };
            // Keeps the greatest distance from the start, so driving back would not undo it.
            moved = MathF.Max(moved, Vector3.Distance(start, tank.transform.position));
        }
        InputState.ClearSimulation();
        Assert.True(seated, "he never took the tank");
        Assert.True(moved > 3f, $"it moved only {moved} m");
        Assert.True(fired, "the gun never fired");
        Assert.True(wrecked, $"the car ahead has {targetStatus.Health.Current} left");
        Assert.Empty(run.Host.Exceptions);
    }
}
