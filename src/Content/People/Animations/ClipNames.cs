/*
 * Spells out the string keys under which ClipSet registers and looks up a body build's clips.
 * Single moves are constants; families of similar blows are arrays, and there the position matters
 * as much as the text. ClipSet.Recipes walks each array and hands the index to the matching
 * CombatClips method, which reads the name back from the same array. A name used as a key needs a
 * recipe in ClipSet, or asking for it throws.
 */
namespace Cityborne.Content.People.Animations;

/// <summary>Names of the clips every body build carries.</summary>
public static class ClipNames
{
    public const string Idle = "Idle", IdleLook = "Idle_Look", IdleStretch = "Idle_Stretch", IdleShift = "Idle_Shift";
    public const string Walk = "Walk", Run = "Run", Sprint = "Sprint", WalkBack = "WalkBack", StrafeLeft = "StrafeLeft", StrafeRight = "StrafeRight";
    public const string CrouchIdle = "CrouchIdle", CrouchWalk = "CrouchWalk";
    public const string JumpStart = "JumpStart", JumpUp = "JumpUp", Fall = "Fall", Land = "Land", HardLand = "HardLand", SuperheroLand = "SuperheroLand";
    public const string Swim = "Swim", TreadWater = "TreadWater";
    public const string ClimbLow = "ClimbLow", ClimbMedium = "ClimbMedium", ClimbHigh = "ClimbHigh", WallClimb = "WallClimb", WallClimbDown = "WallClimbDown", WallHang = "WallHang";
    public const string RopeShot = "RopeShot", RopeFly = "RopeFly", RopeReshoot = "RopeReshoot", RopeDrag = "RopeDrag", RopeFail = "RopeFail";
    public const string FlyHover = "FlyHover", Fly = "Fly", Glide = "Glide";
    public const string Guard = "Guard";
    /// <summary>
    /// The index picks the blow in CombatClips.Punches, so reordering this array changes what each
    /// name plays. Indices 0 to 5 alternate left and right to match the sides passed there, and 6
    /// is the uppercut. An eighth name would also get the uppercut until a case is added.
    /// </summary>
    public static readonly string[] Punches = ["PunchLeft1", "PunchRight1", "PunchLeft2", "PunchRight2", "PunchLeft3", "PunchRight3", "PunchRight4"];
    public static readonly string[] Stabs = ["Stab1", "Stab2", "Stab3"];
    public static readonly string[] TwoHanded = ["DoubleArmHit1", "DoubleArmHit2", "DoubleArmHit3"];
    public static readonly string[] AxeHits = ["BattleAxeHit1", "BattleAxeHit2"];
    /// <summary>
    /// Read by position like the punches: 0 and 1 are low, 2 and 3 high to the front, 4 swings
    /// round and 5 turns the whole body.
    /// </summary>
    public static readonly string[] Kicks = ["LowKickLeft1", "LowKickRight1", "HighKickLeft1", "HighKickRight1", "HighKickRight2", "HighKick360Right1"];
    public const string GroundSmash = "GroundSmash";
    public const string PistolAim = "PistolAim", PistolShoot = "PistolShoot", PistolReload = "PistolReload";
    public const string RifleAim = "RifleAim", RifleShoot = "RifleShoot", RifleReload = "RifleReload";
    public const string HitFront = "HitFront", HitBack = "HitBack", Death = "Death", DeathForward = "DeathForward";
    public const string GetUpFromBack = "GetUpFromBack", GetUpFromChest = "GetUpFromChest", LieOnBack = "LieOnBack", LieOnChest = "LieOnChest";
    public const string SitInCar = "SitInCar", GetInCar = "GetInCar", GetOutCar = "GetOutCar", JumpOutCar = "JumpOutCar", PullOut = "PullOut", DeadInCar = "DeadInCar";
    public const string SitOnBike = "SitOnBike", GetOnBike = "GetOnBike", GetOffBike = "GetOffBike";
    public const string SuperPower1 = "SuperPower1", SuperPower2 = "SuperPower2", SuperPower3 = "SuperPower3", SuperPower4 = "SuperPower4", FireBall = "FireBall", Ability = "Ability";
    public const string Talk = "Talk", Cower = "Cower", Cheer = "Cheer";
}
