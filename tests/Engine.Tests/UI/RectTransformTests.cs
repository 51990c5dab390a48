/*
 * Checks how anchors, pivot, size and canvas scaling turn into screen rectangles, and how these
 * values react to resizing, moving, reparenting and copying. UiHost fixes the screen size and
 * builds the canvas and elements; the tests then compare layout values, in canvas units, with
 * world positions, in screen pixels. The expected numbers follow from a 1920x1080 reference size,
 * at which one unit is one pixel.
 */
using System.Numerics;

namespace Cityborne.Engine.Tests.UI;

[Collection("UI screen")]
public class RectTransformTests
{
    /// <summary>
    /// Along an axis whose anchors differ, size is added to the span between them: inset's -20 on a
    /// 1920 wide canvas gives 1900 units. Where the anchors coincide it is the plain extent.
    /// </summary>
    private static readonly Dictionary<string, (Vector2 amin, Vector2 amax, Vector2 pivot, Vector2 size, Vector2 pos)> Layouts = new()
    {
        // 200x100 in the lower-right corner, 20 units in from both edges.
        ["corner"] = (new(1, 0), new(1, 0), new(1, 0), new(200, 100), new(-20, 20)),
        // 300x200 centred, moved right and down.
        ["centre"] = (new(0.5f), new(0.5f), new(0.5f), new(300, 200), new(100, -50)),
        // Stretched over the screen, 10 units in on every side.
        ["inset"] = (Vector2.Zero, Vector2.One, new(0.5f), new(-20, -20), Vector2.Zero),
        // A top bar 80 high, 20 in from the sides and 10 down from the top.
        ["topbar"] = (new(0, 1), new(1, 1), new(0.5f, 1), new(-40, 80), new(0, -10)),
    };

    /// <summary>
    /// The scale is 2/3 at 1280x720 and 4/3 at 2560x1440. For corner at 1280 wide, x = 1280 - (20 +
    /// 200) * 2/3 = 1133.333. For topbar at 1440 high, y = 1440 - (10 + 80) * 4/3 = 1320, measured
    /// from the bottom.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, "corner", 1700, 20, 200, 100)]
    [InlineData(1280, 720, "corner", 1133.333, 13.333, 133.333, 66.667)]
    [InlineData(2560, 1440, "corner", 2266.667, 26.667, 266.667, 133.333)]
    [InlineData(1920, 1080, "centre", 910, 390, 300, 200)]
    [InlineData(1280, 720, "centre", 606.667, 260, 200, 133.333)]
    [InlineData(2560, 1440, "centre", 1213.333, 520, 400, 266.667)]
    [InlineData(1280, 720, "inset", 6.667, 6.667, 1266.667, 706.667)]
    [InlineData(2560, 1440, "topbar", 26.667, 1320, 2506.667, 106.667)]
    public void Anchors_pivot_and_reference_scaling_give_the_screen_rectangle(int w, int h, string layout, double x, double y, double width, double height)
    {
        using var ui = new UiHost(w, h);
        var canvas = UiHost.Canvas();
        var (amin, amax, pivot, size, pos) = Layouts[layout];
        var rt = UiHost.Rect(canvas, "e", amin, amax, pivot, size, pos);
        var r = rt.GetScreenRect();
        Assert.Equal(x, r.x, 2); Assert.Equal(y, r.y, 2);
        Assert.Equal(width, r.width, 2); Assert.Equal(height, r.height, 2);
        // The pivot sits at the element's world position.
        Assert.Equal(r.x + r.width * pivot.X, rt.position.X, 2);
        Assert.Equal(r.y + r.height * pivot.Y, rt.position.Y, 2);
    }

    /// <summary>
    /// The width ratio is 1280 / 1920 = 0.6667 and the height ratio 1024 / 1080 = 0.9481. Halfway
    /// is their geometric mean, sqrt(0.6667 * 0.9481) = 0.7950; a plain average would give 0.8074
    /// and fail.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.6667f)]
    [InlineData(1f, 0.9481f)]
    [InlineData(0.5f, 0.7950f)]
    public void Match_width_or_height_blends_the_scale_on_an_odd_aspect(float match, float scale)
    {
        using var ui = new UiHost(1280, 1024);
        var canvas = UiHost.Canvas(match: match);
        ui.Step();
        Assert.Equal(scale, canvas.scaleFactor, 3);
        // The canvas's own rectangle is in units, so its height is the pixel height divided by the
        // scale: 1080 when the height alone decides.
        Assert.Equal(1024f / canvas.scaleFactor, ((RectTransform)canvas.transform).rect.height, 2);
    }

    [Fact]
    public void A_window_resize_keeps_anchored_placement()
    {
        using var ui = new UiHost(1920, 1080);
        var rt = UiHost.Rect(UiHost.Canvas(), "e", new(1, 1), new(1, 1), new(1, 1), new(100, 50), new(-10, -10));
        // Anchor and pivot are both the upper-right corner, so the position is that corner of the
        // screen less 10 in each direction.
        Assert.Equal(new Vector3(1910, 1070, 0), rt.position);
        Screen.width = 1280; Screen.height = 720;
        ui.Step();
        // The offset stays 10 units but now covers 6.667 pixels, so the element lands at
        // (1273.333, 713.333) while anchoredPosition is unchanged.
        Assert.Equal(1280 - 10 * 2f / 3f, rt.position.X, 3);
        Assert.Equal(720 - 10 * 2f / 3f, rt.position.Y, 3);
        Assert.Equal(new Vector2(-10, -10), rt.anchoredPosition);
    }

