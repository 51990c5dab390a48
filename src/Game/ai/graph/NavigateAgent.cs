/*
 * Plans paths and decides where an NPC should head, while leaving the moving to its body. Routines
 * choose a destination, SetDestination computes the path and copies its corners, and FixedUpdate
 * re-plans when due, refreshes corner 0 and checks whether corner 1 is reached. Trigger contacts,
 * or a sphere query calling the same handlers, collect obstacles and can replace the running
 * routine with a side-step, which later hands over to following or walking. The routines also
 * share m_stoppingDistance, which following and side-stepping overwrite for their own use.
 */
using System.Collections;
using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Tavrik.AI;

/// <summary>
/// Plans on the navigation mesh and keeps the path's corners current for a body that moves itself:
/// corner 1 is the steering target. It re-plans on a fixed interval and runs one routine at a time:
/// following a target, walking to random points ahead, or side-stepping an obstacle in its trigger volume.
/// </summary>
public sealed class NavigateAgent : Script
{
    public const float ObstaclePreventionTime = 0.2f;
    public const float ObstacleStoppingDistance = 0.3f;
    public const float OffMeshSearchRadius = 10f;
    private const float FollowPeriod = 0.1f, FollowEpsilon = 0.05f;

    public int m_agentType;
    public int m_areaMask = NavMesh.AllAreas;
    public float m_angularSpeed = 70f;
    public float m_stoppingDistance = 0.1f;
    public float MaxDistanceWalkTarget = 10f;
    public float MinDistanceWalkTarget = 2f;
    public int dynamicObstacleMask;
    public float m_RecalculateTime = 0.2f;
    /// <summary>
    /// Reach of a sphere query for obstacles round <see cref="ObstacleSenseCenter"/>, asked each physics
    /// step; 0 leaves it to trigger colliders on the agent's body. A trigger sphere per agent meets every
    /// neighbour in a crowd, which costs the physics far more than asking for the obstacle layers alone.
    /// </summary>
    public float ObstacleSenseRadius;
    /// <summary>
    /// In the agent's local space; it is transformed to world space at each query.
    /// </summary>
    public Vector3 ObstacleSenseCenter;

    [NotCopied] private int m_cornersCount;
    /// <summary>
    /// Only the first m_cornersCount entries are valid; the rest may be left from an earlier path.
    /// </summary>
    [NotCopied] private Vector3[] m_corners = new Vector3[10];
    [NotCopied] private NavMeshPath? m_path;
    /// <summary>
    /// Holds when the next plan is due, not when the last one was made.
    /// </summary>
    [NotCopied] private float lastRecalculateTime;
    /// <summary>
    /// Cleared by the AreaMask and AgentTypeID setters. Writing m_areaMask or m_agentType directly
    /// after the filter is built leaves the old filter in use.
    /// </summary>
    [NotCopied] private bool m_hasQueryFilter;
    [NotCopied] private NavMeshQueryFilter m_queryFilter;
    [NotCopied] private float m_remainingDistance = -1f, m_steeringDistance = -1f;
    [NotCopied] private bool m_hasDestination;
    [NotCopied] private Vector3 m_destinationPosition;
    /// <summary>
    /// While set, it outranks m_destinationPosition in Destination, so re-planning goes to where
    /// the target is now.
    /// </summary>
    [NotCopied] private Transform? m_destinationTarget;
    [NotCopied] private CoroutineSetuper? m_currentCoroutine;
    [NotCopied] private NormalRandom.GausParam angleGausParam = DefaultAngle();
    [NotCopied] private readonly NormalRandom.GausParam defaultAngleGausParam = DefaultAngle();
    [NotCopied] private NormalRandom.GausParam distanceGausParam = new(1f, 10f, 2f, 10f);
    [NotCopied] public float DiractionAngle;
    /// <summary>
    /// Obstacles inside the volume are in dynamicColliders, and those not ignored are also in
    /// collisionCollisers, which is the list that blocks directions. Keeping both lets an ignored
    /// obstacle count again without having to re-enter.
    /// </summary>
    [NotCopied] private readonly List<Collider> ignoreColliders = new(), dynamicColliders = new(), collisionCollisers = new();
    [NotCopied] private SphereSense? sense;
    [NotCopied] private float collisionBordersUpdateTime = -1f;
    [NotCopied] private List<ColliderUtility.BorderInfo> freeCollisionBorders = new();
    [NotCopied] private float defaultStoppingDistance;
    [NotCopied] private float _maxSpeed, _radiusFollow;
    [NotCopied] private Func<Vector3>? _targetVelocityFunction;
    [NotCopied] private Vector3 _targetVelocity;
    [NotCopied] private bool collisionBordersNotContains;
    [NotCopied] private bool created;

