/*
 * Checks that a label which has already been drawn picks up later changes, leaving nothing stale
 * from its first layout. Each case draws a label, changes it, draws again, and compares the text
 * commands with those of a new label given the same change before its first frame.
 */
using System.Numerics;

namespace Cityborne.Engine.Tests.UI;

[Collection("UI screen")]
public class TextTests
{
    /// <summary>
    /// Both labels share this start state, including place and size, so their draw commands can be
    /// compared directly.
    /// </summary>
    private static Text Label(Canvas canvas, string name)
    {
        var rt = UiHost.Rect(canvas, name, new(0.5f), new(0.5f), new(0.5f), new(200, 120), Vector2.Zero, typeof(Text));
        var t = rt.GetComponent<Text>()!;
        t.text = "one two three four five";
        t.fontSize = 20;
        return t;
    }

    public static TheoryData<string, Action<Text>> Changes => new()
    {
        { "other words", t => t.text = "five six seven eight nine ten" },
        { "a colour tag", t => t.text = "one <color=#ff0000>two</color> three four five" },
        { "a colour", t => t.color = new Color(1f, 0f, 0f, 1f) },
        { "a narrower box", t => t.rectTransform.sizeDelta = new Vector2(70, 120) },
        { "a larger font", t => t.fontSize = 34 },
        { "best fit in a low box", t => { t.resizeTextForBestFit = true; t.resizeTextMaxSize = 40; t.rectTransform.sizeDelta = new Vector2(200, 30); } },
        { "wider lines", t => t.horizontalOverflow = HorizontalWrapMode.Overflow },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_label_drawn_before_a_change_draws_as_a_new_label_with_it_would(string change, Action<Text> apply)
    {
        using var ui = new UiHost(1280, 720);
        var canvas = UiHost.Canvas();
        var changed = Label(canvas, "changed");
        var list = DrawList2D.For(ui.host);
        var drawn = new List<DrawCommand2D>();
        // Keeps only the last frame's text commands and empties the list, so frames do not mix.
        ui.host.AddSystem(EnginePhase.Gui, 10, () => { drawn.Clear(); drawn.AddRange(list.Commands.Where(c => c.kind == DrawCommandKind.Text)); list.Clear(); });
        ui.Step();
        var before = drawn.Select(c => (c.text, c.rect, c.fontSize, c.color)).ToList();

        apply(changed);
        ui.Step();
        var after = drawn.Select(c => (c.text, c.rect, c.fontSize, c.color)).ToList();

        // The changed label is switched off first; otherwise its commands would be collected along
        // with the new label's.
        changed.gameObject.SetActive(false);
        apply(Label(canvas, "fresh"));
        ui.Step();
        var fresh = drawn.Select(c => (c.text, c.rect, c.fontSize, c.color)).ToList();

        // Guards the comparison below: a change with no visible effect would let a stale label
        // pass.
        Assert.NotEqual(before, after);
        Assert.True(fresh.SequenceEqual(after), $"after {change}: drew {string.Join(" | ", after)}, a new label {string.Join(" | ", fresh)}");
    }
}
