using System.Numerics;
using Cityborne.Engine;
using Game.Character;
using Game.GlobalComponent;
using Game.UI;
using Game.Vehicle;

namespace Game.Mech;

/// <summary>This step's inputs of a mech.</summary>
public sealed class MechInputs
{
    public Vector3 camMove;
    public Vector2 move;
    public Vector3 lookPos;
    public bool right90, left90, rotate180, fire;
}

/// <summary>
/// Drives a mech through its animation: the inputs go to its animator, which moves it; stand-up and
/// sit-down sounds, and footsteps and idle hum scheduled on the audio clock by how hard it moves.
/// </summary>
public class MechController : VehicleController
{
    public const string SteerAxeName = "Horizontal";
    public const string ThrottleAxeName = "Vertical";
    public const string LaserShootStateName = "Fire";
    public const string TurnRightButton = "TurnRight", TurnLeftButton = "TurnLeft";

    public int GroundMask;
    public AudioClip? FootStepsClip;
    public AudioClip? IdleClip;
    public AudioClip? StadUp;
    public AudioClip? SitDown;
    public float IdlePitch = 0.8f;
    public float minMovePitch = 0.4f;
    public float maxMovePitch = 1.2f;
    [NotCopied] protected float timerForSpecialSound;
    [NotCopied] protected DrivableMech? drivableMech;
    [NotCopied] protected MechAnimationController? animationController;
    [NotCopied] protected readonly MechInputs inputs = new();

    public MechInputs Inputs => inputs;
    public float TimerForSpecialSound => timerForSpecialSound;

    public override VehicleType GetVehicleType() => VehicleType.Mech;

    public override void Init(DrivableVehicle vehicle)
    {
        base.Init(vehicle);
        drivableMech = vehicle as DrivableMech;
        timerForSpecialSound = 0f;
        animationController = GetComponentInParent<MechAnimationController>();
        if (animationController != null)
        {
            animationController.enabled = true;
            animationController.StandUp();
        }
        EffectForEnableOrDisable(true);
    }

    // The models face backwards along their body: the camera follows a target turned to where they look.
    public override void SetCameraFollowTarget(DrivableVehicle vehicle)
    {
        base.SetCameraFollowTarget(vehicle);
        if (vehicle is DrivableMech { fixCameraTarget: { } view }) CameraManager.Instance?.SetCameraTarget(view);
    }

    public void EffectForEnableOrDisable(bool enable)
    {
        var clip = enable ? StadUp : SitDown;
        if (clip != null) AudioSource.PlayClipAtPoint(clip, transform.position);
    }

    protected override void FixedUpdate()
    {
        if (!IsInitialized) return;
        // Deep water ends the ride rather than drowning the pilot.
        if (drivableMech is { DeepInWater: true })
        {
            PlayerInteractionsManager.Instance?.GetOutFromVehicle(false);
            return;
        }
        Footsteps();
        ReadInputs(new Vector2(Controls.GetAxis(SteerAxeName), Controls.GetAxis(ThrottleAxeName)),
            Controls.GetButton(LaserShootStateName), Controls.GetButton(TurnRightButton), Controls.GetButton(TurnLeftButton));
        animationController?.Move(inputs);
        AfterStep();
    }

    public void ReadInputs(Vector2 move, bool fire, bool right90, bool left90)
    {
        inputs.move = move;
        inputs.fire = fire;
        inputs.right90 = right90;
        inputs.left90 = left90;
    }

    protected virtual void AfterStep() { }

    /// <summary>The pitch footsteps play at for a move: faster when turning on the spot, slower when pushed past full.</summary>
    public float MovePitch(Vector2 move)
    {
        float m = move.Length();
        float factor = MathF.Abs(move.Y) <= 0.45f && MathF.Abs(move.X) >= 0.75f ? 1.2f : m >= 1.25f ? 0.7f : 1f;
        return minMovePitch + m * factor * (maxMovePitch - minMovePitch) / 1.2f;
    }

