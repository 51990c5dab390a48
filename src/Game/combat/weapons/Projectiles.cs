using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Character.Stats;
using Game.Effects;
using Game.GlobalComponent;

namespace Game.Weapons;

/// <summary>
/// A rocket, grenade or missile from the pool: on its first contact it hits what it touched, makes its
/// explosion and goes back. One that touches nothing explodes after <see cref="MaxFlightTime"/>.
/// </summary>
public abstract class Projectile : Script, IInitable
{
    public const float MaxFlightTime = 10f;

    public GameObject? ExplosionPrefab;
    public GameObject? Trail;
    public float ExplosionRange = 5f;
    public float ExplosionDamage = 100f;
    public float ExplosionForce = 1000f;
    public float ProjectileDamage = 50f;
    public DamageType HitDamageType = DamageType.Explosion;
    public float DefenceIgnorance;
    [NotCopied] protected HitEntity? currentOwner;
    [NotCopied] protected float flightTime;
    [NotCopied] protected bool retired = true;
    [NotCopied] private Vector3 lastPosition;

    public HitEntity? Owner => currentOwner;

    public virtual void Init() { }

    public abstract void Init(HitEntity? owner, float explosionMaxDamage, float projectileDamage, DamageType damageType, float damageReduction);

    /// <summary>The impact: the blast where the projectile is, then back to the pool.</summary>
    public virtual void onHit()
    {
        if (retired) return;
        Blast(transform.position, currentOwner, BlastDamage, BlastForce);
        DeInit();
    }

    /// <summary>Kind and defence reduction of the direct hit on what a projectile touches.</summary>
    protected virtual DamageType DirectHitType => HitDamageType;
    protected virtual float DirectHitReduction => DefenceIgnorance;

    /// <summary>The blast's damage and force; a null force leaves the explosion its own.</summary>
    protected virtual float BlastDamage => ExplosionDamage;
    protected virtual float? BlastForce => ExplosionForce;

    public virtual void DeInit()
    {
        if (retired) return;
        retired = true;
        if (Trail != null) Trail.SetActive(false);
        if (GetComponent<Rigidbody>() is { } body) { body.velocity = Vector3.Zero; body.angularVelocity = Vector3.Zero; }
        IgnoreOwner(false);
        currentOwner = null;
        PoolManager.InstanceOrNull?.ReturnToPool(gameObject);
    }

    /// <summary>Leaves the launcher without bumping into its owner's body on the way out.</summary>
    private void IgnoreOwner(bool ignore)
    {
        if (currentOwner == null) return;
        var mine = GetComponentsInChildren<Collider>(true);
        foreach (var theirs in currentOwner.GetComponentsInChildren<Collider>())
            foreach (var c in mine) Physics.IgnoreCollision(c, theirs, ignore);
    }

    protected void Launch()
    {
        IgnoreOwner(true);
        retired = false;
        flightTime = 0f;
        lastPosition = transform.position;
        if (Trail != null) Trail.SetActive(true);
    }

    protected override void FixedUpdate()
    {
        if (retired) return;
        flightTime += Time.fixedDeltaTime;
        if (flightTime >= MaxFlightTime) { onHit(); return; }
        Steer();
        if (!retired) Sweep();
    }

    protected virtual void Steer() { }

    /// <summary>Whether contacts count yet (a missile is harmless until it leaves the launcher).</summary>
    protected virtual bool Armed => true;

    /// <summary>
    /// The way flown this step is swept with the projectile's own sphere, so a fast rocket neither passes
    /// through a thin wall between two steps nor glances off a post it only grazed; the owner is passed over.
    /// </summary>
    private void Sweep()
    {
        var now = transform.position;
        var d = now - lastPosition;
        float len = d.Length();
        var from = lastPosition;
        lastPosition = now;
        if (!Armed || len < 1e-4f) return;
        if (!Physics.SphereCast(from, SweepRadius, d / len, out var hit, len, SweepMask, QueryTriggerInteraction.Ignore)) return;
        if (!Foreign(hit.collider)) return;
        Contact(hit.collider, hit.point, hit.normal);
    }