    [Fact]
    public void Moving_the_transform_updates_the_anchored_position_and_offsets_follow()
    {
        using var ui = new UiHost();
        var panel = UiHost.Rect(UiHost.Canvas(), "panel", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(400, 300), new(100, 100));
        var child = UiHost.Rect(panel, "child", new(0.5f), new(0.5f), new(0.5f), new(50, 50), Vector2.Zero);
        // The panel covers 100..500 by 100..400, and the child sits on its centre.
        Assert.Equal(new Vector3(300, 250, 0), child.position);
        child.position = new Vector3(120, 130, 0); // a screen point, as game code sets a crosshair
        // Writing the world position is turned back into an offset from the anchor: 120 - 300 =
        // -180 and 130 - 250 = -120.
        Assert.Equal(new Vector2(-180, -120), child.anchoredPosition);
        // The lower-left offset was (-180 - 25, -120 - 25) = (-205, -145). Lowering it by 20 with
        // the other corner fixed makes the size 50 + 20 = 70.
        child.offsetMin = new Vector2(-225, -165); // grow 20 left and down; the upper-right corner stays
        Assert.Equal(new Vector2(70, 70), child.sizeDelta);
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        // Corner 0 is the lower left, 300 - 225 = 75 and 250 - 165 = 85; corner 2 is the upper
        // right, 70 further on both axes.
        Assert.Equal(new Vector3(75, 85, 0), corners[0]);
        Assert.Equal(new Vector3(145, 155, 0), corners[2]);
    }

    [Fact]
    public void Reparenting_keeps_world_placement_or_layout_values_as_asked()
    {
        using var ui = new UiHost();
        var canvas = UiHost.Canvas();
        var a = UiHost.Rect(canvas, "a", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(400, 400), new(100, 100));
        var b = UiHost.Rect(canvas, "b", Vector2.One, Vector2.One, Vector2.One, new(400, 400), new(-100, -100));
        // Hangs from a's upper-left corner (100, 500), so its world position is (110, 490).
        var item = UiHost.Rect(a, "item", new(0, 1), new(0, 1), new(0, 1), new(50, 50), new(10, -10));
        var world = item.position;

        item.SetParent(b, true);
        Assert.Equal(world, item.position);
        // The new offset is measured from b's upper-left corner, (1420, 980), which gives (-1310,
        // -490).
        Assert.Equal(new Vector2(world.X - (1920 - 500), world.Y - (1080 - 100)), item.anchoredPosition);

        item.anchoredPosition = new Vector2(10, -10);
        // With false the layout values are kept and the world position is recomputed, so the same
        // (10, -10) under a brings the item back to where it began.
        item.SetParent(a, false);
        Assert.Equal(new Vector2(10, -10), item.anchoredPosition);
        Assert.Equal(world, item.position);
    }

    [Fact]
    public void A_copy_placed_under_a_parent_keeps_its_authored_layout()
    {
        using var ui = new UiHost();
        var template = GameObject.CreateTemplate("Row", typeof(RectTransform), typeof(Image));
        var trt = (RectTransform)template.transform;
        // The row stretches across its parent less 20 units, is 60 high and hangs 30 below the
        // parent's top edge.
        trt.anchorMin = new(0, 1); trt.anchorMax = new(1, 1); trt.pivot = new(0.5f, 1); trt.sizeDelta = new(-20, 60); trt.anchoredPosition = new(0, -30);
        var label = new GameObject("Label", typeof(RectTransform));
        label.transform.SetParent(template.transform, false);
        var lrt = (RectTransform)label.transform;
        lrt.anchorMin = new(0, 0.5f); lrt.anchorMax = new(0, 0.5f); lrt.pivot = new(0, 0.5f); lrt.anchoredPosition = new(12, 0);

        var list = UiHost.Rect(UiHost.Canvas(), "list", new(0.5f), new(0.5f), new(0.5f), new(600, 800), Vector2.Zero);
        // Passing false makes the copy take its layout values relative to the list instead of
        // keeping a world placement.
        var row = (RectTransform)EngineObject.Instantiate(template, list, false).transform;
        Assert.Equal(new Vector2(0, -30), row.anchoredPosition);
        // The list covers x 660..1260 and y 140..940. The row is 600 - 20 = 580 wide from x 670,
        // its top is at 940 - 30 = 910 and its bottom at 850.
        Assert.Equal(new Rect(670, 850, 580, 60), row.GetScreenRect());
        var rowLabel = (RectTransform)row.Find("Label")!;
        Assert.Equal(new Vector2(12, 0), rowLabel.anchoredPosition);
        Assert.Equal(670 + 12, rowLabel.GetScreenRect().x, 3);
    }
}
