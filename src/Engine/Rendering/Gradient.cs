/*
 * Turns a position from 0 to 1 into a colour by searching two separate key arrays, one for RGB and
 * one for alpha. Evaluate walks neighbouring keys and depends on ascending times; SetKeys sorts
 * them, while code that assigns the arrays directly must keep that order itself.
 */
namespace Cityborne.Engine;

public struct GradientColorKey
{
    public Color color;
    public float time;
    public GradientColorKey(Color color, float time) { this.color = color; this.time = time; }
}

public struct GradientAlphaKey
{
    public float alpha;
    public float time;
    public GradientAlphaKey(float alpha, float time) { this.alpha = alpha; this.time = time; }
}

/// <summary>Colour over 0..1 from colour keys and alpha keys, blended linearly between keys.</summary>
[Serializable]
public sealed class Gradient
{
    public GradientColorKey[] colorKeys = { new(Color.white, 0f), new(Color.white, 1f) };
    public GradientAlphaKey[] alphaKeys = { new(1f, 0f), new(1f, 1f) };

    public Gradient() { }

    /// <summary>
    /// The alphas get their own keys because Evaluate overwrites whatever alpha the colour keys
    /// produce.
    /// </summary>
    public Gradient(Color from, Color to) => SetKeys(new[] { new GradientColorKey(from, 0f), new GradientColorKey(to, 1f) }, new[] { new GradientAlphaKey(from.a, 0f), new GradientAlphaKey(to.a, 1f) });

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        // OrderBy is stable and builds a new array, so keys with equal times keep their given
        // order and the caller's array is untouched.
        colorKeys = colors.OrderBy(k => k.time).ToArray();
        alphaKeys = alphas.OrderBy(k => k.time).ToArray();
    }

    public Color Evaluate(float t)
    {
        t = Mathf.Clamp01(t);
        Color c = Color.white;
        var ck = colorKeys;
        if (ck.Length > 0)
        {
            // Remains the result when t lies before the first key, where no pair below matches.
            c = ck[0].color;
            if (t >= ck[^1].time) c = ck[^1].color;
            else
                for (int i = 0; i + 1 < ck.Length; i++)
                    if (t >= ck[i].time && t <= ck[i + 1].time)
                    {
                        float span = ck[i + 1].time - ck[i].time;
                        // With keys at 0.2 and 0.6, t = 0.3 gives 0.1 / 0.4 = 0.25. A zero span
                        // would divide by zero, so it takes the earlier key.
                        c = Color.LerpUnclamped(ck[i].color, ck[i + 1].color, span > 0f ? (t - ck[i].time) / span : 0f);
                        break;
                    }
        }
        float a = 1f;
        var ak = alphaKeys;
        if (ak.Length > 0)
        {
            a = ak[0].alpha;
            if (t >= ak[^1].time) a = ak[^1].alpha;
            else
                for (int i = 0; i + 1 < ak.Length; i++)
                    if (t >= ak[i].time && t <= ak[i + 1].time)
                    {
                        float span = ak[i + 1].time - ak[i].time;
                        a = Mathf.Lerp(ak[i].alpha, ak[i + 1].alpha, span > 0f ? (t - ak[i].time) / span : 0f);
                        break;
                    }
        }
        c.a = a;
        return c;
    }
}
