/*
 * Aims a tank's turret and barrel at the point under the camera's aim and fires its main gun. Init
 * takes the turret parts from the DrivableTank, mounts the weapon and sets up the hinge; DeInit
 * unmounts it and lets go of the tank. Between them FixedUpdate finds the aim point and passes it
 * to AimAt, while Update shows the reload state and fires on the button. Both do nothing unless a
 * weapon is mounted and the tank's TankController has its engine enabled.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.UI;
using Game.Weapons;

namespace Game.Vehicle;

/// <summary>
/// The tank's turret and main gun: the turret on its hinge is turned by torque toward where the camera aims,
/// the barrel follows within its elevation limits, and each shell kicks the turret back.
/// </summary>
public class TankGunController : VehicleGunController
{
    public const string ShootStateName = "Fire";

    [NotCopied] public GameObject? Tower, MainGun, MainGunOut;
    public RangeWeaponProjectile? LauncherPrefab;
    public int FirekickForce = 500;
    public int RotationTorque = 100;
    public int MainGunSlerpSpeed = 5;
    public float MaximumAngularVelocity = 1f;
    public int MaximumRotaitonLimit = 160;
    public float MinElevationLimit = 10f;
    public float MaxElevationLimit = 25f;
    public bool UseLimitsForRotation = true;
    [NotCopied] private Rigidbody? rigidBody;
    [NotCopied] private RangeWeaponProjectile? tankWeapon;
    [NotCopied] private HingeJoint? joint;
    [NotCopied] private float inputSteer;
    [NotCopied] private Image? shootIndicator;
    [NotCopied] private bool indicatorTaken;
    [NotCopied] private TankController? currTankController;
    [NotCopied] private DrivableTank? tank;

    public RangeWeaponProjectile? Weapon => tankWeapon;
    public float InputSteer => inputSteer;

    public override void Init(DrivableVehicle vehicle, HitEntity? driver)
    {
        tank = vehicle as DrivableTank;
        // The vehicle's controller must already be assigned when this runs: without a
        // TankController here EngineOn stays false and the gun neither aims nor fires.
        currTankController = vehicle.controller as TankController;
        vehStatus = vehicle.GetVehicleStatus();
        Tower = tank?.Tower;
        MainGun = tank?.MainGun;
        MainGunOut = tank?.MainGunOut;
        var muzzle = MainGunOut?.transform;
        tankWeapon = Mount(LauncherPrefab, muzzle, muzzle, driver, "main gun");
        if (tankWeapon != null) tankWeapon.PerformAttackEvent = OnShot;
        rigidBody = Tower?.GetComponent<Rigidbody>();
        // Caps the slew at 1 radian a second by default, however long the torque in AimAt keeps
        // pushing.
        if (rigidBody != null) rigidBody.maxAngularVelocity = MaximumAngularVelocity;
        joint = Tower?.GetComponent<HingeJoint>();
        if (joint != null)
        {
            joint.useLimits = UseLimitsForRotation;
            // The default of 160 each way lets the turret cover 320 of the 360 degrees.
            if (UseLimitsForRotation) joint.limits = new JointLimits { min = -MaximumRotaitonLimit, max = MaximumRotaitonLimit };
        }
    }

    public override void DeInit()
    {
        Unmount(ref tankWeapon);
        if (MainGun != null)
        {
            // Negative pitch points up, so the barrel is left raised to its upper limit; yaw and
            // roll stay.
            var e = MainGun.transform.localEulerAngles;
            MainGun.transform.localEulerAngles = new Vector3(-MaxElevationLimit, e.Y, e.Z);
        }
        tank = null;
        currTankController = null;
    }

    private bool EngineOn => currTankController is { EngineEnabled: true };

    protected override void Update()
    {
        if (!EngineOn || tankWeapon == null) return;
        // The panel is asked once and its answer kept, even when it is null, so there is no
        // look-up every frame.
        if (!indicatorTaken)
        {
            indicatorTaken = true;
            shootIndicator = TankControlPanel.Instance?.ReloadIndicator;
        }
        if (shootIndicator != null) shootIndicator.fillAmount = ReloadFill(tankWeapon);
        if (Controls.GetButton(ShootStateName)) Fire();
    }

    /// <summary>The shell goes along the barrel; its owner stays the driver.</summary>
    public void Fire()
    {
        if (tankWeapon == null) return;
        var muzzle = MainGunOut != null ? MainGunOut.transform : tankWeapon.transform;
        tankWeapon.Attack(null, muzzle.forward);
    }

    protected override void FixedUpdate()
    {
        if (!EngineOn || tankWeapon == null) return;
        AimAt(AimPoint(), Time.deltaTime);
    }

    /// <summary>Where the camera aims, past this tank's own hull and turret.</summary>
    private Vector3 AimPoint()
    {
        var cast = CameraShot(tankWeapon!, out var direction);
        var from = Camera.main is { } cam ? cam.transform.position : transform.position;
        // A hit on this tank's own parts would pull the aim onto itself, so it counts as no hit,
        // and a point at the weapon's full range along the camera's direction is used instead.
        bool own = cast?.TargetObject != null && cast.TargetObject.GetComponentInParent<DrivableTank>() == tank;
        if (cast?.TargetObject != null && !own) return cast.HitPosition;
        return from + direction * tankWeapon!.AttackDistance;
    }

    /// <summary>Turns the turret toward a point and slews the barrel onto it.</summary>
    public void AimAt(Vector3 p, float dt)
    {
        if (Tower != null)
        {
            var t = Tower.transform;
            var q = t.InverseTransformPoint(p);
            float len = q.Length();
            // The sideways share of the direction in turret space, from -1 to 1. A target at local
            // (3, 0, 4) has length 5 and gives 0.6, so 60 of the default 100 torque; the push
            // fades as the turret comes round. The length test avoids dividing by zero.
            inputSteer = len > 1e-4f ? q.X / len : 0f;
            float torque = MathF.Abs(inputSteer) * RotationTorque;
            rigidBody?.AddTorque(t.up * (inputSteer <= 0f ? -torque : torque));
        }
        if (MainGun == null) return;
        var g = MainGun.transform;
        var look = p - g.position;
        // A target on the barrel's own position has no direction to normalize, so the barrel then
        // keeps its rotation. At a dt of 0.02 the default speed closes a tenth of the remaining
        // angle.
        if (look.LengthSquared() > 1e-6f)
            g.rotation = Quaternion.Slerp(g.rotation, Quat.LookRotation(Vector3.Normalize(look), t2Up()), dt * MainGunSlerpSpeed);
        // Dropping local yaw and roll leaves traverse to the turret alone; the barrel only
        // pitches.
        g.localEulerAngles = new Vector3(ClampPitch(g.localEulerAngles.X), 0f, 0f);

        Vector3 t2Up() => Tower != null ? Tower.transform.up : Vector3.UnitY;
    }

    /// <summary>The barrel's local pitch (0..360, positive down) within its limits; exactly 0 and 180 stay as they are.</summary>
    public float ClampPitch(float x)
    {
        // The lower half of the circle is downward pitch: 12 becomes 10 and 7 stays 7.
        if (x > 0f && x < 180f) return Mathf.Clamp(x, -MinElevationLimit, MinElevationLimit);
        // Upward pitch reads as just under 360, so it is made negative before clamping: 350
        // becomes -10, and 330 becomes -30 and then -25.
        if (x > 180f && x < 360f) return Mathf.Clamp(x - 360f, -MaxElevationLimit, MaxElevationLimit);
        return x;
    }

    private void OnShot(Weapon w)
    {
        if (w is not RangedWeapon gun) return;
        AudioSource.PlayClipAtPoint(gun.SoundAttack, gun.transform.position);
        if (WeaponManager.Instance is { } m && gun.Muzzle != null) m.StartShootSFX(gun.Muzzle, gun.ShotSfx);
        // As a velocity change the kick ignores the turret's mass. It follows the turret's forward
        // axis, so the barrel's elevation does not alter it.
        if (rigidBody != null && Tower != null) rigidBody.AddForce(-Tower.transform.forward * FirekickForce, ForceMode.VelocityChange);
    }
}
