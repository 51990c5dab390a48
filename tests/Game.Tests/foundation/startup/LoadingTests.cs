/*
 * Covers the ways from one scene to the next: the splash timer, LoadingSceneController with and
 * without an overlay, the LoadingScene overlay, the asynchronous loaders and the restart script.
 * Most tests register scenes on a FlowFixture, load the first, start a switch and then run just
 * under and just over the expected time, reading the active scene on each side. Scene indexes and
 * the splash's next scene follow the order of registration, so that order matters. The last two
 * tests check the enemy counter and the scene flag managers.
 */
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Cityborne.Game.Tests.foundation.startup;

public class LoadingTests
{
    [Fact]
    public void Splash_switches_to_the_next_scene_in_the_build_order_after_five_seconds_whatever_the_input()
    {
        using var f = new FlowFixture();
        f.Scene("Splash", _ => new GameObject("Splash").AddComponent<Splash>()).Scene("MainMenu").Scene("GamePlay");
        f.Host.Scenes.Load("Splash");
        // Held down for the whole run, so a splash that a key could skip would be gone before the
        // 4.9 second check.
        InputState.SimulateKey(KeyCode.Return, true);
        f.Run(4.9f);
        Assert.Equal("Splash", f.Active);
        // Brings the total to 5.1 seconds, so the switch is pinned between 4.9 and 5.1.
        f.Run(0.2f);
        Assert.Equal("MainMenu", f.Active);
    }

    [Theory]
    [InlineData(Constants.MenuState.None, Constants.MenuState.None)]
    [InlineData(Constants.MenuState.Levels, Constants.MenuState.Levels)]
    public void Controller_without_loader_waits_half_a_second_on_a_routine_then_passes_the_menu_state_on(Constants.MenuState authored, Constants.MenuState expected)
    {
        using var f = new FlowFixture();
        LoadingSceneController? c = null;
        f.Scene("GamePlay", _ =>
        {
            c = new GameObject("Loader").AddComponent<LoadingSceneController>();
            c.SceneToLoad = Constants.Scenes.MainMenu;
            c.MenuState = authored;
        }).Scene("MainMenu");
        f.Host.Scenes.Load("GamePlay");
        // Gives the scene's components a frame to start before the load is requested.
        f.Frames(1);
        c!.Load_fn();
        // 27 frames at 60 a second, three short of the half second; the 0.1 seconds below add six
        // more and cross it. The menu state must not change before the switch, so it is checked on
        // both sides.
        f.Run(0.45f);
        Assert.Equal("GamePlay", f.Active); // the screen keeps drawing during the wait: frames run
        Assert.Equal(Constants.MenuState.None, MApplication.MenuState);
        f.Run(0.1f);
        Assert.Equal("MainMenu", f.Active);
        Assert.Equal(expected, MApplication.MenuState);
    }

    [Fact]
    public void Controller_with_loader_leaves_the_menu_state_and_the_overlay_runs_until_the_scene_is_there()
    {
        using var f = new FlowFixture();
        LoadingSceneController? c = null;
        LoadingScene? overlay = null;
        f.Scene("MainMenu", _ =>
        {
            var go = new GameObject("Menu");
            overlay = go.AddComponent<LoadingScene>();
            c = go.AddComponent<LoadingSceneController>();
            c.SceneToLoad = Constants.Scenes.GamePlay;
            // Set to something other than None on purpose: with a Loader assigned this value must
            // not be passed on, and the last assertion expects None.
            c.MenuState = Constants.MenuState.Levels;
            c.Loader = overlay;
        }).Scene("GamePlay");
        f.Host.Scenes.Load("MainMenu");
        f.Frames(1);
        c!.Load_fn();
        f.Frames(2);
        Assert.True(overlay!.loading);
        f.Run(1.0f);
        Assert.Equal("GamePlay", f.Active);
        Assert.Equal(Constants.MenuState.None, MApplication.MenuState);
    }

    [Fact]
    public void Overlay_to_an_unknown_scene_stops_spinning_instead_of_running_for_ever()
    {
        using var f = new FlowFixture();
        var sink = f.Profile.Logs;
        f.Scene("MainMenu");
        f.Host.Scenes.Load("MainMenu");
        var overlay = new GameObject("Overlay").AddComponent<LoadingScene>();
        // The host rethrows exceptions, so the overlay has to log the unknown name and end its
        // routine for the assertions to be reached at all.
        overlay.LoadScene("NoSuchScene");
        f.Run(0.6f);
        Assert.False(overlay.loading);
        Assert.True(sink.Contains(LogType.Error, "NoSuchScene"));
    }

