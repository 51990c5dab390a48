/*
 * Builds the global state a run needs (log sinks, host, random seed, audio, UI, content), loads
 * the first scene and hands control to the window or to RunHeadless. The number returned becomes
 * the process exit code: 2 for an unknown scene, 1 for a component exception in a headless run.
 */
using Cityborne.Content;
using Cityborne.Engine;

namespace Cityborne.App;

/// <summary>Starts a host with the game's content and runs it headless or in a window.</summary>
public static class GameRunner
{
    public const float DefaultFixedDt = 1f / 60f;

    public static int Run(AppOptions options)
    {
        var console = new ConsoleLogSink();
        Debug.AddSink(console);
        using var file = new FileLogSink(Path.Combine(UserPaths.DataFolder, "logs", "cityborne.log"), keepPrevious: true);
        Debug.AddSink(file);
        using var host = new EngineHost();
        host.MakeGlobal();
        Cityborne.Engine.Random.InitState(options.Seed ?? Environment.TickCount);
        Application.isPlaying = true;
        if (options.Dev) Application.isDevelopmentBuild = true;
        try
        {
            // Sound runs through the mixer headless too, silently; the window adds the device.
            AudioMixer.Install(host);
            UIRuntime.Install(host);
            if (!options.Headless) RaylibAudio.Install(host);
            ContentBoot.Register(host, warmUp: !options.Headless);
            if (!options.Headless) Cityborne.Content.Demos.FrameRateMeter.MeasureEveryScene(host);
            string first = options.Scene ?? host.Scenes.BuildName(0);
            // Checked after ContentBoot.Register and before loading, so a mistyped name ends with
            // the list of valid scenes.
            if (host.Scenes.IndexOf(first) < 0)
            {
                Debug.LogError($"Scene '{first}' is not in the build list: {string.Join(", ", Enumerable.Range(0, host.Scenes.BuildCount).Select(host.Scenes.BuildName))}");
                return 2;
            }
            // Set before the load, so the first scene already starts at this level.
            if (options.Quality is int level)
            {
                Game.GlobalComponent.Quality.QualityManager.QualityLevel = level;
                QualitySettings.SetQualityLevel(level);
            }
            host.Scenes.Load(first);
            if (!options.Headless) return WindowFrontend.Run(host, options); // the window sends quit itself
            // The finally sends quit even when a frame fails or throws.
            try { return RunHeadless(host, options); }
            finally { host.SendApplicationQuit(); }
        }
        finally
        {
            // Runs before the using declarations dispose the host and then the file, so the sink
            // is detached before it closes.
            Debug.RemoveSink(file);
            Debug.RemoveSink(console);
        }
    }

    /// <summary>Fixed-delta frames with no window or sound: the same inputs give the same run.</summary>
    public static int RunHeadless(EngineHost host, AppOptions options)
    {
        float dt = options.FixedDt ?? DefaultFixedDt;
        int frames = options.Frames ?? 600;
        // With neither option given this is 600 frames of 1/60 s, 10 s of game time; a quit
        // request ends it early, still with 0.
        for (int i = 0; i < frames && !Application.quitRequested; i++)
        {
            host.Step(dt);
            // Looked at after every step, so the run stops at the first frame that shows an
            // exception.
            if (host.Exceptions.Count > 0)
            {
                Console.Error.WriteLine($"headless run failed at frame {host.Clock.frameCount}: {host.Exceptions.Count} component exception(s)");
                return 1;
            }
        }
        return 0;
    }
}
