/*
 * Fixes the rotation conventions of the Quat helpers: the order in which Euler angles apply, the
 * direction of positive turns and the order of composition. Most checks rotate a known vector or
 * compare whole rotations, because q and -q, and many Euler triples, describe the same rotation.
 * The remaining cases cover inputs where the usual formulas break down, such as gimbal lock,
 * opposite vectors and very small angles.
 */
using System.Numerics;

namespace Cityborne.Engine.Tests.Core.Math;

public class QuatTests
{
    /// <summary>
    /// Positive yaw turns forward to right and positive pitch tips forward down. The 90, 90, 90 row
    /// shows the order: right rolls to up, pitches to forward and yaws back to right.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> EulerForward => new()
    {
        // euler, direction rotated, expected
        { new(0f, 90f, 0f), Vec3.forward, Vec3.right },
        { new(0f, -90f, 0f), Vec3.forward, Vec3.left },
        { new(30f, 0f, 0f), Vec3.forward, new(0f, -0.5f, MathF.Sqrt(3f) / 2f) },
        { new(90f, 0f, 0f), Vec3.forward, Vec3.down },
        { new(0f, 0f, 90f), Vec3.right, Vec3.up },
        // Z first, then X, then Y: roll moves right to up, pitch tips up to forward, yaw turns forward to right.
        { new(90f, 90f, 90f), Vec3.right, Vec3.right },
        { new(90f, 90f, 0f), Vec3.up, Vec3.right },
        { new(0f, 90f, 90f), Vec3.right, Vec3.up },
    };

    [Theory, MemberData(nameof(EulerForward))]
    public void Euler_rotates_in_the_engine_convention(Vector3 euler, Vector3 v, Vector3 expected) =>
        MathAssert.Near(expected, Quat.Rotate(Quat.Euler(euler), v));

    [Theory]
    [InlineData(-10f, 0f, 0f, 350f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, 0f, 270f, 0f)]
    [InlineData(30f, 45f, 60f, 30f, 45f, 60f)]
    [InlineData(0f, 360f, 0f, 0f, 0f, 0f)]
    [InlineData(-0.00001f, 0f, 0f, 0f, 0f, 0f)]
    public void ToEuler_returns_angles_in_0_360(float x, float y, float z, float ex, float ey, float ez)
    {
        Vector3 e = Quat.ToEuler(Quat.Euler(x, y, z));
        // The upper bound shuts out 360 itself. Adding 360 to -0.00001 rounds to exactly 360 in a
        // float, so a simple wrap would fail the last row.
        Assert.InRange(e.X, 0f, 359.9999f);
        Assert.InRange(e.Y, 0f, 359.9999f);
        Assert.InRange(e.Z, 0f, 359.9999f);
        // Compared through DeltaAngle, so that a result just below 360 still matches an expected
        // 0.
        Assert.InRange(Mathf.Abs(Mathf.DeltaAngle(e.X, ex)), 0f, 1e-2f);
        Assert.InRange(Mathf.Abs(Mathf.DeltaAngle(e.Y, ey)), 0f, 1e-2f);
        Assert.InRange(Mathf.Abs(Mathf.DeltaAngle(e.Z, ez)), 0f, 1e-2f);
    }

    [Fact]
    public void ToEuler_round_trips_random_and_gimbal_locked_rotations()
    {
        // Local generator: the engine Random is global and other test classes run in parallel.
        var rng = new System.Random(1234);
        // Angles run from -720 up to 720, so inputs beyond a full turn are covered as well.
        float Angle() => (float)(rng.NextDouble() * 1440.0 - 720.0);
        // At a pitch of 90, -90 or 270, yaw and roll turn about the same line and cannot be told
        // apart; 89.99 sits right beside that point.
        var cases = new List<Vector3>
        {
            new(90f, 40f, 25f), new(-90f, 40f, 25f), new(89.99f, 10f, 80f), new(270f, 0f, 180f),
        };
        for (int i = 0; i < 500; i++) cases.Add(new Vector3(Angle(), Angle(), Angle()));

        foreach (Vector3 euler in cases)
        {
            Quaternion q = Quat.Euler(euler);
            Vector3 back = Quat.ToEuler(q);
            // The angles themselves may differ from the input, so the rebuilt rotation is compared
            // instead.
            MathAssert.SameRotation(q, Quat.Euler(back), 0.05f);
        }
    }

