namespace Cityborne.Content.People.Animations;

/// <summary>The parameter, state and layer names the game's code reads and writes on the people's animators.</summary>
public static class AnimatorNames
{
    public const string BaseLayer = "Base Layer", ArmsLayer = "Arms";

    // Parameters shared by the player's and the NPCs' controllers.
    public const string Forward = "Forward", Turn = "Turn", OnGround = "OnGround", Strafe = "Strafe", StrafeDir = "StrafeDir", IsMoving = "IsMoving";
    public const string DoMelee = "DoMelee", Melee = "Melee", MeleeWeaponType = "MeleeWeaponType", DoSmash = "DoSmash";
    public const string RangedWeaponType = "RangedWeaponType", RangedWeaponShoot = "RangedWeaponShoot", RangedWeaponRecharge = "RangedWeaponRecharge", ShootSpeed = "ShootSpeed";
    public const string StartInCar = "StartInCar", VehicleType = "VehicleType", ForceGet = "ForceGet", DeadInCar = "DeadInCar";

    // The player's own.
    public const string Crouch = "Crouch", Jump = "Jump", JumpLeg = "JumpLeg", Sprint = "Sprint", IsOnWater = "IsOnWater", IsFlying = "IsFlying", Flying = "Flying";
    public const string NearWall = "NearWall", Gliding = "Gliding", UseSuperheroLandings = "UseSuperheroLandings", GroundedSpeedMultiplier = "GroundedSpeedMultiplier";
    public const string Reset = "Reset", Die = "Die", ClimbLow = "ClimbLow", ClimbMedium = "ClimbMedium", ClimbHigh = "ClimbHigh";
    public const string MeleeWeaponAttackSpeed = "MeleeWeaponAttackSpeed", ShootRopeFly = "ShootRopeFly", ShootRopeDrag = "ShootRopeDrag", RopeFail = "RopeFail";
    public const string GetIn = "GetIn", GetOut = "GetOut", JumpOut = "JumpOut", CharacterLeftFromVehicle = "CharacterLeftFromVehicle";
    public const string SuperPower1 = "superPower1", SuperPower2 = "superPower2", SuperPower3 = "superPower3", SuperPower4 = "superPower4";
    public const string FireBall = "FireBall", DoAbility = "DoAbility", IdleIndex = "IdleIndex";

    // The simple pedestrian's and the get-up animator's.
    public const string Walk = "Walk";
    public const string GetUpFromBack = "GetUpFromBack", GetUpFromChest = "GetUpFromChest";

    // Base-layer states the motor asks about.
    public const string Grounded = "Grounded", RopeDrag = "RopeDrag", Fail = "Fail";

    // Tags on states, so state behaviours can be attached by kind.
    public const string MeleeTag = "Melee", ShootTag = "Shoot", VehicleTag = "Vehicle";

    /// <summary>The melee attack numbers and the clip each plays (the state is "Melee_" + clip name).</summary>
    public static readonly (int value, string clip)[] MeleeStates =
    [
        (0, "PunchLeft1"), (1, "PunchLeft2"), (2, "PunchLeft3"), (3, "PunchRight1"), (4, "PunchRight2"), (5, "PunchRight3"), (6, "PunchRight4"),
        (20, "Stab1"), (21, "Stab2"), (22, "Stab3"), (30, "DoubleArmHit1"), (31, "DoubleArmHit2"), (32, "DoubleArmHit3"),
        (40, "BattleAxeHit1"), (41, "BattleAxeHit2"),
        (100, "LowKickLeft1"), (101, "LowKickRight1"), (102, "HighKickLeft1"), (103, "HighKickRight1"), (104, "HighKickRight2"), (105, "HighKick360Right1"),
        (125, "GroundSmash"),
    ];

    public static string MeleeState(string clip) => "Melee_" + clip;
}
