namespace Game.Character;

/// <summary>The player's whole-number progress values.</summary>
public enum PlayerInfoType
{
    Money = 0, Gems = 1, Experience = 2, LvL = 3, VipLvL = 4, UpgradePoints = 5,
    AllReceivedGems = 6, TotalReceivedMoney = 7, TotalSpentMoney = 8, TotalTimeInGame = 9,
}

public delegate void OnInfoValueChanged(int newValue);

/// <summary>The progress values as the displays see them: read one, and hear every change of one kind.</summary>
public interface IPlayerInfoSource
{
    int GetInfoValue(PlayerInfoType infoType);
    void AddOnValueChangedEvent(PlayerInfoType infoType, OnInfoValueChanged listener);
    void RemoveOnValueChangedEvent(PlayerInfoType infoType, OnInfoValueChanged listener);
    /// <summary>The experience needed for the next level (the level manager's).</summary>
    int ExpForNextLevel { get; }
}

/// <summary>The player stats that have icons and names in the shop.</summary>
public enum StatsList
{
    none = -1, Health = 0, HealthRegeneration = 1, Stamina = 2, StaminaRegeneration = 3, DrivingMaxSpeed = 4,
    CarAcceleration = 5, MeleeWeaponDamage = 6, MeleeWeaponAttackSpeed = 7, ScatterBullets = 8, SpecialWeaponDamage = 9,
    SpecialWeaponStaminaCost = 10, SuperFlySpeedMult = 11, SuperFlySprintStaminaCost = 12, ExplosionDamageMult = 13,
    ExplosionForceMult = 14, BulletsDefence = 15, EnergyDefence = 16, ExplosionsDefence = 17, SpecialStat1 = 18,
    SpecialStat2 = 19, SpecialStat3 = 20, CarHealth = 21, HealthPickupChance = 50, BodyArmorPickupChance = 51,
}
