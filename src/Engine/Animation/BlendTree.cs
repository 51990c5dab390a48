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

    /// <summary>What the polar weights need of each child pair, which only changes with the positions.</summary>
    private sealed class PolarPairs
    {
        public required Vector2[] positions;
        public required float[] length;
        /// <summary>Per pair (i, j): the pair vector and its squared length (0 = skip).</summary>
        public required Vector2[] vij;
        public required float[] l2;
        public required float[] mean;
    }

    private PolarPairs? pairs;

    private PolarPairs Pairs()
    {
        int n = children.Count;
        var cached = pairs;
        if (cached != null && cached.positions.Length == n)
        {
            bool same = true;
            for (int i = 0; i < n && same; i++) same = cached.positions[i] == children[i].position;
            if (same) return cached;
        }
        var pos = new Vector2[n];
        var len = new float[n];
        for (int i = 0; i < n; i++) { pos[i] = children[i].position; len[i] = pos[i].Length(); }
        var vij = new Vector2[n * n];
        var l2 = new float[n * n];
        var mean = new float[n * n];
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                if (i == j) continue;
                float m = (len[i] + len[j]) * 0.5f;
                mean[i * n + j] = m;
                if (m < 1e-6f) continue;
                // Angles only mean something when both ends have a direction.
                float ang = len[i] > 1e-6f && len[j] > 1e-6f ? SignedAngle(pos[i], pos[j]) : 0f;
                var v = new Vector2((len[j] - len[i]) / m, ang * AngleScale);
                vij[i * n + j] = v;
                l2[i * n + j] = v.LengthSquared();
            }
        cached = new PolarPairs { positions = pos, length = len, vij = vij, l2 = l2, mean = mean };
        pairs = cached;
        return cached;
    }

    private void WeightsPolar(Vector2 p, Span<float> w)
    {
        int n = children.Count;
        var pp = Pairs();
        float pl = p.Length();
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            var pi = pp.positions[i];
            float il = pp.length[i];
            float angIP = il > 1e-6f && pl > 1e-6f ? SignedAngle(pi, p) * AngleScale : 0f;
            float h = 1f;
            for (int j = 0; j < n && h > 0f; j++)
            {
                int k = i * n + j;
                if (j == i || pp.l2[k] < 1e-12f) continue;
                var vip = new Vector2((pl - il) / pp.mean[k], angIP);
                h = MathF.Min(h, 1f - Vector2.Dot(vip, pp.vij[k]) / pp.l2[k]);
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
