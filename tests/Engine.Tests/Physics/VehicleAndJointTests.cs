/*
 * Runs wheels and joints through whole scenes and checks the motion that comes out, with bounds
 * rather than exact paths. WheelTests builds a four-wheeled car and then sets torque, steering and
 * brakes between runs of steps. JointTests builds a ragdoll, a door, a rod and a hanging weight,
 * and checks that the joints hold, limit, brake or break. Fifty steps make one second, so the step
 * counts and the expected speeds and angles belong together.
 */
using System.Numerics;

namespace Cityborne.Engine.Tests.PhysicsLayer;

/// <summary>
/// The drive test is one long sequence: later checks use the rest height and the state left by
/// earlier phases, so the phases cannot be reordered.
/// </summary>
public class WheelTests : PhysicsScene
{
    /// <summary>A 1200 kg box car on four wheels, its centre of mass low.</summary>
    private static (Rigidbody body, WheelCollider[] wheels) Car(Vector3 at)
    {
        // The hull is raised by half its height, which puts its underside level with the car's
        // origin and the wheel mounts. The centre of mass lies 0.2 below that, which helps the car
        // stay upright in a turn.
        var car = new GameObject("Car");
        car.transform.position = at;
        var hull = car.AddComponent<BoxCollider>();
        hull.size = new Vector3(1.8f, 0.6f, 4f);
        hull.center = new Vector3(0, 0.3f, 0);
        var wheels = new List<WheelCollider>();
        // The order matters to callers: the first two wheels are the front pair at +z, and the
        // drive test steers wheels 0 and 1.
        foreach (var (x, z) in new[] { (-0.85f, 1.3f), (0.85f, 1.3f), (-0.85f, -1.3f), (0.85f, -1.3f) })
        {
            var w = new GameObject("Wheel");
            w.transform.SetParent(car.transform, false);
            w.transform.localPosition = new Vector3(x, 0f, z);
            var wc = w.AddComponent<WheelCollider>();
            wc.radius = 0.35f;
            wc.suspensionDistance = 0.3f;
            wheels.Add(wc);
        }
        var rb = car.AddComponent<Rigidbody>();
        rb.mass = 1200f;
        rb.centerOfMass = new Vector3(0, -0.2f, 0);
        return (rb, wheels.ToArray());
    }

    [Fact]
    public void Car_drives_steers_brakes_and_rests()
    {
        Ground(1000f);
        var (rb, wheels) = Car(new Vector3(0, 0.6f, 0));
        Steps(100);
        Assert.All(wheels, w => Assert.True(w.isGrounded));
        Assert.True(rb.velocity.Length() < 0.05f, $"settles, moving {rb.velocity}");
        // Taken once the car has settled, for comparison with the height after the stop.
        float rest = rb.position.Y;

        foreach (var w in wheels) w.motorTorque = 600f;
        Steps(250); // 5 s
        // Speed along the car's own nose, so sliding sideways does not count and rolling backwards
        // comes out negative.
        float speed = Vector3.Dot(rb.velocity, rb.transform.forward);
        Assert.True(speed > 8f, $"speed {speed}");
        Assert.True(wheels[0].rpm > 100f);
        Assert.True(wheels[0].GetGroundHit(out var hit) && hit.force > 1000f);

        wheels[0].steerAngle = wheels[1].steerAngle = 20f;
        Steps(50);
        // The upper bound rejects a left turn, which would read as something like 340 when yaw
        // runs from 0 to 360.
        Assert.True(rb.transform.eulerAngles.Y is > 10f and < 180f, $"turned right, yaw {rb.transform.eulerAngles.Y}");
        Assert.True(Vector3.Dot(rb.transform.up, Vector3.UnitY) > 0.95f);

        foreach (var w in wheels) { w.motorTorque = 0f; w.brakeTorque = 3000f; w.steerAngle = 0f; }
        Steps(250);
        Assert.True(rb.velocity.Length() < 0.05f, $"stopped, moving {rb.velocity}");
        Assert.Equal(rest, rb.position.Y, 1);
        var before = rb.position;
        Steps(50);
        Assert.True(Vector3.Distance(before, rb.position) < 0.01f, "no creep at rest");

        // A wheel standing on ground at height 0 has its centre one radius up, hence 0.35.
        wheels[0].GetWorldPose(out var pos, out _);
        Assert.Equal(0.35f, pos.Y, 1);
    }

