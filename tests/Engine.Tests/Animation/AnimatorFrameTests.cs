/*
 * Pins down when animators advance within a frame and what resets them. The tests build small
 * controllers with AnimFixture, step an EngineHost by fixed amounts and read the bone's x. The
 * moving clips change x by one unit per second, so x shows directly how much time the animator has
 * been given. Exceptions are rethrown by the host, so a fault in a script fails the test.
 */
namespace Cityborne.Engine.Tests.Animation;

public class AnimatorFrameTests
{
    /// <summary>
    /// Samples the bone in both script phases of a frame, so the animator's place between them
    /// shows as a difference in value.
    /// </summary>
    private sealed class Watcher : Script
    {
        public Transform bone = null!;
        public float inUpdate, inLate;
        protected internal override void Update() => inUpdate = bone.localPosition.X;
        protected internal override void LateUpdate() => inLate = bone.localPosition.X;
    }

    [Fact]
    public void Animators_run_after_update_and_before_late_update()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var c = new AnimatorController("C");
        c.AddLayer("Base Layer").stateMachine.AddState("Move", AnimFixture.MoveX("m", 0f, 1f, 1f));
        var (a, bone) = AnimFixture.Rig(c);
        var w = a.gameObject.AddComponent<Watcher>();
        w.bone = bone;
        host.Run(2, 0.1f);
        // In the second frame Update still sees the pose from the first, 0.1, while LateUpdate
        // already sees 0.2.
        Assert.Equal(0.1f, w.inUpdate, 4);
        Assert.Equal(0.2f, w.inLate, 4);
    }

    [Fact]
    public void Disabled_or_inactive_animators_stand_still_and_unscaled_ones_run_while_paused()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var c = new AnimatorController("C");
        // Ten units in ten seconds keeps the speed of one per second and is long enough that the
        // clip does not loop during the test.
        c.AddLayer("Base Layer").stateMachine.AddState("Move", AnimFixture.MoveX("m", 0f, 10f, 10f));
        var (scaled, b1) = AnimFixture.Rig(c);
        var (ui, b2) = AnimFixture.Rig(c);
        var (off, b3) = AnimFixture.Rig(c);
        var (hidden, b4) = AnimFixture.Rig(c);
        ui.updateMode = AnimatorUpdateMode.UnscaledTime;
        // One shared step first, so all four stand at 0.1 and any later movement can be told
        // apart.
        host.Step(0.1f);
        off.enabled = false;
        hidden.gameObject.SetActive(false);
        host.Clock.TimeScale = 0f;
        host.Run(3, 0.1f);
        Assert.Equal(0.1f, b1.localPosition.X, 4);
        // 0.1 from the common step plus three paused steps of 0.1 in unscaled time.
        Assert.Equal(0.4f, b2.localPosition.X, 4);
        Assert.Equal(0.1f, b3.localPosition.X, 4);
        Assert.Equal(0.1f, b4.localPosition.X, 4);
        Assert.True(ui.isInitialized);
    }

    [Fact]
    public void Physics_mode_animators_advance_once_per_physics_step()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var c = new AnimatorController("C");
        c.AddLayer("Base Layer").stateMachine.AddState("Move", AnimFixture.MoveX("m", 0f, 10f, 10f));
        var (a, bone) = AnimFixture.Rig(c);
        a.updateMode = AnimatorUpdateMode.AnimatePhysics;
        // A frame of 0.1 s then holds five physics steps of 0.02 s, which add up to the same 0.1
        // on the bone.
        host.Clock.fixedDeltaTime = 0.02f;
        host.Step(0.1f);
        Assert.Equal(0.1f, bone.localPosition.X, 4);
        host.Step(0.01f); // not yet a whole step
        Assert.Equal(0.1f, bone.localPosition.X, 4);
    }

    [Fact]
    public void Reenabling_restarts_the_machine_unless_told_to_keep_it()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var c = new AnimatorController("C");
        c.AddParameter("Open", AnimatorControllerParameterType.Bool);
        var sm = c.AddLayer("Base Layer").stateMachine;
        var closed = sm.AddState("Closed", AnimFixture.HoldX("closed", 0f));
        var open = sm.AddState("Opened", AnimFixture.HoldX("opened", 1f));
        var t = closed.AddTransition(open);
        // With no duration the switch is immediate, so a single step is enough to reach the new
        // state.
        t.duration = 0f;
        t.AddCondition(AnimatorConditionMode.If, 0f, "Open");
        var (a, _) = AnimFixture.Rig(c);
        a.SetBool("Open", true);
        host.Step(0.1f);
        // Off and on with no step between: the restart comes from the switching itself, not from
        // time passing.
        a.gameObject.SetActive(false);
        a.gameObject.SetActive(true);
        // The parameter falls back to its default of false as well; had it stayed true, the next
        // step would lead to Opened again.
        Assert.False(a.GetBool("Open"));
        host.Step(0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Closed"));

        a.keepAnimatorStateOnDisable = true;
        a.SetBool("Open", true);
        host.Step(0.1f);
        // This time the component is switched and not the object; with the keep flag set, both the
        // parameter and the state survive.
        a.enabled = false;
        a.enabled = true;
        Assert.True(a.GetBool("Open"));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Opened"));
    }

    [Fact]
    public void Rebind_restores_the_bind_pose_and_restarts()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var c = new AnimatorController("C");
        c.AddLayer("Base Layer").stateMachine.AddState("Move", AnimFixture.MoveX("m", 5f, 6f, 1f));
        var (a, bone) = AnimFixture.Rig(c);
        // Set after the rig is built but before the first step, so this and not the clip's 5 is
        // the pose that Rebind must bring back.
        bone.localPosition = AnimFixture.X(-1f);
        host.Run(3, 0.1f);
        a.Rebind();
        Assert.Equal(-1f, bone.localPosition.X, 4);
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }
}
