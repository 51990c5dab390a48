/*
 * Checks generated cities in two ways: one theory generates a fresh layout for each seed and
 * inspects it as plain data, while the other tests read the built city held by the shared class
 * fixture. Ground does the classifying for the per-seed theory, turning a point into a kind of
 * ground or null, and each caller decides which kinds it accepts. The mesh test asks for complete
 * walking and driving paths from the spawns, and the sector test steps the fixture's host with a
 * temporary camera. That camera must be gone before another test uses the same city.
 */
using System.Numerics;
using Cityborne.Content.City;
using Cityborne.Engine;

namespace Cityborne.Content.Tests.City;

/// <summary>The grown city's districts, landmarks and quest places, over several seeds and on the built city's meshes.</summary>
public class CityGrowthTests(CityFixture city) : IClassFixture<CityFixture>
{
    /// <summary>
    /// Compared with landmark names by exact string equality, so renaming a landmark in the
    /// generator means renaming it here too.
    /// </summary>
    private static readonly string[] Named =
        ["Hospital", "Police Station", "Port", "Arena", "Car Business", "Chinatown Gate", "Beach", "City Park", "Crown Tower", "Meridian Tower", "Beacon Tower"];

    public static TheoryData<int> Seeds => new() { 1, 2, 7, 12 };

