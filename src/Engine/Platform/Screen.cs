namespace Cityborne.Engine;

public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, AutoRotation, Landscape = LandscapeLeft }

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

public readonly record struct ResolutionRequest(int Width, int Height, bool FullScreen);

/// <summary>
/// The game window's size as the backend reports it; headless it stays at 1280×720. The size belongs
/// to the current host, so hosts in parallel tests each have their own.
/// </summary>
public static class Screen
{
    /// <summary>Set by the backend when the window opens or is resized.</summary>
    public static int width { get => EngineHost.Current.ScreenWidth; set => EngineHost.Current.ScreenWidth = value; }
    /// <summary>Set by the backend when the window opens or is resized.</summary>
    public static int height { get => EngineHost.Current.ScreenHeight; set => EngineHost.Current.ScreenHeight = value; }
    /// <summary>Dots per inch, 0 when the display does not say.</summary>
    public static float dpi { get; set; }
    public static int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;
    public static bool fullScreen { get; set; }
    public static ScreenOrientation orientation { get; set; } = ScreenOrientation.Landscape;

    /// <summary>The last resolution asked for, until the backend applies it.</summary>
    public static ResolutionRequest? pendingResolution { get; private set; }

    /// <summary>Raised on every request; the backend applies it and updates width, height and fullScreen.</summary>
    public static event Action<ResolutionRequest>? ResolutionRequested;

    public static void SetResolution(int width, int height, bool fullscreen)
    {
        if (width <= 0 || height <= 0)
        {
            Debug.LogWarning($"Screen.SetResolution ignored: {width}x{height} is not a size.");
            return;
        }
        var r = new ResolutionRequest(width, height, fullscreen);
        pendingResolution = r;
        ResolutionRequested?.Invoke(r);
    }

    /// <summary>Hands the pending request to the backend once.</summary>
    public static bool TryTakeResolutionRequest(out ResolutionRequest request)
    {
        request = pendingResolution.GetValueOrDefault();
        if (pendingResolution is null) return false;
        pendingResolution = null;
        return true;
    }
}
