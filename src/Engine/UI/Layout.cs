/*
 * Computes sizes and positions for trees of UI rectangles and writes them into each RectTransform.
 * LayoutPass walks a tree from the root: on each object the fitters set that object's own size,
 * then its layout groups place the children, then the walk descends into them. Measuring runs the
 * other way: LayoutUtility asks a group for its preferred size, and the group asks LayoutUtility
 * about its children. Sizes are handled per axis, 0 for horizontal and 1 for vertical, with
 * positions counted right and down from the top-left corner. No result is cached here, so each
 * pass measures again from the current rectangles and component values.
 */
using System.Numerics;

namespace Cityborne.Engine;

[Serializable]
public sealed class RectOffset
{
    public int left, right, top, bottom;
    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public int horizontal => left + right;
    public int vertical => top + bottom;
}

/// <summary>Overrides the sizes a layout group reads for this object; negative values mean "not set".</summary>
public sealed class LayoutElement : UIBehaviour
{
    public bool ignoreLayout;
    /// <summary>
    /// Zero counts as set: a preferredWidth of 0 makes the object measure 0 wide (or its minWidth)
    /// even when it holds a wide graphic.
    /// </summary>
    public float minWidth = -1, minHeight = -1, preferredWidth = -1, preferredHeight = -1, flexibleWidth = -1, flexibleHeight = -1;
}

/// <summary>Sizes of one element for layout (canvas units).</summary>
public static class LayoutUtility
{
    /// <summary>
    /// The minimum comes only from an enabled LayoutElement; graphics and groups on the object do
    /// not contribute, so without that component the result is 0.
    /// </summary>
    public static float GetMinSize(RectTransform rt, int axis)
    {
        var le = Element(rt);
        float v = le == null ? -1 : axis == 0 ? le.minWidth : le.minHeight;
        return v >= 0 ? v : 0f;
    }

    /// <summary>
    /// A preferred size set on the LayoutElement wins outright and the object's content is not
    /// measured. Otherwise the largest wish among its groups and graphics counts. Either way the
    /// result is never below the minimum: preferred 50 with minimum 80 gives 80.
    /// </summary>
    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        var le = Element(rt);
        float v = le == null ? -1 : axis == 0 ? le.preferredWidth : le.preferredHeight;
        if (v >= 0) return MathF.Max(v, GetMinSize(rt, axis));
        float best = -1f;
        foreach (var c in rt.gameObject.AllComponents)
        {
            if (c.destroyed || c is not Behaviour { enabled: true }) continue;
            // A group measures its own children here, so the call can recurse down the tree. It
            // stops where a group does not control the axis, because such a group reads its
            // children's current rectangles instead.
            if (c is LayoutGroup g) best = MathF.Max(best, g.PreferredSize(axis));
            else if (c is Graphic gr) best = MathF.Max(best, axis == 0 ? gr.preferredWidth : gr.preferredHeight);
        }
        return MathF.Max(MathF.Max(best, 0f), GetMinSize(rt, axis));
    }

    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var le = Element(rt);
        float v = le == null ? -1 : axis == 0 ? le.flexibleWidth : le.flexibleHeight;
        return v >= 0 ? v : 0f;
    }

    public static float GetPreferredWidth(RectTransform rt) => GetPreferredSize(rt, 0);
    public static float GetPreferredHeight(RectTransform rt) => GetPreferredSize(rt, 1);

    internal static bool Ignored(RectTransform rt) => Element(rt) is { ignoreLayout: true };

    private static LayoutElement? Element(RectTransform rt)
    {
        var le = rt.gameObject.GetComponent<LayoutElement>();
        // A disabled element acts as if it were absent, so its ignoreLayout flag has no effect
        // either.
        return le != null && le.enabled ? le : null;
    }
}

