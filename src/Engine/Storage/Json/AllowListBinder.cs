using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Cityborne.Engine;

/// <summary>
/// Maps "$type" tags to types on a <see cref="TypeAllowList"/> and nothing else, so data files
/// cannot make the reader create arbitrary types. Tags are "FullName, AssemblyName".
/// </summary>
public sealed class AllowListBinder(TypeAllowList allowList) : ISerializationBinder
{
    public TypeAllowList AllowList { get; } = allowList ?? throw new ArgumentNullException(nameof(allowList));

    public Type BindToType(string? assemblyName, string typeName)
    {
        if (AllowList.TryResolve(assemblyName, typeName, out var type)) return type;
        var tag = assemblyName is null ? typeName : typeName + ", " + assemblyName;
        throw new JsonSerializationException($"Type '{tag}' is not on the allow list.");
    }

    /// <summary>
    /// Refuses to tag a type that could not be read back, so the error shows when saving,
    /// not on the next load.
    /// </summary>
    public void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
    {
        if (!AllowList.IsAllowed(serializedType))
            throw new JsonSerializationException($"Type '{serializedType.FullName}, {TypeAllowList.AssemblyName(serializedType)}' is not on the allow list.");
        assemblyName = TypeAllowList.AssemblyName(serializedType);
        typeName = serializedType.FullName;
    }
}
