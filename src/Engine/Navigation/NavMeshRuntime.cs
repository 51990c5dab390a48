/*
 * Runs navigation once per frame for a host. Step ticks the obstacles first, so that holes cut or
 * lifted this frame come before the graph version the agents plan against is read, then takes the
 * agents through Plan, Steer and Advance in separate passes. Separation sums pushes from Away,
 * which acts on overlap, and Sidestep, which acts on what lies ahead. The constructor registers
 * Step, so creating the service is enough to start it.
 */
using System.Numerics;

namespace Cityborne.Engine;

/// <summary>
/// Per-host frame work: carving obstacles update, then agents steer and move. Runs in the
/// Animation phase (after Update), before animators at order 0.
/// </summary>
internal sealed class NavMeshRuntime
{
    public const int Order = -100;
    public readonly List<NavMeshObstacle> obstacles = new();
    public readonly List<NavMeshAgent> agents = new();
    private readonly EngineHost host;

    private NavMeshRuntime(EngineHost host)
    {
        this.host = host;
        host.AddSystem(EnginePhase.Animation, Order, Step);
    }

    public static NavMeshRuntime Current => EngineHost.Current.GetService(h => new NavMeshRuntime(h));
    public static NavMeshRuntime? Existing => EngineHost.Current.FindService<NavMeshRuntime>();

    public void Step()
    {
        float dt = host.Clock.deltaTime, now = (float)host.Clock.time;
        var world = NavMeshWorld.Current;
        // Walking backwards with a second index check stays in range even if a Tick makes the list
        // shrink.
        for (int i = obstacles.Count - 1; i >= 0; i--) if (i < obstacles.Count) obstacles[i].Tick(dt, now, world);
        if (agents.Count == 0) return;
        int version = world.GraphVersion;
        // Adding or removing an agent during these passes would make the enumerator throw.
        foreach (var a in agents) a.Plan(world, version);
        foreach (var a in agents) a.Steer();
        if (dt > 0) foreach (var a in agents) a.Advance(dt, Separation(a));
    }

    /// <summary>
    /// A push away from overlapping agents and obstacles, and a sidestep to the right of the way
    /// ahead when one blocks it; the lower priority value gives way less.
    /// </summary>
    private Vector3 Separation(NavMeshAgent a)
    {
        if (a.obstacleAvoidanceType == ObstacleAvoidanceType.NoObstacleAvoidance || !a.updatePosition) return Vector3.Zero;
        var p = a.nextPosition;
        var want = new Vector2(a.desiredVelocity.X, a.desiredVelocity.Z);
        var ahead = want.LengthSquared() > 1e-6f ? Vector2.Normalize(want) : Vector2.Zero;
        float look = a.speed * 0.6f;
        var push = Vector3.Zero;
        foreach (var b in agents)
        {
            if (b == a) continue;
            var q = b.nextPosition;
            if (MathF.Abs(q.Y - p.Y) > MathF.Max(a.height, b.height)) continue;
            // With priorities 10 and 50 the first agent feels a quarter of the push and the second
            // all of it; equal values take half each.
            float weight = a.avoidancePriority < b.avoidancePriority ? 0.25f : a.avoidancePriority > b.avoidancePriority ? 1f : 0.5f;
            push += (Away(p, q, a.radius + b.radius) * 2f + Sidestep(p, q, ahead, a.radius + b.radius, look)) * weight;
        }
        foreach (var o in obstacles)
        {
            if (o.carving) continue;
            var (c, r) = o.Footprint();
            push += Away(p, c, a.radius + r) * 2f + Sidestep(p, c, ahead, a.radius + r, look);
        }
        return push * a.speed;
    }

    private static Vector3 Sidestep(Vector3 p, Vector3 q, Vector2 ahead, float reach, float look)
    {
        if (ahead == Vector2.Zero) return Vector3.Zero;
        var to = new Vector2(q.X - p.X, q.Z - p.Z);
        float along = Vector2.Dot(to, ahead);
        if (along <= 0 || along > reach + look) return Vector3.Zero;
        float side = ahead.X * to.Y - ahead.Y * to.X; // > 0: the other is to the left
        if (MathF.Abs(side) > reach) return Vector3.Zero;
        var right = new Vector2(ahead.Y, -ahead.X);
        // Steers away from the blocker's side, and to the right when it is dead ahead, so two
        // agents meeting head-on pass each other. The strength fades with distance: along 1 of a
        // possible 3 gives 0.67.
        float k = (1f - along / (reach + look)) * (side > 0 ? 1f : side < 0 ? -1f : 1f);
        var v = right * k;
        return new Vector3(v.X, 0, v.Y);
    }

    private static Vector3 Away(Vector3 p, Vector3 q, float reach)
    {
        var d = new Vector2(p.X - q.X, p.Z - q.Z);
        float len = d.Length();
        if (len >= reach) return Vector3.Zero;
        // Coinciding centres have no direction, so +X is used. A reach of 0 has already returned
        // above, so the division below is defined.
        var dir = len > 1e-4f ? d / len : new Vector2(1, 0);
        float k = (reach - len) / reach;
        return new Vector3(dir.X, 0, dir.Y) * k;
    }
}
