/*
 * Runs entities through a shared graph of states. A BehaviourController holds one entity and its
 * current state; each ProcessUpdate runs the state's actions and then polls its processed
 * transitions, while event transitions move the entity when a decision reports its event. Wiring
 * changes reach the transitions through the node hooks, which call SetupStates. Authored m_ fields
 * are read through typed properties that cache their result, so change them through the
 * properties, or call OnAfterDeserialize on the object after writing its fields directly.
 */
using Cityborne.Engine;
using Tavrik.NodeGraph;

namespace Tavrik.AI.StateSystem;

public interface IBehaviourGraph { IBehaviourState? StartState { get; set; } }

/// <summary>
/// The view of a state for code that does not know T. BehaviourState converts what it is given:
/// transitions of another type are dropped from an assigned array.
/// </summary>
public interface IBehaviourState
{
    IBehaviourGraph? graph { get; }
    IProcessedTransition[] ProcessedTransitions { get; set; }
    IEventTransition[] EventTransitions { get; set; }
    bool HasPort(string portName);
    void RemoveInstancePort(string portName);
    NodePort AddInstanceOutput(Type? connectionType, string fieldName);
    IEventTransition CreateEventTransition();
    void RemoveEventTransitionAt(int index);
    IProcessedTransition CreateProcessedTransition();
    void RemoveProcessedTransitionAt(int index);
    string name { get; }
}

public interface IEventTransition { string PortName { get; set; } IBehaviourState? DestinationState { get; set; } }

public interface IProcessedTransition
{
    string TruePortName { get; set; }
    string FalsePortName { get; set; }
    IBehaviourState? TrueState { get; set; }
    IBehaviourState? FalseState { get; set; }
}

public interface IStateAction { }
public interface IProcessedDecision { }
public interface IBehaviourController { }

public delegate void EntityHandler<T>(T entity);
public delegate void TransitionHandler<T>(EventTransition<T> transition) where T : class;

/// <summary>Something a state does on entering, on every tick and on leaving; shared by every entity of the graph.</summary>
public abstract class StateAction { }

public abstract class StateAction<T> : StateAction, IStateAction
{
    public virtual void OnStateEnter(T entity) { }
    public virtual void OnStateExit(T entity) { }
    public virtual void OnStateUpdate(T entity) { }
}

/// <summary>A predicate a processed transition polls.</summary>
public abstract class ProcessedDecision { }

public abstract class ProcessedDecision<T> : ProcessedDecision, IProcessedDecision
{
    /// <summary>
    /// Skipped when an earlier decision of the same transition is false, so it must not do work
    /// that is needed on every tick.
    /// </summary>
    public abstract bool GetDecision(T entity);
}

/// <summary>Watches an event of the entity and calls the handler when it happens for that entity.</summary>
public abstract class EventDecision<T>
{
    /// <summary>
    /// The transition passes its EventInvoke as the handler, and that looks up the controller by
    /// entity, so an implementation must call it with the entity it was given.
    /// </summary>
    public abstract void Subscribe(T entity, EntityHandler<T> handler);
    public abstract void Unsubscribe(T entity, EntityHandler<T> handler);
}

/// <summary>All decisions hold: the true state; else the false state. Either may be missing.</summary>
public class ProcessedTransition
{
    public ProcessedDecision?[]? m_Decisions;
    public GraphNode? m_TrueState;
    public GraphNode? m_FalseState;
    public string TruePortName = "";
    public string FalsePortName = "";
}

public sealed class ProcessedTransition<T> : ProcessedTransition, IProcessedTransition where T : class
{
    /// <summary>
    /// Typed views of the base fields, filled on first read. The flags are needed because null is a
    /// valid destination: without them a missing state would look like one not read yet.
    /// </summary>
    private ProcessedDecision<T>[]? generic_Decisions;
    private BehaviourState<T>? generic_TrueState, generic_FalseState;
    private bool m_initTrue, m_initFalse;

