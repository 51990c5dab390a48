/*
 * Plays the robot run in the city and checks that the hero becomes a car, drives it and ends as a
 * robot again. ScriptedRun sets up the rig and steps it, while the callback notes when the car
 * form first appears and the highest speed driven. The final form, the empty vehicle seat and the
 * visible robot model are read after the run.
 */
using Cityborne.Content.GamePlay;
using Cityborne.Content.Tests.GamePlay;
using Cityborne.Content.Vehicles;
using Cityborne.Engine;
using Game.Character;
using Game.Vehicle;
using Xunit.Abstractions;

namespace Cityborne.Content.Tests.Vehicles;

/// <summary>The hero as the robot in the city, played with the keys of the robot run.</summary>
public class RobotScriptTests(ITestOutputHelper output)
{
    [Fact]
    public void The_robot_run_turns_him_into_a_car_he_drives_and_back_into_a_robot()
    {
        using var run = ScriptedRun.Start("robot");
        var hub = PlayerInteractionsManager.Instance!;
        var robot = hub.Player!;
        var transformer = robot.GetComponent<Transformer>()!;
        float fastest = 0f, carAt = -1f;
        ScriptedRun.Play(run, VehicleScripts.Robot, i =>
        {
            // Only the first frame in car form is recorded. If it never comes, the time stays -1
            // and fails the range check below.
            if (carAt < 0f && transformer.currentForm == TransformerForm.Car) carAt = i * RigRun.Dt;
            if (hub.inVehicle && hub.LastDrivableVehicle?.controller is CarController c) fastest = MathF.Max(fastest, c.CalcSpeedKmh());
            if (i % 30 == 0) output.WriteLine($"{i * RigRun.Dt:0.0}s form {transformer.currentForm} changing {transformer.transformating} in {hub.inVehicle} robot {robot.transform.position} car {transformer.car?.transform.position}");
        });
        // The car form must appear between 4.8 and 5.2 s into the run.
        Assert.InRange(carAt, 1f + 3.8f, 1f + 4.2f);
        Assert.True(fastest > 20f, $"he drove at most {fastest} km/h");
        Assert.Equal(TransformerForm.Robot, transformer.currentForm);
        Assert.False(hub.inVehicle);
        Assert.True(transformer.robotModel!.activeSelf);
        Assert.Empty(run.Host.Exceptions);
    }
}
