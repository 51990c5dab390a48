using System.Collections;
using System.Numerics;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.Enemy;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.Traffic;

namespace Game.Vehicle;

/// <summary>One contact as the vehicle reads it: the other object, the first contact point and the approach.</summary>
public readonly record struct VehicleContact(GameObject Other, Rigidbody? OtherBody, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity)
{
    /// <summary>The signed approach speed: positive when the two close in (on both sides).</summary>
    public float NormalSpeed => Vector3.Dot(RelativeVelocity, Normal);

    public static VehicleContact? From(Collision c)
    {
        if (c.contactCount == 0) return null;
        var p = c.GetContact(0);
        return new VehicleContact(c.gameObject, c.rigidbody, p.point, p.normal, c.relativeVelocity);
    }
}

/// <summary>
/// The body of every machine the player can drive: its rigid body and authored points, whether he may get in
/// and where he gets out, the handling controller it holds while he drives, contact damage and sounds, the
/// water check and the drop of vehicles left far away. It does not drive itself.
/// </summary>
public class DrivableVehicle : Script, IInitable
{
    public const float MaxSpeedToEnter = 20f;
    public const float MagicConstant = 0.083f;
    public const int BrakeTorqueOnStart = 10;
    public const float relativeSpeedForStrongHit = 30f;
    public const float relativeSpeedForHitSmallDynamic = 7f;
    public const float relativeSpeedForHitBigDynamic = 2f;
    public const string MissingControllerFormat = "{0} DrivableVehicle is missing VehicleControllerPrefab";
    public const string CantReturnMessage = "Shouldn't happen: Vehicle Destroy on DrivableVehicle";
    public const float WaterCheckPeriod = 0.5f;
    public const float FarCheckPeriod = 10f;
    public const string BodyMaterialPrefix = "Body";

    public static int terrainLayerNumber => GameLayers.Terrain;
    public static int chatacterLayerNumber => GameLayers.Character;
    public static int staticObjectLayerNumber => GameLayers.SimpleStaticObject;
    public static int smallDynamicLayerNumber => GameLayers.SmallDynamic;
    public static int complexStaticObjectLayerNumber => GameLayers.ComplexStaticObject;
    public static int bigDynamicLayerNumber => GameLayers.BigDynamic;
    public static int defaultLayerNumber => GameLayers.Default;

    /// <summary>The authored points of a vehicle.</summary>
    [Serializable]
    public sealed class VehiclePointsContainer
    {
        public Transform? CenterOfMass;
        public Transform? DriverPosition;
        public Transform? TrafficDriverPosition;
        public List<Transform> EnterFromPositions = new();
        public Transform? JumpOutPosition;
    }

    public bool DebugLog;
    public GameObject? VehicleSubstrateColider;
    public GameObject? Wheels;
    public GameObject? VehicleControllerPrefab;
    public VehicleSpecific? VehicleSpecificPrefab;
    public VehicleSound? SoundsPrefab;
    public GameObject? SimpleModel;
    public List<Renderer> BodyRenderers = new();
    public List<Material> BodyMaterials = new();
    public bool Tuning;
    [NotCopied] public bool OnGround;
    public float Acceleration = 1f;
    public float MaxSpeed = 100f;
    public float DamagePerSpeed = 10f;
    public float SpeedForImpact = 7f;
    public bool DamagingFromCollision = true;
    public VehiclePointsContainer VehiclePoints = new();
    public WaterSensor? WaterSensor;
    public float MaxAcceptableWaterHigh = 0.8f;
    public float ToSitPositionLerpTic = 0.15f;
    [NotCopied] public HitEntity? CurrentDriver;
    [NotCopied] public bool AnimateGetInOut;
    [NotCopied] public bool DeepInWater;
    [NotCopied] public DummyDriver? DummyDriver;
    public int bodyMaterialIndex = -1;
    [NotCopied] protected NavMeshObstacle? obstacle;
    public BoxCollider? boxSource;
    [NotCopied] private SlowUpdateProc? verySlowUpdateProc;
    [NotCopied] protected float waterDepth = WaterSensor.defaultSurfaceHeight;
    [NotCopied] protected float hitTimer = 1f;
    [NotCopied] protected bool isTransformer;
    public VehicleSource? vehicleSource;
    [NotCopied] public VehicleController? controller;
    public float ExitRightMinDistance;
    public float ExitLeftMinDistance;
    public float ExitUpMinDistance = 3f;
    [NotCopied] protected VehicleStatus? vehStatus;
    [NotCopied] private Rigidbody? mainRigidbody;
    [NotCopied] private WheelCollider[]? wheelColliders;
    [NotCopied] private int stepFailures;

