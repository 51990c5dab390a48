using Cityborne.Engine;
using Game.Character.CharacterController;

namespace Game.Character.Superpowers;

/// <summary>The eye lasers: a ranged weapon of its own kind with a muzzle per eye; the laser tracer draws from both.</summary>
public sealed class FireEyes : Script
{
    public Transform? Muzzle;
    public Transform? SecondMuzzle;

    public RangedWeaponType RangedWeaponType => RangedWeaponType.FireEyes;
}
