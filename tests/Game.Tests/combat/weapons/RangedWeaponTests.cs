/*
 * Checks how a gun counts its rounds, which state it reports and how the shotgun and minigun
 * differ. Guns come from WeaponsFixture.Gun, and f.Run moves the clock past cool-downs and
 * reloads. GetRangedAttackState is more than a getter: asking an empty gun starts its reload, and
 * asking a minigun spins it up, so the number and order of the calls matter in these tests.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Weapons;

namespace Cityborne.Game.Tests.combat.weapons;

public class RangedWeaponTests
{
    /// <summary>
    /// With 6 of 10 loaded there is room for 4: a reserve of 3 goes in whole and gives 9, while a
    /// reserve of 30 gives 4 and keeps 26. The infinite gun goes from 2 to 10 and its reserve of 5
    /// stays untouched.
    /// </summary>
    [Theory]
    // reserve, in cartridge, capacity, finite → cartridge and reserve after the reload
    [InlineData(3, 6, 10, true, 9, 0)]
    [InlineData(30, 6, 10, true, 10, 26)]
    [InlineData(0, 6, 10, true, 6, 0)]
    [InlineData(5, 2, 10, false, 10, 5)]
    public void A_reload_moves_what_fits_from_the_reserve_and_an_infinite_gun_fills_up_without_it(int reserve, int inCartridge, int capacity, bool finite, int cartridge, int left)
    {
        using var f = new WeaponsFixture();
        var owner = WeaponsFixture.Entity<HitEntity>("Shooter", Vector3.Zero);
        var gun = WeaponsFixture.Gun<RangedWeapon>(owner, g => { g.AmmoCartridgeCapacity = capacity; g.IsFiniteAmmo = finite; });
        // The counts are set after Gun has run, because Gun puts 30 rounds in the reserve and
        // initialises the weapon.
        gun.AmmoInCartridgeCount = inCartridge;
        gun.AmmoOutOfCartridgeCount = reserve;
        // The reload is finished directly, so no recharge delay has to pass.
        gun.RechargeFinish();
        Assert.Equal(cartridge, gun.AmmoInCartridgeCount);
        Assert.Equal(left, gun.AmmoOutOfCartridgeCount);
        Assert.Equal(finite ? $"{cartridge} / {left}" : $"{cartridge}", gun.AmmoCountText);
    }

    [Fact]
    public void The_ammo_text_is_the_cartridge_a_slash_and_the_reserve()
    {
        using var f = new WeaponsFixture();
        var gun = WeaponsFixture.Gun<RangedWeapon>(WeaponsFixture.Entity<HitEntity>("Shooter", Vector3.Zero));
        gun.AmmoInCartridgeCount = 7;
        gun.AmmoOutOfCartridgeCount = 120;
        Assert.Equal("7 / 120", gun.AmmoCountText);
    }

    [Fact]
    public void The_state_asks_friend_in_line_then_cooldown_then_reload_then_ammo_and_an_empty_gun_starts_its_reload()
    {
        using var f = new WeaponsFixture();
        var owner = WeaponsFixture.Entity<HitEntity>("Shooter", Vector3.Zero, Faction.Police);
        var gun = WeaponsFixture.Gun<RangedWeapon>(owner, g => g.RechargeDelay = 0.5f);
        f.Run(0.5f);
        Assert.Equal(RangedAttackState.Shoot, gun.GetRangedAttackState());

        var friend = WeaponsFixture.Entity<HitEntity>("Friend", new Vector3(0f, 0f, 5f), Faction.Police);
        // A step runs after the friend appears, and again after he moves away, before the gun is
        // asked.
        f.Run(WeaponsFixture.Dt);
        Assert.Equal(RangedAttackState.ShootInFriendly, gun.GetRangedAttackState());
        friend.transform.position = new Vector3(20f, 0f, 0f);
        f.Run(WeaponsFixture.Dt);

        gun.lastAttackTime = Time.time;
        Assert.Equal(RangedAttackState.Idle, gun.GetRangedAttackState());
        // One per cent beyond the delay keeps float rounding at the exact boundary from deciding
        // the answer.
        gun.lastAttackTime = Time.time - gun.AttackDelay * 1.01f;
        Assert.Equal(RangedAttackState.Shoot, gun.GetRangedAttackState());

        gun.AmmoInCartridgeCount = 0;
        // This query both reports Recharge and starts the reload, so IsRecharging is true right
        // after it.
        Assert.Equal(RangedAttackState.Recharge, gun.GetRangedAttackState());
        Assert.True(gun.IsRecharging);
        // 0.6 s outlasts the RechargeDelay of 0.5 s; the reserve of 30 then fills the cartridge to
        // 10.
        f.Run(0.6f);
        Assert.False(gun.IsRecharging);
        Assert.Equal(RangedAttackState.Shoot, gun.GetRangedAttackState());
        Assert.Equal(10, gun.AmmoInCartridgeCount);
    }

    [Fact]
    public void A_shotgun_shot_spends_one_round_and_one_notification_for_eight_pellets_that_each_can_hurt()
    {
        using var f = new WeaponsFixture();
        var owner = WeaponsFixture.Entity<HitEntity>("Shooter", Vector3.Zero, Faction.Player);
        // Three degrees of scatter at 6 m is about 0.3 m, far less than the 2 m radius, so no
        // pellet can miss.
        var target = WeaponsFixture.Entity<HitEntity>("Target", new Vector3(0f, 0f, 6f), radius: 2f);
        var gun = WeaponsFixture.Gun<RangedWeapon>(owner, g => { g.RangedWeaponType = RangedWeaponType.Shotgun; g.ScatterAngle = 3f; });
        f.Run(0.5f);
        int performed = 0, damaged = 0, pellets = 0;
        // Plain assignment replaces whatever handler was there, whereas the += below adds to the
        // existing ones.
        gun.PerformAttackEvent = _ => performed++;
        gun.InflictDamageEvent = (_, _, v, _, _, _) => { if (v == target) damaged++; };
        gun.AfterAttackEvent += _ => pellets++;
        int before = gun.AmmoInCartridgeCount;
        gun.Attack(owner, Vector3.UnitZ);
        Assert.Equal(before - 1, gun.AmmoInCartridgeCount);
        Assert.Equal(1, performed);
        // AfterAttackEvent is raised per pellet, unlike PerformAttackEvent, which is raised once
        // per shot.
        Assert.Equal(8, pellets);
        Assert.Equal(8, damaged);
    }

    [Fact]
    public void A_minigun_idles_while_it_spins_up_then_fires_and_spins_down_a_second_after_its_last_shot()
    {
        using var f = new WeaponsFixture();
        var owner = WeaponsFixture.Entity<HitEntity>("Shooter", Vector3.Zero);
        var gun = WeaponsFixture.Gun<MinigunRangedWeapon>(owner, g => { g.RotateToShooting = 0.1f; g.CrankingCounter = 1f; g.AttackDelay = 0.05f; });
        int idle = 0;
        // Each query adds spin and each step lets time pass, so both belong in the loop. The cap
        // of 100 ends it if the gun never becomes ready, and the range check then fails.
        while (gun.GetRangedAttackState() == RangedAttackState.Idle && idle < 100) { idle++; f.Run(WeaponsFixture.Dt); }
        // Five queries of 0.02 s spin it past 0.1; each set the cool-down, which the next 0.05 s clears.
        Assert.InRange(idle, 6, 9);
        float spin = gun.currentRotateSpeed;
        // Nothing queries the gun from here on. After 0.9 s, within the CrankingCounter of 1 s,
        // the spin is unchanged; after 1.3 s it has begun to fall.
        f.Run(0.9f);
        Assert.Equal(spin, gun.currentRotateSpeed);
        f.Run(0.4f);
        Assert.True(gun.currentRotateSpeed < spin);
    }
}
