using Cityborne.Engine;

namespace Game.Character.CharacterController;

/// <summary>
/// On the player's model: while switched on (a two-handed weapon's grip is out) and the character
/// aims, the left hand holds the weapon's grip through the animator's inverse kinematics.
/// </summary>
public sealed class ShootinIKHandler : Script
{
    public bool DoIKAnimation;
    public Transform? leftIKHandTarget, leftIKHandHint;
    public float ikWeightHand = 1f, ikWeightElbow = 1f;
    [NotCopied] private Animator? anim;
    [NotCopied] private AnimationController? animationController;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        animationController = GetComponent<AnimationController>();
    }

    /// <summary>Whether the grip is held now: only the animation controller knows when he aims.</summary>
    public bool Holding => DoIKAnimation && leftIKHandTarget != null && animationController != null && animationController.IsAming();

    protected override void OnAnimatorIK(int layerIndex)
    {
        var a = anim;
        if (a == null) return;
        bool on = Holding;
        a.SetIKPositionWeight(AvatarIKGoal.LeftHand, on ? ikWeightHand : 0f);
        a.SetIKRotationWeight(AvatarIKGoal.LeftHand, on ? ikWeightHand : 0f);
        a.SetIKHintPositionWeight(AvatarIKHint.LeftElbow, on && leftIKHandHint != null ? ikWeightElbow : 0f);
        if (!on) return;
        a.SetIKPosition(AvatarIKGoal.LeftHand, leftIKHandTarget!.position);
        a.SetIKRotation(AvatarIKGoal.LeftHand, leftIKHandTarget.rotation);
        if (leftIKHandHint != null) a.SetIKHintPosition(AvatarIKHint.LeftElbow, leftIKHandHint.position);
    }
}
