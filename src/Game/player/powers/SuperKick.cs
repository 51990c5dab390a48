/*
 * Lets the hero kick what enters his trigger volume. OnTriggerStay holds one target, the first
 * that qualifies, until it leaves the volume or gets too far away. FixedUpdate refreshes ground
 * contact, distance and the cool-down, Update refreshes stamina, and KickConditions joins them to
 * decide on the button and the key press. A press runs StartAnim, which schedules Kick; a
 * sprinting hero reaches Kick straight from OnTriggerStay. Kick chooses the reaction by the
 * components it finds on the target and ends in Push, or clears the kick state itself when there
 * is no body to push.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.UI;

namespace Game.Character.Superpowers;

/// <summary>
/// The kick power: a trigger volume in front of the hero picks up the nearest kickable thing; the
/// "SuperKick" button kicks it after a wind-up, a sprint into it kicks at once. People fall as
/// ragdolls with damage, loose things fly off with a push scaled by their kind.
/// </summary>
public sealed class SuperKick : Script
{
    public const string SuperKickAxisName = "SuperKick";
    public const float MaxKickDistance = 5f;
    public const float KickCooldown = 3f;
    public const float LyingRagdollDamage = 1000f;
    public const int KilledByKick = -11, KilledByKickNpc = -10;
    public const string HipsName = "hips";

    /// <summary>Set from the button press until the push is applied or the kick finds nothing.</summary>
    public static bool isInKickState { get => KickOf.On; set => KickOf.On = value; }

    // Per host: a kick in one running game must not keep another's hero out of his car.
    private sealed class KickState { public bool On; }
    private static KickState KickOf => EngineHost.Current.GetService(static _ => new KickState());

    public GameObject? SuperKickButton;
    public int KickableLayers = Physics.DefaultRaycastLayers;
    public float TimeOffsetForAnimation = 0.5f;
    public float kickDamage = 100f;
    public float HorizontalPushForce = 700f;
    public float VerticalPushForce = 250f;
    public bool IgnoreMass = true;
    public int staminaForKick = 50;
    public ForceMultipliers multipliers = new();
    public bool debug;

    [NotCopied] private GameObject? lastTarget;
    [NotCopied] private Vector3 hitPosition;
    [NotCopied] private float distance;
    [NotCopied] private float currentMultipler;
    [NotCopied] private float kickTimer;
    /// <summary>
    /// isAbleToKick doubles as "a target is held": while it is true, OnTriggerStay takes no other.
    /// The rest are cached results of GroundCheck, StaminaProcessing and DistanceCheck, so
    /// KickConditions sees them as of their last run.
    /// </summary>
    [NotCopied] private bool isAbleToKick, isGrounded, isEnoughStamina, isEnoughClose;
    [NotCopied] private AnimationController? animationController;
    [NotCopied] private Player? player;

    public GameObject? Target => lastTarget;
    public float CurrentMultiplier => currentMultipler;

    /// <summary>
    /// The timer must be below zero, not at it. It starts at 0, so even the first button kick needs
    /// one FixedUpdate to have run.
    /// </summary>
    public bool KickConditions =>
        isAbleToKick && isGrounded && isEnoughStamina && isEnoughClose
        && player != null && player.gameObject.activeInHierarchy && player.enabled && kickTimer < 0f;

    protected override void Start()
    {
        animationController = GetComponentInParent<AnimationController>();
        player = PlayerInteractionsManager.Instance?.Player ?? GetComponentInParent<Player>();
        StaminaProcessing(false);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (isAbleToKick || player == null) return;
        // Standing props are scenery on a static layer, yet kickable.
        if (!AnimationController.LayerInLayerMask(other.gameObject.layer, KickableLayers) && other.GetComponent<PseudoDynamicObject>() == null) return;
        // The hero's own colliders share his body and are never a target.
        if (other.transform.IsChildOf(player.transform)) return;
        isAbleToKick = true;
        lastTarget = other.gameObject;
        hitPosition = other.transform.position;
        // A sprint kick skips KickConditions, so it costs no stamina and starts no cool-down. The
        // isAbleToKick set above stops it from repeating on each physics step while the same
        // target is held.
        if (player.IsSprinting) Kick();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (lastTarget != null && other.gameObject == lastTarget) Reset();
    }

    /// <summary>
    /// Leaving the volume during the wind-up does not cancel the scheduled Kick. It still runs,
    /// finds no target and only clears the kick state; the stamina and cool-down are already spent.
    /// </summary>
    public void Reset()
    {
        isAbleToKick = false;
        isInKickState = false;
        SuperKickButton?.SetActive(false);
        lastTarget = null;
    }

    protected override void Update()
    {
        EnableButton();
        // The conditions are tested again here because the key can be pressed while the button is
        // hidden or not assigned.
        if (Controls.GetButtonDown(SuperKickAxisName) && KickConditions) StartAnim();
        StaminaProcessing(false);
    }

    public void EnableButton()
    {
        bool on = KickConditions;
        if (SuperKickButton != null && SuperKickButton.activeSelf != on) SuperKickButton.SetActive(on);
    }

    /// <summary>The button kick: wind-up animation, cool-down and stamina; the kick lands after the wind-up.</summary>
    public void StartAnim()
    {
        // Starting the timer now closes KickConditions, so a second press cannot schedule another
        // Kick during the wind-up. With the defaults the kick lands after 0.5 s, with about 2.5 s
        // of the 3 s cool-down left.
        kickTimer = KickCooldown;
        isInKickState = true;
        animationController?.MainAnimator?.SetTrigger("DoAbility");
        Invoke(nameof(Kick), TimeOffsetForAnimation);
        StaminaProcessing(true);
    }

    public void StaminaProcessing(bool spendStamina)
    {
        if (player == null) return;
        if (spendStamina) player.Stamina.SetAmount(-staminaForKick);
        // Read after the spending, so the flag already reflects the cost. Exactly the cost is
        // enough: 50 passes with the default of 50, 49 does not.
        isEnoughStamina = player.Stamina.Current >= staminaForKick;
    }

    protected override void FixedUpdate()
    {
        GroundCheck();
        DistanceCheck();
        kickTimer -= Time.deltaTime;
    }

    public void GroundCheck() => isGrounded = animationController != null && animationController.AnimOnGround && player != null && !player.IsSwiming;

    /// <summary>
    /// With no target it leaves isEnoughClose as it was, and isAbleToKick is what keeps
    /// KickConditions false. Beyond 5 units the target is dropped, which lets OnTriggerStay pick
    /// another; the button is hidden by the next EnableButton.
    /// </summary>
    public void DistanceCheck()
    {
        if (lastTarget == null || player == null) return;
        distance = Vector3.Distance(lastTarget.transform.position, player.transform.position);
        isEnoughClose = distance <= MaxKickDistance;
        if (isEnoughClose) return;
        lastTarget = null;
        isAbleToKick = false;
    }

    /// <summary>
    /// The first matching case wins, from the most specific to the most general: people, props, a
    /// body on the target itself, then a body on one of its parents. Each path must end in Push or
    /// clear isInKickState, else the state would stay set after the kick.
    /// </summary>
    public void Kick()
    {
        var t = lastTarget;
        if (t == null || !t.activeInHierarchy || player == null)
        {
            isInKickState = false;
            return;
        }
        // Read again because the target may have moved during the wind-up.
        hitPosition = t.transform.position;
        var entity = t.GetComponent<HitEntity>();
        // The outcome is asked before any damage is dealt, since the ragdoll call below needs it
        // and the kill mark has to be in place when OnHit runs.
        bool kills = entity != null && entity.DeadByDamage(kickDamage);
        if (kills) entity!.KilledByAbillity = KilledByKick;

        if (t.GetComponent<Human>() is { } human)
        {
            currentMultipler = multipliers.human;
            human.ReplaceOnRagdoll(!kills, out var ragdoll, false);
            human.OnHit(DamageType.MeleeHit, player, kickDamage, hitPosition, player.transform.forward, 0f);
            var body = ragdoll?.GetComponentInChildren<Rigidbody>();
            if (body != null) Push(body, currentMultipler); else isInKickState = false;
            Sound(TypeOfSound.KickHumen);
            return;
        }

        if (t.GetComponent<HumanoidStatusNPC>() is { } npc)
        {
            currentMultipler = multipliers.human;
            npc.OnHit(DamageType.MeleeHit, player, kickDamage, hitPosition, player.transform.forward, 0f);
            // Unlike the Human case, the hit comes first here, and only an NPC that survives it is
            // turned into a ragdoll by this call. The hips are then looked up in either case.
            if (!npc.Dead) npc.ReplaceOnRagdoll(npc.Health.Current, out GameObject? _);
            var body = npc.GetRagdollHips()?.GetComponent<Rigidbody>();
            if (body != null) Push(body, currentMultipler); else isInKickState = false;
            Sound(TypeOfSound.KickHumen);
            return;
        }

        // A prop's body is its own once loose, so it is found before the loose-body case.
        if (t.GetComponent<PseudoDynamicObject>() is { } prop)
        {
            currentMultipler = multipliers.PDO;
            prop.ReplaceOnDynamic(Vector3.Zero, Vector3.Zero);
            Sound(TypeOfSound.KickObj);
            if (prop.Body != null) Push(prop.Body, currentMultipler); else isInKickState = false;
            return;
        }

        var own = t.GetComponent<Rigidbody>();
        if (own != null)
        {
            currentMultipler = multipliers.ragdoll;
            // The target may be one limb of a lying ragdoll. If a body named "hips" is found up
            // the hierarchy, the push goes there instead of to the limb; otherwise the target's
            // own body is pushed.
            Rigidbody pushed = own;
            foreach (var b in t.GetComponentsInParent<Rigidbody>())
            {
                if (b.name != HipsName) continue;
                b.GetComponentInChildren<RagdollWakeUper>()?.DeInitRagdoll(true, true, false, false);
                pushed = b;
                break;
            }
            Sound(TypeOfSound.KickHumen);
            Push(pushed, currentMultipler);
            return;
        }

        var carrier = t.GetComponentInParent<Rigidbody>();
        if (carrier != null && carrier.GetComponent<Game.Vehicle.DrivableMotorcycle>() is { } moto)
        {
            currentMultipler = multipliers.motorcycle;
            // The rider is thrown off before the push, which then goes to the motorcycle's body
            // alone.
            moto.ThrowRiderOff(player, true);
            Sound(TypeOfSound.KickCar);
            Push(carrier, currentMultipler);
            return;
        }
        if (carrier != null)
        {
            if (carrier.GetComponent<Game.Vehicle.DrivableVehicle>() is { } vehicle)
            {
                currentMultipler = vehicle.GetVehicleType() == Game.Vehicle.VehicleType.Motorbike ? multipliers.motorcycle : multipliers.car;
                vehicle.KnockedLoose(player);
                Sound(TypeOfSound.KickCar);
            }
            else
            {
                currentMultipler = multipliers.none;
                Sound(TypeOfSound.KickObj);
            }
            Push(carrier, currentMultipler);
            return;
        }

        isInKickState = false;
    }

    public void Push(Rigidbody body, float multiplier)
    {
        var kicker = player != null ? player.transform : transform;
        // Multiplying by the mass cancels the division by mass in the physics step, so light and
        // heavy bodies gain the same speed. For mass 2 and multiplier 1.5 the defaults give 700 ×
        // 2 × 1.5 = 2100 forward and 250 × 2 × 1.5 = 750 up.
        var force = (kicker.forward * HorizontalPushForce + kicker.up * VerticalPushForce) * (IgnoreMass ? body.mass : 1f) * multiplier;
        body.AddForceAtPosition(force, kicker.position + Vector3.UnitY, ForceMode.Force);
        body.AddTorque(-kicker.up);
        isInKickState = false;
    }

    private void Sound(TypeOfSound type) => PointSoundManager.Instance?.PlaySoundAtPoint(player != null ? player.transform.position : transform.position, type);
}
