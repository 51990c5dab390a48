using System.Collections;
using System.Numerics;
using Cityborne.Engine;
using Game.Character.Input;
using Game.Enemy;
using Game.GlobalComponent;
using Game.UI;
using Game.Vehicle;

namespace Game.Character.CharacterController;

/// <summary>The player's own side of vehicles: the walk to the door, the switch between on foot and seated, the exits, his seat's hit target.</summary>
public partial class Player
{
    public const float MoveToCarTimeout = 10f;
    public const float BlocketMoveToCarSpeed = 7f;
    public const float RangeToStop = 15f;
    public const float DistanceForDoor = 0.5f;

    [NotCopied] public Transform? CarToMove;
    [NotCopied] public float MoveToCarTimer;
    public NavMeshAgent? agent;
    [NotCopied] private readonly InputFilter velocityFilter = new(10, 1f);
    // Buildings and walls block a door; his own car does not (his body space lies inside its hull while he sits).
    public int BlockedLayerMask = GameLayers.Mask(GameLayers.SimpleStaticObject, GameLayers.ComplexStaticObject);
    public GameObject? DriverStatusPrefab;
    [NotCopied] public DriverStatus? InitiatedDriverStatus;
    [NotCopied] private GameObject? initiatedDriverStatusGO;
    /// <summary>The renderers of his own body, hidden while the vehicle shows its seated copy of him.</summary>
    public List<Renderer> BodyMeshes = new();

    public event Action<bool>? PlayerGetInOutVehicleEvent;

    public GameObject? InitiatedDriverStatusObject => initiatedDriverStatusGO;

    public void AbortMoveToCar() => MoveToCar = false;

    /// <summary>
    /// Shows or hides his own body (the authored meshes, else every renderer of his model). The hidden set is
    /// remembered: his hips move onto the seat, out of his model, while he sits.
    /// </summary>
    public void SetBodyShown(bool shown)
    {
        if (!shown && hiddenBody.Count == 0)
            hiddenBody.AddRange(BodyMeshes.Count > 0 ? BodyMeshes : rootModel != null ? rootModel.GetComponentsInChildren<Renderer>(true) : []);
        foreach (var r in hiddenBody) if (r != null) r.enabled = shown;
        if (shown) hiddenBody.Clear();
    }

    [NotCopied] private readonly List<Renderer> hiddenBody = new();

    private PlayerInteractionsManager? Hub => PlayerInteractionsManager.Instance;

    /// <summary>The movement of this step: the stick relative to the camera, or the walk to the car's door.</summary>
    public Vector3 MoveToCarFunction(Vector2 moveInput)
    {
        var hub = Hub;
        var vehicle = hub?.LastDrivableVehicle;
        if (!MoveToCar || vehicle == null || hub == null)
        {
            MoveToCarTimer = 0f;
            if (agent != null) agent.enabled = false;
            return CameraRelativeMove(moveInput);
        }
        MoveToCarTimer += Time.deltaTime;
        if (vehicle.Speed() > BlocketMoveToCarSpeed) MoveToCarTimer = 0f;
        else if (MoveToCarTimer >= MoveToCarTimeout && vehicle.IsAbleToEnter())
        {
            StopWalk();
            hub.InteractionWithVehicle();
            return Vector3.Zero;
        }
        if (Vector3.Distance(transform.position, vehicle.transform.position) > RangeToStop) StopWalk();
        if (moveInput != Vector2.Zero)
        {
            StopWalk();
            hub.RemoveObstacles();
            return CameraRelativeMove(moveInput);
        }
        if (!MoveToCar) return CameraRelativeMove(moveInput);
        var door = CarToMove != null ? CarToMove.position : vehicle.transform.position;
        var steer = door;
        if (agent != null)
        {
            agent.enabled = true;
            if (agent.isOnNavMesh)
            {
                agent.SetDestination(door);
                steer = agent.steeringTarget;
            }
        }
        var flat = new Vector3(door.X - transform.position.X, 0f, door.Z - transform.position.Z);
        if (flat.LengthSquared() <= DistanceForDoor && vehicle.IsAbleToEnter()
            && !vehicle.IsDoorBlockedOffset(BlockedLayerMask, transform, out _, true))
        {
            StopWalk();
            hub.InteractionWithVehicle();
            return Vector3.Zero;
        }
        var toSteer = steer - transform.position;
        toSteer.Y = 0f;
        return toSteer.LengthSquared() > 1e-8f ? SmoothVelocityVector(Vector3.Normalize(toSteer)) : Vector3.Zero;
    }

    private void StopWalk()
    {
        MoveToCar = false;
        if (agent != null) agent.enabled = false;
    }

