using Cityborne.Engine;

namespace Game.Character.CharacterController;

/// <summary>
/// On the player's model: while switched on and the character aims, the left hand holds the
/// weapon's grip through the animator's inverse kinematics.
/// </summary>
public sealed class ShootinIKHandler : Script
{
    public bool DoIKAnimation;
    public Transform? leftIKHandTarget, leftIKHandHint;
    public float ikWeightHand = 1f, ikWeightElbow = 1f;

    /// <summary>Whether the character aims; the motor answers for the player.</summary>
    public Func<bool> IsAiming = static () => true;

    protected override void OnAnimatorIK(int layerIndex)
    {
        var a = GetComponent<Animator>();
        if (a == null) return;
        bool on = DoIKAnimation && IsAiming() && leftIKHandTarget != null;
        a.SetIKPositionWeight(AvatarIKGoal.LeftHand, on ? ikWeightHand : 0f);
        a.SetIKRotationWeight(AvatarIKGoal.LeftHand, on ? ikWeightHand : 0f);
        a.SetIKHintPositionWeight(AvatarIKHint.LeftElbow, on && leftIKHandHint != null ? ikWeightElbow : 0f);
        if (!on) return;
        a.SetIKPosition(AvatarIKGoal.LeftHand, leftIKHandTarget!.position);
        a.SetIKRotation(AvatarIKGoal.LeftHand, leftIKHandTarget.rotation);
        if (leftIKHandHint != null) a.SetIKHintPosition(AvatarIKHint.LeftElbow, leftIKHandHint.position);
    }
}
