using Game.GlobalComponent;
using System.Numerics;
using Cityborne.Engine;
using static Cityborne.Content.City.CityGenerator;

namespace Cityborne.Content.City;

/// <summary>
/// Builds the "GamePlay" city: lays it out from the seed, makes the batched scenery per sector with its
/// far versions, the props, water volumes, spawn points, the road and sidewalk graph assets and the
/// navigation meshes.
/// </summary>
public static class CityScene
{
    public const int DefaultSeed = 1;

    public static void Build(Scene scene) => Create(DefaultSeed);

    /// <summary>Builds the city of <paramref name="seed"/> into the scene being loaded and returns its layout.</summary>
    public static CityLayout Create(int seed, bool navigation = true)
    {
        long start = LoadSpans.Now;
        Debug.Log($"load: city starts at {LoadSpans.SinceStart:0.00} s");
        ContentLook.SetUpLook(50f, 260f);
        ContentLook.Sun();
        var layout = LoadSpans.Time("city layout", () => CityGenerator.Generate(seed));
        // Started as soon as the layout exists, so the bake overlaps with all the building below.
        // It stays null when the caller wants no navigation, and the wait near the end is then
        // skipped.
        var bake = navigation ? CityNavigation.BakeInBackground(layout) : null;
        var city = new GameObject("City");
        var fades = city.AddComponent<CityFades>();
        var roots = new CitySectorRoots(city);
        var mats = new CityMaterials();
        var batch = new CityBatch();
        // The painter holds this same batch, so nothing else may touch it until the painting task
        // has been waited for.
        var painter = new CityPainter(layout, mats, batch);
        // The painting is pure mesh data: it runs on a worker while the props, signals and doors are made here.
        var painting = Task.Run(() => LoadSpans.Time("city painting (worker)", () =>
        {
            // Buildings sets the batch's Owner for each building and leaves it at -1, which is
            // what WaterWorks and Outskirts then run with. A step added between them must leave
            // Owner at -1 too.
            painter.Ground();
            painter.Buildings();
            painter.WaterWorks();
            painter.Outskirts();
            painter.Structures();
        }));
        // A second batch, because the worker is filling the first one while Place appends lamp
        // heads here; the two are joined only after the wait.
        var lampHeads = new CityBatch();
        var props = LoadSpans.Time("city objects", () => CityObjects.Place(layout, mats, lampHeads, roots, city));
        // Blocks until the worker is done, and rethrows here whatever it threw, so no half-painted
        // batch is emitted.
        LoadSpans.Time("city painting wait", () => painting.GetAwaiter().GetResult());
        LoadSpans.Time("city meshes", () =>
        {
            // Absorb has to come before Emit, or the lamp heads would miss the meshes that Emit
            // makes.
            batch.Absorb(lampHeads);
            // Only the Ground group lands on the terrain layer; Near and Far shapes both go to the
            // complex static layer.
            batch.Emit(roots, g => g == CityGroup.Ground ? GameLayers.Terrain : GameLayers.ComplexStaticObject, fades);
        });
        // The props list must still be in the order of layout.Props, as Place returned it.
        LoadSpans.Time("city colliders", () => CityColliders.Add(layout, city, fades, props));
        city.AddComponent<CityLod>().Init(roots);
        LoadSpans.Time("city graphs", () => CityGraphAssets.Register(layout));
        // Waits for the meshes if they are not ready and adds them from this thread, so navigation
        // is in place when Create returns.
        if (bake != null) LoadSpans.Time("city navigation wait", () => CityNavigation.Add(bake));
        LoadSpans.End("city", start);
        return layout;
    }
}

/// <summary>Turns the layout into batched geometry: streets, blocks, buildings, water and the edges of the map.</summary>
internal sealed class CityPainter(CityLayout layout, CityMaterials mats, CityBatch batch)
{
    private static readonly Color White = Color.white, Kerb = new(0.55f, 0.54f, 0.52f), Stone = new(0.62f, 0.6f, 0.56f);
    private static readonly Color Yellow = new(0.95f, 0.78f, 0.2f), Sand = new(0.86f, 0.78f, 0.58f);
    /// <summary>
    /// Thickness of the ground slabs. Boxes are placed by their centre, so a slab whose top should
    /// lie at some height is put half of this, 0.15, below it.
    /// </summary>
    private const float Thick = 0.3f;

    public void Ground()
    {
        foreach (var r in layout.Roads)
        {
            var mid = (r.From + r.To) * 0.5f;
            float len = Vector3.Distance(r.From, r.To), w = r.HalfWidth * 2f;
            var size = r.AlongX ? new Vector3(len, Thick, w) : new Vector3(w, Thick, len);
            // The slab is longer than the segment by one road width, half at each end, so streets
            // that meet also cover the junction's corners. With a half width of 7 it is 14 m
            // longer and reaches 7 m past both ends.
            batch.Box(CityGroup.Ground, mats.Asphalt, mid - new Vector3(0, Thick * 0.5f, 0), size + new Vector3(r.AlongX ? w : 0, 0, r.AlongX ? 0 : w), White, 8f);
            Markings(r);
        }
        // Bars 0.6 m wide every 1.2 m, the first centred 0.5 m in from the end; the limit of 0.3
        // is half a bar, so none sticks out. A crossing of length 10 gets eight, centred from -4.5
        // to 3.9.
        foreach (var c in layout.Crossings)
            for (float s = -c.Length * 0.5f + 0.5f; s < c.Length * 0.5f - 0.3f; s += 1.2f)
            {
                // Paint floats just above the road so that it does not flicker against the
                // asphalt. Crossings lie at 0.015, stop lines at 0.013 and lane lines at 0.012, so
                // no two kinds share a height.
                var at = c.Center + (c.WalkAlongX ? new Vector3(s, 0.015f, 0) : new Vector3(0, 0.015f, s));
                batch.Flat(CityGroup.Ground, mats.Glow, at, c.WalkAlongX ? 0.6f : 3f, c.WalkAlongX ? 3f : 0.6f, White);
            }
        foreach (var b in layout.Blocks) Block(b);
    }

