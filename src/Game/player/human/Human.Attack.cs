using System.Numerics;
using Cityborne.Engine;

namespace Game.Character.CharacterController;

/// <summary>
/// Attacking a chosen target. Until a humanoid carries a weapon controller it fights with its fists:
/// a punch within reach, left and right in turn, one a <see cref="FistBlowTime"/>.
/// </summary>
public partial class Human
{
    public const float FistReach = 1.7f;
    public const float FistBlowTime = 0.7f;
    public const float FistDamage = 25f;
    private static readonly string[] FistBlows = ["Melee_" + nameof(MeleeAttackState.PunchLeft1), "Melee_" + nameof(MeleeAttackState.PunchRight1)];

    [NotCopied] private float nextBlowTime;
    [NotCopied] private int blowIndex;
    [NotCopied] private bool aiming;

    public bool IsAiming => aiming;

    private void FistAttack(HitEntity target)
    {
        if (target == null || Dead || target.Dead || Time.time < nextBlowTime) return;
        var to = target.transform.position - transform.position;
        to.Y = 0f;
        if (to.LengthSquared() > FistReach * FistReach) return;
        nextBlowTime = Time.time + FistBlowTime;
        blowIndex = (blowIndex + 1) % FistBlows.Length;
        animController?.MainAnimator?.CrossFadeInFixedTime(FistBlows[blowIndex], 0.08f);
        target.OnHit(DamageType.MeleeHit, this, FistDamage, target.transform.position + Vector3.UnitY, Vec3.Normalized(to), 0f);
    }
}
