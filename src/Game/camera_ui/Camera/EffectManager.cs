using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.Character.CameraEffects;

/// <summary>Owns one effect component per kind and advances the playing ones after the camera is placed.</summary>
public sealed class EffectManager : Script
{
    private readonly List<CameraEffect> effects = new();

    /// <summary>The manager, or null; never creates one (the camera manager lays effects on only when one exists).</summary>
    public static EffectManager? Instance => HostSingleton<EffectManager>.GetOrFind(true);

    /// <summary>The manager, made under the camera root when the scene has none: for code that plays an effect.</summary>
    public static EffectManager GetOrCreate() => Instance ?? CameraInstance.CreateInstance<EffectManager>("EffectManager");

    public IReadOnlyList<CameraEffect> Effects => effects;

    protected override void Awake() => HostSingleton<EffectManager>.TryPublish(this);
    protected override void OnDestroy() => HostSingleton<EffectManager>.Clear(this);

    /// <summary>The effect of that kind on this object (added the first time); null for a kind outside 0 to 6.</summary>
    public CameraEffect? Create(CameraEffect.Type type) => type switch
    {
        CameraEffect.Type.Explosion => Create<ExplosionCFX>(),
        CameraEffect.Type.Stomp => Create<Stomp>(),
        CameraEffect.Type.Earthquake => Create<Earthquake>(),
        CameraEffect.Type.Yes => Create<Yes>(),
        CameraEffect.Type.No => Create<No>(),
        CameraEffect.Type.FireKick => Create<FireKick>(),
        CameraEffect.Type.SprintShake => Create<SprintShake>(),
        _ => null,
    };

    public T Create<T>() where T : CameraEffect
    {
        var e = GetComponent<T>();
        if (e != null) return e;
        e = gameObject.AddComponent<T>();
        Register(e);
        e.Init();
        return e;
    }

    public void Register(CameraEffect? effect)
    {
        if (effect != null && !effects.Contains(effect)) effects.Add(effect);
    }

    public void Delete(CameraEffect effect) => effects.Remove(effect);

    public void StopAll()
    {
        foreach (var e in effects.ToArray()) e.Stop();
    }

    public void PostUpdate()
    {
        foreach (var e in effects.ToArray())
            if (e.IsAlive && e.Playing) e.PostUpdate();
    }
}
