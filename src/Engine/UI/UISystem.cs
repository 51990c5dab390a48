/*
 * Runs a host's retained UI: it fits canvases to the screen in the Input phase, then in the Gui
 * phase fits again, steps widgets, lays out, draws and runs the immediate-mode pass. Canvases and
 * widgets register themselves in lists, and root canvases are sorted bottom to top on each use.
 * Drawing and pointer picking share one tree walk, which carries opacity, blocking and clipping
 * down to the children and hands each graphic to a visitor. Picking then reverses the walk's
 * order, so the graphic drawn last is hit first.
 */
using System.Numerics;

namespace Cityborne.Engine;

/// <summary>UI parts that need a step every frame (scroll inertia, transitions), on real time.</summary>
internal interface IUIUpdate
{
    /// <summary>
    /// Called before layout in the same frame, so size and position changes made here show at once.
    /// </summary>
    void UIUpdate(float unscaledDeltaTime);
}

/// <summary>
/// The UI of one host: enabled canvases, per-frame widget steps, layout and drawing into the
/// <see cref="DrawList2D"/> in <see cref="EnginePhase.Gui"/> (order 0), then the immediate-mode pass.
/// </summary>
internal sealed class UISystem
{
    public const int GuiOrder = 0;

    private readonly EngineHost host;
    private readonly List<Canvas> canvases = new();
    private readonly List<IUIUpdate> updaters = new();
    internal readonly List<Selectable> selectables = new();
    private readonly UIDrawContext ctx = new();
    /// <summary>
    /// Grows with each registration and breaks ties in sorting. A canvas that is removed and
    /// registered again gets a new number, so it moves above others of equal sortingOrder.
    /// </summary>
    private int registrations;
    /// <summary>
    /// No screen has size -1, so the first fit is forced.
    /// </summary>
    private int fittedW = -1, fittedH = -1;

    private UISystem(EngineHost host)
    {
        this.host = host;
        // Fits canvases ahead of the order used for input events, so pointers are tested against
        // rectangles of the current screen size.
        host.AddSystem(EnginePhase.Input, InputState.EventOrder - 1, FitCanvases);
        host.AddSystem(EnginePhase.Gui, GuiOrder, Frame);
        EventSystem.For(host);
    }

    public static UISystem For(EngineHost host) => host.GetService(static h => new UISystem(h));

