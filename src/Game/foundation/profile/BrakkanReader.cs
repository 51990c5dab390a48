/*
 * Turns tagged JSON text into objects of a declared type. Read first applies the limits, then
 * parses the whole text into a token tree and hands the root to Value. Value settles which type a
 * token is read as, from its tag or else from the declared type, and Untagged builds that type as
 * a scalar, dictionary, record, array or list, calling Value again for the parts. Kind tests and
 * member lists come from BrakkanReflection, which the writer uses too, so both sides must agree on
 * it. Bad input surfaces as an exception.
 */
using System.Collections;
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Game.GlobalComponent;

/// <summary>
/// Builds values from the tagged JSON text. "$type" picks the kind, but only a kind on the allow list
/// that fits the declared kind; anything else is a decode failure.
/// </summary>
internal static class BrakkanReader
{
    public static object? Read(string text, Type declared) => Read(text, declared, BrakkanLimits.Document);

    /// <summary>
    /// A null result means the text was the JSON null; null text throws, and so does text that
    /// holds no value.
    /// </summary>
    public static object? Read(string text, Type declared, BrakkanLimits limits)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Has to come before parsing, because ReadFrom builds the complete tree in memory.
        limits.Check(text);
        // Without DateParseHandling.None, strings that look like dates would become date tokens
        // and no longer match the string cases below. Double parsing is what lets Loose cast a
        // float token's value straight to double.
        using var reader = new JsonTextReader(new StringReader(text))
        {
            DateParseHandling = DateParseHandling.None,
            FloatParseHandling = FloatParseHandling.Double,
            MaxDepth = limits.MaxDepth,
        };
        var token = JToken.ReadFrom(reader);
        // ReadFrom stops after one value, so a text such as "1 2" would otherwise pass as 1.
        if (reader.Read()) throw new JsonReaderException("Text goes on after the value.");
        return Value(token, declared);
    }

    private static JsonSerializationException Fail(string message) => new(message);

    private static string Shorten(string tag) => tag.Length <= 80 ? tag : tag[..80] + "…";

    private static object? Value(JToken token, Type declared)
    {
        // Null is accepted for any declared type, even int; callers that store the result in a
        // typed slot use Coerce to turn it into the default.
        if (token.Type == JTokenType.Null) return null;
        if (token is JObject obj && obj.TryGetValue(BrakkanWriter.TypeMember, StringComparison.Ordinal, out var tagToken))
        {
            if (tagToken is not JValue { Type: JTokenType.String, Value: string tag })
                throw Fail("A type tag must be a text.");
            if (!BrakkanTypeNames.TryResolve(tag, out var tagged))
                throw Fail($"Type tag {Shorten(tag)} is not one the profile may hold.");
            // Compares with the type inside a Nullable, so a System.Int32 tag is tested against
            // int where int? is declared. A declared object accepts every tag that resolves.
            var target = Nullable.GetUnderlyingType(declared) ?? declared;
            if (!target.IsAssignableFrom(tagged)) throw Fail($"Tag {tag} does not fit {declared.FullName}.");
            if (obj.TryGetValue(BrakkanWriter.ContentMember, StringComparison.Ordinal, out var content))
            {
                // The count of two is exactly the content and the tag. The writer never puts a
                // dictionary key named like either into object form, so a content member marks a
                // wrapper.
                if (obj.Count != 2) throw Fail("A wrapped value has members besides its content and tag.");
                return Untagged(content, tagged);
            }
            // The tag sits among the value's own members here, so the loops must pass over it; a
            // dictionary would otherwise gain a "$type" entry.
            return Untagged(obj, tagged, skipTag: true);
        }
        return Untagged(token, declared);
    }

    private static object? Untagged(JToken token, Type type, bool skipTag = false)
    {
        if (token.Type == JTokenType.Null) return null;
        var t = Nullable.GetUnderlyingType(type) ?? type;
        if (t == typeof(object)) return Loose(token);
        if (BrakkanReflection.IsScalar(t)) return Scalar(token, t);
        if (token is JObject obj)
        {
            // The pattern also fails when DictionaryTypes gives null. Dictionaries with other key
            // types are stored as arrays of entries, so an object offered for one ends in the
            // IsRecord failure below.
            if (BrakkanReflection.DictionaryTypes(t) is var (keyType, valueType) && keyType == typeof(string))
            {
                var dict = (IDictionary)Create(t);
                foreach (var p in obj.Properties())
                {
                    if (skipTag && p.Name == BrakkanWriter.TypeMember) continue;
                    dict[p.Name] = Value(p.Value, valueType);
                }
                return dict;
            }
            if (!BrakkanReflection.IsRecord(t)) throw Fail($"An object cannot be read as {t.FullName}.");
            // A struct stays boxed in this variable while its members are set, so each Set changes
            // the same box and not a copy. Members absent from the text keep what construction
            // gave them.
            var record = Create(t);
            var members = BrakkanReflection.MembersOf(t);
            foreach (var p in obj.Properties())
            {
                if (skipTag && p.Name == BrakkanWriter.TypeMember) continue;
                var m = Array.Find(members, x => x.Name == p.Name);
                if (m == null) continue; // a member since removed from the record
                m.Set(record, Coerce(Value(p.Value, m.Type), m.Type));
            }
            return record;
        }
        if (token is JArray arr)
        {
            if (BrakkanReflection.DictionaryTypes(t) is var (keyType, valueType))
            {
                var dict = (IDictionary)Create(t);
                foreach (var item in arr)
                {
                    // This catches a missing Key; a Key that is present but null gets through and
                    // is refused on the next step. A missing Value counts as null, and a repeated
                    // key replaces the earlier entry.
                    if (item is not JObject pair || pair["Key"] is not { } k) throw Fail("A dictionary entry needs a Key.");
                    var key = Value(k, keyType) ?? throw Fail("A dictionary key cannot be null.");
                    dict[key] = Coerce(pair["Value"] is { } v ? Value(v, valueType) : null, valueType);
                }
                return dict;
            }
            var elementType = BrakkanReflection.ElementType(t) ?? throw Fail($"A list cannot be read as {t.FullName}.");
            // All elements are converted before the collection is made, which gives the array its
            // length and lets a bad element fail first.
            var items = arr.Select(x => Coerce(Value(x, elementType), elementType)).ToList();
            if (t.IsArray)
            {
                var a = Array.CreateInstance(elementType, items.Count);
                for (int i = 0; i < items.Count; i++) a.SetValue(items[i], i);
                return a;
            }
            var list = Create(t);
            // Looks for a public Add taking exactly the element type, as List and HashSet have; a
            // HashSet drops repeated elements without an error.
            var add = t.GetMethod("Add", [elementType]) ?? throw Fail($"{t.FullName} cannot be filled.");
            foreach (var x in items) add.Invoke(list, [x]);
            return list;
        }
        throw Fail($"{token.Type} cannot be read as {t.FullName}.");
    }

    private static object Create(Type t)
    {
        // A declared interface such as IList<int> stops here: without a tag naming a concrete type
        // there is nothing to construct.
        if (t.IsInterface || t.IsAbstract) throw Fail($"{t.FullName} cannot be made.");
        return Activator.CreateInstance(t) ?? throw Fail($"{t.FullName} cannot be made.");
    }

    /// <summary>A null for a value kind becomes its default, so a record member is never left unset by error.</summary>
    private static object? Coerce(object? v, Type t) =>
        v is null && t.IsValueType && Nullable.GetUnderlyingType(t) == null ? Activator.CreateInstance(t) : v;

    /// <summary>Untagged values of an undeclared kind: whole numbers as 64-bit, others as double.</summary>
    private static object? Loose(JToken token) => token switch
    {
        JValue { Type: JTokenType.Integer } v => v.Value is long l ? l : throw Fail("A whole number beyond 64 bits."),
        JValue { Type: JTokenType.Float } v => (double)v.Value!,
        JValue { Type: JTokenType.String } v => (string)v.Value!,
        JValue { Type: JTokenType.Boolean } v => (bool)v.Value!,
        JArray a => a.Select(x => Value(x, typeof(object))).ToList(),
        JObject o => o.Properties().ToDictionary(p => p.Name, p => Value(p.Value, typeof(object))),
        _ => throw Fail($"{token.Type} has no value."),
    };

    private static object Scalar(JToken token, Type t)
    {
        if (token is not JValue v || v.Value is null) throw Fail($"{token.Type} cannot be read as {t.FullName}.");
        return ToScalar(v.Value, t);
    }

    /// <summary>Converts a read scalar to the asked kind; unconvertible values throw.</summary>
    internal static object ToScalar(object value, Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t.IsInstanceOfType(value)) return value;
        // Enumerations need their own branch because Convert.ChangeType cannot produce them. Names
        // must match in case, while numbers are taken even if no member has that value, which
        // brings back the undefined values EnumText writes as numbers.
        if (t.IsEnum)
        {
            return value switch
            {
                string s => Enum.Parse(t, s.Trim(), ignoreCase: false),
                Enum e => Enum.ToObject(t, Convert.ToInt64(e, CultureInfo.InvariantCulture)),
                _ => Enum.ToObject(t, Convert.ToInt64(value, CultureInfo.InvariantCulture)),
            };
        }
        // Reads back the "NaN" and "Infinity" texts of the writer. NumberStyles.Float allows no
        // group separators, so "1,5" throws instead of becoming 15.
        if (value is string text && (t == typeof(float) || t == typeof(double)))
        {
            var d = double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
            // The cast to object keeps the float boxed as float; without it both branches would
            // widen to double.
            return t == typeof(float) ? (object)(float)d : d;
        }
        if (t == typeof(char) && value is string one)
        {
            if (one.Length != 1) throw new FormatException("A character must be one character long.");
            return one[0];
        }
        if (value is Enum en && t != typeof(string)) value = Convert.ToInt64(en, CultureInfo.InvariantCulture);
        // Out-of-range numbers throw, such as 300 for a byte; fractions round to the nearest whole
        // number, with 2.5 giving 2 for an int.
        return Convert.ChangeType(value, t, CultureInfo.InvariantCulture);
    }
}

