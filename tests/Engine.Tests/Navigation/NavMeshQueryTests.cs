/*
 * Checks path, sample, raycast, edge and area queries against the mesh that NavFixture bakes. Each
 * test opens an EngineHost, bakes and adds the mesh, then asks the static NavMesh, so host and
 * mesh must exist before the first query. The expected numbers follow the fixture's geometry: a
 * wall along z = 0 with a gap near x = 5, a low step, a steep island and a Jump square around
 * (-10, -10). Moving one of these means working its ranges out again.
 */
using System.Numerics;

namespace Cityborne.Engine.Tests.Navigation;

public class NavMeshQueryTests
{
    [Fact]
    public void Path_through_the_gap_is_string_pulled_to_the_gap_corners()
    {
        using var host = new EngineHost();
        NavFixture.AddBaked();
        var c = NavFixture.Path(new Vector3(2, 0, -8), new Vector3(2, 0, 8));
        // Start, the near gap edge on each side of the wall (4 + radius), end.
        Assert.Equal(4, c.Length);
        foreach (var corner in c[1..^1])
        {
            Assert.InRange(corner.X, 4.3f, 4.8f);
            Assert.InRange(MathF.Abs(corner.Z), 0.5f, 1.0f);
            Assert.InRange(corner.Y, -0.05f, 0.1f);
        }
        Assert.InRange(NavFixture.CrossingX(c), 4.3f, 5.7f);
        Assert.Equal(new Vector3(2, 0, 8), c[^1], new Vector3Comparer(0.1f));
    }

