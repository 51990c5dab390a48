/*
 * Tests the menu layer: switching between panels, the pause, win and loss flow in a level, and the
 * main menu with its dialogs and back key. Each test starts with a FlowFixture, which loads scenes
 * built by callbacks, runs frames and presses keys. Many results live in static members or in
 * stored preferences, which outlast a scene, so tests set them before loading and several put them
 * back at the end. Panels are plain animators that start inactive, so an active one has been
 * opened by the code under test.
 */
using Cityborne.Engine;
using Cityborne.Game.Tests.foundation.startup;
using Game.GlobalComponent;
using Game.UI;

namespace Cityborne.Game.Tests.camera_ui.Menus;

public class MenuPanelManagerTests
{
    /// <summary>
    /// Uses the controller from PanelAnimation because the tests read its open flag, AnimKey, back
    /// from the animator.
    /// </summary>
    private static Animator Panel(string name)
    {
        var go = new GameObject(name);
        var a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = PanelAnimation.CreateController();
        go.SetActive(false);
        return a;
    }

    private static (MenuPanelManager m, Animator first, Animator a, Animator b, AudioSource sound) Group(FlowFixture f)
    {
        var m = new GameObject("Panels").AddComponent<MenuPanelManager>();
        var sound = m.gameObject.AddComponent<AudioSource>();
        // With playing on awake turned off, isPlaying can be true only after a panel was opened.
        sound.playOnAwake = false;
        sound.clip = ClipSynth.Sine("click", 880f, 0.5f);
        var first = Panel("First"); var a = Panel("A"); var b = Panel("B");
        // FirstOpen is set before the first frame runs, since that is when the manager opens it.
        m.FirstOpen = first;
        f.Frames(1);
        return (m, first, a, b, sound);
    }

    [Fact]
    public void One_panel_shows_at_a_time_with_its_open_flag()
    {
        using var f = new FlowFixture();
        AudioMixer.Install(f.Host);
        var (m, first, a, b, _) = Group(f);
        Assert.Same(first, m.GetCurrentPanel());
        Assert.True(first.gameObject.activeSelf);
        // No frame runs between the two calls, so a panel must be hidden at once when the next one
        // opens, without waiting for an animation.
        m.OpenPanel(a);
        m.OpenPanel(b);
        Assert.Equal([false, false, true], new[] { first, a, b }.Select(p => p.gameObject.activeSelf));
        Assert.True(b.GetBool(PanelAnimation.AnimKey));
        m.CloseCurrentPanel();
        Assert.Null(m.GetCurrentPanel());
        Assert.False(b.gameObject.activeSelf);
    }

    [Fact]
    public void Opening_the_current_panel_does_not_replay_the_sound_and_switching_it_returns_to_the_first()
    {
        using var f = new FlowFixture();
        AudioMixer.Install(f.Host);
        var (m, first, a, _, sound) = Group(f);
        m.OpenPanel(a);
        Assert.True(sound.isPlaying);
        // The sound is stopped by hand, so if it plays after the second call, that call must have
        // started it.
        sound.Stop();
        m.OpenPanel(a);
        Assert.False(sound.isPlaying);
        // Switching to the panel that is already open acts as a toggle and goes back to FirstOpen.
        m.SwitchPanel(a);
        Assert.Same(first, m.GetCurrentPanel());
        Assert.False(a.gameObject.activeSelf);
        Assert.True(first.gameObject.activeSelf);
        Assert.False(first.GetBool(PanelAnimation.AnimKey)); // a switched-to panel starts with the flag down
    }
}

public class UIGameControllerTests
{
    /// <summary>
    /// Keeps progress in memory. A level without an entry has 0 stars, and SetStars overwrites
    /// whatever is there, so keeping the better result is left to the controller.
    /// </summary>
    private sealed class Progress : ILevelProgress
    {
        public readonly Dictionary<int, int> Stars = new();
        public readonly HashSet<int> Open = new();
        public int GetStars(int level) => Stars.GetValueOrDefault(level);
        public void SetStars(int level, int stars) => Stars[level] = stars;
        public bool IsAvailable(int level) => Open.Contains(level);
        public void MakeAvailable(int level) => Open.Add(level);
    }

