/*
 * Turns player or character input into physics velocity, capsule shape and animation state, one
 * step at a time. Initialization gathers the components, and until an animator and a body are
 * known Move does nothing. Move copies the body's velocity into a working field, lets ground, air,
 * climbing and rope handling adjust it in turn, then writes it back. OnAnimatorMove afterwards
 * replaces that velocity with the animation's own root motion while the character is grounded or
 * swimming. The stages steer each other through animState, animOnGround and flight.Flying, so
 * their order inside Move matters. FixedUpdate keeps the step counter that paces the fall speed
 * samples used on landing.
 */
using Game.GlobalComponent;
using System.Numerics;
using Cityborne.Engine;
using Game.Character.Stats;

namespace Game.Character.CharacterController;

/// <summary>
/// The character motor: turns one step of intent into motion of the physics body and into
/// parameters of the skeletal animation. The animator side lives in the second half of this class.
/// Rope, climbing, super flight and gliding live in their own partial files and plug into the step;
/// their switches are set by the items that grant them.
/// </summary>
public partial class AnimationController : Script
{
    public const float MaxmaxHeightObstacle = 3f;
    public const float ExitTimeMultipler = 0.7f;
    public const int BaseLayer = 0;
    public const float Half = 0.5f;
    public const float HeadRoomRayLength = 0.7f;
    public const float StepAheadRayLength = 0.7f;
    public const float StepAheadMaxGap = 0.2f;
    /// <summary>
    /// FixedUpdate counts steps in fuCounts and GroundCheck takes a sample once the count reaches
    /// 5, so the landing callback gets a speed from before the impact, not the one left after it.
    /// </summary>
    public const int FallVelocitySamplePeriod = 5;

    public delegate void Jumping();
    public delegate void OnFallImpact(Vector3 fallVelocity);
    public delegate void SuperFlyDelegate();

    // Movement
    public float jumpPower = 12f;
    public float airSpeed = 6f;
    public float airControl = 2f;
    public float gravityMultiplier = 1f;
    public float moveToSprintMultiplier = 0.8f;
    public float moveSpeedMultiplier = 1f;
    public float animSpeedMultiplier = 1f;
    public bool useGravityMults;
    public float jumpGravityMultiplier = 1f;
    public float fallGravityMultiplier = 1f;
    public float maxFallSpeed = 110f;
    public float jumpToFallSpeed = 3f;
    public float fallToGlideSpeed = 10f;

    // Capsule
    public Vector3 verticalCapsule = new(0f, 1f, 0f);
    public Vector3 horizontalCapsule = new(0f, 0.55f, 0f);
    /// <summary>
    /// Taken from the capsule in ComponentInitialize. ScaleCapsule multiplies it to get each target
    /// height, so it must be read while the capsule stands at full size.
    /// </summary>
    [NotCopied] public float originalHeight;

    // References
    public AdvancedSettings advancedSettings = new();
    public Animator? mainAnimator;
    public SurfaceSensor? surfaceSensor;
    public Transform? characterModel;
    public Transform? cameraTransform;
    public Transform? lookTarget;
    [NotCopied] protected Player? player;
    [NotCopied] protected Rigidbody? rbody;
    [NotCopied] protected Collider? coll;
    [NotCopied] protected CapsuleCollider? capsule;

    // Feature switches, set by the items that grant them
    public bool useRope, useRopeWhileFlying, enableClimbWalls, useSuperFly, useSuperheroLandings;
    public bool keepFlyingAfterRagdoll = true;
    public bool rdCollInvulOnFly, rdExpInvulOnFly;
    public float maxHigh = 100f;
    public float overHighDamagePerTic = 25f;

    // Layer numbers looked up by name
    [NotCopied] protected int simpleObjectsLh = -1, complexObjectsLh = -1, smallDynamicLh = -1;

    // Look and IK
    public bool useIkLook = true;
    public float turnAnimMult = 1f;
    [NotCopied] public Vector3 lookPos;

    // Melee
    public float meleeWeaponAttackSpeedMultipler = 1f;
    public GameObject? smashPrefab;
    public Vector3 smashOffset = new(0f, 0f, 1f);

