/*
 * Checks the HUD elements that show progress and stats: text and ring displays, the level-up
 * button, stat bars and the icon list. Progress comes from a FakePlayerInfo put into
 * HudLinks.Current before the element is created; its Change raises the value's event, while
 * SetSilently leaves listeners unaware. Elements with links to fill are built on an inactive
 * object and switched on afterwards, so that they wake up fully wired. Tests of scene objects run
 * inside a HudFixture, which supplies the host and the frames.
 */
using Cityborne.Engine;
using Game.Character;
using Game.Character.Stats;
using Game.UI;


namespace Cityborne.Game.Tests.camera_ui.Hud;

public class DisplayTests
{
    [Fact]
    public void Info_displays_change_on_their_value_s_event_only_and_leave_it_when_destroyed()
    {
        using var f = new HudFixture();
        var info = new FakePlayerInfo();
        info.SetSilently(PlayerInfoType.Money, 250);
        HudLinks.Current.PlayerInfo = info;
        var go = new GameObject("Money", typeof(RectTransform), typeof(Text));
        // While the object is inactive the new component does not wake, which leaves time to set
        // InfoType and TextLink before it first reads the value.
        go.SetActive(false);
        var d = go.AddComponent<PlayerIntInfoDisplay>();
        d.InfoType = PlayerInfoType.Money; d.BeforeText = "$"; d.TextLink = go.GetComponent<Text>();
        go.SetActive(true);
        // The first value is read on activation; no event has been raised at this point.
        Assert.Equal("$250", d.TextLink!.text);
        info.SetSilently(PlayerInfoType.Money, 900);
        f.Run(1f);
        Assert.Equal("$250", d.TextLink.text);                 // nothing polls
        info.Change(PlayerInfoType.Gems, 7);
        Assert.Equal("$250", d.TextLink.text);                 // another kind's event
        info.Change(PlayerInfoType.Money, 1200);
        Assert.Equal("$1200", d.TextLink.text);
        EngineObject.Destroy(go);
        // Destruction goes through during the step, so the listener count is meaningful only after
        // it.
        f.Host.Step(0.02f);
        Assert.Equal(0, info.ListenerCount(PlayerInfoType.Money));
    }

    /// <summary>
    /// In the first row the ring is 340 / 1000 = 0.34. With 0 needed for the next level there is
    /// nothing to divide by, so the ring stays at 0 and the text ends at the slash.
    /// </summary>
    [Theory]
    [InlineData(340, 1000, "340/1000", 0.34f)]
    [InlineData(12, 0, "12/", 0f)]
    public void The_experience_display_shows_progress_toward_the_next_level(int exp, int next, string shown, float ring)
    {
        using var f = new HudFixture();
        var info = new FakePlayerInfo { ExpForNextLevel = next };
        HudLinks.Current.PlayerInfo = info;
        var go = new GameObject("Exp", typeof(RectTransform), typeof(Text), typeof(Image));
        go.SetActive(false);
        var d = go.AddComponent<PlayerExperienceDisplay>();
        d.TextLink = go.GetComponent<Text>(); d.RingLink = go.GetComponent<Image>();
        go.SetActive(true);
        info.Change(PlayerInfoType.Experience, exp);
        Assert.Equal(shown, d.TextLink!.text);
        Assert.Equal(ring, d.RingLink!.fillAmount, 4);
    }

    [Fact]
    public void The_level_up_button_shows_while_points_are_left()
    {
        using var f = new HudFixture();
        var info = new FakePlayerInfo();
        HudLinks.Current.PlayerInfo = info;
        var button = new GameObject("LevelUp").AddComponent<LevelUpedButton>();
        // With no points the button switches off its own object, yet the later Change has to bring
        // it back. It must therefore stay subscribed while inactive.
        Assert.False(button.gameObject.activeSelf);
        info.Change(PlayerInfoType.UpgradePoints, 2);
        Assert.True(button.gameObject.activeSelf);
        info.Change(PlayerInfoType.UpgradePoints, 0);
        Assert.False(button.gameObject.activeSelf);

        // A scene without the progress service has no points to spend.
        HudLinks.Current.PlayerInfo = null;
        var lone = new GameObject("LevelUp").AddComponent<LevelUpedButton>();
        Assert.False(lone.gameObject.activeSelf);
    }

    /// <summary>
    /// The flash child is attached before the bar's object is activated, so it is already in place
    /// when StatBar wakes.
    /// </summary>
    private static StatBar Bar()
    {
        var go = new GameObject("Bar", typeof(RectTransform), typeof(Slider));
        go.SetActive(false);
        var flash = new GameObject("Flash", typeof(RectTransform), typeof(Image), typeof(UIBlinkFlash));
        flash.transform.SetParent(go.transform, false);
        var bar = go.AddComponent<StatBar>();
        go.SetActive(true);
        return bar;
    }

    [Fact]
    public void Bars_fill_by_their_stat_keep_a_positive_maximum_and_blink_once_when_shown_again()
    {
        using var f = new HudFixture();
        var bar = Bar();
        var slider = bar.GetComponent<Slider>()!;
        bar.Setup(200f, 50f);
        Assert.Equal(0.25f, slider.value, 4);
        // A maximum of zero or less is ignored, which keeps the fill's divisor positive; the 200
        // from Setup stays.
        bar.SetMax(0f);
        bar.SetMax(-5f);
        Assert.Equal(200f, bar.max);
        // A value above the maximum is cut to it, so 500 becomes 200 and the bar is exactly full.
        bar.SetCurrent(500f);
        Assert.Equal(200f, bar.current);
        Assert.Equal(1f, slider.value, 4);

        bar.gameObject.SetActive(false);
        // A change on a hidden bar cannot be seen, so it is only noted; activation uses the note
        // up, and the bar does not blink again for it next time.
        bar.OnChanged(-10f);
        Assert.True(bar.BlinkPending);
        bar.gameObject.SetActive(true);
        Assert.False(bar.BlinkPending);
    }

    /// <summary>
    /// Both ends hide the bar. For 37.4 out of 100 the label drops the fraction, while the front's
    /// scale keeps it as 0.374.
    /// </summary>
    [Theory]
    [InlineData(0f, false, "")]
    [InlineData(100f, false, "")]
    [InlineData(37.4f, true, "37/100")]
    public void World_bars_hide_when_empty_or_full(float current, bool shown, string text)
    {
        using var f = new HudFixture();
        var go = new GameObject("WorldBar");
        var child = new GameObject("Front");
        child.transform.SetParent(go.transform, false);
        var label = child.AddComponent<TextMesh>();
        var bar = go.AddComponent<WorldStatBar>();
        bar.SpriteFrontTrf = child.transform;
        f.Host.Step(0.02f);
        bar.SetCurrent(current);
        Assert.Equal(shown, bar.Shown);
        Assert.Equal(shown, child.activeSelf);
        Assert.Equal(text, label.text);
        if (shown) Assert.Equal(0.374f, child.transform.localScale.X, 4);
    }

    [Fact]
    public void A_stat_icon_list_answers_an_empty_row_for_a_missing_stat()
    {
        var list = new StatIconList { m_Details = [new StatIcon { statType = StatsList.Stamina, statShowName = "Stamina" }] };
        Assert.Equal("Stamina", list.GetDefinition(StatsList.Stamina).ShowedName);
        // The list has no row for this stat, and the lookup has to answer with an empty row that
        // can be read without a null check or a catch.
        var none = list.GetDefinition(StatsList.CarHealth);
        Assert.Null(none.ShowedName);
        Assert.Equal((StatsList)0, none.StatType);
    }
}
