/*
 * Defines the number and colour values that particle settings are written in, each a struct whose
 * mode says which fields count. Evaluate takes a position t for curves and gradients and a lerp
 * factor for the two-value modes, and draws no random numbers itself. The implicit conversions let
 * a plain number or colour stand where such a value is expected.
 */
namespace Cityborne.Engine;

public enum ParticleSystemCurveMode { Constant, TwoConstants, Curve }
public enum ParticleSystemGradientMode { Color, TwoColors, Gradient }

/// <summary>A number that is constant, random between two constants, or a linear curve over 0..1.</summary>
[Serializable]
public struct MinMaxCurve
{
    public ParticleSystemCurveMode mode;
    public float constantMin;
    public float constantMax;
    /// <summary>Curve mode: key times (ascending, 0..1) and their values.</summary>
    public float[]? curveTimes;
    /// <summary>
    /// Needs one value for each time; a shorter array makes Evaluate index out of range.
    /// </summary>
    public float[]? curveValues;
    /// <summary>
    /// Zero is read as 1 in Evaluate, so a curve built without a multiplier keeps its values.
    /// </summary>
    public float curveMultiplier;

    public MinMaxCurve(float constant) : this() { mode = ParticleSystemCurveMode.Constant; constantMin = constantMax = constant; curveMultiplier = 1f; }
    public MinMaxCurve(float min, float max) : this() { mode = ParticleSystemCurveMode.TwoConstants; constantMin = min; constantMax = max; curveMultiplier = 1f; }

    /// <summary>A curve from keys (time, value); times are sorted.</summary>
    public static MinMaxCurve Linear(params (float time, float value)[] keys)
    {
        // The sort is stable, so keys with equal times keep their given order and form a step.
        var sorted = keys.OrderBy(k => k.time).ToArray();
        return new MinMaxCurve { mode = ParticleSystemCurveMode.Curve, curveTimes = sorted.Select(k => k.time).ToArray(), curveValues = sorted.Select(k => k.value).ToArray(), curveMultiplier = 1f };
    }

    public float constant { readonly get => constantMax; set { constantMin = constantMax = value; mode = ParticleSystemCurveMode.Constant; } }

    /// <summary>The value at <paramref name="t"/> (0..1 of a life or a duration); <paramref name="lerp"/> picks between the two constants.</summary>
    public readonly float Evaluate(float t, float lerp = 1f)
    {
        switch (mode)
        {
            case ParticleSystemCurveMode.Constant: return constantMax;
            // Not clamped: 2 and 6 with lerp 0.25 give 3, and the default lerp of 1 gives the
            // maximum.
            case ParticleSystemCurveMode.TwoConstants: return constantMin + (constantMax - constantMin) * lerp;
        }
        var times = curveTimes; var values = curveValues;
        if (times == null || values == null || times.Length == 0) return 0f;
        float m = curveMultiplier == 0f ? 1f : curveMultiplier;
        if (t <= times[0]) return values[0] * m;
        for (int i = 0; i + 1 < times.Length; i++)
            if (t <= times[i + 1])
            {
                // With keys (0, 0), (0.5, 2) and (1, 0), t = 0.25 lies halfway along the first
                // span and gives 1. At a time shared by two keys the first one's value is
                // returned.
                float span = times[i + 1] - times[i];
                return Mathf.Lerp(values[i], values[i + 1], span > 0 ? (t - times[i]) / span : 1f) * m;
            }
        return values[^1] * m;
    }

    public static implicit operator MinMaxCurve(float v) => new(v);
}

/// <summary>A colour that is constant, random between two, or a gradient.</summary>
[Serializable]
public struct MinMaxGradient
{
    public ParticleSystemGradientMode mode;
    public Color colorMin;
    public Color colorMax;
    public Gradient? gradient;

    public MinMaxGradient(Color c) : this() { mode = ParticleSystemGradientMode.Color; colorMin = colorMax = c; }
    public MinMaxGradient(Color min, Color max) : this() { mode = ParticleSystemGradientMode.TwoColors; colorMin = min; colorMax = max; }
    /// <summary>
    /// Filling both colours from the gradient's start gives the color property something to return
    /// in this mode.
    /// </summary>
    public MinMaxGradient(Gradient g) : this() { mode = ParticleSystemGradientMode.Gradient; gradient = g; colorMin = colorMax = g.Evaluate(0f); }

    public Color color { readonly get => colorMax; set { colorMin = colorMax = value; mode = ParticleSystemGradientMode.Color; } }

    public readonly Color Evaluate(float t, float lerp = 1f) => mode switch
    {
        ParticleSystemGradientMode.Color => colorMax,
        ParticleSystemGradientMode.TwoColors => Color.LerpUnclamped(colorMin, colorMax, lerp),
        _ => gradient?.Evaluate(t) ?? Color.white,
    };

    public static implicit operator MinMaxGradient(Color c) => new(c);
}