    /// <summary>The mean of the newest directions on the ground plane, as a unit vector.</summary>
    public Vector3 SmoothVelocityVector(Vector3 v)
    {
        velocityFilter.AddSample(new Vector2(v.X, v.Z));
        var f = velocityFilter.GetValue();
        var r = new Vector3(f.X, 0f, f.Y);
        return r.LengthSquared() > 1e-12f ? Vector3.Normalize(r) : Vector3.Zero;
    }

    /// <summary>Switches his body between on foot (false) and seated (true).</summary>
    public void GetInOutVehicle(bool isInOut, bool force, DrivableVehicle vehicle, bool crash)
    {
        bool getOut = !isInOut;
        if (animController != null) animController.enabled = getOut;
        if (GetComponent<CapsuleCollider>() is { } capsule) capsule.enabled = getOut;
        if (GetComponent<DontGoThroughThings>() is { } guard) guard.enabled = getOut;
        if (GetComponentInChildren<CharacterSensor>(true) is { } sensor) sensor.gameObject.SetActive(getOut);
        if (!IsTransformer && GetComponent<Rigidbody>() is { } body)
        {
            body.isKinematic = isInOut;
            if (isInOut) body.velocity = Vector3.Zero;
        }
        if (isInOut) enabled = false;
        else if (GetComponent<Animator>() is { } a) a.enabled = true;

        if (getOut)
        {
            if (vehicle.IsDoorBlockedOffset(BlockedLayerMask, transform, out var offset, false) || crash || !vehicle.HasExitAnimation())
            {
                ForcedOutOfTheVehicle(offset, vehicle);
                vehicle.ResetDriver();
                Finish(isInOut);
                return;
            }
        }
        else if (MoveToCarTimer >= MoveToCarTimeout || !vehicle.HasEnterAnimation())
        {
            bool atTheDoor = MoveToCarTimer < MoveToCarTimeout;
            EnterToVehicleInstantly(vehicle);
            // Seated at once for want of a get-in clip, but from the door he walked to: the car still swings it.
            if (atTheDoor) vehicle.AnimateGetInOut = true;
            MoveToCarTimer = 0f;
            Finish(isInOut);
            return;
        }
        vehicle.AnimateGetInOut = true;
        bool toLeft = vehicle.PointOnTheLeft(transform.position);
        if (getOut && !IsTransformer) transform.position = vehicle.GetExitPosition(toLeft);
        animController?.GetInOutVehicle((int)vehicle.GetVehicleType(), isInOut, force, toLeft, false, false);
        if (getOut) vehicle.ResetDriver();
        Finish(isInOut);
    }

    private void Finish(bool isIn) => PlayerGetInOutVehicleEvent?.Invoke(isIn);

    /// <summary>Tells the listeners the hero got into (true) or out of (false) a vehicle, for a vehicle that seats him by itself.</summary>
    public void RaiseGetInOutVehicle(bool isIn) => Finish(isIn);

    /// <summary>Seats him at once: at the driver's door point, his hips on the seat.</summary>
    public void EnterToVehicleInstantly(DrivableVehicle vehicle)
    {
        vehicle.AnimateGetInOut = false;
        if (GetComponent<Animator>() is { } a) a.enabled = false;
        if (!IsTransformer)
        {
            transform.position = vehicle.EnterPoint(0).position;
            transform.localRotation = Quaternion.Identity;
        }
        if (vehicle.IsControlsPlayerAnimations()) return;
        animController?.SetGetInTrigger((int)vehicle.GetVehicleType());
        var hub = Hub;
        if (hub == null) return;
        hub.ShowSeatedFigure(true);
        var hips = GetHips();
        var seat = hub.DriverHips;
        if (hips != null && seat != null)
        {
            hub.MoveCharacterToSitPosition(hips, seat, 1f);
            hub.TweakingSkeleton(hips, seat, 1f);
        }
    }

    /// <summary>Out at once, without animation, by the door test's offset.</summary>
    public void ForcedOutOfTheVehicle(Vector3 offset, DrivableVehicle vehicle)
    {
        transform.SetParent(null, true);
        if (GetComponent<Animator>() is { } a) { a.enabled = true; a.Rebind(); }
        vehicle.AnimateGetInOut = false;
        enabled = true;
        transform.position = vehicle.transform.position + offset;
        animController?.ExitAnimStart();
        animController?.ExitAnimEnd();
    }

    /// <summary>Jumps out of a moving vehicle; at speed he lands as a ragdoll.</summary>
    public void JumpOutFromVehicle(bool canWakeUp, float animationTimeLength, bool isReplaceOnRagdoll, bool lookOnVehicleFirst,
        bool jumpInAir, bool revertYRotateOnFinish, DrivableVehicle? vehicle)
    {
        _ = lookOnVehicleFirst;
        if (IsTransformer) return;
        StartCoroutine(JumpOut(canWakeUp, animationTimeLength, isReplaceOnRagdoll, jumpInAir, revertYRotateOnFinish));
        vehicle?.ResetDriver();
    }