    public ProcessedTransition() { }

    /// <summary>
    /// Turns an untyped transition into a typed one. The decision array is shared with the source,
    /// and a null source leaves an empty transition that leads nowhere.
    /// </summary>
    public ProcessedTransition(ProcessedTransition? other)
    {
        if (other == null) return;
        m_Decisions = other.m_Decisions;
        m_TrueState = other.m_TrueState;
        m_FalseState = other.m_FalseState;
        TruePortName = other.TruePortName;
        FalsePortName = other.FalsePortName;
    }

    string IProcessedTransition.TruePortName { get => TruePortName; set => TruePortName = value; }
    string IProcessedTransition.FalsePortName { get => FalsePortName; set => FalsePortName = value; }

    public ProcessedDecision<T>[] Decisions
    {
        // OfType drops nulls and decisions made for another entity type, so [null, d1] is read as
        // [d1].
        get => generic_Decisions ??= m_Decisions?.OfType<ProcessedDecision<T>>().ToArray() ?? [];
        set { generic_Decisions = value ?? []; m_Decisions = generic_Decisions; }
    }

    public BehaviourState<T>? TrueState
    {
        get { if (!m_initTrue) { generic_TrueState = m_TrueState as BehaviourState<T>; m_initTrue = true; } return generic_TrueState; }
        set { generic_TrueState = value; m_TrueState = value; m_initTrue = true; }
    }

    public BehaviourState<T>? FalseState
    {
        get { if (!m_initFalse) { generic_FalseState = m_FalseState as BehaviourState<T>; m_initFalse = true; } return generic_FalseState; }
        set { generic_FalseState = value; m_FalseState = value; m_initFalse = true; }
    }

    IBehaviourState? IProcessedTransition.TrueState { get => TrueState; set => TrueState = value as BehaviourState<T>; }
    IBehaviourState? IProcessedTransition.FalseState { get => FalseState; set => FalseState = value as BehaviourState<T>; }

    public bool CheckCondition(T entity)
    {
        // The first false ends the check. With no decisions the loop does not run and the result
        // is true, so such a transition picks its true state.
        foreach (var d in Decisions)
            if (!d.GetDecision(entity)) return false;
        return true;
    }

    /// <summary>Drops the typed caches so they are rebuilt from the authored fields.</summary>
    public void OnAfterDeserialize() { generic_Decisions = null; m_initTrue = m_initFalse = false; }
}

/// <summary>Fires as soon as any of its decisions reports its event, for the entity the event happened to.</summary>
public sealed class EventTransition<T> : IEventTransition where T : class
{
    public EventDecision<T>?[]? m_Decisions;
    public BehaviourState<T>? m_DestinationState;
    public string m_PortName = "";
    private EventDecision<T>[]? generic_Decisions;
    private bool s_initDestinationState;
    private BehaviourState<T>? generic_DestinationState;
    /// <summary>
    /// One transition object serves many entities, so this table tells an incoming event which
    /// controller to move. An entity without an entry is ignored by EventInvoke.
    /// </summary>
    public readonly Dictionary<T, TransitionHandler<T>> TransitionActivateEvents = new();

    public EventTransition() { }

    public EventTransition(EventTransition<T> other)
    {
        m_Decisions = other.m_Decisions;
        m_PortName = other.m_PortName;
        m_DestinationState = other.m_DestinationState;
    }

    public string PortName { get => m_PortName; set => m_PortName = value ?? ""; }

    public EventDecision<T>[] Decisions
    {
        get => generic_Decisions ??= m_Decisions?.Where(d => d != null).Cast<EventDecision<T>>().ToArray() ?? [];
        set { generic_Decisions = value ?? []; m_Decisions = generic_Decisions; }
    }

    public BehaviourState<T>? DestinationState
    {
        get { if (!s_initDestinationState) { generic_DestinationState = m_DestinationState; s_initDestinationState = true; } return generic_DestinationState; }
        set { generic_DestinationState = value; m_DestinationState = value; s_initDestinationState = true; }
    }

