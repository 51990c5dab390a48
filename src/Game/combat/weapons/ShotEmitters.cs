using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.Weapons;

/// <summary>Muzzle particles: moved to the muzzle and fired along it by the weapon manager.</summary>
public class GunSFX : Script
{
    [NotCopied] protected ParticleSystem[] emmiters = [];

    public IReadOnlyList<ParticleSystem> Emitters => emmiters;

    protected override void Awake()
    {
        try { emmiters = GetComponentsInChildren<ParticleSystem>(true); }
        catch (Exception e)
        {
            Debug.LogError(e.Message);
            emmiters = [];
        }
    }

    public void Emit(Vector3 position, Vector3 direction)
    {
        transform.position = position;
        if (direction.LengthSquared() > 1e-8f) transform.rotation = Quat.LookRotation(direction);
        foreach (var p in emmiters) p.Play(false);
    }
}

/// <summary>The scene's one bullet-trace emitter.</summary>
public sealed class TraceSFX : GunSFX
{
    public static TraceSFX? Instance => HostSingleton<TraceSFX>.Get();

    protected override void Awake()
    {
        base.Awake();
        HostSingleton<TraceSFX>.TryPublish(this);
    }

    protected override void OnDestroy() => HostSingleton<TraceSFX>.Clear(this);
}

/// <summary>Visible shot objects come from the pool and go back after their life, so rapid fire does not pile them up.</summary>
public static class ShotFxPool
{
    public const float LifeTime = 2f;

    public static GameObject Take(GameObject template, Vector3 at)
    {
        var pool = PoolManager.Instance;
        var fx = pool.GetFromPool(template, at, Quaternion.Identity);
        pool.ReturnToPoolWithDelay(fx, LifeTime);
        return fx;
    }

    /// <summary>As <see cref="Take"/>, or none while every copy is out: a look is never worth the shot or blow it dresses.</summary>
    public static GameObject? TryTake(GameObject template, Vector3 at)
    {
        var pool = PoolManager.Instance;
        if (pool.ConfigOf(template) is { } c && pool.VacantCount(template) == 0 && c.ItemsInUse >= c.MaximumCount) return null;
        return Take(template, at);
    }
}
