/*
 * Covers what can befall the hero beyond walking: hard landings, healing, death and return,
 * swapping characters and the line of sight to a target. The tests call the player and the
 * managers directly and use the fixture for a settled world and for passing time. The
 * PlayerManager and PlayerInteractionsManager singletons are read after the fixture is built.
 * Health, ragdoll, active state and the current target are checked together, since one event
 * changes several of them.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.Vehicle;

namespace Cityborne.Game.Tests.player;

public class PlayerLifeTests
{
    /// <summary>
    /// Damage is the square of the speed above 10: 12 gives 2² = 4 and 15 gives 5² = 25, doubled to
    /// 8 and 50 on the health bar. At 9 the square would be 1, so speeds up to 10 need their own
    /// cut to 0.
    /// </summary>
    [Theory]
    [InlineData(9f, 0f, false)]
    [InlineData(10f, 0f, false)]
    [InlineData(12f, 4f, true)]
    [InlineData(15f, 25f, true)]
    [InlineData(20f, 100f, true)]
    public void A_landing_hurts_by_the_square_of_its_speed_over_ten_and_knocks_him_down(float speed, float damage, bool ragdoll)
    {
        using var f = new PlayerFixture();
        // Falling is negative Y. The sideways 1 and 2 must not add to the impact, or the landing
        // at 10 would hurt.
        f.player.OnFallImpact(new Vector3(1f, -speed, 2f));
        // The damage model doubles what passes the defence; collision has no defence here.
        Assert.Equal(f.player.Health.Max - 2f * damage, f.player.Health.Current, 3);
        Assert.Equal(ragdoll, f.player.CurrentRagdoll != null);
        if (ragdoll) Assert.Equal(DamageType.Collision, f.player.LastDamageType);
    }

    [Fact]
    public void Super_landings_never_hurt_and_shake_only_when_hard_enough_after_the_start()
    {
        using var f = new PlayerFixture();
        f.Motor.useSuperheroLandings = true;
        // The landing callback has to be chosen anew after the flag changes.
        f.player.UpdateOnFallImpact();
        var landings = new List<float>();
        f.player.SuperLanding += landings.Add;

        // The fixture has run for just 0.5 s, so even a hard landing must raise no event yet.
        f.Motor.OnFallImpactCallback!(new Vector3(0f, -30f, 0f));
        Assert.Empty(landings);
        f.Run(1.6f);
        // 20 sideways but 4.9 downward: the vertical part alone decides, and this one is too soft.
        f.Motor.OnFallImpactCallback!(new Vector3(20f, -4.9f, 0f));
        Assert.Empty(landings);
        f.Motor.OnFallImpactCallback!(new Vector3(0f, -40f, 0f));
        // The event carries the downward speed as a positive number.
        Assert.Equal([40f], landings);
        // By the ordinary rule a landing at 40 would do 30² = 900 damage, so full health shows
        // that it was bypassed.
        Assert.Equal(f.player.Health.Max, f.player.Health.Current);
        Assert.Null(f.player.CurrentRagdoll);
    }

    [Fact]
    public void Healing_reaches_the_seated_driver_and_is_capped()
    {
        using var f = new PlayerFixture();
        var hub = PlayerInteractionsManager.Instance!;
        var car = new GameObject("Car").AddComponent<DrivableVehicle>();
        var driver = new GameObject("Driver").AddComponent<HitEntity>();
        driver.Health.Setup(50f, 100f);
        car.CurrentDriver = driver;
        // Seating is set by hand: the hub needs both the vehicle and the flag to lead to the
        // driver.
        hub.LastDrivableVehicle = car;
        hub.inVehicle = true;
        f.player.Health.Set(f.player.Health.Max - 30f);
        f.player.AddHealth(20f);
        Assert.Equal(f.player.Health.Max - 10f, f.player.Health.Current);
        // The same 20 reaches both bars, taking the driver from 50 to 70.
        Assert.Equal(70f, driver.Health.Current);
        f.player.AddHealth(500f);
        Assert.Equal(f.player.Health.Max, f.player.Health.Current);
        // While the hero is seated the driver stands in as the target.
        Assert.Same(driver, PlayerManager.Instance!.PlayerAsTarget);
    }

    [Fact]
    public void Resurrection_in_flight_brings_him_back_on_foot_whole()
    {
        using var f = new PlayerFixture();
        // Lowered first so that the refill on return can be seen.
        f.player.Stamina.Set(3f);
        f.player.Die();
        Assert.True(f.player.Dead);
        Assert.NotNull(f.player.CurrentRagdoll);
        Assert.False(f.player.gameObject.activeSelf);
        // Set after death to imitate dying on the way to a car; left on, it would outlive the
        // resurrection.
        f.player.MoveToCar = true;
        f.player.Resurrect();
        Assert.False(f.player.Dead);
        Assert.True(f.player.gameObject.activeSelf);
        Assert.Null(f.player.CurrentRagdoll);
        Assert.False(f.player.MoveToCar);
        Assert.Equal(MoveState.Default, f.player.State);
        Assert.Equal(f.player.Stamina.Max, f.player.Stamina.Current);
        Assert.Equal(f.player.Health.Max, f.player.Health.Current);
        Assert.Same(f.player, PlayerManager.Instance!.PlayerAsTarget);
    }

    [Fact]
    public void Switching_characters_replaces_copies_and_the_default_comes_back_where_the_copy_stood()
    {
        using var f = new PlayerFixture();
        var manager = PlayerManager.Instance!;
        var hub = PlayerInteractionsManager.Instance!;
        var original = f.player;
        var originalRagdoll = manager.PlayerRagdoll!;
        var template = PlayerBuilder.BuildTemplate("Hero2");

        manager.SwitchPlayer(template);
        var first = manager.Player!;
        var firstRagdoll = manager.PlayerRagdoll!;
        Assert.NotSame(original, first);
        Assert.Same(first, hub.Player);
        Assert.False(manager.IsOriginalPlayer);
        // The original is deactivated and not destroyed, because ResetPlayer brings back this same
        // object and its ragdoll.
        Assert.False(original.gameObject.activeSelf);
        Assert.Equal(original.transform.position, first.transform.position);
        Assert.NotSame(originalRagdoll, firstRagdoll);

        f.Run(0.5f);
        // Moves the copy away from the origin and turns it, so an inherited pose can be told from
        // a default one.
        first.transform.SetPositionAndRotation(new Vector3(3f, 0f, 4f), Quat.Euler(0f, 90f, 0f));
        manager.SwitchPlayer(template);
        var second = manager.Player!;
        // Gives the replaced copy and its ragdoll time to be removed before they are checked.
        f.Run(0.1f);
        Assert.False(first.IsAlive);
        Assert.False(firstRagdoll.IsAlive);
        Assert.True(original.IsAlive && originalRagdoll.IsAlive);
        Assert.Equal(new Vector3(3f, 0f, 4f), second.transform.position, new ApproxVector(0.05f));

        manager.ResetPlayer();
        f.Run(0.1f);
        Assert.True(manager.IsOriginalPlayer);
        Assert.Same(original, hub.Player);
        Assert.Same(originalRagdoll, manager.PlayerRagdoll);
        Assert.False(second.IsAlive);
        Assert.True(original.gameObject.activeSelf);
        Assert.Equal(new Vector3(3f, 0f, 4f), original.transform.position, new ApproxVector(0.05f));
        // A turn of 90 degrees about Y points +Z along +X, so the facing is handed on through both
        // changes.
        Assert.Equal(Vector3.UnitX, original.transform.forward, new ApproxVector(1e-3f));
        // Resetting again with the original already in place must change nothing.
        manager.ResetPlayer();
        Assert.Same(original, manager.Player);
    }

    /// <summary>
    /// With the target at 80, a wall at 40 blocks the view but one at 60 does not, so the ray must
    /// end between them. The row with -1 has no wall.
    /// </summary>
    [Theory]
    [InlineData(20f, 10f, false)]
    [InlineData(80f, 60f, true)]
    [InlineData(80f, 40f, false)]
    [InlineData(30f, -1f, true)]
    public void The_sight_test_sees_no_farther_than_its_range(float targetAt, float wallAt, bool seen)
    {
        // Starting at Z = -100 keeps the fixture's own step and wall off the line to the target.
        using var f = new PlayerFixture(new Vector3(0f, 0f, -100f));
        var manager = PlayerManager.Instance!;
        // Limits the test to layer 10, the layer given to the wall below.
        manager.PlayerSignlineMask = 1 << 10;
        var target = new GameObject("Target").AddComponent<HitEntity>();
        target.NpcShootVectorOffset = new Vector3(0f, 1.4f, 0f);
        target.transform.position = f.Position + new Vector3(0f, 0f, targetAt);
        if (wallAt >= 0f) PlayerFixture.Box("Sight wall", f.Position + new Vector3(0f, 1f, wallAt), new Vector3(10f, 6f, 1f), 10);
        f.Run(0.04f);
        Assert.Equal(seen, manager.OnPlayerSignline(target));
    }
}