    // Run-time state
    [NotCopied] protected Input input;
    [NotCopied] protected AnimState animState = AnimState.Move;
    /// <summary>
    /// The state that UpdateAnimState, a landing and Reset fall back to when nothing else claims
    /// the character.
    /// </summary>
    [NotCopied] protected AnimState defAnimState = AnimState.Move;
    [NotCopied] protected float forwardAmount, turnAmount, strafeAmount;
    /// <summary>
    /// Working copy for one step. Move loads it from the body and stores it back at the end, so the
    /// stages between must change this field and not rbody.velocity.
    /// </summary>
    [NotCopied] protected Vector3 velocity;
    [NotCopied] protected bool animOnGround = true, previousIsAnimOnGround = true;
    /// <summary>
    /// Refreshed whenever Sense finds no ground, so on landing it holds the last airborne moment.
    /// CanJump measures its repeat delay from here.
    /// </summary>
    [NotCopied] protected float lastAirTime;
    [NotCopied] protected Vector3 prevFallVelocity;
    [NotCopied] protected int fuCounts;
    [NotCopied] protected bool isAiming, isGetinOutState, tweakStart, isPlayer;
    [NotCopied] protected float defaultDrag = 1f;
    [NotCopied] protected bool meleePerformed;
    [NotCopied] private OnFallImpact? onFallImpactCallback;
    [NotCopied] private bool initialised;

    // The state of each mode lives in its own object.
    [NotCopied] private readonly RopeMode ropeAction = new();
    [NotCopied] private readonly ClimbMode climb = new();
    [NotCopied] private readonly FlightMode flight = new();
    [NotCopied] private readonly SwimMode swim = new();

    public event Jumping? JumpEvent;
    [NotCopied] private SuperFlyDelegate? startSuperFlyEvent, stopSuperFlyEvent;

    // ---- set-up ---------------------------------------------------------------------------

    public void Initialization()
    {
        // Must come before SetUpAnimator, which ends by reading the player's stats and would skip
        // them while player is still null.
        ComponentInitialize();
        SetUpAnimator();
        cameraTransform ??= Camera.main?.transform;
        simpleObjectsLh = GameLayers.SimpleStaticObject;
        complexObjectsLh = GameLayers.ComplexStaticObject;
        smallDynamicLh = GameLayers.SmallDynamic;
    }

    /// <summary>
    /// Leaves out SetUpAnimator, so child animators survive, but the camera, layer numbers and
    /// player stats are not looked up by this path either.
    /// </summary>
    public void InicializeWithoutDestroyChildAnimator() => ComponentInitialize();

    public void ComponentInitialize()
    {
        rbody = GetComponent<Rigidbody>();
        if (rbody != null) defaultDrag = rbody.drag;
        coll = GetComponent<Collider>();
        player = GetComponentInParent<Player>();
        isPlayer = player != null;
        swim.Attach(player);
        // References already assigned are kept; only empty ones are searched for among the
        // children. The body, collider and player above are looked up again on every call.
        surfaceSensor ??= GetComponentInChildren<SurfaceSensor>();
        mainAnimator ??= GetComponentInChildren<Animator>();
        climbingSensors ??= GetComponentInChildren<ClimbingSensors>();
        capsule = coll as CapsuleCollider;
        if (capsule == null)
            Debug.LogError(name + " collider cannot be cast to CapsuleCollider");
        else
        {
            originalHeight = capsule.height;
            // Half the height puts the capsule's bottom at the object's origin: a height of 2
            // gives a centre at y = 1.
            capsule.center = Vector3.UnitY * originalHeight * Half;
        }
        GenerateAnimatorHashes();
        initialised = true;
    }

    /// <summary>The object's own animator drives the model; a model's own animator hands over its avatar.</summary>
    public void SetUpAnimator()
    {
        var own = GetComponent<Animator>();
        if (own != null)
        {
            mainAnimator = own;
            foreach (var a in GetComponentsInChildren<Animator>())
            {
                if (a == own || a.avatar == null) continue;
                own.avatar = a.avatar;
                Destroy(a);
                // Only the first child animator with an avatar is used and destroyed; later ones
                // stay. With no such child, the object's animator keeps the avatar it had.
                break;
            }
        }
        UpdatePlayerStats();
    }

