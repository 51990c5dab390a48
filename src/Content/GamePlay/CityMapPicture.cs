using Cityborne.Content.City;
using Cityborne.Content.Hud;
using Cityborne.Engine;

namespace Cityborne.Content.GamePlay;

/// <summary>The HUD map of a city layout: water, parks, roads and building footprints on the ground colour.</summary>
public static class CityMapPicture
{
    /// <summary>Metres per cell of the colour grid the picture samples.</summary>
    private const float Cell = 1f;

    /// <summary>Open paving between the road and building tones, so a square reads as a place to walk.</summary>
    public static readonly Color Plaza = Color.Lerp(MapPicture.Road, MapPicture.Building, 0.5f);

    public static Rect Area(CityLayout city) => new(city.Bounds.MinX, city.Bounds.MinZ, city.Bounds.Width, city.Bounds.Depth);

    /// <summary>The map picture of the layout; drawn once per layout and size, since nothing draws on it later.</summary>
    public static Texture2D Draw(CityLayout city, int size = 512) =>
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
        return g;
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