    public virtual void Footsteps()
    {
        if (timerForSpecialSound > 0f)
        {
            timerForSpecialSound -= Time.deltaTime;
            return;
        }
        var s = EngineAudioSource;
        if (s == null) return;
        var move = inputs.move;
        if (MathF.Abs(move.Y) > 0.2f || MathF.Abs(move.X) > 0.2f)
        {
            float p = MovePitch(move);
            Schedule(s, FootStepsClip, p, p);
        }
        else if (animationController != null && animationController.isActiveAndEnabled)
            Schedule(s, IdleClip, IdlePitch, IdlePitch);
    }

    private static void Schedule(AudioSource s, AudioClip? clip, float pitch, float delay)
    {
        if (s.clip != clip) { s.Stop(); s.clip = clip; }
        s.pitch = pitch;
        if (!s.isPlaying && clip != null) s.PlayScheduled(AudioSettings.dspTime + delay);
    }

    /// <summary>A turn sound on the engine source; footsteps wait for it to end.</summary>
    protected void PlaySpecial(AudioClip? clip)
    {
        var s = EngineAudioSource;
        if (s == null || clip == null) return;
        s.Stop();
        s.clip = clip;
        s.pitch = 1f;
        s.Play();
        timerForSpecialSound = clip.length;
    }

    public override void DeInit(Action? callback)
    {
        MainRigidbody?.ResetInertiaTensor();
        inputs.move = Vector2.Zero;
        inputs.fire = inputs.right90 = inputs.left90 = false;
        animationController?.Move(inputs);
        animationController?.Down();
        EffectForEnableOrDisable(false);
        base.DeInit(callback);
    }
}

/// <summary>The two-legged mech: side-turn buttons on its panel and a sound for each quick turn.</summary>
public class MechWalkerController : MechController
{
    public const float turnBackInputValue = -0.8f;

    public AudioClip? toSideRotation;
    public AudioClip? toBackRotation;

    public override void Init(DrivableVehicle vehicle)
    {
        base.Init(vehicle);
        MechControlPanel.Instance.EnableToSideRotationButtons();
    }

    public override void Footsteps()
    {
        if (timerForSpecialSound <= 0f && (inputs.right90 || inputs.left90)) PlaySpecial(toSideRotation);
        if (inputs.move.Y <= turnBackInputValue && timerForSpecialSound <= 0f) PlaySpecial(toBackRotation);
        base.Footsteps();
    }
}

/// <summary>The spider: its body lies along the surface under it, and its upper part turns to the view.</summary>
public class MechSpiderController : MechController
{
    public const int RayDistance = 2;
    public const int CameraOffset = -100;
    public const float AlignRate = 5f;

    [NotCopied] private Transform? cameraTransform;
    [NotCopied] private Quaternion targetRotation = Quaternion.Identity;

    public Quaternion TargetRotation => targetRotation;

    public override void Init(DrivableVehicle vehicle)
    {
        base.Init(vehicle);
        cameraTransform = CameraManager.Instance?.ViewCamera is { } c ? c.transform : Camera.main?.transform;
        targetRotation = vehicle.transform.rotation;
    }

    protected override void AfterStep() => Align();

    /// <summary>The rotation that lays the body onto what lies within two metres under it, else upright.</summary>
    public void Align()
    {
        var body = drivableMech != null ? drivableMech.transform : transform;
        targetRotation = Physics.Raycast(body.position, -body.up, out var hit, RayDistance, GroundMask, QueryTriggerInteraction.Ignore)
            ? Quat.FromToRotation(body.up, hit.normal) * body.rotation
            : Quaternion.Identity;
    }

    protected override void Update()
    {
        if (!IsInitialized || drivableMech == null) return;
        var body = drivableMech.transform;
        body.rotation = Quat.Lerp(body.rotation, targetRotation, AlignRate * Time.deltaTime);
        if (drivableMech.rotatedPart != null && cameraTransform != null)
            drivableMech.rotatedPart.transform.LookAt(cameraTransform.position + cameraTransform.forward * CameraOffset);
    }
}