    public void SetAnimator(Animator animator) => mainAnimator = animator;

    // ---- queries ------------------------------------------------------------------------------

    public Animator? MainAnimator => mainAnimator;
    public SurfaceSensor? SurfaceSensor => surfaceSensor;
    public bool AnimOnGround => animOnGround;
    public bool IsGettingInOrOut => isGetinOutState;
    public AnimState CurAnimState => animState;
    public bool IsWallClimbing => animState == AnimState.WallClimb;
    public bool IsRopeFlying => ropeAction.Active;
    public bool FlyNearWalls => flight.NearWalls;
    public bool IsSuperFlying => flight.Flying;
    public Vector3 Velocity => velocity;
    public bool IsAming() => isAiming;
    public float GetForwardAmount() => forwardAmount;
    public float GetStrafeAmount() => strafeAmount;
    public float GetTurnAmount() => turnAmount;
    public bool UseIkLook { get => useIkLook; set => useIkLook = value; }
    public float AirSpeed { get => airSpeed; set => airSpeed = value; }
    public float MaxHigh { get => maxHigh; set => maxHigh = value; }
    public float OverHighDamagePerTic { get => overHighDamagePerTic; set => overHighDamagePerTic = value; }
    public Transform? CharacterModel { get => characterModel; set => characterModel = value; }
    public bool TweakStart { get => tweakStart; set => tweakStart = value; }
    public OnFallImpact? OnFallImpactCallback { get => onFallImpactCallback; set => onFallImpactCallback = value; }
    public Vector3 PrevFallVelocity => prevFallVelocity;

    public Vector2 SpeedMults
    {
        get => new(moveSpeedMultiplier, animSpeedMultiplier);
        set { moveSpeedMultiplier = value.X; animSpeedMultiplier = value.Y; }
    }

    /// <summary>
    /// The rope and the wall rule out shooting in every case. Otherwise one of three footings is
    /// enough: flight, water or ground, so a plain jump or fall does not allow it.
    /// </summary>
    public bool CanShootInCurrentState =>
        !ropeAction.Active && animState != AnimState.WallClimb && (flight.Flying || IsSwimming || animOnGround);

    public bool NeedSpeedCheckInCurrentState =>
        !flight.Flying && !useSuperheroLandings && !ropeAction.Active && animOnGround && isGetinOutState;

    public bool NeedCollisionCheckInCurrentState => !ropeAction.Active && !flight.Gliding && !(flight.Flying && rdCollInvulOnFly);

    public bool CanStartSuperFly => animState != AnimState.WallClimb && !ropeAction.Active;

    public bool CanRotate() => animState is AnimState.Move or AnimState.Crouch or AnimState.Fly;

    /// <summary>
    /// The "or" list belongs to the "is" pattern, so the rope and ground conditions apply to all
    /// three states and not just the last.
    /// </summary>
    public bool CanClimb() => input.jump && animState is AnimState.Move or AnimState.MoveAim or AnimState.GetInOutVehicle && !ropeAction.Active && animOnGround;

    /// <summary>
    /// Compares steepness, not direction: with a parameter of 0.3, an upright wall (dot 0) passes
    /// and a 45 degree slope (dot about 0.71) fails. Abs makes a ceiling fail just as a floor does.
    /// </summary>
    public bool IsClimbAngle(Vector3 normal, float climbDotParameter) => MathF.Abs(Vector3.Dot(normal, Vector3.UnitY)) < climbDotParameter;

    public static bool LayerInLayerMask(int layer, int mask) => (mask & (1 << layer)) != 0;

    protected bool IsSwimming => swim.Active;

    /// <summary>
    /// States in which the body may be pulled to the ground and have its vertical speed cleared.
    /// Leaving Jump out keeps a take-off from being cancelled.
    /// </summary>
    private bool StickToGroundState =>
        animState is not (AnimState.Jump or AnimState.WallClimb or AnimState.Fly or AnimState.FlyAim) && !ropeAction.Active && !IsSwimming;

    // ---- the step -------------------------------------------------------------------------

