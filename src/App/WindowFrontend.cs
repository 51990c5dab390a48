using Cityborne.Engine;

namespace Cityborne.App;

/// <summary>The windowed run. Until the window backend exists it reports so and runs headless.</summary>
public static class WindowFrontend
{
    public static int Run(EngineHost host, AppOptions options)
    {
        Debug.LogWarning("no window backend yet: running headless");
        return GameRunner.RunHeadless(host, options);
    }
}
