/*
 * Steers the on-foot view in two rhythms. The physics step samples the target's position, runs the
 * collision check and springs the follow point, while PostUpdate turns the view from look input
 * and movement. Within PostUpdate the shared angles rotX and rotY are adjusted first, then
 * UpdateDir turns them into a direction and places the camera, and auto-aim bends the placed
 * camera last. The countdowns activateTimeout and resetTimeout decide when the view is held behind
 * the target or eased back there.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.Configuration;
using CameraMath = Game.Character.Utils.Math;

namespace Game.Character;

/// <summary>What the on-foot camera asks of the targeting service when the player aims.</summary>
public interface ICameraAutoAim
{
    bool UseAutoAim { get; }
    Transform? Target { get; }
    Vector3 TargetLocalOffset { get; }
}

/// <summary>
/// The on-foot camera: orbits behind the player at the configured distance and pitch, turns with the
/// look input, swings behind a player running sideways, returns behind after a pause in look input,
/// closes in at walls and eases toward the auto-aim target while the player aims.
/// </summary>
public sealed class ThirdPersonCameraModeBIG : OrbitCameraMode
{
    public float AutoResetTimeout = 1f;
    public float AutoResetSpeed = 1f;
    /// <summary>
    /// The swing back is on. A configuration mode holding the Bool "AutoReset" decides for itself while it is
    /// current (a flight whose view swung level by itself would level the flight out).
    /// </summary>
    public bool AutoReset = true;
    public const string AutoResetKey = "AutoReset";
    public float AutoAimSensitivity = 1f;
    public float AutoAimDuration = 0.2f;

    /// <summary>The targeting service; combat sets it.</summary>
    public static ICameraAutoAim? AutoAim;

    /// <summary>
    /// Set by look input and cleared once the view is back behind the target; the swing back runs
    /// only while it is set.
    /// </summary>
    private bool hasRotated;
    private float targetVelocity;
    private float currentAutoAimDuration;
    /// <summary>
    /// Blocks a second pull after a full one until aiming stops, so holding the aim button turns
    /// the view once.
    /// </summary>
    private bool currentAutoAimPerformed;

    public override Type2 Type => Type2.ThirdPersonBig;
    public float TargetVelocity => targetVelocity;

    public override void Init()
    {
        base.Init();
        config = GetComponent<ThirdPersonConfigBIG>() ?? gameObject.AddComponent<ThirdPersonConfigBIG>();
        config.EnsureLoaded();
        InitFollow();
        targetVelocity = 0f;
    }

    public override void OnActivate()
    {
        SetCameraConfigMode(DefaultConfiguration);
        targetVelocity = 0f;
        // Until this runs out, UpdateDir overwrites both angles, so look input cannot turn the
        // view during that second.
        activateTimeout = 1f;
    }

    public override void Reset() => activateTimeout = 1f;

    public override void FixedStepUpdate()
    {
        if (config == null) return;
        if (Target != null) targetFilter.AddSample(Target.position);
        UpdateCollision(config.GetFloat("Distance"));
        SpringToward(FollowGoal(targetFilter.GetValue()));
    }

    public override void GameUpdate()
    {
        base.GameUpdate();
        if (config == null) return;
        // With no spring and no dead zone to shape the motion, the follow point takes the filtered
        // position directly on each frame.
        if (config.GetFloat("Spring") <= 0f && !HasDeadZone) targetPos = targetFilter.GetValue();
    }

    public override void PostUpdate()
    {
        // The helpers called below dereference config without a check of their own and rely on
        // this one.
        if (disableInput || CameraInput == null || config == null) return;
        if (CameraInput.Reset == true) activateTimeout = 0.1f;
        UpdateFOV();
        if (CameraInput.Rotate is { } look) RotateCamera(look);
        UpdateFollow();
        UpdateDistance();
        UpdateYRotation();
        UpdateDir();
        UpdateAutoAim();
    }

    private void RotateCamera(Vector2 look)
    {
        if (NoteLookInput(look)) hasRotated = true;
        ApplyLook(look);
    }

    private void UpdateFollow()
    {
        float dt = Dt;
        var d = targetPos - lastTargetPos;
        float horizontal = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        // The clamp caps the distance moved per frame at 5 units, not the speed: 0.1 units in 0.02
        // s gives 5 units/s, while a 20-unit jump gives 5 / 0.02 = 250. A zero time step gives 0
        // instead of a division by zero.
        targetVelocity = dt > float.Epsilon ? Mathf.Clamp(horizontal, 0f, 5f) / dt : 0f;
        if (CameraInput?.Move is { } move)
        {
            var v = move.LengthSquared() > 0f ? Vector2.Normalize(move) : Vector2.Zero;
            float s = MathF.Sin(MathF.Atan2(v.X, v.Y));
            // The sideways share s is 1 for a pure right strafe, -1 for left and about 0 straight
            // ahead. Since targetVelocity already holds 1/dt, the turn depends on distance
            // covered: 0.1 units strafed right adds at most 0.02 × FollowCoef.
            rotX += Mathf.Clamp01(rotationInputTimeout) * targetVelocity * config!.GetFloat("FollowCoef") * s * dt * 0.2f;
        }
    }

    private void UpdateYRotation()
    {
        if (rotationInput || targetVelocity <= 0.1f) return;
        float p = CameraMath.PitchToDegrees(rotY);
        // Held to [0, 1] so that a fast target or a long frame cannot carry the pitch past its
        // default.
        float k = Mathf.Clamp01(Mathf.Clamp01(rotationInputTimeout) * Mathf.Clamp01(targetVelocity * config!.GetFloat("AutoYRotation") * Dt));
        rotY = CameraMath.PitchFromDegrees(Game.Character.Utils.Interpolation.Lerp(p, config.GetFloat("DefaultYRotation"), k));
    }

    private void UpdateDir()
    {
        activateTimeout -= Dt;
        if (activateTimeout > 0f)
        {
            rotY = CameraMath.PitchFromDegrees(config!.GetFloat("DefaultYRotation"));
            rotX = BehindTargetYaw();
        }
        var dir = UpdateAutoReset(CameraMath.ToCartesian(rotX, rotY));
        PlaceCamera(dir);
        // Stored last, because UpdateFollow measures the next frame's movement against it.
        lastTargetPos = targetPos;
    }

    private Vector3 UpdateAutoReset(Vector3 dir)
    {
        // Both switches must allow the swing: a mode's false stops it, but its true does not
        // override a false field.
        if (!AutoReset || (config!.IsBool(AutoResetKey) && !config.GetBool(AutoResetKey))) return dir;
        resetTimeout -= Dt;
        // Recent look input keeps refilling the pause, so the countdown only runs down once the
        // input has rested.
        if (rotationInputTimeout < 0.1f) resetTimeout = AutoResetTimeout;
        if (resetTimeout >= 0f || !hasRotated) return dir;
        float goalX = BehindTargetYaw();
        float goalY = CameraMath.PitchFromDegrees(config!.GetFloat("DefaultYRotation"));
        if (MathF.Abs(AngleDelta(rotX, goalX)) < 0.1f && MathF.Abs(goalY - rotY) < 0.1f) hasRotated = false;
        var q = Quat.FromToRotation(dir, CameraMath.ToCartesian(goalX, goalY));
        // Eases by a share of the remaining angle: at 0.02 s and speed 1 the share is 0.2, so the
        // swing slows as it nears the goal.
        return Vector3.Transform(dir, Quat.Slerp(Quaternion.Identity, q, Dt * AutoResetSpeed * 10f));
    }

    private void UpdateAutoAim()
    {
        var aim = AutoAim;
        if (aim == null || !aim.UseAutoAim || CameraTransform is not { } cam) return;
        var target = aim.Target;
        if (target != null && !target.gameObject.activeInHierarchy) return;
        bool aiming = CameraInput?.Aim == true && target != null;
        if (currentAutoAimPerformed)
        {
            if (aiming) return;
            currentAutoAimPerformed = false;
            currentAutoAimDuration = 0f;
        }
        else if (aiming)
        {
            var f = cam.forward;
            var d = target!.position + aim.TargetLocalOffset - cam.position;
            // The offset d keeps its length, so a farther target weighs more in this blend.
            cam.forward = f + (d - f) * Mathf.Clamp01(AutoAimSensitivity * Dt);
            currentAutoAimDuration += Dt;
            if (currentAutoAimDuration >= AutoAimDuration) currentAutoAimPerformed = true;
        }
    }
}
