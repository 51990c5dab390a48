/*
 * Checks agents and carving obstacles on the baked NavFixture floor, whose wall along z = 0 can be
 * passed at x 4..6 or x -10..-8. Most tests add the mesh to a new host, spawn agents or an
 * obstacle, step by Dt and compare positions or paths with those gaps. The x at which a path
 * crosses the wall line tells which gap it took. The mesh has to be added before an agent is
 * spawned, because agents are expected to stand on it straight away.
 */
using System.Numerics;

namespace Cityborne.Engine.Tests.Navigation;

public class NavMeshAgentTests
{
    private const float Dt = 1f / 30f;

    /// <summary>
    /// The position is set before the component is added, and setup runs before any frame. Callers
    /// read isOnNavMesh or set a destination right after this, with no step between, so the agent
    /// must already be in place.
    /// </summary>
    private static NavMeshAgent Spawn(Vector3 at, Action<NavMeshAgent>? setup = null)
    {
        var go = new GameObject("agent");
        go.transform.position = at;
        var a = go.AddComponent<NavMeshAgent>();
        setup?.Invoke(a);
        return a;
    }

    [Fact]
    public void Carved_obstacle_reroutes_paths_and_removing_it_restores_them()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        NavFixture.AddBaked();
        Vector3 from = new(2, 0, -8), to = new(2, 0, 8);
        // The straight line at x = 2 is walled off, and the gap at 4..6 is much nearer than the
        // one at -10..-8.
        Assert.InRange(NavFixture.CrossingX(NavFixture.Path(from, to)), 4f, 6f);

        var box = new GameObject("parked");
        box.transform.position = new Vector3(5, 1, 0);
        var obstacle = box.AddComponent<NavMeshObstacle>();
        // Centred on x = 5, a width of 2.5 covers x 3.75 to 6.25, more than the whole gap, so the
        // path has to take the far one.
        obstacle.size = new Vector3(2.5f, 2, 1);
        obstacle.carving = true;
        // The hole appears with a step. Disabling or destroying the obstacle below must give the
        // mesh back with no step at all.
        host.Step(Dt);
        Assert.InRange(NavFixture.CrossingX(NavFixture.Path(from, to)), -10f, -8f);

