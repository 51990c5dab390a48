/*
 * Checks the arithmetic of blending: cross fades, blend trees, masked layers and overridden clips.
 * Most clips hold the bone at a constant x, so the bone's position after a step is the weighted
 * sum of the clips' values and a weight can be read straight from it. Two of the tests skip the
 * host and ask a BlendTree for its weights directly. Weights come back in the order in which the
 * children were added, so the expected indices depend on the AddChild calls.
 */
using System.Numerics;

namespace Cityborne.Engine.Tests.Animation;

public class BlendingTests
{
    [Fact]
    public void Cross_fade_moves_weight_linearly_over_its_duration()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var c = new AnimatorController("C");
        var sm = c.AddLayer("Base Layer").stateMachine;
        // With A at 0 and B at 1, the bone's x equals the weight of B.
        sm.AddState("A", AnimFixture.HoldX("a", 0f));
        sm.AddState("B", AnimFixture.HoldX("b", 1f));
        var (a, bone) = AnimFixture.Rig(c);
        host.Step(0.1f);

        a.CrossFadeInFixedTime("B", 0.5f);
        host.Step(0.1f); // the fade starts in this update and advances by it
        // Each step adds 0.1 / 0.5 = 0.2, so x is 0.4, 0.6 and 0.8 after the second, third and
        // fourth step, and the two clips' weights must add up to 1 throughout.
        for (int i = 2; i <= 4; i++)
        {
            host.Step(0.1f);
            Assert.True(a.IsInTransition(0));
            Assert.True(a.GetNextAnimatorStateInfo(0).IsName("B"));
            Assert.Equal(i * 0.2f, bone.localPosition.X, 3);
            var w = a.GetCurrentAnimatorClipInfo(0)[0].weight + a.GetNextAnimatorClipInfo(0)[0].weight;
            Assert.Equal(1f, w, 4);
        }
        // The fifth step completes the half second, and B becomes the current state.
        host.Step(0.1f);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.Equal(1f, bone.localPosition.X, 4);
    }

    [Fact]
    public void Relative_cross_fade_lasts_a_fraction_of_the_current_state()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var c = new AnimatorController("C");
        var sm = c.AddLayer("Base Layer").stateMachine;
        sm.AddState("A", AnimFixture.HoldX("a", 0f, 2f));
        sm.AddState("B", AnimFixture.HoldX("b", 1f));
        var (a, bone) = AnimFixture.Rig(c);
        a.CrossFade("B", 0.25f); // a quarter of A's two seconds
        // Half of the 0.5 s fade, hence x = 0.5. Read as plain seconds, 0.25 would already have
        // finished the fade here.
        host.Step(0.25f);
        Assert.Equal(0.5f, bone.localPosition.X, 3);
        Assert.Equal(0.5f, a.GetAnimatorTransitionInfo(0).duration, 4);
    }

    /// <summary>
    /// The expected weights are for idle at 0, walk at 0.5 and run at 1. Values outside that range
    /// are held at the nearest end: -1 gives idle alone and 2 gives run alone.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0.25f, 0.5f, 0.5f, 0f)]
    [InlineData(0.5f, 0f, 1f, 0f)]
    [InlineData(0.75f, 0f, 0.5f, 0.5f)]
    [InlineData(2f, 0f, 0f, 1f)]
    public void One_dimensional_tree_blends_the_two_thresholds_around_the_value(float x, float w0, float w1, float w2)
    {
        var t = new BlendTree("Move", BlendTreeType.Simple1D, "Forward");
        // Authored out of order on purpose.
        t.AddChild(new AnimationClip("run"), 1f);
        t.AddChild(new AnimationClip("idle"), 0f);
        t.AddChild(new AnimationClip("walk"), 0.5f);
        Span<float> w = stackalloc float[3];
        t.ComputeWeights(x, 0f, w);
        // Weights follow the order of adding, not the thresholds: run is 0, idle 1 and walk 2. For
        // x = 0.75, halfway between walk and run, w[2] and w[0] are both 0.5.
        Assert.Equal(w0, w[1], 4);
        Assert.Equal(w1, w[2], 4);
        Assert.Equal(w2, w[0], 4);
    }

    /// <summary>
    /// Each row holds the tree type, x, y, the index of one child and the weight expected for it.
    /// The index follows the test's AddChild calls: 0 idle, 1 forward, 2 back, 3 right, 4 left.
    /// </summary>
    public static TheoryData<BlendTreeType, float, float, int, float> TwoD => new()
    {
        // At a child's own position that child has all the weight.
        { BlendTreeType.SimpleDirectional2D, 0f, 0f, 0, 1f },
        { BlendTreeType.SimpleDirectional2D, 0f, 1f, 1, 1f },
        { BlendTreeType.SimpleDirectional2D, 1f, 0f, 3, 1f },
        { BlendTreeType.FreeformCartesian2D, -1f, 0f, 4, 1f },
        // Halfway out from the centre splits centre and that direction.
        { BlendTreeType.SimpleDirectional2D, 0f, 0.5f, 1, 0.5f },
        { BlendTreeType.FreeformCartesian2D, 0f, 0.5f, 0, 0.5f },
        // Between two directions at full length: half each.
        { BlendTreeType.FreeformDirectional2D, 0.7071f, 0.7071f, 1, 0.5f },
        { BlendTreeType.FreeformDirectional2D, 0.7071f, 0.7071f, 3, 0.5f },
    };

    [Theory, MemberData(nameof(TwoD))]
    public void Two_dimensional_trees_weigh_children_by_position(BlendTreeType type, float x, float y, int child, float expected)
    {
        var t = new BlendTree("Strafe", type, "X", "Y");
        t.AddChild(new AnimationClip("idle"), Vector2.Zero);
        t.AddChild(new AnimationClip("fwd"), new Vector2(0f, 1f));
        t.AddChild(new AnimationClip("back"), new Vector2(0f, -1f));
        t.AddChild(new AnimationClip("right"), new Vector2(1f, 0f));
        t.AddChild(new AnimationClip("left"), new Vector2(-1f, 0f));
        Span<float> w = stackalloc float[5];
        t.ComputeWeights(x, y, w);
        Assert.Equal(expected, w[child], 2);
        // A row names one child only, so this also checks the rest: no weight is negative and
        // together they make 1.
        float sum = 0f;
        foreach (var v in w) { Assert.True(v >= 0f); sum += v; }
        Assert.Equal(1f, sum, 4);
    }

    [Fact]
    public void A_blend_tree_state_samples_its_children_by_the_parameter()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var c = new AnimatorController("C");
        c.AddParameter("Forward", AnimatorControllerParameterType.Float);
        var t = new BlendTree("Move", BlendTreeType.Simple1D, "Forward");
        t.AddChild(AnimFixture.HoldX("idle", 0f, 1f), 0f);
        t.AddChild(AnimFixture.HoldX("run", 2f, 3f), 1f);
        c.AddLayer("Base Layer").stateMachine.AddState("Move", t);
        var (a, bone) = AnimFixture.Rig(c);
        // A quarter of the way from idle to run: x = 0.75 * 0 + 0.25 * 2 = 0.5, and the length
        // asserted below is 0.75 * 1 + 0.25 * 3 = 1.5 s.
        a.SetFloat("Forward", 0.25f);
        host.Step(0.1f);
        Assert.Equal(0.5f, bone.localPosition.X, 4);
        // The shared cycle lasts the weighted mean of the children.
        Assert.Equal(1.5f, a.GetCurrentAnimatorStateInfo(0).length, 4);
    }

    [Fact]
    public void An_upper_layer_overrides_by_weight_only_inside_its_mask()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var c = new AnimatorController("C");
        // Both layers animate both bones, so whatever keeps Other at 0 must be the mask and not a
        // missing curve.
        var both = new AnimationClip("base", true);
        both.SetCurve("Bone", "localPosition.x", AnimationCurve.Constant(0f, 1f, 0f));
        both.SetCurve("Other", "localPosition.x", AnimationCurve.Constant(0f, 1f, 0f));
        c.AddLayer("Base Layer").stateMachine.AddState("Idle", both);
        var upper = new AnimationClip("upper", true);
        upper.SetCurve("Bone", "localPosition.x", AnimationCurve.Constant(0f, 1f, 1f));
        upper.SetCurve("Other", "localPosition.x", AnimationCurve.Constant(0f, 1f, 1f));
        var layer = c.AddLayer("Upper");
        // At half weight the bone lies midway between the base's 0 and the upper layer's 1.
        layer.defaultWeight = 0.5f;
        layer.avatarMask = new AvatarMask("Bone");
        layer.stateMachine.AddState("Aim", upper);
        var (a, bone) = AnimFixture.Rig(c);
        // The rig makes only the child named Bone, so the second target of the curves is added by
        // hand before the first step.
        var other = new GameObject("Other").transform;
        other.SetParent(a.transform, false);
        host.Step(0.1f);
        Assert.Equal(0.5f, bone.localPosition.X, 4);
        Assert.Equal(0f, other.localPosition.X, 4);
        // Layer 1 is Upper, as the base layer has index 0. At full weight nothing of the base is
        // left on the masked bone.
        a.SetLayerWeight(1, 1f);
        host.Step(0.1f);
        Assert.Equal(1f, bone.localPosition.X, 4);
    }

    [Fact]
    public void An_override_controller_swaps_a_clip_by_name()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var c = new AnimatorController("C");
        c.AddLayer("Base Layer").stateMachine.AddState("Attack", AnimFixture.HoldX("attack", 1f));
        // The key is the name of the clip, attack in lower case, not that of the state, Attack.
        // The 2 s length sets the new clip apart from the old one, which lasts 1 s.
        var o = new AnimatorOverrideController(c) { ["attack"] = AnimFixture.HoldX("kick", 3f, 2f) };
        var (a, bone) = AnimFixture.Rig(o);
        host.Step(0.1f);
        Assert.Equal(3f, bone.localPosition.X, 4);
        Assert.Equal(2f, a.GetCurrentAnimatorClipInfo(0)[0].clip.length);
        // Null removes the override, and the running animator must return to the controller's own
        // clip on its next step, without being set up again.
        o["attack"] = null;
        host.Step(0.1f);
        Assert.Equal(1f, bone.localPosition.X, 4);
    }
}
