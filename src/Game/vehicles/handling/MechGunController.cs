/*
 * Mounts two beam guns and a launcher on a mech and fires them while their buttons are held. Init
 * sets currentMech, without which Update does nothing, and DeInit unmounts the weapons and clears
 * it. Both fire methods take their direction from CameraShot; the launcher shoots wherever that
 * points, while each beam must also pass DirectionPermittedForShooting. MechAnimationController
 * asks the same test before it shows the shoot pose.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.UI;
using Game.Vehicle;
using Game.Weapons;

namespace Game.Mech;

/// <summary>
/// A mech's two beam guns and its launcher, fired where the camera aims; the beams only within a cone in
/// front of the mech (its models face along their negative forward axis).
/// </summary>
public class MechGunController : VehicleGunController
{
    public const string FirstWeaponShootStateName = "Fire";
    public const string SecondWeaponShootStateName = "Fire2";

    public bool LimitedShotDirections = true;
    /// <summary>
    /// Degrees to either side of straight ahead, so 25 allows a span of 50.
    /// </summary>
    public int PermittedAngleForShooting = 25;
    public int WeaponLayerMask = ~0;
    public int GroundLayerMask = ~0;
    public RangedWeapon? RangedWeaponPrefab;
    public RangeWeaponProjectile? LauncherPrefab;
    [NotCopied] private AudioSource? audioSource;
    [NotCopied] private RangedWeapon? rangedWeapon1, rangedWeapon2;
    [NotCopied] private RangeWeaponProjectile? rangeWeaponProjectile;
    [NotCopied] private Image? RechargeIndicator;
    [NotCopied] private DrivableMech? currentMech;

    public RangedWeapon? Beam1 => rangedWeapon1;
    public RangedWeapon? Beam2 => rangedWeapon2;
    public RangeWeaponProjectile? Launcher => rangeWeaponProjectile;

    protected override void Awake() => audioSource = GetComponent<AudioSource>();

    public override void Init(DrivableVehicle vehicle, HitEntity? driver)
    {
        currentMech = vehicle as DrivableMech;
        vehStatus = vehicle.GetVehicleStatus();
        RechargeIndicator = MechControlPanel.Instance.ReloadIndicator;
        // The Driver already held wins; the argument is used when there is none.
        var owner = Driver ?? driver;
        var launchPoint = currentMech?.LauncherPoint1?.transform;
        rangeWeaponProjectile = Mount(LauncherPrefab, launchPoint?.parent, launchPoint, owner, "launcher");
        if (rangeWeaponProjectile != null) rangeWeaponProjectile.PerformAttackEvent = OnLauncherShot;
        rangedWeapon1 = Mount(RangedWeaponPrefab, currentMech?.LasergunPoint1?.transform, null, owner, "first beam gun");
        rangedWeapon2 = Mount(RangedWeaponPrefab, currentMech?.LasergunPoint2?.transform, null, owner, "second beam gun");
        foreach (var beam in new[] { rangedWeapon1, rangedWeapon2 })
            if (beam != null)
            {
                // The beam fires from its own muzzle, not its mount.
                beam.Muzzle = beam.transform.Find(RangedWeapon.MuzzleName) ?? beam.transform;
                beam.InflictDamageEvent = BulletHit;
            }
        // The first beam alone carries the attack sound, since FireBeams tries both guns in the
        // same pass.
        if (rangedWeapon1 != null) rangedWeapon1.PerformAttackEvent = w => w.PlayAttackSound(audioSource);
    }

    public override void DeInit()
    {
        Unmount(ref rangedWeapon1);
        Unmount(ref rangedWeapon2);
        Unmount(ref rangeWeaponProjectile);
        currentMech = null;
    }

    protected override void Update()
    {
        if (currentMech == null) return;
        if (Controls.GetButton(SecondWeaponShootStateName)) FireLauncher();
        if (Controls.GetButton(FirstWeaponShootStateName)) FireBeams();
        if (RechargeIndicator != null) RechargeIndicator.fillAmount = ReloadFill(rangeWeaponProjectile);
    }

    public void FireLauncher()
    {
        var l = rangeWeaponProjectile;
        if (l == null) return;
        var cast = CameraShot(l, out var direction);
        if (l.Homing)
        {
            // A homing shot follows the entity the cast met. Failing that it goes to the point
            // that was hit, and with no hit at all to a point AttackDistance along the aim from
            // the launcher.
            if (cast?.HitEntity is { } target) l.HomingAttack(Driver, target);
            else l.HomingAttack(Driver, cast?.HitPosition ?? l.transform.position + direction * l.AttackDistance);
        }
        else l.Attack(Driver, direction);
    }

    public void FireBeams()
    {
        foreach (var beam in new[] { rangedWeapon1, rangedWeapon2 })
        {
            if (beam == null) continue;
            CameraShot(beam, out var direction);
            // Tested for each beam with its own direction, so one can fire while the other is held
            // back.
            if (DirectionPermittedForShooting(direction)) beam.Attack(Driver, direction);
        }
    }

    /// <summary>Whether a shot along the direction lies within the cone in front of the mech.</summary>
    public bool DirectionPermittedForShooting(Vector3 direction)
    {
        if (!LimitedShotDirections) return true;
        var body = currentMech != null ? currentMech.transform : transform;
        var f = body.forward;
        var n = Vec3.Normalized(direction);
        // The mech looks along minus f, so a shot ahead has a negative dot product. This test is
        // needed because the sine below cannot tell front from rear: 10 and 170 degrees off give
        // the same value.
        if (Vector3.Dot(f, n) > -0.2f) return false;
        // The Y part of the cross product is the sideways sine. With a level mech, a level shot 20
        // degrees off gives 0.342 and so 20, which passes a limit of 25, while 30 degrees off
        // fails. The clamp keeps rounding past 1 from making Asin return NaN.
        float angle = MathF.Asin(Mathf.Clamp(Vector3.Cross(n, f).Y, -1f, 1f)) * Mathf.Rad2Deg;
        return MathF.Abs(angle) <= PermittedAngleForShooting;
    }

    private void OnLauncherShot(Weapon w)
    {
        if (w is not RangedWeapon l) return;
        // Played at the launcher's position, not through audioSource, which the first beam uses.
        AudioSource.PlayClipAtPoint(l.SoundAttack, l.transform.position);
        if (WeaponManager.Instance is { } m && l.Muzzle != null) m.StartShootSFX(l.Muzzle, l.ShotSfx);
    }
}
