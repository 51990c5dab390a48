using System.Numerics;
using Cityborne.Engine;

namespace Game.Character.CharacterController;

/// <summary>
/// A plain locomotion controller for a hero without an authored one: it carries every parameter the
/// motor writes and the "Grounded" state the jump rule asks for, and its clips move the hips so root
/// motion drives the body (idle, walk, run, sprint; a slower swim; an airborne hold).
/// </summary>
public static class BasicLocomotion
{
    public const float WalkSpeed = 1.4f, RunSpeed = 4.5f, SprintSpeed = 7f, SwimSpeed = 1.5f;
    public const string HipsPath = PlayerBuilder.ModelName + "/" + Human.HipsBoneName;

    private static readonly (string name, AnimatorControllerParameterType type)[] parameters =
    [
        ("Forward", AnimatorControllerParameterType.Float), ("Turn", AnimatorControllerParameterType.Float),
        ("Crouch", AnimatorControllerParameterType.Bool), ("OnGround", AnimatorControllerParameterType.Bool),
        ("Jump", AnimatorControllerParameterType.Float), ("JumpLeg", AnimatorControllerParameterType.Float),
        ("Strafe", AnimatorControllerParameterType.Bool), ("StrafeDir", AnimatorControllerParameterType.Float),
        ("Sprint", AnimatorControllerParameterType.Bool), ("IsMoving", AnimatorControllerParameterType.Bool),
        ("IsOnWater", AnimatorControllerParameterType.Bool), ("IsFlying", AnimatorControllerParameterType.Bool),
        ("Flying", AnimatorControllerParameterType.Bool), ("NearWall", AnimatorControllerParameterType.Bool),
        ("Gliding", AnimatorControllerParameterType.Bool), ("UseSuperheroLandings", AnimatorControllerParameterType.Bool),
        ("GroundedSpeedMultiplier", AnimatorControllerParameterType.Float),
        ("Reset", AnimatorControllerParameterType.Trigger), ("Die", AnimatorControllerParameterType.Trigger),
        ("ClimbLow", AnimatorControllerParameterType.Trigger), ("ClimbMedium", AnimatorControllerParameterType.Trigger),
        ("ClimbHigh", AnimatorControllerParameterType.Trigger), ("DoMelee", AnimatorControllerParameterType.Bool),
        ("Melee", AnimatorControllerParameterType.Int), ("MeleeWeaponType", AnimatorControllerParameterType.Int),
        ("MeleeWeaponAttackSpeed", AnimatorControllerParameterType.Float), ("RangedWeaponType", AnimatorControllerParameterType.Int),
        ("RangedWeaponShoot", AnimatorControllerParameterType.Bool), ("RangedWeaponRecharge", AnimatorControllerParameterType.Bool),
        ("ShootRopeFly", AnimatorControllerParameterType.Trigger), ("ShootRopeDrag", AnimatorControllerParameterType.Trigger),
        ("RopeFail", AnimatorControllerParameterType.Trigger), ("GetIn", AnimatorControllerParameterType.Trigger),
        ("GetOut", AnimatorControllerParameterType.Trigger), ("StartInCar", AnimatorControllerParameterType.Trigger),
        ("JumpOut", AnimatorControllerParameterType.Bool), ("ForceGet", AnimatorControllerParameterType.Bool),
        ("DeadInCar", AnimatorControllerParameterType.Bool), ("CharacterLeftFromVehicle", AnimatorControllerParameterType.Bool),
        ("VehicleType", AnimatorControllerParameterType.Int), ("DoSmash", AnimatorControllerParameterType.Bool),
        ("superPower1", AnimatorControllerParameterType.Trigger),
    ];

    private static AnimatorController? shared;

    /// <summary>One controller per process: controllers are shared assets.</summary>
    public static AnimatorController Build() => shared ??= Create();

    /// <summary>A one-second loop moving the hips forward at the speed, at hip height.</summary>
    public static AnimationClip Moving(string name, float speed, float hipsHeight = 0.936f)
    {
        var clip = new AnimationClip(name, loop: true);
        clip.SetBoneKeys(HipsPath, [0f, 1f], [new Vector3(0f, hipsHeight, 0f), new Vector3(0f, hipsHeight, speed)], null, smooth: false);
        return clip;
    }

    private static AnimatorController Create()
    {
        var c = new AnimatorController("BasicLocomotion");
        foreach (var (n, t) in parameters) c.AddParameter(n, t);
        var sm = c.AddLayer("Base Layer").stateMachine;

        var ground = new BlendTree("Locomotion", BlendTreeType.Simple1D, "Forward");
        ground.AddChild(Moving("Idle", 0f), 0f);
        ground.AddChild(Moving("Walk", WalkSpeed), 0.4f);
        ground.AddChild(Moving("Run", RunSpeed), 0.8f);
        ground.AddChild(Moving("Sprint", SprintSpeed), 1f);
        var grounded = sm.AddState(AnimationController.GroundedStateName, ground);

        var swimTree = new BlendTree("Swim", BlendTreeType.Simple1D, "Forward");
        swimTree.AddChild(Moving("Tread", 0f), 0f);
        swimTree.AddChild(Moving("Stroke", SwimSpeed), 1f);
        var swim = sm.AddState("Swim", swimTree);
        var air = sm.AddState("Airborne", Moving("Fall", 0f));
        sm.defaultState = grounded;

        Go(grounded, air, 0.1f).AddCondition(AnimatorConditionMode.IfNot, 0f, "OnGround");
        Go(grounded, swim, 0.2f).AddCondition(AnimatorConditionMode.If, 0f, "IsOnWater");
        Go(air, swim, 0.2f).AddCondition(AnimatorConditionMode.If, 0f, "IsOnWater");
        Go(air, grounded, 0.1f).AddCondition(AnimatorConditionMode.If, 0f, "OnGround");
        var out1 = Go(swim, grounded, 0.2f);
        out1.AddCondition(AnimatorConditionMode.IfNot, 0f, "IsOnWater");
        out1.AddCondition(AnimatorConditionMode.If, 0f, "OnGround");
        Go(swim, air, 0.2f).AddCondition(AnimatorConditionMode.IfNot, 0f, "IsOnWater").AddCondition(AnimatorConditionMode.IfNot, 0f, "OnGround");
        return c;
    }

    private static AnimatorStateTransition Go(AnimatorState from, AnimatorState to, float duration)
    {
        var t = from.AddTransition(to);
        t.duration = duration;
        return t;
    }
}
