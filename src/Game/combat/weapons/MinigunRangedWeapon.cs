/*
 * Holds back a ranged weapon's fire until its barrel is fast enough: state queries raise
 * currentRotateSpeed past RotateToShooting, and only then does the base class decide whether to
 * shoot. PrepareAttack makes the same query, so attack attempts spin the barrel too. FixedUpdate
 * turns the barrel and slows it once lastAttackTime is old enough.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;

namespace Game.Weapons;

/// <summary>A gun whose barrel must spin up before it fires and spins down a second after the last shot.</summary>
public class MinigunRangedWeapon : RangedWeapon
{
    public GameObject? RotatedObject;
    public Transform? RotationAxisY;
    public float RotateToShooting = 10f;
    public float CrankingCounter = 1f;
    [NotCopied] public float currentRotateSpeed;

    public override RangedAttackState GetRangedAttackState()
    {
        if (currentRotateSpeed <= RotateToShooting)
        {
            currentRotateSpeed += Time.deltaTime * CrankingCounter;
            // Refreshing the time during spin-up keeps FixedUpdate from slowing the barrel while
            // it is still gaining speed.
            lastAttackTime = Time.time;
            return RangedAttackState.Idle;
        }
        return base.GetRangedAttackState();
    }

    protected override void FixedUpdate()
    {
        if (currentRotateSpeed <= 0f) return;
        if (RotatedObject != null)
        {
            var t = RotatedObject.transform;
            // The speed counts degrees per fixed step: at 10 the barrel turns 10 degrees each
            // step.
            if (RotationAxisY != null) t.rotation = Quaternion.CreateFromAxisAngle(RotationAxisY.up, currentRotateSpeed * Mathf.Deg2Rad) * t.rotation;
            else t.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, currentRotateSpeed * Mathf.Deg2Rad);
        }
        if (Time.time - lastAttackTime > AttackDelay + 1f) currentRotateSpeed = MathF.Max(0f, currentRotateSpeed - Time.fixedDeltaTime * CrankingCounter);
    }

    public override void DeInit()
    {
        base.DeInit();
        currentRotateSpeed = 0f;
    }
}
