using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Character.Stats;
using Game.GlobalComponent;
using Game.Weapons;

namespace Cityborne.Game.Tests.combat.weapons;

public class ProjectileTests
{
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
        hero.stats.upgradeValues.Add(StatsManager.Flat(StatsList.ExplosionDamageMult, 1.5f));
        var npc = WeaponsFixture.Entity<HitEntity>("Npc", new Vector3(-20f, 0f, 0f));
        var mine = Launched<BallisticProjectile>("Rocket", new Vector3(0f, 30f, 0f), p => p.ExplosionDamage = 100f);
        mine.Init(hero, -1f, 10f, DamageType.Explosion, 0f);
        var theirs = Launched<BallisticProjectile>("Rocket2", new Vector3(5f, 30f, 0f), p => p.ExplosionDamage = 100f);
        theirs.Init(npc, -1f, 10f, DamageType.Explosion, 0f);
        Assert.Equal(150f, mine.finalExplosionDamage, 3);
        Assert.Equal(100f, theirs.finalExplosionDamage, 3);
    }

    [Fact]
    public void A_projectile_that_touches_nothing_goes_off_after_ten_seconds()
    {
        using var f = new WeaponsFixture();
        var p = Launched<BallisticProjectile>("Dud", new Vector3(0f, 50f, 0f));
        p.Init(null, -1f, 10f, DamageType.Explosion, 0f);
        p.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 0f, 1f);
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
        Assert.False(m.ColliderOn);
        f.Run(0.38f);
        // 3.6 m of first leg at 10 m/s, then two steps of 0.2 m on the target leg.
        Assert.True(m.homingToTarget);
        Assert.True(Vector3.Distance(m.transform.position, new Vector3(0f, 3f, 3f)) < 0.5f);
        Assert.True(m.ColliderOn);
        f.Run(0.5f);
        target.gameObject.SetActive(false);
        var lastAim = target.transform.position + target.NPCShootVectorOffset;
        f.Run(WeaponsFixture.Dt);
        Assert.Null(m.Target);
        Assert.Equal(lastAim, m.EndPosition);
        f.Run(5f);
        Assert.False(m.gameObject.activeSelf);
        Assert.Null(m.Target);
    }
}
