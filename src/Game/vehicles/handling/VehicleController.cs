using System.Numerics;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.Character.Stats;
using Game.GlobalComponent;
using Game.UI;

namespace Game.Vehicle;

/// <summary>
/// The handling of the vehicle the player drives, taken from the pool when he gets in: the kind's control
/// panel, the camera on the vehicle, the engine sound, his regeneration while seated, and drowning.
/// </summary>
public class VehicleController : Script
{
    public Type2 CameraModeType = Type2.ThirdPersonVehicle;
    public string ConfigName = "Default";
    public VehicleType VehicleType;
    public AudioSource? EngineAudioSource;
    public AudioSource? BrakeAudioSource;
    [NotCopied] protected Player? player;
    [NotCopied] public bool IsInitialized;
    [NotCopied] public Rigidbody? MainRigidbody;
    [NotCopied] public DrivableVehicle? DrivableVehicle;
    [NotCopied] protected Vector3 primordialCenterOfMass;
    [NotCopied] public VehicleSpecific? VehicleSpecific;
    [NotCopied] protected bool engineEnabled = true;
    [NotCopied] private int stepFailures;

    private static readonly Action NoCallback = () => { };

    public bool EngineEnabled => engineEnabled;

    public virtual VehicleType GetVehicleType() => VehicleType;

    public virtual void Init(DrivableVehicle vehicle)
    {
        if (vehicle.VehicleSpecificPrefab != null && PoolManager.InstanceOrNull is { } pool)
        {
            VehicleSpecific = pool.GetFromPool(vehicle.VehicleSpecificPrefab);
            VehicleSpecific.transform.SetParent(transform, false);
            VehicleSpecific.transform.localPosition = Vector3.Zero;
            VehicleSpecific.transform.localRotation = Quaternion.Identity;
        }
        MainRigidbody = vehicle.MainRigidbody;
        if (MainRigidbody != null) primordialCenterOfMass = MainRigidbody.centerOfMass;
        DrivableVehicle = vehicle;
        Controls.SetControlsByVehicle(GetVehicleType());
        SetCameraFollowTarget(vehicle);
        player = PlayerInteractionsManager.Instance?.Player;
        vehicle.ApplyCenterOfMass(vehicle.VehiclePoints.CenterOfMass);
        if (EngineAudioSource != null && vehicle.SoundsPrefab is { EngineSounds: [{ } _, ..] }
            && vehicle.VehicleSpecificPrefab is CarSpecific { EngineSounds: [{ } first, ..] })
        {
            EngineAudioSource.clip = first;
            EngineAudioSource.loop = true;
            EngineAudioSource.Play();
        }
        IsInitialized = true;
    }

    public virtual void Animate(DrivableVehicle vehicle) { }

    public virtual void DeInit() => DeInit(NoCallback);

    public virtual void DeInit(Action? callback)
    {
        IsInitialized = false;
        if (EngineAudioSource != null)
        {
            EngineAudioSource.Stop();
            EngineAudioSource.clip = null;
        }
        MainRigidbody = null;
        DrivableVehicle = null;
        if (VehicleSpecific != null)
        {
            PoolManager.InstanceOrNull?.ReturnToPool(VehicleSpecific);
            VehicleSpecific = null;
        }
        callback?.Invoke();
    }

    /// <summary>Ends a shutdown that waits for an animation at once (the car is about to be pooled).</summary>
    public virtual void FinishDeInitNow() { }

    /// <summary>How often this controller's physics step has failed.</summary>
    public int StepFailures => stepFailures;

    /// <summary>
    /// The first failure goes on to the host, which logs it with the controller's name and counts it as a fault;
    /// the repeats of a broken step are counted, not logged every step.
    /// </summary>
    protected override void FixedUpdate()
    {
        try
        {
            PhysicsStep();
        }
        catch (Exception) when (stepFailures++ > 0)
        {
        }
    }

    /// <summary>The kind's physics step; the base one keeps his stats regenerating and handles drowning.</summary>
    protected virtual void PhysicsStep() => BaseStep();

    /// <summary>
    /// Regeneration and drowning. Out of the water only what drowning stopped starts again: a burning car's
    /// engine stays off until it is repaired.
    /// </summary>
    protected void BaseStep()
    {
        if (player != null)
        {
            player.Stamina.DoFixedUpdate();
            player.Health.DoFixedUpdate();
        }
        var v = DrivableVehicle;
        if (v != null && v.WaterSensor is { InWater: true } && v.DeepInWater)
        {
            Drowning();
            drowned = true;
            if (player != null)
            {
                DangerIndicator.Instance?.Activate(DangerIndicator.Drowning);
                RadioManager.Instance?.DisableRadio();
            }
            return;
        }
        if (!drowned) return;
        drowned = false;
        EnableEngine();
        // Only the notice this controller raised is taken down.
        if (player != null) DangerIndicator.Instance?.Deactivate();
    }

    [NotCopied] private bool drowned;

    public virtual void StopVehicle(bool inMoment) { }
    public virtual void Particles(VehicleContact contact) { }

    public virtual void EnableEngine()
    {
        if (!engineEnabled) engineEnabled = true;
    }

    public virtual void DisableEngine()
    {
        if (engineEnabled) engineEnabled = false;
    }

    public virtual bool EnabledToExit() => true;
    public virtual void DropFrom() { }
    public virtual void Drowning() => DisableEngine();

    public virtual void SetCameraFollowTarget(DrivableVehicle vehicle)
    {
        var camera = CameraManager.Instance;
        if (camera == null) return;
        camera.SetCameraTarget(vehicle.transform);
        camera.SetMode(CameraModeType);
        camera.GetCurrentCameraMode()?.SetCameraConfigMode(ConfigName);
    }

    public void SetInitialization(bool value) => IsInitialized = value;

    /// <summary>The player's stat as a factor; a stat the table lacks, or a broken value, counts 1.</summary>
    protected float PlayerFactor(StatsList stat)
    {
        // The driver taken at Init: a look-up here searched the scene every step where no hub is published.
        var p = player;
        if (p == null || !p.stats.HasStat(stat)) return 1f;
        float v = p.stats.GetPlayerStat(stat);
        return float.IsFinite(v) ? v : 1f;
    }
}
