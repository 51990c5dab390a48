using System.Globalization;
using System.Text;
using Cityborne.Engine;
using Game.Vehicle;
using EngineRandom = Cityborne.Engine.Random;

namespace Game.Traffic;

/// <summary>One template with its weight (a percentage once normalised).</summary>
public sealed class Chance
{
    public GameObject? Prefab;
    public float Percent;
}

/// <summary>
/// A weighted list of templates to draw from. A weight below zero or not a number counts as nothing, so a
/// damaged entry can neither be drawn by a negative sum nor poison the others.
/// </summary>
public sealed class PrefabDistribution
{
    public List<Chance> Chances = new();

    private static float Weight(Chance c) => float.IsFinite(c.Percent) && c.Percent > 0f ? c.Percent : 0f;

    public float Total()
    {
        float t = 0f;
        foreach (var c in Chances) t += Weight(c);
        return t;
    }

    /// <summary>A template drawn by weight; none from an empty list or one whose weights sum to nothing.</summary>
    public GameObject? GetRandomPrefab()
    {
        float total = Total();
        if (total <= 0f && Chances.Count > 0 && !zeroLogged)
        {
            zeroLogged = true;
            Debug.LogWarning($"A template mix of {Chances.Count} whose weights sum to 0 draws nothing");
        }
        return Draw(EngineRandom.Range(0f, total));
    }

    [NonSerialized] private bool zeroLogged;

    /// <summary>The template at <paramref name="r"/> along the running sum of weights; the last one at the very end.</summary>
    public GameObject? Draw(float r)
    {
        if (Chances.Count == 0 || Total() <= 0f) return null;
        float s = 0f;
        foreach (var c in Chances)
        {
            float w = Weight(c);
            if (r < s + w) return c.Prefab;
            s += w;
        }
        return Chances[^1].Prefab;
    }

    /// <summary>Scales the weights to percentages of two decimals, in place; a list summing to nothing stays as it is.</summary>
    public PrefabDistribution Normalize()
    {
        float total = Total();
        if (total <= 0f) return this;
        foreach (var c in Chances) c.Percent = (float)(Math.Round(100.0 / total * Weight(c) * 100.0, MidpointRounding.ToEven) / 100.0);
        return this;
    }

    /// <summary>The lists pooled: a template's weights add up across lists, in order of first appearance.</summary>
    public static PrefabDistribution AverageDistribution(IEnumerable<PrefabDistribution> distributions)
    {
        var result = new PrefabDistribution();
        foreach (var d in distributions)
            foreach (var c in d.Chances)
            {
                var same = result.Chances.Find(x => ReferenceEquals(x.Prefab, c.Prefab));
                if (same != null) same.Percent += Weight(c);
                else result.Chances.Add(new Chance { Prefab = c.Prefab, Percent = Weight(c) });
            }
        return result.Normalize();
    }

    /// <summary>Nearer lists weigh in inverse proportion to their distance; what would get under 0.1 % from a list gets nothing from it.</summary>
    public static PrefabDistribution AverageDistanceDistribution(IReadOnlyDictionary<PrefabDistribution, float> distributionToDistance)
    {
        float inv = 0f;
        foreach (var d in distributionToDistance.Values) inv += 1f / d;
        var copies = new List<PrefabDistribution>();
        foreach (var (dist, d) in distributionToDistance)
        {
            var copy = new PrefabDistribution { Chances = dist.Chances.Select(c => new Chance { Prefab = c.Prefab, Percent = Weight(c) }).ToList() }.Normalize();
            foreach (var c in copy.Chances)
            {
                c.Percent = 1f / d * (1f / inv) * c.Percent;
                if (!(c.Percent >= 0.1f)) c.Percent = 0f;
            }
            copies.Add(copy);
        }
        return AverageDistribution(copies);
    }

    public string GetStatusForLog()
    {
        var sb = new StringBuilder();
        foreach (var c in Chances) sb.AppendFormat(CultureInfo.InvariantCulture, "{0}% - {1}\n", c.Percent, c.Prefab?.name);
        return sb.ToString();
    }
}

/// <summary>Places a pedestrian mix at its spot of the city; the traffic manager spreads it over the sectors round it.</summary>
public sealed class CivilianWeightObject : Script
{
    public bool IsDebug;
    public PrefabDistribution Distribution = new();
}

/// <summary>Which seated-driver templates sit in which car.</summary>
public sealed class VehicleDriversWeight : Script
{
    public sealed class VehicleDistribution
    {
        public GameObject? Vehicle;
        public PrefabDistribution Distribution = new();
    }

    public DummyDriver? DefaultDriver;
    public VehicleDistribution[] VehicleDistributions = [];

    public DummyDriver? GetVehicleDriver(GameObject vehicle)
    {
        foreach (var d in VehicleDistributions)
        {
            if (!ReferenceEquals(d.Vehicle, vehicle)) continue;
            if (d.Distribution.GetRandomPrefab()?.GetComponent<DummyDriver>() is { } driver) return driver;
            break;
        }
        if (Game.Managers.GameManager.ShowDebugs) Debug.Log("Driver for '" + vehicle.name + "' not find");
        return DefaultDriver;
    }
}