    public event Action? OnPathWillPass;
    public event Action<int, int>? OnAreaMaskUpdate;
    public event Action<int, int>? OnAgentTypeUpdate;

    /// <summary>
    /// In order: deviation, mean, left and right border. A mean of 0 favours points ahead, though
    /// any direction up to half a turn either way is possible.
    /// </summary>
    private static NormalRandom.GausParam DefaultAngle() => new(MathF.PI / 2f, 0f, -MathF.PI, MathF.PI);

    protected override void Awake()
    {
        defaultStoppingDistance = m_stoppingDistance;
        created = true;
    }

    protected override void OnEnable()
    {
        // Disabling can cut off a routine that had set its own stopping distance, so the one from
        // Awake is restored. The flag prevents restoring before Awake has stored it.
        if (created) m_stoppingDistance = defaultStoppingDistance;
        CurrentCoroutine.Continue();
    }

    protected override void OnDisable()
    {
        m_currentCoroutine?.Stop();
        // Nothing tells the agent what it leaves behind while off: sensed anew once placed again.
        sense?.Forget();
        dynamicColliders.Clear();
        collisionCollisers.Clear();
    }

    // ---- properties ----------------------------------------------------------------------------

    public NavMeshPath Path => m_path ??= new NavMeshPath();
    public NavMeshPathStatus PathStatus => Path.status;
    public CoroutineSetuper CurrentCoroutine => m_currentCoroutine ??= new CoroutineSetuper(this);

    // One delegate each, made once: the running routine is told apart by reference, every trigger contact asks.
    [NotCopied] private CoroutineSetuper.EnumeratorCreater? sideStep, follow, walk;
    private CoroutineSetuper.EnumeratorCreater SideStep => sideStep ??= ObstaclePreventionFunction;
    private CoroutineSetuper.EnumeratorCreater Follow => follow ??= FollowEnumarator;
    private CoroutineSetuper.EnumeratorCreater Walk => walk ??= WalkEnumerator;

    public int AreaMask
    {
        get => m_areaMask;
        // The filter is invalidated before the event is raised, so a listener reading QueryFilter
        // gets one with the new mask.
        set { if (value == m_areaMask) return; int old = m_areaMask; m_areaMask = value; m_hasQueryFilter = false; OnAreaMaskUpdate?.Invoke(old, value); }
    }

    public int AgentTypeID
    {
        get => m_agentType;
        set { if (value == m_agentType) return; int old = m_agentType; m_agentType = value; m_hasQueryFilter = false; OnAgentTypeUpdate?.Invoke(old, value); }
    }

    public NavMeshQueryFilter QueryFilter
    {
        get
        {
            if (!m_hasQueryFilter) { m_queryFilter = new NavMeshQueryFilter(m_agentType, m_areaMask); m_hasQueryFilter = true; }
            return m_queryFilter;
        }
    }

