using System.Globalization;
using System.Text;
using Newtonsoft.Json;

namespace Cityborne.Engine;

/// <summary>
/// The preferences file: a JSON object of key → {"t":"i"|"f"|"s","v":value}.
/// Floats are written in their shortest round-trip form; NaN and infinities as strings.
/// </summary>
internal static class PreferencesFileFormat
{
    private static readonly UTF8Encoding Utf8 = new(false, true);

    public static byte[] Write(IEnumerable<KeyValuePair<string, PreferenceValue>> entries)
    {
        using var buffer = new MemoryStream();
        using (var text = new StreamWriter(buffer, Utf8, leaveOpen: true))
        using (var w = new JsonTextWriter(text) { Formatting = Formatting.Indented, Culture = CultureInfo.InvariantCulture })
        {
            w.WriteStartObject();
            foreach (var (key, value) in entries)
            {
                w.WritePropertyName(key);
                w.Formatting = Formatting.None;
                w.WriteStartObject();
                w.WritePropertyName("t");
                switch (value.Kind)
                {
                    case PreferenceKind.Int: w.WriteValue("i"); w.WritePropertyName("v"); w.WriteValue(value.Number); break;
                    case PreferenceKind.Float: w.WriteValue("f"); w.WritePropertyName("v"); w.WriteValue(value.Float); break;
                    default: w.WriteValue("s"); w.WritePropertyName("v"); w.WriteValue(value.Text); break;
                }
                w.WriteEndObject();
                w.Formatting = Formatting.Indented;
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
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
