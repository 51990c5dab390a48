using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.UI;

/// <summary>
/// The main menu's buttons: the game mode (raw preference "Mode": 0 open world, 1 car mega-ramp,
/// 2 bike mega-ramp), the launch count, links, quitting and the advertising calls that go with them.
/// </summary>
public sealed class UIMainMenu : Script
{
    public const string ModeKey = "Mode";
    public const string LaunchCountKey = "appLaunchCount";

    [NotCopied] public int appLaunchCount;
    public MenuPanelManager? PanelManager;
    public LoadingSceneController? SceneController;
    public Animator? LoadingPanel;
    public GameObject? ModeSelectionPanel;

    public string StoreUrl = "";
    public string VideoChannelUrl = "";
    public string CrossPromotionUrl = "";
    public string PublisherUrl = "";
    public string PrivacyPolicyUrl = "";

    protected override void Start()
    {
        appLaunchCount = AppPreferences.GetInt(LaunchCountKey, 0) + 1;
        AppPreferences.SetInt(LaunchCountKey, appLaunchCount);
        AppPreferences.Save();
    }

    public void Play() => AdRequests.Interstitial?.Invoke();
    public void Exit() => AdRequests.Interstitial?.Invoke();

    public void OnClickCareerModeBtn() => ChooseMode(0);
    public void OnClickCarMegaRampModeBtn() => ChooseMode(1);
    public void OnClickBikeMegaRampModeBtn() => ChooseMode(2);

    private void ChooseMode(int mode)
    {
        AppPreferences.SetInt(ModeKey, mode);
        AppPreferences.Save();
        ModeSelectionPanel?.SetActive(false);
        AdRequests.Interstitial?.Invoke();
    }

    /// <summary>Shows the loading panel and starts the menu's loading controller (authored to load "GamePlay").</summary>
    public void StartGame()
    {
        if (LoadingPanel != null) PanelManager?.OpenPanel(LoadingPanel);
        SceneController?.Load_fn();
    }

    public void RateUs() => Application.OpenURL(StoreUrl);
    public void Youtube() => Application.OpenURL(VideoChannelUrl);
    public void OnClickYTBtn() => Application.OpenURL(VideoChannelUrl);
    public void OnClickCrossPromotionBtn() => Application.OpenURL(CrossPromotionUrl);
    public void More() => Application.OpenURL(PublisherUrl);
    public void PrivacyPolicy() => Application.OpenURL(PrivacyPolicyUrl);
    public void ExitGame() => Application.Quit();
    public void StartNewGame() { }
    public void CloseApplication() { }
    public void ExitGameNot() { }
}

/// <summary>Clears a pause left over from gameplay and opens the level list once after a level.</summary>
public sealed class MenuPreSetter : Script
{
    public MenuPanelManager? MenuPanelManager;
    public Animator? LevelsPanel;

    protected override void Awake()
    {
        Time.timeScale = 1f;
        if (MApplication.MenuState != Constants.MenuState.Levels) return;
        if (MenuPanelManager != null && LevelsPanel != null) MenuPanelManager.FirstOpen = LevelsPanel;
        MApplication.MenuState = Constants.MenuState.None;
    }
}

/// <summary>Menu button bindings for the advertising layer and a restart into the main menu.</summary>
public sealed class Menu : Script
{
    public void ShowBanner() => AdRequests.Banner?.Invoke();
    public void ShowIntrstitial() => AdRequests.Interstitial?.Invoke();
    public void ShowRewarded() => AdRequests.Rewarded?.Invoke();
    public void Restart() => SceneManager.LoadScene(1);
}

/// <summary>Clears the whole profile, device settings included.</summary>
public sealed class ClearPrefsButton : Script
{
    public void Click() => BaseProfile.ClearProfile();
}

/// <summary>Holds the upgrade panels of the menu.</summary>
public sealed class UISetUpHelper : Script
{
    public GameObject[] Panels = [];
}

public static class UITemplate
{
    /// <summary>An on-screen log for tests on a device.</summary>
    public static class Debug
    {
        public static Text? logText { get; set; }

        public static void LogMessage(string message)
        {
            if (logText != null) logText.text += "\n" + message;
        }

        public static void Log(string message) { _ = message; }
        public static void InitLog() { }
        public static void LogFormat(string format, params object[] args) { _ = format; _ = args; }
    }
}
