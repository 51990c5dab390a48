using Cityborne.Content.GamePlay;
using Cityborne.Content.Audio;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.UI;

namespace Cityborne.Content.Tests.Scenes;

/// <summary>The real scenes played headless on a fixed 60 Hz clock with a profile kept in memory.</summary>
public sealed class FlowRun : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly EngineHost Host = new() { RethrowExceptions = true };
    public readonly List<string> Visited = new();
    private readonly IDisposable store;
    private readonly IDisposable logs;
    public readonly CaptureLogSink Log = new();

    public FlowRun(IPreferencesStore prefs)
    {
        store = PlayerPrefs.UseStoreOnThisThread(prefs);
        logs = Debug.CaptureOnThisThread(Log);
        Application.isPlaying = true;
        TestContent.Register(Host);
        Host.Scenes.sceneLoaded += (s, _) => Visited.Add(s.name);
        DeviceMemory.OverrideMegabytes = 8000;
        Host.Scenes.Load(0);
    }

    public string Active => Host.Scenes.ActiveScene.name;

    public void Run(float seconds) => Host.Run((int)MathF.Ceiling(seconds / Dt), Dt);

    /// <summary>Runs until the scene is active, at most the given time; false if it never came.</summary>
    public bool RunUntil(string scene, float maxSeconds)
    {
        for (float t = 0; t < maxSeconds; t += Dt)
        {
            if (Active == scene) return true;
            Host.Step(Dt);
        }
        return Active == scene;
    }

    public void Press(KeyCode key)
    {
        InputState.SimulateKey(key, true);
        Host.Step(Dt);
        InputState.SimulateKey(key, false);
        Host.Step(Dt);
    }

    public void Dispose()
    {
        Host.Dispose();
        logs.Dispose();
        store.Dispose();
    }
}

