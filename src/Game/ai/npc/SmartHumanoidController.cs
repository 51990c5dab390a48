/*
 * Turns sightings, hits and obstacle reports into one movement and attack input per frame for a
 * fighting NPC. FixedUpdate drives SlowUpdate, which picks a target and leaves its decision in
 * shared fields: the target, the attack and move flags, the speed and the agent's path. Step reads
 * those fields each frame, asks the weapon controller for an attack state, adjusts it and hands it
 * with a heading to the animation controller. Targets are accepted only between Init and DeInit,
 * and DeInit drops the event subscriptions and target lists so that the next NPC starts clean.
 */
using System.Numerics;
using Cityborne.Engine;
using Random = Cityborne.Engine.Random;
using Game.Character.Input;
using Game.GlobalComponent;
using Game.Managers;
using Game.Traffic;

namespace Game.Character.CharacterController;

/// <summary>
/// Enemy and RunOut carry over from one decision to the next. Enemy sends the fighter to the last
/// known position once its target is lost; RunOut keeps the sprint clock from restarting and keeps
/// a fled-from target in the sight list.
/// </summary>
public enum ActionState { None = 0, Waypoints = 1, Enemy = 2, RunOut = 3 }

public enum HumanoidSensorType { Front = 0, Right = 1, Left = 2 }

/// <summary>An obstacle trigger of a smart fighter; what stays in it is not reported yet.</summary>
public sealed class SmartHumanoidCollisionTrigger : Script
{
    public HumanoidSensorType SensorType;
    public SmartHumanoidController? HumanoidController;

    protected override void OnTriggerStay(Collider other) { }
}

/// <summary>
/// The NPC controller that fights. Its lists of candidate targets are fed by its sight trigger and by
/// hits; twice a second it picks the nearest enemy and, by the NPC's temperament, fights or runs;
/// each frame it turns that into an input for its animation controller and arms its weapons. With
/// every target lost it searches a while and hands the NPC back to its quiet controller.
/// </summary>
public class SmartHumanoidController : BaseControllerNPC
{
    public const float TargetHeightOffset = 1.4f;
    public const float LerpMult = 2f;
    public const float RunOutSpeedCounter = 2.5f;
    public const float TargetCornersError = 1f;
    public const float AimDelay = 2f;
    public const float StrafeTime = 1f;
    public const float BackToTargetSearchingTime = 0.5f;
    public const float BackToDummyTime = 3f;
    public const float EvadeTime = 1f;
    public const float RunOutEvadeTime = 5f;
    /// <summary>
    /// Multiplies the gun's range against a target off the ground, so 15 becomes 30.
    /// </summary>
    public const float AirAttackDistanceCounter = 2f;
    public const float SlowUpdatePeriod = 0.5f;
    public const float FlyingCheckHigh = 1f;
    /// <summary>Health share at or under which a neutral fighter runs.</summary>
    public const float NeutralFleeShare = 0.3f;

    public bool DebugLog;
    public ActionType NPCActionType;
    public float WalkSpeed = 0.5f;
    public float RunSpeed = 1f;
    public float SprintDurationTime = 2f;
    public float RangeAttackDistance = 15f;
    /// <summary>
    /// Below this distance a melee weapon is preferred. It is separate from MeleeAttackDistance,
    /// the reach at which a blow may start, so the switch at 2 happens well inside the 3.4 reach.
    /// </summary>
    public float MeleeWeaponDistance = 2f;
    public float MeleeAttackDistance = 3.4f;
    public bool IsManiac;
    public bool VehiclesAsTargets;
    public SmartHumanoidAnimationController? AnimationController;
    public SmartHumanoidWeaponController? WeaponController;
    public Collider? AutoAimTrigger;
    public NavMeshAgent? Agent;

