using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Cityborne.Engine.Backends.Raylib;

/// <summary>How the game window opens and how long it runs.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Cityborne";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Resizable { get; init; } = true;
    public bool Fullscreen { get; init; }
    /// <summary>Opens without showing (tests).</summary>
    public bool Hidden { get; init; }
    /// <summary>Stop after this many frames; null runs until closed or quit.</summary>
    public int? Frames { get; init; }
    /// <summary>A PNG written after the last frame.</summary>
    public string? ScreenshotPath { get; init; }
}

/// <summary>
/// The desktop window: opens it, drives the host's frames on real time, draws the scene and the
/// 2D list, takes screenshots, and closes cleanly.
/// </summary>
public static class RaylibWindow
{
    /// <summary>Exit code when no display can be opened.</summary>
    public const int NoDisplayExitCode = 3;

    public static int Run(EngineHost host, WindowOptions options, Action<EngineHost>? onOpened)
    {
        if (WindowGuard.WhyNoWindow() is string why)
        {
            Debug.LogWarning($"cannot open a window: {why}"); // one line, no stack: not a fault of the game
            return NoDisplayExitCode;
        }

        SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = 0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        if (QualitySettings.antiAliasing > 0) flags |= ConfigFlags.Msaa4xHint;
        if (QualitySettings.vSyncCount > 0) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        InitWindow(options.Width, options.Height, options.Title);
        if (!IsWindowReady())
        {
            // The display went away after the check, or refused a GL context: no window, nothing to close.
            Debug.LogWarning("cannot open a window: the display refused it (see the lines above)");
            return NoDisplayExitCode;
        }
        SetExitKey(KeyboardKey.Null); // Escape belongs to the game's menus
        if (options.Fullscreen) ToggleFullscreen();
        int fps = Application.targetFrameRate > 0 ? Application.targetFrameRate : 60;
        SetTargetFPS(fps);

        var backend = new RaylibBackend(host);
        try
        {
            UpdateScreen();
            onOpened?.Invoke(host);
            RunFrames(host, options, backend, ref fps);
            host.SendApplicationQuit();
            return 0;
        }
        finally
        {
            backend.Dispose();
            CloseWindow();
        }
    }

    private static void RunFrames(EngineHost host, WindowOptions options, RaylibBackend backend, ref int fps)
    {
        bool focused = IsWindowFocused();
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        int frames = 0;
        while (!Application.quitRequested && (options.Frames is not int n || frames < n))
        {
            if (WindowShouldClose()) { Application.Quit(); break; }
            int want = Application.targetFrameRate > 0 ? Application.targetFrameRate : 60;
            if (want != fps) { fps = want; SetTargetFPS(fps); }
            ApplyResolutionRequest();
            UpdateScreen();
            bool nowFocused = IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                host.SendApplicationFocus(focused);
                host.SendApplicationPause(!focused);
            }

            double now = clock.Elapsed.TotalSeconds;
            // The first frame has no real interval yet; give it one frame at the target rate.
            float dt = frames == 0 ? 1f / fps : (float)(now - last);
            last = now;

            BeginDrawing();
            host.Step(dt);
            frames++;
            bool closing = Application.quitRequested || options.Frames is int m && frames >= m;
            backend.BeforeSwap(closing ? options.ScreenshotPath : null);
            EndDrawing();
        }
    }

    private static void UpdateScreen()
    {
        Screen.width = Math.Max(1, GetScreenWidth());
        Screen.height = Math.Max(1, GetScreenHeight());
        Screen.fullScreen = IsWindowFullscreen();
        Screen.dpi = 96f * GetWindowScaleDPI().X;
    }

    private static void ApplyResolutionRequest()
    {
        if (!Screen.TryTakeResolutionRequest(out var r)) return;
        if (r.FullScreen != IsWindowFullscreen()) ToggleFullscreen();
        if (!r.FullScreen) SetWindowSize(r.Width, r.Height);
    }
}

/// <summary>The per-window drawing services, installed into the host as frame systems.</summary>
internal sealed class RaylibBackend : IDisposable
{
    /// <summary>After the UI has filled the 2D list in its own Gui systems.</summary>
    public const int Draw2DOrder = 10_000;

    private readonly EngineHost host;
    private readonly RaylibGpu gpu = new();
    private readonly RaylibPrograms programs = new();
    private readonly RaylibText text = new();
    private readonly RaylibSceneRenderer scene;
    private readonly RaylibDraw2D draw2D;
    private readonly IDisposable renderSystem, guiSystem;
    private bool warnedSuperSize;

    public RaylibBackend(EngineHost host)
    {
        this.host = host;
        scene = new RaylibSceneRenderer(gpu, programs, text);
        draw2D = new RaylibDraw2D(gpu, text);
        var world = RenderWorld.For(host);
        renderSystem = host.AddSystem(EnginePhase.Render, 0, () => scene.Render(world));
        guiSystem = host.AddSystem(EnginePhase.Gui, Draw2DOrder, () =>
        {
            var list = DrawList2D.For(host);
            draw2D.Draw(list);
            list.Clear();
        });
        Graphics.BlitHandler = scene.Blit;
        Graphics.ReleaseHandle = gpu.Release;
        host.Scenes.sceneLoaded += OnSceneLoaded;
    }

    private void OnSceneLoaded(Scene s, LoadSceneMode mode) => scene.RequestPrewarm();

    /// <summary>
    /// Queued screenshots, and the closing one, read from the finished frame before the swap: after
    /// it the back buffer's content is undefined, and some drivers hand back a black picture.
    /// </summary>
    public void BeforeSwap(string? closingShot)
    {
        bool pending = ScreenCapture.HasRequests;
        if (!pending && closingShot == null) return;
        Rlgl.DrawRenderBatchActive();
        if (closingShot != null) RaylibCapture.WriteScreen(Path.GetFullPath(closingShot));
        while (ScreenCapture.TryTakeRequest(out var req))
        {
            if (req.SuperSize > 1 && !warnedSuperSize)
            {
                warnedSuperSize = true;
                Debug.Log($"screenshots are written at screen size; super size {req.SuperSize} is not supported");
            }
            RaylibCapture.WriteScreen(req.Path);
        }
    }

    public void Dispose()
    {
        host.Scenes.sceneLoaded -= OnSceneLoaded;
        renderSystem.Dispose();
        guiSystem.Dispose();
        Graphics.BlitHandler = null;
        Graphics.ReleaseHandle = null;
        text.Dispose();
        scene.Dispose();
        programs.Dispose();
        gpu.Dispose();
    }
}

internal static class RaylibCapture
{
    /// <summary>Writes the back buffer (the frame being finished) as PNG.</summary>
    public static bool WriteScreen(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = LoadImageFromScreen();
            bool ok = ExportImage(img, path);
            UnloadImage(img);
            if (ok) Debug.Log($"screenshot written: {path}");
            else Debug.LogWarning($"screenshot could not be written: {path}");
            return ok;
        }
        catch (Exception e)
        {
            Debug.LogWarning($"screenshot failed for {path}: {e.Message}");
            return false;
        }
    }
}
