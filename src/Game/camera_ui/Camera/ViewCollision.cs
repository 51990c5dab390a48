using System.Numerics;
using Cityborne.Engine;
using Game.Character.Configuration;

namespace Game.Character;

/// <summary>Marks an object that never blocks the camera, in every mode or only in the listed ones.</summary>
public sealed class IgnoreCollision : Script
{
    public Type2[]? NeededCameraMods;

    public bool IsWorkingForCurrentCamera
    {
        get
        {
            if (NeededCameraMods == null || NeededCameraMods.Length == 0) return true;
            var mode = CameraManager.Instance?.GetCurrentCameraMode();
            return mode != null && Array.IndexOf(NeededCameraMods, mode.Type) >= 0;
        }
    }
}

/// <summary>Marks an object that the camera fades instead of closing in front of it.</summary>
public sealed class TransparentCollision : Script { }

/// <summary>
/// Beside the colliders of scenery that has no renderer of its own per piece (geometry merged into shared
/// meshes), says what to fade for one of its colliders. A blocking collider of such a source still stops
/// the camera from entering it, but when the camera stands clear of it, it is faded instead.
/// </summary>
public interface ICameraFadeSource
{
    /// <summary>Whether this collider stands for something that can be faded.</summary>
    bool CanFade(Collider collider);

    /// <summary>The objects to fade for this collider, each with its own renderer; empty when it cannot fade.</summary>
    IReadOnlyList<GameObject> FadeTargets(Collider collider);
}

/// <summary>Orders hits nearest first.</summary>
internal sealed class HitDistanceOrder : IComparer<RaycastHit>
{
    public static readonly HitDistanceOrder Instance = new();
    public int Compare(RaycastHit a, RaycastHit b) => a.distance.CompareTo(b.distance);
}

/// <summary>
/// One way of finding how far the camera may stay behind its look point. Casts see the default
/// ray-cast layers and report triggers, which are classified and let through.
/// </summary>
public abstract class ViewCollision
{
    public enum CollisionClass
    {
        /// <summary>Blocks the camera.</summary>
        Collision = 0,
        Trigger = 1,
        Ignore = 2,
        /// <summary>Does not block; is faded out.</summary>
        IgnoreTransparent = 3,
    }

    /// <summary>The camera never comes closer than this to a blocking surface, whatever "MinDistance" says.</summary>
    public const float WallClearance = 0.1f;
    /// <summary>A fadeable blocking collider is looked through only when the camera stays this far outside it.</summary>
    public const float FadeClearance = 0.5f;

    protected readonly Config config;

    /// <summary>Off for probe casts, which must not fade what they pass.</summary>
    public bool Fades = true;

    protected ViewCollision(Config config) { this.config = config; }

    /// <summary>The allowed camera distance from <paramref name="start"/>, within ["MinDistance", distance].</summary>
    public abstract float Process(Vector3 start, Vector3 dir, float distance);

    public static CollisionClass GetCollisionClass(Collider collider, string? ignoreTag, string? transparentTag)
    {
        if (collider.isTrigger) return CollisionClass.Trigger;
        var go = collider.gameObject;
        if (go.GetComponent<IgnoreCollision>() is { IsWorkingForCurrentCamera: true }) return CollisionClass.Ignore;
        if (!string.IsNullOrEmpty(ignoreTag) && go.CompareTag(ignoreTag)) return CollisionClass.Ignore;
        if (go.GetComponent<TransparentCollision>() != null) return CollisionClass.IgnoreTransparent;
        if (!string.IsNullOrEmpty(transparentTag) && go.CompareTag(transparentTag)) return CollisionClass.IgnoreTransparent;
        return CollisionClass.Collision;
    }

    protected CollisionClass Classify(Collider collider) =>
        GetCollisionClass(collider, config.GetString("IgnoreCollisionTag"), config.GetString("TransparentCollisionTag"));

    /// <summary>Fades the collider's object, or what its fade source names for it.</summary>
    public static void UpdateTransparency(Collider collider)
    {
        if (collider.gameObject.GetComponent<ICameraFadeSource>() is { } source)
        {
            foreach (var go in source.FadeTargets(collider)) TransparencyManager.GetOrCreate().UpdateObject(go);
            return;
        }
        TransparencyManager.GetOrCreate().UpdateObject(collider.gameObject);
    }

    /// <summary>
    /// A blocking collider that the camera may look through: its source can fade it and the camera point
    /// stays well outside it (so the camera never enters it).
    /// </summary>
    public static bool SeeThrough(Collider collider, Vector3 cameraPoint) =>
        collider.gameObject.GetComponent<ICameraFadeSource>() is { } source && source.CanFade(collider)
        && Vector3.Distance(collider.ClosestPoint(cameraPoint), cameraPoint) >= FadeClearance;

