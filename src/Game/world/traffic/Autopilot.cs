using System.Numerics;
using Cityborne.Engine;
using Game.Character;
using Game.GlobalComponent;
using Game.Race;
using Game.Traffic;
using Game.UI;

namespace Game.Vehicle;

/// <summary>Which box of an autopilot car's sensors saw something.</summary>
public enum Sensor { Front = 0, Right = 1, Left = 2, RightBlocking = 3, LeftBlocking = 4 }

/// <summary>What an autopilot does with its car.</summary>
public enum Tactic { Chase = 0, WaypointTour = 1, Race = 2 }

/// <summary>
/// Drives a car without a player towards a target or along waypoints: by route on the car mesh when far,
/// straight when near, easing off and swerving by its five sensor boxes, backing out when stuck, stopping
/// for good in deep water. A chase stops beside the standing hero and lets the crew out.
/// </summary>
public partial class Autopilot : Script
{
    public const string WaterAreaName = "Water", RacerTag = "Racer", UntaggedTag = "Untagged";
    public const int SteerMaxAngle = 60, RotateForce = 10000, PullForce = 300000, EngineTorque = 10000, StabilizationForce = 1000000;
    public const float BrakeTorque = 10f, OnBrakeForceMultiplier = 3f;
    public const float CheckDistance = 30f, SpeedLimit = 100f, SpeedAccuracy = 5f;
    public const float CheckChaseDistance = 2f, NavigatorToUseDistance = 30f, TargetForwardShift = 5f;
    public const float StackVelocity = 3f, StackTimeToAction = 3f, OneWayTime = 1f;
    public const float MaxTargetVelocityToDrop = 5f, ExitBlockedCheckFreq = 2f;
    public const float RouteTimeOut = 1f, DropRouteCheck = 50f, RoadSnap = 25f;

    public GameObject? Triggers;
    public int DropPassengersBlockingLayer;
    public float MaxDistanceToDrop = 20f;
    /// <summary>Layers the sensor boxes pass over (the ground they drive on).</summary>
    public int SensorIgnoreLayers;
    /// <summary>Layers the side and blocking boxes pass over besides: the walls along a street, which left a car at a corner no side to turn to.</summary>
    public int SideSensorIgnoreLayers;

    [NotCopied] public float lastTimeSetDestination;
    [NotCopied] public bool DriverExit, DriverWasKilled;
    [NotCopied] public Racer? racer;
    [NotCopied] public Transform[]? waypoints;
    [NotCopied] public int waypointIndex, laps, lapIndex;
    [NotCopied] public float distanceToPoint;
    [NotCopied] public Tactic tactic = Tactic.Chase;
    [NotCopied] public Rigidbody? target;
    [NotCopied] public int waterMask;
    [NotCopied] public DrivableVehicle? drivableVehicle;
    [NotCopied] public WheelCollider[] wheels = [];
    [NotCopied] public SteeringWheels? steeringWheels;
    [NotCopied] public Rigidbody? rootBody;
    [NotCopied] public AudioSource? engineAudioSource;
    [NotCopied] public HitEntity? instanceDriver;
    [NotCopied] public float speed;
    [NotCopied] public float cruiseVel = 20f;
    [NotCopied] public bool frontS, leftS, leftBlockS, rightS, rightBlockS;
    [NotCopied] public float stackTimer;
    [NotCopied] public bool isStacked, isWorking;
    [NotCopied] public float exitBlockTime;
    [NotCopied] public int stackSteerSign;
    [NotCopied] public NavMeshAgent? agent;
    [NotCopied] private SlowUpdateProc? slowUpdateProc;
    [NotCopied] private readonly AutopilotRoute route = new();
    [NotCopied] private readonly Dictionary<Sensor, BoxCollider> sensors = new();

    public IReadOnlyDictionary<Sensor, BoxCollider> Sensors => sensors;

    private sealed class WarnedTemplates { public readonly HashSet<string> Names = new(); }