    public Rigidbody? MainRigidbody => mainRigidbody != null ? mainRigidbody : mainRigidbody = GetComponent<Rigidbody>();

    /// <summary>Every wheel contact of the vehicle, the inactive ones too (they sit under its wheel set).</summary>
    public WheelCollider[] WheelColliders => wheelColliders ??= GetComponentsInChildren<WheelCollider>(true);

    public VehicleStatus? GetVehicleStatus() => vehStatus != null ? vehStatus : vehStatus = GetComponentInChildren<VehicleStatus>(true);

    public VehicleSource? GetVehicleSource() => vehicleSource;

    public bool DriverIsVulnerable => GetVehicleStatus() is not { IsArmored: true };

    public bool HasObstacle => obstacle != null;

    public bool IsTransformer => isTransformer;

    /// <summary>A rider skeleton the vehicle carries itself (a bicycle's); others seat him on their model record's.</summary>
    public virtual Transform? SeatedRig => null;

    /// <summary>Forward speed in km/h, negative when reversing.</summary>
    public float Speed()
    {
        var body = MainRigidbody;
        return body == null ? 0f : Vector3.Dot(body.velocity, body.transform.forward) * Utils.MsecToKmh;
    }

    // ---- virtual operations -------------------------------------------------------------------

    public virtual VehicleType GetVehicleType() => VehicleType.Car;
    public virtual bool HasExitAnimation() => true;
    public virtual bool HasEnterAnimation() => true;
    public virtual bool IsControlsPlayerAnimations() => false;
    public virtual void ApplyStabilization(float force) { }
    public virtual void OnDriverStatusDamageEvent(float damage, HitEntity? owner) { }
    public virtual void CheckLocationOnGround() => OnGround = true;
    public virtual void ConstraintsSetup(bool isIn) { }
    public virtual void SteerStabilization(float steer) { }
    public virtual void OnCollisionSpecific(VehicleContact contact) { }
    public virtual void OpenVehicleDoor(VehicleDoor door, bool isGettingIn) { }

    /// <summary>A rope's pull or a kick caught the vehicle: a car's brakes let go, a kind with a rider loses him.</summary>
    public virtual void KnockedLoose(HitEntity? by) { }

    public virtual void SetDummyDriver(DummyDriver? driver)
    {
        if (driver == null) return;
        DummyDriver = driver;
        CurrentDriver = driver.DriverStatus;
        PoolManager.InstanceOrNull?.AddBeforeReturnEvent(driver, _ =>
        {
            DummyDriver = null;
            if (PlayerInteractionsManager.Instance?.LastDrivableVehicle != this) ResetDriver();
        });
    }

    protected override void Awake()
    {
        AnimateGetInOut = true;
        verySlowUpdateProc = new SlowUpdateProc(VerySlowUpdate, FarCheckPeriod);
        isTransformer = GetComponent<CarTransformer>() != null;
    }

    protected override void OnEnable()
    {
        StopVehicle();
        StartCoroutine(CheckingIsOnWater());
    }

