namespace Cityborne.Engine;

/// <summary>Kind numbers match the ones stored in authored attack data.</summary>
public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

public enum AnimatorConditionMode { If = 1, IfNot = 2, Greater = 3, Less = 4, Equals = 6, NotEqual = 7 }

/// <summary>Which transitions may cut into a running transition.</summary>
public enum TransitionInterruptionSource { None, Source, Destination, SourceThenDestination, DestinationThenSource }

public sealed class AnimatorControllerParameter
{
    public string name = "";
    public AnimatorControllerParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
    public int nameHash => Animator.StringToHash(name);
}

public struct AnimatorCondition
{
    public AnimatorConditionMode mode;
    public string parameter;
    public float threshold;
}

/// <summary>A move from a state (or from any state) to a state, a sub-machine or the exit.</summary>
public sealed class AnimatorStateTransition
{
    public AnimatorState? destinationState;
    public AnimatorStateMachine? destinationStateMachine;
    public bool isExit;
    public readonly List<AnimatorCondition> conditions = new();
    public bool hasExitTime;
    /// <summary>Normalised time of the source: below 1 it is checked every loop, from 1 once reached.</summary>
    public float exitTime = 0.75f;
    /// <summary>Duration in seconds when true, else as a fraction of the source state's length.</summary>
    public bool hasFixedDuration = true;
    public float duration = 0.25f;
    /// <summary>Normalised start time of the destination.</summary>
    public float offset;
    public TransitionInterruptionSource interruptionSource;
    /// <summary>Any-state transitions only: may restart the state that is already playing.</summary>
    public bool canTransitionToSelf = true;
    public bool mute;
    public string name = "";

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        conditions.Add(new AnimatorCondition { mode = mode, threshold = threshold, parameter = parameter });
        return this;
    }
}

/// <summary>A state: a motion played at a speed (times an optional parameter), with a tag and transitions.</summary>
public sealed class AnimatorState
{
    public string name = "";
    public string tag = "";
    public Motion? motion;
    public float speed = 1f;
    /// <summary>Float parameter multiplying the speed when <see cref="speedParameterActive"/>; may be negative (plays backwards).</summary>
    public string speedParameter = "";
    public bool speedParameterActive;
    public readonly List<AnimatorStateTransition> transitions = new();
    public readonly List<StateMachineBehaviour> behaviours = new();
    internal AnimatorStateMachine? owner;

    public int nameHash => Animator.StringToHash(name);

    public AnimatorStateTransition AddTransition(AnimatorState destination, bool hasExitTime = false)
    {
        var t = new AnimatorStateTransition { destinationState = destination, hasExitTime = hasExitTime };
        transitions.Add(t);
        owner?.Changed();
        return t;
    }

    public AnimatorStateTransition AddTransition(AnimatorStateMachine destination)
    {
        var t = new AnimatorStateTransition { destinationStateMachine = destination };
        transitions.Add(t);
        owner?.Changed();
        return t;
    }

    public AnimatorStateTransition AddExitTransition(bool hasExitTime = false)
    {
        var t = new AnimatorStateTransition { isExit = true, hasExitTime = hasExitTime };
        transitions.Add(t);
        owner?.Changed();
        return t;
    }

    public T AddStateMachineBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        var b = new T();
        behaviours.Add(b);
        owner?.Changed();
        return b;
    }

    public void AddStateMachineBehaviour(StateMachineBehaviour b) { behaviours.Add(b); owner?.Changed(); }
}

/// <summary>States, nested machines, any-state and entry transitions. Entering a machine takes the
/// first entry transition whose conditions hold, else the default state.</summary>
public sealed class AnimatorStateMachine
{
    public string name = "";
    public readonly List<AnimatorState> states = new();
    public readonly List<AnimatorStateMachine> stateMachines = new();
    public readonly List<AnimatorStateTransition> anyStateTransitions = new();
    public readonly List<AnimatorStateTransition> entryTransitions = new();
    public readonly List<StateMachineBehaviour> behaviours = new();
    private AnimatorState? defaultStateRef;
    internal AnimatorStateMachine? parent;
    internal AnimatorController? controller;

