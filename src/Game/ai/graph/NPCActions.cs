/*
 * Drives NPCs against the hero through graph actions and decisions. An action subscribes to his
 * knock-downs when an NPC enters the state and unsubscribes when it leaves; in between, the follow
 * kinds hand the NPC either his body or his ragdoll as a target. Decisions don't subscribe to
 * knock-downs; they look the hero up when asked and answer by distance or angle. The cached hero,
 * ragdoll and receiver live on the action or decision object, not on the NPC, so NPCs using the
 * same object share them. The handler table is the part kept per NPC.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;
using Tavrik.AI.StateSystem;
using Tavrik.AttaskSystem;

namespace Tavrik.AI.NPC;

/// <summary>The hero as the graph NPCs see him: his body, or his ragdoll while he lies.</summary>
internal static class GraphPlayer
{
    /// <summary>
    /// Null while there is no manager or no hero; callers test for it.
    /// </summary>
    public static Player? Find() => PlayerInteractionsManager.Instance?.Player;

    /// <summary>Calls <paramref name="callback"/> once, when the ragdoll's wake-uper next lets its ragdoll go.</summary>
    public static void OnceDeInit(RagdollWakeUper wakeUper, Action callback)
    {
        void Once()
        {
            // Unsubscribing comes before the callback, so a later release of the same wake-uper
            // can't run this callback again.
            wakeUper.OnDeInit -= Once;
            callback();
        }
        wakeUper.OnDeInit += Once;
    }
}

/// <summary>Follows the hero into his ragdoll and back: every NPC in the state hears of his knock-downs.</summary>
public abstract class NPCInteractionPlayerAction : StateAction<NPCBehaviour>
{
    [NonSerialized] private Player? m_player;
    /// <summary>
    /// The delegate is stored because the lambda made on entry can be unsubscribed only through the
    /// same instance. A key already present also stops an NPC from subscribing twice.
    /// </summary>
    [NonSerialized] public readonly Dictionary<NPCBehaviour, Human.RagdollEvent> RagdollHandlers = new();

    /// <summary>The hero's current ragdoll; one value for the action, shared by every NPC using it.</summary>
    public Transform? RagdollTransform { get; protected set; }

    /// <summary>
    /// A cached hero is reused while he is alive; otherwise each read looks him up again, so a null
    /// result doesn't stick.
    /// </summary>
    public Player? Player => m_player != null && m_player.IsAlive ? m_player : m_player = GraphPlayer.Find();
    public Transform? PlayerTransform => Player?.transform;

    public Transform? PlayerOrRagdollTransform
    {
        get
        {
            var p = Player;
            if (p == null) return null;
            // An inactive body means the hero lies as a ragdoll. The result may then still be
            // null, if no knock-down event has supplied a ragdoll.
            return p.gameObject.activeInHierarchy ? p.transform : RagdollTransform;
        }
    }

    public override void OnStateEnter(NPCBehaviour entity)
    {
        if (RagdollHandlers.ContainsKey(entity) || Player is not { } player) return;
        Human.RagdollEvent handler = wakeUper => OnPlayerRagdoll(entity, wakeUper);
        RagdollHandlers[entity] = handler;
        player.OnRagdoll += handler;
    }

    public override void OnStateExit(NPCBehaviour entity)
    {
        if (!RagdollHandlers.Remove(entity, out var handler)) return;
        if (Player is { } player) player.OnRagdoll -= handler;
    }

    private void OnPlayerRagdoll(NPCBehaviour entity, RagdollWakeUper? wakeUper)
    {
        if (wakeUper != null)
        {
            // Set before PlayerToRagdollAction runs below, because the follow kinds read it there.
            RagdollTransform = wakeUper.transform;
            GraphPlayer.OnceDeInit(wakeUper, () =>
            {
                // The NPC is sent back to the body first, and the ragdoll is forgotten afterwards.
                RagdollToPlayerAction(entity);
                RagdollTransform = null;
            });
        }
        PlayerToRagdollAction(entity);
    }

    public virtual void PlayerToRagdollAction(NPCBehaviour entity) { }
    public abstract void RagdollToPlayerAction(NPCBehaviour entity);
}

/// <summary>Keeps the NPC on the hero, or on his ragdoll while he lies; what "on" means is the kind's.</summary>
public abstract class NPCFollowPlayerAction : NPCInteractionPlayerAction
{
    protected abstract void Follow(NPCBehaviour entity, Transform? target);
    protected abstract bool IsFollowing(NPCBehaviour entity, Transform target);
    /// <summary>With nobody to follow.</summary>
    protected abstract void Lost(NPCBehaviour entity);

    public override void OnStateEnter(NPCBehaviour entity)
    {
        base.OnStateEnter(entity);
        // Follow is called here without asking IsFollowing. StopMove leaves the agent's target
        // set, so after a re-entry the comparison alone would report that the NPC is already
        // following.
        if (PlayerOrRagdollTransform is { } target) Follow(entity, target);
        else Lost(entity);
    }

    public override void OnStateUpdate(NPCBehaviour entity)
    {
        // Follow restarts the agent's routine, so it is repeated only when the target has changed,
        // such as from body to ragdoll.
        if (PlayerOrRagdollTransform is { } target && !IsFollowing(entity, target)) Follow(entity, target);
    }

    public override void OnStateExit(NPCBehaviour entity)
    {
        base.OnStateExit(entity);
        entity.StopMove();
    }

    public override void PlayerToRagdollAction(NPCBehaviour entity)
    {
        // The event may come without a wake-uper; if no ragdoll is remembered either, the NPC has
        // nobody to follow.
        if (RagdollTransform != null) Follow(entity, RagdollTransform);
        else Lost(entity);
    }

    public override void RagdollToPlayerAction(NPCBehaviour entity) => Follow(entity, PlayerTransform);
}

/// <summary>
/// Walks by the navigation agent, so the agent's target is what tells whether it is following. With
/// no hero it roams.
/// </summary>
public sealed class NPCMoveToPlayerAction : NPCFollowPlayerAction
{
    protected override void Follow(NPCBehaviour entity, Transform? target) => entity.MoveToTarget(target);
    protected override bool IsFollowing(NPCBehaviour entity, Transform target) => target == entity.MoveTarget;
    protected override void Lost(NPCBehaviour entity) => entity.ToRoam();
}

/// <summary>
/// Turns on the spot and compares against the movable's own rotate target. With no hero it stops.
/// </summary>
public sealed class NPCRotateToPlayerAction : NPCFollowPlayerAction
{
    protected override void Follow(NPCBehaviour entity, Transform? target) => entity.RotateTo(target);
    protected override bool IsFollowing(NPCBehaviour entity, Transform target) => target == entity.RotateTarget;
    protected override void Lost(NPCBehaviour entity) => entity.StopMove();
}

/// <summary>Swings the chosen attack at the hero for as long as the state lasts.</summary>
public sealed class NPCAttackPlayerAction : NPCInteractionPlayerAction
{
    public int AttackIndex;
    [NonSerialized] private AttackableHitEntity? receiver;

    private AttackableHitEntity? Receiver => receiver != null && receiver.IsAlive ? receiver : receiver = Player?.GetComponent<AttackableHitEntity>();

    /// <summary>
    /// The attack is started once on entry. The base method isn't called, so no knock-down handler
    /// is subscribed and both ragdoll methods below can stay empty.
    /// </summary>
    public override void OnStateEnter(NPCBehaviour entity)
    {
        if (Receiver is { } r) entity.Attack(AttackIndex, r);
    }

    public override void OnStateExit(NPCBehaviour entity)
    {
        if (Receiver != null) entity.StopAttack();
    }

    public override void PlayerToRagdollAction(NPCBehaviour entity) { }
    public override void RagdollToPlayerAction(NPCBehaviour entity) { }
}

public sealed class NPCDeadAction : StateAction<NPCBehaviour>
{
    public override void OnStateEnter(NPCBehaviour entity) => entity.Die();
}

/// <summary>Stands in for wandering; it does nothing.</summary>
public sealed class NPCWanderAction : StateAction<NPCBehaviour>;

/// <summary>Finds the hero, or the wake-uper of his ragdoll while he lies (looked for at most every 0.1 s).</summary>
public abstract class InteractionPlayerDecision : ProcessedDecision<NPCBehaviour>
{
    public const float tryPeriod = 0.1f;
    [NonSerialized] private Player? m_player;
    [NonSerialized] private Transform? m_ragdollTransform;
    [NonSerialized] private float nextTryTime;

    public Player? Player => m_player != null && m_player.IsAlive ? m_player : m_player = GraphPlayer.Find();

    public Transform? PlayerOrRagdollTransform
    {
        get
        {
            var p = Player;
            if (p == null) return null;
            if (p.gameObject.activeInHierarchy)
            {
                // Up again: the old ragdoll may go back to a pool, so it is never read after this.
                m_ragdollTransform = null;
                return p.transform;
            }
            // A ragdoll switched off is no longer the hero's, so it is dropped and searched for
            // again.
            if (m_ragdollTransform != null && m_ragdollTransform.gameObject.activeInHierarchy) return m_ragdollTransform;
            m_ragdollTransform = null;
            if (Time.time > nextTryTime)
            {
                if (p.CurrentRagdoll is { } ragdoll && ragdoll.GetComponentInChildren<RagdollWakeUper>() is { } wakeUper)
                {
                    m_ragdollTransform = wakeUper.transform;
                    // The comparison keeps the release of an older ragdoll from clearing a newer
                    // one cached since.
                    GraphPlayer.OnceDeInit(wakeUper, () => { if (m_ragdollTransform == wakeUper.transform) m_ragdollTransform = null; });
                }
                // A failed search also waits. After one at 5.00 s, a question at 5.04 s gets null
                // without searching, and the next search comes after 5.10 s.
                nextTryTime = Time.time + tryPeriod;
            }
            return m_ragdollTransform;
        }
    }
}

public sealed class NearPlayerDistanceDecision : InteractionPlayerDecision
{
    public float m_Range;

    /// <summary>
    /// The distance includes height, and a target exactly at m_Range is not near. Without a target
    /// the answer is false.
    /// </summary>
    public override bool GetDecision(NPCBehaviour entity) =>
        PlayerOrRagdollTransform is { } target && Vector3.Distance(entity.transform.position, target.position) < m_Range;
}

public sealed class NearPlayerRotationDecision : InteractionPlayerDecision
{
    public float m_ViewingAngle;

    public override bool GetDecision(NPCBehaviour entity)
    {
        if (PlayerOrRagdollTransform is not { } target) return false;
        var to = target.position - entity.transform.position;
        to.Y = 0f;
        // A target straight above or below has no direction to compare, and normalizing a zero
        // vector would give NaN; it counts as in view.
        if (to.LengthSquared() < 1e-12f) return true;
        // The clamp keeps rounding from pushing the dot product past 1, where Acos returns NaN.
        // The angle is unsigned, so a limit of 45 accepts 45 degrees to either side, 90 in total.
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(entity.transform.forward)), -1f, 1f)) * Mathf.Rad2Deg;
        return angle < m_ViewingAngle;
    }
}
