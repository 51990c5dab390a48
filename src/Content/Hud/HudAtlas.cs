/*
 * Renders the HUD's icons in code when the atlas is constructed. Layers gives the shapes and
 * colours of a glyph, Draw samples them at the pixel centres of the glyph's cell, and the
 * constructor copies the pixels into the texture and cuts one sprite per glyph. A shape is a
 * function from a point to a signed distance, and the small helpers combine such functions into
 * new ones. The numeric value of a Glyph fixes its cell, which ties the enum, the grid size and
 * the sprite rectangles together.
 */
using System.Numerics;
using Cityborne.Engine;

namespace Cityborne.Content.Hud;

/// <summary>
/// The HUD's icons, drawn once into one texture from signed distance shapes: every glyph is a stack of
/// filled shapes, antialiased at its edges, in cells of <see cref="Cell"/> pixels.
/// </summary>
public sealed class HudAtlas
{
    public const int Cell = 128;
    /// <summary>
    /// The grid has 32 cells in a 1024 x 512 texture; a glyph with value 32 or more would be drawn
    /// past the end of the pixel array and make the constructor throw.
    /// </summary>
    private const int Columns = 8, Rows = 4;

    /// <summary>
    /// The value picks the cell: value % 8 is the column and value / 8 the row, so Lock, 22, lands
    /// in column 6 of row 2, at pixel (768, 256). Values have to stay distinct, and a new member
    /// also needs an arm in Layers, or its cell stays transparent.
    /// </summary>
    public enum Glyph
    {
        Coin, Gem, Star, Heart, Shield, Bolt, Stamina, Pistol, Rifle, Fist, Arrow, QuestMarker, PlayerArrow,
        ViewCone, Disc, Ring, Target, MetroBadge, Spinner, Chevron, Close, Plus, Lock,
    }

    public Texture2D Texture { get; }
    private readonly Dictionary<Glyph, Sprite> sprites = new();

    public Sprite this[Glyph g] => sprites[g];

    /// <summary>One atlas per host: the texture is drawn once and shared by every HUD built on it.</summary>
    public static HudAtlas For(EngineHost host) => host.GetService(static _ => new HudAtlas());

    public HudAtlas()
    {
        Texture = new Texture2D(Columns * Cell, Rows * Cell, "hud-atlas") { wrapMode = TextureWrapMode.Clamp };
        // The workers share this array without a lock because no two cells overlap. ForEach
        // returns after the last worker is done, so the dictionary and the texture are filled from
        // this thread alone.
        var pixels = new Color[Texture.width * Texture.height];
        var glyphs = Enum.GetValues<Glyph>();
        // Each glyph fills its own cell, so they are drawn on worker threads: one by one they cost a tenth of a
        // second of the scene's load.
        Parallel.ForEach(glyphs, g => Draw(pixels, (int)g % Columns * Cell, (int)g / Columns * Cell, Layers(g)));
        foreach (var g in glyphs)
        {
            int i = (int)g, cx = i % Columns, cy = i / Columns;
            sprites[g] = Sprite.Create(Texture, new Rect(cx * Cell, cy * Cell, Cell, Cell), new Vector2(0.5f, 0.5f), Cell);
        }
        for (int y = 0; y < Texture.height; y++)
            for (int x = 0; x < Texture.width; x++) Texture.SetPixel(x, y, pixels[y * Texture.width + x]);
        Texture.Apply();
    }

    /// <summary>
    /// Signed distance at p in glyph units: negative inside, zero on the outline, positive outside.
    /// Draw turns it into coverage, so values that are not true distances give an edge that is too
    /// soft or too hard.
    /// </summary>
    private delegate float Sdf(Vector2 p);

