/*
 * Turns the throttle and steering axes into forces on a car's body and wheels while a player
 * drives it. Init binds the controller to one car and works out the gear spacing from its top
 * speed. After that, Update turns the steering wheels each frame, and PhysicsStep hands the axes
 * to Step. Step settles braking, then the gear, then the engine pitch, and last the forces; the
 * order matters because later stages read speed, isBraking, currGear and gearEffect as the earlier
 * ones left them. DeInit brakes the car and releases it, at once or after the get-out animation,
 * and FinishDeInitNow cuts that wait short.
 */
using System.Collections;
using System.Numerics;
using Cityborne.Engine;
using Game.Character.Stats;
using Game.GlobalComponent;
using Game.UI;

namespace Game.Vehicle;

/// <summary>
/// Drives a car while the player sits in it: throttle force scaled by six automatic gears, wheel torques and
/// brakes, a steering torque, the anti-roll help, the engine pitch and clip per gear, brake squeal and
/// taillights, scrape sparks, and whether he may get out.
/// </summary>
public class CarController : VehicleController
{
    public const string SteerAxeName = "Horizontal";
    public const string ThrottleAxeName = "Vertical";
    public const int SteerMaxAngle = 30;
    public const int EngineTorque = 30000;
    public const int PullForce = 800000;
    public const int RotateForce = 1000;
    public const int StabilizationForce = 3000000;
    public const int GearsCount = 6;
    public const float BrakeTorque = 100f;
    public const float normalizedImpactAngle = 0.7f;
    public const float minScratchVelocity = 3f;
    public const float lastGearOverallPercentage = 0.3f;
    public const float StartPitch = 0.7f;
    public const float DefaultShiftGearTimeOut = 0.9f;
    public const float ScratchLifetime = 1f;

    public GameObject? ScratchParticles;
    [NotCopied] public float speed;
    public PhysicMaterial? minFrictionMaterial;
    public PhysicMaterial? standartFrictionMaterial;
    [NotCopied] protected CarSpecific? carSpecific;
    [NotCopied] protected VehicleStatus? vehicleStatus;
    [NotCopied] protected WheelCollider[] wheels = [];
    [NotCopied] protected WheelCollider[] steerWheels = [];
    [NotCopied] private Action? deInitAction;
    [NotCopied] protected VehicleSound? vehicleSound;
    /// <summary>
    /// Runs from 0, at rest or reversing, up to GearsCount itself, since the upshift test still
    /// passes at GearsCount - 1.
    /// </summary>
    [NotCopied] protected int currGear;
    [NotCopied] protected float speedToNextGear;
    /// <summary>
    /// Share of the pull force that reaches the car: 1 is full, an upshift cuts it to 0.5, and
    /// ShiftGears eases it back.
    /// </summary>
    [NotCopied] protected float gearEffect;
    [NotCopied] protected float shiftGearTimer;
    [NotCopied] protected float shiftGearTimeOut = DefaultShiftGearTimeOut;
    [NotCopied] protected float averageSpeed;
    [NotCopied] protected bool reducePitch;
    [NotCopied] protected bool isBraking;
    [NotCopied] protected bool inited;
    [NotCopied] private bool deInitPending;

    public int CurrentGear => currGear;
    public float GearEffect => gearEffect;
    public float SpeedToNextGear => speedToNextGear;
    public bool IsBraking => isBraking;
    public IReadOnlyList<WheelCollider> Wheels => wheels;

    public override VehicleType GetVehicleType() => VehicleType.Car;

    /// <summary>The vehicle's top speed (halved backwards) times the player's driving stat, in km/h.</summary>
    public float CalcMaxSpeed(bool reverse)
    {
        float max = DrivableVehicle != null ? DrivableVehicle.MaxSpeed : 0f;
        if (reverse) max *= 0.5f;
        return max * PlayerFactor(StatsList.DrivingMaxSpeed);
    }

    public float CalcSpeedKmh() => DrivableVehicle?.Speed() ?? 0f;

    /// <summary>
    /// Needs every wheel down, unlike EnabledToExit, which asks for one; with no wheels it returns
    /// true.
    /// </summary>
    public bool OnGround()
    {
        foreach (var w in wheels) if (!w.isGrounded) return false;
        return true;
    }

