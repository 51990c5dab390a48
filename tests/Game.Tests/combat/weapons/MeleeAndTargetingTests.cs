/*
 * Tests close combat, aiming and the laser's beam. The melee tests hang a blade on an entity,
 * start a blow with MeleeAttack and step through it in fractions of its length, recording victims
 * through the blade's damage callback. The targeting tests send rays through the fixture's
 * targeting object and read what was hit, how it is classed and where the shot landed. The beam
 * test calls a static function and needs no world. Positions matter throughout: each entity is
 * placed so that only the rule under test decides the result.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Character.Stats;
using Game.GlobalComponent;
using Game.Vehicle;
using Game.Weapons;

namespace Cityborne.Game.Tests.combat.weapons;

public class MeleeTests
{
    /// <summary>A blade of one 0.5 s blow held by the owner, its trigger a 0.5 m sphere 1 m ahead.</summary>
    private static (MeleeWeapon blade, MeleeDamageTrigger trigger, List<HitEntity> hits) Blade(HitEntity owner)
    {
        var go = new GameObject("Blade");
        // Switched off until the trigger and the list of blows are in place, so the blade does not
        // come alive half built.
        go.SetActive(false);
        go.transform.SetParent(owner.transform, false);
        var t = new GameObject("Edge");
        t.transform.SetParent(go.transform, false);
        // At chest height, one metre ahead of the owner. Victims in these tests stand at about z =
        // 1.2, which puts them inside this sphere.
        t.transform.localPosition = new Vector3(0f, 1f, 1f);
        var s = t.AddComponent<SphereCollider>();
        s.radius = 0.5f;
        s.isTrigger = true;
        var trigger = t.AddComponent<MeleeDamageTrigger>();
        var blade = go.AddComponent<MeleeWeapon>();
        blade.AttackDelay = 1f;
        blade.MeleeAnimations = [new MeleeWeapon.MeleeAnim { AnimationState = MeleeAttackState.StabRight1, AnimationLength = 0.5f, DamageTrigger = trigger }];
        go.SetActive(true);
        blade.Init();
        var hits = new List<HitEntity>();
        // Set after Init and by assignment, so it replaces any handler already there. Victims are
        // only written down, in the order they are struck.
        blade.InflictDamageEvent = (_, _, v, _, _, _) => hits.Add(v);
        return (blade, trigger, hits);
    }

    /// <summary>
    /// The blow lasts 0.5 s, so it should arm at 0.1 s. The checks fall at 0.06 s (not yet), 0.14 s
    /// (armed), 0.44 s (victim struck once although he stayed inside) and 0.54 s (over).
    /// </summary>
    [Fact]
    public void A_blow_is_armed_from_a_fifth_of_its_length_to_its_end_and_hits_a_victim_inside_once()
    {
        using var f = new WeaponsFixture();
        var owner = WeaponsFixture.Entity<HitEntity>("Owner", Vector3.Zero, Faction.Player);
        var victim = WeaponsFixture.Entity<HitEntity>("Victim", new Vector3(0f, 0f, 1.2f), radius: 0.3f);
        var (blade, trigger, hits) = Blade(owner);
        f.Run(0.1f);
        blade.MeleeAttack(MeleeAttackState.StabRight1);
        f.Run(0.06f);
        Assert.False(trigger.Armed);
        f.Run(0.08f);
        Assert.True(trigger.Armed);
        f.Run(0.3f);
        Assert.Equal([victim], hits);
        f.Run(0.1f);
        Assert.False(trigger.Armed);
        // Out and back in during the next blow: hit again, once.
        blade.MeleeAttack(MeleeAttackState.StabRight1);
        f.Run(0.2f);
        // By now the second blow has been armed for about 0.1 s and has struck him. He leaves and
        // comes back before it ends, and the total of two shows that re-entering does not earn
        // another hit within the same blow.
        victim.transform.position = new Vector3(5f, 0f, 0f);
        f.Run(0.1f);
        victim.transform.position = new Vector3(0f, 0f, 1.2f);
        f.Run(0.2f);
        Assert.Equal(2, hits.Count);
    }

    [Fact]
    public void Friends_are_spared_and_neutral_ones_are_hit()
    {
        using var f = new WeaponsFixture();
        var owner = WeaponsFixture.Entity<HitEntity>("Owner", Vector3.Zero, Faction.Police);
        // Friend and stranger stand 0.3 m to either side of the blade's line, equally deep in the
        // trigger, so faction alone separates them.
        var friend = WeaponsFixture.Entity<HitEntity>("Friend", new Vector3(-0.3f, 0f, 1.2f), Faction.Police, 0.25f);
        var stranger = WeaponsFixture.Entity<HitEntity>("Stranger", new Vector3(0.3f, 0f, 1.2f), Faction.Gang, 0.25f);
        var (blade, _, hits) = Blade(owner);
        f.Run(0.1f);
        blade.MeleeAttack(MeleeAttackState.StabRight1);
        f.Run(0.6f);
        Assert.Equal([stranger], hits);
        Assert.DoesNotContain(friend, hits);
    }

    [Fact]
    public void A_blow_sparks_once_for_a_victim_of_many_colliders_and_not_on_sensors_and_a_full_spark_pool_never_costs_the_hit()
    {
        using var f = new WeaponsFixture();
        var owner = WeaponsFixture.Entity<HitEntity>("Owner", Vector3.Zero, Faction.Player);
        var victim = WeaponsFixture.Entity<HitEntity>("Victim", new Vector3(0f, 0f, 1.2f), radius: 0.3f);
        // Limbs of one body and a sensor volume, all within the blade's reach.
        for (int i = 0; i < 3; i++)
        {
            var limb = new GameObject("Limb" + i).AddComponent<SphereCollider>();
            limb.radius = 0.1f;
            limb.transform.SetParent(victim.transform, false);
            limb.transform.localPosition = new Vector3(0.1f * i, 1f, 0f);
        }
        var sensor = new GameObject("Sensor").AddComponent<SphereCollider>();
        sensor.isTrigger = true;
        sensor.radius = 1f;
        // The sensor is centred on the blade's own trigger and so is certain to be touched. It
        // must neither spark nor be reported as a victim.
        sensor.transform.position = new Vector3(0f, 1f, 1f);
        var (blade, trigger, hits) = Blade(owner);
        var spark = GameObject.CreateTemplate("Spark");
        trigger.HitParticle = spark.transform;
        var pool = PoolManager.Instance;
        f.Run(0.1f);
        blade.MeleeAttack(MeleeAttackState.StabRight1);
        f.Run(0.6f);
        Assert.Equal([victim], hits);
        // Sparks are counted by what the pool has lent out: one for the whole blow, though the
        // victim has several colliders in reach.
        Assert.Equal(1, pool.ConfigOf(spark)!.ItemsInUse);

        // Every spark out at once: the next blow still lands, without a spark.
        while (pool.ConfigOf(spark)!.ItemsInUse < pool.ConfigOf(spark)!.MaximumCount) pool.GetFromPool(spark);
        blade.MeleeAttack(MeleeAttackState.StabRight1);
        f.Run(0.6f);
        Assert.Equal([victim, victim], hits);
    }

    /// <summary>
    /// Both times are divided by the speed: 1 / 1.25 = 0.8 and 0.5 / 1.25 = 0.4. The hero's stat of
    /// 1.1 is below the 1.25 already noted on the blade, so UpdateStats leaves the pause at 0.8
    /// instead of applying a second change.
    /// </summary>
    [Fact]
    public void Attack_speed_shortens_pause_and_blows_and_a_slower_stat_later_changes_nothing()
    {
        using var f = new WeaponsFixture();
        var owner = WeaponsFixture.Entity<HitEntity>("Owner", Vector3.Zero);
        var (blade, _, _) = Blade(owner);
        blade.UpdateDelay(1.25f);
        blade.meleeWeaponPlayerAttackSpeed = 1.25f;
        Assert.Equal(0.8f, blade.AttackDelay, 4);
        Assert.Equal(0.4f, blade.MeleeAnimations[0].AnimationLength, 4);
        var player = WeaponsFixture.Entity<Player>("Hero", new Vector3(10f, 0f, 0f), Faction.Player);
        player.stats.upgradeValues.Add(StatsManager.Flat(StatsList.MeleeWeaponAttackSpeed, 1.1f));
        blade.UpdateStats(player);
        Assert.Equal(0.8f, blade.AttackDelay, 4);
    }
}

public class TargetingTests
{
    [Fact]
    public void A_cast_tells_sky_own_body_dead_friend_and_enemy_apart()
    {
        using var f = new WeaponsFixture();
        var shooter = WeaponsFixture.Entity<HitEntity>("Shooter", Vector3.Zero, Faction.Police);
        var enemy = WeaponsFixture.Entity<HitEntity>("Enemy", new Vector3(0f, 0f, 10f));
        var friend = WeaponsFixture.Entity<HitEntity>("Friend", new Vector3(10f, 0f, 0f), Faction.Police);
        var dead = WeaponsFixture.Entity<HitEntity>("Dead", new Vector3(-10f, 0f, 0f));
        // Killed before any cast, so the body is still there to stop a ray but no longer counts as
        // an enemy.
        dead.OnHit(DamageType.Instant, null, 1000f, Vector3.Zero, Vector3.Zero, 0f);
        f.Run(WeaponsFixture.Dt);
        var chest = new Vector3(0f, 1f, 0f);
        var t = f.Targets;

        var sky = t.ShootFromAt(shooter, chest, Vector3.UnitY, 50f);
        Assert.Equal((TargetType.None, 50f, (HitEntity?)null), (sky.TargetType, sky.RayLength, sky.HitEntity));
        // A miss still gives a usable end point, the full 50 m along the ray.
        Assert.Equal(chest + Vector3.UnitY * 50f, sky.HitPosition);
        // Leaving his own body is no hit; turning back into it is, with no entity to hurt.
        Assert.Same(enemy, t.ShootFromAt(shooter, chest, Vector3.UnitZ, 50f).HitEntity);
        var own = t.ShootFromAt(shooter, new Vector3(0f, 1f, 3f), -Vector3.UnitZ, 50f);
        Assert.Equal((TargetType.Default, (HitEntity?)null), (own.TargetType, own.HitEntity));
        Assert.Equal(TargetType.Enemy, t.ShootFromAt(shooter, chest, Vector3.UnitZ, 50f).TargetType);
        var atFriend = t.ShootFromAt(shooter, chest, Vector3.UnitX, 50f);
        // A friend comes back with his entity filled in, and so does the dead one below. Code that
        // wants to know whether a target is hostile must look at TargetType; a HitEntity alone
        // does not say so.
        Assert.Equal((TargetType.Default, (HitEntity?)friend), (atFriend.TargetType, atFriend.HitEntity));
        var atDead = t.ShootFromAt(shooter, chest, -Vector3.UnitX, 50f);
        Assert.Equal((TargetType.Default, (HitEntity?)dead), (atDead.TargetType, atDead.HitEntity));
    }

    /// <summary>
    /// The door is a thin plate at z = 10 that the ray meets first. The driver is not attached to
    /// the car in any way: he is found by standing behind the plate on the line of the shot, and
    /// beyond the limit the hit stays with the car.
    /// </summary>
    [Theory]
    // how far behind the car's door the driver sits → whether the shot reaches him
    [InlineData(1.5f, true)]
    [InlineData(5f, false)]
    public void A_shot_at_a_car_hurts_the_driver_sitting_within_four_metres_behind_the_door(float behind, bool driverHit)
    {
        using var f = new WeaponsFixture();
        var shooter = WeaponsFixture.Entity<HitEntity>("Shooter", Vector3.Zero, Faction.Player);
        var car = new GameObject("Car") { layer = GameLayers.BigDynamic };
        car.transform.position = new Vector3(0f, 1f, 10f);
        car.AddComponent<BoxCollider>().size = new Vector3(2f, 1.5f, 0.2f);
        var body = car.AddComponent<VehicleStatus>();
        body.Initialization(false);
        var driver = WeaponsFixture.Entity<HitEntity>("Driver", new Vector3(0f, 0f, 10f + behind));
        f.Run(WeaponsFixture.Dt);
        var cast = f.Targets.ShootFromAt(shooter, new Vector3(0f, 1f, 0f), Vector3.UnitZ, 50f);
        Assert.Equal(TargetType.Enemy, cast.TargetType);
        Assert.Same(driverHit ? driver : body, cast.HitEntity);
    }

    /// <summary>
    /// The camera at x = 3 looks straight down +Z and meets the wall at (3, 1, 19.9). Facing it,
    /// the shooter fires from the muzzle to that point and lands at x = 3. Turned round, that point
    /// is behind his muzzle, so the shot keeps the camera's direction but starts from him and lands
    /// at x = 0.
    /// </summary>
    [Theory]
    // which way the shooter faces → where his shot lands on a wall 20 m down the camera's view
    [InlineData(0f, 3f)]
    [InlineData(180f, 0f)]
    public void A_shot_whose_aim_point_lies_behind_the_muzzle_goes_along_the_camera_instead(float facing, float landsAtX)
    {
        using var f = new WeaponsFixture();
        // The camera stands 3 m to the shooter's right, so the way to its aim point differs from its view.
        f.Camera.transform.position = new Vector3(3f, 1f, -2f);
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0f, 1f, 20f);
        wall.AddComponent<BoxCollider>().size = new Vector3(40f, 10f, 0.2f);
        var shooter = WeaponsFixture.Entity<HitEntity>("Shooter", Vector3.Zero, Faction.Police);
        shooter.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, facing * Mathf.Deg2Rad);
        var gun = WeaponsFixture.Gun<RangedWeapon>(shooter);
        f.Run(WeaponsFixture.Dt);
        // The middle of the screen makes the aim ray the camera's own forward direction.
        f.Targets.crosshairImagePosition = new Vector3(Screen.width * 0.5f, Screen.height * 0.5f, 0f);
        var cast = f.Targets.ShootFromCamera(shooter, Vector3.Zero, out var direction, 100f, gun, true);
        Assert.Equal(landsAtX, cast.HitPosition.X, 2);
        Assert.Equal(19.9f, cast.HitPosition.Z, 2);
        if (landsAtX == 0f) Assert.Equal(Vector3.UnitZ, direction);
    }

    /// <summary>
    /// The target is set 100 away and one frame of 0.02 s is stepped, so the position read back has
    /// moved by 100 × 0.02 = 2. Setting crosshairImagePosition only names the goal; RopeAimPosition
    /// is what glides towards it.
    /// </summary>
    [Fact]
    public void The_crosshair_glides_two_percent_of_the_way_a_frame_at_fifty_frames_a_second()
    {
        using var f = new WeaponsFixture();
        var t = f.Targets;
        var from = t.RopeAimPosition;
        t.crosshairImagePosition = from + new Vector3(100f, 0f, 0f);
        f.Host.Step(WeaponsFixture.Dt);
        Assert.Equal(2f, t.RopeAimPosition.X - from.X, 3);
    }
}

public class TracerTests
{
    /// <summary>
    /// Points are the start, one at each 5 m short of the end, and the end. For 12 m they lie at 0,
    /// 5, 10 and 12; for 100 m the last inner one is at 95, so the end is not doubled; 3 m has no
    /// inner point.
    /// </summary>
    [Theory]
    // length of the beam → its point count; inner points every 5 m, the end exact
    [InlineData(100f, 21)]
    [InlineData(12f, 4)]
    [InlineData(3f, 2)]
    public void A_beam_has_a_jittered_point_every_segment_and_ends_exactly_where_the_shot_did(float length, int points)
    {
        var list = new List<Vector3>();
        LaserTracer.BeamPoints(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, length, 5f, 0.2f, list);
        Assert.Equal(points, list.Count);
        Assert.Equal(Vector3.Zero, list[0]);
        Assert.Equal(new Vector3(0f, 0f, length), list[^1]);
        // The first and last points are left out because they must be exact. Inner ones may stray
        // sideways by up to 0.2 but not along the beam.
        for (int i = 1; i < list.Count - 1; i++)
        {
            Assert.Equal(i * 5f, list[i].Z, 4);
            Assert.InRange(MathF.Abs(list[i].X), 0f, 0.2f);
        }
    }
}
