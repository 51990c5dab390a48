/*
 * Checks Rigidbody behaviour: forces and torques, the spin cap, teleports, kinematic motion,
 * frozen axes, centre of mass, inertia and pausing. Each test builds a small scene, changes a
 * body, runs fixed 0.02 s steps and compares the result with a value worked out by hand. Gravity
 * is switched off where it would blur that value. Some results, such as the velocity after an
 * impulse at a point, are read without a step and so must be there at once.
 */
using System.Numerics;

namespace Cityborne.Engine.Tests.PhysicsLayer;

public class RigidbodyTests : PhysicsScene
{
    [Theory]
    // mode, expected velocity change of a 2 kg body pushed by 10 along x for one 0.02 s step
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes(ForceMode mode, float expected)
    {
        var rb = Body<SphereCollider>("Ball", new Vector3(0, 5, 0), mass: 2f);
        rb.useGravity = false;
        rb.AddForce(new Vector3(10, 0, 0), mode);
        Steps(1);
        // For 2 kg over 0.02 s: Force gives 10 / 2 * 0.02 = 0.1, Acceleration leaves out the mass
        // for 0.2, Impulse leaves out the time for 5, and VelocityChange leaves out both for 10.
        Assert.Equal(expected, rb.velocity.X, 3);
        Steps(1);
        Assert.Equal(expected, rb.velocity.X, 3); // a force lasts one step
    }

    [Fact]
    public void Force_at_a_point_spins_and_explosion_pushes_away()
    {
        var rb = Body<BoxCollider>("Box", new Vector3(0, 5, 0));
        rb.useGravity = false;
        // The point is 0.5 m along +x from the centre, so an upward impulse of 6 also gives a
        // turning impulse of 3 about +z. The 1 kg mass makes the velocity 6 m/s.
        rb.AddForceAtPosition(new Vector3(0, 6, 0), new Vector3(0.5f, 5, 0), ForceMode.Impulse);
        Assert.Equal(6f, rb.velocity.Y, 3);
        Assert.True(rb.angularVelocity.Z > 1f);

        var other = Body<SphereCollider>("Ball", new Vector3(4, 5, 0));
        other.useGravity = false;
        other.AddExplosionForce(10f, new Vector3(2, 5, 0), 4f, 0f, ForceMode.Impulse);
        Assert.True(other.velocity.X > 0f);
        // The ball's surface starts at x = 3.5, so the strength falls to 1 - 1.5 / 4 = 0.625 of
        // 10, or 6.25 m/s for 1 kg.
        Assert.Equal(10f * (1f - 1.5f / 4f), other.velocity.X, 2); // closest point 1.5 m from the centre
    }

    [Theory]
    // A spin far past the cap on a box resting asleep on the ground: its first step must already be capped,
    // or the corner digs into the ground at hundreds of m/s and the contact flings the box away.
    [InlineData(ForceMode.Impulse)]
    [InlineData(ForceMode.VelocityChange)]
    public void A_sleeping_body_kicked_into_a_fast_spin_turns_no_faster_than_its_cap_from_the_first_step(ForceMode mode)
    {
        Ground();
        var rb = Body<BoxCollider>("Car", new Vector3(0, 0.5f, 0), mass: 1500f);
        rb.transform.localScale = new Vector3(2f, 1f, 4f);
        Steps(150);
        Assert.True(rb.IsSleeping());
        var spin = new Vector3(3000f, 0f, 0f);
        // An impulse is divided by the inertia, which grows with mass, so it is multiplied by the
        // 1500 kg to give a spin of the same order as the velocity change.
        rb.AddTorque(mode == ForceMode.Impulse ? spin * 1500f : spin, mode);
        float fastest = 0f, spinFastest = 0f;
        for (int i = 0; i < 10; i++)
        {
            Steps(1);
            // Peaks are kept over all ten steps, because a fling in the first step could have died
            // down by the last.
            fastest = MathF.Max(fastest, rb.velocity.Length());
            spinFastest = MathF.Max(spinFastest, rb.angularVelocity.Length());
        }
        Assert.True(spinFastest <= rb.maxAngularVelocity + 1e-3f, $"spun at {spinFastest:F0} rad/s");
        Assert.True(fastest < 20f, $"flung at {fastest:F0} m/s");
    }

