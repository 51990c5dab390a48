/*
 * Covers what an animator produces besides the pose: named clip events and the displacement of a
 * root bone. The event tests play a one-second clip with events at its start, middle and end, and
 * read what a listener on the animator's object has heard. The root motion tests share a walker
 * whose hips travel 1.5 units per cycle, then check whether that travel reaches the transform, a
 * script hook or only deltaPosition. Each test steps its own host, so expected counts and
 * distances follow from steps times step length.
 */
using System.Numerics;
using Cityborne.Engine.Tests.Core.Math;

namespace Cityborne.Engine.Tests.Animation;

public class EventAndRootMotionTests
{
    private sealed class Listener : Script
    {
        /// <summary>
        /// Kept in call order, so tests can check sequence as well as counts. The method names must
        /// match the strings given to AddEvent.
        /// </summary>
        public readonly List<string> heard = new();
        public void Begin() => heard.Add("Begin");
        public void Middle(string arg) => heard.Add("Middle " + arg);
        public void End() => heard.Add("End");
    }

    private static (Animator a, Listener l) EventRig(bool loop)
    {
        var clip = AnimFixture.MoveX("cycle", 0f, 1f, 1f, loop);
        clip.AddEvent(0f, "Begin");
        clip.AddEvent(0.5f, "Middle", "half");
        clip.AddEvent(1f, "End");
        var c = new AnimatorController("C");
        c.AddLayer("Base Layer").stateMachine.AddState("Cycle", clip);
        var (a, _) = AnimFixture.Rig(c);
        // The listener sits on the animator's own object, which is where the events find their
        // methods by name.
        return (a, a.gameObject.AddComponent<Listener>());
    }

    [Theory]
    [InlineData(0.1f, 21)]
    [InlineData(0.3f, 7)] // steps jump over the event times
    [InlineData(0.7f, 3)]
    public void Events_fire_once_per_loop_crossing_including_start_and_end(float dt, int steps)
    {
        using var host = new EngineHost { RethrowExceptions = true };
        // Raises the cap on a single step so that the 0.7 s case is not cut short and all three
        // cases really cover 2.1 s.
        host.Clock.maximumDeltaTime = 1f;
        var (_, l) = EventRig(loop: true);
        host.Run(steps, dt); // 2.1 s: two full loops and the start of a third
        // Begin falls at 0, 1 and 2 s, Middle at 0.5 and 1.5, End at 1 and 2. With 0.7 s steps the
        // last update runs from 1.4 to 2.1 and has to deliver Middle, End and the next Begin
        // together.
        Assert.Equal(3, l.heard.Count(h => h == "Begin"));
        Assert.Equal(2, l.heard.Count(h => h == "Middle half"));
        Assert.Equal(2, l.heard.Count(h => h == "End"));
        Assert.Equal("Begin", l.heard[0]);
    }

    [Fact]
    public void A_one_shot_clip_fires_each_event_once()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var (_, l) = EventRig(loop: false);
        host.Run(30, 0.1f);
        // Three seconds pass on a one-second clip, so a repeat after the end would lengthen the
        // list. Comparing the whole list also fixes the order.
        Assert.Equal(["Begin", "Middle half", "End"], l.heard);
    }

    [Fact]
    public void An_event_nobody_answers_warns_once()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var clip = AnimFixture.HoldX("c", 0f);
        clip.AddEvent(0.5f, "Nobody");
        var c = new AnimatorController("C");
        c.AddLayer("Base Layer").stateMachine.AddState("S", clip);
        AnimFixture.Rig(c);
        var log = new CaptureLogSink();
        // The run goes far past the event time. Since the host rethrows exceptions, an event
        // without a receiver has to end in a log entry and not in a throw.
        using (Debug.CaptureOnThisThread(log)) host.Run(40, 0.1f);
        Assert.Single(log.Entries, e => e.Message.Contains("'Nobody'"));
    }

    /// <summary>Hips walking 1.5 m forward per one-second cycle, bobbing in height.</summary>
    private static (Animator a, Transform hips) Walker()
    {
        var walk = new AnimationClip("walk", loop: true);
        // The last key differs from the first by 1.5 in z, and that difference is the travel per
        // cycle. Height returns to 1, so the bob adds no net motion.
        walk.SetBoneKeys("Hips", [0f, 0.5f, 1f],
            [new Vector3(0f, 1f, 0f), new Vector3(0f, 1.05f, 0.75f), new Vector3(0f, 1f, 1.5f)], null, smooth: false);
        var c = new AnimatorController("C");
        c.AddLayer("Base Layer").stateMachine.AddState("Walk", walk);
        var go = new GameObject("Walker");
        var hips = new GameObject("Hips").transform;
        hips.SetParent(go.transform, false);
        var a = go.AddComponent<Animator>();
        a.rootMotionBone = "Hips";
        a.runtimeAnimatorController = c;
        return (a, hips);
    }

    [Fact]
    public void Root_motion_over_whole_cycles_moves_the_object_by_the_clips_displacement()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var (a, hips) = Walker();
        a.applyRootMotion = true;
        // A yaw of 90° carries local +z onto world +x, which proves the motion is applied in the
        // object's own frame. Two cycles then give 2 × 1.5 = 3.
        a.transform.rotation = Quat.Euler(0f, 90f, 0f); // walking along +x in the world
        host.Run(20, 0.1f);
        MathAssert.Near(new Vector3(3f, 0f, 0f), a.transform.position, 1e-3f);
        // The ground-plane motion left the pose; the height stays in it.
        Assert.Equal(0f, hips.localPosition.Z, 4);
        // Two seconds end exactly on a cycle boundary, where the keyed height is 1 and not the
        // 1.05 of mid-stride.
        Assert.Equal(1f, hips.localPosition.Y, 4);
        MathAssert.Near(new Vector3(1.5f, 0f, 0f), a.velocity, 1e-3f);
    }

    private sealed class MoveHook : Script
    {
        public Vector3 sum;
        /// <summary>
        /// Adds up the per-update motion, so the sum equals the whole distance only if the hook
        /// runs once in each update.
        /// </summary>
        protected internal override void OnAnimatorMove() => sum += GetComponent<Animator>()!.deltaPosition;
    }

    [Fact]
    public void An_animator_move_hook_takes_the_motion_instead_of_the_transform()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var (a, _) = Walker();
        a.applyRootMotion = true;
        var hook = a.gameObject.AddComponent<MoveHook>();
        host.Run(5, 0.1f);
        Assert.Equal(Vector3.Zero, a.transform.position);
        // Half a cycle covers 0.5 × 1.5 = 0.75 along +z. The hook receives all of it while the
        // transform stays at exactly zero, even with applyRootMotion on.
        MathAssert.Near(new Vector3(0f, 0f, 0.75f), hook.sum, 1e-3f);
    }

    [Fact]
    public void Without_root_motion_the_walker_stays_in_place()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var (a, _) = Walker();
        host.Run(7, 0.1f);
        Assert.Equal(Vector3.Zero, a.transform.position);
        // The motion is still measured when it is not applied: the last 0.1 s step reports 0.1 ×
        // 1.5 = 0.15.
        MathAssert.Near(new Vector3(0f, 0f, 0.15f), a.deltaPosition, 1e-3f);
    }
}
