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
        sun.shadows = LightShadows.Soft;
        sun.color = new Color(1f, 0.9f, 0.74f);
        sun.intensity = 1.15f;
        sun.transform.rotation = Quat.Euler(38f, -62f, 0f);
        RenderSettings.sun = sun;
        return sun;
    }

    public static Material Lit(Color c, string name = "") => new(Shader.standard) { color = c, name = name };

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Color, string), Material> sharedLit = new();

    /// <summary>
    /// The one lit material of this colour and name, for parts that many objects repeat (crates, a vehicle's
    /// trim and seats): only parts sharing a mesh and a material draw as one instanced group. Never change it.
    /// </summary>
    public static Material SharedLit(Color c, string name) => sharedLit.GetOrAdd((c, name), static k => Lit(k.Item1, k.Item2));
    public static Material Unlit(Color c, string name = "") => new(Shader.unlit) { color = c, name = name };
    public static Material Textured(Texture2D t, string name) => new(Shader.standard) { mainTexture = t, name = name };

    /// <summary>Window cells of the facade textures, in metres, and cells per texture side.</summary>
    public const float WindowCellWidth = 3f, WindowCellHeight = 3.2f;
    public const int CellsPerTexture = 4;

    /// <summary>
    /// Texels per window cell side: about 40 a metre, so frames, sills and brick courses stay sharp with
    /// the camera a couple of metres from the wall (the mipmaps keep them calm far away).
    /// </summary>
    public const int CellTexels = 128;

    /// <summary>Shop front texels a metre, matching the facades above them.</summary>
    public const float ShopTexelsPerMetre = CellTexels / WindowCellWidth;

    /// <summary>Anisotropic filtering for walls and streets, which are mostly seen at a slant.</summary>
    public const int WallAniso = 8;

    /// <summary>
    /// Four by four window cells, a few lit warm, the wall colour baked in. Masonry walls get brick
    /// courses, reveals, lintels and sills (ledges a climber reads); glass walls get wide panes in
    /// mullions over spandrel panels.
    /// </summary>
    public static Texture2D FacadeTexture(Color wall, bool glass, int seed)
    {
        const int cell = CellTexels, size = cell * CellsPerTexture;
        var rng = new System.Random(100 + seed);
        var tex = new Texture2D(size, size, "facade") { wrapMode = TextureWrapMode.Repeat, filterMode = FilterMode.Trilinear, anisoLevel = WallAniso };
        var px = tex.RawPixels;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float n = 0.96f + 0.04f * Hash(x, y, seed);
                if (!glass)
                {
                    // Bricks 16 × 8 texels (0.375 × 0.2 m), every other course half a brick over; both divide the texture, so it tiles.
                    int course = y / 8, shift = (course & 1) * 8;
                    bool mortar = y % 8 == 0 || (x + shift) % 16 == 0;
                    n = mortar ? n * 0.86f : n * (0.95f + 0.07f * Hash((x + shift) / 16, course, seed + 7));
                }
                else if (y % cell == cell / 10) n *= 0.9f; // the joint across each spandrel panel
                px[y * size + x] = Shade(wall, n);
            }
        var frame = Shade(wall, glass ? 0.62f : 0.72f);
        for (int cy = 0; cy < CellsPerTexture; cy++)
            for (int cx = 0; cx < CellsPerTexture; cx++)
            {
                double roll = rng.NextDouble();
                bool lit = roll < 0.16;
                Color pane = lit ? new Color(1f, 0.82f, 0.5f) : roll < 0.5 ? new Color(0.32f, 0.42f, 0.52f) : new Color(0.2f, 0.27f, 0.36f);
                var at = new CellPainter(px, size, cx * cell, cy * cell);
                if (glass)
                {
                    at.Fill(0f, 0.72f, 3f, 0.78f, frame);            // rail over the spandrel
                    at.Fill(0f, 3.14f, 3f, 3.2f, frame);             // rail under the next one
                    at.Panes(0.05f, 0.78f, 2.95f, 3.14f, pane, lit);
                    at.Fill(0f, 0f, 0.05f, 3.2f, frame);             // mullions: the cell edges and its middle
                    at.Fill(2.95f, 0f, 3f, 3.2f, frame);
                    at.Fill(1.47f, 0.78f, 1.53f, 3.14f, frame);
                }
                else
                {
                    at.Fill(0.6f, 2.7f, 2.4f, 2.86f, Shade(wall, 1.12f));   // lintel
                    at.Fill(0.65f, 0.75f, 2.35f, 2.7f, Shade(wall, 0.5f));  // the reveal, in shade
                    at.Fill(0.7f, 0.75f, 2.35f, 2.64f, frame);
                    at.Panes(0.78f, 0.83f, 2.27f, 2.56f, pane, lit);
                    at.Fill(1.47f, 0.83f, 1.53f, 2.56f, frame);             // mullion
                    at.Fill(0.78f, 1.98f, 2.27f, 2.04f, frame);             // transom
                    at.Fill(0.55f, 0.62f, 2.45f, 0.75f, Shade(wall, 1.25f)); // sill, and its shadow on the wall
                    at.Fill(0.6f, 0.57f, 2.4f, 0.62f, Shade(wall, 0.72f));
                }
            }
        tex.Apply();
        return tex;
    }

    /// <summary>Paints rectangles given in metres into one window cell of a facade texture.</summary>
    private readonly ref struct CellPainter(Span<Color32> px, int size, int x0, int y0)
    {
        private readonly Span<Color32> px = px;

        private static int Tx(float m) => (int)MathF.Round(m * CellTexels / WindowCellWidth);
        private static int Ty(float m) => (int)MathF.Round(m * CellTexels / WindowCellHeight);

        public void Fill(float ax, float ay, float bx, float by, Color c)
        {
            Color32 v = c;
            for (int y = y0 + Ty(ay); y < y0 + Ty(by); y++)
                for (int x = x0 + Tx(ax); x < x0 + Tx(bx); x++) px[y * size + x] = v;
        }

        /// <summary>Glass: the sky brightening towards the top of unlit panes, and a faint slanting reflection.</summary>
        public void Panes(float ax, float ay, float bx, float by, Color pane, bool lit)
        {
            int ya = y0 + Ty(ay), yb = y0 + Ty(by), xa = x0 + Tx(ax), xb = x0 + Tx(bx);
            int streak = (xb - xa + yb - ya) * 2 / 5;
            for (int y = ya; y < yb; y++)
                for (int x = xa; x < xb; x++)
                {
                    float up = (y - ya) / (float)(yb - ya);
                    float k = lit ? 0.92f + 0.12f * up : 1f + 0.35f * up;
                    int d = x - xa + y - ya - streak;
                    if (d >= 0 && d < 12) k *= 1.06f;
                    px[y * size + x] = Shade(pane, k);
                }
        }
    }

    /// <summary>Four shop fronts side by side (6 m by 4.5 m each): glass in slim frames, a door, a bright sign band.</summary>
    public static Texture2D ShopTexture()
    {
        const int w = 256, h = 192; // 6 m × 4.5 m at the facades' texel density
        float m = ShopTexelsPerMetre;
        int X(float metres) => (int)MathF.Round(metres * m);
        var tex = new Texture2D(w * 4, h, "shops") { wrapMode = TextureWrapMode.Repeat, filterMode = FilterMode.Trilinear, anisoLevel = WallAniso };
        tex.Fill(new Color(0.25f, 0.24f, 0.24f));
        var px = tex.RawPixels;
        var fascia = new Color(0.2f, 0.2f, 0.22f);
        var mullion = new Color(0.3f, 0.3f, 0.32f);
        var door = new Color(0.16f, 0.18f, 0.2f);
        for (int s = 0; s < 4; s++)
        {
            var sign = Accents[s % Accents.Length];
            var letters = new System.Random(40 + s);
            // Blocky letters across the middle of the sign, for a name that reads as one up close.
            var glyph = new bool[w];
            for (int x = X(1.2f + 0.1f * s); x < w - X(1.2f);)
            {
                int len = X(0.16f + 0.2f * (float)letters.NextDouble());
                for (int i = 0; i < len && x + i < w; i++) glyph[x + i] = true;
                x += len + X(letters.NextDouble() < 0.2 ? 0.3f : 0.07f);
            }
            for (int y = 0; y < h; y++)
                for (int x = X(0.19f); x < w - X(0.19f); x++)
                {
                    float ym = y / m, xm = x / m;
                    Color c;
                    if (ym >= 3.56f)
                    {
                        bool board = ym >= 3.66f && ym < 4.36f && x >= X(0.25f) && x < w - X(0.25f);
                        bool letter = board && glyph[x] && ym >= 3.82f && ym < 4.2f;
                        c = letter ? new Color(0.97f, 0.95f, 0.9f) : board ? sign : fascia;
                    }
                    else if (ym < 0.28f) c = ym >= 0.24f ? Shade(new Color(0.5f, 0.48f, 0.45f), 1.15f) : new Color(0.5f, 0.48f, 0.45f);
                    else if (xm > 2.3f && xm < 3.6f && ym < 3.38f)
                    {
                        bool jamb = xm < 2.38f || xm > 3.52f || ym > 3.3f;
                        bool handle = xm > 3.3f && xm < 3.38f && ym > 1.4f && ym < 1.7f;
                        c = jamb ? mullion : handle ? new Color(0.7f, 0.68f, 0.62f) : door;
                    }
                    else if (xm % 1.875f < 0.1f || (ym > 2.9f && ym < 2.96f) || ym > 3.46f) c = mullion;
                    else
                    {
                        float k = 0.7f + 0.5f * ym / 4.5f;
                        if ((x + y) % 160 < 12) k *= 1.05f; // a slanting reflection
                        c = Shade(new Color(0.45f, 0.55f, 0.6f), k);
                    }
                    px[y * tex.width + s * w + x] = c;
                }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// A tiling ground texture: a soft mottle and a fine grain on the colour, with <paramref name="joints"/> paving
    /// joints across the tile (0: none). 256 texels a side keeps the joints sharp under the camera.
    /// </summary>
    public static Texture2D GroundTexture(Color c, int joints, float noise, int seed, string name)
    {
        const int s = 256, mottle = 4; // the mottle has the grain of the old 64-texel tiles
        var tex = new Texture2D(s, s, name) { wrapMode = TextureWrapMode.Repeat, filterMode = FilterMode.Trilinear, anisoLevel = WallAniso };
        var px = tex.RawPixels;
        int g = s / mottle;
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                float fx = x / (float)mottle, fy = y / (float)mottle;
                int ix = (int)fx, iy = (int)fy;
                float tx = fx - ix, ty = fy - iy;
                float h0 = Mathf.Lerp(Hash(ix, iy, seed), Hash((ix + 1) % g, iy, seed), tx);
                float h1 = Mathf.Lerp(Hash(ix, (iy + 1) % g, seed), Hash((ix + 1) % g, (iy + 1) % g, seed), tx);
                float n = 0.75f * Mathf.Lerp(h0, h1, ty) + 0.25f * Hash(x, y, seed + 11);
                float k = 1f - noise + noise * 2f * n;
                if (joints > 0 && (x % (s / joints) < 3 || y % (s / joints) < 3)) k *= 0.82f;
                px[y * s + x] = Shade(c, k);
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

    /// <summary>
    /// Ground that takes shadows but throws none: it lies under everything, and in the shadow map it
    /// would cover every texel for nothing.
    /// </summary>
    public static GameObject Ground(GameObject go)
    {
        foreach (var r in go.GetComponentsInChildren<Renderer>(true)) r.shadowCastingMode = ShadowCastingMode.Off;
        return go;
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
