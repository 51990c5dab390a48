/*
 * Tracks what stands in a trigger volume while an area is switched on, in three layers that build
 * on one another. Activation enables the trigger and fills the collider list with an overlap
 * query; the enter and exit calls then keep that list current until the time limit or a call ends
 * it. The second layer changes the sphere's radius on physics steps, and the third groups
 * colliders by entity and hits each entity periodically. The overrides of activation call the base
 * first, because it sets the active flag and fills the collider list.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Effects;
using Game.Character.CharacterController;

/// <summary>
/// A trigger volume that tracks the colliders inside it while it is active. An activation lasts
/// <see cref="EffectDuration"/> seconds, or until deactivated when that is 0; below 0.001 the area
/// also follows its object being switched on and off.
/// </summary>
public class EffectArea : Script
{
    /// <summary>Durations below this make an area that switches on with its object.</summary>
    public const float ShortDuration = 0.001f;

    public bool DebugLog;
    public Collider? TriggerCollider;
    public float EffectDuration;
    public int AffectedLayers = Physics.DefaultRaycastLayers;
    public BaseFX? VisualEffects;
    [NotCopied] protected readonly List<Collider> affectedColliders = new();
    [NotCopied] protected bool effectIsActive;
    [NotCopied] protected Collider[]? ignoreColliders;
    [NotCopied] protected float activationTime;
    [NotCopied] protected HitEntity? areaInitiator;

    public bool IsActive => effectIsActive;
    public IReadOnlyList<Collider> AffectedColliders => affectedColliders;
    public HitEntity? Initiator => areaInitiator;

    protected override void Awake()
    {
        TriggerCollider ??= GetComponent<Collider>();
        if (TriggerCollider != null)
        {
            TriggerCollider.isTrigger = true;
            TriggerCollider.enabled = false;
        }
        if (VisualEffects != null)
        {
            VisualEffects.EffectDuration = EffectDuration;
            VisualEffects.StartEffect();
        }
    }

    protected override void OnEnable()
    {
        if (EffectDuration < ShortDuration) Activate();
    }

    protected override void OnDisable()
    {
        if (EffectDuration < ShortDuration) Deactivate();
    }

    protected override void FixedUpdate()
    {
        // Only an exact 0 means no limit. A duration of 0.0005 starts with its object but ends on
        // the first physics step that finds this time elapsed.
        if (effectIsActive && EffectDuration != 0f && Time.time - activationTime >= EffectDuration) Deactivate();
    }

    public virtual void Activate()
    {
        // A call during an activation leaves the start time alone, so it does not prolong the
        // effect.
        if (effectIsActive) return;
        effectIsActive = true;
        activationTime = Time.time;
        if (TriggerCollider != null) TriggerCollider.enabled = true;
        // Finds what is inside already at this moment. It has to run before StartEffect, which
        // reads the list.
        foreach (var c in CheckTrigger(TriggerCollider)) UpdateAffectedColliders(c, false);
        StartEffect();
        VisualEffects?.StartEffect();
    }

    /// <summary>
    /// The initiator is stored even when the area is already active, so later hits are credited to
    /// the new one. Deactivate keeps it, and a plain Activate then reuses it.
    /// </summary>
    public virtual void Activate(HitEntity? initiator)
    {
        areaInitiator = initiator;
        Activate();
    }

    /// <summary>
    /// StopEffect runs once per activation, after the list is emptied and the flag is down, so an
    /// override cannot read there who was inside.
    /// </summary>
    public virtual void Deactivate()
    {
        if (!effectIsActive) return;
        if (TriggerCollider != null) TriggerCollider.enabled = false;
        affectedColliders.Clear();
        effectIsActive = false;
        StopEffect();
        VisualEffects?.StopEffect();
    }

    public virtual void StartEffect()
    {
        if (!DebugLog) return;
        foreach (var c in affectedColliders) Debug.Log(c.gameObject.name);
    }

    public virtual void StopEffect() { }

    /// <summary>
    /// The array is consulted only when a collider is added: one that is tracked already stays
    /// until it leaves. Null turns the filter off.
    /// </summary>
    public void SetIgnorable(Collider[]? colliders) => ignoreColliders = colliders;

    public void UpdateAffectedColliders(Collider collider, bool delete)
    {
        if (delete)
        {
            affectedColliders.Remove(collider);
            return;
        }
        if (ignoreColliders != null && Array.IndexOf(ignoreColliders, collider) >= 0) return;
        if (!affectedColliders.Contains(collider)) affectedColliders.Add(collider);
    }

    public void UpdateAffectedColliders(Collider[] colliders, bool delete)
    {
        foreach (var c in colliders) UpdateAffectedColliders(c, delete);
    }

    /// <summary>
    /// AffectedLayers holds one bit per layer: layer 8 tests bit 256.
    /// </summary>
    protected bool OnAffectedLayer(Collider c) => (AffectedLayers & (1 << c.gameObject.layer)) != 0;

    protected override void OnTriggerEnter(Collider other)
    {
        if (OnAffectedLayer(other)) UpdateAffectedColliders(other, false);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (OnAffectedLayer(other)) UpdateAffectedColliders(other, true);
    }

    /// <summary>The colliders on the affected layers that overlap the volume, by its shape; a unit sphere without one.</summary>
    public virtual Collider[] CheckTrigger(Collider? sensorCollider)
    {
        var at = transform.position;
        Collider[] found;
        switch (sensorCollider)
        {
            case SphereCollider s:
                found = Physics.OverlapSphere(at + s.center, s.radius, AffectedLayers, QueryTriggerInteraction.Ignore);
                break;
            case BoxCollider b:
                found = Physics.OverlapBox(at + b.center, b.bounds.extents, transform.rotation, AffectedLayers, QueryTriggerInteraction.Ignore);
                break;
            case CapsuleCollider c:
                var axis = c.direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
                // Distance from the middle to the centre of each end cap: height 2 and radius 0.5
                // give 0.5. A capsule no taller than twice its radius gives 0, so both points meet
                // and the query is a sphere.
                var half = axis * MathF.Max(0f, c.height / 2f - c.radius);
                var p0 = at + c.center + half;
                var p1 = at + c.center - half;
                if (DebugLog) Debug.Log($"{name}: capsule {p0} to {p1}");
                found = Physics.OverlapCapsule(p0, p1, c.radius, AffectedLayers, QueryTriggerInteraction.Ignore);
                break;
            // Also taken for shapes not listed above, not just for a missing collider.
            default:
                found = Physics.OverlapSphere(at, 1f, AffectedLayers, QueryTriggerInteraction.Ignore);
                break;
        }
        return found;
    }
}

/// <summary>An area whose sphere grows (or shrinks) from its start radius while it is active, until it leaves its range.</summary>
public class EffectGrowingArea : EffectArea
{
    public bool DebugLog_EGArea;
    public float MinRadius = 1f, MaxRadius = 1f;
    public float GrowPerSecond;
    public bool StartFromMin = true;
    [NotCopied] protected float defaultRadius, currRadius;
    [NotCopied] protected SphereCollider? sphereTriggerCollider;

    public float CurrentRadius => currRadius;

    protected override void Awake()
    {
        base.Awake();
        // Null for any other shape; the radius is then still counted, but no collider changes.
        sphereTriggerCollider = TriggerCollider as SphereCollider;
        defaultRadius = StartFromMin ? MinRadius : MaxRadius;
        SetRadius(defaultRadius);
    }

    private void SetRadius(float r)
    {
        currRadius = r;
        if (sphereTriggerCollider != null) sphereTriggerCollider.radius = r;
    }

    /// <summary>
    /// The radius goes back to its start even when the area is already active and the base call
    /// returns early.
    /// </summary>
    public override void Activate()
    {
        base.Activate();
        SetRadius(defaultRadius);
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        // The range is tested before the step, so the last step may pass the limit: with a maximum
        // of 3 and 0.04 per step, 2.98 becomes 3.02 and stays there until the next activation.
        if (effectIsActive && GrowPerSecond != 0f && currRadius >= MinRadius && currRadius <= MaxRadius)
            SetRadius(currRadius + GrowPerSecond * Time.fixedDeltaTime);
    }
}

/// <summary>
/// An area that hurts every entity inside it once a period. Entities are tracked by their colliders
/// inside, so one that stands in it with two leaves the list only when the last of them is out.
/// </summary>
public class DamageOverTimeArea : EffectGrowingArea
{
    public bool DebugLog_DoTArea;
    /// <summary>Seconds between two tics; 0 or less tics once a physics step.</summary>
    public float TicPeriod = 1f;
    public float DamagePerTic = 100f;
    public Game.Character.CharacterController.DamageType DamageType = Game.Character.CharacterController.DamageType.Instant;
    [NotCopied] protected readonly List<HitEntity> affectedHitEntities = new();
    /// <summary>
    /// Holds the same entities as affectedHitEntities, each with its colliders inside. Track and
    /// Drop must change both together.
    /// </summary>
    [NotCopied] private readonly Dictionary<HitEntity, List<Collider>> inside = new();
    [NotCopied] protected HitEntity[]? ignoreHitEntities;
    [NotCopied] protected float lastTicTime;
    [NotCopied] private readonly List<HitEntity> killed = new();

    public IReadOnlyList<HitEntity> AffectedHitEntities => affectedHitEntities;

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        // The clock also runs while the area is off, so the first tic can come early: with a
        // period of 1 and the last tic at 5.0, an area activated at 5.7 hits at 6.0. The base call
        // above comes first, so an area that expires on this step has emptied its list and hits
        // nobody.
        if (Time.time - lastTicTime < TicPeriod) return;
        Tic();
        lastTicTime = Time.time;
    }

    private void Tic()
    {
        killed.Clear();
        foreach (var e in affectedHitEntities)
        {
            if (e == null || !e.isActiveAndEnabled) continue;
            e.OnHit(DamageType, areaInitiator, DamagePerTic, Vector3.Zero, Vector3.Zero, 0f);
            // Dropping the entity here would change the list during its own foreach, which throws;
            // the dead are collected and dropped after the loop.
            if (e.Dead) killed.Add(e);
        }
        foreach (var e in killed) Drop(e);
    }

    public override void Activate()
    {
        base.Activate();
        foreach (var c in affectedColliders) Track(c, true);
    }

    /// <summary>
    /// The base FixedUpdate reaches this override when the time runs out, so expiry clears the
    /// entities too.
    /// </summary>
    public override void Deactivate()
    {
        base.Deactivate();
        affectedHitEntities.Clear();
        inside.Clear();
    }

    public override void StartEffect() { }

    public void SetIgnorable(HitEntity[]? entities) => ignoreHitEntities = entities;

    protected override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        Track(other, true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        base.OnTriggerExit(other);
        Track(other, false);
    }

    /// <summary>The entity a collider belongs to: a body part stands for its owner.</summary>
    private static HitEntity? EntityOf(Collider c)
    {
        var e = c.GetComponent<HitEntity>();
        return e is BodyPartDamageReciever part ? part.RerouteEntity : e;
    }

    private void Track(Collider c, bool enters)
    {
        if (!effectIsActive) return;
        var e = EntityOf(c);
        if (e == null) return;
        if (enters)
        {
            if (ignoreHitEntities != null && Array.IndexOf(ignoreHitEntities, e) >= 0) return;
            if (!inside.TryGetValue(e, out var cs)) inside[e] = cs = new List<Collider>(2);
            // Activation and an enter call may both report the same collider. Listed twice, it
            // would survive the single Remove on exit and keep its entity in the area.
            if (!cs.Contains(c)) cs.Add(c);
            if (!affectedHitEntities.Contains(e)) affectedHitEntities.Add(e);
            return;
        }
        // No entry is normal here: the entity was ignored on entry or dropped when it died.
        if (!inside.TryGetValue(e, out var left)) return;
        left.Remove(c);
        if (left.Count == 0) Drop(e);
    }

    private void Drop(HitEntity e)
    {
        affectedHitEntities.Remove(e);
        inside.Remove(e);
    }
}
