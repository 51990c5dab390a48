/*
 * Decides which modifiers ride on a blow and how strongly some of them scale its damage.
 * AttackModifierCollection turns its authored list into a chance map on first use, and the
 * Generate methods roll against that map through Draw. CurveAttackModifier turns a progress number
 * supplied by its subclasses into a damage factor, and needs OnEnable to run before Scale is read.
 */
using Cityborne.Engine;
using Game.Modes;

namespace Tavrik.AttaskSystem;

/// <summary>A modifier and its chance, in percent, of riding on a blow.</summary>
[Serializable]
public sealed class AttackModifierProbability
{
    public AttackModifier? m_modifier;
    public float m_probability;

    public AttackModifierProbability() { }
    public AttackModifierProbability(AttackModifier? modifier, float probability) { m_modifier = modifier; Probability = probability; }

    public AttackModifier? Modifier { get => m_modifier; set => m_modifier = value; }
    /// <summary>
    /// Writing here clamps to a percentage, so 130 is stored as 100 and -5 as 0.
    /// </summary>
    public float Probability { get => m_probability; set => m_probability = Mathf.Clamp(value, 0f, 100f); }
}

/// <summary>The modifiers a blow may carry, each drawn on its own with its chance.</summary>
[Serializable]
public sealed class AttackModifierCollection
{
    public List<AttackModifierProbability>? m_modifierProbabilities;
    [NonSerialized] private Dictionary<AttackModifier, float>? m_probabilitiesDictionary;

    public List<AttackModifierProbability> ModifierProbabilities => m_modifierProbabilities ??= new();

    /// <summary>
    /// Built once from the list and then cached: later changes to the list do not reach it, while
    /// SetPropobility and AddPropobility write only to it. Entries without a modifier are skipped,
    /// and if a modifier is listed twice the later chance wins.
    /// </summary>
    public Dictionary<AttackModifier, float> ProbabilitiesDictionary
    {
        get
        {
            if (m_probabilitiesDictionary != null) return m_probabilitiesDictionary;
            m_probabilitiesDictionary = new();
            foreach (var p in ModifierProbabilities)
                if (p?.Modifier != null) m_probabilitiesDictionary[p.Modifier] = p.Probability;
            return m_probabilitiesDictionary;
        }
    }

    private IEnumerable<AttackModifier> Draw()
    {
        // Every modifier gets its own roll, so a blow may carry none, several or all of them; a
        // chance of 25 passes about one roll in four, and 0 never passes.
        foreach (var (modifier, chance) in ProbabilitiesDictionary)
            if (Cityborne.Engine.Random.Range(0f, 100f) < chance) yield return modifier;
    }

    public AttackModifier[] GenerateModifiers() => Draw().ToArray();

    /// <summary>
    /// Returns how many slots were filled. Slots from that count on keep their old contents, and
    /// modifiers drawn once the array is full are dropped.
    /// </summary>
    public int GenerateModifiersNonAlloc(AttackModifier[] array)
    {
        int n = 0;
        foreach (var m in Draw())
        {
            if (n >= array.Length) break;
            array[n++] = m;
        }
        return n;
    }

    public void GenerateModifiersToList(List<AttackModifier> list)
    {
        list.Clear();
        list.AddRange(Draw());
    }

    public bool HasModifier(AttackModifier modifier) => ProbabilitiesDictionary.ContainsKey(modifier);
    public float GetPropobility(AttackModifier modifier) => ProbabilitiesDictionary.TryGetValue(modifier, out var p) ? p : 0f;

    public void SetPropobility(AttackModifier modifier, float propobility)
    {
        var map = ProbabilitiesDictionary;
        map[modifier] = map.ContainsKey(modifier) ? Mathf.Clamp(propobility, 0f, 100f) : propobility;
    }

    /// <summary>The chance that either of two independent chances comes up.</summary>
    public void AddPropobility(AttackModifier modifier, float addedPropobility)
    {
        var map = ProbabilitiesDictionary;
        // The added chance applies only to the share still missing: 40 with 50 added gives 40 +
        // 0.6 * 50 = 70. A modifier not yet in the map simply takes the added value.
        map[modifier] = map.TryGetValue(modifier, out var p) ? p + (100f - p) / 100f * addedPropobility : addedPropobility;
    }

    /// <summary>Scales the authored list to sum to 100 (even shares when all are 0); the built map is left as it is.</summary>
    public void Normalize()
    {
        var list = ModifierProbabilities;
        float sum = 0f;
        // Walks backwards so that removing an entry does not shift those still to be visited.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i]?.Modifier == null) { list.RemoveAt(i); continue; }
            sum += list[i].Probability;
        }
        if (list.Count == 0) return;
        // Chances of 10 and 30 sum to 40 and become 25 and 75.
        foreach (var p in list) p.Probability = sum > 0f ? 100f / sum * p.Probability : 100f / list.Count;
    }
}

/// <summary>Scales damage by a curve over some game-mode progress, and linearly beyond the curve's last key.</summary>
public abstract class CurveAttackModifier : AttackModifier
{
    public AnimationCurve? MultiplayCurve;
    public float InfiniteCoef, InfiniteOffset;
    [NonSerialized] public float LastCurveTime;

    /// <summary>Run once the data is loaded.</summary>
    public void OnEnable() => LastCurveTime = MultiplayCurve is { length: > 0 } c ? c.keys.Max(k => k.time) : 0f;

    protected abstract float Input { get; }

    public float Scale
    {
        get
        {
            float x = Input;
            // A negative input leaves damage unchanged. With the last key at 10, a coefficient of
            // 0.1 and an offset of 1, an input of 20 gives a factor of 3.
            if (x < 0f) return 1f;
            if (x <= LastCurveTime) return MultiplayCurve?.Evaluate(x) ?? 1f;
            return InfiniteCoef * x + InfiniteOffset;
        }
    }

    public override float PreModify(Attack attack) => attack.Damage * Scale;
    public override float PostModify(Attack attack) => attack.Damage;
}

public sealed class SurvivalAttackModifier : CurveAttackModifier
{
    /// <summary>
    /// The remainder makes the scaling start over every 60: 75 reads the curve at 15.
    /// </summary>
    protected override float Input => SurvivalTimer.CurrentTimeToInt % 60;
}

public sealed class WaveAttackModifier : CurveAttackModifier
{
    protected override float Input => ArenaWave.m_Number;
}
