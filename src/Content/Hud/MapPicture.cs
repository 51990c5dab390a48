using Cityborne.Engine;

namespace Cityborne.Content.Hud;

/// <summary>Draws a flat map picture of a world area: ground, roads and building footprints in the map's palette.</summary>
public static class MapPicture
{
    public static readonly Color Ground = new(0.2f, 0.24f, 0.22f, 1f);
    public static readonly Color Road = new(0.42f, 0.44f, 0.47f, 1f);
    public static readonly Color Building = new(0.55f, 0.53f, 0.48f, 1f);
    public static readonly Color Park = new(0.22f, 0.42f, 0.26f, 1f);
    public static readonly Color Water = new(0.14f, 0.32f, 0.45f, 1f);

    /// <summary>
    /// A picture of <paramref name="area"/> (x, z) where <paramref name="colorAt"/> gives the colour at a world
    /// point, called from several threads at once. The map plane is turned half round, so the picture is drawn
    /// turned half round too.
    /// </summary>
    public static Texture2D Draw(Rect area, int size, Func<float, float, Color> colorAt)
    {
        var tex = new Texture2D(size, size, "map-picture") { wrapMode = TextureWrapMode.Clamp };
        // Rows on worker threads: a million samples were a good part of the scene's load on the game's thread.
        Parallel.For(0, size, y =>
        {
            for (int x = 0; x < size; x++)
            {
                // Four samples per pixel keep the edges of blocks soft.
                var c = new Color(0, 0, 0, 0);
                for (int s = 0; s < 4; s++)
                {
                    float u = (x + 0.25f + 0.5f * (s & 1)) / size, v = (y + 0.25f + 0.5f * (s >> 1)) / size;
                    var k = colorAt(area.xMax - u * area.width, area.yMax - v * area.height);
                    c = new Color(c.r + k.r * 0.25f, c.g + k.g * 0.25f, c.b + k.b * 0.25f, 1f);
                }
                tex.SetPixel(x, y, c);
            }
        });
        tex.Apply();
        return tex;
    }
}
