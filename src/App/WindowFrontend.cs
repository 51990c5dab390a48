using Cityborne.Engine;
using Cityborne.Engine.Backends.Raylib;

namespace Cityborne.App;

/// <summary>The windowed run: the Raylib window drives the host on real time, or by fixed steps with --fixed-dt.</summary>
public static class WindowFrontend
{
    /// <summary>Three 0.02 s steps cover frames down to about 17 per second; below that the game slows instead.</summary>
    public const int WindowFixedStepsPerFrame = 3;

    public static int Run(EngineHost host, AppOptions options)
    {
        // Real time: a load or a hitch must not turn into a burst of steps that makes the next frames long too.
        host.Clock.maximumFixedStepsPerFrame = WindowFixedStepsPerFrame;
        // --fixed-dt: every frame steps the game by that much, whatever the real interval.
        if (options.FixedDt is float fixedDt) host.Clock.captureDeltaTime = fixedDt;
        var window = new WindowOptions { Frames = options.Frames, ScreenshotPath = options.Screenshot };
        return RaylibWindow.Run(host, window, onOpened: h => RaylibInput.Install(h));
    }
}
