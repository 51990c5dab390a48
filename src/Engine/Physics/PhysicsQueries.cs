/*
 * Answers physics queries by asking the solver's dynamic tree for shape proxies and translating
 * them back into game colliders. Single-hit casts let the tree find the nearest shape, while the
 * multi-hit and overlap queries collect candidates from the tree and run an exact test on each one
 * here. Tree queries first validate their input, then load the layer mask and trigger rule into a
 * filter, which must happen before any proxy is accepted. The filter and the candidate list are
 * shared by the whole instance, so queries on it must not overlap or nest; only large ray batches
 * go parallel, with a filter for each worker.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Cityborne.Engine;

/// <summary>
/// Ray, sweep and overlap queries against the simulation as of the last step (or the last
/// registration or <see cref="PhysicsWorld.SyncTransforms"/>). Bad input logs once and hits nothing.
/// Multi-hit queries give one hit per collider, in no particular order.
/// </summary>
internal sealed class PhysicsQueries
{
    private readonly PhysicsWorld world;
    /// <summary>
    /// Scratch list reused between queries to avoid allocating; whoever fills it must clear it
    /// first.
    /// </summary>
    private readonly List<IDynamicTreeProxy> candidates = new();
    /// <summary>
    /// Holds the settings of the query in progress, so a second query started before the first ends
    /// would change what the first accepts.
    /// </summary>
    private readonly QueryFilter filter;

    /// <summary>What a query accepts; one per thread that queries, since the solver calls it back mid-query.</summary>
    private sealed class QueryFilter
    {
        private readonly PhysicsWorld world;
        /// <summary>
        /// Both delegates are built once and read the fields below when called, so Begin can change
        /// the criteria without allocating a new closure for each query.
        /// </summary>
        public readonly DynamicTree.RayCastFilterPre rayPre;
        public readonly DynamicTree.SweepCastFilterPre sweepPre;
        private int mask;
        private bool hitTriggers;
        private PhysicsBody? skipBody;

        public QueryFilter(PhysicsWorld world)
        {
            this.world = world;
            rayPre = p => Accepts(p, out _);
            sweepPre = p => Accepts(p, out _);
        }

        /// <summary>
        /// Overwrites every criterion, including the skipped body, so nothing lingers from the
        /// previous query. UseGlobal is resolved here against the world's setting, which stays
        /// fixed for the rest of the query.
        /// </summary>
        public void Begin(int layerMask, QueryTriggerInteraction q, PhysicsBody? skip = null)
        {
            mask = layerMask;
            hitTriggers = q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && world.queriesHitTriggers);
            skipBody = skip;
        }

        /// <summary>
        /// Finds the collider behind a proxy and tests it against the current criteria. The
        /// collider is meaningful only when the result is true: a rejected one may still have been
        /// assigned.
        /// </summary>
        public bool Accepts(IDynamicTreeProxy proxy, out Collider c)
        {
            c = null!;
            if (proxy is not RigidBodyShape s) return false;
            // Most bodies hold a single collider: skip the map for them.
            if (s.RigidBody.Tag is PhysicsBody { single: { } one }) c = one;
            else if (!world.shapeMap.TryGetValue(s, out c!)) return false;
            // A collider without a body is no longer, or not yet, part of the simulation, so its
            // shape is ignored even if the tree still returns it.
            if (c.body == null || c.body == skipBody) return false;
            // The mask has one bit per layer: mask 9 (binary 1001) accepts layers 0 and 3. The
            // layer compared is the one cached when the shapes were last built, not the object's
            // live layer.
            if ((mask & (1 << c.layerCached)) == 0) return false;
            return hitTriggers || !c.triggerCached;
        }
    }

    public PhysicsQueries(PhysicsWorld world)
    {
        this.world = world;
        filter = new QueryFilter(world);
    }

    private void Begin(int layerMask, QueryTriggerInteraction q, PhysicsBody? skip = null) => filter.Begin(layerMask, q, skip);

    private bool Accepts(IDynamicTreeProxy proxy, out Collider c) => filter.Accepts(proxy, out c);

    /// <summary>
    /// Normalizes the direction, which is what lets callers read the solver's lambda as a distance
    /// in world units. Directions shorter than 1e-6 are refused because they cannot be normalized
    /// reliably. Positive infinity is a legal distance; NaN needs its own test because NaN compared
    /// with zero is false.
    /// </summary>
    private bool Valid(string what, Vector3 origin, Vector3 direction, float maxDistance, out Vector3 dir)
    {
        dir = default;
        if (!PhysicsWorld.Finite(origin) || !PhysicsWorld.Finite(direction) || direction.LengthSquared() < 1e-12f || float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            world.WarnOnce("query:" + what, $"Physics.{what} ignored: origin {origin}, direction {direction}, distance {maxDistance}");
            return false;
        }
        dir = Vector3.Normalize(direction);
        return true;
    }

    /// <summary>
    /// Zero size passes, while negative, infinite and NaN sizes fail.
    /// </summary>
    private bool ValidShape(string what, Vector3 position, float size)
    {
        if (PhysicsWorld.Finite(position) && float.IsFinite(size) && size >= 0f) return true;
        world.WarnOnce("query:" + what, $"Physics.{what} ignored: position {position}, size {size}");
        return false;
    }

    private static RaycastHit Hit(IDynamicTreeProxy proxy, Collider c, Vector3 point, Vector3 normal, float distance, Vector3 dir)
    {
        // The reported normal always opposes the cast. With dir (0,0,1) and a raw normal of
        // (0,0,2) the dot product is 2, so it flips to (0,0,-2) and is then scaled to (0,0,-1). A
        // normal too short to scale falls back to the reversed direction.
        if (Vector3.Dot(normal, dir) > 0f) normal = -normal;
        float len = normal.Length();
        return new RaycastHit
        {
            point = point,
            normal = len > 1e-9f ? normal / len : -dir,
            distance = distance,
            collider = c,
            triangleIndex = proxy is TriangleShape t ? t.Index : -1,
        };
    }

    // ---- rays -------------------------------------------------------------------------------

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q, out RaycastHit hit, PhysicsBody? skip = null)
    {
        hit = default;
        if (!Valid("Raycast", origin, direction, maxDistance, out var dir)) return false;
        filter.Begin(layerMask, q, skip);
        return Cast(filter, origin, dir, maxDistance, out hit);
    }

    private bool Cast(QueryFilter f, Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var tree = world.jitter.DynamicTree;
        // An infinite ray takes the overload without a length, so infinity never enters the
        // solver's arithmetic as a limit.
        bool ok = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin, dir, f.rayPre, null, out var proxy, out var normal, out var lambda)
            : tree.RayCast(origin, dir, maxDistance, f.rayPre, null, out proxy, out normal, out lambda);
        // The tree returns only the proxy, and the pre-filter discards the collider it found, so
        // the filter runs once more to recover it.
        if (!ok || proxy == null || !f.Accepts(proxy, out var c)) return false;
        hit = Hit(proxy, c, origin + dir * lambda, normal, lambda, dir);
        return true;
    }

    /// <summary>
    /// Rays per work range, and also the largest batch that stays on the calling thread.
    /// </summary>
    private const int BatchChunk = 256;

    /// <summary>
    /// The nearest hit of each ray into the same index of <paramref name="hits"/> (no collider where
    /// nothing is hit), cast on worker threads; the world must not change meanwhile. Returns the hit count.
    /// </summary>
    public int RaycastBatch(Ray[] rays, RaycastHit[] hits, int count, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        if (count <= BatchChunk)
        {
            int n = 0;
            for (int i = 0; i < count; i++) if (Raycast(rays[i].origin, rays[i].direction, maxDistance, layerMask, q, out hits[i])) n++;
            return n;
        }
        int total = 0;
        // 600 rays become the ranges 0-256, 256-512 and 512-600. Ranges never share an index, so
        // workers write into the hits array without a lock. Each worker gets its own filter
        // because the shared one may not be reused concurrently.
        Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(0, count, BatchChunk),
            () => new QueryFilter(world),
            (range, _, f) =>
            {
                f.Begin(layerMask, q);
                int n = 0;
                for (int i = range.Item1; i < range.Item2; i++)
                {
                    // An invalid ray short-circuits before Cast can reset the slot, so a stale hit
                    // from an earlier batch must be cleared here.
                    hits[i] = default;
                    if (Valid("Raycast", rays[i].origin, rays[i].direction, maxDistance, out var dir) && Cast(f, rays[i].origin, dir, maxDistance, out hits[i])) n++;
                }
                // Counting locally and adding once per range keeps workers from contending on the
                // total for every hit.
                Interlocked.Add(ref total, n);
                return f;
            },
            _ => { });
        return total;
    }

    /// <summary>One hit per collider along the ray, unsorted, into <paramref name="into"/> (up to its capacity when bounded).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q, List<RaycastHit> into, int limit = int.MaxValue)
    {
        into.Clear();
        if (!Valid("RaycastAll", origin, direction, maxDistance, out var dir)) return 0;
        Begin(layerMask, q);
        candidates.Clear();
        // An infinite distance fails this test, so the box is built only from finite end points.
        if (maxDistance <= ShortRay)
        {
            // A short probe's box holds far fewer candidates than everything along the endless line.
            var end = origin + dir * maxDistance;
            world.jitter.DynamicTree.Query(candidates, new JBoundingBox(Vector3.Min(origin, end), Vector3.Max(origin, end)));
        }
        else world.jitter.DynamicTree.Query(candidates, (JVector)origin, (JVector)dir);
        foreach (var proxy in candidates)
        {
            if (!Accepts(proxy, out var c)) continue;
            var s = (RigidBodyShape)proxy;
            // The shape's own ray test is given no length, so hits past the end are cut off here;
            // the box query can also return shapes beyond it.
            if (!s.RayCast(origin, dir, out var normal, out float lambda) || lambda > maxDistance || lambda < 0f) continue;
            int existing = IndexOf(into, c);
            var h = Hit(proxy, c, origin + dir * lambda, normal, lambda, dir);
            // A collider can own several shapes. If one is hit at 5 and a later one at 3, the
            // entry is replaced in place and the count stays at 1.
            if (existing >= 0) { if (lambda < into[existing].distance) into[existing] = h; continue; }
            // Continues instead of stopping, because a later shape may still bring a nearer hit
            // for a collider already listed. Which colliders make it in under the limit depends on
            // the tree's order.
            if (into.Count >= limit) continue;
            into.Add(h);
        }
        return into.Count;
    }

    /// <summary>
    /// Longest ray, in world units, that is looked up by its bounding box instead of by the line
    /// itself.
    /// </summary>
    private const float ShortRay = 16f;

    private static int IndexOf(List<RaycastHit> hits, Collider c)
    {
        for (int i = 0; i < hits.Count; i++) if (hits[i].collider == c) return i;
        return -1;
    }

    /// <summary>
    /// Tests the collider's shapes directly, bypassing the tree and the filter, so layer, trigger
    /// setting and body play no part. A collider with no shapes is simply missed.
    /// </summary>
    public bool RaycastCollider(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!Valid("Collider.Raycast", origin, direction, maxDistance, out var dir)) return false;
        bool any = false;
        foreach (var s in c.shapes)
        {
            if (!s.RayCast(origin, dir, out var normal, out float lambda) || lambda > maxDistance || lambda < 0f) continue;
            // The flag is checked first because the default hit has distance 0, which would
            // otherwise reject every candidate.
            if (any && lambda >= hit.distance) continue;
            hit = Hit(s, c, origin + dir * lambda, normal, lambda, dir);
            any = true;
        }
        return any;
    }

    // ---- sweeps -----------------------------------------------------------------------------

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q, out RaycastHit hit)
    {
        hit = default;
        if (!Valid("SphereCast", origin, direction, maxDistance, out var dir) || !ValidShape("SphereCast", origin, radius)) return false;
        Begin(layerMask, q);
        var tree = world.jitter.DynamicTree;
        bool ok = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastSphere(radius, origin, dir, filter.sweepPre, null, out var proxy, out _, out var pb, out var n, out var lambda)
            : tree.SweepCastSphere(radius, origin, dir, maxDistance, filter.sweepPre, null, out proxy, out _, out pb, out n, out lambda);
        // Of the two contact points the sweep yields, the first is dropped and the second becomes
        // the hit point.
        return Finish(ok, proxy, pb, n, lambda, dir, out hit);
    }

    public bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation, float maxDistance, int layerMask, QueryTriggerInteraction q, out RaycastHit hit)
    {
        hit = default;
        // The half extents go in as the position argument so that all three are checked for being
        // finite; the centre is already covered by Valid. The smallest extent stands for the size,
        // so (1, -0.5, 2) is refused.
        if (!Valid("BoxCast", center, direction, maxDistance, out var dir) || !ValidShape("BoxCast", halfExtents, Math.Min(halfExtents.X, Math.Min(halfExtents.Y, halfExtents.Z)))) return false;
        Begin(layerMask, q);
        var tree = world.jitter.DynamicTree;
        JQuaternion o = Quaternion.Normalize(orientation);
        bool ok = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastBox(halfExtents, o, center, dir, filter.sweepPre, null, out var proxy, out _, out var pb, out var n, out var lambda)
            : tree.SweepCastBox(halfExtents, o, center, dir, maxDistance, filter.sweepPre, null, out proxy, out _, out pb, out n, out lambda);
        return Finish(ok, proxy, pb, n, lambda, dir, out hit);
    }

    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q, out RaycastHit hit)
    {
        hit = default;
        // One end point is checked by each validator, so together they cover both ends and the
        // radius.
        if (!Valid("CapsuleCast", point1, direction, maxDistance, out var dir) || !ValidShape("CapsuleCast", point2, radius)) return false;
        Begin(layerMask, q);
        var (center, half, o) = CapsulePose(point1, point2);
        var tree = world.jitter.DynamicTree;
        bool ok = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastCapsule(radius, half, o, center, dir, filter.sweepPre, null, out var proxy, out _, out var pb, out var n, out var lambda)
            : tree.SweepCastCapsule(radius, half, o, center, dir, maxDistance, filter.sweepPre, null, out proxy, out _, out pb, out n, out lambda);
        return Finish(ok, proxy, pb, n, lambda, dir, out hit);
    }

    /// <summary>
    /// Common ending of the single-hit sweeps. It reads the filter again to recover the collider,
    /// so it must run before another Begin changes the criteria.
    /// </summary>
    private bool Finish(bool ok, IDynamicTreeProxy? proxy, JVector point, JVector normal, float lambda, Vector3 dir, out RaycastHit hit)
    {
        hit = default;
        if (!ok || proxy == null || !Accepts(proxy, out var c)) return false;
        hit = Hit(proxy, c, point, normal, lambda, dir);
        return true;
    }

    /// <summary>
    /// Turns two end-sphere centres into a capsule lying along local Y. Points (0,0,0) and (0,2,0)
    /// give centre (0,1,0), half length 1 and no rotation; the round caps are not included, so
    /// radius 0.5 makes it 3 tall. Coincident points have no axis, so identity is used and the
    /// shape is in effect a sphere.
    /// </summary>
    private static (Vector3 center, float halfLength, JQuaternion orientation) CapsulePose(Vector3 p1, Vector3 p2)
    {
        var axis = p2 - p1;
        float len = axis.Length();
        var o = len > 1e-6f ? Quat.FromToRotation(Vector3.UnitY, axis / len) : Quaternion.Identity;
        return ((p1 + p2) * 0.5f, len * 0.5f, o);
    }

    /// <summary>Every collider a swept sphere meets, one hit each, unsorted.</summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q, List<RaycastHit> into)
    {
        into.Clear();
        if (!Valid("SphereCastAll", origin, direction, maxDistance, out var dir) || !ValidShape("SphereCastAll", origin, radius)) return 0;
        Begin(layerMask, q);
        // Keeps the box finite for an endless sweep; infinity times a zero direction component
        // would be NaN. The tree is therefore searched only about 100,000 units ahead.
        float reach = Math.Min(maxDistance, 1e5f);
        var end = origin + dir * reach;
        // Encloses the sphere at both ends of the sweep. A diagonal sweep makes this box much
        // larger than the swept volume, and the exact sweep below discards the surplus.
        var box = new JBoundingBox(Vector3.Min(origin, end) - new Vector3(radius), Vector3.Max(origin, end) + new Vector3(radius));
        candidates.Clear();
        world.jitter.DynamicTree.Query(candidates, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        foreach (var proxy in candidates)
        {
            if (!Accepts(proxy, out var c)) continue;
            var s = (RigidBodyShape)proxy;
            var b = s.RigidBody;
            // The sphere moves by the unit direction while the other body is treated as standing
            // still, so lambda is the distance travelled.
            if (!NarrowPhase.Sweep(sphere, s, JQuaternion.Identity, b.Orientation, origin, b.Position, (JVector)dir, JVector.Zero,
                    out _, out var pb, out var n, out float lambda)) continue;
            if (lambda < 0f || lambda > maxDistance) continue;
            int existing = IndexOf(into, c);
            var h = Hit(proxy, c, pb, n, lambda, dir);
            if (existing >= 0) { if (lambda < into[existing].distance) into[existing] = h; }
            else into.Add(h);
        }
        return into.Count;
    }

    // ---- overlaps ---------------------------------------------------------------------------

    public int OverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction q, List<Collider> into, int limit = int.MaxValue)
    {
        into.Clear();
        if (!ValidShape("OverlapSphere", center, radius)) return 0;
        var r = new Vector3(radius);
        return Overlap(SupportPrimitives.CreateSphere(radius), JQuaternion.Identity, center, new JBoundingBox(center - r, center + r), layerMask, q, into, limit);
    }

    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, QueryTriggerInteraction q, List<Collider> into, int limit = int.MaxValue)
    {
        into.Clear();
        if (!ValidShape("OverlapBox", center, Math.Min(halfExtents.X, Math.Min(halfExtents.Y, halfExtents.Z)))) return 0;
        var o = Quaternion.Normalize(orientation);
        var m = Matrix4x4.CreateFromQuaternion(o);
        // Half size of the axis-aligned box around the rotated one. Absolute values add up the
        // reach of every local axis along each world axis: (1,2,3) turned 90 degrees about Y gives
        // (3,2,1).
        var ext = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        return Overlap(SupportPrimitives.CreateBox(halfExtents), o, center, new JBoundingBox(center - ext, center + ext), layerMask, q, into, limit);
    }

    public int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask, QueryTriggerInteraction q, List<Collider> into, int limit = int.MaxValue)
    {
        into.Clear();
        if (!ValidShape("OverlapCapsule", point0, radius) || !ValidShape("OverlapCapsule", point1, radius)) return 0;
        var (center, half, o) = CapsulePose(point0, point1);
        var r = new Vector3(radius);
        // The end points are sphere centres, so padding their bounds by the radius encloses the
        // capsule exactly.
        var box = new JBoundingBox(Vector3.Min(point0, point1) - r, Vector3.Max(point0, point1) + r);
        return Overlap(SupportPrimitives.CreateCapsule(radius, half), o, center, box, layerMask, q, into, limit);
    }

    /// <summary>
    /// Shared by the overlap queries: the box picks candidates cheaply, then the exact test
    /// decides. The box must enclose the support shape at the given pose, or real overlaps would be
    /// missed. Callers clear the result list beforehand.
    /// </summary>
    private int Overlap<T>(in T support, JQuaternion orientation, Vector3 position, JBoundingBox box, int layerMask, QueryTriggerInteraction q, List<Collider> into, int limit)
        where T : struct, ISupportMappable
    {
        Begin(layerMask, q);
        candidates.Clear();
        world.jitter.DynamicTree.Query(candidates, box);
        JVector pos = position;
        foreach (var proxy in candidates)
        {
            // Stopping early is fine here, unlike in RaycastAll, because an entry is only a
            // collider and no later shape could improve it.
            if (into.Count >= limit) break;
            // Once one shape of a collider overlaps, its remaining shapes skip the exact test.
            if (!Accepts(proxy, out var c) || into.Contains(c)) continue;
            var s = (RigidBodyShape)proxy;
            var b = s.RigidBody;
            if (NarrowPhase.Overlap(support, s, orientation, b.Orientation, pos, b.Position)) into.Add(c);
        }
        return into.Count;
    }
}
