using System.Runtime.CompilerServices;
using Cityborne.Engine;

namespace Game.GlobalComponent;

/// <summary>
/// A hook one subsystem installs for another, kept per engine host so that parallel test hosts never see
/// each other's. A host that installed none reads the initial value.
/// </summary>
public sealed class HostHook<T>(T initial)
{
    private sealed class Box { public T Value = default!; }

    private readonly ConditionalWeakTable<EngineHost, Box> perHost = new();

    public T Value
    {
        get => perHost.TryGetValue(EngineHost.Current, out var box) ? box.Value : initial;
        set => perHost.GetOrCreateValue(EngineHost.Current).Value = value;
    }
}