    /// <summary>
    /// Corner 0 is the body itself, so the next point is corner 1. Without a path the body's own
    /// position is returned, which makes the steering distance zero.
    /// </summary>
    public Vector3 SteeringTarget => m_path != null && m_cornersCount >= 2 ? m_corners[1] : transform.position;
    public float SteeringDistance => m_steeringDistance = Vector3.Distance(transform.position, SteeringTarget);
    public float StoppingDistance { get => m_stoppingDistance; set => m_stoppingDistance = value; }
    public bool HasPath => m_path != null && m_cornersCount >= 2;
    public int CornersCount => m_cornersCount;
    public bool HasDestination => m_hasDestination;
    public bool IsOnNavMesh => true;

    public Vector3 Destination => !m_hasDestination ? transform.position : m_destinationTarget != null ? m_destinationTarget.position : m_destinationPosition;

    public Transform? Target { get => m_destinationTarget; set => FollowTarget(value, 0f, null); }
    public float RadiusFollow { get => _radiusFollow; set => _radiusFollow = MathF.Max(0f, value); }
    public float MaxSpeed { get => _maxSpeed; set => _maxSpeed = value; }
    public float AngularSpeed { get => m_angularSpeed; set => m_angularSpeed = value; }
    public bool IgnoreDynamiceObstacle { get; set; }
    public IReadOnlyList<ColliderUtility.BorderInfo> FreeCollisionBorders => freeCollisionBorders;
    public IReadOnlyList<Collider> CollisionColliders => collisionCollisers;
    public bool IsSideStepping => ReferenceEquals(CurrentCoroutine.CurrentCreater, SideStep) && CurrentCoroutine.CurrentCoroutine is { IsRunning: true };
    public bool IsFollowing => ReferenceEquals(CurrentCoroutine.CurrentCreater, Follow);

    public float RemainingDistance
    {
        get
        {
            // No path or an invalid one counts as infinitely far; otherwise the lengths between
            // corners are summed, starting from the body.
            if (m_path == null || m_path.status == NavMeshPathStatus.PathInvalid) return m_remainingDistance = float.PositiveInfinity;
            float sum = 0f;
            for (int i = 1; i < m_cornersCount; i++) sum += Vector3.Distance(m_corners[i - 1], m_corners[i]);
            return m_remainingDistance = sum;
        }
    }

    public bool HasReachedDestination
    {
        get
        {
            // No corners counts as arrived, which is how a walking agent gets its first point.
            if (m_cornersCount == 0) return true;
            float d = RemainingDistance;
            // On a partial path the end of the corners isn't the destination, so the stopping
            // distance isn't applied and just an exact zero counts.
            if (float.IsPositiveInfinity(d) || PathStatus != NavMeshPathStatus.PathComplete) return d == 0f;
            return d <= m_stoppingDistance || d == 0f;
        }
    }

    // ---- planning ------------------------------------------------------------------------------

    public void SetDestination(Vector3 position)
    {
        var from = transform.position;
        // The second search runs only if the direct plan fails. It looks for the nearest mesh
        // point within 10 units of the wanted position and plans to that.
        if (!NavMesh.CalculatePath(from, position, QueryFilter, Path) && NavMesh.SamplePosition(position, out var hit, OffMeshSearchRadius, QueryFilter))
            NavMesh.CalculatePath(from, hit.position, QueryFilter, Path);
        // The wanted position is kept, not the sampled one, so each re-plan tries the real
        // destination first.
        m_destinationPosition = position;
        m_hasDestination = true;
        SetPath(m_path);
    }

    public void RecalculatePath() => SetDestination(Destination);

    public bool SetPath(NavMeshPath? path)
    {
        if (path == null) return false;
        m_path = path;
        CalculateCorners(path);
        // Planned at 4.0 with an interval of 0.2, the path is planned again in the first physics
        // step after 4.2.
        lastRecalculateTime = Time.fixedTime + RecalculateInterval;
        return true;
    }

    /// <summary>An interval of nothing or less re-plans every physics step.</summary>
    private float RecalculateInterval => m_RecalculateTime > 0f ? m_RecalculateTime : 0f;

