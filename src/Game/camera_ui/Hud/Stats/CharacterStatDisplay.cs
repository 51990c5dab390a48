/*
 * Shows a character's stat as a slider bar, a number or a bar floating in the world. The base
 * class takes values through Setup, SetMax and SetCurrent, keeps them in range and has SetCurrent
 * call UpdateDisplayValue, which each display implements to draw current against max. OnChanged is
 * a separate call for feedback, and StatBar answers it with a blink. With DoSlowUpdate on, the
 * redraw also repeats on a timer.
 */
using System.Numerics;
using Cityborne.Engine;

namespace Game.Character.Stats;

/// <summary>A display that its stat pushes the current value and maximum into.</summary>
public abstract class CharacterStatDisplay : Script
{
    public float current;
    public float max = 100f;
    public bool DoSlowUpdate;
    public float SlowUpdateRate = 0.5f;

    public void Setup(float max, float current)
    {
        // The maximum goes first because SetCurrent clamps to it: moving from a maximum of 100 to
        // 150 with a value of 120 would otherwise cut the value to 100.
        SetMax(max);
        SetCurrent(current);
    }

    public void SetMax(float value)
    {
        // Zero and negative values are ignored and the earlier maximum stays. Nothing is redrawn
        // here; the new maximum shows at the next update.
        if (value > 0f) max = value;
    }

    public void SetCurrent(float value)
    {
        if (max > 0f) value = Math.Clamp(value, 0f, max);
        current = value;
        UpdateDisplayValue();
    }

    public abstract void UpdateDisplayValue();

    /// <summary>A change of <paramref name="amount"/> happened, for feedback.</summary>
    public abstract void OnChanged(float amount);

    public void SlowUpdate() => UpdateDisplayValue();

    protected override void Start()
    {
        if (DoSlowUpdate) InvokeRepeating(SlowUpdate, SlowUpdateRate, SlowUpdateRate);
    }
}

/// <summary>A bar whose slider shows the stat against its maximum, with a blink for feedback.</summary>
public sealed class StatBar : CharacterStatDisplay
{
    public bool DoSetColor;
    public Color BarColor = Color.white;
    /// <summary>
    /// Scales the slider's share: 80 of 100 with 0.5 here gives a slider value of 0.4, while
    /// FillFraction still reads 0.8.
    /// </summary>
    public float fillAmountPercent = 1f;
    public Image? fillImage;
    public bool DoBlink = true;
    public Animator? BlinkingAnimator;
    /// <summary>A flash that plays the blink where no animator is authored.</summary>
    public Game.UI.UIBlinkFlash? BlinkingFlash;
    [NotCopied] private Slider? slider;
    [NotCopied] private Image? blinkingImage;
    /// <summary>
    /// Remembers a blink asked for while the bar was inactive or disabled; several such requests
    /// leave one blink, played by OnEnable.
    /// </summary>
    [NotCopied] private bool delayedBlink;
    [NotCopied] private float dx;

    public float FillFraction => dx;

    /// <summary>
    /// Found on first use, so a value pushed before Awake still reaches the slider. If there is
    /// none, the error is logged and the component disables itself.
    /// </summary>
    private Slider? SliderLink
    {
        get
        {
            if (slider != null) return slider;
            slider = GetComponent<Slider>();
            if (slider == null) { Debug.LogError("Can't find Slider"); enabled = false; }
            return slider;
        }
    }

    protected override void Awake()
    {
        if (DoSetColor)
        {
            var s = GetComponent<Slider>();
            if (s == null || s.fillRect == null) Debug.LogError("Can't set the color because fillRect is null");
            else if (s.fillRect.GetComponent<Image>() is { } img) { img.color = BarColor; fillImage ??= img; }
            else Debug.LogError("Can't set the color because can't find Image");
        }
        // An authored animator or flash wins; otherwise the children are searched, inactive ones
        // included, with an animator preferred to a flash.
        if (BlinkingAnimator == null && BlinkingFlash == null)
        {
            BlinkingAnimator = GetComponentInChildren<Animator>(true);
            if (BlinkingAnimator == null) BlinkingFlash = GetComponentInChildren<Game.UI.UIBlinkFlash>(true);
        }
        Component? blinker = BlinkingAnimator != null ? BlinkingAnimator : BlinkingFlash;
        if (blinker == null) { Debug.LogError("Can't find blinkingAnimator"); return; }
        blinkingImage = blinker.GetComponent<Image>();
        if (blinkingImage == null) Debug.LogError("Can't find blinkingImage");
    }

