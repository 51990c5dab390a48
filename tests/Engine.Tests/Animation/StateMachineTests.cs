/*
 * Drives animator state machines through their transitions and checks which state is current
 * afterwards. Most tests build a small controller, put it on the fixture's rig, set parameters and
 * then step the host; transitions are decided during the step, so a parameter has to be set before
 * it. Pose clips hold a different x value per state, which lets a bone position confirm the state.
 * Two tests use a recording behaviour to see enter and exit calls, and two work on parameter and
 * state requests without stepping at all.
 */
namespace Cityborne.Engine.Tests.Animation;

public class StateMachineTests
{
    /// <summary>
    /// Gives a controller that starts in A, its first state, with one transition to B. The
    /// transition has no condition or exit time yet; callers add what they want to test.
    /// </summary>
    private static (AnimatorController c, AnimatorStateTransition t) TwoStates(AnimatorControllerParameterType kind, string param = "P")
    {
        var c = new AnimatorController("C");
        c.AddParameter(param, kind);
        var sm = c.AddLayer("Base Layer").stateMachine;
        var a = sm.AddState("A", AnimFixture.HoldX("a", 0f));
        var b = sm.AddState("B", AnimFixture.HoldX("b", 1f));
        var t = a.AddTransition(b);
        // Without a blend the switch completes in the update that takes it, so the current state
        // already reads B after a single step.
        t.duration = 0f;
        return (c, t);
    }

    /// <summary>
    /// Each row gives kind, mode, threshold, value and whether B is reached. Rows where value
    /// equals threshold show that Greater and Less are strict. For Bool and Trigger the value 0 or
    /// 1 stands for off or on, and the threshold of 0 plays no part.
    /// </summary>
    public static TheoryData<AnimatorControllerParameterType, AnimatorConditionMode, float, float, bool> Conditions => new()
    {
        { AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.6f, true },
        { AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.5f, false },
        { AnimatorControllerParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.4f, true },
        { AnimatorControllerParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.5f, false },
        { AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 3f, 3f, true },
        { AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 3f, 2f, false },
        { AnimatorControllerParameterType.Int, AnimatorConditionMode.NotEqual, 3f, 2f, true },
        { AnimatorControllerParameterType.Int, AnimatorConditionMode.NotEqual, 3f, 3f, false },
        { AnimatorControllerParameterType.Int, AnimatorConditionMode.Greater, 1f, 2f, true },
        { AnimatorControllerParameterType.Bool, AnimatorConditionMode.If, 0f, 1f, true },
        { AnimatorControllerParameterType.Bool, AnimatorConditionMode.If, 0f, 0f, false },
        { AnimatorControllerParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 0f, true },
        { AnimatorControllerParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 1f, false },
        { AnimatorControllerParameterType.Trigger, AnimatorConditionMode.If, 0f, 1f, true },
        { AnimatorControllerParameterType.Trigger, AnimatorConditionMode.If, 0f, 0f, false },
    };

    [Theory, MemberData(nameof(Conditions))]
    public void Condition_kinds_decide_the_transition(AnimatorControllerParameterType kind, AnimatorConditionMode mode, float threshold, float value, bool taken)
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var (c, t) = TwoStates(kind);
        t.AddCondition(mode, threshold, "P");
        var (a, _) = AnimFixture.Rig(c);
        switch (kind)
        {
            case AnimatorControllerParameterType.Float: a.SetFloat("P", value); break;
            case AnimatorControllerParameterType.Int: a.SetInteger("P", (int)value); break;
            case AnimatorControllerParameterType.Bool: a.SetBool("P", value != 0f); break;
            // A trigger has no setter for off, so a value of 0 means leaving it alone.
            default: if (value != 0f) a.SetTrigger("P"); break;
        }
        host.Step(0.1f);
        Assert.Equal(taken, a.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_transition_it_fires()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var c = new AnimatorController("C");
        c.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        var sm = c.AddLayer("Base Layer").stateMachine;
        sm.AddState("A", AnimFixture.HoldX("a", 0f));
        var b = sm.AddState("B", AnimFixture.HoldX("b", 1f));
        var rec = b.AddStateMachineBehaviour<Recorder>();
        // Leaving from any state includes B itself, which makes an unconsumed trigger visible: B
        // would be entered again on every update.
        var any = sm.AddAnyStateTransition(b);
        any.AddCondition(AnimatorConditionMode.If, 0f, "Go");
        any.duration = 0f;
        var (a, _) = AnimFixture.Rig(c);

        a.SetTrigger("Go");
        host.Run(5, 0.1f);
        Assert.False(a.GetBool("Go"));
        // Five updates ran but B was entered once, so the first transition used the trigger up.
        Assert.Equal(["enter B"], rec.log);
        a.SetTrigger("Go");
        host.Step(0.1f);
        // A second trigger restarts B from B, with the exit logged before the new entry.
        Assert.Equal(["enter B", "exit B", "enter B"], rec.log);
        a.SetTrigger("Go");
        // Resetting before the next update withdraws the request, so the log stays at three
        // entries.
        a.ResetTrigger("Go");
        host.Step(0.1f);
        Assert.Equal(3, rec.log.Count);
    }

