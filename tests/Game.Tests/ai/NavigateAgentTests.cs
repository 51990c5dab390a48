/*
 * Checks how the navigation agent plans, follows and side-steps, and the angle arithmetic behind
 * its choice of a free direction. SectorTests works on sectors alone: a collider becomes a sector,
 * overlapping sectors merge, and Inverse yields the directions left between them. AgentFixture
 * bakes a flat mesh, makes an agent and steps the host with Run. NavigateAgentTests places the
 * agent, target or crates by hand, steps, and reads back corners, destination and sensed
 * colliders.
 */
using System.Numerics;
using Cityborne.Engine;
using Tavrik.AI;
using static Tavrik.AI.ColliderUtility;

namespace Cityborne.Game.Tests.ai;

public class SectorTests
{
    private static readonly BorderInfoMeneger M = BorderInfoMeneger.Instance;

    /// <summary>
    /// Angles are taken round the circle: 370 is 10 and lies inside, while 390 is 30 and lies on
    /// the end, which is excluded. When left is greater than right the sector runs through 180, so
    /// 150 to -150 spans 60 degrees and holds -190, which is 170.
    /// </summary>
    [Theory]
    // left, right, angle, inside
    [InlineData(-30f, 30f, 0f, true)]
    [InlineData(-30f, 30f, 30f, false)]
    [InlineData(-30f, 30f, -30f, false)]
    [InlineData(-30f, 30f, 370f, true)]
    [InlineData(-30f, 30f, 390f, false)]
    [InlineData(150f, -150f, 180f, true)]
    [InlineData(150f, -150f, -180f, true)]
    [InlineData(150f, -150f, -190f, true)]
    [InlineData(150f, -150f, 0f, false)]
    [InlineData(150f, -150f, 150f, false)]
    public void A_sector_holds_the_angles_strictly_between_its_ends_going_round_through_180(float left, float right, float angle, bool inside) =>
        Assert.Equal(inside, new BorderInfo(left, right).SectorContains(angle));

    private static (float, float)[] Ends(IEnumerable<BorderInfo> list) => list.Select(b => (b.Left.AngleNorm, b.Right.AngleNorm)).ToArray();

    [Fact]
    public void Overlapping_sectors_merge_disjoint_ones_stay_and_the_free_ones_are_their_complement()
    {
        // SortBorderInfos changes the list it is given: -30..10 and 0..40 overlap and leave the
        // one sector -30..40.
        var merged = new List<BorderInfo> { new(-30f, 10f), new(0f, 40f) };
        M.SortBorderInfos(merged);
        Assert.Equal([(-30f, 40f)], Ends(merged));
        var apart = new List<BorderInfo> { new(-30f, 10f), new(20f, 40f) };
        M.SortBorderInfos(apart);
        Assert.Equal([(-30f, 10f), (20f, 40f)], Ends(apart));
        var inner = new List<BorderInfo> { new(-10f, 10f), new(-30f, 40f) };
        M.SortBorderInfos(inner);
        Assert.Equal([(-30f, 40f)], Ends(inner));

        Assert.Equal([(30f, -30f)], Ends(Inverse([new(-30f, 30f)])));
        // Free sectors run from each right end to the next left end; the last goes from 90 through
        // 180 back to -30.
        Assert.Equal([(30f, 60f), (90f, -30f)], Ends(Inverse([new(-30f, 30f), new(60f, 90f)])));
        // Empty in gives empty out, not a full circle, so an empty result alone does not mean that
        // every way is blocked.
        Assert.Empty(Inverse([]));
        var free = Inverse([new(-30f, 30f), new(60f, 90f)]);
        Assert.True(ColliderUtility.Contains(free, 45f));
        Assert.True(ColliderUtility.Contains(free, 180f));
        Assert.False(ColliderUtility.Contains(free, 0f));
    }

    [Fact]
    public void Sectors_that_go_all_the_way_round_between_them_leave_no_free_direction_in_any_order()
    {
        (float, float)[] ring = [(-67f, 67f), (113f, -113f), (23f, 157f), (-157f, -23f)];
        // Lists the 24 orders of four indices by putting each index in front of the orders of the
        // rest. The base case yields one empty order; yielding none would leave nothing to prepend
        // to.
        IEnumerable<int[]> Orders(int[] left) => left.Length == 0 ? [[]] : left.SelectMany(i => Orders(left.Where(j => j != i).ToArray()).Select(rest => rest.Prepend(i).ToArray()));
        foreach (var order in Orders([0, 1, 2, 3]))
        {
            // The sectors are 134 degrees wide with centres 90 apart, so neighbours overlap by 44
            // and no gap may survive, whatever the order of merging.
            var list = order.Select(i => new BorderInfo(ring[i].Item1, ring[i].Item2)).ToList();
            M.SortBorderInfos(list);
            Assert.True(ColliderUtility.Contains(list, -90f) && ColliderUtility.Contains(list, 180f), string.Join(" ", order) + ": " + string.Join(",", list));
            Assert.Empty(Inverse(list));
        }
        // A sector spanning what another leaves open: what is left is outside the first.
        var left = M.Subtract(new BorderInfo(-67f, -113f), new BorderInfo(-157f, -23f));
        // -67 round to -113 covers 314 degrees, and the second sector closes the 46 degree gap and
        // overlaps 44 at each end. What remains of the first is one sector of 226 degrees, from
        // -23 through 180 to -157.
        Assert.Equal([(-23f, -157f)], Ends(left));
    }