    /// <summary>
    /// Targets that hit this NPC or were added by AddPersonalTarget. They are searched before the
    /// two sight lists, and leaving the sight trigger does not remove them.
    /// </summary>
    [NotCopied] private readonly List<HitEntity?> personalTargets = new();
    [NotCopied] private readonly List<HitEntity?> targetInSightSensor = new();
    [NotCopied] private readonly List<HitEntity?> secondaryTargetInSightSensor = new();
    /// <summary>
    /// Scratch copy of the list being searched, refilled by each Pass, because the search removes
    /// and adds entries in the source lists while it loops.
    /// </summary>
    [NotCopied] private readonly List<HitEntity?> working = new();
    [NotCopied] private BaseStatusNPC? currentStatus;
    [NotCopied] private Transform? rootTransform;
    [NotCopied] private ActionState currentActionState;
    [NotCopied] private bool attackEnemy, moveToDestination;
    [NotCopied] private HitEntity? enemyTarget;
    /// <summary>
    /// Squared distance, as RangeTo returns it, so it must be compared with squared limits.
    /// </summary>
    [NotCopied] private float rangeToNearestTarget;
    [NotCopied] private readonly PositionFilter velocityFilter = new(10, 1f);
    [NotCopied] private float moveSpeed = 1f, smoothedSpeed;
    [NotCopied] private readonly SmartInput input = new();
    [NotCopied] private float startRunTime;
    [NotCopied] private Vector3 enemyTargetPosition;
    /// <summary>
    /// Plain distance, not squared. It follows the weapon in hand, and for a gun also whether the
    /// target is off the ground.
    /// </summary>
    [NotCopied] private float attackDistance;
    [NotCopied] private bool previousAim, smoothAim;
    [NotCopied] private float lastAimTime;
    [NotCopied] private AttackState currentAttackState = new();
    [NotCopied] private float strafeTimer;
    [NotCopied] public float BackToTargetSearching;
    [NotCopied] private bool changeOnDummy;
    [NotCopied] public float SearchingStartTime;
    [NotCopied] private bool frontBlocked, rightBlocked, leftBlocked;
    /// <summary>
    /// The heading held while evadeTimer runs; zero means that none is held.
    /// </summary>
    [NotCopied] private Vector3 stashedMoveVector;
    [NotCopied] private float evadeTimer;
    [NotCopied] private readonly NavMeshPath path = new();
    [NotCopied] private SlowUpdateProc? slowUpdateProc;
    [NotCopied] private Vector3 targetGroundProjectionPosition;
    [NotCopied] private float targetUpdateTime = -1f;
    /// <summary>
    /// The subscribed delegates are kept so that DeInit can remove exactly what was added; null
    /// means not subscribed.
    /// </summary>
    [NotCopied] private HitEntity.HealthChagedEvent? aggroOnHit, resetSearchTimer;
    [NotCopied] private HitEntity.AliveStateChagedEvent? dropGunOnDeath;

    public int VehicleLayerMask => GameLayers.Mask(GameLayers.BigDynamic);
    public IReadOnlyList<HitEntity?> PersonalTargets => personalTargets;
    public IReadOnlyList<HitEntity?> TargetsInSight => targetInSightSensor;
    public IReadOnlyList<HitEntity?> SecondaryTargets => secondaryTargetInSightSensor;
    public ActionState CurrentActionState => currentActionState;
    public HitEntity? EnemyTarget => enemyTarget;
    public bool AttackEnemy => attackEnemy;
    public bool MoveToDestination => moveToDestination;
    public float MoveSpeed => moveSpeed;
    public float AttackDistance => attackDistance;
    /// <summary>
    /// Inside this distance an attacking fighter stops closing in: 13 for a gun range of 15, 1.4
    /// for a melee reach of 3.4. It is squared before comparison, so attackDistance has to be at
    /// least 2 for the result to make sense.
    /// </summary>
    public float FollowDistance => attackDistance - 2f;
    public bool ChangeOnDummy => changeOnDummy;

    protected override void Awake()
    {
        slowUpdateProc = new SlowUpdateProc(SlowUpdate, SlowUpdatePeriod);
        AnimationController ??= GetComponent<SmartHumanoidAnimationController>();
        WeaponController ??= GetComponent<SmartHumanoidWeaponController>();
        Agent ??= GetComponent<NavMeshAgent>();
        // The agent only plans paths. The NPC's own transform is moved by the animation
        // controller, and an agent that also wrote positions would pull against it.
        if (Agent != null) Agent.updatePosition = false;
    }

    public override void Init(BaseNPC controlledNPC)
    {
        base.Init(controlledNPC);
        if (controlledNPC.SpecificNpcLinks is { } links)
        {
            NPCActionType = links.SmartActionType;
            SprintDurationTime = links.SmartSprintTime;
        }
        currentStatus = controlledNPC.StatusNpc;
        if (currentStatus != null)
        {
            aggroOnHit = AggroOnHitEvent;
            dropGunOnDeath = DropGunOnDeath;
            currentStatus.OnHitEvent += aggroOnHit;
            currentStatus.DiedEvent += dropGunOnDeath;
        }
        rootTransform = controlledNPC.transform;
        AnimationController?.Init(controlledNPC);
        WeaponController?.Init(controlledNPC);
        attackDistance = MeleeAttackDistance;
        SwitchOnComfortWeapon(RangeAttackDistance);
        if (AutoAimTrigger != null) AutoAimTrigger.enabled = true;
        if (Agent != null) { Agent.enabled = true; Agent.updatePosition = false; }
    }

