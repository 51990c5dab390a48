/*
 * Checks the scalar helpers: angle and range wrapping, rounding, interpolation, damping, powers of
 * two and noise. The cases lean on the places where a simple formula goes wrong, such as negative
 * input, ties, equal bounds and a zero smoothing time. The damping tests feed each result and the
 * ref velocity back into the next call, as a frame loop would.
 */
namespace Cityborne.Engine.Tests.Core.Math;

public class MathfTests
{
    /// <summary>
    /// The result is the signed shortest turn with whole turns dropped: 350 to 10 is +20, and -720
    /// counts as 0. An exact half turn comes out as +180, not -180.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(-720f, 90f, 90f)]
    [InlineData(45f, 45f + 360f * 3f, 0f)]
    public void DeltaAngle_takes_the_short_way(float current, float target, float expected) =>
        MathAssert.Near(expected, Mathf.DeltaAngle(current, target));

    /// <summary>
    /// Unlike the % operator, the result is never negative here: -1 with length 3 gives 2, and
    /// exactly -3 gives 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 3f, 2f)]
    [InlineData(-3f, 3f, 0f)]
    [InlineData(7f, 3f, 1f)]
    [InlineData(-0.5f, 1f, 0.5f)]
    public void Repeat_wraps_negative_and_positive(float t, float length, float expected) =>
        MathAssert.Near(expected, Mathf.Repeat(t, length));

    /// <summary>
    /// The value rises to length and falls back over a period of 2 * length: with length 3, 4 is on
    /// the way down at 6 - 4 = 2, and -4 wraps to 2 on the way up.
    /// </summary>
    [Theory]
    [InlineData(-1f, 3f, 1f)]
    [InlineData(4f, 3f, 2f)]
    [InlineData(6f, 3f, 0f)]
    [InlineData(-4f, 3f, 2f)]
    public void PingPong_bounces_for_negative_input(float t, float length, float expected) =>
        MathAssert.Near(expected, Mathf.PingPong(t, length));

    [Theory]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(-2.5f, -2f)]
    [InlineData(2.6f, 3f)]
    public void Round_is_half_to_even(float f, float expected)
    {
        Assert.Equal(expected, Mathf.Round(f));
        Assert.Equal((int)expected, Mathf.RoundToInt(f));
    }

    [Fact]
    public void Sign_of_zero_is_positive()
    {
        Assert.Equal(1f, Mathf.Sign(0f));
        // Negative zero must count as zero too, not as negative.
        Assert.Equal(1f, Mathf.Sign(-0f));
        Assert.Equal(-1f, Mathf.Sign(-3f));
    }

    [Fact]
    public void Lerps_and_inverse_lerp_clamp_where_named()
    {
        Assert.Equal(10f, Mathf.Lerp(0f, 10f, 2f));
        Assert.Equal(20f, Mathf.LerpUnclamped(0f, 10f, 2f));
        Assert.Equal(0.25f, Mathf.InverseLerp(10f, 20f, 12.5f));
        // Equal bounds would divide by zero; the expected answer is 0.
        Assert.Equal(0f, Mathf.InverseLerp(5f, 5f, 7f));
        // The short way from 350 to 20 is +30, and a quarter of it is 7.5.
        MathAssert.Near(357.5f, Mathf.LerpAngle(350f, 20f, 0.25f));
        // Repeat folds a result of 360 to 0, so either form of the angle passes.
        MathAssert.Near(0f, Mathf.Repeat(Mathf.MoveTowardsAngle(350f, 10f, 10f), 360f));
        Assert.Equal(3f, Mathf.MoveTowards(0f, 3f, 5f));
        Assert.Equal(-2f, Mathf.MoveTowards(0f, -3f, 2f));
    }

    [Fact]
    public void SmoothDamp_with_zero_smooth_time_reaches_target_without_nan()
    {
        float velocity = 0f;
        float x = Mathf.SmoothDamp(0f, 10f, ref velocity, 0f, Mathf.Infinity, 1f / 60f);
        Assert.True(float.IsFinite(x) && float.IsFinite(velocity));
        MathAssert.Near(10f, x, 1e-3f);
    }

    [Theory]
    [InlineData(0f, 10f, 0.3f, float.PositiveInfinity)]
    [InlineData(5f, -5f, 1f, float.PositiveInfinity)]
    [InlineData(0f, 100f, 0.5f, 20f)]
    public void SmoothDamp_converges_monotonically_without_overshoot(float start, float target, float smoothTime, float maxSpeed)
    {
        // dir is the direction of travel, so the same checks in the loop serve rising and falling
        // cases.
        float x = start, velocity = 0f, dir = MathF.Sign(target - start);
        for (int i = 0; i < 2000; i++)
        {
            float next = Mathf.SmoothDamp(x, target, ref velocity, smoothTime, maxSpeed, 0.02f);
            Assert.True((next - x) * dir >= 0f, $"moved backwards at step {i}");
            Assert.True((target - next) * dir >= 0f, $"overshot at step {i}: {next}");
            // Only the row with a finite limit tests this: 20 units per second over 0.02 s allows
            // 0.4 per step, plus a little slack for rounding.
            Assert.True(MathF.Abs(next - x) <= maxSpeed * 0.02f * 1.01f + 1e-4f, "exceeded max speed");
            x = next;
        }
        MathAssert.Near(target, x, 1e-3f);
    }

    [Fact]
    public void SmoothDampAngle_goes_across_zero()
    {
        float v = 0f, a = 350f;
        for (int i = 0; i < 200; i++) a = Mathf.SmoothDampAngle(a, 10f, ref v, 0.2f, Mathf.Infinity, 0.02f);
        // The angle is not wrapped on the way: from 350 it settles at 370 rather than jumping to
        // 10.
        MathAssert.Near(370f, a, 1e-2f);
    }

    /// <summary>
    /// 3 lies midway between 2 and 4 and goes to 4, 6 goes to 8, while 5 is nearer to 4. Zero stays
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 4)]
    [InlineData(5, 4)]
    [InlineData(6, 8)]
    [InlineData(1000, 1024)]
    public void ClosestPowerOfTwo_rounds_ties_up(int value, int expected) => Assert.Equal(expected, Mathf.ClosestPowerOfTwo(value));

    [Fact]
    public void PerlinNoise_is_deterministic_bounded_and_smooth()
    {
        // Starting at the opposite ends of the 0..1 range lets the first sample set both.
        float min = 1f, max = 0f;
        for (int i = 0; i < 4000; i++)
        {
            // The path starts at negative coordinates and crosses into positive ones, off the
            // whole-number grid for most samples.
            float x = i * 0.137f - 200f, y = i * 0.071f - 100f;
            float n = Mathf.PerlinNoise(x, y);
            Assert.Equal(n, Mathf.PerlinNoise(x, y));
            Assert.InRange(n, 0f, 1f);
            Assert.True(MathF.Abs(Mathf.PerlinNoise(x + 0.001f, y) - n) < 0.01f, "noise jumped");
            min = MathF.Min(min, n); max = MathF.Max(max, n);
        }
        Assert.True(max - min > 0.4f, $"noise is flat: {min}..{max}");
    }

    [Fact]
    public void Approximately_scales_with_magnitude()
    {
        Assert.True(Mathf.Approximately(1f, 1f + 5e-7f));
        Assert.False(Mathf.Approximately(1f, 1.001f));
        // Half a unit at a million is the same relative gap as 5e-7 at 1, so the tolerance must
        // grow with the values.
        Assert.True(Mathf.Approximately(1e6f, 1e6f + 0.5f));
        Assert.True(Mathf.Approximately(0f, 0f));
    }
}
