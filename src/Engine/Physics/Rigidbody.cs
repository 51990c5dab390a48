/*
 * Keeps a body's settings and motion, and passes them to the solver through the body field, which
 * is null while the component is unregistered. OnRegistered hands over the pending velocities and
 * OnUnregistered takes the current ones back. Changes to mass, inertia, constraints or kinematic
 * state go through ApplyMassProperties. Continuous forces gather in sums that Integrate turns into
 * velocity and clears, while impulses and velocity changes act at once. Integrate has to run ahead
 * of the solver's step for that velocity to count in it.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Cityborne.Engine;

/// <summary>
/// A simulated body. Its colliders are those on its object and on children down to the next body.
/// The transform follows the body after each step; game code writing the transform teleports the
/// body (a kinematic body is moved there with a velocity, so it pushes what it meets).
/// Forces added between steps (from Update too) accumulate into the next step.
/// Rotation constraints lock rotation about the body's local axes; position constraints are world axes.
/// </summary>
public sealed class Rigidbody : Component
{
    [Authored] private float massValue = 1f;
    [Authored] private float dragValue;
    [Authored] private float angularDragValue = 0.05f;
    [Authored] private bool gravity = true;
    [Authored] private bool kinematic;
    [Authored] private float maxAngularVelocityValue = 7f;
    [Authored] private RigidbodyConstraints constraintsValue;
    [Authored] private CollisionDetectionMode detection;
    /// <summary>
    /// While this is false, centerOfMassValue is ignored and the centre comes from the colliders.
    /// </summary>
    [Authored] private bool customCenterOfMass;
    [Authored] private Vector3 centerOfMassValue;
    [Authored] private bool customInertia;
    [Authored] private Vector3 inertiaValue = Vector3.One;
    [Authored] private Quaternion inertiaRotationValue = Quaternion.Identity;
    [Authored] private float inertiaScaleValue = 1f;

    /// <summary>
    /// Null while unregistered. Members then fall back on the authored fields, the pending
    /// velocities or the transform, so check it before touching the solver's body.
    /// </summary>
    internal PhysicsBody? body;
    /// <summary>
    /// Hold the velocity while there is no body, which lets game code set it early and lets it
    /// survive a disable and enable.
    /// </summary>
    private Vector3 pendingVelocity, pendingAngularVelocity;
    /// <summary>
    /// World-axis sums, waiting for Integrate. They are also cleared for kinematic bodies and on
    /// unregistering, so old pushes do not return later.
    /// </summary>
    private Vector3 forceSum, accelerationSum, torqueSum, angularAccelerationSum;
    /// <summary>
    /// Mark movePosition and moveRotation as waiting targets. Switching isKinematic or
    /// unregistering clears them.
    /// </summary>
    internal bool hasMovePosition, hasMoveRotation;
    /// <summary>
    /// Velocity changed outside a step. A sleeping body only wakes when the solver's next step starts,
    /// after the integration that caps its spin would have passed it by.
    /// </summary>
    private bool kicked;
    internal Vector3 movePosition;
    internal Quaternion moveRotation = Quaternion.Identity;

    public RigidbodyInterpolation interpolation { get; set; }
    public bool detectCollisions
    {
        get => detect;
        set
        {
            // Without a body there is no filter or contact to update, so storing the value is
            // enough.
            if (detect == value || body is not { } b) { detect = value; return; }
            detect = value;
            b.RefreshFilter();
            // The solver keeps contacts it already has whatever the filter says now.
            if (!value) b.world.DropArbiters((x, y) => x.body == b || y.body == b);
        }
    }
    private bool detect = true;

    /// <summary>
    /// Layers whose kinematic bodies this body makes no contacts with (a mask; 0 excludes none). For debris
    /// lying among kinematic characters: a contact joins it to a moving body's island, so it never sleeps.
    /// Dynamic bodies on those layers still push it; triggers and queries still find it.
    /// </summary>
    public int excludeKinematicLayers
    {
        get => excludeKinematic;
        set
        {
            if (excludeKinematic == value) return;
            excludeKinematic = value;
            if (body is not { } b) return;
            b.RefreshFilter();
            // Only a non-zero mask can rule out an existing contact; clearing the mask just allows
            // more.
            if (value != 0) b.world.DropArbitersOf(b, PhysicsWorld.ExcludedPair);
        }
    }
    private int excludeKinematic;
    public float sleepThreshold { get; set; } = 0.005f;
    public float maxDepenetrationVelocity { get; set; } = 10f;
    public int solverIterations { get; set; } = 6;

    // ---- properties -----------------------------------------------------------------------

    public float mass
    {
        get => massValue;
        set
        {
            // The test is written as a negation so that NaN, which fails every comparison, is
            // caught along with zero and negatives. The tiny replacement keeps later divisions by
            // the mass finite.
            if (!(value > 0f) || float.IsInfinity(value)) { Debug.LogWarning($"{name}: mass must be positive, got {value}"); value = 1e-7f; }
            massValue = value;
            ApplyMassProperties();
        }
    }

    /// <summary>
    /// Read afresh in Integrate, so the solver needs no update here. A negative value would speed
    /// the body up, so it becomes 0.
    /// </summary>
    public float drag { get => dragValue; set => dragValue = Math.Max(0f, value); }
    public float angularDrag { get => angularDragValue; set => angularDragValue = Math.Max(0f, value); }
    public float maxAngularVelocity { get => maxAngularVelocityValue; set => maxAngularVelocityValue = Math.Max(0f, value); }

    public bool useGravity
    {
        get => gravity;
        // Waking matters when gravity is switched on: a sleeping body would otherwise go on
        // hanging where it rests.
        set { gravity = value; if (body != null) { body.jb.AffectedByGravity = value; body.jb.SetActivationState(true); } }
    }

    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            // A target set under the old mode is dropped, so it cannot move the body under the new
            // one.
            hasMovePosition = hasMoveRotation = false;
            ApplyMassProperties();
            // Bodies that exclude kinematic ones keep no contact made while this one was dynamic.
            if (value && body is { } b) b.world.DropArbitersOf(b, PhysicsWorld.ExcludedPair);
        }
    }

    public RigidbodyConstraints constraints
    {
        get => constraintsValue;
        set { constraintsValue = value; ApplyMassProperties(); }
    }

    public bool freezeRotation
    {
        // True only when the full rotation mask is set; freezing X alone reads as false.
        get => (constraintsValue & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        // Setting false also clears rotation axes that were frozen one by one. Position
        // constraints are kept.
        set => constraints = value ? constraintsValue | RigidbodyConstraints.FreezeRotation : constraintsValue & ~RigidbodyConstraints.FreezeRotation;
    }

    public CollisionDetectionMode collisionDetectionMode
    {
        get => detection;
        // Any mode other than Discrete turns on the solver's continuous detection.
        set { detection = value; if (body != null) body.jb.EnableCcd = value != CollisionDetectionMode.Discrete; }
    }

    public Vector3 velocity
    {
        get => body != null ? body.jb.Velocity : pendingVelocity;
        set
        {
            // A NaN or infinite value would spread through the simulation, so the old velocity is
            // kept.
            if (!PhysicsWorld.Finite(value)) { Debug.LogWarning($"{name}: velocity {value} ignored"); return; }
            if (body == null) { pendingVelocity = value; return; }
            body.jb.Velocity = value;
            // Writing zero does not wake the body, so code may zero a sleeping body's velocity
            // every frame. Other values set kicked, so the next Integrate handles the body even if
            // the solver still counts it as inactive.
            if (value != Vector3.Zero) { body.jb.SetActivationState(true); kicked = true; }
        }
    }

    /// <summary>Radians per second, world axes.</summary>
    public Vector3 angularVelocity
    {
        get => body != null ? body.jb.AngularVelocity : pendingAngularVelocity;
        set
        {
            if (!PhysicsWorld.Finite(value)) { Debug.LogWarning($"{name}: angular velocity {value} ignored"); return; }
            if (body == null) { pendingAngularVelocity = value; return; }
            body.jb.AngularVelocity = value;
            // Frozen axes and the spin cap are not applied here; kicked makes the next Integrate
            // apply both.
            if (value != Vector3.Zero) { body.jb.SetActivationState(true); kicked = true; }
        }
    }

    /// <summary>The velocity and spin the last step started with, before its contacts pushed (world axes).</summary>
    public Vector3 velocityBeforeStep => body != null ? body.preStepVelocity : pendingVelocity;
    public Vector3 angularVelocityBeforeStep => body != null ? body.preStepAngularVelocity : pendingAngularVelocity;

    /// <summary>Local to the transform (rotation only, not scale). Setting it turns the automatic centre off.</summary>
    public Vector3 centerOfMass
    {
        // A registered body's value comes first, then the explicit one. With neither,
        // ComputeCenterOfMass returns zero, because it needs the body's colliders.
        get => body != null ? body.com : customCenterOfMass ? centerOfMassValue : ComputeCenterOfMass();
        set { customCenterOfMass = true; centerOfMassValue = value; body?.RebuildShapes(); }
    }

    public void ResetCenterOfMass() { customCenterOfMass = false; body?.RebuildShapes(); }

    /// <summary>
    /// The solver's position is the centre of mass, not the transform's origin; without a body it
    /// is worked out from the transform's position and rotation.
    /// </summary>
    public Vector3 worldCenterOfMass => body != null ? body.jb.Position : transform.position + Vector3.Transform(centerOfMass, transform.rotation);

    /// <summary>Principal moments in the body's frame (turned by <see cref="inertiaTensorRotation"/>).</summary>
    public Vector3 inertiaTensor
    {
        get
        {
            // An explicit tensor is returned as stored. Otherwise the moments are read back from
            // the inverse's diagonal, so they include inertiaScale: an inverse entry of 0.5 reads
            // as 2, and a frozen axis, whose entry is 0, reads as 0.
            if (customInertia || body == null) return inertiaValue;
            var inv = body.jb.InverseInertia;
            return new Vector3(Inv(inv.M11), Inv(inv.M22), Inv(inv.M33));
        }
        // The floor keeps the reciprocals taken in ApplyMassProperties finite.
        set { customInertia = true; inertiaValue = Vector3.Max(value, new Vector3(1e-6f)); ApplyMassProperties(); }
    }

    public Quaternion inertiaTensorRotation
    {
        get => inertiaRotationValue;
        // This alone switches to the explicit tensor, so the moments then come from inertiaValue,
        // which is (1, 1, 1) until set.
        set { customInertia = true; inertiaRotationValue = Quaternion.Normalize(value); ApplyMassProperties(); }
    }

    /// <summary>
    /// Multiplies the inertia computed from the colliders (not an explicit <see cref="inertiaTensor"/>),
    /// mass unchanged: above 1 the body is harder to turn, as if its mass sat further out than its colliders.
    /// </summary>
    public float inertiaScale
    {
        get => inertiaScaleValue;
        set
        {
            // Unlike mass, a bad value is dropped and the previous scale stays.
            if (!(value > 0f) || float.IsInfinity(value)) { Debug.LogWarning($"{name}: inertia scale must be positive, got {value}"); return; }
            inertiaScaleValue = value;
            ApplyMassProperties();
        }
    }

    /// <summary>Back to the inertia computed from the colliders.</summary>
    public void ResetInertiaTensor() { customInertia = false; inertiaRotationValue = Quaternion.Identity; ApplyMassProperties(); }

    /// <summary>
    /// An inverse entry of zero means the axis cannot turn; it is reported as 0 and not as
    /// infinity.
    /// </summary>
    private static float Inv(float x) => x > 1e-12f ? 1f / x : 0f;

    public Vector3 position
    {
        get => body != null ? body.AnchorPose().pos : transform.position;
        set
        {
            // The transform is written before the body is placed, so a teleport does not have to
            // wait for the next step.
            transform.position = value;
            if (body != null) { body.PlaceFromAnchor(); body.RecordVersions(); }
        }
    }

    public Quaternion rotation
    {
        get => body != null ? body.AnchorPose().rot : transform.rotation;
        set
        {
            transform.rotation = value;
            if (body != null) { body.PlaceFromAnchor(); body.RecordVersions(); }
        }
    }

    // ---- sleep ----------------------------------------------------------------------------

    public bool IsSleeping() => body != null && !kinematic && !body.jb.IsActive;
    public void Sleep() { if (body != null) body.jb.SetActivationState(false); }
    public void WakeUp() { if (body != null) body.jb.SetActivationState(true); }

    // ---- kinematic moves ------------------------------------------------------------------

    /// <summary>Moves a kinematic body through the next step (pushing what it meets); teleports a dynamic one.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!PhysicsWorld.Finite(position)) { Debug.LogWarning($"{name}: MovePosition {position} ignored"); return; }
        movePosition = position;
        hasMovePosition = true;
        // With no body there is no step to carry the move out, so the transform goes there
        // directly.
        if (body == null) transform.position = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        // Normalised so that a slightly drifted quaternion remains a pure rotation.
        moveRotation = Quaternion.Normalize(rotation);
        hasMoveRotation = true;
        if (body == null) transform.rotation = moveRotation;
    }

    // ---- forces ---------------------------------------------------------------------------

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Check(force, nameof(AddForce))) return;
        switch (mode)
        {
            // Force and Acceleration wait for Integrate, which multiplies them by the step time;
            // the other two change velocity now. For a 2 kg body and a 0.02 s step, a Force of 10
            // adds 0.1 m/s, while an Impulse of 10 adds 5 m/s.
            case ForceMode.Force: forceSum += force; break;
            case ForceMode.Acceleration: accelerationSum += force; break;
            case ForceMode.Impulse: AddVelocity(force / massValue); break;
            case ForceMode.VelocityChange: AddVelocity(force); break;
        }
        Wake();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);
    /// <summary>
    /// Turned from local to world axes by the rotation alone, so the object's scale does not change
    /// the strength.
    /// </summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);
    public void AddRelativeForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddRelativeForce(new Vector3(x, y, z), mode);

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Check(force, nameof(AddForceAtPosition)) || !Check(position, nameof(AddForceAtPosition))) return;
        // The lever runs from the centre of mass, so a push whose line passes through that centre
        // adds no torque.
        var arm = position - worldCenterOfMass;
        switch (mode)
        {
            case ForceMode.Force: forceSum += force; torqueSum += Vector3.Cross(arm, force); break;
            // Multiplied by the mass because Integrate divides forceSum by it again, which leaves
            // the linear part independent of mass.
            case ForceMode.Acceleration: forceSum += force * massValue; torqueSum += Vector3.Cross(arm, force * massValue); break;
            case ForceMode.Impulse:
            case ForceMode.VelocityChange:
                // Both modes are brought to an impulse, so a velocity change of 3 on a 2 kg body
                // becomes 6.
                var impulse = mode == ForceMode.Impulse ? force : force * massValue;
                // The solver works out both the linear and the spin change from the point of
                // impact. It bypasses AddVelocity, so kicked is set here.
                if (body != null && !kinematic) { body.jb.ApplyImpulse(impulse, position); kicked = true; Wake(); return; }
                // Reached without a body or when kinematic. The first gets only the linear part,
                // as there is no tensor to give spin; the second is ignored by AddVelocity.
                AddVelocity(impulse / massValue);
                break;
        }
        Wake();
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Check(torque, nameof(AddTorque))) return;
        switch (mode)
        {
            case ForceMode.Force: torqueSum += torque; break;
            case ForceMode.Acceleration: angularAccelerationSum += torque; break;
            // An angular impulse becomes a spin change through the inverse inertia, so a body that
            // is hard to turn gains less.
            case ForceMode.Impulse: AddAngularVelocity(WorldInverseInertia(torque)); break;
            case ForceMode.VelocityChange: AddAngularVelocity(torque); break;
        }
        Wake();
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);
    public void AddRelativeTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddRelativeTorque(new Vector3(x, y, z), mode);

    /// <summary>
    /// Pushes away from <paramref name="explosionPosition"/> at the closest point of the body's bounds,
    /// falling off linearly to nothing at <paramref name="explosionRadius"/> (0: no fall-off).
    /// <paramref name="upwardsModifier"/> lowers the apparent centre to lift the body.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var point = ClosestPointOnBounds(explosionPosition);
        float dist = Vector3.Distance(point, explosionPosition);
        if (explosionRadius > 0f && dist > explosionRadius) return;
        // Linear fall-off: with radius 5 and distance 2 the scale is 0.6, so a force of 100 pushes
        // with 60.
        float scale = explosionRadius > 0f ? 1f - dist / explosionRadius : 1f;
        // Only the direction uses the lowered centre; the distance and fall-off above use the real
        // one.
        var from = explosionPosition - Vector3.UnitY * upwardsModifier;
        var dir = point - from;
        // If the point and the lowered centre coincide there is no direction, so the centre of
        // mass is tried next and straight up last. Normalising a zero vector would give NaN.
        if (dir.LengthSquared() < 1e-12f) dir = worldCenterOfMass - from;
        dir = dir.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(dir);
        AddForceAtPosition(dir * (explosionForce * scale), point, mode);
    }

    /// <summary>
    /// Without a body the pending spin is left out, so every point reports the same velocity.
    /// </summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => body?.PointVelocity(worldPoint) ?? pendingVelocity;
    public Vector3 GetRelativePointVelocity(Vector3 relativePoint) => GetPointVelocity(transform.TransformPoint(relativePoint));

    public Vector3 ClosestPointOnBounds(Vector3 position)
    {
        if (body == null || body.colliders.Count == 0) return worldCenterOfMass;
        Bounds? all = null;
        foreach (var c in body.colliders)
        {
            // A collider may have built no shapes, as a mesh without triangles does, and then has
            // no extent to add.
            if (c.shapes.Count == 0) continue;
            var b = c.bounds;
            // The first box starts the union, so the world origin is not included by accident.
            if (all is { } a) { a.Encapsulate(b); all = a; } else all = b;
        }
        return all?.ClosestPoint(position) ?? worldCenterOfMass;
    }

    private bool Check(Vector3 v, string what)
    {
        // Stops a bad vector before it reaches the sums, where one NaN would spoil the whole
        // total. The warning is keyed by the calling method's name to keep the log short.
        if (PhysicsWorld.Finite(v)) return true;
        PhysicsWorld.Of(EngineHost.Current).WarnOnce(what, $"{what} on {name} with {v} ignored");
        return false;
    }

    /// <summary>
    /// Leaves kinematic bodies alone, since forces do not move them.
    /// </summary>
    private void Wake() { if (body != null && !kinematic) body.jb.SetActivationState(true); }

    private void AddVelocity(Vector3 dv)
    {
        // A kinematic body ignores pushes; its velocity can still be set through the property.
        if (kinematic) return;
        if (body == null) pendingVelocity += dv;
        else { body.jb.Velocity = (Vector3)body.jb.Velocity + dv; kicked = true; }
    }

    private void AddAngularVelocity(Vector3 dw)
    {
        if (kinematic) return;
        // Only the change is stripped of frozen axes here; Integrate later filters the whole spin.
        if (body == null) pendingAngularVelocity += dw;
        else { body.jb.AngularVelocity = (Vector3)body.jb.AngularVelocity + LockAngular(dw); kicked = true; }
    }

    private Vector3 WorldInverseInertia(Vector3 v)
    {
        // With no tensor to use, the mass serves as a rough inertia, equal about every axis.
        if (body == null) return v / massValue;
        // The matrix is symmetric, so its upper half is enough: M12 also serves as row 2, column
        // 1.
        ref var m = ref body.jb.Data.InverseInertiaWorld;
        return new Vector3(m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
                           m.M12 * v.X + m.M22 * v.Y + m.M23 * v.Z,
                           m.M13 * v.X + m.M23 * v.Y + m.M33 * v.Z);
    }

    /// <summary>Removes angular motion about frozen local axes.</summary>
    internal Vector3 LockAngular(Vector3 w)
    {
        if ((constraintsValue & RigidbodyConstraints.FreezeRotation) == 0) return w;
        var rot = rotation;
        // Frozen axes belong to the body, so the spin is turned into its frame, trimmed and turned
        // back. For a body turned 90 degrees about Y with X frozen, a world spin of (0, 0, 3) lies
        // along its local X and is removed.
        var local = Vector3.Transform(w, Quaternion.Inverse(rot));
        if ((constraintsValue & RigidbodyConstraints.FreezeRotationX) != 0) local.X = 0;
        if ((constraintsValue & RigidbodyConstraints.FreezeRotationY) != 0) local.Y = 0;
        if ((constraintsValue & RigidbodyConstraints.FreezeRotationZ) != 0) local.Z = 0;
        return Vector3.Transform(local, rot);
    }

    /// <summary>
    /// Position constraints are world axes, so no turning is needed, unlike LockAngular.
    /// </summary>
    internal Vector3 LockLinear(Vector3 v)
    {
        if ((constraintsValue & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((constraintsValue & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
        if ((constraintsValue & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        return v;
    }

    // ---- the world's side -----------------------------------------------------------------

    internal override void EngineEnable() => PhysicsWorld.Of(EngineHost.Current).AddRigidbody(this);
    /// <summary>
    /// Does nothing when there is no body, so a component that never registered can be disabled or
    /// destroyed.
    /// </summary>
    internal override void EngineDisable() => body?.world.RemoveRigidbody(this);
    internal override void EngineDestroy() => body?.world.RemoveRigidbody(this);

    internal void OnRegistered()
    {
        // The body field must already be set when this is called. Values stored while unregistered
        // are copied over here.
        var jb = body!.jb;
        jb.Velocity = pendingVelocity;
        jb.AngularVelocity = pendingAngularVelocity;
        jb.EnableCcd = detection != CollisionDetectionMode.Discrete;
        jb.AffectedByGravity = gravity;
    }

    internal void OnUnregistered()
    {
        if (body == null) return;
        // Must run while body is still set, or the velocities would be lost.
        pendingVelocity = body.jb.Velocity;
        pendingAngularVelocity = body.jb.AngularVelocity;
        forceSum = accelerationSum = torqueSum = angularAccelerationSum = Vector3.Zero;
        hasMovePosition = hasMoveRotation = kicked = false;
    }

    /// <summary>Volume-weighted centre of the solid colliders, in the transform's rotated frame.</summary>
    internal Vector3 ComputeCenterOfMass()
    {
        if (customCenterOfMass) return centerOfMassValue;
        if (body == null) return Vector3.Zero;
        float total = 0f; Vector3 sum = Vector3.Zero;
        foreach (var c in body.colliders)
        {
            // Triggers and wheels are not solid mass, so they do not shift the centre.
            if (c.isTrigger || c is WheelCollider) continue;
            var (vol, center) = c.MassEstimate(c.relScale);
            // The estimate already includes the scale; the collider's rotation and then its offset
            // bring the centre into the body's frame.
            var p = c.relPos + Vector3.Transform(center, c.relRot);
            // Weighted by volume: volume 1 at x = 0 and volume 3 at x = 4 give 12 / 4 = 3.
            sum += p * vol; total += vol;
        }
        // Without any volume the centre falls back to the transform's origin, which also avoids
        // dividing by zero.
        return total > 1e-12f ? sum / total : Vector3.Zero;
    }

    /// <summary>
    /// Pushes the stored mass, inertia and constraints to the solver together, so call it after
    /// changing any of them. It rebuilds the inverse inertia from its source, so constraints and
    /// scaling do not pile up over repeated calls.
    /// </summary>
    internal void ApplyMassProperties()
    {
        if (body == null) return;
        var jb = body.jb;
        jb.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!kinematic)
        {
            JSymmetricMatrix inverse;
            if (customInertia)
            {
                var r = Matrix4x4.CreateFromQuaternion(inertiaRotationValue);
                var d = Matrix4x4.CreateScale(new Vector3(1f / inertiaValue.X, 1f / inertiaValue.Y, 1f / inertiaValue.Z));
                var m = Matrix4x4.Transpose(r) * d * r; // row vectors: R^T D R in column form
                inverse = new JSymmetricMatrix(m.M11, m.M12, m.M13, m.M22, m.M23, m.M33);
            }
            else
            {
                // If the solver refuses to derive an inertia from the shapes, a plain one equal to
                // the mass about every axis takes its place.
                try { jb.SetMassInertia(massValue); }
                catch (Exception) { jb.SetMassInertia(JSymmetricMatrix.Identity * massValue, massValue); }
                // Scaling inertia up means scaling its inverse down: a scale of 2 halves the
                // inverse. The mass is untouched.
                inverse = jb.InverseInertia * (1f / inertiaScaleValue);
            }
            if ((constraintsValue & RigidbodyConstraints.FreezeRotation) != 0)
            {
                // Zeroing an axis's row and column in the inverse makes the body impossible to
                // turn about it, so contacts cannot spin it either. With X frozen, M11, M12 and
                // M13 become 0 and the other entries stay.
                float x = (constraintsValue & RigidbodyConstraints.FreezeRotationX) != 0 ? 0 : 1;
                float y = (constraintsValue & RigidbodyConstraints.FreezeRotationY) != 0 ? 0 : 1;
                float z = (constraintsValue & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0 : 1;
                inverse = new JSymmetricMatrix(inverse.M11 * x, inverse.M12 * x * y, inverse.M13 * x * z,
                                               inverse.M22 * y, inverse.M23 * y * z, inverse.M33 * z);
            }
            // Both arguments are inverses, hence the reciprocal of the mass.
            jb.SetMassInertia(inverse, 1f / massValue, setAsInverse: true);
        }
        // Starts with every axis free and removes the frozen ones, so lifting a constraint
        // restores its axis.
        var axes = MotionAxes.All;
        if ((constraintsValue & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((constraintsValue & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((constraintsValue & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if (jb.AllowedMotion != axes) jb.AllowedMotion = axes;
        jb.AffectedByGravity = gravity;
        // A sleeping body has to wake to respond to its new mass or freed axes.
        jb.SetActivationState(true);
    }

    /// <summary>Turns the forces added since the last step into velocity, with drag and the spin cap.</summary>
    internal bool HasPushes => forceSum != Vector3.Zero || accelerationSum != Vector3.Zero || torqueSum != Vector3.Zero || angularAccelerationSum != Vector3.Zero;

    /// <summary>
    /// Applies pushes, then drag, rotation locks, the spin cap and position locks, and writes the
    /// result back.
    /// </summary>
    internal void Integrate(float dt)
    {
        var jb = body!.jb;
        // Forces on a kinematic body are discarded, not saved, so they do not burst out when it
        // turns dynamic.
        if (kinematic) { forceSum = accelerationSum = torqueSum = angularAccelerationSum = Vector3.Zero; kicked = false; return; }
        bool pushed = forceSum != Vector3.Zero || accelerationSum != Vector3.Zero || torqueSum != Vector3.Zero || angularAccelerationSum != Vector3.Zero;
        // A resting body is skipped unless something was added or its velocity was written since
        // the last call.
        if (!pushed && !kicked && !jb.IsActive) return;
        kicked = false;
        Vector3 v = jb.Velocity, w = jb.AngularVelocity;
        if (pushed)
        {
            // Force is divided by mass and acceleration is not; both are multiplied by the step
            // time.
            v += (forceSum / massValue + accelerationSum) * dt;
            w += (WorldInverseInertia(torqueSum) + angularAccelerationSum) * dt;
            forceSum = accelerationSum = torqueSum = angularAccelerationSum = Vector3.Zero;
        }
        // The floor stops strong drag from reversing the motion: drag 100 at 0.02 s gives a factor
        // of -1, held at 0, while drag 0.05 gives 0.999.
        if (dragValue > 0f) v *= Math.Max(0f, 1f - dragValue * dt);
        if (angularDragValue > 0f) w *= Math.Max(0f, 1f - angularDragValue * dt);
        // Locked before the cap is measured, so spin about a frozen axis does not use up the
        // limit.
        w = LockAngular(w);
        float wl = w.Length();
        // Scales the whole vector so the axis of spin is kept: (0, 14, 0) with a cap of 7 becomes
        // (0, 7, 0).
        if (wl > maxAngularVelocityValue) w *= maxAngularVelocityValue / wl;
        // Written through the raw data: the property setters would keep a resting body awake. Only changes are
        // written: the solver's workers read these next, and a line this thread wrote must first travel to them.
        ref var data = ref jb.Data;
        v = LockLinear(v);
        if (v != (Vector3)data.Velocity) data.Velocity = v;
        if (w != (Vector3)data.AngularVelocity) data.AngularVelocity = w;
        // The raw writes above do not wake the body, so a pushed one is woken explicitly.
        if (pushed) jb.SetActivationState(true);
    }
}