public class FlowTests
{
    [Fact]
    public void A_first_start_plays_splash_benchmark_menu_loading_and_the_game_and_a_second_start_skips_the_benchmark()
    {
        var prefs = new MemoryPreferencesStore();
        using (var run = new FlowRun(prefs))
        {
            // The processor test reads a clock that gives each step 2 ms, as this machine does when quiet:
            // on the real clock a loaded machine scores below the minimum and the menu never comes back.
            run.Host.Scenes.sceneLoaded += (s, _) =>
            {
                if (s.name != SceneList.PerformanceScene) return;
                long ticks = 0;
                foreach (var cpu in EngineObject.FindObjectsOfType<CPUTest>()) cpu.timestamp = () => ticks += System.Diagnostics.Stopwatch.Frequency / 500;
            };
            Assert.Equal(SceneList.Splash, run.Active);
            run.Run(4.9f);
            Assert.Equal(SceneList.Splash, run.Active);
            Assert.True(run.RunUntil(SceneList.MainMenu, 0.3f));

            // First run: the menu hands over to the benchmark, which measures and comes back.
            Assert.True(run.RunUntil(SceneList.PerformanceScene, 2f));
            Assert.True(run.RunUntil(SceneList.MainMenu, 12f), "the benchmark did not return to the menu: " + string.Join(" ", run.Log.Entries.Select(e => e.Message)));
            Assert.True(PerformanceSceneHandler.PerformanceDetected);
            Assert.InRange(BaseProfile.ResolveValue(nameof(SystemSettingsList.QualityLevel), 0), 6, 9);
            run.Run(1.5f);
            Assert.Equal(SceneList.MainMenu, run.Active); // measured now: the menu stays

            // Keyboard: Play, then the open world card; the loading overlay runs, then the game.
            run.Press(KeyCode.DownArrow);
            run.Press(KeyCode.UpArrow);
            run.Press(KeyCode.Return);
            Assert.True(GameObject.Find("ModeSelectionPanel")!.activeInHierarchy);
            run.Press(KeyCode.Return);
            Assert.Equal(0, PlayerPrefs.GetInt("Mode", -1));
            Assert.True(EngineObject.FindObjectOfType<LoadingScene>()!.loading);
            Assert.True(GameObject.Find("LoadingPanel")!.activeInHierarchy);
            Assert.True(run.RunUntil(SceneList.GamePlay, 2f));

            // Half a minute of walking the streets, then Escape pauses and resumes.
            run.Run(0.1f);
            var walker = EngineObject.FindObjectOfType<GamePlayRig>()!.Player!.transform;
            var start = walker.position;
            // The rig's own scripted walk: out of the plaza and along the streets.
            var script = new GameObject("Script").AddComponent<RigScriptPlayer>();
            script.steps = RigScript.Minute;
            run.Run(30f);
            EngineObject.Destroy(script.gameObject);
            run.Run(0.1f);
            InputState.ClearSimulation();
            Assert.True((walker.position - start).Length() > 30f, $"moved {(walker.position - start).Length()} m from {start} to {walker.position}");
            run.Press(KeyCode.Escape);
            Assert.Equal(0f, Time.timeScale);
            Assert.True(GameObject.Find("PausePanel")!.activeInHierarchy);
            run.Press(KeyCode.Escape);
            Assert.Equal(1f, Time.timeScale);
            run.Press(KeyCode.Escape);
            var frozen = walker.position;
            InputState.SimulateKey(KeyCode.W, true);
            run.Run(1f);
            InputState.SimulateKey(KeyCode.W, false);
            Assert.Equal(frozen, walker.position); // nothing moves in the pause
            UIGameController.Instance!.ExitInMenu();
            Assert.True(run.RunUntil(SceneList.MainMenu, 0.5f));
            Assert.Equal(1f, Time.timeScale);
            run.Run(2f);
            Assert.Equal(SceneList.MainMenu, run.Active);
            Assert.Empty(run.Host.Exceptions);
            Assert.Equal([SceneList.Splash, SceneList.MainMenu, SceneList.PerformanceScene, SceneList.MainMenu, SceneList.GamePlay, SceneList.MainMenu], run.Visited);
        }

        using (var second = new FlowRun(prefs))
        {
            second.Run(5.1f);
            Assert.Equal(SceneList.MainMenu, second.Active);
            second.Run(3f);
            Assert.Equal(SceneList.MainMenu, second.Active);
            Assert.Equal(4, PlayerPrefs.GetInt(UIMainMenu.LaunchCountKey)); // three menu starts in the first run, one now
        }
    }

    [Fact]
    public void A_device_below_the_memory_minimum_sees_the_result_panel_and_plays_anyway()
    {
        using var run = new FlowRun(new MemoryPreferencesStore());
        DeviceMemory.OverrideMegabytes = 500;
        Assert.True(run.RunUntil(SceneList.PerformanceScene, 7f));
        run.Run(0.5f);
        var panel = GameObject.Find("ResultPanel")!;
        Assert.True(panel.activeInHierarchy);
        Assert.False(PerformanceSceneHandler.PerformanceDetected);
        // The panel's main button has the focus: Enter plays anyway.
        run.Press(KeyCode.DownArrow);
        run.Press(KeyCode.UpArrow);
        run.Press(KeyCode.Return);
        Assert.True(run.RunUntil(SceneList.MainMenu, 2f));
        Assert.True(PerformanceSceneHandler.PerformanceDetected);
    }

    [Fact]
    public void Every_scene_of_the_build_list_builds_and_runs_a_second()
    {
        using var run = new FlowRun(new MemoryPreferencesStore());
        PerformanceSceneHandler.PerformanceDetected = true;
        var names = SceneList.Game.Select(s => s.name).ToArray();
        Assert.Equal([SceneList.Splash, SceneList.MainMenu, SceneList.GamePlay, SceneList.PerformanceScene], names[..4]);
        Assert.Equal(17, names.Length);
        Assert.Equal("ParkingLevel", names[8]);
        Assert.Equal("BikeLevel", names[12]);
        foreach (var name in names)
        {
            run.Host.Scenes.Load(name);
            run.Run(1f);
            Assert.Empty(run.Host.Exceptions);
        }
    }
}
