using System.Diagnostics;

namespace Cityborne.Content.City;

/// <summary>
/// Timed spans of the load, one "load:" line each, so a slow start can be broken down from the log alone.
/// </summary>
public static class LoadSpans
{
    public static long Now => Stopwatch.GetTimestamp();

    /// <summary>Seconds since the process started: lines up the spans with the frame meter's "after start".</summary>
    public static double SinceStart => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

    public static void End(string what, long since) =>
        Cityborne.Engine.Debug.Log($"load: {what} {Stopwatch.GetElapsedTime(since).TotalMilliseconds:0} ms");

    public static T Time<T>(string what, Func<T> work)
    {
        long t = Now;
        var r = work();
        End(what, t);
        return r;
    }

    public static void Time(string what, Action work)
    {
        long t = Now;
        work();
        End(what, t);
    }
}
