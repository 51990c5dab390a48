/*
 * Advances a layer's states in normalized time and turns each change into a list of queued hooks
 * instead of calling behaviours directly. Step drives it: it enters the root machine if no state
 * is current, applies a waiting request, moves the clocks, tries transitions, then completes a
 * finished fade. Transitions pass through Allowed and Take to Begin, which cross-fade requests
 * also use, and Complete promotes the destination to current. These methods share the current and
 * next fields, where -1 means no state, and append BehaviourCall entries in the order the hooks
 * should be heard.
 */
namespace Cityborne.Engine;

/// <summary>
/// One layer's state machine as it runs on one animator: the current state, the state it is
/// fading into, their times, and the requests (Play, CrossFade) waiting for the next update.
/// </summary>
internal sealed class LayerRuntime
{
    public readonly LayerPlan plan;
    public readonly int layerIndex;
    public float weight;

    public int current = -1;
    /// <summary>
    /// Normalized times: 1 is one full pass, and looping carries on past it. The pair of previous
    /// and present time is the window that exit times are tested against.
    /// </summary>
    public float currentTime, currentPrev;
    public bool currentFresh;

    public int next = -1;
    public float nextTime, nextPrev;
    public bool nextFresh;
    public float transitionElapsed, transitionDuration;
    /// <summary>
    /// Null when the fade came from a request, which leaves it without an interruption source, so
    /// no transition can cut into it.
    /// </summary>
    public AnimatorStateTransition? transition;
    public bool transitionFromAny;

    // A pending Play (duration < 0) or cross-fade, applied at the start of the next update.
    private int requestState = -1;
    private float requestTime, requestDuration;
    private bool requestFixed;

    /// <summary>Per-animator behaviour copies for each state.</summary>
    public readonly StateMachineBehaviour[][] behaviours;

    public LayerRuntime(LayerPlan plan, int layerIndex, Dictionary<StateMachineBehaviour, StateMachineBehaviour> copies)
    {
        this.plan = plan;
        this.layerIndex = layerIndex;
        // The base layer starts at full weight whatever its default weight says.
        weight = layerIndex == 0 ? 1f : plan.layer.defaultWeight;
        behaviours = new StateMachineBehaviour[plan.states.Length][];
        for (int i = 0; i < plan.states.Length; i++)
        {
            var protos = plan.states[i].behaviours;
            var arr = new StateMachineBehaviour[protos.Length];
            for (int b = 0; b < protos.Length; b++)
            {
                // Copies are shared by prototype, so a behaviour listed on two states, or on two
                // layers given the same dictionary, keeps one instance and one set of fields.
                if (!copies.TryGetValue(protos[b], out var c)) { c = protos[b].CloneForAnimator(); copies[protos[b]] = c; }
                arr[b] = c;
            }
            behaviours[i] = arr;
        }
    }

    public bool inTransition => next >= 0;

    public void Request(int state, float normalizedTime, float duration, bool fixedDuration)
    {
        // There is a single slot: a second request before the next update replaces the first.
        requestState = state; requestTime = normalizedTime; requestDuration = duration; requestFixed = fixedDuration;
    }

    // ---- stepping -----------------------------------------------------------------------------