    public virtual void Init()
    {
        if (VehicleControllerPrefab == null) throw new InvalidOperationException(string.Format(MissingControllerFormat, name));
        GetVehicleStatus()?.Initialization(true);
        ApplyCenterOfMass(VehiclePoints.CenterOfMass);
        if (WaterSensor == null) WaterSensor = GetComponentInChildren<WaterSensor>(true);
        WaterSensor?.Init();
    }

    public virtual void DeInit()
    {
        AnimateGetInOut = true;
        if (controller != null)
        {
            PoolManager.InstanceOrNull?.ReturnToPool(controller);
            controller = null;
        }
        RemoveObstacle();
        WaterSensor?.Reset();
    }

    /// <summary>Slower than 20 m/s, not a transforming car, not a racer.</summary>
    public virtual bool IsAbleToEnter()
    {
        var body = MainRigidbody;
        if (body != null && body.velocity.Length() >= MaxSpeedToEnter) return false;
        return !isTransformer && !CompareTag(GameTags.Racer);
    }

    /// <summary>True when the point is nearer the vehicle's right side than its left.</summary>
    public virtual bool PointOnTheLeft(Vector3 point)
    {
        var t = MainRigidbody != null ? MainRigidbody.transform : transform;
        var r = Vector3.Normalize(t.right);
        return Vector3.Distance(t.position + r, point) < Vector3.Distance(t.position - r, point);
    }

    public virtual Vector3 GetExitPosition(bool toLeft) => EnterPoint(toLeft ? 1 : 0).position;

    /// <summary>An entry point by index; a missing one falls back to point 0 (the template was checked at registration).</summary>
    public Transform EnterPoint(int index)
    {
        var list = VehiclePoints.EnterFromPositions;
        if (index >= 0 && index < list.Count && list[index] != null) return list[index];
        return list.Count > 0 && list[0] != null ? list[0] : transform;
    }

    public virtual void Drive(Player driver)
    {
        if (VehicleControllerPrefab == null || controller != null) return;
        ChangeSubstrate(false);
        var status = GetVehicleStatus();
        if (status != null && !status.Initialized) status.Initialization(true);
        if (status != null)
        {
            status.SetCameraIgnoreCollision();
            status.Faction = driver.Faction;
        }
        if (MainRigidbody != null) MainRigidbody.velocity = Vector3.Zero;
        var pool = PoolManager.Instance;
        var taken = pool.GetFromPool(VehicleControllerPrefab).GetComponent<VehicleController>()!;
        controller = taken;
        pool.AddBeforeReturnEvent(taken, _ => { if (SimpleModel != null && controller == null) SimpleModel.SetActive(true); });
        taken.transform.SetParent(transform, false);
        taken.transform.localPosition = Vector3.Zero;
        taken.transform.localRotation = Quaternion.Identity;
        taken.Init(this);
        SimpleModel?.SetActive(false);
        if (GetComponentInChildren<TrafficDriver>() is { } traffic) pool.ReturnToPool(traffic);
        GameEventManager.Instance?.Event.GetIntoVehicleEvent(this);
        AnimateGetInOut = true;
    }

    public virtual void GetOut()
    {
        CurrentDriver = null;
        if (controller != null)
        {
            var leaving = controller;
            controller = null;
            leaving.DeInit(() => ControllerShutDown(leaving));
        }
        var status = GetVehicleStatus();
        if (status != null)
        {
            status.RemoveCameraIgnoreCollision();
            status.Faction = Faction.NoneFaction;
        }
    }

    /// <summary>
    /// The controller's shutdown is over: it goes back to the pool. The substrate comes back only when no newer
    /// controller is held (a driver who got in again during the get-out animation keeps his wheels).
    /// </summary>
    private void ControllerShutDown(VehicleController leaving)
    {
        if (controller == null) ChangeSubstrate(true);
        PoolManager.InstanceOrNull?.ReturnToPool(leaving);
        GameEventManager.Instance?.Event.GetOutVehicleEvent(this);
    }