    public override void Init(DrivableVehicle vehicle)
    {
        base.Init(vehicle);
        wheels = vehicle.WheelColliders;
        steerWheels = vehicle.GetComponent<SteeringWheels>() is { } s ? s.Wheels.ToArray() : [];
        // Releases the brake torque that StopVehicle leaves on the wheels at the end of a drive.
        foreach (var w in wheels) w.brakeTorque = 0f;
        carSpecific = VehicleSpecific as CarSpecific;
        vehicleStatus = vehicle.GetVehicleStatus();
        if (carSpecific != null)
        {
            vehicleSound = vehicle.SoundsPrefab;
            if (vehicleSound != null)
            {
                if (carSpecific.EngineSounds.Count > 0) vehicleSound.EngineSounds = carSpecific.EngineSounds;
                if (carSpecific.GearShiftSound != null) vehicleSound.GearShiftSound = carSpecific.GearShiftSound;
            }
            if (carSpecific.BrakeSound != null && BrakeAudioSource != null)
            {
                BrakeAudioSource.clip = carSpecific.BrakeSound;
                BrakeAudioSource.loop = true;
            }
            if (EngineAudioSource != null) EngineAudioSource.pitch = StartPitch;
        }
        // A pooled controller starts every car from rest in first gear.
        currGear = 0;
        gearEffect = 1f;
        shiftGearTimer = 0f;
        averageSpeed = 0f;
        reducePitch = false;
        isBraking = false;
        speed = 0f;
        float m = CalcMaxSpeed(false);
        if (m > 0f && float.IsFinite(m))
        {
            // Five equal steps cover the first 70% of top speed and the last gear takes the rest.
            // At 200 km/h a step is (200 - 60) / 5 = 28, and the timeout is 200 / (6 * 28), about
            // 1.19 s, which comes out the same for any top speed.
            speedToNextGear = (m - lastGearOverallPercentage * m) / (GearsCount - 1);
            shiftGearTimeOut = m / (GearsCount * speedToNextGear);
        }
        else
        {
            // A zero step makes ShiftGears and ProceedEnginePitchSound return early, as both
            // divide by it.
            speedToNextGear = 0f;
            shiftGearTimeOut = DefaultShiftGearTimeOut;
        }
        SetTaillights(false);
        inited = true;
    }

    public override void Animate(DrivableVehicle vehicle)
    {
        base.Animate(vehicle);
        if (carSpecific?.CarAnimator is { } a && vehicle.AnimateGetInOut)
        {
            a.SetBool(CarSpecific.EnterInCarAnimatorBool, true);
            a.SetTrigger(CarSpecific.LeftDoorOpenTrigger);
        }
    }

    public override void DeInit(Action? callback)
    {
        // Must run before the arrays are emptied below, because it sets the brakes through wheels.
        StopVehicle(false);
        EngineAudioSource?.Stop();
        BrakeAudioSource?.Stop();
        IsInitialized = false;
        wheels = [];
        steerWheels = [];
        // Resets the switch for the next car, as Step takes the throttle for 0 while it is false.
        engineEnabled = true;
        if (carSpecific?.CarAnimator is { } a && DrivableVehicle is { AnimateGetInOut: true })
        {
            a.SetBool(CarSpecific.EnterInCarAnimatorBool, false);
            a.SetTrigger(CarSpecific.LeftDoorOpenTrigger);
            deInitAction = callback;
            // The base shutdown and the callback wait for the animation, while the controls are
            // already dead because IsInitialized is false.
            deInitPending = true;
            Invoke(nameof(DeferredDeInit), carSpecific.GetOutAnimationTime);
        }
        else base.DeInit(callback);
        inited = false;
    }

    public void DeferredDeInit()
    {
        // Whichever comes first, the timer or FinishDeInitNow, does the shutdown; a later call
        // finds the flag down and leaves.
        if (!deInitPending) return;
        deInitPending = false;
        var action = deInitAction;
        deInitAction = null;
        base.DeInit(action);
    }

    public override void FinishDeInitNow()
    {
        CancelInvoke();
        DeferredDeInit();
    }

    protected override void Update()
    {
        if (!IsInitialized) return;
        float h = Controls.GetAxis(SteerAxeName);
        foreach (var w in steerWheels) w.steerAngle = h * SteerMaxAngle;
    }

    protected override void PhysicsStep()
    {
        base.PhysicsStep();
        if (!IsInitialized) return;
        Step(Controls.GetAxis(ThrottleAxeName), Controls.GetAxis(SteerAxeName), Time.deltaTime);
    }

