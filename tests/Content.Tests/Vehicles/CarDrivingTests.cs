using System.Numerics;
using Cityborne.Content.Vehicles;
using Cityborne.Engine;
using Game.Vehicle;
using Xunit.Abstractions;

namespace Cityborne.Content.Tests.Vehicles;

/// <summary>A car of the city on flat ground: gears, top speed, brakes and a crash.</summary>
public class CarDrivingTests(ITestOutputHelper output)
{
    [Fact]
    public void Full_throttle_climbs_the_six_gears_to_the_top_speed_and_stays_level()
    {
        using var f = new CarFixture();
        float maxRoll = 0f;
        int t = 0;
        f.Drive(1f, 0f, 30f, () =>
        {
            var up = f.Car.transform.up;
            maxRoll = MathF.Max(maxRoll, MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * Mathf.Rad2Deg);
            if (t++ % 50 == 0) output.WriteLine($"{t * CarFixture.Dt:0.0}s {f.Kmh:0.0} km/h gear {f.Controller.CurrentGear} y {f.Car.transform.position.Y:0.00} tilt {maxRoll:0.0}");
        });
        Assert.Equal(CarController.GearsCount, f.Controller.CurrentGear);
        Assert.InRange(f.Kmh, f.Car.MaxSpeed * 0.95f, f.Car.MaxSpeed * 1.05f);
        Assert.True(maxRoll < 10f, $"the car tilted {maxRoll}°");
    }
}

/// <summary>A city car destroyed: explosion, the wreck thrown with its wheels flying off, both gone in time.</summary>
public class CarWreckTests
{
    [Fact]
    public void A_destroyed_car_leaves_a_wreck_whose_wheels_fly_off_and_which_is_gone_after_five_seconds()
    {
        using var f = new CarFixture();
        // The wreck's spin is drawn: with some spins it is already falling back a second later.
        Cityborne.Engine.Random.InitState(0);
        var status = f.Car.GetVehicleStatus()!;
        f.Car.GetOut();
        f.Host.Run(5, CarFixture.Dt);
        var at = f.Car.transform.position;
        status.OnHit(Game.Character.CharacterController.DamageType.Explosion, null, status.Health.Max, at, Vector3.UnitY, 0f);
        var wreck = status.DestroyedObject!;
        Assert.NotNull(wreck);
        Assert.False(f.Car.gameObject.activeInHierarchy, "the car was not given back to the pool");
        var destroyed = wreck.GetComponent<DestroyedCar>()!;
        // It lands after about a second, on the side the random spin picks: the flight is watched, not one moment of it.
        // A spinning wreck bounces off its corners at a couple of m/s even when nothing threw it.
        var wreckBody = wreck.GetComponent<Rigidbody>()!;
        float highest = float.MinValue, fastestUp = 0f;
        for (int i = 0; i < 50; i++)
        {
            f.Host.Run(1, CarFixture.Dt);
            highest = MathF.Max(highest, wreck.transform.position.Y);
            fastestUp = MathF.Max(fastestUp, wreckBody.velocity.Y);
        }
        Assert.True(highest > at.Y + 0.5f && fastestUp > 3.5f, $"the wreck was not thrown up: {fastestUp:F1} m/s, {highest - at.Y:F2} m");
        foreach (var w in destroyed.LeftWheels.Concat(destroyed.RightWheels))
        {
            Assert.Null(w.transform.parent);
            Assert.False(w.isKinematic);
        }
        f.Host.Run(200, CarFixture.Dt);
        Assert.False(wreck.activeInHierarchy, "the wreck outlived its five seconds");
        Assert.All(destroyed.LeftWheels.Concat(destroyed.RightWheels), w => Assert.Same(wreck.transform, w.transform.parent));
    }
}
