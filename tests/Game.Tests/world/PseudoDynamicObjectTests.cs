/*
 * Checks street props that stand still until something hits them hard enough, then gain a
 * rigidbody and fly. The fixture builds a host with the game's layers, a flat ground and a log
 * capture, plus factories for props and cars. Tests free a prop by contact, by a direct
 * ReplaceOnDynamic call, by a blast, by a kick or by the rope, then step physics and read
 * velocities and positions. Switching the prop's object off undoes all of this, so the order of
 * freeing, stepping and switching matters.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Cityborne.Game.Tests.world;

public sealed class PropFixture : IDisposable
{
    public const float Step = 0.02f;
    public readonly EngineHost Host = new() { RethrowExceptions = true };
    public readonly CaptureLogSink Logs = new();
    private readonly IDisposable capture;

    public PropFixture()
    {
        // Warnings are captured for this thread, so that a test can count them; Dispose ends the
        // capture before the host goes.
        capture = Debug.CaptureOnThisThread(Logs);
        GameLayers.Apply(Host);
        var ground = new GameObject("Ground");
        ground.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        // The ground is 1 m thick and centred at -0.5, which puts its top at height 0.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
    }

    /// <summary>
    /// The box is raised by half its height, so the given position is the point where the prop
    /// stands on the ground. The default stay impulse of 1000 is the threshold that the contact
    /// test probes from both sides.
    /// </summary>
    public static PseudoDynamicObject Prop(Vector3 at, int mass = 100, float stay = 1000f, GameObject? parent = null)
    {
        var go = new GameObject("Bin") { layer = GameLayers.SimpleStaticObject };
        if (parent != null) go.transform.SetParent(parent.transform, false);
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(0.6f, 0.9f, 0.6f);
        box.center = new Vector3(0f, 0.45f, 0f);
        var prop = go.AddComponent<PseudoDynamicObject>();
        prop.BodyMass = mass;
        prop.StayImpulse = stay;
        return prop;
    }

    /// <summary>
    /// Also serves as a crate: the mass, not the shape, decides whether a loose prop reacts to it.
    /// </summary>
    public static Rigidbody Car(Vector3 at, Vector3 velocity, float mass = 1200f)
    {
        var go = new GameObject("Car") { layer = GameLayers.BigDynamic };
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.2f, 4f);
        var body = go.AddComponent<Rigidbody>();
        body.mass = mass;
        body.velocity = velocity;
        return body;
    }

    /// <summary>
    /// Runs whole steps of 0.02 s until the time is reached; rounding in the float sum may add one
    /// step.
    /// </summary>
    public void Run(float seconds) { for (float t = 0f; t < seconds; t += Step) Host.Step(Step); }

    public void Dispose()
    {
        capture.Dispose();
        Host.Dispose();
    }
}

public class PseudoDynamicObjectTests
{
    /// <summary>
    /// 999 is below the threshold of 1000 and 1000 meets it, which shows that the limit itself
    /// already frees the prop.
    /// </summary>
    [Theory]
    [InlineData(999f, false)]
    [InlineData(1000f, true)]
    public void A_contact_below_the_stay_impulse_leaves_it_standing_and_one_at_it_frees_it_and_gives_the_hitter_its_speed_back(float impulse, bool flies)
    {
        using var f = new PropFixture();
        var prop = PropFixture.Prop(new Vector3(0f, 0f, 5f));
        var car = PropFixture.Car(new Vector3(0f, 0.7f, -20f), Vector3.Zero);
        f.Host.Step(PropFixture.Step);
        car.velocity = new Vector3(0f, 0f, 3f);
        // The third argument is the velocity the hitter gets back. The car is set to 3, as if
        // slowed by the impact, so reading 14 afterwards proves that it was restored, while 3
        // proves that it was left alone.
        prop.OnContact(car, new Vector3(0f, 0f, impulse), new Vector3(0f, 0f, 14f));
        Assert.Equal(flies, prop.AlreadyDynamic);
        Assert.Equal(flies, prop.GetComponent<Rigidbody>() != null);
        Assert.Equal(flies ? 14f : 3f, car.velocity.Z, 3);
        // No body on the other side: nothing happens, however hard.
        var other = PropFixture.Prop(new Vector3(3f, 0f, 5f));
        other.OnContact(null, new Vector3(0f, 0f, 1e6f), Vector3.Zero);
        Assert.False(other.AlreadyDynamic);
    }

    [Fact]
    public void A_car_driving_into_a_bin_sends_it_flying_and_keeps_its_speed()
    {
        using var f = new PropFixture();
        var bin = PropFixture.Prop(new Vector3(0f, 0f, 0f));
        // Held clear of the ground, so only the bin can slow it.
        var car = PropFixture.Car(new Vector3(0f, 0.65f, -8f), new Vector3(0f, 0f, 15f));
        car.useGravity = false;
        // The car's front starts at -6 and meets the bin after about 0.4 s, which leaves over half
        // a second for the bin to fly more than 2 m.
        f.Run(1f);
        Assert.True(bin.AlreadyDynamic);
        Assert.True(bin.transform.position.Z > 2f, $"bin at {bin.transform.position}");
        Assert.True(car.velocity.Z > 13f, $"car slowed to {car.velocity.Z}");
    }

    [Fact]
    public void A_loose_prop_lets_a_car_through_untouched_but_still_meets_a_light_body()
    {
        using var f = new PropFixture();
        var lying = PropFixture.Prop(new Vector3(0f, 0f, 0f), mass: 25);
        // A zero impulse frees the prop without throwing it, so it is lying loose near its place
        // when the car arrives.
        lying.ReplaceOnDynamic(Vector3.Zero, Vector3.Zero);
        f.Run(0.5f);
        // At 1200 kg the car is far above ten times the prop's 25 kg, so the two must not touch.
        // The 0.3 m sideways offset would make a contact spin the car, which the angular velocity
        // check would catch.
        var car = PropFixture.Car(new Vector3(0.3f, 0.65f, -6f), new Vector3(0f, 0f, 15f));
        car.useGravity = false;
        f.Run(1f);
        Assert.Equal(15f, car.velocity.Z, 2);
        Assert.True(car.angularVelocity.Length() < 1e-3f, $"the car spins at {car.angularVelocity}");
        // A crate no heavier than ten bins knocks it on.
        var crate = PropFixture.Car(lying.transform.position + new Vector3(0f, 0.5f, -4f), new Vector3(0f, 0f, 8f), mass: 200f);
        crate.useGravity = false;
        var before = lying.transform.position;
        f.Run(1f);
        Assert.True(Vector3.Distance(lying.transform.position, before) > 1f, "the crate went through the prop");
    }

    [Fact]
    public void A_second_hit_adds_its_impulse_without_a_second_body_and_the_cap_holds_only_for_five_seconds()
    {
        using var f = new PropFixture();
        // Starting 50 m up keeps the prop off the ground, which would otherwise slow it during the
        // checks.
        var prop = PropFixture.Prop(new Vector3(0f, 50f, 0f), mass: 10);
        prop.ReplaceOnDynamic(new Vector3(1000f, 0f, 0f), Vector3.Zero);
        var body = prop.Body!;
        f.Host.Step(PropFixture.Step);
        // An impulse of 1000 on 10 kg would give 100 m/s, but the cap brings it down to 75 in the
        // next step.
        Assert.Equal(75f, body.velocity.Length(), 1);
        prop.ReplaceOnDynamic(new Vector3(0f, 0f, 500f), Vector3.Zero);
        Assert.Single(prop.GetComponents<Rigidbody>());
        // 500 / 10 = 50 m/s along Z. It is read before any step, so the cap has not yet trimmed
        // the total.
        Assert.Equal(50f, body.velocity.Z, 1);
        // About 4.5 s after being freed the cap still cuts 100 m/s down to 75. One more second
        // passes the five, and the same speed is then left alone.
        f.Run(4.5f);
        body.velocity = new Vector3(100f, 0f, 0f);
        f.Host.Step(PropFixture.Step);
        Assert.True(body.velocity.Length() <= 75.01f);
        f.Run(1f);
        body.velocity = new Vector3(100f, 0f, 0f);
        f.Host.Step(PropFixture.Step);
        Assert.True(body.velocity.Length() > 90f, $"still capped at {body.velocity.Length()}");
    }

    [Fact]
    public void Switched_off_with_its_object_it_loses_the_body_and_stands_where_it_stood_but_not_when_only_the_component_goes_off()
    {
        using var f = new PropFixture();
        var sector = new GameObject("Sector");
        var prop = PropFixture.Prop(new Vector3(2f, 0f, 3f), parent: sector);
        prop.ReplaceOnDynamic(new Vector3(0f, 500f, 900f), Vector3.Zero);
        Assert.Equal(GameLayers.SmallDynamic, prop.gameObject.layer);
        // Half a second of flight carries the prop away, so finding it at its starting point later
        // shows a real reset.
        f.Run(0.5f);
        // Disabling the component alone must not reset a prop in flight; what resets it is its
        // object going inactive, here through the parent sector.
        prop.enabled = false;
        Assert.True(prop.AlreadyDynamic);
        prop.enabled = true;
        sector.SetActive(false);
        Assert.False(prop.AlreadyDynamic);
        Assert.Null(prop.GetComponent<Rigidbody>());
        Assert.Equal(new Vector3(2f, 0f, 3f), prop.transform.position);
        Assert.Equal(GameLayers.SimpleStaticObject, prop.gameObject.layer);
        sector.SetActive(true);
        // With the body gone and the prop standing again, running on must not set it moving.
        f.Run(0.5f);
        Assert.Equal(new Vector3(2f, 0f, 3f), prop.transform.position);
        // Loose again, it gets a fresh body and a fresh cap.
        prop.ReplaceOnDynamic(new Vector3(0f, 0f, 100f), Vector3.Zero);
        Assert.NotNull(prop.Body);
    }

    [Fact]
    public void Bad_mass_and_stay_impulse_read_their_fallbacks_with_one_warning_each()
    {
        using var f = new PropFixture();
        var go = new GameObject("Bench");
        // Kept inactive while the bad values are set, so they are in place when the component
        // first wakes.
        go.SetActive(false);
        go.AddComponent<BoxCollider>();
        var prop = go.AddComponent<PseudoDynamicObject>();
        prop.BodyMass = -5;
        prop.StayImpulse = float.NaN;
        go.SetActive(true);
        Assert.Equal(1, prop.BodyMass);
        Assert.Equal(1000f, prop.StayImpulse);
        // One warning per bad value. The count is taken after both properties were read, so
        // reading them must not log again.
        Assert.Equal(2, f.Logs.Entries.Count(e => e.Type == LogType.Warning));
        // The body is created from the corrected mass, not from the -5 that was assigned.
        prop.ReplaceOnDynamic(Vector3.Zero, Vector3.Zero);
        Assert.Equal(1f, prop.Body!.mass);
    }
}

public class PropPushTests
{
    [Fact]
    public void A_blast_frees_the_standing_props_in_its_range_and_throws_them_away_from_its_centre()
    {
        using var f = new PropFixture();
        var near = PropFixture.Prop(new Vector3(3f, 0f, 0f));
        var far = PropFixture.Prop(new Vector3(30f, 0f, 0f));
        f.Host.Step(PropFixture.Step);
        var blast = new GameObject("Blast").AddComponent<global::Game.Effects.Explosion>();
        blast.transform.position = new Vector3(0f, 0.5f, 0f);
        // The prop 3 m away is freed within this call, before any step, while the one at 30 m is
        // out of reach.
        blast.Init(null, 50f, 10f, 20000f, null);
        Assert.True(near.AlreadyDynamic);
        Assert.False(far.AlreadyDynamic);
        f.Run(0.3f);
        // The blast's centre is at X = 0 and the prop starts at X = 3, so growing X means it was
        // thrown outward.
        Assert.True(near.transform.position.X > 4f, $"prop at {near.transform.position}");
    }
}

public class PropPowersTests
{
    private static PseudoDynamicObject Bench(Vector3 at)
    {
        // The box is 0.9 m high and its callers place it at 0.45, so the bench rests on the ground
        // at height 0.
        var go = Cityborne.Game.Tests.player.PlayerFixture.Box("Bench", at, new Vector3(1.8f, 0.9f, 0.5f), GameLayers.SimpleStaticObject);
        return go.AddComponent<PseudoDynamicObject>();
    }

    [Fact]
    public void The_kick_frees_a_standing_bench_and_throws_it_with_the_prop_multiplier()
    {
        using var w = new Cityborne.Game.Tests.player.PowersFixture();
        var bench = Bench(new Vector3(0f, 0.45f, 1.4f));
        var kick = w.Player.GetComponentInChildren<global::Game.Character.Superpowers.SuperKick>()!;
        // The kick needs a target first, so the test waits until it has found the bench before
        // tapping.
        Assert.True(w.f.RunUntil(() => kick.KickConditions, 1f), "the bench is picked up");
        w.Tap(w.kick);
        // The kick state is static and ends when the kick is over; the bench is checked after
        // that.
        Assert.True(w.f.RunUntil(() => !global::Game.Character.Superpowers.SuperKick.isInKickState, 1f));
        Assert.True(bench.AlreadyDynamic);
        Assert.Equal(1.5f, kick.CurrentMultiplier);
        // One step turns the kick's force into velocity, so exactly one is run before measuring.
        w.f.host.Step(Cityborne.Game.Tests.player.PlayerFixture.Dt);
        // A step of 700 N per kilogram along the kicker's forward, times the multiplier.
        float expected = 700f * 1.5f * Cityborne.Game.Tests.player.PlayerFixture.Dt;
        // Force per kilogram times the step gives a speed, so the bench's mass drops out. The band
        // tolerates 30% less or 10% more along Z.
        Assert.InRange(bench.Body!.velocity.Z, expected * 0.7f, expected * 1.1f);
    }

    [Fact]
    public void The_rope_frees_a_standing_bench_and_pulls_it_toward_the_hero()
    {
        using var w = new Cityborne.Game.Tests.player.PowersFixture();
        // The rope has to be enabled on the motor before the tap can fire it.
        w.Motor.useRope = true;
        var bench = Bench(new Vector3(0f, 0.45f, 20f));
        w.f.Run(0.3f);
        w.AimAt(bench.transform.position);
        w.Tap(w.rope);
        w.f.Run(0.8f);
        Assert.True(bench.AlreadyDynamic);
        // The bench is 20 m ahead along Z, so a pull toward the hero shows as negative Z velocity.
        Assert.True(bench.Body!.velocity.Z < -5f, $"pulled with {bench.Body.velocity}");
    }
}
