/*
 * Checks the progress values held by PlayerInfoManager: their limits, the VIP bonus, when they
 * reach the stored profile, who hears of a change, and what a reset keeps. Each test builds a
 * ProgressFixture, which loads the gameplay scene over a preferences file, changes values through
 * Info, then compares the live value from the fixture's indexer with the saved one from Stored.
 * The two can differ, because a small gain may wait in memory while a fall is written at once. A
 * restart is played by disposing of one fixture and opening another on the same path.
 */
using Cityborne.Engine;
using Game.Character;
using Game.GlobalComponent;

namespace Cityborne.Game.Tests.player;

public class ProgressValuesTests
{
    [Theory]
    [InlineData(PlayerInfoType.Money, 0, 2147000000)]
    [InlineData(PlayerInfoType.Gems, 0, 1000000)]
    [InlineData(PlayerInfoType.Experience, 0, 1000000)]
    [InlineData(PlayerInfoType.LvL, 1, 50)]
    [InlineData(PlayerInfoType.VipLvL, 0, 10)]
    [InlineData(PlayerInfoType.TotalSpentMoney, -1000000, 1000000)]
    [InlineData(PlayerInfoType.TotalTimeInGame, 0, 1000000)]
    public void Values_stay_within_their_limits(PlayerInfoType kind, int min, int max)
    {
        using var f = new ProgressFixture();
        // The sum must be clamped without wrapping: a level starting at 1 plus int.MaxValue would
        // turn negative in plain int arithmetic and land on the wrong limit.
        f.Info.ChangeInfoValue(kind, int.MaxValue);
        Assert.Equal(max, f[kind]);
        f.Info.ChangeInfoValue(kind, int.MinValue);
        Assert.Equal(min, f[kind]);
        // Setting a value directly obeys the same lower limit as changing it.
        f.Info.SetInfoValue(kind, min - 5);
        Assert.Equal(min, f[kind]);
    }

    /// <summary>
    /// The rows give 10 percent per VIP level for money, 20 for experience and 1 for gems. Three
    /// levels turn 1000 money into 1000 × 1.3 = 1300, and ten levels turn 100 experience into 100 ×
    /// 3 = 300.
    /// </summary>
    [Theory]
    [InlineData(PlayerInfoType.Money, 3, 1000, 1300)]
    [InlineData(PlayerInfoType.Experience, 3, 1000, 1600)]
    [InlineData(PlayerInfoType.Experience, 10, 100, 300)]
    [InlineData(PlayerInfoType.Gems, 10, 100, 110)]
    [InlineData(PlayerInfoType.Money, 0, 1000, 1000)]
    public void The_vip_bonus_adds_its_percent_per_vip_level(PlayerInfoType kind, int vip, int amount, int expected)
    {
        using var f = new ProgressFixture();
        f.Info.SetInfoValue(PlayerInfoType.VipLvL, vip);
        f.Info.ChangeInfoValue(kind, amount, useVipMultipler: true);
        Assert.Equal(expected, f[kind]);
        // Without the flag the plain amount is added, even though the VIP level is still set.
        f.Info.ChangeInfoValue(kind, amount);
        Assert.Equal(expected + amount, f[kind]);
    }

    [Fact]
    public void Gains_are_written_by_their_threshold_and_every_fall_at_once()
    {
        using var f = new ProgressFixture();
        f.Info.ChangeInfoValue(PlayerInfoType.Money, 20000);
        Assert.Equal(20000, ProgressFixture.Stored(PlayerInfoType.Money));
        f.Info.ChangeInfoValue(PlayerInfoType.Money, 500);
        Assert.Equal(20000, ProgressFixture.Stored(PlayerInfoType.Money));
        // The gain of 500 before this one was held back. Together they make 1000 unsaved, which is
        // enough to write the full 21000.
        f.Info.ChangeInfoValue(PlayerInfoType.Money, 500);
        Assert.Equal(21000, ProgressFixture.Stored(PlayerInfoType.Money));

        // Spending is on disk before the call returns: a quit or a crash cannot give it back.
        f.Info.ChangeInfoValue(PlayerInfoType.Money, -10000);
        Assert.Equal(11000, ProgressFixture.Stored(PlayerInfoType.Money));

        // Any gain of a value without a threshold is written.
        f.Info.ChangeInfoValue(PlayerInfoType.Gems, 1);
        Assert.Equal(1, ProgressFixture.Stored(PlayerInfoType.Gems));
    }

    [Fact]
    public void Values_survive_a_scene_reload_and_a_restart()
    {
        // Passing a path in means the fixture does not own the file and leaves it on disk when
        // disposed, so the second fixture can read it. The test therefore deletes the folder
        // itself.
        string path = Path.Combine(Path.GetTempPath(), "cityborne-progress-" + Guid.NewGuid().ToString("N"), "prefs.json");
        using (var f = new ProgressFixture(path))
        {
            f.Info.ChangeInfoValue(PlayerInfoType.Money, 1500);
            f.Info.ChangeInfoValue(PlayerInfoType.Money, -300);
            // Level 1 costs 1100, so 1300 experience gives level 2, one upgrade point and a
            // remainder of 200. The 50 added next makes the 250 expected below.
            f.Levels.AddExperience(1300);
            f.Info.ChangeInfoValue(PlayerInfoType.Experience, 50);

            // Reloading the gameplay scene keeps the one manager and saves everything as it unloads.
            var before = f.Info;
            f.host.Scenes.Load(PlayerInfoManager.GamePlayScene);
            Assert.Same(before, f.Info);
            Assert.Equal(1200, f[PlayerInfoType.Money]);
            Assert.Equal(250, ProgressFixture.Stored(PlayerInfoType.Experience));
        }
        using var again = new ProgressFixture(path);
        Assert.Equal(1200, again[PlayerInfoType.Money]);
        Assert.Equal(2, again[PlayerInfoType.LvL]);
        Assert.Equal(1, again[PlayerInfoType.UpgradePoints]);
        Assert.Equal(250, again[PlayerInfoType.Experience]);
        Assert.Equal(1210, again.Levels.ExpForNextLevel);
        Directory.Delete(Path.GetDirectoryName(path)!, true);
    }

