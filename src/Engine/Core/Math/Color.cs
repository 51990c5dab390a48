/*
 * Represents colours as float channels or as bytes, with implicit conversions both ways, and
 * translates them to and from HSV and hex text. Going to bytes clamps to 0..1 and rounds, so HDR
 * range is lost there, while float arithmetic leaves values unclamped. Hex parsing packs the
 * digits into an integer, splits it into a Color32 and lets that convert to Color; formatting
 * takes the opposite route.
 */
using System.Globalization;
using System.Numerics;

namespace Cityborne.Engine;

/// <summary>RGBA colour with float channels, nominally 0..1 (HDR values above 1 are kept).</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public static Color white => new(1f, 1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f, 1f);
    public static Color red => new(1f, 0f, 0f, 1f);
    public static Color green => new(0f, 1f, 0f, 1f);
    public static Color blue => new(0f, 0f, 1f, 1f);
    public static Color yellow => new(1f, 1f, 0f, 1f);
    public static Color cyan => new(0f, 1f, 1f, 1f);
    public static Color magenta => new(1f, 0f, 1f, 1f);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color grey => gray;
    public static Color clear => new(0f, 0f, 0f, 0f);

    public float this[int index]
    {
        readonly get => index switch { 0 => r, 1 => g, 2 => b, 3 => a, _ => throw new IndexOutOfRangeException($"Color index {index}") };
        set
        {
            switch (index)
            {
                case 0: r = value; break;
                case 1: g = value; break;
                case 2: b = value; break;
                case 3: a = value; break;
                default: throw new IndexOutOfRangeException($"Color index {index}");
            }
        }
    }

    /// <summary>
    /// The weights add up to 1, so white gives 1 and a grey gives its own level. Alpha plays no
    /// part.
    /// </summary>
    public readonly float grayscale => 0.299f * r + 0.587f * g + 0.114f * b;
    public readonly float maxColorComponent => MathF.Max(r, MathF.Max(g, b));

    /// <summary>
    /// Clamps t, so the result stays between the two colours; LerpUnclamped extrapolates beyond
    /// them.
    /// </summary>
    public static Color Lerp(Color x, Color y, float t) => LerpUnclamped(x, y, Mathf.Clamp01(t));

    public static Color LerpUnclamped(Color x, Color y, float t) => new(
        x.r + (y.r - x.r) * t,
        x.g + (y.g - x.g) * t,
        x.b + (y.b - x.b) * t,
        x.a + (y.a - x.a) * t);

    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Alpha is scaled too: white times 0.5 is a half-transparent grey, not an opaque one.
    /// </summary>
    public static Color operator *(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a * f);
    public static Color operator *(float f, Color c) => c * f;
    /// <summary>
    /// Dividing by zero gives infinities or NaN, as floats do, and throws nothing.
    /// </summary>
    public static Color operator /(Color c, float f) => new(c.r / f, c.g / f, c.b / f, c.a / f);

    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);
    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Hue, saturation and value in 0..1 to RGB. With hdr false the result is clamped to 0..1.</summary>
    public static Color HSVToRGB(float h, float s, float v, bool hdr = true)
    {
        // Without saturation the hue has no effect, so the result is a grey of level v.
        if (s <= 0f) return Clamp(new Color(v, v, v), hdr);
        float h6 = Mathf.Repeat(h, 1f) * 6f;
        // The remainder sends a product that rounds up to exactly 6 back to sector 0.
        int sector = (int)MathF.Floor(h6) % 6;
        float f = h6 - MathF.Floor(h6);
        // Within a sector one channel holds v, one holds the floor p, and the third falls along q
        // or rises along t. Hue 0.25 with s and v at 1 gives h6 1.5, sector 1, f 0.5, so q is 0.5
        // and the colour is (0.5, 1, 0).
        float p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
        Color c = sector switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
        return Clamp(c, hdr);
    }

    private static Color Clamp(Color c, bool hdr) => hdr ? c : new Color(Mathf.Clamp01(c.r), Mathf.Clamp01(c.g), Mathf.Clamp01(c.b), c.a);

    /// <summary>RGB to hue, saturation and value, each 0..1 (value can exceed 1 for HDR input).</summary>
    public static void RGBToHSV(Color rgb, out float h, out float s, out float v)
    {
        float max = rgb.maxColorComponent;
        float min = MathF.Min(rgb.r, MathF.Min(rgb.g, rgb.b));
        float delta = max - min;
        v = max;
        // Black has a maximum of 0, so its saturation is set to 0 instead of dividing by it.
        s = max > 0f ? delta / max : 0f;
        // Equal channels have no hue; 0 is reported, and the divisions by delta below are avoided.
        if (delta <= 0f) { h = 0f; return; }
        float hue;
        // The largest channel picks the base, 0 for red, 2 for green and 4 for blue, and the other
        // two shift it by up to 1 either way. For (0.5, 1, 0) that is 2 - 0.5 = 1.5, or hue 0.25
        // after dividing by 6.
        if (max == rgb.r) hue = (rgb.g - rgb.b) / delta;
        else if (max == rgb.g) hue = 2f + (rgb.b - rgb.r) / delta;
        else hue = 4f + (rgb.r - rgb.g) / delta;
        // Reds leaning to blue come out negative and wrap round: (1, 0, 0.5) gives -0.5 / 6, which
        // becomes about 0.917.
        h = Mathf.Repeat(hue / 6f, 1f);
        // A tiny negative hue can round up to 1 when wrapped; 0 is the same hue and keeps the
        // result below 1.
        if (h >= 1f) h = 0f;
    }

    /// <summary>
    /// Compares exactly, without tolerance, so colours reached by different arithmetic may differ.
    /// </summary>
    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({r:F3}, {g:F3}, {b:F3}, {a:F3})");
}