    /// <summary>Advances times, applies requests, takes transitions and queues the behaviour calls.</summary>
    public void Step(Animator a, float dt, List<BehaviourCall> calls)
    {
        var p = a.values;
        if (current < 0)
        {
            int s = Enter(a, plan.root, p, calls);
            // Without an entry state the layer stays unentered and tries again on the next update;
            // a waiting request stays queued until then.
            if (s < 0) return;
            StartState(s, 0f, calls);
        }
        // This comes before the clocks move, so a requested state already advances by this
        // update's dt.
        if (requestState >= 0) ApplyRequest(a, calls);

        float animSpeed = a.speed;
        currentPrev = currentTime;
        // Dividing by the length makes the step normalized: with dt 0.1, animator speed 1, state
        // speed 2 and length 0.5, the time grows by 0.4.
        currentTime += dt * animSpeed * StateSpeed(current, p) / a.StateLength(current, this);
        if (next >= 0)
        {
            nextPrev = nextTime;
            nextTime += dt * animSpeed * StateSpeed(next, p) / a.StateLength(next, this);
            // Fade time ignores the state speeds and uses the absolute animator speed, so a fade
            // still runs to its end during reverse playback.
            transitionElapsed += dt * MathF.Abs(animSpeed);
        }

        // At most one new transition per update, like a single evaluation pass.
        if (!TryTransitions(a, calls) && next >= 0 && transitionElapsed >= transitionDuration) Complete(calls);

        // Queued last, so a state that took over in this step gets its Enter before its first
        // Update.
        calls.Add(new BehaviourCall(BehaviourCall.Kind.Update, this, current));
        if (next >= 0) calls.Add(new BehaviourCall(BehaviourCall.Kind.Update, this, next));
    }

    public static float StateSpeed(LayerPlan plan, int state, AnimatorParameters p)
    {
        var s = plan.states[state].state;
        float speed = s.speed;
        if (s.speedParameterActive) speed *= p.NumberByName(s.speedParameter);
        return speed;
    }

    private float StateSpeed(int state, AnimatorParameters p) => StateSpeed(plan, state, p);

    private void ApplyRequest(Animator a, List<BehaviourCall> calls)
    {
        int s = requestState;
        requestState = -1;
        // Negative infinity stands for a request without a start time.
        float t = float.IsNegativeInfinity(requestTime) ? 0f : requestTime;
        if (requestDuration < 0f || current < 0)
        {
            // Playing the state that already runs alone, with no time given, must not restart it.
            if (float.IsNegativeInfinity(requestTime) && s == current && next < 0) return;
            // StartState clears next without a hook, so the abandoned destination has to get its
            // Exit here.
            if (next >= 0) { calls.Add(new BehaviourCall(BehaviourCall.Kind.Exit, this, next)); next = -1; }
            if (s != current) calls.Add(new BehaviourCall(BehaviourCall.Kind.Exit, this, current));
            StartState(s, t, calls);
            return;
        }
        // A relative duration is a fraction of the source state's length: 0.25 of a length of 2
        // gives 0.5.
        float duration = requestFixed ? requestDuration : requestDuration * a.StateLength(current, this);
        Begin(a, s, t, duration, null, false, calls);
    }

    private void StartState(int s, float time, List<BehaviourCall> calls)
    {
        current = s;
        currentTime = currentPrev = time;
        currentFresh = true;
        next = -1;
        transition = null;
        calls.Add(new BehaviourCall(BehaviourCall.Kind.Enter, this, s));
    }

    private bool TryTransitions(Animator a, List<BehaviourCall> calls)
    {
        var p = a.values;
        if (next < 0)
        {
            // Any-state transitions go before the state's own, and list order decides within each.
            // When Take finds no destination, the search moves on to the next candidate.
            foreach (var t in plan.anyState)
                if (Allowed(t, current, true, p) && Take(a, t, true, calls)) return true;
            foreach (var t in plan.states[current].state.transitions)
                if (Allowed(t, current, false, p) && Take(a, t, false, calls)) return true;
            return false;
        }
        var src = transition?.interruptionSource ?? TransitionInterruptionSource.None;
        if (src == TransitionInterruptionSource.None) return false;
        bool sourceFirst = src is TransitionInterruptionSource.Source or TransitionInterruptionSource.SourceThenDestination;
        bool both = src is TransitionInterruptionSource.SourceThenDestination or TransitionInterruptionSource.DestinationThenSource;
        for (int pass = 0; pass < (both ? 2 : 1); pass++)
        {
            // The second pass looks at the other side, so DestinationThenSource tries next first
            // and then current.
            bool fromSource = pass == 0 ? sourceFirst : !sourceFirst;
            int from = fromSource ? current : next;
            foreach (var t in plan.states[from].state.transitions)
            {
                // The running transition may not interrupt itself, or a condition that still holds
                // would restart the fade on each update.
                if (t == transition || !Allowed(t, from, false, p)) continue;
                if (!fromSource)
                {
                    // Cutting in from the destination: it becomes the source of the new fade.
                    calls.Add(new BehaviourCall(BehaviourCall.Kind.Exit, this, current));
                    // Promotion keeps the running times, so the pose does not jump, and it happens
                    // before Take so that a relative duration is measured on this state's length.
                    current = next; currentTime = nextTime; currentPrev = nextPrev; currentFresh = false;
                    next = -1;
                }
                else if (next >= 0) { calls.Add(new BehaviourCall(BehaviourCall.Kind.Exit, this, next)); next = -1; }
                if (Take(a, t, false, calls)) return true;
            }
        }
        return false;
    }