    public void ResetDriver()
    {
        CurrentDriver = null;
        if (GetVehicleStatus() is { } s) s.Faction = Faction.NoneFaction;
    }

    public void ChangeSubstrate(bool isSubstrate)
    {
        if (Wheels == null || VehicleSubstrateColider == null) return;
        Wheels.SetActive(!isSubstrate);
        VehicleSubstrateColider.SetActive(isSubstrate);
    }

    public void ApplyCenterOfMass(Transform? newCenterOfMass)
    {
        var body = MainRigidbody;
        if (body != null && newCenterOfMass != null)
        {
            var s = transform.localScale;
            body.centerOfMass = newCenterOfMass.localPosition * s;
        }
        CalculateInertiaTensor();
    }

    /// <summary>A box inertia from the size of the status collider's bounds.</summary>
    public void CalculateInertiaTensor()
    {
        var body = MainRigidbody;
        var box = GetVehicleStatus()?.GetComponent<Collider>();
        if (body == null || box == null) return;
        var rotation = transform.rotation;
        transform.rotation = Quaternion.Identity;
        Physics.SyncTransforms();
        var size = box.bounds.size;
        float k = body.mass * MagicConstant;
        body.inertiaTensorRotation = Quaternion.Identity;
        body.inertiaTensor = new Vector3((size.Y * size.Y + size.Z * size.Z) * k, (size.X * size.X + size.Z * size.Z) * k, (size.X * size.X + size.Y * size.Y) * k);
        body.angularVelocity = Vector3.Zero;
        transform.rotation = rotation;
    }

    public virtual void StopVehicle()
    {
        foreach (var w in WheelColliders) w.brakeTorque = BrakeTorqueOnStart;
    }

    // ---- water, distance, physics step ----------------------------------------------------------

    private IEnumerator CheckingIsOnWater()
    {
        var wait = new WaitForSeconds(WaterCheckPeriod);
        while (true)
        {
            DeepInWater = waterDepth > transform.position.Y + transform.up.Y * MaxAcceptableWaterHigh;
            yield return wait;
        }
    }

    /// <summary>How often this vehicle's physics step has failed.</summary>
    public int StepFailures => stepFailures;

    /// <summary>
    /// The first failure goes on to the host, which logs it with the vehicle's name and counts it as a fault; the
    /// repeats of a broken step are counted, not logged every step.
    /// </summary>
    protected override void FixedUpdate()
    {
        try
        {
            VehicleStep();
        }
        catch (Exception) when (stepFailures++ > 0)
        {
        }
    }

    protected virtual void VehicleStep()
    {
        if (VehicleGameMode.IsOpenWorld) verySlowUpdateProc?.ProceedOnFixedUpdate();
        if (hitTimer > -1f) hitTimer -= 2f * Time.deltaTime;
        if (WaterSensor != null)
        {
            waterDepth = WaterSensor.CurrWaterSurfaceHeight;
            if (WaterSensor.InWater && DeepInWater && CurrentDriver != null)
                GameEventManager.Instance?.Event.VehicleDrawingEvent(this);
        }
        DrowningDummyDriver();
        CheckLocationOnGround();
    }

    public void DrowningDummyDriver()
    {
        if (!DeepInWater || DummyDriver == null) return;
        DummyDriver.DropRagdoll(null, Vector3.Zero, false, true, waterDepth);
        ResetDriver();
    }

    public void VerySlowUpdate()
    {
        if (CompareTag(GameTags.Racer) || CompareTag(GameTags.PlayerRacer)) return;
        if (SectorManager.IsInActiveSectorOrNoManager(transform.position)) return;
        DestroyVehicle();
    }

