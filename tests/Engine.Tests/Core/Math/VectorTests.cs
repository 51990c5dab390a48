/*
 * Checks the vector helpers in Vec3 and Vec2: angles, projection, stepping towards a target,
 * interpolation and damping. Signed cases fix which way a positive turn goes, left-handed about an
 * axis in 3D and counter-clockwise in 2D. Others make sure that zero-length input, opposite
 * directions and steps longer than the remaining distance give finite, exact or sensible results.
 * SmoothDamp keeps its velocity in a ref variable that must be carried from one call to the next.
 */
using System.Numerics;

namespace Cityborne.Engine.Tests.Core.Math;

public class VectorTests
{
    /// <summary>
    /// The axis settles the sign: about up, forward to right is +90 and forward to left -90. An
    /// exact half turn is +180, and a zero vector gives 0 instead of NaN.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, float> SignedAngles => new()
    {
        { Vec3.forward, Vec3.right, Vec3.up, 90f },
        { Vec3.forward, Vec3.left, Vec3.up, -90f },
        { Vec3.forward, Vec3.back, Vec3.up, 180f },
        { Vec3.forward, new Vector3(0f, -1f, 1f), Vec3.right, 45f },
        { Vec3.forward, Vec3.forward, Vec3.up, 0f },
        { Vec3.zero, Vec3.right, Vec3.up, 0f },
    };

    [Theory, MemberData(nameof(SignedAngles))]
    public void SignedAngle_follows_left_handed_turns(Vector3 from, Vector3 to, Vector3 axis, float expected) =>
        MathAssert.Near(expected, Vec3.SignedAngle(from, to, axis), 1e-3f);

    [Fact]
    public void Angle_is_precise_for_tiny_angles()
    {
        // The cosine of 0.01 degrees rounds to 1 in a float, so an angle taken from the dot
        // product alone would be 0.
        var to = new Vector3(MathF.Sin(0.01f * Mathf.Deg2Rad), 0f, MathF.Cos(0.01f * Mathf.Deg2Rad));
        MathAssert.Near(0.01f, Vec3.Angle(Vec3.forward, to), 1e-4f);
    }

    [Fact]
    public void Projections_and_reflection()
    {
        var v = new Vector3(3f, 4f, 5f);
        // The normal has length 2 on purpose: the projection must not scale with it.
        MathAssert.Near(new Vector3(3f, 0f, 5f), Vec3.ProjectOnPlane(v, new Vector3(0f, 2f, 0f)));
        MathAssert.Near(new Vector3(0f, 4f, 0f), Vec3.Project(v, new Vector3(0f, 2f, 0f)));
        // Projecting onto a zero vector would divide by zero; the result is zero instead.
        Assert.Equal(Vector3.Zero, Vec3.Project(v, Vector3.Zero));
        MathAssert.Near(new Vector3(1f, 1f, 0f), Vec3.Reflect(new Vector3(1f, -1f, 0f), Vec3.up));
        MathAssert.Near(new Vector3(0f, 0f, 2f), Vec3.ClampMagnitude(new Vector3(0f, 0f, 5f), 2f));
        // A vector this short counts as having no direction and gives zero, not a unit vector.
        Assert.Equal(Vector3.Zero, Vec3.Normalized(new Vector3(1e-6f, 0f, 0f)));
    }

    [Fact]
    public void MoveTowards_stops_at_target()
    {
        MathAssert.Near(new Vector3(0f, 0f, 1f), Vec3.MoveTowards(Vector3.Zero, new Vector3(0f, 0f, 3f), 1f));
        // A step of 5 is more than the remaining 3, so it lands exactly on the target.
        Assert.Equal(new Vector3(0f, 0f, 3f), Vec3.MoveTowards(Vector3.Zero, new Vector3(0f, 0f, 3f), 5f));
    }

    [Fact]
    public void Slerp_turns_direction_and_lerps_length()
    {
        // Direction and length blend separately: half of the 90 degree turn is 45, and halfway
        // between lengths 1 and 3 is 2.
        MathAssert.Near(new Vector3(MathF.Sqrt(0.5f), 0f, MathF.Sqrt(0.5f)) * 2f, Vec3.Slerp(Vec3.forward, Vec3.right * 3f, 0.5f));
        // Opposite vectors still turn through a perpendicular instead of collapsing to zero.
        Vector3 half = Vec3.Slerp(Vec3.forward, Vec3.back, 0.5f);
        MathAssert.Near(1f, half.Length());
        MathAssert.Near(0f, Vector3.Dot(half, Vec3.forward));
    }

