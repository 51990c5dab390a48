using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.UI;

/// <summary>The animation flag of a menu panel: a bool "Open" on the panel's animator.</summary>
public static class PanelAnimation
{
    public const string AnimKey = "Open";

    /// <summary>A controller with the "Open" flag and one resting state; panels share it.</summary>
    public static AnimatorController CreateController()
    {
        var c = new AnimatorController("Panel");
        c.AddParameter(AnimKey, AnimatorControllerParameterType.Bool);
        c.AddLayer("Base").stateMachine.AddState("Shown");
        return c;
    }

    internal static void SetOpen(Animator? panel, bool open)
    {
        if (panel != null && panel.isInitialized) panel.SetBool(AnimKey, open);
    }
}

/// <summary>Shows exactly one panel of a group at a time by switching panel objects and their "Open" flag.</summary>
public sealed class MenuPanelManager : Script
{
    /// <summary>The panel shown first.</summary>
    public Animator? FirstOpen;
    [NotCopied] private Animator? _currentPanelAnimator;

    protected override void Start()
    {
        if (FirstOpen != null && _currentPanelAnimator == null) OpenPanel(FirstOpen);
        else OpenPanel(_currentPanelAnimator);
    }

    public Animator? GetCurrentPanel() => _currentPanelAnimator is { } p && p.IsAlive ? p : null;

    public void OpenPanel(Animator? panelAnimator)
    {
        if (panelAnimator == _currentPanelAnimator) return;
        CloseCurrent();
        Show(panelAnimator, true);
        _currentPanelAnimator = panelAnimator;
        PlaySound();
    }

    /// <summary>Opens <paramref name="switchPanel"/>, or goes back to the first panel when it is the one shown.</summary>
    public void SwitchPanel(Animator? switchPanel)
    {
        var next = switchPanel == _currentPanelAnimator ? FirstOpen : switchPanel;
        CloseCurrent();
        Show(next, false);
        _currentPanelAnimator = next;
        PlaySound();
    }

    public void CloseCurrentPanel()
    {
        CloseCurrent();
        _currentPanelAnimator = null;
    }

    /// <summary>Clears the player's progress; the device settings stay.</summary>
    public void ResetSaves() => BaseProfile.ClearBaseProfileWithoutSystemSettings();

    public void ExitApplication() => Application.Quit();

    private void CloseCurrent()
    {
        var current = GetCurrentPanel();
        if (current == null) return;
        PanelAnimation.SetOpen(current, false);
        current.gameObject.SetActive(false);
    }

    private static void Show(Animator? panel, bool open)
    {
        if (panel == null || !panel.IsAlive) return;
        panel.gameObject.SetActive(true);
        PanelAnimation.SetOpen(panel, open);
    }

    private void PlaySound()
    {
        var source = GetComponent<AudioSource>();
        if (source != null && source.isActiveAndEnabled && source.clip != null) source.Play();
    }
}
