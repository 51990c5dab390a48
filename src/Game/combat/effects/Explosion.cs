using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Character.Extras;
using Game.Character.Superpowers;
using Game.GlobalComponent;

namespace Game.Effects;

/// <summary>Base of pooled effects.</summary>
public class Effect : Script
{
    public virtual void Init() { }
    public virtual void DeInit() { }
}

public enum ExplodableTypes { None = 0, Rigidbody = 1, HitEntity = 2, BodyPartDMGReceiver = 3, PDO = 4, Ragdoll = 5 }

/// <summary>
/// One blast, processed within its <see cref="Init(HitEntity?, GameObject?[]?)"/> call: the visual and
/// sound, damage that falls off linearly to the edge of its range, each entity hit once, humans
/// knocked down, then back to the pool.
/// </summary>
public class Explosion : Effect
{
    public const float MinMassToBeExploded = 4.5f;
    public const int ExplodedCapacity = 100;

    public int AffectedLayerMask = Physics.DefaultRaycastLayers;
    public int ExplosionBlockerLayerMask;
    public GameObject? ExplosionFxPrefab;
    public float ExplosionRange = 10f;
    public float MaxDamage = 100f;
    public DamageType DamageType = DamageType.Explosion;
    public bool ChangeHumanOnRagdoll;
    public float MaxForce = 1000f;
    public ForceMultipliers ForceMultipliers = new();
    [NotCopied] public HitEntity? explosionInitiator;
    [NotCopied] protected Vector3 currentTargetPos, currentDirection;
    [NotCopied] protected float currentMaxDamage, currentForce, currentDistance, currentDamage;
    [NotCopied] protected readonly List<HitEntity> explodedEntities = new();
    public Transform? SmallFire, BigFire;

    /// <summary>An instance of the template at the point: from the pool when there is one, else a copy.</summary>
    public static Explosion? Spawn(GameObject template, Vector3 position, Quaternion rotation)
    {
        var pool = PoolManager.InstanceOrNull;
        var go = pool != null ? pool.GetFromPool(template, position, rotation) : Instantiate(template, position, rotation);
        go.SetActive(true);
        return go.GetComponent<Explosion>();
    }

    public void Init(HitEntity? initiator, GameObject?[]? ignoredObjects) => Init(initiator, MaxDamage, ExplosionRange, ignoredObjects);

    public void Init(HitEntity? initiator, float maxDamage, float explosionRange, float explosionForce, GameObject?[]? ignoredObjects)
    {
        MaxForce = explosionForce;
        Init(initiator, maxDamage, explosionRange, ignoredObjects);
    }

    public virtual void Init(HitEntity? initiator, float maxDamage, float explosionRange, GameObject?[]? ignoredObjects)
    {
        Store(initiator, maxDamage, explosionRange);
        ExplosionSFX.Instance?.Emit(transform.position, ExplosionFxPrefab);
        Game.Character.CameraEffects.CameraBlast.Play(transform.position, ExplosionRange);
        Process(ignoredObjects);
        if (PoolManager.InstanceOrNull?.ReturnToPool(gameObject) != true) Destroy(gameObject);
    }

    protected void Store(HitEntity? initiator, float maxDamage, float explosionRange)
    {
        explosionInitiator = initiator;
        currentMaxDamage = maxDamage;
        ExplosionRange = explosionRange;
        MaxDamage = maxDamage;
    }

    protected void Process(GameObject?[]? ignoredObjects)
    {
        if (explodedEntities.Capacity < ExplodedCapacity) explodedEntities.Capacity = ExplodedCapacity;
        var centre = transform.position;
        foreach (var c in Physics.OverlapSphere(centre, ExplosionRange, AffectedLayerMask))
        {
            if (IsIgnored(c, ignoredObjects)) continue;
            currentTargetPos = c.bounds.ClosestPoint(centre);
            currentDistance = Vector3.Distance(centre, currentTargetPos);
            currentDirection = currentDistance > 0f ? (currentTargetPos - centre) / currentDistance : Vector3.UnitY;
            float f = ExplosionRange > 0f ? Mathf.Clamp01(1f - currentDistance / ExplosionRange) : 1f;
            currentForce = MaxForce * f;
            currentDamage = currentMaxDamage * f;
            switch (Classify(c))
            {
                case ExplodableTypes.PDO:
                    if (!Blocked) c.GetComponent<PseudoDynamicObject>()!.ReplaceOnDynamic(ForceMultipliers.PDO * currentForce * currentDirection, Vector3.Zero);
                    break;
                case ExplodableTypes.HitEntity:
                    var entity = c.GetComponent<HitEntity>()!;
                    HitEntityHit(entity);
                    if (SmallFire != null && BigFire != null)
                    {
                        var fire = Instantiate(BigFire, entity.transform);
                        fire.gameObject.SetActive(true);
                        Destroy(fire.gameObject, 5f + Cityborne.Engine.Random.value * 2f);
                    }
                    // A hit thing that is not a person (they fall as ragdolls) is thrown by its body.
                    if (entity is not Human) PushLoose(c.attachedRigidbody);
                    break;
                case ExplodableTypes.Rigidbody:
                    PushLoose(c.attachedRigidbody);
                    break;
            }
        }
        explodedEntities.Clear();
        pushedBodies.Clear();
    }

