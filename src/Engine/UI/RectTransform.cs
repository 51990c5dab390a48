using System.Numerics;

namespace Cityborne.Engine;

/// <summary>
/// A transform laid out in its parent's rectangle: anchors pick a point or a stretch of the parent,
/// the pivot is the point of this rectangle that sits at <see cref="anchoredPosition"/> from them.
/// On a screen canvas world positions are screen pixels, origin at the bottom left.
/// The anchored position is kept: changes of the parent's rectangle move the local position.
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Axis { Horizontal, Vertical }
    public enum Edge { Left, Right, Top, Bottom }

    [Authored] private Vector2 anchorMinValue = new(0.5f, 0.5f);
    [Authored] private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    [Authored] private Vector2 pivotValue = new(0.5f, 0.5f);
    [Authored] private Vector2 sizeDeltaValue = new(100f, 100f);
    [Authored] private Vector2 anchoredValue;
    private bool applying;

    /// <summary>Bumped whenever this rectangle's size or placement in its parent changes.</summary>
    public int layoutVersion { get; private set; }

    public Vector2 anchorMin { get => anchorMinValue; set { if (anchorMinValue == value) return; anchorMinValue = value; RectChanged(); } }
    public Vector2 anchorMax { get => anchorMaxValue; set { if (anchorMaxValue == value) return; anchorMaxValue = value; RectChanged(); } }
    public Vector2 pivot { get => pivotValue; set { if (pivotValue == value) return; pivotValue = value; RectChanged(); } }
    public Vector2 sizeDelta { get => sizeDeltaValue; set { if (sizeDeltaValue == value) return; sizeDeltaValue = value; RectChanged(); } }
    public Vector2 anchoredPosition { get => anchoredValue; set { if (anchoredValue == value) return; anchoredValue = value; ApplyLocal(); } }

    public Vector3 anchoredPosition3D
    {
        get => new(anchoredValue, localPosition.Z);
        set { anchoredValue = new Vector2(value.X, value.Y); applying = true; try { localPosition = new Vector3(localPosition.X, localPosition.Y, value.Z); } finally { applying = false; } ApplyLocal(); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredValue - sizeDeltaValue * pivotValue;
        set
        {
            var d = value - offsetMin;
            sizeDeltaValue -= d;
            anchoredValue += d * (Vector2.One - pivotValue);
            RectChanged();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredValue + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            var d = value - offsetMax;
            sizeDeltaValue += d;
            anchoredValue += d * pivotValue;
            RectChanged();
        }
    }

    private Rect ParentRect => parent is RectTransform p ? p.rect : default;

    /// <summary>This rectangle in its own local space: the pivot is at the origin.</summary>
    public Rect rect
    {
        get
        {
            var size = ParentRect.size * (anchorMaxValue - anchorMinValue) + sizeDeltaValue;
            return new Rect(-pivotValue * size, size);
        }
    }

    /// <summary>Sets the size along one axis while the anchors stay.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect.size;
        var sd = sizeDeltaValue;
        int i = (int)axis;
        float stretch = (i == 0 ? parentSize.X * (anchorMaxValue.X - anchorMinValue.X) : parentSize.Y * (anchorMaxValue.Y - anchorMinValue.Y));
        if (i == 0) sd.X = size - stretch; else sd.Y = size - stretch;
        sizeDelta = sd;
    }

    /// <summary>Anchors to one edge of the parent, <paramref name="inset"/> from it, with the given size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        bool vertical = edge is Edge.Top or Edge.Bottom;
        bool far = edge is Edge.Top or Edge.Right;
        float a = far ? 1f : 0f;
        int i = vertical ? 1 : 0;
        var amin = anchorMinValue; var amax = anchorMaxValue; var sd = sizeDeltaValue; var ap = anchoredValue;
        Set(ref amin, i, a); Set(ref amax, i, a); Set(ref sd, i, size);
        float p = i == 0 ? pivotValue.X : pivotValue.Y;
        Set(ref ap, i, far ? -inset - size * (1f - p) : inset + size * p);
        anchorMinValue = amin; anchorMaxValue = amax; sizeDeltaValue = sd; anchoredValue = ap;
        RectChanged();
        static void Set(ref Vector2 v, int i, float x) { if (i == 0) v.X = x; else v.Y = x; }
    }

    /// <summary>Stretches over the whole parent (anchors 0..1, no offsets).</summary>
    public void FillParent()
    {
        anchorMinValue = Vector2.Zero; anchorMaxValue = Vector2.One; sizeDeltaValue = Vector2.Zero; anchoredValue = Vector2.Zero;
        RectChanged();
    }

    /// <summary>Bottom-left, top-left, top-right, bottom-right in local space.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0); corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0); corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>Bottom-left, top-left, top-right, bottom-right in world space (screen pixels on a canvas).</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var m = localToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>The axis-aligned screen rectangle that holds this one (exact unless rotated).</summary>
    public Rect GetScreenRect()
    {
        var r = rect;
        var m = localToWorldMatrix;
        var a = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        var b = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        var c = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        var d = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>Converts a screen point to this rectangle's local space (pivot at the origin).</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var p = Vector3.Transform(new Vector3(screen, 0f), worldToLocalMatrix);
        return new Vector2(p.X, p.Y);
    }

    public bool ContainsScreenPoint(Vector2 screen) => rect.Contains(ScreenToLocal(screen));

    // ---- keeping local position and layout values in step --------------------------------------

    private Vector2 AnchorReference()
    {
        var pr = ParentRect;
        return pr.min + pr.size * (anchorMinValue + (anchorMaxValue - anchorMinValue) * pivotValue);
    }

    private void ApplyLocal()
    {
        var target = AnchorReference() + anchoredValue;
        var lp = localPosition;
        layoutVersion++;
        if (lp.X == target.X && lp.Y == target.Y) return;
        applying = true;
        try { localPosition = new Vector3(target, lp.Z); }
        finally { applying = false; }
    }

    private void RectChanged()
    {
        ApplyLocal();
        for (int i = 0; i < childCount; i++) if (GetChild(i) is RectTransform c) c.ParentRectChanged();
    }

    internal void ParentRectChanged() => RectChanged();

    protected override void OnPoseChanged()
    {
        // Someone moved the transform directly: the layout values follow.
        if (applying) return;
        var lp = localPosition;
        anchoredValue = new Vector2(lp.X, lp.Y) - AnchorReference();
        layoutVersion++;
    }

    protected override void OnParentChanged(bool worldPositionStays)
    {
        // Keeping the world pose re-derives the anchored position (in OnPoseChanged); otherwise the layout values stay.
        if (!worldPositionStays)
        {
            applying = true;
            try { localPosition = new Vector3(AnchorReference() + anchoredValue, localPosition.Z); }
            finally { applying = false; }
        }
        for (int i = 0; i < childCount; i++) if (GetChild(i) is RectTransform c) c.ParentRectChanged();
    }

    internal override void CopyLocalFrom(Transform src)
    {
        if (src is RectTransform r)
        {
            anchorMinValue = r.anchorMinValue; anchorMaxValue = r.anchorMaxValue; pivotValue = r.pivotValue;
            sizeDeltaValue = r.sizeDeltaValue; anchoredValue = r.anchoredValue;
        }
        applying = true;
        try { base.CopyLocalFrom(src); }
        finally { applying = false; }
    }
}

/// <summary>Screen-point helpers for rectangles (joysticks, drag handlers).</summary>
public static class RectTransformUtility
{
    public static bool RectangleContainsScreenPoint(RectTransform rt, Vector2 screenPoint) => rt.ContainsScreenPoint(screenPoint);

    public static bool ScreenPointToLocalPointInRectangle(RectTransform rt, Vector2 screenPoint, object? camera, out Vector2 localPoint)
    {
        localPoint = rt.ScreenToLocal(screenPoint);
        return true;
    }

    public static bool ScreenPointToWorldPointInRectangle(RectTransform rt, Vector2 screenPoint, object? camera, out Vector3 worldPoint)
    {
        worldPoint = new Vector3(screenPoint, rt.position.Z);
        return true;
    }
}
