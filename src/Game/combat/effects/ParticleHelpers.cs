/*
 * Small components that restart their work whenever their object is switched on. FadeOutParticles
 * and EmitOnEnable find their particle system in Awake and play it from OnEnable, while
 * DelayedDisableObject only resets its timer there. FadeOutParticles and DelayedDisableObject then
 * count down in Update with scaled frame time.
 */
using Cityborne.Engine;

namespace Game.Particles;

/// <summary>New particles shrink from full size to nothing after a delay, each time the object is switched on.</summary>
public class FadeOutParticles : Script
{
    public float DelayBeforeFade;
    public float StartedFadeProgress = 1f;
    [NotCopied] private ParticleSystem? emitter;
    [NotCopied] private MinMaxCurve minEmission, maxEmission;
    [NotCopied] private float delayTimer, fadeOutProgress;

    protected override void Awake()
    {
        emitter = GetComponent<ParticleSystem>();
        if (emitter == null) { Debug.LogError($"{name}: no particle system to fade"); return; }
        // Keeps the authored size: Update overwrites the emitter's size, and OnEnable needs this
        // copy to begin again at full size.
        minEmission = maxEmission = emitter.startSize;
    }

    protected override void OnEnable()
    {
        delayTimer = DelayBeforeFade;
        fadeOutProgress = StartedFadeProgress;
        if (emitter == null) return;
        emitter.startSize = maxEmission;
        emitter.Play(true);
    }

    protected override void Update()
    {
        // Delay and fade both stand still while the system is not emitting.
        if (emitter == null || !emitter.isEmitting) return;
        if (delayTimer > 0f)
        {
            delayTimer -= Time.deltaTime;
            return;
        }
        var s = maxEmission;
        s.constantMin = minEmission.constantMin * fadeOutProgress;
        s.constantMax = maxEmission.constantMax * fadeOutProgress;
        emitter.startSize = s;
        // Progress falls by one per second, so a start of 1 fades over about a second, and a start
        // of 0.5 begins at half size and takes half as long.
        if (fadeOutProgress > 0f) fadeOutProgress -= Time.deltaTime;
    }
}

/// <summary>Plays its particles each time its object is switched on.</summary>
public class EmitOnEnable : Script
{
    [NotCopied] private ParticleSystem? emitter;

    protected override void Awake() => emitter = GetComponent<ParticleSystem>();

    protected override void OnEnable()
    {
        if (emitter == null) { Debug.LogError($"{name}: no particle system to play"); return; }
        emitter.Play(true);
    }
}

/// <summary>Switches its object off a while after each time it is switched on.</summary>
public class DelayedDisableObject : Script
{
    public float Delay;
    [NotCopied] private float delayTimer;

    protected override void OnEnable() => delayTimer = Delay;

    /// <summary>
    /// With a delay of 0.05 and frames of 0.02 s the timer reads 0.03, 0.01, then -0.01, and the
    /// third update switches the object off. A delay of zero or less does so on the first.
    /// </summary>
    protected override void Update()
    {
        if (delayTimer > 0f)
        {
            delayTimer -= Time.deltaTime;
            if (delayTimer > 0f) return;
        }
        gameObject.SetActive(false);
    }
}
