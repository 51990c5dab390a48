/*
 * Takes a helicopter through one session: a timed get-in, flight in physics steps, and a timed
 * get-out. FixedUpdate tests for water and ground first, and once IsInitialized is true it stores
 * the axes in the input fields and calls Step. Step spins the blades, then applies climb and, off
 * the ground, tilt and heading. The vertical force, tilt angles and side forces are kept between
 * steps, so control builds up and fades instead of jumping. DeInit cancels waits still pending and
 * ends in DeferredDeInit, which calls the base shutdown.
 */
using System.Collections;
using System.Numerics;
using Cityborne.Engine;
using Game.Character;
using Game.UI;

namespace Game.Vehicle;

/// <summary>
/// Flies a helicopter: the rotor spins up before it lifts; the throttle pitches it, the steering rolls it, a
/// vertical axis climbs and sinks, and the heading turns after the camera. Input and the camera wait for the
/// cabin for five seconds; a helicopter left in the air rolls over and falls.
/// </summary>
public class HelicopterController : VehicleController
{
    public const string XAccelerationAxisName = "Vertical";
    public const string ZAccelerationAxisName = "Horizontal";
    public const string VerticalMovementAxisName = "Vertical_Heli";
    public const int GroundCheckRayDistance = 1;
    public const float GroundCheckRayLift = 0.2f;
    public const float JumpOutFromHelicopterAnimationLenght = 2.7f;
    public const float EnterInAnimationLength = 5f;
    public const int EvacuationForce = 2;
    public const float AimDistance = 100f;
    public const float GroundAngularDrag = 0.05f;

    public int GroundLayerMask;
    public float TiltAngleSpeed = 1f;
    public float MaxTiltAngle = 30f;
    public float VerticalMovementVelocity = 0.2f;
    public float MaxVerticalVelocity = 20f;
    public int VerticalMovementBrakeForce = 6;
    public float SideMovementForce = 0.5f;
    public float MaximumSideForce = 25f;
    public float TorqueForce = 200000f;
    public float MaxBladesRotateSpeed = 20f;
    public float AvaibleToFlyBladesRotateSpeed = 10f;
    public float MaximumHelicopterY = 200f;
    public float RigidbodyAngularDrag = 2f;
    public AudioClip? OpenCabineSound;

    [NotCopied] private bool isGrounded;
    [NotCopied] private bool avaibleToFly;
    [NotCopied] private DrivableHelicopter? currentHelicopter;
    [NotCopied] private float verticalMovementInput, xAccelerationInput, zAccelerationInput;
    [NotCopied] private Transform? cameraTransform;
    [NotCopied] private float verticalForce;
    [NotCopied] private float xTiltAngle, zTiltAngle;
    [NotCopied] private float zForce, xForce;
    [NotCopied] private Action? deInitAction;
    // One session's delayed steps: a get-out cancels the ones still pending.
    [NotCopied] private Coroutine? startRoutine, cameraRoutine, evacuationRoutine, deInitRoutine;

    public bool IsGrounded => isGrounded;
    public bool AvaibleToFly => avaibleToFly;
    public float VerticalForce => verticalForce;
    public float XTiltAngle => xTiltAngle;
    public float ZTiltAngle => zTiltAngle;
    public float ZForce => zForce;
    public float XForce => xForce;

    public bool InitializedGetter() => IsInitialized;

    public override VehicleType GetVehicleType() => VehicleType.Copter;

    public override void Init(DrivableVehicle vehicle)
    {
        // Stops waits left from the previous session first: a shutdown still pending would
        // otherwise clear currentHelicopter under the new pilot.
        CancelSession();
        base.Init(vehicle);
        IsInitialized = false;
        currentHelicopter = vehicle as DrivableHelicopter;
        cameraTransform = CameraTransform();
        verticalForce = 0f;
        ResetTilt();
        OpenCabine(true);
        startRoutine = StartCoroutine(After(EnterInAnimationLength, () =>
        {
            startRoutine = null;
            IsInitialized = true;
            if (MainRigidbody != null) MainRigidbody.angularDrag = RigidbodyAngularDrag;
        }));
    }

    private static Transform? CameraTransform() =>
        CameraManager.Instance?.ViewCamera is { } c ? c.transform : Camera.main?.transform;

    /// <summary>
    /// Call it after Init, whose CancelSession would stop this wait too.
    /// </summary>
    public override void SetCameraFollowTarget(DrivableVehicle vehicle)
    {
        cameraRoutine = StartCoroutine(After(EnterInAnimationLength, () =>
        {
            cameraRoutine = null;
            base.SetCameraFollowTarget(vehicle);
        }));
    }

    public void OpenCabine(bool getIn)
    {
        if (VehicleSpecific is not HelicopterSpecific { CabinAnimator: { } cabin } || DrivableVehicle is not { AnimateGetInOut: true }) return;
        cabin.SetBool(HelicopterSpecific.EnterAnimatorBool, getIn);
        cabin.SetTrigger(HelicopterSpecific.OpenCabineTrigger);
    }

    private static IEnumerator After(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }

