/*
 * Runs the device benchmark on simulated time and checks the quality level, the measured mark and
 * the scene it leads to. Bench builds a PerformanceScene whose groups hold FixedResultTest
 * components with chosen scores, so the handler's averaging can be tested without real load. Each
 * such test lasts one simulated second, and the run lengths in the tests are picked around that
 * second and the loaders' half-second wait. The later tests run the menu's redirect and the real
 * CPU, frame rate and instantiate tests on a FlowFixture of their own.
 */
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.GlobalComponent.Quality;
using Game.UI;

namespace Cityborne.Game.Tests.foundation.startup;

/// <summary>Reports a set result once its time is up; a second value, when given, is reported one frame later.</summary>
public sealed class FixedResultTest : PerformanceTest
{
    public float Value;
    public float? Later;
    public bool Started;
    private float timer;
    private bool running;

    public override void Init() { Started = true; running = true; timer = DetectingTime; }

    protected override void Update()
    {
        // Idle until Init is called. When the timer runs out EndTesting reports Value, and the
        // frame after that, with IsEnd set, either reports Later or just stops the component.
        if (!running) return;
        timer -= Time.deltaTime;
        if (timer > 0f) return;
        // Stops before raising the event, so the second value goes out once. Result keeps the
        // first value; only the event carries the second.
        if (IsEnd && Later is float l) { running = false; CallEndTestingEvent(l, this); return; }
        if (IsEnd) { running = false; return; }
        EndTesting();
    }

    /// <summary>
    /// Result is set before the event, so a listener that reads the property sees the same number
    /// as the argument.
    /// </summary>
    public override void EndTesting() { Result = Value; CallEndTestingEvent(Result, this); }
}

public class BenchmarkTests
{
    /// <summary>
    /// Builds and loads a benchmark scene with one test group per array in groups; no arrays means
    /// no groups. Returns with the scene loaded but no time run, so a test can still adjust its
    /// components. The caller must dispose f.
    /// </summary>
    private static (FlowFixture f, PerformanceSceneHandler h, FixedResultTest[][] tests) Bench(int memoryMb, params float[][] groups)
    {
        var f = new FlowFixture();
        // Set before the scene loads, so the handler meets the chosen memory size from its first
        // moment.
        DeviceMemory.OverrideMegabytes = memoryMb;
        PerformanceSceneHandler? handler = null;
        var tests = new List<FixedResultTest[]>();
        f.Scene("Splash").Scene("MainMenu").Scene("GamePlay").Scene("PerformanceScene", _ =>
        {
            var go = new GameObject("Bench");
            handler = go.AddComponent<PerformanceSceneHandler>();
            var menu = go.AddComponent<LoadingSceneController>();
            menu.SceneToLoad = Constants.Scenes.MainMenu;
            handler.MainMenuLoader = menu;
            var bonus = new GameObject("Bonus").AddComponent<LoadingSceneController>();
            bonus.SceneToLoad = Constants.Scenes.GamePlay;
            handler.BonusGameLoader = bonus;
            handler.ResultPanel = new GameObject("ResultPanel");
            // Starts hidden, so an active panel later shows that the handler opened it.
            handler.ResultPanel.SetActive(false);
            handler.TestGroups = groups.Select((g, i) =>
            {
                // One second per test, so a group whose tests start together is done after about
                // one second.
                var row = g.Select(v => { var t = new GameObject("T").AddComponent<FixedResultTest>(); t.Value = v; t.DetectingTime = 1f; return t; }).ToArray();
                tests.Add(row);
                return new PerformanceSceneHandler.TestGroup { Name = "G" + i, PerformanceTests = row };
            }).ToArray();
        });
        f.Host.Scenes.Load("PerformanceScene");
        return (f, handler!, tests.ToArray());
    }