    IBehaviourState? IEventTransition.DestinationState { get => DestinationState; set => DestinationState = value as BehaviourState<T>; }

    public void SubscribeTransitions(T entity, TransitionHandler<T> handler)
    {
        // The handler is stored before the decisions are subscribed, so an event raised during
        // Subscribe already finds it. TryAdd keeps the first handler if the entity has one.
        TransitionActivateEvents.TryAdd(entity, handler);
        foreach (var d in Decisions) d.Subscribe(entity, EventInvoke);
    }

    public void UnsubscribeTransitions(T entity, TransitionHandler<T> handler)
    {
        TransitionActivateEvents.Remove(entity);
        // This is a new delegate, but it equals the one passed to Subscribe because its target and
        // method are the same.
        foreach (var d in Decisions) d.Unsubscribe(entity, EventInvoke);
    }

    public void EventInvoke(T entity)
    {
        if (TransitionActivateEvents.TryGetValue(entity, out var handler)) handler(this);
    }

    public void OnAfterDeserialize() { generic_Decisions = null; s_initDestinationState = false; }
}

/// <summary>A state node: its actions, its polled transitions in priority order and its event transitions.</summary>
public class BehaviourState<T> : GraphNode, IBehaviourState where T : class
{
    public const string EnterPortName = "Enter";

    /// <summary>The marker of the port where transitions arrive.</summary>
    public sealed record Connection;

    public StateAction?[]? m_Actions;
    public ProcessedTransition?[]? m_ProcessedTransitions;
    public EventTransition<T>?[]? m_EventTransitions;
    private StateAction<T>[]? generic_Actions;
    private ProcessedTransition<T>[]? generic_ProcessedTransitions;
    private EventTransition<T>[]? generic_EventTransitions;

    public BehaviourState() => AddInput(EnterPortName, typeof(Connection));

    public NodePort Enter => GetInputPort(EnterPortName)!;

    IBehaviourGraph? IBehaviourState.graph => graph as IBehaviourGraph;
    string IBehaviourState.name => name;

    public StateAction<T>[] Actions
    {
        get => generic_Actions ??= m_Actions?.OfType<StateAction<T>>().ToArray() ?? [];
        set { generic_Actions = value ?? []; m_Actions = generic_Actions; }
    }

    public ProcessedTransition<T>[] ProcessedTransitions
    {
        // Entries are replaced here, not dropped as in Actions: a null becomes an empty transition
        // and an untyped one is copied into a typed one. [t0, null, t2] stays three long, so
        // indexes match the authored list.
        get => generic_ProcessedTransitions ??= m_ProcessedTransitions?.Select(t => t as ProcessedTransition<T> ?? new ProcessedTransition<T>(t)).ToArray() ?? [];
        set { generic_ProcessedTransitions = value ?? []; m_ProcessedTransitions = generic_ProcessedTransitions; }
    }

    public EventTransition<T>[] EventTransitions
    {
        get => generic_EventTransitions ??= m_EventTransitions?.Select(t => t ?? new EventTransition<T>()).ToArray() ?? [];
        set { generic_EventTransitions = value ?? []; m_EventTransitions = generic_EventTransitions; }
    }

    IProcessedTransition[] IBehaviourState.ProcessedTransitions
    {
        get => ProcessedTransitions;
        set => ProcessedTransitions = value?.OfType<ProcessedTransition<T>>().ToArray() ?? [];
    }

    IEventTransition[] IBehaviourState.EventTransitions
    {
        get => EventTransitions;
        set => EventTransitions = value?.OfType<EventTransition<T>>().ToArray() ?? [];
    }

    public void OnStateEnter(T entity) { foreach (var a in Actions) a.OnStateEnter(entity); }
    public void OnStateExit(T entity) { foreach (var a in Actions) a.OnStateExit(entity); }
    public void OnStateUpdate(T entity) { foreach (var a in Actions) a.OnStateUpdate(entity); }

