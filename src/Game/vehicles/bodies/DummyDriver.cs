using System.Collections;
using System.Numerics;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.Enemy;
using Game.GlobalComponent;
using Game.Managers;
using Game.Traffic;

namespace Game.Vehicle;

public delegate void DummyEvent();

/// <summary>
/// What the seated drivers need of the traffic, set by the traffic when it runs: a pedestrian slot for the
/// NPC that replaces a living driver, and the autopilot's drop of a dead driver's body. Unset, a driver takes
/// no slot and a dead one stays slumped at the wheel.
/// </summary>
public sealed class DriverTrafficLinks
{
    public Func<bool>? TakePedestrianSlot;
    public Action? FreePedestrianSlot;
    public Action<DrivableVehicle>? DropPassangers;

    public static DriverTrafficLinks Current => EngineHost.Current.GetService(static _ => new DriverTrafficLinks());
}

/// <summary>
/// A cheap seated driver of a traffic or police car: a pooled model posed once from the vehicle model's
/// skeleton, with a small hit target under its hips. Whenever he leaves the seat (pulled out, getting out,
/// thrown off, drowned) a real pooled NPC takes his place and the dummy goes back to the pool.
/// </summary>
public class DummyDriver : Script, IInitable
{
    public const float CorpseFallAnimationLength = 1.7f;
    public const float GetOutAlarmRange = 20f;
    public const float DropForce = 20000f;
    public const float DrownedBodyDepth = 1.6f;
    public const int ForcedExitPoint = 2, DeadExitPoint = 4, OwnExitPoint = 0;
    public const string MetarigName = "metarig", HipsName = "hips";
    public const string NoSmartControllerFormat = "{0}: the driver NPC has no smart controller; it is returned";
    public const string MissingExitPointFormat = "{0}: no entry point {1}; the driver gets out at point 0";

    public GameObject? DriverModel;
    public GameObject? DriverNPC;
    public GameObject? DriverVehStatusPrefab;
    public float forceGetOutAnimationLength = 3f;
    public float getOutAnimationLength = 2.8f;
    [NotCopied] public bool DriverDead;
    [NotCopied] public DriverStatus? DriverStatus;
    [NotCopied] public Transform? driverIdeal;
    [NotCopied] public GameObject? initedDriverModel;
    [NotCopied] public GameObject? driverStatusGO;
    [NotCopied] public DrivableVehicle? localDrivableVehicle;
    [NotCopied] public HumanoidStatusNPC? initedStatusNpc;
    [NotCopied] public bool driverOnVehicle;
    [NotCopied] private bool exitPointWarned;

    /// <summary>Raised once when the driver has got out by the get-out routine (not when thrown off).</summary>
    public event DummyEvent? DummyExitEvent;

    /// <summary>The status of the person who got out, once out (the autopilot follows his death).</summary>
    [NotCopied] public HitEntity? OutOfVehicleStatus;

    public bool HaveDriver => initedDriverModel != null;
    public HumanoidStatusNPC? InitedStatusNPC => initedStatusNpc;
    public bool HasExitListeners => DummyExitEvent != null;

    public void Init() { }

    /// <summary>A pooled driver forgets who listened to his exit: reused, he would switch off another car's siren.</summary>
    public void DeInit()
    {
        DummyExitEvent = null;
        DeInitDriver();
        driverOnVehicle = false;
        DriverDead = false;
        DriverStatus = null;
        localDrivableVehicle = null;
    }

    /// <summary>Copies local pose down the model's hierarchy from the same-named bones of the ideal.</summary>
    public static void CopyTransformRecurse(Transform? idealModelTransform, GameObject? newModel)
    {
        if (idealModelTransform == null || newModel == null) return;
        CopyPose(idealModelTransform, newModel.transform);
    }

    private static void CopyPose(Transform ideal, Transform model)
    {
        model.localPosition = ideal.localPosition;
        model.localRotation = ideal.localRotation;
        model.localScale = ideal.localScale;
        for (int i = 0; i < model.childCount; i++)
        {
            var child = model.GetChild(i);
            var match = ideal.Find(child.name);
            if (match != null) CopyPose(match, child);
        }
    }

