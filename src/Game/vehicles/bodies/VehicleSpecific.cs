/*
 * Holds the values that describe one vehicle model, with a car variant that also acts on its body.
 * The base type stores fields and picks which skeleton the hero uses. CarSpecific has its
 * renderers coloured in Init and returns its door hierarchy to the template's pose in DeInit, so
 * the next use starts from closed doors.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character;
using Game.GlobalComponent;

namespace Game.Vehicle;

/// <summary>One vehicle model's data: size, driver poses, driver-status seats, tuning of the other drivers.</summary>
public class VehicleSpecific : Script
{
    public VehicleList Name;
    public Transform? Skeleton;
    public Transform? SkeletonDead;
    public Vector3 DriverStatusPosition;
    public Vector3 DriverStatusRotation;
    public Transform? PlayerOnlySkeleton;
    public Transform? PlayerOnlyDeadSkeleton;
    public Vector3 PlayerDriverStatusPosition;
    public Vector3 PlayerDriverStatusRotation;
    public bool ShowDriverStatusesPoint;
    public float MaxLength = 3f;
    public float MaxHeight = 2f;
    public float MaxWidth = 2.5f;
    public bool HasRadio = true;
    public float forceGetOutAnimationLength = 3f;
    public int PullForce = 300000;
    public int EngineTorque = 10000;
    public int RotateForce = 10000;
    public float BrakeTorque = 50f;
    public int SteerMaxAngle = 60;
    public Vector3 ArrowPosOffset;

    /// <summary>
    /// The hero's own pose wins where the model sets one; otherwise he shares Skeleton, and the
    /// result is null when neither is set.
    /// </summary>
    public Transform? PlayerSkeleton => PlayerOnlySkeleton != null ? PlayerOnlySkeleton : Skeleton;
    public Transform? PlayerDeadSkeleton => PlayerOnlyDeadSkeleton != null ? PlayerOnlyDeadSkeleton : SkeletonDead;
}

/// <summary>A car model's data: door animator, taillights and sounds.</summary>
public class CarSpecific : VehicleSpecific, IInitable
{
    public const string LeftDoorOpenTrigger = "LeftOpen";
    public const string RightDoorOpenTrigger = "RightOpen";
    public const string EnterInCarAnimatorBool = "EnterInCar";

    public Animator? CarAnimator;
    public float GetOutAnimationTime = 3f;
    public float PitchOffset;
    public List<GameObject> Taillights = new();
    public AudioClip? GearShiftSound;
    public List<AudioClip> EngineSounds = new();
    public AudioClip? BrakeSound;
    public List<Renderer> BodyRenderers = new();

    public void Init()
    {
        // The colour is applied through the player's last drivable vehicle, not one looked up from
        // this object; with no renderers listed the call is skipped.
        if (BodyRenderers.Count > 0) PlayerInteractionsManager.Instance?.LastDrivableVehicle?.ChangeBodyColor(BodyRenderers);
    }

    /// <summary>Doors come back closed: the template's door hierarchy is copied onto this instance.</summary>
    public void DeInit()
    {
        var pool = PoolManager.InstanceOrNull;
        if (pool == null || CarAnimator == null) return;
        // Needs both a template known to the pool and an animator on it; otherwise the doors stay
        // as they are.
        if (pool.PrefabOf(gameObject)?.GetComponent<CarSpecific>() is not { CarAnimator: { } source }) return;
        Utils.CopyTransforms(source.transform, CarAnimator.transform);
    }
}
