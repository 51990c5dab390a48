/*
 * Draws a world object on the map as a separate flat sprite that Update keeps above the object's X
 * and Z at a fixed height. If an arrow picture is set, a coroutine compares the object's distance
 * from the map's target with the small map's reach once per frame and swaps the icon for a rim
 * arrow and back. Enabling and disabling work through the sprites' alpha and the drawing flag,
 * while the sprite objects live until OnDestroy. MarkButton keeps a list of enabled buttons, which
 * the map's ray test searches to pass a tap on to a mark.
 */
using System.Collections;
using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.MiniMap;

/// <summary>
/// Puts its object on the map as a flat sprite on the map layer; beyond the small map's reach the icon
/// gives way to an arrow on the map's rim pointing at it.
/// </summary>
public class MarkForMiniMap : Script
{
    public const int MMLayer = GameLayers.MiniMap;
    public const float MarkVisibleOffset = 13f;
    public const float ScaleCounterReduction = 8f;

    public Sprite? IconImage;
    public Sprite? ArrowImage;
    public bool RotateArrow = true;
    public bool FullMapArrow = true;
    /// <summary>
    /// Read only when FullMapArrow is false: the arrow then shows just for marks nearer than this,
    /// so the default 0 gives no arrow at all.
    /// </summary>
    public float NotFullMapVisibleRange;
    public Color Color = Color.white;
    public float IconScale = 20f;
    public float ArrowScale = 90f;
    /// <summary>
    /// Added to the sprites' height, so under the downward-looking map camera a larger value lies
    /// on top.
    /// </summary>
    public float SortLayer;
    public bool blinkIcon;
    public float blinkTime = 0.5f;

    [NotCopied] protected GameObject? drawedIcon;
    [NotCopied] protected GameObject? drawedArrow;
    [NotCopied] protected SpriteRenderer? drawedIconSprite;
    [NotCopied] protected SpriteRenderer? drawedArrowSprite;
    /// <summary>
    /// While false, Update leaves the icon where it is and DrawArrow does nothing, so a hidden mark
    /// is not swapped back on.
    /// </summary>
    [NotCopied] private bool drawing;
    [NotCopied] private bool isBlinkVisible;
    [NotCopied] private float lastBlinkTime;
    [NotCopied] protected float iconY;
    [NotCopied] private GameObject? target;
    [NotCopied] protected Transform? parent;
    [NotCopied] private float visibleRange;
    [NotCopied] protected MiniMap? miniMap;
    [NotCopied] private Coroutine? arrowRoutine;

    public GameObject? Icon => drawedIcon;
    public GameObject? Arrow => drawedArrow;
    public bool Drawing => drawing;
    public float VisibleRange => visibleRange;

    protected override void Awake() => Init();

    public void Init()
    {
        miniMap = MiniMap.Instance;
        parent = miniMap?.WorldSpace;
        // With the default map size of 120 the reach is 107, which keeps the arrow a little inside
        // the rim.
        visibleRange = (miniMap?.MiniMapOrthographicSize ?? 120f) - MarkVisibleOffset;
        iconY = (parent != null ? parent.position.Y : 0f) + 1f + SortLayer;
        DrawIcon();
    }

    public virtual void DrawIcon()
    {
        if (drawedIcon != null) return;
        var p = transform.position;
        drawedIcon = new GameObject("MapIcon");
        var t = drawedIcon.transform;
        t.position = new Vector3(p.X, iconY, p.Z);
        t.eulerAngles = new Vector3(90f, 0f, 0f);
        t.localScale = new Vector3(IconScale);
        drawedIcon.layer = MMLayer;
        t.SetParent(parent, true);
        drawedIconSprite = drawedIcon.AddComponent<SpriteRenderer>();
        drawedIconSprite.sprite = IconImage;
        drawedIconSprite.color = Color;
        drawing = true;
    }

    protected override void OnEnable()
    {
        // Decided on enabling only; an ArrowImage assigned later takes effect the next time the
        // component is enabled.
        if (ArrowImage != null) arrowRoutine = StartCoroutine(ArrowLoop());
        ShowIcon();
    }

    protected override void OnDisable()
    {
        HideIcon();
        StopCoroutine(arrowRoutine);
        arrowRoutine = null;
    }

    protected override void OnDestroy()
    {
        // The sprites hang under the map's world space, not under this object, so they must be
        // destroyed explicitly.
        if (drawedIcon != null) Destroy(drawedIcon);
        if (drawedArrow != null) Destroy(drawedArrow);
    }

    protected override void Update()
    {
        if (drawing && drawedIcon != null)
        {
            var p = transform.position;
            drawedIcon.transform.position = new Vector3(p.X, iconY, p.Z);
        }
        ScaleControll();
    }

    public void ScaleControll()
    {
        if (drawedIcon == null) return;
        float s = IconScale;
        // Grows the icon as the full map zooms out, so it stays readable: at size 550 the scale is
        // 20 + 550 / 8 = 88.75.
        if (miniMap != null && miniMap.IsFullScreen && miniMap.MiniMapCamera != null) s += miniMap.MiniMapCamera.orthographicSize / ScaleCounterReduction;
        drawedIcon.transform.localScale = new Vector3(s);
    }

