/*
 * Builds the gameplay HUD as a tree of UI objects under one canvas and returns the parts that game
 * code needs in a HudRefs. Build makes the canvas and then calls one private builder per region,
 * which lays out its objects through HudStyle, takes icons from the shared HudAtlas, adds the
 * game's components and sets their fields. The order of the calls is the drawing order, apart from
 * the marks layer, which is made first and filled later. The minimap also creates objects outside
 * this canvas: a full-screen map canvas, a camera and marks in the world. Dialogs and notices
 * start hidden under an active root that holds their controlling component.
 */
using System.Numerics;
using Cityborne.Engine;
using Cityborne.Content.Ui;
using Game.Character;
using Game.Character.Stats;
using Game.MiniMap;
using Game.UI;
using Game.Character.Input;
using Glyph = Cityborne.Content.Hud.HudAtlas.Glyph;

namespace Cityborne.Content.Hud;

/// <summary>What the gameplay HUD is laid over: the mapped area, its picture and who the map follows.</summary>
public sealed class HudOptions
{
    /// <summary>The world area (x, z) the map picture covers.</summary>
    public Rect MapArea = new(-500f, -500f, 1000f, 1000f);
    /// <summary>
    /// May be null; the map's material is then made without a texture.
    /// </summary>
    public Texture2D? MapPicture;
    /// <summary>The map's followed object (the player, or the vehicle he drives).</summary>
    public GameObject? MapTarget;
    /// <summary>The game camera whose heading the map's view cone shows.</summary>
    public GameObject? GameCamera;
    /// <summary>The camera the HUD marks are projected in; the main camera when null.</summary>
    public Camera? MarkCamera;
}

/// <summary>The pieces of a built HUD that game code feeds or calls.</summary>
public sealed class HudRefs
{
    /// <summary>
    /// These fields stay null until the matching builder in HudContent has run, so read them after
    /// Build has returned.
    /// </summary>
    public RectTransform Canvas = null!;
    public StatBar HealthBar = null!, ArmourBar = null!, StaminaBar = null!, EnergyBar = null!;
    public StatText HealthText = null!, ArmourText = null!, StaminaText = null!, EnergyText = null!;
    public InGameLogManager Log = null!;
    public UIMarkManager Marks = null!;
    public MiniMap Map = null!;
    public DangerIndicator Danger = null!;
    public WaitingPanelController Waiting = null!;
    public UniversalYesNoPanel YesNo = null!;
    public UIDescriptor Tooltip = null!;
    /// <summary>
    /// The ammo text and the icon are children of a weapon panel that starts hidden and has no
    /// field here, so game code reaches the panel through their parent.
    /// </summary>
    public Text WeaponAmmo = null!;
    public Image WeaponIcon = null!;
    public HudAtlas Atlas = null!;
}

/// <summary>
/// Builds the gameplay HUD in the scene being built: player bars, level and XP ring, money and gems, the
/// message log, quest and target marks, the minimap with its full-screen view, the danger strip, the
/// waiting panel, the yes/no offer and a tooltip. Reference 1920 x 1080, matched halfway between width
/// and height, so it reads the same at 1280 x 720.
/// </summary>
public static class HudContent
{
    /// <summary>The full map draws over the HUD (0) and the on-screen controls.</summary>
    public const int FullMapSortingOrder = TouchControls.ControlsCanvas.SortingOrder + 10;

