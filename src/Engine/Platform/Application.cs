using System.Diagnostics;
using System.Reflection;

namespace Cityborne.Engine;

/// <summary>The running application: frame rate target, build flags, paths, quitting and links.</summary>
public static class Application
{
    private static readonly ThreadScoped<Action<ProcessStartInfo>> urlOpener = new(() => StartProcess);

    /// <summary>-1 lets the backend choose (vsync or unlimited).</summary>
    public static int targetFrameRate { get; set; } = -1;
    public static bool isEditor => false;
    public static bool isMobilePlatform => false;
#if DEBUG
    public static bool isDevelopmentBuild { get; set; } = true;
#else
    public static bool isDevelopmentBuild { get; set; }
#endif
    /// <summary>True while the host runs frames; the host sets it.</summary>
    public static bool isPlaying { get; set; } = true;
    public static string platform { get; } =
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : OperatingSystem.IsLinux() ? "Linux" : "Unknown";
    public static string version { get; set; } =
        Assembly.GetEntryAssembly()?.GetName().Version?.ToString(3) ?? "0.0.0";
    public static string productName { get; set; } = "Cityborne";
    /// <summary>The application's package identifier (store pages are built from it); set by the host.</summary>
    public static string identifier { get; set; } = "";
    /// <summary>The user's data folder, created on first use.</summary>
    public static string persistentDataPath => UserPaths.EnsureDataFolder();
    public static string dataPath => AppContext.BaseDirectory;

    private sealed class QuitState { public bool requested; }

    /// <summary>
    /// Whether the current host was asked to quit. Each host keeps its own, so hosts run one after another
    /// (tests) are not ended by a quit asked of an earlier one.
    /// </summary>
    public static bool quitRequested => EngineHost.Current.GetService(static _ => new QuitState()).requested;

    /// <summary>Asks the current host's frame loop to end after this frame.</summary>
    public static void Quit() => EngineHost.Current.GetService(static _ => new QuitState()).requested = true;

    /// <summary>
    /// Starts the desktop opener; replace it (or use <see cref="UseUrlOpenerOnThisThread"/>) to see
    /// what would be opened without starting a process. Null restores the default.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static Action<ProcessStartInfo> UrlOpener
    {
        get => urlOpener.Current;
        set => urlOpener.Shared = value;
    }

    public static IDisposable UseUrlOpenerOnThisThread(Action<ProcessStartInfo> opener) => urlOpener.OverrideOnThisThread(opener);

    /// <summary>
    /// Opens an absolute http or https address in the desktop's browser. Anything else is refused
    /// with a warning; a failing opener is logged, never thrown.
    /// </summary>
    public static void OpenURL(string url)
    {
        if (!TryMakeOpenerStart(url, out var start))
        {
            Debug.LogWarning($"OpenURL refused '{url}': only absolute http and https addresses are opened.");
            return;
        }
        try { UrlOpener(start); }
        catch (Exception e) { Debug.LogWarning($"OpenURL could not open '{start.FileName}': {e.Message}"); }
    }

    /// <summary>
    /// The opener gets the normalised address as one argument, never a shell line; the address
    /// always starts with its scheme, so an opener cannot read it as an option.
    /// </summary>
    internal static bool TryMakeOpenerStart(string? url, out ProcessStartInfo start)
    {
        start = null!;
        if (string.IsNullOrWhiteSpace(url)
            || !Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
            return false;
        var address = uri.AbsoluteUri;
        if (OperatingSystem.IsWindows())
        {
            start = new ProcessStartInfo(address) { UseShellExecute = true };
            return true;
        }
        start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(address);
        return true;
    }

    private static void StartProcess(ProcessStartInfo start)
    {
        using var _ = Process.Start(start);
    }
}
