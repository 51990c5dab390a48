/*
 * Keeps HUD marks placed over world targets: one static mark and a changing list of dynamic ones.
 * A caller adds a dynamic mark by kind, gets its container back and passes that same container in
 * to remove it. Update measures the distance to each target, hides marks that are too near or
 * covered by a dialog, and projects the others through the camera to place their views. The map's
 * signal event enables or disables the whole component, which also switches the parent object of
 * the dynamic marks.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.UI;

/// <summary>
/// Marks for things in the world on the HUD: one static mark (the quest or race target, with a distance
/// label) and any number of dynamic marks. A mark stands at its target's projection while that lies
/// inside an inner rectangle of the view, and is pinned to the rectangle's border, toward the target,
/// when the target lies outside it or behind the camera.
/// </summary>
public sealed class UIMarkManager : Script
{
    public Camera? m_Camera;
    public MarkContainer? m_StaticMark;
    public Rect m_RectView = new(0.1f, 0.1f, 0.8f, 0.8f);
    public GameObject? m_DialogWindow;
    public Vector3 CenterViewPort = new(0.5f, 0.5f, 0f);
    public MarkListBase? m_MarksData;
    public Transform? m_MarkParent;
    public UIMarkViewBase? m_UIMarkSimplePrefab;

    /// <summary>
    /// Removal only nulls a slot, and Update drops the nulls after its loop, so readers of
    /// DinamicMarks must expect null entries in between.
    /// </summary>
    [NotCopied] private readonly List<MarkContainer?> m_DinamicMarks = new();
    /// <summary>
    /// Unclamped projection of the last point given to MarkViewportPoint; the marks share this
    /// field, so it describes a mark only straight after that mark's call.
    /// </summary>
    [NotCopied] private Vector3 viewportPos;
    [NotCopied] private Game.MiniMap.MiniMap? subscribedMap;
    private static readonly Predicate<MarkContainer?> IsEmptySlot = static c => c == null;

    public static UIMarkManager? Instance => HostSingleton<UIMarkManager>.Get();
    public static bool InstanceExist => Instance != null;

    public IReadOnlyList<MarkContainer?> DinamicMarks => m_DinamicMarks;
    public Vector3 ViewportPos => viewportPos;

    public Transform? TargetStaticMark
    {
        get => m_StaticMark?.Target;
        set { if (m_StaticMark != null) m_StaticMark.Target = value; }
    }

    public bool IsCanViewMark => m_DialogWindow == null || !m_DialogWindow.activeInHierarchy;

    private Camera? ViewCamera => m_Camera != null ? m_Camera : Camera.main;

    protected override void Awake() => HostSingleton<UIMarkManager>.TryPublish(this);

    protected override void Start()
    {
        // With a nonzero Mode nothing is subscribed here, so losing the map signal leaves the
        // marks on.
        if (PlayerPrefs.GetInt("Mode", 0) != 0) return;
        var map = Game.MiniMap.MiniMap.Instance;
        if (map == null) return;
        map.OnChangeSignal += ChangeSignalHandler;
        subscribedMap = map;
    }

    protected override void OnDestroy()
    {
        if (subscribedMap != null && subscribedMap.IsAlive) subscribedMap.OnChangeSignal -= ChangeSignalHandler;
        HostSingleton<UIMarkManager>.Clear(this);
    }

    protected override void OnEnable() { if (m_MarkParent != null) m_MarkParent.gameObject.SetActive(true); }
    protected override void OnDisable() { if (m_MarkParent != null) m_MarkParent.gameObject.SetActive(false); }

    /// <summary>
    /// Setting enabled leads to OnEnable or OnDisable, which switch m_MarkParent; while disabled,
    /// Update does not run and removed slots stay null.
    /// </summary>
    public void ChangeSignalHandler(bool hasSignal) => enabled = hasSignal;

    public void ActivateStaticMark(bool active)
    {
        var go = m_StaticMark?.mark?.gameObject;
        if (go != null && go.activeSelf != active) go.SetActive(active);
    }

    public MarkContainer AddDinamicMark(Transform? target, string typeMark)
    {
        if (m_MarksData == null) throw new InvalidOperationException("UIMarkManager has no mark kinds");
        // Looked up before the view is created, so an unknown kind throws without leaving an
        // orphan view or list entry.
        var row = m_MarksData.GetMarkByType(typeMark);
        UIMarkViewBase? view = null;
        if (m_UIMarkSimplePrefab != null) view = Instantiate(m_UIMarkSimplePrefab, m_MarkParent, false);
        var container = new MarkContainer(view, target, row);
        m_DinamicMarks.Add(container);
        return container;
    }

    public void RemoveDinamicMarks(MarkContainer? container)
    {
        if (container == null || m_DinamicMarks.Count == 0) return;
        int i = m_DinamicMarks.IndexOf(container);
        if (i < 0) return;
        container.FreeResources();
        m_DinamicMarks[i] = null;
    }

    public void HideMark(MarkContainer container, bool hide) => container.mark?.Hide(hide);

    public void UpdateMarkDistanceLabel(MarkContainer container, float distance)
    {
        if (container.mark is UIMarkView view) view.UpdateDistanceLabel(distance);
    }

    public float GetDistance(MarkContainer container)
    {
        var target = container.Target;
        // Zero counts as nearer than any positive hide distance, so Update hides a static mark
        // that has such a distance and no living target.
        if (target == null) return 0f;
        var player = HudLinks.Current.PlayerPosition?.Invoke();
        if (player.HasValue) return Vector3.Distance(player.Value, target.position);
        var cam = ViewCamera;
        var from = cam != null ? cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 0.5f)) : Vector3.Zero;
        return Vector3.Distance(from, target.position);
    }

    /// <summary>The viewport point (z = 0) where the mark of a world point stands.</summary>
    public Vector3 MarkViewportPoint(Camera cam, Vector3 targetPosition, Vector3 worldOffset)
    {
        var v = cam.WorldToViewportPoint(targetPosition + worldOffset);
        viewportPos = v;
        Vector3 p;
        if (FastMath.PointInRect(v, m_RectView) && v.Z >= 0f) p = v;
        else
        {
            Vector3 e = v;
            if (v.Z < 0f)
            {
                // Behind the camera the projection is mirrored through the centre: turn it back.
                var b = cam.WorldToViewportPoint(targetPosition);
                // The factor 20 pushes the end point far outside the view, so the line from the
                // centre has to cross the border. With the default fields, b at (0.7, 0.5) gives
                // direction (-1, 0), e at (-19.5, 0.5) and a mark on the left border at (0.1,
                // 0.5).
                var c = CenterViewPort;
                e = c + 20f * Vector3.Normalize(new Vector3(c.X - b.X, c.Y - b.Y, c.Z));
            }
            p = FastMath.LineIntersectionRect(CenterViewPort, e, m_RectView);
        }
        p.Z = 0f;
        return p;
    }

    public void UpdateMarkPosition(MarkContainer container)
    {
        var target = container.Target;
        var cam = ViewCamera;
        if (target == null || cam == null || container.mark == null) return;
        var p = MarkViewportPoint(cam, target.position, container.offset);
        container.mark.Rect.position = cam.ViewportToScreenPoint(p);
        // Tests the raw projection that MarkViewportPoint has just stored, because p is already
        // clamped and no longer tells whether the target was outside.
        bool pinned = !(FastMath.PointInRect(viewportPos, m_RectView) && viewportPos.Z >= 0f);
        // Viewport units differ in length across and up, so X is scaled by the aspect to get the
        // angle seen on screen. At 16:9 a mark at (0.9, 0.9) gives atan2(0.4, 0.711), about 29
        // degrees instead of 45.
        float angle = MathF.Atan2(p.Y - CenterViewPort.Y, (p.X - CenterViewPort.X) * cam.aspect) * Mathf.Rad2Deg;
        container.mark.SetPinned(pinned, angle);
    }

    protected override void Update()
    {
        bool canView = IsCanViewMark;
        if (m_StaticMark != null && m_StaticMark.mark != null)
        {
            if (canView)
            {
                float d = GetDistance(m_StaticMark);
                // A hide distance of zero or less turns hiding by distance off. With 3, a target
                // at 2.9 hides the mark and one at exactly 3 shows it.
                if (!(d < m_StaticMark.MinDistanceView && m_StaticMark.MinDistanceView > 0f))
                {
                    HideMark(m_StaticMark, false);
                    UpdateMarkPosition(m_StaticMark);
                    UpdateMarkDistanceLabel(m_StaticMark, d);
                }
                else HideMark(m_StaticMark, true);
            }
            else HideMark(m_StaticMark, true);
        }

        foreach (var m in m_DinamicMarks)
        {
            if (m == null) continue;
            var target = m.Target;
            // Unlike the static mark, a dynamic one also hides while its target's object is
            // inactive.
            if (canView && target != null && target.gameObject.activeInHierarchy)
            {
                float d = GetDistance(m);
                if (d < m.MinDistanceView && m.MinDistanceView > 0f) HideMark(m, true);
                else { HideMark(m, false); UpdateMarkPosition(m); }
            }
            else HideMark(m, true);
        }
        // Compacts only after the loop, since removing entries inside the foreach would invalidate
        // its enumerator.
        m_DinamicMarks.RemoveAll(IsEmptySlot);
    }
}