    /// <summary>
    /// Paints one segment's lane lines and stop lines as flats in the unlit material, measuring
    /// along the road from From and sideways from its centre line. From and To must differ, since
    /// the direction is normalised from them.
    /// </summary>
    private void Markings(RoadSegment r)
    {
        var dir = Vector3.Normalize(r.To - r.From);
        // The road's direction turned a quarter in the ground plane: a road towards +X gives -Z,
        // one towards +Z gives +X. Positive offsets lie on that side.
        var side = new Vector3(dir.Z, 0, -dir.X);
        // Markings keep this far from both segment ends, which leaves the junction and its
        // crossings free of them.
        float len = Vector3.Distance(r.From, r.To), clear = 7f + SidewalkWidth + 1.5f;
        void Line(float offset, Color c, float dash, float gap, float width)
        {
            // A dash is drawn only if it fits whole before the far clearance; the 0.01 absorbs
            // rounding. If clear were 12 on a 75 m road, 3 m dashes with 4 m gaps would start at
            // 12, 19, 26 and so on up to 54, seven in all.
            for (float s = clear; s + dash <= len - clear + 0.01f; s += dash + gap)
            {
                var at = r.From + dir * (s + dash * 0.5f) + side * offset + new Vector3(0, 0.012f, 0);
                batch.Flat(CityGroup.Ground, mats.Glow, at, r.AlongX ? dash : width, r.AlongX ? width : dash, c);
            }
        }
        if (r.Kind == RoadKind.FourLane)
        {
            Line(0.35f, Yellow, len, 0, 0.15f); Line(-0.35f, Yellow, len, 0, 0.15f);
            Line(4f, White, 3f, 5f, 0.15f); Line(-4f, White, 3f, 5f, 0.15f);
            Line(6.6f, White, len, 0, 0.15f); Line(-6.6f, White, len, 0, 0.15f);
        }
        else Line(0f, Yellow, 3f, 4f, 0.15f);
        // Stop lines across the incoming lanes at both ends.
        float hw = r.HalfWidth;
        // The sign picks the half of the road on which traffic arrives at that end: the positive
        // side at To, the negative side at From. Each line lies 0.6 m nearer the junction than the
        // lane markings may come.
        foreach (var (end, sgn) in new[] { (r.To - dir * (clear - 0.6f), 1f), (r.From + dir * (clear - 0.6f), -1f) })
        {
            // Shifted a quarter of the road's width off centre and as long as half the width, so
            // the line runs from the middle exactly to the road's edge.
            var at = end + side * (sgn * hw * 0.5f) + new Vector3(0, 0.013f, 0);
            batch.Flat(CityGroup.Ground, mats.Glow, at, r.AlongX ? 0.4f : hw, r.AlongX ? hw : 0.4f, White);
        }
    }

