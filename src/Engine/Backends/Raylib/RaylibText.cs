using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Cityborne.Engine.Backends.Raylib;

/// <summary>
/// The one UI font: a bold TTF baked with Latin-1 and Cyrillic glyphs, or raylib's built-in font
/// when no TTF is installed. Installs its metrics as <see cref="DrawList2D.MeasureText"/>.
/// </summary>
internal sealed class RaylibText : IDisposable
{
    private static readonly string[] Candidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    };

    private const int BakeSize = 48;
    private readonly Font font;
    private readonly bool owned;
    private readonly Func<string, float, Vector2> previousMeasure;

    public RaylibText()
    {
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(0xA0, 0x60)).Concat(Enumerable.Range(0x400, 0x100).Where(c => c is < 0x483 or > 0x489)) // the skipped ones are combining marks
            .Concat(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2116 }).ToArray();
        string? path = Candidates.FirstOrDefault(File.Exists);
        if (path != null)
        {
            font = LoadFontEx(path, BakeSize, codepoints, codepoints.Length);
            owned = IsFontValid(font) && font.GlyphCount > 0;
        }
        if (!owned)
        {
            Debug.LogWarning("no TTF font found; text uses raylib's built-in font (no Cyrillic)");
            font = GetFontDefault();
        }
        else
        {
            GenTextureMipmaps(ref font.Texture);
            SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        }
        previousMeasure = DrawList2D.MeasureText;
        DrawList2D.MeasureText = Measure;
    }

    private static float Spacing(float size) => size / 24f;

    /// <summary>Width of the widest line and the height of all lines, in pixels.</summary>
    public Vector2 Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, size);
        // Layout measures word by word: most have no line break to split on.
        if (!text.Contains('\n')) return new Vector2(MeasureTextEx(font, text, size, Spacing(size)).X, size);
        float w = 0; int lines = 0;
        foreach (var line in text.Split('\n'))
        {
            lines++;
            if (line.Length > 0) w = MathF.Max(w, MeasureTextEx(font, line, size, Spacing(size)).X);
        }
        return new Vector2(w, lines * size);
    }

    /// <summary>Draws text in a box, aligned by the anchor; top-left screen pixels.</summary>
    public void Draw(string text, Rect box, float size, Color color, TextAnchor anchor)
    {
        if (string.IsNullOrEmpty(text) || size <= 0.5f || color.a <= 0f) return;
        var lines = text.Split('\n');
        float total = lines.Length * size;
        int col = (int)anchor % 3, row = (int)anchor / 3;
        float y = row switch { 0 => box.y, 1 => box.y + (box.height - total) * 0.5f, _ => box.y + box.height - total };
        var rc = color.ToRaylib();
        foreach (var line in lines)
        {
            if (line.Length > 0)
            {
                float w = MeasureTextEx(font, line, size, Spacing(size)).X;
                float x = col switch { 0 => box.x, 1 => box.x + (box.width - w) * 0.5f, _ => box.x + box.width - w };
                DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, Spacing(size), rc);
            }
            y += size;
        }
    }

    public void Dispose()
    {
        DrawList2D.MeasureText = previousMeasure;
        if (owned) UnloadFont(font);
    }
}
