using System.Numerics;
using Cityborne.Engine;
using Game.Weapons;

namespace Game.Character.CharacterController;

/// <summary>The humanoid's weapon: pass-throughs to its weapon controller and the attack state of each step.</summary>
public partial class Human
{
    [NotCopied] private WeaponController? weaponController;

    public WeaponController? WeaponController => weaponController != null ? weaponController : weaponController = GetComponent<WeaponController>();

    public void Aim(bool aim) => aiming = aim;

    public void Attack() => WeaponController?.Attack();
    /// <summary>
    /// Attacks a chosen target (the tap-to-walk controller, scripted fights). Nothing drives the attack
    /// animation then, so a gun fires at once (its own rate and ammo still hold) and anything else strikes
    /// with the fists.
    /// </summary>
    public void Attack(HitEntity target)
    {
        if (WeaponController is { CurrentWeapon: RangedWeapon } wc)
        {
            wc.Attack(target);
            wc.InvokedAttack();
            return;
        }
        FistAttack(target);
    }
    public void Attack(Vector3 direction) => WeaponController?.Attack(direction);

    public bool ChangeTypeOfWeapon(WeaponArchetype archetype) => WeaponController?.ActivateWeaponByType(archetype) ?? false;

    /// <summary>Melee without a weapon controller: a human without one fights with its fists.</summary>
    public WeaponArchetype GetWeaponType() => WeaponController?.CurrentWeapon?.Archetype ?? WeaponArchetype.Melee;

    public RangedWeaponType GetRangedWeaponType() => WeaponController?.CurrentWeapon is RangedWeapon r ? r.RangedWeaponType : RangedWeaponType.None;

    public bool CheckWeaponAmmoExist() => WeaponController?.CurrentWeapon is not RangedWeapon r || r.AmmoCount > 0;

    public void CheckReloadOnWakeUp() => WeaponController?.CheckReloadOnWakeUp();

    private void PutAwayWeaponToSwim()
    {
        var wc = WeaponController;
        // The fists are the weapon of the slot without a type; pooled copies are renamed, so no name test.
        if (wc?.CurrentWeapon is { } w && w != wc.WeaponSet.GetFirstSlotOfType(WeaponSlotTypes.None)?.WeaponInstance) wc.ActivateFists();
    }

    public AttackState UpdateAttackState(bool attack)
    {
        var s = attackState;
        s.Reset();
        var weapon = WeaponController?.CurrentWeapon;
        if (weapon is RangedWeapon ranged) s.RangedWeaponType = ranged.RangedWeaponType;
        if (!attack) return s;
        if (weapon is RangedWeapon r)
        {
            s.Aim = true;
            s.RangedAttackState = r.GetRangedAttackState();
            s.CanAttack = s.RangedAttackState == RangedAttackState.Shoot;
        }
        else if (weapon is MeleeWeapon m)
        {
            s.MeleeWeaponType = m.MeleeType;
            if (m.IsOnCooldown)
            {
                s.MeleeAttackState = MeleeAttackState.Idle;
                s.Aim = true;
                return s;
            }
            s.MeleeAttackState = m.GetMeleeAttackState();
            if (s.MeleeAttackState is MeleeAttackState.None or MeleeAttackState.Idle) return s;
            s.CanAttack = s.Aim = true;
        }
        return s;
    }
}
