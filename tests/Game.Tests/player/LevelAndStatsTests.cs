/*
 * Pins down how experience becomes levels and upgrade points, how spent points choose a stat's
 * value, and how a single CharacterStat clamps, regenerates and shows itself. The progress tests
 * open a ProgressFixture, whose indexer reads the stored player values that LevelManager and
 * StatUpgrades change. Upgrade counts have to be stored before StatsManager.Init is called, as
 * Init turns them into values. The tests of a lone stat need no profile; two of them open a bare
 * EngineHost.
 */
using Cityborne.Engine;
using Game.Character;
using Game.Character.Stats;
using Game.GlobalComponent;

namespace Cityborne.Game.Tests.player;

public class LevelAndStatsTests
{
    /// <summary>
    /// The threshold is 1000 × 1.1^level with the fraction cut off: level 4 gives 1464.1 and so
    /// 1464, level 5 gives 1610.51 and so 1610, where rounding would give 1611.
    /// </summary>
    [Theory]
    [InlineData(0, 1000)]
    [InlineData(1, 1100)]
    [InlineData(2, 1210)]
    [InlineData(3, 1331)]
    [InlineData(4, 1464)]
    [InlineData(5, 1610)]
    public void Each_level_needs_ten_percent_more_experience_truncated(int level, int expected) =>
        Assert.Equal(expected, LevelManager.CalculateExpForLvl(level, 1000, 0.1f));

    [Fact]
    public void Experience_past_the_threshold_levels_up_and_carries_the_surplus()
    {
        using var f = new ProgressFixture();
        int ups = 0;
        var reached = new List<int>();
        f.Levels.OnLevelUpAction += () => ups++;
        f.Levels.LevelReached += reached.Add;
        // The fixture starts at level 1, so the first threshold is already 1000 × 1.1.
        Assert.Equal(1100, f.Levels.ExpForNextLevel);

        f.Levels.AddExperience(1000);
        Assert.Equal((1, 1000, 0), (f[PlayerInfoType.LvL], f[PlayerInfoType.Experience], ups));
        // 1000 + 300 = 1300 passes 1100, which leaves 200 at level 2 and one upgrade point.
        f.Levels.AddExperience(300);
        Assert.Equal((2, 200, 1), (f[PlayerInfoType.LvL], f[PlayerInfoType.Experience], f[PlayerInfoType.UpgradePoints]));
        Assert.Equal(1210, f.Levels.ExpForNextLevel);

        // 5200 in all: 1210, 1331 and 1464 taken → level 5 with 1195 toward 1610.
        f.Levels.AddExperience(5000);
        Assert.Equal((5, 1195, 4), (f[PlayerInfoType.LvL], f[PlayerInfoType.Experience], f[PlayerInfoType.UpgradePoints]));
        // One call can climb several levels, and the event must report them singly and in order,
        // not just the final one.
        Assert.Equal([2, 3, 4, 5], reached);
        Assert.Equal(4, ups);
    }

    /// <summary>
    /// Were the bonus applied again to the 900 carried over, it would become 1800, pass the 1210 of
    /// level 2 and end at level 3.
    /// </summary>
    [Fact]
    public void The_vip_bonus_counts_on_the_given_experience_only()
    {
        using var f = new ProgressFixture();
        f.Info.SetInfoValue(PlayerInfoType.VipLvL, 5);
        // 1000 × (1 + 20 % × 5) = 2000: one level (1100) and 900 carried without a second bonus.
        f.Levels.AddExperience(1000, useVIPmult: true);
        Assert.Equal((2, 900), (f[PlayerInfoType.LvL], f[PlayerInfoType.Experience]));
    }

