using System.Numerics;

namespace Cityborne.Engine;

/// <summary>A sprite drawn as a quad in the object's XY plane, sized by the sprite's pixels per unit.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX, flipY;
    /// <summary>Turns the quad to face the camera instead of lying in the object's plane.</summary>
    public bool billboard;

    public Vector2 size => sprite == null ? Vector2.Zero : new Vector2(sprite.rect.width, sprite.rect.height) / sprite.pixelsPerUnit;

    protected override object? BoundsKey(out int version) { version = 0; return sprite; }

    protected override Bounds ComputeLocalBounds()
    {
        if (sprite == null) return default;
        var s = size;
        var centre = new Vector3((0.5f - sprite.pivot.X) * s.X, (0.5f - sprite.pivot.Y) * s.Y, 0);
        return new Bounds(centre, new Vector3(s, 0.01f));
    }
}

/// <summary>Text standing in the world and turned to face the camera.</summary>
public sealed class TextMesh : Renderer
{
    public string text = "";
    /// <summary>0 means the default of 13.</summary>
    public int fontSize;
    /// <summary>World height of a line of text at font size 10.</summary>
    public float characterSize = 1f;
    public TextAnchor anchor = TextAnchor.MiddleCenter;
    public Color color = Color.white;
    public float lineSpacing = 1f;

    /// <summary>Height of one line in world units.</summary>
    public float worldLineHeight => characterSize * 0.1f * (fontSize <= 0 ? 13 : fontSize);

    protected override Bounds ComputeLocalBounds()
    {
        float h = worldLineHeight;
        var m = DrawList2D.MeasureText(text ?? "", 1f);
        return new Bounds(Vector3.Zero, new Vector3(m.X * h, h, h));
    }

    protected override object? BoundsKey(out int version) { version = (text ?? "").GetHashCode() ^ fontSize; return this; }
}
