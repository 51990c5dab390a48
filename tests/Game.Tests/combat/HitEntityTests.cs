/*
 * Pins down how a HitEntity turns a hit into lost health, death and revival, and how the Defence
 * table behind it stores and combines values. The entity tests first open an EngineHost, since
 * game objects and managers live in it, then build an entity, call OnHit, Die or Initialization,
 * and read back health, events and the last-hit fields. The host rethrows exceptions, so a failure
 * inside a component or listener fails the test. The Defence tests need no host because they work
 * on plain objects.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.Managers;
using Game.Shop;

namespace Cityborne.Game.Tests.combat;

public class HitEntityTests
{
    /// <summary>
    /// Needs an open EngineHost. Initialization(false) comes after Setup and leaves the given
    /// health in place, so an entity made with 10 starts with 10.
    /// </summary>
    private static HitEntity Target(float health = 100f)
    {
        var e = new GameObject("Target").AddComponent<HitEntity>();
        e.Health.Setup(health, health);
        e.Initialization(false);
        return e;
    }

    /// <summary>
    /// The reduction is taken off the defence, never below zero, and health loses double what
    /// remains. For defence 0.5 and reduction 0.2, 10 × (1 − 0.3) = 7 is reported and 14 is lost.
    /// With reduction 0.8 the difference would be −0.3, but the full 10 is reported, not 13.
    /// </summary>
    [Theory]
    // kind, defence of that kind, reduction, damage, expected health loss, expected reported damage
    [InlineData(DamageType.Bullet, null, 0f, 10f, 20f, 10f)]
    [InlineData(DamageType.Bullet, 0.5f, 0.2f, 10f, 14f, 7f)]
    [InlineData(DamageType.Bullet, 0.5f, 0.5f, 10f, 20f, 10f)]
    [InlineData(DamageType.Bullet, 0.5f, 0.8f, 10f, 20f, 10f)]
    [InlineData(DamageType.Explosion, 1f, 0f, 30f, 0f, 0f)]
    [InlineData(DamageType.MeleeHit, 0.25f, 0f, 8f, 12f, 6f)]
    public void A_hit_loses_twice_the_damage_left_after_defence(DamageType kind, float? defence, float reduction, float damage, float loss, float reported)
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var e = Target();
        if (defence is float d) e.Defence.SetValue(kind, d);
        // Starts at −1 so that the fully defended explosion row, which expects a reported 0, fails
        // if the event is never raised.
        float heard = -1f;
        e.DamageEvent += (dmg, _) => heard = dmg;
        e.OnHit(kind, null, damage, Vector3.Zero, Vector3.UnitX, reduction);
        Assert.Equal(100f - loss, e.Health.Current, 4);
        Assert.Equal(reported, heard, 4);
        Assert.Equal(reported, e.LastDamage, 4);
        Assert.Equal(kind, e.LastDamageType);
        Assert.Equal(Vector3.UnitX, e.LastHitVector);
    }

    [Fact]
    public void Neither_a_defence_above_one_nor_a_negative_or_missing_damage_heals()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var e = Target();
        // Half health leaves room both ways: at full health an unwanted gain could be hidden by
        // the upper limit.
        e.Health.Set(50f);
        // Limits widened by adding tables let a value above 1 in.
        e.Defence.MaxLimit = 2f;
        // Unclamped, 1.5 would leave 10 × (1 − 1.5) = −5 and, doubled, give back 10 health. The
        // negative and NaN hits use another kind, so this defence plays no part in them.
        e.Defence.SetValue(DamageType.Bullet, 1.5f);
        e.OnHit(DamageType.Bullet, null, 10f, Vector3.Zero, Vector3.Zero, 0f);
        e.OnHit(DamageType.MeleeHit, null, -10f, Vector3.Zero, Vector3.Zero, 0f);
        e.OnHit(DamageType.MeleeHit, null, float.NaN, Vector3.Zero, Vector3.Zero, 0f);
        Assert.Equal(50f, e.Health.Current);
    }

    [Fact]
    public void Death_happens_once_and_a_dead_entity_ignores_hits_until_resurrected()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var e = Target(10f);
        var attacker = Target();
        int died = 0, hits = 0, resurrected = 0;
        e.DiedEvent += () => died++;
        e.OnHitEvent += _ => hits++;
        e.ResurrectedEvent += () => resurrected++;
        // Damage 5 doubled is exactly the 10 health, so reaching zero already counts as death.
        e.OnHit(DamageType.Bullet, attacker, 5f, Vector3.Zero, Vector3.Zero, 0f);
        Assert.True(e.Dead);
        Assert.Same(attacker, e.LastHitOwner);
        Assert.True(EntityManager.Instance.EntityWasKilled(e));
        // This hit has no owner, so an attacker still stored in LastHitOwner shows that a dead
        // entity returns before recording anything. The direct OnDie call covers the other way in
        // and must not raise DiedEvent again.
        e.OnHit(DamageType.Bullet, null, 5f, Vector3.Zero, Vector3.Zero, 0f);
        e.OnDie();
        Assert.Equal(1, died);
        Assert.Equal(1, hits);
        Assert.Same(attacker, e.LastHitOwner);

        // Revival refills health, sets Dead back and also takes the entity off the manager's
        // record of the killed.
        e.Resurrect();
        Assert.False(e.Dead);
        Assert.Equal(10f, e.Health.Current);
        Assert.Equal(1, resurrected);
        Assert.False(EntityManager.Instance.EntityWasKilled(e));
    }

    [Fact]
    public void An_immortal_entity_records_the_hit_but_keeps_its_health_and_life()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var e = Target();
        e.Immortal = true;
        int events = 0;
        e.OnHitEvent += _ => events++;
        e.DamageEvent += (_, _) => events++;
        // Die goes through the normal hit path with twice the current health as damage, hence
        // LastDamage of 200. Immortality stops it after that value is stored but before health
        // changes or the two events are raised.
        e.Die();
        Assert.False(e.Dead);
        Assert.Equal(100f, e.Health.Current);
        Assert.Equal(0, events);
        Assert.Equal(200f, e.LastDamage);
    }

    [Fact]
    public void Die_deals_twice_the_health_as_instant_and_full_instant_defence_survives_it()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var a = Target();
        a.Die();
        Assert.True(a.Dead);
        var b = Target();
        // Die is an ordinary Instant hit, so a defence of 1 cancels it without any immortality
        // flag.
        b.Defence.SetValue(DamageType.Instant, 1f);
        b.Die();
        Assert.False(b.Dead);
    }

    /// <summary>
    /// Armour loses the plain damage, 50 to 40, while health loses double when the armour is
    /// bypassed, 100 to 80. The two pools therefore do not share one scale.
    /// </summary>
    [Theory]
    [InlineData(DamageType.Bullet, true)]
    [InlineData(DamageType.Explosion, true)]
    [InlineData(DamageType.Instant, false)]
    [InlineData(DamageType.Water, false)]
    public void The_players_armour_takes_hits_of_every_kind_but_instant_and_water(DamageType kind, bool armourTakes)
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var armor = new GameObject("Armor").AddComponent<BodyArmorManager>();
        armor.BodyArmor.Set(50f);
        var hub = new GameObject("Hub").AddComponent<PlayerInteractionsManager>();
        var player = new GameObject("P").AddComponent<Player>();
        player.Health.Setup(100f, 100f);
        // The hub's Player reference decides whose hits go to the armour; the entity hit at the
        // end is not registered there.
        hub.Player = player;
        player.OnHit(kind, null, 10f, Vector3.Zero, Vector3.Zero, 0f);
        Assert.Equal(armourTakes ? 40f : 50f, armor.BodyArmor.Current);
        Assert.Equal(armourTakes ? 100f : 80f, player.Health.Current);

        // Someone else's hits never touch the player's armour.
        var other = Target();
        other.OnHit(kind, null, 10f, Vector3.Zero, Vector3.Zero, 0f);
        Assert.Equal(armourTakes ? 40f : 50f, armor.BodyArmor.Current);
    }

    [Fact]
    public void Initialization_revives_and_drops_death_listeners_keeping_health_unless_asked()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var e = Target(10f);
        int died = 0;
        e.DiedEvent += () => died++;
        e.Die();
        // Clears Dead while health stays at 0, so the two are separate state and Dead cannot be
        // inferred from health.
        e.Initialization(false);
        Assert.False(e.Dead);
        Assert.Equal(0f, e.Health.Current);
        e.Initialization(true);
        // The listener added before the first death is gone by now, so the count stays at 1. Code
        // that reinitializes an entity has to subscribe to DiedEvent again.
        e.Die();
        Assert.Equal(1, died);
    }
}

public class DefenceTests
{
    [Fact]
    public void Values_are_clamped_to_the_limits_and_the_last_entry_of_a_kind_is_read()
    {
        var d = new Defence();
        d.SetValue(DamageType.Bullet, 3f);
        Assert.Equal(1f, d.GetValue(DamageType.Bullet));
        // Adding to the list directly makes a second entry for the same kind, which SetValue does
        // not do here. Reading then yields the later 0.2, while the next SetValue writes to the
        // first entry. A kind without an entry reads as 0.
        d.defencePrimitives.Add(new Defence.DefencePrimitive(DamageType.Bullet, 0.2f));
        Assert.Equal(0.2f, d.GetValue(DamageType.Bullet));
        d.SetValue(DamageType.Bullet, 0.5f);
        Assert.Equal(0.5f, d.defencePrimitives[0].DefenceMultiplier);
        Assert.Equal(0f, d.GetValue(DamageType.Water));
    }

    [Fact]
    public void Operators_leave_their_operands_alone()
    {
        var a = new Defence();
        a.SetValue(DamageType.Bullet, 0.4f);
        var b = new Defence();
        b.SetValue(DamageType.Bullet, 0.3f);
        b.SetValue(DamageType.Energy, 0.5f);
        var sum = a + b;
        Assert.Equal(0.7f, sum.GetValue(DamageType.Bullet), 5);
        // The upper limits add up too, 1 + 1 = 2, so a sum can hold values above 1. Scaling keeps
        // the limit: 0.4 × 5 = 2 is cut to 1.
        Assert.Equal(2f, sum.MaxLimit);
        var diff = a - b;
        Assert.Equal(0.1f, diff.GetValue(DamageType.Bullet), 5);
        var scaled = a * 5f;
        Assert.Equal(1f, scaled.GetValue(DamageType.Bullet));
        Assert.Equal(0.4f, a.GetValue(DamageType.Bullet));
        Assert.Equal(0.3f, b.GetValue(DamageType.Bullet));
    }
}
