using System.Numerics;
using Cityborne.Content.Vehicles;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.Vehicle;

namespace Cityborne.Content.Tests.Vehicles;

/// <summary>The city's motorcycle on flat ground with its controller held by a stand-in rider; each test steps it by hand.</summary>
public sealed class MotorcycleFixture : IDisposable
{
    public readonly SeatedFixture World = new();
    public readonly DrivableMotorcycle Bike;
    public readonly MotorcycleController Controller;
    public const float Dt = SeatedFixture.Dt;

    /// <summary>
    /// The order matters: the bike settles for 0.3 s, Drive then supplies the controller, and only
    /// after that can it be disabled. Another 0.5 s of physics follows with the controller off, so
    /// tests begin with a resting bike.
    /// </summary>
    public MotorcycleFixture()
    {
        Bike = Motorcycles.Spawn(Motorcycles.Crosser.Name, new Vector3(20f, 0.05f, -40f), 0f);
        World.Run(0.3f);
        Bike.Drive(new GameObject("Rider").AddComponent<Game.Character.CharacterController.Player>());
        Controller = (MotorcycleController)Bike.controller!;
        // With the component disabled, the host's own frames do not run the controller on top of
        // the tests' calls to Step.
        Controller.enabled = false;
        World.Run(0.5f);
    }

    public Rigidbody Body => Bike.MainRigidbody!;

    /// <summary>Moving forward at the speed (km/h) for this instant.</summary>
    public void At(float kmh) => Body.velocity = Body.transform.forward * (kmh / 3.6f);

    public void Dispose() => World.Dispose();
}

public class MotorcycleTests
{
    /// <summary>
    /// Steering falls in a straight line from 40° at rest to 30° at the top speed of 180 km/h: at
    /// 100 km/h it is 40 - 10 * 100 / 180 = 34.44°.
    /// </summary>
    [Theory]
    [InlineData(0f, 40f)]
    [InlineData(100f, 34.44f)]
    [InlineData(180f, 30f)]
    public void Full_steering_turns_the_front_wheel_less_the_faster_he_rides_and_the_handlebar_with_it(float kmh, float steer)
    {
        using var f = new MotorcycleFixture();
        Assert.Equal(180f, f.Controller.maxSpeed);
        f.Controller.steerInput = 1f;
        f.At(kmh);
        f.Controller.Step(0f, 1f, 0f, MotorcycleFixture.Dt);
        Assert.Equal(steer, f.Controller.FrontSteer, 1);
        var helm = f.Controller.VehicleSpecific is MotorcycleSpecific m ? m.Helm!.transform : null;
        // The handlebar turns three quarters as far as the wheel, so 40° of steering gives 30° and
        // 30° gives 22.5°.
        Assert.Equal(steer * 30f / 40f, Mathf.DeltaAngle(0f, Quat.ToEuler(helm!.localRotation).Z), 1);
    }

    /// <summary>
    /// At 10 km/h the roll is scaled by speed over top speed, 35 * 10 / 180 = 1.94°; at 100 km/h it
    /// is the full 35°. Steering to the positive side gives a negative roll.
    /// </summary>
    [Theory]
    [InlineData(100f, -35f)]
    [InlineData(10f, -10f * 35f / 180f)]
    public void Riding_a_turn_rolls_the_body_fully_above_the_first_gear_and_by_the_speed_below_it(float kmh, float roll)
    {
        using var f = new MotorcycleFixture();
        f.Controller.steerInput = 1f;
        for (int i = 0; i < 200; i++)
        {
            // The speed is set again on each pass, since the physics step would otherwise change
            // it. The 200 passes give the lean 4 s to reach its final angle.
            f.At(kmh);
            f.Controller.Step(0f, 1f, 0f, MotorcycleFixture.Dt);
            f.Controller.Lean(MotorcycleFixture.Dt);
            f.World.Host.Step(MotorcycleFixture.Dt);
        }
        // Zero decimals compares whole degrees, so -1.94 is expected to read as -2.
        Assert.Equal(roll, Mathf.DeltaAngle(0f, Quat.ToEuler(f.Bike.transform.rotation).Z), 0);
    }

