using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JConstraint = Jitter2.Dynamics.Constraints.Constraint;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Cityborne.Engine;

/// <summary>
/// Joins this object's rigid body to <see cref="connectedBody"/> (or to the world when none).
/// The joint takes the bodies' poses at the physics step after it is enabled as its rest pose.
/// Jointed bodies do not collide with each other unless <see cref="enableCollision"/> is set.
/// A joint whose force goes past <see cref="breakForce"/> (or torque past <see cref="breakTorque"/>) is destroyed.
/// </summary>
public abstract class Joint : Component
{
    [Authored] private Rigidbody? connected;
    [Authored] private Vector3 anchorValue;
    [Authored] private Vector3 axisValue = Vector3.UnitX;
    [Authored] private Vector3 connectedAnchorValue;
    [Authored] private bool autoConfigure = true;
    [Authored] private bool collide;
    [Authored] private float breakForceValue = float.PositiveInfinity;
    [Authored] private float breakTorqueValue = float.PositiveInfinity;

    private protected readonly List<JConstraint> parts = new();
    private protected PhysicsBody? own, other;
    private PhysicsWorld? world;
    // The pair kept from colliding while built.
    private (PhysicsBody a, PhysicsBody b)? ignoring;
    private protected bool built;

    public Rigidbody? connectedBody { get => connected; set { connected = value; Rebuild(); } }
    /// <summary>Local to this object.</summary>
    public Vector3 anchor { get => anchorValue; set { anchorValue = value; Rebuild(); } }
    /// <summary>Local to this object.</summary>
    public Vector3 axis { get => axisValue; set { axisValue = value; Rebuild(); } }
    /// <summary>Local to the connected body (world space without one).</summary>
    public Vector3 connectedAnchor { get => connectedAnchorValue; set { connectedAnchorValue = value; autoConfigure = false; Rebuild(); } }
    public bool autoConfigureConnectedAnchor { get => autoConfigure; set { autoConfigure = value; Rebuild(); } }
    public bool enableCollision { get => collide; set { collide = value; Rebuild(); } }
    public float breakForce { get => breakForceValue; set => breakForceValue = value; }
    public float breakTorque { get => breakTorqueValue; set => breakTorqueValue = value; }
    public Vector3 currentForce { get; private protected set; }
    public Vector3 currentTorque { get; private protected set; }

    private protected Vector3 WorldAnchor => transform.TransformPoint(anchorValue);
    private protected Vector3 WorldAxis
    {
        get
        {
            var a = transform.TransformDirection(axisValue);
            return a.LengthSquared() > 1e-12f ? Vector3.Normalize(a) : Vector3.UnitX;
        }
    }

    private protected JRigidBody Body1 => other?.jb ?? world!.jitter.NullBody;
    private protected JRigidBody Body2 => own!.jb;
    private protected World Solver => world!.jitter;

    internal override void EngineEnable()
    {
        world = PhysicsWorld.Of(EngineHost.Current);
        if (!world.joints.Contains(this)) world.joints.Add(this);
        built = false;
    }

    internal override void EngineDisable() { Teardown(); world?.joints.Remove(this); }
    internal override void EngineDestroy() { Teardown(); world?.joints.Remove(this); }

    private protected void Rebuild() { if (built) { Teardown(); } }

    internal void EnsureBuilt(PhysicsWorld w)
    {
        if (built) return;
        own = GetComponent<Rigidbody>()?.body;
        if (own == null) return;
        other = connected != null ? connected.body : null;
        if (connected != null && other == null) return; // connected body not simulated yet
        if (other == own) { w.WarnOnce("joint-self:" + GetInstanceID(), $"joint on {name} is connected to its own body"); return; }
        world = w;
        if (autoConfigure)
            connectedAnchorValue = other != null ? other.anchor.InverseTransformPoint(WorldAnchor) : WorldAnchor;
        Build();
        foreach (var c in parts) c.Tag = this;
        if (!collide && other != null)
        {
            w.IgnoreBodies(own, other, true);
            ignoring = (own, other);
            w.DropArbiters((a, b) => (a.body == own && b.body == other) || (a.body == other && b.body == own));
        }
        built = true;
    }