    protected override void Awake()
    {
        int water = NavMesh.GetAreaFromName(WaterAreaName);
        waterMask = water >= 0 ? 1 << water : 0;
        agent = GetComponentInChildren<NavMeshAgent>(true);
        if (agent == null && Game.Managers.GameManager.ShowDebugs) Debug.LogError($"{name}: no navigation agent");
        engineAudioSource = GetComponent<AudioSource>();
        slowUpdateProc = new SlowUpdateProc(ResizeSensors, 0.5f);
        sensors.Clear();
        if (Triggers != null)
            foreach (var t in Triggers.GetComponentsInChildren<CollisionTrigger>(true))
                if (t.GetComponent<BoxCollider>() is { } box) sensors[t.SensorType] = box;
        var missing = Enum.GetValues<Sensor>().Where(s => !sensors.ContainsKey(s)).ToArray();
        // Once per template, not for every pooled copy of it.
        string template = name.Replace("(Clone)", "");
        if (missing.Length > 0 && EngineHost.Current.GetService(static _ => new WarnedTemplates()).Names.Add(template))
            Debug.LogWarning($"{template}: drives without its {string.Join(", ", missing)} sensor box");
    }

    // ---- starting and stopping ------------------------------------------------------------------

    public virtual void InitChase(Rigidbody vehicleBody)
    {
        Init(Tactic.Chase, vehicleBody);
        cruiseVel = drivableVehicle?.MaxSpeed ?? SpeedLimit;
        vehicleBody.velocity = vehicleBody.transform.forward * (MathF.Min(cruiseVel, SpeedLimit) / 3.6f);
    }

    public void InitRace(Transform[] points, Racer entry, int rounds)
    {
        if (entry.drivableVehicle?.MainRigidbody is not { } body) return;
        Init(Tactic.Race, body);
        waypoints = points;
        // Zero or fewer laps would never end.
        laps = Math.Max(1, rounds);
        lapIndex = 0;
        if (points.Length > 1)
        {
            waypointIndex = 0;
            SetDestination(points[0].position, RouteTimeOut);
        }
        cruiseVel = drivableVehicle?.MaxSpeed ?? SpeedLimit;
        racer = entry;
        RacePositionController.Instance?.AddItem(entry, false);
    }

    public void InitWaypointTour(Transform[] points, Rigidbody vehicleBody)
    {
        Init(Tactic.WaypointTour, vehicleBody);
        waypoints = points;
        if (points.Length > 1)
        {
            waypointIndex = Nearest(points, vehicleBody.position);
            SetDestination(points[waypointIndex].position, RouteTimeOut);
        }
        cruiseVel = MathF.Min((drivableVehicle?.MaxSpeed ?? SpeedLimit) * Cityborne.Engine.Random.Range(20, 70) / 100f, SpeedLimit);
    }

