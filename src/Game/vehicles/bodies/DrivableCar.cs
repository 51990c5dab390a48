using System.Collections;
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;

namespace Game.Vehicle;

/// <summary>A car: opening doors, the anti-roll help, no entry while a door animation holds it or in deep water.</summary>
public class DrivableCar : DrivableVehicle
{
    public const string NoSteeringWheelsWarning = "Drivable car without steeringWheels";
    /// <summary>Seconds: the anti-roll help's pull against the roll rate, as a share of its pull per unit of lean.</summary>
    public const float RollDamping = 0.1f;

    [NotCopied] public SteeringWheels? steeringWheels;
    [NotCopied] public VehicleSpecific? vehicleSpecific;
    [NotCopied] public bool whileDoorOpenLock;
    [NotCopied] public WheelCollider[] wheels = [];
    public bool HasEnterAnim = true;
    public bool HasExitAnim = true;

    public override VehicleType GetVehicleType() => VehicleType.Car;
    public override bool HasEnterAnimation() => HasEnterAnim;
    public override bool HasExitAnimation() => HasExitAnim;

    protected override void Awake()
    {
        // The layer numbers are the game's constants in every mode; the rest of the hook is the open world's.
        if (VehicleGameMode.IsOpenWorld) base.Awake();
        else AnimateGetInOut = true;
        steeringWheels = GetComponent<SteeringWheels>();
        if (steeringWheels == null) Debug.LogWarning(NoSteeringWheelsWarning);
        wheels = WheelColliders;
    }

    public override bool IsAbleToEnter() => !whileDoorOpenLock && base.IsAbleToEnter() && !DeepInWater;

    public override void CheckLocationOnGround()
    {
        if (wheels.Length == 0) return;
        bool any = false;
        foreach (var w in wheels) any |= w.isGrounded;
        OnGround = any;
    }

    /// <summary>Rolls the car back toward level: each wheel's compression weighs its side's lever about the centre.</summary>
    public override void ApplyStabilization(float force)
    {
        if (!OnGround) return;
        var body = MainRigidbody;
        if (body == null) return;
        var c = VehiclePoints.CenterOfMass != null ? VehiclePoints.CenterOfMass.position : body.position;
        var r = Vector3.Normalize(body.transform.right);
        float sum = 0f;
        foreach (var w in wheels)
        {
            if (!w.isActiveAndEnabled || w.suspensionDistance <= 0f) continue;
            w.GetWorldPose(out var p, out _);
            var q = w.transform.position;
            sum += (p - q).Length() / w.suspensionDistance * Vector3.Dot(c - q, r);
        }
        // The help alone is a stiff spring on the roll: a hard turn set the car rocking from one side's wheels to the
        // other's (an airborne wheel hangs at full travel), with no drive while a wheel was up. It damps the roll too.
        float roll = Vector3.Dot(body.angularVelocity, Vector3.Normalize(body.transform.forward));
        body.AddRelativeTorque(new Vector3(0f, 0f, (sum - roll * RollDamping) * force));
    }

    public override void KnockedLoose(HitEntity? by)
    {
        foreach (var w in wheels) w.brakeTorque = 0f;
    }

    public override void OpenVehicleDoor(VehicleDoor door, bool isGettingIn)
    {
        if (controller != null || vehicleSpecific != null || VehicleSpecificPrefab == null) return;
        var pool = PoolManager.InstanceOrNull;
        if (pool == null) return;
        var data = pool.GetFromPool(VehicleSpecificPrefab);
        vehicleSpecific = data;
        whileDoorOpenLock = true;
        pool.AddBeforeReturnEvent(data, DoorDataReturned);
        SimpleModel?.SetActive(false);
        var parent = MainRigidbody != null ? MainRigidbody.transform : transform;
        data.transform.SetParent(parent, false);
        data.transform.localPosition = Vector3.Zero;
        data.transform.localRotation = Quaternion.Identity;
        float t = 1f;
        if (data is CarSpecific car)
        {
            t = car.GetOutAnimationTime;
            if (car.CarAnimator != null)
            {
                car.CarAnimator.SetBool(CarSpecific.EnterInCarAnimatorBool, isGettingIn);
                car.CarAnimator.SetTrigger(door switch
                {
                    VehicleDoor.LeftDoor => CarSpecific.LeftDoorOpenTrigger,
                    VehicleDoor.RightDoor => CarSpecific.RightDoorOpenTrigger,
                    _ => "",
                });
            }
        }
        StartCoroutine(ReturnToPoolVehicleSpecific(t));
    }

    private void DoorDataReturned(GameObject _)
    {
        whileDoorOpenLock = false;
        vehicleSpecific = null;
        if (SimpleModel != null && controller == null) SimpleModel.SetActive(true);
    }

    public IEnumerator ReturnToPoolVehicleSpecific(float timeDelay)
    {
        var shown = vehicleSpecific;
        yield return new WaitForSeconds(timeDelay * 0.5f);
        if (vehicleSpecific != null && vehicleSpecific == shown) whileDoorOpenLock = false;
        yield return new WaitForSeconds(timeDelay * 0.5f);
        if (vehicleSpecific != null && vehicleSpecific == shown) PoolManager.InstanceOrNull?.ReturnToPool(vehicleSpecific);
    }

    private void ReturnDoorData()
    {
        if (vehicleSpecific != null) PoolManager.InstanceOrNull?.ReturnToPool(vehicleSpecific);
    }

    public override void Drive(Player driver)
    {
        ReturnDoorData();
        base.Drive(driver);
    }

    public override void Init()
    {
        base.Init();
        ChangeBodyColor(BodyRenderers);
    }

    public override void DeInit()
    {
        ReturnDoorData();
        base.DeInit();
    }
}