    private bool Foreign(Collider c) =>
        !c.transform.IsChildOf(transform) && (currentOwner == null || c.GetComponentInParent<HitEntity>() != currentOwner);

    /// <summary>What the projectile is pressed against, when something is; for one stopped in its flight.</summary>
    protected Collider? Touching()
    {
        foreach (var c in Physics.OverlapSphere(transform.position, SweepRadius * 1.5f, SweepMask, QueryTriggerInteraction.Ignore))
            if (Foreign(c)) return c;
        return null;
    }

    private float SweepRadius => sweepRadius ??= (GetComponent<SphereCollider>() is { } s ? s.radius * 1.25f : 0.05f);
    [NotCopied] private float? sweepRadius;

    /// <summary>Layers a projectile explodes on: everything solid.</summary>
    public int SweepMask = Physics.DefaultRaycastLayers;

    private void Blast(Vector3 at, HitEntity? by, float damage, float? force)
    {
        if (ExplosionPrefab == null || Explosion.Spawn(ExplosionPrefab, at, Quaternion.Identity) is not { } e) return;
        if (force is { } f) e.Init(by, damage, ExplosionRange, f, null);
        else e.Init(by, damage, ExplosionRange, null);
    }

    /// <summary>
    /// Lands without flying, for a target nearer than a launcher's reach: this template's direct hit, with
    /// no defence reduction, and its authored blast at the point.
    /// </summary>
    public void LandAt(HitEntity? victim, HitEntity? by, Vector3 point, Vector3 direction)
    {
        victim?.OnHit(HitDamageType, by, ProjectileDamage, point, direction, 0f);
        Blast(point, by, ExplosionDamage, ExplosionForce);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (retired || !Armed) return;
        if (currentOwner != null && collision.collider.GetComponentInParent<HitEntity>() == currentOwner) return;
        var (point, normal) = collision.contactCount > 0 ? (collision.GetContact(0).point, collision.GetContact(0).normal) : (transform.position, Vector3.Zero);
        Contact(collision.collider, point, normal);
    }

    /// <summary>The first touch: the direct hit on what was touched, then the explosion.</summary>
    protected virtual void Contact(Collider touched, Vector3 point, Vector3 normal)
    {
        touched.GetComponentInParent<HitEntity>()?.OnHit(DirectHitType, currentOwner, ProjectileDamage, point, normal, DirectHitReduction);
        onHit();
    }
}

/// <summary>Flies under physics and explodes on contact; the player's explosion stats scale its blast.</summary>
public class BallisticProjectile : Projectile
{
    public GameObject? DetachedTrail;
    public float DetachedTrailLifeTime = 2f;
    [NotCopied] protected Rigidbody? rigidBody;
    [NotCopied] public float finalExplosionDamage, finalExplosionForce;

    public override void Init(HitEntity? owner, float explosionMaxDamage, float projectileDamage, DamageType damageType, float damageReduction)
    {
        currentOwner = owner;
        HitDamageType = damageType;
        DefenceIgnorance = damageReduction;
        if (explosionMaxDamage != -1f) ExplosionDamage = explosionMaxDamage;
        if (projectileDamage != -1f) ProjectileDamage = projectileDamage;
        finalExplosionDamage = ExplosionDamage;
        finalExplosionForce = ExplosionForce;
        if (owner is Player p)
        {
            finalExplosionDamage *= WeaponRelations.StatMultiplier(p, StatsList.ExplosionDamageMult);
            finalExplosionForce *= WeaponRelations.StatMultiplier(p, StatsList.ExplosionForceMult);
        }
        rigidBody ??= GetComponent<Rigidbody>();
        Launch();
        AttachTrail();
        launchSpeed = 0f;
    }

    [NotCopied] private float launchSpeed;
    public const float StoppedShare = 0.25f;