    [Fact]
    public void Overlay_turns_the_spinner_five_degrees_a_tenth_from_half_a_second_on()
    {
        using var f = new FlowFixture();
        f.Scene("A").Scene("B");
        f.Host.Scenes.Load("A");
        // The test runs only 63 frames, so the load cannot finish and remove the overlay's reason
        // to spin.
        f.Host.Scenes.AsyncLoadFrames = 1000; // keep the load going while the spinner turns
        var overlay = new GameObject("Overlay").AddComponent<LoadingScene>();
        overlay.LoadScene("B");
        f.Run(0.45f);
        Assert.Equal(0f, overlay.angle);
        f.Run(0.6f); // steps at 0.5, 0.6, ... 1.0
        // Six steps of minus five degrees each.
        Assert.Equal(-30f, overlay.angle, 3);
        Assert.InRange(overlay.progress, 0.001f, 0.9f);
    }

    /// <summary>
    /// The odd size shows the two kinds of arithmetic. At 1001 by 601 the bar starts at the
    /// fraction 100.1, while the spinner uses whole-number division: x is 500 - 50 = 450, y is 100
    /// and the side is 100.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1001, 601)]
    public void Overlay_rectangles_follow_the_screen(int w, int h)
    {
        // At 1280 by 720 and half progress this gives x 128, y 576, width 512 and height 36; only
        // the width depends on the progress.
        var bar = LoadingScene.BarRect(w, h, 0.5f);
        Assert.Equal(0.1f * w, bar.x, 3);
        Assert.Equal(h - 0.2f * h, bar.y, 3);
        Assert.Equal(0.5f * (w - 0.2f * w), bar.width, 3);
        Assert.Equal(0.05f * h, bar.height, 3);
        var spin = LoadingScene.SpinnerRect(w, h);
        Assert.Equal(w / 2 - w / 20, spin.x);
        Assert.Equal(h / 6, spin.y);
        Assert.Equal(w / 10, spin.width);
        Assert.Equal(w / 10, spin.height);
    }

    [Fact]
    public void Overlay_textures_are_cut_from_the_sprites_atlas_rectangle()
    {
        var atlas = new Texture2D(8, 8);
        atlas.Fill(Color.black);
        // The sprite's rectangle starts at (4, 4), so this atlas pixel must turn up at (1, 2) in
        // the cut texture.
        atlas.SetPixel(5, 6, Color.white);
        var cut = LoadingScene.Cut(new Sprite(atlas, new Rect(4, 4, 4, 4), new(0.5f, 0.5f)))!;
        Assert.Equal(4, cut.width);
        Assert.Equal(Color.white, cut.GetPixel(1, 2));
        Assert.Equal(Color.black, cut.GetPixel(0, 0));
    }

    [Fact]
    public void Async_script_shows_a_full_image_at_0_9_before_the_switch()
    {
        using var f = new FlowFixture();
        f.Scene("A").Scene("B");
        f.Host.Scenes.Load("A");
        // A four-frame load has room for a look at the fill halfway, after two frames, and at the
        // full image, after five, before the switch.
        f.Host.Scenes.AsyncLoadFrames = 4;
        var img = new GameObject("Fill", typeof(RectTransform), typeof(Image)).GetComponent<Image>()!;
        img.fillAmount = 0f;
        var loader = new GameObject("Loader").AddComponent<LoadingScreenAsyncScript>();
        loader.fillImage = img;
        // Keeps the image alive when scene A is unloaded.
        EngineObject.DontDestroyOnLoad(img.gameObject);
        // Index 1 is B, the second scene registered.
        loader.StartLoading(1);
        f.Frames(2);
        Assert.InRange(img.fillAmount, 0.2f, 0.8f);
        f.Frames(3);
        Assert.Equal(1f, img.fillAmount, 3);
        f.Frames(2);
        Assert.Equal("B", f.Active);
    }

    /// <summary>
    /// Loads a scene holding a loader of type T and its fill image, both starting at startProgress,
    /// with Next at index 1 as the target. The caller must dispose f.
    /// </summary>
    private static (FlowFixture f, T loader, Image img) Advance<T>(float startProgress) where T : LoadingScreenAsyncAdvanceLoad
    {
        var f = new FlowFixture();
        T? loader = null;
        Image? img = null;
        f.Scene("Loading", _ =>
        {
            img = new GameObject("Fill", typeof(RectTransform), typeof(Image)).GetComponent<Image>()!;
            img.fillAmount = startProgress;
            loader = new GameObject("Loader").AddComponent<T>();
            loader.fillImage = img;
            loader.SceneIndex = 1;
            loader.progress = startProgress;
        }).Scene("Next");
        f.Host.Scenes.Load("Loading");
        return (f, loader!, img!);
    }

