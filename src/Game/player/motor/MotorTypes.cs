/*
 * Gathers the passive data a character motor works with: animation states, one step's intent, and
 * serializable tuning with its starting values. Input is a struct, so changes made to a received
 * copy do not reach the caller's value. The only logic is the comparer, which a caller passes to a
 * sort of ray hits so that the first hit it accepts while walking the array is the nearest one.
 */
using System.Numerics;
using Cityborne.Engine;

namespace Game.Character.CharacterController;

public enum AnimState
{
    Move = 0, MoveAim = 1, Crouch = 2, Death = 3, Obstacle = 4, Jump = 5, WallClimb = 6, GetInOutVehicle = 7, Fly = 8, FlyAim = 9,
}

/// <summary>One step of character intent, filled by the caller and handed to the motor by value.</summary>
public struct Input
{
    public Vector3 camMove;
    public Vector3 inputMove;
    public Vector3 lookPos;
    public bool crouch, jump, die, reset;
    public bool smoothAimRotation;
    public bool aimTurn, fly;
    public bool sprint;
    public bool shootRope;
    public AttackState? AttackState;
    public bool superPower1;
}

/// <summary>Head look-at weights, passed as they stand to the animation system.</summary>
[Serializable]
public sealed class LookAtWeights
{
    public float weight = 1f;
    public float bodyWeight = 0.2f;
    public float headWeight = 2.5f;
    public float eyesWeight;
    public float clampWeight = 0.5f;
}

/// <summary>Tuning of one motor.</summary>
[Serializable]
public sealed class AdvancedSettings
{
    public float stationaryTurnSpeed = 180f;
    public float movingTurnSpeed = 360f;
    public float crouchHeightFactor = 0.6f;
    public float FlyHeightFactor = 1.2f;
    public float autoTurnThresholdAngle = 100f;
    public float autoTurnSpeed = 2f;
    public PhysicMaterial? zeroFrictionMaterial;
    public PhysicMaterial? highFrictionMaterial;
    public float jumpRepeatDelayTime = 0.25f;
    public float runCycleLegOffset = 0.2f;
    public int GroundLayerMask = Physics.DefaultRaycastLayers;
    public float groundStickyEffect = 1f;
    public float climbVelocityLow = 1f;
    public float climbVelocityMedium = 1f;
    /// <summary>
    /// Three separate instances, so tuning the weights of one leaves the other two as they were.
    /// </summary>
    public LookAtWeights IdlelookAtWeights = new();
    public LookAtWeights AimlookAtWeights = new();
    public LookAtWeights FlyAimlookAtWeights = new();
    public float DefaultSpeedMult = 1f;
    public float UnderWaterSpeedMult = 0.5f;
}

/// <summary>Orders ray hits nearest first.</summary>
public sealed class RayHitComparer : IComparer<RaycastHit>
{
    public static readonly RayHitComparer Shared = new();
    /// <summary>
    /// Distances 2 and 5 give a negative result, so 2 sorts first; equal distances give 0, and
    /// Array.Sort promises no order between those hits.
    /// </summary>
    public int Compare(RaycastHit x, RaycastHit y) => x.distance.CompareTo(y.distance);
}