    public void DestroyVehicle()
    {
        // The player goes out first: he must never be pooled away with the car.
        if (GetComponentInChildren<Player>(true) != null) PlayerInteractionsManager.Instance?.InstantExitVehicle();
        if (GetComponentInChildren<TrafficDriver>() is { } traffic)
        {
            traffic.DestroyVehicle();
            return;
        }
        var pool = PoolManager.InstanceOrNull;
        if (pool != null && pool.ReturnToPool(gameObject)) return;
        if (DebugLog) Debug.Log(CantReturnMessage);
        Destroy(gameObject);
    }

    // ---- exit probes, obstacle ----------------------------------------------------------------

    /// <summary>
    /// True when the driver's (left) side is blocked, or in the full check the player's body space is: the
    /// offset then says where he gets out instead (right, or straight up when both sides are blocked).
    /// </summary>
    public virtual bool IsDoorBlockedOffset(int mask, Transform driver, out Vector3 offset, bool horizontalCheckOnly)
    {
        float height = VehicleSpecificPrefab != null ? VehicleSpecificPrefab.MaxHeight : 2f;
        var o = transform.position + transform.up * (height * 0.5f);
        var right = Vector3.Normalize(transform.right);
        bool leftHit = ExitLeftMinDistance > 0f && Physics.Raycast(o, -right, out _, ExitLeftMinDistance, mask, QueryTriggerInteraction.Ignore);
        bool bodyFree = true;
        if (!horizontalCheckOnly && driver.GetComponent<CapsuleCollider>() is { } c)
        {
            var up = Vector3.Normalize(c.transform.up);
            var top = c.transform.position + Vector3.Transform(c.center, c.transform.rotation) + up * c.height * 0.5f;
            bodyFree = !Physics.Raycast(top, -up, out _, c.height, mask, QueryTriggerInteraction.Ignore);
        }
        if (bodyFree && !leftHit)
        {
            offset = -right * ExitLeftMinDistance;
            return false;
        }
        bool rightHit = ExitRightMinDistance > 0f && Physics.Raycast(o, right, out _, ExitRightMinDistance, mask, QueryTriggerInteraction.Ignore);
        offset = rightHit ? Vector3.UnitY * ExitUpMinDistance : right * ExitRightMinDistance;
        return true;
    }

    public virtual bool AddObstacle()
    {
        if (obstacle != null) return false;
        if (!VehicleGameMode.IsOpenWorld) return true;
        obstacle = gameObject.AddComponent<NavMeshObstacle>();
        obstacle.shape = NavMeshObstacleShape.Box;
        if (boxSource != null)
        {
            obstacle.size = boxSource.size;
            obstacle.center = boxSource.center;
        }
        obstacle.carving = true;
        obstacle.carveOnlyStationary = false;
        return true;
    }

    public virtual void RemoveObstacle()
    {
        if (obstacle == null) return;
        Destroy(obstacle);
        obstacle = null;
    }

    // ---- contacts -----------------------------------------------------------------------------

    protected override void OnCollisionEnter(Collision collision) => HandleContact(collision);

    public virtual void HandleContact(Collision collision)
    {
        if (VehicleContact.From(collision) is { } c) Contact(c);
    }

    /// <summary>Impact sound, then damage to what it rams and to itself; the threshold reads the unsigned speed.</summary>
    public virtual void Contact(VehicleContact c)
    {
        Effects(c);
        float s = c.NormalSpeed;
        if (MathF.Abs(s) < SpeedForImpact) return;
        int layer = c.Other.layer;
        var dir = SafeNormal(c.Point - transform.position);
        if (layer == GameLayers.BigDynamic && FindStatus(c.Other) is { } other && other != GetVehicleStatus())
            other.OnHit(DamageType.Collision, CurrentDriver, s * DamagePerSpeed, c.Point, dir, 0f);
        // A standing street prop sits on the static layer too, but it is knocked loose, not crashed into.
        if (DamagingFromCollision && (VehicleLayers.StaticMask & (1 << layer)) != 0 && c.Other.GetComponent<PseudoDynamicObject>() == null)
            GetVehicleStatus()?.OnHit(DamageType.Collision, CurrentDriver, s * DamagePerSpeed, c.Point, SafeNormal(c.Normal), 0f);
        OnCollisionSpecific(c);
    }

