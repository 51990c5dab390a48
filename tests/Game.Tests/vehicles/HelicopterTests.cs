/*
 * Pins down the helicopter's timing, flight forces, guns and the ways of leaving it. Tests of the
 * whole machine seat the driver, run past the five-second start and often set rotor speed and
 * position directly instead of waiting for a climb. Tests of the force formulas copy the
 * controller template and call its control methods step by step, without a driver. Delays are
 * checked from both sides, with one assert shortly before the moment and one shortly after. The
 * camera test at the end follows the same pattern with a main camera in the scene.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Vehicle;
using Game.Weapons;

namespace Cityborne.Game.Tests.vehicles;

public class HelicopterTests
{
    private const float Dt = HelicopterFixture.Dt;

    [Fact]
    public void Getting_in_gives_no_control_for_five_seconds_and_the_rotor_lifts_it_ten_seconds_later()
    {
        using var f = new HelicopterFixture();
        f.heli.Drive(f.driver);
        var c = f.Controller!;
        // The asserts bracket each moment: 4.9 and 5.1 s around the end of the start, then 14.8
        // and 15.1 s around the lift-off ten seconds later.
        f.Run(4.9f);
        Assert.False(c.IsInitialized);
        Assert.Equal(0f, f.heli.CurrentBladesRotateSpeed);
        f.Run(0.2f);
        Assert.True(c.IsInitialized);
        Assert.Equal(c.RigidbodyAngularDrag, f.Body.angularDrag);
        f.Run(9.7f);
        Assert.False(c.AvaibleToFly);
        Assert.True(f.Body.useGravity);
        f.Run(0.3f);
        Assert.True(c.AvaibleToFly);
        Assert.False(f.Body.useGravity);
    }

    /// <summary>Vertical acceleration: (start, input, steps) → after. Against the motion it fades six times faster.</summary>
    [Theory]
    [InlineData(0f, 1f, 10, 2f)]
    [InlineData(0f, 1f, 150, 20f)]
    [InlineData(0f, -1f, 150, -20f)]
    [InlineData(5f, 0f, 1, 5f * (1f - Dt))]
    [InlineData(5f, -1f, 1, 5f * (1f - 6f * Dt))]
    [InlineData(0.04f, -1f, 1, 0.04f - 0.2f)]
    public void Vertical_control_builds_with_the_input_decays_without_it_and_brakes_against_it(float start, float input, int steps, float expected)
    {
        using var f = new HelicopterFixture();
        var c = f.controllerTemplate.GetComponent<HelicopterController>()!;
        // A copy made straight from the template takes its inputs at once, without the five-second
        // wait that comes with getting in.
        var live = EngineObject.Instantiate(c.gameObject).GetComponent<HelicopterController>()!;
        live.SetVerticalForce(start);
        live.SetInputs(0f, 0f, input);
        for (int i = 0; i < steps; i++) live.VerticalControl(f.Body, Dt);
        // Full input adds 10 a second, 0.2 a step: ten steps give 2, while 150 would give 30 and
        // are held at 20. From 5, one step without input leaves 4.9 and one against it leaves 4.4.
        // At 0.04 the value is too close to zero to brake, so the opposite input simply adds -0.2
        // and gives -0.16.
        Assert.Equal(expected, live.VerticalForce, 4);
    }

    [Fact]
    public void At_the_ceiling_the_vertical_acceleration_is_full_down_whatever_the_input()
    {
        // The body starts just above the ceiling, and the input asks for a climb.
        using var f = new HelicopterFixture(height: 201f);
        var live = EngineObject.Instantiate(f.controllerTemplate).GetComponent<HelicopterController>()!;
        live.SetInputs(0f, 0f, 1f);
        live.VerticalControl(f.Body, Dt);
        // The full downward value is there after a single step, with no gradual build-up as in
        // normal flight.
        Assert.Equal(-live.MaxVerticalVelocity, live.VerticalForce);
    }

    [Fact]
    public void Released_in_the_air_the_tilt_and_the_side_forces_decay_toward_level_at_the_step_rate()
    {
        using var f = new HelicopterFixture(height: 30f);
        var live = EngineObject.Instantiate(f.controllerTemplate).GetComponent<HelicopterController>()!;
        live.SetInputs(1f, -1f, 0f);
        // 40 steps, 0.8 s, are enough to bring both tilts to their limit of 30 degrees and both
        // forces to 20, so the decay starts from known values.
        for (int i = 0; i < 40; i++) live.TiltControl(f.Body, Dt);
        Assert.Equal(30f, live.XTiltAngle);
        Assert.Equal(-30f, live.ZTiltAngle);
        Assert.Equal(20f, live.ZForce, 3);
        Assert.Equal(20f, live.XForce, 3);
        live.SetInputs(0f, 0f, 0f);
        live.TiltControl(f.Body, Dt);
        // One step without input takes off a fiftieth: 30 becomes 29.4 and 20 becomes 19.6,
        // keeping the sign of each.
        Assert.Equal(30f * (1f - Dt), live.XTiltAngle, 3);
        Assert.Equal(-30f * (1f - Dt), live.ZTiltAngle, 3);
        Assert.Equal(20f * (1f - Dt), live.ZForce, 3);
        Assert.Equal(20f * (1f - Dt), live.XForce, 3);
    }

    [Fact]
    public void The_guns_fire_only_in_the_air_and_the_rockets_leave_the_pods_in_turn()
    {
        using var f = new HelicopterFixture();
        f.heli.Drive(f.driver);
        f.Run(5.5f);
        var guns = f.heli.HeldGunController!;
        Assert.NotNull(guns.Minigun);
        Assert.NotNull(guns.Launcher);
        guns.ShootMinigun();
        guns.ShootLauncher();
        // On the ground both calls must change nothing: no attack time is recorded and the pod
        // index stays at the first.
        Assert.Equal(0f, guns.Minigun!.lastAttackTime);
        Assert.Equal(0, guns.CurrentLauncherPointIndex);

        // A kinematic body hangs where it is put, so the machine stays airborne through all the
        // shots.
        f.Body.isKinematic = true;
        // Body and transform are set together so that physics and scripts agree on the place at
        // once; the short run afterwards refreshes the grounded state.
        f.Body.position = f.heli.transform.position = new Vector3(0f, 30f, 0f);
        f.Run(0.1f);
        Assert.False(f.heli.IsGrounded);
        guns.ShootMinigun();
        Assert.True(guns.Minigun.lastAttackTime > 0f);
        var order = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            order.Add(guns.CurrentLauncherPointIndex);
            // The arguments are evaluated from left to right, so the expected pod is read before
            // Fired shoots and moves the index on. Swapping them would compare with the next pod.
            Assert.Same(f.heli.RocketsPoints[guns.CurrentLauncherPointIndex].transform, Fired(f, guns));
        }
        // With three pods the fourth rocket wraps round to the first.
        Assert.Equal([0, 1, 2, 0], order);
    }

    /// <summary>
    /// Returns the muzzle used by the shot, read before time moves on. The 0.3 s run then outlasts
    /// the launcher's 0.2 s delay, so the next call is able to fire.
    /// </summary>
    private static Transform? Fired(HelicopterFixture f, HelicopterGunController guns)
    {
        guns.ShootLauncher();
        var muzzle = guns.Launcher!.Muzzle;
        f.Run(0.3f);
        return muzzle;
    }

    [Fact]
    public void Left_thirty_metres_up_it_is_kicked_sideways_and_rolls_two_point_seven_seconds_later()
    {
        using var f = new HelicopterFixture();
        f.heli.Drive(f.driver);
        f.Run(5.5f);
        // Setting the rotor speed directly skips the ten seconds of spin-up.
        f.heli.CurrentBladesRotateSpeed = 15f;
        f.Body.position = f.heli.transform.position = new Vector3(0f, 30f, 0f);
        f.Body.velocity = Vector3.Zero;
        f.Run(0.1f);
        f.heli.GetOut();
        // 2.6 s after leaving, nothing may have happened yet; 0.2 s more passes the 2.7 s mark,
        // when gravity returns and the kick comes.
        f.Run(2.6f);
        Assert.False(f.Body.useGravity);
        Assert.True(f.Body.angularVelocity.Length() < 0.01f);
        f.Run(0.2f);
        Assert.True(f.Body.useGravity);
        // The sign is dropped because the kick may go to either side.
        Assert.True(MathF.Abs(Vector3.Dot(f.Body.velocity, f.heli.transform.right)) > 1.5f);
        // One step of roll acceleration about its tail.
        Assert.True(MathF.Abs(Vector3.Dot(f.Body.angularVelocity, f.heli.transform.forward)) > 0.02f);
    }

    [Fact]
    public void Getting_out_within_five_seconds_cancels_the_start_and_the_controller_goes_back_after_the_cabin()
    {
        using var f = new HelicopterFixture();
        f.heli.Drive(f.driver);
        // The reference is taken now because the helicopter's own one is null once the controller
        // has been returned.
        var c = f.Controller!;
        f.Run(2f);
        f.heli.GetOut();
        // Four seconds outlast both the three-second get-out time and the rest of the five-second
        // start, so a start that had not been cancelled would show.
        f.Run(4f);
        Assert.False(c.IsInitialized);
        Assert.False(c.gameObject.activeInHierarchy);
        Assert.Null(f.heli.controller);
    }

    [Fact]
    public void Without_helicopter_data_the_get_out_finishes_at_once()
    {
        using var f = new HelicopterFixture(withRecord: false);
        f.heli.Drive(f.driver);
        var c = f.Controller!;
        f.Run(1f);
        // No step follows before the assert: without a record there is no time to wait for, and
        // the controller must be put away within the call itself.
        f.heli.GetOut();
        Assert.False(c.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Flying_keeps_the_water_check_running()
    {
        using var f = new HelicopterFixture();
        f.heli.Drive(f.driver);
        f.Run(1f);
        Assert.False(f.heli.DeepInWater);
        f.Body.isKinematic = true;
        // Far below the world, and kinematic so that it stays there; the second that follows gives
        // the water check time to run.
        f.Body.position = f.heli.transform.position = new Vector3(0f, -1010f, 0f);
        f.Run(1f);
        Assert.True(f.heli.DeepInWater);
    }

    [Fact]
    public void A_rotor_left_at_three_stops_turning_three_seconds_later()
    {
        using var f = new HelicopterFixture();
        // With nobody inside the rotor loses one unit a second, so some is left after 2.9 s and
        // none after 3.1 s.
        f.heli.CurrentBladesRotateSpeed = 3f;
        f.Run(2.9f);
        Assert.True(f.heli.CurrentBladesRotateSpeed > 0f);
        f.Run(0.2f);
        Assert.True(f.heli.CurrentBladesRotateSpeed <= 0f);
    }

    [Fact]
    public void The_shot_of_a_helicopter_gun_never_goes_behind_its_nose()
    {
        var frame = new GameObject("Frame").transform;
        // The frame is turned so that forward is +X. The first direction points backward and must
        // come back at right angles to the nose, while the second already points ahead and must
        // pass unchanged.
        frame.rotation = Quat.Euler(0f, 90f, 0f);
        var back = HelicopterGunController.AheadOf(frame, Vector3.Normalize(new Vector3(-1f, -1f, 0f)));
        Assert.Equal(0f, Vector3.Dot(back, frame.forward), 4);
        var ahead = Vector3.Normalize(new Vector3(1f, -1f, 0f));
        Assert.True(Vector3.Distance(ahead, HelicopterGunController.AheadOf(frame, ahead)) < 1e-5f);
    }
}

public class HelicopterHeadingTests
{
    [Fact]
    public void In_the_air_the_nose_turns_toward_where_the_camera_looks()
    {
        using var f = new HelicopterFixture();
        var cam = new GameObject("Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        // The camera looks along +X while the helicopter starts facing +Z, so the nose has a
        // quarter turn to make.
        cam.transform.SetPositionAndRotation(new Vector3(-10f, 35f, 0f), Quat.Euler(0f, 90f, 0f));
        f.heli.Drive(f.driver);
        f.Run(5.5f);
        f.heli.CurrentBladesRotateSpeed = 15f;
        f.Body.position = f.heli.transform.position = new Vector3(0f, 30f, 0f);
        f.Run(3f);
        Assert.False(f.heli.IsGrounded);
        // A dot product above 0.9 means the nose is within about 26 degrees of the camera's
        // direction after three seconds.
        Assert.True(Vector3.Dot(f.heli.transform.forward, Vector3.UnitX) > 0.9f, $"nose {f.heli.transform.forward}");
    }
}
