/*
 * Turns one finger's drag into values on the axes that AxisPair creates. A press claims the
 * pointer id, drags with that id go to Follow, which places the thumb and passes the clamped
 * offset to Write. Lifting the finger, ending the drag, a focus change and disabling all end in
 * Release, which frees the id, puts the stick back and writes zero.
 */
using System.Numerics;
using Cityborne.Engine;

namespace Game.UI;

/// <summary>
/// The move stick. Unless it is static it recentres under the finger on press; the value is limited to
/// a square (full diagonals read 1 on both axes) while the thumb is drawn inside a circle.
/// </summary>
public sealed class Joystick : Script, IPointerDownHandler, IPointerUpHandler, IDragHandler, IEndDragHandler, IInitializePotentialDragHandler
{
    public int MovementRange = 100;
    public RectTransform? Thumb, Base;
    /// <summary>The stick stays where it is when pressed.</summary>
    public bool StaticPosition;
    /// <summary>Response curve applied to each axis' magnitude.</summary>
    public AnimationCurve InputModefaer = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AxisOption axesToUse = AxisOption.Both;
    public string horizontalAxisName = "Horizontal";
    public string verticalAxisName = "Vertical";
    public bool DebugLog;

    private readonly AxisPair axes = new();
    private bool cached;
    private Vector2 thumbStartPosition, baseStartPosition;
    /// <summary>
    /// int.MinValue means no finger holds the stick; while another id is stored, presses by other
    /// fingers are ignored.
    /// </summary>
    private int pointer = int.MinValue;

    protected override void Awake() => Cache();

    private void Cache()
    {
        // Only the first call stores the rest positions, so a later enable can't take a moved
        // stick for its resting place.
        if (cached) return;
        cached = true;
        if (Thumb != null) thumbStartPosition = Thumb.anchoredPosition;
        if (Base != null) baseStartPosition = Base.anchoredPosition;
    }

    protected override void OnEnable()
    {
        Cache();
        axes.Create(axesToUse, horizontalAxisName, verticalAxisName);
        ResetPositions();
    }

    protected override void OnDisable()
    {
        // Zero has to be written while the axes still exist, so Release precedes Remove.
        Release();
        axes.Remove();
    }

    protected override void OnApplicationFocus(bool hasFocus) => Release();

    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;

    public void OnPointerDown(PointerEventData e)
    {
        if (pointer != int.MinValue && pointer != e.pointerId) return;
        pointer = e.pointerId;
        // A static stick reads the touch's offset at once; a recentring one writes nothing until
        // the first drag.
        if (StaticPosition) { Follow(e.position); return; }
        var p = new Vector3(e.position, 0f);
        if (Thumb != null) Thumb.position = p;
        if (Base != null) Base.position = p;
    }

    public void OnDrag(PointerEventData e) { if (e.pointerId == pointer) Follow(e.position); }
    public void OnEndDrag(PointerEventData e) { if (e.pointerId == pointer) Release(); }
    public void OnPointerUp(PointerEventData e) { if (e.pointerId == pointer) Release(); }

    private void Follow(Vector2 touch)
    {
        if (Thumb == null || Base == null) return;
        // An unused axis takes the base's coordinate, so its offset stays zero.
        Thumb.position = new Vector3(axes.useX ? touch.X : Base.position.X, axes.useY ? touch.Y : Base.position.Y, 0f);
        var d = ScreenSpace.Xy(Thumb.localPosition - Base.localPosition);
        float r = MovementRange;
        // With a range of 100, an offset of (120, 90) has length 150: raw is (100, 90), while the
        // thumb is drawn at (80, 60).
        var raw = new Vector2(Math.Clamp(d.X, -r, r), Math.Clamp(d.Y, -r, r));
        var drawn = d.Length() > r ? Vector2.Normalize(d) * r : d;
        Thumb.localPosition = Base.localPosition + new Vector3(drawn, 0f);
        Write(raw);
    }

    private void Write(Vector2 raw)
    {
        var v = MovementRange > 0 ? raw / MovementRange : Vector2.Zero;
        // The curve sees magnitudes from 0 to 1 and the sign is put back afterwards, so a centred
        // axis gives 0 whatever the curve starts at.
        var output = new Vector2(MathF.Sign(v.X) * InputModefaer.Evaluate(MathF.Abs(v.X)), MathF.Sign(v.Y) * InputModefaer.Evaluate(MathF.Abs(v.Y)));
        axes.Write(output);
        if (DebugLog)
        {
            Debug.Log(raw.ToString());
            Debug.Log($"{v.X:0.000}, {v.Y:0.000} -> {output.X:0.000}, {output.Y:0.000}");
        }
    }

    private void Release()
    {
        pointer = int.MinValue;
        ResetPositions();
        axes.Write(Vector2.Zero);
    }

    private void ResetPositions()
    {
        if (Thumb != null) Thumb.anchoredPosition = thumbStartPosition;
        if (Base != null) Base.anchoredPosition = baseStartPosition;
    }
}
