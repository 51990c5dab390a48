/*
 * Sets up metro travel for the city: one trigger-bearing station per entrance, plus the single
 * manager, map panel, cutscene bars and get-in button that they share. Build must run first, with
 * both a city and a HUD in the rig; Start runs once the player's interaction hub exists and hands
 * it the button, found again by name. From then on the buttons call MetroManager to go down or
 * leave, while each station carries its own entry and exit cutscenes. Those are put together from
 * teleport and hold steps, the hold being defined at the end.
 */
using System.Numerics;
using Cityborne.Content.City;
using Cityborne.Content.GamePlay;
using Cityborne.Content.Hud;
using Cityborne.Content.Ui;
using Cityborne.Engine;
using Game.Character;
using Game.GlobalComponent;
using Game.MiniMap;
using Game.UI;

namespace Cityborne.Content.World;

/// <summary>
/// A station at each metro entrance, the manager, the get-in button and the metro map panel. Going down
/// plays a short walk into the stairwell; riding brings him up at the chosen station's steps.
/// </summary>
public static class MetroStations
{
    /// <summary>
    /// The only link between Build and Start: the button is created under this name and later
    /// searched for by it, so no other Button in the scene may use it.
    /// </summary>
    public const string GetInButtonName = "GetInMetro";
    /// <summary>Where he comes up: on the street before the steps, facing away from them.</summary>
    public static readonly Vector3 EnterPointLocal = new(0f, 0f, 4.2f);
    /// <summary>The foot of the stairwell, where the entry walk ends.</summary>
    public static readonly Vector3 StairFootLocal = new(0f, 0.05f, -1.2f);
    /// <summary>The station's collider round its steps (the get-in offer) and the platform below (more than 2 m down).</summary>
    public static readonly (Vector3 centre, Vector3 size) Steps = (new(0f, 1.2f, 1.2f), new(4.4f, 2.4f, 6.4f)), Platform = (new(0f, -4f, 0f), new(4f, 2f, 10f));
    public static readonly Color Badge = new(0.9f, 0.15f, 0.15f);

    /// <summary>
    /// Without a city or a HUD it returns an empty list before creating anything, so no manager or
    /// button exists and Start then finds nothing to hand over.
    /// </summary>
    public static List<Metro> Build(GamePlayRig rig)
    {
        var stations = new List<Metro>();
        if (rig.City is not { } city || rig.Hud is not { } hud) return stations;
        var manager = new GameObject("MetroManager").AddComponent<MetroManager>();
        var menus = new GameObject("Metro panels").AddComponent<MenuPanelManager>();
        var canvas = hud.Canvas;
        var (main, letterbox) = CutscenePanels(canvas, menus);
        // The full map is looked up on the canvas at this moment, so FullMapToggle has to be there
        // already; otherwise the panel is given a null map.
        var panel = Panel(canvas, menus, canvas.GetComponent<FullMapToggle>()?.FullMapPanel, hud.Atlas[HudAtlas.Glyph.MetroBadge]);
        manager.MetroPanel = panel;
        menus.FirstOpen = main;
        GetInButton(canvas);
        foreach (var entrance in city.Metro) stations.Add(Station(entrance, hud.Atlas[HudAtlas.Glyph.MetroBadge]));
        _ = letterbox;
        return stations;
    }

    /// <summary>The hub learns the button once it exists (it is made with the player).</summary>
    public static void Start(GamePlayRig rig)
    {
        _ = rig;
        // The search includes inactive objects because GetInButton leaves its button switched off;
        // without the true argument it would be missed.
        if (PlayerInteractionsManager.Instance is { } hub && EngineObject.FindObjectsOfType<Button>(true).FirstOrDefault(b => b.name == GetInButtonName) is { } button)
            hub.GetInMetroButton = button.gameObject;
    }

    /// <summary>
    /// Assembles the station while its object is inactive and switches it on last, so its
    /// components go live with their fields, mark and cutscenes already in place.
    /// </summary>
    private static Metro Station(MetroEntrance entrance, Sprite badge)
    {
        var go = new GameObject($"{entrance.Name} station") { layer = GameLayers.Default };
        go.SetActive(false);
        // Has to come before the stair foot is worked out below, since that point is converted to
        // world space through this transform.
        go.transform.SetPositionAndRotation(entrance.Position, Quat.Euler(0f, entrance.Yaw, 0f));
        // Steps covers local z from -2 to 4.4, so the enter point at z 4.2 lies just inside it;
        // Platform covers y from -5 to -3, well apart from the street.
        foreach (var (centre, size) in new[] { Steps, Platform })
        {
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.center = centre;
            box.size = size;
        }
        var metro = go.AddComponent<Metro>();
        metro.DeathBoxCenter = new Vector3(0f, 1f, 4f);
        metro.DeathBoxExtents = new Vector3(3f, 1.5f, 3f);
        var enter = new GameObject("EnterPoint").transform;
        enter.SetParent(go.transform, false);
        enter.localPosition = EnterPointLocal;
        metro.EnterPoint = enter;
        var mark = new GameObject("Mark");
        mark.SetActive(false);
        mark.transform.SetParent(go.transform, false);
        var icon = mark.AddComponent<MetroMarkForMiniMap>();
        icon.IconImage = badge;
        icon.Color = Color.white;
        icon.IconScale = 18f;
        icon.SortLayer = 2f;
        icon.MainMetro = metro;
        metro.MetroMark = icon;
        // Takes effect only when the station itself is activated, as the parent is still off here.
        mark.SetActive(true);
        // A world-space point, turned half round from the station: the enter point looks outward
        // along +z, so he faces inward at the foot. An entrance with yaw 90 gives a heading of
        // 270.
        var foot = new SpatialPoint(go.transform.TransformPoint(StairFootLocal), go.transform.rotation * Quat.Euler(0f, 180f, 0f));
        metro.MainEnterCutsceneManager = Cutscene(go.transform, "Entry",
            new CutsceneManager.Frame { Name = "Down the steps", Time = 4f, Scenes = [Teleport(go.transform, foot, 0.6f), Hold(go.transform, 1.6f)] });
        metro.MainExitCutsceneManager = Cutscene(go.transform, "Exit",
            new CutsceneManager.Frame { Name = "Up the steps", Time = 4f, Scenes = [Hold(go.transform, 1.4f)] });
        go.SetActive(true);
        return metro;
    }

