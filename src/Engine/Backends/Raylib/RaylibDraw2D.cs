/*
 * Replays a recorded list of 2D commands through raylib in list order, so a later command paints
 * over an earlier one. Draw hands each command to DrawOne, which switches on its kind and passes
 * pictures on to DrawTextureCommand and strings to the text renderer. PushClip and PopClip share
 * the clip stack, whose top is the scissor rectangle in force between them.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Cityborne.Engine.Backends.Raylib;

/// <summary>Draws the frame's <see cref="DrawList2D"/> over the 3D scene, in order.</summary>
internal sealed class RaylibDraw2D
{
    private readonly RaylibGpu gpu;
    private readonly RaylibText text;
    /// <summary>
    /// Each entry is already cut to the one beneath it, so the top alone describes the whole nest.
    /// </summary>
    private readonly Stack<Rect> clips = new();

    public RaylibDraw2D(RaylibGpu gpu, RaylibText text) { this.gpu = gpu; this.text = text; }

    public void Draw(DrawList2D list)
    {
        clips.Clear();
        var cmds = list.Commands;
        for (int i = 0; i < cmds.Count; i++) DrawOne(cmds[i]);
        // One call is enough however many clips were left pushed, because PushClip ends the old
        // scissor before it begins the next.
        if (clips.Count > 0) EndScissorMode();
    }

    private static Rectangle R(Rect r) => new(r.x, r.y, r.width, r.height);

    /// <summary>
    /// Raylib takes roundness as a 0..1 share of half the shorter side: radius 10 on a 100x40
    /// rectangle gives 10 * 2 / 40 = 0.5, and 20 or more gives 1. The floor of 1 keeps an empty
    /// rectangle from dividing by zero.
    /// </summary>
    private static float Roundness(Rect r, float radius) => radius <= 0f ? 0f : Mathf.Clamp01(radius * 2f / MathF.Max(1f, MathF.Min(r.width, r.height)));

    private void DrawOne(in DrawCommand2D c)
    {
        var col = c.color.ToRaylib();
        switch (c.kind)
        {
            case DrawCommandKind.Rect:
                if (c.cornerRadius > 0f) DrawRectangleRounded(R(c.rect), Roundness(c.rect, c.cornerRadius), 8, col);
                else DrawRectangleRec(R(c.rect), col);
                break;
            case DrawCommandKind.RectOutline:
                float th = MathF.Max(1f, c.thickness);
                if (c.cornerRadius > 0f) DrawRectangleRoundedLinesEx(R(c.rect), Roundness(c.rect, c.cornerRadius), 8, th, col);
                else DrawRectangleLinesEx(R(c.rect), th, col);
                break;
            case DrawCommandKind.Texture:
                DrawTextureCommand(c, col);
                break;
            case DrawCommandKind.Text:
                text.Draw(c.text ?? "", c.rect, c.fontSize, c.color, c.textAnchor);
                break;
            case DrawCommandKind.Line:
                DrawLineEx(c.a, c.b, MathF.Max(1f, c.thickness), col);
                break;
            case DrawCommandKind.Circle:
                // Taking off 90 moves zero from the right to the top: a sweep of 0 to 90 goes out
                // as -90 to 0, the upper right quarter.
                if (c.endAngle - c.startAngle >= 360f) DrawCircleV(c.a, c.radius, col);
                else DrawCircleSector(c.a, c.radius, c.startAngle - 90f, c.endAngle - 90f, 32, col);
                break;
            case DrawCommandKind.Ring:
                // Engine angles run clockwise from up; raylib's from the right, clockwise on screen.
                DrawRing(c.a, c.innerRadius, c.radius, c.startAngle - 90f, c.endAngle - 90f, 48, col);
                break;
            case DrawCommandKind.Triangle:
            {
                Vector2 a = c.a, b = c.b, d = c.c;
                // Raylib wants counter-clockwise order in its y-down screen.
                float cross = (b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X);
                // With a (0,0), b (10,0) and d (0,10) the cross product is 100, which is clockwise
                // on screen, so b and d change places.
                if (cross > 0f) (b, d) = (d, b);
                DrawTriangle(a, b, d, col);
                break;
            }
            case DrawCommandKind.PushClip:
            {
                Rect r = c.rect;
                if (clips.Count > 0) r = Intersect(clips.Peek(), r);
                // Raylib's scissors do not nest, so the outer one is closed before the narrower
                // one opens.
                if (clips.Count > 0) EndScissorMode();
                clips.Push(r);
                BeginScissorMode((int)r.x, (int)r.y, Math.Max(0, (int)r.width), Math.Max(0, (int)r.height));
                break;
            }
            case DrawCommandKind.PopClip:
                // A pop without a matching push is ignored.
                if (clips.Count == 0) break;
                clips.Pop();
                EndScissorMode();
                // Ending a scissor turns clipping off altogether, so the enclosing clip has to be
                // begun again.
                if (clips.Count > 0) { var r = clips.Peek(); BeginScissorMode((int)r.x, (int)r.y, Math.Max(0, (int)r.width), Math.Max(0, (int)r.height)); }
                break;
        }
    }

    private void DrawTextureCommand(in DrawCommand2D c, Raylib_cs.Color col)
    {
        if (c.renderTexture != null)
        {
            // Only a target a camera has drawn into has a picture; GL rows run bottom-up as ours do.
            if (!c.renderTexture.IsCreated()) return;
            var rt = gpu.GetTarget(c.renderTexture).Texture;
            Rect rs = c.source.width == 0 || c.source.height == 0 ? new Rect(0, 0, rt.Width, rt.Height) : c.source;
            DrawTexturePro(rt, new Rectangle(rs.x, rs.y, rs.width, -rs.height), R(c.rect), Vector2.Zero, 0f, col);
            return;
        }
        if (c.texture == null) return;
        var tex = gpu.GetTexture(c.texture);
        // A source with zero width or height stands for the whole texture.
        Rect s = c.source.width == 0 || c.source.height == 0 ? new Rect(0, 0, c.texture.width, c.texture.height) : c.source;
        // Engine pixel rows run bottom-up; a negative height draws them upright.
        var src = new Rectangle(s.x, s.y, s.width, -s.height);
        if (c.rotation == 0f) { DrawTexturePro(tex, src, R(c.rect), Vector2.Zero, 0f, col); return; }
        // A pivot left at (0,0) means the rectangle's centre.
        Vector2 pivot = c.a == default ? c.rect.center : c.a;
        var dest = new Rectangle(pivot.X, pivot.Y, c.rect.width, c.rect.height);
        // Raylib puts the origin point at dest's position and turns about it. A 40x20 rectangle at
        // (100,50) has its centre at (120,60) and so an origin of (20,10), which keeps the
        // unturned corner at (100,50).
        DrawTexturePro(tex, src, dest, pivot - c.rect.position, c.rotation, col);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin), x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        // Rectangles that do not meet give zero size, not a negative one, so a clip outside its
        // parent hides everything.
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
