using System.Runtime.InteropServices;

namespace Cityborne.Engine.Backends.Raylib;

/// <summary>
/// Opening a window without a usable X display kills the process inside native code, so ask
/// the display first.
/// </summary>
public static class WindowGuard
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr dpy);
    [DllImport("libGL.so.1")] private static extern int glXQueryExtension(IntPtr dpy, out int errorBase, out int eventBase);

    /// <summary>Null when a window can be opened; otherwise why not.</summary>
    public static string? WhyNoWindow()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "DISPLAY not set";
        IntPtr dpy;
        try { dpy = XOpenDisplay(IntPtr.Zero); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { return "libX11.so.6 not installed"; }
        if (dpy == IntPtr.Zero) return "cannot connect to X display " + Environment.GetEnvironmentVariable("DISPLAY");
        try { return glXQueryExtension(dpy, out _, out _) != 0 ? null : "X server has no GLX extension"; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { return "libGL.so.1 not installed"; }
        finally { XCloseDisplay(dpy); }
    }
}
