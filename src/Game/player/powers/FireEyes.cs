using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Weapons;

namespace Game.Character.Superpowers;

/// <summary>The eye lasers: an energy gun with a muzzle per eye; its tracer draws from both.</summary>
public sealed class FireEyes : EnergyAmmoRangedWeapon
{
    public Transform? SecondMuzzle;

    protected override void Awake()
    {
        RangedWeaponType = RangedWeaponType.FireEyes;
        base.Awake();
    }

    /// <summary>The eyes have no shooting pose to fire them in step with: they fire while the holder attacks with them.</summary>
    protected override void Update()
    {
        if (WeaponOwner is Human { AttackState.CanAttack: true } holder && holder.WeaponController is { } wc && wc.CurrentWeapon == this) wc.AttackWithWeapon();
    }
}
