/*
 * Plays the "bike" script in the city and judges the ride by its extremes rather than by fixed
 * moments. The callback handed to ScriptedRun.Play keeps the highest speed, highest position,
 * lowest stamina and whether he was ever seated. The assertions read these after playback,
 * together with the run's log and the exceptions its host gathered.
 */
using Cityborne.Content.GamePlay;
using Cityborne.Content.Tests.GamePlay;
using Cityborne.Content.Vehicles;
using Cityborne.Engine;
using Game.Character;
using Game.Vehicle;

namespace Cityborne.Content.Tests.Vehicles;

/// <summary>The bicycle in the city, played with the keys of the bike run.</summary>
public class BicycleScriptTests
{
    [Fact]
    public void The_bike_run_seats_him_pedals_jumps_and_coasts_once_his_stamina_is_spent()
    {
        using var run = ScriptedRun.Start("bike");
        var bike = EngineObject.FindObjectsOfType<DrivableBike>().First(v => v.name == RidersInstaller.BicycleName);
        var hero = run.Rig.Player!;
        var hub = PlayerInteractionsManager.Instance!;
        // The extremes start at values that fail their assertions, so a ride that never began
        // cannot pass.
        float fastest = 0f, highest = float.MinValue, ground = bike.transform.position.Y;
        bool seated = false;
        float lowest = float.MaxValue;
        ScriptedRun.Play(run, VehicleScripts.Bike, i =>
        {
            // Samples count only while a BikeController holds the bicycle, so time on foot leaves
            // the extremes alone.
            if (bike.controller is BikeController c)
            {
                seated |= c.GetComponent<BikeAnimatorController>()!.Seated;
                fastest = MathF.Max(fastest, c.Speed);
                highest = MathF.Max(highest, bike.transform.position.Y);
                lowest = MathF.Min(lowest, hero.Stamina.Current);
            }
        });
        Assert.True(seated, "he was never seated");
        Assert.True(fastest > 12f, $"he pedalled at most {fastest} km/h");
        Assert.True(highest > ground + 0.4f, "the jumps never left the ground");
        Assert.True(lowest <= BikeController.LowStamina, $"his stamina fell only to {lowest}");
        Assert.True(run.Log.Contains(LogType.Log, BikeController.ZeroStaminaLog), "he never coasted with the pedal held");
        Assert.Empty(run.Host.Exceptions);
    }
}