    public void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registration = ++registrations;
        canvases.Add(c);
        // Fitted at once so the canvas has a usable size before the next scheduled fit.
        c.FitToScreen(Screen.width, Screen.height);
    }

    public void Unregister(Canvas c) => canvases.Remove(c);
    /// <summary>
    /// A duplicate entry would step the widget twice per frame.
    /// </summary>
    public void AddUpdater(IUIUpdate u) { if (!updaters.Contains(u)) updaters.Add(u); }
    public void RemoveUpdater(IUIUpdate u) => updaters.Remove(u);

    /// <summary>
    /// Reused by layout and drawing to avoid an allocation per frame. SortRoots clears and refills
    /// it, so code running inside a loop over it must not sort into it again.
    /// </summary>
    private readonly List<Canvas> sortedRoots = new();
    private readonly List<IUIUpdate> updating = new();
    private readonly List<Canvas> fitting = new();

    /// <summary>Canvases that draw as roots, bottom first (a fresh list: the caller may keep it).</summary>
    public List<Canvas> SortedRoots() => SortRoots(new List<Canvas>());

    private List<Canvas> SortRoots(List<Canvas> list)
    {
        list.Clear();
        foreach (var c in canvases) if (!c.destroyed && c.isActiveAndEnabled && c.HasRect && c.IsSortingRoot) list.Add(c);
        // List.Sort isn't stable, so registration decides ties. With sortingOrder and registration
        // pairs (0, 2), (5, 3) and (0, 1), the result is (0, 1), (0, 2), (5, 3).
        list.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.registration.CompareTo(b.registration));
        return list;
    }

    public void FitCanvases()
    {
        int w = Screen.width, h = Screen.height;
        // A changed screen size refits each live canvas; otherwise just the root canvases are
        // refitted.
        bool force = w != fittedW || h != fittedH;
        fittedW = w; fittedH = h;
        // A copy, as fitting may register canvases; kept, as this runs twice a frame.
        fitting.Clear();
        fitting.AddRange(canvases);
        foreach (var c in fitting)
            if (!c.destroyed && (force || c.isRootCanvas)) c.FitToScreen(w, h);
        fitting.Clear();
    }

    private void Frame()
    {
        FitCanvases();
        float dt = host.Clock.unscaledDeltaTime;
        updating.Clear();
        // Stepped from a copy, since a step may add or remove updaters; a newly added one waits
        // for the next frame.
        updating.AddRange(updaters);
        foreach (var u in updating)
        {
            try { u.UIUpdate(dt); }
            catch (Exception ex) { host.ReportException(ex, $"UI step {u.GetType().Name}"); }
        }
        updating.Clear();
        // Layout has to follow the widget steps and precede drawing, or graphics would be drawn
        // with last frame's rectangles.
        using (FrameProfiler.Measure(host, "UI layout")) UpdateLayout();
        Draw(DrawList2D.For(host));
        using (FrameProfiler.Measure(host, "UI immediate")) ImmediateGui.RunPass(host);
    }

    public void UpdateLayout()
    {
        FitCanvases();
        foreach (var c in SortRoots(sortedRoots)) LayoutPass.Run(c.rectTransform);
    }

    // ---- walking the canvases --------------------------------------------------------------

    private struct NodeState
    {
        /// <summary>
        /// The state is a struct passed by value, so what a node changes reaches its children but
        /// not its siblings. A null clip means unclipped.
        /// </summary>
        public float alpha;
        public bool blocks;
        public Rect? clip;
    }

    private interface IVisitor
    {
        void Graphic(Graphic g, in NodeState s, bool hidden);
        void PushClip(Rect r);
        void PopClip();
    }

    /// <summary>
    /// Visits a node's graphics before its children, which gives back-to-front order. The visitor
    /// is passed by ref so that its own state, such as a running depth, lasts through the
    /// recursion.
    /// </summary>
    private static void Walk<TV>(Transform t, Transform root, NodeState st, ref TV v) where TV : IVisitor
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go.AllComponents;
        Mask? mask = null;
        bool clipped = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            switch (c)
            {
                case Canvas cv when t != root:
                    // Returning here skips the whole subtree, before anything of this node has
                    // been visited.
                    if (!cv.enabled || cv.overrideSorting) return; // hidden, or drawn as a root of its own
                    break;
                case CanvasGroup g when g.enabled:
                    // Nested groups multiply: 0.5 inside 0.5 gives 0.25. With ignoreParentGroups
                    // the inner group gives 0.5.
                    st.alpha = g.ignoreParentGroups ? g.alpha : st.alpha * g.alpha;
                    st.blocks = g.ignoreParentGroups ? g.blocksRaycasts : st.blocks && g.blocksRaycasts;
                    break;
            }
        }
        // The node's own graphics keep the inherited clip in st; the narrower one applies to the
        // children.
        var childClip = st.clip;
        if (t is RectTransform rt)
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.destroyed || c is not Behaviour { enabled: true } b) continue;
                if (c is RectMask2D || c is Mask)
                {
                    // Both mask kinds clip to the screen rectangle, not to the shape of an image.
                    var r = rt.GetScreenRect();
                    childClip = childClip is { } pc ? Intersect(pc, r) : r;
                    clipped = true;
                    if (c is Mask m) mask = m;
                }
            }
        // A separate loop after the groups and masks are read, so the order of components on the
        // object doesn't matter.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic gr && !gr.destroyed && gr.enabled && gr.HasRect)
                v.Graphic(gr, st, mask != null && !mask.showMaskGraphic);
        // One push per node, even with two masks, matched by the one pop below. The rectangle is
        // already intersected with the clips above it.
        if (clipped) v.PushClip(childClip!.Value);
        var inner = st; inner.clip = childClip;
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), root, inner, ref v);
        if (clipped) v.PopClip();
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        // Separate rectangles give a zero-size result instead of a negative one: x ranges 0 to 10
        // and 20 to 30 give x0 = 20 and x1 = 10, so the width is 0 at x = 20.
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    private static NodeState Start() => new() { alpha = 1f, blocks = true };

    // ---- drawing ---------------------------------------------------------------------------

    private struct DrawVisitor : IVisitor
    {
        public UIDrawContext ctx;
        public EngineHost host;

        public void Graphic(Graphic g, in NodeState s, bool hidden)
        {
            if (hidden || s.alpha <= 0f) return;
            // Skips graphics wholly outside the clip before any drawing work is done.
            if (s.clip is { } clip && !clip.Overlaps(g.rectTransform.GetScreenRect())) return;
            // The context is shared between graphics, so alpha must be set before each OnDraw.
            ctx.alpha = s.alpha;
            using var measured = FrameProfiler.Measure(host, g.GetType());
            try { g.OnDraw(ctx); }
            catch (Exception ex) { host.ReportException(ex, $"{g.GetType().Name} draw on '{g.name}'"); }
        }

        public void PushClip(Rect r) => ctx.list.PushClip(ctx.ToDraw(r));
        public void PopClip() => ctx.list.PopClip();
    }

    public void Draw(DrawList2D list)
    {
        ctx.list = list;
        ctx.screenHeight = Screen.height;
        var v = new DrawVisitor { ctx = ctx, host = host };
        foreach (var c in SortRoots(sortedRoots)) Walk(c.transform, c.transform, Start(), ref v);
        // Undoes the alpha left by the last graphic, so it doesn't carry over to the focus
        // drawing.
        ctx.alpha = 1f;
        EventSystem.For(host).DrawFocus(ctx);
    }

    // ---- picking ---------------------------------------------------------------------------

    private struct PickVisitor : IVisitor
    {
        public Vector2 point;
        public List<RaycastResult> hits;
        public Canvas canvas;
        public int depth;

        public void Graphic(Graphic g, in NodeState s, bool hidden)
        {
            // Counted before the tests, so depth reflects the place in the walk of this canvas,
            // not the number of hits.
            depth++;
            // Neither hidden nor alpha is tested, so a mask graphic that isn't shown, or a fully
            // faded one, can still catch pointers. Use blocksRaycasts to let them through.
            if (!g.raycastTarget || !s.blocks) return;
            if (s.clip is { } clip && !clip.Contains(point)) return;
            if (!g.Raycast(point)) return;
            hits.Add(new RaycastResult { gameObject = g.gameObject, graphic = g, canvas = canvas, screenPosition = point, sortingOrder = canvas.sortingOrder, depth = depth });
        }

        /// <summary>
        /// The clip already arrives in the node state, so there is nothing to track here.
        /// </summary>
        public void PushClip(Rect r) { }
        public void PopClip() { }
    }

    /// <summary>Everything that catches pointers at the screen point, the front first.</summary>
    public void RaycastAll(Vector2 point, List<RaycastResult> results)
    {
        results.Clear();
        // Takes a fresh list so that picking leaves the shared one alone.
        var roots = SortedRoots();
        var scratch = new List<RaycastResult>();
        // Goes from the top canvas down and reverses the hits in each. A bottom canvas hit at a1
        // then a2 and a top one at b1 give b1, a2, a1.
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            scratch.Clear();
            var v = new PickVisitor { point = point, hits = scratch, canvas = roots[i] };
            Walk(roots[i].transform, roots[i].transform, Start(), ref v);
            for (int j = scratch.Count - 1; j >= 0; j--) results.Add(scratch[j]);
        }
    }
}