    private bool Allowed(AnimatorStateTransition t, int from, bool fromAny, AnimatorParameters p)
    {
        if (t.mute) return false;
        // With neither an exit time nor a condition, nothing could ever trigger the transition.
        if (!t.hasExitTime && t.conditions.Count == 0) return false;
        if (fromAny && !t.canTransitionToSelf && t.destinationState != null && plan.IndexOf(t.destinationState) == from) return false;
        foreach (var c in t.conditions) if (!p.Check(c)) return false;
        // Exit times are not tested for any-state transitions; their conditions alone decide.
        if (t.hasExitTime && !fromAny)
        {
            float prev = from == current ? currentPrev : nextPrev;
            float now = from == current ? currentTime : nextTime;
            bool fresh = from == current && currentFresh;
            if (!ExitTimeReached(t.exitTime, prev, now, fresh)) return false;
        }
        return true;
    }

    /// <summary>Below 1 the exit time recurs every loop; from 1 it holds once reached.</summary>
    internal static bool ExitTimeReached(float exitTime, float prev, float now, bool fresh)
    {
        if (exitTime >= 1f) return now >= exitTime;
        // Sorting the two times makes the window work for reverse playback too.
        float lo = MathF.Min(prev, now), hi = MathF.Max(prev, now);
        // Finds the latest crossing at or before hi. For exit time 0.75 and a move from 1.6 to
        // 1.8, k is 1 and the crossing 1.75 lies inside; from 1.8 to 1.9 it is 1.75 again, now
        // behind the window, so the result is false.
        float k = MathF.Floor(hi - exitTime);
        float crossing = k + exitTime;
        // The lower edge is excluded because the previous window already included it. A fresh
        // state has no previous window, so one started at 0 can still leave at exit time 0.
        return crossing <= hi && (crossing > lo || (fresh && crossing >= lo));
    }

    private bool Take(Animator a, AnimatorStateTransition t, bool fromAny, List<BehaviourCall> calls)
    {
        int dest;
        // Leaving through an exit re-enters at the root, whose own behaviours are not told again.
        if (t.isExit) dest = Enter(a, plan.root, a.values, calls, skipRoot: true);
        else if (t.destinationStateMachine != null && plan.machines.TryGetValue(t.destinationStateMachine, out var mp)) dest = Enter(a, mp, a.values, calls);
        else dest = plan.IndexOf(t.destinationState);
        if (dest < 0) return false;
        // Conditions are consumed only once a destination is known, so a transition that leads
        // nowhere does not use them up.
        a.values.Consume(t.conditions);
        float duration = t.hasFixedDuration ? t.duration : t.duration * a.StateLength(current, this);
        Begin(a, dest, t.offset, duration, t, fromAny, calls);
        return true;
    }

