using System.Numerics;

namespace Cityborne.Engine;

/// <summary>
/// A ray-cast wheel on a child of a rigid body. Each step it casts from its suspension top
/// (<see cref="center"/> on its object) down its object's up axis, pushes the body up with the
/// suspension spring and damper, and applies tyre forces: motor torque drives, brake torque stops
/// (without reversing), and sideways grip holds the car on its line, each capped by the friction
/// curves times the load. It has no shape: rays and other colliders do not see it.
/// </summary>
public sealed class WheelCollider : Collider
{
    [Authored] private Vector3 centerValue;
    [Authored] private float radiusValue = 0.5f;
    public float suspensionDistance = 0.3f;
    public JointSpring suspensionSpring = new(35000f, 4500f, 0.5f);
    public WheelFrictionCurve forwardFriction = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve sidewaysFriction = WheelFrictionCurve.DefaultSideways;
    public float mass = 20f;
    public float wheelDampingRate = 0.25f;
    /// <summary>Tyre forces act this far above the wheel centre's ground point; 0 applies them at the wheel centre.</summary>
    public float forceAppPointDistance;
    public float motorTorque;
    public float brakeTorque;
    /// <summary>Degrees about the wheel object's up axis, positive to the right.</summary>
    public float steerAngle;

    private float extension = -1f, spin, spinAngle;
    private bool grounded;
    private WheelHit lastHit;
    private static readonly float RollingResistance = 0.015f;

