using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.UI;

/// <summary>The device back key (Escape, or the gamepad's east button) clicks the button on this object.</summary>
public sealed class BackButton : Script
{
    private sealed class Switch { public bool Active = true; }

    private static Switch S => EngineHost.Current.GetService(static _ => new Switch());

    public static bool BackButtonsActive => S.Active;

    [NotCopied] private Button? _button;
    [NotCopied] private int enabledFrame = -1;

    public static void ChangeBackButtonsStatus(bool active) => S.Active = active;

    protected override void Awake() => _button = GetComponent<Button>();

    // A button that appeared because of this very key press must not take it as well.
    protected override void OnEnable() => enabledFrame = Time.frameCount;

    protected override void Update()
    {
        if (!BackButtonsActive || _button == null || Time.frameCount == enabledFrame) return;
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetGamepadButtonDown(GamepadButton.East)) _button.onClick.Invoke();
    }
}

/// <summary>A dialog that stays hidden the first two times it is shown, counted in "Player_FirstTimeOpen".</summary>
public sealed class FirstTimeNotEnableDialog : Script
{
    public const string Key = "Player_FirstTimeOpen";

    protected override void OnEnable()
    {
        int n = AppPreferences.GetInt(Key, 0);
        if (n > 1) return;
        AppPreferences.SetInt(Key, n + 1);
        AppPreferences.Save();
        gameObject.SetActive(false);
    }
}

/// <summary>The bonus information panel; it only clears its list so far.</summary>
public sealed class BonusInfoPanelManager : Script
{
    public GameObject? InfoPrimitivePrefab;
    public GameObject? GetBonusButton;
    public Transform? ContentContainer;

    /// <summary>Searched for once (it may sit in a hidden panel), then published.</summary>
    public static BonusInfoPanelManager? Instance => HostSingleton<BonusInfoPanelManager>.GetOrFind(true);

    protected override void Awake() => HostSingleton<BonusInfoPanelManager>.TryPublish(this);
    protected override void OnDestroy() => HostSingleton<BonusInfoPanelManager>.Clear(this);

    public void ShowInfo(IDictionary<string, Sprite> output, bool isAvailable)
    {
        _ = output; _ = isAvailable;
        if (ContentContainer == null) return;
        for (int i = ContentContainer.childCount - 1; i >= 0; i--) Destroy(ContentContainer.GetChild(i).gameObject);
    }
}

/// <summary>Selects the panel's main control when it is shown, so the keyboard and gamepad start there.</summary>
public sealed class PanelFocus : Script
{
    public GameObject? Default;

    protected override void OnEnable()
    {
        if (Default == null) return;
        var es = EventSystem.current;
        es.firstSelectedGameObject = Default;
        es.SetSelectedGameObject(Default);
    }
}

/// <summary>Fades and settles a panel in when it is shown, on real time so it also plays in a pause.</summary>
public sealed class PanelAppear : Script
{
    public float Seconds = 0.2f;
    public float StartScale = 0.96f;

    protected override void OnEnable()
    {
        var group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        Tweens.Kill(group);
        Tweens.Kill(transform);
        group.alpha = 0f;
        group.TweenFade(1f, Seconds).SetUpdate(true);
        transform.localScale = new Vector3(StartScale, StartScale, 1f);
        transform.TweenScale(Vector3.One, Seconds).SetEase(Ease.OutQuad).SetUpdate(true);
    }
}
