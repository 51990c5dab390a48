/*
 * Lays out and draws strings with word wrapping, alignment, best fit and colour tags. Parse splits
 * the string into coloured runs, Layout breaks the runs into lines of placed pieces, and OnDraw
 * aligns those lines in the screen rectangle and emits them. The layout works in pixels, so sizes
 * are multiplied by PixelScale on the way in, and preferred sizes are divided by it on the way
 * out. Text keeps its last layout with a key of the inputs and reuses it while the key is equal.
 */
using System.Numerics;
using System.Text;

namespace Cityborne.Engine;

public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }
public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>
/// A string in a rectangle: size, colour, alignment, word wrapping, best fit and simple colour tags
/// (&lt;color=#RRGGBB&gt;…&lt;/color&gt;; other tags are dropped).
/// </summary>
public class Text : Graphic
{
    [Authored] private string textValue = "";
    public int fontSize = 14;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    public float lineSpacing = 1f;
    public bool supportRichText = true;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;

    public Text() { color = new Color(0.196f, 0.196f, 0.196f, 1f); }

    public string text { get => textValue; set => textValue = value ?? ""; }

    /// <summary>
    /// Holds what the stored lines depend on. Colour belongs here because the runs carry it, and
    /// the measuring function because another one would give other widths. Any new input to Parse,
    /// BestFit or Layout must be added, or stale lines will be drawn.
    /// </summary>
    private readonly record struct LayoutKey(string text, bool rich, Color color, float wrapWidth, float fitHeight, float scale,
        float spacing, int fontSize, bool bestFit, int minSize, int maxSize, Func<string, float, Vector2> measure);
    private LayoutKey laidKey;
    private List<TextLayout.Line>? laidLines;
    private int laidSize;

    /// <summary>The size used at the last draw (best fit may shrink it).</summary>
    public int cachedFontSize { get; private set; }

    /// <summary>
    /// Width of the widest line at fontSize, broken only at newlines. Best fit is not considered.
    /// </summary>
    public override float preferredWidth
    {
        get
        {
            // White serves as a placeholder, since these runs are measured and not drawn.
            var runs = TextLayout.Parse(textValue, supportRichText, Color.white);
            return TextLayout.UnwrappedWidth(runs, fontSize * PixelScale) / PixelScale;
        }
    }

    /// <summary>
    /// With wrapping on, this depends on the rectangle's present width, so the width must be
    /// settled before the height is read. Empty text still counts as one line.
    /// </summary>
    public override float preferredHeight
    {
        get
        {
            float s = PixelScale;
            float width = horizontalOverflow == HorizontalWrapMode.Wrap && HasRect ? rectTransform.rect.width * s : float.MaxValue;
            var lines = TextLayout.Layout(TextLayout.Parse(textValue, supportRichText, Color.white), width, fontSize * s);
            return lines.Count * TextLayout.LineHeight(fontSize * s, lineSpacing) / s;
        }
    }

    protected internal override void OnDraw(UIDrawContext ctx)
    {
        if (textValue.Length == 0) return;
        float s = PixelScale;
        var box = rectTransform.GetScreenRect();
        var col = drawColor;
        // An unlimited width switches wrapping off, and also keeps the key equal when the box
        // changes width.
        float wrapWidth = horizontalOverflow == HorizontalWrapMode.Wrap ? box.width : float.MaxValue;
        // The HUD's labels draw the same words every frame: lay them out again only when what shapes them changed.
        var key = new LayoutKey(textValue, supportRichText, col, wrapWidth, resizeTextForBestFit ? box.height : 0f, s, lineSpacing,
            fontSize, resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize, DrawList2D.MeasureText);
        if (laidLines == null || key != laidKey)
        {
            var runs = TextLayout.Parse(textValue, supportRichText, col);
            int fit = fontSize;
            // Runs a full layout for each size it tries, which makes this the costliest step that
            // the stored key avoids.
            if (resizeTextForBestFit) fit = TextLayout.BestFit(runs, wrapWidth, box.height, s, lineSpacing, resizeTextMinSize, resizeTextMaxSize);
            laidKey = key;
            laidSize = fit;
            laidLines = TextLayout.Layout(runs, wrapWidth, fit * s);
        }
        int size = laidSize;
        cachedFontSize = size;
        float px = size * s;
        var lines = laidLines;
        float lh = TextLayout.LineHeight(px, lineSpacing);
        int shown = lines.Count;
        // Keeps whole lines only, with half a pixel of tolerance: a box 50 high with lines of 20
        // gives floor(50.5 / 20) = 2.
        if (verticalOverflow == VerticalWrapMode.Truncate) shown = Math.Min(shown, Math.Max(0, (int)MathF.Floor((box.height + 0.5f) / lh)));
        float blockH = shown * lh;
        // Relies on TextAnchor numbering its values row by row from the top left, three to a row.
        // Value 5 gives column 2 and row 1, which is right and middle.
        int col3 = (int)alignment % 3, row3 = (int)alignment / 3;
        // Y grows upwards, so top is the upper edge of the block and each later line is drawn
        // lower. The block counts only the lines shown, so truncated text is still aligned as a
        // whole.
        float top = row3 switch { 0 => box.yMax, 1 => box.center.Y + blockH * 0.5f, _ => box.y + blockH };
        for (int i = 0; i < shown; i++)
        {
            var line = lines[i];
            float x = col3 switch { 0 => box.x, 1 => box.center.X - line.width * 0.5f, _ => box.xMax - line.width };
            float y = top - i * lh;
            foreach (var r in line.runs)
            {
                ctx.TextRun(r.text, new Vector2(x + r.x, y), r.width, px, r.color);
            }
        }
    }
}

