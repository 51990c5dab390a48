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
        for (int i = obstacles.Count - 1; i >= 0; i--) if (i < obstacles.Count) obstacles[i].Tick(dt, now, world);
        if (agents.Count == 0) return;
        int version = world.GraphVersion;
        foreach (var a in agents) a.Plan(world, version);
        foreach (var a in agents) a.Steer();
        if (dt > 0) foreach (var a in agents) a.Advance(dt, Separation(a));
    }

    /// <summary>A push away from overlapping agents and obstacles; the lower priority value gives way less.</summary>
    private Vector3 Separation(NavMeshAgent a)
    {
        if (a.obstacleAvoidanceType == ObstacleAvoidanceType.NoObstacleAvoidance || !a.updatePosition) return Vector3.Zero;
        var p = a.nextPosition;
        var push = Vector3.Zero;
        foreach (var b in agents)
        {
            if (b == a) continue;
            var q = b.nextPosition;
            if (MathF.Abs(q.Y - p.Y) > MathF.Max(a.height, b.height)) continue;
            float weight = a.avoidancePriority < b.avoidancePriority ? 0.25f : a.avoidancePriority > b.avoidancePriority ? 1f : 0.5f;
            push += Away(p, q, a.radius + b.radius) * weight;
        }
        foreach (var o in obstacles)
        {
            if (o.carving) continue;
            var (c, r) = o.Footprint();
            push += Away(p, c, a.radius + r);
        }
        return push * a.speed;
    }

    private static Vector3 Away(Vector3 p, Vector3 q, float reach)
    {
        var d = new Vector2(p.X - q.X, p.Z - q.Z);
        float len = d.Length();
        if (len >= reach) return Vector3.Zero;
        var dir = len > 1e-4f ? d / len : new Vector2(1, 0);
        float k = (reach - len) / reach;
        return new Vector3(dir.X, 0, dir.Y) * k;
    }
}
