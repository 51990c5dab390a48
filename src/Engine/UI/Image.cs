using System.Numerics;

namespace Cityborne.Engine;

/// <summary>A sprite (or a flat colour when there is none) in a rectangle: simple, nine-sliced, filled or tiled.</summary>
public class Image : Graphic
{
    public enum Type { Simple, Sliced, Tiled, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin360 { Bottom, Right, Top, Left }

    public Sprite? sprite;
    /// <summary>Swapped in by some buttons; drawn in place of <see cref="sprite"/> when set.</summary>
    public Sprite? overrideSprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Horizontal: <see cref="OriginHorizontal"/>; vertical: <see cref="OriginVertical"/>; radial: <see cref="Origin360"/>.</summary>
    public int fillOrigin;
    [Authored] private float fillAmountValue = 1f;
    public bool fillClockwise = true;
    public bool fillCenter = true;
    public bool preserveAspect;
    /// <summary>Rounded corners for flat panels, in canvas units.</summary>
    public float cornerRadius;
    public float pixelsPerUnitMultiplier = 1f;

    public float fillAmount { get => fillAmountValue; set => fillAmountValue = Mathf.Clamp01(value); }

    public Sprite? activeSprite => overrideSprite ?? sprite;

    public override float preferredWidth => activeSprite?.rect.width ?? 0f;
    public override float preferredHeight => activeSprite?.rect.height ?? 0f;

    public void SetNativeSize()
    {
        if (activeSprite is { } s) rectTransform.sizeDelta = s.rect.size;
    }

    protected internal override void OnDraw(UIDrawContext ctx)
    {
        var rt = rectTransform;
        var screen = rt.GetScreenRect();
        var col = drawColor;
        var sp = activeSprite;
        float rot = ScreenRotation();
        if (MathF.Abs(rot) > 0.01f)
        {
            DrawRotated(ctx, rt, col, sp, rot);
            return;
        }
        if (preserveAspect && sp != null && type is Type.Simple or Type.Filled) screen = ImageGeometry.FitAspect(screen, sp.rect.size);
        switch (type)
        {
            case Type.Filled when fillAmountValue < 1f:
                DrawFilled(ctx, screen, col, sp);
                break;
            case Type.Sliced when sp != null && sp.border != Vector4.Zero:
                foreach (var (src, dst) in ImageGeometry.Slice(sp.rect, sp.border, screen, PixelScale / MathF.Max(0.0001f, pixelsPerUnitMultiplier), fillCenter))
                    ctx.Texture(sp.texture, src, dst, col);
                break;
            case Type.Tiled when sp != null:
                foreach (var (src, dst) in ImageGeometry.Tile(sp.rect, screen, PixelScale / MathF.Max(0.0001f, pixelsPerUnitMultiplier)))
                    ctx.Texture(sp.texture, src, dst, col);
                break;
            default:
                if (sp == null) ctx.FillRect(screen, col, cornerRadius * PixelScale);
                else ctx.Texture(sp.texture, sp.rect, screen, col);
                break;
        }
    }

    private void DrawFilled(UIDrawContext ctx, Rect screen, Color col, Sprite? sp)
    {
        if (fillAmountValue <= 0f) return;
        if (fillMethod == FillMethod.Radial360)
        {
            // Textures cannot be cut along an angle with the draw list's primitives: the pie is flat colour.
            var tris = ImageGeometry.RadialFill(screen, (Origin360)fillOrigin, fillAmountValue, fillClockwise);
            for (int i = 0; i + 2 < tris.Count; i += 3) ctx.Triangle(tris[i], tris[i + 1], tris[i + 2], col);
            return;
        }
        var (dst, uv) = ImageGeometry.LinearFill(screen, fillMethod == FillMethod.Vertical, fillOrigin == 1, fillAmountValue);
        if (sp == null) ctx.FillRect(dst, col, 0f);
        else
        {
            var r = sp.rect;
            ctx.Texture(sp.texture, new Rect(r.x + uv.x * r.width, r.y + uv.y * r.height, uv.width * r.width, uv.height * r.height), dst, col);
        }
    }

