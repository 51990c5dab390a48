/*
 * Checks what a progress reset clears and what it leaves. Each test fills the profile of a
 * FlowFixture, through BaseProfile or through the game's own stores, then calls ResetSaves or the
 * BaseProfile method for the reset and reads the keys back. Quality, volume and the measured mark
 * have to survive, while progress has to go. Steps can be added to the reset from outside, and
 * those registrations are shared between tests, so each test that adds one takes it out again in a
 * finally block.
 */
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.GlobalComponent.Quality;
using Game.Character;
using Game.Character.Stats;
using Game.Shop;
using Game.UI;

namespace Cityborne.Game.Tests.foundation.startup;

public class ProgressResetTests
{
    [Fact]
    public void The_menus_reset_keeps_the_device_settings_clears_progress_and_flushes()
    {
        using var f = new FlowFixture();
        QualityManager.QualityLevel = 8;
        QualityManager.FarClipPlane = 300;
        BaseProfile.SoundVolume = 0.4f;
        BaseProfile.MusicVolume = 0.3f;
        PerformanceSceneHandler.PerformanceDetected = true;
        BaseProfile.SkipTraining = true;
        BaseProfile.StoreValue(1234, "Money");
        Action clearMoney = () => BaseProfile.ClearValue("Money");
        // Money is cleared here by a step the test adds itself, which shows that the reset runs
        // added steps. Removal needs the same delegate, hence the local variable.
        BaseProfile.AddProgressReset(clearMoney);
        try
        {
            // No frame runs between this reading and the check, so a higher count means that the
            // reset flushed by itself and did not wait for the end of the frame.
            int saves = f.Profile.Store.Saves;
            new GameObject("Panels").AddComponent<MenuPanelManager>().ResetSaves();
            Assert.True(f.Profile.Store.Saves > saves);
            Assert.Equal(8, QualityManager.QualityLevel);
            Assert.Equal(300, QualityManager.FarClipPlane);
            Assert.Equal(0.4f, BaseProfile.SoundVolume, 3);
            Assert.Equal(0.3f, BaseProfile.MusicVolume, 3);
            Assert.True(PerformanceSceneHandler.PerformanceDetected);
            Assert.False(BaseProfile.HasKey("SkipTraining"));
            Assert.False(BaseProfile.HasKey("Money"));
        }
        finally { BaseProfile.RemoveProgressReset(clearMoney); }
    }

    [Fact]
    public void The_reset_clears_what_the_real_stores_wrote_and_keeps_the_device_settings_and_other_keys()
    {
        using var f = new FlowFixture();
        QualityManager.QualityLevel = 8;
        BaseProfile.SoundVolume = 0.5f;
        PerformanceSceneHandler.PerformanceDetected = true;
        BaseProfile.SkipTraining = true;
        StatsManager.SaveStat(StatsList.Health, 3);
        StatsManager.SaveStat(StatsList.BulletsDefence, 2);
        var loadout = new Loadout();
        loadout.Weapons["Pistol"] = 4;
        loadout.Save();
        var info = new GameObject("Info").AddComponent<PlayerInfoManager>();
        info.ChangeInfoValue(PlayerInfoType.Money, 5000);
        info.SetInfoValue(PlayerInfoType.LvL, 7);
        info.SaveAllInfoValues();
        BaseProfile.StoreValue("Done", "QwestStatus");
        BaseProfile.StoreValue(2, "QwestArrow");
        PlayerPrefs.SetInt("Returning_User", 3); // a raw key no step names
        // Lets the end-of-frame save happen first, so the reset has to clear values that were
        // already flushed and not just pending ones.
        f.Frames(1);

        new GameObject("Panels").AddComponent<MenuPanelManager>().ResetSaves();

        Assert.Equal(0, StatsManager.GetStat(StatsList.Health));
        Assert.Equal(0, StatsManager.GetStat(StatsList.BulletsDefence));
        Assert.False(BaseProfile.HasKey("SkipTraining"));
        Assert.False(BaseProfile.HasKey("QwestStatus") || BaseProfile.HasKey("QwestArrow"));
        Assert.False(BaseProfile.HasKey(Loadout.ProfileKey));
        Assert.Empty(Loadout.Load().Weapons);
        // Asks the same component that held 5000 before the reset, so its values must follow the
        // reset too, not only the stored keys.
        Assert.Equal(0, info.GetInfoValue(PlayerInfoType.Money));
        // The level only has to leave 7, since its starting value need not be 0 as it is for
        // money.
        Assert.NotEqual(7, info.GetInfoValue(PlayerInfoType.LvL));
        Assert.Equal(8, QualityManager.QualityLevel);
        Assert.Equal(0.5f, BaseProfile.SoundVolume);
        Assert.True(PerformanceSceneHandler.PerformanceDetected);
        // Shows that the reset removes the keys its steps know and does not wipe the whole store.
        Assert.Equal(3, PlayerPrefs.GetInt("Returning_User"));
    }

    [Fact]
    public void A_later_owner_joins_the_reset_in_its_steps_place()
    {
        using var f = new FlowFixture();
        var order = new List<string>();
        int me = Environment.CurrentManagedThreadId; // resets of tests running beside this one run the steps too
        // Notes whether the loadout key still exists at that moment, which shows that this step
        // ran before the loadout was cleared.
        Action shop = () => { if (Environment.CurrentManagedThreadId == me) order.Add("bought items " + BaseProfile.HasKey(Loadout.ProfileKey)); };
        Action tutorial = () => { if (Environment.CurrentManagedThreadId == me) order.Add("tutorial"); };
        // Writes the loadout key, without which the shop step would record False whatever the
        // order.
        new Loadout().Save();
        // Added in the opposite order to the one expected below, so the result shows that the
        // step's place decides and not the time of registration.
        ProgressReset.Add(ProgressStep.ArenaTutorial, tutorial);
        ProgressReset.Add(ProgressStep.BoughtItems, shop);
        try { BaseProfile.ClearBaseProfileWithoutSystemSettings(); }
        finally { ProgressReset.Remove(shop); ProgressReset.Remove(tutorial); }
        Assert.Equal(["bought items True", "tutorial"], order); // before the loadout step, the tutorial after all the rest
    }

    [Fact]
    public void A_reset_on_a_fresh_install_fails_nowhere_and_the_clear_button_removes_everything()
    {
        using var f = new FlowFixture();
        // With an empty profile the steps meet missing keys; an exception from any of them would
        // fail the test here.
        new GameObject("Panels").AddComponent<MenuPanelManager>().ResetSaves();
        // A device setting, which the menu's reset would keep, so its absence after Click sets the
        // button apart from the reset.
        QualityManager.QualityLevel = 9;
        new GameObject("Clear").AddComponent<ClearPrefsButton>().Click();
        Assert.False(BaseProfile.HasKey(nameof(SystemSettingsList.QualityLevel)));
    }
}
