/*
 * Plays the copter run's scripted keys against the rig and checks the whole flight in one pass.
 * The player is put at the harbour helicopter's door, a script player is given the steps, and the
 * loop advances the host one frame at a time. After each frame it samples the helicopter, the
 * minigun, the launcher and the controls panel into flags and peaks that only ever rise, so a
 * brief event still counts at the end. The assertions come after the loop, when the simulated
 * input has been cleared.
 */
using System.Numerics;
using Cityborne.Content.GamePlay;
using Cityborne.Content.Tests.GamePlay;
using Cityborne.Content.Vehicles;
using Cityborne.Engine;
using Game.Character;
using Game.GlobalComponent;
using Game.UI;
using Game.Vehicle;

namespace Cityborne.Content.Tests.Vehicles;

/// <summary>The harbour helicopter flown by the copter run's keys.</summary>
public class HelicopterScriptTests
{
    [Fact]
    public void The_copter_run_boards_the_harbour_helicopter_lifts_it_burns_and_blows_up_the_parked_cars_and_leaves_it_to_roll_and_fall()
    {
        using var run = new RigRun();
        var hub = PlayerInteractionsManager.Instance!;
        Assert.NotNull(VehicleSpot.Named(ArmedVehiclesInstaller.RoofHelicopterName));
        run.Host.Run(3, RigRun.Dt);
        var heli = (DrivableHelicopter)VehicleSpot.Named(ArmedVehiclesInstaller.HarbourHelicopterName)!.Vehicle()!;
        ArmedVehiclesInstaller.StandAtDoor(run.Rig.Player!.transform, heli);
        var script = new GameObject("Script").AddComponent<RigScriptPlayer>();
        script.steps = ArmedVehicleScripts.Copter;
        // The script's length is rounded up to whole frames, and two more let its last step take
        // effect before the checks.
        int frames = (int)MathF.Ceiling(RigScript.Length(ArmedVehicleScripts.Copter) / RigRun.Dt) + 2;
        float start = heli.transform.position.Y, highest = start;
        bool flew = false, minigun = false, rockets = false, panel = false, rolled = false;
        // Minus one means he has not got out yet; the time is set once, and only after a flight,
        // so the frames before boarding do not count as leaving.
        float leftAt = -1f;
        for (int i = 0; i < frames; i++)
        {
            run.Host.Step(RigRun.Dt);
            highest = MathF.Max(highest, heli.transform.position.Y);
            if (hub.inVehicle)
            {
                flew |= heli.controller is HelicopterController { IsInitialized: true } && !heli.IsGrounded;
                panel |= ControlsPanelManager.Instance?.GetControlPanel(ControlsType.Copter)?.gameObject.activeInHierarchy == true;
                if (heli.HeldGunController is { } g)
                {
                    minigun |= g.Minigun is { } m && m.lastAttackTime > 0f;
                    rockets |= g.CurrentLauncherPointIndex > 0;
                }
            }
            else if (flew && leftAt < 0f) leftAt = Time.time;
            // Roll and fall are judged only once the jump-out animation and 0.3 s more have
            // passed. An up vector with a dot product under 0.95 leans more than about 18°;
            // sinking faster than 2 m/s also counts.
            if (leftAt > 0f && Time.time > leftAt + HelicopterController.JumpOutFromHelicopterAnimationLenght + 0.3f)
                rolled |= Vector3.Dot(heli.transform.up, Vector3.UnitY) < 0.95f || heli.MainRigidbody!.velocity.Y < -2f;
        }
        InputState.ClearSimulation();
        Assert.True(panel, "the helicopter's controls did not show");
        Assert.True(flew, "it never left the ground");
        Assert.True(highest > start + 40f, $"it climbed only to {highest - start} m");
        Assert.True(minigun, "the minigun never fired");
        Assert.True(rockets, "no rocket left its pod");
        var row = CopterRun.Current!;
        Assert.True(row.Burning >= 1, "no car of the row caught fire");
        Assert.True(row.BlownUp >= 2, $"only {row.BlownUp} cars of the row blew up");
        Assert.True(leftAt > 0f, "he never got out");
        Assert.True(rolled, "the empty helicopter did not roll and fall");
        Assert.Empty(run.Host.Exceptions);
    }
}