    public AnimatorState? defaultState
    {
        get => defaultStateRef ?? (states.Count > 0 ? states[0] : stateMachines.Count > 0 ? stateMachines[0].defaultState : null);
        set { defaultStateRef = value; Changed(); }
    }

    internal void Changed()
    {
        for (var m = this; m != null; m = m.parent) m.controller?.Invalidate();
    }

    public AnimatorState AddState(string name, Motion? motion = null)
    {
        var s = new AnimatorState { name = name, motion = motion, owner = this };
        states.Add(s);
        Changed();
        return s;
    }

    public AnimatorStateMachine AddStateMachine(string name)
    {
        var m = new AnimatorStateMachine { name = name, parent = this };
        stateMachines.Add(m);
        Changed();
        return m;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition { destinationState = destination };
        anyStateTransitions.Add(t);
        Changed();
        return t;
    }

    public AnimatorStateTransition AddEntryTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition { destinationState = destination, duration = 0f };
        entryTransitions.Add(t);
        Changed();
        return t;
    }

    public T AddStateMachineBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        var b = new T();
        behaviours.Add(b);
        Changed();
        return b;
    }
}

/// <summary>A set of bone paths a layer is limited to; an empty or missing mask means every bone.</summary>
public sealed class AvatarMask
{
    public readonly HashSet<string> paths = new(StringComparer.Ordinal);
    /// <summary>Paths include every bone under them.</summary>
    public bool includeChildren = true;

    public AvatarMask() { }
    public AvatarMask(params string[] paths) { foreach (var p in paths) this.paths.Add(p); }

    internal bool Contains(string path)
    {
        if (paths.Count == 0 || paths.Contains(path)) return true;
        if (!includeChildren) return false;
        foreach (var p in paths)
            if (path.Length > p.Length && path[p.Length] == '/' && path.StartsWith(p, StringComparison.Ordinal)) return true;
        return false;
    }
}

/// <summary>A layer overrides the layers below by its weight, on the bones its motions key (within its mask).</summary>
public sealed class AnimatorControllerLayer
{
    public string name = "";
    public float defaultWeight = 1f;
    public AvatarMask? avatarMask;
    /// <summary>Calls OnAnimatorIK for this layer and solves the IK goals after it.</summary>
    public bool iKPass;
    public AnimatorStateMachine stateMachine = new();
}

/// <summary>What an animator plays: a controller, or an override that swaps its clips.</summary>
public abstract class RuntimeAnimatorController
{
    public string name = "";
    public abstract AnimationClip[] animationClips { get; }
    internal abstract AnimatorController baseController { get; }
    /// <summary>The clip actually played for an authored clip slot.</summary>
    internal virtual AnimationClip Resolve(AnimationClip clip) => clip;
    /// <summary>Bumped when the clip slots change, so animators rebind.</summary>
    internal int slotVersion;
}