    public static Transform? FindHips(Transform model) => model.Find(MetarigName)?.Find(HipsName);

    public void InitDriver(DrivableVehicle vehicle)
    {
        if (DriverModel == null) return;
        var pool = PoolManager.Instance;
        driverOnVehicle = true;
        var vt = vehicle.transform;
        var model = pool.GetFromPool(DriverModel, vt.position, vt.rotation);
        model.transform.SetParent(transform, true);
        initedDriverModel = model;
        localDrivableVehicle = vehicle;
        var data = vehicle.VehicleSpecificPrefab;
        if (driverStatusGO == null && DriverVehStatusPrefab != null)
        {
            var status = pool.GetFromPool(DriverVehStatusPrefab);
            status.transform.SetParent(FindHips(model.transform) ?? model.transform, false);
            status.transform.localPosition = data?.DriverStatusPosition ?? Vector3.Zero;
            status.transform.localRotation = Quat.Euler(data?.DriverStatusRotation ?? Vector3.Zero);
            driverStatusGO = status;
            // A collider joins the body above it when enabled: taken from the pool it was static.
            foreach (var c in status.GetComponentsInChildren<Collider>()) { c.enabled = false; c.enabled = true; }
            pool.AddBeforeReturnEvent(status, _ => { if (driverStatusGO == status) driverStatusGO = null; });
        }
        DriverStatus = driverStatusGO?.GetComponent<DriverStatus>();
        DriverStatus?.Init(gameObject, vehicle.DriverIsVulnerable);
        vehicle.SetDummyDriver(this);
        pool.AddBeforeReturnEvent(this, _ => ReturnStatusObject());
        DriverDead = false;
        driverIdeal = data?.Skeleton;
        CopyTransformRecurse(driverIdeal, model);
    }

    private void ReturnStatusObject()
    {
        if (driverStatusGO != null) PoolManager.InstanceOrNull?.ReturnToPool(driverStatusGO);
    }

    public void DeInitDriver()
    {
        if (initedDriverModel == null) return;
        var model = initedDriverModel;
        initedDriverModel = null;
        initedStatusNpc = null;
        driverIdeal = null;
        PoolManager.InstanceOrNull?.ReturnToPool(model);
        ReturnStatusObject();
    }

    public void DeInitTrafficDriver()
    {
        var traffic = localDrivableVehicle != null ? localDrivableVehicle.GetComponentInChildren<TrafficDriver>() : null;
        if (traffic != null) PoolManager.InstanceOrNull?.ReturnToPool(traffic);
    }

    public void DriverDie()
    {
        if (localDrivableVehicle?.VehicleSpecificPrefab is { } data) CopyTransformRecurse(data.SkeletonDead, initedDriverModel);
        DriverDead = true;
        DeInitTrafficDriver();
        if (localDrivableVehicle != null)
        {
            DriverTrafficLinks.Current.DropPassangers?.Invoke(localDrivableVehicle);
            localDrivableVehicle.StopVehicle();
        }
    }

    /// <summary>Thrown out as a ragdoll: by a hit on a motorcycle, a kick or drag, a sinking car.</summary>
    public virtual void DropRagdoll(HitEntity? disturber, Vector3 direction, bool canWakeUp, bool isOnWater, float waterHight)
    {
        if (initedDriverModel == null || !driverOnVehicle) return;
        driverOnVehicle = false;
        var seated = initedDriverModel.transform;
        var npc = TakeNpc(seated.position, seated.rotation, out var s);
        if (npc != null)
        {
            if (s != null && DriverStatus != null) s.Health.Current = DriverStatus.Health.Current;
            PoseFromSkeleton(npc, seated);
            if (npc.Controllers.Any(l => l?.ControllerType == NPCControllerType.Pedestrian)) npc.QuietControllerType = NPCControllerType.Pedestrian;
            if (!DriverDead) TakeSlot(npc);
            if (disturber != null && s != null)
            {
                Alarm(npc, s, disturber);
                if (disturber.Faction == Faction.Player)
                {
                    if (canWakeUp && DriverStatus != null) FactionsManager.InstanceOrNull?.PlayerAttackHuman(DriverStatus);
                    else FactionsManager.InstanceOrNull?.CommitedACrime();
                }
            }
            if (s != null)
            {
                s.IsInWater = isOnWater;
                s.LastWaterHeight = waterHight - DrownedBodyDepth;
                s.ReplaceOnRagdoll(canWakeUp, out GameObject? ragdoll);
                ragdoll?.transform.Find(HumanoidStatusNPC.HipsPath)?.GetComponent<Rigidbody>()?.AddForce(direction * DropForce);
            }
        }
        Finish();
    }

