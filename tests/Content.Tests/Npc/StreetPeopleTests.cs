/*
 * Records the street's head count after every frame of the start-up and checks that people arrive
 * in small batches, with the gang in a frame of its own.
 */
using Cityborne.Content.Npc;
using Cityborne.Content.Tests.GamePlay;
using Cityborne.Engine;

namespace Cityborne.Content.Tests.Npc;

public class StreetPeopleTests
{
    [Fact]
    public void The_street_fills_a_few_people_a_frame_within_a_few_frames_and_the_gang_comes_out_on_its_own_frame()
    {
        using var run = new RigRun();
        var people = EngineObject.FindObjectOfType<StreetPeople>()!;
        var frames = new List<(int walkers, int officers, int gang)>();
        for (int i = 0; i < (int)((StreetPeople.StartDelay + 0.5f) / RigRun.Dt); i++)
        {
            run.Host.Step(RigRun.Dt);
            frames.Add((people.WalkersNow.Count, people.OfficersNow.Count, people.Gang.Count));
        }
        Assert.Equal((people.Walkers, people.Officers, people.GangSize), frames[^1]);
        int first = frames.FindIndex(f => f != (0, 0, 0)), full = frames.IndexOf(frames[^1]);
        Assert.InRange(full - first, 1, 6);
        // Compares each frame with the one before. When the gang grows it must appear whole while
        // walkers and officers stand still; otherwise at least one person arrives and at most
        // SpawnsPerFrame, so no frame in between may be idle.
        for (int i = first; i <= full; i++)
        {
            var (w0, o0, g0) = i == 0 ? (0, 0, 0) : frames[i - 1];
            var (w, o, g) = frames[i];
            if (g > g0) Assert.Equal((w0, o0, people.GangSize), (w, o, g));
            else Assert.InRange(w - w0 + o - o0, 1, people.SpawnsPerFrame);
        }
    }
}
