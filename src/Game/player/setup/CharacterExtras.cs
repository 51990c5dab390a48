using Cityborne.Engine;
using Game.Character.CharacterController;
using Random = Cityborne.Engine.Random;

namespace Game.Character;

/// <summary>
/// Restarts a cape's cloth some frames after its object is switched on, so the cloth does not carry a
/// pose from before (a teleport or respawn would whip it). Any cloth component fits: it is switched by
/// its enabled flag.
/// </summary>
public sealed class CloakResetter : Script
{
    public bool DebugLog;
    public Behaviour? cloak;
    public int Frames = 1;
    [NotCopied] private int framesToWait;
    [NotCopied] private bool reseted = true;

    protected override void Awake() => cloak ??= GetComponents<Behaviour>().FirstOrDefault(b => b is not CloakResetter);

    protected override void OnEnable()
    {
        if (cloak != null) cloak.enabled = false;
        framesToWait = Frames;
        reseted = false;
    }

    protected override void Update()
    {
        if (reseted) return;
        framesToWait--;
        if (framesToWait > 0) return;
        reseted = true;
        if (cloak != null) cloak.enabled = true;
        if (DebugLog) Debug.Log("Cloak reseted");
    }
}

/// <summary>
/// Chooses an idle variant when its state is entered, unless the character will reach the motor's
/// target ahead before the state could play three times.
/// </summary>
public sealed class RandomAnimations : StateMachineBehaviour
{
    public const string IdleIndexParameter = "IdleIndex";

    public int count;
    public bool DebugLog;
    private AnimationController? animationController;

    public override void OnStateMachineEnter(Animator animator, int stateMachinePathHash) =>
        animationController ??= animator.GetComponent<AnimationController>();

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        animationController ??= animator.GetComponent<AnimationController>();
        float timeToWall = float.PositiveInfinity;
        if (animationController != null)
        {
            float speed = animationController.Velocity.Length();
            timeToWall = speed > 0f ? animationController.TargetDistance / speed : float.PositiveInfinity;
        }
        if (DebugLog)
        {
            Debug.Log("Time to wall - " + timeToWall);
            Debug.Log("Animation Time - " + stateInfo.length);
        }
        animator.SetInteger(IdleIndexParameter, timeToWall > 3f * stateInfo.length && count > 0 ? Random.Range(0, count) : -1);
    }
}