    /// <summary>
    /// Paints the ground of one block: a ring of sidewalk and a kerb for every kind, then the
    /// inside according to the kind.
    /// </summary>
    private void Block(Block b)
    {
        var a = b.Area;
        // y is the centre height that brings a slab's top level with SidewalkTop; the inner slabs
        // below use it, and Strip works out the same height.
        float sw = SidewalkWidth, y = SidewalkTop - Thick * 0.5f;
        // The ring of sidewalk, then the kerb at its street edge.
        Strip(new Rect2(a.MinX, a.MinZ, a.MaxX, a.MinZ + sw));
        Strip(new Rect2(a.MinX, a.MaxZ - sw, a.MaxX, a.MaxZ));
        // The two side strips start and stop one sidewalk width in, because the strips along z
        // already cover the corners and overlapping tops would flicker.
        Strip(new Rect2(a.MinX, a.MinZ + sw, a.MinX + sw, a.MaxZ - sw));
        Strip(new Rect2(a.MaxX - sw, a.MinZ + sw, a.MaxX, a.MaxZ - sw));
        // The kerb's centre lies 0.06 below the walk's top and its half height is 0.1, so it
        // stands 4 cm proud of the paving.
        foreach (var k in new[]
                 {
                     new Rect2(a.MinX, a.MinZ, a.MaxX, a.MinZ + 0.25f), new Rect2(a.MinX, a.MaxZ - 0.25f, a.MaxX, a.MaxZ),
                     new Rect2(a.MinX, a.MinZ, a.MinX + 0.25f, a.MaxZ), new Rect2(a.MaxX - 0.25f, a.MinZ, a.MaxX, a.MaxZ),
                 })
            batch.Box(CityGroup.Ground, mats.Plain, k.Center3(SidewalkTop - 0.08f + 0.02f), new Vector3(k.Width, 0.2f, k.Depth), Kerb);
        var inner = b.Inner;
        var c = inner.Center;
        // The residential case must stay above the plain Buildings case, which would otherwise
        // take those blocks too. A kind without a case, such as River, keeps just the ring and the
        // kerb.
        switch (b.Kind)
        {
            case BlockKind.Buildings when b.District == District.Residential:
                // Gardens round the houses.
                batch.Box(CityGroup.Ground, mats.Grass, inner.Center3(y), new Vector3(inner.Width, Thick, inner.Depth), White, 6f);
                break;
            case BlockKind.Buildings:
            case BlockKind.Yard:
                batch.Box(CityGroup.Ground, mats.Sidewalk, inner.Center3(y), new Vector3(inner.Width, Thick, inner.Depth), ContentLook.Shade(White, 0.86f), 4f);
                break;
            case BlockKind.Park:
                batch.Box(CityGroup.Ground, mats.Grass, inner.Center3(y), new Vector3(inner.Width, Thick, inner.Depth), White, 6f);
                batch.Box(CityGroup.Ground, mats.Plaza, new Vector3(c.X, SidewalkTop + 0.01f, c.Y), new Vector3(inner.Width, 0.02f, 4f), White, 4f);
                // One millimetre higher than the other path, so the 4 m square where the two cross
                // shows one clean surface.
                batch.Box(CityGroup.Ground, mats.Plaza, new Vector3(c.X, SidewalkTop + 0.011f, c.Y), new Vector3(4f, 0.02f, inner.Depth), White, 4f);
                break;
            case BlockKind.Plaza:
                batch.Box(CityGroup.Ground, mats.Plaza, inner.Center3(y), new Vector3(inner.Width, Thick, inner.Depth), White, 4f);
                // All three cylinders go into one mesh builder, whose colour must be set before
                // each shape. The blue one is narrower by 0.4 m and its top 2 cm higher than the
                // stone one, 0.72 against 0.7, so it shows as water inside a rim.
                var basin = batch.For(new Vector3(c.X, 0, c.Y), CityGroup.Ground, mats.Plain, Stone);
                basin.AddCylinder(new Vector3(c.X, SidewalkTop + 0.35f, c.Y), 4.5f, 0.7f, 20);
                basin.color = new Color(0.25f, 0.6f, 0.65f);
                basin.AddCylinder(new Vector3(c.X, SidewalkTop + 0.36f, c.Y), 4.1f, 0.72f, 20);
                basin.color = Stone;
                basin.AddCylinder(new Vector3(c.X, SidewalkTop + 1.2f, c.Y), 0.5f, 2.4f, 10);
                break;
        }
    }

    private void Strip(Rect2 r) =>
        batch.Box(CityGroup.Ground, mats.Sidewalk, r.Center3(SidewalkTop - Thick * 0.5f), new Vector3(r.Width, Thick, r.Depth), White, 4f);