    /// <summary>One physics step of driving with throttle v and steering h.</summary>
    public void Step(float v, float h, float dt)
    {
        speed = CalcSpeedKmh();
        // Throttle against the motion means braking. Truncating makes anything under 1 km/h count
        // as standing, so -1 at 0.9 km/h starts reversing, while -1 at 30 gives -30 and brakes.
        // The raw v is used, so braking is still detected with the engine off.
        isBraking = v * MathF.Truncate(speed) < 0f;
        BrakeEffect();
        float input = engineEnabled ? v : 0f;
        ShiftGears(input, dt);
        ProceedEnginePitchSound(input, dt);
        var body = MainRigidbody;
        var vehicle = DrivableVehicle;
        if (body == null || vehicle == null) return;
        float top = CalcMaxSpeed(speed < 0f);
        // Over the limit the pull force stops, yet throttle against the motion still counts: at
        // 210 with a top of 200, -1 brakes while 1 adds no pull.
        bool opposes = (input < 0f && speed > 0f) || (input > 0f && speed < 0f);
        bool drive = top > 0f && (MathF.Abs(speed) < top || opposes);
        if (drive)
        {
            if (OnGround())
                body.AddRelativeForce(Vector3.UnitZ * (input * PullForce * dt * gearEffect * vehicle.Acceleration * PlayerFactor(StatsList.CarAcceleration)));
            float torque = wheels.Length > 0 ? dt * input * EngineTorque / wheels.Length : 0f;
            foreach (var w in wheels)
            {
                w.motorTorque = isBraking ? 0f : torque;
                w.brakeTorque = isBraking ? PullForce : 0f;
            }
        }
        // Swaps the turning sense in reverse, so the nose swings the way it does on a car backing
        // up.
        float sign = speed < 0f ? -1f : 1f;
        body.AddRelativeTorque(Vector3.UnitY * (sign * h * RotateForce * dt));
        vehicle.ApplyStabilization(dt * StabilizationForce);
    }

    public virtual void ShiftGears(float input, float dt)
    {
        // The timer runs down even without throttle, but shifts need throttle, so a coasting car
        // keeps its gear. Until it runs out, gearEffect stays where the shift left it.
        shiftGearTimer -= dt;
        if (shiftGearTimer > 0f) return;
        if (MathF.Abs(input) < 0.2f || MathF.Abs(speed) < 0.1f) return;
        float stn = speedToNextGear;
        if (stn <= 0f) return;
        // How fast the pull recovers: slower in high gears and at the upper end of a gear's range.
        // With a step of 28, gear 2 at 42 km/h gives 1 - 0.5 * (2/6 + 14/28), about 0.58.
        float rate = 1f - 0.5f * ((float)currGear / GearsCount + (speed - stn * (currGear - 1)) / stn);
        if (speed <= 0f && currGear != 0)
        {
            currGear = 0;
            shiftGearTimer = shiftGearTimeOut;
            rate = 1f;
        }
        else if (speed > stn && currGear <= GearsCount - 1 && speed > stn * currGear)
        {
            // With a step of 28, gear 1 comes above 28, gear 2 also above 28 once the timer has
            // run out, gear 3 above 56 and gear 6 above 140.
            currGear++;
            gearEffect = 0.5f;
            shiftGearTimer = shiftGearTimeOut;
        }
        else if (currGear >= 2 && speed + 0.5f * stn < stn * (currGear - 1))
        {
            // Shifts down half a step below the speed of the upshift, which keeps the gear from
            // flickering at the border: gear 3, entered above 56, is left under 42.
            currGear--;
            shiftGearTimer = shiftGearTimeOut;
        }
        gearEffect = Mathf.Lerp(gearEffect, 1f, MathF.Abs(rate) * dt);
    }

    public virtual void ProceedEnginePitchSound(float input, float dt)
    {
        var source = EngineAudioSource;
        if (MainRigidbody == null || source == null || speedToNextGear <= 0f) return;
        float po = carSpecific?.PitchOffset ?? 0f;
        float stn = speedToNextGear;
        averageSpeed = Mathf.Lerp(averageSpeed, speed, dt);
        float min, target, max;
        if (currGear >= 2)
        {
            min = po + 0.45f;
            // The divisor grows with the gear, so the pitch drops at each upshift: an average of
            // 56 with a step of 28 gives 1.0 in gear 2 and 0.67 in gear 3, before the offset.
            target = po + averageSpeed / (stn * currGear);
            max = po + 2f;
        }
        else
        {
            min = po + 0.4f;
            // Low gears rise from min by the share of one step: 14 of 28 with no offset gives 0.4
            // + 0.5 * 0.4 = 0.6.
            target = min + (MathF.Abs(averageSpeed) / stn + po) * min;
            max = po + 1.5f;
        }
        bool resuming = false;
        if (MathF.Abs(input) < 0.1f) reducePitch = true;
        else
        {
            // The throttle is back while the pitch is still lowered, so it glides to the target
            // and follows it directly only once within 0.01.
            resuming = reducePitch;
            ProceedEngineSound(currGear);
        }
        if (isBraking)
        {
            reducePitch = true;
            source.pitch = Mathf.Lerp(source.pitch, min, 5f * dt);
        }
        else if (resuming)
        {
            source.pitch = Math.Clamp(Mathf.Lerp(source.pitch, target, 5f * dt), min, max);
            if (MathF.Abs(source.pitch - target) <= 0.01f) reducePitch = false;
        }
        else if (reducePitch) source.pitch = Mathf.Lerp(source.pitch, min, 5f * dt);
        else if (OnGround()) source.pitch = Math.Clamp(target, min, max);
        else source.pitch = Mathf.Lerp(source.pitch, max * 0.5f, max * dt);
    }

