using Cityborne.Engine;
using Game.GlobalComponent;
using Tavrik.AI.StateSystem;
using Tavrik.AttaskSystem;

namespace Tavrik.AI.NPC;

public sealed class NPCBehaviourController(NPCBehaviour entity, NPCBehaviourGraph? graph) : BehaviourController<NPCBehaviour>(entity, graph);
public sealed class NPCBehaviourGraph : BehaviourGraph<NPCBehaviour>
{
    /// <summary>The actions and decisions a graph of these NPCs may name.</summary>
    public static readonly BehaviourTypes Types = new BehaviourTypes()
        .Register<NPCMoveToPlayerAction>().Register<NPCRotateToPlayerAction>().Register<NPCAttackPlayerAction>()
        .Register<NPCDeadAction>().Register<NPCWanderAction>()
        .Register<NearPlayerDistanceDecision>().Register<NearPlayerRotationDecision>();

    /// <summary>The graph, or null with one error naming the graph and the damaged entry.</summary>
    public static NPCBehaviourGraph? FromText(string name, string? json) =>
        BehaviourGraphText.Load<NPCBehaviourGraph, NPCBehaviourState, NPCBehaviour>(name, json, Types);
}
public sealed class NPCBehaviourState : BehaviourState<NPCBehaviour>;

/// <summary>An enemy whose behaviour is a graph, ticked from the physics step every <see cref="m_BehaviourUpdateTime"/>.</summary>
public sealed class NPCBehaviour : Script
{
    public NPCBehaviourGraph? m_BehaviourGraph;
    public float m_BehaviourUpdateTime = 0.05f;
    public NPCMovable? m_Movable;
    public AnimatedAttackBehaviour? m_Attacker;
    public HitEntity? HitEntity;
    [NotCopied] private float m_NextBehaviourUpdateTime;
    [NotCopied] public NPCBehaviourController? BehaviourController;

    public Transform? MoveTarget => m_Movable?.MoveTarget;
    public Transform? RotateTarget => m_Movable?.RotateTarget;

    protected override void Start()
    {
        // A graph that failed to load was reported once where it was read; its NPCs stand idle.
        if (m_BehaviourGraph != null) BehaviourController = new NPCBehaviourController(this, m_BehaviourGraph);
    }

    protected override void FixedUpdate()
    {
        if (Time.fixedTime <= m_NextBehaviourUpdateTime) return;
        BehaviourController?.ProcessUpdate();
        m_NextBehaviourUpdateTime = Time.fixedTime + m_BehaviourUpdateTime;
    }

    protected override void OnDestroy()
    {
        BehaviourController?.Dispose();
        BehaviourController = null;
    }

    public void Attack(int attackIndex, IAttackReceiver receiver) => m_Attacker?.Attack(receiver, attackIndex);
    public void StopAttack() => m_Attacker?.Stop();
    public void MoveToTarget(Transform? target) => m_Movable?.FollowTo(target);
    public void RotateTo(Transform? target) => m_Movable?.RotateTo(target);
    public void ToRoam() => m_Movable?.ToRoam();
    public void StopMove() => m_Movable?.Stop();
    public void Die() => HitEntity?.Die();
}

/// <summary>Puts one graph NPC of its template into the scene from the pool, where the spawner stands.</summary>
public sealed class NPCSpawner : Script
{
    public NPCBehaviour? m_NPCPrefab;
    [NotCopied] public NPCBehaviour? Spawned;

    protected override void Awake()
    {
        if (m_NPCPrefab == null) return;
        var pool = PoolManager.InstanceOrNull;
        Spawned = pool != null
            ? pool.GetFromPool(m_NPCPrefab, transform.position, transform.rotation)
            : Instantiate(m_NPCPrefab.gameObject, transform.position, transform.rotation).GetComponent<NPCBehaviour>();
    }
}
