/*
 * Holds a table of defence values by damage kind, with arithmetic to combine tables. Writes go
 * through SetValue, which clamps to the table's own limits, and Set, Add, Sub and the operators
 * are built on it. HitEntity reads the values with GetValue when a hit lands.
 */
using Cityborne.Engine;

namespace Game.Character.CharacterController;

/// <summary>Defence per damage kind: 0 lets the full damage through, 1 blocks it all.</summary>
[Serializable]
public class Defence
{
    [Serializable]
    public class DefencePrimitive
    {
        public DamageType DamageType = DamageType.Instant;
        public float DefenceMultiplier;

        public DefencePrimitive() { }
        public DefencePrimitive(DamageType damageType, float multiplier)
        {
            DamageType = damageType;
            DefenceMultiplier = multiplier;
        }
    }

    public List<DefencePrimitive> defencePrimitives = new();
    public float MinLimit;
    public float MaxLimit = 1f;

    public void Init(int capacity)
    {
        // Only reserves room and never shrinks it; no entries are added, so GetValue still gives
        // 0.
        if (capacity > defencePrimitives.Capacity) defencePrimitives.Capacity = capacity;
    }

    /// <summary>The value of the last entry of the kind; 0 when there is none.</summary>
    public float GetValue(DamageType damageType)
    {
        for (int i = defencePrimitives.Count - 1; i >= 0; i--)
            if (defencePrimitives[i].DamageType == damageType) return defencePrimitives[i].DefenceMultiplier;
        return 0f;
    }

    /// <summary>Writes the clamped value into the first entry of the kind, or appends one.</summary>
    public void SetValue(DamageType damageType, float value)
    {
        value = Mathf.Clamp(value, MinLimit, MaxLimit);
        foreach (var p in defencePrimitives)
        {
            if (p.DamageType != damageType) continue;
            p.DefenceMultiplier = value;
            return;
        }
        defencePrimitives.Add(new DefencePrimitive(damageType, value));
    }

    public void Set(Defence other)
    {
        // The limits come first because SetValue clamps to them. Kinds that the other table lacks
        // keep their present value here.
        MinLimit = other.MinLimit;
        MaxLimit = other.MaxLimit;
        foreach (var p in other.defencePrimitives) SetValue(p.DamageType, p.DefenceMultiplier);
    }

    public void Add(Defence other)
    {
        // The limits are widened before the values are summed: two default tables get a maximum of
        // 2, so 0.7 + 0.6 is kept as 1.3 instead of being cut to 1. HitEntity.PassedShare brings
        // the effective value back to 1.
        MinLimit += other.MinLimit;
        MaxLimit += other.MaxLimit;
        foreach (var p in other.defencePrimitives) SetValue(p.DamageType, GetValue(p.DamageType) + p.DefenceMultiplier);
    }

    /// <summary>Subtracts the values; the limits stay as they are.</summary>
    public void Sub(Defence other)
    {
        // A kind missing here counts as 0, and the result stops at MinLimit: with the default
        // limits 0.2 - 0.5 gives 0.
        foreach (var p in other.defencePrimitives) SetValue(p.DamageType, GetValue(p.DamageType) - p.DefenceMultiplier);
    }

    public static Defence operator +(Defence a, Defence b)
    {
        // Set fills the new table with entries of its own, so neither operand changes.
        var d = new Defence();
        d.Set(a);
        d.Add(b);
        return d;
    }

    public static Defence operator -(Defence a, Defence b)
    {
        var d = new Defence();
        d.Set(a);
        d.Sub(b);
        return d;
    }

    public static Defence operator *(Defence a, float k)
    {
        var d = new Defence();
        d.Set(a);
        // The limits are not scaled, so with a maximum of 1 a value of 0.6 times 2 ends at 1.
        foreach (var p in d.defencePrimitives.ToArray()) d.SetValue(p.DamageType, p.DefenceMultiplier * k);
        return d;
    }
}