/// <summary>Word wrapping and colour tags, measured with <see cref="DrawList2D.MeasureText"/>.</summary>
public static class TextLayout
{
    public readonly record struct Run(string text, Color color);
    /// <summary>
    /// Here x is measured from the start of the line; the alignment offset is added at drawing
    /// time.
    /// </summary>
    public readonly record struct PlacedRun(string text, Color color, float x, float width);
    public sealed record Line(List<PlacedRun> runs, float width);

    /// <summary>
    /// Every line gets the same height, taken from a fixed sample rather than from its own letters.
    /// </summary>
    public static float LineHeight(float px, float spacing) => MathF.Max(1f, DrawList2D.MeasureText("Ag", px).Y) * spacing;

    /// <summary>Splits colour tags into coloured runs; a tag's alpha multiplies the base alpha.</summary>
    public static List<Run> Parse(string s, bool rich, Color baseColor)
    {
        var runs = new List<Run>();
        if (!rich) { runs.Add(new Run(s, baseColor)); return runs; }
        var stack = new Stack<Color>();
        var cur = baseColor;
        var sb = new StringBuilder();
        int i = 0;
        while (i < s.Length)
        {
            if (s[i] == '<')
            {
                // A '<' with no closing '>' is kept as ordinary text.
                int end = s.IndexOf('>', i);
                if (end > i)
                {
                    var tag = s.Substring(i + 1, end - i - 1);
                    var before = cur;
                    if (TryTag(tag, ref cur, stack, baseColor))
                    {
                        // The text gathered so far belongs to the colour before the tag, and
                        // TryTag has already changed cur, hence the saved copy.
                        if (sb.Length > 0) { runs.Add(new Run(sb.ToString(), before)); sb.Clear(); }
                        i = end + 1;
                        continue;
                    }
                }
            }
            sb.Append(s[i]);
            i++;
        }
        if (sb.Length > 0) runs.Add(new Run(sb.ToString(), cur));
        return runs;
    }