    private protected abstract void Build();

    private void Teardown()
    {
        if (world != null)
        {
            foreach (var c in parts) if (c.IsValid) world.jitter.Remove(c);
            if (ignoring is var (a, b)) world.IgnoreBodies(a, b, false);
        }
        ignoring = null;
        parts.Clear();
        built = false;
    }

    /// <summary>The solver dropped a body (and with it our constraints).</summary>
    internal void BodyRemoved(PhysicsBody b)
    {
        if (!built || (b != own && b != other)) return;
        Teardown();
    }

    internal virtual void PreStep(float dt) { }

    /// <summary>Linear impulse the joint's point constraint applied in the last step.</summary>
    private protected virtual Vector3 LastImpulse => Vector3.Zero;
    private protected virtual Vector3 LastAngularImpulse => Vector3.Zero;

    internal void CheckBreak(float dt)
    {
        if (!built) return;
        currentForce = LastImpulse / dt;
        currentTorque = LastAngularImpulse / dt;
        if (currentForce.Length() > breakForceValue || currentTorque.Length() > breakTorqueValue)
        {
            Teardown();
            world?.joints.Remove(this);
            Destroy(this);
        }
    }

    private protected BallSocket AddBallSocket()
    {
        var bs = Solver.CreateConstraint<BallSocket>(Body1, Body2);
        bs.Initialize(WorldAnchor);
        parts.Add(bs);
        return bs;
    }

    private protected static AngularLimit Limit(float minDeg, float maxDeg) => AngularLimit.FromDegree(Math.Min(minDeg, maxDeg), Math.Max(minDeg, maxDeg));
}

/// <summary>Holds two bodies together as one.</summary>
public sealed class FixedJoint : Joint
{
    private WeldJoint? weld;

    private protected override void Build()
    {
        weld = new WeldJoint(Solver, Body1, Body2, WorldAnchor);
        parts.AddRange(weld.Constraints);
    }

    private protected override Vector3 LastImpulse => weld?.BallSocket.IsValid == true ? weld.BallSocket.Impulse : Vector3.Zero;
    private protected override Vector3 LastAngularImpulse => weld?.FixedAngle.IsValid == true ? weld.FixedAngle.Impulse : Vector3.Zero;
}

/// <summary>Turns about <see cref="Joint.axis"/> through <see cref="Joint.anchor"/>, with optional limits (degrees) and motor.</summary>
public sealed class HingeJoint : Joint
{
    [Authored] private bool limitsOn;
    [Authored] private JointLimits limitsValue;
    [Authored] private bool motorOn;
    [Authored] private JointMotor motorValue;
    [Authored] private bool springOn;
    [Authored] private JointSpring springValue;
    private JHinge? hinge;

    public bool useLimits { get => limitsOn; set { limitsOn = value; ApplyLimits(); } }
    public JointLimits limits { get => limitsValue; set { limitsValue = value; ApplyLimits(); } }
    public bool useMotor { get => motorOn; set { motorOn = value; ApplyMotor(); } }
    public JointMotor motor { get => motorValue; set { motorValue = value; ApplyMotor(); } }
    /// <summary>Accepted for authored data; the hinge has no spring drive.</summary>
    public bool useSpring { get => springOn; set => springOn = value; }
    public JointSpring spring { get => springValue; set => springValue = value; }

    /// <summary>Degrees from the rest pose.</summary>
    public float angle => hinge != null && hinge.HingeAngle.IsValid ? (float)hinge.HingeAngle.Angle.Degree : 0f;

    /// <summary>Degrees per second about the axis.</summary>
    public float velocity
    {
        get
        {
            if (own == null || !built) return 0f;
            Vector3 w2 = own.jb.AngularVelocity;
            Vector3 w1 = other != null ? (Vector3)other.jb.AngularVelocity : Vector3.Zero;
            return Vector3.Dot(w2 - w1, WorldAxis) * (180f / MathF.PI);
        }
    }