    public void Buildings()
    {
        // Seeded from the layout, so a seed gives the same tints and awning colours on each run.
        // The draws come in building order: an extra draw, or an awning more or less, shifts the
        // values of the buildings after it.
        var rng = new System.Random(layout.Seed * 31 + 7);
        foreach (var bd in layout.Buildings)
        {
            // Owner is state on the shared batch. It has to be set before the building's first
            // shape, and it holds for its walls, roof, door and awning as well as its Far boxes.
            batch.Owner = bd.Index;
            var facade = mats.Facades[bd.Family];
            var wall = ContentLook.Facades[bd.Family];
            // Between 0.9 and 1.1, so neighbours of one facade family differ slightly in
            // brightness. The Far box uses the same value to stay close in colour.
            float tint = 0.9f + 0.2f * (float)rng.NextDouble();
            var tintC = ContentLook.Shade(White, tint);
            for (int p = 0; p < bd.Parts.Count; p++)
            {
                var part = bd.Parts[p];
                var f = part.Footprint;
                float bottom = part.Bottom;
                // Only the lowest part can have shops. Its facade then starts one ground floor
                // higher, while part.Bottom is left alone, so the Far box still reaches the
                // ground.
                if (p == 0 && bd.ShopFront)
                {
                    batch.Walls(CityGroup.Near, mats.Shops, f.Center3(bottom), new Vector3(f.Width, GroundFloor, f.Depth), White, 24f, GroundFloor);
                    bottom += GroundFloor;
                }
                // The stretch of wall one facade picture covers: the size of a window cell times
                // the cells in the picture. Windows therefore keep their size on walls of any
                // length.
                float cellsW = ContentLook.WindowCellWidth * ContentLook.CellsPerTexture, cellsH = ContentLook.WindowCellHeight * ContentLook.CellsPerTexture;
                // Sheds of the port and the industrial quarter are sheet metal (never climbable families); the rest have windows.
                if (IsShed(bd)) Shed(f, bottom, part.Top, ShedColours[bd.Index % ShedColours.Length]);
                else batch.Walls(CityGroup.Near, facade, f.Center3(bottom), new Vector3(f.Width, part.Top - bottom, f.Depth), tintC, cellsW, cellsH);
                // The roof is a separate flat, as the walls bring no top of their own.
                batch.Flat(CityGroup.Near, mats.Roof, f.Center3(part.Top), f.Width, f.Depth, bd.District == District.Residential ? Terracotta : White, 4f);
                // Parapet rim: a ledge the rope hooks over and a roof edge the eye reads.
                var rim = ContentLook.Shade(wall, 0.7f);
                // The rim lies inside the footprint, 0.35 m wide, and rises from the roof to 0.6 m
                // above it.
                foreach (var e in Edges(f, 0.35f))
                    batch.Box(CityGroup.Near, mats.Plain, e.Center3(part.Top + 0.3f), new Vector3(e.Width, 0.6f, e.Depth), rim);
                // The band goes round the topmost part of tall downtown buildings, 5 cm outside
                // the wall so that the facade does not hide it. It is added to both groups, so it
                // stays lit in the far view.
                if (bd.District == District.Downtown && part.Top > 45f && p == bd.Parts.Count - 1)
                {
                    var neon = ContentLook.Accents[bd.Index % ContentLook.Accents.Length];
                    batch.Walls(CityGroup.Near, mats.Glow, f.Center3(part.Top - 1.2f), new Vector3(f.Width + 0.1f, 0.35f, f.Depth + 0.1f), neon, 1f, 1f);
                    batch.Walls(CityGroup.Far, mats.Glow, f.Center3(part.Top - 1.2f), new Vector3(f.Width + 0.1f, 0.35f, f.Depth + 0.1f), neon, 1f, 1f);
                }
                // From afar each part is one untextured box from its own bottom to its top. A shed
                // takes its colour by the same index as up close, so it does not change colour
                // between the two views.
                var far = IsShed(bd) ? ShedColours[bd.Index % ShedColours.Length] : ContentLook.Shade(wall, 0.92f * tint);
                batch.Box(CityGroup.Far, mats.Plain, f.Center3((part.Bottom + part.Top) * 0.5f), new Vector3(f.Width, part.Top - part.Bottom, f.Depth), far);
            }
            // Doors are looked up by building index, so layout.Doors must hold one door per
            // building in index order.
            var door = layout.Doors[bd.Index];
            var front = Quat.Euler(0, door.Yaw, 0);
            var fwd = Vector3.Transform(Vector3.UnitZ, front);
            // A door facing along z is wide in x, and one facing along x is wide in z. With yaw 0
            // the forward vector is +Z, so the box is 1.8 wide in x and 0.16 deep in z.
            bool alongX = MathF.Abs(fwd.Z) > 0.5f;
            // Pushed out by half its depth, 0.08, and up by half its height, 1.2, so it stands on
            // the door's point with its back against the wall.
            batch.Box(CityGroup.Near, mats.Plain, door.Position + fwd * 0.08f + new Vector3(0, 1.2f, 0), alongX ? new Vector3(1.8f, 2.4f, 0.16f) : new Vector3(0.16f, 2.4f, 1.8f), new Color(0.3f, 0.2f, 0.15f));
            // A null result fails this pattern, so a building without an awning draws none and
            // takes no number from rng.
            if (CitySolids.Awning(layout, bd) is var (awningAt, awningSize))
                batch.Box(CityGroup.Near, mats.Plain, awningAt, awningSize, ContentLook.Accents[rng.Next(ContentLook.Accents.Length)]);
        }
        foreach (var rp in layout.RoofProps)
        {
            // Must be set before the builder is fetched, so that the prop belongs to the building
            // beneath it; a prop with no match gets -1.
            batch.Owner = BuildingUnder(rp);
            var mb = batch.For(rp.Position, CityGroup.Near, mats.Plain, White);
            switch (rp.Kind)
            {
                case "Water tank":
                    // Position is the middle of the whole prop. For a height of 3, the stand fills
                    // -1.5 to -0.7 and the tank sits on it from -0.7 to 1.5.
                    mb.color = new Color(0.55f, 0.4f, 0.3f); mb.AddCylinder(rp.Position + new Vector3(0, 0.4f, 0), rp.Size.X * 0.5f, rp.Size.Y - 0.8f, 10);
                    mb.color = new Color(0.3f, 0.3f, 0.3f);
                    CityBatch.AddBox(mb, rp.Position - new Vector3(0, rp.Size.Y * 0.5f - 0.4f, 0), new Vector3(rp.Size.X * 0.8f, 0.8f, rp.Size.Z * 0.8f), 0f);
                    break;
                case "Antenna":
                    mb.color = new Color(0.7f, 0.7f, 0.72f); CityBatch.AddBox(mb, rp.Position, rp.Size, 0f);
                    break;
                default:
                    mb.color = new Color(0.72f, 0.73f, 0.74f); CityBatch.AddBox(mb, rp.Position, rp.Size, 0f);
                    break;
            }
        }
        // Clears the last owner, or the water works and outskirts painted next would be put down
        // to a building.
        batch.Owner = -1;
    }

    private static readonly Color[] ShedColours = [new(0.55f, 0.6f, 0.66f), new(0.64f, 0.38f, 0.27f), new(0.5f, 0.58f, 0.48f), new(0.8f, 0.78f, 0.72f)];
    private static readonly Color Terracotta = new(0.8f, 0.45f, 0.33f), ShedDark = new(0.16f, 0.2f, 0.26f);

    /// <summary>
    /// The "or" belongs to the pattern, so this means a building in either district that is not
    /// climbable. A climbable one there gets the normal windowed walls.
    /// </summary>
    private static bool IsShed(Building bd) => bd.District is District.Industrial or District.Port && !bd.Climbable;

