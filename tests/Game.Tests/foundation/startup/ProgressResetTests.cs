using Cityborne.Engine;
using Game.GlobalComponent;
using Game.GlobalComponent.Quality;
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
        BaseProfile.AddProgressReset(clearMoney);
        try
        {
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
    public void A_reset_on_a_fresh_install_fails_nowhere_and_the_clear_button_removes_everything()
    {
        using var f = new FlowFixture();
        new GameObject("Panels").AddComponent<MenuPanelManager>().ResetSaves();
        QualityManager.QualityLevel = 9;
        new GameObject("Clear").AddComponent<ClearPrefsButton>().Click();
        Assert.False(BaseProfile.HasKey(nameof(SystemSettingsList.QualityLevel)));
    }
}