    /// <summary>Gets out by the routine: pulled out (force), dead, or by himself.</summary>
    public virtual void InitOutOfVehicle(bool force, HitEntity? disturber, bool isReplaceOnRagdoll)
    {
        if (initedDriverModel == null || !driverOnVehicle) return;
        StartCoroutine(GetOut(force, disturber, isReplaceOnRagdoll));
    }

    private IEnumerator GetOut(bool force, HitEntity? disturber, bool isReplaceOnRagdoll)
    {
        driverOnVehicle = false;
        var vehicle = localDrivableVehicle;
        if (vehicle != null && vehicle.CurrentDriver == null && vehicle.GetVehicleStatus() is { } vs) vs.Faction = Faction.NoneFaction;
        var seated = initedDriverModel!.transform;
        var npc = TakeNpc(seated.position, seated.rotation, out var s);
        OutOfVehicleStatus = s;
        if (npc == null) { Finish(); yield break; }
        npc.WaterSensor?.Reset();
        if (!DriverDead) TakeSlot(npc);
        PoolManager.Instance.AddBeforeReturnEvent(npc, _ => npc.WaterSensor?.Reset());
        if (SmartOf(npc) is not { } smart)
        {
            Debug.LogError(string.Format(NoSmartControllerFormat, DriverNPC!.name));
            PoolManager.InstanceOrNull?.ReturnToPool(npc);
            Finish();
            yield break;
        }
        smart.InitBackToDummyLogic();
        var colliders = npc.SpecificNpcLinks?.ModelColliders ?? [];
        var body = npc.NPCRigidbody;
        initedStatusNpc = s;
        npc.transform.SetParent(transform.parent, true);
        foreach (var c in colliders) if (c != null) c.isTrigger = true;
        bool wasKinematic = body?.isKinematic ?? false;
        if (body != null) body.isKinematic = true;
        if (s != null && DriverStatus != null) s.Health.Current = DriverStatus.Health.Current;
        smart.AnimationController?.StartInCar((int)(vehicle?.GetVehicleType() ?? VehicleType.Car), force, DriverDead);
        yield return new WaitForEndOfFrame();

        smart.WeaponController?.HideWeapon();
        smart.gameObject.SetActive(false);
        int point = force ? ForcedExitPoint : DriverDead ? DeadExitPoint : OwnExitPoint;
        if (vehicle != null)
        {
            var exit = ExitPoint(vehicle, point);
            npc.transform.SetPositionAndRotation(exit.position, exit.rotation);
        }
        if (initedDriverModel != null) PoolManager.InstanceOrNull?.ReturnToPool(initedDriverModel);
        initedDriverModel = null;
        yield return new WaitForSeconds(GetOutTime(force, vehicle));

        smart.WeaponController?.ShowWeapon();
        smart.gameObject.SetActive(true);
        foreach (var c in colliders) if (c != null) c.isTrigger = false;
        if (body != null) body.isKinematic = wasKinematic;
        npc.transform.SetParent(null, true);
        if (s != null)
        {
            if (DriverDead)
            {
                s.ReplaceOnRagdoll(false, out GameObject? corpse);
                // The NPC stands parked behind his corpse: both go back together.
                if (corpse != null) PoolManager.InstanceOrNull?.AddBeforeReturnEvent(corpse, _ => PoolManager.InstanceOrNull?.ReturnToPool(npc));
            }
            else
            {
                if (npc.Controllers.Any(l => l?.ControllerType == NPCControllerType.Pedestrian)) npc.QuietControllerType = NPCControllerType.Pedestrian;
                smart.InitBackToDummyLogic();
                if (isReplaceOnRagdoll)
                {
                    s.ReplaceOnRagdoll(true, out GameObject? ragdoll);
                    ragdoll?.transform.Find(HumanoidStatusNPC.HipsPath)?.GetComponent<Rigidbody>()?.AddForce(transform.forward * -DropForce);
                }
                else npc.transform.rotation = Quat.Euler(0f, Quat.ToEuler(npc.transform.rotation).Y, 0f);
            }
            if (disturber != null)
            {
                s.OnStatusAlarm(disturber);
                smart.AddPersonalTarget(disturber);
                if (disturber.Faction == Faction.Player && force) FactionsManager.InstanceOrNull?.CommitedACrime();
            }
            // His death was counted at the wheel: the body is dead, without a second kill.
            if (DriverDead) s.Dead = true;
        }
        if (DummyExitEvent != null)
        {
            DummyExitEvent.Invoke();
            DummyExitEvent = null;
        }
        Finish();
    }

