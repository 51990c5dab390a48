/*
 * Builds the combat HUD on a bare host at two screen sizes and measures where its weapon buttons
 * land. The choice panel is opened and one frame stepped before any rectangle is read; then each
 * slot's screen rectangle is held against those of the panel and the title.
 */
using Cityborne.Content.Combat;
using Cityborne.Content.Hud;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Cityborne.Content.Tests.Combat;

public class CombatHudTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_weapon_slot_lies_inside_the_choice_panel_and_clear_of_its_title(int width, int height)
    {
        using var host = new EngineHost { RethrowExceptions = true };
        using var prefs = PlayerPrefs.UseStoreOnThisThread(new MemoryPreferencesStore());
        // Set before the HUD is built, so that anything scaled by the screen sees this size from
        // the start.
        Screen.width = width; Screen.height = height;
        new GameObject("Pool").AddComponent<PoolManager>();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        var refs = CombatHud.Build(HudContent.Build(new HudOptions { MarkCamera = cam, GameCamera = cam.gameObject }), WeaponTable.HeroSlots.Length);
        refs.ChoicePanel!.SetActive(true);
        host.Step(0.02f);
        var panel = ((RectTransform)refs.ChoicePanel.transform).GetScreenRect();
        var title = ((RectTransform)refs.ChoicePanel.transform.Find("Title")!).GetScreenRect();
        Assert.Equal(WeaponTable.HeroSlots.Length, refs.SlotButtons!.Length);
        foreach (var slot in refs.SlotButtons)
        {
            var r = ((RectTransform)slot.transform).GetScreenRect();
            // Sharing an edge with the panel is allowed; reaching past it on any side is not.
            Assert.True(r.xMin >= panel.xMin && r.xMax <= panel.xMax && r.yMin >= panel.yMin && r.yMax <= panel.yMax, $"{slot.name} {r} leaves the panel {panel}");
            Assert.False(r.Overlaps(title), $"{slot.name} {r} lies under the title {title}");
        }
    }
}
