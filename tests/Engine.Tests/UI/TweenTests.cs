/*
 * Checks easing curves by value and running tweens by stepping a host through fixed time steps. A
 * tween moves only when the host steps, so the tests start one, advance a known amount of time and
 * compare the value with the one worked out for that moment. Most use linear easing and steps of
 * 0.25 so that the expected values are simple fractions.
 */
using System.Numerics;

namespace Cityborne.Engine.Tests.UI;

public class TweenTests
{
    private static EngineHost Host() { var h = new EngineHost { RethrowExceptions = true }; UIRuntime.Install(h); return h; }

    /// <summary>
    /// Reads the cases from the enum, so a newly added ease is tested without touching this class.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f), 5);
        // Just before the end the curve must already be near 1, which catches one that only jumps
        // there at exactly t = 1.
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 0.99999f), 2);
    }

    /// <summary>
    /// For example InQuad gives 0.5 * 0.5 = 0.25, OutQuad 1 - 0.25 = 0.75, and InOutCubic 4 *
    /// 0.25^3 = 0.0625 in its first half.
    /// </summary>
    [Theory]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBack, 0.2f, -0.0464f)] // backs up before it goes
    public void Eases_take_their_shape(Ease ease, float t, float expected) => Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 3);

    [Fact]
    public void A_delayed_tween_holds_then_moves_on_game_time()
    {
        using var host = Host();
        float v = 2f;
        var done = 0;
        Tweens.To(() => v, x => v = x, 12f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnComplete(() => done++);
        // Two steps use up the 0.5 delay exactly, so the value has not moved yet.
        host.Run(2, 0.25f);
        Assert.Equal(2f, v);
        host.Step(0.25f);
        // A quarter of the way from 2 to 12: 2 + 10 * 0.25 = 4.5.
        Assert.Equal(4.5f, v, 4); // start read when it starts
        host.Run(3, 0.25f);
        Assert.Equal(12f, v);
        Assert.Equal(1, done);
        // One more step after the end shows that the completion callback is not called again.
        host.Step(0.25f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Yoyo_loops_come_back_and_finish_at_the_start()
    {
        using var host = Host();
        var go = new GameObject("panel");
        var steps = 0;
        var t = go.transform.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnStepComplete(() => steps++);
        // After 1.5 seconds the first loop is over and the second is halfway back, so x is 5 and
        // one loop has been counted.
        host.Run(6, 0.25f);
        Assert.Equal(5f, go.transform.localPosition.X, 4);
        Assert.Equal(1, steps);
        host.Run(2, 0.25f);
        Assert.Equal(0f, go.transform.localPosition.X, 4);
        Assert.True(t.isComplete);
        Assert.False(Tweens.IsTweening(go.transform));
    }

    [Fact]
    public void Real_time_tweens_run_while_the_game_is_paused()
    {
        using var host = Host();
        var go = new GameObject("label");
        var real = go.transform.TweenScale(1.5f, 0.5f).SetEase(Ease.Linear).SetUpdate(true);
        float game = 0f;
        Tweens.To(() => game, x => game = x, 1f, 0.5f);
        Time.timeScale = 0f;
        // The steps add up to 0.25 seconds, half of the 0.5 duration. The real-time tween is
        // halfway from 1 to 1.5, while the zero time scale holds the other at its start.
        host.Run(5, 0.05f);
        Assert.Equal(1.25f, go.transform.localScale.X, 3);
        Assert.Equal(0f, game);
        Assert.True(real.isActive);
    }

    [Fact]
    public void Destroying_the_target_stops_its_tween_quietly_and_kill_by_target_can_complete()
    {
        using var host = Host();
        var a = new GameObject("a"); var b = new GameObject("b");
        bool aDone = false, bDone = false;
        var ta = a.transform.TweenMove(new Vector3(0, 5, 0), 1f).OnComplete(() => aDone = true);
        b.transform.TweenMove(new Vector3(0, 5, 0), 1f).SetEase(Ease.Linear).OnComplete(() => bDone = true);
        host.Step(0.1f);
        EngineObject.Destroy(a);
        // Two more seconds outlast the 1 second duration, so a's callback would have run by now if
        // its tween had survived the destruction.
        host.Run(20, 0.1f);
        Assert.False(ta.isActive);
        Assert.False(aDone);
        Assert.True(bDone);

        var c = new GameObject("c");
        var img = new GameObject("img", typeof(RectTransform), typeof(Image)).GetComponent<Image>()!;
        var fadeDone = false;
        img.TweenFade(0f, 1f).OnComplete(() => fadeDone = true);
        c.transform.TweenScale(3f, 1f);
        // The tween was started on the Image but is found through its game object. Completing it
        // sets the end value and runs the callback within this call, without a step, and c's tween
        // is left running.
        Assert.Equal(1, Tweens.Kill(img.gameObject, complete: true));
        Assert.True(fadeDone);
        Assert.Equal(0f, img.color.a);
        Assert.True(Tweens.IsTweening(c.transform));
    }

    [Fact]
    public void A_sequence_appends_joins_waits_and_calls_back_in_time_order()
    {
        using var host = Host();
        var go = new GameObject("panel");
        float alpha = 1f;
        var log = new List<string>();
        // The timeline is: move from 0 to 1, fade from 0 to 0.5 alongside it, wait until 1.5, call
        // back, scale from 1.5 to 2.5, done.
        Tweens.Sequence()
            .Append(go.transform.TweenLocalMove(new Vector3(100, 0, 0), 1f).SetEase(Ease.Linear))
            .Join(Tweens.To(() => alpha, x => alpha = x, 0f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add($"call@{go.transform.localPosition.X}"))
            .Append(go.transform.TweenScale(2f, 1f).SetEase(Ease.Linear))
            .OnComplete(() => log.Add("done"));
        host.Run(2, 0.25f);
        Assert.Equal(50f, go.transform.localPosition.X, 3);
        Assert.Equal(0f, alpha, 3);
        // Now at 2.0 seconds: the callback has run once, after the move ended at 100, and the
        // scale is halfway from 1 to 2.
        host.Run(6, 0.25f);
        Assert.Equal(["call@100"], log);
        Assert.Equal(1.5f, go.transform.localScale.X, 3);
        host.Run(2, 0.25f);
        Assert.Equal(["call@100", "done"], log);
        Assert.Equal(2f, go.transform.localScale.X, 3);
    }
}