    public override void DeInit()
    {
        if (currentStatus != null)
        {
            // This must run before changeOnDummy is cleared below, since that flag tells whether
            // the extra hit handler was ever added.
            if (changeOnDummy && resetSearchTimer != null) currentStatus.OnHitEvent -= resetSearchTimer;
            if (aggroOnHit != null) currentStatus.OnHitEvent -= aggroOnHit;
            if (dropGunOnDeath != null) currentStatus.DiedEvent -= dropGunOnDeath;
        }
        BackToTargetSearching = 0f;
        changeOnDummy = false;
        resetSearchTimer = aggroOnHit = null;
        dropGunOnDeath = null;
        currentStatus = null;
        rootTransform = null;
        previousAim = false;
        smoothAim = false;
        stashedMoveVector = Vector3.Zero;
        evadeTimer = 0f;
        strafeTimer = 0f;
        targetInSightSensor.Clear();
        secondaryTargetInSightSensor.Clear();
        // A pooled controller brings nothing of its last NPC to the next.
        personalTargets.Clear();
        SearchingStartTime = 0f;
        enemyTarget = null;
        attackEnemy = moveToDestination = false;
        currentActionState = ActionState.None;
        AnimationController?.DeInit();
        WeaponController?.DeInit();
        if (AutoAimTrigger != null) AutoAimTrigger.enabled = false;
        if (Agent != null) { Agent.ResetPath(); Agent.enabled = false; }
        path.ClearCorners();
        base.DeInit();
    }

    /// <summary>Arms the hand-back to the quiet controller; every hit restarts its half-second wait.</summary>
    public void InitBackToDummyLogic()
    {
        // A second call while armed does nothing, which keeps the hit handler from being
        // subscribed twice and then removed once.
        if (!IsInited || changeOnDummy) return;
        if (currentStatus != null)
        {
            resetSearchTimer = ResetSearchTimer;
            currentStatus.OnHitEvent += resetSearchTimer;
        }
        changeOnDummy = true;
        BackToTargetSearching = BackToTargetSearchingTime;
    }

    private void ResetSearchTimer(HitEntity? _) => BackToTargetSearching = BackToTargetSearchingTime;

    private void AggroOnHitEvent(HitEntity? attacker)
    {
        if (attacker != null) AddPersonalTarget(attacker);
    }

    /// <summary>
    /// Without a status the NPC counts as having no faction, and without a factions manager
    /// everyone is neutral, so such a fighter starts no fight on sight unless it is a maniac.
    /// </summary>
    private Relations RelationTo(HitEntity target)
    {
        var own = currentStatus?.Faction ?? Faction.NoneFaction;
        return FactionsManager.InstanceOrNull?.GetRelations(own, target.Faction) ?? Relations.Neutral;
    }

    public void AddPersonalTarget(HitEntity newTarget)
    {
        if (!IsInited || newTarget == null || RelationTo(newTarget) == Relations.Friendly) return;
        if (!personalTargets.Contains(newTarget)) personalTargets.Add(newTarget);
        // The attacker joins the sight list too, and friendly attackers never get this far, so
        // friendly fire does not turn the NPC on its own side.
        AddTarget(newTarget, false);
    }

    public void AddTarget(HitEntity newTarget, bool toSecondary)
    {
        if (!IsInited || newTarget == null || RelationTo(newTarget) == Relations.Friendly) return;
        if (ReferenceEquals(newTarget, currentStatus)) return;
        // Entities hanging under the NPC's own root are parts of itself and must not become its
        // targets.
        if (rootTransform != null && newTarget.transform.IsChildOf(rootTransform)) return;
        var list = toSecondary ? secondaryTargetInSightSensor : targetInSightSensor;
        if (!list.Contains(newTarget)) list.Add(newTarget);
    }

    /// <summary>Forgets a target; the player leaving the sight trigger is never forgotten that way.</summary>
    public void RemoveTarget(HitEntity oldTarget, bool fromSighnLine)
    {
        if (!IsInited) return;
        if (fromSighnLine && IsThePlayer(oldTarget)) return;
        // A fleeing fighter outruns its pursuer's sight quickly. Keeping the entry leaves it
        // something to run from, until RunAwayFromTarget drops it outside the active sectors.
        if (currentActionState != ActionState.RunOut) targetInSightSensor.Remove(oldTarget);
        secondaryTargetInSightSensor.Remove(oldTarget);
    }

    /// <summary>
    /// A report lasts until the end of the next MoveStep, which clears all three flags, so an
    /// obstacle that stays has to be reported again each frame.
    /// </summary>
    public void UpdateSensorInfo(HumanoidSensorType sensorType)
    {
        switch (sensorType)
        {
            case HumanoidSensorType.Front: frontBlocked = true; break;
            case HumanoidSensorType.Left: leftBlocked = true; break;
            case HumanoidSensorType.Right: rightBlocked = true; break;
        }
    }