    private protected override void Build()
    {
        var lim = limitsOn ? Limit(limitsValue.min, limitsValue.max) : AngularLimit.Full;
        hinge = new JHinge(Solver, Body1, Body2, WorldAnchor, WorldAxis, lim, JointDrive.Motor);
        parts.AddRange(hinge.Constraints);
        ApplyMotor();
    }

    private void ApplyLimits()
    {
        if (hinge == null || !built || !hinge.HingeAngle.IsValid) return;
        hinge.HingeAngle.Limit = limitsOn ? Limit(limitsValue.min, limitsValue.max) : AngularLimit.Full;
        Body2.SetActivationState(true);
    }

    private void ApplyMotor()
    {
        if (hinge?.Motor == null || !built && parts.Count == 0 || !hinge.Motor.IsValid) return;
        hinge.Motor.TargetVelocity = motorOn ? motorValue.targetVelocity * (MathF.PI / 180f) : 0f;
        hinge.Motor.MaximumTorque = motorOn && !motorValue.freeSpin ? Math.Max(0f, motorValue.force) : 0f;
        Body2.SetActivationState(true);
    }

    private protected override Vector3 LastImpulse => hinge?.BallSocket.IsValid == true ? hinge.BallSocket.Impulse : Vector3.Zero;
}

/// <summary>
/// Pulls the anchors together like a spring once their distance leaves [minDistance, maxDistance].
/// </summary>
public sealed class SpringJoint : Joint
{
    public float spring = 10f;
    public float damper = 0.2f;
    public float minDistance;
    public float maxDistance;
    public float tolerance = 0.025f;
    private Vector3 lastForce;

    private protected override void Build() { }

    internal override void PreStep(float dt)
    {
        if (!built || own == null) { lastForce = Vector3.Zero; return; }
        var a = WorldAnchor;
        var b = other != null ? other.anchor.TransformPoint(connectedAnchor) : connectedAnchor;
        var d = b - a;
        float len = d.Length();
        float rest = Math.Clamp(len, Math.Min(minDistance, maxDistance), Math.Max(minDistance, maxDistance));
        float stretch = len - rest;
        if (MathF.Abs(stretch) <= tolerance || len < 1e-6f) { lastForce = Vector3.Zero; return; }
        var dir = d / len;
        var rel = own.PointVelocity(a) - (other?.PointVelocity(b) ?? Vector3.Zero);
        float f = spring * stretch + damper * Vector3.Dot(-rel, dir);
        lastForce = dir * f;
        if (!own.rb!.isKinematic) own.jb.ApplyImpulse(lastForce * dt, a);
        if (other != null && !other.rb!.isKinematic) other.jb.ApplyImpulse(-lastForce * dt, b);
    }

    private protected override Vector3 LastImpulse => lastForce * Time.fixedDeltaTime;
}

/// <summary>
/// A ball joint for ragdoll limbs: twist about <see cref="Joint.axis"/> between the low and high
/// twist limits, and a swing cone of <see cref="swing1Limit"/> about <see cref="swingAxis"/> and
/// <see cref="swing2Limit"/> about the third axis (degrees). With both swing limits under
/// <see cref="MinCone"/> the swing is locked and the joint is a hinge about its axis (elbows, knees).
/// </summary>
public sealed class CharacterJoint : Joint
{
    [Authored] private Vector3 swingAxisValue = Vector3.UnitY;
    public SoftJointLimit lowTwistLimit = new(-20f);
    public SoftJointLimit highTwistLimit = new(70f);
    public SoftJointLimit swing1Limit = new(40f);
    public SoftJointLimit swing2Limit = new(40f);
    /// <summary>
    /// Torque (N·m) that resists any turn of the joint, like the tissue round a real one: a limb
    /// brakes to a stop instead of rocking on its limits. Read when the joint is built; 0 is free.
    /// </summary>
    public float friction;
    private BallSocket? socket;

    [Authored] private bool hasRestPose;
    [Authored] private Quaternion restRotation = Quaternion.Identity;
    [Authored] private Vector3 restPosition;

