/*
 * Tracks one blocker's motion and keeps its hole in the navigation meshes up to date. Tick
 * measures velocity, notes when the obstacle last moved and decides between leaving the hole,
 * lifting it and cutting it anew; Recarve and Uncarve do the work, with CarveInto working out the
 * footprint for each mesh. The carved dictionary holds what each grid returned from Carve, which
 * Uncarve must hand back to the same grid. Footprint serves agent separation instead and touches
 * no mesh.
 */
using System.Numerics;

namespace Cityborne.Engine;

/// <summary>
/// A moving or parked blocker. Agents steer around it; when carving it cuts its footprint (grown by
/// the agent radius) out of every mesh so paths route around it, and restores the cells when it goes.
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    [Authored] private NavMeshObstacleShape m_Shape = NavMeshObstacleShape.Box;
    [Authored] private Vector3 m_Center;
    [Authored] private Vector3 m_Size = Vector3.One;
    [Authored] private float m_Radius = 0.5f, m_Height = 2f;
    [Authored] private bool m_Carving;
    [Authored] private bool m_CarveOnlyStationary = true;
    [Authored] private float m_MoveThreshold = 0.1f, m_TimeToStationary = 0.5f;

    public NavMeshObstacleShape shape { get => m_Shape; set { m_Shape = value; dirty = true; } }
    public Vector3 center { get => m_Center; set { m_Center = value; dirty = true; } }
    public Vector3 size { get => m_Size; set { m_Size = Vector3.Abs(value); dirty = true; } }
    public float radius { get => m_Radius; set { m_Radius = MathF.Max(0, value); dirty = true; } }
    public float height { get => m_Height; set { m_Height = MathF.Max(0, value); dirty = true; } }
    public bool carving { get => m_Carving; set { m_Carving = value; dirty = true; } }
    /// <summary>
    /// Unlike the shape setters, this leaves dirty alone, because it changes when the hole is cut
    /// and not its outline.
    /// </summary>
    public bool carveOnlyStationary { get => m_CarveOnlyStationary; set => m_CarveOnlyStationary = value; }
    public float carvingMoveThreshold { get => m_MoveThreshold; set => m_MoveThreshold = MathF.Max(0, value); }
    public float carvingTimeToStationary { get => m_TimeToStationary; set => m_TimeToStationary = MathF.Max(0, value); }
    public Vector3 velocity { get; private set; }

    private readonly Dictionary<NavMeshData, int[]> carved = new();
    private bool isCarved, dirty;
    private Vector3 carvedPos, lastPos;
    private Quaternion carvedRot = Quaternion.Identity, lastRot = Quaternion.Identity;
    /// <summary>
    /// Starting at minus infinity makes an obstacle that has not yet moved count as stationary at
    /// once.
    /// </summary>
    private float lastMoveTime = float.NegativeInfinity;
    private int carvedDataVersion;

    internal override void EngineEnable()
    {
        lastPos = transform.position; lastRot = transform.rotation; velocity = Vector3.Zero;
        NavMeshRuntime.Current.obstacles.Add(this);
        if (m_Carving) Recarve();
    }

    internal override void EngineDisable()
    {
        NavMeshRuntime.Existing?.obstacles.Remove(this);
        Uncarve();
    }

    /// <summary>Once a frame, before agents move.</summary>
    internal void Tick(float dt, float now, NavMeshWorld world)
    {
        var pos = transform.position; var rot = transform.rotation;
        if (dt > 0) velocity = (pos - lastPos) / dt;
        // Moves under 0.1 mm and turns under about 0.16 degrees count as standing still. The
        // absolute value is needed because q and -q are the same rotation.
        if (Vector3.DistanceSquared(pos, lastPos) > 1e-8f || MathF.Abs(Quaternion.Dot(rot, lastRot)) < 0.999999f) lastMoveTime = now;
        lastPos = pos; lastRot = rot;
        if (!m_Carving) { Uncarve(); dirty = false; return; }
        bool meshesChanged = isCarved && carvedDataVersion != world.dataVersion;
        // Measured from the pose at carving and not from the last frame, so slow drift adds up:
        // 0.04 a frame passes a threshold of 0.1 on the third frame.
        bool moved = isCarved && (Vector3.Distance(pos, carvedPos) > m_MoveThreshold || Quat.Angle(rot, carvedRot) > 5f);
        if (m_CarveOnlyStationary)
        {
            // While it moves the hole is lifted; it is cut again once the obstacle has stood still long enough.
            if (moved) Uncarve();
            if ((!isCarved && now - lastMoveTime >= m_TimeToStationary) || (isCarved && (dirty || meshesChanged))) Recarve();
        }
        else if (!isCarved || moved || dirty || meshesChanged) Recarve();
    }

    private void Recarve()
    {
        // The old cells go back first; overwriting the dictionary entries would lose them and
        // leave the old hole in place.
        Uncarve();
        dirty = false;
        var world = NavMeshWorld.Current;
        carvedPos = transform.position; carvedRot = transform.rotation;
        carvedDataVersion = world.dataVersion;
        foreach (var d in world.datas) carved[d] = CarveInto(d);
        isCarved = true;
    }

    private void Uncarve()
    {
        if (!isCarved) return;
        var world = NavMeshWorld.Existing;
        foreach (var (d, spans) in carved) if (world != null && world.Contains(d)) d.grid.Uncarve(spans);
        carved.Clear();
        isCarved = false;
    }

    private int[] CarveInto(NavMeshData d)
    {
        float r = d.settings.agentRadius;
        var t = transform;
        var c = t.TransformPoint(m_Center);
        var scale = Vector3.Abs(t.lossyScale);
        if (m_Shape == NavMeshObstacleShape.Capsule)
        {
            // The half height is never less than the radius scaled by Y: radius 0.5 and height 0.6
            // at scale 1 give 0.5, as a sphere would.
            float rr = m_Radius * MathF.Max(scale.X, scale.Z) + r, hh = MathF.Max(m_Height * scale.Y, 2 * m_Radius * scale.Y) * 0.5f;
            var c2 = new Vector2(c.X, c.Z);
            // The range starts an agent height below the capsule, so ground with too little
            // headroom under it is cut as well.
            return d.grid.Carve(p => Vector2.DistanceSquared(p, c2) <= rr * rr, c2 - new Vector2(rr), c2 + new Vector2(rr), c.Y - hh - d.settings.agentHeight, c.Y + hh);
        }
        // A (possibly tilted) box: bound its corners in its own heading frame.
        var rot = t.rotation;
        var f3 = Vector3.Transform(Vector3.UnitZ, rot);
        var fwd = new Vector2(f3.X, f3.Z);
        // When local Z points straight up or down it has no heading, but local Y is then
        // horizontal and can supply one.
        if (fwd.LengthSquared() < 1e-6f) { var u3 = Vector3.Transform(Vector3.UnitY, rot); fwd = new Vector2(u3.X, u3.Z); }
        fwd = fwd.LengthSquared() < 1e-6f ? Vector2.UnitY : Vector2.Normalize(fwd);
        var right = new Vector2(fwd.Y, -fwd.X);
        var half = m_Size * scale * 0.5f;
        float ha = 0, hb = 0, y0 = float.MaxValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i pick the signs; 5 gives +X, -Y, +Z.
            var local = new Vector3((i & 1) != 0 ? half.X : -half.X, (i & 2) != 0 ? half.Y : -half.Y, (i & 4) != 0 ? half.Z : -half.Z);
            var wv = Vector3.Transform(local, rot);
            ha = MathF.Max(ha, MathF.Abs(Vector2.Dot(new Vector2(wv.X, wv.Z), right)));
            hb = MathF.Max(hb, MathF.Abs(Vector2.Dot(new Vector2(wv.X, wv.Z), fwd)));
            y0 = MathF.Min(y0, c.Y + wv.Y); y1 = MathF.Max(y1, c.Y + wv.Y);
        }
        ha += r; hb += r;
        var cc = new Vector2(c.X, c.Z);
        // Axis-aligned box round the turned rectangle: half extents of 1 and 1 at 45 degrees reach
        // 1.41 along each axis. The predicate then does the exact test.
        var ext = new Vector2(MathF.Abs(right.X) * ha + MathF.Abs(fwd.X) * hb, MathF.Abs(right.Y) * ha + MathF.Abs(fwd.Y) * hb);
        return d.grid.Carve(p => { var q = p - cc; return MathF.Abs(Vector2.Dot(q, right)) <= ha && MathF.Abs(Vector2.Dot(q, fwd)) <= hb; },
            cc - ext, cc + ext, y0 - d.settings.agentHeight, y1);
    }

    /// <summary>Horizontal footprint for agent separation: centre and radius.</summary>
    internal (Vector3 center, float radius) Footprint()
    {
        var t = transform; var s = Vector3.Abs(t.lossyScale);
        var c = t.TransformPoint(m_Center);
        // A box is treated as a circle of half its longer side, so 4 by 1 gives 2 whatever its
        // rotation.
        float rad = m_Shape == NavMeshObstacleShape.Capsule ? m_Radius * MathF.Max(s.X, s.Z) : 0.5f * MathF.Max(m_Size.X * s.X, m_Size.Z * s.Z);
        return (c, rad);
    }
}