    private static bool IsThePlayer(HitEntity? e) => e != null && ReferenceEquals(e, PlayerInteractionsManager.Instance?.Player);

    // ---- decisions ------------------------------------------------------------------------------

    protected override void FixedUpdate()
    {
        if (IsInited) slowUpdateProc?.ProceedOnFixedUpdate();
    }

    private void SlowUpdate()
    {
        if (!IsInited || CurrentControlledNpc == null) return;
        enemyTarget = FindNearesEnemyTarget(out rangeToNearestTarget);
        // Both flags start false at every decision, so an attack or a move has to be justified
        // anew; a branch that sets nothing makes the fighter stand.
        attackEnemy = false;
        moveToDestination = false;
        if (DebugLog) Debug.Log("tagetName: " + enemyTarget?.name);
        if (enemyTarget != null)
        {
            BackToTargetSearching = BackToTargetSearchingTime;
            switch (NPCActionType)
            {
                case ActionType.Coward: RunAwayFromTarget(enemyTarget); break;
                case ActionType.Neutral:
                    // With 100 maximum health the NPC still fights at 31 and runs at 30. Without a
                    // status it runs.
                    if (currentStatus != null && currentStatus.Health.Current > NeutralFleeShare * currentStatus.Health.Max) UpdateEnemyState(rangeToNearestTarget);
                    else RunAwayFromTarget(enemyTarget);
                    break;
                default: UpdateEnemyState(rangeToNearestTarget); break;
            }
            return;
        }
        // The wait is refilled by each decision that has a target and by hits once the hand-back
        // is armed. At 0.5, with decisions half a second apart, about one decision without a
        // target uses it up before the search begins.
        if (changeOnDummy && BackToTargetSearching <= 0f) SearchForTarget();
        // The wait runs down by the time between decisions.
        else if (BackToTargetSearching > 0f) BackToTargetSearching -= slowUpdateProc!.DeltaTime;
        // SearchForTarget may just have switched controllers and so de-initialised this one, after
        // which rootTransform is null and the code below would fail.
        if (!IsInited) return;
        if (currentActionState == ActionState.Enemy) UpdateEnemyLostState();
        else currentActionState = ActionState.None;
    }

    /// <summary>
    /// Returns the squared distance to the nearest point of the target's bounds, so a long vehicle
    /// is measured from its near side and not its middle. A side 3 away gives 9, which is within a
    /// melee reach of 3.4 squared, 11.56.
    /// </summary>
    private float RangeTo(HitEntity target)
    {
        var from = rootTransform!.position;
        if (target.MainCollider != null)
            return Vector3.DistanceSquared(from, target.MainCollider.bounds.ClosestPoint(from));
        return Vector3.DistanceSquared(from, target.transform.position);
    }

    private void RemoveEverywhere(HitEntity? e)
    {
        personalTargets.Remove(e);
        targetInSightSensor.Remove(e);
        secondaryTargetInSightSensor.Remove(e);
    }

    /// <summary>
    /// The lists are searched in order of priority and a later one only when the earlier gave
    /// nothing, so a personal target 10 away wins over a hostile 2 away in sight. The range
    /// returned is squared, and stays infinite when the result is null.
    /// </summary>
    public HitEntity? FindNearesEnemyTarget(out float minRange)
    {
        minRange = float.PositiveInfinity;
        if (personalTargets.Count == 0 && targetInSightSensor.Count == 0 && secondaryTargetInSightSensor.Count == 0)
        {
            if (DebugLog) Debug.Log("Around not a soul");
            return null;
        }
        var chosen = Pass(personalTargets, e => currentStatus != null && RelationTo(e) != Relations.Friendly, PassKind.Personal, ref minRange);
        chosen ??= Pass(targetInSightSensor, SightPredicate, PassKind.Sight, ref minRange);
        chosen ??= Pass(secondaryTargetInSightSensor, SightPredicate, PassKind.Secondary, ref minRange);
        if (DebugLog) Debug.Log(chosen != null ? "Chose to " + chosen.name : "Didn't find a suitable target");
        return chosen;
    }

    /// <summary>
    /// Maniacs also attack neutrals; others attack on sight only those hostile to their faction.
    /// </summary>
    private bool SightPredicate(HitEntity e)
    {
        var r = RelationTo(e);
        return IsManiac ? r != Relations.Friendly : r == Relations.Hostile;
    }

    private enum PassKind { Personal, Sight, Secondary }