    [Fact]
    public void Advance_load_without_start_holds_the_ready_scene_at_0_9_with_the_fill_at_its_start_value()
    {
        var (f, loader, img) = Advance<LoadingScreenAsyncAdvanceLoad2>(0f);
        using var _ = f;
        // Far longer than the load needs, so a scene still held here is waiting for StartLoading
        // and not for loading work. An operation whose activation is off stops at a progress of
        // 0.9.
        f.Run(5f);
        Assert.Equal("Loading", f.Active);
        Assert.Equal(0.9f, loader.Operation!.progress, 3);
        Assert.False(loader.Operation.allowSceneActivation);
        Assert.Equal(0f, img.fillAmount);

        loader.StartLoading();
        f.Frames(5);
        Assert.InRange(img.fillAmount, 0.04f, 0.6f); // fills in steps of 0.05, at least a frame each
        Assert.Equal("Loading", f.Active);
        // A full fill takes 1 / 0.05 = 20 steps, so these 60 frames leave room for the steps and
        // the switch.
        f.Run(1f);
        Assert.Equal("Next", f.Active);
    }

    [Fact]
    public void Advance_load_1_switches_by_itself_and_a_full_start_value_skips_the_fill()
    {
        var (f, _, img) = Advance<LoadingScreenAsyncAdvanceLoad1>(1f);
        using var __ = f;
        // 87 frames, three short of the 1.5 second wait. The eight frames below leave only about
        // five after it, too few for a fill of 20 steps, so the switch shows that the fill was
        // skipped.
        f.Run(1.45f);
        Assert.Equal("Loading", f.Active); // waits 1.5 s before it starts
        f.Frames(8);
        Assert.Equal("Next", f.Active);
        Assert.Equal(1f, img.fillAmount);
    }

    [Fact]
    public void Restart_reloads_the_scene_and_unpauses_the_listener_while_back_keeps_the_pause()
    {
        using var f = new FlowFixture();
        // Counts runs of the scene's builder: one for the first load and a second for the restart.
        int built = 0;
        f.Scene("MainMenu").Scene("Level", _ => built++);
        f.Host.Scenes.Load("Level");
        var r = new GameObject("R").AddComponent<restart>();
        // Time stands still and sound is paused, as in a paused game, so the reload has to work
        // without scaled time passing.
        Time.timeScale = 0f;
        AudioListener.pause = true;
        r.RestartGame();
        f.Frames(1);
        Assert.Equal(2, built);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AudioListener.pause);

        AudioListener.pause = true;
        Time.timeScale = 0f;
        new GameObject("R2").AddComponent<restart>().backGame();
        f.Frames(1);
        Assert.Equal("MainMenu", f.Active);
        Assert.True(AudioListener.pause);
        // The pause flag is static, so it is cleared by hand once the check that backGame leaves
        // it on is done.
        AudioListener.pause = false;
    }

    [Fact]
    public void GameStarter_counts_enemies_from_the_second_call()
    {
        using var f = new FlowFixture();
        var s = new GameObject("S").AddComponent<GameStarter>();
        // The first call is not counted: three calls count two enemies and leave the state at 1,
        // and the fourth reaches the total of 3 and moves it to 2.
        s.TotalEnemyCounter = 3;
        for (int i = 0; i < 3; i++) s.NPCDeadCall();
        Assert.Equal(1, s.stateOfEnemy);
        s.NPCDeadCall();
        Assert.Equal(2, s.stateOfEnemy);
        Assert.Equal(3, s.CurrentsqEnemyCounter);
    }

    [Fact]
    public void Scene_flag_managers_publish_the_first_and_find_one_when_none_is_published()
    {
        using var f = new FlowFixture();
        f.Scene("A", _ =>
        {
            // Only the first manager has the flag set, so reading true through Instance shows
            // which of the two was published.
            new GameObject("First").AddComponent<global::Game.Managers.GamePlayManager>().IsTransformersGame = true;
            new GameObject("Second").AddComponent<global::Game.Managers.GamePlayManager>();
        });
        f.Host.Scenes.Load("A");
        Assert.True(global::Game.Managers.GamePlayManager.Instance!.IsTransformersGame);
        Assert.Null(global::Game.Managers.GameManager.Instance);
        Assert.False(global::Game.Managers.GamePlayManager.ShowDebugs);
    }
}
