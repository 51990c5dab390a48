/*
 * Drives bodies against colliders and trigger zones and checks which contact messages reach which
 * listener, and how often. Tests build their scene with the PhysicsScene helpers, advance it with
 * Steps and read the counts kept by ContactLog components. Step counts are worked out from free
 * fall and speed at 0.02 s a step, so changing gravity, sizes or the step length shifts these
 * expectations. ContactTests covers solid contacts and pair filtering, TriggerTests the zones that
 * bodies pass through.
 */
using System.Numerics;

namespace Cityborne.Engine.Tests.PhysicsLayer;

public class ContactTests : PhysicsScene
{
    [Fact]
    public void A_fall_enters_once_stays_every_step_and_exits_when_lifted()
    {
        var ground = Ground();
        var groundLog = ground.AddComponent<ContactLog>();
        var box = Body<BoxCollider>("Box", new Vector3(0, 3, 0), mass: 2f);
        var log = box.gameObject.AddComponent<ContactLog>();

        Steps(60); // lands after about 0.7 s
        Assert.Equal(1, log.enter);
        Assert.Equal(1, groundLog.enter);
        Assert.True(log.stay > 0);
        var c = log.last!;
        Assert.Same(ground.GetComponent<BoxCollider>(), c.collider);
        Assert.True(c.contactCount > 0);
        Assert.True(c.GetContact(0).normal.Y > 0.9f, $"normal on the box points up, got {c.GetContact(0).normal}");
        Assert.True(groundLog.last!.GetContact(0).normal.Y < -0.9f);
        Assert.True(c.impulse.Y > 0f, "the ground pushed the box up");

        int stays = log.stay;
        Steps(5);
        Assert.InRange(log.stay - stays, 4, 5); // once per step while awake

        box.position = new Vector3(0, 10, 0);
        Steps(2);
        // From y = 10 the box cannot land again within two steps, so enter must still be 1 while
        // both sides hear the exit.
        Assert.Equal(1, log.exit);
        Assert.Equal(1, groundLog.exit);
        Assert.Equal(1, log.enter);
    }

    /// <summary>
    /// Relative velocity is the other body's minus the listener's: A hears 0 - 5 = -5, B hears 5 -
    /// 0 = 5. As each normal points at its listener, -X for A and +X for B, both products come out
    /// near +5.
    /// </summary>
    [Fact]
    public void Relative_velocity_is_the_approach_speed_and_positive_along_the_normal_on_both_sides()
    {
        Ground();
        var a = Body<SphereCollider>("A", new Vector3(-3, 0.5f, 0));
        var b = Body<SphereCollider>("B", new Vector3(3, 0.5f, 0));
        a.useGravity = b.useGravity = false;
        a.velocity = new Vector3(5, 0, 0);
        var la = a.gameObject.AddComponent<ContactLog>();
        var lb = b.gameObject.AddComponent<ContactLog>();
        // The surfaces are 5 m apart and close at 5 m/s, about 50 steps; the loop stops at the
        // step of the enter so that last is read at the impact itself.
        for (int i = 0; i < 100 && la.enter == 0; i++) Steps(1);
        Assert.Equal(1, la.enter);
        var ca = la.last!; var cb = lb.last!;
        Assert.Equal(-5f, ca.relativeVelocity.X, 1);
        Assert.Equal(5f, cb.relativeVelocity.X, 1);
        Assert.True(Vector3.Dot(ca.relativeVelocity, ca.GetContact(0).normal) > 4f);
        Assert.True(Vector3.Dot(cb.relativeVelocity, cb.GetContact(0).normal) > 4f);
        Assert.Same(b, ca.rigidbody);
    }

    [Fact]
    public void Child_collider_contacts_reach_the_body_object_too()
    {
        Ground();
        var root = new GameObject("Car");
        root.transform.position = new Vector3(0, 2, 0);
        var rb = root.AddComponent<Rigidbody>();
        // The root has no collider, so whatever its log hears comes from the child's.
        var rootLog = root.AddComponent<ContactLog>();
        var child = new GameObject("Hull");
        child.transform.SetParent(root.transform, false);
        // The hull's bottom is 0.5 + 0.5 = 1 m below the root, so the root comes to rest at y = 1.
        child.transform.localPosition = new Vector3(0, -0.5f, 0);
        child.AddComponent<BoxCollider>();
        var childLog = child.AddComponent<ContactLog>();
        Steps(60);
        Assert.Equal(1, rootLog.enter);
        Assert.Equal(1, childLog.enter);
        Assert.Equal(1f, root.transform.position.Y, 1); // hull bottom on the ground
        Assert.Same(rb, child.GetComponent<BoxCollider>()!.attachedRigidbody);
    }