    public void SubscribeTransitions(T entity, TransitionHandler<T> handler) { foreach (var t in EventTransitions) t.SubscribeTransitions(entity, handler); }
    public void UnsubscribeTransitions(T entity, TransitionHandler<T> handler) { foreach (var t in EventTransitions) t.UnsubscribeTransitions(entity, handler); }

    public IEventTransition CreateEventTransition()
    {
        var t = new EventTransition<T>();
        // Assigning through the property updates the cache and the authored field together. No
        // port is created here: SetupStates finds a destination only once PortName names an
        // existing output.
        EventTransitions = [.. EventTransitions, t];
        return t;
    }

    public void RemoveEventTransitionAt(int index)
    {
        var list = EventTransitions.ToList();
        if (index < 0 || index >= list.Count) return;
        // The name is read before the transition is removed, and the port goes last: cutting its
        // wire calls SetupStates, which by then no longer sees this transition.
        var port = list[index].PortName;
        list.RemoveAt(index);
        EventTransitions = list.ToArray();
        if (HasPort(port)) RemoveInstancePort(port);
    }

    public IProcessedTransition CreateProcessedTransition()
    {
        var t = new ProcessedTransition<T>();
        ProcessedTransitions = [.. ProcessedTransitions, t];
        return t;
    }

    public void RemoveProcessedTransitionAt(int index)
    {
        var list = ProcessedTransitions.ToList();
        if (index < 0 || index >= list.Count) return;
        // Both names are taken now because after RemoveAt the index means the next transition or
        // lies past the end.
        var (truePort, falsePort) = (list[index].TruePortName, list[index].FalsePortName);
        list.RemoveAt(index);
        ProcessedTransitions = list.ToArray();
        if (HasPort(truePort)) RemoveInstancePort(truePort);
        if (HasPort(falsePort)) RemoveInstancePort(falsePort);
    }

    /// <summary>
    /// Runs on the nodes at both ends of a wire. SetupStates derives everything from the ports
    /// afresh, so repeating it gives the same result.
    /// </summary>
    public override void OnCreateConnection(NodePort from, NodePort to) => SetupStates();
    public override void OnRemoveConnection(NodePort port) => SetupStates();

    /// <summary>Points every transition at the state its port is wired to.</summary>
    public void SetupStates()
    {
        foreach (var t in ProcessedTransitions)
        {
            if (GetOutputPort(t.TruePortName) is not { } truePort) continue;
            // An output with no wire yields null, as does a node that is not a state for T, so
            // unplugging a wire clears the destination. Only the port's first wire counts.
            t.TrueState = GetValue(truePort) as BehaviourState<T>;
            if (GetOutputPort(t.FalsePortName) is { } falsePort) t.FalseState = GetValue(falsePort) as BehaviourState<T>;
        }
        // The typed transitions may be copies of untyped authored entries. Storing them back keeps
        // the new destinations; otherwise the next read after OnAfterDeserialize would copy the
        // old entries again.
        m_ProcessedTransitions = ProcessedTransitions;
        // An event transition whose name matches no output keeps the destination it had, including
        // one set from code.
        foreach (var t in EventTransitions)
            if (GetOutputPort(t.PortName) is { } port) t.DestinationState = GetValue(port) as BehaviourState<T>;
        m_EventTransitions = EventTransitions;
    }

    public void OnAfterDeserialize()
    {
        // Only this state's arrays are dropped; each transition keeps its own caches until its own
        // OnAfterDeserialize is called.
        generic_Actions = null;
        generic_ProcessedTransitions = null;
        generic_EventTransitions = null;
    }
}

/// <summary>A set of states with one start state.</summary>
public class BehaviourGraph<T> : NodeGraphDocument, IBehaviourGraph where T : class
{
    public BehaviourState<T>? m_StartState;

    public BehaviourState<T>? StartState { get => m_StartState; set => m_StartState = value; }

