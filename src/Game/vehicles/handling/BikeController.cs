/*
 * Drives a bicycle's physics from player input and handles the rider's fall. Init sets up the
 * body, wheels and rider animator; after that Update reads the controls and Step turns them into
 * stamina use, steering, rear-wheel torque and braking, while LateUpdate removes roll. A fall goes
 * through DropFrom to the Dropping coroutine, which detaches the rider, makes him a ragdoll and
 * leaves the vehicle. DeInit undoes Init's changes to the body and parks the bike with its brakes
 * on.
 */
using System.Collections;
using System.Numerics;
using Cityborne.Engine;
using Game.Character;
using Game.Character.Stats;
using Game.GlobalComponent;
using Game.UI;

namespace Game.Vehicle;

/// <summary>
/// Rides a bicycle: pedalling costs stamina and stops at 10, a jump lifts it off the rear wheel, the body
/// stays level, and a hard contact or one in the air throws the rider off as a ragdoll.
/// </summary>
public class BikeController : VehicleController
{
    public const string SteerAxeName = "Horizontal", ThrottleAxeName = "Vertical", LeanAxisName = "Lean", JumpAxisName = "Jump";
    public const float BikeMass = 500f;
    public const float DropSpeed = 14.8f;
    public const float DropFromTimeOut = 0.05f;
    public const float DropFromOffsetRate = 2f;
    public const float StaminaPerSecond = 1f;
    public const float StaminaPerJump = 3f;
    public const float jumpForce = 160000f;
    public const float LowStamina = 10f;
    public const float LeanTorque = 5000f;
    public const float ReverseTorqueShare = 0.2f, ReverseTopKmh = 10f;
    public const float OnSideUp = 0.4f;
    public const string ZeroStaminaLog = "zerostamina";
    public const int MaxEngineRPM = 6000, MinEngineRPM = 1000;

    public float EngineTorque = 1500f;
    public float SteerAngle = 40f;
    public float maxSpeed = 180f;
    public float Brake = 2500f;
    [NotCopied] public float Speed;
    [NotCopied] public WheelCollider? FrontWheelCollider, RearWheelCollider;
    [NotCopied] public float MotorInput, steerInput, leanInput;
    /// <summary>
    /// crashed covers more than a fall: the rider animator also sets it in Init and clears it once
    /// the rider is seated, so it means that nobody is in control.
    /// </summary>
    [NotCopied] public bool brakingNow, crashed, reversing;
    [NotCopied] protected DrivableVehicle? mainDrivableVehicle;
    [NotCopied] private BikeAnimatorController? riderAnimator;

    public override VehicleType GetVehicleType() => VehicleType.Bicycle;

    public float FrontSteer => FrontWheelCollider?.steerAngle ?? 0f;

    /// <summary>Whose stamina the pedalling spends: the hero once he is in.</summary>
    public Game.Character.CharacterController.Player? Rider { get => player; set => player = value; }

    public override void Init(DrivableVehicle vehicle)
    {
        base.Init(vehicle);
        mainDrivableVehicle = vehicle;
        if (MainRigidbody is { } body)
        {
            body.constraints = RigidbodyConstraints.FreezeRotationZ;
            body.mass = BikeMass;
            body.maxAngularVelocity = 2f;
            // The inertia was taken from the parked bike's own weight.
            vehicle.CalculateInertiaTensor();
        }
        MotorcycleController.SplitWheels(vehicle, out FrontWheelCollider, out RearWheelCollider);
        MotorInput = steerInput = leanInput = 0f;
        brakingNow = reversing = false;
        riderAnimator = GetComponent<BikeAnimatorController>();
        // Sets crashed, so steering stays at zero until the seating coroutine has finished.
        riderAnimator?.Init((vehicle as DrivableBike)?.animator);
        maxSpeed = vehicle.MaxSpeed * PlayerFactor(StatsList.DrivingMaxSpeed);
        // Set last, because Update and LateUpdate do nothing until it is true and must not run on
        // a half-prepared bike.
        IsInitialized = true;
    }

    protected override void Update()
    {
        if (!IsInitialized) return;
        if (Controls.GetButtonDown(JumpAxisName)) Jump();
        Step(Controls.GetAxis(ThrottleAxeName), Controls.GetAxis(SteerAxeName), Controls.GetAxis(LeanAxisName), Time.deltaTime);
    }

