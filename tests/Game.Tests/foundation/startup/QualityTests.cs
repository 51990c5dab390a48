/*
 * Pins down how the static quality settings behave: how device memory bounds the stored traffic
 * counts, how a level picked by number, tier or button is stored and announced, and when it
 * reaches the engine. Each test opens a FlowFixture, then writes static members of QualityManager
 * and reads them back, so the order of statements matters. Passing false as the last argument only
 * stores and announces a level, while true also applies it to the engine, for which a
 * QualityManager component is placed in the scene. Tests that apply a level set the engine back to
 * level 6 without anti-aliasing before they end.
 */
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.GlobalComponent.Quality;

namespace Cityborne.Game.Tests.foundation.startup;

public class QualityTests
{
    /// <summary>
    /// At 2500 MB an unset count reads 6 for both kinds, storing 6 keeps 6 pedestrians but only 5
    /// vehicles, and storing 0 reads back the floors, 5 and 4. The rows for 2000 and 2001 mark a
    /// boundary: 2000 still belongs to the smaller row.
    /// </summary>
    [Theory]
    // memory MB, default count, pedestrians 6 → stored, vehicles 6 → stored, 0 → stored (ped, veh)
    [InlineData(500, 2, 2, 2, 1, 1)]
    [InlineData(1000, 3, 3, 3, 2, 2)]
    [InlineData(2000, 3, 3, 3, 2, 2)]
    [InlineData(2001, 6, 6, 5, 5, 4)]
    [InlineData(2500, 6, 6, 5, 5, 4)]
    [InlineData(3001, 8, 7, 7, 7, 7)]
    [InlineData(4001, 11, 10, 10, 10, 10)]
    public void Traffic_counts_default_by_memory_and_are_clamped_into_its_row(int mb, int def, int ped6, int veh6, int ped0, int veh0)
    {
        using var f = new FlowFixture();
        // Set before the first read, because the defaults are looked up by memory size.
        DeviceMemory.OverrideMegabytes = mb;
        Assert.Equal(def, QualityManager.CountPedestrians);
        Assert.Equal(def, QualityManager.CountVehicles);
        // Six is above the ceiling of a small device and below the floor of a large one: 500 MB
        // lowers it to 2, 4001 MB raises it to 10.
        QualityManager.CountPedestrians = 6; QualityManager.CountVehicles = 6;
        Assert.Equal((ped6, veh6), (QualityManager.CountPedestrians, QualityManager.CountVehicles));
        // Zero lies under the floor of every listed row, so what comes back is the floor itself.
        QualityManager.CountPedestrians = 0; QualityManager.CountVehicles = 0;
        Assert.Equal((ped0, veh0), (QualityManager.CountPedestrians, QualityManager.CountVehicles));
    }

    /// <summary>
    /// Levels 6 to 9 stand for the four tiers in order. Numbers outside that range, here 3 and 10,
    /// light the Low button instead of none.
    /// </summary>
    [Theory]
    [InlineData(6, QualityLvls.Low)]
    [InlineData(7, QualityLvls.Mid)]
    [InlineData(8, QualityLvls.High)]
    [InlineData(9, QualityLvls.Ultra)]
    [InlineData(3, QualityLvls.Low)]
    [InlineData(10, QualityLvls.Low)]
    public void Only_the_button_of_the_current_tier_shows_selected(int level, QualityLvls tier)
    {
        using var f = new FlowFixture();
        // The buttons exist before the level changes, so they are there to hear of it. Their state
        // objects are assigned after AddComponent and are needed only once the change arrives.
        var buttons = Enum.GetValues<QualityLvls>().Select(t =>
        {
            var go = new GameObject(t.ToString());
            var b = go.AddComponent<QualityButton>();
            b.QualityLvl = t;
            b.OnStateObject = new GameObject("On");
            b.OffStateObject = new GameObject("Off");
            return b;
        }).ToArray();
        QualityManager.QualityLevel = level;
        QualityManager.SetQuality(QualityManager.QualityLevel, 100, false); // raises the change
        foreach (var b in buttons)
        {
            // Both halves are checked, so a button that shows its two state objects together, or
            // neither, fails as well.
            Assert.Equal(b.QualityLvl == tier, b.OnStateObject!.activeSelf);
            Assert.Equal(b.QualityLvl != tier, b.OffStateObject!.activeSelf);
        }
    }

    [Fact]
    public void Level_6_asks_the_traffic_for_no_more_than_the_memory_row_allows()
    {
        using var f = new FlowFixture();
        DeviceMemory.OverrideMegabytes = 2500;
        var asked = new List<(string, int)>();
        // The traffic hooks are replaced by recorders that share one list, so the test also fixes
        // the order: pedestrians are asked for before vehicles.
        QualityManager.SetTrafficPedestrianLimit = n => asked.Add(("ped", n));
        QualityManager.SetTrafficVehicleLimit = n => asked.Add(("veh", n));
        QualityManager.ChangeQuality(QualityLvls.Low, false);
        // At 2500 MB the row allows 6 pedestrians and 5 vehicles, and the stored counts must agree
        // with what was asked of the traffic.
        Assert.Equal([("ped", 6), ("veh", 5)], asked);
        Assert.Equal((6, 5), (QualityManager.CountPedestrians, QualityManager.CountVehicles));
        // Cleared so that the next comparison sees only the calls made by the second change.
        asked.Clear();
        QualityManager.ChangeQuality(8, false);
        Assert.Equal([("ped", 6), ("veh", 5)], asked);

        // A small device's low level asks for less than its high level, never the fixed seven.
        DeviceMemory.OverrideMegabytes = 900;
        asked.Clear();
        QualityManager.ChangeQuality(QualityLvls.Low, false);
        Assert.Equal([("ped", 2), ("veh", 2)], asked);
    }

