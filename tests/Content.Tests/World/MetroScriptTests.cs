/*
 * Covers the metro both as a ride and as content. The first class lets a script player take the
 * hero down at one station and up at another, while the trip object handed to the script records
 * what was offered and shown for the asserts afterwards. The second class looks at the stations
 * built for the city and checks that each is complete.
 */
using Cityborne.Content.GamePlay;
using Cityborne.Content.Tests.GamePlay;
using Cityborne.Content.World;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.Managers;
using Vector3 = System.Numerics.Vector3;

namespace Cityborne.Content.Tests.World;

/// <summary>The metro script played in GamePlay: down at the nearest station, up at the farthest, the stars gone.</summary>
public class MetroScriptTests
{
    [Fact]
    public void Wanted_he_goes_down_picks_the_far_station_on_the_paused_map_and_comes_up_there_no_longer_wanted()
    {
        using var run = new RigRun();
        var trip = new WorldScripts.MetroTrip();
        var steps = WorldScripts.MetroRide(trip);
        var script = new GameObject("Script").AddComponent<RigScriptPlayer>();
        script.steps = steps;
        bool paused = false, inMetro = false;
        // Runs until the script says it is finished; the limit of 3000 frames turns a script that
        // waits forever into a failed test and not a hang.
        for (int i = 0; i < 3000 && !script.Finished; i++)
        {
            run.Host.Step(RigRun.Dt);
            // Pause and metro are passing states, both gone by the end, so they are caught frame
            // by frame.
            paused |= Time.timeScale == 0f;
            inMetro |= MetroManager.Instance.InMetro;
        }
        Assert.True(script.Finished, "the script stuck");
        Assert.True(trip.Offered, "standing at the steps did not offer the button");
        Assert.True(inMetro && trip.MapShown && paused, $"in metro {inMetro}, map {trip.MapShown}, paused {paused}");
        Assert.False(MetroManager.Instance.InMetro);
        Assert.Null(MetroManager.Instance.TerminusMetro);
        Assert.Same(trip.To, MetroManager.Instance.CurrentMetro);
        Assert.Equal(1f, Time.timeScale);
        var hero = Game.Character.PlayerInteractionsManager.Instance!.Player!.transform.position;
        Assert.True(Vector3.Distance(hero, trip.To!.EnterPoint!.position) < 1.5f, $"he is at {hero}, the far station's steps at {trip.To.EnterPoint.position}");
        Assert.Equal(0, FactionsManager.Instance.WantedStars);
        Assert.Empty(run.Host.Exceptions);
    }
}

public class MetroContentTests
{
    [Fact]
    public void Every_entrance_has_a_whole_station_with_its_way_out_its_cutscenes_its_icon_and_a_platform_more_than_two_metres_down()
    {
        using var run = new RigRun();
        var stations = MetroManager.Instance.Metros;
        Assert.Equal(run.City.Metro.Count, stations.Count);
        foreach (var m in stations)
        {
            Assert.True(m.EnterPoint != null, $"{m.name} has no way out");
            Assert.True(m.MainEnterCutsceneManager != null && m.MainExitCutsceneManager != null, $"{m.name} lacks a cutscene");
            // The link has to run both ways: the station knows its mark and the mark leads back to
            // the same station. A missing mark gives null and fails too.
            Assert.Same(m, m.MetroMark?.MainMetro);
            // The bottom edge of the lowest trigger, in the station's own space: a box centred at
            // -1 and 4 high reaches down to -3. A station with no trigger at all fails here as
            // well, because Min throws on an empty sequence.
            var lowest = m.GetComponents<BoxCollider>().Where(b => b.isTrigger).Min(b => b.center.Y - b.size.Y * 0.5f);
            Assert.True(lowest < Metro.MetroHight, $"{m.name}'s triggers reach only {lowest} m down");
        }
    }
}
