using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Character.Extras;
using Game.Character.Superpowers;
using Game.GlobalComponent;
using Game.Vehicle;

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
/// sound, damage and push that fall off linearly to the edge of its range, each entity hit once,
/// people knocked down, ragdolls, vehicles and loose things thrown, then back to the pool. Values
/// passed to an <c>Init</c> serve that call only: a pooled blast keeps its authored damage, range and force.
/// </summary>
public class Explosion : Effect
{
    public const float MinMassToBeExploded = 4.5f;
    public const int ExplodedCapacity = 100;
    /// <summary>Fires on hit things burn for a random time in this span.</summary>
    public const float FireMinLife = 5f, FireMaxLife = 7f;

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
    /// <summary>Range and centre force of the blast being processed.</summary>
    [NotCopied] protected float currentRange, currentMaxForce;
    [NotCopied] protected readonly List<HitEntity> explodedEntities = new();
    public Transform? SmallFire, BigFire;
    [NotCopied] private bool warnedRange;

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
        forceOverride = explosionForce;
        try { Init(initiator, maxDamage, explosionRange, ignoredObjects); }
        finally { forceOverride = null; }
    }

    [NotCopied] private float? forceOverride;

    public virtual void Init(HitEntity? initiator, float maxDamage, float explosionRange, GameObject?[]? ignoredObjects)
    {
        Store(initiator, maxDamage, explosionRange);
        ExplosionSFX.Instance?.Emit(transform.position, ExplosionFxPrefab);
        Game.Character.CameraEffects.CameraBlast.Play(transform.position, currentRange);
        Process(ignoredObjects);
        if (PoolManager.InstanceOrNull?.ReturnToPool(gameObject) != true) Destroy(gameObject);
    }

    /// <summary>Takes this call's values; negative damage or force count as none.</summary>
    protected void Store(HitEntity? initiator, float maxDamage, float explosionRange)
    {
        explosionInitiator = initiator;
        currentMaxDamage = maxDamage > 0f ? maxDamage : 0f;
        currentRange = explosionRange;
        float force = forceOverride ?? MaxForce;
        currentMaxForce = force > 0f ? force : 0f;
    }

    protected void Process(GameObject?[]? ignoredObjects)
    {
        if (!(currentRange > 0f))
        {
            if (!warnedRange) Debug.LogWarning($"{name}: explosion range {currentRange} reaches nothing");
            warnedRange = true;
            return;
        }
        if (explodedEntities.Capacity < ExplodedCapacity) explodedEntities.Capacity = ExplodedCapacity;
        var centre = transform.position;
        foreach (var c in Physics.OverlapSphere(centre, currentRange, AffectedLayerMask))
        {
            if (IsIgnored(c, ignoredObjects)) continue;
            currentTargetPos = c.bounds.ClosestPoint(centre);
            currentDistance = Vector3.Distance(centre, currentTargetPos);
            currentDirection = currentDistance > 0f ? (currentTargetPos - centre) / currentDistance : Vector3.UnitY;
            float f = Mathf.Clamp01(1f - currentDistance / currentRange);
            currentForce = currentMaxForce * f;
            currentDamage = currentMaxDamage * f;
            switch (Classify(c, out var component))
            {
                case ExplodableTypes.PDO:
                    if (!Blocked) ((PseudoDynamicObject)component!).ReplaceOnDynamic(ForceMultipliers.PDO * currentForce * currentDirection, Vector3.Zero);
                    break;
                case ExplodableTypes.BodyPartDMGReceiver:
                    HitEntityHit(((BodyPartDamageReciever)component!).RerouteEntity);
                    break;
                case ExplodableTypes.HitEntity:
                    var entity = (HitEntity)component!;
                    HitEntityHit(entity);
                    LightFire(entity);
                    // A hit thing of no kind of its own (a crate) is thrown by its body; people and vehicles have their own throw.
                    if (entity is not (Human or BaseStatusNPC or RagdollStatus or VehicleStatus)) PushLoose(c.attachedRigidbody);
                    break;
                case ExplodableTypes.Ragdoll:
                    PushBody(c.attachedRigidbody, ForceMultipliers.ragdoll * currentForce * currentDirection, Vector3.Zero);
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
    /// By the first component found on the collider's own object, in this order: a loose prop, a body
    /// part, a hit entity, a ragdoll bone. A loose body that belongs to none of them is thrown as well.
    /// </summary>
    protected virtual ExplodableTypes Classify(Collider c, out Script? component)
    {
        if ((component = c.GetComponent<PseudoDynamicObject>()) != null) return ExplodableTypes.PDO;
        if ((component = c.GetComponent<BodyPartDamageReciever>()) != null) return ExplodableTypes.BodyPartDMGReceiver;
        if ((component = c.GetComponent<HitEntity>()) != null) return ExplodableTypes.HitEntity;
        if ((component = c.GetComponent<RagdollMark>()) != null) return ExplodableTypes.Ragdoll;
        var body = c.attachedRigidbody;
        return body != null && !body.isKinematic && body.GetComponentInParent<HitEntity>() == null ? ExplodableTypes.Rigidbody : ExplodableTypes.None;
    }

    /// <summary>One fire on each hit entity in reach, shielded or not: the big one when authored, else the small one.</summary>
    private void LightFire(HitEntity entity)
    {
        var template = BigFire ?? SmallFire;
        if (template == null) return;
        var fire = Instantiate(template, entity.transform);
        fire.gameObject.SetActive(true);
        Destroy(fire.gameObject, FireMinLife + Cityborne.Engine.Random.value * (FireMaxLife - FireMinLife));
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
        var throwVector = currentForce * currentDirection * ForceMultipliers.human + Vector3.UnitY;
        switch (entity)
        {
            case Human human:
                if (!human.Dead && !human.RDExpInvul) human.ReplaceOnRagdoll(true, throwVector, false);
                break;
            case HumanoidStatusNPC npc:
                if (!npc.Dead && npc.Ragdollable) npc.ReplaceOnRagdoll(true, throwVector);
                break;
            case RagdollStatus ragdoll:
                PushBody(ragdoll.GetComponent<Rigidbody>() ?? ragdoll.GetComponentInChildren<Rigidbody>(), ForceMultipliers.ragdoll * currentForce * currentDirection, Vector3.Zero);
                break;
            case VehicleStatus vehicle:
                PushVehicle(vehicle);
                break;
        }
    }

    /// <summary>A vehicle is thrown up by a random share and spun about the axis across the blast.</summary>
    private void PushVehicle(VehicleStatus vehicle)
    {
        var root = vehicle.RootVehicle;
        var body = root != null ? root.GetComponent<Rigidbody>() : vehicle.GetComponentInParent<Rigidbody>();
        if (body == null) return;
        float m = root is DrivableTank ? ForceMultipliers.hevyVehicle : ForceMultipliers.car;
        float r = 0.3f + Cityborne.Engine.Random.value * 0.7f;
        float s = currentDirection.Y >= 0f ? -1f : 1f;
        var force = m * currentForce * (currentDirection + r * Vector3.UnitY);
        var torque = m * currentForce * s * Vector3.Cross(currentDirection, Vector3.UnitY) * body.mass;
        PushBody(body, force, torque);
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
