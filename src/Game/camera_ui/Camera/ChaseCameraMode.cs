using System.Numerics;
using Cityborne.Engine;
using Game.Character.Configuration;
using Game.Character.Utils;
using CameraMath = Game.Character.Utils.Math;

namespace Game.Character;

/// <summary>
/// A camera that measures the followed point's velocity and, after a pause in look input, turns by
/// itself toward the direction of travel with a growing turn rate, falling back further the faster the
/// target goes. The fly and vehicle cameras differ only in the steps they override.
/// </summary>
public abstract class ChaseCameraMode : OrbitCameraMode
{
    protected Vector3 targetVelocity;
    protected float rollbackDistance;
    protected PositionFilter velocityFilter = new(10, 1f);
    protected bool autoCameraVelocityTurn;
    protected float autoRotSpeed;

    public Vector3 TargetVelocity => targetVelocity;
    public float RollbackDistance => rollbackDistance;
    public float AutoRotSpeed => autoRotSpeed;
    public bool AutoCameraVelocityTurn => autoCameraVelocityTurn;

    /// <summary>Takes (and for the fly camera reloads) this mode's configuration component.</summary>
    protected abstract Config TakeConfig();

    /// <summary>rotY held after activation and aimed for by the automatic turn.</summary>
    protected abstract float HeldPitch();

    /// <summary>Whether placing the camera also records the followed point for the next velocity.</summary>
    protected abstract bool RecordsTargetOnPlacement { get; }

    public override void Init()
    {
        base.Init();
        config = TakeConfig();
        InitFollow();
        targetVelocity = Vector3.Zero;
        velocityFilter = new PositionFilter(10, 1f);
        velocityFilter.Reset(Vector3.Zero);
        autoRotSpeed = config.GetFloat("AutoTurnMinSpeed");
    }

    public override void OnActivate()
    {
        SetCameraConfigMode(DefaultConfiguration);
        targetVelocity = Vector3.Zero;
        activateTimeout = 1f;
    }

    public override void Reset() => activateTimeout = 1f;

    protected float DesiredDistance => config!.GetFloat("Distance") + rollbackDistance;

    /// <summary>The pitch of the smoothed direction of travel, as rotY.</summary>
    protected float VelocityPitch()
    {
        CameraMath.ToSpherical(velocityFilter.GetValue(), out _, out var pitch);
        return pitch;
    }

    public override void PostUpdate()
    {
        if (config == null) return;
        if (CameraInput?.Reset == true) activateTimeout = 0.1f;
        UpdateFOV();
        RotateCamera();
        UpdateDistance();
        UpdateDir();
    }

    private void RotateCamera()
    {
        var look = CameraInput?.LookAxes ?? Vector2.Zero;
        if (NoteLookInput(look)) autoRotSpeed = config!.GetFloat("AutoTurnMinSpeed");
        ApplyLook(look);
    }

    private void UpdateDir()
    {
        activateTimeout -= Dt;
        if (activateTimeout > 0f)
        {
            rotY = HeldPitch();
            rotX = BehindTargetYaw();
        }
        UpdateAutoReset();
        var dir = CameraMath.ToCartesian(rotX, rotY);
        rollbackDistance = config!.GetFloat("Distance") * Mathf.Clamp01(config.GetFloat("SpeedRollback") * velocityFilter.GetValue().Length());
        PlaceCamera(dir);
        if (RecordsTargetOnPlacement) lastTargetPos = targetPos;
    }

