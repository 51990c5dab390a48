/*
 * Turns an object graph into tagged JSON text by recursion into one StringBuilder per Write call.
 * Value compares the runtime type with the declared one to decide on a tag, then picks the shape:
 * records and most string-keyed dictionaries become objects, and Content writes scalars, entry
 * lists and arrays. BrakkanReflection supplies the member lists and the key, value and element
 * types to both this writer and the reader, so a change there alters what is written and what can
 * be read back. Its member cache is shared by all calls and guarded by a lock.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Game.GlobalComponent;

/// <summary>
/// Writes the compact tagged JSON text of the profile. A value whose kind differs from its declared
/// kind carries "$type": objects as their last member, other values wrapped as {"$content":V,"$type":T}.
/// </summary>
internal sealed class BrakkanWriter
{
    /// <summary>
    /// The reader looks for these same two names, so changing either makes text already stored
    /// unreadable.
    /// </summary>
    internal const string TypeMember = "$type";
    internal const string ContentMember = "$content";

    private readonly StringBuilder sb = new();

    /// <summary>
    /// The reader must be given the same declared type, since a tag is left out wherever the
    /// value's type equals it. With object declared, the int 5 becomes
    /// {"$content":5,"$type":"System.Int32"}.
    /// </summary>
    public static string Write(object? value, Type declared)
    {
        var w = new BrakkanWriter();
        w.Value(value, declared);
        return w.sb.ToString();
    }

    /// <summary>
    /// Follows every reference it meets, so the graph must not lead back to itself, and an object
    /// reached twice is written twice.
    /// </summary>
    private void Value(object? value, Type declared)
    {
        if (value is null) { sb.Append("null"); return; }
        var actual = value.GetType();
        // A boxed int? has the runtime type int, so the second test keeps a filled nullable from
        // being tagged.
        bool tagged = actual != declared && Nullable.GetUnderlyingType(declared) != actual;
        // Only tagged types are checked, because an untagged one is never looked up by name when
        // read.
        if (tagged && !BrakkanTypeNames.IsAllowed(actual))
            throw new NotSupportedException($"{actual.FullName} cannot be stored: its tag would not read back.");
        string? tag = tagged ? BrakkanTypeNames.NameOf(actual) : null;

        if (BrakkanReflection.IsRecord(actual))
        {
            sb.Append('{');
            bool first = true;
            foreach (var m in BrakkanReflection.MembersOf(actual))
            {
                Separator(ref first);
                Name(m.Name);
                // Passing the member's declared type lets a member that holds a derived type get a
                // tag of its own.
                Value(m.Get(value), m.Type);
            }
            EndObject(tag, first);
            return;
        }
        // A dictionary with a key named "$type" or "$content" would be mistaken for a tagged
        // value, so it falls through to Content and is written as Key/Value entries.
        if (value is IDictionary dict && BrakkanReflection.DictionaryTypes(actual) is var (keyType, valueType) && keyType == typeof(string) && !ClashesWithTags(dict))
        {
            sb.Append('{');
            bool first = true;
            foreach (DictionaryEntry e in dict)
            {
                Separator(ref first);
                Name((string)e.Key);
                Value(e.Value, valueType);
            }
            EndObject(tag, first);
            return;
        }

        // Scalars and arrays have no room for a tag member, so they are wrapped. Content receives
        // the actual type and adds no second tag.
        if (tag != null) { sb.Append('{'); Name(ContentMember); }
        Content(value, actual);
        if (tag != null) { sb.Append(','); Name(TypeMember); String(tag); sb.Append('}'); }
    }

    private static bool ClashesWithTags(IDictionary dict) => dict.Contains(TypeMember) || dict.Contains(ContentMember);

    /// <summary>
    /// With no members written, the comma is left out and the result is {"$type":"..."}.
    /// </summary>
    private void EndObject(string? tag, bool empty)
    {
        if (tag != null)
        {
            if (!empty) sb.Append(',');
            Name(TypeMember);
            String(tag);
        }
        sb.Append('}');
    }

    private void Separator(ref bool first)
    {
        if (!first) sb.Append(',');
        first = false;
    }

    private void Name(string name)
    {
        String(name);
        sb.Append(':');
    }

    private void Content(object value, Type actual)
    {
        switch (value)
        {
            case bool b: sb.Append(b ? "true" : "false"); return;
            case string s: String(s); return;
            case char c: String(c.ToString()); return;
            case float f: Number(FloatText(f)); return;
            case double d: Number(DoubleText(d)); return;
            case decimal m: Number(m.ToString(CultureInfo.InvariantCulture)); return;
            case Enum e: EnumText(e); return;
            case sbyte or byte or short or ushort or int or uint or long or ulong:
                sb.Append(((IFormattable)value).ToString(null, CultureInfo.InvariantCulture)); return;
        }
        // Must come before the IEnumerable case, since a dictionary is enumerable too. A
        // dictionary from 1 to "a" gives [{"Key":1,"Value":"a"}].
        if (value is IDictionary dict && BrakkanReflection.DictionaryTypes(actual) is var (keyType, valueType))
        {
            sb.Append('[');
            bool first = true;
            foreach (DictionaryEntry e in dict)
            {
                Separator(ref first);
                sb.Append('{');
                Name("Key");
                Value(e.Key, keyType);
                sb.Append(',');
                Name("Value");
                Value(e.Value, valueType);
                sb.Append('}');
            }
            sb.Append(']');
            return;
        }
        if (value is IEnumerable list && BrakkanReflection.ElementType(actual) is { } elementType)
        {
            sb.Append('[');
            bool first = true;
            foreach (var item in list)
            {
                Separator(ref first);
                Value(item, elementType);
            }
            sb.Append(']');
            return;
        }
        // Reached, for example, by a plain object instance, which is neither record, scalar nor
        // collection.
        throw new NotSupportedException($"{actual.FullName} has no text form in the profile.");
    }

    private void Number(string text)
    {
        // Non-finite numbers have no JSON form: they go as text, which reads back as the number.
        if (text is "NaN" or "Infinity" or "-Infinity") { String(text); return; }
        sb.Append(text);
        // The added ".0" keeps a whole-valued number a float token: 5f is written 5.0, which Loose
        // reads as a double and not as a 64-bit integer.
        if (text.IndexOfAny(['.', 'e', 'E']) < 0) sb.Append(".0");
    }

    /// <summary>Seven significant digits, so 0.1f is written 0.1 and not 0.100000001.</summary>
    internal static string FloatText(float f)
    {
        // Seven digits would turn float.MaxValue into 3.402823E+38, which no longer equals it; "R"
        // keeps enough digits to restore it.
        if (!float.IsFinite(f) || f == float.MaxValue || f == float.MinValue) return f.ToString("R", CultureInfo.InvariantCulture);
        float a = MathF.Abs(f);
        // The conversion to decimal rounds to seven significant digits and prints without an
        // exponent. The bounds keep the value inside decimal's range and leave enough of its 28
        // decimal places for small numbers; others take the exponent form below.
        if (a == 0f || a >= 1e-20f && a < 7.9e27f) return ((decimal)f).ToString(CultureInfo.InvariantCulture);
        return f.ToString("G7", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Fifteen digits drop the binary tail, so 0.1 + 0.2 is written 0.3.
    /// </summary>
    internal static string DoubleText(double d) =>
        double.IsFinite(d) ? d.ToString("G15", CultureInfo.InvariantCulture) : d.ToString("R", CultureInfo.InvariantCulture);

    private void EnumText(Enum e)
    {
        var type = e.GetType();
        // A value with a name of its own is written as that name. Flag combinations become "A,B",
        // which Enum.Parse accepts, and other values go out as numbers.
        if (Enum.IsDefined(type, e)) { String(e.ToString()); return; }
        if (type.IsDefined(typeof(FlagsAttribute), false))
        {
            var text = e.ToString();
            // Undefined bits print as a number: keep that as a number so it reads back.
            if (!char.IsDigit(text[0]) && text[0] != '-') { String(text.Replace(", ", ",", StringComparison.Ordinal)); return; }
        }
        sb.Append(Convert.ToInt64(e, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Quotes with the profile's escapes. Bell and NUL go as \u0007 and \u0000 (their short forms are
    /// not JSON and would not read back); every other control character and every character above
    /// 127 as \u with four lowercase hexadecimal digits.
    /// </summary>
    private void String(string s)
    {
        sb.Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    // Works on single UTF-16 units, so a character outside the basic plane becomes
                    // two escapes. The text therefore holds ASCII characters only.
                    if (c < 0x20 || c > 127) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}

/// <summary>What the text encoding needs to know about a kind: record members, collection element kinds.</summary>
internal static class BrakkanReflection
{
    /// <summary>
    /// Get and Set take the owner as object, so a struct owner must stay in one box while it is
    /// filled.
    /// </summary>
    internal sealed record Member(string Name, Type Type, Func<object, object?> Get, Action<object, object?> Set);

    private static readonly Dictionary<Type, Member[]> members = new();

    /// <summary>
    /// String and decimal are not primitive in .NET and need naming; string would otherwise count
    /// as a collection of char.
    /// </summary>
    public static bool IsScalar(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal);

    /// <summary>A record: a class or struct written member by member (not a scalar or collection).</summary>
    public static bool IsRecord(Type t) =>
        !IsScalar(t) && !typeof(IEnumerable).IsAssignableFrom(t) && Nullable.GetUnderlyingType(t) == null && t != typeof(object);

    public static (Type key, Type value)? DictionaryTypes(Type t)
    {
        // GetInterfaces leaves out the type itself, so it is appended for the case where t is
        // IDictionary<,>.
        foreach (var i in t.GetInterfaces().Append(t))
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>))
            {
                var a = i.GetGenericArguments();
                return (a[0], a[1]);
            }
        return typeof(IDictionary).IsAssignableFrom(t) ? (typeof(object), typeof(object)) : null;
    }

    /// <summary>
    /// A string would yield char here, so callers deal with scalars first. Collections that are
    /// only non-generic, such as ArrayList, yield object.
    /// </summary>
    public static Type? ElementType(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        foreach (var i in t.GetInterfaces().Append(t))
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IEnumerable<>)) return i.GetGenericArguments()[0];
        return typeof(IEnumerable).IsAssignableFrom(t) ? typeof(object) : null;
    }

    /// <summary>Public fields, then public read-write properties, each in declaration order, base kinds first.</summary>
    public static Member[] MembersOf(Type t)
    {
        // Dictionary does not support reads during a write, so look-up and building share the
        // lock. The returned array is the cached one and must not be changed by callers.
        lock (members)
        {
            if (members.TryGetValue(t, out var m)) return m;
            var list = new List<Member>();
            // Reflection promises no order, and this order decides the order of members in the
            // text, hence the explicit sort.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public).OrderBy(f => Depth(f.DeclaringType!)).ThenBy(f => f.MetadataToken))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(Newtonsoft.Json.JsonIgnoreAttribute))) continue;
                list.Add(new Member(f.Name, f.FieldType, f.GetValue, f.SetValue));
            }
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public).OrderBy(p => Depth(p.DeclaringType!)).ThenBy(p => p.MetadataToken))
            {
                // Indexers need arguments, and a property without both a public getter and a
                // public setter could not make the round trip.
                if (p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true } || p.SetMethod is not { IsPublic: true }) continue;
                if (p.IsDefined(typeof(Newtonsoft.Json.JsonIgnoreAttribute))) continue;
                list.Add(new Member(p.Name, p.PropertyType, p.GetValue, p.SetValue));
            }
            m = list.ToArray();
            members[t] = m;
            return m;
        }
    }

    /// <summary>
    /// Counts base types: object is 0 and a class directly under it 1, so inherited members sort
    /// first.
    /// </summary>
    private static int Depth(Type t)
    {
        int d = 0;
        for (var b = t.BaseType; b != null; b = b.BaseType) d++;
        return d;
    }
}
