using System.Numerics;
using Cityborne.Engine;

namespace Game.Character.Utils;

/// <summary>Blend curves shared by the camera, its configuration and its effects.</summary>
public static class Interpolation
{
    public static float Lerp(float a, float b, float t) => (1f - t) * a + t * b;
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => (1f - t) * a + t * b;

    /// <summary>Ease in and out: w = 3t² − 2t³.</summary>
    public static float LerpS(float a, float b, float t) => Blend(a, b, 3f * t * t - 2f * t * t * t);

    /// <summary>Fast start, soft landing: w = t + t² − t³ (exactly 1 at t = 1).</summary>
    public static float LerpS2(float a, float b, float t) => Blend(a, b, S2(t));
    public static Vector2 LerpS2(Vector2 a, Vector2 b, float t) => Blend(a, b, S2(t));
    public static Vector3 LerpS2(Vector3 a, Vector3 b, float t) => Blend(a, b, S2(t));

    /// <summary>w = 1 − t − t² + t³: t = 0 gives b, t = 1 gives a.</summary>
    public static float LerpS3(float a, float b, float t) => Blend(a, b, S3(t));
    public static Vector2 LerpS3(Vector2 a, Vector2 b, float t) => Blend(a, b, S3(t));
    public static Vector3 LerpS3(Vector3 a, Vector3 b, float t) => Blend(a, b, S3(t));

    private static float S2(float t) => t + t * t - t * t * t;
    private static float S3(float t) => 1f - t - t * t + t * t * t;
    private static float Blend(float a, float b, float w) => (1f - w) * a + w * b;
    private static Vector2 Blend(Vector2 a, Vector2 b, float w) => (1f - w) * a + w * b;
    private static Vector3 Blend(Vector3 a, Vector3 b, float w) => (1f - w) * a + w * b;
}

/// <summary>
/// Camera angles and the one damped-follow step every camera part uses. Yaw and pitch are radians;
/// pitch is positive looking up here (configuration degrees look down positive, see <see cref="PitchFromDegrees"/>).
/// </summary>
public static class Math
{
    public const float DegToRad = 0.017453292f;
    public const float RadToDeg = 57.29578f;

    /// <summary>Critically damped spring with a carried velocity; a smooth time of 0 counts as 0.0001 s.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime) =>
        Mathf.SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, deltaTime);

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime) =>
        Vec3.SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, deltaTime);

    /// <summary>The angle variant (degrees): goes the shorter way around 360°.</summary>
    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float deltaTime) =>
        Mathf.SmoothDampAngle(current, target, ref velocity, smoothTime, float.PositiveInfinity, deltaTime);

    public static void ToSpherical(Vector3 dir, out float rotX, out float rotY)
    {
        rotX = MathF.Atan2(dir.X, dir.Z);
        rotY = MathF.Atan2(dir.Y, MathF.Sqrt(dir.X * dir.X + dir.Z * dir.Z));
    }

    public static Vector3 ToCartesian(float rotX, float rotY) =>
        new(MathF.Cos(rotY) * MathF.Sin(rotX), MathF.Sin(rotY), MathF.Cos(rotY) * MathF.Cos(rotX));

    /// <summary>The flattened direction, normalised; zero stays zero.</summary>
    public static Vector3 VectorXZ(Vector3 v)
    {
        var flat = new Vector3(v.X, 0f, v.Z);
        float len = flat.Length();
        return len > 1e-12f ? flat / len : Vector3.Zero;
    }

    /// <summary>Removes roll: the look rotation of the rotation's forward with world up.</summary>
    public static Quaternion CorrectRotationUp(Quaternion rot) => Quat.LookRotation(Quat.Forward(rot), Vector3.UnitY);

    /// <summary>Configuration pitch (degrees, looking down positive) to rotY.</summary>
    public static float PitchFromDegrees(float degrees) => degrees * -DegToRad;

    /// <summary>rotY to configuration pitch (degrees, looking down positive).</summary>
    public static float PitchToDegrees(float rotY) => rotY * -RadToDeg;
}
