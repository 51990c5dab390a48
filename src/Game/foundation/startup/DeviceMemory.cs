using Cityborne.Engine;

namespace Game.GlobalComponent;

/// <summary>
/// The system memory size the quality choice and the benchmark go by. Tests and tools set
/// <see cref="OverrideMegabytes"/> for their own host; otherwise the machine's size is used.
/// </summary>
public static class DeviceMemory
{
    private sealed class State { public int? Override; }

    private static State S => EngineHost.Current.GetService(static _ => new State());

    public static int? OverrideMegabytes { get => S.Override; set => S.Override = value; }

    public static int Megabytes => S.Override ?? SystemInfo.systemMemorySize;
}
