using System.Numerics;

namespace Cityborne.Engine;

/// <summary>Vector3 helpers in the engine's left-handed, Y-up, Z-forward frame. Angles in degrees.</summary>
public static class Vec3
{
    public static Vector3 zero => Vector3.Zero;
    public static Vector3 one => Vector3.One;
    public static Vector3 up => Vector3.UnitY;
    public static Vector3 down => -Vector3.UnitY;
    public static Vector3 forward => Vector3.UnitZ;
    public static Vector3 back => -Vector3.UnitZ;
    public static Vector3 right => Vector3.UnitX;
    public static Vector3 left => -Vector3.UnitX;

    private const float NormalizeEpsilon = 1e-5f;

    public static float Magnitude(Vector3 v) => v.Length();
    public static float SqrMagnitude(Vector3 v) => v.LengthSquared();
    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
    public static float Dot(Vector3 a, Vector3 b) => Vector3.Dot(a, b);
    public static Vector3 Cross(Vector3 a, Vector3 b) => Vector3.Cross(a, b);
    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;
    public static Vector3 Min(Vector3 a, Vector3 b) => Vector3.Min(a, b);
    public static Vector3 Max(Vector3 a, Vector3 b) => Vector3.Max(a, b);

    /// <summary>Unit vector, or zero when the input is too short to have a direction.</summary>
    public static Vector3 Normalized(Vector3 v)
    {
        float mag = v.Length();
        return mag > NormalizeEpsilon ? v / mag : Vector3.Zero;
    }

    /// <summary>Same test as vector ==: squared distance below 1e-10.</summary>
    public static bool Approximately(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    /// <summary>Unsigned angle in degrees, 0 when either vector is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        // atan2 of |cross| and dot stays accurate near 0 and 180 where acos does not.
        float y = Vector3.Cross(from, to).Length();
        float x = Vector3.Dot(from, to);
        if (y == 0f && x == 0f) return 0f;
        return MathF.Atan2(y, x) * Mathf.Rad2Deg;
    }

    /// <summary>Angle whose sign follows the rotation about axis (clockwise seen from above for axis = up).</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
        => Angle(from, to) * Mathf.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));

    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        float sqr = onNormal.LengthSquared();
        if (sqr == 0f) return Vector3.Zero;
        return onNormal * (Vector3.Dot(vector, onNormal) / sqr);
    }

    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal) => vector - Project(vector, planeNormal);

    public static Vector3 Reflect(Vector3 inDirection, Vector3 inNormal) => inDirection - 2f * Vector3.Dot(inNormal, inDirection) * inNormal;

    public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
    {
        float sqr = vector.LengthSquared();
        if (sqr > maxLength * maxLength) return vector * (maxLength / MathF.Sqrt(sqr));
        return vector;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 d = target - current;
        float sqr = d.LengthSquared();
        if (sqr == 0f || (maxDistanceDelta >= 0f && sqr <= maxDistanceDelta * maxDistanceDelta)) return target;
        return current + d * (maxDistanceDelta / MathF.Sqrt(sqr));
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    public static Vector3 Slerp(Vector3 a, Vector3 b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Turns the direction along the great circle and lerps the magnitude.</summary>
    public static Vector3 SlerpUnclamped(Vector3 a, Vector3 b, float t)
    {
        float magA = a.Length(), magB = b.Length();
        if (magA < NormalizeEpsilon || magB < NormalizeEpsilon) return LerpUnclamped(a, b, t);
        Vector3 dirA = a / magA, dirB = b / magB;
        float angle = Angle(dirA, dirB) * Mathf.Deg2Rad;
        Vector3 dir = RotateDirection(dirA, dirB, angle * t);
        return dir * Mathf.LerpUnclamped(magA, magB, t);
    }

    /// <summary>Turns current towards target by at most maxRadiansDelta and moves its length by at most maxMagnitudeDelta.</summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadiansDelta, float maxMagnitudeDelta)
    {
        float magA = current.Length(), magB = target.Length();
        if (magA < NormalizeEpsilon || magB < NormalizeEpsilon) return MoveTowards(current, target, maxMagnitudeDelta);
        Vector3 dirA = current / magA, dirB = target / magB;
        float angle = Angle(dirA, dirB) * Mathf.Deg2Rad;
        // A negative delta turns away, but never past the opposite direction.
        float step = Mathf.Clamp(maxRadiansDelta, angle - MathF.PI, angle);
        return RotateDirection(dirA, dirB, step) * Mathf.MoveTowards(magA, magB, maxMagnitudeDelta);
    }

    /// <summary>Rotates unit vector from by radians in the plane it shares with unit vector to.</summary>
    private static Vector3 RotateDirection(Vector3 from, Vector3 to, float radians)
    {
        if (radians == 0f) return from;
        Vector3 axis = Vector3.Cross(from, to);
        float len = axis.Length();
        // Parallel or opposite: any perpendicular plane works.
        axis = len > 1e-6f ? axis / len : AnyPerpendicular(from);
        return Vector3.Normalize(Vector3.Transform(from, Quaternion.CreateFromAxisAngle(axis, radians)));
    }

    internal static Vector3 AnyPerpendicular(Vector3 unit)
    {
        Vector3 other = MathF.Abs(unit.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        return Vector3.Normalize(Vector3.Cross(unit, other));
    }

    public static void OrthoNormalize(ref Vector3 normal, ref Vector3 tangent)
    {
        normal = Normalized(normal);
        if (normal == Vector3.Zero) normal = Vector3.UnitX;
        tangent = Normalized(tangent - normal * Vector3.Dot(tangent, normal));
        if (tangent == Vector3.Zero) tangent = AnyPerpendicular(normal);
    }

    public static void OrthoNormalize(ref Vector3 normal, ref Vector3 tangent, ref Vector3 binormal)
    {
        OrthoNormalize(ref normal, ref tangent);
        binormal = Normalized(binormal - normal * Vector3.Dot(binormal, normal) - tangent * Vector3.Dot(binormal, tangent));
        if (binormal == Vector3.Zero) binormal = Vector3.Cross(normal, tangent);
    }

    /// <summary>
    /// Critically damped spring approximation. smoothTime is roughly the time to reach the target;
    /// 0 is treated as 1e-4. The speed is capped by maxSpeed and the result never passes the target.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        Vector3 originalTarget = target;
        Vector3 change = ClampMagnitude(current - target, maxSpeed * smoothTime);
        target = current - change;

        Vector3 temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        Vector3 output = target + (change + temp) * exp;

        if (Vector3.Dot(originalTarget - current, output - originalTarget) > 0f)
        {
            output = originalTarget;
            currentVelocity = Vector3.Zero;
        }
        return output;
    }
}
