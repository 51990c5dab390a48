/*
 * Names the kinds of melee and ranged attack and carries one step's choice of them in an
 * AttackState. Human.UpdateAttackState calls Reset and then fills the fields from the weapon in
 * hand, so nothing of the previous step survives. Melee values are spaced by kind of blow: punches
 * start at 0, stabs at 20, kicks at 100.
 */
namespace Game.Character.CharacterController;

public enum MeleeAttackState
{
    None = -2, Idle = -1,
    PunchLeft1 = 0, PunchLeft2 = 1, PunchLeft3 = 2, PunchRight1 = 3, PunchRight2 = 4, PunchRight3 = 5, PunchRight4 = 6,
    StabRight1 = 20, StabRight2 = 21, StabRight3 = 22,
    DoubleArmHit1 = 30, DoubleArmHit2 = 31, DoubleArmHit3 = 32,
    BattleAxeHit1 = 40, BattleAxeHit2 = 41,
    LowKickLeft1 = 100, LowKickRight1 = 101, HighKickLeft1 = 102, HighKickRight1 = 103, HighKickRight2 = 104, HighKick360Right1 = 105,
    GroundSmash = 125,
}

public enum RangedAttackState { None = -1, Idle = 0, Shoot = 1, Recharge = 2, ShootInFriendly = 3 }

public enum RangedWeaponType
{
    None = -1, Pistol = 0, Revolver = 1, Shotgun = 2, SemiRiffle = 3, AssaultRifle = 4, Launcher = 5,
    Lasergun = 6, RocketLauncher = 7, Minigun = 8, FireEyes = 9,
}

public enum MeleeWeaponType { Hand = 0, Knife = 1, DoubleHand = 2, BattleAxe = 3 }

public enum WeaponArchetype { Ranged = 0, Grenade = 1, Melee = 2 }

/// <summary>What a humanoid attacks with this step; one per human, reused and shared with the motor.</summary>
public sealed class AttackState
{
    public MeleeAttackState MeleeAttackState = MeleeAttackState.None;
    public RangedAttackState RangedAttackState = RangedAttackState.None;
    public RangedWeaponType RangedWeaponType = RangedWeaponType.None;
    public MeleeWeaponType MeleeWeaponType = MeleeWeaponType.Hand;
    public bool Aim;
    /// <summary>
    /// True for a ranged weapon only in state Shoot, and for a melee weapon once a real blow is
    /// picked. Aim can be true without it, as during a melee cooldown.
    /// </summary>
    public bool CanAttack;

    public void Reset()
    {
        MeleeAttackState = MeleeAttackState.None;
        RangedAttackState = RangedAttackState.None;
        RangedWeaponType = RangedWeaponType.None;
        MeleeWeaponType = MeleeWeaponType.Hand;
        Aim = false;
        CanAttack = false;
    }
}