    [Fact]
    public void Car_climbs_a_ramp()
    {
        Ground(1000f);
        // The ramp is centred at height 0, so its near end dips below the ground and the car meets
        // no step. The upper face comes out of the ground at about z = 18 and is about 1.5 high at
        // z = 29.
        var ramp = Static<BoxCollider>("Ramp", new Vector3(0, 0, 20));
        ramp.size = new Vector3(6, 0.5f, 20);
        ramp.transform.rotation = Quat.Euler(-8f, 0, 0); // rises toward +z
        var (rb, wheels) = Car(new Vector3(0, 0.6f, 0));
        foreach (var w in wheels) w.motorTorque = 900f;
        float top = 0f;
        // Stops at z = 29, just before the ramp ends near 30, or after 6 s. The highest point is
        // kept, so rolling back afterwards would not hide a climb.
        for (int i = 0; i < 300 && rb.position.Z < 29f; i++) { Steps(1); top = Math.Max(top, rb.position.Y); }
        Assert.True(top > 1.5f, $"climbed to {top}, at {rb.position}");
    }
}

public class JointTests : PhysicsScene
{
    /// <summary>Eleven capsules: pelvis, spine, head, two arms of two and two legs of two.</summary>
    private static List<Rigidbody> Ragdoll(Vector3 at)
    {
        // The order of creation is the order of the list, and the throw test relies on it: 0 is
        // the pelvis, 1 the spine, 2 the head. A parent has to be made before the parts that hang
        // on it.
        var bodies = new List<Rigidbody>();
        Rigidbody Part(string name, Vector3 local, float r, float h, int dir, Rigidbody? parent, float mass, Vector3 twist, bool hinge = false)
        {
            var go = new GameObject(name);
            go.transform.position = at + local;
            var c = go.AddComponent<CapsuleCollider>();
            c.radius = r; c.height = h; c.direction = dir;
            go.layer = 12;
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = mass;
            if (parent != null)
            {
                // Parts are created without rotation, so a difference of world positions also
                // serves as a local anchor. Half of it puts the joint midway between the two
                // centres: for the spine the offset is (0, -0.35, 0) and the anchor (0, -0.175,
                // 0).
                var offset = parent.position - go.transform.position;
                if (hinge)
                {
                    // A knee bends one way only, from straight to 90 degrees. The twist argument
                    // is not used for a hinge.
                    var j = go.AddComponent<HingeJoint>();
                    j.connectedBody = parent; j.axis = Vector3.UnitX; j.useLimits = true;
                    j.limits = new JointLimits { min = -90f, max = 0f };
                    j.anchor = offset * 0.5f;
                }
                else
                {
                    var j = go.AddComponent<CharacterJoint>();
                    j.connectedBody = parent; j.axis = twist; j.anchor = offset * 0.5f;
                }
            }
            bodies.Add(rb);
            return rb;
        }
        var pelvis = Part("Pelvis", new Vector3(0, 1.0f, 0), 0.15f, 0.4f, 0, null, 12f, Vector3.UnitY);
        var spine = Part("Spine", new Vector3(0, 1.35f, 0), 0.15f, 0.5f, 1, pelvis, 12f, Vector3.UnitY);
        Part("Head", new Vector3(0, 1.75f, 0), 0.12f, 0.3f, 1, spine, 5f, Vector3.UnitY);
        foreach (float s in new[] { -1f, 1f })
        {
            var upperArm = Part("UpperArm", new Vector3(0.35f * s, 1.5f, 0), 0.06f, 0.3f, 0, spine, 2f, Vector3.UnitX);
            Part("Forearm", new Vector3(0.65f * s, 1.5f, 0), 0.05f, 0.3f, 0, upperArm, 1.5f, Vector3.UnitX);
            var thigh = Part("Thigh", new Vector3(0.12f * s, 0.65f, 0), 0.08f, 0.45f, 1, pelvis, 8f, Vector3.UnitY);
            Part("Shin", new Vector3(0.12f * s, 0.22f, 0), 0.07f, 0.42f, 1, thigh, 4f, Vector3.UnitY, hinge: true);
        }
        return bodies;
    }

    [Fact]
    public void Ragdoll_settles_after_a_throw_and_stays_joined()
    {
        Ground();
        // The parts are on layer 12 and neighbours overlap: the pelvis reaches up to 1.15 while
        // the spine starts at 1.10. Left to collide, they would push against their own joints.
        Physics.IgnoreLayerCollision(12, 12);
        var parts = Ragdoll(new Vector3(0, 2, 0));
        Assert.Equal(11, parts.Count);
        Steps(1);
        // One shared velocity throws the body without pulling its parts asunder; the tumble comes
        // from the torque on the spine.
        foreach (var p in parts) p.velocity = new Vector3(6, 4, 0);
        parts[1].AddTorque(new Vector3(0, 0, 30), ForceMode.Impulse);
        Steps(300);
        foreach (var p in parts)
        {
            Assert.True(p.velocity.Length() < 0.2f, $"{p.name} still moving at {p.velocity}");
            Assert.True(p.position.Y > -0.05f && p.position.Y < 1f, $"{p.name} at {p.position}");
        }
        // Joints held: the head is still by the spine.
        Assert.True(Vector3.Distance(parts[1].position, parts[2].position) < 0.6f);
        Assert.True(parts[0].position.X > 1f, "thrown along x");
    }

