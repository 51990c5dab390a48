using System.Numerics;

namespace Cityborne.Engine.Tests.PhysicsLayer;

/// <summary>The bound on physics steps per frame delays what a long frame owes; it never drops a step.</summary>
public class CatchUpTests
{
    private const float Dt = 0.02f;
    private const int MaxSteps = 3;

    private sealed class EventLog : Script
    {
        public readonly List<string> events = new();
        private void Add(string what) => events.Add($"{what} at {Time.fixedTime:0.00}");
        protected internal override void OnTriggerEnter(Collider o) => Add("trigger enter " + o.name);
        protected internal override void OnTriggerExit(Collider o) => Add("trigger exit " + o.name);
        protected internal override void OnCollisionEnter(Collision c) => Add("land on " + c.collider.name);
    }

    /// <summary>A ball falls through a thin trigger onto the ground; returns what it heard, with the fixed time of each.</summary>
    private static List<string> Play(IEnumerable<float> frames, int maxSteps, Action<EngineHost>? afterFrame = null)
    {
        using var host = new EngineHost { RethrowExceptions = true };
        host.Clock.fixedDeltaTime = Dt;
        host.Clock.maximumFixedStepsPerFrame = maxSteps;
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        var gate = new GameObject("Gate");
        gate.transform.position = new Vector3(0, 2f, 0);
        var zone = gate.AddComponent<BoxCollider>();
        zone.size = new Vector3(4, 0.3f, 4);
        zone.isTrigger = true;
        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(0, 6f, 0);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();
        var log = ball.AddComponent<EventLog>();
        foreach (var f in frames)
        {
            host.Step(f);
            afterFrame?.Invoke(host);
        }
        return log.events;
    }

    private static IEnumerable<float> Frames(float first, float rest, int count)
    {
        yield return first;
        for (int i = 1; i < count; i++) yield return rest;
    }

    [Fact]
    public void Long_frames_run_the_same_steps_later_and_game_time_never_runs_ahead_of_physics()
    {
        var even = Play(Frames(Dt, Dt, 200), MaxSteps);
        Assert.Equal(["trigger enter Gate", "trigger exit Gate", "land on Ground"], even.Select(e => e[..e.IndexOf(" at ", StringComparison.Ordinal)]));

        float? firstFrameTime = null;
        void Check(EngineHost h)
        {
            firstFrameTime ??= (float)h.Clock.time;
            Assert.InRange(h.Clock.time - h.Clock.fixedTime, 0.0, Dt);
        }
        // One long frame (a load), then steady frames: the same events at the same fixed times.
        Assert.Equal(even, Play(Frames(1.0f, Dt, 200), MaxSteps, Check));
        Assert.Equal(MaxSteps * Dt, firstFrameTime!.Value, 4);
        // Every frame long: the game runs slower, and still hears every event at its step.
        Assert.Equal(even, Play(Frames(0.25f, 0.25f, 100), MaxSteps, h => Assert.InRange(h.Clock.time - h.Clock.fixedTime, 0.0, Dt)));
        // Unbounded, a long frame runs its burst of steps at once; the physics is the same.
        Assert.Equal(even, Play(Frames(0.25f, 0.25f, 100), 0));
    }
}