    [Fact]
    public void Transform_writes_teleport_and_the_transform_follows_the_body()
    {
        Ground();
        var rb = Body<BoxCollider>("Box", new Vector3(0, 0.5f, 0));
        Steps(5);
        // Both writes go to the transform, not the body. If the body did not take them over, the
        // following steps would put the old pose back.
        rb.transform.position = new Vector3(10, 0.5f, 0);
        rb.transform.rotation = Quat.Euler(0, 90, 0);
        Steps(5);
        Assert.Equal(10f, rb.transform.position.X, 2);
        Assert.Equal(90f, rb.transform.eulerAngles.Y, 1);
        rb.velocity = new Vector3(0, 0, 3);
        rb.useGravity = false;
        Steps(1);
        // One step at 3 m/s covers 0.06 m; the looser bound leaves room for friction with the
        // ground.
        Assert.True(rb.transform.position.Z > 0.04f);
    }

    [Fact]
    public void Capsule_axis_switch_keeps_the_body_resting()
    {
        Ground();
        var go = new GameObject("Player");
        go.transform.position = new Vector3(0, 1f, 0);
        var cap = go.AddComponent<CapsuleCollider>();
        cap.radius = 0.4f; cap.height = 2f;
        var rb = go.AddComponent<Rigidbody>();
        // Without frozen rotation the upright capsule could tip over, and its height would no
        // longer tell anything about the collider.
        rb.freezeRotation = true;
        Steps(60);
        Assert.Equal(1f, go.transform.position.Y, 1);

        cap.direction = 2; // lay it along Z with the centre lowered to the new half height
        // Lying down, the capsule reaches only its 0.4 radius below its centre. The offset of -0.6
        // puts its underside 1 m below the transform, as when standing, so the body should neither
        // drop nor jump.
        cap.center = new Vector3(0, -0.6f, 0);
        Steps(60);
        Assert.Equal(1f, go.transform.position.Y, 1);
        // The ray runs 0.2 m under the capsule's axis and meets the rounded end close to its tip
        // at z = -1. The upright capsule would have been met no nearer than z = -0.4.
        Assert.True(Physics.Raycast(new Vector3(0, 0.2f, -3), Vector3.UnitZ, out var hit, 10f));
        Assert.Equal(-1f, hit.point.Z, 1); // the capsule now reaches a metre along Z
        cap.direction = 1;
        cap.center = Vector3.Zero;
        Steps(60);
        Assert.Equal(1f, go.transform.position.Y, 1);
        Assert.Throws<ArgumentOutOfRangeException>(() => cap.direction = 3);
    }

    [Fact]
    public void Kinematic_move_pushes_a_dynamic_body()
    {
        Ground();
        var pusher = Body<BoxCollider>("Pusher", new Vector3(-2, 0.5f, 0));
        pusher.isKinematic = true;
        var crate = Body<BoxCollider>("Crate", new Vector3(0, 0.5f, 0));
        Steps(10);
        for (int i = 0; i < 50; i++)
        {
            pusher.MovePosition(pusher.position + new Vector3(0.04f, 0, 0)); // 2 m/s
            Steps(1);
        }
        // 50 moves of 0.04 m take the pusher from -2 to 0, whatever the crate weighs. Its front
        // face is then at 0.5, which puts the crate's centre near x = 1.
        Assert.Equal(0f, pusher.position.X, 2);
        Assert.True(crate.position.X > 0.9f, $"crate at {crate.position}");
        // Gravity is still switched on for the pusher, but a kinematic body must not sink or be
        // lifted by the contact.
        Assert.Equal(0.5f, pusher.position.Y, 3);
    }

    [Fact]
    public void Kinematic_child_follows_its_moving_parent()
    {
        var parent = new GameObject("Platform");
        var child = new GameObject("Sensor");
        // The parent has no body of its own, so the child's collider can follow only if the step
        // picks up the changed world pose of its transform.
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(0, 0, 2);
        child.AddComponent<SphereCollider>();
        child.AddComponent<Rigidbody>().isKinematic = true;
        Steps(1);
        parent.transform.position = new Vector3(5, 0, 0);
        Steps(1);
        Assert.True(Physics.CheckSphere(new Vector3(5, 0, 2), 0.1f));
        // The old place must be empty too, or the collider would have been left behind or doubled.
        Assert.False(Physics.CheckSphere(new Vector3(0, 0, 2), 0.1f));
    }

    [Fact]
    public void Frozen_rotation_about_local_forward_holds_a_leaning_body()
    {
        Ground();
        var bike = Body<BoxCollider>("Bike", new Vector3(0, 1.2f, 0), mass: 100f);
        bike.GetComponent<BoxCollider>()!.size = new Vector3(0.3f, 1.2f, 2f);
        // A yaw of 90 degrees turns the bike's forward axis onto the world's x axis, so freezing Z
        // works here only if it means the body's own axis, not the world's.
        bike.transform.rotation = Quat.Euler(0, 90, 0);
        bike.constraints = RigidbodyConstraints.FreezeRotationZ;
        // The first torque rolls the bike about the frozen axis and must have no effect; the
        // second turns it about the vertical, which stays free.
        bike.AddTorque(bike.transform.forward * 200f, ForceMode.Impulse);
        bike.AddTorque(Vector3.UnitY * 50f, ForceMode.Impulse);
        Steps(100);
        // A dot product of 0.99 allows a lean of about 8 degrees.
        Assert.True(Vector3.Dot(bike.transform.up, Vector3.UnitY) > 0.99f, $"up is {bike.transform.up}");
        Assert.True(bike.angularVelocity.Length() < 7.01f);
        bike.constraints = RigidbodyConstraints.None;
        Assert.Equal(RigidbodyConstraints.None, bike.constraints);
    }

