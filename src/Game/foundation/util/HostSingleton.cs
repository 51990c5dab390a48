using Cityborne.Engine;

namespace Game.GlobalComponent;

/// <summary>
/// The published instance of a singleton component, kept per engine host so that parallel test
/// hosts never see each other's managers. A destroyed instance reads as none.
/// </summary>
public static class HostSingleton<T> where T : Component
{
    private sealed class Slot
    {
        public T? Value;
        // The objects version at the last search that found none, active only and inactive too; -1 for none.
        public int MissActive = -1, MissAny = -1;
    }

    private static Slot SlotOf(EngineHost host) => host.GetService(static _ => new Slot());

    public static T? Get()
    {
        var v = SlotOf(EngineHost.Current).Value;
        return v is not null && v.IsAlive ? v : null;
    }

    /// <summary>
    /// The published instance, else the first one in the scene (published from then on); null when there is none.
    /// Nothing is created: a caller that needs one makes it where it belongs.
    /// </summary>
    public static T? GetOrFind(bool includeInactive = false)
    {
        var host = EngineHost.Current;
        var slot = SlotOf(host);
        var v = slot.Value;
        if (v is not null && v.IsAlive) return v;
        // Callers ask every frame while there is none: the scene is searched again only once it may hold one.
        int version = host.ObjectsVersion;
        if ((includeInactive ? slot.MissAny : slot.MissActive) == version) return null;
        v = EngineObject.FindObjectOfType<T>(includeInactive);
        if (v != null) TryPublish(v);
        else if (includeInactive) slot.MissAny = version;
        else slot.MissActive = version;
        return v;
    }

    /// <summary>Publishes <paramref name="candidate"/> unless a live instance exists; true when it was published.</summary>
    public static bool TryPublish(T candidate)
    {
        var slot = SlotOf(EngineHost.Current);
        if (slot.Value is not null && slot.Value.IsAlive && slot.Value != candidate) return false;
        slot.Value = candidate;
        return true;
    }

    /// <summary>Publishes <paramref name="instance"/> in place of any other: the last created wins.</summary>
    public static void Publish(T instance) => SlotOf(EngineHost.Current).Value = instance;

    public static void Clear(T instance)
    {
        var slot = SlotOf(EngineHost.Current);
        if (ReferenceEquals(slot.Value, instance)) slot.Value = null;
    }
}
