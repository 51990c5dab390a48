/*
 * Runs trigger areas, the moving crusher, the damage meter and the exploding barrel in a stepped
 * physics world. A BlastFixture owns that world, and its Run call advances time, so timers, growth
 * and trigger contacts change only there, while hits and activations act at once. Objects that
 * read their settings on being switched on are built inactive, configured and then enabled.
 * Expected losses are double the damage set, as HitEntity takes twice what is left after defence.
 * Time spans carry a small margin over the nominal value so that step rounding cannot decide a
 * result.
 */
using System.Numerics;
using Cityborne.Engine;
using Cityborne.Game.Tests.combat.effects;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Tavrik.Entity;

namespace Cityborne.Game.Tests.combat.areas;

public class AreaTests
{
    /// <summary>A sphere area of radius 2 at the origin on a kinematic body, switched on with the given setup.</summary>
    private static T Area<T>(Action<T>? setUp = null, float radius = 2f) where T : EffectArea
    {
        var go = new GameObject(typeof(T).Name) { layer = GameLayers.IgnoreRaycast };
        // The object stays off until setUp has run, because an area may activate with its object
        // and would otherwise start with default duration, radius and damage.
        go.SetActive(false);
        go.AddComponent<Rigidbody>().isKinematic = true;
        go.AddComponent<SphereCollider>().radius = radius;
        var a = go.AddComponent<T>();
        // The mask limits the search made at activation to the character layer; entities on other
        // layers can still get in through the trigger.
        a.AffectedLayers = GameLayers.Mask(GameLayers.Character);
        setUp?.Invoke(a);
        go.SetActive(true);
        return a;
    }

    /// <summary>
    /// Durations of 0, 0.0005 and −1 switch the area on with its object, but of these just 0 keeps
    /// it on past the next steps. A duration of 4 waits for an explicit Activate.
    /// </summary>
    [Theory]
    [InlineData(0f, true, true)]
    [InlineData(0.0005f, true, false)]
    [InlineData(-1f, true, false)]
    [InlineData(4f, false, false)]
    public void An_area_follows_its_object_when_its_duration_is_below_a_millisecond_and_otherwise_ends_by_its_duration(float duration, bool onWithObject, bool stillOn)
    {
        using var f = new BlastFixture();
        var a = Area<EffectArea>(x => x.EffectDuration = duration);
        Assert.Equal(onWithObject, a.IsActive);
        f.Run(0.04f);
        Assert.Equal(stillOn, a.IsActive);
        // Exact comparison is fine because the value comes unchanged from the row. The rest checks
        // both sides of the 4 s end: on at 3.9 s, off at 4.1 s.
        if (duration != 4f) return;
        a.Activate();
        f.Run(3.9f);
        Assert.True(a.IsActive);
        f.Run(0.2f);
        Assert.False(a.IsActive);
    }

    [Fact]
    public void A_growing_area_grows_from_its_least_radius_to_just_past_its_greatest_and_stops()
    {
        using var f = new BlastFixture();
        // Growth from 1 to 3 at 1 per second takes 2 s. The limit is checked after a step has been
        // added, so the radius may pass 3 by up to one step of 0.02, which the 3.03 bound allows.
        var a = Area<EffectGrowingArea>(x => { x.MinRadius = 1f; x.MaxRadius = 3f; x.GrowPerSecond = 1f; x.EffectDuration = 0f; });
        var sphere = a.GetComponent<SphereCollider>()!;
        // MinRadius replaces the collider radius of 2 given by the helper as soon as the area is
        // on.
        Assert.Equal(1f, sphere.radius);
        f.Run(2.1f);
        Assert.InRange(a.CurrentRadius, 3f, 3.03f);
        f.Run(1f);
        Assert.InRange(a.CurrentRadius, 3f, 3.03f);
        // The collider must follow CurrentRadius, since contacts are decided by the collider and
        // not by the field.
        Assert.Equal(a.CurrentRadius, sphere.radius);
    }

    [Fact]
    public void A_damage_area_hurts_each_entity_inside_once_a_period_and_drops_one_it_killed()
    {
        using var f = new BlastFixture();
        // Health is large enough to outlast the three tics, so this entity measures the tic count
        // while the weak one tests removal.
        var tough = BlastFixture.Box<HitEntity>("Tough", 0.5f, 10000f);
        var weak = BlastFixture.Box<HitEntity>("Weak", -1.5f, 150f);
        int weakHits = 0;
        weak.OnHitEvent += _ => weakHits++;
        var a = Area<DamageOverTimeArea>(x => { x.EffectDuration = 0f; x.TicPeriod = 1f; x.DamagePerTic = 100f; });
        f.Run(3.05f);
        // Tics at 1, 2 and 3 s; the weak one dies at the first (100 × 2 ≥ 150) and is dropped.
        Assert.Equal(10000f - 3 * 200f, tough.Health.Current, 1);
        Assert.Equal(1, weakHits);
        Assert.DoesNotContain(weak, a.AffectedHitEntities);
    }