    [Fact]
    public void A_box_covers_the_sector_between_its_outermost_corners_as_seen_from_the_point()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var box = new GameObject("Crate").AddComponent<BoxCollider>();
        box.size = new Vector3(2f, 1f, 2f);
        box.transform.position = new Vector3(5f, 0.5f, 0f);
        // Angles follow atan2(z, x), so 0 points along +X. The near corners give about ±14.0
        // degrees; the far ones, atan2(±1, 6), give about ±9.5 and lie within.
        var b = GetBorderInfo(box, new Vector3(0f, 0f, 0f));
        // Corners at x 4..6, z ±1: the nearest corners bound it, atan2(±1, 4).
        float edge = MathF.Atan2(1f, 4f) * Mathf.Rad2Deg;
        Assert.Equal(-edge, b.Left.AngleNorm, 2);
        Assert.Equal(edge, b.Right.AngleNorm, 2);
        Assert.True(b.SectorContains(0f));
        // Standing beside it, seen edge-on: no corner lies clockwise, so the sector stays thin, never the origin's.
        box.transform.position = new Vector3(105f, 0.5f, 100f);
        // Seen from the point, the corners are at x 4..6 and z -2..0, so the sector runs from
        // atan2(-2, 4), about -26.6, to 0. Angles taken from the origin would be near 44 and fail.
        var side = GetBorderInfo(box, new Vector3(100f, 0f, 101f));
        Assert.InRange(side.Left.AngleNorm, -30f, 0f);
        Assert.InRange(side.Right.AngleNorm, -20f, 10f);
        // Half the diagonal of the 2 by 2 footprint; counting the height of 1 as well would give
        // 1.5.
        Assert.Equal(Math.Sqrt(2.0), GetMaxColliderRadius(box), 3);
    }
}

/// <summary>An agent on a flat 40 m mesh, stepped by hand at 0.02 s.</summary>
public sealed class AgentFixture : IDisposable
{
    public const float Dt = 0.02f;
    public readonly EngineHost host = new() { RethrowExceptions = true };
    public readonly NavigateAgent agent;

    public AgentFixture(params NavMeshBuildSource[] extra)
    {
        var settings = NavMeshBuildSettings.Default with { cellSize = 0.25f, cellHeight = 0.1f, agentRadius = 0.3f };
        // The extra sources are baked in one build with the floor, so they shape the mesh before
        // the agent exists.
        NavMesh.AddNavMeshData(NavMeshBuilder.Build([NavMeshBuildSource.Box(new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f)), .. extra], settings, new Bounds(Vector3.Zero, new Vector3(42f, 10f, 42f))));
        var go = new GameObject("Agent");
        agent = go.AddComponent<NavigateAgent>();
    }

    public void Run(float seconds) { for (int i = 0, n = (int)MathF.Round(seconds / Dt); i < n; i++) host.Step(Dt); }
    public void Dispose() => host.Dispose();

    public const int CrateLayer = 11;

    /// <summary>The agent senses crates round its feet.</summary>
    public void SenseCrates()
    {
        agent.dynamicObstacleMask = 1 << CrateLayer;
        agent.ObstacleSenseRadius = 1.3f;
    }

    public static GameObject Box(Vector3 at, Vector3 size, int layer = CrateLayer)
    {
        var box = new GameObject("Box") { layer = layer };
        box.AddComponent<BoxCollider>().size = size;
        box.transform.position = at;
        return box;
    }
}

public class NavigateAgentTests
{
    [Fact]
    public void A_destination_off_the_mesh_plans_to_the_nearest_mesh_point_and_reports_the_point_asked_for()
    {
        using var f = new AgentFixture();
        // The floor ends at x 20, so 24 has no mesh under it: the last corner falls near the edge
        // while Destination still returns 24.
        var asked = new Vector3(24f, 0f, 0f);
        f.agent.SetDestination(asked);
        Assert.True(f.agent.HasPath);
        Assert.Equal(asked, f.agent.Destination);
        var corners = new Vector3[8];
        int n = f.agent.GetCornersNonAlloc(corners);
        Assert.InRange(corners[n - 1].X, 19f, 20.1f);
        var path = f.agent.Path;
        Assert.False(f.agent.SetPath(null));
        Assert.Same(path, f.agent.Path);
    }

