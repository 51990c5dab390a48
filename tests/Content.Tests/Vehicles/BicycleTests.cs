/*
 * Checks the bicycle's controller on flat ground: seating, the stamina cost of pedalling and
 * jumping, and the contact that throws the rider. BicycleFixture spawns the bicycle, gives it a
 * rider through Drive and switches the controller's own updates off. Tests then call Step or Jump
 * themselves and advance the physics through World when movement matters.
 */
using System.Numerics;
using Cityborne.Content.Vehicles;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Vehicle;

namespace Cityborne.Content.Tests.Vehicles;

/// <summary>The city's bicycle on flat ground with its controller held by a stand-in rider; each test steps it by hand.</summary>
public sealed class BicycleFixture : IDisposable
{
    public readonly SeatedFixture World = new();
    public readonly DrivableBike Bike;
    public readonly BikeController Controller;
    public readonly Game.Character.CharacterController.Player Rider;
    public const float Dt = SeatedFixture.Dt;

    public BicycleFixture()
    {
        Bike = Bicycles.Spawn(new Vector3(-20f, 0.05f, 40f), 0f);
        World.Run(0.3f);
        Rider = new GameObject("Rider").AddComponent<Game.Character.CharacterController.Player>();
        Rider.Stamina.Max = 100f;
        Rider.Stamina.Set(50f);
        // Drive has to come before the cast below, which reads the controller that Drive puts on
        // the bicycle.
        Bike.Drive(Rider);
        Controller = (BikeController)Bike.controller!;
        // With the component disabled, the host's steps move the physics but not the controller,
        // so stamina and motor change only by a test's own calls.
        Controller.enabled = false;
        Controller.Rider = Rider;
        World.Run(0.5f);
    }

    public Rigidbody Body => Bike.MainRigidbody!;

    public void Dispose() => World.Dispose();
}

public class BicycleTests
{
    [Fact]
    public void The_bike_stands_still_until_its_rider_is_seated()
    {
        using var f = new BicycleFixture();
        // The fixture never clears crashed, so this is the state straight after Drive; full pedal
        // and steering must then come out as zero.
        Assert.True(f.Controller.crashed);
        f.Controller.Step(1f, 1f, 0f, BicycleFixture.Dt);
        Assert.Equal(0f, f.Controller.MotorInput);
        Assert.Equal(0f, f.Controller.FrontSteer);
        Assert.Equal(BikeController.BikeMass, f.Body.mass);
        Assert.Equal(RigidbodyConstraints.FreezeRotationZ, f.Body.constraints);
    }

    /// <summary>
    /// The second row sits at the limit: from 10 the pedal still costs its point, down to 9, yet
    /// gives no drive. The third shows that a released pedal costs nothing.
    /// </summary>
    [Theory]
    // stamina before, pedal: stamina after one second, pedalling still
    [InlineData(50f, 1f, 49f, true)]
    [InlineData(10f, 1f, 9f, false)]
    [InlineData(50f, 0f, 50f, false)]
    public void Pedalling_costs_a_stamina_point_a_second_and_at_ten_or_less_he_coasts(float before, float v, float after, bool pedalling)
    {
        using var f = new BicycleFixture();
        f.Controller.crashed = false;
        // Regeneration is off so that the pedal's cost is the only change to stamina.
        f.Rider.Stamina.RegenPerSecond = 0f;
        f.Rider.Stamina.Set(before);
        // Fifty steps of 0.02 s make one second, so 50 points become 49.
        for (int i = 0; i < 50; i++) f.Controller.Step(v, 0f, 0f, 0.02f);
        Assert.Equal(after, f.Rider.Stamina.Current, 2);
        Assert.Equal(pedalling, f.Controller.MotorInput > 0f);
        Assert.Equal(pedalling, f.Controller.RearWheelCollider!.motorTorque > 0f);
        if (v > 0f && !pedalling) Assert.True(f.World.Log.Contains(LogType.Log, BikeController.ZeroStaminaLog));
    }

    [Fact]
    public void A_jump_lifts_the_bike_off_its_rear_wheel_for_three_stamina_even_when_he_has_less()
    {
        using var f = new BicycleFixture();
        f.Rider.Stamina.RegenPerSecond = 0f;
        // Two points are fewer than a jump costs; the jump still happens and stamina stops at 0
        // instead of going to -1.
        f.Rider.Stamina.Set(2f);
        float ground = f.Bike.transform.position.Y;
        f.Controller.Jump();
        Assert.Equal(0f, f.Rider.Stamina.Current);
        float top = ground;
        for (int i = 0; i < 40; i++)
        {
            f.World.Host.Step(BicycleFixture.Dt);
            top = MathF.Max(top, f.Bike.transform.position.Y);
        }
        Assert.True(top > ground + 0.5f, $"it rose to {top - ground} m");
        f.Rider.Stamina.Set(20f);
        // Steps until the rear wheel is off the ground, for at most 100 steps. The second jump is
        // then asked for in the air, where it must cost nothing and leave all 20 points.
        for (int i = 0; i < 100 && f.Controller.RearWheelCollider!.isGrounded; i++) f.World.Host.Step(BicycleFixture.Dt);
        f.Controller.Jump();
        Assert.Equal(20f, f.Rider.Stamina.Current);
    }

    [Fact]
    public void A_contact_of_14_9_throws_the_bicycles_rider_off_but_not_the_motorcycles()
    {
        using var bike = new BicycleFixture();
        // Both bicycle limits are read with a wheel on the ground; 14.9 throws him and 14.7 does
        // not, which puts the limit between them.
        Assert.True(bike.Controller.AnyWheelGrounded());
        Assert.True(bike.Controller.ThrowsOff(14.9f));
        Assert.False(bike.Controller.ThrowsOff(14.7f));
        using var moto = new MotorcycleFixture();
        Assert.False(moto.Controller.ThrowsOff(14.9f));
    }
}
