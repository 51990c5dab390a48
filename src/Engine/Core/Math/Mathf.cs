/*
 * Gathers scalar maths in one static class that keeps no state; a smoothing velocity lives with
 * the caller and travels by ref. The angle functions rest on DeltaAngle, which wraps through
 * Repeat, so a change to Repeat reaches LerpAngle, MoveTowardsAngle and SmoothDampAngle as well as
 * PingPong. Damping is handed to Vec3 and noise to PerlinNoise2D. The trigonometric functions take
 * radians, so degrees need Deg2Rad first.
 */
namespace Cityborne.Engine;

/// <summary>Float math helpers for game code. Angles in degrees unless a member says radians.</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    /// <summary>
    /// The smallest positive float, about 1.4e-45, not the rounding step near 1; adding it to an
    /// ordinary value changes nothing.
    /// </summary>
    public const float Epsilon = float.Epsilon;
    public const float Infinity = float.PositiveInfinity;
    public const float NegativeInfinity = float.NegativeInfinity;

    public static float Abs(float f) => MathF.Abs(f);
    public static int Abs(int value) => Math.Abs(value);

    /// <summary>+1 for zero and positive values, -1 for negative ones.</summary>
    public static float Sign(float f) => f >= 0f ? 1f : -1f;

    public static float Min(float a, float b) => a < b ? a : b;
    public static float Max(float a, float b) => a > b ? a : b;
    public static int Min(int a, int b) => a < b ? a : b;
    public static int Max(int a, int b) => a > b ? a : b;

    public static float Min(params float[] values)
    {
        // An empty list gives 0 instead of throwing, which a caller can't tell from a real minimum
        // of 0.
        if (values.Length == 0) return 0f;
        float m = values[0];
        for (int i = 1; i < values.Length; i++) if (values[i] < m) m = values[i];
        return m;
    }

    public static float Max(params float[] values)
    {
        if (values.Length == 0) return 0f;
        float m = values[0];
        for (int i = 1; i < values.Length; i++) if (values[i] > m) m = values[i];
        return m;
    }

    public static int Min(params int[] values)
    {
        if (values.Length == 0) return 0;
        int m = values[0];
        for (int i = 1; i < values.Length; i++) if (values[i] < m) m = values[i];
        return m;
    }

    public static int Max(params int[] values)
    {
        if (values.Length == 0) return 0;
        int m = values[0];
        for (int i = 1; i < values.Length; i++) if (values[i] > m) m = values[i];
        return m;
    }

    /// <summary>
    /// The lower bound is tested first; NaN fails both tests and comes back unchanged.
    /// </summary>
    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;
    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;
    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Equal ends would divide by zero, so they give 0. Reversed ends work: a = 10, b = 0, value =
    /// 2.5 gives -7.5 / -10 = 0.75.
    /// </summary>
    public static float InverseLerp(float a, float b, float value) => a != b ? Clamp01((value - a) / (b - a)) : 0f;

    /// <summary>Lerp along the shortest way round the circle.</summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        // Returning target itself, not a sum, lets callers test for arrival with == and keeps the
        // last step from overshooting.
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + Sign(target - current) * maxDelta;
    }

    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta) return target;
        // The result is not wrapped: from 350 to 20 with a step of 10, delta is 30 and the answer
        // is 360.
        return MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>Shortest signed difference from current to target, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        // From 10 to 350 Repeat gives 340, which becomes -20; from 350 to 10 it turns -340 into
        // 20.
        float delta = Repeat(target - current, 360f);
        if (delta > 180f) delta -= 360f;
        return delta;
    }

    /// <summary>Wraps t into [0, length); works for negative t.</summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>Bounces t between 0 and length; symmetric for negative t.</summary>
    public static float PingPong(float t, float length)
    {
        // A full bounce spans twice the length. With length 3, t = 4 gives 3 - |4 - 3| = 2, and t
        // = -1 wraps to 5 and gives 1.
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }

    /// <summary>Critically damped spring towards target; never overshoots. See <see cref="Vec3.SmoothDamp"/>.</summary>
    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // The vector spring runs on X alone, with Y and Z at zero. Callers must keep
        // currentVelocity between calls, since it carries the motion into the next step.
        var v = new System.Numerics.Vector3(currentVelocity, 0f, 0f);
        var r = Vec3.SmoothDamp(new(current, 0f, 0f), new(target, 0f, 0f), ref v, smoothTime, maxSpeed, deltaTime);
        currentVelocity = v.X;
        return r.X;
    }

    /// <summary>
    /// Aims at the equivalent of target nearest to current, so 350 to 10 eases towards 370 and the
    /// result can leave [0, 360).
    /// </summary>
    public static float SmoothDampAngle(float current, float target, ref float currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
        => SmoothDamp(current, current + DeltaAngle(current, target), ref currentVelocity, smoothTime, maxSpeed, deltaTime);

    /// <summary>Equality with a tolerance relative to the magnitudes.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), Epsilon * 8f);

    /// <summary>Rounds half to even (2.5 -> 2, 3.5 -> 4).</summary>
    public static float Round(float f) => MathF.Round(f);
    public static int RoundToInt(float f) => (int)MathF.Round(f);
    /// <summary>
    /// Floors before the cast because a cast truncates towards zero: -1.5 gives -2, not -1.
    /// </summary>
    public static int FloorToInt(float f) => (int)MathF.Floor(f);
    public static int CeilToInt(float f) => (int)MathF.Ceiling(f);
    public static float Floor(float f) => MathF.Floor(f);
    public static float Ceil(float f) => MathF.Ceiling(f);

    public static float Sqrt(float f) => MathF.Sqrt(f);
    public static float Pow(float f, float p) => MathF.Pow(f, p);
    public static float Exp(float power) => MathF.Exp(power);
    public static float Log(float f) => MathF.Log(f);
    public static float Log(float f, float p) => MathF.Log(f, p);
    public static float Log10(float f) => MathF.Log10(f);

    public static float Sin(float radians) => MathF.Sin(radians);
    public static float Cos(float radians) => MathF.Cos(radians);
    public static float Tan(float radians) => MathF.Tan(radians);
    /// <summary>
    /// The inverse functions return radians; multiply by Rad2Deg before using the result with the
    /// angle helpers above.
    /// </summary>
    public static float Asin(float f) => MathF.Asin(f);
    public static float Acos(float f) => MathF.Acos(f);
    public static float Atan(float f) => MathF.Atan(f);
    public static float Atan2(float y, float x) => MathF.Atan2(y, x);

    /// <summary>
    /// Subtracting 1 clears the lowest set bit and sets those below: 8 &amp; 7 is 0, but 6 &amp; 5
    /// is 4. The sign test rejects 0 and int.MinValue, which would otherwise pass.
    /// </summary>
    public static bool IsPowerOfTwo(int value) => value > 0 && (value & (value - 1)) == 0;

    public static int NextPowerOfTwo(int value)
    {
        // RoundUpToPowerOf2 maps 0 to 0, and a negative would become a huge uint, so both are
        // answered here.
        if (value <= 1) return 1;
        return (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)value);
    }

    /// <summary>Nearest power of two; ties go up. Zero and negatives give 0.</summary>
    public static int ClosestPowerOfTwo(int value)
    {
        if (value <= 0) return 0;
        int lower = 1 << System.Numerics.BitOperations.Log2((uint)value);
        // Doubling 1 << 30 would overflow into the sign bit, so values from there up return it.
        // Otherwise 5 gives 4, while 6, midway between 4 and 8, gives 8.
        if (lower == value || lower == 1 << 30) return lower;
        int upper = lower << 1;
        return value - lower < upper - value ? lower : upper;
    }

    /// <summary>Smooth 2D gradient noise in [0, 1]; the same inputs always give the same value.</summary>
    public static float PerlinNoise(float x, float y) => PerlinNoise2D.Sample(x, y);
}
