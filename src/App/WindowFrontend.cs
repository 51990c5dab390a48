using Cityborne.Engine;
using Cityborne.Engine.Backends.Raylib;

namespace Cityborne.App;

/// <summary>The windowed run: the Raylib window drives the host on real time, or by fixed steps with --fixed-dt.</summary>
public static class WindowFrontend
{
    public static int Run(EngineHost host, AppOptions options)
    {
        var window = new WindowOptions { Frames = options.Frames, ScreenshotPath = options.Screenshot, FixedDelta = options.FixedDt };
        return RaylibWindow.Run(host, window, onOpened: h => RaylibInput.Install(h));
    }
}
