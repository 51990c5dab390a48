/*
 * Checks the helpers that decide when game code runs: periodic callbacks, a main-thread queue,
 * restartable coroutines, physics-step counting and two small timers. Some SlowUpdateProc tests
 * advance it by hand with an explicit step; the others create an EngineHost, add components to a
 * GameObject and move time through host.Step or host.Run, so results do not depend on the wall
 * clock. RethrowExceptions lets a failing script fail the test; the queue test that expects an
 * exception leaves it unset and reads the captured log instead.
 */
using System.Collections;
using Cityborne.Engine;
using Game.GlobalComponent;
using Timer = Game.GlobalComponent.Timer;

namespace Cityborne.Game.Tests.foundation.pool;

public class SlowUpdateProcTests
{
    /// <summary>
    /// Third row, traced: step 0 fires and starts the count, step 1 brings it to 0.5, step 2 to
    /// 1.0, which fires and carries 0.25, and step 3 reaches 0.75 and fires again. The second row
    /// shows the cap of one call per advance: a 0.25 step spans two whole 0.1 periods but fires
    /// once.
    /// </summary>
    [Theory]
    // period, step, steps advanced, expected firing steps
    [InlineData(1f, 0.25f, 12, new[] { 0, 4, 8 })]
    [InlineData(0.1f, 0.25f, 4, new[] { 0, 1, 2, 3 })]
    [InlineData(0.75f, 0.5f, 7, new[] { 0, 2, 3, 5, 6 })]
    public void Fires_on_the_first_advance_then_once_per_period_with_the_overshoot_carried(float period, float step, int steps, int[] expected)
    {
        var fired = new List<int>();
        int i = 0;
        // The callback records i, which the loop below advances, so the list holds the index of
        // the step that fired. That is why i lives outside the loop.
        var p = new SlowUpdateProc(() => fired.Add(i), period);
        for (; i < steps; i++) p.ProceedOnFixedUpdate(step);
        Assert.Equal(expected, fired);
    }

    /// <summary>
    /// A late callback's DeltaTime includes the overshoot left by the call before: with a 0.1
    /// period and 0.25 steps, the second call reads 0.25 and the third 0.25 - 0.1 + 0.25 = 0.4. The
    /// first call has no earlier one to measure from and reads the period.
    /// </summary>
    [Fact]
    public void DeltaTime_reads_the_period_when_on_time_and_grows_when_the_step_is_longer()
    {
        var onTime = new List<float>();
        SlowUpdateProc? a = null;
        a = new SlowUpdateProc(() => onTime.Add(a!.DeltaTime), 1f);
        for (int i = 0; i < 9; i++) a.ProceedOnFixedUpdate(0.25f);
        Assert.Equal([1f, 1f, 1f], onTime);

        var behind = new List<float>();
        SlowUpdateProc? b = null;
        b = new SlowUpdateProc(() => behind.Add(b!.DeltaTime), 0.1f);
        for (int i = 0; i < 3; i++) b.ProceedOnFixedUpdate(0.25f);
        Assert.Equal(new[] { 0.1f, 0.25f, 0.4f }, behind.Select(x => MathF.Round(x, 4)));
    }

    /// <summary>
    /// The new period already governs the wait that begins with the call that set it: 2 / 0.25 = 8
    /// steps, so the second call comes at step 8 and not at step 4.
    /// </summary>
    [Fact]
    public void A_period_changed_inside_the_callback_counts_from_that_call()
    {
        var fired = new List<int>();
        int i = 0;
        SlowUpdateProc? p = null;
        p = new SlowUpdateProc(() => { fired.Add(i); p!.UpdateTime = 2f; }, 1f);
        for (; i < 20; i++) p.ProceedOnFixedUpdate(0.25f);
        Assert.Equal([0, 8, 16], fired);
    }

    /// <summary>
    /// NaN and infinity go to the upper bound, so an unusable period leads to rare calls rather
    /// than a call on nearly every step.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(-3f, 0.1f)]
    [InlineData(0.05f, 0.1f)]
    [InlineData(60f, 10f)]
    [InlineData(float.NaN, 10f)]
    [InlineData(float.PositiveInfinity, 10f)]
    [InlineData(2.5f, 2.5f)]
    public void The_period_stays_between_a_tenth_and_ten_seconds(float asked, float kept) =>
        Assert.Equal(kept, new SlowUpdateProc(() => { }, asked).UpdateTime);

