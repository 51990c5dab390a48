/*
 * Verifies the camera's smoothing mathematics and the manager that switches between camera modes.
 * The mathematical tests compare pure functions and a position filter with values worked out by
 * hand. The manager tests build a rig from fixed-pose modes, request a mode and step frames,
 * watching the blend carry the camera from the old view to the new one. A few tests skip the rig
 * and use a bare engine host, to isolate one blend step or the manager's start-up.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character;
using Game.Character.Utils;
using CameraMath = Game.Character.Utils.Math;

namespace Cityborne.Game.Tests.camera_ui.Camera;

public class CameraMathTests
{
    /// <summary>
    /// In the first row omega is 2 and x is 0.2, so e is about 0.8189. The offset is -10 and the
    /// velocity term -2, giving 10 − 12 · 0.8189 = 0.1726, with a new velocity of 4 · 0.8189 =
    /// 3.276.
    /// </summary>
    [Theory]
    // current, target, smooth time, frame time, expected value, expected velocity (worked by hand:
    // omega = 2/smooth, x = omega·dt, e = 1/(1 + x + 0.48x² + 0.235x³), v' = (v − omega·(v + omega·Δ)·dt)·e, out = target + (Δ + (v + omega·Δ)·dt)·e)
    [InlineData(0f, 10f, 1f, 0.1f, 0.17262f, 3.27579f)]
    [InlineData(5f, 5f, 0.3f, 0.02f, 5f, 0f)]
    [InlineData(10f, 0f, 0.5f, 0.1f, 9.38438f, -10.72501f)]
    public void Damped_follow_matches_worked_values(float current, float target, float smooth, float dt, float expected, float expectedVelocity)
    {
        float v = 0f;
        Assert.Equal(expected, CameraMath.SmoothDamp(current, target, ref v, smooth, dt), 4);
        Assert.Equal(expectedVelocity, v, 3);
    }

    [Fact]
    public void Damped_follow_carries_its_velocity_and_never_overshoots_and_a_zero_smooth_time_still_arrives()
    {
        float v = 0f, x = 0f;
        var seen = new List<float>();
        // The velocity passes by reference from step to step. The 200 steps cover 4 s, sixteen
        // times the smooth time, which is long enough to settle on the target.
        for (int i = 0; i < 200; i++) { x = CameraMath.SmoothDamp(x, 1f, ref v, 0.25f, 0.02f); seen.Add(x); }
        Assert.All(seen, s => Assert.InRange(s, 0f, 1f));
        // Starting from rest, the first step is small; without the carried velocity the steps
        // would shrink from the beginning.
        Assert.True(seen[5] - seen[4] > seen[1] - seen[0], "the carried velocity speeds the approach up");
        Assert.Equal(1f, x, 4);

        float w = 0f;
        // A smooth time of zero would make omega = 2/smooth infinite, so the function has to cope
        // with it: the value arrives in one step and the velocity remains a number.
        Assert.Equal(7f, CameraMath.SmoothDamp(0f, 7f, ref w, 0f, 0.02f), 3);
        Assert.False(float.IsNaN(w));
        float a = 0f;
        Assert.Equal(360f, CameraMath.SmoothDampAngle(350f, 0f, ref a, 0.0001f, 0.1f), 2); // the short way: up to 360, not down to 0
    }

    /// <summary>
    /// At these points the two weights add up to 1, for example 0.625 + 0.375 at the midpoint. The
    /// second curve therefore runs backwards, from 1 down to 0 as t rises.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0.5f, 0.625f, 0.375f)]
    [InlineData(1f, 1f, 0f)]
    public void Blend_curves_have_their_weights(float t, float s2, float s3)
    {
        Assert.Equal(s2, Interpolation.LerpS2(0f, 1f, t), 6);
        Assert.Equal(s3, Interpolation.LerpS3(0f, 1f, t), 6);
        // The vector overload must apply the same weight to each component, here scaled by an end
        // value of 2.
        Assert.Equal(new Vector3(s2 * 2f), Interpolation.LerpS2(Vector3.Zero, new Vector3(2f), t));
    }

    [Fact]
    public void Spherical_angles_round_trip_and_looking_down_is_negative_rotY()
    {
        var dir = Vector3.Normalize(new Vector3(1f, -0.5f, 2f));
        CameraMath.ToSpherical(dir, out var x, out var y);
        var back = CameraMath.ToCartesian(x, y);
        Assert.True(Vector3.Distance(dir, back) < 1e-5f);
        Assert.True(y < 0f);
        // Thirty degrees is π/6, or 0.5236 radians, and the sign flips because downward pitch is
        // negative in the internal angle.
        Assert.Equal(-0.5235988f, CameraMath.PitchFromDegrees(30f), 5);
        Assert.Equal(30f, CameraMath.PitchToDegrees(CameraMath.PitchFromDegrees(30f)), 4);
        Assert.Equal(Vector3.Zero, CameraMath.VectorXZ(Vector3.UnitY));
    }

    [Fact]
    public void Position_filter_is_the_mean_of_the_nine_newest_samples()
    {
        var f = new PositionFilter(10, 1f);
        f.Reset(Vector3.Zero);
        for (int i = 1; i <= 12; i++) f.AddSample(new Vector3(i, 0, 0));
        // Samples 4 to 12 sum to 72, so the mean is 8. Samples 1 to 3 and the zeros from the reset
        // must have dropped out completely.
        Assert.Equal((4f + 5 + 6 + 7 + 8 + 9 + 10 + 11 + 12) / 9f, f.GetValue().X, 4);
        f.Reset(Vector3.One);
        Assert.NotEqual(Vector3.One, f.GetValue());
    }
}

public class CameraManagerTests
{
    /// <summary>
    /// Returns a factory because the rig supplies the game object; the mode is added to that object
    /// and then given its type, pose, look-at point and field of view.
    /// </summary>
    private static Func<GameObject, CameraMode> Pose(Type2 type, Vector3 pose, Vector3 lookAt, float fov = 60f) => go =>
    {
        var m = go.AddComponent<FixedPoseMode>();
        m.type = type; m.pose = pose; m.lookAt = lookAt; m.fov = fov;
        return m;
    };

    [Fact]
    public void A_mode_change_runs_the_lifecycle_in_order_and_switching_to_the_active_mode_changes_nothing()
    {
        using var rig = new CameraRig(false, Pose(Type2.Orbit, new Vector3(0, 2, -4), Vector3.Zero), Pose(Type2.LookAt, new Vector3(4, 2, 0), Vector3.Zero));
        var a = (FixedPoseMode)rig.Manager.GetCameraModeByType(Type2.Orbit);
        var b = (FixedPoseMode)rig.Manager.GetCameraModeByType(Type2.LookAt);
        // The first mode passed to the rig is already active after construction, without any call
        // to SetMode.
        Assert.Equal(["Init", "OnActivate", "Reset"], a.calls);
        Assert.False(b.gameObject.activeSelf);

        rig.Manager.SetMode(Type2.LookAt, fastTransition: true);
        Assert.Equal(["Init", "OnActivate", "Reset", "OnDeactivate"], a.calls);
        Assert.Equal(["Init", "OnActivate", "Reset"], b.calls);
        Assert.True(b.gameObject.activeSelf && !a.gameObject.activeSelf);

        // Asking for the active mode again with the opposite speed must be ignored entirely: no
        // lifecycle call is added, and the fast flag, speed and time limit keep their earlier
        // values.
        rig.Manager.SetMode(Type2.LookAt, fastTransition: false);
        Assert.Equal(3, b.calls.Count);
        Assert.True(rig.Manager.FastTranslation);
        Assert.Equal(0.2f, rig.Manager.TransitionSpeed);
        Assert.Equal(0.5f, rig.Manager.TransitionTimeMax);
    }

    [Theory]
    [InlineData(false, 1.0f)]
    [InlineData(true, 0.5f)]
    public void A_blend_starts_from_the_old_view_converges_on_the_new_one_and_tells_its_end_once(bool fast, float timeMax)
    {
        using var rig = new CameraRig(false, Pose(Type2.Orbit, new Vector3(0, 2, -4), Vector3.Zero, 60f), Pose(Type2.LookAt, new Vector3(6, 3, 0), Vector3.Zero, 40f));
        // Two frames let the first mode place the camera, so the blend starts from that mode's
        // pose and not from the camera's initial position.
        rig.Step(2);
        int finished = 0, frames = 0;
        rig.Manager.RegisterTransitionCallback(() => finished++);
        rig.Manager.SetMode(Type2.LookAt, fast);
        rig.Step();
        var early = rig.Camera.transform.position;
        Assert.True(Vector3.Distance(early, new Vector3(0, 2, -4)) < Vector3.Distance(early, new Vector3(6, 3, 0)), "the first blended frame is still near the old view");
        // The cap of 600 frames makes a blend that does not end fail the assertions below instead
        // of hanging the test.
        while (rig.Manager.IsTransitioning && frames < 600) { rig.Step(); frames++; }
        Assert.Equal(1, finished);
        // All smoothing is gone after timeMax, so the blend ends within a few frames of it.
        Assert.InRange((frames + 1) * CameraRig.Frame, 0.1f, timeMax + 0.2f);
        Assert.True(Vector3.DistanceSquared(rig.Camera.transform.position, new Vector3(6, 3, 0)) < 0.001f);
        Assert.True(MathF.Abs(rig.Camera.fieldOfView - 40f) < 0.001f);
        // Further frames after the end would reveal a callback that fires again.
        rig.Step(10);
        Assert.Equal(1, finished);
    }

    /// <summary>
    /// The three limits are each 0.001, tested just below and just above with the other two
    /// differences at zero. The first applies to the squared distance, so it amounts to an offset
    /// of about 0.032 units.
    /// </summary>
    [Theory]
    // position offset², angle (degrees), fov difference, still blending
    [InlineData(0.00099f, 0f, 0f, false)]
    [InlineData(0.00101f, 0f, 0f, true)]
    [InlineData(0f, 0.0009f, 0f, false)]
    [InlineData(0f, 0.0011f, 0f, true)]
    [InlineData(0f, 0f, 0.0009f, false)]
    [InlineData(0f, 0f, 0.0011f, true)]
    public void The_blend_ends_below_each_convergence_threshold(float sqrOffset, float degrees, float fov, bool blending)
    {
        using var host = new EngineHost();
        var cam = new GameObject("Cam").AddComponent<Cityborne.Engine.Camera>();
        cam.fieldOfView = 60f;
        // The snapshot is displaced from the camera in one respect per row, while the camera
        // itself keeps its starting pose and a field of view of 60.
        var snapshot = new CameraManager.CameraTransform(cam)
        {
            pos = new Vector3(MathF.Sqrt(sqrOffset), 0, 0),
            rot = Quat.Euler(0, degrees, 0),
            fov = 60f + fov,
        };
        // Outside a frame the frame time is 0: the snapshot does not move and only the test runs.
        Assert.Equal(blending, snapshot.Interpolate(cam, 0.5f, 1f));
    }

    [Fact]
    public void While_paused_modes_do_not_place_the_camera_but_a_running_blend_still_runs()
    {
        using var rig = new CameraRig(false, Pose(Type2.Orbit, new Vector3(0, 2, -4), Vector3.Zero), Pose(Type2.LookAt, new Vector3(6, 3, 0), Vector3.Zero));
        rig.Step(2);
        // The mode changes before the camera is moved by hand, so the blend has already captured
        // the view at (0, 2, -4).
        rig.Manager.SetMode(Type2.LookAt);
        Time.timeScale = 0f;
        // The camera is thrown far away to show who writes its position during the pause: the
        // blend returns it to the captured view, while the new mode would put it at (6, 3, 0).
        rig.Camera.transform.position = new Vector3(50, 0, 0);
        rig.Step(3);
        Assert.True(rig.Manager.IsTransitioning);
        Assert.Equal(new Vector3(0, 2, -4), rig.Camera.transform.position); // the blend holds its own (unmoved) view
        // Time has to flow again for the blend to finish, since a zero frame time leaves its view
        // where it is.
        Time.timeScale = 1f;
        rig.Step();
        Assert.True(rig.Manager.IsTransitioning, "the blend goes on after the pause instead of jumping");
        rig.Step(120);
        Assert.False(rig.Manager.IsTransitioning);
    }

    [Fact]
    public void The_input_runs_before_the_mode_and_not_at_all_without_a_mode()
    {
        using var rig = new CameraRig(false, Pose(Type2.Orbit, new Vector3(0, 2, -4), Vector3.Zero));
        rig.Step(3);
        Assert.Equal(3, rig.Input.Updates);
        // The cast makes the null a camera mode and leaves the manager with no active one; three
        // more frames must then add nothing to the input count.
        rig.Manager.SetMode((CameraMode?)null);
        rig.Step(3);
        Assert.Equal(3, rig.Input.Updates);
    }

    [Fact]
    public void A_second_mode_of_a_type_is_refused_and_a_missing_type_names_itself()
    {
        var sink = new CaptureLogSink();
        // Capture starts before the rig is built because the duplicate is reported during
        // construction. Locals are disposed in reverse order, so the rig is gone before capture
        // ends.
        using var _ = Debug.CaptureOnThisThread(sink);
        using var rig = new CameraRig(false, Pose(Type2.Orbit, Vector3.One, Vector3.Zero), Pose(Type2.Orbit, Vector3.UnitX, Vector3.Zero));
        Assert.True(sink.Contains(LogType.Error, "Orbit"));
        var ex = Assert.Throws<KeyNotFoundException>(() => rig.Manager.SetMode(Type2.Fly));
        // The text is compared exactly, so the spelling in this message is part of what the test
        // fixes.
        Assert.Equal("Camera Manager not contains moode for 'Fly' mode type.", ex.Message);
        // A failed request leaves the current mode active.
        Assert.Equal(Type2.Orbit, rig.Manager.GetCurrentCameraMode()!.Type);
    }

    [Fact]
    public void A_missing_target_is_replaced_by_a_dummy_with_a_warning()
    {
        var sink = new CaptureLogSink();
        using var _ = Debug.CaptureOnThisThread(sink);
        using var host = new EngineHost { RethrowExceptions = true };
        var go = new GameObject("CameraManager");
        go.AddComponent<Cityborne.Engine.Camera>();
        var m = go.AddComponent<CameraManager>();
        // No frame has run yet, so the warning and the dummy target must both come from adding the
        // component.
        Assert.True(sink.Contains(LogType.Warning, "Empty CameraTarget! Creating dummy one..."));
        Assert.Equal("DummyTarget", m.CameraTarget!.name);
    }

    [Fact]
    public void The_frustum_test_counts_a_point_just_outside_the_view_edge_within_half_the_box()
    {
        using var rig = new CameraRig(false, Pose(Type2.Orbit, Vector3.Zero, Vector3.UnitZ));
        rig.Camera.transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        // An aspect of 1 makes the horizontal view angle equal to the vertical one, which puts the
        // side edge at x = depth for a 90° view.
        rig.Camera.aspectOverride = 1f;
        rig.Camera.fieldOfView = 90f;
        // At depth 10 the right edge of a 90° view is at x = 10.
        Assert.True(rig.Manager.IsInCameraFrustrum(new Vector3(10.04f, 0, 10)));
        // Being 0.04 outside the edge still counts and 0.2 does not, so the tolerance lies between
        // them. The last point is behind the camera and is rejected although it is centred.
        Assert.False(rig.Manager.IsInCameraFrustrum(new Vector3(10.2f, 0, 10)));
        Assert.False(rig.Manager.IsInCameraFrustrum(new Vector3(0, 0, -3)));
    }
}