    /// <summary>One frame of riding with pedalling v, steering h and lean.</summary>
    public void Step(float v, float h, float lean, float dt)
    {
        var body = MainRigidbody;
        if (body == null) return;
        leanInput = lean;
        (MotorInput, reversing) = TwoWheelRider.Throttle(v, crashed, body, 0f);
        steerInput = crashed ? 0f : h;
        var stamina = player?.Stamina;
        if (stamina != null)
        {
            // Only forward pedalling is charged, one point per second; coasting or negative input
            // runs the stat's own update instead.
            if (MotorInput <= 0f) stamina.DoFixedUpdate();
            else stamina.SetAmount(-dt * StaminaPerSecond);
            // Checked after the charge and before any torque is set, so the frame that reaches the
            // limit already gets no drive: 10.01 less 0.02 is 9.99, and MotorInput becomes 0.
            // Negative input passes untouched.
            if (stamina.Current <= LowStamina && MotorInput > 0f)
            {
                Debug.Log(ZeroStaminaLog);
                MotorInput = 0f;
            }
        }
        // Lean counts only past a dead zone of 0.3 and while pedalling. It turns the body about
        // its right axis, so it pitches the bike: a lean of 0.5 gives a torque of 2500.
        if (MathF.Abs(leanInput) > 0.3f && MotorInput > 0f) body.AddTorque(body.transform.right * (leanInput * LeanTorque));
        // Signed speed along the bike's nose: negative when rolling backwards, with sideways
        // sliding left out.
        Speed = Vector3.Dot(body.velocity, body.transform.forward) * Utils.MsecToKmh;
        if (FrontWheelCollider != null) FrontWheelCollider.steerAngle = steerInput * SteerAngle;
        if (RearWheelCollider != null)
            RearWheelCollider.motorTorque = TwoWheelRider.RearTorque(Speed, maxSpeed, reversing, MotorInput, EngineTorque * Math.Clamp(MotorInput, 0f, 1f), EngineTorque, ReverseTorqueShare, ReverseTopKmh);
        Braking();
    }

    private void Braking()
    {
        if (FrontWheelCollider != null && RearWheelCollider != null)
            brakingNow = TwoWheelBrakes.Apply(FrontWheelCollider, RearWheelCollider, MotorInput, reversing, Brake);
    }

    /// <summary>A hop off the rear wheel; each costs stamina, however little is left.</summary>
    public void Jump()
    {
        // The ground check comes before the charge, so a press in mid-air costs nothing.
        if (RearWheelCollider is not { isGrounded: true } || MainRigidbody is not { } body) return;
        player?.Stamina.SetAmount(-StaminaPerJump);
        body.AddForce(Vector3.UnitY * jumpForce);
    }

    public bool AnyWheelGrounded() => FrontWheelCollider is { isGrounded: true } || RearWheelCollider is { isGrounded: true };

    protected override void LateUpdate()
    {
        // Roll is cleared only while a wheel touches the ground; pitch and heading are kept.
        if (!IsInitialized || !AnyWheelGrounded() || DrivableVehicle?.transform is not { } t) return;
        var e = Quat.ToEuler(t.rotation);
        t.rotation = Quat.Euler(e.X, e.Y, 0f);
    }

    public void ShiftGears() { }

    public void DropFromSpeed(float relativeSpeed)
    {
        if (ThrowsOff(relativeSpeed)) DropFrom();
    }

    /// <summary>
    /// Either condition is enough: with a wheel on the ground 14.7 keeps the rider on and 14.8
    /// throws him, while in the air even a light touch does. BikeTrigger calls DropFrom directly
    /// and skips this test.
    /// </summary>
    public bool ThrowsOff(float relativeSpeed) => MathF.Abs(relativeSpeed) >= DropSpeed || !AnyWheelGrounded();

    public override void DropFrom() => StartCoroutine(Dropping());

    private IEnumerator Dropping()
    {
        crashed = true;
        yield return new WaitForSeconds(DropFromTimeOut);
        // The ride may have ended during the wait, so everything is checked again before the rider
        // is touched.
        if (!IsInitialized || PlayerInteractionsManager.Instance is not { Player: { } rider } hub || DrivableVehicle is not { } bike) yield break;
        float upY = bike.transform.up.Y;
        rider.transform.localPosition = new Vector3(0f, DropFromOffsetRate, 0f);
        // The first lift follows the parent's axes, which point sideways when the bike lies down.
        // Below 0.4, a tilt of more than about 66 degrees, a second lift along the world's up
        // keeps him above the ground.
        if (upY < OnSideUp) rider.transform.position += Vector3.UnitY * DropFromOffsetRate;
        // Detached only after the local offset is applied; keeping the world position leaves him
        // where the lifts put him.
        rider.transform.SetParent(null, true);
        hub.SwitchSkeletons(false, false);
        rider.ResetRotation();
        rider.ReplaceOnRagdoll(true, out GameObject? ragdoll);
        // Without the roll lock the riderless bike can topple over.
        if (MainRigidbody is { } body) body.constraints = RigidbodyConstraints.None;
        if (ragdoll != null)
        {
            var e = Quat.ToEuler(ragdoll.transform.rotation);
            ragdoll.transform.rotation = Quat.Euler(e.X, e.Y, 0f);
        }
        hub.GetOutFromVehicle(true);
        if (rider.GetRagdollHips() is { } hips) CameraManager.Instance?.SetCameraTarget(hips);
    }

    public override void DeInit(Action? callback)
    {
        if (MainRigidbody is { } body)
        {
            // Init froze roll and recalculated the inertia for BikeMass; both are released here
            // along with the centre of mass, so the parked bike moves as a plain body again.
            body.constraints = RigidbodyConstraints.None;
            body.centerOfMass = primordialCenterOfMass;
            body.ResetInertiaTensor();
        }
        MotorInput = 0f;
        // Wheels keep the last torque they were given, so drive is cleared and full brake set
        // before the references are dropped.
        if (RearWheelCollider != null) RearWheelCollider.motorTorque = 0f;
        if (FrontWheelCollider != null) FrontWheelCollider.brakeTorque = Brake;
        if (RearWheelCollider != null) RearWheelCollider.brakeTorque = Brake;
        FrontWheelCollider = RearWheelCollider = null;
        riderAnimator?.DeInit();
        base.DeInit(callback);
    }
}
