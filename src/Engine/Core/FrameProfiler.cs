using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;

namespace Cityborne.Engine;

/// <summary>
/// Where each frame's time and garbage went, by script type and engine system, and the frames that ran long
/// with what ran in them. A host has none unless one is installed: the frame loop then pays a null check a pass.
/// </summary>
public sealed class FrameProfiler
{
    /// <summary>One thing that ran: a script type's method, an engine system, a part of the frame.</summary>
    public sealed class Entry
    {
        public readonly string name;
        internal long frameTicks, frameBytes, totalTicks, totalBytes, worstTicks;
        internal int frameCalls, framesSeen;
        internal Entry(string name) { this.name = name; }
        public double FrameMilliseconds => frameTicks * 1000.0 / Stopwatch.Frequency;
        public long FrameBytes => frameBytes;
        public double TotalMilliseconds => totalTicks * 1000.0 / Stopwatch.Frequency;
        public long TotalBytes => totalBytes;
    }

    /// <summary>What one frame was, kept for the frame after, which knows how long it really took.</summary>
    public readonly record struct FrameRecord(int Frame, double GameTime, double StepMilliseconds, int FixedSteps,
        int Gen0, int Gen1, int Gen2, double GcPauseMilliseconds, long Bytes, long ProcessBytes, string Longest);

    /// <summary>Frames whose full interval (step, drawing, swap and wait) reached this many seconds are logged.</summary>
    public float longFrameSeconds;
    /// <summary>How many entries a long frame's line names, the longest first.</summary>
    public int namedPerFrame = 6;
    /// <summary>Where lines go; the log by default.</summary>
    public Action<string> write = Debug.Log;

    private readonly Dictionary<object, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(Type, ScriptMethods), Entry> scriptEntries = new();
    private readonly List<Entry> touched = new();
    private readonly List<FrameRecord> longFrames = new();
    private long frameStart, stepStart, bytesAtStart, processBytesAtStart;
    private int gen0AtStart, gen1AtStart, gen2AtStart, framesProfiled;
    private TimeSpan pauseAtStart;
    private int fixedSteps;
    private FrameRecord? previous;
    private int collections;
    private double pauseTotal, pauseWorst;
    private bool inFrame;

    public FrameProfiler(float longFrameSeconds) { this.longFrameSeconds = longFrameSeconds; }

    public IReadOnlyList<FrameRecord> LongFrames => longFrames;
    public int FramesProfiled => framesProfiled;

    /// <summary>Installs a profiler on the host (replacing any), reporting the run's totals when the game quits.</summary>
    public static FrameProfiler Install(EngineHost host, float longFrameSeconds)
    {
        var p = new FrameProfiler(longFrameSeconds);
        host.Profiler = p;
        host.ApplicationQuitting += () => { if (host.Profiler == p) p.WriteTotals(); };
        return p;
    }

    internal void BeginFrame(int frame)
    {
        long now = Stopwatch.GetTimestamp();
        if (previous is FrameRecord last && frameStart != 0)
        {
            double full = (now - frameStart) * 1000.0 / Stopwatch.Frequency;
            if (full >= longFrameSeconds * 1000.0)
            {
                longFrames.Add(last);
                var c = CultureInfo.InvariantCulture;
                write(string.Create(c, $"long frame {last.Frame} at {last.GameTime:0.00} s: {full:0.0} ms, step {last.StepMilliseconds:0.0} ms " +
                    $"({last.FixedSteps} fixed), drawing and swap {full - last.StepMilliseconds:0.0} ms; " +
                    $"collections {last.Gen0}/{last.Gen1}/{last.Gen2} (pause {last.GcPauseMilliseconds:0.0} ms); " +
                    $"{last.Bytes / 1024} KB here, {last.ProcessBytes / 1024} KB all threads; {last.Longest}"));
            }
        }
        frameStart = stepStart = now;
        bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
        processBytesAtStart = GC.GetTotalAllocatedBytes(false);
        gen0AtStart = GC.CollectionCount(0);
        gen1AtStart = GC.CollectionCount(1);
        gen2AtStart = GC.CollectionCount(2);
        pauseAtStart = GC.GetTotalPauseDuration();
        fixedSteps = 0;
        foreach (var e in touched) { e.frameTicks = 0; e.frameBytes = 0; e.frameCalls = 0; }
        touched.Clear();
        inFrame = true;
    }

    internal void CountFixedStep() => fixedSteps++;

