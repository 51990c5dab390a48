/*
 * Drives the minimap and its marks on a headless engine host and checks where they end up. A test
 * that needs a map makes a HudFixture first, then calls Rig for the map and Mark for marks,
 * because Rig works on the current host. Following the target and redrawing marks happen in a
 * stepped frame, while zooming, panning, clicking and signal changes are checked straight after
 * the call. The pinch test is plain arithmetic and needs neither host nor map.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.MiniMap;


namespace Cityborne.Game.Tests.camera_ui.Hud;

public class MiniMapTests
{
    /// <summary>
    /// Both members are filled by the object initialiser at the end of Rig, so they are never null
    /// in a test despite the null! defaults.
    /// </summary>
    private sealed class MapRig
    {
        public MiniMap Map = null!;
        public GameObject Player = null!;
    }

    /// <summary>A map over a 2000 x 2000 world centred on the origin, following a player at the origin.</summary>
    private static MapRig Rig()
    {
        // Layers are set on the current host, so the caller's HudFixture must already exist.
        GameLayers.Apply(EngineHost.Current);
        var world = (RectTransform)new GameObject("WorldSpace", typeof(RectTransform), typeof(WorldSpaceForMiniMap)).transform;
        world.sizeDelta = new Vector2(2000, 2000);
        var root = new GameObject("MiniMap");
        // The root stays inactive until camera, world, plane and target are assigned; activating
        // it earlier would start the map with those fields empty.
        root.SetActive(false);
        var map = root.AddComponent<MiniMap>();
        var camGo = new GameObject("MapCamera");
        camGo.transform.SetParent(root.transform, false);
        camGo.transform.localPosition = new Vector3(0, 500, 0);
        // A pitch of 90 degrees makes the camera look straight down from 500 above the map's root.
        camGo.transform.localEulerAngles = new Vector3(90, 0, 0);
        var cam = camGo.AddComponent<Cityborne.Engine.Camera>();
        cam.orthographic = true;
        map.MiniMapCamera = cam;
        map.WorldSpace = world;
        map.MapPlanePosition = Vector3.Zero;
        map.MapPlaneScale = new Vector3(200, 1, 200);
        var player = new GameObject("Player");
        map.Target = player;
        root.SetActive(true);
        return new MapRig { Map = map, Player = player };
    }

    private static MarkForMiniMap Mark(Vector3 at, bool withArrow = true) => Mark<MarkForMiniMap>(at, withArrow);

    /// <summary>
    /// Generic so that a test can place a subclass such as ClickCounter. The object is inactive
    /// while its position and images are set, so the mark starts up with them in place.
    /// </summary>
    private static T Mark<T>(Vector3 at, bool withArrow = true) where T : MarkForMiniMap
    {
        var go = new GameObject("Mark");
        go.SetActive(false);
        go.transform.position = at;
        var m = go.AddComponent<T>();
        m.IconImage = Sprite.FromTexture(Texture2D.white);
        if (withArrow) m.ArrowImage = Sprite.FromTexture(Texture2D.white);
        go.SetActive(true);
        return m;
    }

    [Fact]
    public void The_map_builds_its_plane_on_layer_21_culls_to_it_and_follows_its_target_north_up()
    {
        using var f = new HudFixture();
        var rig = Rig();
        Assert.Equal(21, rig.Map.MapPlane!.layer);
        // The mask holds one bit per layer, so equality with 1 << 21 also proves that no other
        // layer is drawn.
        Assert.Equal(1 << 21, rig.Map.MiniMapCamera!.cullingMask);
        Assert.Equal(120f, rig.Map.MiniMapCamera.orthographicSize);
        rig.Player.transform.position = new Vector3(30, 12, -40);
        rig.Player.transform.eulerAngles = new Vector3(0, 90, 0);
        f.Host.Step(0.02f);
        // The map copies the target's X and Z but not its height: (30, 12, -40) gives (30, 0,
        // -40).
        Assert.Equal(new Vector3(30, 0, -40), rig.Map.transform.position);
        Assert.Equal(0f, rig.Map.MiniMapCamera.transform.eulerAngles.Y, 3);     // never turns
    }

    [Theory]
    // within reach (107 = 120 - 13): icon at the mark, no arrow; exactly at the reach counts as within
    [InlineData(50f, false)]
    [InlineData(107f, false)]
    [InlineData(150f, true)]
    public void Marks_beyond_the_small_map_s_reach_become_an_arrow_on_its_rim(float distance, bool arrow)
    {
        using var f = new HudFixture();
        var rig = Rig();
        var mark = Mark(new Vector3(distance, 0, 0));
        f.Host.Step(0.02f);
        // The icon keeps the mark's true position, raised to Y = 1, even when it is hidden: at
        // distance 150 it still sits at 150 while the arrow stands in for it.
        Assert.Equal(new Vector3(distance, 1f, 0), mark.Icon!.transform.position);
        // The arrow can be null for a mark that has not needed one, and that counts as not shown.
        Assert.Equal(arrow, mark.Arrow?.activeSelf ?? false);
        Assert.Equal(!arrow, mark.Icon.activeSelf);
        if (arrow)
        {
            // The arrow is pulled back along the line to the mark, from 150 to the reach of 120 -
            // 13 = 107.
            Assert.Equal(new Vector3(107f, 1f, 0), mark.Arrow!.transform.position);
            Assert.Equal(90f, mark.Arrow.transform.eulerAngles.Y, 2);        // points east, at the mark
        }
    }

    [Fact]
    public void Without_full_map_arrows_a_far_mark_gets_none_and_the_full_map_shows_icons_that_grow_with_zoom()
    {
        using var f = new HudFixture();
        var rig = Rig();
        // At 300 north the mark is beyond both the small map's reach of 107 and the 200 set below
        // as its visible range, so only FullMapArrow decides whether an arrow appears.
        var mark = Mark(new Vector3(0, 0, 300));
        mark.FullMapArrow = false;
        mark.NotFullMapVisibleRange = 200f;
        f.Host.Step(0.02f);
        Assert.False(mark.Arrow?.activeSelf ?? false);
        mark.FullMapArrow = true;
        f.Host.Step(0.02f);
        Assert.True(mark.Arrow!.activeSelf);

        // The camera's size changes inside this call, but icons and arrows follow only in the next
        // frame, hence the step before they are checked.
        rig.Map.ChangeMapSize(true);
        Assert.Equal(550f, rig.Map.MiniMapCamera!.orthographicSize);
        f.Host.Step(0.02f);
        Assert.False(mark.Arrow.activeSelf);
        Assert.True(mark.Icon!.activeSelf);
        // Icon scale is 20 plus an eighth of the camera size: 20 + 68.75 = 88.75 here.
        Assert.Equal(20f + 550f / 8f, mark.Icon.transform.localScale.X, 3);
    }

    [Fact]
    public void Full_map_zoom_stays_between_its_limits_and_a_pan_too_far_is_refused()
    {
        using var f = new HudFixture();
        var rig = Rig();
        var map = rig.Map;
        map.ChangeMapSize(true);
        // The third argument is added to the camera size and the result is clamped: 550 - 1000
        // would be -450, so it stops at 250.
        map.FullMapStep(0, 0, -1000f);
        Assert.Equal(250f, map.MiniMapCamera!.orthographicSize);            // zoom in stops at the minimum
        map.FullMapStep(0, 0, 5000f);
        Assert.Equal(2000f, map.MiniMapCamera.orthographicSize);            // half the width + 1000
        map.FullMapStep(0, 0, -1500f);                                      // back to 500
        var before = map.transform.position;
        map.FullMapStep(-2f, 0, 0);                                         // 2 x 2 x 500 = 2000 east: beyond 2000 - 500
        // A pan that would leave the allowed area is dropped whole, not shortened to the edge.
        Assert.Equal(before, map.transform.position);
        // The same sum with a smaller step, 2 x 0.5 x 500 = 500 east, stays inside the 1500 limit.
        // A negative first argument moves the map east.
        map.FullMapStep(-0.5f, 0, 0);
        Assert.Equal(before + new Vector3(500, 0, 0), map.transform.position);
    }

    [Fact]
    public void Losing_the_signal_once_blanks_the_map_and_tells_listeners_once()
    {
        using var f = new HudFixture();
        var rig = Rig();
        var panel = new GameObject("NoSignal");
        panel.SetActive(false);
        rig.Map.m_NoSignalPanel = panel;
        var heard = new List<bool>();
        rig.Map.OnChangeSignal += heard.Add;
        // Assigning the value the map already has raises no event; the repeated false below is
        // checked for the same reason.
        rig.Map.HasSignal = true;
        Assert.Empty(heard);
        rig.Map.HasSignal = false;
        rig.Map.HasSignal = false;
        Assert.Equal([false], heard);
        Assert.True(panel.activeSelf);
        // The camera's whole object is switched off, so nothing is rendered behind the panel.
        Assert.False(rig.Map.MiniMapCamera!.gameObject.activeSelf);
    }

    [Theory]
    // fingers closing: positive, zooms out; opening: negative, zooms in
    [InlineData(100f, 300f, 10f, -10f, 20f)]
    [InlineData(100f, 300f, -10f, 10f, -20f)]
    public void A_pinch_measures_how_much_closer_the_fingers_came(float x0, float x1, float d0, float d1, float expected)
    {
        // In the first row the fingers are 200 apart and each moves 10 towards the other, so the
        // gap shrinks by 20 and the result is +20. The second row reverses both movements and
        // gives -20.
        float v = ZoomPinch.PinchDelta(new Vector2(x0, 0), new Vector2(d0, 0), new Vector2(x1, 0), new Vector2(d1, 0));
        Assert.Equal(expected, v, 3);
    }

    [Fact]
    public void A_tap_on_the_full_map_finds_the_mark_under_it_and_a_long_press_places_the_user_mark()
    {
        using var f = new HudFixture();
        var rig = Rig();
        var user = new GameObject("UserMark");
        user.SetActive(false);
        rig.Map.UserMark = user;
        var mark = Mark<ClickCounter>(new Vector3(40, 0, 40));
        // The click lookup needs a MarkButton on the icon, and Init ties that button to the mark
        // whose handler must run.
        mark.Icon!.AddComponent<MarkButton>().Init(mark);
        // This point is 5 and 2 units off the mark and counts as a hit; the next one is 40 units
        // off and must leave the count at 1.
        rig.Map.MarkOnClick(new Vector3(45, 0, 38));
        Assert.Equal(1, mark.Clicks);
        rig.Map.MarkOnClick(new Vector3(80, 0, 40));
        Assert.Equal(1, mark.Clicks);
        // The user mark starts inactive, so this call has to both show it and move it.
        rig.Map.LocateUserMark(new Vector3(-300, 0, 200));
        Assert.True(user.activeSelf);
        Assert.Equal(new Vector3(-300, 0, 200), user.transform.position);
    }

    private sealed class ClickCounter : MarkForMiniMap
    {
        public int Clicks;
        /// <summary>
        /// Replaces the base handler without calling it, so the count shows purely how often the
        /// map reported a click.
        /// </summary>
        public override void MarckOnClick() => Clicks++;
    }
}