/// <summary>Parameters and layers of state machines, authored by content code. Shared by all animators that play it.</summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    public readonly List<AnimatorControllerParameter> parameterList = new();
    private readonly List<AnimatorControllerLayer> layerList = new();
    private ControllerPlan? plan;

    public AnimatorController() { }
    public AnimatorController(string name) { this.name = name; }

    /// <summary>One layer with a state per clip, named after it (the first plays first): a simple clip player, driven by Play/CrossFade.</summary>
    public static AnimatorController FromClips(string name, params AnimationClip[] clips)
    {
        var c = new AnimatorController(name);
        var sm = c.AddLayer("Base Layer").stateMachine;
        foreach (var clip in clips) sm.AddState(clip.name, clip);
        return c;
    }

    public AnimatorControllerParameter[] parameters => parameterList.ToArray();
    public AnimatorControllerLayer[] layers => layerList.ToArray();
    internal override AnimatorController baseController => this;

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        var p = new AnimatorControllerParameter { name = name, type = type };
        parameterList.Add(p);
        Invalidate();
        return p;
    }

    /// <summary>Adds a layer with an empty state machine; the first is the base layer, always at weight 1.</summary>
    public AnimatorControllerLayer AddLayer(string name)
    {
        var l = new AnimatorControllerLayer { name = name };
        l.stateMachine.name = name;
        l.stateMachine.controller = this;
        layerList.Add(l);
        Invalidate();
        return l;
    }

    public AnimatorControllerLayer AddLayer(AnimatorControllerLayer layer)
    {
        layer.stateMachine.controller = this;
        layerList.Add(layer);
        Invalidate();
        return layer;
    }

    public override AnimationClip[] animationClips
    {
        get
        {
            var set = new List<AnimationClip>();
            foreach (var l in layerList) Collect(l.stateMachine, set);
            return set.ToArray();
        }
    }

    private static void Collect(AnimatorStateMachine m, List<AnimationClip> into)
    {
        foreach (var s in m.states) CollectMotion(s.motion, into);
        foreach (var sub in m.stateMachines) Collect(sub, into);
    }

    internal static void CollectMotion(Motion? motion, List<AnimationClip> into)
    {
        if (motion is AnimationClip c) { if (!into.Contains(c)) into.Add(c); }
        else if (motion is BlendTree t) foreach (var ch in t.children) CollectMotion(ch.motion, into);
    }

    internal void Invalidate() { plan = null; slotVersion++; }

    // Shared by every animator that plays it, maybe on several hosts at once: one plan must win.
    internal ControllerPlan Plan
    {
        get
        {
            var p = Volatile.Read(ref plan);
            if (p != null) return p;
            var made = ControllerPlan.Build(this, layerList);
            return Interlocked.CompareExchange(ref plan, made, null) ?? made;
        }
    }
}

/// <summary>Replaces clips of a controller by the authored clip's name; states and parameters stay.</summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    private RuntimeAnimatorController? source;
    private readonly Dictionary<string, AnimationClip?> overrides = new(StringComparer.Ordinal);

    public AnimatorOverrideController() { }
    public AnimatorOverrideController(RuntimeAnimatorController controller) { source = controller; }

    public RuntimeAnimatorController? runtimeAnimatorController
    {
        get => source;
        set { source = value; slotVersion++; }
    }

    internal override AnimatorController baseController =>
        source?.baseController ?? throw new InvalidOperationException($"override controller '{name}' has no controller to override");

    /// <summary>The replacement for the authored clip of that name (the original when none is set); null clears it.</summary>
    public AnimationClip? this[string clipName]
    {
        get
        {
            if (overrides.TryGetValue(clipName, out var c) && c != null) return c;
            return source == null ? null : Array.Find(source.animationClips, x => x.name == clipName);
        }
        set { overrides[clipName] = value; slotVersion++; }
    }

    public AnimationClip? this[AnimationClip original] { get => this[original.name]; set => this[original.name] = value; }

    public int overridesCount => overrides.Count;

    public List<KeyValuePair<AnimationClip, AnimationClip?>> GetOverrides()
    {
        var list = new List<KeyValuePair<AnimationClip, AnimationClip?>>();
        if (source == null) return list;
        foreach (var c in source.animationClips)
            list.Add(new(c, overrides.TryGetValue(c.name, out var o) ? o : null));
        return list;
    }

    public void ApplyOverrides(IList<KeyValuePair<AnimationClip, AnimationClip?>> list)
    {
        foreach (var kv in list) overrides[kv.Key.name] = kv.Value;
        slotVersion++;
    }

    public override AnimationClip[] animationClips =>
        source == null ? [] : Array.ConvertAll(source.animationClips, c => Resolve(c));

    internal override AnimationClip Resolve(AnimationClip clip)
    {
        var inner = source == null ? clip : source.Resolve(clip);
        return overrides.TryGetValue(clip.name, out var o) && o != null ? o : inner;
    }
}
