/*
 * Checks how a script's coroutines and its calls by name run against a clock stepped by hand.
 * Iterator helpers write marks into a list, host.Run or host.Step moves time on by 0.02 s a frame,
 * and the tests compare the marks with what should have run by then. xUnit builds a new test
 * object for each case, so the engine host and the owner script are fresh each time and Dispose
 * ends them.
 */
using System.Collections;

namespace Cityborne.Engine.Tests.Core;

/// <summary>
/// The test reaches Ping and Tick by name through Invoke and InvokeRepeating, so renaming either
/// one breaks the test without a compile error.
/// </summary>
public sealed class Host : Script
{
    public readonly List<string> log = new();
    public void Ping() => log.Add("ping:" + Time.frameCount);
    public void Tick() => log.Add("tick:" + Time.frameCount);
}

public class RoutineTests : IDisposable
{
    private readonly EngineHost host = new() { RethrowExceptions = true };
    private readonly Host owner;
    /// <summary>
    /// The host field's initializer runs before this body, so an engine exists by the time the
    /// GameObject is made.
    /// </summary>
    public RoutineTests() { owner = new GameObject("owner").AddComponent<Host>(); }
    public void Dispose() => host.Dispose();

    private IEnumerator Waits(List<string> log, YieldInstruction? wait)
    {
        log.Add("begin");
        yield return wait;
        log.Add("end");
    }

    [Theory]
    [InlineData("game", 1f, false)]     // game seconds freeze at time scale 0
    [InlineData("real", 1f, true)]      // real seconds run on
    [InlineData("frame", 0f, true)]     // next frame comes whatever the scale
    public void Waits_under_time_scale_zero(string kind, float seconds, bool resumes)
    {
        var log = new List<string>();
        YieldInstruction? w = kind switch { "game" => new WaitForSeconds(seconds), "real" => new WaitForSecondsRealtime(seconds), _ => null };
        Time.timeScale = 0f;
        owner.StartCoroutine(Waits(log, w));
        Assert.Equal(new[] { "begin" }, log); // the first step runs at once
        // 100 frames of 0.02 s make 2 s, longer than either 1 s wait, so a missing "end" means a
        // frozen clock and not too short a run.
        host.Run(100, 0.02f);
        Assert.Equal(resumes, log.Contains("end"));
        Time.timeScale = 1f;
        host.Run(100, 0.02f);
        Assert.Contains("end", log);
    }

    [Fact]
    public void Game_seconds_resume_on_the_frame_they_are_due()
    {
        var log = new List<string>();
        owner.StartCoroutine(Waits(log, new WaitForSeconds(0.1f)));
        // Four frames reach 0.08 s, short of the 0.1 s wait; the fifth reaches 0.10 s and must
        // resume the routine in that same frame.
        host.Run(4, 0.02f);
        Assert.DoesNotContain("end", log);
        host.Step(0.02f);
        Assert.Contains("end", log);
    }

    private IEnumerator Counter(List<int> seen)
    {
        for (int i = 0; ; i++) { seen.Add(i); yield return null; }
    }

    [Fact]
    public void Stopped_routine_resumes_from_its_current_step_and_deactivation_stops_all()
    {
        var seen = new List<int>();
        var e = Counter(seen);
        var c = owner.StartCoroutine(e);
        host.Run(2, 0.02f);
        owner.StopCoroutine(c);
        host.Run(3, 0.02f);
        // The start itself adds 0 and the two frames add 1 and 2; the three frames after the stop
        // add nothing.
        Assert.Equal(new[] { 0, 1, 2 }, seen);
        // The enumerator keeps its place, so starting it again goes on after the last yield and
        // adds 3 at once, not 0.
        owner.StartCoroutine(e);
        Assert.Equal(3, seen[^1]);
        owner.gameObject.SetActive(false);
        host.Run(3, 0.02f);
        Assert.Equal(3, seen[^1]);
        Assert.False(owner.StartCoroutine(Counter(seen)).IsRunning);
    }

    private IEnumerator Outer(List<string> log)
    {
        log.Add("outer");
        // Inner is yielded as a bare enumerator, without StartCoroutine; this routine must still
        // wait for it to finish.
        yield return Inner(log);
        log.Add("after-inner");
        yield return new WaitForFixedUpdate();
        log.Add("fixed:" + Time.inFixedTimeStep);
        yield return new WaitForEndOfFrame();
        log.Add("eof");
    }

    private IEnumerator Inner(List<string> log)
    {
        log.Add("inner");
        yield return null;
        log.Add("inner-done");
    }

    [Fact]
    public void Nested_fixed_step_and_end_of_frame_waits()
    {
        var log = new List<string>();
        owner.StartCoroutine(Outer(log));
        host.Run(3, 0.02f);
        Assert.Equal(new[] { "outer", "inner", "inner-done", "after-inner", "fixed:True", "eof" }, log);
    }

    [Fact]
    public void Named_calls_fire_on_game_time_and_destruction_cancels_them()
    {
        owner.Invoke("Ping", 0.05f);
        owner.InvokeRepeating("Tick", 0.02f, 0.04f);
        Assert.True(owner.IsInvoking("Ping"));
        // Six frames reach 0.12 s: Ping is due at 0.05, Tick at 0.02, 0.06 and 0.10, and the
        // fourth Tick at 0.14 is still ahead.
        host.Run(6, 0.02f);
        Assert.Contains(owner.log, s => s.StartsWith("ping:"));
        Assert.Equal(3, owner.log.Count(s => s.StartsWith("tick:")));
        EngineObject.Destroy(owner.gameObject);
        // Another 0.2 s would bring several more ticks if the repeating call outlived its object,
        // so a count still at 3 shows it was cancelled.
        host.Run(10, 0.02f);
        Assert.Equal(3, owner.log.Count(s => s.StartsWith("tick:")));
        Assert.False(owner.IsInvoking());
    }

    [Fact]
    public void Unknown_method_name_is_a_warning_not_a_crash()
    {
        var sink = new CaptureLogSink();
        using var _ = Debug.CaptureOnThisThread(sink);
        owner.Invoke("NoSuchMethod", 0f);
        owner.SendMessage("NoSuchMethod");
        host.Step(0.02f);
        Assert.True(sink.Contains(LogType.Warning, "NoSuchMethod"));
        Assert.False(owner.IsInvoking());
    }
}
