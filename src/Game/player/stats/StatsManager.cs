namespace Game.Character.Stats;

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

    public float ActualValue => values.Length == 0 ? 0f : values[Math.Clamp(SpentPoints, 0, values.Length - 1)];
}

/// <summary>
/// The player's stats: stamina and the upgradable values. Spent points are read from the profile by
/// the progression work; until then every stat stands at its authored zero-point value.
/// </summary>
[Serializable]
public sealed class StatsManager
{
    public int TimeForFullStaminaRegeneration = 60;
    public CharacterStat stamina = new("Stamina", 100f);
    public List<StatsMas> upgradeValues = new();

    public void Init() => UpdateStats();

    public void UpdateStats()
    {
        float v = GetPlayerStat(StatsList.Stamina);
        if (v <= 0f) v = stamina.Max;
        stamina.Setup(v, v);
        stamina.RegenPerSecond = v / TimeForFullStaminaRegeneration;
        stamina.ResetRegenStore();
    }

    /// <summary>The value of the last entry for the stat; 0 when none.</summary>
    public float GetPlayerStat(StatsList stat)
    {
        for (int i = upgradeValues.Count - 1; i >= 0; i--)
            if (upgradeValues[i].stat == stat) return upgradeValues[i].ActualValue;
        return 0f;
    }

    public static StatsMas Flat(StatsList stat, float value) => new() { name = stat.ToString(), stat = stat, values = [value, value, value, value, value, value] };
}
