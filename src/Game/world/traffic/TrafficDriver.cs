using System.Collections;
using System.Numerics;
using Cityborne.Engine;
using Game.Character;
using Game.GlobalComponent;
using Game.Vehicle;
using EngineRandom = Cityborne.Engine.Random;

namespace Game.Traffic;

/// <summary>
/// The civilian driver of a traffic car: pushes the car along its lane toward the lane end, holds a cruise
/// speed under the speed limits, stays behind whatever its box trigger sees ahead (cars, people, the stop
/// boxes of red lights), honks when held up, and gives the car back once it is out of the active sectors
/// and out of view.
/// </summary>
public class TrafficDriver : Script
{
    public const int StabilizationForce = 1000000;
    public const float ReturnToLineSpeed = 3f, LineFollowAccuracy = 0.1f, SpeedAccuracy = 0.1f, MinSpeedValue = 0.2f;
    public const float StayTimeout = 0.3f, CollideTriggerSpeedCoef = 1.2f, MinTriggerSize = 2f;
    public const float KlaxonTimeoutMin = 3f, KlaxonTimeoutMax = 15f, SpeedLimitDistance = 30f, SpeedLimit = 100f;
    public const float OnBrakeForceMultiplier = 3f, OnBrakeForceRate = 3f, AccelerationImitationRate = 0.4f;
    public const float MinPitch = 0.35f, MaxPitch = 1.1f, CalculateStartSpeedTime = 1f;
    public const float LaneEndReach = 3f, InitGrace = 2f, SeatLift = 0.5f;
    /// <summary>How high above the car's floor the trigger starts: low enough to see a low car's boot ahead.</summary>
    public const float TriggerBottom = 0.3f;
    public const string PseudoObstaclesLayerName = TrafficLight.TrafficObstaclesLayerName;
    public static int PseudoObstacleLayerNumber => GameLayers.TrafficPseudoObstacles;

    /// <summary>Layers whose colliders never block the road (the template sets the real mask).</summary>
    public int ignore4RoadBlock = ~0;
    [NotCopied] public Rigidbody? RootBody;
    public AudioSource? EngineAudioSource;
    [NotCopied] public bool IsControlled = true;
    [NotCopied] public int pullForce = 300000, engineTorque = 10000, rotateForce = 10000, steerMaxAngle = 60;
    [NotCopied] public float brakeTorque = 50f;
    [NotCopied] public RoadPoint? fromPoint, toPoint;
    [NotCopied] public Vector3 startLine, target;
    [NotCopied] public int line = 1;
    [NotCopied] public float cruiseVel = 20f;
    [NotCopied] public DrivableVehicle? drivableVehicle;
    [NotCopied] private WheelCollider[] wheels = [];
    [NotCopied] private SteeringWheels? steeringWheels;
    [NotCopied] public float speed;
    [NotCopied] public float stayTimeout;
    [NotCopied] private SlowUpdateProc? slowUpdateProc;
    [NotCopied] private BoxCollider? trigger;
    [NotCopied] public float klaxonTimeout;
    [NotCopied] private float initTime;
    [NotCopied] private Vector3 initPoint;
    [NotCopied] public bool roadBlocked;
    [NotCopied] public float accelerationImitation = 1f;
    [NotCopied] public float steer;
    [NotCopied] public DrivableVehicle? lastVehicle;
    [NotCopied] public GameObject? pseudoObsacleObject;
    [NotCopied] public bool calculateStartSpeed;
    [NotCopied] public float onBrakeForceMultiplier = OnBrakeForceMultiplier;
    // Blocking colliders with the physics step they were last reported in: one left unreported is gone.
    [NotCopied] private readonly Dictionary<Collider, int> blockers = new();
    [NotCopied] private int step;
    [NotCopied] private float triggerStart;
    // Where the last lane meets the next: a turn is driven round the junction's corner through it, not across the kerb.
    [NotCopied] private Vector3 via;
    [NotCopied] private bool viaActive;
    [NotCopied] private Vector3 viaDirection;
    [NotCopied] private float stuckTime, reverseTime;
    /// <summary>A car wanting to drive yet slower than this (m/s) for so long backs off for a while at this speed.</summary>
    public const float StuckSpeed = 0.3f, StuckAfter = 3f, ReverseFor = 1.5f, ReverseSpeed = 2f;
    /// <summary>How close to the corner, along the old lane, a turning car lets go of it.</summary>
    public const float ViaPassed = 1f;

    /// <summary>Honks at a position; unset plays the klaxon through the point sounds.</summary>
    public Action<Vector3>? OnKlaxon;

    protected override void Awake()
    {
        RootBody = null;
        slowUpdateProc = new SlowUpdateProc(SlowUpdate, 0.5f);
    }

