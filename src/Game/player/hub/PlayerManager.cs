using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.Character;

/// <summary>
/// The scene's player manager. This holds the default ragdoll the player turns into; switching
/// player models and the rest of the manager come with the player-lifecycle work.
/// </summary>
public sealed class PlayerManager : Script
{
    public GameObject? PlayerRagdoll;

    public static PlayerManager? Instance
    {
        get
        {
            var v = HostSingleton<PlayerManager>.Get();
            if (v != null) return v;
            v = FindObjectOfType<PlayerManager>();
            if (v != null) HostSingleton<PlayerManager>.TryPublish(v);
            return v;
        }
    }

    protected override void Awake() => HostSingleton<PlayerManager>.TryPublish(this);

    protected override void OnDestroy() => HostSingleton<PlayerManager>.Clear(this);
}
