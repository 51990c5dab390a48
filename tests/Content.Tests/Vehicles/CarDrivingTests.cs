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
