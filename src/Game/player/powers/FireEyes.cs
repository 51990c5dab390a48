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
}