    public void Init(Rigidbody rb, Transform initialPoint, RoadPoint from, RoadPoint to, int lane)
    {
        fromPoint = from;
        toPoint = to;
        line = lane;
        IsControlled = true;
        initPoint = from.Point;
        stayTimeout = 0f;
        initTime = Time.timeSinceLevelLoad;
        RootBody = rb;
        transform.SetPositionAndRotation(initialPoint.position + Vector3.UnitY * SeatLift, initialPoint.rotation);
        TrafficManager.Instance.CalcTargetPoint(from, to, line, out startLine, out target);
        drivableVehicle = rb.GetComponent<DrivableVehicle>();
        steeringWheels = rb.GetComponent<SteeringWheels>();
        wheels = rb.GetComponentsInChildren<WheelCollider>(true);
        if (drivableVehicle != null)
        {
            drivableVehicle.ChangeSubstrate(false);
            wheels = rb.GetComponentsInChildren<WheelCollider>();
            drivableVehicle.ConstraintsSetup(true);
            if (drivableVehicle.VehicleSpecificPrefab is { } spec)
            {
                (pullForce, engineTorque, rotateForce, brakeTorque, steerMaxAngle) = (spec.PullForce, spec.EngineTorque, spec.RotateForce, spec.BrakeTorque, spec.SteerMaxAngle);
                // The box starts at the car's nose, so its length is what the car sees ahead of itself.
                triggerStart = MathF.Max(0f, spec.MaxLength * 0.5f - rb.transform.InverseTransformPoint(transform.position).Z);
            }
        }
        trigger = GetComponent<BoxCollider>();
        if (trigger != null)
        {
            // A collider keeps the body it was registered with: switched off and on, the box joins the car's.
            trigger.enabled = false;
            trigger.enabled = true;
        }
        SizeTrigger(MinTriggerSize);
        cruiseVel = MathF.Min((drivableVehicle?.MaxSpeed ?? 100f) * EngineRandom.Range(20, 40) / 100f, SpeedLimit);
        roadBlocked = false;
        viaActive = false;
        stuckTime = reverseTime = 0f;
        blockers.Clear();
        lastVehicle = null;
        pseudoObsacleObject = null;
        accelerationImitation = 1f;
        StartCoroutine(CalculateSpeedForwardVehicles(CalculateStartSpeedTime));
        foreach (var w in wheels) { w.motorTorque = 0f; w.brakeTorque = 0f; }
    }

    public void DeInit()
    {
        if (EngineAudioSource != null) { EngineAudioSource.Stop(); EngineAudioSource.clip = null; }
        IsControlled = false;
        if (drivableVehicle != null && drivableVehicle.controller == null) drivableVehicle.ChangeSubstrate(true);
        RootBody = null;
        drivableVehicle = null;
        blockers.Clear();
    }

    public void DisableControll()
    {
        IsControlled = false;
        foreach (var w in wheels) { w.motorTorque = 0f; w.brakeTorque = brakeTorque; }
    }

    /// <summary>Asks the traffic manager to take the car back.</summary>
    public void DestroyVehicle()
    {
        var car = drivableVehicle ?? GetComponentInParent<DrivableVehicle>();
        if (car != null && TrafficManager.InstanceOrNull is { } traffic) { traffic.TrafficVehicleOutOfRange(car, this); return; }
        var go = car != null ? car.gameObject : gameObject;
        if (PoolManager.InstanceOrNull?.ReturnToPool(go) != true) Destroy(go);
    }

    private void SizeTrigger(float length)
    {
        if (trigger == null) return;
        var s = trigger.size;
        trigger.size = new Vector3(s.X, s.Y, length);
        // In line with the car's middle, not the seat's: a box off to the left would see the oncoming lanes.
        var seat = RootBody != null ? RootBody.transform.InverseTransformPoint(transform.position) : Vector3.Zero;
        trigger.center = new Vector3(-seat.X, TriggerBottom - seat.Y + s.Y * 0.5f, triggerStart + length * 0.5f);
    }

    /// <summary>At spawn: a car ahead facing the same way gives its speed, a red light's box a standstill, else cruise.</summary>
    public IEnumerator CalculateSpeedForwardVehicles(float calculateTime)
    {
        calculateStartSpeed = true;
        while (true)
        {
            if (RootBody == null) break;
            if (lastVehicle != null && lastVehicle.MainRigidbody is { } ahead && Vec3Approximately(RootBody.transform.forward, lastVehicle.transform.forward))
            {
                RootBody.velocity = ahead.velocity;
                break;
            }
            if (pseudoObsacleObject != null) { RootBody.velocity = Vector3.Zero; break; }
            calculateTime -= Time.deltaTime;
            if (calculateTime <= 0f)
            {
                var d = target - startLine;
                if (d.LengthSquared() > 1e-6f) RootBody.velocity = Vector3.Normalize(d) * (cruiseVel / 3.6f);
                break;
            }
            yield return new WaitForEndOfFrame();
        }
        calculateStartSpeed = false;
    }