    private void DrawRotated(UIDrawContext ctx, RectTransform rt, Color col, Sprite? sp, float rot)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        if (sp == null)
        {
            ctx.Quad(V(corners[0]), V(corners[1]), V(corners[2]), V(corners[3]), col);
            return;
        }
        // Unturned destination around the pivot, then turned about it.
        var s = transform.lossyScale;
        var r = rt.rect;
        var p = transform.position;
        var dst = new Rect(p.X + r.x * MathF.Abs(s.X), p.Y + r.y * MathF.Abs(s.Y), r.width * MathF.Abs(s.X), r.height * MathF.Abs(s.Y));
        ctx.Texture(sp.texture, sp.rect, dst, col, rot, new Vector2(p.X, p.Y));
        static Vector2 V(Vector3 v) => new(v.X, v.Y);
    }
}

/// <summary>Geometry of images, in screen pixels (origin bottom left); pure functions for tests and custom graphics.</summary>
public static class ImageGeometry
{
    /// <summary>The largest rectangle of the sprite's aspect centred in <paramref name="r"/>.</summary>
    public static Rect FitAspect(Rect r, Vector2 spriteSize)
    {
        if (spriteSize.X <= 0f || spriteSize.Y <= 0f || r.width <= 0f || r.height <= 0f) return r;
        float aspect = spriteSize.X / spriteSize.Y;
        float w = r.width, h = r.height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rect(r.center.X - w * 0.5f, r.center.Y - h * 0.5f, w, h);
    }

    /// <summary>Part of the rectangle shown by a horizontal or vertical fill, and the same part in 0..1 texture space.</summary>
    public static (Rect dest, Rect uv) LinearFill(Rect r, bool vertical, bool fromFarEnd, float amount)
    {
        amount = Mathf.Clamp01(amount);
        if (!vertical)
        {
            float w = r.width * amount;
            float x = fromFarEnd ? r.xMax - w : r.x;
            return (new Rect(x, r.y, w, r.height), new Rect(fromFarEnd ? 1f - amount : 0f, 0f, amount, 1f));
        }
        float h = r.height * amount;
        float y = fromFarEnd ? r.yMax - h : r.y;
        return (new Rect(r.x, y, r.width, h), new Rect(0f, fromFarEnd ? 1f - amount : 0f, 1f, amount));
    }

    /// <summary>
    /// Triangles (three points each, a fan from the centre) covering the part of the rectangle swept by
    /// <paramref name="amount"/> of a full turn, starting from the edge named by <paramref name="origin"/>.
    /// </summary>
    public static List<Vector2> RadialFill(Rect r, Image.Origin360 origin, float amount, bool clockwise)
    {
        var tris = new List<Vector2>();
        amount = Mathf.Clamp01(amount);
        if (amount <= 0f || r.width <= 0f || r.height <= 0f) return tris;
        var c = r.center;
        float hx = r.width * 0.5f, hy = r.height * 0.5f;
        // Angles in degrees clockwise from up.
        float start = origin switch { Image.Origin360.Bottom => 180f, Image.Origin360.Right => 90f, Image.Origin360.Top => 0f, _ => 270f };
        float sweep = amount * 360f;
        var pts = new List<Vector2> { Edge(start) };
        // Corners at their clockwise-from-up angles, visited in sweep order.
        float[] cornerAngles = [CornerAngle(hx, hy), 180f - CornerAngle(hx, hy), 180f + CornerAngle(hx, hy), 360f - CornerAngle(hx, hy)];
        var ordered = new List<float>();
        foreach (var a in cornerAngles)
        {
            float rel = clockwise ? Mathf.Repeat(a - start, 360f) : Mathf.Repeat(start - a, 360f);
            if (rel > 0f && rel < sweep) ordered.Add(rel);
        }
        ordered.Sort();
        foreach (var rel in ordered) pts.Add(Edge(clockwise ? start + rel : start - rel));
        pts.Add(Edge(clockwise ? start + sweep : start - sweep));
        for (int i = 0; i + 1 < pts.Count; i++) { tris.Add(c); tris.Add(pts[i]); tris.Add(pts[i + 1]); }
        return tris;

        Vector2 Edge(float deg)
        {
            float rad = deg * MathF.PI / 180f;
            var d = new Vector2(MathF.Sin(rad), MathF.Cos(rad));
            float tx = MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue;
            float ty = MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.MaxValue;
            return c + d * MathF.Min(tx, ty);
        }
        static float CornerAngle(float hx, float hy) => MathF.Atan2(hx, hy) * 180f / MathF.PI;
    }

