using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;

namespace Game.Vehicle;

/// <summary>
/// The car form of the transforming robot: always enterable, it keeps the health it is given (the robot's) and
/// drowns its driver slowly once it sinks deep.
/// </summary>
public class DrivableCarForTransformer : DrivableCar
{
    public const float DamagePerDrow = 10f;
    // The base keeps the water height under this name; the sinking line is its own.
    public const float DrowningHeight = -14f;

    public override bool HasEnterAnimation() => false;
    public override bool HasExitAnimation() => false;
    public override bool IsControlsPlayerAnimations() => true;
    public override bool IsAbleToEnter() => true;

    public override void Init()
    {
        if (VehicleControllerPrefab == null) throw new InvalidOperationException(string.Format(MissingControllerFormat, name));
        GetVehicleStatus()?.Initialization(false);
        ChangeBodyColor(BodyRenderers);
        ApplyCenterOfMass(VehiclePoints.CenterOfMass);
        WaterSensor?.Init();
    }

    protected override void VehicleStep()
    {
        float half = (VehicleSpecificPrefab?.MaxHeight ?? 2f) * 0.5f;
        if (CurrentDriver is Game.Enemy.DriverStatus { IsPlayer: true } driver && transform.position.Y + half < DrowningHeight)
            driver.OnHit(DamageType.Water, null, Time.deltaTime * DamagePerDrow, Vector3.Zero, Vector3.Zero, 0f);
        base.VehicleStep();
    }
}
