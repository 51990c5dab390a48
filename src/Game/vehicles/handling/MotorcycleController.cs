/*
 * Rides a two-wheeled vehicle on top of CarController. Init finds the wheels and handlebar, sets
 * up the rigidbody and raises IsInitialized, which the update methods wait for. Each frame Step
 * turns the axes into MotorInput, steerInput and leanInput, then drives, shifts gears and brakes;
 * FixedUpdate pitches the body by the stored leanInput, and LateUpdate rolls it by steerInput and
 * speed. DropFromSpeed takes the speed of a contact and may lead through DropFrom to ThrowOff.
 * DeInit straightens the handlebar and leaves both wheels braked.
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
/// Rides a motorcycle: the car's gears and engine sound, but the rear wheel drives, the front one steers less
/// the faster it goes, the handlebar turns, the body leans into the turn, and a hard hit or a landing throws
/// the rider off as a ragdoll.
/// </summary>
public class MotorcycleController : CarController
{
    public const string LeanAxisName = "Lean";
    public const float BikeMass = 500f;
    public const float DropSpeed = 15f;
    public const float DropFromTimeOut = 0.05f;
    public const float LeanRate = 4f;
    public const float SteerSpeedRate = 0.25f;
    public const float MaxBodyAngularVelocity = 2f;
    public const float GroundLeanTorque = 2000f, AirLeanTorque = 5000f;
    public const float ThrottleForce = 1000f;
    public const float ReverseTorqueShare = 0.25f, ReverseTopKmh = 10f;
    public const int MaxEngineRPM = 6000, MinEngineRPM = 1000;

    /// <summary>
    /// Hides the inherited member, so code in the base class that reads EngineTorque does not see
    /// this value.
    /// </summary>
    public new float EngineTorque = 1500f;
    public float SteerAngle = 40f;
    public float maxSpeed = 180f;
    public float Brake = 2500f;
    [NotCopied] public WheelCollider? FrontWheelCollider, RearWheelCollider;
    [NotCopied] public SimpleWheelController? FrontWheelController, RearWheelController;
    [NotCopied] public float MotorInput, steerInput, leanInput;
    [NotCopied] public bool crashed, reversing;
    [NotCopied] protected DrivableVehicle? mainDrivableVehicle;
    [NotCopied] protected GameObject? helm;
    [NotCopied] protected Vector3 helmStartRotation;
    [NotCopied] protected MotorcycleSpecific? motorcycleSpecific;
    [NotCopied] protected float helmAngleMultiplier = 1f;
    [NotCopied] protected float leanAngle = 35f;

    public override VehicleType GetVehicleType() => VehicleType.Motorbike;

    public float FrontSteer => FrontWheelCollider?.steerAngle ?? 0f;

    public override void Init(DrivableVehicle vehicle)
    {
        base.Init(vehicle);
        mainDrivableVehicle = vehicle;
        motorcycleSpecific = VehicleSpecific as MotorcycleSpecific;
        leanAngle = motorcycleSpecific?.MaxLeanAngle ?? leanAngle;
        SwithDriverModel(true);
        helm = motorcycleSpecific?.Helm;
        // Degrees of handlebar for each degree of wheel steer. A HelmAngle of 20 with a SteerAngle
        // of 40 gives 0.5, so 30 degrees at the wheel turn the bar by 15; without a HelmAngle the
        // ratio is 1.
        helmAngleMultiplier = (motorcycleSpecific?.HelmAngle ?? SteerAngle) / SteerAngle;
        // The bar's rest pose, which Drive adds the steer to and DeInit restores; it has to be
        // read before the first Step turns the bar.
        helmStartRotation = helm != null ? Quat.ToEuler(helm.transform.localRotation) : Vector3.Zero;
        var body = MainRigidbody;
        if (body != null)
        {
            // Physics may not roll the bike, so it stays up on two wheels; Lean writes the roll
            // itself, and ThrowOff lifts the constraint.
            body.constraints = RigidbodyConstraints.FreezeRotationZ;
            body.mass = BikeMass;
            body.maxAngularVelocity = MaxBodyAngularVelocity;
        }
        SplitWheels(vehicle, out FrontWheelCollider, out RearWheelCollider);
        FrontWheelController = FrontWheelCollider?.GetComponent<SimpleWheelController>();
        RearWheelController = RearWheelCollider?.GetComponent<SimpleWheelController>();
        if (FrontWheelController != null) FrontWheelController.WheelPoint = motorcycleSpecific?.FrontWheelPoint?.transform;
        FrontWheelController?.ResetWheelCollider();
        RearWheelController?.ResetWheelCollider();
        if (motorcycleSpecific?.BrakeSound is { } brake && BrakeAudioSource != null)
        {
            BrakeAudioSource.clip = brake;
            BrakeAudioSource.loop = true;
        }
        MotorInput = steerInput = leanInput = 0f;
        crashed = reversing = false;
        // Replaces the field's default with the vehicle's own limit scaled by the player's skill.
        // Step and Lean divide by it, so it must not be zero.
        maxSpeed = vehicle.MaxSpeed * PlayerFactor(StatsList.DrivingMaxSpeed);
        IsInitialized = true;
    }

    /// <summary>Front is the vehicle's first steered wheel, rear any other under its body.</summary>
    public static void SplitWheels(DrivableVehicle vehicle, out WheelCollider? front, out WheelCollider? rear)
    {
        // Both stay null when the vehicle has no rigidbody. Without a steered wheel every collider
        // counts as rear and front stays null; with several unsteered wheels the last one found is
        // kept.
        front = rear = null;
        var first = vehicle.GetComponent<SteeringWheels>() is { Wheels: [{ } f, ..] } ? f : null;
        var body = vehicle.MainRigidbody;
        if (body == null) return;
        foreach (var w in body.GetComponentsInChildren<WheelCollider>())
            if (w == first) front = w;
            else rear = w;
    }

    /// <summary>The rider's hand IK takes the hero's arms on getting on.</summary>
    public void SwithDriverModel(bool isGetin)
    {
        // Getting off changes nothing here, and neither does a motorcycle without a hand IK
        // controller.
        if (!isGetin || motorcycleSpecific?.HandsIKController is not { } ik) return;
        var model = PlayerInteractionsManager.Instance?.Player?.GetComponent<Animator>();
        if (model == null) return;
        foreach (var limb in ik.Limbs)
        {
            bool right = limb.LimbName == "RightArm";
            // Limbs are matched by name; one that is neither arm keeps the bones it has.
            if (!right && limb.LimbName != "LeftArm") continue;
            limb.upperArm = model.GetBoneTransform(right ? HumanBodyBones.RightUpperArm : HumanBodyBones.LeftUpperArm);
            limb.forearm = model.GetBoneTransform(right ? HumanBodyBones.RightLowerArm : HumanBodyBones.LeftLowerArm);
            limb.hand = model.GetBoneTransform(right ? HumanBodyBones.RightHand : HumanBodyBones.LeftHand);
        }
    }

    /// <summary>
    /// Whether there is a hand IK controller and a player model is checked when the wait ends, not
    /// at the call.
    /// </summary>
    public void SwithDriverModelDelay(bool isGetin, float time) => StartCoroutine(SwitchLater(isGetin, time));

    private IEnumerator SwitchLater(bool isGetin, float time)
    {
        yield return new WaitForSeconds(time);
        SwithDriverModel(isGetin);
    }

    protected override void Update()
    {
        if (!IsInitialized) return;
        Step(Controls.GetAxis(ThrottleAxeName), Controls.GetAxis(SteerAxeName), Controls.GetAxis(LeanAxisName), Time.deltaTime);
    }

    /// <summary>One frame of riding with throttle v, steering h and lean.</summary>
    public void Step(float v, float h, float lean, float dt)
    {
        var vehicle = DrivableVehicle;
        var body = MainRigidbody;
        if (vehicle == null || body == null) return;
        speed = CalcSpeedKmh();
        // Share of the steering left at this speed: 1 at rest, 0.875 at half of maxSpeed and 0.75
        // at maxSpeed. It scales both the wheel angle and how quickly the steering follows the
        // stick.
        float slowing = 1f - SteerSpeedRate * MathF.Abs(speed) / maxSpeed;
        // In deep water the throttle is cut and the axes are not read, but the rest of the step
        // still runs with MotorInput at 0.
        if (vehicle.DeepInWater && vehicle.WaterSensor is { InWater: true })
        {
            MotorInput = 0f;
            EngineAudioSource?.Stop();
            if (player != null)
            {
                DangerIndicator.Instance?.Activate(DangerIndicator.Drowning);
                RadioManager.Instance?.DisableRadio();
            }
        }
        else
        {
            leanInput = lean;
            (MotorInput, reversing) = TwoWheelRider.Throttle(v, crashed, body, 0.1f);
            float rate = dt * LeanRate * slowing;
            // Closes part of the gap to the stick each frame, five times faster when it is let go.
            // At rest with a dt of 0.02 the rate is 0.08, so full steering falls from 1 to 0.6 in
            // the first frame after release. A crash zeroes it at once.
            steerInput = crashed ? 0f : Mathf.Lerp(steerInput, h, h == 0f ? 5f * rate : rate);
        }
        player?.Stamina.DoFixedUpdate();
        Drive(vehicle, body, v, slowing);
        ShiftGears(MotorInput, dt);
        ProceedEnginePitchSound(MotorInput, dt);
        Braking(body);
        BrakeEffect();
    }

    private void Drive(DrivableVehicle vehicle, Rigidbody body, float throttleAxis, float slowing)
    {
        FrontWheelController?.ResetWheelCollider();
        RearWheelController?.ResetWheelCollider();
        float steer = SteerAngle * steerInput * slowing;
        if (FrontWheelCollider != null) FrontWheelCollider.steerAngle = steer;
        // Set from the rest pose each time, not added to the current one, so the turn cannot build
        // up over frames.
        if (helm != null) helm.transform.localRotation = Quat.Euler(helmStartRotation + new Vector3(0f, 0f, steer * helmAngleMultiplier));
        // Steering is already applied by now, so it works without a rear wheel; the torque and the
        // push below do not.
        if (RearWheelCollider == null) return;
        // The forward torque handed over grows with throttle and gear, the gear's share being held
        // between 0.1 and 2. Full throttle therefore gives from 150 to 3000 with an EngineTorque
        // of 1500.
        RearWheelCollider.motorTorque = TwoWheelRider.RearTorque(speed, maxSpeed, reversing, MotorInput,
            EngineTorque * Math.Clamp(MotorInput, 0f, 1f) * Math.Clamp(gearEffect, 0.1f, 2f), EngineTorque, ReverseTorqueShare, ReverseTopKmh);
        // Driving on, the engine's pull also pushes the body.
        if (speed <= maxSpeed && !reversing)
        {
            // Uses the raw axis, not MotorInput, and is zero in the air or with the throttle at or
            // below zero. An axis of 0.5 with an acceleration of 2 and a factor of 1 gives a force
            // of 1000.
            float a = throttleAxis > 0f && AnyWheelGrounded() ? vehicle.Acceleration * PlayerFactor(StatsList.CarAcceleration) * throttleAxis : 0f;
            body.AddForce(body.transform.forward * (ThrottleForce * a));
        }
    }

    private void Braking(Rigidbody body)
    {
        if (FrontWheelCollider == null || RearWheelCollider == null) return;
        // The result also gates the extra force below, which acts along the body's forward axis
        // times MotorInput: at -0.5 with a Brake of 2500 it is 1250 backwards.
        isBraking = TwoWheelBrakes.Apply(FrontWheelCollider, RearWheelCollider, MotorInput, reversing, Brake);
        // The motorcycle's brake also pulls the body back while a wheel grips.
        if (isBraking && AnyWheelGrounded()) body.AddForce(body.transform.forward * (MotorInput * Brake));
    }

    public bool AnyWheelGrounded() => FrontWheelCollider is { isGrounded: true } || RearWheelCollider is { isGrounded: true };

    /// <summary>Lean back or forward: a pitch torque, stronger in the air.</summary>
    protected override void FixedUpdate()
    {
        // Half of the lean axis or less is a dead zone and adds no torque.
        if (!IsInitialized || MainRigidbody is not { } body || MathF.Abs(leanInput) <= 0.5f) return;
        // One wheel on the ground is enough for the weaker torque. A lean of 0.8 gives 1600 there
        // and 4000 in the air.
        float k = FrontWheelCollider is { isGrounded: true } || RearWheelCollider is { isGrounded: true } ? GroundLeanTorque : AirLeanTorque;
        body.AddTorque(body.transform.right * (k * leanInput));
    }

    protected override void LateUpdate()
    {
        if (IsInitialized) Lean(Time.deltaTime);
    }

    /// <summary>The body rolls into the turn: fully above the first gear's span, in proportion to the speed below it.</summary>
    public void Lean(float dt)
    {
        var t = DrivableVehicle?.transform;
        // No roll is written in the air, or once the bike lies on its side or upside down.
        if (t == null || !AnyWheelGrounded() || t.up.Y <= 0f) return;
        // With a leanAngle of 35 and full steering the target is -35 above speedToNextGear; below
        // it, a speed of 18 out of 180 gives -3.5.
        float target = MathF.Abs(speed) > speedToNextGear ? -leanAngle * steerInput : -(speed * leanAngle * steerInput) / maxSpeed;
        var e = Quat.ToEuler(t.rotation);
        // Only the roll changes; pitch and heading are written back as read. LerpAngle takes the
        // short way round, so a roll of 350 degrees reaches 0 through 360.
        t.rotation = Quat.Euler(e.X, e.Y, Mathf.LerpAngle(e.Z, target, LeanRate * dt));
    }

    /// <summary>Every contact of the body: a hard one, or any while both wheels are off the ground, throws him off.</summary>
    public void DropFromSpeed(float relativeSpeed)
    {
        if (ThrowsOff(relativeSpeed)) DropFrom();
    }

    /// <summary>
    /// A contact at 15 or more throws him off in either sign; one at 3 does so only with no wheel
    /// on the ground. A missing wheel counts as off the ground.
    /// </summary>
    public bool ThrowsOff(float relativeSpeed) => MathF.Abs(relativeSpeed) >= DropSpeed || !AnyWheelGrounded();

    public override void DropFrom()
    {
        // A missing interactions manager also stops the fall here, which is why Dropping can use
        // the instance without a check. The component must be active to run the coroutine.
        if (PlayerInteractionsManager.Instance?.IsPossibleGetOut() != true || !isActiveAndEnabled) return;
        StartCoroutine(Dropping());
    }

    private IEnumerator Dropping()
    {
        // The throw comes before the wait, so it is not delayed by DropFromTimeOut.
        if (IsInitialized) ThrowOff(PlayerInteractionsManager.Instance!, MainRigidbody);
        yield return new WaitForSeconds(DropFromTimeOut);
    }

    /// <summary>Off the bike as a ragdoll that keeps the bike's velocity, then out of the vehicle.</summary>
    public static void ThrowOff(PlayerInteractionsManager hub, Rigidbody? bike)
    {
        var player = hub.Player;
        if (player == null) return;
        // Lifts the roll lock set in Init, so the riderless bike can fall over.
        if (bike != null) bike.constraints = RigidbodyConstraints.None;
        // Read before the rider is detached and leaves the vehicle, then given to every rigidbody
        // of the ragdoll so that he flies on at the bike's speed.
        var velocity = bike?.velocity ?? Vector3.Zero;
        // Raised by one unit and then unparented with his world position kept, before the ragdoll
        // takes his place.
        player.transform.position += Vector3.UnitY;
        player.transform.SetParent(null, true);
        hub.ResetCharacterHipsParent();
        player.ReplaceOnRagdoll(true, out GameObject? ragdoll);
        if (ragdoll != null)
            foreach (var b in ragdoll.GetComponentsInChildren<Rigidbody>()) b.velocity = velocity;
        hub.GetOutFromVehicle(true);
        // The leaving keeps the camera off the body for a ragdoll: it follows the flying hips.
        if (player.GetRagdollHips() is { } hips) CameraManager.Instance?.SetCameraTarget(hips);
    }

    public override void DeInit(Action? callback)
    {
        if (helm != null) helm.transform.localRotation = Quat.Euler(helmStartRotation);
        if (FrontWheelController != null) FrontWheelController.WheelPoint = null;
        if (MainRigidbody is { } body)
        {
            body.centerOfMass = primordialCenterOfMass;
            body.ResetInertiaTensor();
        }
        MotorInput = 0f;
        if (RearWheelCollider != null) RearWheelCollider.motorTorque = 0f;
        // Both wheels are left with full brake and no motor torque, so the bike left behind is
        // held and not driven.
        if (FrontWheelCollider != null) FrontWheelCollider.brakeTorque = Brake;
        if (RearWheelCollider != null) RearWheelCollider.brakeTorque = Brake;
        // Let go only after the brakes are set; from here on AnyWheelGrounded returns false until
        // the next Init.
        FrontWheelCollider = RearWheelCollider = null;
        base.DeInit(callback);
    }
}