    /// <summary>
    /// Fills the cell whose first pixel is (ox, oy), stacking the layers from first to last, so
    /// later ones cover earlier ones.
    /// </summary>
    private static void Draw(Color[] pixels, int ox, int oy, (Sdf shape, Color color)[] layers)
    {
        float px = 2f / Cell;           // one pixel in glyph units (-1..1 across the cell)
        for (int y = 0; y < Cell; y++)
            for (int x = 0; x < Cell; x++)
            {
                var p = new Vector2((x + 0.5f) / Cell * 2f - 1f, (y + 0.5f) / Cell * 2f - 1f);
                // Pixels that no layer reaches keep this transparent white, so filtering at an
                // icon's rim does not pull in a dark fringe.
                var acc = new Color(1, 1, 1, 0);
                foreach (var (shape, color) in layers)
                {
                    // The edge ramp is 1.2 pixels wide, or 0.01875 units: coverage is 0.5 on the
                    // outline, 1 from 0.009375 units inside and 0 from the same distance outside.
                    float cover = Mathf.Clamp01(0.5f - shape(p) / (px * 1.2f));
                    float a = color.a * cover;
                    // Also keeps outA above zero: with both the layer and acc transparent, the
                    // divisions below would be 0 / 0.
                    if (a <= 0f) continue;
                    // Colours are stored with straight alpha, hence the division by outA. White at
                    // 0.5 over the 0.35 shadow gives outA = 0.5 + 0.35 * 0.5 = 0.675 and a grey of
                    // 0.5 / 0.675, about 0.74.
                    float outA = a + acc.a * (1 - a);
                    acc = new Color(
                        (color.r * a + acc.r * acc.a * (1 - a)) / outA,
                        (color.g * a + acc.g * acc.a * (1 - a)) / outA,
                        (color.b * a + acc.b * acc.a * (1 - a)) / outA, outA);
                }
                pixels[(oy + y) * (Columns * Cell) + ox + x] = acc;
            }
    }

    // ---- shapes (glyph units, y up) -------------------------------------------------------------

    private static Sdf Circle(float cx, float cy, float r) => p => Vector2.Distance(p, new(cx, cy)) - r;
    /// <summary>
    /// w is half the width of the band: r 0.82 with w 0.1 fills from 0.72 to 0.92.
    /// </summary>
    private static Sdf RingShape(float cx, float cy, float r, float w) => p => MathF.Abs(Vector2.Distance(p, new(cx, cy)) - r) - w;

    /// <summary>
    /// hx and hy are half sizes that include the rounding: Box(0, 0, 0.62, 0.14, 0.1) is a core of
    /// half size 0.52 x 0.04 with a 0.1 margin around it.
    /// </summary>
    private static Sdf Box(float cx, float cy, float hx, float hy, float round = 0f) => p =>
    {
        var d = new Vector2(MathF.Abs(p.X - cx) - hx + round, MathF.Abs(p.Y - cy) - hy + round);
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - round;
    };

