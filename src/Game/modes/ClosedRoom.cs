/*
 * Keeps the player's current room in a holder fetched from the engine host and hands it from room
 * to room. Enter makes the occupied room exit first, then publishes itself through Current, and
 * only then runs its own event and hook.
 */
using Cityborne.Engine;

namespace Game.GlobalComponent;

/// <summary>An enterable closed room; at most one is the player's current room.</summary>
public class ClosedRoom : Script
{
    public Action? m_OnEnterEvent, m_OnExitEvent;

    private sealed class Holder { public ClosedRoom? Current; public Action<ClosedRoom?>? Changed; }
    private static Holder State => EngineHost.Current.GetService(static _ => new Holder());

    /// <summary>Raised when another room becomes current (or none).</summary>
    public static event Action<ClosedRoom?>? OnChangeCurrent { add => State.Changed += value; remove => State.Changed -= value; }

    public static ClosedRoom? Current
    {
        get => State.Current;
        set
        {
            if (State.Current == value) return;
            State.Current = value;
            State.Changed?.Invoke(value);
        }
    }

    public virtual bool CanEnter => Current != this;

    public void Enter()
    {
        if (!CanEnter) return;
        // The old room's Exit clears Current, so going from A to B raises OnChangeCurrent twice:
        // null, then B.
        if (Current is { } other && other != this) other.Exit();
        Current = this;
        m_OnEnterEvent?.Invoke();
        EnterFunction();
    }

    public void Exit()
    {
        // Exiting a room that is not current leaves Current alone, yet its exit event and hook
        // still run.
        if (Current == this) Current = null;
        m_OnExitEvent?.Invoke();
        ExitFunction();
    }

    protected virtual void EnterFunction() { }
    protected virtual void ExitFunction() { }
}
