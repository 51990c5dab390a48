/*
 * Checks the HUD's pop-ups: the yes/no offer, the waiting panel, the danger strip and the fading
 * start hint. Each test opens a HudFixture, builds its own objects by hand and moves time on by
 * stepping the host. Time.timeScale is the state to watch, since an offer sets it to zero while
 * shown and the hint has to stand still while it is zero.
 */
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.UI;


namespace Cityborne.Game.Tests.camera_ui.Hud;

public class PanelTests
{
    private static UniversalYesNoPanel Panel()
    {
        var root = new GameObject("YesNo");
        var content = new GameObject("Content");
        content.transform.SetParent(root.transform, false);
        // Only the content is hidden. The panel component sits on the active root, so it keeps
        // getting frames and can show a held-back offer later.
        content.SetActive(false);
        var p = root.AddComponent<UniversalYesNoPanel>();
        p.Content = content;
        return p;
    }

    [Fact]
    public void An_offer_pauses_the_game_restores_its_time_scale_and_answers_once()
    {
        using var f = new HudFixture();
        var panel = Panel();
        // A value other than the usual 1 tells restoring the old scale apart from simply resetting
        // it.
        Time.timeScale = 0.5f;
        int yes = 0, no = 0;
        panel.DisplayOffer("Race?", "Start the race?", () => yes++, () => no++, false);
        Assert.True(panel.IsShowing);
        Assert.Equal(0f, Time.timeScale);
        panel.YesClick();
        // The first answer closes the offer, so this second Yes and the No after it must run no
        // callback.
        panel.YesClick();
        panel.NoClick();
        Assert.Equal(1, yes);
        Assert.Equal(0, no);
        Assert.False(panel.IsShowing);
        Assert.Equal(0.5f, Time.timeScale);

        // The same panel can be used again after an answer, and a null first argument is accepted.
        panel.DisplayOffer(null, "Buy?", () => yes++, () => no++, true);
        panel.NoClick();
        Assert.Equal((1, 1), (yes, no));
        Assert.Equal(0.5f, Time.timeScale);
    }