    [Fact]
    public void Stored_values_load_clamped_and_the_quit_saves_them()
    {
        using var f = new ProgressFixture();
        // Writing to the profile directly plants a level above the limit of 50, which the manager
        // would not accept through its own calls. InitInfoDictionary then reads the store again.
        BaseProfile.StoreValue(70, "LvLPlayerInfo");
        BaseProfile.StoreValue(0, "VipLvLPlayerInfo");
        f.Info.InitInfoDictionary();
        Assert.Equal(50, f[PlayerInfoType.LvL]);
        f.Info.ChangeInfoValue(PlayerInfoType.Money, 100, useVipMultipler: true);
        Assert.Equal(100, f[PlayerInfoType.Money]);
        // A gain of 100 is below the money threshold and nothing was stored before, so the profile
        // has no entry until the quit saves it.
        Assert.Null(ProgressFixture.Stored(PlayerInfoType.Money));
        f.host.SendApplicationQuit();
        Assert.Equal(100, ProgressFixture.Stored(PlayerInfoType.Money));
        // The quit writes the clamped level over the 70 that was planted.
        Assert.Equal(50, ProgressFixture.Stored(PlayerInfoType.LvL));
    }

    [Fact]
    public void Listeners_hear_their_kind_and_the_running_totals_count_only_gains()
    {
        using var f = new ProgressFixture();
        var heard = new List<int>();
        OnInfoValueChanged listener = v => heard.Add(v);
        f.Info.AddOnValueChangedEvent(PlayerInfoType.Money, listener);
        f.Info.ChangeInfoValue(PlayerInfoType.Money, 700);
        f.Info.ChangeInfoValue(PlayerInfoType.Gems, 5);
        f.Info.SetInfoValue(PlayerInfoType.Money, -5);
        // The gem change does not reach the money listener. Setting -5 reports 0, the value after
        // clamping.
        Assert.Equal([700, 0], heard);
        // The recorded change is taken before clamping: from 700 to the requested -5 is -705,
        // although the value itself fell by only 700.
        Assert.Equal(-705, f.Info.InfoItems[PlayerInfoType.Money].lastValueChange);
        Assert.Equal(700, f[PlayerInfoType.TotalReceivedMoney]);
        Assert.Equal(5, f[PlayerInfoType.AllReceivedGems]);
        f.Info.ChangeInfoValue(PlayerInfoType.Gems, -3);
        Assert.Equal(5, f[PlayerInfoType.AllReceivedGems]);

        f.Info.RemoveOnValueChangedEvent(PlayerInfoType.Money, listener);
        f.Info.ChangeInfoValue(PlayerInfoType.Money, 1);
        Assert.Equal(2, heard.Count);

        // Unloading the gameplay scene drops every listener; outside it no totals are kept.
        f.host.Scenes.Load("Other");
        f.Info.ChangeInfoValue(PlayerInfoType.Money, 50);
        // The total is 700 plus the 1 gained after the listener was removed; the 50 gained in the
        // other scene is left out.
        Assert.Equal(701, f[PlayerInfoType.TotalReceivedMoney]);
    }

    [Fact]
    public void A_progress_reset_gives_back_every_gem_ever_received_and_keeps_the_totals()
    {
        using var f = new ProgressFixture();
        f.Info.ChangeInfoValue(PlayerInfoType.Gems, 40);
        f.Info.ChangeInfoValue(PlayerInfoType.Gems, -35);
        f.Info.ChangeInfoValue(PlayerInfoType.Money, 5000);
        f.Info.AddSpendMoney(1200);
        f.Info.SaveAllInfoValues();
        // Only 5 gems are left at this point, yet the reset hands back 40, the sum of all gains,
        // while money drops to 0 and the level to 1.
        PlayerInfoManager.ClearPlayerInfo();
        Assert.Equal(40, f[PlayerInfoType.Gems]);
        Assert.Equal(0, f[PlayerInfoType.Money]);
        Assert.Equal(1, f[PlayerInfoType.LvL]);
        Assert.Equal(5000, f[PlayerInfoType.TotalReceivedMoney]);
        Assert.Equal(1200, f[PlayerInfoType.TotalSpentMoney]);
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_the_first_keeps_its_values()
    {
        using var f = new ProgressFixture();
        var first = f.Info;
        f.Info.ChangeInfoValue(PlayerInfoType.Gems, 3);
        var second = new GameObject("Second").AddComponent<PlayerInfoManager>();
        // No step runs after the component is added, so the duplicate has to give up while it is
        // being added.
        Assert.False(second.IsAlive);
        Assert.Same(first, PlayerInfoManager.Instance);
        Assert.Equal(3, PlayerInfoManager.Gems);
        Assert.Equal(3, PlayerInfoManager.AllRecievedGems);
    }
}
