/*
 * Checks how a vehicle's health drives its smoke, fire, engine and death, using the status on the
 * hull of VehicleFixture's car. Hits go in through OnHit, which takes twice the damage given; the
 * tests then read the status, the controller and the driver for the consequences. Smoke state
 * depends on the share of health left and, at zero, on the state before.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Vehicle;

namespace Cityborne.Game.Tests.vehicles;

public class VehicleStatusTests
{
    /// <summary>
    /// The argument is health as a share of the maximum. The rows lie on both sides of the steps:
    /// 0.8 is still clear, 0.7 Low, 0.5 Medium and 0.2 Critical.
    /// </summary>
    [Theory]
    [InlineData(1f, VehicleStatus.SmokeState.None)]
    [InlineData(0.8f, VehicleStatus.SmokeState.None)]
    [InlineData(0.7f, VehicleStatus.SmokeState.Low)]
    [InlineData(0.6f, VehicleStatus.SmokeState.Low)]
    [InlineData(0.5f, VehicleStatus.SmokeState.Medium)]
    [InlineData(0.3f, VehicleStatus.SmokeState.Medium)]
    [InlineData(0.2f, VehicleStatus.SmokeState.Critical)]
    [InlineData(0.1f, VehicleStatus.SmokeState.Critical)]
    public void Smoke_thickens_in_steps_as_health_falls(float share, VehicleStatus.SmokeState expected)
    {
        using var f = new VehicleFixture();
        Assert.Equal(expected, f.status.CalculateSmokeState(share));
    }

    [Fact]
    public void At_no_health_the_smoke_state_stays_what_it_was()
    {
        using var f = new VehicleFixture();
        f.status.SmokePoint = f.status.gameObject;
        f.status.Health.Current = 0.4f * f.status.Health.Max;
        // Stores Medium as the current state at 40 % health. A share of 0 then returns that stored
        // state and not a new step, so the result depends on this earlier call.
        f.status.UpdateSmokeState();
        Assert.Equal(VehicleStatus.SmokeState.Medium, f.status.CalculateSmokeState(0f));
    }

    [Fact]
    public void A_critical_hit_sets_the_car_on_fire_which_keeps_the_engine_off_and_burns_until_repaired()
    {
        using var f = new VehicleFixture();
        f.status.SmokePoint = f.status.gameObject;
        // Getting in comes first, because the fire has to act on a live controller's engine.
        f.car.Drive(new GameObject("P").AddComponent<Player>());
        var controller = f.car.controller!;
        float max = f.status.Health.Max;
        // Each hit takes twice its damage: this leaves 15 %.
        f.status.OnHit(DamageType.Bullet, null, 0.425f * max, Vector3.Zero, Vector3.UnitZ, 0f);
        Assert.True(f.status.Burned);
        Assert.False(controller.EngineEnabled);
        float before = f.status.Health.Current;
        f.Run(3f);
        // Fire deals 10 a second, doubled like other damage: 60 health in 3 s. The upper bound of
        // 80 allows for one more tick.
        Assert.InRange(before - f.status.Health.Current, 2f * 10f * 3f, 2f * 10f * 4f);
        // The controller's own step restarts only an engine drowning stopped.
        Assert.False(controller.EngineEnabled);
        f.status.Repair(0.5f * max);
        Assert.False(f.status.Burned);
        Assert.True(controller.EngineEnabled);
        float repaired = f.status.Health.Current;
        // Two seconds without any loss show that the repair ended the burning as well as clearing
        // the flag.
        f.Run(2f);
        Assert.Equal(repaired, f.status.Health.Current);
        Assert.Equal(VehicleStatus.SmokeState.Low, f.status.CurrentSmokeState);
    }

    [Fact]
    public void A_destroyed_car_without_wreck_or_explosion_stays_where_it_is_dead_and_kills_its_driver()
    {
        using var f = new VehicleFixture();
        var driver = new GameObject("Driver").AddComponent<HitEntity>();
        f.host.Run(1, VehicleFixture.Dt);
        driver.Initialization(true);
        // The driver is set directly, without Drive, so his death can only come through the car.
        f.car.CurrentDriver = driver;
        // Damage equal to full health is doubled, twice what is needed to destroy the car.
        f.status.OnHit(DamageType.Explosion, null, f.status.Health.Max, Vector3.Zero, Vector3.UnitY, 0f);
        Assert.True(f.status.Dead);
        Assert.True(driver.Dead);
        Assert.True(f.car.gameObject.activeSelf);
    }
}