    public void CalculateCorners(NavMeshPath path)
    {
        m_cornersCount = path.GetCornersNonAlloc(m_corners);
        // A completely filled array may have cut the path short, so it is doubled and read again
        // until a slot stays free: 12 corners overflow 10 slots and fit into 20.
        while (m_cornersCount == m_corners.Length && path.cornerCount > 0)
        {
            Array.Resize(ref m_corners, m_corners.Length * 2);
            m_cornersCount = path.GetCornersNonAlloc(m_corners);
        }
    }

    public int CornerArrayLength => m_corners.Length;

    public int GetCornersNonAlloc(Vector3[] results)
    {
        // Copies no more than the caller's array holds; the return value tells how many entries
        // are valid.
        int n = Math.Min(results.Length, m_cornersCount);
        Array.Copy(m_corners, results, n);
        return n;
    }

    public bool NextSteeringTarget()
    {
        // With fewer than three corners there is none beyond the steering target. The path is
        // emptied, and false makes FixedUpdate raise OnPathWillPass.
        if (m_cornersCount < 3)
        {
            m_path?.ClearCorners();
            m_cornersCount = 0;
            return false;
        }
        for (int i = 2; i < m_cornersCount; i++) m_corners[i - 1] = m_corners[i];
        return true;
    }

    protected override void FixedUpdate()
    {
        if (ObstacleSenseRadius > 0f)
            (sense ??= new SphereSense(16, OnTriggerEnter, OnTriggerExit, OnTriggerStay)).Look(transform.TransformPoint(ObstacleSenseCenter), ObstacleSenseRadius, dynamicObstacleMask);
        if (m_hasDestination && Time.fixedTime > lastRecalculateTime) RecalculatePath();
        if (m_cornersCount == 0) return;
        // The body has moved since the last plan, and RemainingDistance measures from corner 0. It
        // is refreshed after re-planning, which may have replaced the corners.
        m_corners[0] = transform.position;
        if (SteeringDistance < m_stoppingDistance && !NextSteeringTarget()) OnPathWillPass?.Invoke();
    }

    public void Warp(Vector3 position) => transform.position = position;

    public Vector3 GetTargetVelocity() => _targetVelocity;

    // ---- routines ------------------------------------------------------------------------------

    public void FollowTarget(Transform? target, float radiusFollow, Func<Vector3>? targetVelocityFunction)
    {
        m_destinationTarget = target;
        _targetVelocity = Vector3.Zero;
        // Without a function from the caller, the agent's own measured value is used.
        _targetVelocityFunction = targetVelocityFunction ?? GetTargetVelocity;
        _radiusFollow = MathF.Max(0f, radiusFollow);
        if (!gameObject.activeInHierarchy) return;
        if (target != null)
        {
            m_hasDestination = true;
            CurrentCoroutine.SetCoroutine(Follow, true);
        }
        else
        {
            m_hasDestination = false;
            // Just the following routine is stopped here; a walk or a side-step in progress
            // carries on.
            if (IsFollowing) CurrentCoroutine.Stop();
        }
    }

    public void SetWalkPath()
    {
        // A walk already running is left alone, so repeated calls don't restart it.
        if (ReferenceEquals(CurrentCoroutine.CurrentCreater, Walk) && CurrentCoroutine.CurrentCoroutine is { IsRunning: true }) return;
        CurrentCoroutine.SetCoroutine(Walk, isActiveAndEnabled);
    }

    public void Stop() => m_currentCoroutine?.Stop();

    private IEnumerator FollowEnumarator()
    {
        var step = new WaitForFixedUpdate();
        // Following stops at the follow radius, so this replaces the ordinary stopping distance.
        m_stoppingDistance = _radiusFollow;
        if (m_destinationTarget == null) yield break;
        var last = m_destinationTarget.position;
        while (m_destinationTarget != null)
        {
            float timer = 0f;
            var at = m_destinationTarget.position;
            if (Vector3.Distance(at, m_destinationPosition) < FollowEpsilon || Vector3.Distance(at, transform.position) > m_stoppingDistance) SetDestination(at);
            do
            {
                yield return step;
                // The target may have gone while the routine waited, so it is tested again before
                // its position is read.
                if (m_destinationTarget == null) yield break;
                // The distance covered in one physics step, not per second: a target moving at 4
                // units per second gives 0.08 with a step of 0.02.
                _targetVelocity = m_destinationTarget.position - last;
                last = m_destinationTarget.position;
                timer += Time.fixedDeltaTime;
            } while (timer < FollowPeriod);
        }
    }

