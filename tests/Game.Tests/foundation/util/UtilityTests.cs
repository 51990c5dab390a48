/*
 * Covers small helpers and scene scripts that have little in common beyond being testable alone.
 * The first class calls mostly static helpers for random draws, sorted lists, transforms, pausing
 * and file names. The second drives level scripts by sending them trigger messages, with
 * preferences kept in a memory store set up before the host. The last one switches the development
 * build flag, so it saves the old value and restores it in a finally block.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;
using Tavrik.DefaultExtensions;

namespace Cityborne.Game.Tests.foundation.util;

public class UtilityTests
{
    [Fact]
    public void Normal_draws_stay_strictly_inside_the_bounds_or_give_zero()
    {
        // With a centre of 5 and a spread of 0.1, ten draws have practically no chance of falling
        // between 0 and 1, so the call gives up and returns zero. The next line allows no tries at
        // all and ends the same way.
        Assert.Equal(0f, NormalRandom.Range(new NormalRandom.GausParam(0.1f, 5f, 0f, 1f), 10));
        Assert.Equal(0f, NormalRandom.Range(new NormalRandom.GausParam(1f, 0f, -1f, 1f), 0));
        var p = new NormalRandom.GausParam(2f, 0f, -1f, 1f);
        for (int i = 0; i < 200; i++)
        {
            // Zero lies inside these bounds, so a call that runs out of tries also passes the
            // check below.
            var v = NormalRandom.Range(p, 10);
            Assert.True(v > -1f && v < 1f);
        }
        Assert.Equal(0f, NormalRandom.Range(p, 3, () => 0f)); // ln 0: no finite draw
    }

    /// <summary>
    /// With keys 1 to 5, the range 2 to 4 leaves out 4, while 2 to 4.5 takes it in. A low end
    /// before the first key is fine, and a range wholly past the last key gives an empty result.
    /// </summary>
    [Theory]
    [InlineData(2f, 4f, new[] { 2f, 3f })]
    [InlineData(2f, 4.5f, new[] { 2f, 3f, 4f })]
    [InlineData(0f, 1.5f, new[] { 1f })]
    [InlineData(6f, 9f, new float[0])]
    public void Key_range_is_low_inclusive_and_high_exclusive(float low, float high, float[] expected)
    {
        var list = new SortedList<float, string>();
        for (int k = 1; k <= 5; k++) list.Add(k, "v");
        Assert.Equal(expected, list.GetKeyRangeBetween(low, high));
        // A missing key gives the complement of the index where it would be inserted: 1.5 belongs
        // at index 1, between keys 1 and 2. A key that is present gives its plain index, so 3 is
        // at 2.
        Assert.Equal(~1, list.BinarySearch(1.5f));
        Assert.Equal(2, list.BinarySearch(3f));
    }

    [Fact]
    public void CopyTransforms_pairs_children_by_name_and_skips_missing_ones()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var src = new GameObject("Src").transform;
        var a = new GameObject("A").transform; a.SetParent(src); a.localPosition = new Vector3(1, 0, 0);
        var b = new GameObject("B").transform; b.SetParent(src); b.localScale = new Vector3(2, 2, 2);
        // C has no partner in the destination. It must be passed over, not created, which the
        // child count of 2 confirms at the end.
        var c = new GameObject("C").transform; c.SetParent(src);
        var dst = new GameObject("Dst").transform;
        // The destination children are added in the opposite order, so pairing them by index
        // instead of name would fail.
        var db = new GameObject("B").transform; db.SetParent(dst);
        var da = new GameObject("A").transform; da.SetParent(dst);
        Utils.CopyTransforms(src, dst);
        Assert.Equal(new Vector3(1, 0, 0), da.localPosition);
        Assert.Equal(new Vector3(2, 2, 2), db.localScale);
        Assert.Equal(2, dst.childCount);
    }

    [Fact]
    public void Pause_remembers_the_time_scale_and_resume_restores_it()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        // Resuming first gives a known start with a time scale of 1.
        GameplayUtils.ResumeGame();
        Assert.Equal(1f, Time.timeScale);
        Time.timeScale = 0.5f;
        GameplayUtils.PauseGame();
        // The second pause must not overwrite the remembered 0.5 with the scale of a game already
        // paused, or the resume would leave time at the wrong speed.
        GameplayUtils.PauseGame();
        Assert.True(GameplayUtils.OnPause);
        GameplayUtils.ResumeGame();
        Assert.Equal(0.5f, Time.timeScale);
        Assert.False(GameplayUtils.OnPause);
    }

    [Fact]
    public void Screenshot_names_carry_the_scaled_size_and_a_24_hour_time()
    {
        var (w, h) = (Screen.width, Screen.height);
        var name = GameplayUtils.ScreenshotPath("/data", 2, new DateTime(2024, 3, 9, 21, 5, 7));
        Assert.Equal($"/data/screen-{w * 2}x{h * 2}-240309-210507.png", name);
        // A scale factor of 0 is treated as 1, so the name carries the plain screen size.
        Assert.Contains($"-{w}x{h}-", GameplayUtils.ScreenshotPath("/data", 0, DateTime.Now));
    }

    [Fact]
    public void A_stretched_body_goes_back_to_its_start_distance_on_the_same_side()
    {
        // At twice its start distance the body is put back to 1 on the same side. At 1.4 times the
        // distance the result is null, meaning it is left where it is.
        Assert.Equal(new Vector3(0, -1, 0), RigidBodySlowDown.PullBack(Vector3.Zero, new Vector3(0, -2, 0), 1f));
        Assert.Null(RigidBodySlowDown.PullBack(Vector3.Zero, new Vector3(0, -1.4f, 0), 1f));
    }

    [Fact]
    public void MyGetComponent_treats_missing_and_destroyed_as_none_and_layers_wrap()
    {
        using var host = new EngineHost();
        var go = new GameObject("G");
        var s = go.AddComponent<ForTransforms>();
        Assert.Same(s, go.MyGetComponent<ForTransforms>());
        EngineObject.DestroyImmediate(s);
        Assert.Null(go.MyGetComponent<ForTransforms>());
        // An extension method can be called on a null receiver, and this one answers with null
        // instead of throwing.
        Assert.Null(((GameObject?)null).MyGetComponent<ForTransforms>());
        // A shift of an int uses only the low five bits of its count, so layer 35 lands on bit 3,
        // because 35 - 32 = 3.
        Assert.True(ExtensionMethods.LayerInMask(1 << 3, 35));
        Assert.False(ExtensionMethods.LayerInMask(1 << 3, 4));
    }
}

public class SceneBehaviourTests
{
    private static Collider Body(string tag)
    {
        var go = new GameObject(tag) { tag = tag };
        return go.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// Delivers the trigger message straight to the script's object, so no physics step or real
    /// overlap is needed.
    /// </summary>
    private static void Enter(Script s, Collider other) => s.gameObject.SendMessage("OnTriggerEnter", other);

    /// <summary>
    /// A null mode means the key is never written; it has to act like mode 0.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void Spawners_wake_only_in_open_world_mode(int? mode, bool active)
    {
        using var prefs = PlayerPrefs.UseStoreOnThisThread(new MemoryPreferencesStore());
        using var host = new EngineHost { RethrowExceptions = true };
        if (mode is { } m) PlayerPrefs.SetInt("Mode", m);
        var spawner = new GameObject("Spawner");
        spawner.SetActive(false);
        var go = new GameObject("Observer");
        // Kept inactive until the spawner list is assigned, so that the component finds it filled
        // when it wakes.
        go.SetActive(false);
        go.AddComponent<ObserverManager>().SceneObjectSpawner = [spawner.transform];
        go.SetActive(true);
        Assert.Equal(active, spawner.activeSelf);
    }

    /// <summary>
    /// Level 1 gives index 0, while 7, 10 and 12 give six less than the level: 1, 4 and 6. The
    /// results -1 and 6 fit none of the five panels.
    /// </summary>
    [Theory]
    [InlineData(7, 1)]
    [InlineData(1, 0)]
    [InlineData(10, 4)]
    [InlineData(0, -1)]
    [InlineData(12, 6)]
    public void Help_panel_index_reuses_the_first_five_and_bad_levels_show_nothing(int level, int index)
    {
        using var prefs = PlayerPrefs.UseStoreOnThisThread(new MemoryPreferencesStore());
        using var host = new EngineHost { RethrowExceptions = true };
        PlayerPrefs.SetInt("Selectedlevel", level);
        var panels = Enumerable.Range(0, 5).Select(i => { var p = new GameObject("P" + i); p.SetActive(false); return p; }).ToArray();
        var h = new GameObject("Help").AddComponent<helper>();
        h.helppanel = panels;
        // The index is worked out while the host steps, so this has to come before the trigger
        // message that uses it.
        host.Step(0.016f);
        Assert.Equal(index, h.levelindex);
        Enter(h, Body("Player"));
        // An index outside 0 to 4 equals no position, so the expected list is then all false.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i == index), panels.Select(p => p.activeSelf));
    }

    /// <summary>
    /// Minimal level object that holds the texts the script writes, so the test can read them back.
    /// </summary>
    private sealed class BikeLevel : IBikeLevel
    {
        public int LevelIndex { get; set; }
        public string showmoney { get; set; } = "";
        public string showmoney2 { get; set; } = "";
        public string showmoney3 { get; set; } = "";
    }

    /// <summary>
    /// Finishing level 2 with 2 unlocked opens level 3. With 5 already unlocked the value stays at
    /// 5, so replaying an early level takes nothing away.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 3)]
    [InlineData(5, 2, 5)]
    public void Finishing_a_bike_level_pays_once_even_when_the_checkpoint_is_entered_twice(int unlocked, int levelIndex, int unlockedAfter)
    {
        using var prefs = PlayerPrefs.UseStoreOnThisThread(new MemoryPreferencesStore());
        using var host = new EngineHost { RethrowExceptions = true };
        PlayerPrefs.SetInt("TotalCoins", 100);
        PlayerPrefs.SetInt("LevelUnlocked", unlocked);
        PlayerPrefs.SetInt("LevelIndex", levelIndex);
        var level = new BikeLevel { LevelIndex = 2 };
        var done = new GameObject("Done"); done.SetActive(false);
        var bike = new GameObject("Bike").AddComponent<Countable>();
        bike.GameManagerBike = level;
        bike.levelComplte = done;
        var checkpoint = Body("CheckPoint");
        Enter(bike, checkpoint);
        host.Run(10, 0.1f);
        // The second entry comes one second after the first, while the finish is still playing
        // out. A second payment would leave 6100 coins, not the expected 3100, which is 100 plus
        // 3000.
        Enter(bike, checkpoint);
        host.Run(20, 0.1f);
        Assert.Equal(3100, PlayerPrefs.GetInt("TotalCoins"));
        Assert.Equal(unlockedAfter, PlayerPrefs.GetInt("LevelUnlocked"));
        Assert.Equal(("1500", "1500", "3000"), (level.showmoney, level.showmoney2, level.showmoney3));
        Assert.True(done.activeSelf);
        // The finish ends by stopping game time.
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void A_self_switching_object_counts_its_full_delay_again_after_each_enable()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var go = new GameObject("T");
        go.AddComponent<TurnOffIn10sec>();
        // 48 steps of 0.1 s make 4.8 s, and three more make 5.1 s, so the object switches off at
        // about five seconds whatever its type name says.
        host.Run(48, 0.1f);
        Assert.True(go.activeSelf);
        host.Run(3, 0.1f);
        Assert.False(go.activeSelf);
        go.SetActive(true);
        // The same counts after re-enabling show that the delay starts from zero again; any time
        // carried over would switch the object off early.
        host.Run(48, 0.1f);
        Assert.True(go.activeSelf);
        host.Run(3, 0.1f);
        Assert.False(go.activeSelf);
    }
}

/// <summary>Tests that read or switch the development build, which is process-wide, take turns.</summary>
[CollectionDefinition(Name)]
public sealed class DevelopmentBuildCollection { public const string Name = "development build"; }

[Collection(DevelopmentBuildCollection.Name)]
public class DeveloperToolTests
{
    [Fact]
    public void The_pointer_stays_free_while_the_panel_is_open_so_its_rows_can_be_clicked()
    {
        var was = Application.isDevelopmentBuild;
        Application.isDevelopmentBuild = true;
        try
        {
            using var host = new EngineHost { RethrowExceptions = true };
            var cheats = new GameObject("Dev").AddComponent<CheatManager>();
            cheats.Toggle();
            Assert.True(global::Game.Character.Input.CursorLocking.IsReleasedBy(cheats));
            cheats.Toggle();
            Assert.False(global::Game.Character.Input.CursorLocking.IsReleasedBy(cheats));
            cheats.Toggle();
            // Destroying the object while its panel is open must also give up its hold on the
            // pointer, or the pointer would stay free with no panel left to close.
            EngineObject.DestroyImmediate(cheats.gameObject);
            Assert.False(global::Game.Character.Input.CursorLocking.IsReleasedBy(cheats));
        }
        finally { Application.isDevelopmentBuild = was; }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Panel_and_counter_work_only_in_a_development_build(bool dev)
    {
        var was = Application.isDevelopmentBuild;
        Application.isDevelopmentBuild = dev;
        try
        {
            using var host = new EngineHost { RethrowExceptions = true };
            var panel = new GameObject("Panel");
            var go = new GameObject("Dev");
            // Inactive while the panel and the extra cheat are wired up, so that both are in place
            // when the components wake.
            go.SetActive(false);
            var counter = go.AddComponent<DebugController>();
            var cheats = go.AddComponent<CheatManager>();
            cheats.cheatPanel = panel;
            int ran = 0;
            cheats.AddCheat("AddMoney", () => ran++);
            go.SetActive(true);
            bool pressed = true;
            // Reports a press on the first call only. A hook that stayed true would flip the panel
            // on every check.
            CheatManager.TogglePressed = () => { var p = pressed; pressed = false; return p; };
            // 70 frames of 0.02 s are 1.4 s, time enough for the counter to settle near 1 / 0.02 =
            // 50 frames per second. The static hook is cleared even if the run throws.
            try { host.Run(70, 0.02f); }
            finally { CheatManager.TogglePressed = null; }
            cheats.Run(0);
            Assert.Equal(dev, panel.activeSelf);
            Assert.Equal(dev, cheats.PanelOpen);
            Assert.Equal(dev ? 1 : 0, ran);
            if (dev) Assert.InRange(counter.Fps, 49f, 51f);
            else Assert.Equal(0f, counter.Fps);
            // A click on the first row of the open panel runs its cheat.
            var row = cheats.Row(0);
            // The row is measured from the top of the screen and the mouse from the bottom, so the
            // middle of the row is subtracted from the screen height.
            var onRow = new System.Numerics.Vector2(row.x + 50f, Screen.height - (row.y + row.height * 0.5f));
            // Press and release are held in separate frames, so that the panel sees a full click.
            InputState.SimulateMouse(onRow, 0, true);
            host.Step(0.02f);
            InputState.SimulateMouse(onRow, 0, false);
            host.Step(0.02f);
            // In a development build the count is 2, one from the direct Run and one from the
            // click. Otherwise neither path may run the cheat.
            Assert.Equal(dev ? 2 : 0, ran);
        }
        finally { Application.isDevelopmentBuild = was; }
    }
}