    public void ShowIcon()
    {
        if (blinkIcon)
        {
            // Flips at most once per call, and only when blinkTime has passed since the last flip.
            // From the initial state with 0.5, calls at 1.0, 1.3 and 1.6 seconds give on, on and
            // off.
            if (Time.time >= lastBlinkTime + blinkTime)
            {
                lastBlinkTime = Time.time;
                isBlinkVisible = !isBlinkVisible;
            }
            drawing = isBlinkVisible;
            drawedIcon?.SetActive(isBlinkVisible);
        }
        else drawing = true;
        SetAlpha(1f);
    }

    public void HideIcon()
    {
        drawing = false;
        SetAlpha(0f);
    }

    private void SetAlpha(float a)
    {
        // The alpha of the Color field is replaced, so a shown mark is opaque whatever alpha was
        // authored.
        var c = new Color(Color.r, Color.g, Color.b, a);
        if (drawedIconSprite != null) drawedIconSprite.color = c;
        if (drawedArrowSprite != null) drawedArrowSprite.color = c;
    }

    /// <summary>Turns the icon flat on the map to the heading of <paramref name="eulerRotation"/>.</summary>
    public void RotateIcon(Vector3 eulerRotation)
    {
        // The map turns its player mark off in its own Awake and calls this before switching it
        // on, so this component's Awake may not have run yet.
        if (drawedIcon == null) Init();
        drawedIcon!.transform.eulerAngles = new Vector3(90f, eulerRotation.Y, 0f);
    }

    public virtual void MarckOnClick() { }

    private IEnumerator ArrowLoop()
    {
        var wait = new WaitForEndOfFrame();
        while (true)
        {
            yield return wait;
            CheckVisibility();
        }
    }

    /// <summary>The arrow check of one frame: an arrow on the small map's rim for a mark beyond its reach.</summary>
    public void CheckVisibility()
    {
        target = miniMap?.Target;
        // Also leaves when there is no map, which is what makes the later miniMap! valid.
        if (target == null) return;
        var tp = target.transform.position;
        var mp = transform.position;
        // Both points get the same height, so the distance is purely horizontal.
        var t = new Vector3(tp.X, iconY, tp.Z);
        var m = new Vector3(mp.X, iconY, mp.Z);
        float d = Vector3.Distance(t, m);
        bool full = miniMap!.IsFullScreen;
        // With a reach of 107, the target at (0, 0) and the mark at X = 200, the arrow stands at X
        // = 107 on the line between them. On the full-screen map the icon is used instead.
        if (d > visibleRange && !full && (FullMapArrow || d < NotFullMapVisibleRange))
            DrawArrow(t + visibleRange * Vector3.Normalize(m - t), true, m);
        else DrawArrow(Vector3.Zero, false, m);
    }

    public void DrawArrow(Vector3 position, bool draw) => DrawArrow(position, draw, new Vector3(transform.position.X, iconY, transform.position.Z));

    private void DrawArrow(Vector3 position, bool draw, Vector3 markPoint)
    {
        if (!drawing) return;
        if (drawedArrow == null)
        {
            drawedArrow = new GameObject("ArrowIcon");
            var at = drawedArrow.transform;
            at.eulerAngles = new Vector3(-90f, 0f, 0f);
            at.localScale = new Vector3(ArrowScale);
            drawedArrow.layer = MMLayer;
            at.SetParent(parent, true);
            drawedArrowSprite = drawedArrow.AddComponent<SpriteRenderer>();
            drawedArrowSprite.sprite = ArrowImage;
            drawedArrowSprite.color = Color;
        }
        if (draw)
        {
            var at = drawedArrow.transform;
            at.position = new Vector3(position.X, iconY, position.Z);
            if (RotateArrow)
            {
                var dir = markPoint - at.position;
                // Atan2 takes X first because yaw is measured from +Z: a mark due east gives 90
                // degrees, one due north 0.
                float yaw = MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg;
                at.eulerAngles = new Vector3(90f, yaw, 0f);
            }
        }
        if (drawedArrow.activeSelf != draw) drawedArrow.SetActive(draw);
        // Keeps icon and arrow exclusive: the icon's object is active exactly when the arrow's is
        // not.
        if (drawedIcon != null && drawedIcon.activeSelf == draw) drawedIcon.SetActive(!draw);
    }
}

/// <summary>Lets a tap on the full map find its mark.</summary>
public sealed class MarkButton : Script
{
    private sealed class Registry { public readonly List<MarkButton> Items = new(); }

    public MarkForMiniMap? mark;

    internal static IReadOnlyList<MarkButton> All => EngineHost.Current.GetService(static _ => new Registry()).Items;

    /// <summary>The icon this button sits on.</summary>
    public Transform IconTransform => transform;

    /// <summary>
    /// Paired with the removal in OnDisable, so a disabled button is not in the list that
    /// MapRaycast walks.
    /// </summary>
    protected override void OnEnable() => EngineHost.Current.GetService(static _ => new Registry()).Items.Add(this);
    protected override void OnDisable() => EngineHost.Current.GetService(static _ => new Registry()).Items.Remove(this);

    public void Init(MarkForMiniMap mark) => this.mark = mark;
    public void OnMarkClick() => mark?.MarckOnClick();
}