    public void Move(Input newInput)
    {
        if (mainAnimator == null || rbody == null) return;
        input = newInput;
        if (isPlayer) ManageSuperFlying();
        UpdateAnimState();
        if (!flight.Flying) CheckForObstacles();
        lookPos = input.lookPos;
        // Taken after the flight and obstacle checks, so a body velocity they set is picked up. A
        // direct write to the body after this line is overwritten at the end of the step.
        velocity = rbody.velocity;

        ConvertMoveInput();
        TurnTowardsCameraForward();
        ScaleCapsule();
        ApplyExtraTurnRotation();
        // While climbing over an obstacle the ground is not sensed, so animOnGround keeps its last
        // value.
        if (animState != AnimState.Obstacle) GroundCheck();
        SetFriction();

        if (!animOnGround && !IsSwimming)
        {
            // A flyer or a swimmer enters neither velocity handler, so gravity, air control and
            // the grounded reset do not touch their speed here.
            if (!flight.Flying) HandleAirborneVelocities();
        }
        else if (StickToGroundState && !flight.Flying)
        {
            HandleGroundedVelocities();
        }

        if (isPlayer)
        {
            if (enableClimbWalls && !flight.Flying) WallClimbCheck();
            if ((useRope || (flight.Flying && useRopeWhileFlying)) && !(animState == AnimState.Fly && input.sprint)) HandleRopeStage();
        }

        UpdateAnimator();
        rbody.velocity = velocity;
    }

    private void UpdateAnimState()
    {
        switch (animState)
        {
            case AnimState.Move or AnimState.MoveAim or AnimState.Crouch or AnimState.Fly or AnimState.FlyAim:
                bool flying = animState is AnimState.Fly or AnimState.FlyAim;
                // Priority runs death, crouch, aim, default. Crouch is skipped in flight. States
                // without a case, such as WallClimb and Obstacle, pass through unchanged.
                if (input.die) animState = AnimState.Death;
                else if (!flying && input.crouch) animState = AnimState.Crouch;
                else if (input.AttackState is { Aim: true }) animState = flying ? AnimState.FlyAim : AnimState.MoveAim;
                else animState = defAnimState;
                break;
            case AnimState.Death:
                if (input.reset) animState = defAnimState;
                break;
            case AnimState.Jump:
                if (flight.Flying) animState = AnimState.Fly;
                break;
        }
    }

    private void ConvertMoveInput()
    {
        var camMove = input.camMove;
        var inputMove = input.inputMove;
        if (!input.sprint)
        {
            camMove *= moveToSprintMultiplier;
            inputMove *= moveToSprintMultiplier;
            // Stored back because the jump and air control later in the step read input.camMove
            // again. At the default 0.8, a full push without sprint gives 0.8 * 6 = 4.8 of air
            // speed.
            input.camMove = camMove;
            input.inputMove = inputMove;
        }
        var local = transform.InverseTransformDirection(camMove);
        if (isAiming || (flight.Flying && !input.sprint))
        {
            // Aiming or slow flight moves along the raw input axes without turning, so sideways
            // input becomes a strafe. isAiming was set by the last OnAnimatorMove.
            turnAmount = 0f;
            forwardAmount = inputMove.Y;
            strafeAmount = inputMove.X;
        }
        else
        {
            forwardAmount = local.Z;
            // Radians from straight ahead: input to the right gives about 1.57, straight back
            // about 3.14, and no input gives 0.
            turnAmount = MathF.Atan2(local.X, local.Z);
            strafeAmount = local.X;
        }
    }

    private void TurnTowardsCameraForward()
    {
        // Only a character with almost no forward motion turns towards the look point; otherwise
        // the movement direction decides the turn.
        if (MathF.Abs(forwardAmount) >= 0.01f) return;
        var local = transform.InverseTransformPoint(lookPos);
        float angle = MathF.Atan2(local.X, local.Z) * Mathf.Rad2Deg;
        // The angle is in degrees. With an autoTurnSpeed of 2 and a look point 90 degrees to the
        // side, 90 * 2 * 0.001 = 0.18 is added. Angles within the threshold add nothing, which
        // lets the player look around without the body following.
        if (MathF.Abs(angle) > advancedSettings.autoTurnThresholdAngle)
            turnAmount += angle * advancedSettings.autoTurnSpeed * 0.001f;
    }

