/*
 * Wraps an AnimatorController and a ClipSet in short calls for declaring parameters, making states
 * and linking them. The instance methods add parameters to the controller or look up clips by
 * name, while the static ones work on the state machine, state or transition passed in. A caller
 * usually creates a link with To, AtEnd or Any and passes the result through the condition
 * helpers.
 */
using Cityborne.Engine;
using static Cityborne.Engine.AnimatorConditionMode;

namespace Cityborne.Content.People.Animations;

/// <summary>Short hands for building the people's state machines.</summary>
internal sealed class ControllerKit
{
    public readonly AnimatorController controller;
    public readonly ClipSet clips;

    public ControllerKit(string name, ClipSet clips) { controller = new AnimatorController(name); this.clips = clips; }

    public void Floats(params string[] names) { foreach (var n in names) controller.AddParameter(n, AnimatorControllerParameterType.Float); }
    public void Bools(params string[] names) { foreach (var n in names) controller.AddParameter(n, AnimatorControllerParameterType.Bool); }
    public void Ints(params string[] names) { foreach (var n in names) controller.AddParameter(n, AnimatorControllerParameterType.Int); }
    public void Triggers(params string[] names) { foreach (var n in names) controller.AddParameter(n, AnimatorControllerParameterType.Trigger); }
    /// <summary>A speed multiplier parameter: starts at 1 so a writer that never writes it leaves speeds alone.</summary>
    public void Multiplier(string name) => controller.AddParameter(name, AnimatorControllerParameterType.Float).defaultFloat = 1f;

    public BlendTree Tree1D(string name, string parameter, params (string clip, float at)[] children)
    {
        var t = new BlendTree(name, BlendTreeType.Simple1D, parameter);
        // Looking a clip up builds it if this is its first use, so making a tree can be slow the
        // first time, and a name without a recipe throws here. The number is the parameter value
        // tied to that clip.
        foreach (var (clip, at) in children) t.AddChild(clips[clip], at);
        return t;
    }

    public static AnimatorState State(AnimatorStateMachine m, string name, Motion? motion, string tag = "")
    {
        var s = m.AddState(name, motion);
        s.tag = tag;
        return s;
    }

    /// <summary>
    /// The new link carries no condition; add them with the helpers below.
    /// </summary>
    public static AnimatorStateTransition To(AnimatorState from, AnimatorState to, float duration = 0.2f) { var t = from.AddTransition(to); t.duration = duration; return t; }

    /// <summary>Leaves when the clip is (nearly) done.</summary>
    public static AnimatorStateTransition AtEnd(AnimatorState from, AnimatorState to, float exit = 0.92f, float duration = 0.2f)
    {
        var t = from.AddTransition(to, hasExitTime: true);
        t.exitTime = exit; t.duration = duration;
        return t;
    }

    public static AnimatorStateTransition Any(AnimatorStateMachine m, AnimatorState to, float duration = 0.15f)
    {
        var t = m.AddAnyStateTransition(to);
        // A link from any state also applies while its target is playing. Without this setting, a
        // condition that stays true would keep restarting the target.
        t.duration = duration; t.canTransitionToSelf = false;
        return t;
    }

    /// <summary>
    /// These helpers return the transition, so calls nest: Gt(If(To(a, b), "x"), "y", 0.5f) puts
    /// both conditions on one link. The 0 is a filler, since a true or false test has no threshold.
    /// </summary>
    public static AnimatorStateTransition If(AnimatorStateTransition t, string p) => t.AddCondition(AnimatorConditionMode.If, 0f, p);
    public static AnimatorStateTransition IfNot(AnimatorStateTransition t, string p) => t.AddCondition(AnimatorConditionMode.IfNot, 0f, p);
    /// <summary>
    /// The enum name is written out because a bare Equals would mean object.Equals, just as If and
    /// IfNot would mean the methods above. Greater and Less have no such clash.
    /// </summary>
    public static AnimatorStateTransition Eq(AnimatorStateTransition t, string p, float v) => t.AddCondition(AnimatorConditionMode.Equals, v, p);
    public static AnimatorStateTransition Gt(AnimatorStateTransition t, string p, float v) => t.AddCondition(Greater, v, p);
    public static AnimatorStateTransition Lt(AnimatorStateTransition t, string p, float v) => t.AddCondition(Less, v, p);
}