/// <summary>Arranges the active children of its rectangle; runs every frame before drawing.</summary>
public abstract class LayoutGroup : UIBehaviour
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    /// <summary>
    /// Returns a new list in sibling order, so the caller may reorder it without touching the
    /// hierarchy.
    /// </summary>
    protected List<RectTransform> Children()
    {
        var l = new List<RectTransform>();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i) is RectTransform c && c.gameObject.activeInHierarchy && !LayoutUtility.Ignored(c)) l.Add(c);
        return l;
    }

    /// <summary>The size the group wants for its children and padding.</summary>
    public abstract float PreferredSize(int axis);

    /// <summary>Places and sizes the children inside this rectangle.</summary>
    public abstract void Arrange();

    /// <summary>
    /// Reads the anchor as a cell of a three-wide grid, numbered row by row, and returns the share
    /// of spare room to leave before the content. Value 5 is column 2, row 1, giving 1 horizontally
    /// and 0.5 vertically.
    /// </summary>
    protected static float AlignFactor(TextAnchor a, int axis) => axis == 0 ? ((int)a % 3) * 0.5f : ((int)a / 3) * 0.5f;

    /// <summary>Places a child with its top-left corner at (x, y from the top) and the given size.</summary>
    protected void Place(RectTransform child, int axis, float pos, float size)
    {
        var amin = child.anchorMin; var amax = child.anchorMax;
        // With both anchors on the same parent edge nothing stretches, so sizeDelta below equals
        // the real size on this axis. The other axis keeps its anchors until its own call.
        if (axis == 0) { amin.X = 0; amax.X = 0; } else { amin.Y = 1; amax.Y = 1; }
        child.anchorMin = amin; child.anchorMax = amax;
        var sd = child.sizeDelta;
        if (axis == 0) sd.X = size; else sd.Y = size;
        child.sizeDelta = sd;
        var ap = child.anchoredPosition;
        // The anchored position refers to the pivot, not the corner, and its Y grows upwards. With
        // pos 10, size 40 and pivot 0.5, X becomes 30 and Y becomes -30.
        if (axis == 0) ap.X = pos + size * child.pivot.X;
        else ap.Y = -pos - size * (1f - child.pivot.Y);
        child.anchoredPosition = ap;
    }
}