    private sealed class Stepper : Script
    {
        public SlowUpdateProc? Proc;
        public readonly List<(bool fixedStep, float delta)> Seen = new();
        protected override void Awake() => Proc = new SlowUpdateProc(() => Seen.Add((Time.inFixedTimeStep, Proc!.DeltaTime)), 0.1f);
        protected override void FixedUpdate() => Proc!.ProceedOnFixedUpdate();
    }

    [Fact]
    public void Advanced_from_a_physics_step_it_counts_physics_time()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var s = new GameObject("S").AddComponent<Stepper>();
        host.Run(10, 0.1f);                      // five 0.02 s physics steps per frame
        Assert.Equal(10, s.Seen.Count);          // one call per 0.1 s of physics time, not per frame
        Assert.All(s.Seen, x => Assert.True(x.fixedStep));
    }
}

public class MainThreadExecuterHandlerTests
{
    /// <summary>
    /// The first 12 callbacks take three frames: 5, 5 and 2. Later, 101 has to wait a frame
    /// although the limit of five was not reached. The callback that threw must leave the queue, or
    /// it would throw again and block 101.
    /// </summary>
    [Fact]
    public void Runs_five_a_frame_oldest_first_and_a_throwing_callback_ends_that_frames_share()
    {
        using var host = new EngineHost();
        var sink = new CaptureLogSink();
        using var _ = Debug.CaptureOnThisThread(sink);
        var h = new GameObject("Queue").AddComponent<MainThreadExecuterHandler>();
        var ran = new List<int>();
        // Copies i because lambdas share the variable of a for loop; without n they would all add
        // 12.
        for (int i = 0; i < 12; i++) { int n = i; h.Run_fn(() => ran.Add(n)); }

        host.Step(0.016f);
        Assert.Equal(Enumerable.Range(0, 5), ran);
        host.Step(0.016f);
        Assert.Equal(Enumerable.Range(0, 10), ran);
        host.Step(0.016f);
        Assert.Equal(Enumerable.Range(0, 12), ran);

        ran.Clear();
        h.Run_fn(() => ran.Add(100));
        h.Run_fn(() => throw new InvalidOperationException("callback broke"));
        h.Run_fn(() => ran.Add(101));
        host.Step(0.016f);
        Assert.Equal([100], ran);
        Assert.True(sink.Contains(LogType.Exception, "callback broke"));
        host.Step(0.016f);
        Assert.Equal([100, 101], ran);
    }

    [Fact]
    public void Callbacks_queued_from_other_threads_all_run_on_the_main_thread_in_each_threads_order()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var h = new GameObject("Queue").AddComponent<MainThreadExecuterHandler>();
        // Raises the limit above the 800 queued callbacks so that a single Step drains them.
        h.RunsPerFrame = 1000;
        int mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int thread, int n, int on)>();
        var workers = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            // The callbacks run only inside host.Step, so the workers never touch the
            // unsynchronised list. k copies the loop variable, while t is already separate for
            // each worker.
            for (int n = 0; n < 200; n++) { int k = n; h.Run_fn(() => ran.Add((t, k, Environment.CurrentManagedThreadId))); }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        host.Step(0.016f);
        Assert.Equal(800, ran.Count);
        Assert.All(ran, r => Assert.Equal(mainThread, r.on));
        // GroupBy keeps the source order, so this checks the order within a thread; the order
        // between threads is left open.
        foreach (var g in ran.GroupBy(r => r.thread)) Assert.Equal(Enumerable.Range(0, 200), g.Select(r => r.n));
    }

    /// <summary>
    /// Loading A again builds a second queue object while the first is still alive. The step gives
    /// the duplicate a frame to disappear before the objects are counted.
    /// </summary>
    [Fact]
    public void Survives_scene_loads_and_a_later_duplicate_removes_itself()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        host.Scenes.Register("A", _ => new GameObject("Queue").AddComponent<MainThreadExecuterHandler>());
        host.Scenes.Register("B", _ => { });
        host.Scenes.Load("A");
        var first = MainThreadExecuterHandler.Instance;
        Assert.NotNull(first);
        host.Scenes.Load("B");
        host.Scenes.Load("A");
        host.Step(0.016f);
        Assert.Same(first, MainThreadExecuterHandler.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<MainThreadExecuterHandler>());
    }
}

public class CoroutineSetuperTests
{
    private sealed class Owner : Script { }

