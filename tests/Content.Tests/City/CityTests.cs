using System.Numerics;
using Cityborne.Content.City;
using Cityborne.Engine;
using Game.Traffic;

namespace Cityborne.Content.Tests.City;

/// <summary>One city built into a host for the whole class: building it is the expensive part.</summary>
public sealed class CityFixture : IDisposable
{
    public readonly EngineHost host = new();
    public readonly CityLayout layout;

    public CityFixture()
    {
        GameLayers.Apply(host);
        layout = CityScene.Create(CityScene.DefaultSeed);
        host.Step(0.02f);
    }

    public void Dispose() => host.Dispose();
}

public class CityTests(CityFixture city) : IClassFixture<CityFixture>
{
    [Fact]
    public void Same_seed_same_layout_other_seed_other_layout()
    {
        Assert.Equal(CityGenerator.Generate(5).Hash(), CityGenerator.Generate(5).Hash());
        Assert.NotEqual(CityGenerator.Generate(5).Hash(), CityGenerator.Generate(6).Hash());
    }

    public static TheoryData<string> Graphs => new() { "road", "sidewalk" };

    [Theory]
    [MemberData(nameof(Graphs))]
    public void Graph_is_one_connected_two_way_graph_of_short_segments_and_survives_its_text(string which)
    {
        var points = which == "road" ? city.layout.RoadGraph : city.layout.SidewalkGraph;
        var set = new HashSet<RoadPoint>(points, ReferenceEqualityComparer.Instance);
        foreach (var p in points)
        {
            Assert.NotEmpty(p.RoadLinks);
            foreach (var l in p.RoadLinks)
            {
                Assert.Contains(l.Link!, set);
                Assert.Contains(l.Link!.RoadLinks, back => ReferenceEquals(back.Link, p));
                Assert.True(Vector3.Distance(p.Point, l.Link.Point) <= CityGraphs.NodesMaxDistance + 1e-3f);
            }
        }
        Assert.Equal(points.Length, Reachable(points[0]).Count);

        var text = RoadGraphText.Write(points);
        Assert.StartsWith("{\"$type\":\"Game.Traffic.RoadPoint[]\",\"$content\":[", text);
        var back = RoadGraphText.Read(text);
        Assert.Equal(points.Length, back.Length);
        Assert.Equal(points.Select(p => p.Point), back.Select(p => p.Point));
        var first = back[0];
        Assert.Same(first, first.RoadLinks[0].Link!.RoadLinks.First(l => ReferenceEquals(l.Link, first)).Link); // shared, not copied
        Assert.Contains(back[0].RoadLinks[0].Link!, new HashSet<RoadPoint>(back, ReferenceEqualityComparer.Instance));
    }

    private static HashSet<RoadPoint> Reachable(RoadPoint start)
    {
        var seen = new HashSet<RoadPoint>(ReferenceEqualityComparer.Instance) { start };
        var stack = new Stack<RoadPoint>([start]);
        while (stack.Count > 0)
            foreach (var l in stack.Pop().RoadLinks)
                if (seen.Add(l.Link!)) stack.Push(l.Link!);
        return seen;
    }

    [Fact]
    public void Every_spawn_point_lies_on_the_navigation_mesh()
    {
        Assert.Contains(city.layout.Spawns, s => s.Kind == SpawnKind.Player);
        foreach (var s in city.layout.Spawns)
        {
            var agent = s.Kind == SpawnKind.Vehicle ? CityNavigation.CarAgent : CityNavigation.HumanAgent;
            var filter = new NavMeshQueryFilter(agent, NavMesh.AllAreas);
            Assert.True(NavMesh.SamplePosition(s.Position, out var hit, 0.5f, filter), $"{s.Kind} spawn at {s.Position} is off the mesh");
            Assert.True(Vector3.Distance(hit.position, s.Position) <= 0.5f);
        }
        Assert.Equal(CityNavigation.WaterArea, NavMesh.GetAreaFromName("Water"));
    }

    [Fact]
    public void Water_and_ground_carry_their_layers()
    {
        var river = city.layout.Water[0];
        var inWater = Physics.OverlapSphere(river.Area.Center3(river.Surface - 1f), 0.5f);
        Assert.Contains(inWater, c => c.isTrigger && c.gameObject.layer == GameLayers.Water);

        var road = city.layout.Roads[0];
        var underRoad = Physics.OverlapSphere((road.From + road.To) * 0.5f - new Vector3(0, 0.1f, 0), 0.05f);
        Assert.Contains(underRoad, c => !c.isTrigger && c.gameObject.layer == GameLayers.Terrain);

        var part = city.layout.Buildings[0].Parts[0];
        var inBuilding = Physics.OverlapSphere(part.Footprint.Center3((part.Bottom + part.Top) * 0.5f), 0.5f);
        Assert.Contains(inBuilding, c => c.gameObject.layer == GameLayers.ComplexStaticObject);
    }
}
