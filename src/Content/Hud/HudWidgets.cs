using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.MiniMap;
using Game.UI;

namespace Cityborne.Content.Hud;

/// <summary>A ring of segments that lights the share its image's fill amount gives (radial fills cannot be round).</summary>
public sealed class SegmentRing : Script
{
    public Image? Source;
    public Image[] Segments = Array.Empty<Image>();
    public Color On = HudStyle.Accent;
    public Color Off = new(1f, 1f, 1f, 0.14f);
    [NotCopied] private float shown = -1f;

    protected override void LateUpdate()
    {
        if (Source == null || Source.fillAmount == shown) return;
        shown = Source.fillAmount;
        int lit = (int)MathF.Round(shown * Segments.Length);
        for (int i = 0; i < Segments.Length; i++) Segments[i].color = i < lit ? On : Off;
    }
}

/// <summary>
/// Opens the full-screen map from the small one and closes it again. The "Map" binding toggles it; the
/// pause key closes it first; it does not open while the game is paused.
/// </summary>
public sealed class FullMapToggle : Script
{
    public const string ToggleButton = "Map";

    public GameObject? FullMapPanel;
    /// <summary>Shows how to close the map with the keys bound when it opens.</summary>
    public Text? Hint;

    public bool IsOpen => FullMapPanel != null && FullMapPanel.activeSelf;

    public void Open() => Set(true);
    public void Close() => Set(false);
    public void Toggle() => Set(!IsOpen);

    private void Set(bool full)
    {
        var map = MiniMap.Instance;
        if (map == null || FullMapPanel == null || full == IsOpen) return;
        if (full && GameplayUtils.OnPause) return;
        if (full && Hint != null)
            Hint.text = $"Drag to pan  ·  pinch or wheel to zoom  ·  {FirstKey(ToggleButton)} or {FirstKey(UIGameController.PauseButton)} to close";
        FullMapPanel.SetActive(full);
        map.ChangeMapSize(full);
        // The whole mapped area fills the panel; the small map follows the player again on the next frame.
        if (full && map.WorldSpace is { } area) map.transform.position = area.position with { Y = 0f };
        if (full) BackKeyOverlays.Opened(FullMapPanel, Close);
        else BackKeyOverlays.Closed(FullMapPanel);
    }

    private static string FirstKey(string binding) =>
        TouchControls.DesktopBindings.Describe(InputManager.Current, binding).Split(", ")[0];

    protected override void Update()
    {
        if (Controls.GetButtonDown(ToggleButton)) Toggle();
    }

    protected override void OnDisable()
    {
        if (FullMapPanel != null) BackKeyOverlays.Closed(FullMapPanel);
    }
}

/// <summary>Drag on the full map: writes the pan axes the map reads, in screen heights per frame.</summary>
public sealed class MapPanPad : Script, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public float Sensitivity = 1f;
    [NotCopied] private VirtualAxis? h, v;
    [NotCopied] private Vector2 pending;

    protected override void OnEnable()
    {
        h = VirtualInput.RegisterAxis(MiniMap.HorizontalScrollAxis);
        v = VirtualInput.RegisterAxis(MiniMap.VerticalScrollAxis);
    }

    protected override void OnDisable() { h?.Remove(); v?.Remove(); h = v = null; }

    public void OnPointerDown(PointerEventData e) { }
    public void OnPointerUp(PointerEventData e) { }
    public void OnDrag(PointerEventData e) => pending += e.delta;

    protected override void Update()
    {
        // The map moves its view by axis x scroll speed x its size: a drag of the map's height spans it.
        float scale = Sensitivity / MathF.Max(1f, 2f * 2f * Screen.height * 0.45f);
        h?.Update(pending.X * scale);
        v?.Update(pending.Y * scale);
        pending = Vector2.Zero;
    }
}

/// <summary>Turns a UI element about the screen axis at a steady rate on real time (spinners).</summary>
public sealed class UISpin : Script
{
    public float DegreesPerSecond = -300f;
    protected override void Update()
    {
        var e = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3(e.X, e.Y, e.Z + DegreesPerSecond * Time.unscaledDeltaTime);
    }
}

/// <summary>Sizes a background to the width of its text.</summary>
public sealed class FitToText : Script
{
    public Text? Text;
    public RectTransform? Back;
    public float Padding = 40f;

    protected override void LateUpdate()
    {
        if (Text == null || Back == null) return;
        float w = Text.preferredWidth + Padding;
        if (MathF.Abs(Back.sizeDelta.X - w) > 0.5f) Back.sizeDelta = new Vector2(w, Back.sizeDelta.Y);
    }
}