    /// <summary>
    /// Makes a new HUD at each call and needs a current EngineHost for the atlas. Without options
    /// the map covers 1000 x 1000 units around the origin, with no picture, target or heading
    /// camera.
    /// </summary>
    public static HudRefs Build(HudOptions? options = null)
    {
        options ??= new HudOptions();
        var atlas = HudAtlas.For(EngineHost.Current);
        var refs = new HudRefs { Atlas = atlas };
        var canvasGo = new GameObject("HUD", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        canvasGo.GetComponent<CanvasScaler>()!.matchWidthOrHeight = 0.5f;
        var canvas = (RectTransform)canvasGo.transform;
        refs.Canvas = canvas;

        // Back to front: marks under the panels, the dialogs on top.
        var marks = HudStyle.Stretch(canvas, "Marks");
        BuildPlayerPanel(canvas, atlas, refs);
        BuildCurrency(canvas, atlas);
        BuildWeapon(canvas, atlas, refs);
        BuildLog(canvas, refs);
        BuildMap(canvas, atlas, refs, options);
        // Fills the layer that was created before the panels, so the marks stay behind them
        // although they are built here. It must come before the dialog link below, which reads
        // refs.Marks.
        BuildMarks(marks, atlas, refs, options);
        BuildDanger(canvas, refs);
        BuildWaiting(canvas, atlas, refs);
        // Sets refs.YesNo, which the link below reads as well.
        BuildYesNo(canvas, refs);
        BuildTooltip(canvas, refs);
        // The dialog is the window that hides the marks while it is open.
        refs.Marks.m_DialogWindow = refs.YesNo.Content;
        return refs;
    }

    // ---- player panel: level ring and four bars ----------------------------------------------

    private static void BuildPlayerPanel(RectTransform canvas, HudAtlas atlas, HudRefs refs)
    {
        var panel = HudStyle.Box(canvas, "PlayerPanel", new(0, 1), new(0, 1), new(620, 176), new(28, -28), HudStyle.Panel, 22f).rectTransform;

        // Level badge with a segmented XP ring.
        var badge = HudStyle.Rect(panel, "Level", new(0, 0.5f), new(0.5f, 0.5f), new(140, 140), new(88, 0));
        HudStyle.Icon(badge, "Disc", atlas[Glyph.Disc], new(0.5f, 0.5f), new(104, 104), Vector2.Zero, new Color(0.13f, 0.14f, 0.18f, 1f));
        // Not visible, having no size and a clear colour. PlayerExperienceDisplay gets this image
        // as RingLink and SegmentRing gets it as Source, so its fillAmount carries the progress
        // from one to the other.
        var xpSource = HudStyle.Rect(badge, "XpFill", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, typeof(Image)).GetComponent<Image>()!;
        xpSource.color = Color.clear; xpSource.type = Image.Type.Filled; xpSource.fillMethod = Image.FillMethod.Radial360; xpSource.raycastTarget = false;
        xpSource.fillAmount = 0f; // empty until the progress says otherwise
        var ring = badge.gameObject.AddComponent<SegmentRing>();
        ring.Source = xpSource;
        // 36 segments stand 10 degrees apart. At radius 62 that is about 10.8 units of arc, so
        // segments 7 wide leave gaps of nearly 4.
        const int segments = 36;
        ring.Segments = new Image[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = i * 360f / segments;
            // Sine for x and cosine for y start the ring at the top and run it clockwise: i = 9 is
            // 90 degrees and sits at (62, 0). The Segments array is therefore in clockwise order
            // too.
            float r = a * Mathf.Deg2Rad;
            var seg = HudStyle.Box(badge, $"Seg{i}", new(0.5f, 0.5f), new(0.5f, 0.5f), new(7, 15), new Vector2(MathF.Sin(r), MathF.Cos(r)) * 62f, ring.Off, 0f);
            // Negative, because a positive z angle turns anticlockwise. The segment's long side,
            // 15 units, then points away from the centre.
            seg.rectTransform.localEulerAngles = new Vector3(0, 0, -a);
            ring.Segments[i] = seg;
        }
        HudStyle.Label(badge, "Caption", "LEVEL", 18, TextAnchor.MiddleCenter, HudStyle.TextDim, new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 24), new(0, 26));
        var level = HudStyle.Label(badge, "Value", "1", 46, TextAnchor.MiddleCenter, HudStyle.TextMain, new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 52), new(0, -10));
        // InfoType chooses the player value and TextLink the label that shows it; Pill uses the
        // same component for money and gems.
        var levelDisplay = level.gameObject.AddComponent<PlayerIntInfoDisplay>();
        levelDisplay.InfoType = PlayerInfoType.LvL; levelDisplay.TextLink = level;
        var xp = badge.gameObject.AddComponent<PlayerExperienceDisplay>();
        xp.RingLink = xpSource;
        var xpText = HudStyle.Label(panel, "XpText", "0/1000", 20, TextAnchor.MiddleCenter, HudStyle.TextDim, new(0, 0), new(0.5f, 0), new(150, 24), new(88, 6));
        xp.TextLink = xpText;
        var plus = HudStyle.Icon(badge, "LevelUp", atlas[Glyph.Plus], new(1, 1), new(34, 34), new(-14, -14), HudStyle.Accent);
        plus.gameObject.AddComponent<LevelUpedButton>();