    /// <summary>Sheet-metal walls: a plain box ribbed every 5 m, a band of high windows and a roller door on each long side.</summary>
    private void Shed(Rect2 f, float bottom, float top, Color colour)
    {
        // Bottom may already be raised above a shop floor, so all heights are taken from it and
        // from top.
        float h = top - bottom;
        batch.Box(CityGroup.Near, mats.Plain, f.Center3(bottom + h * 0.5f), new Vector3(f.Width, h, f.Depth), colour, 0f, false);
        var rib = ContentLook.Shade(colour, 0.82f);
        // Ribs start 2.5 m in and stop short of the last metre. A 20 m wall gets four, at 2.5,
        // 7.5, 12.5 and 17.5, each centred on the wall's plane so that half its depth, 8 cm,
        // sticks out.
        for (float x = f.MinX + 2.5f; x < f.MaxX - 1f; x += 5f)
            foreach (float z in new[] { f.MinZ, f.MaxZ })
                batch.Box(CityGroup.Near, mats.Plain, new Vector3(x, bottom + h * 0.5f, z), new Vector3(0.2f, h, 0.16f), rib, 0f, false);
        for (float z = f.MinZ + 2.5f; z < f.MaxZ - 1f; z += 5f)
            foreach (float x in new[] { f.MinX, f.MaxX })
                batch.Box(CityGroup.Near, mats.Plain, new Vector3(x, bottom + h * 0.5f, z), new Vector3(0.16f, h, 0.2f), rib, 0f, false);
        // The window band stands 10 cm outside the walls, beyond the ribs' 8 cm, so it runs
        // unbroken over them. It starts 2.4 m under the top and is 1.1 m high.
        batch.Walls(CityGroup.Near, mats.Plain, f.Center3(top - 2.4f), new Vector3(f.Width + 0.2f, 1.1f, f.Depth + 0.2f), ShedDark, 1f, 1f);
        // The doors sit a quarter of the width to the +X side of the middle, and are 30% of the
        // width but at most 6 m: 4.5 m on a 15 m shed, 6 m on a 30 m one. They therefore stay
        // inside the wall.
        foreach (float z in new[] { f.MinZ - 0.1f, f.MaxZ + 0.1f })
            batch.Box(CityGroup.Near, mats.Plain, new Vector3(f.Center.X + f.Width * 0.25f, bottom + 2.4f, z), new Vector3(MathF.Min(6f, f.Width * 0.3f), 4.8f, 0.12f), ContentLook.Shade(colour, 0.65f));
    }

    /// <summary>The building whose roof a roof prop stands on, or -1.</summary>
    private int BuildingUnder(RoofProp rp)
    {
        // Compares the prop's underside with the roof height, within 5 cm for rounding. Only a
        // building's last part is tested, so a prop standing on a lower step of the building finds
        // no match.
        float bottom = rp.Position.Y - rp.Size.Y * 0.5f;
        foreach (var bd in layout.Buildings)
        {
            var top = bd.Parts[^1];
            if (top.Footprint.Contains(rp.Position.X, rp.Position.Z) && MathF.Abs(top.Top - bottom) < 0.05f) return bd.Index;
        }
        return -1;
    }

    /// <summary>
    /// Splits the border of an area into four strips of width t that lie inside it. The last two
    /// are shortened by t at both ends, so corners are covered once.
    /// </summary>
    private static IEnumerable<Rect2> Edges(Rect2 f, float t) =>
    [
        new Rect2(f.MinX, f.MinZ, f.MaxX, f.MinZ + t), new Rect2(f.MinX, f.MaxZ - t, f.MaxX, f.MaxZ),
        new Rect2(f.MinX, f.MinZ + t, f.MinX + t, f.MaxZ - t), new Rect2(f.MaxX - t, f.MinZ + t, f.MaxX, f.MaxZ - t),
    ];