    [Theory]
    [InlineData(0.5f, 0.4f, false)]
    [InlineData(0.5f, 0.6f, true)]
    [InlineData(1.5f, 1.4f, false)]
    [InlineData(1.5f, 1.6f, true)]
    public void Exit_time_waits_for_the_source_normalised_time(float exitTime, float seconds, bool moved)
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var (c, t) = TwoStates(AnimatorControllerParameterType.Bool);
        t.hasExitTime = true;
        // Exit time counts in clip lengths and may pass 1: 1.5 means halfway through the second
        // loop, so 1.4 s is too early and 1.6 s is enough.
        t.exitTime = exitTime;
        var (a, _) = AnimFixture.Rig(c);
        // The small margin absorbs the rounding of repeated 0.1 additions. For 0.4 the loop then
        // runs exactly four steps, not five.
        for (float s = 0f; s < seconds - 1e-4f; s += 0.1f) host.Step(0.1f);
        Assert.Equal(moved, a.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    [Fact]
    public void Exit_time_with_a_condition_only_passes_at_the_crossing()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var (c, t) = TwoStates(AnimatorControllerParameterType.Bool);
        t.hasExitTime = true;
        t.exitTime = 0.5f;
        t.AddCondition(AnimatorConditionMode.If, 0f, "P");
        var (a, _) = AnimFixture.Rig(c);
        host.Run(7, 0.1f); // past 0.5 with the bool off
        a.SetBool("P", true);
        // The clock goes from 0.7 to 0.9 with the condition met, yet the state stays in A, because
        // 0.5 was crossed while the bool was off.
        host.Run(2, 0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("A"));
        // Seven more steps reach 1.6 and cross 1.5, the same point one loop later, this time with
        // the bool on.
        host.Run(7, 0.1f); // the next loop crosses 0.5 again
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    [Fact]
    public void Damped_float_follows_a_critically_damped_approach()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var (c, _) = TwoStates(AnimatorControllerParameterType.Float);
        var (a, _) = AnimFixture.Rig(c);
        float dt = 0.01f;
        // Each call advances the value by the dt it is given, so no host step is needed. Ten calls
        // of 0.01 s make up the damp time of 0.1 s, where the exact curve stands at about 0.594;
        // the range allows for the discrete steps.
        for (int i = 0; i < 10; i++) a.SetFloat("P", 1f, 0.1f, dt);
        // After one damp time a critically damped spring has covered 1 - 3/e² of the way.
        Assert.InRange(a.GetFloat("P"), 0.55f, 0.64f);
        // After five damp times the value has practically arrived. The upper limit just above 1
        // rules out an overshoot.
        for (int i = 0; i < 40; i++) a.SetFloat("P", 1f, 0.1f, dt);
        Assert.InRange(a.GetFloat("P"), 0.99f, 1.0001f);
    }

