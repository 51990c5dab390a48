/*
 * Static entry point for spatial queries and physics settings, holding no simulation state of its
 * own. Each call looks up the world of the current host and forwards to it or to its query object,
 * so the overloads mostly unpack a Ray, fill in defaults or drop the hit details. Queries that can
 * return several results write into a list kept per thread, which is then copied to a new array or
 * into the caller's array before the method returns. The batch raycast is the exception: it hands
 * the caller's own arrays straight to the query object.
 */
using System.Numerics;

namespace Cityborne.Engine;

/// <summary>
/// Queries and settings of the current host's simulation. Casts default to every layer but
/// "Ignore Raycast", overlaps to all layers; triggers are hit unless the call or
/// <see cref="queriesHitTriggers"/> says otherwise, and <see cref="Collider.isTrigger"/> tells them apart.
/// </summary>
public static class Physics
{
    /// <summary>
    /// A mask with one bit set, not a layer index, so it can be combined with other masks: `mask
    /// &amp; ~IgnoreRaycastLayer` takes that layer out of a query.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << Layers.IgnoreRaycast;
    public const int DefaultRaycastLayers = Layers.DefaultRaycastLayers;
    public const int AllLayers = Layers.AllLayers;

    /// <summary>
    /// Looked up on every access instead of cached, so a call made after the current host changes
    /// reaches the new host's world. Code that holds a result across such a change holds one from
    /// the earlier world.
    /// </summary>
    private static PhysicsWorld W => PhysicsWorld.Of(EngineHost.Current);
    private static PhysicsQueries Q => W.Queries;

    /// <summary>
    /// One list per thread, so queries running on two threads do not overwrite each other's
    /// results. There is no initialiser here because one on a thread-static field runs for the
    /// first thread only; the properties below create the list on each thread's first use.
    /// </summary>
    [ThreadStatic] private static List<RaycastHit>? hitScratch;
    [ThreadStatic] private static List<Collider>? colliderScratch;
    /// <summary>
    /// The list is reused by the next multi-hit query on the same thread, so it must not be handed
    /// out: callers get a copy. Nothing in this class clears it, so the methods below depend on the
    /// query leaving only its own hits in it.
    /// </summary>
    private static List<RaycastHit> Hits => hitScratch ??= new List<RaycastHit>();
    private static List<Collider> Colliders => colliderScratch ??= new List<Collider>();

    public static Vector3 gravity { get => W.gravity; set => W.gravity = value; }
    public static bool queriesHitTriggers { get => W.queriesHitTriggers; set => W.queriesHitTriggers = value; }

