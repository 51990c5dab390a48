/*
 * Keeps one Stopwatch per string key in a shared dictionary: Start creates or restarts it, Stop
 * freezes its time, and GetResults prints the collected readings, running ones included. All three
 * lock the dictionary, so they can be called from several threads.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Game.GlobalComponent;

/// <summary>Named stopwatches for quick timing during development.</summary>
public static class Profiler
{
    private static readonly Dictionary<string, Stopwatch> timeSegments = new();

    public static void Start(string key)
    {
        lock (timeSegments)
        {
            if (timeSegments.TryGetValue(key, out var sw)) sw.Restart();
            else timeSegments[key] = Stopwatch.StartNew();
        }
    }

    /// <summary>
    /// The key must have been started before, as an unknown one throws KeyNotFoundException.
    /// </summary>
    public static void Stop(string key)
    {
        lock (timeSegments) timeSegments[key].Stop();
    }

    /// <summary>One line per stopwatch: name, whole milliseconds and whole microseconds.</summary>
    public static string GetResults()
    {
        var sb = new StringBuilder();
        lock (timeSegments)
            foreach (var (name, sw) in timeSegments)
            {
                // At a Frequency of 10,000,000 the divisor is 10, so 12,345 ticks read as 1,234
                // us.
                long us = sw.ElapsedTicks / (Stopwatch.Frequency / 1_000_000);
                sb.Append(name).Append(' ').Append(sw.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture)).Append(" [ms] | ")
                  .Append(us.ToString(CultureInfo.InvariantCulture)).Append(" [us]").Append('\n');
            }
        return sb.ToString();
    }
}
