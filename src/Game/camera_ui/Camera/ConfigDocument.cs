using System.Collections;
using Game.GlobalComponent;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Game.Character.Configuration;

/// <summary>
/// The tagged JSON document of a camera configuration: mode name → (key → [kind, values…]) plus
/// "Transitions" (mode name → seconds). Reading accepts only the handful of tags such a document
/// holds, so an edited file can never make the decoder build any other kind of object.
/// </summary>
public static class ConfigDocument
{
    public const string TransitionsKey = "Transitions";

    private static readonly HashSet<string> allowedTags;

    static ConfigDocument()
    {
        // The document is a map of any value; the profile encoding needs plain objects allowed for that.
        BrakkanTypeNames.Allow(typeof(object));
        allowedTags = new HashSet<string>(StringComparer.Ordinal)
        {
            BrakkanTypeNames.NameOf(typeof(Dictionary<string, object>)),
            BrakkanTypeNames.NameOf(typeof(Dictionary<string, float>)),
            BrakkanTypeNames.NameOf(typeof(Dictionary<string, double>)),
            BrakkanTypeNames.NameOf(typeof(object[])),
            BrakkanTypeNames.NameOf(typeof(List<object>)),
            "System.String", "System.Single", "System.Double", "System.Boolean", "System.Int32", "System.Int64",
        };
    }

    /// <summary>A parsed document: modes in document order, each with its parameters in order.</summary>
    public sealed class Content
    {
        public readonly List<KeyValuePair<string, List<KeyValuePair<string, Param>>>> Modes = new();
        public readonly List<KeyValuePair<string, float>> Transitions = new();
    }

    /// <summary>
    /// Parses the whole text or nothing. False with a reason for text that is not a tagged map, carries a
    /// tag outside the document's own kinds, or holds a parameter that does not fit its kind.
    /// </summary>
    public static bool TryRead(string text, out Content content, out string error)
    {
        content = new Content();
        error = "";
        try
        {
            if (!TagsAllowed(text, out error)) return false;
            if (BrakkanSerializier.JSONDeserialize(text) is not IDictionary top || !IsStringKeyed(top))
            {
                error = "the document is not a tagged map";
                return false;
            }
            foreach (DictionaryEntry entry in top)
            {
                var name = (string)entry.Key;
                if (entry.Value is not IDictionary inner || !IsStringKeyed(inner)) continue; // not a map: skipped
                if (name == TransitionsKey)
                {
                    // Either form: the generic map or the map of floats that writing produces.
                    foreach (DictionaryEntry t in inner)
                    {
                        float seconds = ParamFactory.Number([t.Value!], 0);
                        if (seconds < 0f) throw new FormatException($"Transition time of '{t.Key}' is negative.");
                        content.Transitions.Add(new((string)t.Key, seconds));
                    }
                    continue;
                }
                var list = new List<KeyValuePair<string, Param>>();
                foreach (DictionaryEntry p in inner)
                {
                    if (p.Value is not IList arr || arr.Count == 0) throw new FormatException($"'{name}/{p.Key}' is not a parameter array.");
                    var data = new object[arr.Count];
                    arr.CopyTo(data, 0);
                    if (data[0] is not string kindName || !Enum.TryParse<ConfigValue>(kindName, ignoreCase: false, out var kind)
                        || !Enum.IsDefined(kind) || kindName != kind.ToString())
                        throw new FormatException($"'{name}/{p.Key}' has the unknown kind '{data[0]}'.");
                    var param = ParamFactory.Create(kind);
                    param.Deserialize(data);
                    list.Add(new((string)p.Key, param));
                }
                content.Modes.Add(new(name, list));
            }
            return true;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            error = ex.Message;
            return false;
        }
    }

    /// <summary>The document text of the given tables, in table order.</summary>
    public static string Write(IEnumerable<KeyValuePair<string, OrderedDictionary<string, Param>>> modes, IEnumerable<KeyValuePair<string, float>> transitions)
    {
        var doc = new Dictionary<string, object>();
        int count = 0;
        foreach (var (mode, table) in modes)
        {
            var m = new Dictionary<string, object>();
            foreach (var (key, p) in table) m[key] = p.Serialize();
            doc[mode] = m;
            count++;
        }
        if (count > 1) doc[TransitionsKey] = transitions.ToDictionary(t => t.Key, t => t.Value);
        return BrakkanSerializier.JSONSerialize(doc);
    }

    private static bool IsStringKeyed(IDictionary d)
    {
        foreach (var k in d.Keys) if (k is not string) return false;
        return true;
    }

    private static bool TagsAllowed(string text, out string error)
    {
        error = "";
        using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None, MaxDepth = 64 };
        var token = JToken.ReadFrom(reader);
        if (token is not JContainer container) return true;
        foreach (var prop in container.DescendantsAndSelf().OfType<JProperty>())
        {
            if (prop.Name != "$type") continue;
            var tag = prop.Value;
            if (tag is JValue { Type: JTokenType.String, Value: string s } && allowedTags.Contains(s)) continue;
            error = $"the kind tag {tag} does not belong in a camera configuration";
            return false;
        }
        return true;
    }
}
