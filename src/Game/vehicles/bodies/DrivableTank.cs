using Cityborne.Engine;
using Game.Character.CharacterController;

namespace Game.Vehicle;

/// <summary>
/// A tank: tracked sides of wheel contacts, idler gears, the turret on its hinge and its gun. It neither
/// takes nor deals damage by ramming and makes no impact sound; its gun controller is held while driven.
/// </summary>
public class DrivableTank : DrivableVehicle
{
    public TankGunController? GunController;
    public List<Transform> WheelTransformLeft = new();
    public List<Transform> WheelTransformsRight = new();
    public List<WheelCollider> WheelCollidersLeft = new();
    public List<WheelCollider> WheelCollidersRight = new();
    public List<Transform> UselessGearTransformsLeft = new();
    public List<Transform> UselessGearTransformsRight = new();
    public List<Transform> TrackBoneTransformsLeft = new();
    public List<Transform> TrackBoneTransformsRight = new();
    public Renderer? TrackObjectLeft;
    public Renderer? TrackObjectRight;
    public GameObject? ExhaustGasPoint;
    public GameObject? Tower;
    public GameObject? MainGun;
    public GameObject? MainGunOut;
    [NotCopied] private TankGunController? gunControll;

    public TankGunController? HeldGunController => gunControll;

    public override VehicleType GetVehicleType() => VehicleType.Tank;
    public override bool HasEnterAnimation() => false;
    public override bool HasExitAnimation() => false;

    public override void Drive(Player driver)
    {
        base.Drive(driver);
        if (gunControll == null) gunControll = VehicleGunController.Attach(GunController, this, driver);
    }

    public override void GetOut()
    {
        base.GetOut();
        VehicleGunController.Detach(ref gunControll);
    }

    public override void DeInit()
    {
        base.DeInit();
        VehicleGunController.Detach(ref gunControll);
    }

    public override void HandleContact(Collision collision) { }
    public override void OnCollisionSpecific(VehicleContact contact) { }
}