    /// <summary>Puts the gear's engine clip on, with the gear-shift sound when it changes.</summary>
    public void ProceedEngineSound(int gear)
    {
        var source = EngineAudioSource;
        var sounds = vehicleSound?.EngineSounds;
        if (source == null || sounds == null || sounds.Count == 0) return;
        // Gears beyond the list use its last clip: gear 6 with four clips takes index 3.
        var clip = sounds[Math.Clamp(gear, 0, sounds.Count - 1)];
        if (source.clip != clip)
        {
            if (vehicleSound!.GearShiftSound != null) PointSoundManager.Instance?.PlaySoundAtPoint(transform.position, vehicleSound.GearShiftSound, 1f);
            source.clip = clip;
            source.loop = true;
        }
        if (!source.isPlaying) source.Play();
    }

    public virtual void BrakeEffect()
    {
        if (carSpecific == null || carSpecific.Taillights.Count == 0) return;
        if (BrakeAudioSource != null)
        {
            if (isBraking != BrakeAudioSource.isPlaying)
            {
                // The squeal starts only above one gear step of speed, but once going it lasts
                // until braking ends or a wheel leaves the ground.
                if (MathF.Abs(speed) > speedToNextGear && isBraking) BrakeAudioSource.Play();
                else BrakeAudioSource.Stop();
            }
            if (!OnGround()) BrakeAudioSource.Stop();
        }
        if (carSpecific.Taillights[0] != null && isBraking != carSpecific.Taillights[0].activeSelf) SetTaillights(isBraking);
    }

    private void SetTaillights(bool on)
    {
        if (carSpecific == null) return;
        foreach (var t in carSpecific.Taillights) t?.SetActive(on);
    }

    /// <summary>Sparks along a scrape: the slide direction in the contact plane, fast and aligned enough.</summary>
    public override void Particles(VehicleContact contact)
    {
        var n = contact.Normal;
        var r = contact.RelativeVelocity;
        var cross = Vector3.Cross(n, r);
        // A head-on or motionless contact has no slide direction; leaving here avoids normalising
        // a zero vector.
        if (cross.LengthSquared() < 1e-12f || r.LengthSquared() < 1e-12f) return;
        // Unit vector of the slide along the surface. For normal (0,1,0) and velocity (4,-3,0) it
        // is (1,0,0): the slide speed 4 passes 3 and the alignment 4/5 = 0.8 passes 0.7, so sparks
        // fly; velocity (4,-5,0) aligns by only 0.62 and gives none.
        var t = Vector3.Cross(Vector3.Normalize(cross), n);
        if (MathF.Abs(Vector3.Dot(t, r)) <= minScratchVelocity || Vector3.Dot(t, Vector3.Normalize(r)) <= normalizedImpactAngle) return;
        if (ScratchParticles == null || PoolManager.InstanceOrNull is not { } pool) return;
        var look = t + r;
        var rotation = look.LengthSquared() > 1e-12f ? Quat.LookRotation(Vector3.Normalize(look), Vector3.UnitY) : Quaternion.Identity;
        var sparks = pool.GetFromPool(ScratchParticles, contact.Point, rotation);
        pool.ReturnToPoolWithDelay(sparks, ScratchLifetime);
    }

    public override bool EnabledToExit()
    {
        foreach (var w in wheels) if (w.isGrounded) return true;
        return false;
    }

    public override void StopVehicle(bool inMoment)
    {
        // Only inMoment ends the motion at once; otherwise the car rolls on against BrakeTorque,
        // far weaker than the PullForce Step brakes with.
        if (inMoment && MainRigidbody != null) MainRigidbody.velocity = Vector3.Zero;
        foreach (var w in wheels)
        {
            w.motorTorque = 0f;
            w.brakeTorque = BrakeTorque;
        }
        if (vehicleStatus?.MainCollider is { } c && standartFrictionMaterial != null) c.sharedMaterial = standartFrictionMaterial;
    }

    public override void Drowning()
    {
        if (!inited) return;
        base.Drowning();
        EngineAudioSource?.Stop();
        foreach (var w in wheels) w.brakeTorque = BrakeTorque;
    }
}
