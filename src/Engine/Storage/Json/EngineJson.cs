using System.Globalization;
using Newtonsoft.Json;

namespace Cityborne.Engine;

public static class EngineJson
{
    /// <summary>
    /// Settings for "$type"-tagged JSON: tags only where the declared type differs, resolved through
    /// the allow list, accepted anywhere in an object, numbers in the invariant culture.
    /// </summary>
    public static JsonSerializerSettings CreateSettings(TypeAllowList allowList) => new()
    {
        TypeNameHandling = TypeNameHandling.Auto,
        SerializationBinder = new AllowListBinder(allowList),
        MetadataPropertyHandling = MetadataPropertyHandling.ReadAhead,
        Culture = CultureInfo.InvariantCulture,
    };
}
