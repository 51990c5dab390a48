/*
 * Drives the camera modes through a CameraRig and checks where the camera ends up and how it turns
 * over simulated time. A test adds the modes it needs, steps until the first has settled, switches
 * through rig.Manager if another mode is its subject, and then alternates between moving the
 * target or the look input and stepping. Waits are frame counts at 60 frames a second, chosen to
 * fall clearly on one side of the one-second hold and pause. Mode objects are taken from the
 * manager's current mode, so they must be fetched after the switch.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character;
using Game.Character.Configuration;
using CameraMath = Game.Character.Utils.Math;

namespace Cityborne.Game.Tests.camera_ui.Camera;

public class ModeTests
{
    [Fact]
    public void The_on_foot_camera_is_held_behind_the_target_after_activation_and_clamps_the_pitch_in_the_same_frame()
    {
        using var rig = new CameraRig(true, CameraRig.Add<ThirdPersonCameraModeBIG>());
        rig.Target.rotation = Quat.Euler(0, 90, 0); // facing +X
        rig.Step(30);
        var fwd = rig.Camera.transform.forward;
        Assert.True(Vector3.Distance(fwd, Vector3.UnitX) < 1e-3f, $"behind the target at the default pitch ({fwd})");
        // The target faces +X, so a camera behind it has to stand on the negative X side.
        Assert.True(rig.Camera.transform.position.X < -1.5f);

        rig.Step(40); // past the 1 s hold
        rig.Input.Rotate = new Vector2(0, -1f); // a big downward look
        rig.Step();
        var mode = (ThirdPersonCameraModeBIG)rig.Manager.GetCurrentCameraMode()!;
        // Negative look input raises this pitch, and the limit has to hold after a single step,
        // with no frame in which the view overshoots.
        Assert.Equal(80f, CameraMath.PitchToDegrees(mode.RotY), 2);
        // The opposite input is larger because it must cross the full 160 degrees from 80 to −80
        // in one frame.
        rig.Input.Rotate = new Vector2(0, 3f);
        rig.Step();
        Assert.Equal(-80f, CameraMath.PitchToDegrees(mode.RotY), 2);
    }

    [Fact]
    public void Switching_back_to_the_on_foot_camera_in_a_frame_without_a_physics_step_keeps_it_on_a_target_far_from_the_origin()
    {
        using var rig = new CameraRig(true, CameraRig.Add<ThirdPersonCameraModeBIG>(), CameraRig.Add<FlyCameraMode>());
        // At this distance a followed point left at the origin, or eased from there, would be off
        // by thousands of units and could not slip through the tolerances below.
        var far = new Vector3(4000f, 30f, -3000f);
        rig.Target.position = far;
        rig.Step(70);
        rig.Manager.SetMode(Type2.Fly, fastTransition: true);
        rig.Step(30);
        float before = Vector3.Distance(rig.Camera.transform.position, far);
        // Three frames add up to 0.05 s, far short of a 1 s physics step. The mode must therefore
        // set its followed point when it is activated and cannot wait for a physics step to do it.
        Time.fixedDeltaTime = 1f; // the next frames run no physics step
        rig.Manager.SetMode(Type2.ThirdPersonBig, fastTransition: true);
        var onFoot = (ThirdPersonCameraModeBIG)rig.Manager.GetCurrentCameraMode()!;
        rig.Step(3);
        Assert.True(Vector3.Distance(onFoot.TargetPos, far) < 0.01f, $"followed point {onFoot.TargetPos}");
        Assert.True(Vector3.Distance(onFoot.CameraTargetPoint, far) < 3f, $"look point {onFoot.CameraTargetPoint}");
        Assert.True(Vector3.Distance(rig.Camera.transform.position, far) < before + 1f, $"the view was pulled away to {rig.Camera.transform.position}");
    }

    [Fact]
    public void After_a_pause_in_look_input_the_camera_swings_back_behind_the_target()
    {
        using var rig = new CameraRig(true, CameraRig.Add<ThirdPersonCameraModeBIG>());
        rig.Step(70);
        rig.Input.Rotate = new Vector2(0.1f, 0f);
        rig.Step(5);
        rig.Input.Rotate = Vector2.Zero;
        var mode = (ThirdPersonCameraModeBIG)rig.Manager.GetCurrentCameraMode()!;
        // 50 frames are about 0.83 s, still within the pause, so the swing back must not have
        // brought the view home yet.
        rig.Step(50); // less than 1 s: still turned
        Assert.True(MathF.Abs(mode.RotX) > 1f);
        // Another 3 s leaves ample time for the rest of the pause and the turn itself. A RotX near
        // 0 means the camera is behind the target again.
        rig.Step(180);
        Assert.True(MathF.Abs(mode.RotX) < 0.15f, $"swung back ({mode.RotX})");
    }

    [Fact]
    public void A_configuration_mode_that_switches_the_swing_back_off_keeps_the_turned_view_until_a_mode_with_it_on_is_current()
    {
        using var rig = new CameraRig(true, CameraRig.Add<ThirdPersonCameraModeBIG>());
        var mode = (ThirdPersonCameraModeBIG)rig.Manager.GetCurrentCameraMode()!;
        var config = mode.Configuration()!;
        // AddKey gives the key to all configuration modes, as the check below confirms, so the
        // SetBool that follows overrides SuperFly alone and Default keeps true.
        config.AddKey(ThirdPersonCameraModeBIG.AutoResetKey, new BoolParam(true));
        config.SetBool("SuperFly", ThirdPersonCameraModeBIG.AutoResetKey, false);
        Assert.All(config.Params.Values, t => Assert.True(t.ContainsKey(ThirdPersonCameraModeBIG.AutoResetKey)));
        mode.SetCameraConfigMode("SuperFly");
        rig.Step(70);
        rig.Input.Rotate = new Vector2(0.1f, -0.1f);
        rig.Step(5);
        rig.Input.Rotate = Vector2.Zero;
        float yaw = mode.RotX, pitch = mode.RotY;
        // These 180 frames are as long as the wait that suffices for the swing back under Default,
        // so unchanged angles show that it is off and not merely late.
        rig.Step(180);
        Assert.Equal(yaw, mode.RotX, 3);
        Assert.Equal(pitch, mode.RotY, 3);

        mode.SetCameraConfigMode("Default");
        // No new look input is given: making a mode with the setting on current is enough to start
        // the swing back.
        rig.Step(180);
        Assert.True(MathF.Abs(mode.RotX) < 0.15f, $"swung back ({mode.RotX})");
    }

    [Fact]
    public void The_fly_camera_falls_back_with_speed_up_to_twice_its_distance()
    {
        using var rig = new CameraRig(false, CameraRig.Add<ThirdPersonCameraModeBIG>(), CameraRig.Add<FlyCameraMode>());
        rig.Step(5);
        rig.Manager.SetMode(Type2.Fly, fastTransition: true);
        var fly = (FlyCameraMode)rig.Manager.GetCurrentCameraMode()!;
        rig.Step(5);
        Assert.Equal(0f, fly.RollbackDistance, 3);
        // The target flies forward at 50 units a second for one second, moved by its position in
        // small steps so that the speed is spread evenly over the frames.
        for (int i = 0; i < 60; i++) { rig.Target.position += new Vector3(0, 0, 50f * CameraRig.Frame); rig.Step(); }
        Assert.Equal(2f, fly.RollbackDistance, 3);
        // Either sign of fast flight is enough: the automatic turn is on, or the mode's target
        // velocity is above 40 of the 50 driven.
        Assert.True(fly.AutoCameraVelocityTurn || fly.TargetVelocity.Length() > 40f);
    }

    [Fact]
    public void The_vehicle_cameras_automatic_turn_rate_grows_by_its_factor_up_to_the_remaining_angle()
    {
        using var rig = new CameraRig(false, CameraRig.Add<ThirdPersonCameraModeBIG>(), CameraRig.Add<VehicleCameraMode>());
        rig.Step(5);
        rig.Manager.SetMode(Type2.ThirdPersonVehicle);
        var car = (VehicleCameraMode)rig.Manager.GetCurrentCameraMode()!;
        // Drive sideways at 10 m/s (36 km/h): after the 1 s hold and the 1 s pause the camera turns to +X.
        var speeds = new List<float>();
        // 240 frames are 4 s: two for the hold and the pause, two for the turn.
        for (int i = 0; i < 240; i++)
        {
            rig.Target.position += new Vector3(10f * CameraRig.Frame, 0, 0);
            rig.Step();
            speeds.Add(car.AutoRotSpeed);
        }
        Assert.True(car.AutoCameraVelocityTurn);
        // The rate may grow by at most a tenth per frame, for example 5, 5.5, 6.05. A value of
        // exactly 5 is let through because the turn starts there from a lower rate, and falling is
        // always allowed since the remaining angle limits it.
        for (int i = 1; i < speeds.Count; i++) Assert.True(speeds[i] <= speeds[i - 1] * 1.1f + 1e-3f || speeds[i] == 5f, $"frame {i}: {speeds[i - 1]} → {speeds[i]}");
        // A dot product above 0.95 means the view is within about 18 degrees of the driving
        // direction.
        Assert.True(Vector3.Dot(rig.Camera.transform.forward, Vector3.UnitX) > 0.95f, $"{rig.Camera.transform.forward}");
    }

    [Fact]
    public void The_dead_camera_circles_at_its_rate_looking_down_50_degrees()
    {
        using var rig = new CameraRig(false, CameraRig.Add<ThirdPersonCameraModeBIG>(), CameraRig.Add<DeadCameraMode>());
        rig.Step(5);
        rig.Manager.SetMode(Type2.Dead);
        while (rig.Manager.IsTransitioning) rig.Step();
        // The first angle is taken only once the transition is over; during the blend the view
        // would still be a mix of two modes.
        CameraMath.ToSpherical(rig.Camera.transform.forward, out var x0, out var pitch);
        rig.Step(60);
        CameraMath.ToSpherical(rig.Camera.transform.forward, out var x1, out _);
        Assert.Equal(-50f * MathF.PI / 180f, pitch, 3);
        // 60 frames are one second, so the difference is the rate itself: half a radian per
        // second.
        Assert.Equal(0.5f, x1 - x0, 2);
    }
}
