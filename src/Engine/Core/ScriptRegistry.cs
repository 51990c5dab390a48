/*
 * Decides which scripts get Start and the three update calls, and in what order. Enabled queues a
 * script that has not started; FlushStarts calls Start and puts it in a list for each update
 * method it overrides. Each script stores its own index in every list, with a negative slot
 * meaning not listed, so removal needs no search. Run calls one list in order and then closes its
 * holes, rewriting the stored slots.
 */
namespace Cityborne.Engine;

/// <summary>
/// Per-method lists of started, enabled scripts. Removal leaves a hole that is compacted
/// after the pass, so scripts can switch each other off mid-iteration.
/// </summary>
internal sealed class ScriptRegistry
{
    /// <summary>
    /// Used entries lie below count, which includes holes until the next compaction.
    /// </summary>
    private sealed class SlotList
    {
        public Script?[] items = new Script?[64];
        public int count;
        public bool holes;
    }

    private readonly SlotList update = new(), fixedList = new(), late = new();
    private readonly Queue<Script> startQueue = new();
    private readonly EngineHost host;

    public ScriptRegistry(EngineHost host) { this.host = host; }

    public int UpdateCount => update.count;

    public void Enabled(Script s)
    {
        if (!s.started)
        {
            // The flag keeps a script that is switched off and on again before its Start from
            // being queued twice.
            if (!s.startQueued) { s.startQueued = true; startQueue.Enqueue(s); }
            return;
        }
        AddToLists(s);
    }

    /// <summary>
    /// The start queue is left alone; FlushStarts checks again whether the script is still enabled.
    /// </summary>
    public void Disabled(Script s)
    {
        Remove(update, ref s.updateSlot);
        Remove(fixedList, ref s.fixedSlot);
        Remove(late, ref s.lateSlot);
    }

    private void AddToLists(Script s)
    {
        // The slot test makes a repeated call harmless, which FlushStarts relies on when Start
        // itself re-enables the script.
        if (s.Overrides(ScriptMethods.Update) && s.updateSlot < 0) s.updateSlot = Add(update, s);
        if (s.Overrides(ScriptMethods.FixedUpdate) && s.fixedSlot < 0) s.fixedSlot = Add(fixedList, s);
        if (s.Overrides(ScriptMethods.LateUpdate) && s.lateSlot < 0) s.lateSlot = Add(late, s);
    }

    private static int Add(SlotList l, Script s)
    {
        if (l.count == l.items.Length) Array.Resize(ref l.items, l.count * 2);
        l.items[l.count] = s;
        return l.count++;
    }

    private static void Remove(SlotList l, ref int slot)
    {
        if (slot < 0) return;
        // Moving later scripts down here would make their stored slots wrong and make a running
        // pass skip one.
        l.items[slot] = null;
        l.holes = true;
        slot = -1;
    }

    /// <summary>Calls Start on scripts enabled since the last pass, then lists them for updates.</summary>
    public void FlushStarts()
    {
        // Scripts enabled by another script's Start join the queue and are started in this same
        // pass.
        while (startQueue.Count > 0)
        {
            var s = startQueue.Dequeue();
            s.startQueued = false;
            if (s.destroyed || s.started || !s.isActiveAndEnabled) continue;
            // Set before Start is called, so that disabling and enabling inside Start goes
            // straight to the lists and does not queue a second Start.
            s.started = true;
            if (s.Overrides(ScriptMethods.Start))
            {
                var profiler = host.Profiler;
                long t0 = 0, b0 = 0;
                if (profiler != null) t0 = profiler.Begin(out b0);
                host.Call(s, ScriptMethods.Start);
                profiler?.End(profiler.For(s.GetType(), ScriptMethods.Start), t0, b0);
            }
            // Start may have disabled or destroyed the script, so its state is read again.
            if (!s.destroyed && s.isActiveAndEnabled) AddToLists(s);
        }
    }

    public void RunUpdate() => Run(update, ScriptMethods.Update, static (s, i) => s.updateSlot = i);
    public void RunFixedUpdate() => Run(fixedList, ScriptMethods.FixedUpdate, static (s, i) => s.fixedSlot = i);
    public void RunLateUpdate() => Run(late, ScriptMethods.LateUpdate, static (s, i) => s.lateSlot = i);

    private void Run(SlotList l, ScriptMethods which, Action<Script, int> setSlot)
    {
        // The count is fixed up front: a script added during the pass gets its first call in the
        // next one.
        int n = l.count;
        var items = l.items;
        // Profiled apart: the measuring around each call slowed this loop of thousands of scripts by a sixth.
        if (host.Profiler is { } profiler) RunProfiled(items, n, which, profiler);
        else
            for (int i = 0; i < n; i++)
            {
                var s = items[i];
                if (s == null) continue;
                try { Call(s, which); }
                catch (Exception ex) { host.ReportException(ex, s, which); }
            }
        if (!l.holes) return;
        // Slides live scripts down in order and updates their slots: [A, null, C] becomes [A, C]
        // and C's slot goes from 2 to 1. It reads l.items and not the local copy, because Add may
        // have replaced the array during the pass.
        int w = 0;
        for (int r = 0; r < l.count; r++)
        {
            var s = l.items[r];
            if (s == null) continue;
            l.items[w] = s;
            setSlot(s, w);
            w++;
        }
        // Clears the leftover tail, which would otherwise keep references to scripts that have
        // moved or gone.
        Array.Clear(l.items, w, l.count - w);
        l.count = w;
        l.holes = false;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void Call(Script s, ScriptMethods which)
    {
        // Anything but Update and FixedUpdate ends in LateUpdate, so a new kind of pass needs its
        // own case.
        switch (which)
        {
            case ScriptMethods.Update: s.Update(); break;
            case ScriptMethods.FixedUpdate: s.FixedUpdate(); break;
            default: s.LateUpdate(); break;
        }
    }

    private void RunProfiled(Script?[] items, int n, ScriptMethods which, FrameProfiler profiler)
    {
        for (int i = 0; i < n; i++)
        {
            var s = items[i];
            if (s == null) continue;
            long t0 = profiler.Begin(out long b0);
            // The exception is caught before End, so a throwing script still has its time
            // recorded.
            try { Call(s, which); }
            catch (Exception ex) { host.ReportException(ex, s, which); }
            profiler.End(profiler.For(s.GetType(), which), t0, b0);
        }
    }
}
