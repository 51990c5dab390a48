/*
 * Adapts the shared vehicle behaviour to a machine that must not tip over while driven. Drive
 * locks the tilt and attaches the gun controller after the base has taken the handling controller;
 * GetOut undoes both. Init and DeInit call the base first and then reset the body's inertia.
 */
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Vehicle;

namespace Game.Mech;

/// <summary>
/// A walking machine, moved by its own animation. While driven it stays upright (no pitch or roll of its
/// body) and carries its beam guns and launcher.
/// </summary>
public class DrivableMech : DrivableVehicle
{
    public MechGunController? GunControllerPrefab;
    public MechAnimationController? AnimationController;
    public GameObject? mainTarget;
    public GameObject? rotatedPart;
    public CapsuleCollider? mainCollider;
    public Transform? fixCameraTarget;
    public GameObject? LasergunPoint1;
    public GameObject? LasergunPoint2;
    public GameObject? LauncherPoint1;
    public GameObject? testObject;
    [NotCopied] private MechGunController? gunControll;

    public MechGunController? GunController => gunControll;

    public override VehicleType GetVehicleType() => VehicleType.Mech;
    public override bool HasEnterAnimation() => false;
    public override bool HasExitAnimation() => false;

    public void FreezeRotation(bool freeze)
    {
        if (MainRigidbody is not { } body) return;
        // Only X and Z are locked, so the mech can still turn about Y. Unfreezing clears every
        // constraint on the body, not just these two.
        body.constraints = freeze ? RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ : RigidbodyConstraints.None;
    }

    public override void Init()
    {
        base.Init();
        // The base Init may set a box inertia computed from the status collider. The reset has to
        // follow it, or that box inertia would stay in force.
        MainRigidbody?.ResetInertiaTensor();
        if (AnimationController == null) AnimationController = GetComponent<MechAnimationController>();
    }

    public override void DeInit()
    {
        base.DeInit();
        MainRigidbody?.ResetInertiaTensor();
    }

    public override void Drive(Player driver)
    {
        base.Drive(driver);
        FreezeRotation(true);
        if (gunControll == null) gunControll = VehicleGunController.Attach(GunControllerPrefab, this, driver);
    }

    public override void GetOut()
    {
        base.GetOut();
        FreezeRotation(false);
        VehicleGunController.Detach(ref gunControll);
    }
}