    // Two cars of one queue never face exactly alike: within about 8 degrees counts as the same way.
    private static bool Vec3Approximately(Vector3 a, Vector3 b) => Vector3.Dot(Vec3.Normalized(a), Vec3.Normalized(b)) > 0.99f;

    protected override void FixedUpdate()
    {
        // What was reported blocking in the last physics step still blocks; anything since unreported has gone.
        List<Collider>? gone = null;
        foreach (var (c, s) in blockers)
            if (s < step || c == null || !c.IsAlive) (gone ??= new()).Add(c!);
        if (gone != null)
        {
            foreach (var c in gone) blockers.Remove(c);
            if (blockers.Count == 0) roadBlocked = false;
        }
        step++;
    }

    protected override void Update()
    {
        slowUpdateProc?.ProceedOnFixedUpdate();
        if (!IsControlled || drivableVehicle is { OnGround: false }) return;
        float dt = Time.deltaTime;
        Klaxon();
        if (stayTimeout < 0f) { stayTimeout = 0f; roadBlocked = false; blockers.Clear(); }
        else if (stayTimeout > 0f) stayTimeout -= dt;
        if (RootBody == null || fromPoint == null || toPoint == null) return;
        var body = RootBody;
        var pos = body.position;
        if (Vector3.Distance(pos, target) < LaneEndReach)
        {
            var (oldStart, oldEnd) = (startLine, target);
            RoadLanes.GetNextRoute(ref fromPoint!, ref toPoint!, ref line);
            TrafficManager.Instance.CalcTargetPoint(fromPoint, toPoint, line, out startLine, out target);
            via = RoadLanes.Corner(oldStart, oldEnd, startLine, target);
            viaDirection = Vec3.Normalized(Flat(oldEnd - oldStart));
            viaActive = true;
        }
        // Let go of the corner only once level with it: turning from 3 m short cut the kerb's corner on a right turn.
        if (viaActive && (Vector3.Dot(Flat(via - pos), viaDirection) < ViaPassed || Flat(via - pos).Length() < ViaPassed)) viaActive = false;
        var lane = target - startLine;
        var n = Vector3.Cross(Vec3.Normalized(lane), Vector3.UnitY);
        var toTarget = (viaActive ? via : target) - pos;
        var t = Vec3.Normalized(toTarget);
        var fwd = body.transform.forward;
        float facing = Vector3.Dot(t, fwd);
        var steerDir = t;
        float off = lane.LengthSquared() > 1e-6f ? Vector3.Cross(toTarget, lane).Length() / lane.Length() : 0f;
        if (!viaActive && off > TrafficManager.Instance.RoadLineSize * LineFollowAccuracy)
        {
            steerDir = Vec3.Normalized(t + n * (Vector3.Dot(n, t) * ReturnToLineSpeed));
            facing *= 0.5f;
        }
        speed = body.transform.InverseTransformDirection(body.velocity).Z;

        float cruise = CalcCurrentCruiseVel();
        float desired = cruise * MathF.Max(MathF.Abs(facing), MinSpeedValue);
        // Nothing reported ahead yet the car does not move: it is wedged on a kerb or a post, so it backs off.
        if (reverseTime > 0f) { reverseTime -= dt; desired = -ReverseSpeed; }
        else if (cruise > 0f && !calculateStartSpeed && MathF.Abs(speed) < StuckSpeed)
        {
            stuckTime += dt;
            if (stuckTime > StuckAfter) { stuckTime = 0f; reverseTime = ReverseFor; }
        }
        else stuckTime = 0f;
        float diff = desired - speed;
        float sign = MathF.Abs(diff) <= SpeedAccuracy ? 0f : MathF.Sign(diff);
        bool braking = EngineSign(sign) * EngineSign(speed) < 0f;
        accelerationImitation = cruise != 0f ? Mathf.Lerp(accelerationImitation, 1f, dt * AccelerationImitationRate) : 0f;
        onBrakeForceMultiplier = braking ? Mathf.Lerp(onBrakeForceMultiplier, OnBrakeForceMultiplier, dt * OnBrakeForceRate) : 0f;
        ProceedEnginePitchSound();

        body.AddRelativeForce(new Vector3(0f, 0f, sign * pullForce * dt * (braking ? onBrakeForceMultiplier : accelerationImitation)));
        if (wheels.Length > 0)
            foreach (var w in wheels) w.motorTorque = accelerationImitation * dt * sign * engineTorque / wheels.Length;

        steer = Vec3.Normalized(body.transform.InverseTransformDirection(steerDir)).X;
        body.AddRelativeTorque(new Vector3(0f, steer * EngineSign(speed) * rotateForce * dt, 0f));
        if (steeringWheels != null && drivableVehicle != null)
        {
            float f = 1f - MathF.Abs(speed) / (1.2f * drivableVehicle.MaxSpeed / 3.6f);
            drivableVehicle.SteerStabilization(steer * steerMaxAngle * f);
            foreach (var w in steeringWheels.Wheels) w.steerAngle = f * steer * steerMaxAngle;
        }
        drivableVehicle?.ApplyStabilization(dt * StabilizationForce);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    // The engine's sign: zero counts as positive.
    private static float EngineSign(float v) => v >= 0f ? 1f : -1f;

    /// <summary>m/s: none while blocked, the point's limit within 30 m of it, else the car's own cruise.</summary>
    public float CalcCurrentCruiseVel()
    {
        if (roadBlocked) return 0f;
        if (toPoint != null && RootBody != null && Vector3.Distance(RootBody.position, toPoint.Point) < SpeedLimitDistance)
            return MathF.Min(cruiseVel, toPoint.SpeedLimit) / 3.6f;
        return cruiseVel / 3.6f;
    }

    /// <summary>A blocked car honks after 3 s and then every 3 to 15 s.</summary>
    public void Klaxon()
    {
        if (!roadBlocked) { klaxonTimeout = KlaxonTimeoutMin; return; }
        klaxonTimeout -= Time.deltaTime;
        if (klaxonTimeout >= 0f) return;
        if (OnKlaxon != null) OnKlaxon(transform.position);
        else PointSoundManager.Instance?.PlaySoundAtPoint(transform.position, TypeOfSound.Klaxon);
        klaxonTimeout = EngineRandom.Range(KlaxonTimeoutMin, KlaxonTimeoutMax);
    }

    public void ProceedEnginePitchSound()
    {
        if (EngineAudioSource == null) return;
        EngineAudioSource.pitch = Mathf.Lerp(EngineAudioSource.pitch, Math.Clamp(accelerationImitation + MinPitch, MinPitch, MaxPitch), Time.deltaTime);
    }

    protected override void OnTriggerEnter(Collider other) => OnTriggerStay(other);

    protected override void OnTriggerStay(Collider other)
    {
        if (RootBody != null && other.attachedRigidbody == RootBody) return;
        if (!IsControlled)
        {
            lastVehicle = other.GetComponentInParent<DrivableVehicle>();
            pseudoObsacleObject = null;
            return;
        }
        // A stop box holds only the cars travelling its way: one turning through the junction passes the cross street's.
        if (other.gameObject.layer == PseudoObstacleLayerNumber && !HeldBy(other.transform)) return;
        stayTimeout = StayTimeout;
        if ((ignore4RoadBlock & (1 << other.gameObject.layer)) == 0)
        {
            blockers[other] = step;
            roadBlocked = true;
        }
        if (!calculateStartSpeed) return;
        lastVehicle = other.GetComponentInParent<DrivableVehicle>();
        pseudoObsacleObject = other.gameObject.layer == PseudoObstacleLayerNumber ? other.gameObject : null;
    }

    /// <summary>How nearly a car must face a stop box's way to be held by it (cos of about 60 degrees).</summary>
    public const float StopBoxFacing = 0.5f;

    private bool HeldBy(Transform stopBox) =>
        Vector3.Dot(Vec3.Normalized(Flat((RootBody != null ? RootBody.transform : transform).forward)), Vec3.Normalized(Flat(stopBox.forward))) > StopBoxFacing;

    protected override void OnTriggerExit(Collider other)
    {
        lastVehicle = null;
        if (other.gameObject.layer == PseudoObstacleLayerNumber) pseudoObsacleObject = null;
        blockers.Remove(other);
        roadBlocked = blockers.Count > 0;
    }

    private void SlowUpdate()
    {
        if (trigger != null) SizeTrigger(MathF.Max(MathF.Abs(speed) * CollideTriggerSpeedCoef, MinTriggerSize));
        if (transform.parent != null && transform.parent.GetComponent<Rigidbody>() is { } parentBody) RootBody = parentBody;
        var car = RootBody != null ? RootBody.transform : transform;
        var sectors = SectorManager.InstanceOrNull;
        if (sectors == null || !IsControlled) return;
        if (sectors.IsInActiveSector(car.position)) return;
        if (Time.timeSinceLevelLoad - initTime < InitGrace && sectors.IsInActiveSector(initPoint)) return;
        if (Game.Character.CameraManager.Instance?.IsInCameraFrustrum(car.position) == true) return;
        DestroyVehicle();
    }
}
