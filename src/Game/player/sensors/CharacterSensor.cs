using Cityborne.Engine;
using Game.Vehicle;

namespace Game.Character.CharacterController;

/// <summary>
/// The player's proximity trigger: calm people he comes near greet him, and vehicles inside it offer
/// themselves to the hub, as walk obstacles while he walks to a car and as get-in candidates otherwise;
/// a metro station he stands at offers its get-in button.
/// </summary>
public sealed class CharacterSensor : Script
{
    protected override void OnTriggerEnter(Collider other)
    {
        var voice = other.GetComponentInParent<TalkingObject>();
        if (voice != null && voice.IsGreetingAvaible) voice.TalkPhraseOfType(PhraseType.Greeting);
    }

    protected override void OnTriggerStay(Collider other)
    {
        var hub = PlayerInteractionsManager.Instance;
        var player = hub?.Player;
        if (hub == null || player == null) return;
        if (other.GetComponent<Game.GlobalComponent.Metro>() is { } station)
        {
            if (player.AnimController?.IsSuperFlying != true && Game.GlobalComponent.MetroManager.InstanceExists)
                Game.GlobalComponent.MetroManager.Instance.OfferStation(station);
            return;
        }
        if (other.GetComponentInParent<DrivableVehicle>() is not { } vehicle) return;
        if (player.MoveToCar) hub.AddObstacle(vehicle);
        else hub.NewNearestVehicle(vehicle);
    }
}
