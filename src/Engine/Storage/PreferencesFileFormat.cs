using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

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

    /// <summary>False for anything that is not a whole, well-formed file: the caller treats it as damaged.</summary>
    public static bool TryRead(byte[] bytes, out Dictionary<string, PreferenceValue> entries)
    {
        entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        try
        {
            using var reader = new JsonTextReader(new StringReader(Utf8.GetString(bytes)))
            {
                DateParseHandling = DateParseHandling.None,
                FloatParseHandling = FloatParseHandling.Double,
            };
            if (JToken.ReadFrom(reader) is not JObject root || reader.Read()) return false;
            foreach (var p in root.Properties())
            {
                if (p.Value is not JObject o || o["t"] is not JValue { Type: JTokenType.String } t || o["v"] is not JValue v)
                    return false;
                if (!TryConvert((string)t.Value!, v, out var value)) return false;
                entries[p.Name] = value;
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException)
        {
            return false;
        }
    }

    private static bool TryConvert(string kind, JValue v, out PreferenceValue value)
    {
        value = default;
        switch (kind, v.Type, v.Value)
        {
            case ("i", JTokenType.Integer, long l) when l is >= int.MinValue and <= int.MaxValue:
                value = PreferenceValue.Of((int)l); return true;
            case ("f", JTokenType.Float, double d):
                value = PreferenceValue.Of((float)d); return true;
            case ("f", JTokenType.Integer, long l):
                value = PreferenceValue.Of((float)l); return true;
            case ("f", JTokenType.String, string s) when float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f):
                value = PreferenceValue.Of(f); return true;
            case ("s", JTokenType.String, string s):
                value = PreferenceValue.Of(s); return true;
            default:
                return false;
        }
    }
}
