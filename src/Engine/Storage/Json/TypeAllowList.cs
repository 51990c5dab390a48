using System.Reflection;

namespace Cityborne.Engine;

/// <summary>
/// The types that "$type" tags may name: types registered one by one, or every type of an
/// assembly under a namespace prefix that derives from a required base type.
/// </summary>
public sealed class TypeAllowList
{
    private readonly record struct NamespaceRule(Assembly Assembly, string Prefix, Type BaseType);

    private readonly object gate = new();
    private readonly Dictionary<(string Assembly, string Type), Type> explicitTypes = new();
    private readonly List<NamespaceRule> rules = new();

    public TypeAllowList Allow<T>() => Allow(typeof(T));

    public TypeAllowList Allow(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.ContainsGenericParameters) throw new ArgumentException($"Open generic type {type} cannot be allowed.", nameof(type));
        lock (gate) explicitTypes[(AssemblyName(type), type.FullName!)] = type;
        return this;
    }

    /// <summary>
    /// Allows the types of <paramref name="assembly"/> whose namespace is <paramref name="namespacePrefix"/>
    /// or lies under it, and that are assignable to <paramref name="baseType"/>. Generic instantiations
    /// are not covered: allow them one by one.
    /// </summary>
    public TypeAllowList AllowNamespace(Assembly assembly, string namespacePrefix, Type baseType)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        ArgumentException.ThrowIfNullOrEmpty(namespacePrefix);
        ArgumentNullException.ThrowIfNull(baseType);
        lock (gate) rules.Add(new NamespaceRule(assembly, namespacePrefix, baseType));
        return this;
    }

    public bool IsAllowed(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (gate)
            return explicitTypes.TryGetValue((AssemblyName(type), type.FullName ?? ""), out var t) && t == type
                || rules.Any(r => r.Assembly == type.Assembly && Matches(r, type));
    }

    /// <summary>
    /// Resolves a tag's type name without loading anything outside the registered assemblies.
    /// <paramref name="assemblyName"/> may be a simple or a full display name, or null (then every
    /// registered assembly is searched).
    /// </summary>
    public bool TryResolve(string? assemblyName, string typeName, out Type type)
    {
        type = null!;
        if (string.IsNullOrEmpty(typeName)) return false;
        var simple = assemblyName is null ? null : SimpleName(assemblyName);
        lock (gate)
        {
            if (simple != null)
            {
                if (explicitTypes.TryGetValue((simple, typeName), out var t)) { type = t; return true; }
            }
            else
            {
                foreach (var ((_, name), t) in explicitTypes)
                    if (name == typeName) { type = t; return true; }
            }
            // Generic instantiations name other assemblies in brackets; only explicit entries cover them.
            if (typeName.Contains('[')) return false;
            foreach (var r in rules)
            {
                if (simple != null && r.Assembly.GetName().Name != simple) continue;
                var candidate = r.Assembly.GetType(typeName, throwOnError: false);
                if (candidate != null && Matches(r, candidate)) { type = candidate; return true; }
            }
        }
        return false;
    }

    private static bool Matches(NamespaceRule r, Type t)
    {
        if (t.IsGenericType || !r.BaseType.IsAssignableFrom(t)) return false;
        var ns = t.Namespace ?? "";
        return ns == r.Prefix || ns.StartsWith(r.Prefix + ".", StringComparison.Ordinal);
    }

    internal static string AssemblyName(Type t) => t.Assembly.GetName().Name!;

    private static string SimpleName(string assemblyName)
    {
        var comma = assemblyName.IndexOf(',');
        return (comma < 0 ? assemblyName : assemblyName[..comma]).Trim();
    }
}
