using System.Numerics;
using Cityborne.Engine;
using Game.Character;

namespace Game.Effects;

/// <summary>The end-time rule shared by timed visuals and buffs.</summary>
public static class TimedEffect
{
    /// <summary>
    /// A stackable effect started while it runs is extended by a full duration; a plain one
    /// restarts its full duration from now.
    /// </summary>
    public static float EndTime(float timeToStop, bool stackable, float duration, float now) =>
        (stackable && timeToStop != 0f ? timeToStop : now) + duration;

    /// <summary>Whether a running effect with that duration and end time is over at <paramref name="now"/>.</summary>
    public static bool Over(float duration, float timeToStop, float now) => duration != 0f && timeToStop != 0f && now >= timeToStop;
}

/// <summary>A timed visual: its owner (an area, a buff) copies its duration in and starts and stops it.</summary>
public class BaseFX : Script
{
    public bool DebugLog;
    /// <summary>Seconds it shows for; 0 shows until stopped.</summary>
    public float EffectDuration = 5f;
    public bool StackableDuration;
    [NotCopied] protected bool effectIsActive;
    [NotCopied] protected float timeToStop;
    [NotCopied] protected float activationTime;
    [NotCopied] protected int currStacks;

    public bool IsActive => effectIsActive;
    public float TimeToStop => timeToStop;

    protected override void FixedUpdate()
    {
        if (effectIsActive && TimedEffect.Over(EffectDuration, timeToStop, Time.time)) StopEffect();
    }

    public virtual void StartEffect()
    {
        effectIsActive = true;
        activationTime = Time.time;
        timeToStop = TimedEffect.EndTime(timeToStop, StackableDuration, EffectDuration, Time.time);
    }

    public virtual void StopEffect()
    {
        effectIsActive = false;
        timeToStop = 0f;
    }

    public virtual void ActivateFX() { }
    public virtual void DeactivateFX() { }