    [Fact]
    public void Layer_matrix_and_ignore_collision_let_bodies_pass()
    {
        var ground = Ground(layer: 9);
        var a = Body<SphereCollider>("A", new Vector3(0, 2, 0));
        var b = Body<SphereCollider>("B", new Vector3(3, 2, 0));
        a.gameObject.layer = 12;
        World.IgnoreLayerCollision(9, 12);
        // B keeps its own layer and is let through by the pair rule alone, while A passes by the
        // layer matrix.
        Physics.IgnoreCollision(b.GetComponent<Collider>()!, ground.GetComponent<Collider>()!);
        // One second of fall is about 4.9 m, from 2 to -2.9; a held sphere would stop at 0.5.
        Steps(50);
        Assert.True(a.position.Y < -2f && b.position.Y < -2f);
        Assert.True(World.GetIgnoreLayerCollision(12, 9));
    }

    [Theory]
    [InlineData("box")]
    [InlineData("ground")]
    [InlineData("copy")]
    public void A_listener_arriving_where_nobody_listened_hears_the_contact_already_there(string where)
    {
        var ground = Ground();
        Rigidbody box;
        if (where == "copy")
        {
            // The only listener so far goes: the copy below must count again from none.
            var gone = new GameObject("Gone").AddComponent<ContactLog>();
            Steps(1);
            EngineObject.DestroyImmediate(gone.gameObject);
            var template = GameObject.CreateTemplate("Crate");
            template.AddComponent<BoxCollider>();
            template.AddComponent<Rigidbody>();
            template.AddComponent<ContactLog>();
            box = EngineObject.Instantiate(template).GetComponent<Rigidbody>()!;
            box.position = new Vector3(0, 0.5f, 0);
        }
        else box = Body<BoxCollider>("Box", new Vector3(0, 0.5f, 0));
        // In the box and ground rows the contact is ten steps old before a listener exists; the
        // late one must still get a single enter as well as its stays.
        Steps(10);
        var log = where switch
        {
            "box" => box.gameObject.AddComponent<ContactLog>(),
            "ground" => ground.AddComponent<ContactLog>(),
            _ => box.GetComponent<ContactLog>()!,
        };
        Steps(3);
        Assert.Equal(1, log.enter);
        Assert.True(log.stay >= 1, $"{where}: {log.stay} stays");
    }

    [Theory]
    [InlineData("detect collisions")]
    [InlineData("layer matrix")]
    [InlineData("layer of the object")]
    [InlineData("pair")]
    public void A_body_resting_on_the_ground_drops_through_while_the_pair_is_off_and_lands_once_it_is_on(string how)
    {
        var ground = Ground();
        var box = Body<BoxCollider>("Box", new Vector3(0, 0.5f, 0));
        var boxCollider = box.GetComponent<BoxCollider>()!;
        // Switches the pair of box and ground off and on by one of four means. The ignore calls
        // take the opposite flag, true meaning pass through. In the third row the rule for layers
        // 0 and 13 stays in force and the box changes layer instead.
        void Collide(bool on)
        {
            switch (how)
            {
                case "detect collisions": box.detectCollisions = on; break;
                case "layer matrix": box.gameObject.layer = 12; World.IgnoreLayerCollision(0, 12, !on); break;
                case "layer of the object": World.IgnoreLayerCollision(0, 13); box.gameObject.layer = on ? 0 : 13; break;
                default: Physics.IgnoreCollision(boxCollider, ground.GetComponent<Collider>()!, !on); break;
            }
        }
        Steps(10);
        Assert.InRange(box.position.Y, 0.45f, 0.55f);

        Collide(false);
        // A body at rest may be asleep, and a sleeping one would not start to fall when its
        // support goes.
        box.WakeUp();
        Steps(20);
        Assert.True(box.position.Y < 0f, $"{how}: still held at {box.position.Y}");

        // Lifted clear and stopped before the pair is turned on again, so the box lands from above
        // instead of starting inside the ground.
        box.position = new Vector3(0, 2, 0);
        box.velocity = Vector3.Zero;
        Collide(true);
        Steps(60);
        Assert.InRange(box.position.Y, 0.45f, 0.55f);
    }
}

