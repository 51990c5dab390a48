namespace Cityborne.Engine;

/// <summary>
/// A running change of a value over time. Made by the <c>Tween…</c> extension methods or
/// <see cref="Tweens.To(Func{float}, Action{float}, float, float)"/>; advanced in <see cref="EnginePhase.Animation"/>
/// (after Update) on game time, or on real time with <c>SetUpdate(true)</c>. A tween whose target object was
/// destroyed stops without completing; killed and finished tweens drop their target and callbacks.
/// </summary>
public abstract class Tween
{
    internal float duration;
    internal float delay;
    internal int loops = 1;
    internal LoopType loopType = LoopType.Restart;
    internal Ease ease = Ease.OutQuad;
    internal bool unscaled;
    internal bool inSequence;
    internal float elapsed;
    internal bool started;
    internal Action? onComplete, onUpdate, onKill, onStart, onStepComplete;
    internal int completedLoops;

    public object? target { get; internal set; }
    public bool isActive { get; private set; } = true;
    public bool isPlaying { get; internal set; } = true;
    public bool isComplete { get; private set; }
    public float Duration(bool includeLoops = true) => includeLoops ? (loops < 0 ? float.PositiveInfinity : duration * loops) : duration;
    /// <summary>Delay plus every loop; infinite loops have no end.</summary>
    internal float FullDuration => loops < 0 ? float.PositiveInfinity : delay + duration * loops;
    public float Elapsed() => elapsed;
    public int CompletedLoops() => completedLoops;

    internal bool TargetGone => target is EngineObject o && !o;

    /// <summary>Moves to <paramref name="time"/> seconds after the start (delay included) and applies the value.</summary>
    internal void Goto(float time, bool fireCallbacks)
    {
        float prev = elapsed;
        elapsed = time;
        float t = time - delay;
        if (t < 0f) return;
        if (!started)
        {
            started = true;
            Capture();
            if (fireCallbacks) Safe(onStart);
        }
        float d = MathF.Max(duration, 1e-6f);
        int loop; float local;
        if (loops >= 0 && t >= d * loops) { loop = loops - 1; local = 1f; }
        else { loop = (int)MathF.Floor(t / d); local = t / d - loop; }
        int newCompleted = loops >= 0 && t >= d * loops ? loops : loop;
        if (fireCallbacks) for (int i = completedLoops; i < newCompleted; i++) Safe(onStepComplete);
        completedLoops = newCompleted;
        float u = local;
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) u = 1f - local;
        float eased = EaseCurves.Evaluate(ease, u);
        Apply(eased, loopType == LoopType.Incremental ? loop : 0);
        if (fireCallbacks) Safe(onUpdate);
        _ = prev;
    }

    /// <summary>Reads start values the first time the tween runs.</summary>
    internal abstract void Capture();
    /// <summary>Sets the value at eased progress <paramref name="e"/> of loop <paramref name="increment"/> (incremental loops).</summary>
    internal abstract void Apply(float e, int increment);

    /// <summary>One frame; false once finished or killed.</summary>
    internal bool Step(float dt)
    {
        if (!isActive) return false;
        if (TargetGone) { Release(); return false; }
        if (!isPlaying) return true;
        float next = elapsed + dt;
        try { Goto(next, true); }
        catch (Exception ex)
        {
            // A setter that throws (a destroyed part) ends the tween.
            Debug.LogException(ex, "tween");
            Release();
            return false;
        }
        if (loops >= 0 && next >= FullDuration) { Finish(); return false; }
        return true;
    }

    private void Finish()
    {
        isComplete = true;
        Safe(onComplete);
        Release();
    }

    internal void Release()
    {
        if (!isActive) return;
        isActive = false;
        var k = onKill;
        onComplete = onUpdate = onStart = onStepComplete = onKill = null;
        target = null;
        Released();
        Safe(k);
    }

    /// <summary>Drops references to the animated object.</summary>
    internal virtual void Released() { }

    internal static void Safe(Action? a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception ex) { EngineHost.Current.ReportException(ex, $"tween callback {a.Method.Name}"); }
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to the end and calls OnComplete first.</summary>
    public void Kill(bool complete = false)
    {
        if (!isActive) return;
        if (complete && loops >= 0 && !TargetGone)
        {
            try { Goto(FullDuration, true); } catch (Exception ex) { Debug.LogException(ex, "tween"); }
            Finish();
            return;
        }
        Release();
    }

    /// <summary>Jumps to the end (finite loops) and completes.</summary>
    public void Complete() => Kill(true);
    public void Pause() => isPlaying = false;
    public void Play() => isPlaying = true;

    public void Restart()
    {
        if (!isActive) return;
        elapsed = 0f; completedLoops = 0; isPlaying = true;
        if (started) Goto(delay, false);
    }
}

/// <summary>A tween of one value of type <typeparamref name="T"/> between its start (read when it starts) and an end.</summary>
public sealed class Tweener<T> : Tween
{
    private Func<T>? getter;
    private Action<T>? setter;
    private readonly Func<T, T, float, T> lerp;
    private T start = default!;
    private readonly T end;
    private bool fromSet;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerpUnclamped)
    {
        this.getter = getter; this.setter = setter; this.end = end; this.duration = MathF.Max(0f, duration); lerp = lerpUnclamped;
    }

    public T startValue => start;
    public T endValue => end;

    /// <summary>Starts from <paramref name="from"/> instead of the current value (applied at once).</summary>
    public Tweener<T> From(T from)
    {
        start = from; fromSet = true;
        setter?.Invoke(from);
        return this;
    }

    internal override void Capture()
    {
        if (!fromSet && getter != null) start = getter();
    }

    internal override void Apply(float e, int increment)
    {
        setter?.Invoke(lerp(start, end, e + increment));
    }

    internal override void Released() { getter = null; setter = null; }
}