    protected static void Each<T>(IEnumerable<T?>? items, Action<T> act) where T : class
    {
        if (items == null) return;
        foreach (var i in items)
        {
            if (i == null) continue;
            try { act(i); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }
}

/// <summary>Particle systems played while the visual runs.</summary>
public class BaseParticlesVFX : BaseFX
{
    public bool DebugLog_BaseParticlesVFX;
    public ParticleSystem[] ParticleEffects = [];

    public override void StartEffect()
    {
        base.StartEffect();
        ActivateFX();
    }

    public override void StopEffect()
    {
        base.StopEffect();
        DeactivateFX();
    }

    public override void ActivateFX() => Each(ParticleEffects, p => p.Play());
    public override void DeactivateFX() => Each(ParticleEffects, p => p.Stop());
}

/// <summary>Objects switched on while the visual runs.</summary>
public class BaseGameObjectsVFX : BaseFX
{
    public bool DebugLog_BaseGameObjectsVFX;
    public GameObject[] GameObjects = [];

    public override void StartEffect()
    {
        ActivateFX();
        base.StartEffect();
    }

    public override void StopEffect()
    {
        DeactivateFX();
        base.StopEffect();
    }

    public override void ActivateFX() => Each(GameObjects, o => o.SetActive(true));
    public override void DeactivateFX() => Each(GameObjects, o => o.SetActive(false));
}

/// <summary>A buff's aura: its particles, and one puff of each one-shot system as it starts.</summary>
public class BaseComboVFX : BaseParticlesVFX
{
    public bool DebugLog_BaseComboVFX;
    public ParticleSystem[] OneshotParticles = [];

    public override void ActivateFX()
    {
        base.ActivateFX();
        Each(OneshotParticles, p => p.Emit(1));
    }
}

/// <summary>An aura with trails that are switched on with it.</summary>
public class TrailedComboVFX : BaseComboVFX
{
    public bool DebugLog_TrailedComboVFX;
    public TrailRenderer[] Trails = [];

    public override void ActivateFX()
    {
        base.ActivateFX();
        Each(Trails, t => t.gameObject.SetActive(true));
    }

    public override void DeactivateFX()
    {
        base.DeactivateFX();
        Each(Trails, t => t.gameObject.SetActive(false));
    }
}

/// <summary>
/// A visual that follows the size of an area: its particles are scaled by the radius, taken from the
/// area's sphere when it has one, else grown by itself. Starting it puts the radius back and plays
/// its particles; stopping it stops them, so a finished area leaves no flames behind.
/// </summary>
public class AreaVFX : BaseFX
{
    public bool DebugLog_AreaVFX;
    public GameObject[] GameObjects = [];
    public Vector3 ScaleMultiplier = Vector3.One;
    public SphereCollider? SampleCollider;
    public float MinRadius = 1f, MaxRadius = 1f;
    public float GrowPerSecond;
    public bool StartFromMin = true;
    [NotCopied] protected readonly List<ParticleSystem> particleSystems = new(10);
    [NotCopied] protected float defaultRadius, currRadius;

    public float CurrentRadius => currRadius;

    protected override void Start()
    {
        defaultRadius = currRadius = SampleCollider != null ? SampleCollider.radius : StartFromMin ? MinRadius : MaxRadius;
        Collect();
        if (DebugLog_AreaVFX && Game.Managers.GameManager.ShowDebugs) Debug.Log("AreaVFX " + name + " started");
        ApplyRadius(currRadius);
        effectIsActive = true;
    }

    // An area switched on with its object starts its visual before the visual's own start step.
    private void Collect()
    {
        particleSystems.Clear();
        foreach (var o in GameObjects)
            if (o != null && o.GetComponent<ParticleSystem>() is { } ps) particleSystems.Add(ps);
    }

    /// <summary>Scales each particle object by the radius; an axis whose multiplier is 0 keeps a scale of 1.</summary>
    public void ApplyRadius(float r)
    {
        var s = new Vector3(Axis(ScaleMultiplier.X, r), Axis(ScaleMultiplier.Y, r), Axis(ScaleMultiplier.Z, r));
        foreach (var ps in particleSystems) ps.transform.localScale = s;
    }

    private static float Axis(float m, float r) => m == 0f ? 1f : m * r;

    protected override void FixedUpdate()
    {
        if (!effectIsActive) return;
        base.FixedUpdate();
        if (!effectIsActive) return;
        if (SampleCollider != null) currRadius = SampleCollider.radius;
        else if (GrowPerSecond != 0f && currRadius >= MinRadius && currRadius <= MaxRadius) currRadius += GrowPerSecond * Time.fixedDeltaTime;
        ApplyRadius(currRadius);
    }

    public override void StartEffect()
    {
        base.StartEffect();
        ActivateFX();
    }

    public override void StopEffect()
    {
        base.StopEffect();
        DeactivateFX();
    }

    public override void ActivateFX()
    {
        if (particleSystems.Count == 0) Collect();
        currRadius = SampleCollider != null ? SampleCollider.radius : defaultRadius;
        ApplyRadius(currRadius);
        Each(particleSystems, p => p.Play());
    }

    public override void DeactivateFX() => Each(particleSystems, p => p.Stop());

    public void StopAndClearParticleSystems() => Each(particleSystems, p => { p.Stop(); p.Clear(); });
}

/// <summary>Particles that something else starts and stops by its events.</summary>
public class TriggerableVFX : Script
{
    public bool ShowDebug;
    public ParticleSystem[] ParticleSystems = [];

    protected override void Start()
    {
        StopVFX();
        SetTriggerEvent();
    }

    protected override void OnDestroy()
    {
        StopVFX();
        UnsetTriggerEvent();
    }

    public void StartVFX()
    {
        if (ShowDebug && Game.Managers.GameManager.ShowDebugs) Debug.Log("We are starting..");
        foreach (var p in ParticleSystems) p?.Play();
    }

    public void StopVFX()
    {
        if (ShowDebug && Game.Managers.GameManager.ShowDebugs) Debug.Log("We are stopping..");
        foreach (var p in ParticleSystems) p?.Stop();
    }

    protected virtual void SetTriggerEvent() { }
    protected virtual void UnsetTriggerEvent() { }
}

/// <summary>Particles shown while the hero super-flies; landing, or the hero switched off or on, hides them.</summary>
public class VFXTriggerableOnFly : TriggerableVFX
{
    [NotCopied] private Game.Character.CharacterController.AnimationController? motor;
    [NotCopied] private Game.Character.CharacterController.Player? player;

    protected override void Start()
    {
        var pm = PlayerManager.Instance;
        if (pm?.DefaulPlayer is { IsFlying: true }) StartVFX();
        SetTriggerEvent();
    }

    protected override void SetTriggerEvent()
    {
        var pm = PlayerManager.Instance;
        motor = pm?.DefaulAnimationController;
        player = pm?.DefaulPlayer;
        if (motor != null)
        {
            motor.StartSuperFlyEvent += StartVFX;
            motor.StopSuperFlyEvent += StopVFX;
        }
        if (player != null)
        {
            player.PlayerDisableEvent += StopVFX;
            player.PlayerEnableEvent += StopVFX;
        }
    }

    protected override void UnsetTriggerEvent()
    {
        if (motor != null)
        {
            motor.StartSuperFlyEvent -= StartVFX;
            motor.StopSuperFlyEvent -= StopVFX;
        }
        if (player != null)
        {
            player.PlayerDisableEvent -= StopVFX;
            player.PlayerEnableEvent -= StopVFX;
        }
    }
}