    public void WaterWorks()
    {
        foreach (var w in layout.Water)
        {
            // The bed, in sector-sized pieces so it culls.
            for (float x = w.Area.MinX; x < w.Area.MaxX; x += 100f)
            {
                // The last piece is clipped to the area's edge. Only x is cut, which matches how
                // CityObjects cuts the surface above.
                var piece = new Rect2(x, w.Area.MinZ, MathF.Min(x + 100f, w.Area.MaxX), w.Area.MaxZ);
                batch.Flat(CityGroup.Ground, mats.RiverBed, piece.Center3(w.Bottom), piece.Width, piece.Depth, White);
            }
        }
        // Bank walls, in sector-sized pieces so they cull.
        foreach (var (center, size) in CitySolids.Banks(layout))
        {
            // The longer horizontal side is the one to cut. A 250 m bank gives pieces of 100, 100
            // and 50 m, centred 50, 150 and 225 m from its start; the 0.01 keeps rounding from
            // adding a sliver.
            bool alongX = size.X > size.Z;
            float len = alongX ? size.X : size.Z, from = (alongX ? center.X : center.Z) - len * 0.5f;
            for (float s = 0; s < len - 0.01f; s += 100f)
            {
                float piece = MathF.Min(100f, len - s), mid = from + s + piece * 0.5f;
                var at = alongX ? new Vector3(mid, center.Y, center.Z) : new Vector3(center.X, center.Y, mid);
                batch.Box(CityGroup.Ground, mats.Plain, at, alongX ? new Vector3(piece, size.Y, size.Z) : new Vector3(size.X, size.Y, piece), Stone);
            }
        }
        foreach (var br in layout.Bridges)
        {
            var d = br.Deck;
            // Fills from -1.4 to -0.3, which is just under a road slab whose top lies at 0.
            batch.Box(CityGroup.Ground, mats.Plain, d.Center3(-0.85f), new Vector3(d.Width, 1.1f, d.Depth), Stone, 0f, false, true);
            foreach (float x in new[] { d.MinX + 0.15f, d.MaxX - 0.15f })
            {
                // The railing stands on the sidewalk's height and is 1.1 m tall; the wider stone
                // bar that follows is centred on its top edge.
                batch.Box(CityGroup.Ground, mats.Plain, new Vector3(x, SidewalkTop + 0.55f, d.Center.Y), new Vector3(0.2f, 1.1f, d.Depth), new Color(0.3f, 0.32f, 0.35f));
                batch.Box(CityGroup.Ground, mats.Plain, new Vector3(x, SidewalkTop + 1.1f, d.Center.Y), new Vector3(0.35f, 0.12f, d.Depth), Stone);
            }
            // Two piers at about a third and two thirds of the span, reaching from the bed to
            // -0.4, inside the deck box. With a bed at -5, the centre is -2.7 and the height 4.6.
            // WaterBottom must be below -0.4, or the height turns negative.
            foreach (float z in new[] { d.MinZ + d.Depth * 0.33f, d.MinZ + d.Depth * 0.67f })
                batch.Box(CityGroup.Ground, mats.Plain, new Vector3(d.Center.X, (WaterBottom - 0.4f) * 0.5f, z), new Vector3(d.Width * 0.7f, -0.4f - WaterBottom, 3f), Stone);
        }
        // River railings along the promenades, between the bridges.
        foreach (var b in layout.Blocks.Where(b => b.Kind == BlockKind.River))
            foreach (float z in new[] { b.Inner.MinZ + 0.1f, b.Inner.MaxZ - 0.1f })
                batch.Box(CityGroup.Ground, mats.Plain, new Vector3(b.Inner.Center.X, SidewalkTop + 0.55f, z), new Vector3(b.Inner.Width, 1.1f, 0.12f), new Color(0.3f, 0.32f, 0.35f));
        // The quays round the basin and the beach, in sector-sized pieces.
        float quay = layout.Water.First(w => w.Name == "Harbour").Area.MaxZ;
        foreach (var (area, kind) in CitySolids.OpenGround(layout))
        {
            // Outskirts paints this kind itself, so painting it here would lay two slabs in the
            // same place.
            if (kind == GroundKind.Outskirts) continue;
            // Any kind not named here becomes untextured sand at road height rather than at
            // sidewalk height.
            var (mat, top, tile, tint) = kind switch
            {
                GroundKind.Quay => (mats.Plaza, SidewalkTop, 4f, White),
                GroundKind.Lawn => (mats.Grass, SidewalkTop, 6f, White),
                _ => (mats.Plain, RoadTop, 0f, Sand),
            };
            Pieces(area, piece => batch.Box(CityGroup.Ground, mat, piece.Center3(top - Thick * 0.5f), new Vector3(piece.Width, Thick, piece.Depth), tint, tile));
        }
        // The beach's promenade: a paved walk along the boulevard's kerb.
        float kerb = layout.ZLines[0] - HalfRoadWidth(layout.ZKinds[0]);
        // A strip 6 m wide on the seaward side of the first street. Its top is 1 cm above
        // SidewalkTop, so it wins over ground at that height.
        Pieces(new Rect2(layout.Bounds.MinX, kerb - 6f, layout.Bounds.MaxX, kerb), piece =>
            batch.Box(CityGroup.Ground, mats.Plaza, piece.Center3(SidewalkTop - Thick * 0.5f + 0.01f), new Vector3(piece.Width, Thick, piece.Depth), White, 4f));
        foreach (float x in new[] { -180f, -40f, 130f })
        {
            // Each pier runs 60 m out from the basin's north edge, with six rows of posts under
            // it, 5 to 55 m out. The posts reach from 4 m below the bed up to height 0.
            batch.Box(CityGroup.Ground, mats.Plain, new Vector3(x, SidewalkTop - 0.2f, quay - 30f), new Vector3(6f, 0.4f, 60f), new Color(0.55f, 0.4f, 0.28f));
            for (float z = quay - 5f; z > quay - 60f; z -= 10f)
                batch.Box(CityGroup.Ground, mats.Plain, new Vector3(x, (WaterBottom - 4f) * 0.5f, z), new Vector3(6.4f, -WaterBottom + 4f, 0.5f), new Color(0.35f, 0.28f, 0.22f));
            // A moored boat beside each pier.
            batch.Box(CityGroup.Ground, mats.Plain, new Vector3(x + 7f, WaterSurface + 0.4f, quay - 32f), new Vector3(4f, 1.6f, 14f), new Color(0.85f, 0.85f, 0.82f));
            // The cabin's underside is at 1.1 above the water and the hull's top at 1.2, so they
            // overlap and leave no gap.
            batch.Box(CityGroup.Ground, mats.Plain, new Vector3(x + 7f, WaterSurface + 1.8f, quay - 34f), new Vector3(3f, 1.4f, 5f), new Color(0.2f, 0.45f, 0.7f));
        }
    }

