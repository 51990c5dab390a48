using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.GlobalComponent.Quality;

namespace Game.Character.Extras;

/// <summary>A scene-wide hit visual: it gathers the particle systems below it and shows itself at a hit point.</summary>
public abstract class BaseHitEffect : Script
{
    [NotCopied] protected ParticleSystem[] emmiters = [];

    protected override void Awake() => emmiters = HitVisuals.Gather(this);

    public abstract void Emit(Vector3 pos);
}

/// <summary>What the hit visuals share: gathering their particles, playing them at a point, pooled splashes.</summary>
public static class HitVisuals
{
    public static ParticleSystem[] Gather(Component owner)
    {
        try { return owner.GetComponentsInChildren<ParticleSystem>(); }
        catch (Exception ex) { Debug.LogException(ex); return []; }
    }

    public static void PlayAt(Transform self, ParticleSystem[] emmiters, Vector3 pos)
    {
        self.position = pos;
        foreach (var e in emmiters)
        {
            try { e.Play(); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    /// <summary>One random splash of the templates from the pool, handed back after its time; the own particles without templates.</summary>
    public static void Splash(Transform self, ParticleSystem[] emmiters, GameObject[]? templates, Vector3 pos, float life)
    {
        self.position = pos;
        if (templates is not { Length: > 0 } || PoolManager.InstanceOrNull is not { } pool)
        {
            PlayAt(self, emmiters, pos);
            return;
        }
        var template = templates[Cityborne.Engine.Random.Range(0, templates.Length)];
        if (template == null) return;
        var splash = pool.GetFromPool(template, pos, Quaternion.Identity);
        splash.SetActive(true);
        pool.ReturnToPoolWithDelay(splash, life);
    }
}

/// <summary>Blood where living things are struck; none at the lowest quality level.</summary>
public sealed class BloodHitEffect : BaseHitEffect
{
    public const float DestructPrefabTime = 5f;
    public GameObject[] BloodSFXPrefabs = [];

    public static BloodHitEffect? Instance => HostSingleton<BloodHitEffect>.Get();

    protected override void Awake()
    {
        base.Awake();
        HostSingleton<BloodHitEffect>.TryPublish(this);
    }

    protected override void OnDestroy() => HostSingleton<BloodHitEffect>.Clear(this);

    public override void Emit(Vector3 pos)
    {
        if (QualityManager.QualityLvl == QualityLvls.Low) return;
        HitVisuals.Splash(transform, emmiters, BloodSFXPrefabs, pos, DestructPrefabTime);
    }
}

/// <summary>Sparks where hard things are struck.</summary>
public sealed class SparksHitEffect : BaseHitEffect
{
    public static SparksHitEffect? Instance => HostSingleton<SparksHitEffect>.Get();

    protected override void Awake()
    {
        base.Awake();
        HostSingleton<SparksHitEffect>.TryPublish(this);
    }

    protected override void OnDestroy() => HostSingleton<SparksHitEffect>.Clear(this);

    public override void Emit(Vector3 pos) => HitVisuals.PlayAt(transform, emmiters, pos);
}

/// <summary>Blood splashes for any caller, at every quality level.</summary>
public sealed class BloodSFX : Script
{
    public const float DestructPrefabTime = 5f;
    public GameObject[] BloodSFXPrefabs = [];
    [NotCopied] private ParticleSystem[] emmiters = [];

    public static BloodSFX? Instance => HostSingleton<BloodSFX>.Get();

    protected override void Awake()
    {
        emmiters = HitVisuals.Gather(this);
        HostSingleton<BloodSFX>.TryPublish(this);
    }

    protected override void OnDestroy() => HostSingleton<BloodSFX>.Clear(this);

    public void Emit(Vector3 pos) => HitVisuals.Splash(transform, emmiters, BloodSFXPrefabs, pos, DestructPrefabTime);
}

/// <summary>Sparks for any caller.</summary>
public sealed class SparksSFX : Script
{
    [NotCopied] private ParticleSystem[] emmiters = [];

    public static SparksSFX? Instance => HostSingleton<SparksSFX>.Get();

    protected override void Awake()
    {
        emmiters = HitVisuals.Gather(this);
        HostSingleton<SparksSFX>.TryPublish(this);
    }

    protected override void OnDestroy() => HostSingleton<SparksSFX>.Clear(this);

    public void Emit(Vector3 pos) => HitVisuals.PlayAt(transform, emmiters, pos);
}
