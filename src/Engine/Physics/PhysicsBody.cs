using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Cityborne.Engine;

/// <summary>
/// One solver body: a <see cref="Rigidbody"/>'s compound of colliders, or a single static collider.
/// The solver body sits at the centre of mass: its position is the anchor transform's position plus
/// the anchor rotation applied to <see cref="com"/>.
/// </summary>
internal sealed class PhysicsBody : IPoseWatcher
{
    public readonly PhysicsWorld world;
    public readonly JRigidBody jb;
    public readonly Rigidbody? rb;
    public readonly Transform anchor;
    public readonly List<Collider> colliders = new(2);
    public readonly List<WheelCollider> wheels = new();
    public Vector3 com;
    public int recordedVersion;
    public Vector3 recordedScale;
    public Vector3 preStepVelocity, preStepAngularVelocity;
    public int depth;
    public bool removed;
    /// <summary>The only collider, when there is exactly one (a fast path for queries).</summary>
    public Collider? single;
    /// <summary>
    /// Every collider sits on the anchor itself, as of the last rebuild: the per-step checks for colliders moved
    /// inside the body then need not visit them (each a few objects away in memory).
    /// </summary>
    public bool onAnchorOnly;
    /// <summary>The next static body on the same anchor (an object with two colliders has two).</summary>
    private PhysicsBody? nextOnAnchor;
    /// <summary>Integrated on a worker this step; the serial pass skips it.</summary>
    public bool integrated;
    /// <summary>In the world's list of statics whose transforms changed.</summary>
    public bool queued;
    /// <summary>Pairs of jointed bodies in the world's ignore list naming this body.</summary>
    public int ignoreRefs;
    /// <summary>
    /// What the broad-phase filter needs of this body: the one layer all its shapes collide as, or
    /// <see cref="NoContacts"/>, or <see cref="PerShape"/> when its colliders differ or are in an ignore list.
    /// </summary>
    public int filterLayer
    {
        get => filterLayerValue;
        set
        {
            // The world asks the solver to filter only while some body needs more than the plain layer matrix.
            if (!removed && (value < 0) != (filterLayerValue < 0)) world.CountFiltered(value < 0 ? 1 : -1);
            filterLayerValue = value;
        }
    }
    private int filterLayerValue = PerShape;
    public const int PerShape = -1, NoContacts = -2;
    /// <summary>Whether a script on any of its colliders' objects or on the body's object hears contacts, as of <see cref="heardAt"/>.</summary>
    public bool hears;
    public int heardAt = -1;

    public PhysicsBody(PhysicsWorld world, Rigidbody? rb, Transform anchor)
    {
        this.world = world;
        world.CountFiltered(1); // PerShape until its shapes are built
        this.rb = rb;
        this.anchor = anchor;
        jb = world.jitter.CreateRigidBody();
        jb.Tag = this;
        jb.Damping = (0f, 0f);
        if (rb == null) jb.MotionType = MotionType.Static;
        for (var t = anchor.parent; t != null; t = t.parent) depth++;
    }

    public bool IsStatic => rb == null;

    /// <summary>A static body hears of its anchor's moves instead of checking it every step.</summary>
    public void WatchAnchor()
    {
        nextOnAnchor = anchor.poseWatcher as PhysicsBody;
        anchor.poseWatcher = this;
    }

    public void UnwatchAnchor()
    {
        if (anchor.poseWatcher == this) anchor.poseWatcher = nextOnAnchor;
        else
            for (var b = anchor.poseWatcher as PhysicsBody; b != null; b = b.nextOnAnchor)
                if (b.nextOnAnchor == this) { b.nextOnAnchor = nextOnAnchor; break; }
        nextOnAnchor = null;
    }

    void IPoseWatcher.PoseChanged()
    {
        for (var b = this; b != null; b = b.nextOnAnchor) b.world.QueueStatic(b);
    }

    public Vector3 preStepVelocityOrZero() => rb == null ? Vector3.Zero : preStepVelocity;

    /// <summary>Rebuilds every shape from the colliders (size, axis, trigger or layer changed).</summary>
    public void RebuildShapes()
    {
        if (removed) return;
        world.UnmapShapes(this);
        jb.ClearShapes(MassInertiaUpdateMode.Preserve);

        var aPos = anchor.position;
        var aRot = anchor.rotation;
        var inv = Quaternion.Inverse(aRot);
        recordedScale = anchor.lossyScale;
        foreach (var c in colliders) CacheRelativePose(c, aPos, inv);

        com = rb == null ? Vector3.Zero : rb.ComputeCenterOfMass();

        var all = new List<RigidBodyShape>();
        foreach (var c in colliders)
        {
            c.shapes.Clear();
            c.layerCached = c.gameObject.layer;
            c.triggerCached = c.isTrigger;
            var frame = new ShapeFrame(c.relPos - com, c.relRot, ShapeSize.Abs(c.relScale));
            c.BuildShapes(frame, c.shapes);
            all.AddRange(c.shapes);
        }
        if (all.Count > 0) jb.AddShapes(all, MassInertiaUpdateMode.Preserve);
        world.MapShapes(this);
        single = colliders.Count == 1 ? colliders[0] : null;
        onAnchorOnly = colliders.TrueForAll(c => c.transform == anchor);
        ApplyMaterial();
        RefreshFilter();
        heardAt = -1;
        PlaceFromAnchor();
        // Made static before it had shapes, or placed since, the solver keeps a body awake, and the broad phase keeps
        // its pairs with other statics (the ground under every building) on its books, walked each step, until it dozes off.
        if (rb == null) jb.SetActivationState(false);
        rb?.ApplyMassProperties();
        // Sleeping neighbours must notice solid changes; triggers find sleepers themselves.
        if (colliders.Exists(c => !c.isTrigger)) world.WakeAround(this);
    }