    [Fact]
    public void An_entity_with_two_colliders_inside_stays_hurt_until_the_last_leaves_and_one_off_the_layers_counts_once_it_enters()
    {
        using var f = new BlastFixture();
        // Entities are placed before the area is made, so the search at activation can find them
        // without waiting for a trigger contact.
        var two = BlastFixture.Box<HitEntity>("Two", 0.5f);
        var second = two.gameObject.AddComponent<SphereCollider>();
        second.radius = 0.3f;
        var body = two.gameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var stranger = BlastFixture.Box<HitEntity>("Stranger", -1.5f);
        // Default is outside AffectedLayers, which keeps this entity out of the activation search.
        stranger.gameObject.layer = GameLayers.Default;
        stranger.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        var a = Area<DamageOverTimeArea>(x => { x.EffectDuration = 0f; x.TicPeriod = 0f; x.DamagePerTic = 1f; });
        // The search of the activation looks at the area's layers only; the trigger then lets the stranger in.
        Assert.DoesNotContain(stranger, a.AffectedHitEntities);
        f.Run(0.1f);
        Assert.Contains(stranger, a.AffectedHitEntities);
        float before = two.Health.Current;
        // The two colliders are switched off one at a time. Membership must end with the last one,
        // so the area has to track colliders per entity; dropping the entity on the first exit
        // would end its damage too early.
        second.enabled = false;
        f.Run(0.1f);
        Assert.Contains(two, a.AffectedHitEntities);
        Assert.True(two.Health.Current < before);
        two.GetComponent<BoxCollider>()!.enabled = false;
        f.Run(0.1f);
        Assert.DoesNotContain(two, a.AffectedHitEntities);
        // A period of 0 tics once a step: ten steps in 0.2 s.
        float s = stranger.Health.Current;
        f.Run(0.2f);
        // Each step deals 1, doubled to 2, so ten steps take 20 health.
        Assert.Equal(s - 10 * 2f, stranger.Health.Current, 2);
    }

    [Fact]
    public void The_crusher_travels_out_and_back_once_per_pull_ignores_a_pull_on_the_way_and_crawls_on_a_dead_curve()
    {
        using var f = new BlastFixture();
        var go = new GameObject("Crusher") { layer = GameLayers.BigDynamic };
        go.SetActive(false);
        go.transform.position = new Vector3(0f, 5f, 0f);
        go.AddComponent<Rigidbody>().isKinematic = true;
        go.AddComponent<BoxCollider>().size = new Vector3(2f, 0.3f, 2f);
        var plane = go.AddComponent<DeadPlane>();
        // The offset is relative to the starting place: 5 − 4 puts the far end at height 1. At 10
        // m/s the way out takes 0.4 s.
        plane.m_ActivateOffset = new Vector3(0f, -4f, 0f);
        plane.ActivateSpeed = AnimationCurve.Constant(0f, 1f, 10f);
        plane.DeactivateSpeed = AnimationCurve.Constant(0f, 1f, 0f);
        go.SetActive(true);
        f.Run(0.1f);
        // Being switched on does not start the plate; it rests until Activate is called.
        Assert.Equal(DeadPlane.ActiveState.Deactivate, plane.State);
        plane.Activate(go);
        f.Run(0.2f);
        // Called halfway, with about 2 m covered. If it restarted or reversed the move, the plate
        // would not be at height 1 and on its way back after another 0.3 s.
        plane.Activate(go);
        Assert.Equal(DeadPlane.ActiveState.ActiveProcess, plane.State);
        f.Run(0.3f);
        Assert.Equal(DeadPlane.ActiveState.DeactiveProcess, plane.State);
        Assert.InRange(go.transform.position.Y, 0.99f, 1.02f);
        // Back at the least speed: 0.05 m/s.
        f.Run(2f);
        // The return curve gives 0, so the least speed applies: 2 s × 0.05 = 0.1 m above the far
        // end. Without that floor the plate would never get back.
        Assert.InRange(go.transform.position.Y, 1.08f, 1.12f);
        Assert.Equal(DeadPlane.ActiveState.DeactiveProcess, plane.State);
    }