    [Fact]
    public void LookRotation_matches_euler_and_survives_degenerate_input()
    {
        MathAssert.SameRotation(Quat.Euler(0f, 90f, 0f), Quat.LookRotation(Vec3.right));
        MathAssert.SameRotation(Quat.Euler(30f, 0f, 0f), Quat.LookRotation(new Vector3(0f, -0.5f, MathF.Sqrt(3f) / 2f)));
        // The up vector is already perpendicular to forward, so it must come through unchanged as
        // the rotation's up.
        Quaternion withUp = Quat.LookRotation(Vec3.forward, Vec3.right);
        MathAssert.Near(Vec3.right, Quat.Up(withUp));
        MathAssert.Near(Vec3.forward, Quat.Forward(withUp));

        // A zero direction gives no rotation at all rather than NaN.
        Assert.Equal(Quaternion.Identity, Quat.LookRotation(Vector3.Zero));
        // Looking straight up or down is parallel to the up axis, so their cross product is zero
        // and normalizing it would give NaN. The factor 2 shows that the input need not be unit
        // length.
        foreach (Vector3 f in new[] { Vec3.up, Vec3.down })
        {
            Quaternion q = Quat.LookRotation(f * 2f);
            Assert.False(float.IsNaN(q.X) || float.IsNaN(q.Y) || float.IsNaN(q.Z) || float.IsNaN(q.W));
            MathAssert.Near(f, Quat.Forward(q));
        }
    }

    /// <summary>
    /// The second and fourth rows are exact opposites, where the cross product is zero and a
    /// perpendicular axis has to be picked. The third row uses vectors of different lengths, so
    /// only directions are compared.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f)]
    [InlineData(1f, 2f, 3f, -3f, 0.5f, 2f)]
    [InlineData(0f, 1f, 0f, 0f, -1f, 0f)]
    public void FromToRotation_maps_from_onto_to(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        Vector3 from = new(fx, fy, fz), to = new(tx, ty, tz);
        MathAssert.Near(Vector3.Normalize(to), Vector3.Normalize(Quat.Rotate(Quat.FromToRotation(from, to), from)));
    }

    [Fact]
    public void AngleAxis_angle_and_rotate_towards()
    {
        // The length of the axis must not affect the angle.
        MathAssert.SameRotation(Quat.Euler(0f, 90f, 0f), Quat.AngleAxis(90f, Vec3.up * 3f));
        MathAssert.Near(90f, Quat.Angle(Quaternion.Identity, Quat.Euler(0f, 90f, 0f)), 1e-3f);
        // The cosine of so small an angle rounds to 1 in a float, so an arccosine of the dot
        // product would return 0.
        MathAssert.Near(0.01f, Quat.Angle(Quaternion.Identity, Quat.Euler(0.01f, 0f, 0f)), 1e-4f);

        Quat.ToAngleAxis(Quat.AngleAxis(70f, new Vector3(1f, 1f, 0f)), out float angle, out Vector3 axis);
        MathAssert.Near(70f, angle, 1e-3f);
        MathAssert.Near(Vector3.Normalize(new Vector3(1f, 1f, 0f)), axis);

        Quaternion target = Quat.Euler(0f, 90f, 0f);
        Quaternion step = Quat.RotateTowards(Quaternion.Identity, target, 30f);
        MathAssert.SameRotation(Quat.Euler(0f, 30f, 0f), step);
        // Only 60 degrees remain and 100 are allowed, so the result is exactly the target, with no
        // overshoot.
        Assert.Equal(target, Quat.RotateTowards(step, target, 100f));
    }

    [Fact]
    public void Slerp_takes_the_short_arc_and_stays_unit()
    {
        // Negating b keeps its rotation but makes its dot product with a negative. Without a sign
        // flip the blend would take the long arc and miss 30, the midpoint of 10 and 50.
        Quaternion a = Quat.Euler(0f, 10f, 0f), b = -Quat.Euler(0f, 50f, 0f);
        MathAssert.SameRotation(Quat.Euler(0f, 30f, 0f), Quat.Slerp(a, b, 0.5f));
        MathAssert.SameRotation(Quat.Euler(0f, 30f, 0f), Quat.Lerp(a, b, 0.5f), 0.1f);
        MathAssert.SameRotation(b, Quat.Slerp(a, b, 3f));
        // Unclamped, 1.5 goes past b: 10 + 1.5 * 40 = 70 degrees.
        MathAssert.SameRotation(Quat.Euler(0f, 70f, 0f), Quat.SlerpUnclamped(a, b, 1.5f));
        MathAssert.Near(1f, Quat.Slerp(a, b, 0.37f).Length(), 1e-5f);
    }

    [Fact]
    public void Inverse_undoes_and_composition_applies_right_first()
    {
        Quaternion yaw = Quat.Euler(0f, 90f, 0f), pitch = Quat.Euler(90f, 0f, 0f);
        // The right factor acts first: pitch tips up to forward, then yaw turns that to right. The
        // other order would end at forward.
        MathAssert.Near(Vec3.right, Quat.Rotate(yaw * pitch, Vec3.up));
        MathAssert.Near(new Vector3(1f, 2f, 3f), Quat.Rotate(Quat.Inverse(yaw) * yaw, new Vector3(1f, 2f, 3f)));
        Assert.True(Quat.Approximately(yaw, -yaw));
    }
}