    private void ScaleCapsule()
    {
        if (capsule == null) return;
        // Crouching shortens the capsule only on the ground; a crouch in the air aims for full
        // height again.
        float factor = animState == AnimState.Crouch && animOnGround ? advancedSettings.crouchHeightFactor
            : animState is AnimState.Fly or AnimState.FlyAim ? advancedSettings.FlyHeightFactor : 1f;
        float dt = Time.deltaTime;
        float target = factor * originalHeight;
        if (MathF.Abs(capsule.height - target) > 0.01f)
            capsule.height = Mathf.MoveTowards(capsule.height, target, dt * 4f);
        var center = Vector3.UnitY * originalHeight * Half * factor;
        // The centre moves at half the rate of the height, so the bottom stays at the feet. From
        // height 2 to 1 at 4 per second takes 0.25 s, and the centre goes from 1 to 0.5 at 2 per
        // second in the same time.
        if (capsule.center != center)
            capsule.center = Vec3.MoveTowards(capsule.center, center, dt * 2f);
    }

    private void ApplyExtraTurnRotation()
    {
        // MoveAim is left out because OnAnimatorMove turns the body straight towards the look
        // point in that state.
        if (animState is not (AnimState.Move or AnimState.Crouch or AnimState.Fly)) return;
        var s = advancedSettings;
        float speed = Mathf.Lerp(s.stationaryTurnSpeed, s.movingTurnSpeed, Mathf.Clamp01(forwardAmount));
        transform.Rotate(0f, speed * turnAmount * Time.deltaTime, 0f);
    }

    private void GroundCheck()
    {
        if (IsSwimming && !ropeAction.Active)
        {
            rbody!.useGravity = false;
            animState = AnimState.Move;
        }
        bool wasOnGround = animOnGround;
        // A fresh jump rises at 12, above the limit of 6, so the ground is not sensed and the
        // sensor cannot end the jump while the feet are still near the floor. animOnGround then
        // keeps the false that the jump set.
        if (velocity.Y < jumpPower * Half)
        {
            animOnGround = false;
            rbody!.useGravity = !flight.Flying && !IsSwimming;
            Sense();
        }
        else if (flight.Flying)
        {
            // A flyer is sensed at any rising speed, since the jump limit has no meaning in
            // flight.
            animOnGround = false;
            Sense();
        }

        if (animOnGround && StickToGroundState && !flight.Flying && surfaceSensor != null)
        {
            float groundHeight = surfaceSensor.CurrGroundSurfaceHeight;
            var pos = rbody!.position;
            var groundPoint = new Vector3(pos.X, groundHeight, pos.Z);
            // Hanging clear of the ground, what the ray meets ahead is a wall, not a step up (he has just
            // climbed down one): he settles instead of hanging in the air before it.
            bool stepAhead = pos.Y - groundHeight <= StepAheadMaxGap
                && Physics.Raycast(pos, transform.forward, StepAheadRayLength, advancedSettings.GroundLayerMask, QueryTriggerInteraction.Ignore);
            if (velocity.Y <= 0f && !stepAhead)
            {
                // The pull follows the forward speed so that a fast runner stays on a downward
                // slope, with 0.1 as the least so a standing character still settles.
                float stick = MathF.Max(0.1f, Vector3.Dot(velocity, transform.forward));
                if (MathF.Abs(pos.Y - groundHeight) > 0.2f) stick = MathF.Max(stick, advancedSettings.groundStickyEffect);
                // With a groundStickyEffect of 5 and a step of 0.02 s, a forward speed of 4 allows
                // 4 * 0.02 * 5 = 0.4 of travel. A gap over 0.2 raises the first factor to at least
                // 5, allowing 0.5.
                rbody.position = Vec3.MoveTowards(pos, groundPoint, stick * Time.deltaTime * advancedSettings.groundStickyEffect);
                float yaw = Quat.ToEuler(rbody.rotation).Y;
                // Keeps the heading and drops pitch and roll, so a character who landed tilted
                // stands upright.
                var upright = Quat.Euler(0f, yaw, 0f);
                rbody.rotation = upright;
            }
            SetGliding(false);
            // The pull above holds the body down, so gravity is not needed on the ground.
            // HandleAirborneVelocities switches it on again in the air.
            rbody.useGravity = false;
        }

        if (animOnGround && animState == AnimState.Jump) animState = defAnimState;

        if (animOnGround && !wasOnGround && !flight.Flying)
        {
            if (onFallImpactCallback != null)
            {
                onFallImpactCallback(prevFallVelocity);
                // Sideways speed is dropped only when a callback is set. The vertical part is kept
                // here, and HandleGroundedVelocities clears it where the state sticks to the
                // ground.
                velocity = new Vector3(0f, velocity.Y, 0f);
            }
        }

        if (fuCounts >= FallVelocitySamplePeriod)
        {
            // Sampled after the landing callback, so that callback receives the earlier sample.
            // The value is in the character's own space: z is forward, not a world axis.
            prevFallVelocity = transform.InverseTransformDirection(rbody!.velocity);
            fuCounts = 0;
        }
    }