    [Theory]
    // A climbable 0.3 m step: complete, ending on top.
    [InlineData(12f, 0.3f, 10f, NavMeshPathStatus.PathComplete, 0.3f)]
    // The island is 3 m up and its ramp too steep: partial, ending at its foot.
    [InlineData(-12f, 3f, 12f, NavMeshPathStatus.PathPartial, 0f)]
    public void Paths_climb_steps_but_not_walls_or_steep_slopes(float x, float y, float z, NavMeshPathStatus expected, float endY)
    {
        using var host = new EngineHost();
        NavFixture.AddBaked();
        var p = new NavMeshPath();
        var target = new Vector3(x, y, z);
        Assert.True(NavMesh.CalculatePath(new Vector3(12, 0, 4), target, NavMesh.AllAreas, p));
        // CalculatePath returns true for a partial path as well, so only the status tells the two
        // rows apart.
        Assert.Equal(expected, p.status);
        var end = p.corners[^1];
        Assert.InRange(end.Y, endY - 0.1f, endY + 0.1f);
        // Height was checked just above, so this compares X and Z alone. A partial path may stop
        // anywhere within 4.1 m of the target; a complete one must reach it to 0.1 m.
        float flat = Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(x, z));
        Assert.InRange(flat, 0, expected == NavMeshPathStatus.PathComplete ? 0.1f : 4.1f);
    }

    [Theory]
    [InlineData(float.NaN, 0f, 0f)]
    [InlineData(0f, 0f, 30f)]   // outside the mesh
    [InlineData(0f, 8f, -8f)]   // high above the floor
    public void Paths_from_off_the_mesh_are_invalid_and_never_throw(float x, float y, float z)
    {
        using var host = new EngineHost();
        NavFixture.AddBaked();
        var p = new NavMeshPath();
        // The target is one the gap test reaches, so the failure must come from the start point.
        Assert.False(NavMesh.CalculatePath(new Vector3(x, y, z), new Vector3(2, 0, 8), NavMesh.AllAreas, p));
        Assert.Equal(NavMeshPathStatus.PathInvalid, p.status);
        Assert.Equal(0, p.cornerCount);
    }

    /// <summary>
    /// The mesh edge lies about 0.75 m from the wall's centre line. From z = 0 that is out of reach
    /// with a limit of 0.5; from z = 0.1 the edges are about 0.65 and 0.85 m away, both within 1.5,
    /// and the nearer one wins.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, -8f, 2f, true, 0f, -8f)]    // above the floor: straight down
    [InlineData(0f, 5f, -8f, 2f, false, 0f, 0f)]    // too high
    [InlineData(0f, 0f, 0f, 0.5f, false, 0f, 0f)]   // in the wall, too far from its edge
    [InlineData(0f, 0f, 0.1f, 1.5f, true, 0f, 0.75f)] // snaps to the near side of the wall
    public void SamplePosition_snaps_within_max_distance_only(float x, float y, float z, float max, bool found, float ex, float ez)
    {
        using var host = new EngineHost();
        NavFixture.AddBaked();
        bool ok = NavMesh.SamplePosition(new Vector3(x, y, z), out var hit, max, NavMesh.AllAreas);
        Assert.Equal(found, ok);
        Assert.Equal(found, hit.hit);
        if (!found) return;
        Assert.InRange(hit.distance, 0, max);
        Assert.InRange(hit.position.X, ex - 0.3f, ex + 0.3f);
        Assert.InRange(hit.position.Z, ez - 0.3f, ez + 0.3f);
        Assert.InRange(hit.position.Y, -0.05f, 0.1f);
        Assert.Equal(1 << 0, hit.mask);
    }

    [Fact]
    public void Raycast_and_closest_edge_find_the_wall()
    {
        using var host = new EngineHost();
        NavFixture.AddBaked();
        // True means the ray was blocked: starting at z = -3 it meets the edge near -0.75 after
        // about 2.25 m, and the normal points back at the start.
        Assert.True(NavMesh.Raycast(new Vector3(0, 0, -3), new Vector3(0, 0, 3), out var hit, NavMesh.AllAreas));
        Assert.InRange(hit.position.Z, -1.0f, -0.5f);
        Assert.Equal(new Vector3(0, 0, -1), hit.normal);
        Assert.InRange(hit.distance, 2f, 2.5f);

        Assert.False(NavMesh.Raycast(new Vector3(0, 0, -3), new Vector3(8, 0, -6), out hit, NavMesh.AllAreas));
        Assert.Equal(new Vector3(8, 0, -6), hit.position, new Vector3Comparer(0.1f));

        Assert.True(NavMesh.FindClosestEdge(new Vector3(0, 0, -3), out hit, NavMesh.AllAreas));
        Assert.InRange(hit.distance, 2f, 2.5f);
        Assert.Equal(new Vector3(0, 0, -1), hit.normal);
    }

    [Theory]
    [InlineData(NavMesh.AllAreas, 1f, false)]
    [InlineData(~(1 << NavFixture.Jump), 1f, true)]
    [InlineData(NavMesh.AllAreas, 10f, true)]
    public void Area_masks_exclude_and_costs_avoid_an_area(int mask, float jumpCost, bool detour)
    {
        using var host = new EngineHost();
        NavFixture.AddBaked();
        Assert.Equal(NavFixture.Jump, NavMesh.GetAreaFromName("Jump"));
        NavMesh.SetAreaCost(NavFixture.Jump, jumpCost);
        // Straight across, the path has just its two ends. Leaving Jump out of the mask, or
        // pricing it at 10, makes it go round and gain corners.
        var c = NavFixture.Path(new Vector3(-15, 0, -10), new Vector3(-5, 0, -10), mask);
        Assert.Equal(detour, c.Length > 2);
        if (detour)
            foreach (var corner in c[1..^1]) Assert.False(corner.X > -13 && corner.X < -7 && corner.Z > -13 && corner.Z < -7);
        Assert.True(NavMesh.SamplePosition(new Vector3(-10, 0, -10), out var hit, 0.5f, NavMesh.AllAreas));
        Assert.Equal(1 << NavFixture.Jump, hit.mask);
        Assert.False(NavMesh.SamplePosition(new Vector3(-10, 0, -10), out _, 0.5f, ~(1 << NavFixture.Jump)));
    }

    [Fact]
    public void Saved_data_loads_to_the_same_paths()
    {
        using var host = new EngineHost();
        var data = NavFixture.Bake();
        using var ms = new MemoryStream();
        data.Save(ms);
        // Load reads from the current position, which Save left at the end.
        ms.Position = 0;
        // Only the loaded copy is added, so the path below runs on what came back from the stream.
        NavMesh.AddNavMeshData(NavMeshData.Load(ms));
        var c = NavFixture.Path(new Vector3(2, 0, -8), new Vector3(2, 0, 8));
        Assert.InRange(NavFixture.CrossingX(c), 4.3f, 5.7f);
        Assert.Throws<InvalidDataException>(() => NavMeshData.Load(new MemoryStream(new byte[16])));
    }
}

internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// A constant hash keeps the rule that equal values share a hash: two vectors within tolerance
    /// could otherwise hash apart.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