    /// <summary>
    /// A rocket wedged against something has touched it even when the touch was too light to report:
    /// once its speed collapses, the thing it presses on takes the hit.
    /// </summary>
    protected override void Steer()
    {
        if (rigidBody == null) return;
        float speed = rigidBody.velocity.Length();
        if (launchSpeed == 0f) { launchSpeed = speed; return; }
        if (speed >= launchSpeed * StoppedShare || Touching() is not { } c) return;
        Contact(c, transform.position, speed > 0f ? -rigidBody.velocity / speed : Vector3.Zero);
    }

    private void AttachTrail()
    {
        if (DetachedTrail == null || PoolManager.InstanceOrNull is not { } pool) return;
        var trail = pool.GetFromPool(DetachedTrail);
        trail.transform.SetParent(transform, false);
        trail.transform.localPosition = Vector3.Zero;
        trail.transform.localRotation = Quaternion.Identity;
        trail.GetComponent<ParticleSystem>()?.Play(true);
        pool.AddBeforeReturnEvent(gameObject, _ =>
        {
            // The smoke stays where the rocket ended and fades there.
            trail.transform.SetParent(null, true);
            trail.GetComponent<ParticleSystem>()?.Play(false);
            pool.AddBeforeReturnEvent(trail, t => t.GetComponent<ParticleSystem>()?.Clear(true));
            pool.ReturnToPoolWithDelay(trail, DetachedTrailLifeTime);
        });
    }

    protected override float BlastDamage => finalExplosionDamage;
    protected override float? BlastForce => finalExplosionForce;
}

/// <summary>
/// A missile that first flies to a point ahead of the launcher, then glides to a position or chases a
/// target. One whose target is gone (off, dead or back in the pool) flies on to the last point it aimed at.
/// </summary>
public class HomingProjectile : Projectile
{
    public const float SimpleArmDistance = 1.2f, FirstPointReach = 0.1f, EndReach = 0.01f;

    public Vector3 FirstPoint = new(0f, 2f, 3f);
    public float Speed = 10f;
    [NotCopied] public float homingStep;
    [NotCopied] protected Rigidbody? rigidbody;
    [NotCopied] protected SphereCollider? sphereCollider;
    [NotCopied] protected Vector3 currentTargetPos, endPosition, startPosition;
    [NotCopied] protected HitEntity? currentTarget;
    [NotCopied] public bool homingToFirstPos, homingToTarget, haveTarget, havePosition, isSimple;

    public HitEntity? Target => currentTarget;
    public Vector3 EndPosition => endPosition;
    public bool ColliderOn => sphereCollider != null && sphereCollider.enabled;

    private void Components()
    {
        rigidbody ??= GetComponent<Rigidbody>();
        sphereCollider ??= GetComponent<SphereCollider>();
    }

    public override void Init(HitEntity? owner, float explosionMaxDamage, float projectileDamage, DamageType damageType, float damageReduction)
    {
        Components();
        Store(owner, damageType, damageReduction);
        Launch();
        startPosition = transform.position;
        ProjectileDamage = projectileDamage;
        currentTargetPos = transform.position + FirstPoint;
        homingStep = 0f;
        havePosition = homingToFirstPos = true;
        isSimple = true;
        if (sphereCollider != null) sphereCollider.enabled = false;
    }

    public void Init(Vector3 position, HitEntity? owner, float explosionMaxDamage, float projectileDamage, DamageType damageType, float damageReduction)
    {
        Begin(owner, explosionMaxDamage, projectileDamage, damageType, damageReduction);
        endPosition = position;
        havePosition = true;
    }

    public void Init(HitEntity target, HitEntity? owner, float explosionMaxDamage, float projectileDamage, DamageType damageType, float damageReduction)
    {
        Begin(owner, explosionMaxDamage, projectileDamage, damageType, damageReduction);
        currentTarget = target;
        endPosition = AimOf(target);
        haveTarget = true;
    }

