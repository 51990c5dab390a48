using System.Numerics;

namespace Game.Character.Input;

/// <summary>
/// A weighted history of samples: the value is the mean of the n − 1 newest samples with weights
/// 1, c, c², … newest first. The oldest stored sample is kept but carries no weight.
/// </summary>
public abstract class WeightedFilter<T> where T : struct
{
    public T value;
    public T[] samples;
    public float weightCoef;
    public int numSamples;

    protected WeightedFilter(int numSamples, float weightCoef)
    {
        this.numSamples = Math.Max(2, numSamples);
        this.weightCoef = weightCoef;
        samples = new T[this.numSamples];
    }

    protected abstract T Add(T a, T b);
    protected abstract T Scale(T a, float k);

    public void AddSample(T s)
    {
        Array.Copy(samples, 0, samples, 1, samples.Length - 1);
        samples[0] = s;
        T sum = default;
        float weights = 0f, w = 1f;
        for (int i = 0; i < samples.Length - 1; i++)
        {
            sum = Add(sum, Scale(samples[i], w));
            weights += w;
            w *= weightCoef;
        }
        // Weights only vanish for a zero coefficient past the newest sample, so the sum is never 0 here.
        value = Scale(sum, 1f / weights);
    }

    public T GetValue() => value;
    public T[] GetSamples() => samples;

    /// <summary>Fills the history with <paramref name="v"/>; the value changes with the next sample.</summary>
    public void Reset(T v) => Array.Fill(samples, v);
}

/// <summary>Smooths a 2D input vector (sticks, mouse, velocities on the ground plane).</summary>
public sealed class InputFilter(int numSamples, float weightCoef) : WeightedFilter<Vector2>(numSamples, weightCoef)
{
    protected override Vector2 Add(Vector2 a, Vector2 b) => a + b;
    protected override Vector2 Scale(Vector2 a, float k) => a * k;
}

/// <summary>Smooths a 3D position (camera targets and their velocity).</summary>
public sealed class PositionFilter(int numSamples, float weightCoef) : WeightedFilter<Vector3>(numSamples, weightCoef)
{
    protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;
    protected override Vector3 Scale(Vector3 a, float k) => a * k;
}
