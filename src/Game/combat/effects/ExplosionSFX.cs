/*
 * Plays an explosion's sound and shows its visual at a point, for callers that reach the scene's
 * component through Instance. Awake gathers the component's own particle systems and then
 * publishes it. Emit hands a given template to the ShowFor coroutine, which removes the visual
 * after its time; without a template the component moves itself to the point and plays the
 * gathered particles.
 */
using System.Collections;
using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.Character.Extras;

/// <summary>The scene's explosion look and sound: a pooled visual for a while, or its own particle systems.</summary>
public sealed class ExplosionSFX : Script
{
    public float PrefabDestructTime = 3f;
    [NotCopied] private ParticleSystem[] emmiters = [];
    [NotCopied] public GameObject? ExplosionPrefab;

    public static ExplosionSFX? Instance => HostSingleton<ExplosionSFX>.Get();

    protected override void Awake()
    {
        // A failed lookup is logged and leaves the array empty, so the component is still
        // published and can still play sounds and templates.
        try { emmiters = GetComponentsInChildren<ParticleSystem>(); }
        catch (Exception ex) { Debug.LogException(ex); }
        HostSingleton<ExplosionSFX>.TryPublish(this);
    }

    protected override void OnDestroy() => HostSingleton<ExplosionSFX>.Clear(this);

    public void Emit(Vector3 position, GameObject? template) => Emit(position, template, null, 1f);

    public void Emit(Vector3 position, GameObject? template, AudioClip? customClip, float customVolume)
    {
        ExplosionPrefab = template;
        var sounds = PointSoundManager.Instance;
        if (customClip != null) sounds?.PlaySoundAtPoint(position, customClip, customVolume);
        else sounds?.PlaySoundAtPoint(position, TypeOfSound.Explosion);
        if (template != null)
        {
            StartCoroutine(ShowFor(template, position));
            return;
        }
        transform.position = position;
        foreach (var e in emmiters) e.Play();
    }

    private IEnumerator ShowFor(GameObject template, Vector3 position)
    {
        var pool = PoolManager.InstanceOrNull;
        var fx = pool != null ? pool.GetFromPool(template, position, Quaternion.Identity) : Instantiate(template, position, Quaternion.Identity);
        fx.SetActive(true);
        yield return new WaitForSeconds(PrefabDestructTime);
        // Without a pool the left side is null, which also differs from true, so the copy is
        // destroyed, as is a visual the pool does not take back.
        if (pool?.ReturnToPool(fx) != true) Destroy(fx);
    }
}