/// <summary>A text refused for its size or nesting before it is decoded: no stored value looks like it.</summary>
internal sealed class BrakkanRefusedException(string message) : JsonSerializationException(message);

/// <summary>
/// What a text may be before it is decoded, checked in one pass up front so that no input costs more:
/// its length, its nesting, and runs of digits outside strings (parsed as huge whole numbers, slowly).
/// Tags are limited where they are resolved.
/// </summary>
internal readonly record struct BrakkanLimits(int MaxTextLength, int MaxDepth)
{
    /// <summary>One profile value: the largest record the game stores is a few kilobytes, nested a few levels.</summary>
    public static readonly BrakkanLimits Profile = new(256 * 1024, 32);
    /// <summary>Authored documents (camera configuration, road graphs).</summary>
    public static readonly BrakkanLimits Document = new(16 * 1024 * 1024, 64);

    /// <summary>
    /// Counts adjacent digits only, so 12.5 is a run of two and a run of one.
    /// </summary>
    public const int MaxDigitRun = 64;

    /// <summary>
    /// Only measures the text; whether it is well-formed JSON is left to the parser.
    /// </summary>
    public void Check(string text)
    {
        if (text.Length > MaxTextLength)
            throw new BrakkanRefusedException($"A text of {text.Length} characters is longer than any stored value ({MaxTextLength}).");
        int run = 0, depth = 0;
        bool inString = false, escaped = false;
        foreach (char c in text)
        {
            if (inString)
            {
                // The character after a backslash is skipped, so \" does not end the string, while
                // in \\" the second backslash clears the flag and the quote does end it.
                if (escaped) escaped = false;
                else if (c == '\\') escaped = true;
                else if (c == '"') inString = false;
                continue;
            }
            if (c is >= '0' and <= '9')
            {
                if (++run > MaxDigitRun) throw new BrakkanRefusedException("A number has more digits than any stored value.");
                continue;
            }
            run = 0;
            switch (c)
            {
                case '"': inString = true; break;
                case '[' or '{':
                    // Depth is raised before the test, so 32 open brackets pass under Profile and
                    // the 33rd throws.
                    if (++depth > MaxDepth) throw new BrakkanRefusedException($"The text nests deeper than any stored value ({MaxDepth} levels).");
                    break;
                case ']' or '}': depth--; break;
            }
        }
    }
}
