/*
 * Drives a ragdoll from knock-down to its end. Init binds it to the hidden body and starts the
 * rest check of its RagdollStatus, and SetRagdollWakeUpStatus(true) stores the lying pose and
 * switches the animator on. LateUpdate then blends that pose into the get-up animation, and Update
 * calls DeInitRagdoll once handBackAt has passed. mainObject is the sign of a live binding: when
 * it is null, no get-up starts and DeInitRagdoll returns at once. A death goes straight to
 * DeInitRagdoll, from whichever state the ragdoll is in.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;
using Tavrik.Entity;

namespace Game.Character.CharacterController;

/// <summary>
/// Animated covers more than a playing animation: it is also the state of a ragdoll without an
/// animator waiting out its get-up time, and of one already unbound.
/// </summary>
public enum RagdollState { Animated = 0, Ragdolled = 1, BlendToAnim = 2 }

/// <summary>One blended transform of a ragdoll and the pose it had when the blend began.</summary>
public sealed class BodyPart
{
    public Transform Transform = null!;
    /// <summary>
    /// The blend uses the stored position for the hips only; other parts take just their rotation,
    /// so the limbs keep their lengths.
    /// </summary>
    public Vector3 StoredPosition;
    public Quaternion StoredRotation;
}

/// <summary>
/// Binds a ragdoll to the body it stands for. Once its bodies rest (the check lives in its
/// <see cref="RagdollStatus"/>) it blends from the lying pose into a get-up animation, then hands the
/// body back alive, or ends it as dead. A player's ragdoll still moving after
/// <see cref="ForceWakeupTime"/> pushes the heavy bodies around it away and is made to get up.
/// </summary>
public sealed class RagdollWakeUper : Script, IInitable
{
    public const float getUpTransTime = 0.05f;
    public const float ForceWakeupTime = 8f;
    public const float PushRigidbodiesRadius = 10f;
    public const float PushForce = 500f;
    public const float PeriodicDamage = 10f;
    /// <summary>
    /// Least time in seconds between two straightenings of the limbs in TryWakeup.
    /// </summary>
    public const float ResistTimeout = 2.5f;
    public const string GetUpFromBack = "GetUpFromBack", GetUpFromChest = "GetUpFromChest";
    /// <summary>The ray placing the getting-up body starts this far above the hips' height.</summary>
    public const float GroundRayLift = 0.2f;
    public const float GroundRayLength = 3f;

    public float BlendTime = 0.5f;
    public int RayLayerMask = Physics.DefaultRaycastLayers;
    /// <summary>Carries the get-up state machine; unset keeps the ragdoll's own.</summary>
    public Animator? WakeUpAnimController;
    public float WakeUpFromChestAnimLength = 1f;
    public float WakeUpFromBackAnimationLength = 1f;

    /// <summary>
    /// The far past start makes BlendWeight 0 before any get-up: at time 0 it is 1 - 99.95 / 0.5,
    /// clamped to 0.
    /// </summary>
    [NotCopied] private float rdEndTime = -100f;
    [NotCopied] private Vector3 rdHipPosition, rdHeadPosition, rdFeetPosition;
    [NotCopied] private readonly List<BodyPart> bodyParts = new();
    [NotCopied] private Animator? anim;
    [NotCopied] private Transform? rootTransform;
    [NotCopied] private GameObject? mainObject;
    [NotCopied] private HitEntity? mainHitEntity;
    [NotCopied] private Human? mainHuman;
    [NotCopied] private HumanoidStatusNPC? humanoidNPC;
    [NotCopied] private RagdollableHitEntity? ragdollableHitEntity;
    /// <summary>
    /// Infinity in handBackAt means no hand-back is due, so whatever cancels a get-up must put it
    /// back to that.
    /// </summary>
    [NotCopied] private float currentReplaceTime, handBackAt = float.PositiveInfinity;
    [NotCopied] private RagdollStatus? rdStatus;
    [NotCopied] private float ragDollDestroyTime;
    /// <summary>
    /// The start value of resistTime lies far enough back that the first straightening never waits
    /// for ResistTimeout.
    /// </summary>
    [NotCopied] private float knockdownTime, resistTime = -100f;
    [NotCopied] private RagdollDrowning? drowning;

    public event Action? OnDeInit;

    public RagdollState CurrentState { get; private set; } = RagdollState.Ragdolled;
    public GameObject? MainObject => mainObject;
    public HitEntity? OriginHitEntity => mainHitEntity;
    public RagdollStatus? Status => rdStatus;
    public Transform? RootTransform => rootTransform;
    public float CurrentHealth => rdStatus?.Health.Current ?? 0f;
    public float TimeSinceKnockdown => Time.time - knockdownTime;
    public IReadOnlyList<BodyPart> BodyParts => bodyParts;
    public bool IsPlayer() => mainHuman is Player;

    /// <summary>The blend weight of the lying pose now: 1 at the blend's start, 0 once the animation has it all.</summary>
    public float BlendWeight => Mathf.Clamp01(1f - (Time.time - rdEndTime - getUpTransTime) / MathF.Max(BlendTime, 1e-4f));

    /// <summary>
    /// Binds the driver to a body, and may run again on a pooled driver. The root has to be known
    /// before the status is set up and the parts are collected, as both work from it.
    /// </summary>
    public void Init(GameObject rootObject, float maxHp, float currentHp, Defence newDefence, Faction newFaction)
    {
        anim = GetComponentInParent<Animator>(true);
        if (anim != null)
        {
            // The state machine goes in before Rebind; the animator is then switched off so that
            // physics alone moves the bones while the ragdoll lies.
            if (WakeUpAnimController?.runtimeAnimatorController is { } machine) anim.runtimeAnimatorController = machine;
            anim.Rebind();
            anim.enabled = false;
        }
        rootTransform = anim?.transform ?? transform.root;

        mainObject = rootObject;
        mainHitEntity = rootObject.GetComponent<HitEntity>();
        mainHuman = mainHitEntity as Human;
        humanoidNPC = mainHitEntity as HumanoidStatusNPC;
        ragdollableHitEntity = mainHitEntity as RagdollableHitEntity;
        // The first of the three kinds that fits gives the time. A result of 0 means DeInitRagdoll
        // schedules no removal for a dead ragdoll.
        ragDollDestroyTime = mainHuman?.DestroyTime ?? humanoidNPC?.RagdollDestroyTime ?? ragdollableHitEntity?.RagdollDestroyTime ?? 0f;

        CurrentState = RagdollState.Ragdolled;
        handBackAt = float.PositiveInfinity;
        rdStatus = GetComponent<RagdollStatus>() ?? gameObject.AddComponent<RagdollStatus>();
        rdStatus.Init(maxHp, currentHp, newDefence, rootTransform.gameObject, newFaction);
        rdStatus.StartWakeUpCheck();
        knockdownTime = Time.time;

        // A reused driver still lists the transforms of its last ragdoll, which the blend would
        // otherwise go on moving.
        bodyParts.Clear();
        Collect(rootTransform);
    }

    /// <summary>
    /// Lists parents before their children. The blend sets world rotations in this order, so a
    /// parent turned later cannot carry along a child that is already set.
    /// </summary>
    private void Collect(Transform t)
    {
        // The tag leaves out this one transform; its children are still visited.
        if (!t.gameObject.CompareTag(GameTags.Untweakable)) bodyParts.Add(new BodyPart { Transform = t });
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i));
    }

    /// <summary>
    /// Binding needs the body's data, so the set-up is in the Init that takes arguments.
    /// </summary>
    void IInitable.Init() { }

    /// <summary>
    /// Drops the binding without moving, healing or waking the body; DeInitRagdoll is the way to
    /// hand it back.
    /// </summary>
    void IInitable.DeInit()
    {
        if (drowning != null) { Destroy(drowning); drowning = null; }
        mainObject = null;
        handBackAt = float.PositiveInfinity;
    }

    /// <summary>False knocks a getting-up ragdoll down again; true starts the get-up of a lying one.</summary>
    public void SetRagdollWakeUpStatus(bool wakeUp)
    {
        if (!wakeUp)
        {
            // Both other states fall through, so a ragdoll that has finished its blend and only
            // waits for the hand-back can be knocked down too.
            if (CurrentState == RagdollState.Ragdolled) return;
            handBackAt = float.PositiveInfinity;
            rdStatus?.StartWakeUpCheck();
            if (anim != null) anim.enabled = false;
            SetBodiesKinematic(false);
            CurrentState = RagdollState.Ragdolled;
            return;
        }
        if (CurrentState != RagdollState.Ragdolled || mainObject == null) return;
        rdEndTime = Time.time;
        // TryWakeup's clock restarts here and not at a second knock-down, so a ragdoll felled
        // during its get-up counts its 8 seconds from the start of that get-up.
        knockdownTime = Time.time;
        // The pose must be stored before the animator is enabled below, since from then on the
        // animation writes to the same transforms.
        foreach (var p in bodyParts)
        {
            p.StoredPosition = p.Transform.position;
            p.StoredRotation = p.Transform.rotation;
        }
        var hips = Bone(HumanBodyBones.Hips);
        // The hips' forward axis points up when the body lies face up. Without hips the chest
        // variant is taken.
        bool onBack = hips != null && hips.forward.Y > 0f;
        currentReplaceTime = onBack ? WakeUpFromBackAnimationLength : WakeUpFromChestAnimLength;
        if (anim == null || hips == null)
        {
            // Nothing to blend into: the body stands up once the get-up would have played.
            CurrentState = RagdollState.Animated;
            handBackAt = Time.time + currentReplaceTime;
            return;
        }
        rdHipPosition = hips.position;
        rdHeadPosition = Bone(HumanBodyBones.Head)?.position ?? rdHipPosition;
        var lt = Bone(HumanBodyBones.LeftToes);
        var rt = Bone(HumanBodyBones.RightToes);
        rdFeetPosition = lt != null && rt != null ? (lt.position + rt.position) * 0.5f : rdHipPosition;
        // Kinematic bodies follow the animated bones instead of pulling them back through physics.
        SetBodiesKinematic(true);
        anim.enabled = true;
        anim.SetBool(onBack ? GetUpFromBack : GetUpFromChest, true);
        CurrentState = RagdollState.BlendToAnim;
    }

    /// <summary>
    /// Without an animator only the hips can be found, as the driver's own parent, which is where
    /// BindWakeUper fixes a pooled driver. Any other bone is then null.
    /// </summary>
    private Transform? Bone(HumanBodyBones bone) =>
        anim != null ? anim.GetBoneTransform(bone) : bone == HumanBodyBones.Hips ? transform.parent : null;

    private void SetBodiesKinematic(bool on)
    {
        if (rdStatus == null) return;
        foreach (var b in rdStatus.Rigidbodies)
        {
            b.isKinematic = on;
            // Released bodies start from rest, so they keep no speed from before or during the
            // get-up.
            if (!on) { b.velocity = Vector3.Zero; b.angularVelocity = Vector3.Zero; }
        }
    }

    protected override void Update()
    {
        if (mainObject != null && CurrentState == RagdollState.Animated && Time.time >= handBackAt)
        {
            handBackAt = float.PositiveInfinity;
            DeInitRagdoll(false, true, false);
        }
    }

    protected override void LateUpdate()
    {
        if (CurrentState != RagdollState.BlendToAnim || anim == null || rootTransform == null) return;
        // The root is placed only during the first 0.05 seconds, while BlendWeight is still 1 and
        // the stored pose hides the jump. Moving it later would drag the visible body along.
        if (Time.time - rdEndTime <= getUpTransTime) PlaceRoot();
        float w = BlendWeight;
        var hips = Bone(HumanBodyBones.Hips);
        foreach (var p in bodyParts)
        {
            // PlaceRoot has already set the root, and blending it back to its lying pose would
            // undo that.
            if (p.Transform == rootTransform) continue;
            if (p.Transform == hips) p.Transform.position = Vector3.Lerp(p.Transform.position, p.StoredPosition, w);
            // A weight of 1 gives the lying pose and 0 the animation's. With the default
            // BlendTime, 0.3 seconds after the start it is 1 - 0.25 / 0.5 = 0.5, halfway between
            // them.
            p.Transform.rotation = Quat.Slerp(p.Transform.rotation, p.StoredRotation, w);
        }
        if (w > 0f) return;
        var fwd = rootTransform.forward;
        fwd.Y = 0f;
        // Levels the root to its heading alone. A forward axis that is almost vertical has no
        // heading, so the rotation is then left as it is.
        if (fwd.LengthSquared() > 1e-6f) rootTransform.rotation = Quat.LookRotation(Vec3.Normalized(fwd));
        anim.SetBool(GetUpFromBack, false);
        anim.SetBool(GetUpFromChest, false);
        CurrentState = RagdollState.Animated;
        // The get-up length counts from the end of the blend: with the defaults the body returns
        // about 0.05 + 0.5 + 1 = 1.55 seconds after the get-up began.
        handBackAt = Time.time + currentReplaceTime;
    }

    /// <summary>Puts the animated body under the lying one: hips over hips, on the ground, facing as it lay.</summary>
    private void PlaceRoot()
    {
        var root = rootTransform!;
        var head = Bone(HumanBodyBones.Head);
        var lt = Bone(HumanBodyBones.LeftToes);
        var rt = Bone(HumanBodyBones.RightToes);
        if (head != null && lt != null && rt != null)
        {
            var animated = head.position - (lt.position + rt.position) * 0.5f;
            var stored = rdHeadPosition - rdFeetPosition;
            // Headings are angles about the vertical axis, from feet to head. If the body lay
            // along +X (90 degrees) and the animation lies along +Z (0), the root turns by 90
            // degrees.
            float turn = MathF.Atan2(stored.X, stored.Z) - MathF.Atan2(animated.X, animated.Z);
            // When either line from feet to head is nearly vertical its heading means nothing, so
            // no turn is made.
            if (new Vector2(animated.X, animated.Z).LengthSquared() > 1e-6f && new Vector2(stored.X, stored.Z).LengthSquared() > 1e-6f)
                root.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn) * root.rotation;
        }
        var hips = Bone(HumanBodyBones.Hips)!;
        // Read after the turn, because turning the root also swings the hips around it.
        var offset = rdHipPosition - hips.position;
        var at = root.position + new Vector3(offset.X, 0f, offset.Z);
        float hipsHeight = root.position.Y + offset.Y;
        // With no ground in reach, the root takes the height that puts the animated hips level
        // with the stored ones.
        at.Y = GroundUnder(new Vector3(at.X, hipsHeight + GroundRayLift, at.Z)) ?? hipsHeight;
        root.position = at;
    }

    /// <summary>The highest ground hit below, skipping the ragdoll's own parts; null when there is none.</summary>
    private float? GroundUnder(Vector3 from)
    {
        float? best = null;
        // Takes all hits rather than the nearest, because the ragdoll's own colliders may lie
        // between the start and the ground.
        foreach (var hit in Physics.RaycastAll(from, -Vector3.UnitY, GroundRayLength + GroundRayLift, RayLayerMask, QueryTriggerInteraction.Ignore))
        {
            if (rootTransform != null && hit.collider.transform.IsChildOf(rootTransform)) continue;
            if (best == null || hit.point.Y > best) best = hit.point.Y;
        }
        return best;
    }

    /// <summary>The player's ragdoll still moving long after the knock-down is helped free: heavy bodies pushed away, a hurt, limbs straightened.</summary>
    public void TryWakeup()
    {
        // Does nothing for NPCs or within the first 8 seconds; a get-up started below resets that
        // clock.
        if (TimeSinceKnockdown <= ForceWakeupTime || !IsPlayer()) return;
        var at = transform.position;
        foreach (var c in Physics.OverlapSphere(at, PushRigidbodiesRadius, GameLayers.Mask(GameLayers.BigDynamic)))
        {
            var body = c.attachedRigidbody ?? c.transform.parent?.GetComponent<Rigidbody>();
            body?.AddExplosionForce(PushForce, at, PushRigidbodiesRadius);
        }
        rdStatus?.OnHit(DamageType.Instant, null, PeriodicDamage, at, Vector3.Zero, 0f);
        if (Time.time - resistTime > ResistTimeout)
        {
            // Turns each part that has a rigidbody halfway to its zero local rotation, so a joint
            // bent by 40 degrees goes to 20.
            foreach (var p in bodyParts)
                if (p.Transform.GetComponent<Rigidbody>() != null) p.Transform.localRotation = Quat.Slerp(p.Transform.localRotation, Quaternion.Identity, 0.5f);
            resistTime = Time.time;
        }
        // Sliding on a slope or rocking on a car never settles: stand up all the same.
        if (mainObject != null) SetRagdollWakeUpStatus(true);
    }

    /// <summary>A hit on the ragdoll: the player's health takes it directly; anyone else getting up is knocked down again.</summary>
    public void OnHealthChange(float amount)
    {
        // The amount is a loss, so a positive value lowers the player's health. The player's
        // get-up goes on regardless.
        if (IsPlayer()) mainHuman!.Health.Change(-amount);
        else SetRagdollWakeUpStatus(false);
    }

    /// <summary>An NPC's ragdoll in deep water floats at the surface.</summary>
    public void Drowning(float waterDepth)
    {
        if (IsPlayer()) return;
        // The bodies must be out of the get-up and under physics again before they can float.
        SetRagdollWakeUpStatus(false);
        var hips = Bone(HumanBodyBones.Hips);
        if (hips == null) return;
        // Kept so that DeInit can remove the component before the ragdoll is used for another
        // body.
        drowning = hips.GetComponent<RagdollDrowning>() ?? hips.gameObject.AddComponent<RagdollDrowning>();
        drowning.Init(hips, waterDepth);
    }

    public static void SetupRagdollMark(GameObject objectForAttaching)
    {
        if (objectForAttaching.GetComponent<RagdollMark>() == null) objectForAttaching.AddComponent<RagdollMark>();
    }

    /// <summary>
    /// The isBug argument has no effect.
    /// </summary>
    public void DeInitRagdoll(bool mainObjectDead, bool callOnDieEvent, bool instantly, bool isBug) =>
        DeInitRagdoll(mainObjectDead, callOnDieEvent, instantly);

    /// <summary>Unbinds the ragdoll: the body stands up where it lies, or ends as dead.</summary>
    public void DeInitRagdoll(bool mainObjectDead, bool callOnDieEvent, bool instantly)
    {
        var main = mainObject;
        if (main == null) return;
        var root = rootTransform ?? transform.root;
        var hips = Bone(HumanBodyBones.Hips) ?? transform.parent ?? transform;
        // A body that got up stands at the root, which PlaceRoot put on the ground. A dead or
        // instant end has no such placement to rely on and uses the hips.
        var place = mainObjectDead || instantly ? hips : root;
        var at = place.position;
        if (anim == null)
        {
            // Without a get-up animation the root lies where the ragdoll was dropped: stand on the ground under the hips.
            at = hips.position;
            // The ray starts 0.5 above the hips and is 3.2 long, so it finds ground down to 2.7
            // below them; failing that, the body stays at hip height.
            if (GroundUnder(at + Vector3.UnitY * 0.5f) is { } y) at.Y = y;
        }
        main.transform.position = at;
        if (!mainObjectDead) main.transform.rotation = YawOnly(root.rotation);

        handBackAt = float.PositiveInfinity;
        SetBodiesKinematic(false);
        if (anim != null)
        {
            anim.enabled = false;
            anim.SetBool(GetUpFromBack, false);
            anim.SetBool(GetUpFromChest, false);
        }
        rdStatus?.DeInit();
        var pool = PoolManager.InstanceOrNull;
        var ragdoll = root.gameObject;

        if (mainObjectDead)
        {
            RagdollSwap.LieAmongCharacters(ragdoll, false);
            // A caller that runs the death itself passes false, as RagdollableHitEntity.OnDie
            // does.
            if (callOnDieEvent) mainHitEntity?.OnDieEventCaller();
            if (ragDollDestroyTime > 0f)
            {
                if (mainHuman != null) mainHuman.ScheduleRagdollRemoval(ragDollDestroyTime);
                else pool?.ReturnToPoolWithDelay(ragdoll, ragDollDestroyTime);
            }
        }
        else
        {
            // An NPC takes over the health its ragdoll has left. The player's was already lowered
            // directly in OnHealthChange, so it is not overwritten.
            if (mainHitEntity != null && rdStatus != null && !IsPlayer()) mainHitEntity.Health.Set(rdStatus.Health.Current);
            if (mainHuman != null)
            {
                mainHuman.ClearCurrentRagdoll();
            }
            else if (pool == null || !pool.ReturnToPool(ragdoll)) ragdoll.SetActive(false);
            // The body is shown only after it has been placed, turned and given its health.
            main.SetActive(true);
            if (mainHuman is Player p)
            {
                p.CameraBackOnHero();
                p.ResetRotation();
                p.enabled = true;
                p.AnimController?.ResetCollisionNormal();
            }
        }
        // Cleared only now, because the branches above still need to know whose ragdoll this was.
        mainObject = null;
        mainHitEntity = null; mainHuman = null; humanoidNPC = null; ragdollableHitEntity = null;
        CurrentState = RagdollState.Animated;
        if (transform.parent != null) SetupRagdollMark(transform.parent.gameObject);
        if (pool == null || !pool.ReturnToPool(gameObject)) Destroy(gameObject);
        // Raised last, so listeners find MainObject and OriginHitEntity already null.
        OnDeInit?.Invoke();
    }

    /// <summary>
    /// Keeps only the heading of a rotation, so the body stands upright; a forward axis pointing
    /// straight up or down gives the identity.
    /// </summary>
    private static Quaternion YawOnly(Quaternion q)
    {
        var f = Quat.Forward(q);
        f.Y = 0f;
        return f.LengthSquared() > 1e-6f ? Quat.LookRotation(Vec3.Normalized(f)) : Quaternion.Identity;
    }
}
