/*
 * Checks colour arithmetic and the conversions between float colours, HSV, HTML strings and the
 * byte-based Color32. Expected numbers are worked out by hand. They are compared exactly where the
 * result is representable or clamped, and through MathAssert.Near where float rounding can enter.
 */
namespace Cityborne.Engine.Tests.Core.Math;

public class ColorTests
{
    [Fact]
    public void Lerp_blends_each_channel_from_its_own_start()
    {
        var a = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        var b = new Color(0.5f, 0.6f, 0.7f, 0.8f);
        Color mid = Color.Lerp(a, b, 0.5f);
        MathAssert.Near(0.3f, mid.r); MathAssert.Near(0.4f, mid.g); MathAssert.Near(0.5f, mid.b); MathAssert.Near(0.6f, mid.a);
        // Lerp clamps t, so -1 gives exactly a, while LerpUnclamped carries on past b: 0.1 + 2 *
        // 0.4 = 0.9.
        Assert.Equal(a, Color.Lerp(a, b, -1f));
        MathAssert.Near(0.9f, Color.LerpUnclamped(a, b, 2f).r);
    }

    [Fact]
    public void Operators_work_per_channel()
    {
        var c = new Color(0.5f, 0.25f, 1f, 1f);
        Assert.Equal(new Color(0.25f, 0.125f, 0.5f, 0.5f), c * 0.5f);
        Assert.Equal(new Color(0.5f, 0f, 0f, 1f), c * Color.red);
        // Sums are not clamped to 1: blue and alpha come out as 2.
        Assert.Equal(new Color(1f, 0.5f, 2f, 2f), c + c);
        Assert.Equal(Color.clear, c - c);
    }

    /// <summary>
    /// Hue is a fraction of a full turn: 1/12 is 30 degrees, halfway from red to yellow, so green
    /// is 0.5. The last row is grey, which has no hue of its own and must come back as hue 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(1f / 3f, 1f, 1f, 0f, 1f, 0f)]
    [InlineData(2f / 3f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(1f / 12f, 1f, 1f, 1f, 0.5f, 0f)]
    [InlineData(0f, 0f, 0.5f, 0.5f, 0.5f, 0.5f)]
    public void HSV_round_trips(float h, float s, float v, float r, float g, float b)
    {
        Color c = Color.HSVToRGB(h, s, v);
        MathAssert.Near(r, c.r); MathAssert.Near(g, c.g); MathAssert.Near(b, c.b);
        Color.RGBToHSV(c, out float h2, out float s2, out float v2);
        MathAssert.Near(h, h2); MathAssert.Near(s, s2); MathAssert.Near(v, v2);
    }

    /// <summary>
    /// A short form doubles each digit, so 8 becomes 0x88 = 136. Without alpha digits the colour is
    /// opaque.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#ff800040", 255, 128, 0, 64)]
    [InlineData("#F80", 255, 136, 0, 255)]
    [InlineData("red", 255, 0, 0, 255)]
    public void TryParseHtmlString_reads_hex_and_names(string html, int r, int g, int b, int a)
    {
        Assert.True(ColorUtility.TryParseHtmlString(html, out Color c));
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), (Color32)c);
    }

    /// <summary>
    /// A missing #, a wrong digit count, non-hex digits and empty input must return false and not
    /// throw.
    /// </summary>
    [Theory]
    [InlineData("FF8000")]
    [InlineData("#FF800")]
    [InlineData("#GG0000")]
    [InlineData("")]
    public void TryParseHtmlString_rejects_malformed(string html) => Assert.False(ColorUtility.TryParseHtmlString(html, out _));

    [Fact]
    public void Html_strings_and_Color32_round_trip()
    {
        var c = new Color(1f, 0.5f, 0f, 0.25f);
        Assert.Equal("FF8000", ColorUtility.ToHtmlStringRGB(c));
        Assert.Equal("FF800040", ColorUtility.ToHtmlStringRGBA(c));
        // The conversion to bytes clamps first, 2 to 255 and -1 to 0, and rounds 0.5 * 255 = 127.5
        // up to 128.
        Color32 c32 = new Color(2f, -1f, 0.5f, 1f);
        Assert.Equal(new Color32(255, 0, 128, 255), c32);
        Color back = c32;
        MathAssert.Near(128f / 255f, back.b);
    }
}