    private IEnumerator WalkEnumerator()
    {
        while (true)
        {
            if (HasReachedDestination)
            {
                angleGausParam = new NormalRandom.GausParam(defaultAngleGausParam.Deviation, defaultAngleGausParam.Mean, defaultAngleGausParam.LeftBord, defaultAngleGausParam.RightBord);
                // If no mesh point is found, no destination is set and the agent still counts as
                // arrived, so the next frame draws again.
                findTargetByWalk();
                // The added angle bends a single draw and is then cleared.
                DiractionAngle = 0f;
            }
            yield return null;
        }
    }

    public void UpdateDistanceGausParam() =>
        distanceGausParam = new NormalRandom.GausParam((MaxDistanceWalkTarget - MinDistanceWalkTarget) / 8f, MaxDistanceWalkTarget, MinDistanceWalkTarget, MaxDistanceWalkTarget);

    public void findTargetByWalk()
    {
        float r = NormalRandom.Range(angleGausParam, 10);
        UpdateDistanceGausParam();
        float d = NormalRandom.Range(distanceGausParam, 10);
        // Angle 0 is straight ahead and a quarter turn is to the right: at distance 5 they give
        // local (0, 0, 5) and (5, 0, 0).
        var offset = transform.TransformVector(new Vector3(d * MathF.Sin(r + DiractionAngle), 0f, d * MathF.Cos(r + DiractionAngle)));
        if (NavMesh.SamplePosition(transform.position + offset, out var hit, MaxDistanceWalkTarget, QueryFilter)) SetDestination(hit.position);
    }

    // ---- dynamic obstacles ---------------------------------------------------------------------

    public bool LayerIsDynamicObstacle(int layerNumber) => LayerMaskIsDynamicObstacle(1 << layerNumber);
    /// <summary>
    /// Each bit of the argument must be in the obstacle mask. With mask 0110, 0010 passes and 1010
    /// does not.
    /// </summary>
    public bool LayerMaskIsDynamicObstacle(int mask) => (mask & dynamicObstacleMask) == mask;

    public void AddIgnoreCollider(Collider collider)
    {
        if (!ignoreColliders.Contains(collider)) ignoreColliders.Add(collider);
        // The collider stays in dynamicColliders, so RemoveIgnoreCollider can tell that it is
        // still inside the volume.
        collisionCollisers.Remove(collider);
    }

    public void AddIgnoreColliders(IEnumerable<Collider> colliders) { foreach (var c in colliders) if (!c.isTrigger) AddIgnoreCollider(c); }

    public void RemoveIgnoreCollider(Collider collider)
    {
        ignoreColliders.Remove(collider);
        if (dynamicColliders.Contains(collider) && !collisionCollisers.Contains(collider)) collisionCollisers.Add(collider);
    }

    public void RemoveIgnoreColliders(IEnumerable<Collider> colliders) { foreach (var c in colliders) RemoveIgnoreCollider(c); }

