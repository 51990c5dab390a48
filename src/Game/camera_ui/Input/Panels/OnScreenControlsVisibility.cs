using Cityborne.Engine;
using Game.Character.Input;

namespace Game.UI;

/// <summary>When the on-screen controls show.</summary>
public enum OnScreenControlsMode
{
    /// <summary>Shown on a touch screen; hidden when a key or gamepad button is pressed, shown again on a touch.</summary>
    Auto = 0,
    Always = 1,
    Never = 2,
}

/// <summary>
/// Shows or hides the on-screen controls as a whole (they keep working underneath, so keyboard and
/// touch may mix). While they show, the pointer stays free so the mouse can use them.
/// </summary>
public sealed class OnScreenControlsVisibility : Script
{
    /// <summary>Raw preference holding the <see cref="OnScreenControlsMode"/>.</summary>
    public const string PrefKey = "OnScreenControls";

    private CanvasGroup? group;
    private int seenKeyFrame = -1, seenTouchFrame = -1;
    private bool shown;

    [ThreadStatic] private static OnScreenControlsMode? modeOverride;

    /// <summary>Overrides the stored setting while set (demos, screenshots); kept per thread, so parallel test hosts do not share it.</summary>
    public static OnScreenControlsMode? ModeOverride { get => modeOverride; set => modeOverride = value; }

    public static OnScreenControlsMode Mode
    {
        get => ModeOverride ?? (OnScreenControlsMode)Math.Clamp(PlayerPrefs.GetInt(PrefKey, 0), 0, 2);
        set { PlayerPrefs.SetInt(PrefKey, (int)value); PlayerPrefs.Save(); }
    }

    public bool Shown => shown;

    protected override void Awake()
    {
        group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        var s = InputState.Current;
        seenKeyFrame = s.lastKeyboardFrame;
        seenTouchFrame = s.lastTouchFrame;
        Apply(Mode switch
        {
            OnScreenControlsMode.Always => true,
            OnScreenControlsMode.Never => false,
            _ => Application.isMobilePlatform || s.touchSupported,
        });
    }

    protected override void Update()
    {
        var s = InputState.Current;
        bool show = shown;
        switch (Mode)
        {
            case OnScreenControlsMode.Always: show = true; break;
            case OnScreenControlsMode.Never: show = false; break;
            default:
                if (s.lastTouchFrame != seenTouchFrame) show = true;
                else if (s.lastKeyboardFrame != seenKeyFrame) show = false;
                break;
        }
        seenKeyFrame = s.lastKeyboardFrame;
        seenTouchFrame = s.lastTouchFrame;
        Apply(show);
    }

    protected override void OnDisable() => CursorLocking.Restore(this);
    protected override void OnEnable() { if (shown) CursorLocking.Release(this); }

    private void Apply(bool show)
    {
        shown = show;
        if (group != null)
        {
            group.alpha = show ? 1f : 0f;
            group.blocksRaycasts = show;
            group.interactable = show;
        }
        if (show) CursorLocking.Release(this); else CursorLocking.Restore(this);
    }
}