    private static readonly Color[] ContainerColours =
    [
        new(0.72f, 0.2f, 0.16f), new(0.16f, 0.36f, 0.62f), new(0.86f, 0.55f, 0.14f),
        new(0.2f, 0.5f, 0.3f), new(0.55f, 0.56f, 0.58f), new(0.45f, 0.22f, 0.45f),
    ];
    private static readonly Color[] SignColours = [new(0.95f, 0.2f, 0.15f), new(1f, 0.78f, 0.2f), new(0.2f, 0.85f, 0.5f), new(0.95f, 0.35f, 0.6f)];
    private static readonly Color CraneColour = new(0.92f, 0.62f, 0.12f), GateRed = new(0.72f, 0.1f, 0.08f), Gold = new(0.95f, 0.75f, 0.25f);

    /// <summary>Containers, cranes, the gate, signs, lit crowns, the arena and the car business, in the shared vertex-coloured materials.</summary>
    public void Structures()
    {
        // Set here as well, so that structures belong to no building whatever was painted before.
        batch.Owner = -1;
        foreach (var st in layout.Structures)
        {
            var (c, size) = (st.Center, st.Size);
            // What Tint means depends on the kind: a wrapped colour index for containers and cars,
            // a switch at 1 for gates and crowns, a facade index for showrooms. Signs and cars add
            // no Far shape, so they exist only in the near view.
            switch (st.Kind)
            {
                case StructureKind.Container:
                    var colour = ContainerColours[st.Tint % ContainerColours.Length];
                    // The end frames that follow reach 5 cm past the ends, 2 cm over the top and 3
                    // cm past the sides, so their faces do not flicker against this box.
                    batch.Box(CityGroup.Near, mats.Plain, c, size, colour);
                    // A darker frame at each end reads as a container's doors and corner posts.
                    foreach (float end in new[] { -1f, 1f })
                        batch.Box(CityGroup.Near, mats.Plain, c + new Vector3(end * (size.X * 0.5f - 0.1f), 0, 0), new Vector3(0.3f, size.Y + 0.04f, size.Z + 0.06f), ContentLook.Shade(colour, 0.7f), 0f, false);
                    batch.Box(CityGroup.Far, mats.Plain, c, size, colour);
                    break;
                case StructureKind.Crane:
                    batch.Box(CityGroup.Near, mats.Plain, c, size, CraneColour);
                    batch.Box(CityGroup.Far, mats.Plain, c, size, CraneColour);
                    break;
                case StructureKind.Gate:
                    var g = st.Tint == 1 ? Gold : GateRed;
                    batch.Box(CityGroup.Near, mats.Plain, c, size, g);
                    batch.Box(CityGroup.Far, mats.Plain, c, size, g);
                    break;
                case StructureKind.Sign:
                    Sign(st);
                    break;
                case StructureKind.Crown:
                    var glow = st.Tint == 1 ? new Color(1f, 0.45f, 0.2f) : ContentLook.Accents[st.Tint % ContentLook.Accents.Length];
                    // Walls are placed by the middle of their base, boxes by their centre, hence
                    // the step down by half the height.
                    batch.Walls(CityGroup.Near, mats.Glow, c - new Vector3(0, size.Y * 0.5f, 0), size, glow, 1f, 1f);
                    batch.Walls(CityGroup.Far, mats.Glow, c - new Vector3(0, size.Y * 0.5f, 0), size, glow, 1f, 1f);
                    // Walls leave the top open. Only a crown taller than 2 m gets a lid, so a low
                    // one stays a glowing band.
                    if (size.Y > 2f) batch.Flat(CityGroup.Near, mats.Glow, c + new Vector3(0, size.Y * 0.5f, 0), size.X, size.Z, glow);
                    break;
                case StructureKind.Arena:
                    var shell = new Color(0.32f, 0.34f, 0.4f);
                    batch.Box(CityGroup.Near, mats.Plain, c, size, shell);
                    // A dark panel 6 m high at the foot of the -Z face; its centre lies half its
                    // depth outside, so its back touches the shell.
                    batch.Box(CityGroup.Near, mats.Plain, c + new Vector3(0, -size.Y * 0.5f + 3f, -size.Z * 0.5f - 0.05f), new Vector3(size.X * 0.3f, 6f, 0.1f), new Color(0.12f, 0.12f, 0.14f));
                    batch.Box(CityGroup.Far, mats.Plain, c, size, shell);
                    break;
                case StructureKind.Showroom:
                    // Tint is used unwrapped here, so it must be a valid index into the facades.
                    batch.Walls(CityGroup.Near, mats.Facades[st.Tint], c - new Vector3(0, size.Y * 0.5f, 0), size, White,
                        ContentLook.WindowCellWidth * ContentLook.CellsPerTexture, ContentLook.WindowCellHeight * ContentLook.CellsPerTexture);
                    batch.Flat(CityGroup.Near, mats.Roof, c + new Vector3(0, size.Y * 0.5f, 0), size.X, size.Z, White, 4f);
                    batch.Box(CityGroup.Far, mats.Plain, c, size, ContentLook.Facades[st.Tint]);
                    break;
                case StructureKind.Car:
                    var paint = ContainerColours[st.Tint % ContainerColours.Length];
                    // Body and cabin overlap a little. With a height of 1.5, the body spans -0.7
                    // to 0.2 about the centre and the cabin about 0.01 to 0.69.
                    batch.Box(CityGroup.Near, mats.Plain, c - new Vector3(0, 0.25f, 0), size with { Y = size.Y * 0.6f }, paint);
                    batch.Box(CityGroup.Near, mats.Plain, c + new Vector3(0, 0.35f, -0.3f), new Vector3(size.X * 0.85f, size.Y * 0.45f, size.Z * 0.5f), new Color(0.2f, 0.25f, 0.3f));
                    break;
            }
        }
    }