    /// <summary>What a place stands on: a street, a square, a sidewalk or open ground; never inside a building or a structure.</summary>
    private static string? Ground(CityLayout layout, Vector3 p)
    {
        // Solids come first, so a point inside one gives null even where a street or block also
        // covers it. The 5 cm inset lets a point on a wall's face pass, and the strict height
        // tests let one exactly on a roof or at a part's underside pass.
        foreach (var b in layout.Buildings)
            foreach (var part in b.Parts)
                if (part.Footprint.Inset(0.05f).Contains(p.X, p.Z) && p.Y > part.Bottom && p.Y < part.Top) return null;
        foreach (var s in layout.Structures.Where(s => s.Solid))
            if (MathF.Abs(p.X - s.Center.X) < s.Size.X * 0.5f && MathF.Abs(p.Z - s.Center.Z) < s.Size.Z * 0.5f && MathF.Abs(p.Y - s.Center.Y) < s.Size.Y * 0.5f) return null;
        foreach (var r in layout.Roads)
        {
            // The box is widened by half the road's width on all sides, past its ends as well:
            // with a half width of 5, a road from x = 0 to x = 100 covers -5 to 105. Height plays
            // no part.
            float hw = r.HalfWidth;
            if (p.X >= MathF.Min(r.From.X, r.To.X) - hw && p.X <= MathF.Max(r.From.X, r.To.X) + hw && p.Z >= MathF.Min(r.From.Z, r.To.Z) - hw && p.Z <= MathF.Max(r.From.Z, r.To.Z) + hw)
                return "street";
        }
        foreach (var b in layout.Blocks)
        {
            if (!b.Area.Contains(p.X, p.Z)) continue;
            if (!b.Inner.Contains(p.X, p.Z)) return "sidewalk";
            // A lot is a non-null answer, so it is good enough for a spawn, but the landmark and
            // quest checks leave it out of their accepted kinds.
            return b.Kind is BlockKind.Plaza or BlockKind.Park ? "square" : b.Kind == BlockKind.Buildings ? "lot" : null;
        }
        // Reached only by points outside every road box and block, since the first block holding
        // the point has already returned.
        foreach (var (area, _) in CitySolids.OpenGround(layout))
            if (area.Contains(p.X, p.Z)) return "open ground";
        return null;
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Every_seed_places_the_named_places_and_quest_starts_on_walkable_ground(int seed)
    {
        var layout = CityGenerator.Generate(seed);
        foreach (var name in Named)
            Assert.True(layout.Landmarks.Any(l => l.Name == name), $"seed {seed} has no {name}");
        Assert.Contains(layout.Landmarks, l => l.Kind == LandmarkKind.Metro);
        foreach (var l in layout.Landmarks)
            Assert.True(Ground(layout, l.Position) is "street" or "square" or "sidewalk" or "open ground", $"seed {seed}: {l.Name} at {l.Position} stands on {Ground(layout, l.Position) ?? "nothing walkable"}");
        // Height matters only to the solid tests in Ground, so the start is set to sidewalk level
        // for them. A sidewalk itself is not accepted here, unlike for landmarks.
        foreach (var (name, p) in CityPlan.QuestStarts)
            Assert.True(Ground(layout, p with { Y = CityGenerator.SidewalkTop }) is "street" or "square", $"seed {seed}: quest start {name} at {p} is not on a street or square");
        foreach (var s in layout.Spawns)
            Assert.True(Ground(layout, s.Position + new Vector3(0, 0.1f, 0)) != null, $"seed {seed}: {s.Kind} spawn at {s.Position} is inside a solid");
        // The beach is the one district allowed to have no block.
        foreach (var kind in Enum.GetValues<District>())
            Assert.True(layout.Blocks.Any(b => b.District == kind) || kind == District.Beach, $"seed {seed}: no block of {kind}");
        // Each graph must be in one piece: the number of points reached from the first has to
        // equal the number of all points.
        foreach (var points in new[] { layout.RoadGraph, layout.SidewalkGraph })
            Assert.Equal(points.Length, CityTests.Reachable(points[0]).Count);
    }

    [Fact]
    public void The_city_reaches_the_quests_extent_and_its_streets_skip_the_basin_and_the_park()
    {
        var l = city.layout;
        Assert.True(l.Bounds.Width >= 1400f && l.Bounds.Depth >= 1400f);
        foreach (var (name, p) in CityPlan.QuestStarts) Assert.True(l.Bounds.Inset(50f).Contains(p.X, p.Z), $"{name} is near the map's edge");
        var basin = l.Water.First(w => w.Name == "Harbour").Area;
        // Shrunk by 10 m so that streets running along the park's edge don't count as crossing it.
        var park = CityPlan.BigPark.Inset(10f);
        foreach (var r in l.Roads)
        {
            // The middle of each segment stands for the whole street in both area checks.
            var mid = (r.From + r.To) * 0.5f;
            Assert.False(basin.Contains(mid.X, mid.Z), $"a street runs through the harbour at {mid}");
            Assert.False(park.Contains(mid.X, mid.Z), $"a street runs through the big park at {mid}");
        }
        // Each signal stands before an approach that exists.
        foreach (var t in l.TrafficLights)
            Assert.Contains(l.Roads, r => Vector3.Distance(r.From, t.Position) < 12f || Vector3.Distance(r.To, t.Position) < 12f);
    }

    [Fact]
    public void Named_places_and_quest_starts_are_reachable_on_the_human_and_car_meshes()
    {
        var human = new NavMeshQueryFilter(CityNavigation.HumanAgent, NavMesh.AllAreas);
        var car = new NavMeshQueryFilter(CityNavigation.CarAgent, NavMesh.AllAreas);
        var start = city.layout.Spawns.First(s => s.Kind == SpawnKind.Player).Position;
        var carStart = city.layout.Spawns.First(s => s.Kind == SpawnKind.Vehicle).Position;
        // One path object is refilled by every query below, so its status has to be read before
        // the next call.
        var path = new NavMeshPath();
        // Quest starts are set to road height because the mesh sampling below searches only 1 m
        // around the point.
        var places = city.layout.Landmarks.Select(l => (l.Name, l.Position))
            .Concat(CityPlan.QuestStarts.Select(q => (q.Name, q.Position with { Y = CityGenerator.RoadTop })));
        foreach (var (name, at) in places)
        {
            Assert.True(NavMesh.SamplePosition(at, out var hit, 1f, human), $"{name} at {at} is off the walking mesh");
            // The path ends at the sampled mesh point, not the raw place. The status is tested as
            // well, because a partial path can also be reported as found.
            Assert.True(NavMesh.CalculatePath(start, hit.position, human, path) && path.status == NavMeshPathStatus.PathComplete, $"no walk to {name}");
            // By car: to the street point nearest the place.
            var road = city.layout.RoadGraph.MinBy(p => Vector3.DistanceSquared(p.Point, at))!.Point;
            Assert.True(NavMesh.SamplePosition(road, out var roadHit, 1f, car), $"the street by {name} is off the car mesh");
            Assert.True(NavMesh.CalculatePath(carStart, roadHit.position, car, path) && path.status == NavMeshPathStatus.PathComplete, $"no drive to {name}");
        }
    }

    [Theory]
    [InlineData(263.79f, -640.38f)]   // the arena, at the city's southern edge
    [InlineData(-506.13f, -254.34f)]  // the car business, far west
    public void Sectors_far_from_the_centre_switch_to_detail_round_the_viewer_and_back(float x, float z)
    {
        // Out past the map a viewer counts in the nearest corner sector.
        Assert.Equal(CitySectors.SectorLineCount * CitySectors.SectorLineCount - 1, CitySectors.Clamped(2000f, 3000f));
        Assert.Equal(0, CitySectors.Clamped(-2000f, -3000f));
        int sector = CitySectors.Clamped(x, z);
        var centre = CitySectors.CentreOf(sector);
        float reach = CitySectors.SectorSize * 0.5f;
        // Clamping x and z into the sector's square bounds the distance to its centre by half the
        // diagonal, reach times about 1.414, which 1.42 just covers. The next assertion is
        // stricter: the viewer's own point must lie in that square.
        var inside = new Vector2(Math.Clamp(x, centre.X - reach, centre.X + reach), Math.Clamp(z, centre.Z - reach, centre.Z + reach));
        Assert.True(Vector2.Distance(inside, new Vector2(centre.X, centre.Z)) <= reach * 1.42f);
        Assert.True(MathF.Abs(centre.X - x) <= reach && MathF.Abs(centre.Z - z) <= reach);

        var cam = new GameObject("Main Camera") { tag = Game.GlobalComponent.GameTags.MainCamera }.AddComponent<Camera>();
        try
        {
            cam.transform.position = new Vector3(x, 20f, z);
            city.host.Step(0.02f);
            var near = EngineObject.FindObjectsOfType<Transform>(true).Where(t => t.name.EndsWith(" Near") && t.name.StartsWith("Sector ") && t.parent?.name == "City").ToList();
            // Inactive objects must be included, as the detail of sectors away from the viewer is
            // expected to be switched off and would otherwise be missing from the total.
            Assert.NotEmpty(near);
            // The sector number is the second word of the name, so "Sector 12 Near" gives 12.
            var active = near.Where(t => t.gameObject.activeSelf).Select(t => int.Parse(t.name.Split(' ')[1])).ToList();
            Assert.NotEmpty(active);
            foreach (int s in active)
            {
                var c = CitySectors.CentreOf(s);
                Assert.True(Vector2.Distance(new Vector2(c.X, c.Z), new Vector2(centre.X, centre.Z)) < 320f, $"sector {s} near the centre stays detailed with the viewer at ({x}, {z})");
            }
            // Integer division rounds down: with 100 detailed objects in all, at most 24 may be
            // active.
            Assert.True(active.Count < near.Count / 4, $"{active.Count} of {near.Count} sectors detailed");
        }
        finally
        {
            // Runs even when an assertion fails, because the city is shared; the extra step lets
            // it run once without this viewer before the next test.
            EngineObject.Destroy(cam.gameObject);
            city.host.Step(0.02f);
        }
    }
}
