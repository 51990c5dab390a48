using Cityborne.Engine;

namespace Game.GlobalComponent;

/// <summary>
/// The published instance of a singleton component, kept per engine host so that parallel test
/// hosts never see each other's managers. A destroyed instance reads as none.
/// </summary>
public static class HostSingleton<T> where T : Component
{
    private sealed class Slot { public T? Value; }

    private static Slot SlotOf(EngineHost host) => host.GetService(static _ => new Slot());

    public static T? Get()
    {
        var v = SlotOf(EngineHost.Current).Value;
        return v is not null && v.IsAlive ? v : null;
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