    /// <summary>
    /// Never ends, so a list that stops growing means the routine was stopped, not that it ran out.
    /// The number is added before the yield, so starting or continuing adds one entry at once and a
    /// frame adds one more.
    /// </summary>
    private static IEnumerator Counting(List<int> steps)
    {
        for (int i = 0; ; i++) { steps.Add(i); yield return null; }
    }

    [Fact]
    public void The_same_factory_while_running_is_kept_another_stops_it_and_Stop_Continue_resumes_the_sequence()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var owner = new GameObject("O").AddComponent<Owner>();
        var setuper = new CoroutineSetuper(owner);
        var a = new List<int>();
        var b = new List<int>();
        // Held in a variable because a running routine is recognised by its factory: passing the
        // same delegate keeps it, while the new lambda used for b below replaces it.
        CoroutineSetuper.EnumeratorCreater makeA = () => Counting(a);

        setuper.SetCoroutine(makeA, true);
        var running = setuper.CurrentCoroutine;
        host.Run(2, 0.016f);
        setuper.SetCoroutine(makeA, true);
        Assert.Same(running, setuper.CurrentCoroutine);
        Assert.Equal([0, 1, 2], a);

        setuper.Stop();
        host.Run(2, 0.016f);
        Assert.Equal([0, 1, 2], a);
        setuper.Continue();
        Assert.Equal([0, 1, 2, 3], a);          // goes on from where it stopped

        setuper.SetCoroutine(() => Counting(b), true);
        host.Run(2, 0.016f);
        Assert.Equal([0, 1, 2, 3], a);          // the old routine was stopped
        Assert.Equal([0, 1, 2], b);

        // Reset forgets the routine, so Continue has nothing left to resume.
        setuper.Reset();
        setuper.Continue();
        Assert.Null(setuper.CurrentCoroutine);
    }
}

public class OneFrameFixedUpdateTests
{
    private sealed class Counter : Script
    {
        public readonly OneFrameFixedUpdate Frame = new();
        public readonly List<int> Counts = new();
        protected override void FixedUpdate() { Frame.IsSameFrameCountFrame(); }
        protected override void Update() => Counts.Add(Frame.FixedCounts);
    }

    /// <summary>
    /// At 0.02 s per physics step, 0.1 s holds five and 0.04 s holds two. Reading 2 and not 7 shows
    /// that the count restarts with a new frame, and Update sees it complete because the frame's
    /// physics steps come first.
    /// </summary>
    [Fact]
    public void FixedCounts_is_the_number_of_physics_steps_in_the_frame()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var c = new GameObject("C").AddComponent<Counter>();
        host.Step(0.1f);    // five steps
        host.Step(0.04f);   // two
        Assert.Equal([5, 2], c.Counts);
    }
}

public class SmallTimerTests
{
    /// <summary>
    /// The first 0.03 s leaves part of the 0.05 s. Three more steps run well past the end, so a
    /// message logged on each frame would show up more than once.
    /// </summary>
    [Fact]
    public void Timer_counts_down_and_says_time_over_once()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var sink = new CaptureLogSink();
        using var _ = Debug.CaptureOnThisThread(sink);
        var t = new GameObject("T").AddComponent<Timer>();
        t.totalTimeSec = 0.05f;
        host.Step(0.03f);
        Assert.False(t.TimeOver);
        host.Run(3, 0.03f);
        Assert.True(t.TimeOver);
        Assert.Equal("Time Over", t.TimeText);
        Assert.Single(sink.Entries, e => e.Message == "timeover");
        Assert.Same(t, Timer.Instance);
    }

    private sealed class FakeAnimator : Behaviour { }

    [Fact]
    public void Delayin_holds_the_animation_for_two_and_a_half_game_seconds()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var go = new GameObject("D");
        // Kept inactive while it is assembled, so that Delayin does not start before its Animator
        // is assigned.
        go.SetActive(false);
        var anim = go.AddComponent<FakeAnimator>();
        go.AddComponent<Delayin>().Animator = anim;
        go.SetActive(true);
        Assert.False(anim.enabled);
        // 24 frames make 2.4 s and 26 make 2.6 s, so the checks sit on both sides of 2.5 s and
        // float rounding cannot decide the result.
        host.Run(24, 0.1f);
        Assert.False(anim.enabled);
        host.Run(2, 0.1f);
        Assert.True(anim.enabled);
    }
}
