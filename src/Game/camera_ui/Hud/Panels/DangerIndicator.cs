/*
 * Pulses the alpha of a panel's Image while a danger message is up. Awake registers the instance
 * and finds the Image; callers then switch the strip with Activate and Deactivate, which change
 * Panel and isActive together. Update drives the pulse: at either alpha limit it starts a fade to
 * the other, then blends by the time since that start.
 */
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.UI;

/// <summary>A pulsing warning strip with one line of text, for lasting dangers (drowning, flying too high).</summary>
public sealed class DangerIndicator : Script
{
    public const string Drowning = "You are drowning.";
    public const string TooHigh = "You are too hight. \u0421ome down!";

    public GameObject? Panel;
    public Text? Text;
    public float Duration = 1f;
    public float MaxAlpha = 1f;
    public float MinAlpha;
    [NotCopied] private bool isActive;
    [NotCopied] private Image? panelImage;
    [NotCopied] private bool increase = true;
    [NotCopied] private float fadeFrom, fadeTo, fadeStart = float.NegativeInfinity;

    public static DangerIndicator? Instance => HostSingleton<DangerIndicator>.GetOrFind();

    public bool IsActive => isActive;

    protected override void Awake()
    {
        HostSingleton<DangerIndicator>.TryPublish(this);
        panelImage = Panel?.GetComponent<Image>();
        if (panelImage == null) Debug.LogError("Set panel for danger indicator and check that panel have component 'Image'");
        Deactivate();
    }

    protected override void OnDestroy() => HostSingleton<DangerIndicator>.Clear(this);

    public void Activate(string message)
    {
        // While a message is up further calls are ignored, so the first text stays until
        // Deactivate.
        if (isActive) return;
        if (Text != null) Text.text = message;
        Panel?.SetActive(true);
        isActive = true;
    }

    public void Deactivate()
    {
        if (!isActive) return;
        Panel?.SetActive(false);
        isActive = false;
    }

    // A HUD pulse: real time, so it goes on in a pause.
    protected override void Update()
    {
        if (!isActive || panelImage == null) return;
        float a = panelImage.color.a;
        // The increase flag keeps one end from restarting its own fade. With alpha 1 and MaxAlpha
        // 1 the fade starts, but this frame still writes alpha 1; without the flag the next frame
        // would start it again and the alpha would not fall.
        if (a >= MaxAlpha && increase) { StartFade(a, MinAlpha); increase = false; }
        else if (a <= MinAlpha && !increase) { StartFade(a, MaxAlpha); increase = true; }
        // Negative infinity means no fade has begun; going on would clamp t to 1 and write the
        // unset fadeTo, alpha 0.
        if (float.IsNegativeInfinity(fadeStart)) return;
        float t = Duration > 0f ? Mathf.Clamp01((Time.unscaledTime - fadeStart) / Duration) : 1f;
        var c = panelImage.color;
        panelImage.color = new Color(c.r, c.g, c.b, Mathf.Lerp(fadeFrom, fadeTo, t));
    }

    private void StartFade(float from, float to)
    {
        fadeFrom = from; fadeTo = to; fadeStart = Time.unscaledTime;
    }
}
