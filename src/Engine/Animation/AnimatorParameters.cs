/*
 * Keeps one animator's parameter values in arrays parallel to the definitions, so a single index
 * reaches a parameter's definition, values and smoothing velocity. Reset builds the arrays and the
 * hash lookup, and has to run before any lookup can succeed. Find turns a name hash into that
 * index, and Require adds a check of the kind. Check evaluates a transition's condition against
 * the values, and Consume clears the triggers once the transition is taken.
 */
namespace Cityborne.Engine;

/// <summary>An animator's own parameter values, found by name hash.</summary>
internal sealed class AnimatorParameters
{
    public AnimatorControllerParameter[] defs = [];
    private readonly Dictionary<int, int> index = new();
    public float[] floats = [];
    public int[] ints = [];
    /// <summary>
    /// Holds triggers as well as bools: a trigger that is set stays true until Consume clears it.
    /// </summary>
    public bool[] bools = [];
    /// <summary>
    /// SmoothDamp's running speed for each parameter; it must persist between calls for the
    /// approach to stay smooth.
    /// </summary>
    private float[] velocity = [];
    /// <summary>
    /// Hashes already reported. Reset leaves it alone, so a hash warns once in the life of this
    /// object.
    /// </summary>
    private HashSet<int>? warned;
    /// <summary>Bumped on every write, so values derived from the parameters (blend weights) know when to recompute.</summary>
    public int version;

    public void Reset(AnimatorControllerParameter[] parameters)
    {
        defs = parameters;
        version++;
        index.Clear();
        int n = parameters.Length;
        floats = new float[n]; ints = new int[n]; bools = new bool[n]; velocity = new float[n];
        for (int i = 0; i < n; i++)
        {
            var p = parameters[i];
            // With duplicate names the first one wins; the later one still has a slot, but no hash
            // leads to it.
            index.TryAdd(p.nameHash, i);
            // A trigger starts unset even when its default is true, so no transition fires from a
            // default.
            floats[i] = p.defaultFloat; ints[i] = p.defaultInt; bools[i] = p.defaultBool && p.type != AnimatorControllerParameterType.Trigger;
        }
    }

    public int Find(int hash) => index.TryGetValue(hash, out var i) ? i : -1;

    /// <summary>The parameter's index if it exists and has one of the kinds; otherwise warns once and gives -1.</summary>
    public int Require(int hash, string? name, AnimatorControllerParameterType kind, AnimatorControllerParameterType alt, Animator owner)
    {
        int i = Find(hash);
        if (i >= 0 && (defs[i].type == kind || defs[i].type == alt)) return i;
        Warn(hash, i, name, kind, owner);
        return -1;
    }

    // Apart from the lookup, so the closure it needs is not made on every parameter write.
    private void Warn(int hash, int i, string? name, AnimatorControllerParameterType kind, Animator owner)
    {
        warned ??= new HashSet<int>();
        if (!warned.Add(hash)) return;
        string label = name ?? defs.FirstOrDefault(d => d.nameHash == hash)?.name ?? $"Hash {hash}";
        Debug.LogWarning(i < 0
            ? $"Parameter '{label}' does not exist on animator of '{owner.gameObject.name}'."
            : $"Parameter '{label}' is a {defs[i].type}, not a {kind}, on animator of '{owner.gameObject.name}'.");
    }

    public float GetNumber(int i) => defs[i].type switch
    {
        AnimatorControllerParameterType.Float => floats[i],
        AnimatorControllerParameterType.Int => ints[i],
        _ => bools[i] ? 1f : 0f,
    };

    public float NumberByName(string name)
    {
        // An empty name and an unknown one both give 0.
        if (name.Length == 0) return 0f;
        int i = Find(Animator.StringToHash(name));
        return i < 0 ? 0f : GetNumber(i);
    }

    /// <summary>Critically damped approach to the value (the velocity is kept per parameter).</summary>
    public void Damp(int i, float target, float dampTime, float deltaTime)
    {
        // Without a damp time the value jumps to the target; with one but no elapsed time it stays
        // put. Both drop the stored velocity.
        if (dampTime <= 0f || deltaTime <= 0f) { floats[i] = dampTime <= 0f ? target : floats[i]; velocity[i] = 0f; return; }
        floats[i] = Mathf.SmoothDamp(floats[i], target, ref velocity[i], dampTime, float.PositiveInfinity, deltaTime);
    }

    public bool Check(in AnimatorCondition c)
    {
        int i = Find(Animator.StringToHash(c.parameter));
        // An unknown parameter fails the condition in every mode, IfNot and NotEqual included.
        if (i < 0) return false;
        var type = defs[i].type;
        switch (c.mode)
        {
            case AnimatorConditionMode.If: return type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger ? bools[i] : GetNumber(i) != 0f;
            case AnimatorConditionMode.IfNot: return type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger ? !bools[i] : GetNumber(i) == 0f;
            case AnimatorConditionMode.Greater: return GetNumber(i) > c.threshold;
            case AnimatorConditionMode.Less: return GetNumber(i) < c.threshold;
            // An int compares with the rounded threshold, and halves round to even: 2.5 matches 2,
            // 3.5 matches 4. Other kinds compare exactly.
            case AnimatorConditionMode.Equals: return type == AnimatorControllerParameterType.Int ? ints[i] == (int)MathF.Round(c.threshold) : GetNumber(i) == c.threshold;
            case AnimatorConditionMode.NotEqual: return type == AnimatorControllerParameterType.Int ? ints[i] != (int)MathF.Round(c.threshold) : GetNumber(i) != c.threshold;
            default: return false;
        }
    }

    /// <summary>Clears the triggers a taken transition used, so each set fires once.</summary>
    public void Consume(List<AnimatorCondition> conditions)
    {
        foreach (var c in conditions)
        {
            int i = Find(Animator.StringToHash(c.parameter));
            if (i >= 0 && defs[i].type == AnimatorControllerParameterType.Trigger) bools[i] = false;
        }
    }
}
