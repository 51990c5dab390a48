using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;

namespace Game.Character;

/// <summary>
/// The hub through which other code reaches the single player. This holds what the player
/// character itself needs (who the player is); entering vehicles, teleport and the rest of the hub
/// come with the player-lifecycle work.
/// </summary>
public sealed class PlayerInteractionsManager : Script
{
    public Player? Player;

    /// <summary>The scene's hub; found in the loaded scenes when read before it woke.</summary>
    public static PlayerInteractionsManager? Instance
    {
        get
        {
            var v = HostSingleton<PlayerInteractionsManager>.Get();
            if (v != null) return v;
            v = GameObject.FindObjectOfType<PlayerInteractionsManager>();
            if (v != null) HostSingleton<PlayerInteractionsManager>.TryPublish(v);
            return v;
        }
    }

    protected override void Awake() => HostSingleton<PlayerInteractionsManager>.TryPublish(this);

    protected override void OnDestroy() => HostSingleton<PlayerInteractionsManager>.Clear(this);
}