    protected override void FixedUpdate()
    {
        var heli = currentHelicopter;
        if (heli == null || MainRigidbody is not { } body) return;
        // Comes before the IsInitialized check because Drowning clears that flag and must still
        // act on each later step in the water.
        if (heli.WaterSensor is { InWater: true }) Drowning();
        // Kept while the engine spools up too: leaving a parked machine then must not read as a jump from the air.
        CheckGround(body.transform);
        if (!IsInitialized) return;
        base.FixedUpdate();
        if (!IsInitialized) return;
        xAccelerationInput = Controls.GetAxis(XAccelerationAxisName);
        // Negated because a roll to the right is a negative angle here. TiltControl subtracts it
        // again for the side force, so steering 1 gives a roll of -1 and a push of +0.5 per step.
        zAccelerationInput = -Controls.GetAxis(ZAccelerationAxisName);
        verticalMovementInput = Controls.GetAxis(VerticalMovementAxisName);
        Step(heli, body, Time.deltaTime);
    }

    /// <summary>
    /// The ray starts 0.2 above the pivot, so ground level with the pivot is still met, and ends
    /// 0.8 below it along the body's own down axis.
    /// </summary>
    private void CheckGround(Transform t) =>
        isGrounded = Physics.Raycast(t.position + t.up * GroundCheckRayLift, -t.up, out _, GroundCheckRayDistance, GroundLayerMask, QueryTriggerInteraction.Ignore);

    /// <summary>One flight step with the inputs already read.</summary>
    public void Step(DrivableHelicopter heli, Rigidbody body, float dt)
    {
        // Blade speed gains 1 a second, so with the defaults a start from rest allows flight after
        // 10 seconds and reaches full speed after 20.
        heli.CurrentBladesRotateSpeed = Mathf.Clamp(heli.CurrentBladesRotateSpeed + dt, 0f, MaxBladesRotateSpeed);
        avaibleToFly = heli.CurrentBladesRotateSpeed >= AvaibleToFlyBladesRotateSpeed;
        CheckGround(body.transform);
        // Once it can fly, height is left to verticalForce alone, so with the controls released it
        // hovers instead of dropping.
        body.useGravity = !avaibleToFly;
        if (!avaibleToFly) return;
        VerticalControl(body, dt);
        if (isGrounded)
        {
            // Drops the tilt and side force gathered in flight, so that the next take-off does not
            // start with an old push.
            ResetTilt();
            return;
        }
        TiltControl(body, dt);
        HeadingControl(body);
    }

    public void SetVerticalForce(float f) => verticalForce = f;

    public void SetInputs(float x, float z, float vertical)
    {
        xAccelerationInput = x;
        zAccelerationInput = z;
        verticalMovementInput = vertical;
    }

    private void ResetTilt() => zForce = xForce = xTiltAngle = zTiltAngle = 0f;

    public void VerticalControl(Rigidbody body, float dt)
    {
        float u = verticalMovementInput, f = verticalForce;
        // Input along the current force, or from near zero, adds 0.2 per step. Input against it
        // brakes first: 5 with input -1 at dt 0.02 goes to 5 - 5 * 0.12 = 4.4, and only below
        // about 0.05 does the sinking start. Without input the force fades six times more slowly.
        if (u != 0f && (MathF.Sign(u) == MathF.Sign(f) || MathF.Round(f, 1) == 0f)) f += VerticalMovementVelocity * u;
        else if (u == 0f) f = Mathf.Lerp(f, 0f, dt);
        else f = Mathf.Lerp(f, 0f, dt * VerticalMovementBrakeForce);
        f = Mathf.Clamp(f, -MaxVerticalVelocity, MaxVerticalVelocity);
        // The ceiling overrides the input, and as the value is stored, a climb afterwards must
        // first brake the full sinking force.
        if (body.transform.position.Y >= MaximumHelicopterY) f = -MaxVerticalVelocity;
        verticalForce = f;
        body.AddForce(body.transform.up * f, ForceMode.Acceleration);
    }

    public void TiltControl(Rigidbody body, float dt)
    {
        // Gains count per step: with the defaults, full input reaches 30 degrees in 30 steps and
        // the largest push in 50.
        xTiltAngle = Mathf.Clamp(xTiltAngle + xAccelerationInput * TiltAngleSpeed, -MaxTiltAngle, MaxTiltAngle);
        zTiltAngle = Mathf.Clamp(zTiltAngle + zAccelerationInput * TiltAngleSpeed, -MaxTiltAngle, MaxTiltAngle);
        zForce = Mathf.Clamp(zForce + SideMovementForce * xAccelerationInput, -MaximumSideForce, MaximumSideForce);
        xForce = Mathf.Clamp(xForce - SideMovementForce * zAccelerationInput, -MaximumSideForce, MaximumSideForce);
        if (xAccelerationInput == 0f)
        {
            xTiltAngle = Mathf.LerpAngle(xTiltAngle, 0f, dt);
            zForce = Mathf.Lerp(zForce, 0f, dt);
        }
        if (zAccelerationInput == 0f)
        {
            zTiltAngle = Mathf.LerpAngle(zTiltAngle, 0f, dt);
            xForce = Mathf.Lerp(xForce, 0f, dt);
        }
        var t = body.transform;
        // Pitch and roll are set outright from the stored angles; only the yaw, which
        // HeadingControl turns by torque, is left to physics.
        t.localEulerAngles = new Vector3(xTiltAngle, t.localEulerAngles.Y, zTiltAngle);
        var push = Vector3.Transform(new Vector3(xForce, 0f, zForce), t.rotation);
        // Flattened so that this push moves the helicopter along and leaves its height to
        // VerticalControl.
        push.Y = 0f;
        body.AddForce(push, ForceMode.Acceleration);
    }