    [Fact]
    public void A_change_through_a_button_resets_the_far_clip_and_the_slider_follows_it()
    {
        using var f = new FlowFixture();
        var go = new GameObject("Row");
        // The slider sits on a child and is in place before QualitySlider is added to the parent.
        var sliderGo = new GameObject("Slider", typeof(RectTransform));
        sliderGo.transform.SetParent(go.transform, false);
        var slider = sliderGo.AddComponent<Slider>();
        var qs = go.AddComponent<QualitySlider>();
        QualityManager.FarClipPlane = 420;
        // Switching the row off and on makes the slider pick up the 420 stored after it was
        // created.
        go.SetActive(false); go.SetActive(true);
        Assert.Equal((100f, 650f, 420f), (slider.minValue, slider.maxValue, slider.value));
        qs.ChangeValue(333.7f); // not applied now: only stored, truncated
        Assert.Equal(333, QualityManager.FarClipPlane);
        var button = new GameObject("High").AddComponent<QualityButton>();
        button.QualityLvl = QualityLvls.High;
        // ApplyNow is left unset, so the press only stores level 8. It also throws away the 333
        // chosen by hand and puts the far clip back to 100.
        button.SetQualityLvl();
        Assert.Equal((8, 100), (QualityManager.QualityLevel, QualityManager.FarClipPlane));
        Assert.Equal(100f, slider.value);
    }

    [Fact]
    public void Applied_levels_set_the_preset_far_clip_and_a_fog_that_ends_at_the_far_clip()
    {
        using var f = new FlowFixture();
        // The tag is what marks this camera as the main one, whose far clip is expected to change.
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        new GameObject("Q").AddComponent<QualityManager>();
        QualityManager.SetQuality(9, 400, true);
        Assert.Equal(9, QualitySettings.GetQualityLevel());
        Assert.Equal(400f, cam.farClipPlane);
        Assert.True(RenderSettings.fog);
        // The fog end is the far clip times the engine's draw distance scale, so the expected
        // value is computed from that scale and compared to two decimals.
        Assert.Equal(400f * QualitySettings.drawDistanceScale, RenderSettings.fogEndDistance, 2);
        QualitySettings.antiAliasing = 0;
        QualitySettings.SetQualityLevel(6);
    }

    /// <summary>A settings button that applies now switches the engine to its level's whole row at once: shadows, their reach, the budgets.</summary>
    [Theory]
    [InlineData(QualityLvls.Low, 6)]
    [InlineData(QualityLvls.Mid, 7)]
    [InlineData(QualityLvls.High, 8)]
    [InlineData(QualityLvls.Ultra, 9)]
    public void A_settings_button_switches_the_engine_preset_live(QualityLvls tier, int level)
    {
        using var f = new FlowFixture();
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        new GameObject("Q").AddComponent<QualityManager>();
        var button = new GameObject(tier.ToString()).AddComponent<QualityButton>();
        button.QualityLvl = tier;
        button.ApplyNow = true;
        button.SetQualityLvl();
        // The expected values are read from the engine's own level table, so the test keeps
        // holding when the numbers in a row are tuned.
        var row = QualitySettings.Level(level);
        Assert.Equal(level, QualitySettings.GetQualityLevel());
        Assert.Equal((row.ShadowDistance, row.ShadowResolution, row.ParticleBudget, row.LodBias),
            (QualitySettings.shadowDistance, QualitySettings.shadowResolution, QualitySettings.particleBudget, QualitySettings.lodBias));
        // Level 6 is the one tier that runs without shadows.
        Assert.Equal(level != 6, QualitySettings.shadows != ShadowQuality.Disable);
        QualitySettings.antiAliasing = 0;
        QualitySettings.SetQualityLevel(6);
    }

    [Fact]
    public void A_change_while_paused_shows_the_waiting_panel_and_applies_thirty_frames_later()
    {
        using var f = new FlowFixture();
        new GameObject("Q").AddComponent<QualityManager>();
        // Starts from a level other than the target, so that the moment of the switch to 8 can be
        // seen.
        QualitySettings.SetQualityLevel(6);
        int waiting = 0;
        QualityManager.ShowWaitingPanel = () => waiting++;
        // One frame runs before the pause, so the manager is already going when the change is
        // requested.
        f.Frames(1);
        GameplayUtils.PauseGame();
        QualityManager.ChangeQuality(QualityLvls.High, true);
        Assert.Equal(1, waiting);
        Assert.Equal(8, QualityManager.QualityLevel); // stored at once
        // After 29 frames the old preset must still be in force. Two more frames step past the
        // thirtieth, which leaves one frame of slack for the exact moment of the switch.
        f.Frames(29);
        Assert.Equal(6, QualitySettings.GetQualityLevel());
        f.Frames(2);
        Assert.Equal(8, QualitySettings.GetQualityLevel());
        QualitySettings.SetQualityLevel(6);
        QualitySettings.antiAliasing = 0;
    }

    [Fact]
    public void Instance_without_a_manager_fails_with_its_message()
    {
        using var f = new FlowFixture();
        // The getter throws when the scene holds no manager, so callers cannot count on a null to
        // test for.
        var e = Assert.Throws<InvalidOperationException>(() => QualityManager.Instance);
        Assert.Equal("QualityManager is not initialized", e.Message);
    }
}