    /// <summary>
    /// Returns the nearest usable entry of one list and purges dead, disabled and null ones from
    /// all three on the way. Entries the predicate refuses are left in place unchecked. Of two
    /// equally near targets the earlier in the list wins, as the comparison is strict.
    /// </summary>
    private HitEntity? Pass(List<HitEntity?> source, Func<HitEntity, bool> predicate, PassKind kind, ref float minRange)
    {
        working.Clear();
        foreach (var e in source)
            if (e == null || predicate(e)) working.Add(e);
        HitEntity? best = null;
        foreach (var e in working)
        {
            if (e == null || !e.IsAlive) { RemoveEverywhere(e); continue; }
            if (!e.isActiveAndEnabled)
            {
                bool player = IsThePlayer(e);
                var wake = e.GetComponent<RagdollWakeUper>();
                // The player's own entity is replaced in any pass, while a ragdoll that wakes into
                // the player counts only among personal targets.
                if (player || kind == PassKind.Personal && wake != null && wake.IsPlayer())
                {
                    var stand = PlayerManager.Instance?.PlayerAsTarget;
                    if (stand != null && !ReferenceEquals(stand, e))
                    {
                        // The replacement goes to the kind of list the disabled entry came from.
                        // This loop runs over the copy and will not see it, but one added in the
                        // personal pass also enters the sight list and can be chosen by the pass
                        // that follows.
                        if (kind == PassKind.Personal) AddPersonalTarget(stand);
                        else AddTarget(stand, kind == PassKind.Secondary);
                    }
                }
                RemoveEverywhere(e);
                continue;
            }
            if (e.Dead) { RemoveEverywhere(e); continue; }
            float range = RangeTo(e);
            if (range < minRange) { minRange = range; best = e; }
        }
        return best;
    }

    /// <summary>Whether nothing of the animation controller's ground layers lies between the NPC's aim point and the target's.</summary>
    public bool TargetInSightLine(HitEntity target)
    {
        if (rootTransform == null || currentStatus == null) return false;
        int mask = AnimationController?.GroundLayerMask ?? Physics.DefaultRaycastLayers;
        // The target's own layer is taken out of the mask, or the line would end on the very body
        // it is meant to reach. Other objects on that layer then do not block the view either.
        if (target is RagdollDamageReciever) mask &= ~GameLayers.Mask(GameLayers.SmallDynamic);
        if (target is Game.Vehicle.VehicleStatus) mask &= ~GameLayers.Mask(GameLayers.BigDynamic);
        var from = rootTransform.position + currentStatus.NPCShootVectorOffset;
        var to = target.transform.position + target.NPCShootVectorOffset;
        return !Physics.Linecast(from, to, mask, QueryTriggerInteraction.Ignore);
    }

    /// <summary>
    /// Finds the point to walk to for a target, casting down from one unit above it. A vehicle
    /// below gives the point of its bounds nearest the NPC, since its centre cannot be walked to;
    /// otherwise it is the ground hit.
    /// </summary>
    private Vector3 GroundProjection(HitEntity target)
    {
        var above = target.transform.position + Vector3.UnitY;
        if (Physics.Raycast(above, -Vector3.UnitY, out var car, float.PositiveInfinity, VehicleLayerMask, QueryTriggerInteraction.Ignore)
            && car.collider.GetComponentInParent<Game.Vehicle.VehicleStatus>() != null)
            return car.collider.bounds.ClosestPoint(rootTransform!.position);
        int ground = AnimationController?.GroundLayerMask ?? Physics.DefaultRaycastLayers;
        // Over no ground at all the target's own position stands in.
        return Physics.Raycast(above, -Vector3.UnitY, out var hit, float.PositiveInfinity, ground, QueryTriggerInteraction.Ignore)
            ? hit.point : target.transform.position;
    }

    /// <summary>
    /// Returns false and leaves the agent's earlier path alone when the agent is missing, disabled
    /// or off the mesh, or when the path is invalid. A partial path is accepted, so the fighter
    /// goes as near as it can.
    /// </summary>
    private bool PlanTo(Vector3 point)
    {
        if (Agent == null || !Agent.enabled || !Agent.isOnNavMesh) return false;
        if (!Agent.CalculatePath(point, path) || path.status == NavMeshPathStatus.PathInvalid) return false;
        Agent.SetPath(path);
        return true;
    }

