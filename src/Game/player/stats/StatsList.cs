namespace Game.Character.Stats;

/// <summary>The upgradable player stats; the profile keeps each one's spent points under the member name.</summary>
public enum StatsList
{
    none = -1, Health = 0, HealthRegeneration = 1, Stamina = 2, StaminaRegeneration = 3, DrivingMaxSpeed = 4, CarAcceleration = 5,
    MeleeWeaponDamage = 6, MeleeWeaponAttackSpeed = 7, ScatterBullets = 8, SpecialWeaponDamage = 9, SpecialWeaponStaminaCost = 10,
    SuperFlySpeedMult = 11, SuperFlySprintStaminaCost = 12, ExplosionDamageMult = 13, ExplosionForceMult = 14, BulletsDefence = 15,
    EnergyDefence = 16, ExplosionsDefence = 17, SpecialStat1 = 18, SpecialStat2 = 19, SpecialStat3 = 20, CarHealth = 21,
    HealthPickupChance = 50, BodyArmorPickupChance = 51,
}

/// <summary>One upgradable stat: its value at 0 to 5 spent points.</summary>
[Serializable]
public sealed class StatsMas
{
    public string name = "";
    public StatsList stat = StatsList.none;
    public float[] values = new float[6];
    public int SpentPoints;

    /// <summary>
    /// The value at the spent points. The index is kept within the authored values, so an edited profile
    /// or a stat authored with fewer values cannot stop the player from starting.
    /// </summary>
    public float ActualValue => values is not { Length: > 0 } ? 0f : values[Math.Clamp(SpentPoints, 0, values.Length - 1)];
}

/// <summary>A stat kind and a value, as shop items show and compare them.</summary>
[Serializable]
public struct StatAttribute
{
    public StatsList statType;
    public float value;

    public StatAttribute(StatsList statType, float value)
    {
        this.statType = statType;
        this.value = value;
    }

    public readonly StatsList StatType => statType;
    public readonly float GetStatValue => value;
    public void SetStatValue(float newValue) => value = newValue;
}
