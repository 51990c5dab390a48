/*
 * Builds the game HUD on a bare host and follows one mark through the opening and refusing of the
 * yes/no dialog. Each check comes after a host step, which gives the HUD a frame to react to the
 * change.
 */
using System.Numerics;
using Cityborne.Content.Hud;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Cityborne.Content.Tests.Hud;

public class HudContentTests
{
    [Fact]
    public void The_game_hud_hides_its_marks_while_its_dialog_is_open()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        using var prefs = PlayerPrefs.UseStoreOnThisThread(new MemoryPreferencesStore());
        Screen.width = 1920; Screen.height = 1080;
        new GameObject("Pool").AddComponent<PoolManager>();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        var hud = HudContent.Build(new HudOptions { MarkCamera = cam, GameCamera = cam.gameObject });
        var target = new GameObject("Target").transform;
        target.position = new Vector3(0f, 0f, 30f);
        host.Step(0.02f);
        var mark = hud.Marks.AddDinamicMark(target, "Kill");
        host.Step(0.02f);
        // Shown before the dialog opens, so the later hiding can only count as a change.
        Assert.False(mark.mark!.IsHidden);

        hud.YesNo.DisplayOffer("Take the job?", null);
        host.Step(0.02f);
        Assert.True(mark.mark.IsHidden);
        hud.YesNo.NoClick();
        host.Step(0.02f);
        Assert.False(mark.mark.IsHidden);
        // Leaves the game resumed for whatever runs afterwards.
        GameplayUtils.ResumeGame();
    }
}