    internal void EndFrame(int frame, double gameTime)
    {
        if (!inFrame) return;
        inFrame = false;
        framesProfiled++;
        long now = Stopwatch.GetTimestamp();
        int g0 = GC.CollectionCount(0) - gen0AtStart, g1 = GC.CollectionCount(1) - gen1AtStart, g2 = GC.CollectionCount(2) - gen2AtStart;
        collections += g0;
        double pause = (GC.GetTotalPauseDuration() - pauseAtStart).TotalMilliseconds;
        pauseTotal += pause;
        pauseWorst = Math.Max(pauseWorst, pause);
        foreach (var e in touched)
        {
            e.totalTicks += e.frameTicks;
            e.totalBytes += e.frameBytes;
            e.framesSeen++;
            if (e.frameTicks > e.worstTicks) e.worstTicks = e.frameTicks;
        }
        previous = new FrameRecord(frame, gameTime, (now - stepStart) * 1000.0 / Stopwatch.Frequency, fixedSteps, g0, g1, g2,
            pause, GC.GetAllocatedBytesForCurrentThread() - bytesAtStart, GC.GetTotalAllocatedBytes(false) - processBytesAtStart,
            Longest(touched, namedPerFrame));
    }

    private static string Longest(List<Entry> list, int count)
    {
        if (list.Count == 0) return "";
        var sorted = list.ToArray();
        Array.Sort(sorted, static (a, b) => b.frameTicks.CompareTo(a.frameTicks));
        var sb = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        for (int i = 0; i < Math.Min(count, sorted.Length); i++)
        {
            var e = sorted[i];
            if (i > 0) sb.Append(", ");
            sb.Append(c, $"{e.name} {e.FrameMilliseconds:0.00} ms");
            if (e.frameCalls > 1) sb.Append(c, $" x{e.frameCalls}");
            if (e.frameBytes >= 1024) sb.Append(c, $" {e.frameBytes / 1024} KB");
        }
        return sb.ToString();
    }

    /// <summary>The run's biggest spenders of time and of garbage, a frame on average.</summary>
    public void WriteTotals(int count = 15)
    {
        if (framesProfiled == 0) return;
        var all = entries.Values.Concat(scriptEntries.Values).ToArray();
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(c, $"profile over {framesProfiled} frames, {longFrames.Count} long, {collections} collections pausing {pauseTotal:0.0} ms (worst frame {pauseWorst:0.0}); by garbage a frame:");
        foreach (var e in all.OrderByDescending(e => e.totalBytes).Take(count).Where(e => e.totalBytes > 0))
            sb.Append(c, $" {e.name} {e.totalBytes / framesProfiled / 1024.0:0.0} KB;");
        sb.Append(" by time a frame:");
        foreach (var e in all.OrderByDescending(e => e.totalTicks).Take(count))
            sb.Append(c, $" {e.name} {e.TotalMilliseconds / framesProfiled:0.000} ms (worst {e.worstTicks * 1000.0 / Stopwatch.Frequency:0.0});");
        write(sb.ToString());
    }

    /// <summary>The entry for a named part of the frame or a system's delegate, made on first use.</summary>
    internal Entry For(object key)
    {
        if (entries.TryGetValue(key, out var e)) return e;
        e = new Entry(NameOf(key));
        entries.Add(key, e);
        return e;
    }

    /// <summary>A script type's lifecycle method, or its routines with <see cref="ScriptMethods.None"/>.</summary>
    internal Entry For(Type script, ScriptMethods method)
    {
        if (scriptEntries.TryGetValue((script, method), out var e)) return e;
        // A routine is counted under None: it is no lifecycle method.
        e = new Entry(method == ScriptMethods.None ? $"{script.Name} routines" : $"{script.Name}.{method}");
        scriptEntries.Add((script, method), e);
        return e;
    }

    internal Entry For(EnginePhase phase, Action system)
    {
        if (entries.TryGetValue(system, out var e)) return e;
        e = new Entry($"{phase} {OwnerName(system.Method)}");
        entries.Add(system, e);
        return e;
    }

    private static string NameOf(object key) => key switch { string s => s, Type t => t.Name, _ => key.ToString() ?? "?" };

    /// <summary>Times what runs until the scope is disposed under <paramref name="key"/> (a name or a type); free when not profiling.</summary>
    internal static Scope Measure(EngineHost host, object key)
    {
        var p = host.Profiler;
        if (p == null) return default;
        long t0 = p.Begin(out long b0);
        return new Scope(p, key, t0, b0);
    }

    internal readonly struct Scope(FrameProfiler? profiler, object key, long start, long bytes) : IDisposable
    {
        public void Dispose() => profiler?.End(profiler.For(key), start, bytes);
    }

    /// <summary>A lambda's method sits in a compiler-made class: name the type that wrote it.</summary>
    private static string OwnerName(MethodInfo m)
    {
        var t = m.DeclaringType;
        while (t != null && t.IsDefined(typeof(CompilerGeneratedAttribute), false) && t.DeclaringType != null) t = t.DeclaringType;
        return t?.Name ?? m.Name;
    }

    internal long Begin(out long bytes)
    {
        bytes = GC.GetAllocatedBytesForCurrentThread();
        return Stopwatch.GetTimestamp();
    }

    internal void End(Entry e, long start, long bytes)
    {
        if (!inFrame) return;
        if (e.frameCalls++ == 0) touched.Add(e);
        e.frameTicks += Stopwatch.GetTimestamp() - start;
        e.frameBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
    }
}