    public void HeadingControl(Rigidbody body)
    {
        if (cameraTransform == null) return;
        var t = body.transform;
        // A point 100 units ahead of the camera, in the helicopter's own frame. Its X divided by
        // its distance says how far to the side the aim lies, from -1 to 1: X 50 at distance 100
        // gives half of TorqueForce, to the right.
        var p = t.InverseTransformPoint(cameraTransform.position + cameraTransform.forward * AimDistance);
        float len = p.Length();
        if (len < 1e-4f) return;
        float n = p.X / len;
        float torque = MathF.Abs(n) * TorqueForce;
        body.AddTorque(t.up * (n <= 0f ? -torque : torque));
    }

    public override void Drowning()
    {
        base.Drowning();
        IsInitialized = false;
        if (currentHelicopter is not { } heli || MainRigidbody is not { } body) return;
        float dt = Time.deltaTime;
        heli.CurrentBladesRotateSpeed = Mathf.Min(heli.CurrentBladesRotateSpeed, AvaibleToFlyBladesRotateSpeed);
        if (heli.CurrentBladesRotateSpeed > 0f) heli.CurrentBladesRotateSpeed -= dt;
        SetInputs(0f, 0f, -1f);
        TiltControl(body, dt);
        VerticalControl(body, dt);
    }

    /// <summary>
    /// Takes control away and limits the blades, but leaves the body's velocity alone whatever
    /// inMoment says.
    /// </summary>
    public override void StopVehicle(bool inMoment)
    {
        IsInitialized = false;
        if (currentHelicopter is { } heli) heli.CurrentBladesRotateSpeed = Mathf.Min(heli.CurrentBladesRotateSpeed, AvaibleToFlyBladesRotateSpeed);
    }

    public override void DeInit(Action? callback)
    {
        // A get-in still waiting must stop here, or it would switch the controls on after he has
        // left.
        CancelSession();
        var heli = currentHelicopter;
        var body = MainRigidbody;
        if (heli != null && body != null)
        {
            if (isGrounded)
            {
                // Step switches gravity off for flight, so a machine left on the ground needs it
                // back.
                body.useGravity = true;
                body.angularDrag = GroundAngularDrag;
                heli.CurrentBladesRotateSpeed = Mathf.Min(heli.CurrentBladesRotateSpeed, AvaibleToFlyBladesRotateSpeed);
            }
            else evacuationRoutine = StartCoroutine(After(JumpOutFromHelicopterAnimationLenght, () =>
            {
                evacuationRoutine = null;
                // Works on the captured body, since currentHelicopter may have been cleared by
                // then.
                EvacuationTilt(body);
            }));
        }
        IsInitialized = false;
        ResetTilt();
        OpenCabine(false);
        deInitAction = callback;
        if (VehicleSpecific is HelicopterSpecific data)
            deInitRoutine = StartCoroutine(After(data.GetOutAnimationTime, DeferredDeInit));
        else DeferredDeInit();
    }

    /// <summary>The cabin has closed: the controller goes back through the base shutdown.</summary>
    public void DeferredDeInit()
    {
        deInitRoutine = null;
        currentHelicopter = null;
        // Taken out of the field first, so the same callback is not handed on twice.
        var then = deInitAction;
        deInitAction = null;
        base.DeInit(then);
    }

    /// <summary>The empty helicopter is kicked sideways and rolls over.</summary>
    public static void EvacuationTilt(Rigidbody body)
    {
        body.useGravity = true;
        body.angularDrag = GroundAngularDrag;
        var t = body.transform;
        // Pushes to the right, and the torque about the reversed forward axis rolls it to the same
        // side; gravity, off in flight, does the rest.
        body.AddForce(t.right * EvacuationForce, ForceMode.VelocityChange);
        body.AddTorque(-t.forward * EvacuationForce, ForceMode.Acceleration);
    }

    public override void FinishDeInitNow()
    {
        // The field is set only while a shutdown waits, so a second call does nothing.
        if (deInitRoutine == null) return;
        StopCoroutine(deInitRoutine);
        DeferredDeInit();
    }

    private void CancelSession()
    {
        foreach (var r in new[] { startRoutine, cameraRoutine, evacuationRoutine, deInitRoutine }) StopCoroutine(r);
        startRoutine = cameraRoutine = evacuationRoutine = deInitRoutine = null;
    }
}
