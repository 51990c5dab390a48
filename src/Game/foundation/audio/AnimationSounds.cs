using Cityborne.Engine;

namespace Game.GlobalComponent;

/// <summary>On an animation state: plays its clip at the animated object when the state is entered.</summary>
public sealed class PlaySoundOnAnimation : StateMachineBehaviour
{
    public AudioClip? sound;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        PointSoundManager.Instance?.PlaySoundAtPoint(animator.transform.position, sound, 1f);
}

/// <summary>On an animation state: plays a one-shot kind at the animated object when the state is entered.</summary>
public sealed class PlaySoundTypeOnAnimation : StateMachineBehaviour
{
    public TypeOfSound soundType = TypeOfSound.None;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        PointSoundManager.Instance?.PlaySoundAtPoint(animator.transform.position, soundType);
}
