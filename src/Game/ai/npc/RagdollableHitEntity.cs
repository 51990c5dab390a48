/*
 * Swaps a game-mode entity for a ragdoll when it is struck hard or dies. A collision runs through
 * OnCollisionEnter and OnImpact to OnCollisionSpecific, which calls ReplaceOnRagdoll; OnDie calls
 * it too, unless a ragdoll is already out. m_currentRagdoll guards against a second swap and is
 * cleared when the ragdoll goes back to the pool.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.GlobalComponent;

namespace Tavrik.Entity;

/// <summary>
/// The hit entity of the game modes' entities: strong impacts and death swap it for a pooled ragdoll,
/// one that gets up when it may. No alarms, pickups, drowning or speed check.
/// </summary>
public class RagdollableHitEntity : HitEntity, IInitable
{
    public const float VelocityTreshold = RagdollSwap.VelocityTreshold;
    public const float VelocityReduction = RagdollSwap.VelocityReduction;
    public const float OnBackCollisionRelativeForceCouter = 2f;
    public const float OnBigDynamicCollisionForceCounter = 3f;
    /// <summary>
    /// Compared with the size of the impact after the factors above: a contact of 4 from behind
    /// counts 8 and does nothing, while from a heavy body it counts 12 and knocks down.
    /// </summary>
    public const float OnCollisionKnockingTreshold = 10f;

    public static int BigDynamicLayerNumber => GameLayers.BigDynamic;

    /// <summary>
    /// Gates only the knock-down by collision; death swaps in the ragdoll regardless.
    /// </summary>
    public bool Ragdollable = true;
    public Transform? m_RootModel;
    /// <summary>The ragdoll template; its animator's bone mapping finds the hips.</summary>
    public Animator? m_Ragdoll;
    /// <summary>
    /// At 0 or below, a dead ragdoll gets no scheduled return to the pool.
    /// </summary>
    public float m_RagdollDestroyTime;
    public RagdollWakeUper? RagdollWakeUper;

    [NotCopied] private Animator? m_currentRagdoll;
    [NotCopied] private RagdollWakeUper? currentWakeUper;
    /// <summary>
    /// The last hit's vector times a fifth of its damage, which is capped at 30: a damage of 50
    /// gives a factor of 6.
    /// </summary>
    [NotCopied] private Vector3 ragdollStartVelocity;

    public Animator? CurrentRagdoll => m_currentRagdoll;
    public RagdollWakeUper? CurrentWakeUper => currentWakeUper;
    public float RagdollDestroyTime => m_RagdollDestroyTime;
    public Vector3 RagdollStartVelocity => ragdollStartVelocity;

    public virtual void Init() => Initialization(true);

    /// <summary>
    /// Only forgets the ragdoll; it does not return it to the pool.
    /// </summary>
    public virtual void DeInit()
    {
        m_currentRagdoll = null;
        currentWakeUper = null;
    }

    public Transform? GetRagdollHips() => m_currentRagdoll?.GetBoneTransform(HumanBodyBones.Hips);

    public virtual void ReplaceOnRagdoll(bool canWakeUp) => ReplaceOnRagdoll(canWakeUp, out _);

    /// <summary>
    /// Hands out null when there is no template and also when a ragdoll is already out;
    /// CurrentRagdoll gives that one.
    /// </summary>
    public virtual void ReplaceOnRagdoll(bool canWakeUp, out Animator? initedRagdoll)
    {
        initedRagdoll = null;
        if (m_Ragdoll == null || m_currentRagdoll != null) return;
        var template = m_Ragdoll.gameObject;
        // A special ragdoll for the damage type is used only for one that will not get up.
        if (!canWakeUp && PlayerDieManager.Instance?.GetSpecificRagdoll(LastDamageType) is { } special) template = special;
        // The callback empties both fields as the ragdoll leaves for the pool, which lets the next
        // impact swap again.
        var ragdoll = RagdollSwap.Take(this, template, m_RootModel, null, () => { m_currentRagdoll = null; currentWakeUper = null; }, out ragdollStartVelocity);
        m_currentRagdoll = ragdoll.GetComponent<Animator>();
        initedRagdoll = m_currentRagdoll;
        var hips = GetRagdollHips();
        if (!canWakeUp) RagdollSwap.EndAsDead(ragdoll, hips, m_RagdollDestroyTime);
        else if (RagdollWakeUper != null) currentWakeUper = RagdollSwap.BindWakeUper(ragdoll, hips, RagdollWakeUper, this);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.contactCount == 0) return;
        var c = collision.GetContact(0);
        OnImpact(RagdollSwap.Impact(transform, collision, OnBigDynamicCollisionForceCounter, OnBackCollisionRelativeForceCouter),
            RagdollSwap.Driver(collision), c.point, c.normal, collision);
    }

    /// <summary>A contact's signed impact: from the threshold on it hurts by its size and knocks down.</summary>
    public void OnImpact(float impact, HitEntity? owner, Vector3 point, Vector3 normal, Collision? collision)
    {
        if (RagdollSwap.HitByImpact(this, impact, OnCollisionKnockingTreshold, owner, point, normal)) OnCollisionSpecific(collision);
    }

    public virtual void OnCollisionSpecific(Collision? col)
    {
        // If the hit has already brought out a ragdoll, this call changes nothing.
        if (Ragdollable) ReplaceOnRagdoll(!Dead);
    }

    public override void OnDie()
    {
        if (Dead) return;
        // The swap comes before the body goes to the pool below, since the ragdoll copies its
        // place and pose. A ragdoll already out is ended as dead instead.
        if (m_currentRagdoll == null) ReplaceOnRagdoll(false);
        else currentWakeUper?.DeInitRagdoll(true, false, false);
        base.OnDie();
        if (PoolManager.InstanceOrNull is not { } pool || !pool.ReturnToPool(gameObject)) gameObject.SetActive(false);
    }
}