    [Fact]
    public void State_info_answers_names_tags_hashes_and_length()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var c = new AnimatorController("C");
        var sm = c.AddLayer("Base Layer").stateMachine;
        var s = sm.AddState("Grounded", AnimFixture.MoveX("walk", 0f, 1f, 2f));
        s.tag = "Move";
        // Doubling the speed makes the two-second clip last one second. A step of 0.25 s plays 0.5
        // s of the clip, a quarter of it.
        s.speed = 2f;
        var (a, _) = AnimFixture.Rig(c);
        host.Step(0.25f);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Grounded"));
        // A state answers to its short name and to the path that starts with the layer name; the
        // two hashes below follow the same pair.
        Assert.True(info.IsName("Base Layer.Grounded"));
        Assert.False(info.IsName("Other"));
        Assert.True(info.IsTag("Move"));
        Assert.Equal(Animator.StringToHash("Base Layer.Grounded"), info.fullPathHash);
        Assert.Equal(Animator.StringToHash("Grounded"), info.shortNameHash);
        Assert.Equal(1f, info.length, 4);
        Assert.Equal(0.25f, info.normalizedTime, 4);
        // Clip info reports the clip's own two seconds, unaffected by the state speed.
        Assert.Equal(2f, Assert.Single(a.GetCurrentAnimatorClipInfo(0)).clip.length);
    }

    [Fact]
    public void Sub_machines_enter_by_entry_condition_and_exit_to_the_root_default()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var c = new AnimatorController("C");
        c.AddParameter("Idx", AnimatorControllerParameterType.Int);
        c.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        var root = c.AddLayer("Base Layer").stateMachine;
        var a = root.AddState("A", AnimFixture.HoldX("a", 0f));
        var sub = root.AddStateMachine("Idles");
        var rec = sub.AddStateMachineBehaviour<Recorder>();
        var b = sub.AddState("B", AnimFixture.HoldX("b", 1f));
        var cc = sub.AddState("C", AnimFixture.HoldX("c", 2f));
        // Entry conditions are tried before the machine's default. With Idx at 2 they pick C,
        // although B was added first and would otherwise be entered.
        sub.AddEntryTransition(cc).AddCondition(AnimatorConditionMode.Equals, 2f, "Idx");
        // The target is the machine, not a state, so the entry rules decide where play continues.
        var t = a.AddTransition(sub);
        t.duration = 0f;
        t.AddCondition(AnimatorConditionMode.If, 0f, "Go");
        // Leaves the sub-machine halfway through C, and the root then continues in its default
        // state A.
        var back = cc.AddExitTransition(hasExitTime: true);
        back.exitTime = 0.5f; back.duration = 0f;
        var (anim, bone) = AnimFixture.Rig(c);

        anim.SetInteger("Idx", 2);
        anim.SetTrigger("Go");
        host.Step(0.1f);
        // The full path names each machine on the way down: layer, sub-machine, state.
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.Idles.C"));
        Assert.Equal(2f, bone.localPosition.X, 4);
        Assert.Equal("machine", rec.log[0]);
        host.Run(6, 0.1f);
        // A stays current after the return because Go was consumed on the way in; a trigger still
        // set would send it straight back to the sub-machine.
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Assert.False(anim.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    [Fact]
    public void A_negative_speed_parameter_plays_the_state_backwards()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var c = new AnimatorController("C");
        c.AddParameter("Dir", AnimatorControllerParameterType.Float).defaultFloat = -1f;
        var s = c.AddLayer("Base Layer").stateMachine.AddState("A", AnimFixture.MoveX("open", 0f, 1f, 1f, loop: false));
        s.speedParameter = "Dir";
        s.speedParameterActive = true;
        var (a, bone) = AnimFixture.Rig(c);
        // Playback has to begin at the end, since a one-shot running backwards from 0 has nowhere
        // to go. Three steps of -0.1 then lead from 1 to 0.7.
        a.Play("A", 0, 1f);
        host.Run(3, 0.1f); // the request lands in the first update, which also advances
        Assert.Equal(0.7f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        Assert.Equal(0.7f, bone.localPosition.X, 3);
    }

    [Fact]
    public void Unknown_parameters_and_states_warn_once()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var (c, _) = TwoStates(AnimatorControllerParameterType.Float);
        var (a, _) = AnimFixture.Rig(c);
        var log = new CaptureLogSink();
        using (Debug.CaptureOnThisThread(log))
        {
            // Each unknown name is used twice to show that the repeat stays silent. The host is
            // never stepped, so both warnings must come from the calls themselves.
            a.SetBool("Missing", true);
            a.SetBool("Missing", true);
            a.Play("Nowhere");
            a.Play("Nowhere");
        }
        Assert.Single(log.Entries, e => e.Message.Contains("'Missing'"));
        Assert.Single(log.Entries, e => e.Message.Contains("'Nowhere'"));
    }
}
