using System.Numerics;

namespace Cityborne.Engine;

/// <summary>
/// Drawing helpers for graphics, in screen pixels with the origin at the bottom left; they turn the
/// coordinates over for the draw list (top-left origin) and apply the canvas-group alpha.
/// </summary>
public sealed class UIDrawContext
{
    internal DrawList2D list = null!;
    internal float screenHeight;

    /// <summary>Alpha of the canvas groups above the graphic being drawn.</summary>
    public float alpha { get; internal set; } = 1f;
    public DrawList2D drawList => list;

    public Color Fade(Color c) => new(c.r, c.g, c.b, c.a * alpha);
    public Rect ToDraw(Rect screen) => new(screen.x, screenHeight - screen.yMax, screen.width, screen.height);
    public Vector2 ToDraw(Vector2 screen) => new(screen.X, screenHeight - screen.Y);

    public void FillRect(Rect screen, Color c, float cornerRadius = 0f)
    {
        if (c.a * alpha <= 0f || screen.width <= 0f || screen.height <= 0f) return;
        list.FillRect(ToDraw(screen), Fade(c), cornerRadius);
    }

    public void OutlineRect(Rect screen, Color c, float thickness, float cornerRadius = 0f)
    {
        if (c.a * alpha <= 0f) return;
        list.OutlineRect(ToDraw(screen), Fade(c), thickness, cornerRadius);
    }

    /// <summary>A texture region (pixels, origin bottom left) into a screen rectangle, turned clockwise by <paramref name="rotation"/> degrees about <paramref name="pivot"/>.</summary>
    public void Texture(Texture2D tex, Rect source, Rect screen, Color c, float rotation = 0f, Vector2? pivot = null)
    {
        if (c.a * alpha <= 0f || screen.width <= 0f || screen.height <= 0f || source.width <= 0f || source.height <= 0f) return;
        list.Texture(tex, source, ToDraw(screen), Fade(c), rotation, pivot.HasValue ? ToDraw(pivot.Value) : default);
    }

    /// <summary>A camera's target texture (pixels, origin bottom left) into a screen rectangle.</summary>
    public void Texture(RenderTexture tex, Rect source, Rect screen, Color c)
    {
        if (c.a * alpha <= 0f || screen.width <= 0f || screen.height <= 0f || source.width <= 0f || source.height <= 0f) return;
        list.Texture(tex, source, ToDraw(screen), Fade(c));
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        if (color.a * alpha <= 0f) return;
        // Counter-clockwise as seen on screen (the order Raylib fills), whichever way the caller wound it.
        var da = ToDraw(a); var db = ToDraw(b); var dc = ToDraw(c);
        float cross = (db.X - da.X) * (dc.Y - da.Y) - (db.Y - da.Y) * (dc.X - da.X);
        if (cross > 0f) (db, dc) = (dc, db);
        list.Triangle(da, db, dc, Fade(color));
    }

    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color) { Triangle(a, b, c, color); Triangle(a, c, d, color); }

    public void Line(Vector2 a, Vector2 b, float thickness, Color c) { if (c.a * alpha > 0f) list.Line(ToDraw(a), ToDraw(b), thickness, Fade(c)); }
    public void Circle(Vector2 centre, float radius, Color c) { if (c.a * alpha > 0f) list.Circle(ToDraw(centre), radius, Fade(c)); }

    /// <summary>A ring sector; angles in degrees clockwise from up.</summary>
    public void Ring(Vector2 centre, float inner, float outer, float startAngle, float endAngle, Color c)
    {
        if (c.a * alpha > 0f) list.Ring(ToDraw(centre), inner, outer, startAngle, endAngle, Fade(c));
    }

    /// <summary>One line of text with its top-left corner at <paramref name="topLeft"/> (screen, y up).</summary>
    public void TextRun(string text, Vector2 topLeft, float width, float fontSize, Color c)
    {
        if (c.a * alpha <= 0f || text.Length == 0) return;
        var p = ToDraw(topLeft);
        list.Text(text, new Rect(p.X, p.Y, width, fontSize), fontSize, Fade(c), TextAnchor.UpperLeft);
    }
}

/// <summary>
/// Something drawn on a canvas: a colour, whether it catches pointers, and the drawing itself.
/// Selectable transitions tint it without touching <see cref="color"/>.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    [Authored] private Color colorValue = Color.white;
    public bool raycastTarget = true;
    /// <summary>Kept for authored layouts; drawing ignores materials.</summary>
    public object? material;

    private Color tintFrom = Color.white, tintTo = Color.white;
    private double fadeStart;
    private float fadeDuration;
    private bool fadeUnscaled;

    public virtual Color color { get => colorValue; set => colorValue = value; }

    /// <summary>The colour drawn: <see cref="color"/> times the current tint.</summary>
    public Color drawColor => color * CurrentTint();

    public Color CurrentTint()
    {
        if (fadeDuration <= 0f) return tintTo;
        var c = EngineHost.Current.Clock;
        double now = fadeUnscaled ? c.unscaledTime : c.time;
        float t = (float)((now - fadeStart) / fadeDuration);
        if (t >= 1f) { fadeDuration = 0f; return tintTo; }
        return Color.Lerp(tintFrom, tintTo, t);
    }

    /// <summary>Fades the tint (not <see cref="color"/>) to <paramref name="target"/>.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGB = true)
    {
        var cur = CurrentTint();
        var to = new Color(useRGB ? target.r : cur.r, useRGB ? target.g : cur.g, useRGB ? target.b : cur.b, useAlpha ? target.a : cur.a);
        var c = EngineHost.Current.Clock;
        tintFrom = cur; tintTo = to; fadeDuration = Math.Max(0f, duration); fadeUnscaled = ignoreTimeScale;
        fadeStart = ignoreTimeScale ? c.unscaledTime : c.time;
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(new Color(1, 1, 1, alpha), duration, ignoreTimeScale, useAlpha: true, useRGB: false);

    /// <summary>Draws the graphic; the rectangle is <see cref="RectTransform.GetScreenRect"/>.</summary>
    protected internal abstract void OnDraw(UIDrawContext ctx);

    /// <summary>Whether a pointer at this screen point hits the graphic (inside the rectangle by default).</summary>
    public virtual bool Raycast(Vector2 screenPoint) => HasRect && rectTransform.ContainsScreenPoint(screenPoint);

    /// <summary>Size the graphic would like for layout, in canvas units; negative means no opinion.</summary>
    public virtual float preferredWidth => -1f;
    public virtual float preferredHeight => -1f;

    public void SetAllDirty() { }
    public void SetVerticesDirty() { }

    /// <summary>Screen pixels per canvas unit at this graphic (the world scale of its rectangle).</summary>
    protected float PixelScale => MathF.Abs(transform.lossyScale.Y) > 0f ? MathF.Abs(transform.lossyScale.Y) : 1f;

    /// <summary>Clockwise screen rotation in degrees of this rectangle (0 unless turned).</summary>
    protected float ScreenRotation()
    {
        var right = transform.TransformVector(Vector3.UnitX);
        return -MathF.Atan2(right.Y, right.X) * (180f / MathF.PI);
    }
}
