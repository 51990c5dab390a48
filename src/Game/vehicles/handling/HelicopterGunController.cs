/*
 * Mounts a minigun and a rocket launcher on a helicopter and fires them while their buttons are
 * held. Init creates both and hooks their attack events, so it must come before any shot.
 * FixedUpdate then checks CanShoot, refreshes the reload indicator and calls ShootMinigun or
 * ShootLauncher. Both end in Shoot, which takes the camera's direction, passes it through AheadOf
 * and hands it to the weapon's Attack. The launcher's attack event moves currentLauncherPointIndex
 * on, which decides where the next rocket leaves.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.UI;
using Game.Weapons;

namespace Game.Vehicle;

/// <summary>
/// The helicopter's minigun and rocket pods: they fire where the camera aims, never behind the nose, and
/// only while it is in the air; the rockets leave from each pod in turn.
/// </summary>
public class HelicopterGunController : VehicleGunController
{
    public const string MinigunShootStateName = "Fire";
    public const string LauncherShootStateName = "Fire2";
    public const int MinigunXMaxAngle = 45;
    public const int MinigunYMaxAngle = 70;
    public const int LauncherXMaxAngle = 10;
    public const int LauncherYMaxAngle = 70;

    public RangedWeapon? MinigunPrefab;
    public RangeWeaponProjectile? LauncherPrefab;
    [NotCopied] private List<GameObject> launcherPoints = new();
    [NotCopied] private int currentLauncherPointIndex;
    [NotCopied] private RangedWeapon? minigunInstance;
    [NotCopied] private RangeWeaponProjectile? launcherInstance;
    [NotCopied] private DrivableHelicopter? currentHelicopter;
    [NotCopied] private HelicopterController? helicopterController;
    [NotCopied] private Image? shootIndicator;
    [NotCopied] private bool indicatorTaken;
    [NotCopied] private AudioSource? audioSource;

    public int CurrentLauncherPointIndex => currentLauncherPointIndex;
    public RangedWeapon? Minigun => minigunInstance;
    public RangeWeaponProjectile? Launcher => launcherInstance;

    protected override void Awake() => audioSource = GetComponent<AudioSource>();

    public override void Init(DrivableVehicle vehicle, HitEntity? driver)
    {
        currentHelicopter = vehicle as DrivableHelicopter;
        launcherPoints = currentHelicopter?.RocketsPoints ?? new();
        currentLauncherPointIndex = 0;
        helicopterController = vehicle.controller as HelicopterController;
        vehStatus = vehicle.GetVehicleStatus();
        var gunPoint = currentHelicopter?.MinigunPoint?.transform;
        minigunInstance = Mount(MinigunPrefab, gunPoint, gunPoint, driver, "minigun");
        if (minigunInstance != null)
        {
            minigunInstance.InflictDamageEvent = BulletHit;
            minigunInstance.PerformAttackEvent = w => w.PlayAttackSound(audioSource);
        }
        var first = launcherPoints.Count > 0 ? launcherPoints[0].transform : null;
        launcherInstance = Mount(LauncherPrefab, first, first, driver, "rocket launcher");
        if (launcherInstance != null)
        {
            if (currentHelicopter != null) launcherInstance.BaseRigidbody = currentHelicopter.MainRigidbody;
            // The pod changes when the weapon reports an attack, not when the button is read, so
            // holding the button does not by itself skip pods.
            launcherInstance.PerformAttackEvent = w =>
            {
                NextLauncherPoint();
                w.PlayAttackSound(audioSource);
            };
        }
    }

    public override void DeInit()
    {
        Unmount(ref minigunInstance);
        Unmount(ref launcherInstance);
        currentHelicopter = null;
        // Makes CanShoot false, so the buttons go dead until the next Init.
        helicopterController = null;
    }

    private void NextLauncherPoint()
    {
        currentLauncherPointIndex++;
        // With two pods the index runs 0, 1, 0; with an empty list it stays 0.
        if (currentLauncherPointIndex >= launcherPoints.Count) currentLauncherPointIndex = 0;
    }

    /// <summary>Guns answer only in the air, once the controller has started.</summary>
    public bool CanShoot => helicopterController is { IsInitialized: true, IsGrounded: false };

    protected override void FixedUpdate()
    {
        if (!CanShoot) return;
        if (!indicatorTaken)
        {
            // Marked before the search, so a missing panel is looked for once and not on each
            // step.
            indicatorTaken = true;
            shootIndicator = HostSingleton<HelicopterControlPanel>.GetOrFind(true)?.ReloadIndicator;
        }
        if (shootIndicator != null) shootIndicator.fillAmount = ReloadFill(launcherInstance);
        if (Controls.GetButton(MinigunShootStateName)) ShootMinigun();
        if (Controls.GetButton(LauncherShootStateName)) ShootLauncher();
    }

    public void ShootMinigun()
    {
        // Checked here as well as in FixedUpdate because the method is public and can be called on
        // its own.
        if (CanShoot && minigunInstance != null) Shoot(minigunInstance);
    }

    public void ShootLauncher()
    {
        if (!CanShoot || launcherInstance == null) return;
        // One launcher serves all the pods: its muzzle moves to the current pod just before the
        // shot. Without pods the muzzle stays as it was.
        if (currentLauncherPointIndex < launcherPoints.Count) launcherInstance.Muzzle = launcherPoints[currentLauncherPointIndex].transform;
        Shoot(launcherInstance);
    }

    /// <summary>Along the camera's aim, with the part behind the helicopter's nose dropped.</summary>
    private void Shoot(RangedWeapon weapon)
    {
        CameraShot(weapon, out var direction);
        var frame = currentHelicopter != null ? currentHelicopter.transform : transform;
        weapon.Attack(Driver, AheadOf(frame, direction));
    }

    /// <summary>The direction in the frame, its backward part made zero.</summary>
    public static Vector3 AheadOf(Transform frame, Vector3 direction)
    {
        var local = Vector3.Transform(direction, Quaternion.Inverse(frame.rotation));
        // An aim of (0.6, 0, -0.8) in the helicopter's frame becomes (0.6, 0, 0), so the shot
        // leaves sideways; the result is not brought back to unit length.
        if (local.Z < 0f) local.Z = 0f;
        return Vector3.Transform(local, frame.rotation);
    }
}
