using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;

namespace Game.Vehicle;

/// <summary>
/// A motorcycle: entered at any speed, left on the side opposite a car's, held upright while ridden, and a
/// seated rider who is hit or crashes falls off as a ragdoll.
/// </summary>
public class DrivableMotorcycle : DrivableVehicle
{
    public const float SpeedForDrop = 5f;
    public const float DamageForDropMultipler = 0.003f;
    public const float StopBrakeTorque = 400f;
    public const float SteerStabilizationRate = 15f;

    public Transform? DriverStatPoint;
    public BikeTrigger? BikeTrigger;
    // The hero's figure has no get-on clips: he sits down at once and the exit is played.
    public bool HasEnterAnim = true;
    public bool HasExitAnim = true;
    [NotCopied] private Animator? bodyAnimator;
    [NotCopied] private DummyDriver? subscribedDriver;

    public Animator? animator => bodyAnimator ??= GetComponent<Animator>();

    public override VehicleType GetVehicleType() => VehicleType.Motorbike;
    public override bool HasEnterAnimation() => HasEnterAnim;
    public override bool HasExitAnimation() => HasExitAnim;
    public override bool IsControlsPlayerAnimations() => false;
    public override bool IsAbleToEnter() => !(DeepInWater && WaterSensor is { InWater: true });

    public override void Init()
    {
        GetVehicleStatus()?.Initialization(true);
        ChangeBodyColor(BodyRenderers);
        PoolManager.InstanceOrNull?.AddBeforeReturnEvent(gameObject, _ =>
        {
            MainRigidbody?.ResetInertiaTensor();
            ConstraintsSetup(false);
        });
        var body = MainRigidbody;
        if (body == null) return;
        var kept = body.constraints;
        body.constraints = RigidbodyConstraints.None;
        ApplyCenterOfMass(VehiclePoints.CenterOfMass);
        body.constraints = kept;
    }

    public override void Drive(Player driver)
    {
        base.Drive(driver);
        ApplyCenterOfMass(VehiclePoints.CenterOfMass);
        ConstraintsSetup(true);
        if (BikeTrigger != null)
        {
            BikeTrigger.enabled = true;
            BikeTrigger.Init();
        }
    }

    public override void GetOut()
    {
        base.GetOut();
        if (BikeTrigger != null) BikeTrigger.enabled = false;
    }

    public override void ConstraintsSetup(bool isIn)
    {
        if (MainRigidbody is { } body) body.constraints = isIn ? RigidbodyConstraints.FreezeRotationZ : RigidbodyConstraints.None;
    }

    /// <summary>The lean of a bike ridden by someone else: its roll eased toward half the steering, opposite.</summary>
    public override void SteerStabilization(float steer)
    {
        var body = MainRigidbody;
        if (body == null) return;
        var e = Quat.ToEuler(body.rotation);
        float roll = Mathf.LerpAngle(e.Z, steer * -0.5f, Time.deltaTime * SteerStabilizationRate);
        var v = Quat.ToEuler(transform.rotation);
        body.rotation = Quat.Euler(v.X, v.Y, roll);
    }

    public override void ApplyStabilization(float force) { }

    public override void StopVehicle()
    {
        foreach (var w in GetComponentsInChildren<WheelCollider>(true))
        {
            w.motorTorque = 0f;
            w.brakeTorque = StopBrakeTorque;
        }
        if (MainRigidbody is { } body) body.velocity = Vector3.Zero;
    }

    public override Vector3 GetExitPosition(bool toLeft) => EnterPoint(toLeft ? 0 : 1).position;

    /// <summary>Blocked only when both sides are; the offset leads to the free side's entry point, or up.</summary>
    public override bool IsDoorBlockedOffset(int mask, Transform driver, out Vector3 offset, bool horizontalCheckOnly)
    {
        offset = Vector3.Zero;
        float height = VehicleSpecificPrefab != null ? VehicleSpecificPrefab.MaxHeight : 2f;
        var o = transform.position + transform.up * (height * 0.5f);
        var right = Vector3.Normalize(transform.right);
        bool left = Physics.Raycast(o, -right, out _, ExitLeftMinDistance, mask, QueryTriggerInteraction.Ignore);
        bool rightHit = Physics.Raycast(o, right, out _, ExitRightMinDistance, mask, QueryTriggerInteraction.Ignore);
        if (left) offset = EnterPoint(0).position - driver.position;
        if (rightHit) offset = EnterPoint(1).position - driver.position;
        if (left && rightHit) offset = Vector3.UnitY * ExitUpMinDistance;
        return left && rightHit;
    }

    public override void SetDummyDriver(DummyDriver? driver)
    {
        base.SetDummyDriver(driver);
        if (DummyDriver is not { DriverStatus: { } status } seated) return;
        status.DamageEvent += OnDriverStatusDamageEvent;
        subscribedDriver = seated;
        PoolManager.InstanceOrNull?.AddBeforeReturnEvent(seated, _ =>
        {
            status.DamageEvent -= OnDriverStatusDamageEvent;
            if (subscribedDriver == seated) subscribedDriver = null;
            if (controller != null) return;
            ConstraintsSetup(false);
            MainRigidbody?.ResetInertiaTensor();
        });
    }

    /// <summary>A hit rider falls off away from whoever hit him, the harder the farther.</summary>
    public override void OnDriverStatusDamageEvent(float damage, HitEntity? owner)
    {
        var seated = DummyDriver;
        if (seated == null || owner == null) return;
        var away = owner.transform.position - seated.transform.position;
        var d = away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) * damage * -DamageForDropMultipler : Vector3.Zero;
        ThrowRider(seated, owner, d);
    }

    /// <summary>A kick or a rope pull: the body lets go and a seated rider falls off upward as a ragdoll.</summary>
    public void ThrowRiderOff(HitEntity? disturber, bool canWakeUp)
    {
        if (DummyDriver is not { } seated) return;
        ConstraintsSetup(false);
        seated.DropRagdoll(disturber, transform.up, canWakeUp && !seated.DriverDead, false, 0f);
    }

    private void ThrowRider(DummyDriver seated, HitEntity? attacker, Vector3 push)
    {
        seated.DropRagdoll(attacker, push, !seated.DriverDead, false, 0f);
        ConstraintsSetup(false);
        MainRigidbody?.ResetInertiaTensor();
    }

    /// <summary>A crash throws off the player (through the controller) or the seated rider (above 5 m/s closing in).</summary>
    public override void Contact(VehicleContact c)
    {
        base.Contact(c);
        float s = c.NormalSpeed;
        if (controller is MotorcycleController moto) moto.DropFromSpeed(s);
        if (s > SpeedForDrop && DummyDriver is { } seated)
        {
            var attacker = FindOtherStatus(c.Other)?.GetVehicleDriver();
            ThrowRider(seated, attacker, c.Normal);
        }
    }

    private static VehicleStatus? FindOtherStatus(GameObject o) => o.GetComponentInChildren<VehicleStatus>() ?? o.GetComponentInParent<VehicleStatus>();
}
