using System.Collections.Concurrent;

namespace Cityborne.Engine;

/// <summary>A screenshot to write as PNG at <see cref="SuperSize"/> times the screen resolution.</summary>
public readonly record struct ScreenshotRequest(string Path, int SuperSize);

/// <summary>Screenshot requests, queued for the renderer to take after it draws a frame.</summary>
public static class ScreenCapture
{
    private static readonly ConcurrentQueue<ScreenshotRequest> requests = new();

    /// <summary>
    /// Queues a capture. A relative path is placed under <see cref="Application.persistentDataPath"/>
    /// and may not leave it; an absolute path is used as given. A super size below 1 counts as 1.
    /// </summary>
    public static void CaptureScreenshot(string path, int superSize = 1)
    {
        var full = string.IsNullOrWhiteSpace(path) ? null
            : Path.IsPathFullyQualified(path) ? Path.GetFullPath(path)
            : ResolveUnder(Application.persistentDataPath, path);
        if (full is null)
        {
            Debug.LogWarning($"CaptureScreenshot refused '{path}': a relative path must stay inside the data folder.");
            return;
        }
        requests.Enqueue(new ScreenshotRequest(full, Math.Max(1, superSize)));
    }

    public static bool HasRequests => !requests.IsEmpty;

    public static bool TryTakeRequest(out ScreenshotRequest request) => requests.TryDequeue(out request);

    /// <summary>The full path of <paramref name="relative"/> under <paramref name="root"/>, or null if it escapes.</summary>
    internal static string? ResolveUnder(string root, string relative)
    {
        var rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var full = Path.GetFullPath(Path.Combine(rootFull, relative));
        var cmp = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return full.StartsWith(rootFull + Path.DirectorySeparatorChar, cmp) ? full : null;
    }
}
