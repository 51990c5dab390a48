using System.Numerics;

namespace Cityborne.Engine;

public enum BlendTreeType
{
    /// <summary>One parameter; children by threshold, linear between the two around the value.</summary>
    Simple1D,
    /// <summary>Two parameters; children by direction (gradient bands in polar space).</summary>
    SimpleDirectional2D,
    /// <summary>Two parameters; like directional, several children may share a direction at different speeds.</summary>
    FreeformDirectional2D,
    /// <summary>Two parameters; gradient bands in plain x/y space.</summary>
    FreeformCartesian2D,
}

/// <summary>A child of a blend tree: a clip or a nested tree, at a threshold (1D) or position (2D).</summary>
public sealed class ChildMotion
{
    public Motion? motion;
    public float threshold;
    public Vector2 position;
}

/// <summary>Blends child motions by one or two float parameters; all children share one normalised time.</summary>
public sealed class BlendTree : Motion
{
    public BlendTreeType blendType = BlendTreeType.Simple1D;
    public string blendParameter = "";
    public string blendParameterY = "";
    public readonly List<ChildMotion> children = new();

    public BlendTree() { }
    public BlendTree(string name, BlendTreeType type, string parameter, string parameterY = "")
    {
        this.name = name; blendType = type; blendParameter = parameter; blendParameterY = parameterY;
    }

    public ChildMotion AddChild(Motion motion, float threshold)
    {
        var c = new ChildMotion { motion = motion, threshold = threshold };
        children.Add(c);
        return c;
    }

    public ChildMotion AddChild(Motion motion, Vector2 position)
    {
        var c = new ChildMotion { motion = motion, position = position };
        children.Add(c);
        return c;
    }

    public bool is2D => blendType != BlendTreeType.Simple1D;

    /// <summary>Child weights at the parameter value(s) into <paramref name="weights"/> (one per child); they sum to 1.</summary>
    public void ComputeWeights(float x, float y, Span<float> weights)
    {
        int n = children.Count;
        weights.Clear();
        if (n == 0) return;
        if (n == 1) { weights[0] = 1f; return; }
        if (blendType == BlendTreeType.Simple1D) Weights1D(x, weights);
        else if (blendType == BlendTreeType.FreeformCartesian2D) WeightsCartesian(new Vector2(x, y), weights);
        else WeightsPolar(new Vector2(x, y), weights);
    }

    private void Weights1D(float x, Span<float> w)
    {
        // Thresholds need not be authored in order.
        int lo = -1, hi = -1;
        for (int i = 0; i < children.Count; i++)
        {
            float t = children[i].threshold;
            if (t <= x && (lo < 0 || t > children[lo].threshold)) lo = i;
            if (t >= x && (hi < 0 || t < children[hi].threshold)) hi = i;
        }
        if (lo < 0) { w[hi] = 1f; return; }
        if (hi < 0 || hi == lo) { w[lo] = 1f; return; }
        float a = children[lo].threshold, b = children[hi].threshold;
        float f = b > a ? (x - a) / (b - a) : 0f;
        w[lo] = 1f - f;
        w[hi] += f;
    }

    private void WeightsCartesian(Vector2 p, Span<float> w)
    {
        int n = children.Count;
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            var pi = children[i].position;
            float h = 1f;
            for (int j = 0; j < n && h > 0f; j++)
            {
                if (j == i) continue;
                var pij = children[j].position - pi;
                float l2 = pij.LengthSquared();
                if (l2 < 1e-12f) continue;
                h = MathF.Min(h, 1f - Vector2.Dot(p - pi, pij) / l2);
            }
            w[i] = MathF.Max(0f, h);
            sum += w[i];
        }
        Normalise(w, n, sum);
    }

    private const float AngleScale = 2f;

    private void WeightsPolar(Vector2 p, Span<float> w)
    {
        int n = children.Count;
        float pl = p.Length();
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            var pi = children[i].position;
            float il = pi.Length();
            float h = 1f;
            for (int j = 0; j < n && h > 0f; j++)
            {
                if (j == i) continue;
                var pj = children[j].position;
                float jl = pj.Length();
                float mean = (il + jl) * 0.5f;
                if (mean < 1e-6f) continue;
                // Angles only mean something when both ends have a direction.
                float angIJ = il > 1e-6f && jl > 1e-6f ? SignedAngle(pi, pj) : 0f;
                float angIP = il > 1e-6f && pl > 1e-6f ? SignedAngle(pi, p) : 0f;
                var vij = new Vector2((jl - il) / mean, angIJ * AngleScale);
                var vip = new Vector2((pl - il) / mean, angIP * AngleScale);
                float l2 = vij.LengthSquared();
                if (l2 < 1e-12f) continue;
                h = MathF.Min(h, 1f - Vector2.Dot(vip, vij) / l2);
            }
            w[i] = MathF.Max(0f, h);
            sum += w[i];
        }
        Normalise(w, n, sum);
    }

    private static float SignedAngle(Vector2 a, Vector2 b) => MathF.Atan2(a.X * b.Y - a.Y * b.X, a.X * b.X + a.Y * b.Y);

    private static void Normalise(Span<float> w, int n, float sum)
    {
        if (sum <= 1e-9f) { for (int i = 0; i < n; i++) w[i] = 1f / n; return; }
        for (int i = 0; i < n; i++) w[i] /= sum;
    }
}