    private IEnumerator JumpOut(bool canWakeUp, float length, bool ragdoll, bool jumpInAir, bool revertY)
    {
        var motor = animController;
        if (motor != null)
        {
            motor.TweakStart = false;
            motor.enabled = true;
            motor.ExitAnimStart();
        }
        if (GetComponent<Animator>() is { } a) a.enabled = true;
        var vehicle = Hub?.LastDrivableVehicle;
        var carVelocity = vehicle?.MainRigidbody?.velocity ?? Vector3.Zero;
        motor?.GetInOutVehicle((int)(vehicle?.GetVehicleType() ?? VehicleType.Car), false, false, true, true, jumpInAir);
        yield return new WaitForFixedUpdate();
        if (vehicle?.VehiclePoints.JumpOutPosition is { } jump && !Dead) transform.position = jump.position;
        CameraManager.Instance?.SetCameraTarget(GetHips() ?? transform);
        yield return new WaitForSeconds(length);
        transform.SetParent(null, true);
        if (GetComponent<CapsuleCollider>() is { } capsule) capsule.enabled = true;
        if (GetComponent<Rigidbody>() is { } body) body.isKinematic = false;
        enabled = true;
        if (GetComponentInChildren<CharacterSensor>(true) is { } sensor) sensor.gameObject.SetActive(true);
        motor?.ExitAnimEnd();
        if (ragdoll)
        {
            ReplaceOnRagdoll(canWakeUp);
            if (GetRagdollHips() is { } hips)
            {
                CameraManager.Instance?.SetCameraTarget(hips);
                if (hips.GetComponent<Rigidbody>() is { } hipsBody) hipsBody.velocity += carVelocity * 3f + Vector3.UnitY * 0.2f;
            }
        }
        if (revertY)
        {
            transform.rotation = Quat.Euler(0f, Quat.ToEuler(transform.rotation).Y + 180f, 0f);
        }
        if (GetComponent<DontGoThroughThings>() is { } guard) guard.enabled = true;
        ResetRotation();
    }

    /// <summary>Moves him by the offset at the end of the frame.</summary>
    public void ApplyOffset(Vector3 offset)
    {
        if (gameObject.activeInHierarchy) StartCoroutine(OffsetAtEndOfFrame(offset));
    }

    private IEnumerator OffsetAtEndOfFrame(Vector3 offset)
    {
        yield return new WaitForEndOfFrame();
        transform.position += offset;
    }

    /// <summary>His seat's hit target: taken from the pool when he sits down, given back when he leaves.</summary>
    public void ProceedDriverStatus(DrivableVehicle vehicle, bool isGettingIn, float delayedActivateTime)
    {
        var pool = PoolManager.InstanceOrNull;
        if (!isGettingIn)
        {
            if (initiatedDriverStatusGO != null) pool?.ReturnToPool(initiatedDriverStatusGO);
            return;
        }
        if (DriverStatusPrefab == null || pool == null)
        {
            // Without a seat target he takes the vehicle's hits himself.
            vehicle.CurrentDriver = this;
            return;
        }
        var go = pool.GetFromPool(DriverStatusPrefab);
        initiatedDriverStatusGO = go;
        var status = go.GetComponent<DriverStatus>()!;
        pool.AddBeforeReturnEvent(go, _ =>
        {
            status.DamageEvent -= vehicle.OnDriverStatusDamageEvent;
            initiatedDriverStatusGO = null;
            if (InitiatedDriverStatus == status) InitiatedDriverStatus = null;
        });
        go.transform.SetParent(vehicle.transform, false);
        var data = vehicle.VehicleSpecificPrefab;
        go.transform.localPosition = data != null ? data.PlayerDriverStatusPosition : Vector3.Zero;
        go.transform.localRotation = data != null ? Quat.Euler(data.PlayerDriverStatusRotation) : Quaternion.Identity;
        InitiatedDriverStatus = status;
        status.DamageEvent += vehicle.OnDriverStatusDamageEvent;
        status.Init(gameObject, vehicle.DriverIsVulnerable);
        vehicle.CurrentDriver = status;
        if (delayedActivateTime > 0f)
        {
            go.SetActive(false);
            Invoke(nameof(DelayedDriverStatusActivator), delayedActivateTime);
        }
    }

    public void DelayedDriverStatusActivator()
    {
        if (initiatedDriverStatusGO != null) initiatedDriverStatusGO.SetActive(true);
    }
}
