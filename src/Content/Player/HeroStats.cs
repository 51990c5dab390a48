using Game.Character.Stats;

namespace Cityborne.Content.Player;

/// <summary>The hero's upgradable stats: each one's value at 0 to 5 points spent on it.</summary>
public static class HeroStats
{
    public static List<StatsMas> Table() =>
    [
        Steps(StatsList.Health, 1000f, 1150f, 1300f, 1450f, 1600f, 1800f),
        // Health back per second, so a hurt hero recovers between fights.
        Steps(StatsList.HealthRegeneration, 2f, 3f, 4f, 5f, 6f, 8f),
        Steps(StatsList.Stamina, 100f, 120f, 140f, 160f, 180f, 200f),
        Steps(StatsList.MeleeWeaponAttackSpeed, 1f, 1.1f, 1.2f, 1.3f, 1.4f, 1.5f),
        Steps(StatsList.SuperFlySpeedMult, 1f, 1.1f, 1.2f, 1.3f, 1.4f, 1.5f),
        // Stamina per second of fast flight.
        Steps(StatsList.SuperFlySprintStaminaCost, 2f, 1.8f, 1.6f, 1.4f, 1.2f, 1f),
        // Shares of a hit of that kind that the hero shrugs off.
        Steps(StatsList.BulletsDefence, 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f),
        Steps(StatsList.EnergyDefence, 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f),
        Steps(StatsList.ExplosionsDefence, 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f),
    ];

    private static StatsMas Steps(StatsList stat, params float[] values) => new() { name = stat.ToString(), stat = stat, values = values };
}