    [Fact]
    public void An_offer_made_during_a_pause_leaves_the_game_paused()
    {
        using var f = new HudFixture();
        var panel = Panel();
        GameplayUtils.PauseGame();
        panel.DisplayOffer("Help?", null);
        // False means this offer did not stop the clock itself, so closing it must leave the
        // earlier pause in force.
        Assert.False(panel.TimeWasFrozen);
        panel.NoClick();
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void An_offer_waits_while_offers_are_held_back_then_shows()
    {
        using var f = new HudFixture();
        var panel = Panel();
        // CanShow is static and so applies to every panel; it is set back to true further down.
        UniversalYesNoPanel.CanShow = false;
        panel.DisplayOffer("first", null);
        panel.DisplayOffer("second", null);
        f.Run(0.5f);
        Assert.False(panel.IsShowing);
        // A waiting offer must not freeze the game: time stops only once the panel is really
        // shown.
        Assert.Equal(1f, Time.timeScale);
        UniversalYesNoPanel.CanShow = true;
        f.Host.Step(0.02f);
        Assert.True(panel.IsShowing);
        Assert.Equal(0f, Time.timeScale);
    }

    [Theory]
    [InlineData(3f, 1)]
    [InlineData(80f, -1)]
    public void A_yes_with_little_stamina_flags_the_stamina_reward(float stamina, int flag)
    {
        using var f = new HudFixture();
        HudLinks.Current.StaminaCurrent = () => stamina;
        var panel = Panel();
        panel.DisplayOffer("Tired?", () => { });
        panel.YesClick();
        // The -1 passed to GetInt is what comes back when the key is missing, so the row with
        // stamina 80 expects no flag to be written, while 3 expects a stored 1.
        Assert.Equal(flag, PlayerPrefs.GetInt(UniversalYesNoPanel.StaminaFlagKey, -1));
    }

    [Fact]
    public void Overlapping_waits_keep_the_panel_until_the_last_ends_and_call_back_once_each()
    {
        using var f = new HudFixture();
        var go = new GameObject("Waiting");
        var panelObj = new GameObject("Panel");
        panelObj.SetActive(false);
        var w = go.AddComponent<WaitingPanelController>();
        w.PanelWaiting = panelObj;
        var calls = new List<(string, bool)>();
        f.Host.Step(0.02f);
        // Each callback records IsActivate at the moment it runs, which shows whether the panel
        // was still up.
        w.StartWaiting(() => calls.Add(("30", w.IsActivate)), 30);
        w.StartWaiting(() => calls.Add(("50", w.IsActivate)), 50);
        Assert.True(w.IsActivate);
        // After 40 frames only the 30-frame wait has ended, with the panel still held by the other
        // one. Another 20 make 60, past 50, so the second callback runs with the panel already
        // hidden.
        f.Host.Run(40, 0.02f);
        Assert.Equal([("30", true)], calls);
        f.Host.Run(20, 0.02f);
        Assert.Equal([("30", true), ("50", false)], calls);

        // zero frames: at the end of this very frame, the panel already hidden
        w.StartWaiting(() => calls.Add(("0", w.IsActivate)), 0);
        // The count is still 2, so a zero-frame wait does not call back from inside StartWaiting.
        Assert.Equal(2, calls.Count);
        f.Host.Step(0.02f);
        Assert.Equal(("0", false), calls[^1]);
    }

    [Fact]
    public void The_danger_strip_keeps_its_first_message_until_it_is_switched_off()
    {
        using var f = new HudFixture();
        var root = new GameObject("Danger");
        root.SetActive(false);
        var strip = new GameObject("Strip", typeof(RectTransform), typeof(Image));
        strip.transform.SetParent(root.transform, false);
        strip.SetActive(false);
        var d = root.AddComponent<DangerIndicator>();
        d.Panel = strip; d.Text = HudFixture.Rect(strip.transform, "Text", typeof(Text)).GetComponent<Text>();
        root.SetActive(true);
        d.Activate(DangerIndicator.Drowning);
        // The second message is ignored because the strip is already showing; Deactivate has to
        // come before a new text can appear.
        d.Activate(DangerIndicator.TooHigh);
        Assert.Equal("You are drowning.", d.Text!.text);
        Assert.True(strip.activeSelf);
        // The letter before "ome" is U+0421, the Cyrillic capital that looks like a Latin C. The
        // test pins it, so retyping the message with a Latin C would fail here.
        Assert.Equal('\u0421', DangerIndicator.TooHigh[DangerIndicator.TooHigh.IndexOf("ome", StringComparison.Ordinal) - 1]);
        d.Deactivate();
        Assert.False(strip.activeSelf);
    }

    [Fact]
    public void The_start_hint_stays_through_a_pause_then_fades_and_goes()
    {
        using var f = new HudFixture();
        var hint = HudFixture.Rect(f.Canvas, "Hint").gameObject.AddComponent<FadingHint>();
        var group = hint.GetComponent<CanvasGroup>()!;
        // Stops one second short of the display time, so the fade must not have begun.
        f.Run(hint.ShowFor - 1f);
        Assert.Equal(1f, group.alpha);
        // Paused, the way the pause panel stops the game.
        Time.timeScale = 0f;
        try { f.Run(30f); }
        finally { Time.timeScale = 1f; }
        Assert.True(hint.gameObject.activeSelf);
        // The second still left plus half the fade brings alpha near 0.5; the wide range allows
        // for frame rounding.
        f.Run(1f + hint.FadeFor / 2f);
        Assert.InRange(group.alpha, 0.3f, 0.7f);
        // A whole fade length is more than the remaining half, so the hint must have switched
        // itself off by now.
        f.Run(hint.FadeFor);
        Assert.False(hint.gameObject.activeSelf);
    }
}
