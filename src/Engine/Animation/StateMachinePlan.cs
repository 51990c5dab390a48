/*
 * Turns an authored controller into flat arrays and lookup tables, one LayerPlan per layer.
 * ControllerPlan.Build calls LayerPlan.Build, whose recursive Walk goes through the machines depth
 * first and appends to lists shared by the whole walk. The lookups are filled after the walk,
 * because they store positions in the finished state array. Building also writes to the authored
 * objects, setting each state's owner and each sub-machine's parent. The arrays are snapshots, so
 * a state or transition added later shows up only in a new build.
 */
namespace Cityborne.Engine;

/// <summary>A controller's machines flattened per layer: states by index and hash, transitions resolved.</summary>
internal sealed class ControllerPlan
{
    public required LayerPlan[] layers;
    public required AnimatorControllerParameter[] parameters;

    public static ControllerPlan Build(AnimatorController c, List<AnimatorControllerLayer> layers)
    {
        var lp = new LayerPlan[layers.Count];
        for (int i = 0; i < layers.Count; i++) lp[i] = LayerPlan.Build(layers[i]);
        return new ControllerPlan { layers = lp, parameters = c.parameterList.ToArray() };
    }
}

internal sealed class MachinePlan
{
    public required AnimatorStateMachine machine;
    public MachinePlan? parent;
    /// <summary>
    /// Names joined by dots from the layer name down: machine Move in layer Base has path
    /// Base.Move, and its state Run has full path Base.Move.Run.
    /// </summary>
    public required string path;
    public int pathHash;
    public int depth;
}

internal sealed class StatePlan
{
    public required AnimatorState state;
    public required MachinePlan machine;
    public required string fullPath;
    public int fullHash, shortHash, tagHash;
    /// <summary>The state's behaviours, then those of its machines outward.</summary>
    public required StateMachineBehaviour[] behaviours;
}

internal sealed class LayerPlan
{
    public required AnimatorControllerLayer layer;
    public required StatePlan[] states;
    public required MachinePlan root;
    public readonly Dictionary<int, int> byHash = new();
    /// <summary>
    /// Keyed by object identity, so states with equal names keep separate indices.
    /// </summary>
    public readonly Dictionary<AnimatorState, int> indexOf = new(ReferenceEqualityComparer.Instance);
    public readonly Dictionary<AnimatorStateMachine, MachinePlan> machines = new(ReferenceEqualityComparer.Instance);
    /// <summary>Any-state transitions of every machine of the layer: they all leave the same "any state".</summary>
    public required AnimatorStateTransition[] anyState;

    public static LayerPlan Build(AnimatorControllerLayer layer)
    {
        var states = new List<StatePlan>();
        var any = new List<AnimatorStateTransition>();
        var root = new MachinePlan { machine = layer.stateMachine, path = layer.name, pathHash = Animator.StringToHash(layer.name) };
        var machines = new List<MachinePlan>();
        Walk(root, states, any, machines);
        var plan = new LayerPlan { layer = layer, states = states.ToArray(), root = root, anyState = any.ToArray() };
        foreach (var m in machines) plan.machines[m.machine] = m;
        for (int i = 0; i < plan.states.Length; i++)
        {
            var s = plan.states[i];
            plan.indexOf[s.state] = i;
            // TryAdd keeps the first entry: if two states share a full path, the hash finds the
            // one walked earlier, while indexOf still reaches both.
            plan.byHash.TryAdd(s.fullHash, i);
        }
        // Short names second, so a full path never loses to another state's short name.
        for (int i = 0; i < plan.states.Length; i++) plan.byHash.TryAdd(plan.states[i].shortHash, i);
        return plan;
    }

    private static void Walk(MachinePlan m, List<StatePlan> states, List<AnimatorStateTransition> any, List<MachinePlan> machines)
    {
        machines.Add(m);
        // Added before the recursion below, so an outer machine's any-state transitions come ahead
        // of those of its sub-machines.
        any.AddRange(m.machine.anyStateTransitions);
        foreach (var s in m.machine.states)
        {
            s.owner = m.machine;
            // A new list, so appending the machines' behaviours leaves the state's own collection
            // unchanged.
            var beh = new List<StateMachineBehaviour>(s.behaviours);
            for (var mm = m; mm != null; mm = mm.parent) beh.AddRange(mm.machine.behaviours);
            string full = m.path + "." + s.name;
            states.Add(new StatePlan
            {
                state = s, machine = m, fullPath = full, behaviours = beh.ToArray(),
                fullHash = Animator.StringToHash(full), shortHash = Animator.StringToHash(s.name), tagHash = Animator.StringToHash(s.tag),
            });
        }
        foreach (var sub in m.machine.stateMachines)
        {
            sub.parent = m.machine;
            string path = m.path + "." + sub.name;
            Walk(new MachinePlan { machine = sub, parent = m, path = path, pathHash = Animator.StringToHash(path), depth = m.depth + 1 }, states, any, machines);
        }
    }

    /// <summary>
    /// Gives -1 for null and for a state that is not in this layer, so check before indexing
    /// states.
    /// </summary>
    public int IndexOf(AnimatorState? s) => s != null && indexOf.TryGetValue(s, out var i) ? i : -1;
}