    [Fact]
    public void Passing_corners_shifts_the_list_until_the_last_is_passed_then_it_clears_and_says_so()
    {
        // The obstacle spans x -3..3 across the straight line, which forces a bend and so at least
        // three corners.
        using var f = new AgentFixture(NavMeshBuildSource.Obstacle(new Vector3(0f, 1f, 5f), new Vector3(6f, 2f, 1f), Quaternion.Identity));
        f.agent.SetDestination(new Vector3(0f, 0f, 10f));
        int count = f.agent.CornersCount;
        Assert.True(count >= 3);
        var corners = new Vector3[count];
        f.agent.GetCornersNonAlloc(corners);
        Assert.True(f.agent.NextSteeringTarget());
        Assert.Equal(count, f.agent.CornersCount);
        // Corner 0 is the start and corner 1 the first target, so passing one makes corner 2 the
        // target.
        Assert.Equal(corners[2], f.agent.SteeringTarget);
        int passed = 0;
        // Counts from here on, so the final 1 covers the passing by hand below as well as the one
        // in the step.
        f.agent.OnPathWillPass += () => passed++;
        // The count stays: the last corner now stands twice, until a re-plan rebuilds the list.
        Assert.Equal(corners[count - 1], f.agent.Path.corners[^1]);
        f.agent.SetDestination(new Vector3(0f, 0f, 2f));
        Assert.Equal(2, f.agent.CornersCount);
        Assert.False(f.agent.NextSteeringTarget());
        Assert.Equal(0, f.agent.CornersCount);
        Assert.True(f.agent.HasReachedDestination);
        // Walking the body onto the last corner: the step passes it and says so once.
        f.agent.SetDestination(new Vector3(3f, 0f, 0f));
        f.agent.transform.position = new Vector3(2.95f, 0f, 0f);
        f.host.Step(AgentFixture.Dt);
        Assert.Equal(1, passed);
    }

    [Fact]
    public void A_long_path_grows_the_corner_array_by_doubling()
    {
        // Nine walls 34 m wide, shifted 3 m to alternate sides of a 40 m floor, leave a 6 m gap at
        // x 14..20, then at x -20..-14, and so on, so the route has to cross the floor between
        // walls.
        var zigzag = Enumerable.Range(0, 9).Select(i => NavMeshBuildSource.Obstacle(new Vector3(i % 2 == 0 ? -3f : 3f, 1f, -16f + i * 4f), new Vector3(34f, 2f, 1f), Quaternion.Identity)).ToArray();
        using var f = new AgentFixture(zigzag);
        f.agent.transform.position = new Vector3(0f, 0f, -19f);
        f.agent.SetDestination(new Vector3(0f, 0f, 19f));
        Assert.True(f.agent.CornersCount >= 10);
        // A count that just fills the array doubles it too: 10 corners give 20 places and 20 give
        // 40.
        Assert.Equal(f.agent.CornersCount < 20 ? 20 : 40, f.agent.CornerArrayLength);
        Assert.Equal(NavMeshPathStatus.PathComplete, f.agent.PathStatus);
        Assert.False(f.agent.HasReachedDestination);
    }

    [Theory]
    // re-plan interval, steps run, plans expected: due strictly after the interval, so 0.2 s is every 11th step
    [InlineData(0.2f, 55, 5)]
    [InlineData(0f, 10, 10)]
    [InlineData(-1f, 10, 10)]
    public void The_agent_re_plans_on_its_interval_and_an_interval_of_nothing_is_one_step(float interval, int steps, int plans)
    {
        using var f = new AgentFixture();
        f.agent.m_RecalculateTime = interval;
        f.agent.SetDestination(new Vector3(5f, 0f, 5f));
        int made = 0;
        for (int i = 0; i < steps; i++)
        {
            // A plan starts at the body: moved a little before every step, a new start shows a new plan.
            f.agent.transform.position = new Vector3(0.001f * (i + 1), 0f, 0f);
            f.host.Step(AgentFixture.Dt);
            if (f.agent.Path.corners[0].X == f.agent.transform.position.X) made++;
        }
        Assert.Equal(plans, made);
    }