    IBehaviourState? IBehaviourGraph.StartState { get => StartState; set => StartState = value as BehaviourState<T>; }

    public IEnumerable<BehaviourState<T>> States => nodes.OfType<BehaviourState<T>>();
}

/// <summary>Runs one entity through one graph: the entity's current state and its transitions.</summary>
public class BehaviourController<T> : IBehaviourController, IDisposable where T : class
{
    private readonly T m_entity;
    private BehaviourGraph<T>? m_behaviour;
    private BehaviourState<T>? m_currentState;

    public BehaviourController(T entity, BehaviourGraph<T>? graph)
    {
        m_entity = entity;
        m_behaviour = graph;
        // The setter goes through TransitionToState, so the start state's enter actions and
        // subscriptions run inside this constructor. A null graph or start state is only logged,
        // and the controller stays idle until it is given a state.
        if (graph != null) CurrentState = graph.StartState;
        if (m_currentState == null) Debug.LogError("Start state of " + graph + " is null ");
    }

    public T Entity => m_entity;
    public BehaviourGraph<T>? Behaviour => m_behaviour;

    public BehaviourState<T>? CurrentState
    {
        get => m_currentState;
        set => TransitionToState(value);
    }

    public void SetBehaviourGraph(BehaviourGraph<T>? newGraph)
    {
        // The setter below leaves the old state before entering the new start state, and a null
        // graph leaves the entity with none. If the new start state is already current, nothing is
        // exited or entered.
        m_behaviour = newGraph;
        CurrentState = newGraph?.StartState;
    }

    public void ProcessUpdate()
    {
        if (m_entity == null || m_behaviour == null || m_currentState == null) return;
        // An action may raise an event that changes the state, so the polling that follows uses
        // the transitions of whichever state is current by then.
        ProcessActions();
        ProcessTransitions();
    }

    public void ProcessActions() => m_currentState?.OnStateUpdate(m_entity);

    public void ProcessTransitions()
    {
        // Array order is priority, and a call makes at most one polled move. A null or already
        // current target lets the next transition try: if t0 is false with no false state and t1
        // is true and leads to B, the entity goes to B and t2 is not polled. The null check is
        // repeated because a decision may end the current state.
        for (int i = 0; m_currentState != null && i < m_currentState.ProcessedTransitions.Length; i++)
        {
            var t = m_currentState.ProcessedTransitions[i];
            var target = t.CheckCondition(m_entity) ? t.TrueState : t.FalseState;
            if (target != null && TransitionToState(target)) return;
        }
    }

    public bool TransitionToState(BehaviourState<T>? nextState)
    {
        // Moving to the current state does not restart it. The false result is what lets
        // ProcessTransitions go on to the next transition.
        if (nextState == m_currentState) return false;
        if (m_currentState != null)
        {
            m_currentState.OnStateExit(m_entity);
            m_currentState.UnsubscribeTransitions(m_entity, EventTransitionActivate);
        }
        // The field changes between exit and enter, so exit actions see the old state as
        // CurrentState and enter actions see the new one.
        m_currentState = nextState;
        if (nextState == null) return true;
        nextState.OnStateEnter(m_entity);
        // Subscribing comes after the enter actions, so events raised by those actions do not fire
        // this state's transitions for the entity.
        nextState.SubscribeTransitions(m_entity, EventTransitionActivate);
        return true;
    }

    public void EventTransitionActivate(EventTransition<T> transition) => TransitionToState(transition.DestinationState);

    /// <summary>The entity is done with its graph: the current state is left.</summary>
    public void Dispose()
    {
        // With no current state there is nothing to leave, so a second call does nothing.
        // Afterwards ProcessUpdate returns at once unless a state is set again.
        if (m_currentState == null) return;
        m_currentState.OnStateExit(m_entity);
        m_currentState.UnsubscribeTransitions(m_entity, EventTransitionActivate);
        m_currentState = null;
    }
}