    [Fact]
    public void Centre_of_mass_and_inertia_follow_the_colliders_until_set()
    {
        var go = new GameObject("Body");
        var a = new GameObject("A"); a.transform.SetParent(go.transform, false); a.transform.localPosition = new Vector3(-1, 0, 0);
        var b = new GameObject("B"); b.transform.SetParent(go.transform, false); b.transform.localPosition = new Vector3(3, 0, 0);
        a.AddComponent<BoxCollider>(); b.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        // Two equal boxes at x = -1 and x = 3 balance at their midpoint, x = 1.
        Assert.Equal(1f, rb.centerOfMass.X, 3);
        Assert.Equal(1f, rb.worldCenterOfMass.X, 3);
        rb.centerOfMass = new Vector3(0, -0.5f, 0);
        Assert.Equal(-0.5f, rb.worldCenterOfMass.Y, 3);
        // Moving the centre of mass must not shift the transform.
        Assert.Equal(0f, go.transform.position.Y, 3);
        rb.inertiaTensor = new Vector3(2, 3, 4);
        Assert.Equal(new Vector3(2, 3, 4), rb.inertiaTensor);
        rb.ResetCenterOfMass();
        rb.ResetInertiaTensor();
        Assert.Equal(1f, rb.centerOfMass.X, 3);
        // After the reset the tensor comes from the colliders again, not from the value set by
        // hand.
        Assert.NotEqual(new Vector3(2, 3, 4), rb.inertiaTensor);
    }

    [Fact]
    public void Inertia_scale_makes_a_body_harder_to_turn_and_follows_its_colliders()
    {
        var plain = Body<BoxCollider>("Plain", new Vector3(0, 5, 0), mass: 2f);
        var heavy = Body<BoxCollider>("Heavy", new Vector3(5, 5, 0), mass: 2f);
        foreach (var rb in new[] { plain, heavy }) { rb.useGravity = false; rb.GetComponent<BoxCollider>()!.size = new Vector3(2, 1, 1); }
        heavy.inertiaScale = 3f;
        Assert.Equal(plain.inertiaTensor.X * 3f, heavy.inertiaTensor.X, 4);
        Assert.Equal(plain.inertiaTensor.Y * 3f, heavy.inertiaTensor.Y, 4);
        Steps(1);
        plain.AddTorque(Vector3.UnitY, ForceMode.Impulse);
        heavy.AddTorque(Vector3.UnitY, ForceMode.Impulse);
        Steps(1);
        // The same turning impulse against three times the inertia gives a third of the spin. For
        // a solid box of this size the spins are about 1.2 and 0.4 rad/s, slow enough to stay
        // clear of the spin cap seen above.
        Assert.Equal(plain.angularVelocity.Y / 3f, heavy.angularVelocity.Y, 3);
        Assert.Equal(2f, heavy.mass);
        // A resized collider gives a new computed inertia, still scaled; an explicit one is taken as given.
        plain.GetComponent<BoxCollider>()!.size = heavy.GetComponent<BoxCollider>()!.size = new Vector3(1, 3, 1);
        Assert.Equal(plain.inertiaTensor.X * 3f, heavy.inertiaTensor.X, 4);
        // The scale of 3 is still set on this body, yet the tensor reads back as written and not
        // as (3, 6, 9).
        heavy.inertiaTensor = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(1, 2, 3), heavy.inertiaTensor);
    }

    [Fact]
    public void No_step_at_time_scale_zero()
    {
        var rb = Body<SphereCollider>("Ball", new Vector3(0, 5, 0));
        host.Clock.TimeScale = 0f;
        Steps(10);
        // Frames still run at time scale zero, but no physics step may be counted, and the ball
        // must stay at exactly 5 with no tolerance.
        Assert.Equal(0, World.StepCount);
        Assert.Equal(5f, rb.position.Y);
        host.Clock.TimeScale = 1f;
        // Restoring the scale must start the fall again, which shows that the pause and not a
        // missing force held the ball.
        Steps(10);
        Assert.True(rb.position.Y < 5f);
        Assert.Equal(new Vector3(0, -9.81f, 0), Physics.gravity);
    }
}