    /// <summary>
    /// The rows sit on and just above the limits: 95 still gives level 8 and 96 gives 9, 70 gives
    /// 7, 50 gives 6 and 50.5 gives 7. The measured mark has its own limit inside level 6, where
    /// 20.5 sets it and 20 does not.
    /// </summary>
    [Theory]
    [InlineData(80f, 8, true)]
    [InlineData(96f, 9, true)]
    [InlineData(95f, 8, true)]
    [InlineData(70f, 7, true)]
    [InlineData(50.5f, 7, true)]
    [InlineData(50f, 6, true)]
    [InlineData(20.5f, 6, true)]
    [InlineData(20f, 6, false)]
    [InlineData(-30f, 6, false)]
    public void The_average_picks_the_level_and_only_a_result_above_20_marks_the_device_measured(float result, int level, bool detected)
    {
        var (f, h, _) = Bench(8000, [result]);
        using var _ = f;
        // Long enough for the one-second test, yet short of the 1.5 seconds at which the menu
        // loader could switch, so the checks below still run in the benchmark scene.
        f.Run(1.2f);
        Assert.True(h.testEnd);
        Assert.Equal(level, QualityManager.QualityLevel);
        Assert.Equal(100, QualityManager.FarClipPlane);
        Assert.Equal(detected, PerformanceSceneHandler.PerformanceDetected);
        Assert.Equal(!detected, h.ResultPanel!.activeSelf);
        f.Run(0.6f); // the menu loader's half-second wait
        Assert.Equal(detected ? "MainMenu" : "PerformanceScene", f.Active);
    }

    [Fact]
    public void Below_the_memory_minimum_no_test_runs_and_the_result_panel_shows()
    {
        // With enough memory a score of 90 would give level 8 and mark the device, so level 6
        // without the mark can only come from the memory check.
        var (f, h, tests) = Bench(500, [90f]);
        using var _ = f;
        f.Run(2f);
        Assert.False(tests[0][0].Started);
        Assert.True(h.ResultPanel!.activeSelf);
        Assert.Equal(6, QualityManager.QualityLevel);
        Assert.False(PerformanceSceneHandler.PerformanceDetected);
        Assert.Equal("PerformanceScene", f.Active);
    }

    [Fact]
    public void A_first_group_averaging_40_ends_early_with_level_6_and_counts_as_measured()
    {
        // The first group's mean is (30 + 50) / 2 = 40. Had the second group run, the mean would
        // be (30 + 50 + 100) / 3 = 60 and the level 7, so level 6 also shows that its 100 was not
        // counted.
        var (f, h, tests) = Bench(8000, [30f, 50f], [100f]);
        using var _ = f;
        f.Run(3f);
        Assert.False(tests[1][0].Started);
        Assert.Equal(6, QualityManager.QualityLevel);
        Assert.True(PerformanceSceneHandler.PerformanceDetected);
    }

    [Fact]
    public void Groups_run_one_after_the_other_and_the_mean_of_all_counted_results_decides()
    {
        var (f, h, tests) = Bench(8000, [60f], [100f, 5f]);
        using var _ = f;
        // Set before any time runs, so it is in place when the result arrives. Counting the 5
        // would give (60 + 100 + 5) / 3 = 55 and level 7 instead of 8.
        tests[1][1].IsNotReturnResults = true;
        // The first group ends at about 1 second and the second at about 2, so the checks after
        // 1.1 and 2.2 seconds fall just behind each end.
        f.Run(1.1f);
        Assert.True(tests[1][0].Started);
        Assert.False(h.testEnd);
        f.Run(1.1f);
        Assert.True(h.testEnd);
        Assert.Equal(8, QualityManager.QualityLevel); // (60 + 100) / 2 = 80; the uncounted 5 is left out
    }

    [Fact]
    public void A_second_report_of_the_same_test_replaces_the_first()
    {
        // Both tests of the first group finish in the same frame, which lets the group move on
        // before the late value arrives one frame later.
        var (f, h, tests) = Bench(8000, [99f, 99f], [60f]);
        using var _ = f;
        tests[0][0].Later = 10f; // reported after the first group moved on: 10 replaces 99
        f.Run(2.5f);
        Assert.Equal(99f, h.testResults[tests[0][1]]);
        Assert.Equal(10f, h.testResults[tests[0][0]]);
        // Three tests and four reports: results are kept per test, so the repeated one adds no
        // entry.
        Assert.Equal(3, h.testResults.Count);
    }

    [Fact]
    public void No_test_groups_conclude_at_once_with_the_result_panel()
    {
        var (f, h, _) = Bench(8000);
        using var _ = f;
        f.Frames(2);
        Assert.True(h.testEnd);
        Assert.True(h.ResultPanel!.activeSelf);
        Assert.False(PerformanceSceneHandler.PerformanceDetected);
    }