    [Fact]
    public void A_dps_meter_shows_what_it_was_dealt_over_ten_seconds_and_never_dies()
    {
        using var f = new BlastFixture();
        var meter = BlastFixture.Box<DPSMeter>("Meter", 20f, 1f);
        meter.display = new GameObject("Display").AddComponent<TextMesh>();
        // The meter adds up undoubled damage: 30 + 20 = 50, over 10 s gives 5. Either hit would
        // kill an ordinary entity with 1 health.
        meter.OnHit(DamageType.Bullet, null, 30f, Vector3.Zero, Vector3.Zero, 0f);
        f.Run(5f);
        meter.OnHit(DamageType.Bullet, null, 20f, Vector3.Zero, Vector3.Zero, 0f);
        f.Run(5.1f);
        Assert.Equal("Total damage: 50 DPS: 5", meter.display.text);
        Assert.DoesNotContain(f.Logs.Entries, l => l.Message.StartsWith("Total damage"));
        // Left alone it keeps its last reading instead of counting empty spans.
        f.Run(10.1f);
        Assert.Equal("Total damage: 50 DPS: 5", meter.Reading);
        Assert.False(meter.Dead);
        Assert.Equal(1f, meter.Health.Current);
    }

    [Fact]
    public void A_dying_barrel_blows_up_sparing_itself_and_the_blast_sets_off_its_neighbour()
    {
        using var f = new BlastFixture();
        // The neighbour stands 2 away, inside the range of 4, while the attacker at 20 is out of
        // reach and only serves as the owner to be passed on.
        var blast = BlastFixture.Template(e => { e.ExplosionRange = 4f; e.MaxDamage = 100f; });
        var template = GameObject.CreateTemplate("Barrel");
        template.layer = GameLayers.Character;
        template.AddComponent<BoxCollider>().size = Vector3.One;
        var b = template.AddComponent<EffectDyingHitEntity>();
        b.m_DeadEffectPrefab = blast;
        b.Health = new global::Game.Character.Stats.CharacterStat("Health", 40f);
        var first = PoolManager.Instance.GetFromPool(template, Vector3.Zero, Quaternion.Identity).GetComponent<EffectDyingHitEntity>()!;
        var second = PoolManager.Instance.GetFromPool(template, new Vector3(2f, 0f, 0f), Quaternion.Identity).GetComponent<EffectDyingHitEntity>()!;
        var far = BlastFixture.Box<HitEntity>("Far", 20f);
        f.Run(0.04f);
        int firstHits = 0;
        first.OnHitEvent += _ => firstHits++;
        // No time is run after this call, so the death, the blast and the neighbour's death all
        // finish inside it. The neighbour names the original attacker as owner, not the barrel, so
        // credit survives the chain.
        first.OnHit(DamageType.Bullet, far, 100f, Vector3.Zero, Vector3.Zero, 0f);
        Assert.Equal(1, firstHits);
        Assert.False(first.gameObject.activeSelf);
        Assert.False(second.gameObject.activeSelf);
        Assert.Same(far, second.LastHitOwner);
    }

    [Fact]
    public void The_crusher_at_rest_hurts_nothing_that_leans_on_it()
    {
        using var f = new BlastFixture();
        var go = new GameObject("Crusher") { layer = GameLayers.BigDynamic };
        go.SetActive(false);
        go.AddComponent<Rigidbody>().isKinematic = true;
        go.AddComponent<BoxCollider>().size = new Vector3(3f, 0.4f, 3f);
        var plane = go.AddComponent<DeadPlane>();
        // The plate gets a target and a speed but is never activated, so contact alone is tested.
        plane.m_ActivateOffset = new Vector3(0f, 0f, 3f);
        plane.m_OtherDamage = 5f;
        plane.ActivateSpeed = AnimationCurve.Constant(0f, 1f, 0.5f);
        go.SetActive(true);
        var riding = BlastFixture.Box<HitEntity>("Riding", 0f);
        riding.transform.position = new Vector3(0f, 0.72f, 0f);
        // A body that is not kinematic falls onto the plate and keeps touching it for the whole
        // second. If damage were dealt at rest, the 5 set above would show in the exact health
        // check.
        riding.gameObject.AddComponent<Rigidbody>().mass = 10f;
        f.Run(1f);
        Assert.Equal(1000f, riding.Health.Current);
    }
}