    [Fact]
    public void Hinge_limits_hold_and_a_motor_turns_it()
    {
        // The anchor is the door's edge, half its width from the centre, which lies at (0, 2, 0)
        // in the world. The later distance check expects that point to stay there.
        var door = Body<BoxCollider>("Door", new Vector3(0.5f, 2, 0));
        door.GetComponent<BoxCollider>()!.size = new Vector3(1, 2, 0.1f);
        door.useGravity = false;
        var hinge = door.gameObject.AddComponent<HingeJoint>();
        hinge.axis = Vector3.UnitY;
        hinge.anchor = new Vector3(-0.5f, 0, 0);
        hinge.useLimits = true;
        hinge.limits = new JointLimits { min = -45f, max = 45f };
        hinge.useMotor = true;
        hinge.motor = new JointMotor { targetVelocity = 90f, force = 100f };
        // In 2 s at 90 degrees per second a free door would turn 180, so by now the motor is
        // pressing against the 45 degree limit.
        Steps(100);
        Assert.InRange(MathF.Abs(hinge.angle), 40f, 50f); // the limit is slightly soft against the motor
        Assert.Equal(0f, Vector3.Distance(door.transform.TransformPoint(new Vector3(-0.5f, 0, 0)), new Vector3(0, 2, 0)), 1);
        hinge.useLimits = false;
        Steps(50);
        Assert.True(MathF.Abs(hinge.angle) > 50f);
    }

    // A 1 m rod on a character joint at its top end, let go 60° from hanging; friction as a share of its weight on its lever.
    [Theory]
    [InlineData(0.15f, true)]
    [InlineData(2f, false)]
    public void Joint_friction_brakes_a_swing_but_holds_a_limb_only_past_its_weight(float share, bool falls)
    {
        var rod = Body<CapsuleCollider>("Rod", Vector3.Zero, mass: 2f);
        var capsule = rod.GetComponent<CapsuleCollider>()!;
        capsule.radius = 0.05f;
        capsule.height = 1f;
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 3f);
        // Places the centre half a rod below the pivot along the tilted axis, so the top end sits
        // exactly at (0, 3, 0).
        rod.transform.SetPositionAndRotation(new Vector3(0, 3, 0) - Vector3.Transform(new Vector3(0, 0.5f, 0), tilt), tilt);
        var joint = rod.gameObject.AddComponent<CharacterJoint>();
        joint.anchor = new Vector3(0, 0.5f, 0);
        joint.axis = Vector3.UnitZ; // the swing is its twist, well inside the limits
        joint.lowTwistLimit = new SoftJointLimit(-170f);
        joint.highTwistLimit = new SoftJointLimit(170f);
        // Mass times gravity times the half-metre lever gives 9.81 N·m. At 60 degrees the weight
        // pulls with 9.81 * sin 60 = 8.5: a share of 0.15 (1.47) lets the rod swing, a share of 2
        // (19.6) holds it. The light friction can still hold the rod up to about 8.6 degrees from
        // hanging, hence the bound of 10 below.
        joint.friction = share * 2f * 9.81f * 0.5f;
        Steps(250);
        // Rounding can push the dot product slightly past 1, where Acos returns NaN, so it is
        // clamped first.
        float fromHanging = MathF.Acos(Math.Clamp(Vector3.Dot(rod.transform.up, Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(rod.angularVelocity.Length() < 0.05f, $"still turns at {rod.angularVelocity.Length():F3} rad/s");
        if (falls) Assert.True(fromHanging < 10f, $"held {fromHanging:F1}° from hanging");
        else Assert.InRange(fromHanging, 58f, 62f);
        Assert.True(Vector3.Distance(rod.transform.TransformPoint(joint.anchor), new Vector3(0, 3, 0)) < 0.01f, "the rod came off its joint");
    }

    [Fact]
    public void A_joint_breaks_past_its_force()
    {
        var weight = Body<BoxCollider>("Weight", new Vector3(0, 5, 0), mass: 10f);
        var joint = weight.gameObject.AddComponent<FixedJoint>();
        joint.breakForce = 50f; // less than the 98 N of weight
        Steps(3);
        Assert.False(joint.IsAlive);
        // Free fall over 0.4 s covers about 0.8 m, enough to tell a released weight from one still
        // held at 5.
        Steps(20);
        Assert.True(weight.position.Y < 4.5f);
    }
}
