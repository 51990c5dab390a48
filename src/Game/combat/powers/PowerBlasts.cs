using System.Numerics;
using Cityborne.Engine;
using Game.Effects;
using Game.Managers;

namespace Game.Character.Superpowers;

/// <summary>What the powers share: their blasts, which spare the hero who makes them, and their passing effects.</summary>
public static class PowerBlasts
{
    public const float EffectLife = 3f;

    /// <summary>The hero whose powers these are: the player's hit entity, else none.</summary>
    public static HitEntity? Hero => PlayerManager.Instance?.Player ?? PlayerInteractionsManager.Instance?.Player;

    /// <summary>A copy of the blast template at the point, set off by the hero with his body spared, gone after a while.</summary>
    public static void Explode(GameObject? template, Vector3 at, Transform? parent = null)
    {
        if (template == null) return;
        var copy = parent != null ? EngineObject.Instantiate(template, parent) : EngineObject.Instantiate(template, at, Quaternion.Identity);
        if (parent != null) copy.transform.localPosition = Vector3.Zero;
        copy.SetActive(true);
        var hero = Hero;
        copy.GetComponent<Explosion>()?.Init(hero, hero != null ? [hero.gameObject] : null);
        if (copy != null && copy.activeSelf) EngineObject.Destroy(copy, EffectLife);
    }

    /// <summary>A shown copy of an effect template at a place, removed after <paramref name="life"/> seconds (kept when 0).</summary>
    public static GameObject? Show(Transform? template, Vector3 at, Quaternion rotation, float life = EffectLife)
    {
        if (template == null) return null;
        var copy = EngineObject.Instantiate(template.gameObject, at, rotation);
        copy.SetActive(true);
        if (life > 0f) EngineObject.Destroy(copy, life);
        return copy;
    }

    /// <summary>Whether a power's template is missing; the first time for that power and field it says so.</summary>
    public static bool Missing(object? template, Component owner, string field)
    {
        if (template != null) return false;
        var warned = EngineHost.Current.GetService(static _ => new HashSet<(int, string)>());
        if (warned.Add((owner.GetInstanceID(), field))) Debug.LogWarning($"{owner.name}: the power has no {field}; it does nothing");
        return true;
    }

    public static Quaternion CameraRotation(Transform fallback) => Camera.main != null ? Camera.main.transform.rotation : fallback.rotation;
}

/// <summary>The hand blast's damage: as it is switched on it blasts round the hero once.</summary>
public class PowerUltiDamage : Script
{
    public GameObject? ExplosionDamageObj;

    protected override void OnEnable()
    {
        if (!PowerBlasts.Missing(ExplosionDamageObj, this, nameof(ExplosionDamageObj))) PowerBlasts.Explode(ExplosionDamageObj, transform.position, transform);
    }
}

/// <summary>
/// A ball of a power: after a moment it flies straight ahead and blows up on what it meets, or where it
/// is once its fuse runs out; it makes one blast a contact and is gone after its life.
/// </summary>
public abstract class PowerBallHandler : Script
{
    public float zSpeed = 1f;
    public float DelayMove = 1f;
    [NotCopied] public bool Flag;
    public GameObject? ExplosionDamageObj;
    public int DamageLayers, Explodelayer;
    [NotCopied] private bool spent;

    /// <summary>Seconds it lives, and how long after it starts to fly its fuse runs.</summary>
    protected abstract float Life { get; }
    protected abstract float Fuse { get; }

    protected override void Start()
    {
        StartCoroutine(Fly());
        Destroy(gameObject, Life);
    }

    private System.Collections.IEnumerator Fly()
    {
        yield return new WaitForSeconds(DelayMove);
        Flag = true;
        yield return new WaitForSeconds(Fuse);
        if (!spent) PowerBlasts.Explode(ExplosionDamageObj, transform.position);
    }

    protected override void Update()
    {
        if (Flag) transform.position += transform.forward * zSpeed * Time.deltaTime;
    }

    protected override void OnTriggerEnter(Collider other) => Touch(other);
    protected override void OnCollisionEnter(Collision collision) => Touch(collision.collider);

    private void Touch(Collider other)
    {
        if (!Flag || spent) return;
        if (PowerBlasts.Hero is { } hero && other.transform.IsChildOf(hero.transform)) return;
        int bit = 1 << other.gameObject.layer;
        if ((Explodelayer & bit) == 0 && (DamageLayers & bit) == 0) return;
        spent = true;
        Flag = false;
        PowerBlasts.Explode(ExplosionDamageObj, other.transform.position);
        Destroy(gameObject);
    }
}

/// <summary>The fireball: flies 0.3 s before its fuse runs out, lives 2 s.</summary>
public class FireBallHandler : PowerBallHandler
{
    protected override float Life => 2f;
    protected override float Fuse => 0.3f;
}

/// <summary>The spirit ball: flies 0.1 s before its fuse runs out, lives 3 s.</summary>
public class SpiritBombHandler : PowerBallHandler
{
    protected override float Life => 3f;
    protected override float Fuse => 0.1f;
}