    private void Begin(HitEntity? owner, float explosionMaxDamage, float projectileDamage, DamageType damageType, float damageReduction)
    {
        Store(owner, damageType, damageReduction);
        if (explosionMaxDamage != -1f) ExplosionDamage = explosionMaxDamage;
        if (projectileDamage != -1f) ProjectileDamage = projectileDamage;
        Components();
        Launch();
        var t = transform;
        startPosition = t.position;
        currentTargetPos = t.position + t.right * FirstPoint.X + t.up * FirstPoint.Y + t.forward * FirstPoint.Z;
        havePosition = false;
        haveTarget = false;
        isSimple = false;
        homingToFirstPos = true;
        homingToTarget = false;
        homingStep = 0f;
        if (rigidbody != null) { rigidbody.isKinematic = true; rigidbody.velocity = Vector3.Zero; }
        if (sphereCollider != null) sphereCollider.enabled = false;
    }

    private void Store(HitEntity? owner, DamageType damageType, float damageReduction)
    {
        currentOwner = owner;
        HitDamageType = damageType;
        DefenceIgnorance = damageReduction;
    }

    private static Vector3 AimOf(HitEntity target) => target.transform.position + target.NPCShootVectorOffset;

    private bool TargetLost => currentTarget == null || !currentTarget.isActiveAndEnabled || currentTarget.IsDead || !(PoolManager.InstanceOrNull?.IsInUse(currentTarget.gameObject) ?? true) && IsPooled(currentTarget);

    private static bool IsPooled(HitEntity e) => PoolManager.InstanceOrNull?.PrefabOf(e.gameObject) != null;

    protected override void Steer()
    {
        float step = Time.fixedDeltaTime * Speed;
        if (isSimple)
        {
            if (sphereCollider != null && !sphereCollider.enabled && Vector3.Distance(startPosition, transform.position) >= SimpleArmDistance) sphereCollider.enabled = true;
            return;
        }
        if (homingToFirstPos)
        {
            homingStep += step;
            MoveAlong(startPosition, currentTargetPos);
            transform.LookAt(currentTargetPos);
            if (Vector3.Distance(transform.position, currentTargetPos) <= FirstPointReach)
            {
                homingToFirstPos = false;
                homingToTarget = true;
                startPosition = transform.position;
                homingStep = 0f;
                if (sphereCollider != null) sphereCollider.enabled = true;
            }
            else return;
        }
        if (!homingToTarget) return;
        if (haveTarget)
        {
            if (TargetLost)
            {
                // Gone before impact: fly on to where it last was.
                haveTarget = false;
                havePosition = true;
                currentTarget = null;
                startPosition = transform.position;
                homingStep = 0f;
            }
            else
            {
                homingStep += step;
                endPosition = AimOf(currentTarget!);
                MoveAlong(startPosition, endPosition);
                transform.LookAt(currentTarget!.transform.position);
                return;
            }
        }
        if (havePosition)
        {
            transform.LookAt(endPosition);
            homingStep += step;
            MoveAlong(startPosition, endPosition);
            // Reached the end without touching anything: it blows up there instead of hanging in the air.
            if (Vector3.Distance(transform.position, endPosition) <= EndReach) { havePosition = false; onHit(); }
        }
    }

    private void MoveAlong(Vector3 from, Vector3 to)
    {
        float len = Vector3.Distance(from, to);
        var p = len <= 0f ? to : from + (to - from) * Mathf.Clamp01(homingStep / len);
        if (rigidbody != null) rigidbody.position = p;
        transform.position = p;
    }

    protected override bool Armed => ColliderOn;

    /// <summary>A missile's direct hit is an explosion whatever launched it, and its blast keeps its own force.</summary>
    protected override DamageType DirectHitType => DamageType.Explosion;
    protected override float DirectHitReduction => 0f;
    protected override float? BlastForce => null;

    public override void DeInit()
    {
        if (retired) return;
        if (sphereCollider != null) sphereCollider.enabled = false;
        if (rigidbody != null) rigidbody.isKinematic = false;
        currentTarget = null;
        homingToFirstPos = homingToTarget = haveTarget = havePosition = isSimple = false;
        base.DeInit();
    }
}