    [Fact]
    public void At_the_level_cap_a_threshold_still_grants_a_point()
    {
        using var f = new ProgressFixture();
        f.Info.SetInfoValue(PlayerInfoType.LvL, 50);
        // This manager is created after level 50 is stored, because the fixture's own one already
        // holds its threshold for level 1.
        var levels = new GameObject("Levels2").AddComponent<LevelManager>();
        var reached = new List<int>();
        levels.LevelReached += reached.Add;
        // Exactly the threshold is enough to count. The level stays at 50, but the point is
        // granted, the experience drops to 0 and the event reports 50 again.
        levels.AddExperience(levels.ExpForNextLevel);
        Assert.Equal((50, 1, 0), (f[PlayerInfoType.LvL], f[PlayerInfoType.UpgradePoints], f[PlayerInfoType.Experience]));
        Assert.Equal([50], reached);
    }

    [Fact]
    public void A_zero_first_level_cannot_level_up_forever()
    {
        using var f = new ProgressFixture();
        f.Levels.ExpForFirstLevel = 0;
        // ExpForNextLevel is a stored value, so changing the first level's cost does not reach it
        // until it is assigned anew.
        f.Levels.ExpForNextLevel = f.Levels.CalculateExpForLvl(1);
        // With a computed threshold of 0 the loop could run without end. Three points of
        // experience must buy three levels, from 1 to 4, so a level-up has to use up at least one.
        f.Levels.AddExperience(3);
        Assert.Equal(4, f[PlayerInfoType.LvL]);
    }

    [Fact]
    public void The_level_up_effect_shows_on_foot_only()
    {
        using var f = new ProgressFixture();
        var hub = new GameObject("Hub").AddComponent<PlayerInteractionsManager>();
        var effect = new GameObject("Effect");
        var enablerObject = new GameObject("Enabler");
        // The object stays inactive while the component is added, so Effect is assigned before
        // activation lets the component start. Activation itself must hide the effect.
        enablerObject.SetActive(false);
        var enabler = enablerObject.AddComponent<OnLevelUpEffectEnabler>();
        enabler.Effect = effect;
        enablerObject.SetActive(true);
        Assert.False(effect.activeSelf);

        hub.inVehicle = true;
        f.Levels.LevelUp();
        Assert.False(effect.activeSelf);
        hub.inVehicle = false;
        f.Levels.LevelUp();
        Assert.True(effect.activeSelf);

        // Hidden by hand first, so that a destroyed enabler still listening for level-ups would
        // show up as a visible effect.
        effect.SetActive(false);
        EngineObject.Destroy(enablerObject);
        f.Levels.LevelUp();
        Assert.False(effect.activeSelf);
    }

    /// <summary>
    /// Entries are added but Init is left to the caller, who may want to store upgrade counts
    /// before it.
    /// </summary>
    private static StatsManager Stats(params StatsMas[] entries)
    {
        var s = new StatsManager();
        s.upgradeValues.AddRange(entries);
        return s;
    }

    /// <summary>
    /// The index into the values is the number of points spent, so the first value is the one held
    /// with no upgrade.
    /// </summary>
    private static StatsMas Steps(StatsList stat, params float[] values) => new() { stat = stat, name = stat.ToString(), values = values };

    [Fact]
    public void Spent_points_pick_the_value_and_the_last_entry_of_a_stat_decides()
    {
        using var f = new ProgressFixture();
        var stats = Stats(Steps(StatsList.Stamina, 100, 120, 140, 160, 180, 200), Steps(StatsList.Health, 1, 2, 3, 4, 5, 6), Steps(StatsList.Health, 10, 20, 30, 40, 50, 60));
        // Counts are stored under the stat's name. Two points pick index 2, which is 3 in the
        // first Health entry and 30 in the second, so 30 shows that the later entry wins.
        BaseProfile.StoreValue(2, "Health");
        BaseProfile.StoreValue(9, "Stamina");
        stats.Init();
        Assert.Equal(30f, stats.GetPlayerStat(StatsList.Health));
        // A stored count beyond the authored values stands at the last one instead of failing.
        Assert.Equal(200f, stats.GetPlayerStat(StatsList.Stamina));
        // A stat with no entry reads as 0.
        Assert.Equal(0f, stats.GetPlayerStat(StatsList.BulletsDefence));
        Assert.Equal((200f, 200f), (stats.stamina.Current, stats.stamina.Max));
        // The regeneration rate refills an empty bar in 60 seconds whatever its size.
        Assert.Equal(200f / 60f, stats.stamina.RegenPerSecond, 4);
        Assert.Equal(0, StatsManager.GetStat(StatsList.CarHealth));
    }

