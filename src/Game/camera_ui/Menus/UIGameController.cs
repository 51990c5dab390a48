using System.Globalization;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.UI;

/// <summary>Requests to the advertising layer; it sets these when it exists.</summary>
public static class AdRequests
{
    private sealed class Hooks { public Action? Interstitial, Banner, Rewarded; }

    private static Hooks H => EngineHost.Current.GetService(static _ => new Hooks());

    public static Action? Interstitial { get => H.Interstitial; set => H.Interstitial = value; }
    public static Action? Banner { get => H.Banner; set => H.Banner = value; }
    public static Action? Rewarded { get => H.Rewarded; set => H.Rewarded = value; }
}

/// <summary>The level progress of the fight levels (stars, availability); the game-mode layer provides it.</summary>
public interface ILevelProgress
{
    int GetStars(int level);
    void SetStars(int level, int stars);
    bool IsAvailable(int level);
    void MakeAvailable(int level);
}

/// <summary>A win panel's stars display.</summary>
public interface IStarsDisplay
{
    void ShowStars(int count);
}

/// <summary>
/// The gameplay scene's UI hub: pauses and resumes, finishes a level with a win or a loss, leaves
/// for the main menu, and tells listeners when the pause panel opens and when the player leaves.
/// </summary>
public sealed class UIGameController : Script
{
    private sealed class Shared
    {
        public UIGameController? Instance;
        public bool IsCompleted;
        public Action? PauseOpen, ExitInMenu;
    }

    private static Shared S => EngineHost.Current.GetService(static _ => new Shared());

    public static UIGameController? Instance => S.Instance is { } c && c.IsAlive ? c : null;
    public static bool IsCompleted => S.IsCompleted;
    public static bool DrawOnGUI { get; set; } = true;
    /// <summary>The level progress store, where the game modes provide one.</summary>
    public static ILevelProgress? LevelProgress { get; set; }

    /// <summary>Raised when the pause panel opens (listeners save there).</summary>
    public static event Action? OnPausePanelOpen { add => S.PauseOpen += value; remove => S.PauseOpen -= value; }
    /// <summary>Raised when the player leaves the gameplay for the main menu.</summary>
    public static event Action? OnExitInMenu { add => S.ExitInMenu += value; remove => S.ExitInMenu -= value; }

    public KeyCode ScreenshotKey = KeyCode.Keypad0;
    public KeyCode PauseKey = KeyCode.KeypadPeriod;
    public bool HDScreenshots;
    public MenuPanelManager? PanelManager;
    public GameObject? achievmentUI;
    public Animator? GamePanel;
    public Animator? PausePanel;
    public Animator? LoosePanel;
    public Animator? WinPanel;
    public Text? Timer;
    public Text? Score;
    public Slider? ProgeressBar;
    public Slider? HpBar;

    protected override void Awake()
    {
        GameplayUtils.ResumeGame();
        S.IsCompleted = false;
        S.Instance = this;
    }

    protected override void OnDestroy()
    {
        if (S.Instance == this) S.Instance = null;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(ScreenshotKey)) GameplayUtils.PerformScreenshot(HDScreenshots ? 2 : 1);
        if (Input.GetKeyDown(PauseKey) && Application.isDevelopmentBuild) Debug.Log("UIGameController: pause key (development builds only)");
        if (PausePressed() && !BackKeyOverlays.CloseTop()) TogglePausePanel();
    }

    /// <summary>The "Pause" binding where the player's bindings have one, else Escape and the gamepad's start button.</summary>
    private static bool PausePressed() => InputManager.Current.Has(PauseButton)
        ? Input.GetButtonDown(PauseButton)
        : Input.GetKeyDown(KeyCode.Escape) || Input.GetGamepadButtonDown(GamepadButton.Start);

    public const string PauseButton = "Pause";

    public void Pause() => Pause(false);

    public void Pause(bool isFromRewardBtn)
    {
        _ = isFromRewardBtn;
        S.PauseOpen?.Invoke();
        GameplayUtils.PauseGame();
        AdRequests.Interstitial?.Invoke();
    }

    public void Resume() => GameplayUtils.ResumeGame();

    /// <summary>Shows the pause panel and pauses the game.</summary>
    public void ShowPausePanel()
    {
        if (IsCompleted || IsPausePanelOpen) return;
        PanelManager?.OpenPanel(PausePanel);
        Pause();
    }

    /// <summary>Back to the game panel and the running game.</summary>
    public void HidePausePanel()
    {
        if (!IsPausePanelOpen) return;
        PanelManager?.OpenPanel(GamePanel);
        Resume();
    }

    public bool IsPausePanelOpen => PausePanel != null && PanelManager?.GetCurrentPanel() == PausePanel;

    /// <summary>Escape and the gamepad's start button open and close the pause panel.</summary>
    public void TogglePausePanel()
    {
        if (IsPausePanelOpen) HidePausePanel();
        else ShowPausePanel();
    }

    public void Win() => Complete(true, 2);

    public void Loose() => Complete(false, 0);

    public void Complete(bool won, int starsCount)
    {
        if (S.IsCompleted) return;
        S.IsCompleted = true;
        GameplayUtils.PauseGame();
        if (!won)
        {
            PanelManager?.OpenPanel(LoosePanel);
            PlayPanelSound(LoosePanel);
            return;
        }
        PanelManager?.OpenPanel(WinPanel);
        PlayPanelSound(WinPanel);
        if (WinPanel != null) WinPanel.gameObject.GetComponentInChildren<IStarsDisplay>(true)?.ShowStars(starsCount);
        if (LevelProgress is { } progress)
        {
            int level = MApplication.CurrentLevel;
            if (progress.GetStars(level) < starsCount) progress.SetStars(level, starsCount);
            if (!progress.IsAvailable(level + 1)) progress.MakeAvailable(level + 1);
        }
    }

    private static void PlayPanelSound(Animator? panel)
    {
        var source = panel != null ? panel.GetComponent<AudioSource>() : null;
        if (source != null && source.isActiveAndEnabled) source.Play();
    }

    /// <summary>Tells the listeners, lets time run again and loads the main menu.</summary>
    public void ExitInMenu()
    {
        S.ExitInMenu?.Invoke();
        GameplayUtils.ResumeGame();
        SceneManager.LoadScene(nameof(Constants.Scenes.MainMenu));
    }

    public void SetProgress(float value) { if (ProgeressBar != null) ProgeressBar.value = value; }

    public void SetHP(float value) { if (HpBar != null) HpBar.value = value; }

    public void SetTime(DateTime dateTime) { if (Timer != null) Timer.text = dateTime.ToString("mm:ss.f", CultureInfo.InvariantCulture); }

    public void SetScore(int score) { if (Score != null) Score.text = score.ToString(CultureInfo.InvariantCulture); }
}
