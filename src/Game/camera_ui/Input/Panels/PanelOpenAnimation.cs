using System.Numerics;
using Cityborne.Engine;

namespace Game.UI;

/// <summary>
/// A panel's "Open" flag: setting it fades and slides the panel in, clearing it fades it out. Runs on
/// real time, so panels animate in a pause too.
/// </summary>
public sealed class PanelOpenAnimation : Script
{
    public const string OpenKey = "Open";

    public float Duration = 0.2f;
    /// <summary>How far below its place the panel starts when opening (reference pixels).</summary>
    public float SlideFrom = 40f;

    private bool open;
    private CanvasGroup? group;
    private Vector2? restPosition;

    public bool Open
    {
        get => open;
        set
        {
            if (open == value) return;
            open = value;
            Play();
        }
    }

    public void SetBool(string name, bool value) { if (name == OpenKey) Open = value; }
    public bool GetBool(string name) => name == OpenKey && open;

    private void Play()
    {
        group ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        var rt = transform as RectTransform;
        Tweens.Kill(group);
        if (rt != null) { Tweens.Kill(rt); restPosition ??= rt.anchoredPosition; }
        if (!gameObject.activeInHierarchy)
        {
            group.alpha = open ? 1f : 0f;
            if (rt != null) rt.anchoredPosition = restPosition!.Value;
            return;
        }
        if (open)
        {
            group.alpha = 0f;
            group.TweenFade(1f, Duration).SetUpdate(true);
            if (rt != null)
            {
                rt.anchoredPosition = restPosition!.Value - new Vector2(0f, SlideFrom);
                rt.TweenAnchorPos(restPosition.Value, Duration).SetEase(Ease.OutQuad).SetUpdate(true);
            }
        }
        else group.TweenFade(0f, Duration).SetUpdate(true);
    }
}