/// <summary>RGBA colour with byte channels.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r, g, b, a;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    /// <summary>
    /// Clamping first keeps the cast within a byte, so 1.5 becomes 255. Rounding takes halves to
    /// the even number: 0.5 gives 127.5 and then 128.
    /// </summary>
    private static byte ToByte(float f) => (byte)MathF.Round(Mathf.Clamp01(f) * 255f);

    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);
    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static Color32 Lerp(Color32 x, Color32 y, float t) => LerpUnclamped(x, y, Mathf.Clamp01(t));

    /// <summary>
    /// The casts drop the fraction, unlike ToByte: halfway from 0 to 255 gives 127.
    /// </summary>
    public static Color32 LerpUnclamped(Color32 x, Color32 y, float t) => new(
        (byte)(x.r + (y.r - x.r) * t),
        (byte)(x.g + (y.g - x.g) * t),
        (byte)(x.b + (y.b - x.b) * t),
        (byte)(x.a + (y.a - x.a) * t));

    public readonly bool Equals(Color32 o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);
    public override readonly string ToString() => $"RGBA({r}, {g}, {b}, {a})";
}

/// <summary>Html-style colour strings.</summary>
public static class ColorUtility
{
    /// <summary>Parses "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a basic colour name ("red", "white", ...).</summary>
    public static bool TryParseHtmlString(string? htmlString, out Color color)
    {
        // Opaque black is what the caller gets on each failing path, here and in the helpers.
        color = new Color(0f, 0f, 0f, 1f);
        if (string.IsNullOrWhiteSpace(htmlString)) return false;
        string s = htmlString.Trim();
        // Blank input has already been turned away, so the trimmed string has a first character.
        if (s[0] != '#') return TryNamed(s, out color);

        ReadOnlySpan<char> hex = s.AsSpan(1);
        if (hex.Length is 3 or 4)
        {
            Span<char> wide = stackalloc char[hex.Length * 2];
            // Each short digit is doubled, so "#F80" reads as "FF8800".
            for (int i = 0; i < hex.Length; i++) wide[2 * i] = wide[2 * i + 1] = hex[i];
            return TryHex(wide, out color);
        }
        return TryHex(hex, out color);
    }

    private static bool TryHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = new Color(0f, 0f, 0f, 1f);
        // Short forms arrive already widened, so lengths such as 5 or 7 fail here.
        if (hex.Length is not (6 or 8)) return false;
        // This number style admits hex digits only, so signs, inner spaces and a "0x" prefix are
        // refused.
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint value)) return false;
        // Without alpha digits the colour is made opaque: FF8800 becomes FF8800FF, the same layout
        // as the eight-digit form.
        if (hex.Length == 6) value = (value << 8) | 0xFF;
        color = new Color32((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    private static bool TryNamed(string name, out Color color)
    {
        // Lower-casing by invariant rules makes "Red" and "RED" match whatever the machine's
        // culture.
        switch (name.ToLowerInvariant())
        {
            case "white": color = Color.white; return true;
            case "black": color = Color.black; return true;
            case "red": color = Color.red; return true;
            case "green": color = Color.green; return true;
            case "blue": color = Color.blue; return true;
            case "yellow": color = Color.yellow; return true;
            case "cyan": color = Color.cyan; return true;
            case "magenta": color = Color.magenta; return true;
            case "gray": case "grey": color = Color.gray; return true;
            case "clear": color = Color.clear; return true;
            default: color = new Color(0f, 0f, 0f, 1f); return false;
        }
    }

    /// <summary>"RRGGBB", upper case, no '#'.</summary>
    public static string ToHtmlStringRGB(Color color)
    {
        // The byte conversion clamps and rounds first, so each channel fits two digits; alpha is
        // dropped.
        Color32 c = color;
        return string.Create(CultureInfo.InvariantCulture, $"{c.r:X2}{c.g:X2}{c.b:X2}");
    }

    /// <summary>"RRGGBBAA", upper case, no '#'.</summary>
    public static string ToHtmlStringRGBA(Color color)
    {
        Color32 c = color;
        // Alpha comes last, the order TryParseHtmlString reads once a '#' is put in front. An
        // alpha of 0.5 is written as 80.
        return string.Create(CultureInfo.InvariantCulture, $"{c.r:X2}{c.g:X2}{c.b:X2}{c.a:X2}");
    }
}
