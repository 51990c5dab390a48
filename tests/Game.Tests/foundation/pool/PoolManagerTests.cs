/*
 * Checks the object pool: how instances are made, handed out, returned and refilled, and how it
 * fails. PoolFixture supplies a host, a pool and captured logs, and the Recorder scripts note when
 * the pool calls Init and DeInit and whether the object was active then. Tests take objects by
 * template and compare counts, parents and call order. Refills and delayed returns need host
 * frames, while takes and plain returns act at once.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Cityborne.Game.Tests.foundation.pool;

/// <summary>
/// Stands in for a pooled script: it logs the pool's calls with its tag and the object's active
/// state, so one list shows both order and timing.
/// </summary>
public class Recorder : Script, IInitable
{
    public static readonly List<string> Calls = new();
    /// <summary>
    /// Kept per thread so that tests running on different threads do not mix their entries. While
    /// it is null, calls go unrecorded.
    /// </summary>
    [ThreadStatic] public static List<string>? Log;
    public string Tag = "r";
    public bool ThrowOnInit;
    public void Init()
    {
        // Logged before the throw, so a failing Init still leaves its entry.
        Log?.Add($"{Tag}.Init active={gameObject.activeSelf}");
        if (ThrowOnInit) throw new InvalidOperationException("init broke");
    }
    public void DeInit() => Log?.Add($"{Tag}.DeInit active={gameObject.activeSelf}");
}

/// <summary>
/// Shows that a script which inherits the contract from its base class is found too.
/// </summary>
public sealed class DerivedRecorder : Recorder { }

/// <summary>
/// Lacks the contract, so the pool must skip it when calling Init and DeInit.
/// </summary>
public sealed class Plain : Script { }

public sealed class PoolFixture : IDisposable
{
    public readonly EngineHost Host = new() { RethrowExceptions = true };
    public readonly PoolManager Pool;
    public readonly CaptureLogSink Logs = new();
    private readonly IDisposable capture;

    public PoolFixture()
    {
        // Capture starts before the pool is created, so messages from its start-up are caught as
        // well.
        capture = Debug.CaptureOnThisThread(Logs);
        Recorder.Log = new List<string>();
        Pool = new GameObject("Pool").AddComponent<PoolManager>();
    }

    public static GameObject Template(string name, params Type[] components) => GameObject.CreateTemplate(name, components);

    public void Dispose()
    {
        // Recording stops first, so that nothing the host's teardown triggers is written to the
        // list.
        Recorder.Log = null;
        capture.Dispose();
        Host.Dispose();
    }
}

public class PoolManagerTests
{
    [Fact]
    public void First_take_sets_up_a_wrapper_with_two_parked_instances_and_hands_one_out()
    {
        using var f = new PoolFixture();
        var t = PoolFixture.Template("Crate", typeof(Recorder));
        var got = f.Pool.GetFromPool(t, new Vector3(1, 2, 3), Quaternion.Identity);

        var wrapper = f.Pool.transform.Find("Crate_Pool");
        Assert.NotNull(wrapper);
        Assert.Equal(Vector3.Zero, wrapper!.position);
        Assert.Equal(1, wrapper.childCount);
        Assert.False(wrapper.GetChild(0).gameObject.activeSelf);
        Assert.Null(got.transform.parent);
        Assert.True(got.activeSelf);
        Assert.Equal(new Vector3(1, 2, 3), got.transform.position);
        // Total, in use and vacant: the first take makes two instances, hands out one and leaves
        // one parked.
        Assert.Equal((2, 1, 1), (f.Pool.TotalItemsCount, f.Pool.ItemInUseCount, f.Pool.VacantCount(t)));
        Assert.Equal(["r.Init active=True"], Recorder.Log!);
        Assert.Same(t, f.Pool.PrefabOf(got));
    }

    [Fact]
    public void Init_runs_once_per_contract_component_in_listed_order_and_DeInit_after_deactivation()
    {
        using var f = new PoolFixture();
        var t = PoolFixture.Template("Multi", typeof(Recorder), typeof(Plain), typeof(DerivedRecorder), typeof(Recorder));
        // The query returns both plain recorders and the derived one in component order, leaving
        // Plain out, so the tags a, b and c follow the order in which Init is expected.
        var comps = t.GetComponents<Recorder>();
        comps[0].Tag = "a"; comps[1].Tag = "b"; comps[2].Tag = "c";
        var o = f.Pool.GetFromPool(t);
        Assert.True(f.Pool.ReturnToPool(o));
        // Init sees the object already active and DeInit sees it already inactive, so the pool
        // switches the object before it calls the scripts.
        Assert.Equal(["a.Init active=True", "b.Init active=True", "c.Init active=True",
                      "a.DeInit active=False", "b.DeInit active=False", "c.DeInit active=False"], Recorder.Log!);
        Assert.Equal(new[] { typeof(Recorder), typeof(DerivedRecorder), typeof(Recorder) }, f.Pool.ConfigOf(t)!.InitableComponents);
    }

    [Fact]
    public void Vacant_lists_are_stacks_and_an_emptying_take_queues_three_one_per_tick()
    {
        using var f = new PoolFixture();
        var t = PoolFixture.Template("Box");
        var a = f.Pool.GetFromPool(t);
        var b = f.Pool.GetFromPool(t);          // empties the list: a request of 3
        Assert.Equal(0, f.Pool.VacantCount(t));
        Assert.Single(f.Pool.FillRequests);

        // The return order decides what comes next: a goes in first and b lies on top.
        f.Pool.ReturnToPool(a);
        f.Pool.ReturnToPool(b);
        Assert.Same(b, f.Pool.GetFromPool(t));  // last in, first out
        Assert.Same(a, f.Pool.GetFromPool(t));

        // Every take that empties the list queues another request, even with one waiting.
        Assert.Equal(2, f.Pool.FillRequests.Count);
        // The total is 2 here, as both takes above reused parked instances. The three ticks of the
        // first request raise it to 3, 4 and 5, and the second request is still waiting.
        var before = f.Pool.TotalItemsCount;
        f.Host.Step(0.02f);                     // the scheduler fires on its first advance
        Assert.Equal(before + 1, f.Pool.TotalItemsCount);
        f.Host.Run(35, 0.02f);                  // 0.6 s later: the next tick
        Assert.Equal(before + 2, f.Pool.TotalItemsCount);
        f.Host.Run(30, 0.02f);
        Assert.Equal(before + 3, f.Pool.TotalItemsCount);
        Assert.Single(f.Pool.FillRequests);
    }

    [Fact]
    public void A_take_from_an_empty_pool_creates_one_at_once()
    {
        using var f = new PoolFixture();
        var t = PoolFixture.Template("Box");
        f.Pool.GetFromPool(t);
        f.Pool.GetFromPool(t);
        // The first two takes use up the pair made at the start. No frame has run, so the queued
        // refill cannot help and the pool makes the third on the spot.
        var third = f.Pool.GetFromPool(t);
        Assert.True(third.activeSelf);
        Assert.Equal((3, 0), (f.Pool.TotalItemsCount, f.Pool.VacantCount(t)));
    }

    [Fact]
    public void At_the_cap_a_take_warns_and_fails_naming_the_pool()
    {
        using var f = new PoolFixture();
        var t = PoolFixture.Template("Bullet");
        // Nothing is returned, so all 100 allowed instances are in use and the next take can
        // neither reuse nor create one.
        for (int i = 0; i < 100; i++) f.Pool.GetFromPool(t);
        var e = Assert.Throws<InvalidOperationException>(() => f.Pool.GetFromPool(t));
        // The exception reads the same as for an unknown pool; the warning in the log is what
        // tells that the cap was reached.
        Assert.Equal("No such pool named Bullet", e.Message);
        Assert.True(f.Logs.Contains(LogType.Warning, "PoolManager: pool, named Bullet exceed maximum object count 100"));
        Assert.Equal(100, f.Pool.ItemInUseCount);
    }

    [Fact]
    public void Pool_errors_name_their_cause()
    {
        using var f = new PoolFixture();
        var clone = new GameObject("Crate(Clone)");
        Assert.Equal("Prefab based objects are only allowed", Assert.Throws<InvalidOperationException>(() => f.Pool.GetFromPool(clone)).Message);
        Assert.Equal("No such pool named Nope", Assert.Throws<InvalidOperationException>(() => f.Pool.GetFromPoolNotInitable("Nope", Vector3.Zero, Quaternion.Identity)).Message);
        // Done last because the checks above still need the pool.
        EngineObject.DestroyImmediate(f.Pool.gameObject);
        Assert.Equal("PoolManager is not initialized", Assert.Throws<InvalidOperationException>(() => PoolManager.Instance).Message);
    }

    [Fact]
    public void A_failing_Init_parks_the_instance_again_and_its_own_error_reaches_the_caller()
    {
        using var f = new PoolFixture();
        var t = PoolFixture.Template("Bad", typeof(Recorder));
        // Set on the template, so the copies the pool makes fail as well.
        t.GetComponent<Recorder>()!.ThrowOnInit = true;
        var e = Assert.Throws<InvalidOperationException>(() => f.Pool.GetFromPool(t));
        Assert.Equal("init broke", e.Message);
        // Both in-use counters must drop back to 0 and the vacant list must hold its 2 again;
        // otherwise each failed take would lose an instance.
        Assert.Equal((0, 0, 2), (f.Pool.ItemInUseCount, f.Pool.ConfigOf(t)!.ItemsInUse, f.Pool.VacantCount(t)));
        Assert.All(f.Pool.ConfigOf(t)!.Wrapper.transform, c => Assert.False(c.gameObject.activeSelf));
    }

    [Fact]
    public void Templates_of_one_name_get_pools_of_their_own()
    {
        using var f = new PoolFixture();
        // Same name, different scripts: pools keyed by name would hand out a Recorder object for
        // the second template.
        var first = PoolFixture.Template("Car", typeof(Recorder));
        var second = PoolFixture.Template("Car", typeof(Plain));
        Assert.NotNull(f.Pool.GetFromPool(first).GetComponent<Recorder>());
        var other = f.Pool.GetFromPool(second);
        Assert.NotNull(other.GetComponent<Plain>());
        Assert.Null(other.GetComponent<Recorder>());
        Assert.Same(second, f.Pool.PrefabOf(other));
    }

    [Fact]
    public void Returning_twice_changes_nothing_and_a_foreign_object_is_refused()
    {
        using var f = new PoolFixture();
        var t = PoolFixture.Template("Box");
        var o = f.Pool.GetFromPool(t);
        Assert.True(f.Pool.ReturnToPool(o));
        // In use 0 and vacant 2. The second return also answers true, but listing the object twice
        // would let two callers receive it.
        var counts = (f.Pool.ItemInUseCount, f.Pool.VacantCount(t));
        Assert.True(f.Pool.ReturnToPool(o));
        Assert.Equal(counts, (f.Pool.ItemInUseCount, f.Pool.VacantCount(t)));
        // Objects the pool never made, and null, are answered with false rather than an exception.
        Assert.False(f.Pool.ReturnToPool(new GameObject("Stray")));
        Assert.False(f.Pool.ReturnToPool((GameObject?)null));
    }

    [Fact]
    public void Before_return_events_run_newest_first_once_with_duplicates_ignored_and_errors_logged()
    {
        using var f = new PoolFixture();
        var o = f.Pool.GetFromPool(PoolFixture.Template("Box"));
        var order = new List<string>();
        var holder = new EventHolder(order);
        Assert.True(f.Pool.AddBeforeReturnEvent(o, holder.A));
        Assert.True(f.Pool.AddBeforeReturnEvent(o, holder.Fails));
        Assert.True(f.Pool.AddBeforeReturnEvent(o, holder.B));
        // Accepted with true but not added again, so A keeps its first place. Newest first then
        // gives B, Fails, A; a second entry would have run A before B as well.
        Assert.True(f.Pool.AddBeforeReturnEvent(o, holder.A));
        f.Pool.ReturnToPool(o);
        // The failure between B and A does not stop A, and both see the object still active
        // because these events come before it is switched off.
        Assert.Equal(["B active=True", "A active=True"], order);
        Assert.True(f.Logs.Contains(LogType.Error, "event broke\n"));
        Assert.Equal(0, f.Pool.EventProcessor.CountFor(o));
        Assert.False(f.Pool.AddBeforeReturnEvent(o, holder.A));   // not in use any more
    }

    /// <summary>
    /// Two mentions of A on one holder give equal delegates, with the same target and method, which
    /// lets the pool recognise the duplicate.
    /// </summary>
    private sealed class EventHolder(List<string> order)
    {
        public void A(GameObject g) => order.Add($"A active={g.activeSelf}");
        public void B(GameObject g) => order.Add($"B active={g.activeSelf}");
        public void Fails(GameObject g) => throw new InvalidOperationException("event broke");
    }

    [Fact]
    public void A_delayed_return_ends_the_use_it_was_made_for_but_never_a_later_one()
    {
        using var f = new PoolFixture();
        var t = PoolFixture.Template("Sound");
        var o = f.Pool.GetFromPool(t);
        Assert.True(f.Pool.ReturnToPoolWithDelay(o, 0.5f));
        // 30 frames of 0.02 s make 0.6 s, just past the delay of 0.5 s.
        f.Host.Run(30, 0.02f);
        Assert.False(f.Pool.IsInUse(o));

        var again = f.Pool.GetFromPool(t);
        Assert.True(f.Pool.ReturnToPoolWithDelay(again, 0.5f));
        // Returned by hand before the delay is over, so the pending return now belongs to a use
        // that has ended.
        f.Pool.ReturnToPool(again);
        var reused = f.Pool.GetFromPool(t);
        // The stack hands back the same object. That is the risky case: a pending return that knew
        // only the object would end this new use.
        Assert.Same(again, reused);
        f.Host.Run(30, 0.02f);
        Assert.True(f.Pool.IsInUse(reused));

        Assert.False(f.Pool.ReturnToPoolWithDelay(new GameObject("Stray"), 1f));
        // With its own object inactive, the pool refuses a delayed return even for an instance in
        // use.
        f.Pool.gameObject.SetActive(false);
        Assert.False(f.Pool.ReturnToPoolWithDelay(reused, 1f));
    }

    [Fact]
    public void GetItemInUse_fills_the_array_in_take_order_skipping_instances_without_the_component()
    {
        using var f = new PoolFixture();
        var with = PoolFixture.Template("With", typeof(Recorder));
        var without = PoolFixture.Template("Without");
        var taken = new List<Recorder>();
        // The two kinds alternate, so the pool has to pass over an object without the component
        // between matches.
        for (int i = 0; i < 6; i++)
        {
            taken.Add(f.Pool.GetFromPool(with).GetComponent<Recorder>()!);
            f.Pool.GetFromPool(without);
        }
        var items = new Recorder[4];
        // The result is the number of slots filled: the array's length of 4 caps the six matches,
        // while an array of 10 gets 6.
        Assert.Equal(4, f.Pool.GetItemInUse(items));
        Assert.Equal(taken.Take(4), items);
        Assert.Equal(6, f.Pool.GetItemInUse(new Recorder[10]));
    }

    [Fact]
    public void A_self_returning_object_returns_cleanly_when_returned_and_after_its_lifetime()
    {
        using var f = new PoolFixture();
        var t = PoolFixture.Template("Spark", typeof(PoolHandlerObj), typeof(Recorder));
        var o = f.Pool.GetFromPool(t);
        Assert.True(f.Pool.ReturnToPool(o));          // its disable hook returns it again mid-return
        // A single DeInit shows that the nested return did not run the clean-up a second time.
        Assert.Equal(["r.Init active=True", "r.DeInit active=False"], Recorder.Log!);
        // None in use and two vacant: the nested return must not park the object twice either.
        Assert.Equal((0, 2), (f.Pool.ItemInUseCount, f.Pool.VacantCount(t)));

        var p = f.Pool.GetFromPool(t);
        // 80 frames make 1.6 s. No one returns the object here; switching itself off has to bring
        // it back under the wrapper.
        f.Host.Run(80, 0.02f);                        // 1.5 s: it switches itself off
        Assert.False(f.Pool.IsInUse(p));
        Assert.Same(f.Pool.ConfigOf(t)!.Wrapper.transform, p.transform.parent);
        Assert.Empty(f.Host.Exceptions);
    }
}