    /// <summary>
    /// Walks hits nearest first: the nearest blocking one sets the result (its distance − tolerance);
    /// every transparent one along the whole ray is faded, also those behind a wall, and so is a
    /// fadeable blocking one that the camera point <paramref name="start"/> − dir × distance stays clear of.
    /// The result lies within [min, distance] but never within <see cref="WallClearance"/> of the blocking surface.
    /// </summary>
    protected float Evaluate(RaycastHit[] hits, int count, Vector3 start, Vector3 dir, float distance, float tolerance, float min)
    {
        Array.Sort(hits, 0, count, HitDistanceOrder.Instance);
        var cameraPoint = start - dir * distance;
        float result = distance, nearest = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            var hit = hits[i];
            if (hit.collider == null) continue;
            var cls = Classify(hit.collider);
            if (cls == CollisionClass.Collision && SeeThrough(hit.collider, cameraPoint))
            {
                if (Fades) UpdateTransparency(hit.collider);
            }
            else if (cls == CollisionClass.Collision && hit.distance < nearest)
            {
                nearest = hit.distance;
                result = hit.distance - tolerance;
            }
            else if (cls == CollisionClass.IgnoreTransparent && Fades)
            {
                UpdateTransparency(hit.collider);
            }
        }
        // The minimum distance gives way to a wall nearer than it: the camera stays in front of the wall.
        return MathF.Max(0f, MathF.Min(Mathf.Clamp(result, min, distance), nearest - WallClearance));
    }
}

/// <summary>One ray from the look point back toward the camera.</summary>
public sealed class SimpleCollision : ViewCollision
{
    public SimpleCollision(Config config) : base(config) { }

    public override float Process(Vector3 start, Vector3 dir, float distance)
    {
        float tol = config.GetFloat("RaycastTolerance");
        float min = config.GetFloat("MinDistance");
        var hits = Physics.RaycastAll(start, -dir, distance + tol);
        return Evaluate(hits, hits.Length, start, dir, distance, tol, min);
    }
}

/// <summary>A thin sphere swept back toward the camera; a plain ray when the sphere starts inside geometry.</summary>
public sealed class SphericalCollision : ViewCollision
{
    public SphericalCollision(Config config) : base(config) { }

    public override float Process(Vector3 start, Vector3 dir, float distance)
    {
        float min = config.GetFloat("MinDistance");
        float tol = config.GetFloat("SphereCastTolerance");
        float r = config.GetFloat("SphereCastRadius");
        var origin = start + dir * r;
        bool inside = false;
        foreach (var c in Physics.OverlapSphere(origin, r))
            if (Classify(c) == CollisionClass.Collision) { inside = true; break; }
        RaycastHit[] hits;
        if (inside)
        {
            origin += dir * r;
            hits = Physics.RaycastAll(origin, -dir, MathF.Max(0f, distance - r + tol));
        }
        else
        {
            hits = Physics.SphereCastAll(origin, r, -dir, r + distance);
        }
        return Evaluate(hits, hits.Length, start, dir, distance, tol, min);
    }
}

/// <summary>A cone of rays from a ring round the look point to a wider ring round the camera.</summary>
public sealed class VolumetricCollision : ViewCollision
{
    public const float offset = -0.5f;
    public const int maxRays = 10;
    private readonly List<RaycastHit> hits = new(40);
    private readonly RaycastHit[] currentHits = new RaycastHit[10];

    public VolumetricCollision(Config config) : base(config) { }

    public override float Process(Vector3 start, Vector3 dir, float distance)
    {
        float tol = config.GetFloat("RaycastTolerance");
        float min = config.GetFloat("MinDistance");
        var radius = config.GetVector2("ConeRadius");
        // The cone holds at most maxRays rays; an authored count beyond that is held to it.
        int n = Mathf.Clamp((int)MathF.Round(config.GetFloat("ConeSegments")), 1, maxRays);
        var side = Vector3.Cross(dir, Vector3.UnitY);
        if (side.LengthSquared() < 1e-8f) side = Vector3.UnitX; // looking straight up or down
        side = Vector3.Normalize(side);
        var cameraPoint = start - dir * distance;

        hits.Clear();
        for (int i = 0; i < n; i++)
        {
            var q = Quat.AngleAxis(i / (float)n * 360f, dir);
            var from = start + Vector3.Transform(side * radius.X, q);
            var to = cameraPoint + Vector3.Transform(side * radius.Y, q);
            var d = to - from;
            float len = d.Length();
            if (len < 1e-6f) continue;
            int count = Physics.RaycastNonAlloc(from, d / len, currentHits, tol + len);
            for (int h = 0; h < count; h++) hits.Add(currentHits[h]);
        }
        var all = hits.ToArray();
        return Evaluate(all, all.Length, start, dir, distance, tol - offset, min);
    }
}

/// <summary>How far the look point may stand out from the head before something blocks it.</summary>
public sealed class TargetCollision
{
    public const string Ignorecollisiontag = "IgnoreCollisionTag";
    public const string Transparentcollisiontag = "TransparentCollisionTag";
    public const string Targetsphereradius = "TargetSphereRadius";

    private readonly Config config;
    private readonly RaycastHit[] currentHits = new RaycastHit[10];

    public TargetCollision(Config config) { this.config = config; }

    /// <summary>The allowed fraction of the way from the head to the look point, in [0, 1].</summary>
    public float CalculateTarget(Vector3 head, Vector3 look)
    {
        float r = config.GetFloat(Targetsphereradius);
        var d = look - head;
        float len = d.Length();
        if (len < 1e-6f) return 1f;
        int count = Physics.RaycastNonAlloc(head, d / len, currentHits, len + r);
        Array.Sort(currentHits, 0, count, HitDistanceOrder.Instance);
        string? ignore = config.GetString(Ignorecollisiontag), transparent = config.GetString(Transparentcollisiontag);
        for (int i = 0; i < count; i++)
        {
            var c = currentHits[i].collider;
            if (c != null && ViewCollision.GetCollisionClass(c, ignore, transparent) == ViewCollision.CollisionClass.Collision)
                return Mathf.Clamp01((currentHits[i].distance - r) / len);
        }
        return 1f;
    }
}
