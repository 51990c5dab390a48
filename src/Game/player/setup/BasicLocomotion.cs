/*
 * Builds an animator controller in code on the first request and hands the same instance to later
 * callers. Create declares the parameters, then adds the states: blend trees steered by "Forward"
 * for ground, swimming and wall climbing, one airborne clip, and short timed actions. Go links the
 * lasting states through bool conditions, while Act lets a trigger cut in from any state and
 * brings the character back to the ground state when the clip ends. The clips key only the hips,
 * so the distance between their keys sets how far root motion carries the body.
 */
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
    /// <summary>
    /// Must match the object names under the hero's root, because the clips find the bone by this
    /// path.
    /// </summary>
    public const string HipsPath = PlayerBuilder.ModelName + "/" + Human.HipsBoneName;

    /// <summary>
    /// Each name used by a blend tree or condition in Create has to be listed here with a fitting
    /// type. Many others, such as "VehicleType" or "GetIn", steer no transition in this controller
    /// and exist only so that they can be set.
    /// </summary>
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
        ("superPower1", AnimatorControllerParameterType.Trigger), ("superPower4", AnimatorControllerParameterType.Trigger),
        ("DoAbility", AnimatorControllerParameterType.Trigger),
    ];

    public const float ClimbSpeed = 2f;
    public const float ClimbOverLength = 0.8f, RopeActionLength = 0.5f, BeamLength = 2.4f, KickLength = 0.6f;

    /// <summary>
    /// Filled by the first Build and then reused, so a change made to the returned controller
    /// reaches every hero that uses it.
    /// </summary>
    private static AnimatorController? shared;

    /// <summary>One controller per process: controllers are shared assets.</summary>
    public static AnimatorController Build() => shared ??= Create();

    /// <summary>A one-second loop moving the hips forward at the speed, at hip height.</summary>
    public static AnimationClip Moving(string name, float speed, float hipsHeight = 0.936f)
    {
        var clip = new AnimationClip(name, loop: true);
        // The clip lasts one second, so the distance between the keys equals the speed: 1.4 moves
        // the hips from z = 0 to z = 1.4. Smoothing is off to keep that speed even throughout the
        // loop; a speed of 0 gives a standing clip.
        clip.SetBoneKeys(HipsPath, [0f, 1f], [new Vector3(0f, hipsHeight, 0f), new Vector3(0f, hipsHeight, speed)], null, smooth: false);
        return clip;
    }

    /// <summary>A loop moving the hips up at the speed: the wall-climbing motion.</summary>
    public static AnimationClip Climbing(string name, float speed, float hipsHeight = 0.936f)
    {
        // The rise is root motion, not a pose: the body climbs, the hips stay at their height in it.
        var clip = new AnimationClip(name, loop: true) { rootPositionYInPose = false };
        // A negative speed climbs down: -2 takes the hips from 0.936 to -1.064 within the second.
        clip.SetBoneKeys(HipsPath, [0f, 1f], [new Vector3(0f, hipsHeight, 0f), new Vector3(0f, hipsHeight + speed, 0f)], null, smooth: false);
        return clip;
    }

    /// <summary>A still clip of the length that calls the named operations at the given shares of it.</summary>
    public static AnimationClip Action(string name, float length, params (float share, string call)[] events)
    {
        var clip = new AnimationClip(name, loop: false);
        // Both keys are equal, so the clip itself moves the body nowhere; its use is its length
        // and its events.
        clip.SetBoneKeys(HipsPath, [0f, length], [new Vector3(0f, 0.936f, 0f), new Vector3(0f, 0.936f, 0f)], null, smooth: false);
        // Shares run from 0 to 1 and scale with the length: 0.2 of a 0.8 s clip fires at 0.16 s.
        foreach (var (share, call) in events) clip.AddEvent(share * length, call);
        return clip;
    }

    private static AnimatorController Create()
    {
        var c = new AnimatorController("BasicLocomotion");
        foreach (var (n, t) in parameters) c.AddParameter(n, t);
        var sm = c.AddLayer("Base Layer").stateMachine;

        // "Forward" mixes the two neighbouring clips: 0.6 lies halfway between walk and run,
        // giving about 2.95 m/s. Changing a threshold therefore changes the speed at every input
        // around it.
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

        var climbTree = new BlendTree("Climb", BlendTreeType.Simple1D, "Forward");
        climbTree.AddChild(Climbing("ClimbDown", -ClimbSpeed), -0.8f);
        climbTree.AddChild(Climbing("ClimbHold", 0f), 0f);
        climbTree.AddChild(Climbing("ClimbUp", ClimbSpeed), 0.8f);
        var wall = sm.AddState("WallClimb", climbTree);
        // The wall state is entered only from the air, so a grounded character beside a wall has
        // to leave the ground before climbing.
        Go(air, wall, 0.1f).AddCondition(AnimatorConditionMode.If, 0f, "NearWall");
        Go(wall, air, 0.1f).AddCondition(AnimatorConditionMode.IfNot, 0f, "NearWall");
        Go(wall, grounded, 0.1f).AddCondition(AnimatorConditionMode.If, 0f, "OnGround");

        // Short actions that return to the ground state when their clip ends.
        void Act(AnimatorState state, string trigger)
        {
            // Starting from any state lets the action interrupt swimming or falling as well as
            // walking.
            var into = sm.AddAnyStateTransition(state);
            into.duration = 0.05f;
            // Without this, the trigger firing again during the action would restart its clip and
            // its events.
            into.canTransitionToSelf = false;
            into.AddCondition(AnimatorConditionMode.If, 0f, trigger);
            // The return goes to the ground state even if the action began in air or water; the
            // ordinary transitions then move the character on from there.
            var back = state.AddTransition(grounded, hasExitTime: true);
            back.exitTime = 1f;
            back.duration = 0.1f;
        }
        // Low and medium climbs share one state and clip, whose events fire at 0.16 s and 0.72 s.
        var climbOver = sm.AddState("ClimbOver", Action("ClimbOver", ClimbOverLength, (0.2f, "ClimbStart"), (0.9f, "ClimbEnd")));
        Act(climbOver, "ClimbLow");
        Act(climbOver, "ClimbMedium");
        Act(sm.AddState(AnimationController.RopeDragStateName, Action("RopeDrag", RopeActionLength)), "ShootRopeDrag");
        Act(sm.AddState(AnimationController.FailStateName, Action("RopeFail", RopeActionLength)), "RopeFail");
        Act(sm.AddState("Kick", Action("Kick", KickLength)), "DoAbility");
        // Over 2.4 s these shares fall at 0.12, 0.84, 1.08, 1.2 and 2.28 s; a new BeamLength
        // shifts them all in proportion.
        Act(sm.AddState("Beam", Action("Beam", BeamLength, (0.05f, "KamKamUltiStartEffect"), (0.35f, "KamKamMoveEnd"),
            (0.45f, "KamKamSpawnBigBangStart"), (0.5f, "KamKamSpawnBigBangEnd"), (0.95f, "KamKamUltiEndEffect"))), "superPower4");

        // If the character leaves the ground and is on water at once, either exit ends in Swim,
        // because the airborne state also leads there.
        Go(grounded, air, 0.1f).AddCondition(AnimatorConditionMode.IfNot, 0f, "OnGround");
        Go(grounded, swim, 0.2f).AddCondition(AnimatorConditionMode.If, 0f, "IsOnWater");
        Go(air, swim, 0.2f).AddCondition(AnimatorConditionMode.If, 0f, "IsOnWater");
        Go(air, grounded, 0.1f).AddCondition(AnimatorConditionMode.If, 0f, "OnGround");
        // Leaving the water splits on "OnGround": both conditions of an exit must hold, so wading
        // out leads to the ground state and being lifted out leads to the airborne one.
        var out1 = Go(swim, grounded, 0.2f);
        out1.AddCondition(AnimatorConditionMode.IfNot, 0f, "IsOnWater");
        out1.AddCondition(AnimatorConditionMode.If, 0f, "OnGround");
        Go(swim, air, 0.2f).AddCondition(AnimatorConditionMode.IfNot, 0f, "IsOnWater").AddCondition(AnimatorConditionMode.IfNot, 0f, "OnGround");
        return c;
    }

    /// <summary>
    /// Returns the transition so that the caller can attach its conditions.
    /// </summary>
    private static AnimatorStateTransition Go(AnimatorState from, AnimatorState to, float duration)
    {
        var t = from.AddTransition(to);
        t.duration = duration;
        return t;
    }
}