    [Fact]
    public void Play_anyway_marks_the_device_and_goes_to_the_menu_while_the_bonus_game_does_not()
    {
        var (f, h, _) = Bench(500);
        using var _ = f;
        f.Frames(2);
        h.PlayBonusGame_fn();
        f.Run(0.6f);
        Assert.Equal("GamePlay", f.Active);
        Assert.False(PerformanceSceneHandler.PerformanceDetected);

        // A second bench on a fresh profile, stacked on the first. The using declarations dispose
        // it before the first one, so the thread's store overrides are undone in reverse order.
        var (g, h2, _) = Bench(500);
        using var __ = g;
        g.Frames(2);
        h2.PlayAnyway_fn();
        g.Run(0.6f);
        Assert.Equal("MainMenu", g.Active);
        Assert.True(PerformanceSceneHandler.PerformanceDetected);
    }

    [Fact]
    public void Progress_text_counts_up_and_ends_at_100_percent()
    {
        var (f, h, _) = Bench(8000, [80f], [80f]);
        using var _ = f;
        var text = new GameObject("T", typeof(RectTransform), typeof(Text)).GetComponent<Text>()!;
        h.ProgressText = text;
        f.Run(1f);
        // Two groups of one second each make two seconds in all, so one second in is about 50%.
        // The range leaves room for a few frames either way.
        Assert.InRange(int.Parse(text.text.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture), 45, 55);
        f.Run(1.2f);
        Assert.Equal("100%", text.text);
    }

    [Fact]
    public void The_menu_sends_an_unmeasured_device_to_the_benchmark_and_hides_its_first_panel()
    {
        foreach (bool measured in new[] { false, true })
        {
            using var f = new FlowFixture();
            // Written after the fixture has installed its empty profile and before the menu loads,
            // so the manager finds it when the scene starts.
            PerformanceSceneHandler.PerformanceDetected = measured;
            GameObject? first = null;
            f.Scene("Splash").Scene("MainMenu", _ =>
            {
                var panels = new GameObject("Panels").AddComponent<MenuPanelManager>();
                first = new GameObject("First");
                var anim = first.AddComponent<Animator>();
                anim.runtimeAnimatorController = PanelAnimation.CreateController();
                panels.FirstOpen = anim;
                var go = new GameObject("PerformanceSceneManager");
                go.AddComponent<PerformanceSceneManager>().MenuPanelManager = panels;
                go.AddComponent<LoadingSceneController>().SceneToLoad = Constants.Scenes.PerformanceScene;
            }).Scene("GamePlay").Scene("PerformanceScene");
            f.Host.Scenes.Load("MainMenu");
            // Covers the loader's half-second wait, so an unmeasured device has already switched
            // scenes.
            f.Run(0.7f);
            Assert.Equal(measured ? "MainMenu" : "PerformanceScene", f.Active);
            // Checked only for a measured device, because otherwise the menu scene and its panel
            // have been left.
            if (measured) Assert.True(first!.activeSelf);
        }
    }

    [Fact]
    public void CPU_test_works_on_the_empty_input_and_never_reads_standard_input()
    {
        using var f = new FlowFixture();
        var previous = Console.In;
        // Console.In belongs to the whole process, so the old reader is put back in the finally
        // block even when an assertion fails.
        Console.SetIn(new ThrowingReader());
        try
        {
            var cpu = new GameObject("CPU").AddComponent<CPUTest>();
            cpu.DetectingTime = 0.1f;
            float? result = null;
            cpu.EndTestingEvent += (r, _) => result = r;
            cpu.Init();
            f.Run(0.3f);
            Assert.NotNull(result);
            // A tenth of a second at 60 frames a second is six frames, so five steps are expected
            // as a minimum.
            Assert.True(cpu.results.Count >= 5);
            // The score starts at 100 and loses two points per unit of lead time: a lead of 10
            // would give 80. The expected value is computed from the component because the lead
            // depends on the machine.
            Assert.Equal(100f - 2f * cpu.absLeadTime, result!.Value, 3);
        }
        finally { Console.SetIn(previous); }
        Assert.Equal("", CPUTest.Workload); // a built-in text made each step five times heavier
        Assert.Equal("", CPUTest.Round(CPUTest.Workload));
        var cleaned = CPUTest.Round(CPUTest.Sample);
        Assert.DoesNotContain(">", cleaned);
        Assert.DoesNotContain("\n", cleaned);
        Assert.True(cleaned.Length > 1000);
        var chunks = CPUTest.Chunks("abcdefghij");
        // Splitting must neither lose nor reorder text, so the joined chunks equal the input.
        Assert.Equal("abcdefghij", string.Concat(chunks));
        Assert.Equal(9, CPUTest.CountRegexes("agggtaaa").Length);
    }