    /// <summary>
    /// Registers both scenes, because leaving a level loads MainMenu, then loads GamePlay and runs
    /// a frame so that Instance is set. The callback builds a new set of panels on each load, and
    /// those start hidden; the game panel is shown through FirstOpen.
    /// </summary>
    private static UIGameController Hud(FlowFixture f)
    {
        f.Scene("MainMenu").Scene("GamePlay", _ =>
        {
            var go = new GameObject("UI");
            var panels = go.AddComponent<MenuPanelManager>();
            var ui = go.AddComponent<UIGameController>();
            ui.PanelManager = panels;
            Animator P(string n) { var p = new GameObject(n).AddComponent<Animator>(); p.runtimeAnimatorController = PanelAnimation.CreateController(); p.gameObject.SetActive(false); return p; }
            ui.GamePanel = P("Game"); ui.PausePanel = P("Pause"); ui.LoosePanel = P("Lose"); ui.WinPanel = P("Win");
            panels.FirstOpen = ui.GamePanel;
        });
        f.Host.Scenes.Load("GamePlay");
        f.Frames(1);
        return UIGameController.Instance!;
    }

    [Fact]
    public void Escape_opens_the_pause_panel_pausing_the_game_and_closes_it_again()
    {
        using var f = new FlowFixture();
        var ui = Hud(f);
        int opened = 0;
        // Held in a variable so that the same delegate can be taken off the static event at the
        // end.
        Action listener = () => opened++;
        UIGameController.OnPausePanelOpen += listener;
        f.Press(KeyCode.Escape);
        Assert.True(ui.PausePanel!.gameObject.activeSelf);
        Assert.False(ui.GamePanel!.gameObject.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(1, opened);
        f.Press(KeyCode.Escape);
        Assert.True(ui.GamePanel.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        UIGameController.OnPausePanelOpen -= listener;
    }

    [Fact]
    public void Leaving_for_the_menu_tells_the_listeners_and_lets_time_run_again()
    {
        using var f = new FlowFixture();
        var ui = Hud(f);
        int left = 0;
        UIGameController.OnExitInMenu += () => left++;
        // Pausing first stops time, so the scale of 1 checked at the end shows that leaving has
        // started it again.
        ui.ShowPausePanel();
        ui.ExitInMenu();
        f.Frames(1);
        Assert.Equal(1, left);
        Assert.Equal("MainMenu", f.Active);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// The win is worth 2 stars here: a stored 1 rises to 2, and a stored 3 stays.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 2)]
    public void A_win_keeps_the_better_stars_and_opens_the_next_level_and_a_later_loss_changes_nothing(int stored, int expected)
    {
        using var f = new FlowFixture();
        var ui = Hud(f);
        var progress = new Progress();
        progress.Stars[3] = stored;
        UIGameController.LevelProgress = progress;
        MApplication.CurrentLevel = 3;
        try
        {
            ui.Win();
            // The loss comes after the win on purpose. It must not swap the panel, undo the
            // completion or touch the stars.
            ui.Loose();
            Assert.True(UIGameController.IsCompleted);
            Assert.Equal(expected, progress.Stars[3]);
            // Level 4 follows the current level, 3.
            Assert.Contains(4, progress.Open);
            Assert.True(ui.WinPanel!.gameObject.activeSelf);
            Assert.False(ui.LoosePanel!.gameObject.activeSelf);
            Assert.Equal(0f, Time.timeScale);
        }
        finally { UIGameController.LevelProgress = null; }
    }

    [Fact]
    public void A_new_controller_resumes_and_clears_the_completion()
    {
        using var f = new FlowFixture();
        var ui = Hud(f);
        ui.Loose();
        // IsCompleted and the time scale are static and survive the scene change, so the new
        // controller has to reset both.
        f.Host.Scenes.Load("GamePlay");
        f.Frames(1);
        Assert.False(UIGameController.IsCompleted);
        Assert.Equal(1f, Time.timeScale);
    }
}

public class MainMenuTests
{
    /// <summary>
    /// The buttons call by method name, as a saved scene would, and the stored number must be
    /// exactly the one in the row.
    /// </summary>
    [Theory]
    [InlineData(nameof(UIMainMenu.OnClickCareerModeBtn), 0)]
    [InlineData(nameof(UIMainMenu.OnClickCarMegaRampModeBtn), 1)]
    [InlineData(nameof(UIMainMenu.OnClickBikeMegaRampModeBtn), 2)]
    public void Mode_buttons_store_the_raw_mode_and_hide_the_mode_panel(string method, int mode)
    {
        using var f = new FlowFixture();
        var ui = new GameObject("Menu").AddComponent<UIMainMenu>();
        ui.ModeSelectionPanel = new GameObject("Modes");
        int ads = 0;
        // A static hook, replaced by a counter to show that one click asks for one ad, and cleared
        // below so that it does not outlive the test.
        AdRequests.Interstitial = () => ads++;
        try
        {
            var button = new GameObject("B", typeof(RectTransform)).AddComponent<Button>();
            button.onClick.AddPersistentCall(ui, method);
            button.onClick.Invoke();
            // The default of -1 tells a missing entry from career mode, which is stored as 0.
            Assert.Equal(mode, AppPreferences.GetInt(UIMainMenu.ModeKey, -1));
            Assert.False(ui.ModeSelectionPanel.activeSelf);
            Assert.Equal(1, ads);
        }
        finally { AdRequests.Interstitial = null; }
    }

    [Fact]
    public void Three_menu_starts_count_three_launches()
    {
        using var f = new FlowFixture();
        f.Scene("MainMenu", _ => new GameObject("Menu").AddComponent<UIMainMenu>());
        // Each load makes a new menu object, so the count can reach 3 only by being kept in the
        // preferences.
        for (int i = 0; i < 3; i++) { f.Host.Scenes.Load("MainMenu"); f.Frames(1); }
        Assert.Equal(3, AppPreferences.GetInt(UIMainMenu.LaunchCountKey));
    }

    [Fact]
    public void After_a_level_the_menu_opens_the_level_list_once()
    {
        using var f = new FlowFixture();
        Animator? levels = null, main = null;
        MenuPanelManager? panels = null;
        // The callback runs again on the second load and assigns the captured variables anew, so
        // the last check looks at the new panels and not the old ones.
        f.Scene("MainMenu", _ =>
        {
            var go = new GameObject("Menu");
            panels = go.AddComponent<MenuPanelManager>();
            Animator P(string n) { var p = new GameObject(n).AddComponent<Animator>(); p.gameObject.SetActive(false); return p; }
            main = P("Main"); levels = P("Levels");
            panels.FirstOpen = main;
            var pre = go.AddComponent<MenuPreSetter>();
            pre.MenuPanelManager = panels; pre.LevelsPanel = levels;
        });
        // Set before the load, because the menu reads it while starting. The first start must also
        // use it up, or the second load would open the level list again instead of the main panel.
        MApplication.MenuState = Constants.MenuState.Levels;
        Time.timeScale = 0f;
        f.Host.Scenes.Load("MainMenu");
        f.Frames(1);
        Assert.Same(levels, panels!.GetCurrentPanel());
        Assert.Equal(1f, Time.timeScale);
        f.Host.Scenes.Load("MainMenu");
        f.Frames(1);
        Assert.Same(main, panels!.GetCurrentPanel());
    }

    [Fact]
    public void The_first_time_dialog_stays_hidden_twice_and_shows_the_third_time()
    {
        using var f = new FlowFixture();
        var go = new GameObject("Dialog");
        // Inactive before the dialog is added, so that adding it does not count as a showing.
        go.SetActive(false);
        go.AddComponent<FirstTimeNotEnableDialog>();
        var shown = new List<bool>();
        // The dialog switches itself off inside SetActive(true), so activeSelf is already false on
        // the next statement. The first two rounds raise the stored count to 1 and 2 and hide it;
        // the third finds 2, stays open and leaves the count alone.
        for (int i = 0; i < 3; i++) { go.SetActive(true); shown.Add(go.activeSelf); go.SetActive(false); }
        Assert.Equal([false, false, true], shown);
        Assert.Equal(2, AppPreferences.GetInt(FirstTimeNotEnableDialog.Key));
    }

    [Fact]
    public void Back_key_clicks_the_button_but_not_one_that_appeared_on_that_very_press()
    {
        using var f = new FlowFixture();
        int clicks = 0;
        var go = new GameObject("Back", typeof(RectTransform));
        go.AddComponent<Button>().onClick.AddListener(() => clicks++);
        go.AddComponent<BackButton>();
        f.Frames(1);
        f.Press(KeyCode.Escape);
        Assert.Equal(1, clicks);

        var late = new GameObject("Late", typeof(RectTransform));
        late.SetActive(false);
        int lateClicks = 0;
        late.AddComponent<Button>().onClick.AddListener(() => lateClicks++);
        late.AddComponent<BackButton>();
        var opener = new GameObject("Opener", typeof(RectTransform));
        // One press of Escape clicks the opener, which shows the late button while the key still
        // counts as pressed. The late button must ignore that press, or one key would go back two
        // steps.
        opener.AddComponent<Button>().onClick.AddListener(() => late.SetActive(true));
        opener.AddComponent<BackButton>();
        f.Press(KeyCode.Escape);
        Assert.True(late.activeSelf);
        Assert.Equal(0, lateClicks);
        BackButton.ChangeBackButtonsStatus(false);
        f.Press(KeyCode.Escape);
        // The first button also took the second press, which makes 2. The third press adds nothing
        // because the back buttons are switched off.
        Assert.Equal(2, clicks);
        // The switch is static, so it is turned on again for later tests.
        BackButton.ChangeBackButtonsStatus(true);
    }
}