    private void UpdateEnemyState(float minRangeToTarget)
    {
        var target = enemyTarget!;
        // Keeps the two downward casts from being repeated within one frame; the starting value of
        // -1 lets the first call through.
        if (Time.unscaledTime - targetUpdateTime > Time.unscaledDeltaTime)
        {
            targetGroundProjectionPosition = GroundProjection(target);
            targetUpdateTime = Time.unscaledTime;
        }
        enemyTargetPosition = targetGroundProjectionPosition;
        // Squared distance from the target to its projection; 1 or more counts as flying. With a
        // gun of range 15, a target 20 up gives 400, under 30 squared, so the fighter still runs
        // beneath it. At 40 up, 1600 exceeds 900 and it stays where it is.
        float h = Vector3.DistanceSquared(target.transform.position, enemyTargetPosition);
        bool ranged = WeaponController?.CurrentArchetype == WeaponArchetype.Ranged;
        if (ranged) attackDistance = h >= FlyingCheckHigh ? RangeAttackDistance * AirAttackDistanceCounter : RangeAttackDistance;
        if (!(h >= FlyingCheckHigh && h > attackDistance * attackDistance) && PlanTo(enemyTargetPosition))
        {
            moveSpeed = RunSpeed;
            moveToDestination = true;
        }
        else moveToDestination = false;
        // This takes a plain distance, hence the root, and must come before the range test below
        // because a change of weapon changes attackDistance.
        SwitchOnComfortWeapon(MathF.Sqrt(RangeTo(target)));
        var phrase = PhraseType.Alarm;
        if (minRangeToTarget < attackDistance * attackDistance && TargetInSightLine(target))
        {
            // A clear line is not enough on a walkable path: the agent must be on its last
            // stretch, with the steering corner within 1 of the destination. Flying targets and
            // agents without a path skip that condition.
            attackEnemy = h >= FlyingCheckHigh || Agent == null || !Agent.hasPath
                || Vector3.DistanceSquared(Agent.steeringTarget, Agent.destination) < TargetCornersError;
            // Between the follow and attack distances the fighter attacks while still closing in;
            // nearer than that it stands.
            if (minRangeToTarget < FollowDistance * FollowDistance && attackEnemy) moveToDestination = false;
            phrase = PhraseType.Attack;
        }
        CurrentControlledNpc?.TryTalk(phrase);
        currentActionState = ActionState.Enemy;
    }

    /// <summary>
    /// Takes a plain distance. At 5 it asks for a gun, at 1.5 for melee; at exactly 2, or at 15 and
    /// beyond, the weapon stays. The attack distance changes only if the weapon controller reports
    /// success, so an NPC without a usable gun keeps its melee reach.
    /// </summary>
    private void SwitchOnComfortWeapon(float range)
    {
        var weapons = WeaponController;
        if (weapons == null) return;
        if (MeleeWeaponDistance < range && range < RangeAttackDistance && weapons.CurrentArchetype != WeaponArchetype.Ranged)
        {
            if (weapons.ActivateWeaponByType(WeaponArchetype.Ranged)) attackDistance = RangeAttackDistance;
        }
        else if (range < MeleeWeaponDistance && weapons.CurrentArchetype != WeaponArchetype.Melee)
        {
            if (weapons.ActivateWeaponByType(WeaponArchetype.Melee))
            {
                // Clearing this stops UpdateAttack from reading the change of weapon as a lowered
                // gun and starting its two-second aim hold.
                previousAim = false;
                attackDistance = MeleeAttackDistance;
            }
        }
    }

    private void RunAwayFromTarget(HitEntity target)
    {
        if (currentActionState != ActionState.RunOut)
        {
            // Stamped only on entering the flight. Repeating it at every decision would make the
            // sprint endless.
            startRunTime = Time.time;
            CurrentControlledNpc?.TryTalk(PhraseType.RunOut);
        }
        // A missing sector manager counts as an active sector, so the NPC keeps running.
        if (SectorManager.Instance?.IsInActiveSector(rootTransform!.position) ?? true)
        {
            previousAim = false;
            moveToDestination = true;
            // With the default values the speed is 2.5 for the first 2 seconds and 1 afterwards.
            moveSpeed = Time.time < startRunTime + SprintDurationTime ? RunSpeed * RunOutSpeedCounter : RunSpeed;
            currentActionState = ActionState.RunOut;
            return;
        }
        // Outside the active sectors the flight is over: the pursuer leaves both sight lists, and
        // moveToDestination stays false as SlowUpdate set it.
        targetInSightSensor.Remove(target);
        secondaryTargetInSightSensor.Remove(target);
        IsManiac = false;
        moveSpeed = WalkSpeed;
    }

    /// <summary>
    /// Runs on along the path last planned, toward where the enemy was last projected, and gives up
    /// the Enemy state within 1 of that point.
    /// </summary>
    private void UpdateEnemyLostState()
    {
        if (Vector3.Distance(rootTransform!.position, enemyTargetPosition) > 1f)
        {
            moveToDestination = true;
            moveSpeed = RunSpeed;
        }
        else currentActionState = ActionState.None;
    }