    public Vector3 center { get => centerValue; set => centerValue = value; }
    public float radius { get => radiusValue; set => radiusValue = Math.Max(ShapeSize.Min, value); }
    public bool isGrounded => grounded && IsRegistered;
    public float rpm => spin * 60f / (2f * MathF.PI);
    /// <summary>The share of the body's weight the wheel carries, in kilograms.</summary>
    public float sprungMass { get; private set; }

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = lastHit;
        return isGrounded;
    }

    /// <summary>Where the visual wheel goes: the suspended centre, steered and spun.</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion quat)
    {
        var t = transform;
        var up = t.up;
        float ext = extension < 0f ? suspensionDistance : extension;
        pos = t.TransformPoint(centerValue) - up * ext;
        quat = t.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * (MathF.PI / 180f))
                          * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle);
    }

    /// <summary>Stops the spin and forgets the suspension state (after a teleport or a pool return).</summary>
    public void ResetWheel()
    {
        spin = spinAngle = 0f;
        extension = -1f;
        grounded = false;
        lastHit = default;
        sprungMass = 0f;
    }

    internal override void BuildShapes(in ShapeFrame frame, List<Jitter2.Collision.Shapes.RigidBodyShape> into) { }
    internal override (float, Vector3) MassEstimate(Vector3 scale) => (0f, centerValue * scale);
    internal override void EngineDisable() { base.EngineDisable(); ResetWheel(); }

    // ---- the step -----------------------------------------------------------------------------

    private readonly record struct Contact(WheelCollider wheel, RaycastHit hit, Vector3 origin, Vector3 up, float ext);

    // Bodies are stepped one after another on a world's thread; the list is reused so a step allocates nothing.
    [ThreadStatic] private static List<Contact>? contactScratch;

    internal static void StepWheels(PhysicsBody body, float dt)
    {
        var rb = body.rb!;
        var jb = body.jb;
        bool driven = false;
        foreach (var w in body.wheels) if (w.motorTorque != 0f) driven = true;
        if (!jb.IsActive && !driven) return;
        if (driven) jb.SetActivationState(true);

        var contacts = contactScratch ??= new List<Contact>(8);
        contacts.Clear();
        foreach (var w in body.wheels)
        {
            if (!w.isActiveAndEnabled) continue;
            var t = w.transform;
            var up = t.up;
            var origin = t.TransformPoint(w.centerValue);
            float reach = w.suspensionDistance + w.radiusValue;
            int mask = body.world.CollisionMaskOf(w.layerCached);
            if (body.world.Queries.Raycast(origin, -up, reach, mask, QueryTriggerInteraction.Ignore, out var hit, skip: body))
            {
                float ext = Math.Clamp(hit.distance - w.radiusValue, 0f, w.suspensionDistance);
                contacts.Add(new Contact(w, hit, origin, up, ext));
            }
            else w.Airborne(dt);
        }
        if (contacts.Count == 0) return;
        float share = rb.mass / contacts.Count;
        foreach (var c in contacts) c.wheel.Drive(body, c, share, dt);
        if (!driven) Hold(body, contacts);
    }

    /// <summary>
    /// Per-wheel impulses leave a tiny coupled drift; a car with no drive that has nearly stopped
    /// is held by its tyres so it comes to rest (and sleeps) instead of creeping.
    /// </summary>
    private static void Hold(PhysicsBody body, List<Contact> contacts)
    {
        if (contacts.Count < 3) return;
        ref var d = ref body.jb.Data;
        Vector3 v = d.Velocity, w = d.AngularVelocity;
        var n = contacts[0].hit.normal;
        var vt = v - n * Vector3.Dot(v, n);
        float spinN = Vector3.Dot(w, n);
        if (vt.Length() > 0.1f || MathF.Abs(spinN) > 0.05f) return;
        d.Velocity = v - vt;
        d.AngularVelocity = w - n * spinN;
    }

    private void Airborne(float dt)
    {
        grounded = false;
        lastHit = default;
        sprungMass = 0f;
        float prev = extension;
        extension = prev < 0f ? suspensionDistance : Math.Min(suspensionDistance, prev + suspensionDistance * dt * 10f);
        float inertia = Math.Max(0.01f, 0.5f * mass * radiusValue * radiusValue);
        spin += motorTorque / inertia * dt;
        float brake = brakeTorque / inertia * dt;
        spin = MathF.Abs(spin) <= brake ? 0f : spin - MathF.Sign(spin) * brake;
        spin *= Math.Max(0f, 1f - wheelDampingRate * dt);
        spinAngle = Wrap(spinAngle + spin * dt);
    }

    private void Drive(PhysicsBody body, in Contact c, float share, float dt)
    {
        var hit = c.hit;
        var n = hit.normal;
        float prevExt = extension < 0f ? c.ext : extension;
        extension = c.ext;
        grounded = true;

        // Suspension: the spring works toward the target extension; it can push but never pull.
        float targetExt = suspensionDistance * (1f - Math.Clamp(suspensionSpring.targetPosition, 0f, 1f));
        float fz = suspensionSpring.spring * (targetExt - c.ext) + suspensionSpring.damper * (prevExt - c.ext) / dt;
        fz = Math.Max(0f, fz);

        var fwd = Vector3.Transform(transform.forward, Quaternion.CreateFromAxisAngle(c.up, steerAngle * (MathF.PI / 180f)));
        fwd -= n * Vector3.Dot(fwd, n);
        fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : Vector3.Normalize(Vector3.Cross(transform.right, n));
        var side = Vector3.Cross(n, fwd);

        var other = hit.collider.body;
        var v = body.PointVelocity(hit.point) - (other?.PointVelocity(hit.point) ?? Vector3.Zero);
        float vLong = Vector3.Dot(v, fwd), vLat = Vector3.Dot(v, side);
        float stopLong = share * MathF.Abs(vLong) / dt;

        // Along the wheel: motor drives; brake and rolling resistance only ever bring it to rest.
        float fx = motorTorque / radiusValue;
        float resist = Math.Min(brakeTorque / radiusValue + RollingResistance * fz, stopLong);
        fx -= MathF.Sign(vLong) * resist;
        float gripX = fz * forwardFriction.stiffness * forwardFriction.extremumValue;
        float forwardSlip = 0f;
        if (MathF.Abs(fx) > gripX)
        {
            forwardSlip = MathF.Sign(fx) * (MathF.Abs(fx) - gripX) / Math.Max(gripX, 1f);
            fx = MathF.Sign(fx) * fz * forwardFriction.stiffness * forwardFriction.Evaluate(forwardFriction.extremumSlip + MathF.Abs(forwardSlip));
        }

        // Across the wheel: take out most of the sideways slide this step, within the grip.
        float slipAngle = MathF.Atan2(MathF.Abs(vLat), Math.Max(MathF.Abs(vLong), 0.5f));
        float gripY = fz * sidewaysFriction.stiffness * sidewaysFriction.Evaluate(slipAngle);
        float fy = Math.Clamp(-0.6f * share * vLat / dt, -gripY, gripY);

        float grip = Math.Max(gripX, gripY);
        float total = MathF.Sqrt(fx * fx + fy * fy);
        if (total > grip && total > 0f) { fx *= grip / total; fy *= grip / total; }

        var wheelCentre = hit.point + n * (radiusValue + forceAppPointDistance);
        var force = c.up * fz + fwd * fx + side * fy;
        body.jb.ApplyImpulse(force * dt, wheelCentre, wakeup: false);
        if (other?.rb is { isKinematic: false } && other.jb.MotionType == Jitter2.Dynamics.MotionType.Dynamic)
            other.jb.ApplyImpulse(-force * dt, hit.point, wakeup: true);

        spin = vLong / radiusValue + forwardSlip * 2f;
        spinAngle = Wrap(spinAngle + spin * dt);
        sprungMass = fz / Math.Max(0.01f, body.world.gravity.Length());
        lastHit = new WheelHit
        {
            point = hit.point, normal = n, forwardDir = fwd, sidewaysDir = side, force = fz,
            forwardSlip = forwardSlip, sidewaysSlip = MathF.Sign(vLat) * slipAngle, collider = hit.collider,
        };
    }

    private static float Wrap(float a) => a % (2f * MathF.PI);
}
