/*
 * Plays child tweens and callbacks from one timeline. The building methods place entries at a
 * start time and stretch duration to cover them, while Apply turns its progress into a playhead
 * time and moves each affected child to its local time. Adopted children leave the runner, so the
 * sequence drives them and releases them with itself.
 */
namespace Cityborne.Engine;

/// <summary>Tweens and callbacks on one timeline: appended one after another, joined to run together, or inserted at a time.</summary>
public sealed class Sequence : Tween
{
    private sealed class Entry
    {
        public float at;
        public Tween? tween;
        public Action? callback;
    }

    private readonly List<Entry> entries = new();
    /// <summary>
    /// Start time used by Join. Append and AppendInterval move it; Insert and the callback methods
    /// do not.
    /// </summary>
    private float lastAppendAt;
    /// <summary>
    /// Playhead of the previous Apply. It starts below zero so that a callback at time 0 counts as
    /// passed on the first step.
    /// </summary>
    private float cursorTime = -1f;

    internal Sequence() { duration = 0f; ease = Ease.Linear; }

    private void Adopt(Tween t)
    {
        // Without this the runner would go on advancing the child alongside the sequence.
        TweenRunner.For(EngineHost.Current).Remove(t);
        t.inSequence = true;
        // The first child that has a target supplies the sequence's own.
        target ??= t.target;
    }

    public Sequence Append(Tween t)
    {
        Adopt(t);
        lastAppendAt = duration;
        entries.Add(new Entry { at = duration, tween = t });
        duration += t.FullDuration;
        return this;
    }

    /// <summary>Runs with the last appended tween, from its start.</summary>
    public Sequence Join(Tween t)
    {
        Adopt(t);
        entries.Add(new Entry { at = lastAppendAt, tween = t });
        // Appending 2 s and joining 3 s gives a duration of 3, so the next Append starts at 3.
        duration = MathF.Max(duration, lastAppendAt + t.FullDuration);
        return this;
    }

    public Sequence Insert(float atTime, Tween t)
    {
        Adopt(t);
        entries.Add(new Entry { at = atTime, tween = t });
        duration = MathF.Max(duration, atTime + t.FullDuration);
        return this;
    }

    public Sequence Prepend(Tween t)
    {
        Adopt(t);
        float d = t.FullDuration;
        foreach (var e in entries) e.at += d;
        entries.Insert(0, new Entry { at = 0f, tween = t });
        duration += d;
        return this;
    }

    /// <summary>
    /// A negative interval counts as zero. A Join straight after starts together with the interval,
    /// not after it.
    /// </summary>
    public Sequence AppendInterval(float seconds) { lastAppendAt = duration; duration += MathF.Max(0f, seconds); return this; }
    public Sequence AppendCallback(Action cb) { entries.Add(new Entry { at = duration, callback = cb }); return this; }
    public Sequence InsertCallback(float atTime, Action cb) { entries.Add(new Entry { at = atTime, callback = cb }); duration = MathF.Max(duration, atTime); return this; }

    internal override void Capture() { }

    internal override void Apply(float e, int increment)
    {
        float time = e * duration;
        float prev = cursorTime;
        // The sort is stable, so entries with equal times run in the order of the list.
        foreach (var en in entries.OrderBy(x => x.at))
        {
            if (en.callback != null)
            {
                // Callbacks fire when the playhead passes them going forward.
                if (time >= en.at && prev < en.at) Safe(en.callback);
                continue;
            }
            var tw = en.tween!;
            if (!tw.isActive || tw.TargetGone) continue;
            float local = time - en.at;
            float prevLocal = prev - en.at;
            float end = tw.FullDuration;
            bool inside = local >= 0f && local <= end;
            // Catches a child whose start or end was jumped over in one step. For a 0.5 s tween at
            // 1, going from 0.9 to 1.6 gives a local time of 0.6, which is clamped so the child
            // still lands on its end value.
            bool crossed = (prevLocal < 0f && local > end) || (prevLocal > end && local < 0f) || (prevLocal <= end && local > end) || (prevLocal >= 0f && local < 0f);
            if (inside || crossed) tw.Goto(Math.Clamp(local, 0f, end), true);
        }
        cursorTime = time;
    }

    internal override void Released()
    {
        foreach (var e in entries) e.tween?.Release();
        entries.Clear();
    }
}
