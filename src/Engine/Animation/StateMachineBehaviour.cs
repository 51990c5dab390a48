namespace Cityborne.Engine;

/// <summary>
/// Game hooks on a state or a state machine. Each animator gets its own copy of the authored
/// instance (fields start from the authored values), so per-entry flags are per character.
/// Behaviours on a machine hear the state callbacks of every state inside it.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    /// <summary>The layer entered the machine this behaviour sits on, before its entry transitions are taken.</summary>
    public virtual void OnStateMachineEnter(Animator animator, int stateMachinePathHash) { }
    public virtual void OnStateMachineExit(Animator animator, int stateMachinePathHash) { }

    /// <summary>A fresh per-animator copy; override to deep-copy reference fields.</summary>
    protected internal virtual StateMachineBehaviour CloneForAnimator() => (StateMachineBehaviour)MemberwiseClone();
}