    private void SearchForTarget()
    {
        // Zero means that no search is under way. A search begun at 10 seconds hands the NPC back
        // at the first decision from 13 seconds on.
        if (SearchingStartTime == 0f) SearchingStartTime = Time.time;
        if (Time.time - SearchingStartTime >= BackToDummyTime)
        {
            SearchingStartTime = 0f;
            var npc = CurrentControlledNpc!;
            npc.ChangeController(npc.QuietControllerType);
            // Nothing may follow the change of controller here, as it can have cleared
            // rootTransform.
            return;
        }
        var p = rootTransform!.position + new Vector3(Random.Range(-1f, 1f), 0f, Random.Range(-1f, 1f));
        if (PlanTo(p))
        {
            moveSpeed = RunSpeed;
            moveToDestination = true;
        }
    }

    // ---- each frame -----------------------------------------------------------------------------

    protected override void Step()
    {
        // While a vehicle start holds the body still, nothing below runs: no attack goes out, and
        // the strafe and evade timers stand still.
        if (AnimationController != null && AnimationController.CantMove) return;
        transform.localPosition = Vector3.Zero;
        transform.localRotation = Quaternion.Identity;
        // The weapon controller returns the same object each frame, so what UpdateAttack changes
        // in it is what MoveStep later passes on. Without a weapon controller the last state is
        // reused.
        currentAttackState = WeaponController?.UpdateAttackState(attackEnemy) ?? currentAttackState;
        UpdateAttack(currentAttackState);
        MoveStep();
    }

    private void UpdateAttack(AttackState attackState)
    {
        // When aim is dropped, the gun stays raised for AimDelay, so a short loss of the target
        // does not make it bob down and up.
        if (!attackState.Aim && previousAim)
        {
            lastAimTime = Time.time;
            smoothAim = true;
        }
        // The weapon's own answer is stored before the hold overrides it below. Stored afterwards,
        // the held aim would count as real aim and the hold would renew itself.
        previousAim = attackState.Aim;
        if (smoothAim)
        {
            if (Time.time < lastAimTime + AimDelay) attackState.Aim = true;
            else smoothAim = false;
        }
        // A friend in the line of fire starts a second of sidestepping, renewed for as long as the
        // friend stays there.
        if (attackState.RangedAttackState == RangedAttackState.ShootInFriendly) strafeTimer = StrafeTime;
        var weapons = WeaponController;
        // An empty gun is swapped for melee in the same frame. If no melee weapon can be
        // activated, the gun and its attack distance stay.
        if (weapons != null && !weapons.CheckCurrentWeaponAmmoExist() && weapons.ActivateWeaponByType(WeaponArchetype.Melee))
        {
            previousAim = false;
            attackDistance = MeleeAttackDistance;
        }
        if (attackState.CanAttack && enemyTarget != null && weapons != null)
        {
            // This only names the victim; the blow or shot itself is carried out later from the
            // animation.
            weapons.Attack(enemyTarget);
            if (DebugLog) Debug.Log("Attack: " + enemyTarget.name);
        }
    }