    /// <summary>How long the get-out holds the NPC at its exit point.</summary>
    public float GetOutTime(bool force, DrivableVehicle? vehicle) =>
        DriverDead ? CorpseFallAnimationLength
        : force ? vehicle?.VehicleSpecificPrefab?.forceGetOutAnimationLength ?? forceGetOutAnimationLength
        : getOutAnimationLength;

    private Transform ExitPoint(DrivableVehicle vehicle, int index)
    {
        var list = vehicle.VehiclePoints.EnterFromPositions;
        if ((index >= list.Count || list[index] == null) && !exitPointWarned)
        {
            exitPointWarned = true;
            Debug.LogWarning(string.Format(MissingExitPointFormat, vehicle.name, index));
        }
        return vehicle.EnterPoint(index);
    }

    private BaseNPC? TakeNpc(Vector3 at, Quaternion rotation, out HumanoidStatusNPC? status)
    {
        status = null;
        if (DriverNPC == null) return null;
        var go = PoolManager.Instance.GetFromPool(DriverNPC, at, rotation);
        status = go.GetComponent<HumanoidStatusNPC>();
        return go.GetComponent<BaseNPC>();
    }

    /// <summary>The NPC's model takes the seated pose where the seated model was.</summary>
    private void PoseFromSkeleton(BaseNPC npc, Transform seated)
    {
        var model = npc.RootModel;
        if (model == null) return;
        if (model == npc.gameObject)
        {
            for (int i = 0; i < model.transform.childCount; i++)
            {
                var child = model.transform.GetChild(i);
                if (driverIdeal?.Find(child.name) is { } match) CopyPose(match, child);
            }
        }
        else CopyTransformRecurse(driverIdeal, model);
        npc.transform.SetPositionAndRotation(seated.position, seated.rotation);
        if (model != npc.gameObject) model.transform.localPosition = Vector3.Zero;
    }

    private static void TakeSlot(BaseNPC npc)
    {
        var links = DriverTrafficLinks.Current;
        if (links.TakePedestrianSlot?.Invoke() != true) return;
        PoolManager.Instance.AddBeforeReturnEvent(npc, _ => links.FreePedestrianSlot?.Invoke());
    }

    /// <summary>The NPC's fighter put in charge; none when the template links no fighter (an authoring fault).</summary>
    private static SmartHumanoidController? SmartOf(BaseNPC npc)
    {
        try
        {
            npc.ChangeController(NPCControllerType.Smart, out var controller);
            return controller as SmartHumanoidController;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static void Alarm(BaseNPC npc, HumanoidStatusNPC s, HitEntity disturber)
    {
        var smart = SmartOf(npc);
        s.OnStatusAlarm(disturber);
        if (smart != null)
        {
            smart.AddPersonalTarget(disturber);
            smart.InitBackToDummyLogic();
        }
    }

    /// <summary>Every way out ends here: the car stopped, its traffic driver, model, status and the dummy returned.</summary>
    private void Finish()
    {
        localDrivableVehicle?.StopVehicle();
        DeInitTrafficDriver();
        DeInitDriver();
        if (PoolManager.InstanceOrNull?.ReturnToPool(gameObject) != true) Destroy(gameObject);
    }
}
