/*
 * Checks what an explosion does to the entities, loose bodies and vehicles around it, and supplies
 * the small world these tests run in. A BlastFixture sets up the host, log capture and pool;
 * Template then makes a blast to copy, At spawns a live one from it, and Init sets it off. Init
 * has dealt its damage and its push by the time it returns, so most checks read health and
 * velocity right after it with no frame between. Log capture and preferences are bound to the
 * current thread until Dispose, which is why every test holds its fixture in a using.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Effects;
using Game.GlobalComponent;
using Game.Vehicle;

namespace Cityborne.Game.Tests.combat.effects;

/// <summary>An empty world with a pool, a fixed 50 Hz clock and captured logs; a blast template at the origin.</summary>
public sealed class BlastFixture : IDisposable
{
    public const float Dt = 0.02f;
    public readonly EngineHost Host = new() { RethrowExceptions = true };
    public readonly CaptureLogSink Logs = new();
    private readonly IDisposable capture, prefs;

    public BlastFixture()
    {
        // Capture starts before the pool is created, so whatever the pool or a later object logs
        // is already recorded.
        capture = Debug.CaptureOnThisThread(Logs);
        prefs = PlayerPrefs.UseStoreOnThisThread(new MemoryPreferencesStore());
        GameLayers.Apply(Host);
        new GameObject("Pool").AddComponent<PoolManager>();
    }

    /// <summary>
    /// Rounds to whole frames and runs at least one: 4.9 s is 245 frames, and 0.001 s would still
    /// be 1. Rounding is needed because 0.02 has no exact float form, so a quotient can fall just
    /// short of the whole number and truncation would lose a frame.
    /// </summary>
    public void Run(float seconds) => Host.Run(Math.Max(1, (int)MathF.Round(seconds / Dt)), Dt);

    public static GameObject Template(Action<Explosion>? setUp = null, bool ulti = false)
    {
        var t = GameObject.CreateTemplate("Blast");
        var e = ulti ? t.AddComponent<UltiExplosion>() : t.AddComponent<Explosion>();
        e.MaxDamage = 100f;
        e.ExplosionRange = 10f;
        e.MaxForce = 1000f;
        e.ExplosionBlockerLayerMask = GameLayers.Mask(GameLayers.SimpleStaticObject);
        // Runs after the defaults, so a test can replace any of them, for example with a range of
        // zero.
        setUp?.Invoke(e);
        return t;
    }

    public static Explosion At(GameObject template, Vector3 at) => Explosion.Spawn(template, at, Quaternion.Identity)!;

    /// <summary>A 1 m box entity whose near face is <paramref name="near"/> metres from the origin along +X.</summary>
    public static T Box<T>(string name, float near, float health = 1000f) where T : HitEntity
    {
        var go = new GameObject(name) { layer = GameLayers.Character };
        // Half the box is 0.5 m, so this centre puts the near face at the given distance. A value
        // of -0.5 centres the box on the origin, which places the blast inside it.
        go.transform.position = new Vector3(near + 0.5f, 0f, 0f);
        go.AddComponent<BoxCollider>().size = Vector3.One;
        var e = go.AddComponent<T>();
        e.Health.Setup(health, health);
        e.Initialization(false);
        return e;
    }

    public static Rigidbody Loose(string name, Vector3 at, float mass)
    {
        var go = new GameObject(name) { layer = GameLayers.BigDynamic };
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(0.5f);
        var body = go.AddComponent<Rigidbody>();
        body.mass = mass;
        // With gravity off, only the blast can give the body a velocity, so tests can compare
        // against zero.
        body.useGravity = false;
        return body;
    }

    public void Dispose()
    {
        // The host goes first, so that anything logged or saved during its teardown still meets
        // the captured log and the in-memory store.
        Host.Dispose();
        prefs.Dispose();
        capture.Dispose();
    }
}

public class ExplosionTests
{
    /// <summary>
    /// Damage falls in a straight line from full at no distance to nothing at the range. Near is 4
    /// m away of 10, so it takes 100 × (1 − 4/10) = 60; Edge, at exactly 10 m, takes 0; Inside
    /// encloses the blast, so its distance is 0 and it takes the full 100.
    /// </summary>
    [Fact]
    public void Damage_falls_off_with_the_distance_to_the_nearest_bound_and_each_entity_is_hit_once()
    {
        using var f = new BlastFixture();
        var near = BlastFixture.Box<HitEntity>("Near", 4f);
        var edge = BlastFixture.Box<HitEntity>("Edge", 10f);
        var inside = BlastFixture.Box<HitEntity>("Inside", -0.5f);
        // Three colliders of one entity: still one hit.
        inside.gameObject.AddComponent<SphereCollider>().radius = 0.3f;
        inside.gameObject.AddComponent<CapsuleCollider>().radius = 0.2f;
        int hits = 0;
        inside.OnHitEvent += _ => hits++;
        BlastFixture.At(BlastFixture.Template(), Vector3.Zero).Init(null, null);
        Assert.Equal(60f, near.LastDamage, 3);
        // Health drops by 120 where LastDamage reads 60, so the two values are not
        // interchangeable.
        Assert.Equal(1000f - 120f, near.Health.Current, 3);
        Assert.Equal(1000f, edge.Health.Current);
        Assert.Equal(100f, inside.LastDamage, 3);
        Assert.Equal(1, hits);
    }

    [Fact]
    public void Ignored_objects_and_everything_below_them_and_targets_behind_a_blocker_are_spared_yet_the_fire_is_lit()
    {
        using var f = new BlastFixture();
        var owner = BlastFixture.Box<HitEntity>("Owner", 1f);
        var child = new GameObject("OwnersArm") { layer = GameLayers.Character };
        child.transform.SetParent(owner.transform, false);
        child.AddComponent<BoxCollider>().size = new Vector3(0.2f);
        var armEntity = child.AddComponent<HitEntity>();
        armEntity.Health.Setup(50f, 50f);
        var sheltered = BlastFixture.Box<HitEntity>("Sheltered", -5f);
        // Box had centred it at -4.5. From here it spans -6.5 to -5.5, still within the 10 m
        // range, so only the wall at -3 keeps the damage off.
        sheltered.transform.position = new Vector3(-6f, 0f, 0f);
        var wall = new GameObject("Wall") { layer = GameLayers.SimpleStaticObject };
        wall.transform.position = new Vector3(-3f, 0f, 0f);
        wall.AddComponent<BoxCollider>().size = new Vector3(0.3f, 4f, 4f);
        var fire = GameObject.CreateTemplate("Fire").transform;
        var template = BlastFixture.Template(e => e.BigFire = fire);
        f.Host.Run(1, BlastFixture.Dt);
        BlastFixture.At(template, Vector3.Zero).Init(null, [owner.gameObject]);
        Assert.Equal(1000f, owner.Health.Current);
        Assert.Equal(50f, armEntity.Health.Current);
        Assert.Equal(1000f, sheltered.Health.Current);
        // The flame is looked for among the target's own children: it is attached to the entity
        // even though the wall stopped the damage.
        Assert.Single(sheltered.transform.Cast<Transform>(), t => t.name.StartsWith("Fire"));
        // It burns for 5 to 7 s.
        f.Run(4.9f);
        Assert.Single(sheltered.transform.Cast<Transform>(), t => t.name.StartsWith("Fire"));
        // Brings the total to 7.1 s, just past the longest burn.
        f.Run(2.2f);
        Assert.DoesNotContain(sheltered.transform.Cast<Transform>(), t => t.name.StartsWith("Fire"));
    }

    /// <summary>
    /// The limit is inclusive: 4.5 kg itself is thrown, while 4 kg stays put.
    /// </summary>
    [Theory]
    [InlineData(4f, false)]
    [InlineData(4.5f, true)]
    public void Only_bodies_of_at_least_four_and_a_half_kilograms_are_thrown(float mass, bool thrown)
    {
        using var f = new BlastFixture();
        var body = BlastFixture.Loose("Box", new Vector3(3f, 0f, 0f), mass);
        f.Host.Run(1, BlastFixture.Dt);
        BlastFixture.At(BlastFixture.Template(), Vector3.Zero).Init(null, null);
        Assert.Equal(thrown, body.velocity.X > 1f);
    }

    [Fact]
    public void A_pooled_blast_keeps_its_authored_values_when_a_call_passes_others()
    {
        using var f = new BlastFixture();
        var template = BlastFixture.Template();
        var target = BlastFixture.Box<HitEntity>("T", 4f, 100000f);
        var first = BlastFixture.At(template, Vector3.Zero);
        // These arguments are damage, range and force, followed by the ignored objects. At 4 m of
        // 20 the factor is 1 − 4/20 = 0.8, so 300 becomes 240.
        first.Init(null, 300f, 20f, 50f, null);
        Assert.Equal(300f * 0.8f, target.LastDamage, 3);
        var second = BlastFixture.At(template, Vector3.Zero);
        // No frame has passed, yet the pool hands out the same object again. Values kept from the
        // first call would therefore show in the second, which must give 60 as authored, not 240.
        Assert.Same(first, second);
        second.Init(null, null);
        Assert.Equal(60f, target.LastDamage, 3);
        Assert.Equal(100f, second.MaxDamage);
        Assert.Equal(10f, second.ExplosionRange);
        Assert.Equal(1000f, second.MaxForce);
    }

    [Fact]
    public void A_blast_with_no_reach_hits_nothing_and_warns_once_and_a_negative_damage_or_force_counts_as_none()
    {
        using var f = new BlastFixture();
        var target = BlastFixture.Box<HitEntity>("T", 1f);
        var body = BlastFixture.Loose("Box", new Vector3(0f, 0f, 3f), 10f);
        // The same instance is set off three times. The first two calls have a reach of 0 and -2
        // and must share a single warning.
        var e = BlastFixture.At(BlastFixture.Template(u => u.ExplosionRange = 0f, ulti: true), Vector3.Zero);
        e.Init(null, null);
        e.Init(null, 100f, -2f, null);
        Assert.Equal(1000f, target.Health.Current);
        Assert.Single(f.Logs.Entries, l => l.Message.Contains("reaches nothing"));
        // Now the reach is good and both targets lie within it, so a negative damage taken
        // literally would heal the entity and a negative force would pull the 10 kg body in.
        e.Init(null, -50f, 10f, -500f, null);
        Assert.Equal(1000f, target.Health.Current);
        Assert.Equal(Vector3.Zero, body.velocity);
    }

    [Theory]
    [InlineData(false, 0.8f, -1f)]
    [InlineData(false, -0.8f, 1f)]
    [InlineData(true, 0.8f, -1f)]
    public void A_vehicle_is_thrown_up_and_spun_across_the_blast_a_tank_by_the_heavy_factor(bool tank, float below, float spinSign)
    {
        using var f = new BlastFixture();
        var root = new GameObject("Vehicle") { layer = GameLayers.BigDynamic };
        root.transform.position = new Vector3(4f, 0f, 0f);
        var body = root.AddComponent<Rigidbody>();
        body.mass = 1000f;
        body.useGravity = false;
        if (tank) root.AddComponent<DrivableTank>(); else root.AddComponent<DrivableCar>();
        var hull = new GameObject("Hull") { layer = GameLayers.BigDynamic };
        hull.transform.SetParent(root.transform, false);
        // The collider and the status sit on a child, while the body and the drivable script sit
        // on the root, so the blast has to find its way up from the hull to what it throws.
        hull.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 1f);
        hull.AddComponent<VehicleStatus>();
        f.Host.Run(1, BlastFixture.Dt);
        // The centre lies below (or above) the hull's middle, so the nearest point's direction points up (or down).
        var template = BlastFixture.Template(e => { e.ChangeHumanOnRagdoll = true; e.ForceMultipliers.car = 2f; e.ForceMultipliers.hevyVehicle = 0.3f; });
        // The hull's near face is at x = 3.5. From (3, -0.8) the nearest point is (3.5, -0.5),
        // about 0.58 m away, which leaves 94% of the force with some 86% of it along +x. For the
        // car that is roughly 2 × 942 × 0.86 / 1000 = 1.6 m/s.
        BlastFixture.At(template, new Vector3(3f, -below, 0f)).Init(null, null);
        float m = tank ? 0.3f : 2f;
        // About 940 of 1000 at the hull, most of it along +x.
        Assert.InRange(body.velocity.X, m * 950f * 0.8f / 1000f, m * 950f * 1.01f / 1000f);
        Assert.True(body.velocity.Y > (below > 0 ? 0f : -10f));
        // Spin about z: (+x) × up = +z, turned by the sign of the direction's vertical part.
        Assert.Equal(spinSign, MathF.Sign(body.angularVelocity.Z));
    }
}
