/*
 * Turns throttle and steering into wheel torque, braking, engine sound and particle effects for
 * the tank being driven. Init copies the wheels and transforms from the DrivableTank, resets the
 * running state and borrows effects from the pool; DeInit gives the effects back and leaves the
 * wheels braked. Each physics step runs the base step first, then ReadInputs, which derives speed,
 * reversing and engine speed, and then Drive, which works from those fields. DisableEngine and
 * EnableEngine return and borrow the effects as well, so a set must go back before another is
 * taken.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.Stats;
using Game.GlobalComponent;
using Game.UI;
using Game.Managers;

namespace Game.Vehicle;

/// <summary>
/// Drives a tracked tank: each side's wheel contacts take torque by the side, so the tank steers by driving
/// its tracks apart, with a turning push while it turns slowly; brakes hold it still; the engine loop's pitch
/// and volume follow the engine and the inputs; exhaust and track dust; idler gears turn with their wheels.
/// </summary>
public class TankController : VehicleController
{
    public const int MaxAngularVelocity = 5;
    public const int MaxWheelRpm = 1000;
    public const int SmoothBrakeTorqueReducer = 5;
    /// <summary>
    /// Compared with the shown speed, which is three times metres a second, so 25 here is about 8.3
    /// m/s. NormalExhaustMaxSpeed and ReverseMaxSpeed are on the same scale.
    /// </summary>
    public const int SmoothBrakeSpeed = 25;
    /// <summary>
    /// Compared with the first wheel's rpm, not with speed, as is SpeedToReversing. Pulling back
    /// above 50 rpm brakes and below it reverses, so the two constants have to move together or a
    /// gap or an overlap opens between braking and reversing.
    /// </summary>
    public const int MinSpeedToHardBrake = 50;
    public const int SpeedToReversing = 50;
    public const int AccelerationReducer = 10;
    public const int ToShowSpeedMultipler = 3;
    public const int EngineRpmMultipler = 5;
    public const int NormalExhaustMaxSpeed = 15;
    public const int DeInitBrakeMultipler = 10;
    public const int MoveDownRpm = -10;
    public const float ReverseMaxSpeed = 30f;
    public const string SteerAxeName = "Horizontal";
    public const string ThrottleAxeName = "Vertical";

    [NotCopied] public WheelCollider[] WheelCollidersLeft = [];
    [NotCopied] public WheelCollider[] WheelCollidersRight = [];
    [NotCopied] public Transform[] UselessGearTransformsLeft = [];
    [NotCopied] public Transform[] UselessGearTransformsRight = [];
    [NotCopied] public Transform[] WheelTransformLeft = [], WheelTransformsRight = [], TrackBoneTransformsLeft = [], TrackBoneTransformsRight = [];
    [NotCopied] public Renderer? TrackObjectLeft, TrackObjectRight;
    [NotCopied] public GameObject? ExhaustGasPoint;
    public float TrackOffset;
    public float TrackScrollSpeedMultipler = 1f;
    /// <summary>
    /// Evaluated at the shown speed: full torque at a standstill, down to 0.3 of it at 80. Reverse
    /// drive does not use it.
    /// </summary>
    public AnimationCurve EngineTorqueCurve = new(new Keyframe(0f, 1f), new Keyframe(80f, 0.3f));
    public float EngineTorque = 250f;
    public float BrakeTorque = 250f;
    public float MinEngineRPM = 1000f;
    public float MaxEngineRPM = 5000f;
    public float MaxSpeed = 80f;
    public float SteerTorque = 3f;
    public AudioSource? EngineRunningAudioSource;
    public AudioClip? EngineRunningAudioClip;
    public GameObject? WheelSlipPrefab;
    public GameObject? NormalExhaustGas;
    public GameObject? HeavyExhaustGas;

    [NotCopied] private bool reversing;
    /// <summary>
    /// Left wheels come first, so index 0 is the first left wheel whenever there is one. Brakes and
    /// the reversing test judge the tank's roll by that wheel alone.
    /// </summary>
    [NotCopied] private List<WheelCollider> allWheelColliders = new();
    [NotCopied] private float[] rotationValueLeft = [], rotationValueRight = [];
    [NotCopied] private float speed, acceleration, lastVelocity, engineRPM;
    [NotCopied] private float motorInput, steerInput;
    [NotCopied] private float currentVolume = 1f;
    [NotCopied] private readonly List<ParticleSystem> wheelParticles = new();
    /// <summary>
    /// Kept apart from wheelParticles because a dust object without a particle system still has to
    /// go back to the pool.
    /// </summary>
    [NotCopied] private readonly List<GameObject> dustObjects = new();
    [NotCopied] private GameObject? initedNormalExhaustGas, initedHeavyExhaustGas;
    [NotCopied] private bool listening;
    [NotCopied] private readonly HashSet<string> failuresLogged = new();

    public float Speed => speed;
    public bool Reversing => reversing;
    public float SteerInput => steerInput;
    public float EngineRpm => engineRPM;
    public float CurrentVolume => currentVolume;
    public bool HasEffects => initedNormalExhaustGas != null || initedHeavyExhaustGas != null || dustObjects.Count > 0;

    public override VehicleType GetVehicleType() => VehicleType.Tank;

    public override void Init(DrivableVehicle vehicle)
    {
        // DeInit leaves this false, so a reused controller has to be switched on again;
        // FixedUpdate drives only while both this and IsInitialized are true.
        engineEnabled = true;
        base.Init(vehicle);
        var sound = SoundManager.instance;
        currentVolume = sound.GetAppliedValueByType(SoundManager.SoundType.GameSound);
        // The flag keeps a repeated Init from subscribing twice, so the single removal in DeInit
        // is enough.
        if (!listening)
        {
            sound.AddValueChangeByType(SoundManager.SoundType.GameSound, OnVolumeChanged);
            listening = true;
        }
        StartEngineSound();
        // The spreads build new arrays, so replacing an element here does not touch the vehicle's
        // own arrays. A vehicle of another kind leaves these fields as they were.
        if (vehicle is DrivableTank tank)
        {
            WheelCollidersLeft = [.. tank.WheelCollidersLeft];
            WheelCollidersRight = [.. tank.WheelCollidersRight];
            UselessGearTransformsLeft = [.. tank.UselessGearTransformsLeft];
            UselessGearTransformsRight = [.. tank.UselessGearTransformsRight];
            WheelTransformLeft = [.. tank.WheelTransformLeft];
            WheelTransformsRight = [.. tank.WheelTransformsRight];
            TrackBoneTransformsLeft = [.. tank.TrackBoneTransformsLeft];
            TrackBoneTransformsRight = [.. tank.TrackBoneTransformsRight];
            TrackObjectLeft = tank.TrackObjectLeft;
            TrackObjectRight = tank.TrackObjectRight;
            ExhaustGasPoint = tank.ExhaustGasPoint;
        }
        // Must follow base.Init, which sets the player that PlayerFactor reads. The product is on
        // the shown speed scale, because Engine compares it with speed.
        MaxSpeed = vehicle.MaxSpeed * PlayerFactor(StatsList.DrivingMaxSpeed);
        allWheelColliders = [.. WheelCollidersLeft, .. WheelCollidersRight];
        // A tank that was left earlier still carries the strong brake torque DeInit put on its
        // wheels.
        foreach (var w in allWheelColliders) w.brakeTorque = 0f;
        // Needs allWheelColliders and MainRigidbody, so it comes after both are set. Under Guard a
        // failure costs the effects but not the rest of Init.
        Guard("effects", SetUpEffects);
        if (MainRigidbody != null) MainRigidbody.maxAngularVelocity = MaxAngularVelocity;
        rotationValueLeft = new float[WheelCollidersLeft.Length];
        rotationValueRight = new float[WheelCollidersRight.Length];
        reversing = false;
        speed = acceleration = lastVelocity = motorInput = steerInput = 0f;
        engineRPM = MinEngineRPM;
    }

    private void OnVolumeChanged(float volume) => currentVolume = volume;

    private void StartEngineSound()
    {
        if (EngineRunningAudioSource == null) return;
        EngineRunningAudioSource.clip = EngineRunningAudioClip;
        EngineRunningAudioSource.loop = true;
        EngineRunningAudioSource.volume = currentVolume;
        EngineRunningAudioSource.Play();
    }

    private void SetUpEffects()
    {
        var pool = PoolManager.InstanceOrNull;
        if (pool == null) return;
        if (ExhaustGasPoint != null)
        {
            initedHeavyExhaustGas = Attach(pool, HeavyExhaustGas, ExhaustGasPoint.transform);
            initedNormalExhaustGas = Attach(pool, NormalExhaustGas, ExhaustGasPoint.transform);
        }
        wheelParticles.Clear();
        if (WheelSlipPrefab == null || MainRigidbody == null) return;
        foreach (var w in allWheelColliders)
        {
            var dust = pool.GetFromPool(WheelSlipPrefab, w.transform.position, MainRigidbody.rotation);
            // Keeping the world pose leaves the dust turned like the hull, not like the wheel, at
            // the moment it is attached.
            dust.transform.SetParent(w.transform, true);
            dustObjects.Add(dust);
            if (dust.GetComponentInChildren<ParticleSystem>() is { } ps) wheelParticles.Add(ps);
        }
    }

    private static GameObject? Attach(PoolManager pool, GameObject? template, Transform point)
    {
        if (template == null) return null;
        var go = pool.GetFromPool(template);
        go.transform.SetParent(point, false);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localEulerAngles = Vector3.Zero;
        return go;
    }

    private void ReturnEffects()
    {
        // Without a pool nothing can be returned, yet the references are dropped all the same, so
        // HasEffects turns false either way.
        var pool = PoolManager.InstanceOrNull;
        foreach (var d in dustObjects) pool?.ReturnToPool(d);
        dustObjects.Clear();
        wheelParticles.Clear();
        pool?.ReturnToPool(initedNormalExhaustGas);
        pool?.ReturnToPool(initedHeavyExhaustGas);
        initedNormalExhaustGas = initedHeavyExhaustGas = null;
    }

    /// <summary>A failure of one of these steps is logged once per vehicle, then the step goes on without it.</summary>
    private void Guard(string what, Action step)
    {
        // Swallowing the exception lets the caller carry on: after a failed input read, Drive
        // still runs on whatever the fields hold.
        try { step(); }
        catch (Exception e)
        {
            string key = (DrivableVehicle != null ? DrivableVehicle.name : name) + what;
            if (failuresLogged.Add(key)) Debug.LogError($"{(DrivableVehicle != null ? DrivableVehicle.name : name)}: tank {what} failed: {e}");
        }
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        // The base step may just have drowned the tank and switched its engine off. Returning here
        // keeps Brakes from overwriting the torque Drowning has set.
        if (!IsInitialized || !engineEnabled) return;
        Guard("inputs", () => ReadInputs(Controls.GetAxis(ThrottleAxeName), Controls.GetAxis(SteerAxeName)));
        Drive(Time.deltaTime);
    }

    /// <summary>One driving step with the inputs already read: gears, track torques, brakes, sound and effects.</summary>
    public void Drive(float dt)
    {
        Gears();
        Engine();
        Brakes();
        Sound(dt);
        Effects();
    }

    private void Gears()
    {
        TurnGears(UselessGearTransformsLeft, WheelCollidersLeft, rotationValueLeft);
        TurnGears(UselessGearTransformsRight, WheelCollidersRight, rotationValueRight);
    }

    private static void TurnGears(Transform[] gears, WheelCollider[] wheels, float[] roll)
    {
        if (wheels.Length == 0) return;
        float middle = roll.Length > 0 ? roll[roll.Length / 2] : 0f;
        // Gear i follows wheel i, so the order of both arrays matters; surplus gears stay
        // unturned.
        for (int i = 0; i < gears.Length && i < wheels.Length; i++)
        {
            if (gears[i] == null) continue;
            gears[i].rotation = wheels[i].transform.rotation * Quat.Euler(middle, wheels[i].steerAngle, 0f);
        }
    }

    private void Engine()
    {
        // Over the limit only the drive is cut, no brake is added, so the tank coasts back under
        // it.
        if (speed > MaxSpeed)
        {
            foreach (var w in allWheelColliders) w.motorTorque = 0f;
        }
        else
        {
            SideTorques(WheelCollidersLeft, 1f);
            SideTorques(WheelCollidersRight, -1f);
        }
        if (MainRigidbody is not { } body) return;
        // The turning push needs the third wheel of either side on the ground and a yaw rate below
        // 1 radian a second, so it helps a slow turn along without spinning the tank ever faster.
        // As an acceleration it does not depend on the tank's mass.
        bool thirdDown = (WheelCollidersLeft.Length > 2 && WheelCollidersLeft[2].isGrounded) || (WheelCollidersRight.Length > 2 && WheelCollidersRight[2].isGrounded);
        float yawRate = Vector3.Dot(body.angularVelocity, body.transform.up);
        if (thirdDown && MathF.Abs(yawRate) < 1f)
            body.AddTorque(body.transform.up * (steerInput * SteerTorque * (reversing ? -1f : 1f)), ForceMode.Acceleration);
    }

    /// <summary>Full steering with no throttle drives one track forward and the other back.</summary>
    public void SideTorques(WheelCollider[] side, float steerSign)
    {
        // Forward drive adds throttle and signed steering, then clamps to -1..1. Throttle 1 with
        // steering 0.5 gives the left side 1 and the right side 0.5; steering 1 without throttle
        // gives 1 and -1. A wheel in the air or at 1000 rpm gets nothing, so it cannot race.
        float curve = EngineTorqueCurve.Evaluate(speed);
        foreach (var w in side)
        {
            // In reverse both sides get the same negative torque, and the shown speed must stay
            // under 30, which is 10 m/s. Turning is then left to the push in Engine.
            if (reversing) w.motorTorque = speed < ReverseMaxSpeed ? motorInput * EngineTorque : 0f;
            else if (w.isGrounded && MathF.Abs(w.rpm) < MaxWheelRpm)
                w.motorTorque = EngineTorque * Mathf.Clamp(Mathf.Clamp(motorInput, 0f, 1f) + Mathf.Clamp(steerInput * steerSign, -1f, 1f), -1f, 1f) * curve;
            else w.motorTorque = 0f;
        }
    }

    private void Brakes()
    {
        float first = allWheelColliders.Count > 0 ? allWheelColliders[0].rpm : 0f;
        float brake;
        // Any throttle releases the brakes, except a pull beyond -0.1 while the first wheel still
        // rolls forward above 50 rpm: a pull of -0.5 then gives 125 of 250. With no throttle, a
        // slow tank that is not steering is held by a fifth, 50 of 250.
        if (motorInput != 0f) brake = motorInput < -0.1f && first > MinSpeedToHardBrake ? BrakeTorque * MathF.Abs(motorInput) : 0f;
        else brake = speed < SmoothBrakeSpeed && MathF.Abs(steerInput) < 0.1f ? BrakeTorque / SmoothBrakeTorqueReducer : 0f;
        foreach (var w in allWheelColliders) w.brakeTorque = brake;
    }

    /// <summary>Reads the pedals and stick and what the tank is doing: reverse, speed, drag and engine speed.</summary>
    public void ReadInputs(float throttle, float steer)
    {
        motorInput = throttle;
        steerInput = steer;
        float firstLeft = WheelCollidersLeft.Length > 0 ? WheelCollidersLeft[0].rpm : 0f;
        float firstRight = WheelCollidersRight.Length > 0 ? WheelCollidersRight[0].rpm : 0f;
        float first = allWheelColliders.Count > 0 ? allWheelColliders[0].rpm : 0f;
        // Set before the steering flip below, which depends on it. A pull at 120 rpm is not
        // reversing yet and is left to Brakes; at 20 rpm, or when already rolling backwards, it
        // is.
        reversing = motorInput < 0f && first < SpeedToReversing;
        // Steering stays as the driver sees it while the tank rolls backwards.
        if (firstLeft < MoveDownRpm && firstRight < MoveDownRpm && !reversing) steerInput = -steerInput;
        // Without a body the inputs and reversing are still fresh, while speed and engine speed
        // keep their last values.
        if (MainRigidbody is not { } body) return;
        speed = ToShowSpeedMultipler * body.velocity.Length();
        float f = Vector3.Dot(body.velocity, body.transform.forward);
        float dt = Time.deltaTime;
        acceleration = dt > 0f ? (f - lastVelocity) / dt : 0f;
        lastVelocity = f;
        // Only a forward gain in speed adds drag: 5 m/s² gives 0.5 and 10 or more gives 1, while
        // slowing down gives 0.
        body.drag = Mathf.Clamp(acceleration / AccelerationReducer, 0f, 1f);
        // The sum is taken before the absolute value, so tracks turning against each other cancel
        // out. Both first wheels at 100 rpm give 2000, and at 100 and -100 the engine stays at
        // 1000.
        engineRPM = Mathf.Clamp(MathF.Abs(firstLeft + firstRight) * EngineRpmMultipler + MinEngineRPM, MinEngineRPM, MaxEngineRPM);
    }

    private void Sound(float dt)
    {
        var s = EngineRunningAudioSource;
        if (s == null) return;
        // At idle, with the default rpm range, the engine's part is about 0.06 and the input part
        // its floor of 0.35, which makes a pitch of about 0.64.
        float target = Mathf.Lerp(0.4f, 1f, (engineRPM - MinEngineRPM / 1.5f) / (MinEngineRPM + MaxEngineRPM)
            + Mathf.Clamp(Mathf.Clamp(motorInput, 0f, 1f) + Mathf.Clamp(MathF.Abs(steerInput), 0f, 0.5f), 0.35f, 0.85f));
        s.pitch = Mathf.Lerp(s.pitch, target, 2f * dt);
        // The floor of 0.35 keeps an idling engine audible. Easing by 2 * dt also carries a
        // changed volume setting in gradually, as OnVolumeChanged only stores it.
        s.volume = Mathf.Lerp(s.volume, Mathf.Clamp(Mathf.Clamp(MathF.Abs(motorInput), 0f, 1f) + Mathf.Clamp(MathF.Abs(steerInput), 0f, 1f), 0.35f, 0.85f) * currentVolume, 2f * dt);
    }

    private void Effects()
    {
        if (WheelSlipPrefab != null && wheelParticles.Count > 0)
            for (int i = 0; i < wheelParticles.Count && i < allWheelColliders.Count; i++)
                Restart(wheelParticles[i], speed > SmoothBrakeSpeed && allWheelColliders[i].isGrounded);
        Restart(initedNormalExhaustGas, speed < NormalExhaustMaxSpeed);
        Restart(initedHeavyExhaustGas, MathF.Abs(motorInput) > 0.1f || MathF.Abs(steerInput) > 0.1f);
    }

    private static void Restart(GameObject? effect, bool withChildren)
    {
        if (effect != null && effect.GetComponent<ParticleSystem>() is { } ps) Restart(ps, withChildren);
    }

    // A started effect keeps playing: this only starts one that has stopped.
    private static void Restart(ParticleSystem ps, bool withChildren)
    {
        // The flag only decides whether child systems start along with this one; a stopped system
        // is started whatever its value.
        if (!ps.isPlaying) ps.Play(withChildren);
    }

    public override void DisableEngine()
    {
        base.DisableEngine();
        ReturnEffects();
        EngineRunningAudioSource?.Stop();
        engineEnabled = false;
    }

    /// <summary>What switching the engine off took comes back with it.</summary>
    public override void EnableEngine()
    {
        // Without this return a second call would borrow another set of effects and overwrite the
        // references to the exhausts already out.
        if (engineEnabled) return;
        base.EnableEngine();
        if (!IsInitialized) return;
        StartEngineSound();
        Guard("effects", SetUpEffects);
    }

    public override void Drowning()
    {
        // Reaches DisableEngine through the base, which silences the tank and returns its effects.
        // The base step repeats this while the tank is deep in water; once out, EnableEngine lets
        // Brakes set the torque again.
        base.Drowning();
        foreach (var w in allWheelColliders) w.brakeTorque = BrakeTorque;
    }

    public override void DeInit(Action? callback)
    {
        engineEnabled = false;
        // Held locally because the callback runs before the last loop, and an Init made from it
        // would replace the field with another list.
        var wheels = allWheelColliders;
        if (listening)
        {
            SoundManager.instance.RemoveValueChangeByType(SoundManager.SoundType.GameSound, OnVolumeChanged);
            listening = false;
        }
        EngineRunningAudioSource?.Stop();
        ReturnEffects();
        base.DeInit(callback);
        // Ten times the normal torque, 2500 by default, keeps the empty tank in place until the
        // next Init clears it.
        foreach (var w in wheels) w.brakeTorque = DeInitBrakeMultipler * BrakeTorque;
    }
}