    /// <summary>
    /// Makes an accidental read fail loudly instead of blocking the run. TextReader's ReadLine and
    /// buffer reads go through Read, so they throw as well.
    /// </summary>
    private sealed class ThrowingReader : TextReader
    {
        public override string ReadToEnd() => throw new InvalidOperationException("standard input was read");
        public override int Read() => throw new InvalidOperationException("standard input was read");
    }

    [Fact]
    public void Fps_test_scores_100_at_58_frames_a_second()
    {
        using var f = new FlowFixture();
        var t = new GameObject("Fps").AddComponent<FpsTest>();
        t.DetectingTime = 1f;
        float? result = null;
        t.EndTestingEvent += (r, _) => result = r;
        t.Init();
        // 70 frames at 1/58 second make about 1.2 seconds, past the one-second measurement.
        f.Host.Run(70, 1f / 58f);
        Assert.Equal(100f, result!.Value, 0);
    }

    /// <summary>Capped, every device reaching the cap would score alike; the cap comes back when the test ends or its scene goes.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_uncapped_fps_test_lifts_the_frame_cap_only_while_it_measures(bool leaveEarly)
    {
        using var f = new FlowFixture();
        // The frame cap is a static setting, so the finally block restores it for whatever runs
        // next in this process.
        int before = Application.targetFrameRate;
        Application.targetFrameRate = 60;
        try
        {
            var t = new GameObject("Fps").AddComponent<FpsTest>();
            t.DetectingTime = 1f;
            t.Uncapped = true;
            bool ended = false;
            t.EndTestingEvent += (_, _) => ended = true;
            t.Init();
            // Ten frames of a hundredth are 0.1 seconds, well inside the one-second measurement;
            // the 100 that follow take the total to 1.1 and past its end.
            f.Host.Run(10, 1f / 100f);
            Assert.True(Application.targetFrameRate > 60);
            // Destroying the object midway must put the cap back without reporting a result, which
            // is why ended is expected to be the opposite of leaveEarly.
            if (leaveEarly) EngineObject.Destroy(t.gameObject);
            f.Host.Run(100, 1f / 100f);
            Assert.Equal(!leaveEarly, ended);
            Assert.Equal(60, Application.targetFrameRate);
        }
        finally { Application.targetFrameRate = before; }
    }

    [Fact]
    public void Instantiate_test_keeps_at_most_its_limit_and_a_failing_template_does_not_stall_it()
    {
        using var f = new FlowFixture();
        var t = new GameObject("Inst").AddComponent<InstantiateTest>();
        t.DetectingTime = 1f;
        t.InstantiateObjectsCount = 30;
        t.MaxObjectOnScene = 10;
        t.InstantiateObjects = [GameObject.CreateTemplate("Crate")];
        t.InstantiatePoints = [new GameObject("P").transform];
        float? result = null;
        t.EndTestingEvent += (r, _) => result = r;
        t.Init();
        f.Run(1.5f);
        Assert.Equal(0f, result);
        // 30 objects are asked for with a limit of 10, so the list must be full but not over.
        Assert.Equal(10, t.ObjectsInScene.Count);

        // Gets no templates and no points. It must still report a score soon after its 0.2
        // seconds, or a benchmark waiting for its event would hang.
        var broken = new GameObject("Broken").AddComponent<InstantiateTest>();
        broken.DetectingTime = 0.2f;
        broken.InstantiateObjectsCount = 3;
        float? brokenResult = null;
        broken.EndTestingEvent += (r, _) => brokenResult = r;
        broken.Init();
        f.Run(1f);
        Assert.Equal(-30f, brokenResult);
    }
}
