using System.Text;
using Cityborne.Engine;

namespace Game.GlobalComponent;

/// <summary>
/// The type tags of the profile's JSON text: "Namespace.Outer+Nested" for plain types,
/// "Element[]" for arrays and "Name`N[[Arg],[Arg]]" for the generic collections. Tags resolve only to
/// the scalar kinds, the records and enumerations registered by the stores that keep them, and
/// collections of those. Only registered types resolve, so a tag naming any other class of the game
/// (a manager, a component, a writer) is refused before anything of that class runs.
/// </summary>
public static class BrakkanTypeNames
{
    private static readonly TypeAllowList allowList = new();
    private static readonly Dictionary<string, Type> genericCollections = new(StringComparer.Ordinal);

    static BrakkanTypeNames()
    {
        foreach (var t in new[]
                 {
                     typeof(bool), typeof(byte), typeof(sbyte), typeof(short), typeof(ushort), typeof(int), typeof(uint),
                     typeof(long), typeof(ulong), typeof(float), typeof(double), typeof(decimal), typeof(char), typeof(string),
                 })
            allowList.Allow(t);
        allowList.Allow(typeof(SystemSettingsList));
        foreach (var g in new[] { typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(SortedDictionary<,>), typeof(Nullable<>) })
            genericCollections[g.FullName!] = g;
    }

    /// <summary>Longest tag accepted, and how deep generic arguments and array suffixes may go: no stored kind comes near.</summary>
    public const int MaxTagLength = 512, MaxGenericDepth = 4, MaxArraySuffixes = 2;

    /// <summary>Lets another assembly's record and enumeration types appear in tags (tests).</summary>
    public static void AllowNamespace(System.Reflection.Assembly assembly, string namespacePrefix) =>
        allowList.AllowNamespace(assembly, namespacePrefix, typeof(object));

    /// <summary>A store registers the record or enumeration it keeps, where that type is defined.</summary>
    public static void Allow(Type type) => allowList.Allow(type);

    /// <summary>Kinds found allowed; an allowed kind never stops being one, so every write after the first is a look-up.</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> allowedKinds = new();

    public static bool IsAllowed(Type type)
    {
        if (allowedKinds.ContainsKey(type)) return true;
        if (!Check(type)) return false;
        allowedKinds.TryAdd(type, true);
        return true;
    }

    private static bool Check(Type type)
    {
        if (type.IsArray) return type.GetArrayRank() == 1 && IsAllowed(type.GetElementType()!);
        if (type.IsGenericType)
            return genericCollections.ContainsKey(type.GetGenericTypeDefinition().FullName!) && type.GetGenericArguments().All(IsAllowed);
        return IsPlainAllowed(type);
    }

    private static bool IsPlainAllowed(Type t) =>
        !typeof(EngineObject).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t) && !t.IsAbstract && allowList.IsAllowed(t);

    public static string NameOf(Type type)
    {
        if (type.IsArray) return NameOf(type.GetElementType()!) + "[]";
        if (!type.IsGenericType) return type.FullName ?? type.Name;
        var sb = new StringBuilder(type.GetGenericTypeDefinition().FullName).Append('[');
        var args = type.GetGenericArguments();
        for (int i = 0; i < args.Length; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append('[').Append(NameOf(args[i])).Append(']');
        }
        return sb.Append(']').ToString();
    }

    /// <summary>
    /// The type a tag names, or false for anything not on the allow list or not well formed. A tag nested
    /// beyond any stored kind throws <see cref="Newtonsoft.Json.JsonSerializationException"/>, so it is reported as refused.
    /// </summary>
    public static bool TryResolve(string tag, out Type type)
    {
        type = null!;
        if (tag.Length > MaxTagLength) throw new BrakkanRefusedException($"A type tag of {tag.Length} characters is longer than any stored kind's.");
        try
        {
            int pos = 0;
            if (!TryParse(tag, ref pos, 0, out type) || pos != tag.Length) return false;
            return true;
        }
        catch (ArgumentException) { return false; }
    }

    private static bool TryParse(string s, ref int pos, int depth, out Type type)
    {
        type = null!;
        if (depth > MaxGenericDepth) throw new BrakkanRefusedException($"A type tag nests generic arguments deeper than any stored kind ({MaxGenericDepth}).");
        int start = pos;
        while (pos < s.Length && s[pos] is not ('[' or ']' or ',')) pos++;
        var name = s[start..pos];
        if (name.Length == 0) return false;
        if (pos < s.Length && s[pos] == '[' && pos + 1 < s.Length && s[pos + 1] == '[')
        {
            if (!genericCollections.TryGetValue(name, out var def)) return false;
            pos++;
            var args = new List<Type>();
            while (true)
            {
                if (pos >= s.Length || s[pos] != '[') return false;
                pos++;
                if (!TryParse(s, ref pos, depth + 1, out var arg)) return false;
                if (pos >= s.Length || s[pos] != ']') return false;
                pos++;
                args.Add(arg);
                if (pos < s.Length && s[pos] == ',') { pos++; continue; }
                break;
            }
            if (pos >= s.Length || s[pos] != ']') return false;
            pos++;
            if (args.Count != def.GetGenericArguments().Length) return false;
            type = def.MakeGenericType(args.ToArray());
        }
        else
        {
            if (!allowList.TryResolve(null, name, out type) || !IsPlainAllowed(type)) return false;
        }
        for (int ranks = 0; pos + 1 < s.Length && s[pos] == '[' && s[pos + 1] == ']'; ranks++)
        {
            if (ranks == MaxArraySuffixes) throw new BrakkanRefusedException($"A type tag has more array ranks than any stored kind ({MaxArraySuffixes}).");
            type = type.MakeArrayType();
            pos += 2;
        }
        return true;
    }
}
