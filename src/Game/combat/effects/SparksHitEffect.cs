using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.Character.Extras;

/// <summary>The scene's sparks at hard hit points: it moves to the point and plays its particle systems.</summary>
public sealed class SparksHitEffect : Script
{
    [NotCopied] private ParticleSystem[] emmiters = [];

    public static SparksHitEffect? Instance => HostSingleton<SparksHitEffect>.Get();

    protected override void Awake()
    {
        try { emmiters = GetComponentsInChildren<ParticleSystem>(); }
        catch (Exception ex) { Debug.LogException(ex); }
        HostSingleton<SparksHitEffect>.TryPublish(this);
    }

    protected override void OnDestroy() => HostSingleton<SparksHitEffect>.Clear(this);

    public void Emit(Vector3 pos)
    {
        transform.position = pos;
        foreach (var e in emmiters) e.Play();
    }
}
