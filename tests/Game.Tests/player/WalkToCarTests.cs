using System.Numerics;
using Cityborne.Engine;

namespace Cityborne.Game.Tests.player;

/// <summary>The walk to a car's door: its time-out, its range and the stick that ends it.</summary>
public class WalkToCarTests
{
    [Theory]
    // car speed (km/h), distance (m), stick: the timer after the step (−1: grown by a step), still walking.
    [InlineData(7.5f, 5f, false, 0f, true)]
    [InlineData(6.5f, 5f, false, -1f, true)]
    [InlineData(0f, 15.5f, false, -1f, false)]
    [InlineData(0f, 5f, true, -1f, false)]
    public void The_walk_resets_its_time_out_behind_a_moving_car_and_ends_beyond_fifteen_metres_or_on_the_stick(float kmh, float distance, bool stick, float timer, bool walking)
    {
        using var f = new HubFixture();
        var car = f.Vehicle("Car", distance);
        var body = car.gameObject.AddComponent<Rigidbody>();
        body.useGravity = false;
        f.host.Step(HubFixture.Dt);
        body.velocity = car.transform.forward * (kmh / 3.6f);
        f.hub.LastDrivableVehicle = car;
        f.player.MoveToCar = true;
        f.player.CarToMove = car.transform;
        f.player.MoveToCarTimer = 5f;
        var move = f.player.MoveToCarFunction(stick ? Vector2.UnitY : Vector2.Zero);
        Assert.Equal(timer < 0f ? 5f + HubFixture.Dt : timer, f.player.MoveToCarTimer, 3);
        Assert.Equal(walking, f.player.MoveToCar);
        if (stick) Assert.NotEqual(Vector3.Zero, move);
    }
}
