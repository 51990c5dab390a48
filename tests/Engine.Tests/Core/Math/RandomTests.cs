/*
 * Checks that the random source is repeatable, separate for each EngineHost and within its stated
 * ranges. Random is static and draws from whichever host is current, so the first test switches
 * hosts between draws and also runs a second thread. The other tests set a seed before drawing,
 * which makes their results the same on every run.
 */
using System.Numerics;

namespace Cityborne.Engine.Tests.Core.Math;

// Without a host of their own these draw from the process-wide host: keep them in one class so xunit never runs them in parallel.
public class RandomTests
{
    [Fact]
    public void Each_host_draws_its_own_sequence_from_the_same_start_whatever_another_draws_meanwhile()
    {
        // Draws 32 values from a new host. The first draw comes before any MakeCurrent call, so it
        // relies on the constructor making the host current. After each draw, between may switch
        // to another host, and MakeCurrent switches back.
        static float[] Run(Action? between)
        {
            using var host = new EngineHost();
            var values = new float[32];
            for (int i = 0; i < values.Length; i++)
            {
                values[i] = Random.value;
                between?.Invoke();
                host.MakeCurrent();
            }
            return values;
        }
        var alone = Run(null);
        using var other = new EngineHost();
        Assert.Equal(alone, Run(() => { other.MakeCurrent(); _ = Random.value; }));
        // The thread creates its own host and draws while the last Run is working, so the
        // sequences match only if one thread's current host does not disturb another's.
        var thread = new Thread(() => { using var h = new EngineHost(); for (int i = 0; i < 1000; i++) _ = Random.value; });
        thread.Start();
        Assert.Equal(alone, Run(null));
        thread.Join();
    }

    /// <summary>
    /// Alternates floats and integers so that both kinds of draw are covered by the comparison.
    /// </summary>
    private static float[] Draw(int seed)
    {
        Random.InitState(seed);
        var values = new float[64];
        for (int i = 0; i < values.Length; i++) values[i] = i % 2 == 0 ? Random.value : Random.Range(-5, 5);
        return values;
    }

    [Fact]
    public void Same_seed_same_sequence_different_seed_different_sequence()
    {
        Assert.Equal(Draw(42), Draw(42));
        Assert.NotEqual(Draw(42), Draw(43));
        // Assigning seed must restart the sequence just as InitState does: both give the same
        // first value.
        Random.seed = 7;
        Assert.Equal(7, Random.seed);
        float first = Random.value;
        Random.InitState(7);
        Assert.Equal(first, Random.value);
    }

    [Fact]
    public void Ranges_and_shapes_stay_in_bounds_and_cover_them()
    {
        Random.InitState(99);
        var ints = new HashSet<int>();
        float fMin = float.MaxValue, fMax = float.MinValue;
        for (int i = 0; i < 5000; i++)
        {
            // The integer maximum is exclusive, so -2 to 3 yields the five values -2..2, all of
            // which must turn up by the end.
            int n = Random.Range(-2, 3);
            Assert.InRange(n, -2, 2);
            ints.Add(n);
            float f = Random.Range(1f, 2f);
            Assert.InRange(f, 1f, 2f);
            fMin = MathF.Min(fMin, f); fMax = MathF.Max(fMax, f);

            Assert.True(Random.insideUnitSphere.LengthSquared() <= 1f);
            Assert.True(Random.insideUnitCircle.LengthSquared() <= 1f);
            MathAssert.Near(1f, Random.onUnitSphere.Length(), 1e-5f);
            MathAssert.Near(1f, Random.rotation.Length(), 1e-5f);
        }
        Assert.Equal(5, ints.Count);
        // The draws must come within 0.01 of both ends, which shows that the whole range is used.
        Assert.True(fMin < 1.01f && fMax > 1.99f);
        // An empty range returns its minimum.
        Assert.Equal(3, Random.Range(3, 3));
        Assert.Equal(int.MaxValue - 1, Random.Range(int.MaxValue - 1, int.MaxValue));
    }

    [Fact]
    public void ColorHSV_respects_ranges()
    {
        Random.InitState(5);
        for (int i = 0; i < 200; i++)
        {
            Color c = Random.ColorHSV(0f, 1f, 1f, 1f, 0.5f, 0.5f);
            // Value is fixed at 0.5, and in HSV the value equals the largest channel whatever the
            // hue.
            MathAssert.Near(0.5f, c.maxColorComponent);
            Assert.Equal(1f, c.a);
        }
    }
}