    private void Sense()
    {
        // Without a sensor the character counts as airborne.
        animOnGround = surfaceSensor != null && surfaceSensor.AboveGround;
        if (!animOnGround) lastAirTime = Time.time;
    }

    private void SetFriction()
    {
        if (capsule == null || rbody == null) return;
        if (!animOnGround || flight.Flying)
        {
            capsule.sharedMaterial = advancedSettings.zeroFrictionMaterial;
            // Adds the tilt locks to whatever constraints are set; this method does not remove
            // any.
            rbody.constraints |= RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        }
        else if (input.camMove.Length() < float.Epsilon)
        {
            // High friction only while standing without input, which keeps the body from sliding.
            // Moving and airborne bodies get the zero friction material so that they do not catch
            // on what they touch.
            capsule.sharedMaterial = advancedSettings.highFrictionMaterial;
        }
        else
        {
            capsule.sharedMaterial = advancedSettings.zeroFrictionMaterial;
            rbody.constraints |= RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        }
    }

    private void HandleGroundedVelocities()
    {
        velocity.Y = 0f;
        // float.Epsilon is the smallest positive float, so this holds only for a length of exactly
        // zero; the slightest input keeps the present speed.
        if (input.camMove.Length() < float.Epsilon) { velocity.X = 0f; velocity.Z = 0f; }
        if (input.jump && CanJump())
        {
            JumpEvent?.Invoke();
            // GroundCheck has already run in this step, so the flag is cleared by hand. The next
            // step rises too fast to be sensed, which leaves it false.
            animOnGround = false;
            animState = AnimState.Jump;
            velocity = new Vector3(input.camMove.X * airSpeed, jumpPower, input.camMove.Z * airSpeed);
        }
        if (characterModel != null && characterModel != transform) characterModel.localRotation = Quaternion.Identity;
    }

    public bool CanJump()
    {
        if (mainAnimator == null || capsule == null) return false;
        if (!mainAnimator.GetCurrentAnimatorStateInfo(BaseLayer).IsName(GroundedStateName)) return false;
        // A character who has just landed must wait out the delay, so holding jump does not bounce
        // at once.
        if (Time.time - lastAirTime <= advancedSettings.jumpRepeatDelayTime) return false;
        // The ray starts 0.2 below the top of the capsule and is 0.7 long, so about 0.5 of free
        // space above the head is required.
        var top = new Vector3(transform.position.X, capsule.bounds.max.Y - 0.2f, transform.position.Z);
        if (Physics.Raycast(top, Vector3.UnitY, HeadRoomRayLength, advancedSettings.GroundLayerMask, QueryTriggerInteraction.Ignore)) return false;
        return animState is AnimState.Move or AnimState.Jump or AnimState.WallClimb or AnimState.GetInOutVehicle;
    }