    private void Begin(Animator a, int dest, float offset, float duration, AnimatorStateTransition? t, bool fromAny, List<BehaviourCall> calls)
    {
        // Reached with a fade running when a cross-fade request replaces it: current stays the
        // source and the old destination is dropped.
        if (next >= 0) calls.Add(new BehaviourCall(BehaviourCall.Kind.Exit, this, next));
        next = dest;
        nextTime = nextPrev = offset;
        nextFresh = true;
        transitionElapsed = 0f;
        transitionDuration = MathF.Max(0f, duration);
        transition = t;
        transitionFromAny = fromAny;
        if (transitionDuration <= 0f)
        {
            // A cut: the old state is left before the new one (which may be the same) is entered.
            calls.Add(new BehaviourCall(BehaviourCall.Kind.Exit, this, current));
            calls.Add(new BehaviourCall(BehaviourCall.Kind.Enter, this, dest));
            Complete(calls, exitCalled: true);
            return;
        }
        // In a timed fade the new state is entered now, while the old one gets its Exit only from
        // Complete or an interruption.
        calls.Add(new BehaviourCall(BehaviourCall.Kind.Enter, this, dest));
    }

    private void Complete(List<BehaviourCall> calls, bool exitCalled = false)
    {
        if (!exitCalled) calls.Add(new BehaviourCall(BehaviourCall.Kind.Exit, this, current));
        current = next;
        // The times carry over, so the destination plays on from where the fade brought it.
        currentTime = nextTime;
        currentPrev = nextPrev;
        currentFresh = nextFresh;
        next = -1;
        transition = null;
    }

    /// <summary>Enters a machine: its behaviours hear it, then the first entry transition that holds, else the default.</summary>
    private int Enter(Animator a, MachinePlan m, AnimatorParameters p, List<BehaviourCall> calls, bool skipRoot = false)
    {
        // Each round goes one machine deeper; the limit ends the search when entry transitions
        // lead in a circle.
        for (int guard = 0; guard < 16; guard++)
        {
            if (!skipRoot || m != plan.root)
                foreach (var b in m.machine.behaviours) calls.Add(BehaviourCall.MachineEnter(this, b, m.pathHash));
            AnimatorStateTransition? chosen = null;
            foreach (var t in m.machine.entryTransitions)
            {
                bool ok = !t.mute;
                // An entry transition without conditions holds at once, so those listed after it
                // are not reached.
                foreach (var c in t.conditions) ok &= p.Check(c);
                if (ok) { chosen = t; break; }
            }
            if (chosen?.destinationStateMachine != null && plan.machines.TryGetValue(chosen.destinationStateMachine, out var sub)) { m = sub; continue; }
            var s = chosen?.destinationState ?? m.machine.defaultState;
            if (s == null) return -1;
            int idx = plan.IndexOf(s);
            if (idx < 0) return -1;
            // A default in a nested machine enters that machine too.
            var owner = plan.states[idx].machine;
            // Only an owner deeper than m is announced here, since m's own behaviours were queued
            // above.
            if (owner != m && owner.depth > m.depth)
                foreach (var b in owner.machine.behaviours) calls.Add(BehaviourCall.MachineEnter(this, b, owner.pathHash));
            return idx;
        }
        return -1;
    }
}

/// <summary>A behaviour hook queued during a layer's step and run after it.</summary>
internal readonly struct BehaviourCall
{
    public enum Kind { Enter, Update, Exit, MachineEnter }
    public readonly Kind kind;
    public readonly LayerRuntime layer;
    public readonly int state;
    public readonly StateMachineBehaviour? prototype;
    public readonly int machineHash;

    public BehaviourCall(Kind kind, LayerRuntime layer, int state) { this.kind = kind; this.layer = layer; this.state = state; prototype = null; machineHash = 0; }
    /// <summary>
    /// Machine hooks belong to no state, so they carry the prototype and path hash, with -1 as the
    /// state.
    /// </summary>
    private BehaviourCall(LayerRuntime layer, StateMachineBehaviour proto, int hash) { kind = Kind.MachineEnter; this.layer = layer; state = -1; prototype = proto; machineHash = hash; }
    public static BehaviourCall MachineEnter(LayerRuntime layer, StateMachineBehaviour proto, int hash) => new(layer, proto, hash);
}
