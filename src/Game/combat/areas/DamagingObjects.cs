using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Effects;
using Game.GlobalComponent;

/// <summary>A surface that hurts each body carrying a hit entity on every physics step it touches it.</summary>
public class DamageCollider : HitEntity
{
    public float m_PlayerDamage;
    public float m_OtherDamage;

    protected override void OnCollisionStay(Collision collision) => Touch(collision);

    // The first step of a contact hurts as well: the plate may be gone again before the next.
    protected override void OnCollisionEnter(Collision collision) => Touch(collision);

    /// <summary>Whether touching it hurts now.</summary>
    protected virtual bool Hurts => true;

    private void Touch(Collision collision)
    {
        if (!Hurts) return;
        if (collision.rigidbody?.GetComponent<HitEntity>() is not { } victim || victim == this) return;
        var (point, normal) = collision.contactCount > 0 ? (collision.GetContact(0).point, collision.GetContact(0).normal) : (transform.position, Vector3.Zero);
        victim.OnHit(DamageType.Collision, this, victim.Faction == Faction.Player ? m_PlayerDamage : m_OtherDamage, point, normal, 0f);
    }
}

/// <summary>
/// A crusher plate: pulled with the rope it travels out to its offset position and straight back,
/// once per pull, hurting what it touches on the way.
/// </summary>
public class DeadPlane : DamageCollider, IRopeActivable
{
    public enum ActiveState { Deactivate = 1, Activate = 2, ActiveProcess = 3, DeactiveProcess = 4 }

    /// <summary>A speed curve at or below this (m/s) still moves the plate, at this speed.</summary>
    public const float MinSpeed = 0.05f;

    public Vector3 m_ActivateOffset;
    /// <summary>Speeds (m/s) over the share of the way still to go, out and back.</summary>
    public AnimationCurve ActivateSpeed = AnimationCurve.Constant(0f, 1f, 5f), DeactivateSpeed = AnimationCurve.Constant(0f, 1f, 1f);
    [NotCopied] public Vector3 ActivatePosition, DeactivatePosition;
    [NotCopied] public float ActivateDistance;
    [NotCopied] public ActiveState State = ActiveState.Deactivate;
    [NotCopied] protected Rigidbody? m_Rigidbody;

    protected override void Awake()
    {
        base.Awake();
        m_Rigidbody = GetComponent<Rigidbody>();
        State = ActiveState.Deactivate;
        DeactivatePosition = transform.position;
        ActivatePosition = transform.position + m_ActivateOffset;
        ActivateDistance = m_ActivateOffset.Length();
    }

    // At rest it is only a slab: it hurts while it travels.
    protected override bool Hurts => State != ActiveState.Deactivate;

    public virtual void Activate(GameObject activator)
    {
        if (State == ActiveState.Deactivate) State = ActiveState.ActiveProcess;
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        switch (State)
        {
            case ActiveState.ActiveProcess:
                if (Move(ActivatePosition, ActivateSpeed)) State = ActiveState.Activate;
                break;
            case ActiveState.Activate:
                State = ActiveState.DeactiveProcess;
                break;
            case ActiveState.DeactiveProcess:
                if (Move(DeactivatePosition, DeactivateSpeed)) State = ActiveState.Deactivate;
                break;
        }
    }

    /// <summary>One step toward the target at the curve's speed; true once there.</summary>
    private bool Move(Vector3 target, AnimationCurve speedCurve)
    {
        var from = m_Rigidbody != null ? m_Rigidbody.position : transform.position;
        float d = Vector3.Distance(from, target);
        float speed = speedCurve.Evaluate(ActivateDistance > 0f ? d / ActivateDistance : 0f);
        if (!(speed > MinSpeed)) speed = MinSpeed;
        float step = speed * Time.fixedDeltaTime;
        var next = d <= step ? target : from + (target - from) / d * step;
        if (m_Rigidbody != null) m_Rigidbody.MovePosition(next);
        else transform.position = next;
        return next == target;
    }
}

namespace Tavrik.Entity
{
    /// <summary>A pooled object that blows up as it dies, sparing itself, and goes back to the pool.</summary>
    public class EffectDyingHitEntity : HitEntity, IInitable
    {
        public GameObject? m_DeadEffectPrefab;
        /// <summary>World offset of the blast from the object.</summary>
        public Vector3 m_Offset;
        [NotCopied] public Explosion? m_DeadEffect;

        public virtual void Init() => Initialization(true);
        public virtual void DeInit() { }

        public override void OnDie()
        {
            if (Dead) return;
            base.OnDie();
            if (m_DeadEffectPrefab != null && Explosion.Spawn(m_DeadEffectPrefab, transform.position + m_Offset, transform.rotation) is { } e)
            {
                m_DeadEffect = e;
                e.Init(LastHitOwner, e.MaxDamage, e.ExplosionRange, [gameObject]);
            }
            if (PoolManager.InstanceOrNull?.ReturnToPool(gameObject) != true) gameObject.SetActive(false);
        }
    }
}

/// <summary>A target that sums what it is dealt over a span and shows the total and the damage per second; it never dies.</summary>
public class DPSMeter : HitEntity
{
    public float time = 10f;
    /// <summary>Where the last reading is shown; the log would get one line per span for as long as something hits it.</summary>
    public TextMesh? display;
    [NotCopied] public float curDmg, timer;
    [NotCopied] public bool TimerStarted;
    [NotCopied] public string Reading = "";

    public override void OnHit(DamageType damageType, HitEntity? owner, float damage, Vector3 hitPos, Vector3 hitVector, float defenceReduction)
    {
        curDmg += damage;
        TimerStarted = true;
    }

    protected override void FixedUpdate()
    {
        if (!TimerStarted) return;
        if (timer < time) timer += Time.fixedDeltaTime;
        if (timer < time) return;
        Reading = "Total damage: " + curDmg + " DPS: " + curDmg / time;
        if (display != null) display.text = Reading;
        curDmg = 0f;
        timer = 0f;
        TimerStarted = false;
    }
}