    public void RefreshFilter()
    {
        if (rb is { detectCollisions: false }) { filterLayer = NoContacts; return; }
        if (rb is { excludeKinematicLayers: not 0 }) { filterLayer = PerShape; return; }
        int layer = NoContacts;
        foreach (var c in colliders)
        {
            if (c.shapes.Count == 0) continue;
            if (c.ignoreRefs > 0 || ignoreRefs > 0 || (layer >= 0 && c.layerCached != layer)) { filterLayer = PerShape; return; }
            // Triggers never touch; their overlaps are found by the contact events.
            if (c.triggerCached) { if (layer >= 0) { filterLayer = PerShape; return; } layer = TriggersOnly; continue; }
            if (layer == TriggersOnly) { filterLayer = PerShape; return; }
            layer = c.layerCached;
        }
        filterLayer = layer == TriggersOnly ? NoContacts : layer;
    }

    private const int TriggersOnly = -3;

    public static void CacheRelativePose(Collider c, Vector3 anchorPos, Quaternion inverseAnchorRot)
    {
        var t = c.transform;
        c.relPos = Vector3.Transform(t.position - anchorPos, inverseAnchorRot);
        c.relRot = Quaternion.Normalize(inverseAnchorRot * t.rotation);
        c.relScale = t.lossyScale;
        c.recordedVersion = t.poseVersion;
    }

    /// <summary>Friction and bounce are per solver body: the first solid collider's material wins.</summary>
    public void ApplyMaterial()
    {
        PhysicMaterial m = PhysicMaterial.Default;
        foreach (var c in colliders) if (!c.isTrigger) { m = c.EffectiveMaterial; break; }
        jb.Friction = m.dynamicFriction;
        jb.Restitution = m.bounciness;
    }

    public void PlaceFromAnchor()
    {
        var rot = anchor.rotation;
        var pos = anchor.position + Vector3.Transform(com, rot);
        // Each placement re-files the body in the broad phase; scripts re-set the same pose every step.
        Quaternion cur = jb.Orientation;
        if (pos != (Vector3)jb.Position || rot != cur)
        {
            jb.Position = pos;
            jb.Orientation = rot;
            // The solver wakes a body it is told to move; a static awake walks the broad phase each step for nothing.
            if (rb == null) jb.SetActivationState(false);
        }
        recordedVersion = anchor.poseVersion;
    }

    /// <summary>The anchor pose that puts the solver body at its current pose.</summary>
    public (Vector3 pos, Quaternion rot) AnchorPose()
    {
        Quaternion rot = jb.Orientation;
        rot = Quaternion.Normalize(rot);
        return ((Vector3)jb.Position - Vector3.Transform(com, rot), rot);
    }

    public void WriteAnchor()
    {
        var (p, r) = AnchorPose();
        anchor.SetPositionAndRotation(p, r);
    }

    /// <summary>
    /// Picks up game code moving transforms since the last step. Returns true when the anchor moved.
    /// Child colliders that moved inside the body, or any scale change, rebuild the shapes.
    /// </summary>
    public bool SyncFromTransforms(out bool rebuilt)
    {
        rebuilt = false;
        bool moved = anchor.poseVersion != recordedVersion;
        if (moved && anchor.lossyScale != recordedScale) { RebuildShapes(); rebuilt = true; return true; }
        if (!onAnchorOnly)
        {
            var aPos = anchor.position;
            var inv = Quaternion.Inverse(anchor.rotation);
            foreach (var c in colliders)
            {
                var t = c.transform;
                if (t == anchor || t.poseVersion == c.recordedVersion) continue;
                var oldPos = c.relPos; var oldRot = c.relRot; var oldScale = c.relScale;
                CacheRelativePose(c, aPos, inv);
                if (Vector3.DistanceSquared(oldPos, c.relPos) > 1e-10f || MathF.Abs(Quaternion.Dot(oldRot, c.relRot)) < 0.9999999f || oldScale != c.relScale)
                {
                    RebuildShapes();
                    rebuilt = true;
                    return true;
                }
            }
        }
        return moved;
    }

    public void RecordVersions()
    {
        recordedVersion = anchor.poseVersion;
        if (!onAnchorOnly)
            foreach (var c in colliders) if (c.transform != anchor) c.recordedVersion = c.transform.poseVersion;
    }

    /// <summary>World point to velocity of the body there.</summary>
    public Vector3 PointVelocity(Vector3 worldPoint)
    {
        if (rb == null) return Vector3.Zero;
        Vector3 w = jb.AngularVelocity;
        return (Vector3)jb.Velocity + Vector3.Cross(w, worldPoint - (Vector3)jb.Position);
    }
}
