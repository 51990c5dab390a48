using Cityborne.Engine;

namespace Game.UI;

/// <summary>The HUD object of a mark: its icon, and a group whose alpha shows or hides the whole mark.</summary>
public class UIMarkViewBase : Script
{
    public Image? m_Image;
    public CanvasGroup? m_CanvasGroup;
    /// <summary>Optional pointer shown while the mark is pinned to the border, turned toward its target.</summary>
    public RectTransform? m_EdgeArrow;
    [NotCopied] private RectTransform? m_Rect;

    public RectTransform Rect => m_Rect ??= (RectTransform)transform;

    public Color IconColor
    {
        get => m_Image != null ? m_Image.color : Color.white;
        set { if (m_Image != null) m_Image.color = value; }
    }

    public void SetIconSprite(Sprite? sprite)
    {
        if (m_Image != null) m_Image.sprite = sprite;
    }

    /// <summary>Hides by alpha; the object stays active.</summary>
    public void Hide(bool hide)
    {
        if (m_CanvasGroup != null) m_CanvasGroup.alpha = hide ? 0f : 1f;
    }

    /// <summary>Shows the edge pointer while pinned, turned to <paramref name="angle"/> degrees (anticlockwise from right).</summary>
    public void SetPinned(bool pinned, float angle)
    {
        if (m_EdgeArrow == null) return;
        if (m_EdgeArrow.gameObject.activeSelf != pinned) m_EdgeArrow.gameObject.SetActive(pinned);
        if (pinned) m_EdgeArrow.localEulerAngles = new System.Numerics.Vector3(0f, 0f, angle);
    }

    public bool IsHidden => m_CanvasGroup != null && m_CanvasGroup.alpha == 0f;
}

/// <summary>The static mark's view: a pulsing icon and a distance label in whole metres.</summary>
public sealed class UIMarkView : UIMarkViewBase
{
    public Text? m_DistanceLabel;
    public Color m_ColorA = new(1f, 0.78f, 0.2f, 1f);
    public Color m_ColorB = new(1f, 1f, 1f, 1f);
    public AnimationCurve m_Curve = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f)) { postWrapMode = WrapMode.Loop };
    [NotCopied] private int lastDistance;

    public void UpdateDistanceLabel(float distance)
    {
        int n = (int)distance;
        if (n == lastDistance) return;
        lastDistance = n;
        if (m_DistanceLabel != null) m_DistanceLabel.text = n.ToString(System.Globalization.CultureInfo.InvariantCulture) + " M";
    }

    // Real time, so the pulse goes on while the game is paused.
    protected override void Update() => IconColor = Color.Lerp(m_ColorA, m_ColorB, m_Curve.Evaluate(Time.unscaledTime));
}
