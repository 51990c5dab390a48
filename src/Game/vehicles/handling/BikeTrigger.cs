using Cityborne.Engine;
using Game.Character;
using Game.GlobalComponent;

namespace Game.Vehicle;

/// <summary>A two-wheeler's fall sensor: whatever of the world it touches, bar the rider and the sensors, throws him off.</summary>
public sealed class BikeTrigger : Script
{
    [NotCopied] public VehicleController? controller;

    public static int collisionSensorLayerNumber => GameLayers.CollisionSensor;

    public void Init() => controller = transform.parent?.GetComponentInParent<DrivableVehicle>()?.controller;

    protected override void OnTriggerEnter(Collider other)
    {
        var hub = PlayerInteractionsManager.Instance;
        if (!enabled || hub == null || !hub.inVehicle) return;
        if (other.gameObject.layer == collisionSensorLayerNumber) return;
        if (hub.Player is { } player && other.transform.IsChildOf(player.transform)) return;
        if (controller != null && controller.isActiveAndEnabled) controller.DropFrom();
    }
}
