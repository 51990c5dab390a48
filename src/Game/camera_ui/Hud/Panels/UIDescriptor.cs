/*
 * Places one shared tooltip next to whichever element asks for it. ShowInfo makes the tooltip a
 * child of that element, shifts it toward the screen's middle and starts a timer; a later call
 * moves the same tooltip and restarts the timer. HideInfo ends both the display and the timer, and
 * also runs when the component is disabled.
 */
using System.Collections;
using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.UI;

/// <summary>A tooltip that opens beside a HUD element, toward the middle of the screen, and hides after a time.</summary>
public sealed class UIDescriptor : Script
{
    public GameObject? Container;
    public Text? DescriptionText;
    [NotCopied] private RectTransform? myRectTransform;
    [NotCopied] private Coroutine? timer;

    public static UIDescriptor? Instance => HostSingleton<UIDescriptor>.Get();

    protected override void Awake()
    {
        HostSingleton<UIDescriptor>.TryPublish(this);
        myRectTransform = transform as RectTransform;
    }

    protected override void OnDestroy() => HostSingleton<UIDescriptor>.Clear(this);
    protected override void OnDisable() => HideInfo();

    public void ShowInfo(RectTransform showedRectTransform, string description, float showedTime)
    {
        Container?.SetActive(true);
        transform.SetParent(showedRectTransform, false);
        // Sitting at the element's own origin first makes transform.position below tell which half
        // of the screen the element is in.
        transform.localPosition = Vector3.Zero;
        var own = myRectTransform?.rect ?? default;
        var other = showedRectTransform.rect;
        var screen = transform.position;
        float vertical = screen.Y <= Screen.height * 0.5f ? 1f : -1f;
        float horizontal = screen.X <= Screen.width * 0.5f ? 1f : -1f;
        // Half of each height brings the two edges together when both pivots are centred: heights
        // 40 and 20 give a shift of 30.
        transform.localPosition += new Vector3(0f, vertical * (own.height * 0.5f + other.height * 0.5f), 0f);
        transform.localPosition += new Vector3(horizontal * (own.width * 0.5f + other.width * 0.5f), 0f, 0f);
        transform.localScale = Vector3.One;
        if (DescriptionText != null) DescriptionText.text = description;
        // The earlier timer must go, or it would hide this newer text too soon.
        StopCoroutine(timer);
        timer = StartCoroutine(HideAfter(showedTime));
    }

    private IEnumerator HideAfter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        // Cleared first so that HideInfo does not try to stop the coroutine it is being called
        // from.
        timer = null;
        HideInfo();
    }

    public void HideInfo()
    {
        Container?.SetActive(false);
        if (timer != null) { StopCoroutine(timer); timer = null; }
    }
}
