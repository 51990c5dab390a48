/*
 * Checks keyframe curves first on their own, then inside clips, then through a running animator.
 * The first tests evaluate a curve directly and compare it with hand-worked values. The clip tests
 * sample a bone track by reference into a pose held by the caller. The last two build a controller
 * and a rig from the shared fixture and advance an engine host by fixed steps, so elapsed time is
 * the step count times the step length.
 */
using System.Numerics;

namespace Cityborne.Engine.Tests.Animation;

public class ClipTests
{
    [Theory]
    [InlineData(WrapMode.Clamp, 2.5f, 1f)]
    [InlineData(WrapMode.Clamp, -1f, 0f)]
    [InlineData(WrapMode.Loop, 2.25f, 0.25f)]
    [InlineData(WrapMode.Loop, -0.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.75f)]
    public void Curves_wrap_outside_their_keys(WrapMode mode, float t, float expected)
    {
        // Both keys lie in 0 to 1, so each case falls outside them. Loop takes -0.25 to 0.75,
        // while PingPong runs back from the end and takes 1.25 to 0.75.
        var c = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        c.preWrapMode = mode; c.postWrapMode = mode;
        Assert.Equal(expected, c.Evaluate(t), 4);
    }

    [Fact]
    public void Curves_interpolate_with_their_tangents()
    {
        var ease = AnimationCurve.EaseInOut(0f, 0f, 2f, 10f);
        Assert.Equal(5f, ease.Evaluate(1f), 4);
        // A quarter of the way along, u = 0.5 / 2 = 0.25 and the ease is 3u² - 2u³ = 0.15625,
        // which scales to 1.5625 over a rise of 10.
        Assert.Equal(10f * (3f * 0.0625f - 2f * 0.015625f), ease.Evaluate(0.5f), 4);
        Assert.Equal(3f, AnimationCurve.Constant(0f, 5f, 3f).Evaluate(4f));
        // The infinite out tangent turns the segment into a step: the first value holds up to 0.99
        // and the second starts exactly on its key.
        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
        var empty = new AnimationCurve();
        Assert.Equal(0f, empty.Evaluate(1f));
        Assert.Equal(2f, AnimationCurve.Linear(0f, 0f, 1f, 2f).lastKeyTime * 2f);
    }

    private sealed class CurveHolder : Script { public AnimationCurve response = AnimationCurve.Linear(0f, 0f, 1f, 1f); }

    [Fact]
    public void A_template_copy_gets_its_own_curve()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var t = GameObject.CreateTemplate("T");
        var h = t.AddComponent<CurveHolder>();
        var copy = EngineObject.Instantiate(t).GetComponent<CurveHolder>()!;
        Assert.NotSame(h.response, copy.response);
        // Changing the copy must leave the template with two keys and a straight line. A shared
        // curve would show three keys and give 1 at 0.5.
        copy.response.AddKey(0.5f, 1f);
        Assert.Equal(2, h.response.length);
        Assert.Equal(0.5f, h.response.Evaluate(0.5f), 4);
    }

    [Fact]
    public void Clip_tracks_match_their_curves_between_keys_of_different_channels()
    {
        // Channels keyed at different times are merged onto one key list; the merge must be exact.
        var x = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(0.7f, 1f, -1f, 3f), new Keyframe(2f, -1f, 0.5f, 0f));
        var y = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1.3f, 2f, 4f, -4f), new Keyframe(1.6f, 0f));
        var clip = new AnimationClip("c");
        clip.SetCurve("B", "localPosition.x", x);
        clip.SetCurve("B", "localPosition.y", y);
        var track = clip.Tracks[0];
        // The 0.037 step does not line up with the inner key times 0.7, 1.3 and 1.6, so samples
        // land inside every merged segment.
        for (float t = 0f; t <= 2f; t += 0.037f)
        {
            var p = new Vector3(0f, 0f, 9f); var r = Quaternion.Identity; var s = Vector3.One;
            track.Sample(t, ref p, ref r, ref s);
            Assert.Equal(x.Evaluate(t), p.X, 4);
            Assert.Equal(y.Evaluate(t), p.Y, 4);
            Assert.Equal(9f, p.Z); // unkeyed channels keep the pose they were given
        }
        Assert.Equal(2f, clip.length);
    }

    [Fact]
    public void Sampled_rotations_blend_the_short_way_and_stay_unit()
    {
        var clip = new AnimationClip("turn", loop: true);
        var q0 = Quat.Euler(0f, 170f, 0f);
        var q1 = Quat.Euler(0f, 190f, 0f);
        // A quaternion and its negative are the same rotation, but with half angles of 85° and 95°
        // the negated key has a dot product of about -0.98 with the first. A blend that ignored
        // the sign would end near 0° instead of 180°.
        clip.SetBoneKeys("B", [0f, 1f], null, [q0, -q1], smooth: false);
        var p = Vector3.Zero; var r = Quaternion.Identity; var s = Vector3.One;
        clip.Tracks[0].Sample(0.5f, ref p, ref r, ref s);
        Assert.Equal(1f, r.Length(), 4);
        Assert.True(Quat.Angle(Quat.Euler(0f, 180f, 0f), r) < 0.5f);
    }

    [Fact]
    public void A_looping_state_wraps_and_a_one_shot_holds_its_end()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var c = AnimatorController.FromClips("C", AnimFixture.MoveX("Loop", 0f, 1f, 1f, loop: true), AnimFixture.MoveX("Once", 0f, 1f, 1f, loop: false));
        var (a, bone) = AnimFixture.Rig(c);
        // Five steps make 1.25 s of a one-second clip. The pose wraps to 0.25, whereas
        // normalizedTime keeps the whole loops and reads 1.25.
        host.Run(5, 0.25f);
        Assert.Equal(0.25f, bone.localPosition.X, 4);
        Assert.Equal(1.25f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        a.Play("Once", 0, 0f);
        host.Run(6, 0.25f);
        Assert.Equal(1f, bone.localPosition.X, 4);
    }

    [Fact]
    public void Float_curves_drive_the_parameter_of_their_name()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var c = new AnimatorController("C");
        c.AddParameter("Open", AnimatorControllerParameterType.Float);
        var clip = AnimFixture.HoldX("door", 0f);
        // The empty bone path with a property named like the parameter sends the curve to the
        // animator's float. After 0.75 s the line reads 0.75.
        clip.SetCurve("", "Open", AnimationCurve.Linear(0f, 0f, 1f, 1f));
        c.AddLayer("Base Layer").stateMachine.AddState("Swing", clip);
        var (a, _) = AnimFixture.Rig(c);
        host.Run(3, 0.25f);
        Assert.Equal(0.75f, a.GetFloat("Open"), 4);
    }
}
