using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.Character.CharacterController;

public enum RagdollState { Animated = 0, Ragdolled = 1, BlendToAnim = 2 }

/// <summary>
/// Owns a ragdoll that can wake up: once every body of it has come to rest it gets up and hands
/// the body back to the humanoid it stands for. The player's ragdoll that still moves after
/// <see cref="ForceWakeupTime"/> (sliding down a slope, rocking on a car) is made to get up all the
/// same, after pushing away the heavy bodies around it. This holds the binding, the rest check, the
/// forced wake-up and the hand-back; the get-up animation and the ragdoll's own hit entity come with
/// the NPC ragdoll work.
/// </summary>
public sealed class RagdollWakeUper : Script, IInitable
{
    public const float BeginCheckWakeUpAbilityTime = 1f;
    public const float CheckWakeUpAbilityPeriod = 1f;
    public const float CanNotWakeUpSpeedPlayer = 0.3f;
    public const float CanNotWakeUpSpeedNpc = 0.3f;
    public const float ForceWakeupTime = 8f;
    public const float PushRigidbodiesRadius = 10f;
    public const float PushForce = 500f;

    public float WakeUpFromChestAnimLength = 1f;
    public float WakeUpFromBackAnimationLength = 1f;
    public int GroundLayerMask = Physics.DefaultRaycastLayers;

    [NotCopied] private GameObject? mainObject;
    [NotCopied] private float maxHp, currentHp;
    [NotCopied] private float nextCheck, handBackTime, knockdownTime;
    [NotCopied] private Rigidbody[] bodies = [];

    public RagdollState CurrentState { get; private set; } = RagdollState.Animated;
    public GameObject? MainObject => mainObject;
    public float CurrentHealth => currentHp;

    public void Init(GameObject rootObject, float maxHp, float currentHp, Defence defence, Faction faction)
    {
        mainObject = rootObject;
        this.maxHp = maxHp;
        this.currentHp = currentHp;
        var root = transform.root;
        bodies = root.GetComponentsInChildren<Rigidbody>();
        CurrentState = RagdollState.Ragdolled;
        knockdownTime = Time.time;
        nextCheck = Time.time + BeginCheckWakeUpAbilityTime;
    }

    void IInitable.Init() { }

    void IInitable.DeInit()
    {
        mainObject = null;
        CurrentState = RagdollState.Animated;
    }

    /// <summary>False knocks a getting-up ragdoll down again; true starts the get-up of a lying one.</summary>
    public void SetRagdollWakeUpStatus(bool wakeUp)
    {
        if (!wakeUp)
        {
            if (CurrentState != RagdollState.Animated && CurrentState != RagdollState.BlendToAnim) return;
            CurrentState = RagdollState.Ragdolled;
            nextCheck = Time.time + BeginCheckWakeUpAbilityTime;
            return;
        }
        if (CurrentState != RagdollState.Ragdolled) return;
        CurrentState = RagdollState.BlendToAnim;
        bool onBack = transform.forward.Y > 0f;
        handBackTime = Time.time + (onBack ? WakeUpFromBackAnimationLength : WakeUpFromChestAnimLength);
    }

    public float TimeSinceKnockdown => Time.time - knockdownTime;

    protected override void FixedUpdate()
    {
        if (mainObject == null) return;
        if (CurrentState == RagdollState.Ragdolled && Time.time >= nextCheck)
        {
            nextCheck = Time.time + CheckWakeUpAbilityPeriod;
            if (AllAtRest()) SetRagdollWakeUpStatus(true);
            else TryWakeup();
        }
        else if (CurrentState == RagdollState.BlendToAnim && Time.time >= handBackTime)
        {
            DeInitRagdoll(false, false, false, false);
        }
    }

    /// <summary>A player's ragdoll still moving after the forced wake-up time clears heavy bodies off itself and gets up.</summary>
    private void TryWakeup()
    {
        if (TimeSinceKnockdown <= ForceWakeupTime || mainObject == null || mainObject.GetComponent<Player>() == null) return;
        var at = transform.position;
        foreach (var c in Physics.OverlapSphere(at, PushRigidbodiesRadius, GameLayers.Mask(GameLayers.BigDynamic)))
        {
            var body = c.attachedRigidbody ?? c.transform.parent?.GetComponent<Rigidbody>();
            body?.AddExplosionForce(PushForce, at, PushRigidbodiesRadius);
        }
        SetRagdollWakeUpStatus(true);
    }

    private bool AllAtRest()
    {
        float limit = mainObject != null && mainObject.GetComponent<Player>() != null ? CanNotWakeUpSpeedPlayer : CanNotWakeUpSpeedNpc;
        foreach (var b in bodies)
            if (b.IsAlive && b.velocity.Length() > limit) return false;
        return true;
    }

    /// <summary>Hands the body back: the humanoid stands up where the ragdoll lies, or ends as dead.</summary>
    public void DeInitRagdoll(bool mainObjectDead, bool callOnDieEvent, bool instantly, bool isBug)
    {
        var main = mainObject;
        if (main == null) return;
        var human = main.GetComponent<Human>();
        var hips = transform.parent ?? transform;
        var at = hips.position;
        // Stand on what lies under the hips rather than at hip height in the air.
        if (Physics.Raycast(at + Vector3.UnitY * 0.5f, -Vector3.UnitY, out var hit, 3f, GroundLayerMask, QueryTriggerInteraction.Ignore)
            && hit.collider.attachedRigidbody == null)
            at = hit.point;
        main.transform.position = at;

        if (mainObjectDead)
        {
            if (callOnDieEvent) human?.OnDie();
            if (human != null && human.DestroyTime > 0f) human.ScheduleRagdollRemoval(human.DestroyTime);
        }
        else
        {
            if (human != null)
            {
                human.Health.Set(currentHp);
                human.ClearCurrentRagdoll();
            }
            main.SetActive(true);
            if (human is Player p)
            {
                p.CameraBackOnHero();
                p.ResetRotation();
                p.enabled = true;
                p.AnimController?.ResetCollisionNormal();
            }
        }
        mainObject = null;
        CurrentState = RagdollState.Animated;
        var pool = PoolManager.InstanceOrNull;
        if (pool == null || !pool.ReturnToPool(gameObject)) Destroy(gameObject);
    }
}