    /// <summary>
    /// Props, body parts and ragdoll marks come with their subsystems; hit entities and loose bodies
    /// (neither kinematic nor part of a hit entity) are handled here.
    /// </summary>
    protected virtual ExplodableTypes Classify(Collider c)
    {
        if (c.GetComponent<PseudoDynamicObject>() != null) return ExplodableTypes.PDO;
        if (c.GetComponent<HitEntity>() != null) return ExplodableTypes.HitEntity;
        var body = c.attachedRigidbody;
        return body != null && !body.isKinematic && body.GetComponentInParent<HitEntity>() == null ? ExplodableTypes.Rigidbody : ExplodableTypes.None;
    }

    /// <summary>Each body once per blast: away from the centre and up, by the fallen-off force, with a tumble.</summary>
    private void PushLoose(Rigidbody? body)
    {
        if (body == null || body.isKinematic || pushedBodies.Contains(body)) return;
        pushedBodies.Add(body);
        var force = (currentDirection + Vector3.UnitY * LooseLift) * currentForce * ForceMultipliers.none;
        PushBody(body, force, Vec3.Cross(Vector3.UnitY, currentDirection) * currentForce * LooseTumble);
    }

    /// <summary>Share of the push that lifts a loose body, and of it that tumbles it.</summary>
    public const float LooseLift = 0.6f, LooseTumble = 0.05f;
    [NotCopied] private readonly List<Rigidbody> pushedBodies = new();

    private static bool IsIgnored(Collider c, GameObject?[]? ignored)
    {
        if (ignored == null) return false;
        foreach (var o in ignored)
            if (o != null && c.transform.IsChildOf(o.transform)) return true;
        return false;
    }

    /// <summary>
    /// The shield test runs a little above the line from the centre: a blast on the ground and a
    /// target standing on it would otherwise be shielded by the very ground between them.
    /// </summary>
    public const float BlockerLineLift = 0.1f;

    protected bool Blocked => ExplosionBlockerLayerMask != 0
        && Physics.Linecast(transform.position + Vector3.UnitY * BlockerLineLift, currentTargetPos + Vector3.UnitY * BlockerLineLift,
            ExplosionBlockerLayerMask, QueryTriggerInteraction.Ignore);

    protected void HitEntityHit(HitEntity? entity)
    {
        if (entity == null || !entity.enabled || explodedEntities.Contains(entity) || Blocked) return;
        entity.OnHit(DamageType, explosionInitiator, currentDamage, currentTargetPos, currentDirection, 0f);
        explodedEntities.Add(entity);
        if (!ChangeHumanOnRagdoll) return;
        if (entity is Human human && !human.Dead && !human.RDExpInvul)
            human.ReplaceOnRagdoll(true, currentForce * currentDirection * ForceMultipliers.human + Vector3.UnitY, false);
    }

    /// <summary>An impulse push of a body heavy enough to be thrown.</summary>
    protected void PushBody(Rigidbody? body, Vector3 force, Vector3 torque)
    {
        if (body == null || Blocked || body.mass < MinMassToBeExploded) return;
        body.AddForce(force, ForceMode.Impulse);
        if (torque != Vector3.Zero) body.AddTorque(torque, ForceMode.Impulse);
    }
}

/// <summary>The ultimate power's blast: the same processing, without visual, sound or return to the pool.</summary>
public class UltiExplosion : Explosion
{
    public override void Init(HitEntity? initiator, float maxDamage, float explosionRange, GameObject?[]? ignoredObjects)
    {
        Store(initiator, maxDamage, explosionRange);
        Process(ignoredObjects);
    }
}