    [Fact]
    public void An_upgrade_costs_one_point_a_step_up_to_the_last_value_and_regenerates_at_the_new_rate()
    {
        using var f = new ProgressFixture();
        var stats = Stats(Steps(StatsList.Stamina, 60, 120, 180));
        stats.Init();
        Assert.Same(stats, StatsManager.Instance);
        // Refused, as there are no points to spend yet.
        Assert.False(StatUpgrades.Upgrade(StatsList.Stamina));

        f.Info.SetInfoValue(PlayerInfoType.UpgradePoints, 3);
        Assert.True(StatUpgrades.Upgrade(StatsList.Stamina));
        Assert.Equal(2, f[PlayerInfoType.UpgradePoints]);
        // GetStat answers the number of points spent, not the stat's value, which is now 120.
        Assert.Equal(1, StatsManager.GetStat(StatsList.Stamina));
        Assert.Equal(120f, stats.stamina.Max);

        // The rate follows the upgrade at once: 2 per second now.
        stats.stamina.Set(0f);
        f.host.Run(50, ProgressFixture.Dt);
        // Fifty updates must bring 2, and at 120 / 60 = 2 a second that makes each worth 0.02 s.
        for (int i = 0; i < 50; i++) stats.stamina.DoFixedUpdate();
        Assert.Equal(2f, stats.stamina.Current, 2);

        Assert.True(StatUpgrades.Upgrade(StatsList.Stamina));
        // Two upgrades have reached the last of three values, so the third is refused and must not
        // take the remaining point.
        Assert.False(StatUpgrades.Upgrade(StatsList.Stamina));
        Assert.Equal(1, f[PlayerInfoType.UpgradePoints]);
        // Health has no entry in this table, so it cannot be upgraded even with a point in hand.
        Assert.False(StatUpgrades.Upgrade(StatsList.Health));
    }

    /// <summary>
    /// The NaN row ends at 0 and not at 10, so a broken start value wipes out the change as well
    /// instead of spreading into the stat.
    /// </summary>
    [Theory]
    [InlineData(50f, -1000f, 0f)]
    [InlineData(90f, 30f, 100f)]
    [InlineData(float.NaN, 10f, 0f)]
    public void A_stat_change_stays_within_zero_and_its_maximum(float start, float change, float expected)
    {
        var s = new CharacterStat("Health", 100f);
        s.Setup(start, 100f);
        s.Change(change);
        Assert.Equal(expected, s.Current);
    }

    /// <summary>
    /// The refresh is made lazily, by the first update that finds a rate above zero; until then an
    /// update changes nothing.
    /// </summary>
    [Fact]
    public void A_stat_without_regeneration_never_makes_its_refresh()
    {
        using var host = new EngineHost();
        var s = new CharacterStat("Armour", 100f) { Current = 10f };
        s.DoFixedUpdate();
        Assert.Equal(10f, s.Current);
        Assert.False(s.HasSlowUpdate);
        s.RegenPerSecond = 50f;
        s.DoFixedUpdate();
        Assert.True(s.HasSlowUpdate);
        Assert.Equal(10f + 50f * Time.fixedDeltaTime, s.Current, 4);
    }

    [Fact]
    public void A_stat_pushes_into_its_display()
    {
        using var host = new EngineHost();
        var bar = new GameObject("Bar").AddComponent<StatText>();
        var s = new CharacterStat("Health", 100f) { StatDisplay = bar };
        // Setup must pass on both the maximum and the current value, while a later change has to
        // reach the bar without another Setup.
        s.Setup(40f, 200f);
        Assert.Equal((200f, 40f), (bar.max, bar.current));
        s.Change(-15f);
        Assert.Equal(25f, bar.current);
    }
}
