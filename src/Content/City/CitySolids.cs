/*
 * Turns a finished city layout into axis-aligned boxes tagged with what they stand for. All is the
 * full list: it walks roads, blocks, buildings, roof props, water and structures, and draws on
 * OpenGround, Banks and Awning for shapes the layout does not hold directly. These are lazy
 * iterators that keep no state, so each enumeration recomputes the boxes from the layout. Flat
 * pieces are placed by their walking surface, with their thickness hanging below it.
 */
using System.Numerics;
using Cityborne.Engine;
using static Cityborne.Content.City.CityGenerator;

namespace Cityborne.Content.City;

/// <summary>
/// Building also tags solid structures, which keep the index -1, so check the index before using it
/// to look up a building; awnings carry their building's index too.
/// </summary>
public enum SolidKind { Road, Ground, Building, Awning, RoofProp, Fixture, Water, Bank }

/// <summary>A solid box of the layout: what colliders and the navigation bake are both made from; a building's mass names its building.</summary>
public readonly record struct Solid(SolidKind Kind, Vector3 Center, Vector3 Size, int Building = -1);

/// <summary>The city's solid boxes: road slabs, block slabs, building masses, shop awnings, roof props, fixtures, water and banks.</summary>
public enum GroundKind { Quay, Outskirts, Sand, Lawn }

public static class CitySolids
{
    /// <summary>
    /// Ground outside the blocks and streets: the quays round the harbour basin, the land beyond the ring
    /// streets (cut by the river) and the beach between the boulevard and the sea.
    /// </summary>
    public static IEnumerable<(Rect2 area, GroundKind kind)> OpenGround(CityLayout layout)
    {
        // First throws when no water has this exact name and, as this is an iterator, only once
        // enumeration starts.
        var water = layout.Water.First(w => w.Name == "Harbour").Area;
        // The basin lines are inset by half a street to reach the kerbs; the road kinds are fixed
        // here, so they must agree with the streets laid round the basin.
        var basin = new Rect2(CityPlan.BasinWest + HalfRoadWidth(RoadKind.TwoLane), CityPlan.BasinSouth + HalfRoadWidth(RoadKind.FourLane),
            CityPlan.BasinEast - HalfRoadWidth(RoadKind.TwoLane), CityPlan.BasinNorth - HalfRoadWidth(RoadKind.FourLane));
        // The north and south quays take the basin's full width and the other two only the water's
        // depth, so the corners are covered once.
        yield return (new Rect2(basin.MinX, water.MaxZ, basin.MaxX, basin.MaxZ), GroundKind.Quay);
        yield return (new Rect2(basin.MinX, basin.MinZ, basin.MaxX, water.MinZ), GroundKind.Quay);
        yield return (new Rect2(basin.MinX, water.MinZ, water.MinX, water.MaxZ), GroundKind.Quay);
        yield return (new Rect2(water.MaxX, water.MinZ, basin.MaxX, water.MaxZ), GroundKind.Quay);
        var e = layout.Bounds;
        // The outer kerbs of the ring streets; taking the first and last entries relies on the
        // lines being in ascending order.
        float west = layout.XLines[0] - HalfRoadWidth(layout.XKinds[0]), east = layout.XLines[^1] + HalfRoadWidth(layout.XKinds[^1]);
        float south = layout.ZLines[0] - HalfRoadWidth(layout.ZKinds[0]), north = layout.ZLines[^1] + HalfRoadWidth(layout.ZKinds[^1]);
        var river = layout.Water.First(w => w.Name == "River").Area;
        // Two bands of Z, below and above the river, leave its channel open through the land on
        // both sides. The upper band already reaches the northern bound, so the north strip below
        // only spans west to east.
        foreach (var (z0, z1) in new[] { (south, river.MinZ), (river.MaxZ, e.MaxZ) })
        {
            yield return (new Rect2(e.MinX, z0, west, z1), GroundKind.Outskirts);
            yield return (new Rect2(east, z0, e.MaxX, z1), GroundKind.Outskirts);
        }
        yield return (new Rect2(west, north, east, e.MaxZ), GroundKind.Outskirts);
        yield return (new Rect2(e.MinX, CityPlan.SeaEdge, e.MaxX, south), GroundKind.Sand);
        foreach (var gap in ParkGaps(layout)) yield return (gap, GroundKind.Lawn);
    }

