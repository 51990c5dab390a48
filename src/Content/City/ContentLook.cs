using System.Numerics;
using Cityborne.Engine;

namespace Cityborne.Content;

/// <summary>
/// The shared pieces of the game's look: the golden-hour light, sky and fog, the facade palette and
/// the procedural textures (window grids, shop fronts, pavers, asphalt) every scene of the city uses.
/// </summary>
public static class ContentLook
{
    public static readonly Color[] Facades =
    {
        new(0.86f, 0.76f, 0.58f), // sand
        new(0.70f, 0.36f, 0.29f), // brick red
        new(0.45f, 0.51f, 0.58f), // slate
        new(0.32f, 0.58f, 0.58f), // teal
        new(0.92f, 0.88f, 0.78f), // cream
        new(0.33f, 0.34f, 0.37f), // charcoal
    };

    public static readonly Color[] Accents =
    {
        new(0.9f, 0.25f, 0.2f), new(0.95f, 0.7f, 0.15f), new(0.2f, 0.6f, 0.35f), new(0.2f, 0.45f, 0.85f), new(0.85f, 0.3f, 0.65f),
    };

    public static readonly Color Horizon = new(0.93f, 0.87f, 0.78f);

    /// <summary>Sky gradient, linear fog into the horizon colour, cool ambient fill.</summary>
    public static void SetUpLook(float fogStart, float fogEnd)
    {
        RenderSettings.Reset();
        RenderSettings.skyHorizonColor = Horizon;
        RenderSettings.skyZenithColor = new Color(0.2f, 0.42f, 0.78f);
        RenderSettings.skyGroundColor = Horizon; // seen from the roofs, the land beyond the far plane melts into the fog
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = Horizon;
        RenderSettings.fogStartDistance = fogStart;
        RenderSettings.fogEndDistance = fogEnd;
        RenderSettings.ambientLight = new Color(0.4f, 0.46f, 0.6f);
    }

    /// <summary>One warm sun from the side, so buildings show a lit and a shaded face.</summary>
    public static Light Sun()
    {
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.9f, 0.74f);
        sun.intensity = 1.15f;
        sun.transform.rotation = Quat.Euler(38f, -62f, 0f);
        RenderSettings.sun = sun;
        return sun;
    }

    public static Material Lit(Color c, string name = "") => new(Shader.standard) { color = c, name = name };
    public static Material Unlit(Color c, string name = "") => new(Shader.unlit) { color = c, name = name };
    public static Material Textured(Texture2D t, string name) => new(Shader.standard) { mainTexture = t, name = name };

    /// <summary>Window cells of the facade textures, in metres, and cells per texture side.</summary>
    public const float WindowCellWidth = 3f, WindowCellHeight = 3.2f;
    public const int CellsPerTexture = 4;

    /// <summary>
    /// Four by four window cells, a few lit warm, the wall colour baked in. Masonry walls get brick
    /// courses and sills (ledges a climber reads); glass walls get wide panes between thin spandrels.
    /// </summary>
    public static Texture2D FacadeTexture(Color wall, bool glass, int seed)
    {
        const int cell = 32, size = cell * CellsPerTexture;
        var rng = new System.Random(100 + seed);
        var tex = new Texture2D(size, size, "facade") { wrapMode = TextureWrapMode.Repeat, filterMode = FilterMode.Trilinear };
        var frame = Shade(wall, 0.78f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float n = 0.96f + 0.04f * Hash(x, y, seed);
                bool mortar = !glass && (y % 4 == 0 || (x + (y / 4 % 2) * 4) % 8 == 0);
                tex.SetPixel(x, y, Shade(wall, mortar ? n * 0.9f : n));
            }
        for (int cy = 0; cy < CellsPerTexture; cy++)
            for (int cx = 0; cx < CellsPerTexture; cx++)
            {
                double roll = rng.NextDouble();
                Color pane = roll < 0.16 ? new Color(1f, 0.82f, 0.5f) : roll < 0.5 ? new Color(0.32f, 0.42f, 0.52f) : new Color(0.2f, 0.27f, 0.36f);
                int x0 = glass ? 2 : 7, x1 = glass ? cell - 2 : cell - 7, y0 = glass ? 6 : 7, y1 = glass ? cell - 3 : cell - 5;
                for (int y = y0; y < y1; y++)
                    for (int x = x0; x < x1; x++)
                    {
                        bool edge = y <= y0 + 1 || x <= x0 + 1 || x >= x1 - 2 || (!glass && y == (y0 + y1) / 2) || (glass && x == cell / 2);
                        var c = edge ? frame : pane;
                        if (!edge && roll >= 0.16) c = Shade(pane, 1f + 0.35f * (y - y0) / (y1 - y0)); // sky in the upper pane
                        tex.SetPixel(cx * cell + x, cy * cell + y, c);
                    }
                if (!glass) // a pale sill under each window
                    for (int x = x0 - 2; x < x1 + 2; x++)
                        for (int y = y0 - 3; y < y0 - 1; y++) tex.SetPixel(cx * cell + x, cy * cell + y, Shade(wall, 1.25f));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>Four shop fronts side by side (6 m by 4.5 m each): glass, frames, a bright sign band.</summary>
    public static Texture2D ShopTexture()
    {
        const int w = 64, h = 48;
        var tex = new Texture2D(w * 4, h, "shops") { wrapMode = TextureWrapMode.Repeat, filterMode = FilterMode.Trilinear };
        tex.Fill(new Color(0.25f, 0.24f, 0.24f));
        for (int s = 0; s < 4; s++)
        {
            var sign = Accents[s % Accents.Length];
            for (int y = 0; y < h; y++)
                for (int x = 2; x < w - 2; x++)
                {
                    Color c;
                    if (y >= h - 10) c = y >= h - 9 && y < h - 2 ? sign : new Color(0.2f, 0.2f, 0.22f);
                    else if (y < 3) c = new Color(0.5f, 0.48f, 0.45f);
                    else if (x > 24 && x < 38 && y < h - 12) c = new Color(0.16f, 0.18f, 0.2f); // the door
                    else c = x % 20 < 2 ? new Color(0.3f, 0.3f, 0.32f) : Shade(new Color(0.45f, 0.55f, 0.6f), 0.7f + 0.5f * y / h);
                    tex.SetPixel(s * w + x, y, c);
                }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>A tiling ground texture: a light noise on the colour, with joints every <paramref name="joint"/> pixels (0: none).</summary>
    public static Texture2D GroundTexture(Color c, int joint, float noise, int seed, string name)
    {
        const int s = 64;
        var tex = new Texture2D(s, s, name) { wrapMode = TextureWrapMode.Repeat, filterMode = FilterMode.Trilinear };
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                float k = 1f - noise + noise * 2f * Hash(x, y, seed);
                if (joint > 0 && (x % joint == 0 || y % joint == 0)) k *= 0.82f;
                tex.SetPixel(x, y, Shade(c, k));
            }
        tex.Apply();
        return tex;
    }

    public static Color Shade(Color c, float k) => new(Mathf.Clamp01(c.r * k), Mathf.Clamp01(c.g * k), Mathf.Clamp01(c.b * k), 1f);

    private static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 2147483647);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xffff) / 65535f;
    }

    /// <summary>A box primitive with a shared material, for one-off scenery.</summary>
    public static GameObject Box(string name, Vector3 centre, Vector3 size, Material m)
    {
        var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
        go.name = name;
        go.transform.position = centre;
        go.transform.localScale = size;
        go.GetComponent<MeshRenderer>()!.sharedMaterial = m;
        return go;
    }
}
