using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.Character.Stats;

/// <summary>
/// The player's stats: stamina and the upgradable values, each at the points spent on it (kept in the
/// profile under the stat's name).
/// </summary>
[Serializable]
public sealed class StatsManager
{
    public int TimeForFullStaminaRegeneration = 60;
    public CharacterStat stamina = new("Stamina", 100f);
    public List<StatsMas> upgradeValues = new();

    private sealed class Slot { public StatsManager? Value; }

    /// <summary>The first manager that ran <see cref="Init"/> on this host.</summary>
    public static StatsManager? Instance
    {
        get => SlotOf().Value;
        private set => SlotOf().Value = value;
    }

    private static Slot SlotOf() => EngineHost.Current.GetService(static _ => new Slot());

    public void Init()
    {
        Instance ??= this;
        UpdateSpentPoints();
        UpdateStats();
    }

    /// <summary>Writes the points spent on a stat and refreshes the stats of the current manager.</summary>
    public static void SaveStat(StatsList name, int value)
    {
        BaseProfile.StoreValue(value, name.ToString());
        Instance?.Init();
    }

    /// <summary>The stored spent points of a stat; 0 when none.</summary>
    public static int GetStat(StatsList name) => BaseProfile.HasKey(name.ToString()) ? BaseProfile.ResolveValue(name.ToString(), 0) : 0;

    public void UpdateSpentPoints()
    {
        foreach (var entry in upgradeValues) entry.SpentPoints = GetStat(entry.stat);
    }

    public void UpdateStats()
    {
        float v = GetPlayerStat(StatsList.Stamina);
        if (v <= 0f) v = stamina.Max;
        stamina.Setup(v, v);
        stamina.RegenPerSecond = v / TimeForFullStaminaRegeneration;
    }

    public bool HasStat(StatsList stat)
    {
        foreach (var v in upgradeValues) if (v.stat == stat) return true;
        return false;
    }

    /// <summary>The value of the last entry for the stat; 0 when none, which is logged once per stat.</summary>
    public float GetPlayerStat(StatsList stat)
    {
        for (int i = upgradeValues.Count - 1; i >= 0; i--)
            if (upgradeValues[i].stat == stat) return upgradeValues[i].ActualValue;
        if ((reportedMissing ??= new()).Add(stat)) Debug.LogWarning($"The stat table has no {stat}; it counts as 0");
        return 0f;
    }

    // A copy of the record starts without it (copies skip it), so it is made on first use.
    [NonSerialized] private HashSet<StatsList>? reportedMissing;

    public static StatsMas Flat(StatsList stat, float value) => new() { name = stat.ToString(), stat = stat, values = [value, value, value, value, value, value] };
}

/// <summary>Spending upgrade points: one point buys one step of a stat, up to its last authored value.</summary>
public static class StatUpgrades
{
    public const int PointsPerStep = 1;

    /// <summary>Whether the current manager's stat can take another step now.</summary>
    public static bool CanUpgrade(StatsList stat)
    {
        var entry = Entry(stat);
        var info = PlayerInfoManager.Instance;
        return entry != null && info != null && entry.SpentPoints < entry.values.Length - 1
            && info.GetInfoValue(PlayerInfoType.UpgradePoints) >= PointsPerStep;
    }

    /// <summary>Charges the points, stores the step and gives the player the new values; false when it cannot.</summary>
    public static bool Upgrade(StatsList stat)
    {
        if (!CanUpgrade(stat)) return false;
        var entry = Entry(stat)!;
        PlayerInfoManager.Instance!.ChangeInfoValue(PlayerInfoType.UpgradePoints, -PointsPerStep);
        StatsManager.SaveStat(stat, entry.SpentPoints + 1);
        PlayerInteractionsManager.Instance?.Player?.UpdateStats();
        return true;
    }

    private static StatsMas? Entry(StatsList stat) => StatsManager.Instance?.upgradeValues.LastOrDefault(e => e.stat == stat);
}
