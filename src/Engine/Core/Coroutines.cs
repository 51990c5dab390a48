/*
 * Steps enumerator-based routines for a host, resuming each when what it yielded comes due.
 * Starting a routine runs its first step at once, then parks it by wait kind in a pending list.
 * Within a frame the host calls the fixed-step passes, then the frame pass, then the end-of-frame
 * pass; each merges its pending list, resumes what is due and drops what has finished. Stopping
 * only marks a routine finished and takes it off its owner's list, so the next pass over it
 * discards it.
 */
using System.Collections;

namespace Cityborne.Engine;

/// <summary>Base of the things a routine can wait on.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits game seconds: frozen while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    /// <summary>
    /// Zero or less still waits for the next frame, because the due test also checks the frame
    /// number.
    /// </summary>
    public float seconds { get; } = seconds;
}

/// <summary>Waits unscaled seconds: runs on while the game is paused.</summary>
public sealed class WaitForSecondsRealtime(float time) : YieldInstruction
{
    /// <summary>
    /// Read once, at the yield; setting it later doesn't move a wait already running.
    /// </summary>
    public float waitTime { get; set; } = time;
}

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>Resumes after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>
/// The predicate is tested at the yield, then in frame passes; if already true, the routine goes on
/// without losing a frame.
/// </summary>
public sealed class WaitUntil(Func<bool> predicate) : YieldInstruction
{
    internal readonly Func<bool> predicate = predicate;
}

public sealed class WaitWhile(Func<bool> predicate) : YieldInstruction
{
    internal readonly Func<bool> predicate = predicate;
}

/// <summary>A running routine. Starting the same enumerator again continues from its current step.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Script owner;
    /// <summary>
    /// Innermost enumerator on top: a yielded IEnumerator is pushed, and popped when it ends so the
    /// one below resumes.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new(2);
    /// <summary>
    /// Identifies the routine when stopping by enumerator, even while a nested one is on top of the
    /// stack.
    /// </summary>
    internal readonly IEnumerator root;
    internal WaitKind wait;
    internal double resumeAt;
    internal int resumeFrame;
    /// <summary>
    /// The predicate, routine or operation waited on, which Due casts back according to the wait
    /// kind; null for the other kinds.
    /// </summary>
    internal object? waitObject;
    internal bool finished;

    internal Coroutine(Script owner, IEnumerator root) { this.owner = owner; this.root = root; stack.Push(root); }
    public bool IsRunning => !finished;
}

/// <summary>
/// FixedStep and EndOfFrame have lists of their own; the rest share the frame list. Park and
/// BelongsTo must agree on this.
/// </summary>
internal enum WaitKind { NextFrame, GameSeconds, RealSeconds, FixedStep, EndOfFrame, Until, While, Routine, Operation }

/// <summary>Runs the host's routines at their points of the frame.</summary>
internal sealed class RoutineRunner
{
    private readonly EngineHost host;
    /// <summary>
    /// Routines parked during a pass go to the second list, so the one being walked doesn't grow.
    /// </summary>
    private List<Coroutine> frame = new(), frameNext = new();
    private List<Coroutine> fixedStep = new(), fixedNext = new();
    private List<Coroutine> endOfFrame = new(), endNext = new();

    public RoutineRunner(EngineHost host) { this.host = host; }

    public int Count => frame.Count + fixedStep.Count + endOfFrame.Count;

    public Coroutine Start(Script owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        if (owner.destroyed || !owner.gameObject.activeInHierarchy)
        {
            Debug.LogWarning($"Coroutine couldn't be started because the game object '{owner.name}' is inactive");
            // The caller still gets a routine object, and another routine that yields it goes
            // straight on.
            c.finished = true;
            return c;
        }
        (owner.coroutines ??= new()).Add(c);
        // Runs inside the caller's call. The owner's list already holds the routine, so a StopAll
        // from this first step reaches it.
        Advance(c);
        if (!c.finished) Park(c);
        return c;
    }

    public void Stop(Script owner, Coroutine c)
    {
        if (c.owner != owner) return;
        Finish(c);
    }

    public void Stop(Script owner, IEnumerator routine)
    {
        if (owner.coroutines == null) return;
        // Matches by reference, ending each routine this owner started from that enumerator. The
        // copy is needed because Finish removes from the list.
        foreach (var c in owner.coroutines.ToArray()) if (c.root == routine) Finish(c);
    }

    public void StopAll(Script owner)
    {
        if (owner.coroutines == null) return;
        foreach (var c in owner.coroutines.ToArray()) Finish(c);
    }

    /// <summary>Stops every routine owned by scripts on this object (deactivation, destruction).</summary>
    public void StopAllOn(GameObject go)
    {
        foreach (var comp in go.components)
            if (comp is Script s && s.coroutines is { Count: > 0 }) StopAll(s);
    }

    private void Finish(Coroutine c)
    {
        if (c.finished) return;
        c.finished = true;
        c.owner.coroutines?.Remove(c);
    }

    private void Park(Coroutine c)
    {
        switch (c.wait)
        {
            case WaitKind.FixedStep: fixedNext.Add(c); break;
            case WaitKind.EndOfFrame: endNext.Add(c); break;
            default: frameNext.Add(c); break;
        }
    }

