using System.Numerics;

namespace Game.Character.Utils;

/// <summary>
/// Weighted history of 3D samples: the value is the mean of the n − 1 newest samples with weights
/// 1, c, c², … newest first (the oldest stored sample carries no weight).
/// </summary>
public sealed class PositionFilter
{
    private readonly Vector3[] samples;
    private readonly float weightCoef;
    private Vector3 value;

    public PositionFilter(int numSamples, float weightCoef)
    {
        samples = new Vector3[System.Math.Max(2, numSamples)];
        this.weightCoef = weightCoef;
    }

    public int numSamples => samples.Length;

    public void AddSample(Vector3 s)
    {
        Array.Copy(samples, 0, samples, 1, samples.Length - 1);
        samples[0] = s;
        Vector3 sum = Vector3.Zero;
        float weights = 0f, w = 1f;
        for (int i = 0; i < samples.Length - 1; i++)
        {
            sum += samples[i] * w;
            weights += w;
            w *= weightCoef;
        }
        value = weights > 0f ? sum / weights : s;
    }

    public Vector3 GetValue() => value;
    public Vector3[] GetSamples() => samples;

    /// <summary>Fills the history with <paramref name="v"/>; the value changes with the next sample.</summary>
    public void Reset(Vector3 v) => Array.Fill(samples, v);
}
