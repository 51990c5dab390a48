/*
 * Integer vocabularies shared by the weapon code, plus the parameter object that describes one
 * pending attack. None is -1 in every enum, so 0 stays a real choice.
 */
namespace Game.Weapons;

public enum WeaponTypes { None = -1, Melee = 0, Pistol = 1, Rifle = 2, Heavy = 3, Shotgun = 4, SMG = 5 }

public enum WeaponSlotTypes { None = -1, Melee = 0, Additional = 1, Main = 2, Heavy = 3, Universal = 4 }

public enum AmmoTypes
{
    None = -1, mm9 = 0, Magnum357 = 1, NATO556mm = 2, mm762 = 3, cal12 = 4, Rocket = 5, HomingRocket = 6, Grenade = 7, Battery = 8, HVBattery = 9,
}

public enum ShotSFXType { None = -1, Gun = 0, Laser = 1, AlternativeLaser = 2 }

public enum AttackMethod { None = -1, Attack = 0, AttackByDirection = 1, AttackEntity = 2 }

/// <summary>The attack the weapon controller performs at the next animation-driven invocation.</summary>
public sealed class AttackTargetParameters
{
    /// <summary>
    /// Set explicitly, because an unset enum field would be 0, which means Attack.
    /// </summary>
    public AttackMethod AttackMethod = AttackMethod.None;
    public HitEntity? Victim;
    public System.Numerics.Vector3 Direction;
}