    /// <summary>Area of a triangle list (tests check fills by area).</summary>
    public static float Area(IReadOnlyList<Vector2> tris)
    {
        float a = 0f;
        for (int i = 0; i + 2 < tris.Count; i += 3)
        {
            var p = tris[i]; var q = tris[i + 1]; var s = tris[i + 2];
            a += MathF.Abs((q.X - p.X) * (s.Y - p.Y) - (q.Y - p.Y) * (s.X - p.X)) * 0.5f;
        }
        return a;
    }

    /// <summary>Nine pieces: corners keep their size (times <paramref name="scale"/>), edges and centre stretch.</summary>
    public static IEnumerable<(Rect src, Rect dst)> Slice(Rect spriteRect, Vector4 border, Rect dst, float scale, bool fillCenter)
    {
        float l = border.X * scale, b = border.Y * scale, rr = border.Z * scale, t = border.W * scale;
        // Borders wider than the destination shrink together.
        float fx = l + rr > dst.width && l + rr > 0 ? dst.width / (l + rr) : 1f;
        float fy = b + t > dst.height && b + t > 0 ? dst.height / (b + t) : 1f;
        l *= fx; rr *= fx; b *= fy; t *= fy;
        float[] sx = [spriteRect.x, spriteRect.x + border.X, spriteRect.xMax - border.Z, spriteRect.xMax];
        float[] sy = [spriteRect.y, spriteRect.y + border.Y, spriteRect.yMax - border.W, spriteRect.yMax];
        float[] dx = [dst.x, dst.x + l, dst.xMax - rr, dst.xMax];
        float[] dy = [dst.y, dst.y + b, dst.yMax - t, dst.yMax];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !fillCenter) continue;
                var s = Rect.MinMaxRect(sx[i], sy[j], sx[i + 1], sy[j + 1]);
                var d = Rect.MinMaxRect(dx[i], dy[j], dx[i + 1], dy[j + 1]);
                if (s.width > 0 && s.height > 0 && d.width > 0 && d.height > 0) yield return (s, d);
            }
    }

    /// <summary>Repeats the sprite at its size (times <paramref name="scale"/>) from the bottom left; the last tiles are cut.</summary>
    public static IEnumerable<(Rect src, Rect dst)> Tile(Rect spriteRect, Rect dst, float scale)
    {
        float tw = spriteRect.width * scale, th = spriteRect.height * scale;
        if (tw <= 0.5f || th <= 0.5f) { yield return (spriteRect, dst); yield break; }
        for (float y = dst.y; y < dst.yMax - 0.01f; y += th)
            for (float x = dst.x; x < dst.xMax - 0.01f; x += tw)
            {
                float w = MathF.Min(tw, dst.xMax - x), h = MathF.Min(th, dst.yMax - y);
                yield return (new Rect(spriteRect.x, spriteRect.y, spriteRect.width * w / tw, spriteRect.height * h / th), new Rect(x, y, w, h));
            }
    }
}

/// <summary>A whole texture (or a part by <see cref="uvRect"/>), e.g. a second camera's picture.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture;
    /// <summary>A camera's target shown in place of <see cref="texture"/> (a minimap, a preview).</summary>
    public RenderTexture? renderTexture;
    /// <summary>Part of the texture in 0..1, origin bottom left.</summary>
    public Rect uvRect = new(0f, 0f, 1f, 1f);

    public override float preferredWidth => texture?.width ?? 0f;
    public override float preferredHeight => texture?.height ?? 0f;

    protected internal override void OnDraw(UIDrawContext ctx)
    {
        var screen = rectTransform.GetScreenRect();
        if (renderTexture != null)
        {
            var rs = new Rect(uvRect.x * renderTexture.width, uvRect.y * renderTexture.height, uvRect.width * renderTexture.width, uvRect.height * renderTexture.height);
            ctx.Texture(renderTexture, rs, screen, drawColor);
            return;
        }
        if (texture == null) { ctx.FillRect(screen, drawColor); return; }
        var src = new Rect(uvRect.x * texture.width, uvRect.y * texture.height, uvRect.width * texture.width, uvRect.height * texture.height);
        ctx.Texture(texture, src, screen, drawColor);
    }
}