    private void HandleAirborneVelocities()
    {
        rbody!.useGravity = !ropeAction.Active && animState != AnimState.WallClimb;
        if (useGravityMults)
        {
            // In the air, Move means falling and other states count as the jump. With these
            // multipliers on, the air control below is skipped and the sideways speed is kept.
            gravityMultiplier = animState == AnimState.Move ? fallGravityMultiplier : jumpGravityMultiplier;
        }
        else
        {
            var target = input.camMove * airSpeed;
            // Closes part of the gap to the wanted speed on each step: airControl 2 and a step of
            // 0.02 s give 4 percent. Clamping stops a long step from overshooting.
            var h = Vec3.Lerp(new Vector3(velocity.X, 0f, velocity.Z), new Vector3(target.X, 0f, target.Z), Mathf.Clamp01(Time.deltaTime * airControl));
            velocity = new Vector3(h.X, velocity.Y, h.Z);
        }
        if (rbody.useGravity && gravityMultiplier != 1f)
            rbody.AddForce((Physics.gravity * gravityMultiplier - Physics.gravity) * rbody.mass);

        if (isPlayer)
        {
            velocity += transform.forward * 0.1f;
            // The body's own velocity is tested here, not the working copy. Past a falling speed
            // of 3 the jump becomes Move, which also selects the fall multiplier on the next step.
            if (animState == AnimState.Jump && rbody.velocity.Y < -jumpToFallSpeed) animState = AnimState.Move;
            // Runs on every airborne step, so gliding also ends here once the fall slows to 10 or
            // less or the height no longer suffices.
            SetGliding(rbody.velocity.Y < -fallToGlideSpeed && EnoughHeightForGlide());
            velocity.Y = MathF.Max(velocity.Y, -maxFallSpeed);
        }
    }

    // ---- engine hooks -------------------------------------------------------------------------

    protected override void FixedUpdate()
    {
        fuCounts++;
        climb.Tween.Step(Time.deltaTime);
        if (useSuperFly) AutoResetButtonsState(flyInputs, flight.ButtonsCdStart, flyInputsCd);
        // True only on the step where the ground is regained, so the rotation is reset once per
        // landing.
        if (animOnGround && !previousIsAnimOnGround) player?.ResetRotation();
        previousIsAnimOnGround = animOnGround;
    }

    protected override void OnAnimatorMove()
    {
        if (isGetinOutState || mainAnimator == null || rbody == null) return;
        var lookDir = transform.InverseTransformPoint(lookPos);
        if (animState == AnimState.WallClimb) WallClimbMotion();
        else if (animState == AnimState.Obstacle) ClimbOverMotion();
        else if (animState == AnimState.MoveAim)
        {
            float angle = MathF.Atan2(lookDir.X, lookDir.Z) * Mathf.Rad2Deg;
            // At a step of 0.02 s this turns 20 percent of the remaining angle, so the turn slows
            // as it nears the target. Without smoothing the body faces the target at once.
            if (input.smoothAimRotation) angle *= Time.deltaTime * 10f;
            // Keeps an invalid look position from putting NaN into the transform.
            if (float.IsFinite(angle)) transform.Rotate(0f, angle, 0f);
            rbody.rotation = transform.rotation;
        }
        if (flight.Flying) SuperFlyMovement(lookDir);
        else if (!(animState == AnimState.Obstacle && climb.StartClimbEvent))
        {
            rbody.rotation = mainAnimator.deltaRotation * transform.rotation;
            float dt = Time.deltaTime;
            // The step time must be above zero because it divides the root motion below.
            if ((animOnGround || IsSwimming) && dt > 0f && animState != AnimState.WallClimb)
            {
                var d = mainAnimator.deltaPosition;
                // Turns animation travel into speed: 0.1 in 0.02 s gives 5 per second before the
                // multiplier. Vertical travel is dropped, so the animation cannot lift the body.
                var v = new Vector3(d.X, 0f, d.Z) * moveSpeedMultiplier / dt;
                rbody.velocity = v;
            }
        }
        // The "or" is part of the pattern, so a recharging weapon ends aiming both on the ground
        // and in flight. ConvertMoveInput uses the result on the next step.
        isAiming = animState is AnimState.MoveAim or AnimState.FlyAim && input.AttackState?.RangedAttackState != RangedAttackState.Recharge;
    }