    private void MoveStep()
    {
        var root = rootTransform!;
        var pos = root.position;
        var dir = Vector3.Zero;
        var side = Vector3.Zero;
        float speedTarget = 0f;
        var look = pos + root.forward + Vector3.UnitY * TargetHeightOffset;
        float dt = Time.deltaTime;
        if (moveToDestination)
        {
            if (Agent != null && Agent.hasPath)
            {
                dir = Smoothed(Agent.steeringTarget - pos);
                // While attacking, the evade timer is not counted down, so a detour lasts until
                // the attack ends.
                dir = CalculateMoveVectorWithObstaclesAvoid(dir, !attackEnemy, EvadeTime);
                speedTarget = moveSpeed;
                look = pos + dir + Vector3.UnitY * TargetHeightOffset;
            }
            // Flight overrides the steering along the path. The raw heading points from the enemy
            // to the NPC: an enemy at the origin and the NPC at (3, 0, 4) give (0.6, 0, 0.8).
            if (currentActionState == ActionState.RunOut && enemyTarget != null)
            {
                dir = Smoothed(pos - enemyTarget.transform.position);
                dir = CalculateMoveVectorWithObstaclesAvoid(dir, true, RunOutEvadeTime);
                speedTarget = moveSpeed;
                look = pos + dir + Vector3.UnitY * TargetHeightOffset;
            }
        }
        else
        {
            if (Agent != null && Agent.enabled && Agent.isOnNavMesh) Agent.isStopped = true;
            look = enemyTargetPosition + Vector3.UnitY * TargetHeightOffset;
            if (enemyTarget != null)
            {
                dir = Flat(enemyTargetPosition - pos);
                // Too slow to walk, but not zero, so the animation controller still gets a
                // direction and turns the body toward the enemy. Each decision that starts a move
                // sets the speed again.
                moveSpeed = 0.01f;
            }
        }
        if (strafeTimer > 0f)
        {
            dir = Flat(enemyTargetPosition - pos);
            // A unit sideways step in the NPC's own frame.
            side = new Vector3(1f, 0f, 0f);
            strafeTimer -= dt;
        }
        // Eases toward the wanted speed, covering dt times 2 of the gap: at 0.02 seconds a frame,
        // 4 percent.
        smoothedSpeed = Mathf.Lerp(smoothedSpeed, speedTarget, dt * LerpMult);
        input.CamMove = dir * moveSpeed;
        input.InputMove = new Vector3(side.X, smoothedSpeed, side.Z);
        input.LookPos = look;
        input.SmoothAimRotation = true;
        input.AimTurn = true;
        input.AttackState = currentAttackState;
        AnimationController?.Move(input);
        // Cleared after use, so an obstacle that is no longer reported stops counting on the next
        // frame.
        frontBlocked = rightBlocked = leftBlocked = false;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        // A vector shorter than 0.0001 gives zero, because normalising a zero vector would give
        // NaN and spread into the heading and the look point.
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.Zero;
    }

    private Vector3 Smoothed(Vector3 v)
    {
        velocityFilter.AddSample(Flat(v));
        // Flattened again because a mix of unit headings is not itself of unit length.
        return Flat(velocityFilter.GetValue());
    }

    /// <summary>
    /// Returns the wanted heading, or the stashed one while an evasion runs, so that the NPC does
    /// not turn back into an obstacle the moment its front is clear. The countdown advances only
    /// when resetEvade is true, and the stash is emptied when it ends.
    /// </summary>
    private Vector3 CalculateMoveVectorWithObstaclesAvoid(Vector3 currentMoveVector, bool resetEvade, float evadeTime)
    {
        if (evadeTimer > 0f)
        {
            if (stashedMoveVector == Vector3.Zero) stashedMoveVector = currentMoveVector;
            else currentMoveVector = stashedMoveVector;
            if (resetEvade)
            {
                evadeTimer -= Time.deltaTime;
                if (evadeTimer <= 0f) stashedMoveVector = Vector3.Zero;
            }
        }
        if (frontBlocked && rootTransform != null)
        {
            var right = rootTransform.right;
            // Goes left only when the right is blocked and the left is free; with both blocked it
            // goes right. Heading (0, 0, 1) with right (1, 0, 0) becomes about (0.71, 0, 0.71). If
            // the front is still blocked next frame, right is added to that stashed heading,
            // giving about (0.92, 0, 0.38), so the turn sharpens until the way is clear.
            currentMoveVector += leftBlocked || !rightBlocked ? right : -right;
            currentMoveVector = Vec3.Normalized(currentMoveVector);
            evadeTimer = evadeTime;
            stashedMoveVector = currentMoveVector;
        }
        return currentMoveVector;
    }

    /// <summary>
    /// Leaves a pickup one unit to the NPC's left: energy for a transformer in that game mode,
    /// otherwise bullets matching the gun in hand. A fighter holding a melee weapon or nothing
    /// leaves none.
    /// </summary>
    private void DropGunOnDeath()
    {
        var root = rootTransform;
        var pickups = Game.Shop.PickUpManager.Instance;
        if (root == null || pickups == null) return;
        var at = root.position - root.right;
        if (currentStatus is HumanoidStatusNPC { IsTransformer: true } && GameManager.Instance?.IsTransformersGame == true) pickups.GenerateEnergyOnPoint(at);
        else if (WeaponController?.CurrentWeapon is Game.Weapons.RangedWeapon gun) pickups.GenerateBulletsOnPoint(at, (int)gun.AmmoType);
    }
}

/// <summary>What the smart fighter asks of its body each frame.</summary>
public sealed class SmartInput
{
    /// <summary>
    /// World-space heading multiplied by speed; the animation controller turns it into the NPC's
    /// own frame.
    /// </summary>
    public Vector3 CamMove;
    /// <summary>
    /// X is the sidestep and Y the smoothed forward speed, not height. They replace the amounts
    /// taken from CamMove while the fighter aims.
    /// </summary>
    public Vector3 InputMove;
    public Vector3 LookPos;
    public bool SmoothAimRotation;
    public bool AimTurn;
    public AttackState AttackState = new();
}
