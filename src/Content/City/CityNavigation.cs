using System.Numerics;
using Cityborne.Engine;
using static Cityborne.Content.City.CityGenerator;

namespace Cityborne.Content.City;

/// <summary>
/// Bakes the city's navigation from the layout: people walk the streets, sidewalks, plazas, park and
/// roofs (buildings are solid, their tops open), swim in the "Water" area; cars keep to the roads.
/// </summary>
public static class CityNavigation
{
    public const int HumanAgent = 0, CarAgent = 1, WaterArea = 3;
    public static readonly Bounds NavBounds = new(new Vector3(0, 60f, -10f), new Vector3(660f, 136f, 640f));

    public static NavMeshBuildSettings HumanSettings => NavMeshBuildSettings.Default with { agentTypeID = HumanAgent, cellSize = 0.5f, cellHeight = 0.1f };
    public static NavMeshBuildSettings CarSettings => NavMeshBuildSettings.Default with
    {
        agentTypeID = CarAgent, agentRadius = 1.2f, agentHeight = 2f, agentClimb = 0.3f, cellSize = 1f, cellHeight = 0.1f,
    };

    public static (NavMeshDataInstance human, NavMeshDataInstance car) Bake(CityLayout layout)
    {
        NavMesh.SetAreaName(WaterArea, "Water");
        var human = NavMeshBuilder.Build(HumanSources(layout), HumanSettings, NavBounds);
        var car = NavMeshBuilder.Build(CarSources(layout), CarSettings, NavBounds);
        return (NavMesh.AddNavMeshData(human), NavMesh.AddNavMeshData(car));
    }

    private static void Roads(CityLayout layout, List<NavMeshBuildSource> s)
    {
        foreach (var r in layout.Roads)
        {
            var mid = (r.From + r.To) * 0.5f;
            float len = Vector3.Distance(r.From, r.To) + r.HalfWidth * 2f, w = r.HalfWidth * 2f;
            s.Add(NavMeshBuildSource.Box(mid - new Vector3(0, 0.15f, 0), r.AlongX ? new Vector3(len, 0.3f, w) : new Vector3(w, 0.3f, len)));
        }
    }

    private static NavMeshBuildSource Slab(Rect2 r, float top, int area = 0) =>
        NavMeshBuildSource.Box(r.Center3(top - 0.15f), new Vector3(r.Width, 0.3f, r.Depth), area);

    public static List<NavMeshBuildSource> HumanSources(CityLayout layout)
    {
        var s = new List<NavMeshBuildSource>();
        Roads(layout, s);
        foreach (var b in layout.Blocks)
        {
            var a = b.Area;
            if (b.Kind != BlockKind.River) { s.Add(Slab(a, SidewalkTop)); continue; }
            float sw = SidewalkWidth;
            s.Add(Slab(new Rect2(a.MinX, a.MinZ, a.MaxX, a.MinZ + sw), SidewalkTop));
            s.Add(Slab(new Rect2(a.MinX, a.MaxZ - sw, a.MaxX, a.MaxZ), SidewalkTop));
            s.Add(Slab(new Rect2(a.MinX, a.MinZ, a.MinX + sw, a.MaxZ), SidewalkTop));
            s.Add(Slab(new Rect2(a.MaxX - sw, a.MinZ, a.MaxX, a.MaxZ), SidewalkTop));
        }
        float roadEdge = layout.Lines[0] - HalfRoadWidth(layout.LineKinds[0]);
        s.Add(Slab(new Rect2(layout.Lines[0] - 10f, layout.Water[1].Area.MaxZ, layout.Lines[^1] + 10f, roadEdge), SidewalkTop));
        // Buildings are solid masses whose tops are walkable roofs.
        foreach (var bd in layout.Buildings)
            foreach (var p in bd.Parts)
                s.Add(NavMeshBuildSource.Box(p.Footprint.Center3((p.Bottom + p.Top) * 0.5f - 0.1f), new Vector3(p.Footprint.Width, p.Top - p.Bottom + 0.2f, p.Footprint.Depth)));
        foreach (var rp in layout.RoofProps) s.Add(NavMeshBuildSource.Obstacle(rp.Position, rp.Size, Quaternion.Identity));
        foreach (var p in layout.Props)
            if (p.Kind == PropKind.Kiosk) s.Add(NavMeshBuildSource.Obstacle(p.Position + new Vector3(0, 1.3f, 0), new Vector3(3.6f, 2.6f, 3.6f), Quaternion.Identity));
        foreach (var m in layout.Metro) s.Add(NavMeshBuildSource.Obstacle(m.Position + new Vector3(0, 1.3f, 0), new Vector3(4f, 2.6f, 5.6f), Quaternion.Identity));
        foreach (var b in layout.Blocks.Where(b => b.Kind == BlockKind.Plaza))
            s.Add(NavMeshBuildSource.Obstacle(b.Inner.Center3(SidewalkTop + 1f), new Vector3(9f, 2f, 9f), Quaternion.Identity));
        foreach (var w in layout.Water)
        {
            var clip = new Rect2(MathF.Max(w.Area.MinX, -330f), MathF.Max(w.Area.MinZ, -330f), MathF.Min(w.Area.MaxX, 330f), MathF.Min(w.Area.MaxZ, 330f));
            s.Add(Slab(clip, w.Surface, WaterArea));
        }
        return s;
    }

    public static List<NavMeshBuildSource> CarSources(CityLayout layout)
    {
        var s = new List<NavMeshBuildSource>();
        Roads(layout, s);
        return s;
    }
}
