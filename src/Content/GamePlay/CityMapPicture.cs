using Cityborne.Content.City;
using Cityborne.Content.Hud;
using Cityborne.Engine;

namespace Cityborne.Content.GamePlay;

/// <summary>
/// The HUD map of a city layout: water, parks, roads and building footprints on the ground colour, the
/// districts' names across their ground and each landmark's name beside a dot where it stands.
/// </summary>
public static class CityMapPicture
{
    /// <summary>Metres per cell of the colour grid the picture samples.</summary>
    private const float Cell = 1f;

    /// <summary>Open paving between the road and building tones, so a square reads as a place to walk.</summary>
    public static readonly Color Plaza = Color.Lerp(MapPicture.Road, MapPicture.Building, 0.5f);

    public static Rect Area(CityLayout city) => new(city.Bounds.MinX, city.Bounds.MinZ, city.Bounds.Width, city.Bounds.Depth);

    /// <summary>The map picture of the layout; drawn once per layout and size, since nothing draws on it later.</summary>
    public static Texture2D Draw(CityLayout city, int size = 1024) =>
        drawn.GetOrAdd((city.Hash(), size), _ => new Lazy<Texture2D>(() => MapPicture.Draw(Area(city), size, Paint(city).At))).Value;

    /// <summary>Starts drawing the layout's picture on a worker thread; <see cref="Draw"/> then waits for it, if at all.</summary>
    public static void DrawInBackground(CityLayout city, int size = 512) => _ = Task.Run(() => Draw(city, size));

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(ulong, int), Lazy<Texture2D>> drawn = new();

    /// <summary>
    /// Rasterises the layout once, back to front, so the picture's four samples per pixel are lookups and
    /// not a search through every building.
    /// </summary>
    private static ColorGrid Paint(CityLayout city)
    {
        var g = new ColorGrid(city.Bounds, Cell);
        foreach (var w in city.Water) g.Fill(w.Area, MapPicture.Water);
        foreach (var b in city.Blocks)
        {
            if (b.Kind == BlockKind.Park) g.Fill(b.Inner, MapPicture.Park);
            else if (b.Kind == BlockKind.Plaza) g.Fill(b.Inner, Plaza);
        }
        foreach (var r in city.Roads)
        {
            float hw = r.HalfWidth;
            g.Fill(new Rect2(MathF.Min(r.From.X, r.To.X) - hw, MathF.Min(r.From.Z, r.To.Z) - hw, MathF.Max(r.From.X, r.To.X) + hw, MathF.Max(r.From.Z, r.To.Z) + hw), MapPicture.Road);
        }
        foreach (var b in city.Buildings)
            foreach (var p in b.Parts) g.Fill(p.Footprint, MapPicture.Building);
        // Names that would cover one another are moved round their place, or left out: a jumble reads as nothing.
        var taken = new List<Rect2>();
        foreach (var d in city.Districts)
        {
            // Names sit in the middle of their ground, kept on the map; the beach's on its sand.
            var at = d.Area.Center;
            Place(g, taken, d.Name.ToUpperInvariant(), Math.Clamp(at.X, city.Bounds.MinX + 150f, city.Bounds.MaxX - 150f), at.Y, DistrictScale, DistrictInk);
        }
        // Metro entrances carry their own map icon.
        foreach (var l in city.Landmarks.Where(l => l.Kind != LandmarkKind.Metro))
        {
            var p = l.Position;
            var dot = new Rect2(p.X - 6f, p.Z - 6f, p.X + 6f, p.Z + 6f);
            g.Fill(dot, Shadow);
            g.Fill(new Rect2(p.X - 4f, p.Z - 4f, p.X + 4f, p.Z + 4f), LandmarkInk);
            taken.Add(dot);
        }
        foreach (var l in city.Landmarks.Where(l => l.Kind != LandmarkKind.Metro))
        {
            var p = l.Position;
            float gap = 16f;
            (float x, float z)[] spots = [(p.X, p.Z - gap), (p.X, p.Z + gap), (p.X + LabelWidth(l.Name, LandmarkScale) * 0.5f + gap, p.Z), (p.X - LabelWidth(l.Name, LandmarkScale) * 0.5f - gap, p.Z)];
            foreach (var (x, z) in spots)
                if (Place(g, taken, l.Name, x, z, LandmarkScale, LandmarkInk)) break;
        }
        return g;
    }

    public const float DistrictScale = 3f, LandmarkScale = 2.5f;
    private static readonly Color DistrictInk = new(0.95f, 0.93f, 0.85f, 1f), LandmarkInk = new(1f, 0.82f, 0.3f, 1f), Shadow = new(0.05f, 0.06f, 0.06f, 1f);

    private static float LabelWidth(string text, float scale) => (text.Length * MapLettering.Advance - 1) * scale;

    /// <summary>Letters the text there unless it would touch a name already placed; says whether it did.</summary>
    private static bool Place(ColorGrid g, List<Rect2> taken, string text, float x, float z, float scale, Color ink)
    {
        float hw = LabelWidth(text, scale) * 0.5f + scale * 2f, hh = MapLettering.GlyphHeight * scale * 0.5f + scale * 2f;
        var box = new Rect2(x - hw, z - hh, x + hw, z + hh);
        if (taken.Any(t => t.MinX < box.MaxX && box.MinX < t.MaxX && t.MinZ < box.MaxZ && box.MinZ < t.MaxZ)) return false;
        taken.Add(box);
        Letter(g, text, x, z, scale, ink);
        return true;
    }

    /// <summary>Text with a dark shadow a cell down and right, so it reads on roads and roofs alike.</summary>
    private static void Letter(ColorGrid g, string text, float x, float z, float scale, Color ink)
    {
        foreach (var c in MapLettering.Cells(text, x + scale * 0.6f, z - scale * 0.6f, scale)) g.Fill(c, Shadow);
        foreach (var c in MapLettering.Cells(text, x, z, scale)) g.Fill(c, ink);
    }

    private sealed class ColorGrid
    {
        private readonly Rect2 bounds;
        private readonly float cell;
        private readonly int w, h;
        private readonly Color[] cells;

        public ColorGrid(Rect2 bounds, float cell)
        {
            this.bounds = bounds;
            this.cell = cell;
            w = (int)MathF.Ceiling(bounds.Width / cell);
            h = (int)MathF.Ceiling(bounds.Depth / cell);
            cells = new Color[w * h];
            Array.Fill(cells, MapPicture.Ground);
        }

        public void Fill(Rect2 r, Color c)
        {
            int x0 = Math.Max(0, (int)((r.MinX - bounds.MinX) / cell)), x1 = Math.Min(w, (int)MathF.Ceiling((r.MaxX - bounds.MinX) / cell));
            int z0 = Math.Max(0, (int)((r.MinZ - bounds.MinZ) / cell)), z1 = Math.Min(h, (int)MathF.Ceiling((r.MaxZ - bounds.MinZ) / cell));
            for (int z = z0; z < z1; z++)
                for (int x = x0; x < x1; x++) cells[z * w + x] = c;
        }

        public Color At(float x, float z)
        {
            int ix = (int)((x - bounds.MinX) / cell), iz = (int)((z - bounds.MinZ) / cell);
            if (ix < 0 || iz < 0 || ix >= w || iz >= h) return MapPicture.Ground;
            return cells[iz * w + ix];
        }
    }
}