    public Vector3 swingAxis { get => swingAxisValue; set => swingAxisValue = value; }

    /// <summary>
    /// Makes the current pose (relative to the connected body) the one the limits are measured from,
    /// whatever pose the bodies are in when the joint is built: a pooled ragdoll posed from a running
    /// figure keeps its knees' real range. Without it the pose at build time is the rest pose.
    /// </summary>
    public void SetRestPoseFromCurrent()
    {
        var c = connectedBody?.transform;
        if (c == null) { hasRestPose = false; return; }
        var inv = Quaternion.Inverse(c.rotation);
        restRotation = Quaternion.Normalize(inv * transform.rotation);
        restPosition = Vector3.Transform(transform.position - c.position, inv);
        hasRestPose = true;
        Rebuild();
    }

    /// <summary>This object's rotation relative to the connected body in the rest pose, when one was set.</summary>
    public Quaternion? restLocalRotation => hasRestPose ? restRotation : null;

    private protected override void Build()
    {
        if (!hasRestPose || other == null) { BuildConstraints(); return; }
        // The solver measures limits from the poses at initialisation: place our body in the rest
        // pose for that moment, then put it back where it is.
        var (pp, pr) = other.AnchorPose();
        var rot = Quaternion.Normalize(pr * restRotation);
        var pos = pp + Vector3.Transform(restPosition, pr);
        var jb = own!.jb;
        var savedPos = jb.Position;
        var savedRot = jb.Orientation;
        jb.Orientation = rot;
        jb.Position = pos + Vector3.Transform(own.com, rot);
        try { BuildConstraints(pos + Vector3.Transform(anchor, rot), rot); }
        finally { jb.Orientation = savedRot; jb.Position = savedPos; }
    }

    private void BuildConstraints() => BuildConstraints(WorldAnchor, transform.rotation);

    private void BuildConstraints(Vector3 worldAnchor, Quaternion rotation)
    {
        var bs = Solver.CreateConstraint<BallSocket>(Body1, Body2);
        bs.Initialize(worldAnchor);
        parts.Add(bs);
        socket = bs;
        var twistDir = Vector3.Transform(axis, rotation);
        var twist = twistDir.LengthSquared() > 1e-12f ? Vector3.Normalize(twistDir) : Vector3.UnitX;
        var twistLimit = Limit(lowTwistLimit.limit, highTwistLimit.limit);
        float s1 = MathF.Abs(swing1Limit.limit), s2 = MathF.Abs(swing2Limit.limit);

        if (s1 < MinCone && s2 < MinCone)
        {
            // No swing: a hinge. A tiny cone instead lets the limb slide round its rim while the twist
            // limit holds it (the rim's normal turns fast there), so a forearm resting straight never settles.
            var hinge = Solver.CreateConstraint<HingeAngle>(Body1, Body2);
            hinge.Initialize(twist, twistLimit);
            parts.Add(hinge);
        }
        else
        {
            var t = Solver.CreateConstraint<TwistAngle>(Body1, Body2);
            t.Initialize(twist, twist, twistLimit);
            parts.Add(t);

            var swing = Vector3.Transform(swingAxisValue, rotation);
            var reference = Vector3.Cross(swing, twist);
            if (reference.LengthSquared() < 1e-8f) reference = Vector3.Cross(Math.Abs(twist.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, twist);
            reference = Vector3.Normalize(reference);
            s1 = Math.Max(MinCone, s1);
            s2 = Math.Max(MinCone, s2);
            // The solver's elliptical cone lets a loaded limb slip far past a thin ellipse (50° by 1° held
            // at 80°); from 0.7 : 1 it holds, so the narrow side is widened to that.
            float narrow = Math.Max(s1, s2) * MinConeRatio;
            s1 = Math.Max(s1, narrow);
            s2 = Math.Max(s2, narrow);
            var cone = Solver.CreateConstraint<EllipticalConeLimit>(Body1, Body2);
            cone.Initialize(twist, reference, Limit(0f, s1), Limit(0f, s2));
            parts.Add(cone);
        }

        if (friction > 0f)
        {
            // A servo with no pull toward its target only brakes the relative turn, up to the torque.
            var brake = Solver.CreateConstraint<AngularServo>(Body1, Body2);
            brake.Initialize(Quaternion.Normalize(Quaternion.Conjugate(Body1.Orientation) * Body2.Orientation));
            brake.Bias = 0f;
            brake.MaximumTorque = friction;
            parts.Add(brake);
        }
    }

    /// <summary>The narrow side of the swing cone is at least this share of the wide side.</summary>
    public const float MinConeRatio = 0.7f;
    /// <summary>The narrowest swing cone, degrees: a tighter one chatters under load, so below it the swing is locked.</summary>
    public const float MinCone = 4f;

    private protected override Vector3 LastImpulse => socket?.IsValid == true ? socket.Impulse : Vector3.Zero;
}

/// <summary>
/// The general joint, reduced to what content uses: each linear and angular axis locked, limited or free.
/// Linear limits are a distance from the anchor; angular X is twist about <see cref="Joint.axis"/>, Y and Z a swing cone.
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    public ConfigurableJointMotion xMotion, yMotion, zMotion;
    public ConfigurableJointMotion angularXMotion = ConfigurableJointMotion.Free, angularYMotion = ConfigurableJointMotion.Free, angularZMotion = ConfigurableJointMotion.Free;
    public SoftJointLimit linearLimit;
    public SoftJointLimit lowAngularXLimit, highAngularXLimit, angularYLimit, angularZLimit;
    private BallSocket? socket;