    /// <summary>A lit board: Chinatown's hanging signs in their colours, the hospital's red cross, the police's blue.</summary>
    private void Sign(Structure st)
    {
        var (c, size) = (st.Center, st.Size);
        // A board is thin in one direction; the longer side tells which way it faces.
        bool alongX = size.X > size.Z;
        switch (st.Tint)
        {
            case 4:
                batch.Box(CityGroup.Near, mats.Glow, c, size, White);
                // Places the cross 2 cm beyond the board's face, and negating it gives the
                // opposite face, so the sign reads from both sides.
                var front = alongX ? new Vector3(0, 0, size.Z * 0.5f + 0.02f) : new Vector3(size.X * 0.5f + 0.02f, 0, 0);
                // Both bars are sized by the board's height alone, which keeps the cross even on a
                // wide board. At 2 m high, each is 1.4 m long and 0.44 m thick.
                var bar = alongX ? new Vector3(size.Y * 0.7f, size.Y * 0.22f, 0.05f) : new Vector3(0.05f, size.Y * 0.22f, size.Y * 0.7f);
                var up = alongX ? new Vector3(size.Y * 0.22f, size.Y * 0.7f, 0.05f) : new Vector3(0.05f, size.Y * 0.7f, size.Y * 0.22f);
                foreach (float side in new[] { 1f, -1f })
                {
                    batch.Box(CityGroup.Near, mats.Glow, c + front * side, bar, new Color(0.9f, 0.1f, 0.1f));
                    batch.Box(CityGroup.Near, mats.Glow, c + front * side, up, new Color(0.9f, 0.1f, 0.1f));
                }
                break;
            case 5:
                batch.Box(CityGroup.Near, mats.Glow, c, size, new Color(0.15f, 0.3f, 0.85f));
                batch.Box(CityGroup.Near, mats.Glow, c, alongX ? new Vector3(size.X + 0.05f, size.Y * 0.25f, size.Z + 0.05f) : new Vector3(size.X + 0.05f, size.Y * 0.25f, size.Z + 0.05f), White);
                break;
            default:
                // Every other tint wraps round the four sign colours: 1 gives the second one, 6
                // the third.
                var colour = SignColours[st.Tint % SignColours.Length];
                batch.Box(CityGroup.Near, mats.Glow, c, size, colour);
                batch.Box(CityGroup.Near, mats.Plain, c + new Vector3(0, size.Y * 0.5f + 0.1f, 0), new Vector3(size.X + 0.1f, 0.2f, size.Z + 0.1f), Gold);
                break;
        }
    }

    /// <summary>Land beyond the outer streets: low plain masses that fog softens, so the city has no hard edge.</summary>
    public void Outskirts()
    {
        // A generator separate from the one in Buildings, so a change in the number of draws there
        // does not move these masses.
        var rng = new System.Random(layout.Seed * 17 + 3);
        foreach (var (l, kind) in CitySolids.OpenGround(layout))
        {
            if (kind != GroundKind.Outskirts) continue;
            Pieces(l, piece => batch.Box(CityGroup.Ground, mats.Grass, piece.Center3(SidewalkTop - Thick * 0.5f), new Vector3(piece.Width, Thick, piece.Depth), ContentLook.Shade(White, 0.85f), 6f));
            // Positions start 12 m in and end more than 12 m before the far edge, while a mass
            // reaches at most 10 m from its middle, so none leaves its area. An area 24 m wide or
            // less gets none.
            for (float x = l.MinX + 12f; x < l.MaxX - 12f; x += 26f)
                for (float z = l.MinZ + 12f; z < l.MaxZ - 12f; z += 30f)
                {
                    // Leaves about a third of the spots empty. A skipped spot uses one draw and a
                    // filled one four, so changing this chance alters everything after it.
                    if (rng.NextDouble() < 0.35) continue;
                    // Height is 6 to 20 m and width 12 to 20 m. On the 26 by 30 m grid this leaves
                    // at least 6 m between neighbours in x and 14 m in z.
                    float h = 6f + (float)rng.NextDouble() * 14f, w = 12f + (float)rng.NextDouble() * 8f;
                    batch.Box(CityGroup.Ground, mats.Plain, new Vector3(x, h * 0.5f, z), new Vector3(w, h, w * 0.8f), ContentLook.Shade(ContentLook.Facades[rng.Next(ContentLook.Facades.Length)], 0.85f));
                }
        }
    }

    /// <summary>Splits an area into sector-sized pieces, so each merges with its own sector and culls.</summary>
    private static void Pieces(Rect2 l, Action<Rect2> each)
    {
        // Cuts from the area's own corner and clips the last row and column to its edge: 250 by
        // 100 m gives pieces 100, 100 and 50 m wide. The 0.01 stops rounding from adding an extra
        // sliver, and an empty area gives no piece.
        for (float x = l.MinX; x < l.MaxX - 0.01f; x += 100f)
            for (float z = l.MinZ; z < l.MaxZ - 0.01f; z += 100f)
                each(new Rect2(x, z, MathF.Min(x + 100f, l.MaxX), MathF.Min(z + 100f, l.MaxZ)));
    }
}