/// <summary>A row (horizontal) or column (vertical) of children.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth, childControlHeight;
    public bool childForceExpandWidth = true, childForceExpandHeight = true;
    public bool reverseArrangement;

    /// <summary>
    /// Must be 0 or 1, since it is compared with the axis index: children line up along this axis
    /// and are aligned separately on the other.
    /// </summary>
    protected abstract int MainAxis { get; }

    private bool Control(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    private bool Expand(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;
    private float Pad(int axis) => axis == 0 ? padding.horizontal : padding.vertical;

    /// <summary>
    /// A controlled axis takes the size the child asks for; an uncontrolled one keeps the size the
    /// child's rectangle has now.
    /// </summary>
    private float ChildSize(RectTransform c, int axis) => Control(axis) ? LayoutUtility.GetPreferredSize(c, axis) : (axis == 0 ? c.rect.width : c.rect.height);

    /// <summary>
    /// Along the main axis sizes and gaps add up, across it the largest child decides. Three
    /// children of 30 with spacing 5 and padding 10 on both sides give 90 + 10 + 20 = 120.
    /// </summary>
    public override float PreferredSize(int axis)
    {
        var kids = Children();
        float total = 0f;
        if (axis == MainAxis)
        {
            foreach (var c in kids) total += ChildSize(c, axis);
            total += spacing * Math.Max(0, kids.Count - 1);
        }
        else foreach (var c in kids) total = MathF.Max(total, ChildSize(c, axis));
        return total + Pad(axis);
    }

    public override void Arrange()
    {
        var kids = Children();
        if (reverseArrangement) kids.Reverse();
        var r = rectTransform.rect;
        for (int axis = 0; axis < 2; axis++)
        {
            float inner = (axis == 0 ? r.width : r.height) - Pad(axis);
            float start = axis == 0 ? padding.left : padding.top;
            if (axis == MainAxis)
            {
                var sizes = kids.Select(c => ChildSize(c, axis)).ToArray();
                float used = sizes.Sum() + spacing * Math.Max(0, kids.Count - 1);
                // Negative when the children do not fit. They are not shrunk in that case; they
                // run past the far end.
                float free = inner - used;
                if (free > 0 && Control(axis))
                {
                    // Spare room goes to flexible children, or to all when forced to expand.
                    var flex = kids.Select(c => LayoutUtility.GetFlexibleSize(c, axis)).ToArray();
                    float fsum = flex.Sum();
                    // With no children the sum stays 0, so the division below is skipped.
                    if (fsum <= 0 && Expand(axis)) { Array.Fill(flex, 1f); fsum = kids.Count; }
                    // Room is shared by weight: 60 spare units over weights 1 and 2 add 20 and 40.
                    // Nothing is left over then, so alignment no longer shifts the row.
                    if (fsum > 0) { for (int i = 0; i < sizes.Length; i++) sizes[i] += free * flex[i] / fsum; free = 0; }
                }
                float gap = spacing;
                if (free > 0 && !Control(axis) && Expand(axis) && kids.Count > 0)
                {
                    // Uncontrolled children spread out into equal cells.
                    float cell = inner / kids.Count;
                    // An inner width of 300 with three children gives cells of 100; a centred
                    // child of 40 starts 30 into its cell. Spacing matters here only in deciding
                    // whether there is room to spare.
                    for (int i = 0; i < kids.Count; i++) Place(kids[i], axis, start + cell * i + (cell - sizes[i]) * AlignFactor(childAlignment, axis), sizes[i]);
                    continue;
                }
                // Clamping at zero keeps overflowing children starting at the padding edge
                // whatever the alignment.
                float pos = start + MathF.Max(0, free) * AlignFactor(childAlignment, axis);
                for (int i = 0; i < kids.Count; i++) { Place(kids[i], axis, pos, sizes[i]); pos += sizes[i] + gap; }
            }
            else
            {
                foreach (var c in kids)
                {
                    // Across the main axis a controlled child fills the inner size when expansion
                    // is on, and otherwise takes its preferred size capped to the inner size. An
                    // uncontrolled child keeps its size and may stick out.
                    float size = Control(axis) && Expand(axis) ? inner : ChildSize(c, axis);
                    if (Control(axis) && !Expand(axis)) size = MathF.Min(size, MathF.Max(inner, 0));
                    Place(c, axis, start + (inner - size) * AlignFactor(childAlignment, axis), size);
                }
            }
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup { protected override int MainAxis => 0; }
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup { protected override int MainAxis => 1; }

/// <summary>Children in cells of one size, filling rows (or columns) from a corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public Corner startCorner = Corner.UpperLeft;
    public Axis startAxis = Axis.Horizontal;
    public Constraint constraint = Constraint.Flexible;
    /// <summary>
    /// Read only by the two fixed constraints, where values below 1 count as 1.
    /// </summary>
    public int constraintCount = 2;

    private (int cols, int rows) Grid(int n, float width, float height)
    {
        // Arrange relies on zero columns to leave before it divides by the grid's dimensions.
        if (n == 0) return (0, 0);
        int cols, rows;
        switch (constraint)
        {
            // Integer division rounded up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows.
            case Constraint.FixedColumnCount: cols = Math.Max(1, constraintCount); rows = (n + cols - 1) / cols; break;
            case Constraint.FixedRowCount: rows = Math.Max(1, constraintCount); cols = (n + rows - 1) / rows; break;
            default:
                if (startAxis == Axis.Horizontal)
                {
                    // One spacing is added because n cells have only n - 1 gaps: width 320 with
                    // cells of 100 and spacing 10 gives 330 / 110 = 3 columns. The small constant
                    // keeps rounding error from dropping a column that fits exactly.
                    cols = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                    // Capping at the child count keeps empty columns out of the used width, which
                    // the alignment depends on.
                    cols = Math.Min(cols, n); rows = (n + cols - 1) / cols;
                }
                else
                {
                    rows = Math.Max(1, (int)MathF.Floor((height - padding.vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
                    rows = Math.Min(rows, n); cols = (n + rows - 1) / rows;
                }
                break;
        }
        return (cols, rows);
    }

    public override float PreferredSize(int axis)
    {
        int n = Children().Count;
        var r = rectTransform.rect;
        // With a flexible constraint the result depends on the current rectangle, so a wider grid
        // can report a smaller height.
        var (cols, rows) = Grid(n, r.width, r.height);
        return axis == 0
            ? padding.horizontal + cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X
            : padding.vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
    }

    public override void Arrange()
    {
        var kids = Children();
        var r = rectTransform.rect;
        var (cols, rows) = Grid(kids.Count, r.width, r.height);
        if (cols == 0) return;
        float usedW = cols * cellSize.X + (cols - 1) * spacing.X, usedH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        // The block of cells is aligned as a whole; a partly filled last row or column is not
        // aligned on its own.
        float x0 = padding.left + (r.width - padding.horizontal - usedW) * AlignFactor(childAlignment, 0);
        float y0 = padding.top + (r.height - padding.vertical - usedH) * AlignFactor(childAlignment, 1);
        bool right = startCorner is Corner.UpperRight or Corner.LowerRight, bottom = startCorner is Corner.LowerLeft or Corner.LowerRight;
        for (int i = 0; i < kids.Count; i++)
        {
            int cx, cy;
            // Child 5 lands in column 2, row 1 when filling rows of 3 columns, and in row 2,
            // column 1 when filling columns of 3 rows.
            if (startAxis == Axis.Horizontal) { cx = i % cols; cy = i / cols; } else { cy = i % rows; cx = i / rows; }
            // Other start corners mirror the index, so with 3 columns the first child goes to
            // column 2.
            if (right) cx = cols - 1 - cx;
            if (bottom) cy = rows - 1 - cy;
            Place(kids[i], 0, x0 + cx * (cellSize.X + spacing.X), cellSize.X);
            Place(kids[i], 1, y0 + cy * (cellSize.Y + spacing.Y), cellSize.Y);
        }
    }
}

/// <summary>Sizes its own rectangle to the preferred (or minimum) size of its content.</summary>
public sealed class ContentSizeFitter : UIBehaviour
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }
    public FitMode horizontalFit, verticalFit;

    internal void Fit()
    {
        var rt = rectTransform;
        if (horizontalFit != FitMode.Unconstrained)
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, horizontalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, 0) : LayoutUtility.GetPreferredSize(rt, 0));
        // Height comes after width because a wish for height may depend on the width just set, as
        // in a flexible grid that fills rows.
        if (verticalFit != FitMode.Unconstrained)
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, verticalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, 1) : LayoutUtility.GetPreferredSize(rt, 1));
    }
}

