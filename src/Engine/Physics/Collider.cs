using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Cityborne.Engine;

/// <summary>
/// A collision volume. Colliders on a rigid body's object and its children (up to the next body)
/// form that body's compound shape; a collider with no body above it is static.
/// Removing a collider from the simulation (disable, deactivate, destroy) ends its contacts and
/// trigger overlaps with exit calls to the other side only.
/// </summary>
public abstract class Collider : Behaviour
{
    [Authored] private bool trigger;
    [Authored] private PhysicMaterial? materialRef;

    internal PhysicsBody? body;
    internal readonly List<RigidBodyShape> shapes = new();
    // Read by the broad-phase filter on solver threads, so kept as plain copies.
    internal int layerCached;
    internal bool triggerCached;
    /// <summary>Pairs in the world's ignore list naming this collider.</summary>
    internal int ignoreRefs;
    internal int recordedVersion = -1;
    internal Vector3 relPos, relScale;
    internal Quaternion relRot = Quaternion.Identity;

    public bool isTrigger
    {
        get => trigger;
        set { if (trigger == value) return; trigger = value; ShapeChanged(); }
    }

    /// <summary>Shared by reference: changing the material changes every collider using it.</summary>
    public PhysicMaterial? sharedMaterial
    {
        get => materialRef;
        set { materialRef = value; body?.ApplyMaterial(); }
    }

    public PhysicMaterial? material { get => sharedMaterial; set => sharedMaterial = value; }

    internal PhysicMaterial EffectiveMaterial => materialRef ?? PhysicMaterial.Default;

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => body != null ? body.rb : FindBodyAbove();

    internal Rigidbody? FindBodyAbove()
    {
        for (var t = transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Rigidbody>() is { } rb) return rb;
        return null;
    }

    /// <summary>True while the collider takes part in the simulation.</summary>
    internal bool IsRegistered => body != null;

    // ---- shape building -------------------------------------------------------------------

    /// <summary>Adds this collider's shapes, placed by <paramref name="frame"/> in the body.</summary>
    internal abstract void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into);

    /// <summary>Volume and centre (collider space, scaled) for the automatic centre of mass.</summary>
    internal abstract (float volume, Vector3 center) MassEstimate(Vector3 scale);

    /// <summary>Called by subclasses when size, centre or axis change.</summary>
    protected void ShapeChanged() { if (body != null) body.RebuildShapes(); }

    // ---- lifecycle ------------------------------------------------------------------------

    internal override void EngineEnable() => PhysicsWorld.Of(EngineHost.Current).AddCollider(this);
    internal override void EngineDisable() => body?.world.RemoveCollider(this);
    internal override void EngineDestroy() => body?.world.RemoveCollider(this);

    // ---- geometry -------------------------------------------------------------------------

    /// <summary>World axis-aligned bounds of the collider as last placed in the simulation.</summary>
    public Bounds bounds
    {
        get
        {
            if (body == null || shapes.Count == 0) return new Bounds(transform.position, Vector3.Zero);
            var jb = body.jb;
            shapes[0].CalculateBoundingBox(jb.Orientation, jb.Position, out var box);
            for (int i = 1; i < shapes.Count; i++)
            {
                shapes[i].CalculateBoundingBox(jb.Orientation, jb.Position, out var b);
                box = JBoundingBox.CreateMerged(box, b);
            }
            var bb = new Bounds();
            bb.SetMinMax(box.Min, box.Max);
            return bb;
        }
    }

    public Vector3 ClosestPointOnBounds(Vector3 position) => bounds.ClosestPoint(position);

    /// <summary>The point of the collider nearest to <paramref name="position"/>; the position itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        if (body == null || shapes.Count == 0) return position;
        var jb = body.jb;
        var point = SupportPrimitives.CreatePoint();
        Vector3 best = position; float bestD = float.MaxValue;
        foreach (var s in shapes)
        {
            JVector p = position;
            if (!NarrowPhase.Distance(point, s, JQuaternion.Identity, jb.Orientation, p, jb.Position, out _, out var pb, out _, out float d))
                return position; // inside
            if (d < bestD) { bestD = d; best = pb; }
        }
        return best;
    }

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (body == null) return false;
        return body.world.Queries.RaycastCollider(this, ray.origin, ray.direction, maxDistance, out hitInfo);
    }
}

/// <summary>Where a collider's shapes go in its body: collider space to body space, and the collider's world scale.</summary>
internal readonly struct ShapeFrame(Vector3 position, Quaternion rotation, Vector3 scale)
{
    public readonly Vector3 position = position;
    public readonly Quaternion rotation = rotation;
    public readonly Vector3 scale = scale;

    /// <summary>Wraps a shape built at the collider origin so it sits at <paramref name="offset"/> (collider space, scaled) turned by <paramref name="turn"/>.</summary>
    public RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion turn)
    {
        var p = position + Vector3.Transform(offset, rotation);
        var q = rotation * turn;
        bool noTurn = MathF.Abs(q.W) > 0.999999f;
        if (noTurn && p.LengthSquared() < 1e-12f) return shape;
        var m = noTurn ? JMatrix.Identity : JMatrix.CreateFromQuaternion(q);
        return new TransformedShape(shape, p, m);
    }

    public Vector3 ToBody(Vector3 colliderPoint) => position + Vector3.Transform(colliderPoint, rotation);
}