    /// <summary>
    /// The same call sets and lifts the exception: leaving out the last argument ignores the pair,
    /// passing false makes it collide again. The layer version below works the same way.
    /// </summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true) => W.IgnoreCollision(collider1, collider2, ignore);
    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) => W.GetIgnoreCollision(collider1, collider2);
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.GetIgnoreLayerCollision(layer1, layer2);
    public static void SyncTransforms() => W.SyncTransforms();

    // ---- rays -----------------------------------------------------------------------------

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Q.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    /// <summary>
    /// The direction is passed on as given, with no normalising here. On a miss the return value is
    /// what to test, not the contents of hitInfo.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Q.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Q.Raycast(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Q.Raycast(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    /// <summary>One hit per collider, unsorted: callers sort by distance when they need it.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // No maximum is passed, so the list holds as many hits as the query finds. ToArray gives
        // the caller a copy that later queries cannot change, and an empty array, not null, when
        // nothing is hit.
        Q.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction, Hits);
        return Hits.ToArray();
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Fills <paramref name="results"/> with up to its length of hits (unsorted) and returns the count.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Checked first because the array's length is needed as the limit for the query.
        ArgumentNullException.ThrowIfNull(results);
        // The array length caps the query: with room for 3 and 5 colliders along the ray, n is at
        // most 3. As hits are unsorted, the nearest one may be among those left out, so use
        // Raycast when only the nearest matters.
        int n = Q.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction, Hits, results.Length);
        // Copies the first n entries only. Slots from n onwards keep whatever they held before, so
        // a reused array must be read up to the returned count and not to its length.
        Hits.CopyTo(0, results, 0, n);
        return n;
    }

    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastNonAlloc(ray.origin, ray.direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The nearest hit of every ray, cast on worker threads, into the same index of <paramref name="results"/>
    /// (a hit with no collider where the ray meets nothing). Nothing may change the world meanwhile, so call it
    /// from game code, never from a callback of another thread. Returns how many rays hit.
    /// </summary>
    public static int RaycastBatch(Ray[] rays, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(rays);
        ArgumentNullException.ThrowIfNull(results);
        // A longer results array is accepted, a shorter one is refused before any ray is cast: 8
        // rays with 10 slots pass, 8 rays with 6 slots throw.
        if (results.Length < rays.Length) throw new ArgumentException($"room for {results.Length} hits, {rays.Length} rays", nameof(results));
        // The ray count is passed separately since results may be longer than rays. The per-thread
        // list is not used here; hits go directly to the caller's array.
        return Q.RaycastBatch(rays, results, rays.Length, maxDistance, layerMask, queryTriggerInteraction);
    }

    /// <summary>True when something lies on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Set before the early return below, so a segment too short to cast yields an empty hit.
        hitInfo = default;
        var d = end - start;
        float len = d.Length();
        // Start and end practically coincide, so there is no usable direction. The answer is false
        // even when that point lies inside a collider; use CheckSphere for such a test.
        if (len < 1e-7f) return false;
        // d is not normalised, so this relies on the query measuring maxDistance in world units
        // whatever the direction's length. From (0,0,0) to (3,0,4), d has length 5 and the cast
        // must end at 5, exactly at the end point.
        return Q.Raycast(start, d, len, layerMask, queryTriggerInteraction, out hitInfo);
    }

    // ---- sweeps ---------------------------------------------------------------------------

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Q.SphereCast(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    /// <summary>
    /// Radius and maxDistance are neighbouring floats, so mind their order: `SphereCast(ray, 0.5f,
    /// 10f)` sweeps a sphere of radius 0.5 over a distance of 10.
    /// </summary>
    public static bool SphereCast(Ray ray, float radius, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Q.SphereCast(ray.origin, radius, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Q.SphereCast(ray.origin, radius, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Uses the same per-thread list as RaycastAll, which is why the result is copied out
        // before returning.
        Q.SphereCastAll(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction, Hits);
        return Hits.ToArray();
    }

    public static RaycastHit[] SphereCastAll(Ray ray, float radius, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCastAll(ray.origin, radius, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Sweeps a capsule whose hemisphere centres are <paramref name="point1"/> and <paramref name="point2"/>.</summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Q.CapsuleCast(point1, point2, radius, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    /// <summary>
    /// The points are the hemisphere centres, not the tips: (0,0.5,0) and (0,1.5,0) with radius 0.5
    /// give a capsule reaching from y = 0 to y = 2.
    /// </summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Q.CapsuleCast(point1, point2, radius, direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    /// <summary>
    /// The orientation has to be given because Quaternion.Identity is not a compile-time constant
    /// and cannot be a default argument; `default` would be all zeros, which is no rotation. The
    /// shorter overload below supplies the identity instead.
    /// </summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hitInfo, Quaternion orientation, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Q.BoxCast(center, halfExtents, direction, orientation, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    /// <summary>
    /// Distance, layers and trigger handling are fixed here to the usual defaults. To change one of
    /// them, call an overload that takes the orientation.
    /// </summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hitInfo) =>
        Q.BoxCast(center, halfExtents, direction, Quaternion.Identity, float.PositiveInfinity, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, out hitInfo);

    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Q.BoxCast(center, halfExtents, direction, orientation, maxDistance, layerMask, queryTriggerInteraction, out _);

    // ---- overlaps -------------------------------------------------------------------------

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        Q.OverlapSphere(position, radius, layerMask, queryTriggerInteraction, Colliders);
        return Colliders.ToArray();
    }

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        // As in RaycastNonAlloc, the array length limits the query and only the first n slots are
        // written. A count equal to the length can mean that more colliders were touching than
        // fitted.
        int n = Q.OverlapSphere(position, radius, layerMask, queryTriggerInteraction, Colliders, results.Length);
        Colliders.CopyTo(0, results, 0, n);
        return n;
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        Q.OverlapBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction, Colliders);
        return Colliders.ToArray();
    }

    /// <summary>
    /// Axis-aligned form for all layers; a layer mask needs the overload with an orientation.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        int n = Q.OverlapBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction, Colliders, results.Length);
        Colliders.CopyTo(0, results, 0, n);
        return n;
    }

    /// <summary>Colliders touching the capsule whose hemisphere centres are <paramref name="point0"/> and <paramref name="point1"/>.</summary>
    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        Q.OverlapCapsule(point0, point1, radius, layerMask, queryTriggerInteraction, Colliders);
        return Colliders.ToArray();
    }

    /// <summary>
    /// One collider is enough for the answer, so the limit is 1 and no array is allocated. The
    /// default mask differs from OverlapSphere: with defaults, a collider on the Ignore Raycast
    /// layer can be returned there while this check says false. The box and capsule checks below
    /// follow the same pattern.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Q.OverlapSphere(position, radius, layerMask, queryTriggerInteraction, Colliders, 1) > 0;

    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Q.OverlapBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction, Colliders, 1) > 0;

    public static bool CheckCapsule(Vector3 start, Vector3 end, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Q.OverlapCapsule(start, end, radius, layerMask, queryTriggerInteraction, Colliders, 1) > 0;
}