    private void UpdateAutoReset()
    {
        var cfg = config!;
        if (!cfg.GetBool("AutoReset")) return;
        float dt = Dt;
        resetTimeout -= dt;
        if (rotationInputTimeout < 0.1f) resetTimeout = cfg.GetFloat("AutoResetTimeout");
        if (resetTimeout > 0f)
        {
            autoCameraVelocityTurn = false;
            return;
        }
        resetTimeout = 0f;
        float s = targetVelocity.Length() * 3.6f;
        float when = cfg.GetFloat("WhenRotateSpeed");
        float minSpeed = cfg.GetFloat("AutoTurnMinSpeed");
        float goalYaw;
        if (s > when || (autoCameraVelocityTurn && s > 0.1f * when))
        {
            goalYaw = MathF.Atan2(targetVelocity.X, targetVelocity.Z);
            autoCameraVelocityTurn = true;
        }
        else
        {
            goalYaw = rotX;
            autoRotSpeed = minSpeed;
            if (autoCameraVelocityTurn && s < 0.1f * when) autoCameraVelocityTurn = false;
        }
        var from = CameraMath.ToCartesian(rotX, rotY);
        var q = Quat.FromToRotation(from, CameraMath.ToCartesian(goalYaw, HeldPitch()));
        float a = Quat.Angle(Quaternion.Identity, q);
        autoRotSpeed = Mathf.Clamp(a, autoRotSpeed, MathF.Min(autoRotSpeed * cfg.GetFloat("AutoTurnAcceleration"), cfg.GetFloat("AutoTurnMaxSpeed")));
        var step = Quat.RotateTowards(Quaternion.Identity, q, autoRotSpeed * dt);
        if (Quat.Angle(Quaternion.Identity, step) < float.Epsilon) autoRotSpeed = minSpeed;
        CameraMath.ToSpherical(Vector3.Transform(from, step), out rotX, out rotY);
    }
}

/// <summary>The camera of rope flight and gliding; reloads its configuration on every activation.</summary>
public sealed class FlyCameraMode : ChaseCameraMode
{
    public override Type2 Type => Type2.Fly;
    protected override bool RecordsTargetOnPlacement => true;

    protected override Config TakeConfig()
    {
        var c = GetComponent<FlyConfig>() ?? gameObject.AddComponent<FlyConfig>();
        c.LoadDefault();
        return c;
    }

    protected override float HeldPitch() => VelocityPitch();

    public override void GameUpdate()
    {
        base.GameUpdate();
        if (config == null) return;
        if (config.GetFloat("Spring") <= 0f && !HasDeadZone && Target != null) targetPos = Target.position;
        float dt = Dt;
        if (dt > 0f)
        {
            targetVelocity = (targetPos - lastTargetPos) / dt;
            velocityFilter.AddSample(targetVelocity);
        }
    }

    public override void FixedStepUpdate()
    {
        if (config == null) return;
        if (Target != null) targetFilter.AddSample(Target.position);
        UpdateCollision(DesiredDistance);
        SpringToward(FollowGoal(targetFilter.GetValue()));
    }
}

/// <summary>
/// The chase camera of a driven vehicle: velocity measured per physics step, held at the default pitch
/// after activation, swinging behind the direction of travel above "WhenRotateSpeed".
/// </summary>
public sealed class VehicleCameraMode : ChaseCameraMode
{
    private Vector3 lastRawTargetPos;

    public override Type2 Type => Type2.ThirdPersonVehicle;
    protected override bool RecordsTargetOnPlacement => false;

    protected override Config TakeConfig()
    {
        var c = GetComponent<CarConfig>() ?? gameObject.AddComponent<CarConfig>();
        c.EnsureLoaded();
        return c;
    }

    protected override float HeldPitch() => CameraMath.PitchFromDegrees(config!.GetFloat("DefaultYRotation"));

    public override void Init()
    {
        base.Init();
        lastRawTargetPos = Target != null ? Target.position : targetPos;
    }

    public override void FixedStepUpdate()
    {
        if (config == null || Target == null) return;
        var raw = Target.position;
        targetFilter.AddSample(raw);
        UpdateCollision(DesiredDistance);
        UpdateTargetDummy();
        UpdateTargetVelocity(raw);
        if (!HasDeadZone)
        {
            targetPos = CameraMath.SmoothDamp(lastTargetPos, raw, ref springVelocity, config.GetFloat("Spring"), Dt);
            lastTargetPos = targetPos;
        }
        else
        {
            SpringToward(FollowGoal(targetFilter.GetValue()));
        }
    }

    /// <summary>
    /// The vehicle's own displacement per step. Measured from its previous position rather than from the
    /// followed point, so a dead zone or a spring does not turn the lag into a speed.
    /// </summary>
    private void UpdateTargetVelocity(Vector3 raw)
    {
        float dt = Dt;
        if (dt > 0f)
        {
            targetVelocity = (raw - lastRawTargetPos) / dt;
            velocityFilter.AddSample(targetVelocity);
        }
        lastRawTargetPos = raw;
    }
}
