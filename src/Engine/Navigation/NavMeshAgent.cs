/*
 * Keeps one agent's place on the navigation mesh and moves it frame by frame. Plan takes up
 * outside moves of the object, finds the mesh span under the agent and replans if the graph
 * changed; Steer turns the path into a desired velocity; Advance accelerates toward it, slides
 * along mesh edges and writes the transform. They depend on that order: Steer reads the spot and
 * corner left by Plan, Advance the velocity left by Steer. Code that sets the simulated position
 * without a mesh lookup clears spotValid, and Relocate restores it before spot and data are used
 * again.
 */
using System.Numerics;

namespace Cityborne.Engine;

/// <summary>
/// Plans a path on the mesh and walks its object along it with acceleration, braking and turning.
/// With <see cref="updatePosition"/> off it only plans and steers: its position follows the object,
/// and the object's own code moves toward <see cref="steeringTarget"/> or <see cref="desiredVelocity"/>.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    [Authored] private int m_AgentTypeID;
    [Authored] private int m_AreaMask = NavMesh.AllAreas;
    [Authored] private float m_Speed = 3.5f, m_Acceleration = 8f, m_AngularSpeed = 120f, m_StoppingDistance;
    [Authored] private float m_Radius = 0.5f, m_Height = 2f, m_BaseOffset;
    [Authored] private bool m_AutoBraking = true, m_AutoRepath = true, m_UpdatePosition = true, m_UpdateRotation = true, m_UpdateUpAxis = true;
    [Authored] private ObstacleAvoidanceType m_Avoidance = ObstacleAvoidanceType.HighQualityObstacleAvoidance;
    [Authored] private int m_Priority = 50;

    public int agentTypeID { get => m_AgentTypeID; set { if (m_AgentTypeID != value) { m_AgentTypeID = value; spotValid = false; } } }
    public int areaMask { get => m_AreaMask; set { if (m_AreaMask != value) { m_AreaMask = value; spotValid = false; } } }
    public float speed { get => m_Speed; set => m_Speed = MathF.Max(0, value); }
    public float acceleration { get => m_Acceleration; set => m_Acceleration = MathF.Max(0, value); }
    public float angularSpeed { get => m_AngularSpeed; set => m_AngularSpeed = MathF.Max(0, value); }
    public float stoppingDistance { get => m_StoppingDistance; set => m_StoppingDistance = MathF.Max(0, value); }
    public bool autoBraking { get => m_AutoBraking; set => m_AutoBraking = value; }
    public bool autoRepath { get => m_AutoRepath; set => m_AutoRepath = value; }
    public float radius { get => m_Radius; set => m_Radius = MathF.Max(0, value); }
    public float height { get => m_Height; set => m_Height = MathF.Max(0, value); }
    public float baseOffset { get => m_BaseOffset; set => m_BaseOffset = value; }
    public ObstacleAvoidanceType obstacleAvoidanceType { get => m_Avoidance; set => m_Avoidance = value; }
    public int avoidancePriority { get => m_Priority; set => m_Priority = Math.Clamp(value, 0, 99); }
    public bool updatePosition { get => m_UpdatePosition; set { m_UpdatePosition = value; if (value && owner != null) { simPos = BodyPosition(); spotValid = false; } } }
    public bool updateRotation { get => m_UpdateRotation; set => m_UpdateRotation = value; }
    public bool updateUpAxis { get => m_UpdateUpAxis; set => m_UpdateUpAxis = value; }

    private readonly NavMeshPath current = new();
    /// <summary>
    /// The corner being walked to. Corner 0 is where the path started, so a new path begins at 1;
    /// ResetPath puts it back to 0.
    /// </summary>
    private int cornerIndex;
    /// <summary>
    /// simPos is the position on the mesh, without the base offset. written is the transform
    /// position last written or seen, so a difference from it shows that other code moved the
    /// object.
    /// </summary>
    private Vector3 requested, simPos, written, vel, desired;
    private bool hasDestination, stopped, spotValid, registered;
    private NavMeshData? data;
    private NavSpot spot;
    private int plannedVersion;

    public bool isStopped { get => stopped; set => stopped = value; }
    public Vector3 destination { get => hasDestination ? requested : simPos; set => SetDestination(value); }
    public bool pathPending => false;
    public bool isPathStale => false;
    public bool hasPath => current.status != NavMeshPathStatus.PathInvalid && current.list.Count >= 2;
    public NavMeshPathStatus pathStatus => current.status;
    public NavMeshPath path { get { var p = new NavMeshPath(); p.CopyFrom(current); return p; } set => SetPath(value); }
    public Vector3 velocity { get => vel; set => vel = value; }
    public Vector3 desiredVelocity => desired;
    public Vector3 steeringTarget => hasPath && cornerIndex < current.list.Count ? current.list[cornerIndex] : simPos;
    public bool isOnNavMesh { get { if (owner != null && enabledFlag) Relocate(); return spotValid; } }
    public NavMeshQueryFilter queryFilter => new(m_AgentTypeID, m_AreaMask);

    /// <summary>Where the agent stands on the mesh (its object's position less the base offset).</summary>
    public Vector3 nextPosition
    {
        get => simPos;
        // Relocate snaps only with updatePosition on, so the snap is repeated here for the other
        // case. The transform is not written: a later Advance carries the object over or, with
        // updatePosition off, the next SyncFromBody goes back to the object's position.
        set { simPos = value; spotValid = false; Relocate(); if (spotValid) simPos = spot.point; }
    }

    /// <summary>Path length still to go: +infinity for an invalid path, 0 without one.</summary>
    public float remainingDistance
    {
        get
        {
            if (current.list.Count < 2) return current.status == NavMeshPathStatus.PathInvalid && hasDestination ? float.PositiveInfinity : 0f;
            var c = current.list;
            // Distance to the corner ahead plus the legs after it. With corners at 0, 4 and 10 on
            // a line, the agent at 1 and cornerIndex 1, this is 3 + 6 = 9.
            float d = Vector3.Distance(simPos, c[Math.Min(cornerIndex, c.Count - 1)]);
            for (int i = Math.Max(cornerIndex, 1); i < c.Count - 1; i++) d += Vector3.Distance(c[i], c[i + 1]);
            return d;
        }
    }

    internal override void EngineEnable()
    {
        // Starting written at the current transform keeps the first SyncFromBody from seeing an
        // outside move. The agent is registered even with no mesh under it, and Plan goes on
        // looking for one.
        simPos = BodyPosition(); written = transform.position;
        spotValid = false; vel = Vector3.Zero;
        Relocate();
        if (spotValid && m_UpdatePosition) simPos = spot.point;
        NavMeshRuntime.Current.agents.Add(this);
        registered = true;
    }

    internal override void EngineDisable()
    {
        if (registered) NavMeshRuntime.Existing?.agents.Remove(this);
        registered = false;
        ResetPath();
        vel = desired = Vector3.Zero;
    }

    /// <summary>
    /// A false result has two meanings. When the agent is inactive or off the mesh, the old path
    /// and destination stay; when planning fails, the new destination is kept with an invalid path.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!enabledFlag || owner == null || !owner.activeInHierarchyFlag) return false;
        SyncFromBody();
        if (!Relocate()) return false;
        requested = target; hasDestination = true;
        Replan();
        return current.status != NavMeshPathStatus.PathInvalid;
    }

    public bool SetPath(NavMeshPath? newPath)
    {
        if (newPath == null) return false;
        current.CopyFrom(newPath);
        cornerIndex = 1;
        hasDestination = current.list.Count > 0;
        // The last corner becomes the destination, so a later automatic replan heads for the same
        // end. Stamping the version below keeps the given path until the graph changes again.
        if (hasDestination) requested = current.list[^1];
        plannedVersion = NavMeshWorld.Current.GraphVersion;
        return hasPath;
    }

    public void ResetPath() { current.ClearCorners(); cornerIndex = 0; hasDestination = false; }

    public bool CalculatePath(Vector3 targetPosition, NavMeshPath result) =>
        NavMesh.CalculatePath(simPos, targetPosition, m_AgentTypeID, m_AreaMask, null, result);

    /// <summary>Moves the agent (and its object) to the nearest mesh point; the path is dropped.</summary>
    public bool Warp(Vector3 newPosition)
    {
        if (!NavMeshWorld.Current.Locate(newPosition, -1, -1, m_AgentTypeID, m_AreaMask, out data, out spot)) return false;
        spotValid = true;
        // The old corners no longer lead from here, so path and speed are dropped. With
        // updatePosition off WriteBody does nothing and the object stays where it was.
        simPos = spot.point; vel = Vector3.Zero;
        ResetPath();
        WriteBody();
        return true;
    }

    /// <summary>Moves by an offset, kept on the mesh, without touching the path.</summary>
    public void Move(Vector3 offset)
    {
        SyncFromBody();
        if (!Relocate()) return;
        MoveOnMesh(offset);
        if (m_UpdatePosition) WriteBody();
    }

    public bool Raycast(Vector3 targetPosition, out NavMeshHit hit) => NavMesh.Raycast(simPos, targetPosition, out hit, m_AgentTypeID, m_AreaMask);
    public bool FindClosestEdge(out NavMeshHit hit) => NavMesh.FindClosestEdge(simPos, out hit, m_AgentTypeID, m_AreaMask);

    /// <summary>
    /// Walks the path up to maxDistance; true when it leaves <paramref name="mask"/> first (the hit
    /// is where). Otherwise the hit is the point reached; its mask is the area under it either way.
    /// </summary>
    public bool SamplePathPosition(int mask, float maxDistance, out NavMeshHit hit)
    {
        hit = new NavMeshHit { position = simPos, mask = 0 };
        if (!Relocate()) return true;
        var grid = data!.grid;
        var c = current.list;
        // The sampled line starts at the agent and leaves out corners already passed. Without a
        // path it is a single point, and the result is false at distance 0.
        var pts = new List<Vector3> { simPos };
        for (int i = Math.Max(cornerIndex, 1); i < c.Count; i++) pts.Add(c[i]);
        // Half a cell per sample, so that a strip of another area one cell wide is not stepped
        // over.
        float walked = 0, step = grid.cs * 0.5f;
        Vector3 at = simPos;
        for (int i = 0; i + 1 < pts.Count && walked < maxDistance; i++)
        {
            var a = pts[i]; var b = pts[i + 1];
            float len = Vector3.Distance(a, b);
            for (float t = 0; t <= len && walked + t <= maxDistance; t += step)
            {
                at = len > 0 ? Vector3.Lerp(a, b, t / len) : a;
                int m = AreaBitAt(grid, at);
                if ((m & mask) == 0) { hit = new NavMeshHit { position = at, distance = walked + t, mask = m, hit = true }; return true; }
            }
            walked += len;
            if (walked <= maxDistance) at = b;
        }
        hit = new NavMeshHit { position = at, distance = MathF.Min(walked, maxDistance), mask = AreaBitAt(grid, at), hit = false };
        return false;
    }

    private static int AreaBitAt(NavGrid g, Vector3 p)
    {
        if (!g.CellOf(p.X, p.Z, out int x, out int z)) return 0;
        int s = g.SpanNear(x, z, p.Y, NavMesh.AllAreas);
        // Area 3 gives 8. No span gives 0, which fails every mask, so leaving the mesh also ends
        // SamplePathPosition.
        return s < 0 ? 0 : 1 << g.area[s];
    }

    // ---- per frame (NavMeshRuntime) ----------------------------------------------------------------

    internal void Plan(NavMeshWorld world, int version)
    {
        SyncFromBody();
        if (!Relocate()) { desired = Vector3.Zero; return; }
        // Replans only when the graph changed since the last plan. A partial path gets a new
        // chance this way; an invalid one stays so until a new destination or path is set.
        if (hasDestination && m_AutoRepath && plannedVersion != version && current.status != NavMeshPathStatus.PathInvalid) Replan();
        AdvanceCorners();
    }

    internal void Steer()
    {
        desired = Vector3.Zero;
        if (!hasPath || stopped || !spotValid) return;
        float remaining = remainingDistance;
        bool last = cornerIndex >= current.list.Count - 1;
        // A complete path ends at the stopping distance. A partial one goes on to its last corner,
        // though with braking on the cap below brings the wanted speed to zero at the same
        // distance.
        if (last && current.status == NavMeshPathStatus.PathComplete && remaining <= MathF.Max(m_StoppingDistance, 1e-3f)) return;
        if (last && remaining <= 1e-3f) return;
        var to = steeringTarget - simPos;
        float len = to.Length();
        if (len < 1e-5f) return;
        float s = m_Speed;
        // The highest speed from which the agent can still brake in time, from v² = 2ad. With
        // acceleration 8 and no stopping distance, 1 unit to go allows 4 and 0.25 units allow 2.
        // Zero acceleration skips the cap, which would otherwise be zero everywhere.
        if (m_AutoBraking && m_Acceleration > 0) s = MathF.Min(s, MathF.Sqrt(2f * m_Acceleration * MathF.Max(0, remaining - m_StoppingDistance)));
        desired = to / len * s;
    }

    internal void Advance(float dt, Vector3 separation)
    {
        if (!spotValid) return;
        if (!m_UpdatePosition)
        {
            vel = desired;
            Turn(dt);
            return;
        }
        var goal = desired + separation;
        var dv = goal - vel;
        float maxDv = m_Acceleration * dt;
        // The velocity changes by at most acceleration times dt: 8 over 0.02 s allows 0.16. Taking
        // the goal when it is within reach also keeps a zero difference out of Normalize, which
        // would give NaN.
        vel = dv.Length() <= maxDv ? goal : vel + Vector3.Normalize(dv) * maxDv;
        if (desired == Vector3.Zero && !m_AutoBraking && separation == Vector3.Zero) vel = Vector3.Zero;
        var stepV = vel * dt;
        if (hasPath && cornerIndex >= current.list.Count - 1)
        {
            // Never overshoot the end of the path.
            float rem = remainingDistance, len = stepV.Length();
            if (len > rem && len > 0) stepV *= rem / len;
        }
        if (stepV.LengthSquared() > 0) MoveOnMesh(stepV);
        Turn(dt);
        WriteBody();
        AdvanceCorners();
    }

    private void Turn(float dt)
    {
        if (!m_UpdateRotation) return;
        var v = new Vector2(vel.X, vel.Z);
        if (v.LengthSquared() < 0.01f) return;
        // Yaw 0 faces +Z and +X gives 90 degrees, hence X before Z; v.Y holds the world Z.
        float targetYaw = MathF.Atan2(v.X, v.Y) * 180f / MathF.PI;
        float yaw = transform.eulerAngles.Y;
        transform.rotation = Quat.Euler(0, Mathf.MoveTowardsAngle(yaw, targetYaw, m_AngularSpeed * dt), 0);
    }

    private void MoveOnMesh(Vector3 offset)
    {
        var grid = data!.grid;
        var target = simPos + offset;
        if (grid.Raycast(spot, target, m_AreaMask, out var hit, out var end))
        {
            // Slide along the edge with what is left of the step.
            var flat = new Vector2(offset.X, offset.Z);
            // Steps back 1e-3 from the edge, so that the second ray starts inside the open area
            // and not on the border.
            var back = flat.LengthSquared() > 0 ? Vector2.Normalize(flat) * 1e-3f : Vector2.Zero;
            var at = new Vector3(hit.position.X - back.X, hit.position.Y, hit.position.Z - back.Y);
            var rest = target - at;
            // Removes the part pointing into the edge. A rest of (1, 0, 1) against a normal of
            // (-1, 0, 0) becomes (0, 0, 1).
            rest -= hit.normal * Vector3.Dot(rest, hit.normal);
            end = new NavSpot(end.span, end.x, end.z, at);
            // One slide per step: a second edge ends the move, so an agent pushed into an inner
            // corner stops there.
            grid.Raycast(end, at + rest, m_AreaMask, out var hit2, out end);
            if (hit2.hit) { var b2 = new Vector2(rest.X, rest.Z); if (b2.LengthSquared() > 0) { b2 = Vector2.Normalize(b2) * 1e-3f; hit2.position -= new Vector3(b2.X, 0, b2.Y); } }
            spot = new NavSpot(end.span, end.x, end.z, hit2.position);
        }
        else spot = end;
        simPos = spot.point;
    }

    private void AdvanceCorners()
    {
        var c = current.list;
        while (cornerIndex < c.Count - 1)
        {
            var corner = c[cornerIndex];
            var prev = c[cornerIndex - 1 >= 0 ? cornerIndex - 1 : 0];
            var toCorner = new Vector2(corner.X - simPos.X, corner.Z - simPos.Z);
            var seg = new Vector2(corner.X - prev.X, corner.Z - prev.Z);
            // Reached within 0.1 on the ground plane, or once the corner lies behind. With the
            // previous corner at x = 0, this one at 5 and the agent at 5.2, the product is -0.2 *
            // 5 = -1. Without the second test a long step past a corner would make the agent turn
            // back.
            bool reached = toCorner.LengthSquared() <= 0.01f || Vector2.Dot(toCorner, seg) < 0;
            if (!reached) break;
            cornerIndex++;
        }
    }

    private void Replan()
    {
        var world = NavMeshWorld.Current;
        NavMesh.CalculatePath(simPos, requested, m_AgentTypeID, m_AreaMask, null, current);
        cornerIndex = 1;
        plannedVersion = world.GraphVersion;
    }

    private Vector3 BodyPosition() => transform.position - Vector3.UnitY * m_BaseOffset;

    private void WriteBody()
    {
        if (!m_UpdatePosition) return;
        written = simPos + Vector3.UnitY * m_BaseOffset;
        transform.position = written;
    }

    /// <summary>Follows the object when its own code (or updatePosition off) moved it.</summary>
    private void SyncFromBody()
    {
        var tp = transform.position;
        // The limit is squared, so a shift of more than 1e-4 units from the last known transform
        // counts as a move by other code.
        if (!m_UpdatePosition || Vector3.DistanceSquared(tp, written) > 1e-8f)
        {
            var np = tp - Vector3.UnitY * m_BaseOffset;
            if (Vector3.DistanceSquared(np, simPos) > 1e-10f) { simPos = np; spotValid = false; }
            written = tp;
        }
    }

    /// <summary>Finds the agent's span when it is unknown or no longer open (carved, area changed).</summary>
    private bool Relocate()
    {
        // The known spot is kept while its data is in the world and its span is open to the mask,
        // which spares a search on each call.
        if (spotValid && data != null && NavMeshWorld.Current.Contains(data) && data.grid.Open(spot.span, m_AreaMask)) return true;
        spotValid = NavMeshWorld.Current.Locate(simPos, -1, -1, m_AgentTypeID, m_AreaMask, out data, out spot);
        // With updatePosition off the position belongs to the object, so it is not snapped.
        if (spotValid && m_UpdatePosition) simPos = spot.point;
        return spotValid;
    }
}