    // ---- other operations ---------------------------------------------------------------------

    public void Reset()
    {
        if (!initialised) return;
        input.AttackState?.Reset();
        // Move is called with this same input at the end, so leftover death or jump requests would
        // otherwise act again at once.
        input.crouch = input.jump = input.die = input.shootRope = false;
        animOnGround = true;
        // A climb, a rope action or a flight cut short by a ragdoll, death or reset must not leave
        // the body without its capsule or gravity, a rope in the air, or a flight's grants taken.
        climb.StopTween();
        // Must run before StartClimbEvent and animState are cleared, as both are needed to tell
        // that a climb was under way.
        if (animState == AnimState.Obstacle || climb.StartClimbEvent) RestoreBodyAfterClimb();
        climb.StartClimbEvent = false;
        if (animState == AnimState.WallClimb && rbody != null) rbody.useGravity = true;
        EndRopeAction();
        rope?.Disable();
        SetGliding(false);
        StopSuperFlying();
        animState = defAnimState;
        HasWall = false;
        forwardAmount = turnAmount = strafeAmount = 0f;
        velocity = Vector3.Zero;
        prevFallVelocity = Vector3.Zero;
        // Lets the closing Move find ground, in keeping with animOnGround set above.
        if (surfaceSensor != null) surfaceSensor.AboveGround = true;
        // Changed only after the old default was used; the closing Move can then lead a leftover
        // Fly state back to Move.
        defAnimState = AnimState.Move;
        Move(input);
    }

    /// <summary>Rereads the player's stats; a stat the table does not carry counts as 1.</summary>
    public void UpdatePlayerStats()
    {
        if (player == null) return;
        float Mult(StatsList s) { float v = player.stats.GetPlayerStat(s); return v > 0f ? v : 1f; }
        meleeWeaponAttackSpeedMultipler = Mult(StatsList.MeleeWeaponAttackSpeed);
        float m = Mult(StatsList.SuperFlySpeedMult);
        // Computed from the default speeds, not the current ones, so repeated calls do not
        // multiply the bonus again.
        superFlySpeed = superFlyDefaultSpeed * m;
        superFlyStrafeSpeed = superFlyBackwardsSpeed = superFlyDefaultSpeed * m * Half;
        superFlySprintSpeed = superFlyDefaultSprintSpeed * m;
    }

    // ---- contacts -------------------------------------------------------------------------------

    protected override void OnCollisionEnter(Collision collision)
    {
        RopeContact(collision);
        FlightContact(collision);
    }

    protected override void OnCollisionStay(Collision collision) => FaceWall(collision);

    protected override void OnCollisionExit(Collision collision)
    {
        if (IsStaticScenery(collision.gameObject.layer)) flight.CollisionNormal = Vector3.Zero;
    }

    public void ResetDrag() { if (rbody != null) rbody.drag = defaultDrag; }

    public void SetCapsuleToVertical()
    {
        // Direction 1 is the y axis and 2 the z axis. An upright capsule is left alone, so a
        // centre that ScaleCapsule has lowered for a crouch is not overwritten.
        if (capsule == null || capsule.direction == 1) return;
        capsule.direction = 1;
        capsule.center = verticalCapsule;
    }

    public void SetCapsuleToHorizontal()
    {
        if (capsule == null) return;
        capsule.direction = 2;
        capsule.center = horizontalCapsule;
    }

    /// <summary>When not crouching and the head is under a low ceiling, forces a crouch.</summary>
    public void PreventStandingInLowHeadroom()
    {
        if (animState == AnimState.Crouch || capsule == null || rbody == null) return;
        float r = capsule.radius * Half;
        var ray = new Ray(rbody.position + Vector3.UnitY * r, Vector3.UnitY);
        // The sphere has half the capsule's radius and starts resting on the body's position. With
        // a radius of 0.5 and a height of 2, its centre goes from 0.25 to 2. UpdateAnimState drops
        // the forced crouch on the next step unless crouch is held, so this must be called again
        // while the ceiling remains.
        if (Physics.SphereCast(ray, r, originalHeight - r)) animState = AnimState.Crouch;
    }
}
