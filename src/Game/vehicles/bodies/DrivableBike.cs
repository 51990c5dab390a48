using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;

namespace Game.Vehicle;

/// <summary>
/// A bicycle: the rider is seated on the bike's own skeleton and animated by the bike; it deals no collision
/// damage, and a crash hands the contact to its controller, which may throw the rider off.
/// </summary>
public class DrivableBike : DrivableVehicle
{
    public Transform? metarig;
    public Transform? DriverStatPoint;
    public BikeTrigger? BikeTrigger;
    [NotCopied] private Animator? bodyAnimator;

    public Animator? animator => bodyAnimator ??= GetComponent<Animator>();

    public override Transform? SeatedRig => metarig;
    public override VehicleType GetVehicleType() => VehicleType.Bicycle;
    public override bool HasEnterAnimation() => false;
    public override bool HasExitAnimation() => false;
    public override bool IsControlsPlayerAnimations() => true;

    public override void Init() { }

    public override void Drive(Player driver)
    {
        base.Drive(driver);
        if (BikeTrigger == null) return;
        BikeTrigger.enabled = true;
        BikeTrigger.Init();
    }

    public override void GetOut()
    {
        base.GetOut();
        if (BikeTrigger != null) BikeTrigger.enabled = false;
    }

    public override void Contact(VehicleContact c)
    {
        if (PlayerInteractionsManager.Instance is { inVehicle: true } && controller is BikeController bike) bike.DropFromSpeed(c.NormalSpeed);
    }
}