    [Fact]
    public void Following_re_plans_while_the_target_stands_or_strays_beyond_the_radius_but_not_inside_it()
    {
        using var f = new AgentFixture();
        var target = new GameObject("Target").transform;
        target.position = new Vector3(6f, 0f, 0f);
        // An interval of 100 s shuts out the timed re-plan, so new plans here come from following
        // or from a new target.
        f.agent.m_RecalculateTime = 100f;
        f.agent.FollowTarget(target, 0f, null);
        Assert.True(f.agent.IsFollowing);
        f.Run(0.5f);
        Assert.Equal(target.position, f.agent.Destination);
        // Within the radius and off the planned end: the path, passed within the radius, is not planned again.
        f.agent.FollowTarget(null, 0f, null);
        // A radius of 10 takes in the target at 6 m, so the path counts as passed and its corners
        // go. At 7 m the target is still inside and nothing is planned; at 15 m it is outside and
        // a plan returns.
        f.agent.FollowTarget(target, 10f, null);
        f.Run(0.1f);
        target.position = new Vector3(7f, 0f, 0f);
        f.Run(0.3f);
        Assert.Equal(0, f.agent.CornersCount);
        var corners = new Vector3[8];
        int n;
        // Beyond the radius: it plans to the target again.
        target.position = new Vector3(15f, 0f, 0f);
        f.Run(0.3f);
        n = f.agent.GetCornersNonAlloc(corners);
        Assert.Equal(15f, corners[n - 1].X, 1);
        f.agent.FollowTarget(null, 0f, null);
        Assert.False(f.agent.HasDestination);
    }

    [Fact]
    public void The_obstacle_query_senses_a_crate_of_the_obstacle_layers_in_the_way_side_steps_and_forgets_it_once_gone()
    {
        using var f = new AgentFixture();
        f.SenseCrates();
        f.agent.ObstacleSenseCenter = new Vector3(0f, 0.6f, 0f);
        // Within reach but on layer 0, outside the mask, so it must not appear among the sensed
        // colliders.
        AgentFixture.Box(new Vector3(-1f, 0.5f, 0f), Vector3.One, layer: 0);
        var crate = AgentFixture.Box(new Vector3(1.2f, 0.5f, 0f), Vector3.One);
        f.agent.SetDestination(new Vector3(10f, 0f, 0f));
        f.Run(0.04f);
        Assert.Equal([crate.GetComponent<Collider>()!], f.agent.CollisionColliders);
        Assert.True(f.agent.IsSideStepping);
        crate.transform.position = new Vector3(15f, 0.5f, 15f);
        f.Run(0.04f);
        Assert.Empty(f.agent.CollisionColliders);
    }

    [Fact]
    public void A_pooled_agent_placed_elsewhere_brings_no_obstacle_it_sensed_before()
    {
        using var f = new AgentFixture();
        f.SenseCrates();
        var crate = AgentFixture.Box(new Vector3(1.2f, 0.5f, 0f), Vector3.One);
        f.Run(0.04f);
        Assert.Equal([crate.GetComponent<Collider>()!], f.agent.CollisionColliders);
        // A pooled agent goes through the same: off, moved, on again. Colliders sensed at the old
        // place must not steer it at the new one.
        f.agent.gameObject.SetActive(false);
        f.agent.transform.position = new Vector3(-15f, 0f, -15f);
        f.agent.gameObject.SetActive(true);
        f.Run(0.04f);
        Assert.Empty(f.agent.CollisionColliders);
        f.agent.SetDestination(new Vector3(-5f, 0f, -15f));
        f.Run(0.1f);
        Assert.False(f.agent.IsSideStepping);
    }

    [Fact]
    public void Boxed_in_on_every_side_the_side_step_picks_nothing_and_keeps_the_destination()
    {
        using var f = new AgentFixture();
        f.SenseCrates();
        // Each crate's near face is 0.3 m off and reaches 0.7 m to either side, so it blocks
        // atan(0.7 / 0.3), about 67 degrees, each way. Four such sectors with centres 90 apart
        // cover the full circle.
        foreach (var at in new[] { new Vector3(1f, 0.5f, 0f), new Vector3(-1f, 0.5f, 0f), new Vector3(0f, 0.5f, 1f), new Vector3(0f, 0.5f, -1f) })
            AgentFixture.Box(at, new Vector3(1.4f, 1f, 1.4f));
        f.Run(0.02f);
        var goal = new Vector3(10f, 0f, 0f);
        f.agent.SetDestination(goal);
        f.Run(0.3f);
        // The agent still counts as side-stepping, but with no free sector to choose from it has
        // to leave the goal as it was.
        Assert.True(f.agent.IsSideStepping);
        Assert.Empty(f.agent.FreeCollisionBorders);
        Assert.Equal(goal, f.agent.Destination);
    }
}