    /// <summary>
    /// The object is parented before its component is added, so the component joins an already
    /// inactive hierarchy and cannot start before the station does. Teleport and Hold keep the same
    /// order.
    /// </summary>
    private static CutsceneManager Cutscene(Transform station, string name, params CutsceneManager.Frame[] frames)
    {
        var go = new GameObject($"{name} cutscene");
        go.transform.SetParent(station, false);
        var c = go.AddComponent<CutsceneManager>();
        c.Scenes = frames;
        return c;
    }

    private static Cutscene Teleport(Transform station, SpatialPoint to, float delay)
    {
        var go = new GameObject("Teleport");
        go.transform.SetParent(station, false);
        var t = go.AddComponent<CutscenePlayerTeleport>();
        t.teleportPosition = to;
        t.DelayedLaunch = delay;
        return t;
    }

    private static Cutscene Hold(Transform station, float seconds)
    {
        var go = new GameObject("Hold");
        go.transform.SetParent(station, false);
        var h = go.AddComponent<CutsceneHold>();
        h.Seconds = seconds;
        return h;
    }

    /// <summary>The HUD as it plays, and black bars top and bottom while a cutscene runs.</summary>
    private static (Animator main, Animator letterbox) CutscenePanels(RectTransform canvas, MenuPanelManager menus)
    {
        var main = HudStyle.Rect(canvas, "Play", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, typeof(Animator));
        var bars = HudStyle.Rect(canvas, "Cutscene", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, typeof(Animator));
        // The parent rect has no size, so its top and bottom coincide at the canvas centre and the
        // offsets alone place the bars: their outer edges sit at +540 and -540, 1080 apart.
        HudStyle.Box(bars, "Top", new(0.5f, 1f), new(0.5f, 1f), new(4000, 130), new(0, 540), Color.black, 0f);
        HudStyle.Box(bars, "Bottom", new(0.5f, 0f), new(0.5f, 0f), new(4000, 130), new(0, -540), Color.black, 0f);
        bars.gameObject.SetActive(false);
        var cp = new GameObject("CutscenePanel").AddComponent<CutscenePanel>();
        cp.MenuManager = menus;
        cp.mainAnimator = main.GetComponent<Animator>();
        cp.CutsceneAnimator = bars.GetComponent<Animator>();
        return (cp.mainAnimator!, cp.CutsceneAnimator!);
    }

    private static MetroPanel Panel(RectTransform canvas, MenuPanelManager menus, GameObject? map, Sprite badge)
    {
        _ = canvas;
        // Over the full map it opens with.
        var root = HudStyle.Stretch(UiKit.Canvas("MetroCanvas", HudContent.FullMapSortingOrder + 1), "Metro panel", typeof(Animator));
        // Switched off before MetroPanel is added, so the panel gets its menus, map and sprites
        // before it is first enabled. It is left off here and stays hidden until opened.
        root.gameObject.SetActive(false);
        HudStyle.Label(root, "Title", "METRO  ·  tap a station, tap it again to ride", 28, TextAnchor.MiddleRight, HudStyle.Accent,
            new(0.5f, 1f), new(0.5f, 1f), new(820, 44), new(-20, -10));
        var panel = root.gameObject.AddComponent<MetroPanel>();
        panel.MenuManager = menus;
        panel.MapPanel = map;
        panel.MetroMapSprite = badge;
        panel.MenuMapSprite = badge;
        panel.NormalScale = 18f;
        panel.AnimationSettings = new AnimationSetup { StartColor = Color.green, EndColor = Color.white };
        var exit = HudStyle.TextButton(root, "Exit", "LEAVE", new(0.5f, 0f), new(220, 64), new(620, 60), HudStyle.Accent, Color.black);
        // The manager is looked up at each click rather than captured here, as in GetInButton.
        exit.onClick.AddListener(() => MetroManager.Instance.ExitMetro());
        return panel;
    }

    /// <summary>
    /// Starts hidden: the button being active is what marks a ride as on offer.
    /// </summary>
    private static void GetInButton(RectTransform canvas)
    {
        var b = HudStyle.TextButton(canvas, GetInButtonName, "METRO", new(0.5f, 0f), new(200, 70), new(0, 150), Badge, Color.white);
        b.onClick.AddListener(() => MetroManager.Instance.GetInMetro());
        b.gameObject.SetActive(false);
    }
}

/// <summary>A cutscene step that only lets time pass (a shot held, a train leaving).</summary>
public sealed class CutsceneHold : Cutscene
{
    /// <summary>
    /// Read when the wait begins, so set it before StartScene.
    /// </summary>
    public float Seconds = 1f;

    public override void StartScene()
    {
        base.StartScene();
        StartCoroutine(Wait());
    }

    private System.Collections.IEnumerator Wait()
    {
        // Counts game time, so a paused game also pauses the hold.
        yield return new WaitForSeconds(Seconds);
        // The scene may have been ended during the wait; the check keeps it from being ended a
        // second time.
        if (IsPlaying) EndScene(true);
    }
}
