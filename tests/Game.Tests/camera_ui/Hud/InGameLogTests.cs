/*
 * Checks the in-game message log from queue to expiry. RegisterNewMessage only puts a message into
 * WaitingLines; stepping the host moves messages to ShownLines at a set interval and removes them
 * once their life is over. Log builds a manager with a 0.5 s interval and a 3 s life, and the
 * tests' frame counts rest on those two numbers.
 */
using Cityborne.Engine;
using Game.UI;


namespace Cityborne.Game.Tests.camera_ui.Hud;

public class InGameLogTests
{
    /// <summary>
    /// The fixture must exist first, since the panel hangs under its canvas. The manager's links
    /// and times are filled in before the first step, the point at which lines begin to appear.
    /// </summary>
    private static InGameLogManager Log(HudFixture f)
    {
        var sample = GameObject.CreateTemplate("LogLine", typeof(RectTransform), typeof(Text));
        var panel = HudFixture.Rect(f.Canvas, "LogPanel");
        var start = HudFixture.Rect(panel, "Start");
        start.anchoredPosition = new System.Numerics.Vector2(0, -40);
        var log = new GameObject("Log").AddComponent<InGameLogManager>();
        log.TextSample = sample; log.InGameLogPanel = panel; log.StartTextPosition = start;
        log.StartedShowTime = 0.5f; log.MessageLifeTime = 3f;
        return log;
    }

    private static string TextOf(GameObject line) => line.GetComponent<Text>()!.text;

    [Fact]
    public void Ten_messages_show_one_per_interval_in_order_never_more_than_three_and_age_out()
    {
        using var f = new HudFixture();
        var log = Log(f);
        for (int i = 0; i < 10; i++) log.RegisterNewMessage(MessageType.Gems, i.ToString());
        Assert.Equal(10, log.WaitingLines.Count);
        var seen = new List<string>();
        // 400 frames are 8 s. At one line per 0.5 s the tenth appears at about 4.5 s and ends at
        // about 7.5 s. This works only if an old line gives way when a fourth is due; waiting for
        // full lives would bring the tenth at about 9 s.
        for (int frame = 0; frame < 400; frame++)
        {
            f.Host.Step(0.02f);
            Assert.True(log.ShownLines.Count <= 3, $"frame {frame}: {log.ShownLines.Count} lines");
            // A line stays up for many frames, so its text is recorded only on first sight; the
            // list then holds the order of appearance.
            foreach (var l in log.ShownLines) if (!seen.Contains(TextOf(l))) seen.Add(TextOf(l));
            if (frame == 100) Assert.Equal(3, log.ShownLines.Count);
        }
        Assert.Equal(Enumerable.Range(0, 10).Select(i => $"+{i} Gems"), seen);
        Assert.Empty(log.ShownLines);          // the last ones lived their 3 s and went back
        Assert.Empty(log.WaitingLines);
    }

    [Fact]
    public void A_lone_line_lives_its_life_time()
    {
        using var f = new HudFixture();
        var log = Log(f);
        log.RegisterNewMessage(MessageType.Money, "50");
        // 2.9 s is just short of the 3 s life and the further 0.2 s passes it, which pins the life
        // time from both sides.
        f.Run(2.9f);
        Assert.Single(log.ShownLines);
        f.Run(0.2f);
        Assert.Empty(log.ShownLines);
    }

    /// <summary>
    /// The argument goes into the format as given: "25% " brings its own space before HP, "-300"
    /// brings its own sign, and the body armour text is shown unchanged.
    /// </summary>
    [Theory]
    [InlineData(MessageType.QuestFinished, "Race", "'Race' complete!", 1f, 1f, 0.8f)]
    [InlineData(MessageType.HealthPack, "25% ", "+25% HP", 1f, 0.8f, 0.8f)]
    [InlineData(MessageType.NegativeMoney, "-300", "-300 money", 1f, 0f, 0f)]
    [InlineData(MessageType.BodyArmor, "BodyArmor", "BodyArmor", 0.55f, 0.75f, 1f)]
    public void Lines_take_their_kind_s_format_and_colour(MessageType type, string arg, string shown, float r, float g, float b)
    {
        using var f = new HudFixture();
        var log = Log(f);
        log.RegisterNewMessage(type, arg);
        // One step is enough, so the first message does not wait out an interval.
        f.Host.Step(0.02f);
        var line = Assert.Single(log.ShownLines);
        Assert.Equal(shown, TextOf(line));
        Assert.Equal(new Color(r, g, b, 1f), line.GetComponent<Text>()!.color);
    }

    [Fact]
    public void Messages_wait_while_the_log_area_is_hidden()
    {
        using var f = new HudFixture();
        var log = Log(f);
        // Hiding the panel must hold messages back without dropping them: nothing shows for a
        // second, and the message appears on the first step after the panel returns.
        log.InGameLogPanel!.gameObject.SetActive(false);
        log.RegisterNewMessage(MessageType.Experience, "20");
        f.Run(1f);
        Assert.Empty(log.ShownLines);
        log.InGameLogPanel.gameObject.SetActive(true);
        f.Host.Step(0.02f);
        Assert.Equal("+20 EXP", TextOf(Assert.Single(log.ShownLines)));
    }

    [Fact]
    public void Reaching_the_log_before_it_exists_throws()
    {
        using var f = new HudFixture();
        // No manager is created here, so the getter must throw instead of returning null. An
        // instance surviving from an earlier test's host would make this fail.
        var e = Assert.Throws<InvalidOperationException>(() => InGameLogManager.Instance);
        Assert.Equal("InGameLogManager is not initialized", e.Message);
    }
}
