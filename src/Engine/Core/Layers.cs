namespace Cityborne.Engine;

/// <summary>
/// The 32 named layers of the current host. Each host keeps its own names, so one host resetting or
/// renaming them never changes what a host beside it reads.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    /// <summary>Every layer but "Ignore Raycast": what casts use when no mask is given.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);
    public const int AllLayers = -1;

    private static LayerNames Names => EngineHost.Current.LayerNames;

    public static void ResetToDefaults() => Names.ResetToDefaults();
    public static void SetName(int layer, string name) => Names.SetName(layer, name);
    public static string LayerToName(int layer) => Names.LayerToName(layer);
    /// <summary>-1 for an unknown name.</summary>
    public static int NameToLayer(string name) => Names.NameToLayer(name);
}

/// <summary>One host's layer names: engine defaults until content names its table.</summary>
public sealed class LayerNames
{
    private readonly string[] names = new string[32];

    public LayerNames() { ResetToDefaults(); }

    public void ResetToDefaults()
    {
        Array.Clear(names);
        names[0] = "Default"; names[1] = "TransparentFX"; names[2] = "Ignore Raycast"; names[4] = "Water"; names[5] = "UI";
    }

    public void SetName(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0..31");
        names[layer] = name;
    }

    public string LayerToName(int layer) => layer is >= 0 and <= 31 ? names[layer] ?? "" : "";

    /// <summary>-1 for an unknown name.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++) if (names[i] == name) return i;
        return -1;
    }
}

public struct LayerMask : IEquatable<LayerMask>
{
    public int value;
    public LayerMask(int value) { this.value = value; }
    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);
    public static int NameToLayer(string name) => Layers.NameToLayer(name);
    public static string LayerToName(int layer) => Layers.LayerToName(layer);

    /// <summary>Mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int m = 0;
        foreach (var n in layerNames) { int l = Layers.NameToLayer(n); if (l >= 0) m |= 1 << l; }
        return m;
    }

    public readonly bool Contains(int layer) => layer is >= 0 and <= 31 && (value & (1 << layer)) != 0;
    public readonly bool Equals(LayerMask o) => value == o.value;
    public override readonly bool Equals(object? o) => o is LayerMask m && m.value == value;
    public override readonly int GetHashCode() => value;
}