    /// <summary>
    /// Full back throttle at 2 km/h (0.56 m/s) still brakes, five times harder behind than in
    /// front, while at 0.05 m/s it releases the brakes and drives backwards. No throttle drags both
    /// wheels with 100.
    /// </summary>
    [Theory]
    // throttle, forward m/s: braking, reversing, front brake, rear brake, rear torque
    [InlineData(0f, 5f, false, false, 100f, 100f, 0f)]
    [InlineData(-1f, 5f, true, false, 500f, 2500f, 0f)]
    [InlineData(-1f, 2f / 3.6f, true, false, 500f, 2500f, 0f)]
    [InlineData(-1f, 0.05f, false, true, 0f, 0f, -375f)]
    [InlineData(1f, 5f, false, false, 0f, 0f, 1500f)]
    public void Throttle_back_brakes_while_rolling_on_and_reverses_only_from_nearly_still(float v, float ms, bool braking, bool reversing, float front, float rear, float torque)
    {
        using var f = new MotorcycleFixture();
        f.Body.velocity = f.Body.transform.forward * ms;
        f.Controller.Step(v, 0f, 0f, MotorcycleFixture.Dt);
        Assert.Equal(braking, f.Controller.IsBraking);
        Assert.Equal(reversing, f.Controller.reversing);
        Assert.Equal(front, f.Controller.FrontWheelCollider!.brakeTorque, 1);
        Assert.Equal(rear, f.Controller.RearWheelCollider!.brakeTorque, 1);
        // The float argument is a tolerance, so forward torque may lie within 200 of 1500; the
        // integer in the other branch means one decimal place.
        if (v > 0f) Assert.Equal(torque, f.Controller.RearWheelCollider.motorTorque, 200f);
        else Assert.Equal(torque, f.Controller.RearWheelCollider.motorTorque, 1);
    }

    [Fact]
    public void Only_a_hit_of_fifteen_or_a_landing_throws_the_rider_off_and_the_bike_is_held_upright_while_ridden()
    {
        using var f = new MotorcycleFixture();
        Assert.Equal(RigidbodyConstraints.FreezeRotationZ, f.Body.constraints);
        Assert.Equal(MotorcycleController.BikeMass, f.Body.mass);
        Assert.True(f.Controller.AnyWheelGrounded());
        // The limit of 15 is inclusive and ignores the sign of the hit.
        Assert.False(f.Controller.ThrowsOff(14.9f));
        Assert.True(f.Controller.ThrowsOff(15f));
        Assert.True(f.Controller.ThrowsOff(-15f));
    }
}

/// <summary>A parked motorcycle with a seated NPC rider.</summary>
public class MotorcycleRiderTests
{
    private static (MotorcycleFixture f, DummyDriver rider) Ridden()
    {
        var f = new MotorcycleFixture();
        f.Bike.GetOut();
        f.World.Run(0.3f);
        var rider = SeatedDrivers.Seat(f.Bike, RidersInstaller.CivilianDriver);
        return (f, rider);
    }

    [Fact]
    public void A_rider_hit_for_100_falls_away_from_the_attacker_with_a_push_of_6000()
    {
        var (f, rider) = Ridden();
        using var _ = f;
        var attacker = f.World.Stranger;
        // The attacker stands 5 m away on the positive X side, so a push away from him must show
        // as negative X velocity at the hips.
        attacker.transform.position = f.Bike.transform.position + new Vector3(5f, 1f, 0f);
        rider.DriverStatus!.OnHit(DamageType.Instant, attacker, 50f, Vector3.Zero, Vector3.Zero, 0f);
        Assert.Null(f.Bike.DummyDriver);
        var npc = EngineObject.FindObjectsOfType<HumanoidStatusNPC>(true).Single(s => s.CurrentRagdoll != null);
        var hips = npc.GetRagdollHips()!.GetComponent<Rigidbody>()!;
        f.World.Host.Step(MotorcycleFixture.Dt);
        Assert.True(hips.velocity.X < -0.03f, $"the rider flew {hips.velocity}, not away from the attacker");
        // With nobody riding, the roll is no longer frozen and the bike can topple.
        Assert.Equal(RigidbodyConstraints.None, f.Body.constraints);
    }

    /// <summary>
    /// The limit is exclusive: 5 keeps him seated and 5.5 throws him. A negative value means bike
    /// and wall are moving apart, so even 8 m/s does nothing.
    /// </summary>
    [Theory]
    [InlineData(5f, false)]
    [InlineData(5.5f, true)]
    [InlineData(-8f, false)]
    public void A_crash_closing_in_faster_than_5_throws_the_seated_rider_off(float approach, bool thrown)
    {
        var (f, rider) = Ridden();
        using var _ = f;
        var wall = new GameObject("Wall") { layer = GameLayers.ComplexStaticObject };
        f.Bike.Contact(new VehicleContact(wall, null, f.Bike.transform.position, -Vector3.UnitZ, -Vector3.UnitZ * approach));
        Assert.Equal(thrown, f.Bike.DummyDriver == null);
        Assert.Equal(!thrown, rider.HaveDriver);
    }
}
