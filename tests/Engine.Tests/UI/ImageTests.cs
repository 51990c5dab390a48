/*
 * Checks how filled images become geometry, first in the pure functions of ImageGeometry and then
 * in the draw commands of a running UI. The geometry tests use a y axis that points up and compare
 * areas and corner positions instead of exact triangles, so the way a shape is split may change.
 * The last test steps a UiHost and collects its DrawList2D commands, whose rectangles count y from
 * the top of the screen.
 */
using System.Numerics;

namespace Cityborne.Engine.Tests.UI;

[Collection("UI screen")]
public class ImageTests
{
    private static readonly Rect Square = new(100, 100, 200, 200);

    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.375f)]
    [InlineData(0.5f)]
    [InlineData(0.875f)]
    [InlineData(1f)]
    public void Radial_fill_of_a_square_covers_its_share_at_eighth_turns(float amount)
    {
        // The square has 200 x 200 = 40000 units of area, so an eighth must cover 5000.
        var tris = ImageGeometry.RadialFill(Square, Image.Origin360.Top, amount, true);
        Assert.Equal(amount * 200 * 200, ImageGeometry.Area(tris), 1);
    }

    [Theory]
    [InlineData(Image.Origin360.Top, true, 1, 1)]    // top, clockwise: upper-right quarter
    [InlineData(Image.Origin360.Top, false, -1, 1)]  // top, counter-clockwise: upper-left
    [InlineData(Image.Origin360.Bottom, true, -1, -1)]
    [InlineData(Image.Origin360.Right, true, 1, -1)]
    [InlineData(Image.Origin360.Left, true, -1, 1)]
    public void A_quarter_radial_fill_is_the_quarter_after_its_origin(Image.Origin360 origin, bool clockwise, int sx, int sy)
    {
        // The centre is (200, 50). With sx and sy as the signs of the expected quarter, a point on
        // the wrong side gives a negative product below.
        var wide = new Rect(0, 0, 400, 100); // not square: the quarter is still exact
        var tris = ImageGeometry.RadialFill(wide, origin, 0.25f, clockwise);
        // The quarter is 200 x 50 = 10000. This area, together with all points lying in that
        // quarter, means the fill covers it.
        Assert.Equal(400 * 100 / 4f, ImageGeometry.Area(tris), 1);
        foreach (var p in tris)
        {
            Assert.True((p.X - 200) * sx >= -0.01f, $"{p} on the wrong side in x");
            Assert.True((p.Y - 50) * sy >= -0.01f, $"{p} on the wrong side in y");
        }
    }

    [Fact]
    public void Linear_fill_cuts_the_rectangle_and_the_texture_alike()
    {
        var (dst, uv) = ImageGeometry.LinearFill(Square, vertical: false, fromFarEnd: false, 0.25f);
        Assert.Equal(new Rect(100, 100, 50, 200), dst);
        Assert.Equal(new Rect(0, 0, 0.25f, 1), uv);
        (dst, uv) = ImageGeometry.LinearFill(Square, vertical: true, fromFarEnd: true, 0.25f);
        // From the far end, a quarter of 200 is the top 50, so y starts at 100 + 150 = 250 and the
        // texture part starts at 0.75.
        Assert.Equal(new Rect(100, 250, 200, 50), dst);
        Assert.Equal(new Rect(0, 0.75f, 1, 0.25f), uv);
    }

    [Fact]
    public void Images_draw_top_left_based_commands_with_group_alpha_and_fill()
    {
        using var ui = new UiHost(1920, 1080);
        var canvas = UiHost.Canvas();
        canvas.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var tex = new Texture2D(64, 32);
        var bar = UiHost.Box(canvas, "bar", new(400, 40), new(0, 300));
        bar.sprite = Sprite.FromTexture(tex);
        bar.type = Image.Type.Filled; bar.fillMethod = Image.FillMethod.Horizontal; bar.fillAmount = 0.5f;
        var pie = UiHost.Box(canvas, "pie", new(100, 100));
        pie.type = Image.Type.Filled; pie.fillMethod = Image.FillMethod.Radial360; pie.fillAmount = 0.5f;
        pie.color = new Color(1, 0, 0, 0.8f);

        var list = DrawList2D.For(ui.host);
        var seen = new List<DrawCommand2D>();
        // Copies the commands from inside the frame, in its Gui phase, because ui.Step returns
        // only when the frame is over.
        ui.host.AddSystem(EnginePhase.Gui, 10, () => seen.AddRange(list.Commands));
        ui.Step();

        var texCmd = Assert.Single(seen, c => c.kind == DrawCommandKind.Texture);
        // 400x40 centred 300 up: screen y 820..860, so 220..260 from the top; the left half shows the left half of the texture.
        Assert.Equal(new Rect(760, 220, 200, 40), texCmd.rect);
        // The source is in texture pixels, not 0..1: half of the 64 wide texture is 32, at the
        // full height of 32.
        Assert.Equal(new Rect(0, 0, 32, 32), texCmd.source);
        Assert.Equal(0.5f, texCmd.color.a, 3);
        var tris = seen.Where(c => c.kind == DrawCommandKind.Triangle).ToList();
        Assert.NotEmpty(tris);
        // The image's alpha of 0.8 times the group's 0.5 gives 0.4.
        Assert.All(tris, t => Assert.Equal(0.4f, t.color.a, 3));
        // The half pie from the bottom, clockwise, is the left half of the square: x up to the centre only.
        Assert.All(tris, t => Assert.True(Math.Max(t.a.X, Math.Max(t.b.X, t.c.X)) <= 960.01f));
    }
}
