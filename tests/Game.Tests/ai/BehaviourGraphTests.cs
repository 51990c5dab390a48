/*
 * Checks state graphs loaded from JSON and the controllers that run them on an entity. A graph is
 * parsed against a set of registered types, and a controller enters its start state, then switches
 * state on a tick or on an event. The entity's log shows the order of enter, tick and exit calls.
 * Controllers for different entities can share one graph, so per-entity data such as event
 * subscriptions must be kept apart by entity.
 */
using Cityborne.Engine;
using Tavrik.AI.StateSystem;

namespace Cityborne.Game.Tests.ai;

/// <summary>A plain entity and the actions and decisions the graph tests wire up.</summary>
public sealed class Walker
{
    public readonly List<string> log = new();
    public bool flag;
    public event Action? Poked;
    public void Poke() => Poked?.Invoke();
}

/// <summary>
/// The tag is filled from the JSON entry of the same name, which lets the log tell the states'
/// actions apart.
/// </summary>
public sealed class Record : StateAction<Walker>
{
    public string tag = "";
    public override void OnStateEnter(Walker w) => w.log.Add("enter " + tag);
    public override void OnStateExit(Walker w) => w.log.Add("exit " + tag);
    public override void OnStateUpdate(Walker w) => w.log.Add("tick " + tag);
}

/// <summary>
/// Written for a different entity type on purpose: it is accepted when the graph loads but must not
/// show up among a Walker state's actions.
/// </summary>
public sealed class Other : StateAction<string>;

public sealed class Flag : ProcessedDecision<Walker>
{
    /// <summary>
    /// The test graphs leave this out, so the decision holds exactly when the walker's flag is
    /// true.
    /// </summary>
    public bool want = true;
    public override bool GetDecision(Walker w) => w.flag == want;
}

public sealed class OnPoke : EventDecision<Walker>
{
    /// <summary>
    /// One decision object serves the controllers of several entities, so the key includes the
    /// entity. The created delegate is stored because removing it from the event needs that same
    /// delegate, not a new lambda.
    /// </summary>
    private readonly Dictionary<(Walker, EntityHandler<Walker>), Action> subs = new();
    public int subscribed => subs.Count;
    public override void Subscribe(Walker w, EntityHandler<Walker> h) { Action a = () => h(w); subs[(w, h)] = a; w.Poked += a; }
    /// <summary>
    /// A pair that was not subscribed is ignored, since Remove then returns false.
    /// </summary>
    public override void Unsubscribe(Walker w, EntityHandler<Walker> h) { if (subs.Remove((w, h), out var a)) w.Poked -= a; }
}

public sealed class WalkerGraph : BehaviourGraph<Walker>;
public sealed class WalkerState : BehaviourState<Walker>;

public class BehaviourGraphTests
{
    /// <summary>
    /// Names in the JSON are looked up among these registrations. The damaged-graph cases rely on
    /// that: a real .NET type name is refused just like an invented one.
    /// </summary>
    private static readonly BehaviourTypes Types = new BehaviourTypes().Register<Record>().Register<Flag>().Register<OnPoke>().Register<Other>();

    /// <summary>
    /// The name "test" is the graph's name and comes back in the start state error message checked
    /// at the end.
    /// </summary>
    private static WalkerGraph Load(string json) => BehaviourGraphText.Parse<WalkerGraph, WalkerState, Walker>("test", json, Types);

    private static WalkerState S(WalkerGraph g, string name) => (WalkerState)g.States.First(s => s.name == name);

    /// <summary>
    /// Transitions name ports, and ports name the target state, with null for an open port. B
    /// leaves out its decisions and false port, so it goes back to A on its next tick; C has no way
    /// out.
    /// </summary>
    private const string Graph = """
    { "start": "A", "states": {
      "A": { "actions": [ { "type": "Record", "tag": "A" }, { "type": "Other" } ],
             "transitions": [ { "decisions": [ { "type": "Flag" } ], "true": "self", "false": "none" },
                              { "decisions": [ { "type": "Flag" } ], "true": "toB" },
                              { "decisions": [], "true": "toC" } ],
             "events": [ { "decisions": [ { "type": "OnPoke" } ], "port": "poke" } ],
             "ports": { "self": "A", "none": null, "toB": "B", "toC": "C", "poke": "C" } },
      "B": { "actions": [ { "type": "Record", "tag": "B" } ], "transitions": [ { "true": "back" } ], "ports": { "back": "A" } },
      "C": { "actions": [ { "type": "Record", "tag": "C" } ] } } }
    """;

    [Fact]
    public void A_tick_runs_the_actions_then_takes_the_first_transition_that_leads_somewhere_else()
    {
        var g = Load(Graph);
        var w = new Walker { flag = true };
        var c = new BehaviourController<Walker>(w, g);
        Assert.Same(S(g, "A"), c.CurrentState);
        // The first transition leads to A itself and the second's false state is open: B is taken.
        c.ProcessUpdate();
        // The state's actions tick before its transitions are tried, and B is entered but not
        // ticked until the next update.
        Assert.Equal(["enter A", "tick A", "exit A", "enter B"], w.log);
        // No decisions: the true state at once.
        c.ProcessUpdate();
        Assert.Same(S(g, "A"), c.CurrentState);
        w.flag = false;
        w.log.Clear();
        // Flag false: the first's false port is open, the second's false state missing, the third always holds.
        c.ProcessUpdate();
        Assert.Equal(["tick A", "exit A", "enter C"], w.log);
        // C has no transitions, so another update leaves it current.
        c.ProcessUpdate();
        Assert.Same(S(g, "C"), c.CurrentState);
        // The action written for another entity type is not in the typed view.
        Assert.Single(S(g, "A").Actions);
    }

