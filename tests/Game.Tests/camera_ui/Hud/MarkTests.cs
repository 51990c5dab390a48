/*
 * Checks how target marks and off-screen indicators are placed, shown and removed.
 * MarkViewportPoint works in viewport fractions, where marks are kept inside a rectangle from 0.1
 * to 0.9 on both axes, while placed marks and PlaceOffscreen work in pixels of the 1920x1080
 * screen. Some tests call this geometry directly; the others register a mark with a UIMarkManager,
 * move its target and step the host so that the mark is updated. The segment helpers in FastMath
 * are tested on their own at the end.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.UI;


namespace Cityborne.Game.Tests.camera_ui.Hud;

public class MarkTests
{
    /// <summary>A camera at the origin looking along +Z, 16:9.</summary>
    private static Cityborne.Engine.Camera Cam()
    {
        var cam = new GameObject("Cam").AddComponent<Cityborne.Engine.Camera>();
        cam.fieldOfView = 60f;
        // The aspect is fixed so that the projected numbers below do not depend on the screen
        // size.
        cam.aspectOverride = 16f / 9f;
        return cam;
    }

    private static UIMarkManager Manager(HudFixture f, Cityborne.Engine.Camera cam)
    {
        var parent = HudFixture.Rect(f.Canvas, "Marks");
        var view = GameObject.CreateTemplate("Mark", typeof(RectTransform), typeof(CanvasGroup), typeof(UIMarkViewBase));
        view.GetComponent<UIMarkViewBase>()!.m_CanvasGroup = view.GetComponent<CanvasGroup>();
        var m = new GameObject("MarkManager").AddComponent<UIMarkManager>();
        m.m_Camera = cam; m.m_MarkParent = parent; m.m_UIMarkSimplePrefab = view.GetComponent<UIMarkViewBase>();
        // The table knows only "Kill", with a hide distance of 5; the removal test relies on other
        // names being unknown.
        m.m_MarksData = new MarkListBase { m_Details = [new MarkDetails { markType = "Kill", scale = Vector3.One, hideDistance = 5f }] };
        return m;
    }

    [Theory]
    // straight ahead, inside the inner rectangle: at the projection
    [InlineData(0f, 0f, 10f, 0.5f, 0.5f)]
    // far to the right in front: on the right border at the centre line
    [InlineData(50f, 0f, 10f, 0.9f, 0.5f)]
    // above and in front: on the top border
    [InlineData(0f, 40f, 10f, 0.5f, 0.9f)]
    // behind and to the right: pinned right, not mirrored to the left
    [InlineData(5f, 0f, -10f, 0.9f, 0.5f)]
    // behind and to the left: pinned left
    [InlineData(-5f, 0f, -10f, 0.1f, 0.5f)]
    public void Marks_stand_at_the_projection_inside_and_are_pinned_to_the_border_toward_the_target(float x, float y, float z, float vx, float vy)
    {
        using var f = new HudFixture();
        var cam = Cam();
        var m = Manager(f, cam);
        // At depth 10 the view is about 10.3 wide and 5.8 high to each side of the centre, so 50
        // to the right projects to about 2.9 and is brought back to 0.9. Behind the camera the
        // division by a negative depth flips the sides, which the last two rows require to be
        // undone.
        var p = m.MarkViewportPoint(cam, new Vector3(x, y, z), Vector3.Zero);
        Assert.Equal(vx, p.X, 3);
        Assert.Equal(vy, p.Y, 3);
        Assert.Equal(0f, p.Z);
    }

    [Fact]
    public void A_target_just_outside_the_inner_rectangle_lands_where_the_centre_line_crosses_its_edge()
    {
        using var f = new HudFixture();
        var cam = Cam();
        var m = Manager(f, cam);
        // This projects to about (0.938, 0.673): still on screen, but past the inner edge at 0.9.
        var target = new Vector3(9f, 2f, 10f);
        var v = cam.WorldToViewportPoint(target);
        Assert.True(v.X > 0.9f && v.X < 1f);
        var p = m.MarkViewportPoint(cam, target, Vector3.Zero);
        Assert.Equal(0.9f, p.X, 4);
        // on the line from the centre to v
        float t = (0.9f - 0.5f) / (v.X - 0.5f);
        // With t of about 0.912 the expected height is 0.5 + 0.912 · 0.173, or about 0.658.
        // Clamping X alone would leave it at 0.673.
        Assert.Equal(0.5f + t * (v.Y - 0.5f), p.Y, 4);
    }

    [Fact]
    public void Dynamic_marks_hide_strictly_inside_their_distance_follow_their_target_and_lose_their_slot_on_removal()
    {
        using var f = new HudFixture();
        var cam = Cam();
        var m = Manager(f, cam);
        var player = Vector3.Zero;
        // The position is handed over as a function, so the manager can ask for the current value
        // whenever it measures a distance.
        global::Game.UI.HudLinks.Current.PlayerPosition = () => player;
        var target = new GameObject("Thug").transform;
        target.position = new Vector3(0, 0, 5f);
        var mark = m.AddDinamicMark(target, "Kill");
        f.Host.Step(0.02f);
        Assert.False(mark.mark!.IsHidden);                  // distance 5 = hide distance: shown
        // A target straight ahead projects to the middle of the screen, which is half of 1920 by
        // 1080.
        Assert.Equal(new Vector2(960, 540), new Vector2(mark.mark.Rect.position.X, mark.mark.Rect.position.Y));
        target.position = new Vector3(0, 0, 4.9f);
        f.Host.Step(0.02f);
        Assert.True(mark.mark.IsHidden);
        target.gameObject.SetActive(false);
        // At 20 the target is well beyond the hide distance, so only its being inactive can keep
        // the mark hidden.
        target.position = new Vector3(0, 0, 20f);
        f.Host.Step(0.02f);
        Assert.True(mark.mark.IsHidden);                    // an inactive target hides its mark

        Assert.Throws<ArgumentOutOfRangeException>(() => m.AddDinamicMark(null, "Use"));
        // The refused request must not leave a half-made entry behind.
        Assert.Single(m.DinamicMarks);
        m.RemoveDinamicMarks(mark);
        m.RemoveDinamicMarks(mark);
        m.RemoveDinamicMarks(null);
        // Removal only empties the slot, and the list keeps its length until the next step drops
        // it. A repeated removal and a null are accepted without effect.
        Assert.Null(m.DinamicMarks[0]);
        f.Host.Step(0.02f);
        Assert.Empty(m.DinamicMarks);
    }

    [Fact]
    public void An_open_dialog_hides_every_mark()
    {
        using var f = new HudFixture();
        var cam = Cam();
        var m = Manager(f, cam);
        m.m_DialogWindow = new GameObject("Dialog");
        var target = new GameObject("T").transform;
        // 30 is far outside the hide distance of 5, which leaves the open dialog as the only
        // reason to hide.
        target.position = new Vector3(0, 0, 30f);
        var mark = m.AddDinamicMark(target, "Kill");
        f.Host.Step(0.02f);
        Assert.True(mark.mark!.IsHidden);
        m.m_DialogWindow.SetActive(false);
        f.Host.Step(0.02f);
        Assert.False(mark.mark.IsHidden);
    }

    /// <summary>
    /// The fraction is cut off, not rounded: 125.9 shows as 125.
    /// </summary>
    [Theory]
    [InlineData(125.9f, "125 M")]
    [InlineData(3f, "3 M")]
    public void The_distance_label_counts_whole_metres(float d, string shown)
    {
        using var f = new HudFixture();
        var go = new GameObject("Static", typeof(RectTransform), typeof(UIMarkView));
        var view = go.GetComponent<UIMarkView>()!;
        view.m_DistanceLabel = HudFixture.Rect(go.transform, "Label", typeof(Text)).GetComponent<Text>();
        view.UpdateDistanceLabel(d);
        Assert.Equal(shown, view.m_DistanceLabel!.text);
    }

    /// <summary>
    /// Only a coordinate past the edge moves to the margin: 2500 becomes 1920 − 10 = 1910, while 0
    /// stays 0. For a point behind the camera both coordinates end at the margin, whether it is 10
    /// or 50.
    /// </summary>
    [Theory]
    // exactly on the left edge counts as off screen and stays at x = 0
    [InlineData(0f, 500f, 5f, 10f, 0f, 500f)]
    // beyond the right edge in front
    [InlineData(2500f, 500f, 5f, 10f, 1910f, 500f)]
    // behind with a positive x: the mirrored x is negative, so the left margin
    [InlineData(700f, 300f, -5f, 10f, 10f, 10f)]
    [InlineData(700f, 300f, -5f, 50f, 50f, 50f)]
    public void Off_screen_indicators_sit_at_the_edge_margin(float sx, float sy, float sz, float margin, float x, float y)
    {
        using var f = new HudFixture();
        var s = new Vector3(sx, sy, sz);
        Assert.False(IndecatorHandlerScript.IsOnScreen(s));
        var p = IndecatorHandlerScript.PlaceOffscreen(s, margin);
        Assert.Equal(new Vector3(x, y, 0f), p);
    }

    [Fact]
    public void Segment_geometry_counts_end_points_refuses_parallels_and_tries_the_right_edge_first()
    {
        // The first segment only touches the second with its end point at (1, 0), and that still
        // counts as a crossing.
        Assert.True(FastMath.Intersects(new(0, 0, 0), new(1, 0, 0), new(1, -1, 0), new(1, 1, 0), out var p));
        Assert.Equal(new Vector3(1, 0, 0), p);
        // These segments overlap from 1 to 2 on the same line, so there is no single crossing
        // point and the answer is false.
        Assert.False(FastMath.Intersects(new(0, 0, 0), new(2, 0, 0), new(1, 0, 0), new(3, 0, 0), out _));
        // Rect takes a corner and a size, so its far edges lie at 0.1 + 0.8 = 0.9.
        var r = new Rect(0.1f, 0.1f, 0.8f, 0.8f);
        // through the top-right corner exactly: the right edge wins
        Assert.Equal(new Vector3(0.9f, 0.9f, 0f), FastMath.LineIntersectionRect(new(0.5f, 0.5f, 0), new(1.3f, 1.3f, 0), r), new Vec3Tolerance());
        // A segment wholly inside crosses no edge, and a zero vector is the answer for that.
        Assert.Equal(Vector3.Zero, FastMath.LineIntersectionRect(new(0.5f, 0.5f, 0), new(0.6f, 0.6f, 0), r));
    }

    private sealed class Vec3Tolerance : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Nearness within a tolerance fits no finer hash, since two vectors that count as equal
        /// could hash apart; a constant keeps the contract with Equals.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
