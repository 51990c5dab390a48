/*
 * Drives a car controller by hand and checks the wheel torques, braking, gears and the rule for
 * getting out. Seat puts a driver in the fixture car and returns the controller with its own
 * updates switched off. A test then sets the body's velocity, calls Step and reads the result. The
 * host is stepped only where real motion or wheel contact matters, so elsewhere the speed stays as
 * it was set.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Vehicle;

namespace Cityborne.Game.Tests.vehicles;

/// <summary>One step of the car controller on the fixture car, from a set speed and input.</summary>
public class CarHandlingTests
{
    /// <summary>
    /// Getting in is what gives the car its controller, so this has to run before any use of it,
    /// and again after GetOut. Disabling the component keeps the engine's updates from adding steps
    /// to the ones a test makes itself.
    /// </summary>
    private static CarController Seat(VehicleFixture f)
    {
        f.car.Drive(new GameObject("P").AddComponent<Player>());
        var c = (CarController)f.car.controller!;
        c.enabled = false;
        return c;
    }

    /// <summary>
    /// Braking depends on the signs: at -5 km/h a forward throttle opposes the motion, at 0 there
    /// is nothing to oppose and the same throttle drives. The drive torque scales with the throttle
    /// and is shared by four wheels, so half throttle expects half of 30000 * Dt / 4 on each.
    /// </summary>
    [Theory]
    // km/h along the car, throttle: braking, the wheels' motor and brake torque.
    [InlineData(0f, 1f, false, 30000f * VehicleFixture.Dt / 4f, 0f)]
    [InlineData(-5f, 1f, true, 0f, CarController.PullForce)]
    [InlineData(50f, -1f, true, 0f, CarController.PullForce)]
    [InlineData(50f, 0.5f, false, 0.5f * 30000f * VehicleFixture.Dt / 4f, 0f)]
    public void A_step_brakes_when_the_throttle_opposes_the_motion_and_drives_the_wheels_otherwise(float kmh, float v, bool braking, float motor, float brake)
    {
        using var f = new VehicleFixture();
        var c = Seat(f);
        f.Body.velocity = f.car.transform.forward * (kmh / 3.6f);
        c.Step(v, 0f, VehicleFixture.Dt);
        Assert.Equal(braking, c.IsBraking);
        Assert.All(c.Wheels, w => Assert.Equal(motor, w.motorTorque, 3));
        Assert.All(c.Wheels, w => Assert.Equal(brake, w.brakeTorque, 3));
    }

    [Fact]
    public void At_the_top_speed_the_throttle_leaves_the_wheels_as_they_were_and_with_no_top_speed_nothing_drives()
    {
        using var f = new VehicleFixture();
        var c = Seat(f);
        // One metre per second above the limit, which is given in km/h and so divided by 3.6.
        f.Body.velocity = f.car.transform.forward * (f.car.MaxSpeed / 3.6f + 1f);
        // Arbitrary marks: if Step wrote any torque here, even zero, the 7 and 3 would be gone.
        foreach (var w in c.Wheels) { w.motorTorque = 7f; w.brakeTorque = 3f; }
        c.Step(1f, 0f, VehicleFixture.Dt);
        Assert.All(c.Wheels, w => Assert.Equal((7f, 3f), (w.motorTorque, w.brakeTorque)));

        f.car.GetOut();
        // The limit is changed while nobody is seated, so the next Seat sets the controller up
        // with a top speed of zero.
        f.car.MaxSpeed = 0f;
        f.Body.velocity = Vector3.Zero;
        var parked = f.car.transform.position;
        c = Seat(f);
        Assert.Equal(0f, c.SpeedToNextGear);
        for (int i = 0; i < 50; i++) { c.Step(1f, 0f, VehicleFixture.Dt); f.host.Step(VehicleFixture.Dt); }
        // A speed ratio taken against a zero limit could yield NaN or infinity, which would spread
        // to the body; hence the finite check beside the distance.
        Assert.True(float.IsFinite(f.Body.velocity.X) && Vector3.Distance(parked, f.car.transform.position) < 0.1f);
    }

    [Fact]
    public void A_pooled_controller_starts_the_next_car_in_first_gear_and_the_engine_off_shifts_nothing()
    {
        using var f = new VehicleFixture();
        var c = Seat(f);
        f.Body.velocity = f.car.transform.forward * (f.car.MaxSpeed * 0.95f / 3.6f);
        // Shifting up takes several steps, so the loop runs until the last gear and gives up after
        // 400. Velocity holds at 95% of the top speed because the host is not stepped.
        for (int i = 0; i < 400 && c.CurrentGear < CarController.GearsCount; i++) c.Step(1f, 0f, VehicleFixture.Dt);
        Assert.Equal(CarController.GearsCount, c.CurrentGear);
        f.car.GetOut();
        f.Body.velocity = Vector3.Zero;
        var again = Seat(f);
        // Getting the same instance back is what makes the next asserts meaningful: a gear or
        // effect left from the first drive would show up here.
        Assert.Same(c, again);
        Assert.Equal(0, again.CurrentGear);
        Assert.Equal(1f, again.GearEffect);

        again.DisableEngine();
        f.Body.velocity = f.car.transform.forward * 60f / 3.6f;
        // At 60 km/h with full throttle for 100 steps, a running engine would have cause to shift;
        // switched off, it must stay in gear 0.
        for (int i = 0; i < 100; i++) again.Step(1f, 0f, VehicleFixture.Dt);
        Assert.Equal(0, again.CurrentGear);
    }

    [Fact]
    public void He_may_get_out_while_a_wheel_touches_the_ground_and_not_with_all_four_in_the_air()
    {
        using var f = new VehicleFixture();
        var c = Seat(f);
        f.Run(0.5f);
        Assert.True(c.EnabledToExit());
        f.car.transform.position += Vector3.UnitY * 3f;
        // Without gravity the lifted car stays three metres up while the wheels update their
        // contact.
        f.Body.useGravity = false;
        f.Run(0.1f);
        Assert.False(c.EnabledToExit());
    }
}