    [Fact]
    public void An_event_switches_only_its_own_entity_and_only_while_its_state_is_current()
    {
        var g = Load(Graph);
        // Both controllers below use this same decision object, so its count covers both walkers.
        var poke = (OnPoke)S(g, "A").EventTransitions[0].Decisions[0];
        Walker a = new(), b = new();
        var ca = new BehaviourController<Walker>(a, g);
        var cb = new BehaviourController<Walker>(b, g);
        // Creating a controller already enters the start state, and entering is what subscribes to
        // that state's events.
        Assert.Equal(2, poke.subscribed);
        a.Poke();
        Assert.Same(S(g, "C"), ca.CurrentState);
        Assert.Same(S(g, "A"), cb.CurrentState);
        // Leaving A dropped a's subscription only; b's remains.
        Assert.Equal(1, poke.subscribed);
        // There is no tick in the log, because the event switches the state at once without an
        // update.
        Assert.Equal(["enter A", "exit A", "enter C"], a.log);
        // Stopped, the machine neither ticks nor hears events; set going again it subscribes anew.
        cb.CurrentState = null;
        Assert.Equal(0, poke.subscribed);
        b.Poke();
        cb.ProcessUpdate();
        Assert.Null(cb.CurrentState);
        cb.CurrentState = g.StartState;
        b.Poke();
        Assert.Same(S(g, "C"), cb.CurrentState);
        // Asking for the state that is already current is refused and reported as false.
        Assert.False(ca.TransitionToState(ca.CurrentState));
    }

    [Fact]
    public void Rewiring_a_port_repoints_its_transition_and_removing_a_transition_drops_its_ports()
    {
        var g = Load(Graph);
        var a = S(g, "A");
        // The transition reads its target through the port, so cutting the connection empties
        // TrueState and connecting again sets it, with no edit to the transition itself.
        a.GetOutputPort("toB")!.ClearConnections();
        Assert.Null(a.ProcessedTransitions[1].TrueState);
        a.GetOutputPort("toB")!.Connect(S(g, "C").Enter);
        Assert.Same(S(g, "C"), a.ProcessedTransitions[1].TrueState);
        // Removes the transition whose only port was toB, so that port goes too; the other two
        // transitions stay.
        a.RemoveProcessedTransitionAt(1);
        Assert.False(a.HasPort("toB"));
        Assert.Equal(2, a.ProcessedTransitions.Length);
        a.RemoveEventTransitionAt(0);
        Assert.False(a.HasPort("poke"));
    }

    /// <summary>
    /// Columns are the JSON, the path of the bad entry and a word from the message. Flag is
    /// registered but is a decision, so it is refused as an action; "tga" names no field of Record;
    /// a transition with only a false port is reported at its missing true port.
    /// </summary>
    [Theory]
    [InlineData("""{ "start": "A", "states": { "A": { "actions": [ { "type": "Teleport" } ] } } }""", "A.actions[0]", "Teleport")]
    [InlineData("""{ "start": "A", "states": { "A": { "actions": [ { "type": "System.IO.File" } ] } } }""", "A.actions[0]", "System.IO.File")]
    [InlineData("""{ "start": "A", "states": { "A": { "actions": [ { "type": "Flag" } ] } } }""", "A.actions[0]", "Flag")]
    [InlineData("""{ "start": "Z", "states": { "A": {} } }""", "start", "Z")]
    [InlineData("""{ "start": "A", "states": { "A": { "ports": { "p": "Nowhere" } } } }""", "A.ports.p", "Nowhere")]
    [InlineData("""{ "start": "A", "states": { "A": { "transitions": [ { "true": "missing" } ] } } }""", "A.transitions[0].true", "missing")]
    [InlineData("""{ "start": "A", "states": { "A": { "actions": [ { "type": "Record", "tga": "x" } ] } } }""", "A.actions[0]", "tga")]
    [InlineData("""{ "start": "A", "states": { "A": { "transitions": [ { "false": "p" } ], "ports": { "p": "A" } } } }""", "A.transitions[0].true", "true port")]
    [InlineData("""{ "start": "A", "states": [ 1 ] }""", "states", "missing")]
    [InlineData("""{ "start": "A", """, "text", "")]
    public void A_damaged_graph_fails_with_one_error_naming_the_graph_and_the_entry(string json, string entry, string detail)
    {
        var logs = new CaptureLogSink();
        WalkerGraph? g;
        // Load reports damage by logging and returning null. Capturing is limited to this call and
        // thread, so the single-entry check counts only what this load logged.
        using (Debug.CaptureOnThisThread(logs)) g = BehaviourGraphText.Load<WalkerGraph, WalkerState, Walker>("Broken", json, Types);
        Assert.Null(g);
        var error = Assert.Single(logs.Entries);
        Assert.Equal(LogType.Error, error.Type);
        Assert.Contains("\"Broken\"", error.Message);
        Assert.Contains("entry " + entry, error.Message);
        Assert.Contains(detail, error.Message);
    }

    [Fact]
    public void A_graph_without_a_start_state_leaves_the_controller_stopped_with_the_start_state_line()
    {
        // A missing start entry is not a parse error, unlike a start that names an unknown state;
        // it is reported only when a controller is created.
        var g = Load("""{ "states": { "A": {} } }""");
        var logs = new CaptureLogSink();
        BehaviourController<Walker> c;
        using (Debug.CaptureOnThisThread(logs)) c = new BehaviourController<Walker>(new Walker(), g);
        Assert.Null(c.CurrentState);
        Assert.Contains(logs.Entries, e => e.Type == LogType.Error && e.Message == "Start state of test is null ");
        // Updating a controller that has no current state must do nothing and not throw.
        c.ProcessUpdate();
    }
}
