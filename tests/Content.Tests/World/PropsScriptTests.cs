using Cityborne.Content.GamePlay;
using Cityborne.Content.Tests.GamePlay;
using Cityborne.Content.World;
using Cityborne.Engine;
using Vector3 = System.Numerics.Vector3;
using Game.GlobalComponent;

namespace Cityborne.Content.Tests.World;

/// <summary>The props script played in GamePlay: a kicked bench, then the spawn car through bins and hydrants.</summary>
public class PropsScriptTests
{
    [Fact]
    public void A_kicked_bench_flies_the_car_knocks_the_row_flying_keeping_its_speed_and_a_garage_door_opens_for_him()
    {
        using var run = new RigRun();
        var staged = new WorldScripts.Staged();
        var steps = WorldScripts.Props(staged);
        var script = new GameObject("Script").AddComponent<RigScriptPlayer>();
        script.steps = steps;
        int frames = (int)MathF.Ceiling(RigScript.Length(steps) / RigRun.Dt) + 2;
        Vector3 benchAt = default;
        float before = 0f, after = 0f;
        int hitFrame = -1;
        float lowestUp = 1f;
        for (int i = 0; i < frames; i++)
        {
            run.Host.Step(RigRun.Dt);
            if (staged.Bench != null && benchAt == default) benchAt = staged.Bench.transform.position;
            if (staged.Car?.GetComponent<Rigidbody>() is not { } body) continue;
            float speed = (body.velocity with { Y = 0f }).Length();
            lowestUp = MathF.Min(lowestUp, body.transform.up.Y);
            if (hitFrame < 0 && staged.Row.Count > 0 && staged.Row[0].AlreadyDynamic) hitFrame = i;
            if (hitFrame < 0) before = speed;
            if (i == hitFrame + 6) after = speed;
        }
        Assert.True(staged.Bench!.AlreadyDynamic, "the kick left the bench standing");
        Assert.True(System.Numerics.Vector3.Distance(staged.Bench.transform.position, benchAt) > 3f, $"bench from {benchAt} to {staged.Bench.transform.position}");
        Assert.True(staged.Row.Count(p => p.AlreadyDynamic) >= 3, $"{staged.Row.Count(p => p.AlreadyDynamic)} of {staged.Row.Count} knocked over");
        Assert.True(before > 1.5f, $"the car met the first bin at {before} m/s");
        // A 1.2 t car through a 25 kg bin: the bin takes a little of its speed, a wall would take it all.
        // On its wheels throughout (it leans a little riding over a bin lying in the road).
        Assert.True(lowestUp > 0.9f, $"the car tipped to up.y {lowestUp}");
        Assert.True(after > 0.8f * before, $"the car went from {before} to {after} m/s");
        Assert.NotNull(staged.Door);
        Assert.Equal(DoorState.FullOpen, staged.Door!.State);
        Assert.Empty(run.Host.Exceptions);
    }
}