        (refs.HealthBar, refs.HealthText) = Bar(panel, atlas, "Health", Glyph.Heart, HudStyle.Health, 0, 30f);
        (refs.ArmourBar, refs.ArmourText) = Bar(panel, atlas, "Armour", Glyph.Shield, HudStyle.Armour, 1, 22f);
        (refs.StaminaBar, refs.StaminaText) = Bar(panel, atlas, "Stamina", Glyph.Stamina, HudStyle.Stamina, 2, 22f);
        (refs.EnergyBar, refs.EnergyText) = Bar(panel, atlas, "Energy", Glyph.Bolt, HudStyle.Energy, 3, 22f);
    }

    /// <summary>
    /// Lays out one stat line, with icon, track and number from left to right, and returns the two
    /// components that game code feeds. row counts from 0 at the top; height is that of the track,
    /// while the line itself stays 34 high.
    /// </summary>
    private static (StatBar, StatText) Bar(RectTransform panel, HudAtlas atlas, string name, Glyph glyph, Color color, int row, float height)
    {
        // The line centres fall at -26, -72, -110 and -148 for rows 0 to 3. The first step is 8
        // longer than the others because row 0 has the taller track. The last line ends at -165,
        // still inside the panel's 176.
        float y = -26f - row * 38f - (row > 0 ? 8f : 0f);
        var line = HudStyle.Rect(panel, name, new(0, 1), new(0, 0.5f), new(440, 34), new(166, y));
        HudStyle.Icon(line, "Icon", atlas[glyph], new(0, 0.5f), new(30, 30), new(16, 0), color);
        var track = HudStyle.Box(line, "Bar", new(0, 0.5f), new(0, 0.5f), new(320, height), new(40, 0), HudStyle.Track, height * 0.5f);
        // The track is off while its components are added. By Unity's rules Awake and OnEnable
        // then wait for SetActive(true) below, and find the slider's and the bar's fields already
        // set.
        track.gameObject.SetActive(false);
        var fill = HudStyle.Box(track.transform, "Fill", new(0, 0.5f), new(0, 0.5f), Vector2.Zero, Vector2.Zero, color, height * 0.5f);
        // Anchored to both ends of the track with no size of its own, the fill takes its width
        // from its anchors: an anchorMax.x of 0.25 gives 80 of the 320 units.
        fill.rectTransform.anchorMin = new(0, 0); fill.rectTransform.anchorMax = new(1, 1); fill.rectTransform.sizeDelta = Vector2.Zero;
        // A child of the fill and not of the track, so the highlight shrinks together with the
        // bar.
        var shine = HudStyle.Box(fill.transform, "Shine", new(0, 1), new(0, 1), Vector2.Zero, Vector2.Zero, new Color(1, 1, 1, 0.18f), height * 0.25f);
        shine.rectTransform.anchorMin = new(0, 0.55f); shine.rectTransform.anchorMax = new(1, 0.92f); shine.rectTransform.sizeDelta = new(-8, 0);
        var slider = track.gameObject.AddComponent<Slider>();
        // The slider is for display, so the player cannot drag it.
        slider.interactable = false;
        slider.fillRect = fill.rectTransform;
        // The range makes the slider's value a fraction of the track, and the bar starts full.
        slider.minValue = 0; slider.maxValue = 1; slider.value = 1;
        // Made after the fill and on the track, so it covers the full bar at whatever value. It
        // starts transparent and reaches 3 units past each edge.
        var flash = HudStyle.Box(track.transform, "Blink", new(0, 0), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(1, 1, 1, 0f), height * 0.5f);
        flash.rectTransform.anchorMin = Vector2.Zero; flash.rectTransform.anchorMax = Vector2.One; flash.rectTransform.sizeDelta = new(6, 6);
        flash.gameObject.AddComponent<UIBlinkFlash>();
        var bar = track.gameObject.AddComponent<StatBar>();
        bar.BarColor = color;
        bar.DoSetColor = true;
        track.gameObject.SetActive(true);
        // Hangs on the line, beside the track. The track runs from 40 to 360 and the number from
        // 366 to 436, so a longer track or a wider number would make them overlap.
        var number = HudStyle.Label(line, "Value", "100", 26, TextAnchor.MiddleRight, HudStyle.TextMain, new(1, 0.5f), new(1, 0.5f), new(70, 34), new(-4, 0));
        var text = number.gameObject.AddComponent<StatText>();
        return (bar, text);
    }

    // ---- money and gems --------------------------------------------------------------------------

    private static void BuildCurrency(RectTransform canvas, HudAtlas atlas)
    {
        // The minimap's left edge is 28 + 324 = 352 units from the right side, so -372 leaves a
        // gap of 20. The second pill starts at -100, which is 12 below the first one's lower edge
        // at -88. Resizing the minimap means moving both.
        Pill(canvas, atlas, "Money", Glyph.Coin, PlayerInfoType.Money, new(-372, -28));
        Pill(canvas, atlas, "Gems", Glyph.Gem, PlayerInfoType.Gems, new(-372, -100));
    }

    private static void Pill(RectTransform canvas, HudAtlas atlas, string name, Glyph glyph, PlayerInfoType type, Vector2 pos)
    {
        var pill = HudStyle.Box(canvas, name, new(1, 1), new(1, 1), new(250, 60), pos, HudStyle.Panel, 30f).rectTransform;
        HudStyle.Icon(pill, "Icon", atlas[glyph], new(0, 0.5f), new(48, 48), new(34, 0), Color.white);
        var value = HudStyle.Label(pill, "Value", "0", 36, TextAnchor.MiddleRight, HudStyle.TextMain, new(1, 0.5f), new(1, 0.5f), new(180, 50), new(-20, 0));
        var d = value.gameObject.AddComponent<PlayerIntInfoDisplay>();
        d.InfoType = type; d.TextLink = value;
    }

    // ---- weapon --------------------------------------------------------------------------------

    private static void BuildWeapon(RectTransform canvas, HudAtlas atlas, HudRefs refs)
    {
        var panel = HudStyle.Box(canvas, "Weapon", new(1, 0), new(1, 0), new(260, 96), new(-28, 454), HudStyle.Panel, 20f).rectTransform;
        refs.WeaponIcon = HudStyle.Icon(panel, "Icon", atlas[Glyph.Pistol], new(0, 0.5f), new(84, 84), new(58, 0), Color.white);
        // The colour tag dims the part after the slash and belongs to the string, so code that
        // replaces the text has to write the tag again.
        refs.WeaponAmmo = HudStyle.Label(panel, "Ammo", "12<color=#FFFFFFAA> / 48</color>", 34, TextAnchor.MiddleRight, HudStyle.TextMain, new(1, 0.5f), new(1, 0.5f), new(150, 50), new(-18, 0));
        // Hidden until the hero holds a gun: a shown panel would promise a weapon that is not there.
        panel.gameObject.SetActive(false);
    }

    // ---- message log -------------------------------------------------------------------------

    private static void BuildLog(RectTransform canvas, HudRefs refs)
    {
        var panel = HudStyle.Rect(canvas, "LogPanel", new(0, 0.5f), new(0, 0.5f), new(720, 10), new(28, 0));
        var start = HudStyle.Rect(panel, "Start", new(0, 0.5f), new(0, 0.5f), new(700, 46), new(0, -60));
        // Serves the manager as the sample for its lines. It gets the same anchors, pivot and size
        // as Start, so a copy placed at the same anchored position lies exactly over it.
        var line = GameObject.CreateTemplate("LogLine", typeof(RectTransform), typeof(CanvasGroup), typeof(InGameLogLine));
        var lrt = (RectTransform)line.transform;
        lrt.anchorMin = lrt.anchorMax = new(0, 0.5f); lrt.pivot = new(0, 0.5f); lrt.sizeDelta = new(700, 46);
        // Nearly opaque, so the darker notice colours (the item's purple) read over a bright sky too.
        var back = HudStyle.Box(lrt, "Back", new(0, 0.5f), new(0, 0.5f), new(560, 44), Vector2.Zero, UiTheme.PanelSolid, 12f);
        HudStyle.Box(back.transform, "Edge", new(0, 0.5f), new(0, 0.5f), new(6, 30), new(8, 0), HudStyle.Accent, 3f);
        var lineText = HudStyle.Label(lrt, "Text", "", 30, TextAnchor.MiddleLeft, Color.white, new(0, 0.5f), new(0, 0.5f), new(640, 44), new(26, 0));
        var fit = line.AddComponent<FitToText>();
        fit.Text = lineText; fit.Back = back.rectTransform; fit.Padding = 46f;
        var log = panel.gameObject.AddComponent<InGameLogManager>();
        log.TextSample = line; log.InGameLogPanel = panel; log.StartTextPosition = start;
        log.StartedShowTime = 0.6f; log.MessageLifeTime = 4f;
        // The template gets its own copy of the lifetime, so a different MessageLifeTime here has
        // to be set before this line.
        line.GetComponent<InGameLogLine>()!.LifeTime = log.MessageLifeTime;
        line.GetComponent<InGameLogLine>()!.RiseSpeed = 52f / log.StartedShowTime;
        refs.Log = log;
    }

    // ---- marks ---------------------------------------------------------------------------------

    private static void BuildMarks(RectTransform parent, HudAtlas atlas, HudRefs refs, HudOptions options)
    {
        // The quest mark is one lasting object with a distance label, whereas the target mark
        // below is a template without one.
        var staticGo = new GameObject("QuestMark", typeof(RectTransform), typeof(CanvasGroup));
        var srt = (RectTransform)staticGo.transform;
        srt.SetParent(parent, false);
        // With the anchors at the lower left, positions count from the corner where screen
        // coordinates start as well.
        srt.anchorMin = srt.anchorMax = Vector2.Zero; srt.sizeDelta = new(64, 64);
        var icon = HudStyle.Icon(srt, "Icon", atlas[Glyph.QuestMarker], new(0.5f, 0.5f), new(64, 64), Vector2.Zero, HudStyle.Accent);
        var label = HudStyle.Label(srt, "Distance", "", 26, TextAnchor.UpperCenter, HudStyle.TextMain, new(0.5f, 0), new(0.5f, 1), new(140, 30), new(0, -2));
        // Sits at the mark's centre and holds the arrow 54 units to its right, so turning this one
        // object swings the arrow around the icon. The icon reaches 32 units and the arrow starts
        // at 37, so they do not touch.
        var edge = HudStyle.Rect(srt, "EdgePivot", new(0.5f, 0.5f), new(0.5f, 0.5f), new(1, 1), Vector2.Zero);
        var arrow = HudStyle.Icon(edge, "Arrow", atlas[Glyph.Arrow], new(0.5f, 0.5f), new(34, 34), new(54, 0), HudStyle.Accent);
        // The Arrow glyph points up; a quarter turn clockwise makes it point right, away from the
        // centre, when the pivot's angle is zero.
        arrow.rectTransform.localEulerAngles = new Vector3(0, 0, -90);
        edge.gameObject.SetActive(false);
        var view = staticGo.AddComponent<UIMarkView>();
        view.m_Image = icon; view.m_CanvasGroup = staticGo.GetComponent<CanvasGroup>(); view.m_DistanceLabel = label; view.m_EdgeArrow = edge;
        view.m_ColorA = HudStyle.Accent; view.m_ColorB = new Color(1f, 0.95f, 0.75f, 1f);

        // Same build as the quest mark at a smaller size: the icon reaches 24 units and the arrow
        // starts at 40 - 13 = 27. The anchors and the arrow's quarter turn have the same reasons
        // as above.
        var dyn = GameObject.CreateTemplate("TargetMark", typeof(RectTransform), typeof(CanvasGroup));
        var drt = (RectTransform)dyn.transform;
        drt.anchorMin = drt.anchorMax = Vector2.Zero; drt.sizeDelta = new(48, 48);
        var dIcon = HudStyle.Icon(drt, "Icon", atlas[Glyph.Target], new(0.5f, 0.5f), new(48, 48), Vector2.Zero, Color.white);
        var dEdge = HudStyle.Rect(drt, "EdgePivot", new(0.5f, 0.5f), new(0.5f, 0.5f), new(1, 1), Vector2.Zero);
        var dArrow = HudStyle.Icon(dEdge, "Arrow", atlas[Glyph.Arrow], new(0.5f, 0.5f), new(26, 26), new(40, 0), new Color(1f, 0.35f, 0.3f, 1f));
        dArrow.rectTransform.localEulerAngles = new Vector3(0, 0, -90);
        dEdge.gameObject.SetActive(false);
        var dView = dyn.AddComponent<UIMarkViewBase>();
        dView.m_Image = dIcon; dView.m_CanvasGroup = dyn.GetComponent<CanvasGroup>(); dView.m_EdgeArrow = dEdge;

        var manager = parent.gameObject.AddComponent<UIMarkManager>();
        manager.m_Camera = options.MarkCamera;
        // Created after the quest mark under the same parent, so the target marks draw over it.
        manager.m_MarkParent = HudStyle.Stretch(parent, "Dynamic");
        manager.m_StaticMark = new MarkContainer { mark = view, MinDistanceView = 4f };
        manager.m_UIMarkSimplePrefab = dView;
        manager.m_MarksData = MarkKinds(atlas);
        // Hidden until there is something to mark; the manager already holds the view through
        // m_StaticMark.
        staticGo.SetActive(false);
        refs.Marks = manager;
    }

    /// <summary>The mark kinds authors choose from.</summary>
    public static MarkListBase MarkKinds(HudAtlas atlas)
    {
        // Gives the kinds a common scale and an upward offset of 2.2, leaving name, icon, colour
        // and hide distance to the row. markType is plain text, so the compiler does not notice a
        // mark that names a kind missing from this list.
        MarkDetails Row(string kind, Glyph g, Color c, float hide) => new() { markType = kind, icon = atlas[g], color = c, scale = Vector3.One, offset = new Vector2(0, 2.2f), hideDistance = hide };
        return new MarkListBase
        {
            m_Details =
            [
                Row("None", Glyph.Disc, new Color(1, 1, 1, 0.8f), 3f),
                Row("Pickup", Glyph.Star, HudStyle.Accent, 3f),
                Row("Kill", Glyph.Target, new Color(1f, 0.3f, 0.25f, 1f), 3f),
                Row("Enter", Glyph.Chevron, HudStyle.Energy, 3f),
                Row("Exit", Glyph.Chevron, HudStyle.Stamina, 3f),
                Row("Use", Glyph.Plus, Color.white, 3f),
            ],
        };
    }

    // ---- minimap -------------------------------------------------------------------------------

    private static void BuildMap(RectTransform canvas, HudAtlas atlas, HudRefs refs, HudOptions options)
    {
        // One square texture serves both the small and the full map: the map camera draws into it
        // and two RawImages show it. The two views therefore show the same picture, at 300 and 900
        // units.
        var rt = new RenderTexture(512, 512, 24, "minimap");
        var frame = HudStyle.Box(canvas, "MiniMap", new(1, 1), new(1, 1), new(324, 324), new(-28, -28), HudStyle.Panel, 18f).rectTransform;
        var view = HudStyle.Rect(frame, "View", new(0.5f, 0.5f), new(0.5f, 0.5f), new(300, 300), Vector2.Zero, typeof(RawImage));
        var raw = view.GetComponent<RawImage>()!;
        raw.renderTexture = rt;
        var cone = HudStyle.Icon(view, "ViewCone", atlas[Glyph.ViewCone], new(0.5f, 0.5f), new(150, 150), Vector2.Zero, new Color(1, 1, 1, 0.45f));
        // The ViewCone glyph has its tip at the cell's centre, so with a centred pivot the cone
        // turns about its tip, which lies under the player icon.
        cone.rectTransform.pivot = new(0.5f, 0.5f);
        var player = HudStyle.Icon(view, "PlayerIcon", atlas[Glyph.PlayerArrow], new(0.5f, 0.5f), new(36, 36), Vector2.Zero, HudStyle.Accent);
        var north = HudStyle.Box(frame, "North", new(0.5f, 1), new(0.5f, 0.5f), new(34, 34), new(0, -2), HudStyle.Panel, 17f);
        HudStyle.FillLabel(north.transform, "N", "N", 22, TextAnchor.MiddleCenter, HudStyle.Accent);
        // As large as the view and made after the cone and the player icon, so it hides them along
        // with the map picture when it is shown.
        var noSignal = HudStyle.Box(view, "NoSignal", new(0.5f, 0.5f), new(0.5f, 0.5f), new(300, 300), Vector2.Zero, new Color(0.05f, 0.05f, 0.07f, 0.95f), 0f);
        HudStyle.FillLabel(noSignal.transform, "Text", "NO SIGNAL", 32, TextAnchor.MiddleCenter, HudStyle.Danger);
        noSignal.gameObject.SetActive(false);

        // Full-screen map on a canvas of its own above the HUD and the on-screen controls, opened from the small one.
        var full = HudStyle.Stretch(UiKit.Canvas("FullMapCanvas", FullMapSortingOrder), "FullMap", typeof(Image));
        var dim = full.GetComponent<Image>()!;
        // Dark enough that the HUD underneath does not show through the map's margins.
        dim.color = new Color(0, 0, 0, 0.88f);
        // On a canvas 1080 high the frame, centred at -10, leaves 80 units above and 60 below. The
        // title takes 6 to 56 of the upper margin and the hint 4 to 34 of the lower one, so a
        // taller frame would run into them.
        var bigFrame = HudStyle.Box(full, "Frame", new(0.5f, 0.5f), new(0.5f, 0.5f), new(940, 940), new(0, -10), HudStyle.Panel, 24f).rectTransform;
        var big = HudStyle.Rect(bigFrame, "View", new(0.5f, 0.5f), new(0.5f, 0.5f), new(900, 900), Vector2.Zero, typeof(RawImage));
        big.GetComponent<RawImage>()!.renderTexture = rt;
        big.gameObject.AddComponent<ZoomPinch>();
        big.gameObject.AddComponent<MapPanPad>();
        HudStyle.Label(full, "Title", "CITY MAP", 40, TextAnchor.MiddleLeft, HudStyle.Accent, new(0.5f, 1), new(0.5f, 1), new(900, 50), new(0, -6));
        var hint = HudStyle.Label(full, "Hint", "", 24, TextAnchor.MiddleCenter, HudStyle.TextDim, new(0.5f, 0), new(0.5f, 0), new(900, 30), new(0, 4));
        // Placed on the HUD canvas and not on the full map, because a component on an inactive
        // object gets no updates and the full map starts inactive.
        var toggle = canvas.gameObject.AddComponent<FullMapToggle>();
        toggle.Hint = hint;
        // (470, 460) is the frame's upper right corner: half of 940 to the right, and -10 + 470
        // up. It has to follow the frame's size and offset.
        var close = HudStyle.TextButton(full, "Close", "", new(0.5f, 0.5f), new(72, 72), new(470, 460), HudStyle.Accent, Color.black);
        HudStyle.Icon(close.transform, "X", atlas[Glyph.Close], new(0.5f, 0.5f), new(40, 40), Vector2.Zero, new Color(0.1f, 0.1f, 0.1f, 1f));
        // The call is stored by method name; nameof keeps it in step with a rename.
        close.onClick.AddPersistentCall(toggle, nameof(FullMapToggle.Close));
        // The map is pointed at (marks, the user mark's long press): the pointer is free while it is open.
        full.gameObject.AddComponent<FreePointerWhileShown>();
        full.gameObject.SetActive(false);
        toggle.FullMapPanel = full.gameObject;
        // The frame's image has to receive pointer hits, or the Button added to it would not be
        // clicked.
        frame.GetComponent<Image>()!.raycastTarget = true;
        frame.gameObject.AddComponent<Button>().onClick.AddPersistentCall(toggle, nameof(FullMapToggle.Open));

        // The map's world side: camera, world rectangle, picture, player and user marks.
        var area = options.MapArea;
        // Describes the mapped area in world units: its centre is the area's centre, with the
        // area's second axis on world z, and its size is the area's. The default area gives (0,
        // 0.5, 0) and 1000 x 1000.
        var world = (RectTransform)new GameObject("MapWorldSpace", typeof(RectTransform), typeof(WorldSpaceForMiniMap)).transform;
        world.position = new Vector3(area.center.X, 0.5f, area.center.Y);
        world.sizeDelta = new Vector2(area.width, area.height);
        var root = new GameObject("MiniMapManager");
        var camGo = new GameObject("MiniMapCamera");
        camGo.transform.SetParent(root.transform, false);
        // 60 units above the root, turned 90 degrees about x to look straight down. With the root
        // at height 0, the far plane of 200 reaches down to -140, so the map picture at -1 is in
        // range.
        camGo.transform.localPosition = new Vector3(0, 60, 0);
        camGo.transform.localEulerAngles = new Vector3(90, 0, 0);
        var cam = camGo.AddComponent<Camera>();
        // A low depth makes this camera render before those with a higher one, so the texture is
        // up to date when they draw.
        cam.orthographic = true; cam.targetTexture = rt; cam.depth = -10;
        cam.clearFlags = CameraClearFlags.SolidColor; cam.backgroundColor = new Color(0.16f, 0.2f, 0.18f, 1f);
        cam.nearClipPlane = 0.3f; cam.farClipPlane = 200f; cam.allowFog = false;
        var map = root.AddComponent<MiniMap>();
        map.MiniMapCamera = cam; map.WorldSpace = world; map.PlayerIcon = player.rectTransform; map.VisibleAreaImage = cone.rectTransform;
        // The full map fills its panel with the whole mapped area; zooming in stops at the small map's scale.
        map.FullMapOrthographicSize = MathF.Max(area.width, area.height) * 0.5f;
        // An orthographic size is half the height in view, so the default 1000-unit area needs the
        // 500 set above; the larger side is taken because the texture is square. The lower zoom
        // limit is the small map's size, capped at 250.
        map.MinOrthographicSize = MathF.Min(250f, map.MiniMapOrthographicSize);
        map.m_NoSignalPanel = noSignal.gameObject; map.Target = options.MapTarget; map.GameCamera = options.GameCamera;
        // A plane of 10 x 10 turned half round: the picture is drawn to match.
        map.MapPlanePosition = new Vector3(area.center.X, -1f, area.center.Y);
        // For the default area the scale is 100 in x and z, since 10 * 100 covers 1000 units.
        map.MapPlaneScale = new Vector3(area.width / 10f, 1f, area.height / 10f);
        var mat = new Material(Shader.Find("Unlit")) { name = "MapPicture", mainTexture = options.MapPicture };
        map.mapMaterial = mat;
        map.UserMark = MapMark("UserMark", atlas[Glyph.Star], HudStyle.Accent, 16f, 2f);
        // MapMark returns an active object, so the player's own mark has to be switched off here
        // until one is placed.
        map.UserMark.SetActive(false);
        map.PlayerMark = MapMark("PlayerMark", atlas[Glyph.PlayerArrow], HudStyle.Accent, 14f, 3f);
        // A long press on the full map puts the player's own mark there; a release taps the mark under it.
        var markPad = big.gameObject.AddComponent<TouchPadForUserMark>();
        // MainRect is the full map's view, the same object that carries the zoom and pan
        // components, so these share the pointer input on it.
        markPad.MainRect = big;
        markPad.miniMap = map;
        refs.Map = map;
    }

    /// <summary>An object on the map with an icon (and an optional rim arrow); add it to anything in the world.</summary>
    public static GameObject MapMark(string name, Sprite icon, Color color, float scale, float sortLayer, Sprite? arrow = null, Transform? follow = null)
    {
        // The object is inactive until its fields are set, so that MarkForMiniMap starts with its
        // icon, colour and scales in place.
        var go = new GameObject(name);
        go.SetActive(false);
        // Passing false keeps the local position at zero, so the mark sits on the followed object
        // and moves with it. Without follow it stays at the world origin until the caller moves
        // it.
        if (follow != null) go.transform.SetParent(follow, false);
        var m = go.AddComponent<MarkForMiniMap>();
        // The arrow is a little smaller than the icon: a scale of 16 gives it 14.4. A null arrow
        // leaves the mark without a rim arrow image.
        m.IconImage = icon; m.ArrowImage = arrow; m.Color = color; m.IconScale = scale; m.ArrowScale = scale * 0.9f; m.SortLayer = sortLayer;
        go.SetActive(true);
        return go;
    }

    // ---- notices and dialogs -------------------------------------------------------------------

    private static void BuildDanger(RectTransform canvas, HudRefs refs)
    {
        // The root stays active and carries DangerIndicator while the strip below it is switched
        // on and off; a component on the strip itself could not update while hidden. The waiting
        // panel, the dialog and the tooltip are built the same way.
        var root = HudStyle.Rect(canvas, "Danger", new(0.5f, 1), new(0.5f, 1), new(600, 66), new(0, -34));
        var strip = HudStyle.Box(root, "Strip", new(0.5f, 0.5f), new(0.5f, 0.5f), new(600, 66), Vector2.Zero, HudStyle.Danger, 33f);
        var text = HudStyle.FillLabel(root, "Text", "", 34, TextAnchor.MiddleCenter, Color.white);
        strip.gameObject.SetActive(false);
        // Moved under the strip so that it hides together with it. Passing false keeps its layout
        // values, and as root and strip are both 600 x 66, it fills the strip as it filled the
        // root.
        text.transform.SetParent(strip.transform, false);
        var d = root.gameObject.AddComponent<DangerIndicator>();
        d.Panel = strip.gameObject; d.Text = text; d.MinAlpha = 0.45f; d.MaxAlpha = 0.95f; d.Duration = 0.6f;
        refs.Danger = d;
    }

    private static void BuildWaiting(RectTransform canvas, HudAtlas atlas, HudRefs refs)
    {
        var root = HudStyle.Stretch(canvas, "Waiting");
        // Covers the screen, so besides dimming the HUD it catches pointer hits meant for what
        // lies beneath.
        var panel = HudStyle.Stretch(root, "Panel", typeof(Image));
        panel.GetComponent<Image>()!.color = new Color(0, 0, 0, 0.55f);
        var box = HudStyle.Box(panel, "Box", new(0.5f, 0.5f), new(0.5f, 0.5f), new(380, 220), Vector2.Zero, HudStyle.Panel, 24f).rectTransform;
        var spinner = HudStyle.Icon(box, "Spinner", atlas[Glyph.Spinner], new(0.5f, 0.5f), new(96, 96), new(0, 24), HudStyle.Accent);
        spinner.gameObject.AddComponent<UISpin>();
        HudStyle.Label(box, "Text", "Please wait...", 30, TextAnchor.MiddleCenter, HudStyle.TextMain, new(0.5f, 0), new(0.5f, 0), new(360, 40), new(0, 22));
        panel.gameObject.SetActive(false);
        // Added to the root, which stays active, and given the panel as the part to show.
        var w = root.gameObject.AddComponent<WaitingPanelController>();
        w.PanelWaiting = panel.gameObject;
        refs.Waiting = w;
    }

    private static void BuildYesNo(RectTransform canvas, HudRefs refs)
    {
        var root = HudStyle.Stretch(canvas, "YesNo");
        // The full-screen backdrop and the box hang on this one object. Build passes it to the
        // mark manager as the dialog window, so its active state tells whether the dialog is open.
        var content = HudStyle.Stretch(root, "Content", typeof(Image));
        content.GetComponent<Image>()!.color = new Color(0, 0, 0, 0.6f);
        var box = HudStyle.Box(content, "Box", new(0.5f, 0.5f), new(0.5f, 0.5f), new(860, 430), Vector2.Zero, new Color(0.08f, 0.09f, 0.12f, 0.96f), 28f).rectTransform;
        // The header has an object of its own, handed over as HeaderContent beside its label, so
        // it can be hidden without touching the message.
        var header = HudStyle.Rect(box, "Header", new(0.5f, 1), new(0.5f, 1), new(800, 70), new(0, -24));
        var headerText = HudStyle.FillLabel(header, "Text", "", 44, TextAnchor.MiddleCenter, HudStyle.Accent);
        var message = HudStyle.Label(box, "Message", "", 34, TextAnchor.MiddleCenter, HudStyle.TextMain, new(0.5f, 0.5f), new(0.5f, 0.5f), new(760, 150), new(0, 20));
        // Lets a long question break into lines within the 760 units instead of running out of the
        // box.
        message.horizontalOverflow = HorizontalWrapMode.Wrap;
        // The two buttons stand 340 units apart and are 300 wide, which leaves 40 between them.
        var yes = HudStyle.TextButton(box, "Yes", "YES", new(0.5f, 0), new(300, 92), new(170, 80), HudStyle.Accent, new Color(0.08f, 0.08f, 0.1f, 1f));
        var no = HudStyle.TextButton(box, "No", "NO", new(0.5f, 0), new(300, 92), new(-170, 80), new Color(1, 1, 1, 0.16f), HudStyle.TextMain);
        var panel = root.gameObject.AddComponent<UniversalYesNoPanel>();
        panel.Content = content.gameObject; panel.HeaderContent = header.gameObject; panel.HeaderText = headerText; panel.MessageText = message;
        panel.YesButton = yes; panel.NoButton = no;
        // Both buttons report to the panel, so code that asks a question deals with
        // UniversalYesNoPanel and not with the buttons.
        yes.onClick.AddPersistentCall(panel, nameof(UniversalYesNoPanel.YesClick));
        no.onClick.AddPersistentCall(panel, nameof(UniversalYesNoPanel.NoClick));
        content.gameObject.SetActive(false);
        refs.YesNo = panel;
    }

    private static void BuildTooltip(RectTransform canvas, HudRefs refs)
    {
        // The root gives the tooltip its place at the centre of the canvas; the visible container
        // has the same size and starts hidden.
        var root = HudStyle.Rect(canvas, "Tooltip", new(0.5f, 0.5f), new(0.5f, 0.5f), new(420, 120), Vector2.Zero);
        var container = HudStyle.Box(root, "Container", new(0.5f, 0.5f), new(0.5f, 0.5f), new(420, 120), Vector2.Zero, new Color(0.1f, 0.11f, 0.14f, 0.95f), 16f);
        var text = HudStyle.FillLabel(container.transform, "Text", "", 26, TextAnchor.MiddleCenter, HudStyle.TextMain);
        container.gameObject.SetActive(false);
        var d = root.gameObject.AddComponent<UIDescriptor>();
        // The descriptor gets the container to show and the label inside it to fill, so hiding the
        // container hides the text too.
        d.Container = container.gameObject; d.DescriptionText = text;
        refs.Tooltip = d;
    }
}