    /// <summary>Where the big park's inner streets would run: lawn joining its blocks into one park.</summary>
    private static IEnumerable<Rect2> ParkGaps(CityLayout layout)
    {
        var park = CityPlan.BigPark;
        float Hx(int i) => HalfRoadWidth(layout.XKinds[i]);
        float Hz(int j) => HalfRoadWidth(layout.ZKinds[j]);
        // The park's edges must equal grid lines exactly: IndexOf compares floats for equality and
        // gives -1 for a miss.
        int x0 = Array.IndexOf(layout.XLines, park.MinX), x1 = Array.IndexOf(layout.XLines, park.MaxX);
        int z0 = Array.IndexOf(layout.ZLines, park.MinZ), z1 = Array.IndexOf(layout.ZLines, park.MaxZ);
        for (int i = x0 + 1; i < x1; i++)
            yield return new Rect2(layout.XLines[i] - Hx(i), park.MinZ + Hz(z0), layout.XLines[i] + Hx(i), park.MaxZ - Hz(z1));
        // The strips above run the park's whole depth, crossings included, so these pieces only
        // fill between them. A park of 3 × 2 blocks gets 2 long strips and 1 × 3 short pieces.
        for (int j = z0 + 1; j < z1; j++)
            for (int i = x0; i < x1; i++)
                yield return new Rect2(layout.XLines[i] + Hx(i), layout.ZLines[j] - Hz(j), layout.XLines[i + 1] - Hx(i + 1), layout.ZLines[j] + Hz(j));
    }

    /// <summary>The walls where ground meets water: both river shores, the basin's four sides and the sea's edge.</summary>
    public static IEnumerable<(Vector3 center, Vector3 size)> Banks(CityLayout layout)
    {
        var e = layout.Bounds;
        var river = layout.Water.First(w => w.Name == "River").Area;
        // River walls straddle the shore line, 0.3 m to each side, whereas the harbour and sea
        // walls are shifted 0.3 m inwards so their outer face lies on the water's edge.
        foreach (float z in new[] { river.MinZ, river.MaxZ })
            yield return (new Vector3(e.Center.X, (WaterBottom + SidewalkTop) * 0.5f, z), new Vector3(e.Width, SidewalkTop - WaterBottom, 0.6f));
        var h = layout.Water.First(w => w.Name == "Harbour");
        float deep = h.Bottom, y = (deep + SidewalkTop) * 0.5f, tall = SidewalkTop - deep;
        yield return (new Vector3(h.Area.Center.X, y, h.Area.MaxZ - 0.3f), new Vector3(h.Area.Width, tall, 0.6f));
        yield return (new Vector3(h.Area.Center.X, y, h.Area.MinZ + 0.3f), new Vector3(h.Area.Width, tall, 0.6f));
        yield return (new Vector3(h.Area.MinX + 0.3f, y, h.Area.Center.Y), new Vector3(0.6f, tall, h.Area.Depth));
        yield return (new Vector3(h.Area.MaxX - 0.3f, y, h.Area.Center.Y), new Vector3(0.6f, tall, h.Area.Depth));
        var sea = layout.Water.First(w => w.Name == "Sea");
        // Only the sea's northern edge gets a wall, and it stops at RoadTop because the sand it
        // meets lies at that height.
        yield return (new Vector3(e.Center.X, (sea.Bottom + RoadTop) * 0.5f, sea.Area.MaxZ - 0.3f), new Vector3(e.Width, RoadTop - sea.Bottom, 0.6f));
    }

    private const float Thick = 0.3f;

    /// <summary>The awning over a shop front's door: 80 % of that face wide, 1.5 m deep, its top at 3.5 m; none without a shop.</summary>
    public static (Vector3 center, Vector3 size)? Awning(CityLayout layout, Building bd)
    {
        if (!bd.ShopFront) return null;
        var door = layout.Doors[bd.Index];
        var fwd = Vector3.Transform(Vector3.UnitZ, Quat.Euler(0, door.Yaw, 0));
        // Picks the footprint side the door faces along; the box is never rotated, so door yaws
        // have to be quarter turns for it to fit.
        bool alongX = MathF.Abs(fwd.Z) > 0.5f;
        float w = (alongX ? bd.Footprint.Width : bd.Footprint.Depth) * 0.8f;
        // Half the 1.5 m depth puts the back edge at the door, and 3.4 plus half of 0.2 gives the
        // 3.5 m top, measured from the door's own height.
        return (door.Position + fwd * 0.75f + new Vector3(0, 3.4f, 0), alongX ? new Vector3(w, 0.2f, 1.5f) : new Vector3(1.5f, 0.2f, w));
    }