    /// <summary>Steps the routine until it waits on something not yet due, or ends.</summary>
    private void Advance(Coroutine c)
    {
        var clock = host.Clock;
        while (!c.finished)
        {
            var top = c.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                host.ReportException(ex, c.owner, "routine");
                Finish(c);
                return;
            }
            if (c.finished) return; // stopped from inside its own step
            if (!more)
            {
                // A finished nested enumerator hands back to its parent in the same call, with no
                // frame between.
                c.stack.Pop();
                if (c.stack.Count == 0) { Finish(c); return; }
                continue;
            }
            var y = top.Current;
            c.waitObject = null;
            // A yield in frame 10 gives 11, so a frame pass later in frame 10 leaves the routine
            // waiting.
            c.resumeFrame = clock.frameCount + 1;
            switch (y)
            {
                case null: c.wait = WaitKind.NextFrame; return;
                case WaitForSeconds w: c.wait = WaitKind.GameSeconds; c.resumeAt = clock.time + w.seconds; return;
                case WaitForSecondsRealtime w: c.wait = WaitKind.RealSeconds; c.resumeAt = clock.unscaledTime + w.waitTime; return;
                case WaitForFixedUpdate: c.wait = WaitKind.FixedStep; return;
                case WaitForEndOfFrame:
                    c.wait = WaitKind.EndOfFrame;
                    // A yield before this frame's end pass joins that pass; one made during it
                    // waits for the next frame's.
                    c.resumeFrame = host.InEndOfFrame ? clock.frameCount + 1 : clock.frameCount;
                    return;
                case WaitUntil w: c.wait = WaitKind.Until; c.waitObject = w.predicate; if (Due(c)) continue; return;
                case WaitWhile w: c.wait = WaitKind.While; c.waitObject = w.predicate; if (Due(c)) continue; return;
                // Only polls the other routine, and being stopped counts as finished too.
                case Coroutine other: c.wait = WaitKind.Routine; c.waitObject = other; if (other.finished) continue; return;
                case AsyncOperation op: c.wait = WaitKind.Operation; c.waitObject = op; if (op.isDone) continue; return;
                case IEnumerator nested: c.stack.Push(nested); continue;
                default: c.wait = WaitKind.NextFrame; return;
            }
        }
    }

    private bool BelongsTo(List<Coroutine> list, WaitKind kind) => kind switch
    {
        WaitKind.FixedStep => list == fixedStep,
        WaitKind.EndOfFrame => list == endOfFrame,
        _ => list == frame,
    };

    private bool Due(Coroutine c)
    {
        var clock = host.Clock;
        switch (c.wait)
        {
            case WaitKind.NextFrame: return clock.frameCount >= c.resumeFrame;
            // A 0.5 second wait yielded at time 10 is due from 10.49999, given the 1e-5 tolerance.
            case WaitKind.GameSeconds: return clock.frameCount >= c.resumeFrame && clock.time >= c.resumeAt - EngineHost.TimeEpsilon;
            case WaitKind.RealSeconds: return clock.frameCount >= c.resumeFrame && clock.unscaledTime >= c.resumeAt - EngineHost.TimeEpsilon;
            // Sitting in the fixed list is the whole wait: the next fixed pass resumes it.
            case WaitKind.FixedStep: return true;
            case WaitKind.EndOfFrame: return clock.frameCount >= c.resumeFrame;
            case WaitKind.Until: return SafePredicate(c, true);
            case WaitKind.While: return !SafePredicate(c, false);
            case WaitKind.Routine: return ((Coroutine)c.waitObject!).finished;
            case WaitKind.Operation: return ((AsyncOperation)c.waitObject!).isDone;
            default: return true;
        }
    }

    /// <summary>
    /// A throwing predicate ends the routine. Callers pick onError so that Due reports true, and
    /// the pass then drops the finished routine.
    /// </summary>
    private bool SafePredicate(Coroutine c, bool onError)
    {
        try { return ((Func<bool>)c.waitObject!)(); }
        catch (Exception ex) { host.ReportException(ex, c.owner, "routine wait"); Finish(c); return onError; }
    }

    public void RunFrame() => RunList(ref frame, ref frameNext);
    public void RunFixed() => RunList(ref fixedStep, ref fixedNext);
    public void RunEndOfFrame() => RunList(ref endOfFrame, ref endNext);

    private void RunList(ref List<Coroutine> current, ref List<Coroutine> next)
    {
        // Routines parked since the last pass join this one.
        if (next.Count > 0) { current.AddRange(next); next.Clear(); }
        var list = current;
        var profiler = host.Profiler;
        // Compacts in place: w is the next slot to keep. With A, B, C and B finished, C moves to
        // slot 1 and one tail entry is cut.
        int w = 0, n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c.finished) continue;
            if (Due(c))
            {
                long t0 = 0, b0 = 0;
                if (profiler != null) t0 = profiler.Begin(out b0);
                Advance(c);
                profiler?.End(profiler.For(c.owner.GetType(), ScriptMethods.None), t0, b0);
                if (c.finished) continue;
                // The new wait may need another list: a frame routine yielding WaitForEndOfFrame
                // is parked there and resumes later this frame.
                if (!BelongsTo(list, c.wait)) { Park(c); continue; }
            }
            list[w++] = c;
        }
        list.RemoveRange(w, list.Count - w);
    }
}