    protected override void OnEnable()
    {
        if (!delayedBlink || blinkingImage == null) return;
        delayedBlink = false;
        // Blink has already stored the requested colour in the image, so reading it back replays
        // the same colour.
        Blink(blinkingImage.color);
    }

    public override void UpdateDisplayValue()
    {
        dx = Math.Clamp(current / max, 0f, 1f);
        // A current and maximum of 0 give 0/0, and Clamp passes NaN through, so it is turned into
        // an empty bar here.
        if (float.IsNaN(dx)) dx = 0f;
        var s = SliderLink;
        if (s != null) s.value = fillAmountPercent * dx;
    }

    public override void OnChanged(float amount)
    {
        if (DoBlink) Blink(BarColor);
    }

    public void BlinkRed() => Blink(new Color(1f, 0f, 0f, 1f));
    public void BlinkGreen() => Blink(new Color(0f, 1f, 0f, 1f));

    public void Blink(Color color)
    {
        if ((BlinkingAnimator == null && BlinkingFlash == null) || blinkingImage == null) return;
        // The animation raises the alpha itself.
        if (DoSetColor) blinkingImage.color = new Color(color.r, color.g, color.b, 0f);
        if (gameObject.activeInHierarchy && enabled)
        {
            if (BlinkingAnimator != null) BlinkingAnimator.SetTrigger("Blink");
            else BlinkingFlash!.Blink();
        }
        else delayedBlink = true;
    }

    public bool BlinkPending => delayedBlink;
}

/// <summary>The stat as a whole number.</summary>
public sealed class StatText : CharacterStatDisplay
{
    [NotCopied] private Text? text;

    private Text? TextLink
    {
        get
        {
            if (text != null) return text;
            text = GetComponent<Text>();
            if (text == null) { Debug.LogError("Can't find Text"); enabled = false; }
            return text;
        }
    }

    public override void UpdateDisplayValue()
    {
        var t = TextLink;
        if (t != null) t.text = current.ToString("F0", System.Globalization.CultureInfo.InvariantCulture);
    }

    public override void OnChanged(float amount) { }
}

/// <summary>A bar floating over a character, facing the view; an empty or a full stat shows no bar.</summary>
public sealed class WorldStatBar : CharacterStatDisplay
{
    public const string ofHundredString = "/100";
    public Transform? CamTrf;
    public Transform? SpriteFrontTrf;
    public TextMesh? TextMesh;
    public GameObject[] Children = Array.Empty<GameObject>();
    [NotCopied] private float percentage;
    /// <summary>
    /// Starts true to match children that are authored visible, so the first hide gets past the
    /// check in SetShown.
    /// </summary>
    [NotCopied] private bool isSetActive = true;
    [NotCopied] private bool childrenGathered;

    public bool Shown => isSetActive;

    protected override void Start()
    {
        GatherChildren();
        TextMesh ??= GetComponentInChildren<TextMesh>(true);
        base.Start();
    }

    /// <summary>
    /// Runs once, from Start or from the first update, whichever comes first. A list set by hand is
    /// kept; otherwise the direct children are taken, and those added later are not included.
    /// </summary>
    private void GatherChildren()
    {
        if (childrenGathered) return;
        childrenGathered = true;
        if (Children.Length > 0) return;
        var list = new GameObject[transform.childCount];
        for (int i = 0; i < list.Length; i++) list[i] = transform.GetChild(i).gameObject;
        Children = list;
    }

    public override void UpdateDisplayValue()
    {
        GatherChildren();
        // Leaves before the division, so what follows works with a fraction strictly between 0 and
        // 1.
        if (current <= 0f || current >= max) { SetShown(false); return; }
        SetShown(true);
        percentage = current / max;
        if (SpriteFrontTrf != null)
        {
            var s = SpriteFrontTrf.localScale;
            SpriteFrontTrf.localScale = new Vector3(percentage, s.Y, s.Z);
        }
        TextMesh ??= GetComponentInChildren<TextMesh>(true);
        // The text is a percentage and not the raw value: 75 of 150 scales the front to 0.5 and
        // reads "50/100".
        if (TextMesh != null) TextMesh.text = (percentage * 100f).ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + ofHundredString;
        var cam = CamTrf ?? Camera.main?.transform;
        // The bar turns to the view during an update and not every frame, so between pushed values
        // it follows a moving camera through the repeated SlowUpdate.
        if (cam != null) transform.rotation = cam.rotation;
    }

    private void SetShown(bool shown)
    {
        // Repeated updates in the same state stop here and do not touch the children.
        if (shown == isSetActive) return;
        isSetActive = shown;
        foreach (var c in Children) c?.SetActive(shown);
    }

    public override void OnChanged(float amount) { }
}
