using System.Globalization;
using System.Text;

namespace Cityborne.Engine;

/// <summary>
/// The preferences file: a JSON object of key → {"t":"i"|"f"|"s","v":value}.
/// Floats are written in their shortest round-trip form; NaN and infinities as strings.
/// </summary>
internal static class PreferencesFileFormat
{
    private static readonly UTF8Encoding Utf8 = new(false, true);

    /// <summary>One entry a line, as the lenient writer laid it out; written by hand since a save runs every frame that changed a value.</summary>
    public static byte[] Write(IEnumerable<KeyValuePair<string, PreferenceValue>> entries)
    {
        var sb = new StringBuilder(4096).Append('{');
        bool first = true;
        foreach (var (key, value) in entries)
        {
            sb.Append(first ? "\n  " : ",\n  ");
            first = false;
            String(sb, key).Append(":{\"t\":");
            switch (value.Kind)
            {
                case PreferenceKind.Int:
                    sb.Append("\"i\",\"v\":").Append(value.Number.ToString(CultureInfo.InvariantCulture));
                    break;
                case PreferenceKind.Float:
                    sb.Append("\"f\",\"v\":");
                    var f = value.Float;
                    if (float.IsNaN(f)) sb.Append("\"NaN\"");
                    else if (float.IsInfinity(f)) sb.Append(f > 0 ? "\"Infinity\"" : "\"-Infinity\"");
                    else sb.Append(f.ToString("R", CultureInfo.InvariantCulture));
                    break;
                default:
                    String(sb.Append("\"s\",\"v\":"), value.Text ?? "");
                    break;
            }
            sb.Append('}');
        }
        sb.Append(first ? "}" : "\n}");
        return Utf8.GetBytes(sb.ToString());
    }

    /// <summary>A JSON string: quote, backslash and control characters escaped, the rest as it is.</summary>
    private static StringBuilder String(StringBuilder sb, string s)
    {
        sb.Append('"');
        int start = 0;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c >= ' ' && c != '"' && c != '\\' && !char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            sb.Append(s, start, i - start);
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default: sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)); break;
            }
            start = i + 1;
        }
        return sb.Append(s, start, s.Length - start).Append('"');
    }

    /// <summary>
    /// False for anything that is not a whole file of standard JSON (the caller treats it as damaged).
    /// Otherwise the entries that read, and in <paramref name="badEntries"/> the keys of those that do not
    /// (an unknown kind, a value of another kind or out of its range): one bad entry costs only itself.
    /// The file is read as strict JSON: comments, single quotes, trailing commas, leading zeros, hex and
    /// NaN literals are damage, never read as a number the player did not save.
    /// </summary>
    public static bool TryRead(byte[] bytes, out Dictionary<string, PreferenceValue> entries, out List<string> badEntries)
    {
        entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        badEntries = new List<string>();
        ReadOnlyMemory<byte> body = bytes;
        if (body.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) body = body[3..]; // a byte-order mark from an editor
        try
        {
            // The framework's reader is strict JSON where Newtonsoft's is lenient; nothing else in it is used.
            using var doc = System.Text.Json.JsonDocument.Parse(body, new System.Text.Json.JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object) return false;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (TryEntry(p.Value, out var value)) entries[p.Name] = value;
                else { entries.Remove(p.Name); badEntries.Add(p.Name); }
            }
            return true;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static bool TryEntry(System.Text.Json.JsonElement o, out PreferenceValue value)
    {
        try { return TryEntryOrThrow(o, out value); }
        catch (InvalidOperationException) { value = default; return false; } // a text that is no valid UTF-16
    }

    private static bool TryEntryOrThrow(System.Text.Json.JsonElement o, out PreferenceValue value)
    {
        value = default;
        if (o.ValueKind != System.Text.Json.JsonValueKind.Object
            || !o.TryGetProperty("t", out var t) || t.ValueKind != System.Text.Json.JsonValueKind.String
            || !o.TryGetProperty("v", out var v))
            return false;
        switch (t.GetString(), v.ValueKind)
        {
            case ("i", System.Text.Json.JsonValueKind.Number) when v.TryGetInt32(out var i):
                value = PreferenceValue.Of(i); return true;
            case ("f", System.Text.Json.JsonValueKind.Number) when v.TryGetDouble(out var d) && float.IsFinite((float)d):
                value = PreferenceValue.Of((float)d); return true;
            case ("f", System.Text.Json.JsonValueKind.String) when float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f):
                value = PreferenceValue.Of(f); return true;
            case ("s", System.Text.Json.JsonValueKind.String):
                value = PreferenceValue.Of(v.GetString()!); return true;
            default:
                return false;
        }
    }
}
