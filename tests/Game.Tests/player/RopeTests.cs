/*
 * Tests the rope from shot to outcome, together with the helpers behind its ray length, pull force
 * and spiral shape. The world tests switch the rope on, aim the camera, press the button for one
 * step and then watch RopeState: a building face leads through FlyStarting and Flying to wall
 * climbing, a loose body through DragStarting back to Default. The camera must be aimed before the
 * press, since the shot follows it. The helper tests call the calculations directly, without a
 * world.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;

namespace Cityborne.Game.Tests.player;

public class RopeTests
{
    [Fact]
    public void The_rope_flies_the_hero_to_the_building_face_where_he_clings()
    {
        using var w = new PowersFixture();
        w.Motor.useRope = w.Motor.enableClimbWalls = true;
        var anchor = new Vector3(0f, 8f, PowersFixture.FaceZ);
        w.AimAt(anchor);

        w.rope.Pressed();
        w.f.host.Step(PlayerFixture.Dt);
        w.rope.Released();
        Assert.Equal(RopeShootState.FlyStarting, w.Motor.RopeState);
        Assert.True(w.Motor.Rope!.RopeEnabled);

        bool flew = false;
        bool clung = w.f.RunUntil(() =>
        {
            // Flying has passed by the time he clings, so it is noted during the wait; |= keeps it
            // true once seen.
            flew |= w.Motor.RopeState == RopeShootState.Flying;
            return w.Motor.IsWallClimbing;
        }, 5f);
        Assert.True(flew);
        Assert.True(clung, $"at {w.Position}, rope {w.Motor.RopeState}");
        Assert.False(w.Motor.IsRopeFlying);
        // He may hang up to 1.5 m in front of the face, so z is 23.5 to 25. The height below may
        // be from 3 m under the anchor to 1 m over it, which is 5 to 9 m.
        Assert.InRange(w.Position.Z, PowersFixture.FaceZ - 1.5f, PowersFixture.FaceZ);
        Assert.InRange(w.Position.Y, anchor.Y - 3f, anchor.Y + 1f);
        Assert.True(w.Player.transform.forward.Z > 0.9f, $"faces {w.Player.transform.forward}");

        // He stays on the wall; the rope is put away.
        w.f.Run(1f);
        Assert.True(w.Motor.IsWallClimbing);
        Assert.False(w.Motor.Rope.RopeEnabled);
    }

    [Fact]
    public void A_drag_pulls_a_loose_body_toward_the_hero_after_its_delay()
    {
        using var w = new PowersFixture();
        w.Motor.useRope = true;
        var box = PowersFixture.Body("Crate", new Vector3(0f, 0.5f, 20f), Vector3.One, PowersFixture.BigDynamic, 20f);
        // The crate settles first, so the aim is taken at its resting place.
        w.f.Run(0.3f);
        w.AimAt(box.transform.position);
        w.Tap(w.rope);
        Assert.Equal(RopeShootState.DragStarting, w.Motor.RopeState);

        w.f.Run(0.3f);
        Assert.True(box.transform.position.Z > 19.5f, "nothing moves before the delay");
        w.f.Run(0.4f);
        // The crate had barely moved 0.3 s after the tap, and by 0.7 s the drag is over. The pull
        // is one push that leaves the crate with its own speed.
        Assert.Equal(RopeShootState.Default, w.Motor.RopeState);
        var v = box.GetComponent<Rigidbody>()!.velocity;
        Assert.True(v.Z < -10f, $"pulled with {v}");
        w.f.Run(0.5f);
        // At more than 10 m/s toward him, half a second covers the 5 m from z = 20 to 15.
        Assert.True(box.transform.position.Z < 15f, $"at {box.transform.position}");
    }

    /// <summary>
    /// The length is the horizontal reach divided by the cosine of the pitch: 100 / cos 60° = 200.
    /// Near 90° that quotient would grow without bound, so the result stops at 1000.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f)]
    [InlineData(60f, 200f)]
    [InlineData(90f, 1000f)]
    [InlineData(-90f, 1000f)]
    public void The_aim_ray_reaches_100_m_horizontally_and_stays_finite_straight_up_or_down(float pitchUp, float length)
    {
        float a = pitchUp * Mathf.Deg2Rad;
        var dir = new Vector3(0f, MathF.Sin(a), MathF.Cos(a));
        Assert.Equal(length, AnimationController.RopeRayLength(dir, 100f), 1);
    }

    [Fact]
    public void A_shot_straight_up_into_the_void_is_a_miss_without_NaN()
    {
        using var w = new PowersFixture();
        w.Motor.useRope = w.Motor.enableClimbWalls = true;
        w.f.camera.position = w.Position + new Vector3(0f, 1.6f, 0f);
        // A pitch of -90° looks straight up, where the building cannot be hit and the horizontal
        // part of the aim vanishes.
        w.f.camera.rotation = Quat.Euler(-90f, 0f, 0f);
        w.Tap(w.rope);
        Assert.False(w.Motor.IsRopeFlying);
        var line = w.Motor.Rope!.GetComponent<LineRenderer>()!;
        // A miss is still drawn at first; the line goes only after it has straightened.
        Assert.True(line.enabled);
        w.f.Run(0.5f);
        for (int i = 0; i < line.positionCount; i++) Assert.True(PowersFixture.Finite(line.GetPosition(i)));
        Assert.True(PowersFixture.Finite(w.Motor.Rope.target));
        Assert.True(PowersFixture.Finite(w.Position));
        Assert.False(line.enabled, "a missed rope vanishes once straight");
    }

    [Fact]
    public void The_spiral_winds_ten_points_a_turn_and_ends_on_the_target()
    {
        // The first argument is 2π / 10 radians, a tenth of a turn between neighbouring points.
        // About 201 points over 30 m therefore make 20 turns, with one spare point allowed for
        // rounding.
        var maker = new RopePointsMaker(0.62831855f, 0.1f, 20f, 0.1f);
        var pts = maker.CreateCurve(30f);
        Assert.InRange(pts.Length, 201, 202);
        Assert.Equal(Vector3.Zero, pts[0]);
        Assert.Equal(new Vector3(0f, 0f, 30f), pts[^1]);
        Assert.InRange(new Vector2(pts[1].X, pts[1].Y).Length(), 0.09f, 0.1f);
        // At a progress of 1 the winding is gone and the points lie on the straight axis.
        foreach (var p in maker.straighteningPoints(1f)) Assert.Equal(0f, new Vector2(p.X, p.Y).Length(), 5);
        Assert.Equal(24f, AnimationController.ForceScale(50f), 3);
        Assert.Equal(-1f, AnimationController.ForceScale(100f), 3);
    }
}