    private protected override void Build()
    {
        var motions = new[] { xMotion, yMotion, zMotion };
        if (motions.All(m => m == ConfigurableJointMotion.Locked)) socket = AddBallSocket();
        else if (motions.Any(m => m == ConfigurableJointMotion.Limited) && motions.All(m => m != ConfigurableJointMotion.Free))
        {
            var dl = Solver.CreateConstraint<DistanceLimit>(Body1, Body2);
            var a = WorldAnchor;
            dl.Initialize(a, a, new LinearLimit(0f, Math.Max(0f, linearLimit.limit)));
            parts.Add(dl);
        }

        var twist = WorldAxis;
        if (angularXMotion == ConfigurableJointMotion.Locked && angularYMotion == ConfigurableJointMotion.Locked && angularZMotion == ConfigurableJointMotion.Locked)
        {
            var fa = Solver.CreateConstraint<FixedAngle>(Body1, Body2);
            fa.Initialize();
            parts.Add(fa);
            return;
        }
        if (angularXMotion != ConfigurableJointMotion.Free)
        {
            var t = Solver.CreateConstraint<TwistAngle>(Body1, Body2);
            t.Initialize(twist, twist, angularXMotion == ConfigurableJointMotion.Locked ? AngularLimit.Fixed : Limit(lowAngularXLimit.limit, highAngularXLimit.limit));
            parts.Add(t);
        }
        if (angularYMotion != ConfigurableJointMotion.Free || angularZMotion != ConfigurableJointMotion.Free)
        {
            float y = angularYMotion == ConfigurableJointMotion.Free ? 179f : angularYMotion == ConfigurableJointMotion.Locked ? 0.5f : Math.Max(0.5f, MathF.Abs(angularYLimit.limit));
            float z = angularZMotion == ConfigurableJointMotion.Free ? 179f : angularZMotion == ConfigurableJointMotion.Locked ? 0.5f : Math.Max(0.5f, MathF.Abs(angularZLimit.limit));
            var reference = Vector3.Normalize(Vector3.Cross(Math.Abs(twist.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, twist));
            var cone = Solver.CreateConstraint<EllipticalConeLimit>(Body1, Body2);
            cone.Initialize(twist, reference, Limit(0f, z), Limit(0f, y));
            parts.Add(cone);
        }
    }

    private protected override Vector3 LastImpulse => socket?.IsValid == true ? socket.Impulse : Vector3.Zero;
}
