/*
 * Launches rockets and missiles from the pool, steps the clock by hand and checks damage, flight
 * and when they go off; the second class does the same through a launcher held by a shooter. Each
 * test builds a WeaponsFixture first, because the helpers take the pool, camera and clock from it.
 * Launched hands back a projectile that the test must still Init, and a ballistic one gets its
 * velocity from the test too. Launcher returns a loaded gun past its cool-down, so there Attack
 * itself sends the rocket off.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Character.Stats;
using Game.Effects;
using Game.GlobalComponent;
using Game.Weapons;

namespace Cityborne.Game.Tests.combat.weapons;

public class ProjectileTests
{
    /// <summary>
    /// The collider, body and projectile go on the template, and setUp changes the template as
    /// well, so the settings must be made before GetFromPool produces the instance that is
    /// returned.
    /// </summary>
    private static T Launched<T>(string name, Vector3 at, Action<T>? setUp = null) where T : Projectile
    {
        var t = GameObject.CreateTemplate(name);
        var body = t.AddComponent<Rigidbody>();
        body.useGravity = false;
        t.AddComponent<SphereCollider>().radius = 0.1f;
        var p = t.AddComponent<T>();
        setUp?.Invoke(p);
        return PoolManager.Instance.GetFromPool(t, at, Quaternion.Identity).GetComponent<T>()!;
    }

    [Fact]
    public void A_players_rocket_blast_grows_by_his_explosion_stat_and_an_npcs_keeps_its_authored_damage()
    {
        using var f = new WeaponsFixture();
        var hero = WeaponsFixture.Entity<Player>("Hero", new Vector3(20f, 0f, 0f), Faction.Player);
        // The flat 1.5 on the hero turns the authored 100 into 150, while the NPC's rocket,
        // authored with the same 100, stays at 100.
        hero.stats.upgradeValues.Add(StatsManager.Flat(StatsList.ExplosionDamageMult, 1.5f));
        var npc = WeaponsFixture.Entity<HitEntity>("Npc", new Vector3(-20f, 0f, 0f));
        var mine = Launched<BallisticProjectile>("Rocket", new Vector3(0f, 30f, 0f), p => p.ExplosionDamage = 100f);
        // The final damage is read straight after Init with no step in between, so it has to be
        // settled by Init and not at the moment of the blast.
        mine.Init(hero, -1f, 10f, DamageType.Explosion, 0f);
        var theirs = Launched<BallisticProjectile>("Rocket2", new Vector3(5f, 30f, 0f), p => p.ExplosionDamage = 100f);
        theirs.Init(npc, -1f, 10f, DamageType.Explosion, 0f);
        Assert.Equal(150f, mine.finalExplosionDamage, 3);
        Assert.Equal(100f, theirs.finalExplosionDamage, 3);
    }

    /// <summary>
    /// Records the kind, damage and reduction of each hit as it arrives, then passes the hit on so
    /// that the usual handling still runs.
    /// </summary>
    private sealed class Struck : HitEntity
    {
        public readonly List<(DamageType kind, float damage, float reduction)> Hits = new();

        public override void OnHit(DamageType damageType, HitEntity? owner, float damage, Vector3 hitPos, Vector3 hitVector, float defenceReduction)
        {
            Hits.Add((damageType, damage, defenceReduction));
            base.OnHit(damageType, owner, damage, hitPos, hitVector, defenceReduction);
        }
    }

    [Theory]
    // a missile's direct hit is an explosion with no reduction whatever launched it; a rocket's keeps the gun's
    [InlineData(false, DamageType.Bullet, 0.5f)]
    [InlineData(true, DamageType.Explosion, 0f)]
    public void A_direct_hit_takes_its_kind_from_the_projectile(bool homing, DamageType kind, float reduction)
    {
        using var f = new WeaponsFixture();
        var target = WeaponsFixture.Entity<Struck>("Target", new Vector3(0f, 0f, 4f));
        var at = new Vector3(0f, 1f, 0f);
        if (homing)
        {
            // The first leg is only half a metre, so the missile has turned to its target and
            // switched its collider on well before the capsule's near side at z = 3.6.
            var m = Launched<HomingProjectile>("Missile", at, h => h.FirstPoint = new Vector3(0f, 0f, 0.5f));
            m.Init(target, null, -1f, 9f, DamageType.Bullet, 0.5f);
        }
        else
        {
            var r = Launched<BallisticProjectile>("Rocket", at);
            r.Init(null, -1f, 9f, DamageType.Bullet, 0.5f);
            // At 20 m/s the 3.5 m or so to the target take under 0.2 s, well inside the one-second
            // run.
            r.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 0f, 20f);
        }
        f.Run(1f);
        // Comparing the whole list also proves that the target was struck exactly once.
        Assert.Equal([(kind, 9f, reduction)], target.Hits);
    }

    [Fact]
    public void A_projectile_that_touches_nothing_goes_off_after_ten_seconds()
    {
        using var f = new WeaponsFixture();
        var p = Launched<BallisticProjectile>("Dud", new Vector3(0f, 50f, 0f));
        p.Init(null, -1f, 10f, DamageType.Explosion, 0f);
        // At 1 m/s and 50 m up the rocket drifts about ten metres through empty space, so only the
        // time limit can end it.
        p.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 0f, 1f);
        // 9.9 s is 495 steps and the next 0.2 s is 10 more, so the limit is bracketed without
        // relying on the exact step at which it falls.
        f.Run(9.9f);
        Assert.True(p.gameObject.activeSelf);
        f.Run(0.2f);
        Assert.False(p.gameObject.activeSelf);
    }

    [Fact]
    public void A_homing_missile_rises_to_its_first_point_then_chases_and_flies_on_to_the_last_aim_when_its_target_is_gone()
    {
        using var f = new WeaponsFixture();
        var target = WeaponsFixture.Entity<HitEntity>("Target", new Vector3(0f, 0f, 40f));
        var m = Launched<HomingProjectile>("Missile", new Vector3(0f, 1f, 0f), h => { h.FirstPoint = new Vector3(0f, 2f, 3f); h.Speed = 10f; });
        m.Init(target, null, -1f, 5f, DamageType.Bullet, 0f);
        // During the first leg the collider is off; it must be on once the missile has turned to
        // the target.
        Assert.False(m.ColliderOn);
        f.Run(0.38f);
        // 3.6 m of first leg at 10 m/s, then two steps of 0.2 m on the target leg.
        Assert.True(m.homingToTarget);
        // FirstPoint is an offset from the launch position: (0, 1, 0) plus (0, 2, 3) gives (0, 3,
        // 3). The half metre of slack covers what has already been flown towards the target.
        Assert.True(Vector3.Distance(m.transform.position, new Vector3(0f, 3f, 3f)) < 0.5f);
        Assert.True(m.ColliderOn);
        f.Run(0.5f);
        target.gameObject.SetActive(false);
        // The target stands still, so its position after being switched off is still the place the
        // missile last aimed at.
        var lastAim = target.transform.position + target.NPCShootVectorOffset;
        f.Run(WeaponsFixture.Dt);
        Assert.Null(m.Target);
        Assert.Equal(lastAim, m.EndPosition);
        // Roughly 32 m remain at 10 m/s, so 5 s are enough to arrive. The whole flight stays under
        // 6 s, which keeps the ten-second limit out of the result.
        f.Run(5f);
        Assert.False(m.gameObject.activeSelf);
        Assert.Null(m.Target);
    }
}

public class LauncherTests
{
    /// <summary>
    /// Both differ from the launcher's own damage of 60, so a recorded number tells which source it
    /// came from.
    /// </summary>
    private const float DirectHit = 7f, Blast = 40f;

    /// <summary>
    /// A launcher held by a shooter at the origin facing +Z, its rocket template a gravity-free ball with
    /// a blast; the camera 2 m behind and 0.5 m above him, the crosshair at the screen's centre.
    /// </summary>
    private static (RangeWeaponProjectile launcher, HitEntity shooter) Launcher(WeaponsFixture f, Action<RangeWeaponProjectile>? setUp = null)
    {
        var blast = GameObject.CreateTemplate("Blast");
        blast.AddComponent<Explosion>();
        var rocket = GameObject.CreateTemplate("Rocket");
        var body = rocket.AddComponent<Rigidbody>();
        body.useGravity = false;
        rocket.AddComponent<SphereCollider>().radius = 0.1f;
        var p = rocket.AddComponent<BallisticProjectile>();
        p.ProjectileDamage = DirectHit;
        p.ExplosionDamage = Blast;
        p.ExplosionRange = 3f;
        p.ExplosionPrefab = blast;
        f.Camera.transform.position = new Vector3(0f, 1.5f, -2f);
        var shooter = WeaponsFixture.Entity<HitEntity>("Shooter", Vector3.Zero, Faction.Player);
        // The caller's setUp runs last and can override the rocket and the damage set here.
        var launcher = WeaponsFixture.Gun<RangeWeaponProjectile>(shooter, w =>
        {
            ((RangedWeapon)w).Projectile = rocket;
            w.Damage = 60f;
            setUp?.Invoke(w);
        });
        // Past the first cool-down.
        f.Run(0.3f);
        f.Targets.crosshairImagePosition = new Vector3(Screen.width * 0.5f, Screen.height * 0.5f, 0f);
        return (launcher, shooter);
    }

    /// <summary>
    /// Inactive rockets are left out, so one that has already gone off does not count as flying.
    /// </summary>
    private static List<BallisticProjectile> Flying() => EngineObject.FindObjectsOfType<BallisticProjectile>().Where(p => p.gameObject.activeInHierarchy).ToList();

    [Fact]
    public void A_wall_nearer_than_a_metre_takes_the_rockets_hit_and_blast_at_once_and_nothing_leaves_the_muzzle()
    {
        using var f = new WeaponsFixture();
        var (launcher, shooter) = Launcher(f);
        // With a radius of 0.4 the wall's near side is at z = 0.5, closer than the muzzle at z =
        // 0.6.
        var wall = WeaponsFixture.Entity<HitEntity>("Wall", new Vector3(0f, 0f, 0.9f), radius: 0.4f);
        var taken = new List<float>();
        // Only damage credited to the shooter is collected, which also checks that the blast names
        // him as its owner.
        wall.DamageEvent += (d, by) => { if (by == shooter) taken.Add(d); };
        // No step follows, so both hits must land inside Attack itself.
        launcher.Attack(shooter);
        // The template's values, not the launcher's 60: the direct hit, then the full blast at the wall.
        Assert.Equal([DirectHit, Blast], taken);
        Assert.Empty(Flying());
        Assert.Equal(launcher.AmmoCartridgeCapacity - 1, launcher.AmmoInCartridgeCount);
    }

    [Theory]
    // carrier's velocity, shooter facing (degrees) → the rocket leaves with the carrier's velocity plus
    // its own speed towards the point 100 m along the shot (or along the shot when that point is behind)
    [InlineData(0f, 0f)]
    [InlineData(8f, 0f)]
    [InlineData(0f, 180f)]
    public void Under_an_empty_sky_a_rocket_flies_for_the_point_a_hundred_metres_along_the_shot_plus_its_carriers_speed(float carrierSpeed, float facing)
    {
        using var f = new WeaponsFixture();
        Rigidbody? carrier = null;
        if (carrierSpeed != 0f)
        {
            // The carrier stands 50 m to the side, out of the line of fire; only its velocity
            // matters to the shot.
            carrier = new GameObject("Truck").AddComponent<Rigidbody>();
            carrier.transform.position = new Vector3(50f, 0f, 0f);
            carrier.useGravity = false;
            carrier.velocity = new Vector3(carrierSpeed, 0f, 0f);
        }
        var (launcher, shooter) = Launcher(f, w => w.BaseRigidbody = carrier);
        // Turning the shooter does not move the camera, so at 180 degrees the aim point lies
        // behind the muzzle.
        shooter.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, facing * Mathf.Deg2Rad);
        launcher.Attack(shooter);
        var rocket = Assert.Single(Flying());
        var shot = launcher.LastHitDirectionVector;
        var aim = f.Camera.transform.position + shot * RangeWeaponProjectile.SkyAimDistance;
        Assert.Equal(aim, launcher.LastHitPosition);
        // For a shot along +Z the aim is (0, 1.5, 98) and the muzzle (0, 1, 0.6), so the rocket
        // climbs slightly, along (0, 0.5, 97.4) normalized.
        var way = facing == 0f ? Vector3.Normalize(aim - launcher.Muzzle!.position) : shot;
        // The carrier's velocity is added whole, not blended into the direction, so the rocket's
        // total speed may exceed ProjectileSpeedRate.
        var expected = new Vector3(carrierSpeed, 0f, 0f) + launcher.ProjectileSpeedRate * way;
        Assert.True(Vector3.Distance(expected, rocket.GetComponent<Rigidbody>()!.velocity) < 1e-3f, $"{rocket.GetComponent<Rigidbody>()!.velocity} vs {expected}");
    }
}
