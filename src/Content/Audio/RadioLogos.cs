using Cityborne.Engine;

namespace Cityborne.Content.Audio;

/// <summary>
/// Drawn logos of the radio stations: a coloured disc with the station's mark (broadcast rings,
/// equaliser bars, a jagged bolt). Unknown stations get the rings in grey.
/// </summary>
public static class RadioLogos
{
    public const int Size = 96;

    private enum Mark { Rings, Bars, Bolt }

    private static readonly Dictionary<string, (Color back, Color ink, Mark mark)> styles = new()
    {
        ["Neon FM"] = (new Color(0.85f, 0.18f, 0.62f, 1f), new Color(0.55f, 1f, 0.98f, 1f), Mark.Rings),
        ["Block Beats"] = (new Color(0.26f, 0.3f, 0.66f, 1f), new Color(1f, 0.78f, 0.2f, 1f), Mark.Bars),
        ["Rust Radio"] = (new Color(0.62f, 0.24f, 0.1f, 1f), new Color(1f, 0.93f, 0.82f, 1f), Mark.Bolt),
    };

    public static Sprite For(string station)
    {
        var (back, ink, mark) = styles.TryGetValue(station, out var s) ? s : (new Color(0.3f, 0.3f, 0.34f, 1f), Color.white, Mark.Rings);
        var tex = new Texture2D(Size, Size, "RadioLogo " + station);
        float r = Size * 0.5f;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Texture rows run bottom-up: v grows upwards, centred on the disc.
                float u = (x + 0.5f - r) / r, v = (y + 0.5f - r) / r;
                float d = MathF.Sqrt(u * u + v * v);
                float disc = Mathf.Clamp01((1f - d) * r);
                float inkCover = Mathf.Clamp01(Cover(mark, u, v) * r * 0.5f);
                var c = Color.Lerp(back, ink, inkCover);
                tex.SetPixel(x, y, new Color(c.r, c.g, c.b, disc));
            }
        tex.Apply();
        return Sprite.FromTexture(tex);
    }

    /// <summary>Signed coverage of the mark at (u, v) in [-1, 1]²: positive inside, in units of the radius.</summary>
    private static float Cover(Mark mark, float u, float v)
    {
        switch (mark)
        {
            case Mark.Rings:
            {
                float d = MathF.Sqrt(u * u + v * v);
                if (d < 0.16f) return 0.16f - d;
                // Two arcs opening upwards and to both sides, like waves from a mast.
                float ring = MathF.Min(MathF.Abs(d - 0.38f), MathF.Abs(d - 0.62f));
                return v > -0.2f ? 0.06f - ring : -1f;
            }
            case Mark.Bars:
            {
                float[] heights = [0.3f, 0.55f, 0.75f, 0.45f, 0.62f];
                float width = 0.13f, gap = 0.05f, left = -(heights.Length * width + (heights.Length - 1) * gap) * 0.5f;
                for (int i = 0; i < heights.Length; i++)
                {
                    float x0 = left + i * (width + gap);
                    float inside = MathF.Min(MathF.Min(u - x0, x0 + width - u), MathF.Min(v + 0.45f, -0.45f + heights[i] * 1.2f - v));
                    if (inside > 0f) return inside;
                }
                return -1f;
            }
            default:
            {
                // A bolt: two slanted strokes joined at the middle.
                float top = Stroke(u, v, -0.05f, 0.62f, 0.18f, -0.04f);
                float mid = Stroke(u, v, 0.18f, -0.04f, -0.18f, 0.04f);
                float bottom = Stroke(u, v, -0.18f, 0.04f, 0.05f, -0.62f);
                return MathF.Max(top, MathF.Max(mid, bottom));
            }
        }
    }

    /// <summary>Coverage of a stroke 0.16 wide from (ax, ay) to (bx, by).</summary>
    private static float Stroke(float u, float v, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        float t = Math.Clamp(((u - ax) * dx + (v - ay) * dy) / (dx * dx + dy * dy), 0f, 1f);
        float px = ax + t * dx - u, py = ay + t * dy - v;
        return 0.08f - MathF.Sqrt(px * px + py * py);
    }
}