public class TriggerTests : PhysicsScene
{
    /// <summary>
    /// Size is the full edge length, so a zone of 10 around the origin reaches from -5 to 5.
    /// </summary>
    private static BoxCollider Zone(string name, Vector3 at, Vector3 size)
    {
        var z = Static<BoxCollider>(name, at);
        z.size = size;
        z.isTrigger = true;
        return z;
    }

    [Fact]
    public void A_trigger_never_holds_a_body_up_however_many_bodies_and_layer_rules_came_and_went_before()
    {
        Zone("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // Three rounds of bodies, a sensor and a layer rule come and go first, so that anything
        // left over from them would show as a floor that holds the ball.
        for (int i = 0; i < 3; i++)
        {
            var plain = Body<SphereCollider>("Plain", new Vector3(5, 5, 5));
            var sensor = Body<SphereCollider>("Sensor", new Vector3(-5, 5, -5));
            sensor.GetComponent<SphereCollider>()!.isTrigger = true;
            World.IgnoreLayerCollision(3, 4);
            Steps(2);
            World.IgnoreLayerCollision(3, 4, false);
            EngineObject.DestroyImmediate(plain.gameObject);
            EngineObject.DestroyImmediate(sensor.gameObject);
        }
        var ball = Body<SphereCollider>("Ball", new Vector3(0, 1, 0));
        // In 0.8 s the ball falls about 3.1 m, to -2.1; a solid floor would stop it at 0.5.
        Steps(40);
        Assert.True(ball.position.Y < -1f, $"held at {ball.position.Y}");
    }

    [Fact]
    public void Overlapping_volumes_count_separately()
    {
        var big = Zone("Big", new Vector3(0, 0, 0), new Vector3(10, 10, 10));
        var small = Zone("Small", new Vector3(0, 0, 3), new Vector3(2, 10, 2));
        var ball = Body<SphereCollider>("Ball", new Vector3(0, 0, -8));
        ball.useGravity = false;
        ball.velocity = new Vector3(0, 0, 10);
        var log = ball.gameObject.AddComponent<ContactLog>();
        var bigLog = big.gameObject.AddComponent<ContactLog>();

        Steps(65); // at z = 5: in big since -5.5, through small from 1.5 to 4.5
        Assert.Equal(new[] { "enter Big", "enter Small", "exit Small" }, log.triggerEvents);
        Assert.Equal(1, bigLog.triggerEnter);
        Assert.Equal(0, bigLog.triggerExit);
        Assert.True(log.triggerStay > bigLog.triggerStay, "the ball stays in both volumes while in the small one");
        // Forty steps add 8 m and bring the ball to z = 13, past 5.5 where it clears the big zone.
        Steps(40);
        Assert.Equal(new[] { "enter Big", "enter Small", "exit Small", "exit Big" }, log.triggerEvents);
    }

    [Theory]
    [InlineData("kinematic placed by its transform")]
    [InlineData("kinematic moved to a position")]
    [InlineData("trigger on a kinematic body")]
    [InlineData("dynamic pushed")]
    public void A_static_zone_among_statics_hears_a_moving_body_come_stay_and_go_and_never_the_statics(string kind)
    {
        Ground();
        var zone = Zone("Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        var log = zone.gameObject.AddComponent<ContactLog>();
        // The wall and the other zone overlap this zone from the start, yet the log must stay
        // empty until the mover comes.
        Static<BoxCollider>("Wall", new Vector3(0.5f, 1, 0)).size = new Vector3(0.2f, 2, 2);
        Zone("Other zone", new Vector3(0, 1, 0.5f), new Vector3(1, 1, 1));
        var mover = Body<SphereCollider>("Mover", new Vector3(-5, 1, 0));
        mover.useGravity = false;
        mover.isKinematic = kind != "dynamic pushed";
        if (kind == "trigger on a kinematic body") mover.GetComponent<SphereCollider>()!.isTrigger = true;
        void Place(float x)
        {
            var at = new Vector3(x, 1, 0);
            if (kind == "kinematic moved to a position") mover.MovePosition(at);
            else if (kind == "dynamic pushed") { mover.position = at; mover.velocity = Vector3.Zero; }
            else mover.transform.position = at;
        }
        Steps(3);
        Assert.Empty(log.triggerEvents);
        // At -0.2 the sphere of radius 0.5 reaches x = 0.3, inside the zone but short of the
        // wall's face at 0.4, so the wall does not push the dynamic one away.
        Place(-0.2f);
        Steps(3);
        Assert.Equal(new[] { "enter Mover" }, log.triggerEvents);
        int stays = log.triggerStay;
        Steps(5);
        Assert.Equal(stays + 5, log.triggerStay);
        Place(5f);
        Steps(3);
        Assert.Equal(new[] { "enter Mover", "exit Mover" }, log.triggerEvents);
    }

    [Fact]
    public void Stay_fires_every_step_even_for_a_sleeping_body_and_a_trigger_switched_on_reports_it()
    {
        Ground();
        var crate = Body<BoxCollider>("Crate", new Vector3(0, 0.5f, 0));
        Steps(200);
        Assert.True(crate.IsSleeping());

        var holder = new GameObject("Zone");
        // Kept inactive while it is set up, so size, trigger flag and listener are in place when
        // the zone first meets the crate.
        holder.SetActive(false);
        holder.transform.position = new Vector3(0, 0.5f, 0);
        var zone = holder.AddComponent<BoxCollider>();
        zone.size = new Vector3(3, 3, 3);
        zone.isTrigger = true;
        var log = holder.AddComponent<ContactLog>();
        holder.SetActive(true);
        Steps(1);
        Assert.Equal(1, log.triggerEnter);
        // Eleven steps in all must give ten stays: the step of the enter sends none.
        Steps(10);
        Assert.Equal(10, log.triggerStay);

        zone.enabled = false;
        // A step with the zone off lets the pair end; switching it back on then counts as a new
        // enter, and none of this may wake the crate.
        Steps(1);
        zone.enabled = true;
        Steps(1);
        Assert.Equal(2, log.triggerEnter);
        Assert.True(crate.IsSleeping());
    }

    [Fact]
    public void Deactivating_one_side_sends_exit_to_the_other_only()
    {
        var zone = Zone("Zone", Vector3.Zero, new Vector3(4, 4, 4));
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();
        var car = Body<BoxCollider>("Car", Vector3.Zero);
        car.useGravity = false;
        var carLog = car.gameObject.AddComponent<ContactLog>();
        Steps(2);
        Assert.Equal(1, zoneLog.triggerEnter);

        // The car is inactive when the overlap ends, so its own log stays at 0 and only the zone
        // hears the exit.
        car.gameObject.SetActive(false);
        Steps(1);
        Assert.Equal(1, zoneLog.triggerExit);
        Assert.Equal(0, carLog.triggerExit);

        car.gameObject.SetActive(true);
        Steps(1);
        Assert.Equal(2, zoneLog.triggerEnter);
        EngineObject.Destroy(zone.gameObject);
        Steps(1);
        Assert.Equal(1, carLog.triggerExit);
    }

    [Fact]
    public void An_object_deactivated_in_an_enter_gets_no_more_calls_that_step()
    {
        var pickup = Zone("Pickup", Vector3.Zero, new Vector3(2, 2, 2));
        var other = Zone("Other", Vector3.Zero, new Vector3(2, 2, 2));
        var log = pickup.gameObject.AddComponent<ContactLog>();
        // The pickup turns itself off inside its own enter call, while the step still has messages
        // to send.
        log.onTriggerEnter = (l, _) => l.gameObject.SetActive(false);
        var player = Body<SphereCollider>("Player", Vector3.Zero);
        player.useGravity = false;
        var playerLog = player.gameObject.AddComponent<ContactLog>();
        Steps(1);
        Assert.Equal(1, log.triggerEnter);
        Assert.Equal(0, log.triggerStay);
        // Whether the player hears the enter of a pickup that turns itself off is left open, so
        // that event is filtered out; its exit must come in the same step.
        Assert.Equal(new[] { "enter Other" }, playerLog.triggerEvents.Where(e => e.StartsWith("enter")).Where(e => e != "enter Pickup"));
        Assert.Contains("exit Pickup", playerLog.triggerEvents);
        Assert.NotNull(other);
    }
}