    /// <summary>
    /// Returns true if the tag is to be removed from the text. Only colour, b, i and size tags are;
    /// an unknown tag or an unreadable colour returns false and stays visible.
    /// </summary>
    private static bool TryTag(string tag, ref Color cur, Stack<Color> stack, Color baseColor)
    {
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var v = tag[6..].Trim('"', '\'');
            if (!ColorUtility.TryParseHtmlString(v, out var c)) return false;
            stack.Push(cur);
            // Alpha is scaled by the base colour and not by an enclosing tag: a base alpha of 0.5
            // with an opaque tag gives 0.5 at any depth.
            cur = new Color(c.r, c.g, c.b, c.a * baseColor.a);
            return true;
        }
        // A closing tag without an opening one goes back to the base colour instead of failing.
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { cur = stack.Count > 0 ? stack.Pop() : baseColor; return true; }
        return tag is "b" or "/b" or "i" or "/i" || tag.StartsWith("size=", StringComparison.Ordinal) || tag == "/size";
    }

    public static float UnwrappedWidth(List<Run> runs, float px)
    {
        float best = 0f;
        foreach (var l in Layout(runs, float.MaxValue, px)) best = MathF.Max(best, l.width);
        return best;
    }

    /// <summary>Greedy word wrap into lines no wider than <paramref name="maxWidth"/> (a longer word gets a line of its own).</summary>
    public static List<Line> Layout(List<Run> runs, float maxWidth, float px)
    {
        var lines = new List<Line>();
        var cur = new List<PlacedRun>();
        float x = 0f;
        float space = Measure(" ", px);
        bool lineHasWord = false;
        foreach (var run in runs)
        {
            var paragraphs = run.text.Replace("\r\n", "\n").Split('\n');
            for (int p = 0; p < paragraphs.Length; p++)
            {
                // A newline ends the line even if it is empty, which preserves blank lines.
                if (p > 0) { Flush(); }
                var words = paragraphs[p].Split(' ');
                for (int w = 0; w < words.Length; w++)
                {
                    var word = words[w];
                    bool needsSpace = w > 0;
                    float ww = Measure(word, px);
                    // The first word of a run gets no lead, so text that changes colour within a
                    // word stays together without a gap.
                    float lead = needsSpace && lineHasWord ? space : 0f;
                    // The break needs a word already on the line; without that test a word wider
                    // than maxWidth would produce empty lines before it.
                    if (lineHasWord && x + lead + ww > maxWidth + 0.01f) { Flush(); lead = 0f; }
                    else if (needsSpace && !lineHasWord && cur.Count > 0) lead = space;
                    // Splitting at spaces gives empty words for a run's trailing space. In "Hi "
                    // followed by a coloured "you", the empty word moves x on by one space, so
                    // "you" does not touch "Hi". Spaces at the start of a line are dropped.
                    if (word.Length == 0) { if (needsSpace) x += lead; continue; }
                    x += lead;
                    Append(word, ww, run.color);
                    lineHasWord = true;
                }
            }
        }
        // Empty input still yields one line, whereas a newline at the very end adds none.
        if (cur.Count > 0 || lines.Count == 0) Flush();
        return lines;

        void Append(string word, float ww, Color c)
        {
            // Words of one colour on one line join into one run.
            if (cur.Count > 0 && cur[^1].color == c)
            {
                var last = cur[^1];
                // A gap means that a space was skipped over. With "Hi" 10 wide at 0, a space of 4
                // and "you" 15 wide at 14, the gap is 4 and the joined run "Hi you" is 29 wide.
                float gap = x - (last.x + last.width);
                string join = gap > 0.01f ? last.text + " " + word : last.text + word;
                cur[^1] = last with { text = join, width = x + ww - last.x };
            }
            else cur.Add(new PlacedRun(word, c, x, ww));
            x += ww;
        }

        void Flush()
        {
            // Taken from the last placed run and not from x, so trailing spaces do not shift
            // centred or right-aligned lines.
            float width = cur.Count > 0 ? cur[^1].x + cur[^1].width : 0f;
            lines.Add(new Line(cur, width));
            // The finished Line keeps the old list, so a new one is needed; clearing it would
            // empty that line.
            cur = new List<PlacedRun>();
            x = 0f;
            lineHasWord = false;
        }
    }

    /// <summary>The largest size in [min, max] whose wrapped lines fit the box.</summary>
    public static int BestFit(List<Run> runs, float width, float height, float pixelScale, float spacing, int min, int max)
    {
        // A swapped min and max is accepted. Since best starts at the smaller bound, that size is
        // returned even if nothing fits.
        int lo = Math.Min(min, max), hi = Math.Max(min, max), best = lo;
        while (lo <= hi)
        {
            // Binary search, which relies on larger sizes not fitting once a smaller one fails.
            // For 10 to 40 it tries 25 first, then 33 if that fits or 17 if not.
            int mid = (lo + hi) / 2;
            float px = mid * pixelScale;
            var lines = Layout(runs, width, px);
            // The width test catches a single long word, which Layout leaves wider than the box.
            bool fits = lines.Count * LineHeight(px, spacing) <= height + 0.5f && lines.All(l => l.width <= width + 0.5f);
            if (fits) { best = mid; lo = mid + 1; } else hi = mid - 1;
        }
        return best;
    }

    private static float Measure(string s, float px) => s.Length == 0 ? 0f : DrawList2D.MeasureText(s, px).X;
}
