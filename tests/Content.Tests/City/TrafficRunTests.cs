using Cityborne.Content.City;
using Cityborne.Content.Tests.GamePlay;
using Xunit.Abstractions;

namespace Cityborne.Content.Tests.City;

/// <summary>The traffic run's junction in the real city: its light, its approach and the manager's own cars.</summary>
public class TrafficRunTests(ITestOutputHelper output)
{
    [Fact]
    public void At_the_downtown_junction_cars_queue_at_red_go_on_green_and_honk_at_the_hero_in_their_lane()
    {
        using var run = new RigRun();
        TrafficScripts.PlaceShortOfJunction(run.Rig);
        TrafficStage.Begin();
        var stage = TrafficStage.Current!;
        for (int i = 0; i < TrafficStage.LongestRun / RigRun.Dt && !stage.Done; i++) run.Host.Step(RigRun.Dt);
        foreach (var e in run.Log.Entries.Where(e => e.Message.Contains("traffic stage"))) output.WriteLine(e.Message);

        Assert.True(stage.Done, "the stage did not finish");
        // None crossed on red; those that had come up stand one behind the other, no nearer than a car's
        // length and no further than a car and its look-ahead.
        Assert.All(stage.QueueAtGreen, q => Assert.True(q.shortOfLine > 0f, $"a car {q.shortOfLine} m short of the stop line"));
        var queue = stage.QueueAtGreen.Where(q => q.speed < 0.5f).OrderBy(q => q.shortOfLine).ToList();
        Assert.True(queue.Count >= 2, $"{queue.Count} cars stood in the queue");
        Assert.True(queue[0].shortOfLine < 8f, $"the first stood {queue[0].shortOfLine} m short of the stop line");
        for (int i = 1; i < queue.Count; i++) Assert.InRange(queue[i].shortOfLine - queue[i - 1].shortOfLine, 4.6f, 9f);
        Assert.True(stage.WentOnGreen >= 1, "no car went on green");
        Assert.True(stage.HonksAtHero >= 1, "no car honked at the hero");
        Assert.Empty(run.Host.Exceptions);
    }
}