    private static Solid Slab(SolidKind k, Rect2 r, float top, float thick = Thick) => new(k, r.Center3(top - thick * 0.5f), new Vector3(r.Width, thick, r.Depth));

    public static IEnumerable<Solid> All(CityLayout layout)
    {
        foreach (var r in layout.Roads)
        {
            var mid = (r.From + r.To) * 0.5f;
            // Each end runs on by half the width to fill the junction squares: a 100 m road with
            // HalfWidth 5 becomes 110 × 10 m, overlapping the roads it meets.
            float len = Vector3.Distance(r.From, r.To) + r.HalfWidth * 2f, w = r.HalfWidth * 2f;
            yield return new Solid(SolidKind.Road, mid - new Vector3(0, Thick * 0.5f, 0), r.AlongX ? new Vector3(len, Thick, w) : new Vector3(w, Thick, len));
        }
        foreach (var b in layout.Blocks)
        {
            var a = b.Area;
            // A river block gets only a rim of pavement, leaving the middle open for the water;
            // the last two strips are shortened by the pavement width so corners do not overlap.
            if (b.Kind != BlockKind.River) { yield return Slab(SolidKind.Ground, a, SidewalkTop); continue; }
            float sw = SidewalkWidth;
            yield return Slab(SolidKind.Ground, new Rect2(a.MinX, a.MinZ, a.MaxX, a.MinZ + sw), SidewalkTop);
            yield return Slab(SolidKind.Ground, new Rect2(a.MinX, a.MaxZ - sw, a.MaxX, a.MaxZ), SidewalkTop);
            yield return Slab(SolidKind.Ground, new Rect2(a.MinX, a.MinZ + sw, a.MinX + sw, a.MaxZ - sw), SidewalkTop);
            yield return Slab(SolidKind.Ground, new Rect2(a.MaxX - sw, a.MinZ + sw, a.MaxX, a.MaxZ - sw), SidewalkTop);
        }
        foreach (var (area, kind) in OpenGround(layout))
            yield return Slab(SolidKind.Ground, area, kind == GroundKind.Sand ? RoadTop : SidewalkTop);
        // The mass keeps its top but sinks 0.2 m below its bottom: a part from 0 to 12 m gets
        // centre 5.9 and height 12.2, spanning -0.2 to 12. Parts of one building share its index.
        foreach (var bd in layout.Buildings)
            foreach (var p in bd.Parts)
                yield return new Solid(SolidKind.Building, p.Footprint.Center3((p.Bottom + p.Top) * 0.5f - 0.1f), new Vector3(p.Footprint.Width, p.Top - p.Bottom + 0.2f, p.Footprint.Depth), bd.Index);
        // The pattern fails on null, so buildings without a shop front yield nothing.
        foreach (var bd in layout.Buildings)
            if (Awning(layout, bd) is var (center, size))
                yield return new Solid(SolidKind.Awning, center, size, bd.Index);
        foreach (var rp in layout.RoofProps) yield return new Solid(SolidKind.RoofProp, rp.Position, rp.Size);
        foreach (var b in layout.Blocks.Where(b => b.Kind == BlockKind.Plaza))
            yield return new Solid(SolidKind.Fixture, b.Inner.Center3(SidewalkTop + 0.35f), new Vector3(9f, 0.7f, 9f)); // the fountain basin
        foreach (var w in layout.Water)
        {
            yield return new Solid(SolidKind.Water, w.Area.Center3((w.Surface + w.Bottom) * 0.5f), new Vector3(w.Area.Width, w.Surface - w.Bottom, w.Area.Depth));
            // The bed under the water, its top at the water's bottom and 1 m thick instead of the
            // usual Thick.
            yield return Slab(SolidKind.Bank, w.Area, w.Bottom, 1f);
        }
        foreach (var bank in Banks(layout))
            yield return new Solid(SolidKind.Bank, bank.center, bank.size);
        foreach (var st in layout.Structures)
            if (st.Solid) yield return new Solid(SolidKind.Building, st.Center, st.Size);
    }
}