    [Fact]
    public void RotateTowards_limits_turn_and_length()
    {
        // Both limits bite here: the turn stops at 30 of 90 degrees, and the length grows from 1
        // by at most 1 towards 5.
        Vector3 r = Vec3.RotateTowards(Vec3.forward, Vec3.right * 5f, 30f * Mathf.Deg2Rad, 1f);
        MathAssert.Near(30f, Vec3.Angle(Vec3.forward, r), 1e-3f);
        MathAssert.Near(2f, r.Length());
        // With limits of 10 radians and 10 units, neither holds it back and it arrives in one
        // call.
        MathAssert.Near(Vec3.right * 5f, Vec3.RotateTowards(Vec3.forward, Vec3.right * 5f, 10f, 10f));
    }

    [Fact]
    public void OrthoNormalize_makes_an_orthonormal_frame()
    {
        // The order matters: n is normalized first, t then loses its part along n, and b loses its
        // parts along both. So (1, 1, 0) becomes right, and (1, 1, 1) becomes forward.
        Vector3 n = new(0f, 2f, 0f), t = new(1f, 1f, 0f), b = new(1f, 1f, 1f);
        Vec3.OrthoNormalize(ref n, ref t, ref b);
        MathAssert.Near(Vec3.up, n);
        MathAssert.Near(Vec3.right, t);
        MathAssert.Near(Vec3.forward, b);
    }

    [Fact]
    public void Vector_SmoothDamp_reaches_target_without_overshoot()
    {
        Vector3 x = Vector3.Zero, v = Vector3.Zero, target = new(3f, -4f, 12f);
        for (int i = 0; i < 500; i++)
        {
            x = Vec3.SmoothDamp(x, target, ref v, 0.25f, 50f, 0.02f);
            // The path starts at the origin, so this dot product turns negative once x passes the
            // plane through the target at right angles to the path. The small allowance is for
            // rounding.
            Assert.True(Vector3.Dot(target - x, target) >= -1e-4f, "overshot");
        }
        MathAssert.Near(target, x, 1e-3f);

        // A zero smoothing time must reach the target in one step and leave position and velocity
        // finite.
        Vector3 v0 = Vector3.Zero;
        Vector3 snap = Vec3.SmoothDamp(Vector3.Zero, target, ref v0, 0f, Mathf.Infinity, 0.02f);
        Assert.True(float.IsFinite(snap.X) && float.IsFinite(v0.X));
        MathAssert.Near(target, snap, 1e-3f);
    }

    /// <summary>
    /// From the x axis to the y axis is +90, and an exact half turn is +180.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 90f)]
    [InlineData(0f, 1f, 1f, 0f, -90f)]
    [InlineData(1f, 0f, -1f, 0f, 180f)]
    public void Vec2_SignedAngle_is_counter_clockwise_positive(float fx, float fy, float tx, float ty, float expected) =>
        MathAssert.Near(expected, Vec2.SignedAngle(new Vector2(fx, fy), new Vector2(tx, ty)), 1e-3f);

    [Fact]
    public void Vec2_helpers()
    {
        // Perpendicular turns a quarter counter-clockwise, taking (x, y) to (-y, x).
        Assert.Equal(new Vector2(-2f, 1f), Vec2.Perpendicular(new Vector2(1f, 2f)));
        Assert.Equal(new Vector2(0f, 1f), Vec2.MoveTowards(Vector2.Zero, new Vector2(0f, 5f), 1f));
        Vector2 x = Vector2.Zero, v = Vector2.Zero;
        for (int i = 0; i < 500; i++) x = Vec2.SmoothDamp(x, new Vector2(4f, 2f), ref v, 0.2f, Mathf.Infinity, 0.02f);
        Assert.True(Vector2.Distance(x, new Vector2(4f, 2f)) < 1e-3f);
    }
}
