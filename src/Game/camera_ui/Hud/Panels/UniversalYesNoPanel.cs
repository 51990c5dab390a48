/*
 * Asks the player a yes/no question and holds the game meanwhile. DisplayOffer fills in texts,
 * sprites and callbacks at once, then shows the panel or, while CanShow is false, leaves a
 * coroutine to show it later. YesClick and NoClick run the stored callback and finish through
 * HidePanel, which clears the callbacks and undoes the pause if this panel made it. A yes with no
 * callback goes to the rewarded video instead.
 */
using System.Collections;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.UI;

/// <summary>
/// The yes/no offer: shows a header, a message and two buttons, pauses the game while it asks (unless
/// it was paused already) and calls the chosen answer's callback once.
/// </summary>
public sealed class UniversalYesNoPanel : Script
{
    public const string StaminaFlagKey = "stamina";

    public GameObject? Content;
    public GameObject? HeaderContent;
    public Text? HeaderText;
    public Text? MessageText;
    public Button? YesButton;
    public Button? NoButton;
    public Sprite? yesSprite, noSprite, ShowAdsSprite, LoseMoneySprite;

    [NotCopied] private Action? currentYesAction;
    [NotCopied] private Action? currentNoAction;
    /// <summary>
    /// True when this panel itself paused the game, so HidePanel knows whether the pause is its own
    /// to end.
    /// </summary>
    [NotCopied] private bool timeWasFrozen;
    [NotCopied] private Coroutine? delayedShowCoroutine;

    /// <summary>
    /// Kept as a service of the current engine host, so the flag belongs to that host and not to
    /// one panel instance; it starts out allowing offers.
    /// </summary>
    private sealed class Flags { public bool CanShow = true; }
    private static Flags State => EngineHost.Current.GetService(static _ => new Flags());

    public static UniversalYesNoPanel? Instance => HostSingleton<UniversalYesNoPanel>.Get();

    /// <summary>While false (the death sequence runs), a requested offer waits and shows when it turns true.</summary>
    public static bool CanShow { get => State.CanShow; set => State.CanShow = value; }

    public bool IsShowing => Content != null && Content.activeSelf;
    public bool IsWaitingToShow => delayedShowCoroutine is { IsRunning: true };
    public bool TimeWasFrozen => timeWasFrozen;

    protected override void Awake() => HostSingleton<UniversalYesNoPanel>.TryPublish(this);
    protected override void OnDestroy() => HostSingleton<UniversalYesNoPanel>.Clear(this);

    public void DisplayOffer(string message, Action? onYesAction) => DisplayOffer(null, message, onYesAction, null, false);

    public void DisplayOffer(string? header, string message, Action? onYesAction, Action? onNoAction, bool disableYesBitton)
    {
        // Null hides the header block, while an empty string still shows it.
        if (HeaderContent != null) HeaderContent.SetActive(header != null);
        if (header != null && HeaderText != null) HeaderText.text = header;
        if (MessageText != null) MessageText.text = message;
        currentYesAction = onYesAction;
        currentNoAction = onNoAction;
        if (YesButton != null) YesButton.interactable = !disableYesBitton;
        bool dead = HudLinks.Current.PlayerIsDead?.Invoke() ?? false;
        SetSprite(YesButton, dead ? ShowAdsSprite : yesSprite);
        SetSprite(NoButton, dead ? LoseMoneySprite : noSprite);
        // A request made during a wait has already replaced the texts and callbacks above, so the
        // running coroutine will show the newest offer and no second one is started.
        if (CanShow) Show();
        else if (!IsWaitingToShow) delayedShowCoroutine = StartCoroutine(ShowWhenAllowed());
    }

    private static void SetSprite(Button? button, Sprite? sprite)
    {
        // With no sprite to set, the button keeps the picture it has now.
        if (button == null || sprite == null) return;
        var img = button.image ?? button.GetComponent<Image>();
        if (img != null) img.sprite = sprite;
    }

    private IEnumerator ShowWhenAllowed()
    {
        while (!CanShow) yield return null;
        delayedShowCoroutine = null;
        Show();
    }

    private void Show()
    {
        Content?.SetActive(true);
        // Someone else's pause is left alone and timeWasFrozen stays as it was. If this panel is
        // already up and is offered again, the flag therefore stays true and HidePanel still
        // resumes the game.
        if (GameplayUtils.OnPause) return;
        GameplayUtils.PauseGame();
        timeWasFrozen = true;
    }

    public void YesClick()
    {
        if (currentYesAction is { } yes)
        {
            // The callback runs before HidePanel, so it still finds the panel open and its pause
            // in force.
            yes();
            HidePanel();
        }
        var links = HudLinks.Current;
        // The flag is stored before the video is asked for. Stamina 4.9 sets it, stamina 5 does
        // not, and without a stamina source it is left untouched.
        if (links.StaminaCurrent is { } stamina && stamina() < 5f) PlayerPrefs.SetInt(StaminaFlagKey, 1);
        links.ShowRewardedVideo?.Invoke();
    }

    public void NoClick()
    {
        var no = currentNoAction;
        no?.Invoke();
        HidePanel();
    }

    public void HidePanel()
    {
        if (timeWasFrozen) GameplayUtils.ResumeGame();
        Content?.SetActive(false);
        currentYesAction = null;
        currentNoAction = null;
        timeWasFrozen = false;
    }

    /// <summary>The advertising layer's reward for the stamina flag: stamina full again.</summary>
    public void OnRewardedAdDone() => HudLinks.Current.RefillStamina?.Invoke();
}