    private static int Nearest(Transform[] points, Vector3 at)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < points.Length; i++)
        {
            float d = Vector3.DistanceSquared(points[i].position, at);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    public void Init(Tactic kind, Rigidbody vehicleBody)
    {
        tactic = kind;
        rootBody = vehicleBody;
        drivableVehicle = vehicleBody.GetComponent<DrivableVehicle>();
        steeringWheels = vehicleBody.GetComponent<SteeringWheels>();
        if (drivableVehicle != null)
        {
            drivableVehicle.ChangeSubstrate(false);
            drivableVehicle.ConstraintsSetup(true);
        }
        wheels = vehicleBody.GetComponentsInChildren<WheelCollider>();
        if (engineAudioSource != null && drivableVehicle?.VehicleSpecificPrefab is CarSpecific { EngineSounds.Count: > 0 } car)
        {
            engineAudioSource.clip = car.EngineSounds[0];
            engineAudioSource.Play();
        }
        foreach (var w in wheels) w.brakeTorque = 0f;
        PlaceSensors();
        if (agent != null)
        {
            agent.transform.localPosition = Vector3.Zero;
            agent.enabled = true;
            agent.isStopped = false;
        }
        isWorking = true;
    }

    public virtual void DeInit()
    {
        isWorking = false;
        if (agent != null)
        {
            agent.enabled = false;
            agent.transform.localPosition = Vector3.Zero;
        }
        speed = stackTimer = exitBlockTime = 0f;
        stackSteerSign = 0;
        if (engineAudioSource != null) { engineAudioSource.Stop(); engineAudioSource.clip = null; }
        foreach (var w in wheels)
            if (w != null) { w.brakeTorque = 0f; w.motorTorque = 0f; w.steerAngle = 0f; }
        if (drivableVehicle != null && drivableVehicle.controller == null) drivableVehicle.ChangeSubstrate(true);
        target = null;
        waypoints = null;
        instanceDriver = null;
        drivableVehicle = null;
        wheels = [];
        steeringWheels = null;
        rootBody = null;
        DriverExit = DriverWasKilled = false;
    }

    // ---- the physics step -----------------------------------------------------------------------

    protected override void Update()
    {
        if (isWorking && agent != null) agent.transform.localPosition = Vector3.Zero;
    }

    protected override void FixedUpdate()
    {
        if (!isWorking || rootBody == null) return;
        Step(Time.fixedDeltaTime);
    }

    /// <summary>One physics step of driving.</summary>
    public void Step(float dt)
    {
        if (!isWorking || rootBody == null) return;
        if (drivableVehicle is { DeepInWater: true })
        {
            Drowning();
            return;
        }
        slowUpdateProc?.ProceedOnFixedUpdate(dt);
        speed = rootBody.transform.InverseTransformDirection(rootBody.velocity).Z;
        if (!isStacked && rootBody.velocity.Length() * 3.6f < StackVelocity)
        {
            // Not reset while moving: slow moments add up until a manoeuvre uses them.
            stackTimer += dt;
            if (stackTimer > StackTimeToAction) isStacked = true;
        }
        switch (tactic)
        {
            case Tactic.Race: RaceStep(dt); break;
            case Tactic.WaypointTour: WaypointTourStep(dt); break;
            case Tactic.Chase: ChaseStep(dt); break;
            default: throw new ArgumentOutOfRangeException(nameof(tactic), tactic, "unknown tactic");
        }
        drivableVehicle?.ApplyStabilization(dt * StabilizationForce);
        // Contacts arrive between steps: each step reads those gathered since the last.
        frontS = leftS = leftBlockS = rightS = rightBlockS = false;
    }

    public void Drowning()
    {
        isWorking = false;
        if (rootBody != null) rootBody.velocity = Vector3.Zero;
        ParkWheels();
        if (agent != null && agent.enabled) agent.isStopped = true;
    }

    /// <summary>Brakes on and the engine off: the last drive command stays on the wheels and rolled a parked car away.</summary>
    protected void ParkWheels()
    {
        foreach (var w in wheels)
        {
            w.motorTorque = 0f;
            w.brakeTorque = BrakeTorque;
        }
    }

    /// <summary>Asks for a route to the point, at most once per <paramref name="timeOut"/>; off the mesh it only counts the try.</summary>
    public void SetDestination(Vector3 point, float timeOut)
    {
        float now = Time.time;
        if (now - lastTimeSetDestination < timeOut) return;
        if (agent != null && agent.enabled && agent.isOnNavMesh)
        {
            // A hero on a sidewalk or a plaza is reached at the nearest road.
            if (NavMesh.SamplePosition(point, out var onRoad, RoadSnap, agent.queryFilter)) point = onRoad.position;
            if (agent.SetDestination(point)) route.Read(agent);
            else route.Clear();
        }
        lastTimeSetDestination = now;
    }

    // ---- tactics --------------------------------------------------------------------------------

    private void ChaseStep(float dt)
    {
        var body = rootBody!;
        target = ChaseTarget();
        float steer, throttle;
        if (target == null)
        {
            steer = 0f;
            ProceedSensors(out throttle, ref steer, 0f);
        }
        else
        {
            var car = body.transform;
            float d = Flat(target.position - car.position).Length();
            if (d < MaxDistanceToDrop && target.velocity.Length() < MaxTargetVelocityToDrop / 3.6f)
            {
                // Parallel to the target, braking.
                steer = car.InverseTransformDirection(target.transform.forward).X;
                ProceedSensors(out throttle, ref steer, 0f);
                if (speed < MaxDropSpeed && exitBlockTime <= 0f)
                {
                    exitBlockTime = ExitBlockedCheckFreq;
                    if (CanDrop()) { isWorking = false; DropPassangers(); return; }
                }
            }
            else
            {
                var aim = target.position + target.transform.forward * TargetForwardShift;
                var wanted = aim - car.position;
                if (d > NavigatorToUseDistance)
                {
                    SetDestination(aim, RouteTimeOut);
                    // Without a route yet it heads straight for him.
                    if (agent != null && agent.enabled && agent.desiredVelocity.LengthSquared() > 1e-4f) wanted = agent.desiredVelocity;
                    else if (OffRoad() is { } road) wanted = road;
                }
                float wantedSpeed = BendSpeed(wanted, d > NavigatorToUseDistance);
                // Up to a standing target slowly enough to stop beside him, not into him.
                if (target.velocity.Length() < MaxTargetVelocityToDrop / 3.6f) wantedSpeed = MathF.Min(wantedSpeed, ArrivalSpeed(d));
                steer = SteerTowards(wanted, ref wantedSpeed);
                if (Flat(aim - car.position).Length() < CheckChaseDistance) wantedSpeed = 0f;
                ProceedSensors(out throttle, ref steer, wantedSpeed);
                ProceedStack(ref throttle, ref steer, dt);
            }
        }
        Apply(throttle, steer, dt);
        if (exitBlockTime > 0f) exitBlockTime -= dt;
    }

    private void WaypointTourStep(float dt)
    {
        if (waypoints == null || waypoints.Length == 0) return;
        var body = rootBody!;
        if (Vector3.Distance(body.position, waypoints[waypointIndex].position) < CheckDistance)
        {
            waypointIndex = (waypointIndex + 1) % waypoints.Length;
            SetDestination(waypoints[waypointIndex].position, RouteTimeOut);
        }
        FollowRoute(dt);
    }

    private void RaceStep(float dt)
    {
        // A race without waypoints has nowhere to go.
        if (waypoints == null || waypoints.Length == 0) return;
        var body = rootBody!;
        // The hero took the car: this step still runs, then it is his.
        if (drivableVehicle?.CurrentDriver is Game.Enemy.DriverStatus { IsPlayer: true }) isWorking = false;
        distanceToPoint = Vector3.Distance(body.position, waypoints[waypointIndex].position);
        if (racer != null) (racer.lap, racer.waypointIndex, racer.distanceToPoint) = (lapIndex, waypointIndex, distanceToPoint);
        if (distanceToPoint < CheckDistance)
        {
            waypointIndex = (waypointIndex + 1) % waypoints.Length;
            if (waypointIndex == 0)
            {
                lapIndex++;
                if (lapIndex == laps) { Finish(); return; }
            }
            SetDestination(waypoints[waypointIndex].position, RouteTimeOut);
        }
        FollowRoute(dt);
    }

    private void FollowRoute(float dt)
    {
        var desired = agent != null && agent.enabled ? agent.desiredVelocity : Vector3.Zero;
        float wantedSpeed = BendSpeed(desired, true);
        float steer = SteerTowards(desired, ref wantedSpeed, slowBehind: false);
        ProceedSensors(out float throttle, ref steer, wantedSpeed);
        ProceedStack(ref throttle, ref steer, dt);
        Apply(throttle, steer, dt);
    }

    /// <summary>
    /// The cruise speed, lowered for the bend the car is turning through now and, on a route, for the route's
    /// coming corner, braking for it in time: at full speed it slid wide into kerbs and walls.
    /// </summary>
    private float BendSpeed(Vector3 wanted, bool onRoute)
    {
        var car = rootBody!.transform;
        float v = cruiseVel;
        if (Flat(wanted).LengthSquared() > 1e-6f) v = AutopilotCornering.CornerSpeed(AutopilotCornering.Angle(Flat(car.forward), Flat(wanted)), cruiseVel);
        if (onRoute && agent != null && agent.enabled && agent.hasPath) v = MathF.Min(v, route.SpeedAhead(agent.steeringTarget, car.position, cruiseVel));
        return v;
    }

    /// <summary>
    /// The fastest it comes on at this distance from a standing target (km/h): the drop range's hard braking
    /// then brings it below the drop speed about <see cref="ParkDistance"/> from him.
    /// </summary>
    public static float ArrivalSpeed(float distance) =>
        3.6f * MathF.Sqrt(MaxDropSpeed * MaxDropSpeed + 2f * ArrivalDeceleration * MathF.Max(0f, distance - ParkDistance));

    public const float ArrivalDeceleration = 10f, ParkDistance = 6f, MaxDropSpeed = 5f;

    /// <summary>The sideways share of the direction in the car's axes; behind the car, full lock (and a tenth of the speed in a chase).</summary>
    private float SteerTowards(Vector3 wanted, ref float wantedSpeed, bool slowBehind = true)
    {
        var car = rootBody!.transform;
        if (wanted.LengthSquared() < 1e-8f) return 0f;
        var local = car.InverseTransformDirection(Vector3.Normalize(wanted));
        float steer = local.X;
        if (Vector3.Dot(wanted, car.forward) < 0f)
        {
            steer = EngineSign(steer);
            if (slowBehind) wantedSpeed = cruiseVel * 0.1f;
        }
        return steer;
    }

    /// <summary>A race car at its last waypoint: into the results, then plain traffic.</summary>
    public void Finish()
    {
        var vehicle = drivableVehicle;
        if (vehicle != null && vehicle.gameObject.CompareTag(RacerTag) && racer != null) UiRaceManager.Instance?.AddItemToResultTable(racer, false);
        isWorking = false;
        if (vehicle == null) return;
        TrafficManager.InstanceOrNull?.AddTrafficDriverForVehicle(vehicle);
        vehicle.gameObject.tag = UntaggedTag;
    }

    /// <summary>The main body of the car the hero drives, else his own.</summary>
    private static Rigidbody? ChaseTarget()
    {
        var hub = PlayerInteractionsManager.Instance;
        if (hub == null) return null;
        if (hub.inVehicle && hub.LastDrivableVehicle?.MainRigidbody is { } car) return car;
        return hub.Player?.MainRigidbody();
    }

    // ---- throttle, steering and their filters ---------------------------------------------------

    /// <summary>Throttle from the wanted speed (km/h); the front box eases off, the side boxes push the steering away.</summary>
    public void ProceedSensors(out float throttle, ref float steer, float wantedSpeed)
    {
        throttle = 0f;
        if (isStacked) return;
        if (frontS) wantedSpeed = speed * 3.6f * 0.95f;
        if (rightBlockS) steer = Math.Clamp(steer, -1f, 0f);
        if (leftBlockS) steer = Math.Clamp(steer, 0f, 1f);
        if (leftS && !rightBlockS) steer += 0.5f;
        else if (rightS && !leftBlockS) steer -= 0.5f;
        throttle = Math.Clamp((wantedSpeed - speed * 3.6f) / SpeedAccuracy, -1f, 1f);
        steer = Math.Clamp(steer, -1f, 1f);
    }

    /// <summary>While stuck: back up turned away for about two seconds, then forward turning towards it for the last.</summary>
    public void ProceedStack(ref float throttle, ref float steer, float dt)
    {
        if (!isStacked) return;
        if (stackTimer > 0f) stackTimer -= dt;
        else
        {
            isStacked = false;
            stackSteerSign = 0;
            // Backed off somewhere else: the old route would lead it back into what stopped it.
            lastTimeSetDestination = float.NegativeInfinity;
        }
        throttle = -1f;
        if (stackSteerSign == 0) stackSteerSign = -(int)EngineSign(steer);
        steer = stackSteerSign;
        float t = stackTimer - MathF.Truncate(stackTimer / 2f);
        if (t <= OneWayTime)
        {
            throttle = 1f;
            steer = -stackSteerSign;
        }
    }

    private void Apply(float throttle, float steer, float dt)
    {
        var body = rootBody!;
        float force = throttle * PullForce * dt;
        if (EngineSign(throttle) != EngineSign(speed)) force *= OnBrakeForceMultiplier;
        body.AddRelativeForce(new Vector3(0f, 0f, force));
        if (wheels.Length > 0)
            foreach (var w in wheels) w.motorTorque = throttle * EngineTorque * dt / wheels.Length;
        body.AddRelativeTorque(new Vector3(0f, steer * EngineSign(speed) * RotateForce * dt, 0f));
        if (steeringWheels != null)
        {
            float top = drivableVehicle?.MaxSpeed ?? SpeedLimit;
            float angle = steer * SteerMaxAngle * (1f - MathF.Abs(speed) / (1.2f * top / 3.6f));
            foreach (var w in steeringWheels.Wheels) w.steerAngle = angle;
        }
    }

    // ---- sensors --------------------------------------------------------------------------------

    public void OnSensorStay(Collider other, Sensor sensor)
    {
        // Other sensor and stop boxes hold nothing up.
        int ignored = sensor == Sensor.Front ? SensorIgnoreLayers : SensorIgnoreLayers | SideSensorIgnoreLayers;
        if (!isWorking || rootBody == null || other.isTrigger || (ignored & (1 << other.gameObject.layer)) != 0) return;
        if (other.attachedRigidbody is { } body)
        {
            if (body == rootBody) return;
            var car = rootBody.transform;
            float rel = Vector3.Dot(body.velocity - rootBody.velocity, car.forward);
            float dist = Vector3.Distance(car.position, body.position);
            // Not closing in fast enough for its distance.
            if (rel > 5f - dist) return;
        }
        switch (sensor)
        {
            case Sensor.Front: frontS = true; break;
            case Sensor.Left: leftS = true; break;
            case Sensor.Right: rightS = true; break;
            case Sensor.LeftBlocking: leftBlockS = true; break;
            case Sensor.RightBlocking: rightBlockS = true; break;
        }
    }

    private void PlaceSensors()
    {
        if (Triggers == null || rootBody == null) return;
        var spec = drivableVehicle?.VehicleSpecificPrefab;
        float w = spec?.MaxWidth ?? 2f, h = spec?.MaxHeight ?? 1.5f, l = spec?.MaxLength ?? 4.5f;
        // At the nose, clear of the road: the boxes reach forward from there.
        var car = rootBody.transform;
        Triggers.transform.SetPositionAndRotation(car.TransformPoint(new Vector3(0f, SensorLift, l * 0.5f)), car.rotation);
        AutopilotSensors.SizeAcross(sensors, w, h);
        AutopilotSensors.Stretch(sensors, 0f);
        // A collider keeps the body it was registered with: switched off and on, the boxes join the car's.
        Triggers.SetActive(false);
        Triggers.SetActive(true);
    }

    /// <summary>How high above the car's floor the boxes start: over kerbs and the road itself.</summary>
    public const float SensorLift = 0.35f;

    private void ResizeSensors() => AutopilotSensors.Stretch(sensors, speed);

    /// <summary>
    /// Off the car mesh (pushed onto a sidewalk or a plaza), the way back to the nearest road: heading straight
    /// for him from there led it into the walls between.
    /// </summary>
    private Vector3? OffRoad()
    {
        if (agent == null || !agent.enabled || agent.isOnNavMesh) return null;
        var at = rootBody!.position;
        if (!NavMesh.SamplePosition(at, out var road, RoadSnap, agent.queryFilter)) return null;
        var back = Flat(road.position - at);
        return back.LengthSquared() > 1e-4f ? back : null;
    }

    private bool CanDrop()
    {
        var vehicle = drivableVehicle;
        if (vehicle == null) return true;
        if (vehicle.IsDoorBlockedOffset(DropPassengersBlockingLayer, transform, out _, true)) return false;
        if (vehicle.DeepInWater) return false;
        if (agent != null && agent.enabled && agent.hasPath)
        {
            // Parked on a sidewalk, the car stands off the car mesh, where the sample ends at once: only water ahead keeps the crew in.
            agent.SamplePathPosition(NavMesh.AllAreas, DropRouteCheck, out var hit);
            if ((hit.mask & waterMask) != 0) return false;
        }
        return true;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    // The engine's sign: zero counts as positive.
    private static float EngineSign(float v) => v >= 0f ? 1f : -1f;
}
