/*
 * Offers 2D vector operations, several of which pad the input with z = 0, call Vec3 and drop z
 * again. Those share Vec3's thresholds and edge cases, so a change there changes the results here
 * too.
 */
using System.Numerics;

namespace Cityborne.Engine;

/// <summary>Vector2 helpers. Angles in degrees, counter-clockwise positive.</summary>
public static class Vec2
{
    public static Vector2 zero => Vector2.Zero;
    public static Vector2 one => Vector2.One;
    public static Vector2 up => Vector2.UnitY;
    public static Vector2 down => -Vector2.UnitY;
    public static Vector2 right => Vector2.UnitX;
    public static Vector2 left => -Vector2.UnitX;

    private static Vector3 To3(Vector2 v) => new(v.X, v.Y, 0f);
    private static Vector2 To2(Vector3 v) => new(v.X, v.Y);

    public static float Magnitude(Vector2 v) => v.Length();
    public static float SqrMagnitude(Vector2 v) => v.LengthSquared();
    public static float Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);
    public static float Dot(Vector2 a, Vector2 b) => Vector2.Dot(a, b);
    public static Vector2 Normalized(Vector2 v) => To2(Vec3.Normalized(To3(v)));
    public static bool Approximately(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-10f;

    public static float Angle(Vector2 from, Vector2 to) => Vec3.Angle(To3(from), To3(to));

    /// <summary>
    /// The z of the cross product supplies the sign: from (1, 0) to (0, 1) it is 1 * 1 - 0 * 0 = 1,
    /// giving +90, and the reverse order gives -90.
    /// </summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
        => Angle(from, to) * Mathf.Sign(from.X * to.Y - from.Y * to.X);

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, Mathf.Clamp01(t));
    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    /// <summary>
    /// A negative delta moves away from the target.
    /// </summary>
    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta) => To2(Vec3.MoveTowards(To3(current), To3(target), maxDistanceDelta));
    public static Vector2 ClampMagnitude(Vector2 vector, float maxLength) => To2(Vec3.ClampMagnitude(To3(vector), maxLength));

    /// <summary>The vector turned 90 degrees counter-clockwise.</summary>
    public static Vector2 Perpendicular(Vector2 v) => new(-v.Y, v.X);

    /// <summary>
    /// The normal must be unit length. For (1, -1) and normal (0, 1) the dot is -1, so the result
    /// is (1, 1).
    /// </summary>
    public static Vector2 Reflect(Vector2 inDirection, Vector2 inNormal) => inDirection - 2f * Vector2.Dot(inNormal, inDirection) * inNormal;

    /// <summary>
    /// The caller keeps currentVelocity between calls, as each step continues from it. It goes
    /// through a Vector3 local because a ref argument must match the type exactly.
    /// </summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        Vector3 v = To3(currentVelocity);
        Vector3 r = Vec3.SmoothDamp(To3(current), To3(target), ref v, smoothTime, maxSpeed, deltaTime);
        currentVelocity = To2(v);
        return To2(r);
    }
}