/// <summary>Keeps its rectangle at a width-to-height ratio, from one side or fitted to the parent.</summary>
public sealed class AspectRatioFitter : UIBehaviour
{
    public enum AspectMode { None, WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent }
    public AspectMode aspectMode;
    public float aspectRatio = 1f;

    internal void Fit()
    {
        // Guards the divisions below; a zero or negative ratio leaves the rectangle as it is.
        if (aspectRatio <= 0f) return;
        var rt = rectTransform;
        switch (aspectMode)
        {
            case AspectMode.WidthControlsHeight: rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, rt.rect.width / aspectRatio); break;
            case AspectMode.HeightControlsWidth: rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, rt.rect.height * aspectRatio); break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
                if (rt.parent is not RectTransform p) return;
                var ps = p.rect.size;
                // Starts from the parent's full width and switches to its full height if that
                // suits the mode better. In a 200 by 100 parent with ratio 1 the first try is 200
                // by 200: too tall, so fitting switches to 100 by 100, while enveloping keeps it.
                float w = ps.X, h = ps.X / aspectRatio;
                bool tooTall = h > ps.Y;
                if (aspectMode == AspectMode.FitInParent ? tooTall : !tooTall) { h = ps.Y; w = ps.Y * aspectRatio; }
                rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.One; rt.anchoredPosition = Vector2.Zero;
                // Anchors spanning the parent make sizeDelta the difference from the parent's
                // size: the fitted 100 by 100 above stores (-100, 0).
                rt.sizeDelta = new Vector2(w - ps.X, h - ps.Y);
                break;
        }
    }
}

/// <summary>Runs fitters and layout groups top-down over a canvas.</summary>
public static class LayoutPass
{
    /// <summary>
    /// Visits parents before children because arranging a group can resize the children, whose own
    /// fitters and groups then work from the new rectangles. An inactive object ends the walk for
    /// its whole subtree.
    /// </summary>
    public static void Run(RectTransform root)
    {
        var go = root.gameObject;
        if (!go.activeInHierarchy) return;
        // By index, not a copy: this runs for every node of every canvas each frame, and fitting adds no component.
        var comps = go.AllComponents;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed || c is not Behaviour { enabled: true }) continue;
            if (c is ContentSizeFitter f) f.Fit();
            else if (c is AspectRatioFitter a) a.Fit();
        }
        // Needs its own loop: a group reads this object's rectangle, which a fitter later in the
        // component list could still change.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup g && !g.destroyed && g.enabled) g.Arrange();
        for (int i = 0; i < root.childCount; i++)
            if (root.GetChild(i) is RectTransform child) Run(child);
    }

    /// <summary>Lays out one subtree now (after adding rows, before reading their places).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rt) => Run(rt);
}
