/*
 * Scrolls a content rectangle behind a view by changing its anchoredPosition. The drag and wheel
 * handlers work out a wished-for position, ask CalculateOffset what shift would close a gap at the
 * view's edge, and store the result through SetContentAnchoredPosition, which raises
 * onValueChanged. UIUpdate works between those events: during a drag it measures velocity, and
 * afterwards it spends that velocity as inertia or springs the content back. The normalised
 * properties express the same bounds as a scroll fraction per axis. The two mask classes carry no
 * logic of their own.
 */
using System.Numerics;

namespace Cityborne.Engine;

/// <summary>Clips children to this rectangle; the object's own graphic is drawn unless hidden.</summary>
public sealed class Mask : UIBehaviour
{
    public bool showMaskGraphic = true;
}

/// <summary>Clips children to this rectangle.</summary>
public sealed class RectMask2D : UIBehaviour { }

/// <summary>
/// Moves <see cref="content"/> inside <see cref="viewport"/> by dragging (with inertia and an elastic
/// or clamped edge) and by the wheel. Normalised position 0 is the left or bottom end.
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IUIUpdate
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>
    /// Smoothing time handed to SmoothDamp when the content springs back, so a smaller value
    /// returns it faster.
    /// </summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>
    /// Share of the speed left after one second of gliding: at 0.135, 1000 units per second drop to
    /// 135.
    /// </summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity = 40f;
    public UIEvent<Vector2> onValueChanged = new();

    private Vector2 velocityValue;
    private bool dragging;
    private Vector2 pointerStart, contentStart, prevPosition;
    /// <summary>
    /// Spring speed per axis. SmoothDamp needs its own last result back on the next update, so it
    /// is kept apart from velocityValue, which is zeroed while the spring works.
    /// </summary>
    private Vector2 elasticVelocity;

    public Vector2 velocity { get => velocityValue; set => velocityValue = value; }
    public void StopMovement() => velocityValue = Vector2.Zero;

    /// <summary>
    /// Falls back to this object's own rectangle when there is no usable viewport.
    /// </summary>
    private RectTransform View => viewport != null && viewport ? viewport : rectTransform;

    internal override void EngineEnable() => UISystem.For(EngineHost.Current).AddUpdater(this);
    /// <summary>
    /// Dragging is cleared here too, so a control disabled in mid-drag does not come back still
    /// following the pointer.
    /// </summary>
    internal override void EngineDisable() { UISystem.For(EngineHost.Current).RemoveUpdater(this); dragging = false; velocityValue = Vector2.Zero; }

    // ---- bounds in the viewport's space ----------------------------------------------------

    private (Vector2 min, Vector2 max) ContentBounds()
    {
        var corners = new Vector3[4];
        content!.GetWorldCorners(corners);
        var inv = View.worldToLocalMatrix;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var c in corners)
        {
            var p = Vector3.Transform(c, inv);
            min = Vector2.Min(min, new Vector2(p.X, p.Y)); max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        // Content smaller than the view is padded to it around the content's pivot.
        var view = View.rect;
        var size = max - min;
        var extra = Vector2.Max(Vector2.Zero, view.size - size);
        // The pivot decides which side gets the padding. With a view 100 high, content 60 high and
        // pivot.Y 1, the 40 spare units all go below, so short content rests against the top.
        min -= extra * content.pivot; max += extra * (Vector2.One - content.pivot);
        return (min, max);
    }

    /// <summary>
    /// Returns the shift that would bring the content back to the view's edge if it were first
    /// moved by delta; zero means no gap. The content itself is not moved.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted || content == null) return Vector2.Zero;
        var (cmin, cmax) = ContentBounds();
        cmin += delta; cmax += delta;
        var view = View.rect;
        var off = Vector2.Zero;
        if (horizontal)
        {
            // A negative minOff is a gap at the left. With the view starting at 0 and the content
            // at 15, minOff is -15, and moving by -15 closes it. The 0.001 margin keeps rounding
            // noise from counting as a gap.
            float minOff = view.xMin - cmin.X, maxOff = view.xMax - cmax.X;
            if (minOff < -0.001f) off.X = minOff; else if (maxOff > 0.001f) off.X = maxOff;
        }
        if (vertical)
        {
            float minOff = view.yMin - cmin.Y, maxOff = view.yMax - cmax.Y;
            // The top is tested before the bottom, so the top edge wins if both show a gap.
            if (maxOff > 0.001f) off.Y = maxOff; else if (minOff < -0.001f) off.Y = minOff;
        }
        return off;
    }

    private void SetContentAnchoredPosition(Vector2 p)
    {
        // A locked axis keeps its present value, whatever the caller computed for it.
        if (!horizontal) p.X = content!.anchoredPosition.X;
        if (!vertical) p.Y = content!.anchoredPosition.Y;
        // Listeners are not called when nothing moved, which matters because UIUpdate can arrive
        // here on every update.
        if (p == content!.anchoredPosition) return;
        content.anchoredPosition = p;
        onValueChanged.Invoke(normalizedPosition);
    }

    // ---- normalised position ---------------------------------------------------------------

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        // Each axis is set on its own, so a change in both raises onValueChanged twice, the first
        // time with the old vertical value.
        set { horizontalNormalizedPosition = value.X; verticalNormalizedPosition = value.Y; }
    }

    public float horizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }
    public float verticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    private float GetNormalized(int axis)
    {
        if (content == null) return 0f;
        var (cmin, cmax) = ContentBounds();
        var view = View.rect;
        float cs = axis == 0 ? cmax.X - cmin.X : cmax.Y - cmin.Y;
        float vs = axis == 0 ? view.width : view.height;
        float vmin = axis == 0 ? view.xMin : view.yMin, c0 = axis == 0 ? cmin.X : cmin.Y;
        // No room to scroll: the division below would be by about zero, so the answer is just one
        // end or the other.
        if (cs <= vs + 0.001f) return vmin > c0 ? 1f : 0f;
        // With a view of 100 starting at 0 and content of 300 starting at -50, this gives 50 / 200
        // = 0.25.
        return (vmin - c0) / (cs - vs);
    }

    /// <summary>
    /// Inverse of GetNormalized. The value is not clamped, so one outside 0 to 1 places the content
    /// past its edge, and the horizontal and vertical flags are not consulted.
    /// </summary>
    private void SetNormalized(int axis, float value)
    {
        if (content == null) return;
        var (cmin, cmax) = ContentBounds();
        var view = View.rect;
        float cs = axis == 0 ? cmax.X - cmin.X : cmax.Y - cmin.Y;
        float vs = axis == 0 ? view.width : view.height;
        float vmin = axis == 0 ? view.xMin : view.yMin, c0 = axis == 0 ? cmin.X : cmin.Y;
        float wantMin = vmin - value * (cs - vs);
        float d = wantMin - c0;
        if (MathF.Abs(d) < 0.001f) return;
        var ap = content.anchoredPosition;
        if (axis == 0) ap.X += d; else ap.Y += d;
        content.anchoredPosition = ap;
        // Stops any glide on both axes, or the next update would carry the content away from the
        // position just set.
        velocityValue = Vector2.Zero;
        onValueChanged.Invoke(normalizedPosition);
    }

    // ---- dragging and the wheel ------------------------------------------------------------

    private Vector2 LocalCursor(PointerEventData e) => View.ScreenToLocal(e.position);

    /// <summary>
    /// Pressing on a gliding list halts it even if no drag follows.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData e) { if (e.button == PointerEventData.InputButton.Left) velocityValue = Vector2.Zero; }

    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (e.button != PointerEventData.InputButton.Left || content == null || !isActiveAndEnabled) return;
        pointerStart = LocalCursor(e);
        contentStart = content.anchoredPosition;
        // UIUpdate measures drag speed from prevPosition, so starting it here avoids a false jump
        // in the first reading.
        prevPosition = contentStart;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!dragging || content == null || e.button != PointerEventData.InputButton.Left) return;
        // Measured from the start of the drag and in the view's space, so moving the content does
        // not disturb the reading and edge corrections do not add up from event to event.
        var offsetDrag = LocalCursor(e) - pointerStart;
        var pos = contentStart + offsetDrag;
        // CalculateOffset expects a shift from the present position, hence the subtraction.
        var off = CalculateOffset(pos - content.anchoredPosition);
        pos += off;
        if (movementType == MovementType.Elastic)
        {
            var view = View.rect.size;
            // The content now sits exactly at the edge; part of the overshoot is given back so
            // that it stretches.
            if (off.X != 0) pos.X -= RubberDelta(off.X, view.X);
            if (off.Y != 0) pos.Y -= RubberDelta(off.Y, view.Y);
        }
        SetContentAnchoredPosition(pos);
    }

    /// <summary>
    /// Damps an overshoot so that it approaches, but does not reach, the view size. An overshoot of
    /// 100 in a view of 200 gives (1 - 1 / 1.275) * 200, about 43. The lower bound of 1 prevents
    /// division by zero.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1f, viewSize) + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// The velocity is left alone, since UIUpdate turns it into the glide after release.
    /// </summary>
    public virtual void OnEndDrag(PointerEventData e) { if (e.button == PointerEventData.InputButton.Left) dragging = false; }

    public virtual void OnScroll(PointerEventData e)
    {
        if (content == null || !isActiveAndEnabled) return;
        var d = e.scrollDelta;
        // A one-axis list scrolls along its axis whichever wheel turns.
        if (vertical && !horizontal) { if (MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = d.X; d.X = 0; }
        // A delta of (0, 3) becomes (3, 0) on a list that is only horizontal.
        if (horizontal && !vertical) { if (MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = d.Y; d.Y = 0; }
        d.Y = -d.Y; // wheel away from the user moves the list up, showing what is below
        var pos = content.anchoredPosition + d * scrollSensitivity;
        // Elastic content may overshoot here; UIUpdate then pulls it back.
        if (movementType == MovementType.Clamped) pos += CalculateOffset(pos - content.anchoredPosition);
        SetContentAnchoredPosition(pos);
    }

    void IUIUpdate.UIUpdate(float dt)
    {
        // A zero dt must stop here because the drag speed below is a division by dt.
        if (content == null || !content || dt <= 0f) return;
        var off = CalculateOffset(Vector2.Zero);
        if (!dragging && (off != Vector2.Zero || velocityValue != Vector2.Zero))
        {
            var pos = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? off.X : off.Y;
                float p = axis == 0 ? pos.X : pos.Y;
                float v = axis == 0 ? velocityValue.X : velocityValue.Y;
                float ev = axis == 0 ? elasticVelocity.X : elasticVelocity.Y;
                // The spring replaces inertia on an axis that is out of bounds, while the other
                // axis may go on gliding.
                if (movementType == MovementType.Elastic && o != 0f)
                {
                    p = Mathf.SmoothDamp(p, p + o, ref ev, elasticity, float.PositiveInfinity, dt);
                    v = 0f;
                    if (MathF.Abs(ev) < 1f) { p += o; ev = 0f; }
                }
                else if (inertia)
                {
                    // Raising the rate to the power dt makes the slowdown independent of the frame
                    // rate.
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else v = 0f;
                if (axis == 0) { pos.X = p; velocityValue.X = v; elasticVelocity.X = ev; } else { pos.Y = p; velocityValue.Y = v; elasticVelocity.Y = ev; }
            }
            if (movementType == MovementType.Clamped) pos += CalculateOffset(pos - content.anchoredPosition);
            SetContentAnchoredPosition(pos);
        }
        if (dragging && inertia)
        {
            var now = content.anchoredPosition;
            var v = (now - prevPosition) / dt;
            // Blends in a tenfold dt share of the latest speed, about 16% at 0.016 s. One jerky
            // frame counts for little, and holding still before release lets the speed fade.
            velocityValue = Vector2.Lerp(velocityValue, v, MathF.Min(1f, dt * 10f));
        }
        prevPosition = content.anchoredPosition;
    }
}