    protected override void OnTriggerEnter(Collider other)
    {
        // Physics also sends trigger messages to disabled scripts, hence the test of enabled.
        if (!enabled || IgnoreDynamiceObstacle || other.isTrigger || !LayerIsDynamicObstacle(other.gameObject.layer)) return;
        if (!dynamicColliders.Contains(other)) dynamicColliders.Add(other);
        if (!ignoreColliders.Contains(other) && !collisionCollisers.Contains(other)) collisionCollisers.Add(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Fewer conditions than on entry, so an obstacle already listed is still removed after
        // IgnoreDynamiceObstacle has been switched on.
        if (!LayerIsDynamicObstacle(other.gameObject.layer)) return;
        dynamicColliders.Remove(other);
        collisionCollisers.Remove(other);
    }

    protected override void OnTriggerStay(Collider other)
    {
        // While the side-step is the current routine, further contacts must not restart it.
        if (ReferenceEquals(CurrentCoroutine.CurrentCreater, SideStep) || collisionCollisers.Count == 0) return;
        if (!CheckDiractionIsFree(SteeringTarget - transform.position)) CurrentCoroutine.SetCoroutine(SideStep, true);
    }

    public bool CheckDiractionIsFree(Vector3 direction)
    {
        // The borders are reused for one physics step, because each contact asks and rebuilding
        // goes through the whole obstacle list.
        if (Time.time > collisionBordersUpdateTime) UpdateFreeBorders();
        var flat = new Vector3(direction.X, 0f, direction.Z);
        // No horizontal direction means nowhere to go, so nothing can be in the way.
        if (flat.LengthSquared() < 1e-12f) return collisionBordersNotContains = true;
        if (collisionCollisers.Count == 0) return collisionBordersNotContains = true;
        return collisionBordersNotContains = ColliderUtility.Contains(freeCollisionBorders, ColliderUtility.AngleOf(Vector3.Normalize(flat)));
    }

    private void UpdateFreeBorders()
    {
        // A destroyed collider may send no exit, so it is dropped here before its bounds are
        // needed.
        collisionCollisers.RemoveAll(c => c == null || !c.IsAlive);
        // The obstacles give the blocked sectors seen from the agent, and the inverse gives the
        // free ones.
        freeCollisionBorders = ColliderUtility.Inverse(ColliderUtility.GetBorderInfo(collisionCollisers, transform.position));
        collisionBordersUpdateTime = Time.time + Time.fixedDeltaTime;
    }

    private IEnumerator ObstaclePreventionFunction()
    {
        var step = new WaitForFixedUpdate();
        // Saved before the side-step sets its own distance, and put back before the next routine
        // starts.
        float saved = m_stoppingDistance;
        m_stoppingDistance = ObstacleStoppingDistance;
        float timer = 0f;
        while (true)
        {
            UpdateFreeBorders();
            // Boxed in on every side: nothing to pick; wait a step for the obstacles to move.
            if (freeCollisionBorders.Count == 0) yield return step;
            else
            {
                var sector = freeCollisionBorders[Cityborne.Engine.Random.Range(0, freeCollisionBorders.Count)];
                float l = sector.Left.AngleNorm, r = sector.Right.AngleNorm;
                // A sector may cross 0 degrees: from 300 to 40 the span is 40 + 360 - 300 = 100.
                float span = r > l ? r - l : r + 360f - l;
                float theta = (l + Cityborne.Engine.Random.Range(0f, span) * 0.5f) * Mathf.Deg2Rad;
                // Here the angle runs from world X toward Z, unlike the walk's, which starts at
                // the body's forward. The point lies one unit away.
                SetDestination(transform.position + new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta)));
                while (timer < ObstaclePreventionTime && !HasReachedDestination)
                {
                    yield return step;
                    timer += Time.fixedDeltaTime;
                }
                // Time beyond the limit is carried into the next try: 0.21 s leaves 0.01. Arriving
                // early resets it to zero.
                timer = timer > ObstaclePreventionTime ? timer - ObstaclePreventionTime : 0f;
                yield return step;
            }
            // Ends when the volume is empty or the chosen point is reached. If the time ran out
            // first with obstacles still near, another free sector is drawn.
            if (dynamicColliders.Count == 0 || (freeCollisionBorders.Count > 0 && HasReachedDestination)) break;
        }
        m_stoppingDistance = saved;
        // A target that is still set is followed again; without one the agent walks.
        if (m_destinationTarget != null) CurrentCoroutine.SetCoroutine(Follow, true);
        else CurrentCoroutine.SetCoroutine(Walk, true);
    }
}
