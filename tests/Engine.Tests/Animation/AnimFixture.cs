using System.Numerics;

namespace Cityborne.Engine.Tests.Animation;

/// <summary>Small controllers and clips the animation tests share.</summary>
internal static class AnimFixture
{
    public const string Bone = "Bone";

    /// <summary>A clip moving "Bone" along x from a to b over length seconds (linear).</summary>
    public static AnimationClip MoveX(string name, float a, float b, float length = 1f, bool loop = true)
    {
        var c = new AnimationClip(name, loop);
        c.SetCurve(Bone, "localPosition.x", AnimationCurve.Linear(0f, a, length, b));
        return c;
    }

    /// <summary>A clip holding "Bone" at x = value for length seconds.</summary>
    public static AnimationClip HoldX(string name, float value, float length = 1f, bool loop = true)
    {
        var c = new AnimationClip(name, loop);
        c.SetCurve(Bone, "localPosition.x", AnimationCurve.Constant(0f, length, value));
        return c;
    }

    /// <summary>An object with a child "Bone" and an animator playing the controller.</summary>
    public static (Animator animator, Transform bone) Rig(RuntimeAnimatorController controller)
    {
        var go = new GameObject("Rig");
        var bone = new GameObject(Bone).transform;
        bone.SetParent(go.transform, false);
        var a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = controller;
        return (a, bone);
    }

    public static Vector3 X(float x) => new(x, 0f, 0f);
}

/// <summary>Counts the hooks it hears, by kind and state.</summary>
internal sealed class Recorder : StateMachineBehaviour
{
    public readonly List<string> log = new();
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => log.Add("enter " + Name(stateInfo));
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => log.Add("exit " + Name(stateInfo));
    public override void OnStateMachineEnter(Animator animator, int stateMachinePathHash) => log.Add("machine");
    private static string Name(AnimatorStateInfo i) => i.IsName("A") ? "A" : i.IsName("B") ? "B" : i.IsName("C") ? "C" : "?";
    // Shares the log between the per-animator copy and the test.
    protected internal override StateMachineBehaviour CloneForAnimator() => this;
}
