/*
 * Checks the generated city, both as plain layout data and as the scene built from it. The fixture
 * builds the default seed into one host and keeps the layout beside it, so tests can take a place
 * from the layout and ask the host's physics, navigation mesh or renderers what is really there.
 * The graph tests need the layout alone: they follow links, write the graph to text and back, and
 * copy it. The host is shared by the class, so a test that changed it would affect the others.
 */
using Game.GlobalComponent;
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

    /// <summary>
    /// The layers are applied before the scene's objects are made, and the step comes last so that
    /// queries meet a scene the engine has already run once.
    /// </summary>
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
        Assert.Equal(CityGenerator.Fresh(5).Hash(), CityGenerator.Fresh(5).Hash());
        // Both ways of making a layout must agree on a seed, since the fixture's city and the
        // tests may take either.
        Assert.Equal(CityGenerator.Fresh(5).Hash(), CityGenerator.Generate(5).Hash());
        Assert.NotEqual(CityGenerator.Fresh(5).Hash(), CityGenerator.Fresh(6).Hash());
    }

    public static TheoryData<string> Graphs => new() { "road", "sidewalk" };

    [Theory]
    [MemberData(nameof(Graphs))]
    public void Graph_is_one_connected_two_way_graph_of_short_segments_and_survives_its_text(string which)
    {
        var points = which == "road" ? city.layout.RoadGraph : city.layout.SidewalkGraph;
        // Points are told apart by identity, so two at the same coordinates would still count as
        // two.
        var set = new HashSet<RoadPoint>(points, ReferenceEqualityComparer.Instance);
        foreach (var p in points)
        {
            Assert.NotEmpty(p.RoadLinks);
            foreach (var l in p.RoadLinks)
            {
                Assert.Contains(l.Link!, set);
                // The neighbour must link back to this same object, which is what makes the graph
                // two-way.
                Assert.Contains(l.Link!.RoadLinks, back => ReferenceEquals(back.Link, p));
                Assert.True(Vector3.Distance(p.Point, l.Link.Point) <= CityGraphs.NodesMaxDistance + 1e-3f);
            }
        }
        // With links going both ways, reaching all points from the first means that any point can
        // reach any other.
        Assert.Equal(points.Length, Reachable(points[0]).Count);

        var text = RoadGraphText.Write(points);
        Assert.StartsWith("{\"$type\":\"Game.Traffic.RoadPoint[]\",\"$content\":[", text);
        var back = RoadGraphText.Read(text);
        Assert.Equal(points.Length, back.Length);
        Assert.Equal(points.Select(p => p.Point), back.Select(p => p.Point));
        var first = back[0];
        // Goes to the neighbour and back. First throws if no link there leads to this object, as
        // would happen if the reader made a new point for each mention.
        Assert.Same(first, first.RoadLinks[0].Link!.RoadLinks.First(l => ReferenceEquals(l.Link, first)).Link); // shared, not copied
        Assert.Contains(back[0].RoadLinks[0].Link!, new HashSet<RoadPoint>(back, ReferenceEqualityComparer.Instance));
    }

    [Fact]
    public void Traffics_copy_of_a_graph_keeps_its_shape_and_shares_nothing_with_the_layout()
    {
        var a = new RoadPoint { Point = new Vector3(1, 0, 2), LineCount = 2, SpeedLimit = 50f };
        var b = new RoadPoint { Point = new Vector3(9, 0, 2) };
        // Linked from a but not handed to Copy, so of a's three links one should remain.
        var outside = new RoadPoint();
        a.RoadLinks = [new RoadLink { Link = b, SpacerLineWidth = 0.5f }, new RoadLink { Link = null }, new RoadLink { Link = outside }];
        b.RoadLinks = [new RoadLink { Link = a, SpacerLineWidth = 0.5f }];

        var copy = CityGraphs.Copy([a, b]);

        Assert.Equal([a.Point, b.Point], copy.Select(p => p.Point));
        Assert.Equal((2, 50f), (copy[0].LineCount, copy[0].SpeedLimit));
        var link = Assert.Single(copy[0].RoadLinks); // the empty link and the one leaving the graph are dropped
        Assert.Same(copy[1], link.Link);
        Assert.Equal(0.5f, link.SpacerLineWidth);
        Assert.Same(copy[0], copy[1].RoadLinks[0].Link);
        copy[0].isDone = true;
        Assert.False(a.isDone);

        var graph = city.layout.RoadGraph;
        var whole = CityGraphs.Copy(graph);
        // In the city's own graph no link is empty or leads outside, so no point may lose one in
        // the copy.
        Assert.Equal(graph.Select(p => p.RoadLinks.Length), whole.Select(p => p.RoadLinks.Length));
        Assert.Empty(whole.Intersect(graph, ReferenceEqualityComparer.Instance));
    }

    /// <summary>
    /// Walks depth first. A point is marked when it is pushed, not when it is popped, so it enters
    /// the stack once and loops in the roads end. Each link must lead to a point, because a null
    /// would be pushed and then read.
    /// </summary>
    internal static HashSet<RoadPoint> Reachable(RoadPoint start)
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

    /// <summary>
    /// Window frames and sills must stay sharp with the camera a couple of metres from a wall: every facade and
    /// shop front wall carries at least 40 texels a metre each way, on a texture filtered through its mipmaps.
    /// </summary>
    [Fact]
    public void Walls_carry_forty_texels_a_metre_on_mipmapped_anisotropic_textures()
    {
        var seen = new HashSet<string>();
        foreach (var r in EngineObject.FindObjectsOfType<MeshRenderer>(true))
        {
            var mat = r.sharedMaterial;
            if (mat == null || !(mat.name.StartsWith("Facade") || mat.name == "Shops")) continue;
            var tex = mat.mainTexture!;
            Assert.Equal(FilterMode.Trilinear, tex.filterMode);
            Assert.True(tex.anisoLevel > 1, $"{mat.name}: no anisotropic filtering");
            var mesh = r.GetComponent<MeshFilter>()!.sharedMesh!;
            var v = mesh.vertices; var uv = mesh.uv; var t = mesh.triangles;
            for (int i = 0; i < t.Length; i += 3)
                for (int e = 0; e < 3; e++)
                {
                    // Takes the triangle's edges in turn, wrapping at the end: corners 0-1, 1-2,
                    // 2-0.
                    int a = t[i + e], b = t[i + (e + 1) % 3];
                    var d = v[b] - v[a];
                    float len = d.Length();
                    // Keeps edges that are level or upright. The diagonal of a wall 3 m wide and 4
                    // m high has length 5 and rise 4, which is neither 0 nor 5, so it is skipped,
                    // as is anything under half a metre.
                    if (len < 0.5f || MathF.Abs(d.Y) > 1e-3f && MathF.Abs(d.Y) < len - 1e-3f) continue; // diagonals
                    bool up = MathF.Abs(d.Y) > 1e-3f;
                    // Upright edges use v and the texture's height, level ones u and its width. A
                    // level 3 m edge covering a quarter of a 512 texel width gets 128 / 3 = 42.7
                    // texels a metre and passes.
                    float texels = up ? MathF.Abs(uv[b].Y - uv[a].Y) * tex.height : MathF.Abs(uv[b].X - uv[a].X) * tex.width;
                    Assert.True(texels / len >= 39.9f, $"{mat.name}: {texels / len:0.0} texels a metre {(up ? "up" : "across")} the wall at {v[a]}");
                }
            seen.Add(mat.name);
        }
        // Without these two checks, renamed materials would let the test pass with no wall
        // measured.
        Assert.Contains("Shops", seen);
        Assert.Contains("Facade 0", seen);
    }

    [Fact]
    public void Water_and_ground_carry_their_layers()
    {
        var river = city.layout.Water[0];
        var inWater = Physics.OverlapSphere(river.Area.Center3(river.Surface - 1f), 0.5f);
        Assert.Contains(inWater, c => c.isTrigger && c.gameObject.layer == GameLayers.Water);

        var road = city.layout.Roads[0];
        // The sphere reaches from 0.05 to 0.15 m below the road's middle, so it meets the ground
        // and not something lying on top.
        var underRoad = Physics.OverlapSphere((road.From + road.To) * 0.5f - new Vector3(0, 0.1f, 0), 0.05f);
        Assert.Contains(underRoad, c => !c.isTrigger && c.gameObject.layer == GameLayers.Terrain);

        var part = city.layout.Buildings[0].Parts[0];
        var inBuilding = Physics.OverlapSphere(part.Footprint.Center3((part.Bottom + part.Top) * 0.5f), 0.5f);
        Assert.Contains(inBuilding, c => c.gameObject.layer == GameLayers.ComplexStaticObject);
    }

    /// <summary>An awning stops a body or camera that meets it, and counts as its building's, so the camera fades it with the building.</summary>
    [Fact]
    public void Shop_awnings_are_solid_and_belong_to_their_building()
    {
        var shops = city.layout.Buildings.Where(b => b.ShopFront).ToList();
        Assert.NotEmpty(shops);
        foreach (var shop in shops)
        {
            var (at, _) = CitySolids.Awning(city.layout, shop)!.Value;
            // The ray starts 2 m above the awning's point and ends 1 m below it. The surface is
            // expected 0.1 m above that point, so a hit comes after 1.9 m.
            Assert.True(Physics.Raycast(at + new Vector3(0, 2f, 0), -Vector3.UnitY, out var hit, 3f), $"nothing over shop {shop.Index}'s door");
            Assert.Equal(at.Y + 0.1f, hit.point.Y, 2);
            Assert.Equal(shop.Index, hit.collider.GetComponent<CityFadeSource>()!.BuildingOf(hit.collider));
        }
    }
}