    private static Sdf Capsule(Vector2 a, Vector2 b, float r) => p =>
    {
        var pa = p - a; var ba = b - a;
        // Held to 0..1 so that past an end the distance is measured to that end. The two end
        // points must differ, because the divisor is the squared length between them.
        float h = Mathf.Clamp01(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba));
        return (pa - ba * h).Length() - r;
    };

    /// <summary>Exact distance to a simple polygon (points in order).</summary>
    private static Sdf Poly(params Vector2[] v) => p =>
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        // Starts as outside and flips at each edge that a ray from p crosses, so an odd count
        // means inside. The points may therefore run either way round, but two equal neighbours
        // would make the divisor Dot(e, e) zero.
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i]; var w = p - v[i];
            var b = w - e * Mathf.Clamp01(Vector2.Dot(w, e) / Vector2.Dot(e, e));
            d = MathF.Min(d, Vector2.Dot(b, b));
            // An edge counts its lower end and not its upper one, so a ray through a corner where
            // the outline goes on upwards is counted once, not twice.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    };

    /// <summary>
    /// The smallest distance wins; with no shapes the result is float.MaxValue and nothing is
    /// painted.
    /// </summary>
    private static Sdf Union(params Sdf[] s) => p => { float d = float.MaxValue; foreach (var x in s) d = MathF.Min(d, x(p)); return d; };
    /// <summary>
    /// Negating b swaps its inside and outside, and taking the larger value then asks for a point
    /// that is in a and not in b.
    /// </summary>
    private static Sdf Cut(Sdf a, Sdf b) => p => MathF.Max(a(p), -b(p));
    private static Sdf Grow(Sdf a, float r) => p => a(p) - r;

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Ten corners, 36 degrees apart, alternate between the outer and inner radius, starting at the
    /// top with (0, cy + outer). They follow the outline, as Poly needs.
    /// </summary>
    private static Vector2[] StarPoints(float outer, float inner, float cy = 0f)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return pts;
    }

    private static readonly Color White = new(1, 1, 1, 1);
    private static readonly Color Shadow = new(0, 0, 0, 0.35f);
    private static Color C(float r, float g, float b, float a = 1f) => new(r, g, b, a);

    /// <summary>
    /// Lists a glyph's layers from back to front. White glyphs leave the colour to whoever shows
    /// the sprite, while Coin, Gem and Star carry their own. Union paints overlapping parts once,
    /// which matters for translucent colours such as the lines on Fist. The method runs on worker
    /// threads, so it must not change shared state.
    /// </summary>
    private static (Sdf, Color)[] Layers(Glyph g) => g switch
    {
        Glyph.Coin =>
        [
            (Circle(0.03f, -0.05f, 0.86f), Shadow),
            (Circle(0, 0, 0.86f), C(0.85f, 0.55f, 0.08f)),
            (Circle(0, 0, 0.72f), C(1f, 0.8f, 0.2f)),
            (RingShape(0, 0, 0.56f, 0.05f), C(0.88f, 0.6f, 0.1f)),
            (Union(Box(0, 0, 0.1f, 0.38f, 0.04f), Box(0, 0.26f, 0.24f, 0.07f, 0.04f), Box(0, -0.26f, 0.24f, 0.07f, 0.04f)), C(0.85f, 0.55f, 0.08f)),
            (Capsule(V(-0.42f, 0.3f), V(-0.18f, 0.54f), 0.07f), C(1, 1, 0.85f, 0.8f)),
        ],
        Glyph.Gem =>
        [
            (Poly(V(-0.8f, 0.25f), V(-0.45f, 0.7f), V(0.45f, 0.7f), V(0.8f, 0.25f), V(0f, -0.8f)), C(0.1f, 0.55f, 0.75f)),
            (Poly(V(-0.8f, 0.25f), V(0.8f, 0.25f), V(0f, -0.8f)), C(0.15f, 0.75f, 0.95f)),
            (Poly(V(-0.4f, 0.25f), V(0.4f, 0.25f), V(0f, -0.8f)), C(0.45f, 0.9f, 1f)),
            (Poly(V(-0.45f, 0.7f), V(-0.15f, 0.7f), V(-0.4f, 0.25f), V(-0.8f, 0.25f)), C(0.55f, 0.95f, 1f)),
        ],
        Glyph.Star =>
        [
            (Grow(Poly(StarPoints(0.85f, 0.38f, -0.06f)), 0.02f), Shadow),
            (Grow(Poly(StarPoints(0.85f, 0.38f)), 0.04f), C(1f, 0.72f, 0.1f)),
            (Poly(StarPoints(0.62f, 0.28f)), C(1f, 0.86f, 0.3f)),
        ],
        Glyph.Heart =>
        [
            (Union(Circle(-0.36f, 0.22f, 0.42f), Circle(0.36f, 0.22f, 0.42f), Poly(V(-0.76f, 0.12f), V(0.76f, 0.12f), V(0f, -0.8f))), White),
        ],
        Glyph.Shield =>
        [
            (Poly(V(-0.7f, 0.65f), V(0f, 0.85f), V(0.7f, 0.65f), V(0.62f, -0.05f), V(0f, -0.85f), V(-0.62f, -0.05f)), White),
        ],
        Glyph.Bolt =>
        [
            (Poly(V(0.25f, 0.9f), V(-0.55f, -0.1f), V(-0.05f, -0.1f), V(-0.25f, -0.9f), V(0.55f, 0.15f), V(0.05f, 0.15f)), White),
        ],
        Glyph.Stamina =>
        [
            (Union(Poly(V(-0.75f, 0.7f), V(-0.3f, 0.7f), V(0.15f, 0f), V(-0.3f, -0.7f), V(-0.75f, -0.7f), V(-0.3f, 0f)),
                   Poly(V(-0.05f, 0.7f), V(0.4f, 0.7f), V(0.85f, 0f), V(0.4f, -0.7f), V(-0.05f, -0.7f), V(0.4f, 0f))), White),
        ],
        Glyph.Pistol =>
        [
            (Union(Box(0.05f, 0.3f, 0.75f, 0.17f, 0.05f), Poly(V(-0.6f, 0.18f), V(-0.15f, 0.18f), V(-0.3f, -0.75f), V(-0.72f, -0.75f)),
                   Cut(Box(-0.08f, 0.02f, 0.18f, 0.16f, 0.06f), Box(-0.06f, 0.04f, 0.1f, 0.09f, 0.04f))), White),
        ],
        Glyph.Rifle =>
        [
            (Union(Box(0.1f, 0.18f, 0.88f, 0.1f, 0.03f), Poly(V(-0.95f, 0.26f), V(-0.45f, 0.26f), V(-0.45f, 0.02f), V(-0.95f, -0.3f)),
                   Poly(V(0.02f, 0.1f), V(0.2f, 0.1f), V(0.12f, -0.45f), V(-0.06f, -0.45f)),
                   Poly(V(-0.36f, 0.1f), V(-0.2f, 0.1f), V(-0.26f, -0.3f), V(-0.42f, -0.3f)), Box(0.35f, 0.36f, 0.2f, 0.06f, 0.02f)), White),
        ],
        Glyph.Fist =>
        [
            (Union(Box(0.05f, 0.05f, 0.55f, 0.45f, 0.22f), Box(-0.55f, -0.05f, 0.2f, 0.3f, 0.12f), Box(0.05f, -0.62f, 0.42f, 0.22f, 0.06f)), White),
            (Union(Capsule(V(-0.15f, 0.5f), V(-0.15f, 0.1f), 0.02f), Capsule(V(0.15f, 0.5f), V(0.15f, 0.1f), 0.02f), Capsule(V(0.42f, 0.45f), V(0.42f, 0.1f), 0.02f)), C(0, 0, 0, 0.35f)),
        ],
        Glyph.Arrow => [(Grow(Poly(V(0f, 0.85f), V(0.7f, -0.55f), V(0f, -0.25f), V(-0.7f, -0.55f)), 0.04f), White)],
        Glyph.QuestMarker =>
        [
            (Grow(Poly(V(0f, 0.9f), V(0.62f, 0.2f), V(0f, -0.9f), V(-0.62f, 0.2f)), 0.03f), C(0.1f, 0.08f, 0.05f, 0.55f)),
            (Poly(V(0f, 0.82f), V(0.52f, 0.2f), V(0f, -0.8f), V(-0.52f, 0.2f)), White),
            (Circle(0f, 0.18f, 0.16f), C(0.15f, 0.12f, 0.08f, 0.9f)),
        ],
        Glyph.PlayerArrow =>
        [
            (Grow(Poly(V(0f, 0.85f), V(0.62f, -0.65f), V(0f, -0.32f), V(-0.62f, -0.65f)), 0.12f), C(0.05f, 0.05f, 0.08f, 0.9f)),
            (Poly(V(0f, 0.85f), V(0.62f, -0.65f), V(0f, -0.32f), V(-0.62f, -0.65f)), White),
        ],
        Glyph.ViewCone =>
        [
            (Cut(Poly(V(0f, 0f), V(-0.75f, 0.95f), V(0.75f, 0.95f)), Circle(0, 0, 0.08f)), C(1, 1, 1, 0.55f)),
        ],
        Glyph.Disc => [(Circle(0, 0, 0.92f), White)],
        Glyph.Ring => [(RingShape(0, 0, 0.82f, 0.1f), White)],
        Glyph.Target =>
        [
            (RingShape(0, 0, 0.6f, 0.1f), White),
            (Union(Box(0, 0.75f, 0.07f, 0.2f), Box(0, -0.75f, 0.07f, 0.2f), Box(0.75f, 0, 0.2f, 0.07f), Box(-0.75f, 0, 0.2f, 0.07f)), White),
            (Circle(0, 0, 0.13f), White),
        ],
        Glyph.MetroBadge =>
        [
            (Circle(0, 0, 0.9f), White),
            (Union(Poly(V(-0.55f, -0.5f), V(-0.55f, 0.5f), V(-0.35f, 0.5f), V(0f, 0f), V(0.35f, 0.5f), V(0.55f, 0.5f), V(0.55f, -0.5f), V(0.35f, -0.5f), V(0.35f, 0.15f), V(0f, -0.3f), V(-0.35f, 0.15f), V(-0.35f, -0.5f))), C(0.1f, 0.25f, 0.6f)),
        ],
        Glyph.Spinner => [(Cut(RingShape(0, 0, 0.72f, 0.13f), Poly(V(0, 0), V(-1, -1), V(-1, 0.2f))), White)],
        Glyph.Chevron => [(Union(Capsule(V(-0.5f, -0.25f), V(0f, 0.3f), 0.12f), Capsule(V(0.5f, -0.25f), V(0f, 0.3f), 0.12f)), White)],
        Glyph.Close => [(Union(Capsule(V(-0.5f, -0.5f), V(0.5f, 0.5f), 0.12f), Capsule(V(-0.5f, 0.5f), V(0.5f, -0.5f), 0.12f)), White)],
        Glyph.Plus => [(Union(Box(0, 0, 0.62f, 0.14f, 0.1f), Box(0, 0, 0.14f, 0.62f, 0.1f)), White)],
        Glyph.Lock =>
        [
            (Cut(RingShape(0f, 0.2f, 0.32f, 0.09f), Box(0f, -0.3f, 0.6f, 0.5f)), White),
            (Cut(Box(0f, -0.3f, 0.5f, 0.38f, 0.08f), Union(Circle(0f, -0.2f, 0.1f), Box(0f, -0.4f, 0.045f, 0.16f))), White),
        ],
        _ => [],
    };
}
