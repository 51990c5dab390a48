using Cityborne.Engine;

namespace Cityborne.Content.Combat;

/// <summary>Templates made once per host, by name: the blasts, patches, balls and effects of the combat content.</summary>
public static class TemplateCache
{
    private sealed class Made : Dictionary<string, GameObject> { }

    public static GameObject Once(string name, Func<GameObject> make)
    {
        var made = EngineHost.Current.GetService(static _ => new Made());
        if (!made.TryGetValue(name, out var t)) made[name] = t = make();
        return t;
    }
}