        obstacle.enabled = false;
        Assert.InRange(NavFixture.CrossingX(NavFixture.Path(from, to)), 4f, 6f);
        obstacle.enabled = true;
        host.Step(Dt);
        Assert.InRange(NavFixture.CrossingX(NavFixture.Path(from, to)), -10f, -8f);
        EngineObject.Destroy(box);
        Assert.InRange(NavFixture.CrossingX(NavFixture.Path(from, to)), 4f, 6f);
    }

    [Fact]
    public void Obstacle_carving_while_moving_follows_it()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        NavFixture.AddBaked();
        var box = new GameObject("car");
        box.transform.position = new Vector3(0, 1, -10);
        var obstacle = box.AddComponent<NavMeshObstacle>();
        obstacle.size = new Vector3(2, 2, 4);
        // With this off the hole has to follow the box in the very frame after a move, without
        // waiting for it to stand still.
        obstacle.carveOnlyStationary = false;
        obstacle.carving = true;
        host.Step(Dt);
        // The box covers x -1..1 and z -12..-8, so its centre is at least 1 m from free floor,
        // beyond the 0.3 m search radius.
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0, -10), out _, 0.3f, NavMesh.AllAreas));
        box.transform.position = new Vector3(0, 1, -5);
        host.Step(Dt);
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0, -10), out _, 0.3f, NavMesh.AllAreas));
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0, -5), out _, 0.3f, NavMesh.AllAreas));
    }

    [Fact]
    public void Agent_walks_through_the_gap_and_stops_within_stopping_distance()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        NavFixture.AddBaked();
        var agent = Spawn(new Vector3(2, 0, -8), a => a.stoppingDistance = 0.5f);
        Assert.True(agent.isOnNavMesh);
        var target = new Vector3(2, 0, 8);
        Assert.True(agent.SetDestination(target));
        Assert.True(agent.hasPath);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
        float last = agent.remainingDistance;
        // Through the very edge of the gap at x = 4 the way is 2 * sqrt(2² + 8²), about 16.49 m,
        // so a length under 16.5 would mean a path that cuts into the wall.
        Assert.InRange(last, 16.5f, 25f);
        float? crossedAt = null;
        // 600 frames are 20 s, time enough to arrive and come to rest before the checks on
        // distance and speed.
        for (int i = 0; i < 600; i++)
        {
            var before = agent.transform.position;
            host.Step(Dt);
            var now = agent.transform.position;
            if (before.Z < 0 && now.Z >= 0) crossedAt = now.X;
            // Compared at every tenth frame with a millimetre of slack, so tiny rounding
            // differences don't fail the test but walking away from the target does.
            if (i % 10 == 9) { Assert.True(agent.remainingDistance <= last + 1e-3f); last = agent.remainingDistance; }
        }
        Assert.NotNull(crossedAt);
        // The gap runs from 4 to 6, so this keeps the agent's centre at least 0.3 m from either
        // edge.
        Assert.InRange(crossedAt!.Value, 4.3f, 5.7f);
        // Measured on the floor plane, so a difference in height doesn't count against the
        // stopping distance.
        var flat = Vector2.Distance(new Vector2(agent.transform.position.X, agent.transform.position.Z), new Vector2(target.X, target.Z));
        Assert.InRange(flat, 0, 0.5f + 0.05f);
        Assert.True(agent.velocity.Length() < 0.05f);
        // It turned to face its way of travel (roughly +z on the last leg).
        Assert.True(agent.transform.forward.Z > 0.5f);
    }

    [Fact]
    public void Warp_and_isStopped_and_ResetPath()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        NavFixture.AddBaked();
        var agent = Spawn(new Vector3(-15, 0, -15));
        Assert.True(agent.SetDestination(new Vector3(15, 0, -15)));
        host.Run(15, Dt);
        agent.isStopped = true;
        // One second to slow down. The position is taken after that, because the next check asks
        // for exactly the same place ten frames later.
        host.Run(30, Dt);
        var held = agent.transform.position;
        host.Run(10, Dt);
        Assert.Equal(held, agent.transform.position);
        // Stopping keeps the path, so clearing isStopped is enough to go on, with no new
        // SetDestination.
        Assert.True(agent.hasPath);
        agent.isStopped = false;
        host.Run(20, Dt);
        Assert.True(agent.transform.position.X > held.X + 0.5f);

        Assert.True(agent.Warp(new Vector3(10, 0.5f, -5)));
        // The warp point was 0.5 m up; the agent is put down on the floor at y = 0, within 0.1 m.
        Assert.Equal(new Vector3(10, 0, -5), agent.transform.position, new Vector3Comparer(0.1f));
        Assert.False(agent.hasPath);
        // The floor ends at 20 m from the centre, so there is no mesh near this point. The final
        // position check also shows that the refused warp didn't move the agent.
        Assert.False(agent.Warp(new Vector3(100, 0, 100)));
        agent.SetDestination(new Vector3(10, 0, -10));
        agent.ResetPath();
        host.Run(10, Dt);
        Assert.Equal(new Vector3(10, 0, -5), agent.transform.position, new Vector3Comparer(0.1f));
    }

    [Fact]
    public void With_update_position_off_the_agent_only_steers_and_follows_its_body()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        NavFixture.AddBaked();
        var agent = Spawn(new Vector3(2, 0, -8), a => { a.updatePosition = false; a.updateRotation = false; });
        Assert.True(agent.SetDestination(new Vector3(2, 0, 8)));
        host.Run(20, Dt);
        Assert.Equal(new Vector3(2, 0, -8), agent.transform.position);
        var steer = agent.steeringTarget;
        // The first corner lies just inside the gap's edge at x = 4, shifted by some clearance for
        // the agent's width.
        Assert.InRange(steer.X, 4.3f, 4.8f);
        var dir = Vector3.Normalize(agent.desiredVelocity);
        // A dot product above 0.99 means within about 8 degrees of the direction to the corner.
        Assert.True(Vector3.Dot(dir, Vector3.Normalize(steer - agent.transform.position)) > 0.99f);
        // The body moves itself past the first corner: the agent follows and steers to the next.
        agent.transform.position = new Vector3(4.6f, 0, -0.3f);
        // The wall is 0.5 m thick, so z = -0.3 is right at its near face; from there the next
        // corner lies beyond z = 0.
        host.Step(Dt);
        Assert.Equal(agent.transform.position, agent.nextPosition, new Vector3Comparer(0.05f));
        Assert.True(agent.steeringTarget.Z > 0);
    }

    [Fact]
    public void Agents_keep_apart()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        NavFixture.AddBaked();
        var a = Spawn(new Vector3(-4, 0, -5));
        var b = Spawn(new Vector3(4, 0, -5));
        // Each heads for the other's start along one line, so without avoidance they would meet at
        // x = 0.
        a.SetDestination(new Vector3(4, 0, -5));
        b.SetDestination(new Vector3(-4, 0, -5));
        float closest = float.MaxValue;
        for (int i = 0; i < 200; i++)
        {
            host.Step(Dt);
            // Taken every frame, since the closest moment comes while they pass and the end
            // positions wouldn't show it.
            closest = MathF.Min(closest, Vector3.Distance(a.transform.position, b.transform.position));
        }
        Assert.True(closest > 0.5f, $"agents came within {closest} m");
    }

    [Fact]
    public void SamplePathPosition_stops_early_where_the_path_leaves_the_mask()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        NavFixture.AddBaked();
        // The cost is set to 1 so that the path runs straight through the patch at x -13..-7
        // instead of round it.
        NavMesh.SetAreaCost(NavFixture.Jump, 1f);
        var agent = Spawn(new Vector3(-15, 0, -10), a => a.updatePosition = false);
        Assert.True(agent.SetDestination(new Vector3(-5, 0, -10)));
        // The mask admits area 0 alone and 50 m is longer than the 10 m path, so what ends the
        // walk is the patch's edge near x = -13. True means stopped early, and hit.mask names the
        // area that stopped it.
        Assert.True(agent.SamplePathPosition(1 << 0, 50f, out var hit));
        Assert.InRange(hit.position.X, -13.2f, -12.6f);
        Assert.Equal(1 << NavFixture.Jump, hit.mask);
        Assert.False(agent.SamplePathPosition(NavMesh.AllAreas, 50f, out hit));
        Assert.Equal(new Vector3(-5, 0, -10), hit.position, new Vector3Comparer(0.1f));
    }
}
