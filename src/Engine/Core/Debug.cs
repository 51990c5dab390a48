using System.Diagnostics;
using System.Text;

namespace Cityborne.Engine;

public enum LogType { Log, Warning, Error, Exception }

public readonly record struct LogEntry(LogType Type, string Message, string? StackTrace);

/// <summary>Receives every log line. Sinks must not throw.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>Collects log lines in memory so tests can assert on them.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<LogEntry> entries = new();
    public IReadOnlyList<LogEntry> Entries { get { lock (entries) return entries.ToArray(); } }
    public void Write(in LogEntry entry) { lock (entries) entries.Add(entry); }
    public void Clear() { lock (entries) entries.Clear(); }
    public bool Contains(LogType type, string fragment) =>
        Entries.Any(e => e.Type == type && e.Message.Contains(fragment, StringComparison.Ordinal));
}

public sealed class ConsoleLogSink : ILogSink
{
    public LogType MinimumLevel { get; set; } = LogType.Log;
    public void Write(in LogEntry e)
    {
        if (e.Type < MinimumLevel) return;
        var w = e.Type >= LogType.Warning ? Console.Error : Console.Out;
        w.WriteLine(Debug.Format(e));
    }
}

/// <summary>Appends to a log file; opened lazily so a read-only disk only loses the log.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly string path;
    private StreamWriter? writer;
    private bool failed;
    public FileLogSink(string path) { this.path = path; }

    /// <summary>
    /// With <paramref name="keepPrevious"/>, the log of the previous run is moved to "name.1.ext" first,
    /// so the error that ended it can still be read after the next start.
    /// </summary>
    public FileLogSink(string path, bool keepPrevious) : this(path)
    {
        if (!keepPrevious) return;
        try { if (File.Exists(path)) File.Move(path, PreviousPath, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public string Path => path;

    public string PreviousPath =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path) ?? "", System.IO.Path.GetFileNameWithoutExtension(path) + ".1" + System.IO.Path.GetExtension(path));
    public void Write(in LogEntry e)
    {
        if (failed) return;
        try
        {
            if (writer == null)
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
                writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
            }
            writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {Debug.Format(e)}");
        }
        catch (Exception) { failed = true; }
    }
    public void Dispose() { writer?.Dispose(); writer = null; }
}

/// <summary>The engine's log: info, warnings, errors and exceptions, fanned out to sinks.</summary>
public static class Debug
{
    private static readonly List<ILogSink> sinks = new();
    private static ILogSink[] snapshot = Array.Empty<ILogSink>();
    [ThreadStatic] private static List<ILogSink>? threadSinks;

    /// <summary>When false, only warnings and above are written (release builds may silence info).</summary>
    public static bool logEnabled = true;

    public static void AddSink(ILogSink sink) { lock (sinks) { sinks.Add(sink); snapshot = sinks.ToArray(); } }
    public static void RemoveSink(ILogSink sink) { lock (sinks) { sinks.Remove(sink); snapshot = sinks.ToArray(); } }

    /// <summary>A sink seen only by log calls on the current thread (parallel tests capture their own lines).</summary>
    public static IDisposable CaptureOnThisThread(ILogSink sink)
    {
        (threadSinks ??= new()).Add(sink);
        return new Remover(sink);
    }

    private sealed class Remover(ILogSink sink) : IDisposable
    {
        public void Dispose() => threadSinks?.Remove(sink);
    }

    public static void Log(object? message) => Write(LogType.Log, ToText(message), null);
    public static void LogFormat(string format, params object?[] args) => Write(LogType.Log, string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args), null);
    public static void LogWarning(object? message) => Write(LogType.Warning, ToText(message), null);
    public static void LogError(object? message) => Write(LogType.Error, ToText(message), new StackTrace(1, false).ToString());
    public static void LogException(Exception ex) => Write(LogType.Exception, ex.GetType().Name + ": " + ex.Message, ex.StackTrace);
    public static void LogException(Exception ex, string context) => Write(LogType.Exception, context + ": " + ex.GetType().Name + ": " + ex.Message, ex.ToString());

    /// <summary>Message, line feed, stack trace: the text form of an error line.</summary>
    public static string Format(in LogEntry e)
    {
        var prefix = e.Type switch { LogType.Warning => "[warn] ", LogType.Error => "[error] ", LogType.Exception => "[exception] ", _ => "" };
        return string.IsNullOrEmpty(e.StackTrace) ? prefix + e.Message : prefix + e.Message + "\n" + e.StackTrace;
    }

    /// <summary>Objects print as "name (Kind)" when they expose a name.</summary>
    public static string ToText(object? o) => o switch
    {
        null => "Null",
        string s => s,
        INamedObject n => $"{n.name} ({n.GetType().Name})",
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => o.ToString() ?? "",
    };

    private static void Write(LogType type, string message, string? stack)
    {
        if (type == LogType.Log && !logEnabled) return;
        var e = new LogEntry(type, message, stack);
        foreach (var s in snapshot) s.Write(e);
        if (threadSinks != null) foreach (var s in threadSinks) s.Write(e);
    }
}

/// <summary>Anything with a name that prints as "name (Kind)".</summary>
public interface INamedObject
{
    string name { get; }
}