    private static VehicleStatus? FindStatus(GameObject o) => o.GetComponentInChildren<VehicleStatus>() ?? o.GetComponentInParent<VehicleStatus>();

    private static Vector3 SafeNormal(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;

    /// <summary>The impact sound of a contact, by what was hit and how hard.</summary>
    public void Effects(VehicleContact c)
    {
        int layer = c.Other.layer;
        if (layer == GameLayers.Terrain) return;
        float v = MathF.Abs(c.NormalSpeed);
        var sound = ImpactSound(c.Other, c.OtherBody, v, out bool sparks);
        if (sound == TypeOfSound.None) return;
        PointSoundManager.Instance?.PlaySoundAtPoint(c.Point, sound);
        if (sparks) controller?.Particles(c);
    }

    /// <summary>Which sound a contact of unsigned speed v makes; the small-dynamic rows start the cool-down.</summary>
    public TypeOfSound ImpactSound(GameObject other, Rigidbody? otherBody, float v, out bool sparks)
    {
        sparks = false;
        int layer = other.layer;
        var strongOr = v >= relativeSpeedForStrongHit ? TypeOfSound.StrongCarHit : TypeOfSound.None;
        if (layer == GameLayers.Character)
        {
            if (v <= relativeSpeedForHitSmallDynamic) return TypeOfSound.None;
            bool robot = other.CompareTag(GameTags.Player) && PlayerInteractionsManager.Instance?.Player is { IsTransformer: true };
            return robot ? TypeOfSound.CarHitCar : TypeOfSound.CarHitHuman;
        }
        if (layer == GameLayers.SimpleStaticObject || layer == GameLayers.ComplexStaticObject)
        {
            sparks = true;
            return strongOr != TypeOfSound.None ? strongOr : TypeOfSound.CarHit;
        }
        if ((layer == GameLayers.BigDynamic && v > relativeSpeedForHitSmallDynamic) || layer == GameLayers.Default)
        {
            sparks = true;
            return strongOr != TypeOfSound.None ? strongOr : TypeOfSound.CarHitCar;
        }
        if (layer == GameLayers.SmallDynamic && v > relativeSpeedForHitSmallDynamic && hitTimer <= 0f)
        {
            if (otherBody != null)
            {
                if (otherBody.mass >= 5f) return TypeOfSound.None;
                hitTimer = 1f;
                return TypeOfSound.CarHitHuman;
            }
            hitTimer = 1f;
            sparks = true;
            return strongOr != TypeOfSound.None ? strongOr : TypeOfSound.CarHit;
        }
        return TypeOfSound.None;
    }

    /// <summary>
    /// With <see cref="Tuning"/> on, paints the body: on every renderer with two or more materials, each material
    /// named "Body…" becomes <see cref="BodyMaterials"/>[<see cref="bodyMaterialIndex"/>]; an index out of the list
    /// (−1, none chosen) leaves the paint as it is. The paints are named "Body…" too, so a repaint finds the slots again.
    /// </summary>
    public void ChangeBodyColor(List<Renderer> renderers)
    {
        if (!Tuning || bodyMaterialIndex < 0 || bodyMaterialIndex >= BodyMaterials.Count || BodyMaterials[bodyMaterialIndex] is not { } paint) return;
        foreach (var r in renderers)
        {
            if (r == null) continue;
            var materials = r.sharedMaterials;
            if (materials.Length < 2) continue;
            bool changed = false;
            for (int i = 0; i < materials.Length; i++)
            {
                if (materials[i] is not { } m || m == paint || !m.name.StartsWith(BodyMaterialPrefix, StringComparison.Ordinal)) continue;
                materials[i] = paint;
                changed = true;
            }
            if (changed) r.sharedMaterials = materials;
        }
    }
}
