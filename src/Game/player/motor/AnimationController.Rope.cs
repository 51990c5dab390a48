/*
 * Shoots a rope that either carries the hero to a steep wall or pulls what it hits toward him.
 * HandleRopeStage steps through ropeAction.Stage: from Default, ShootRope casts the aim ray and
 * enters FlyStarting or DragStarting. After a delay RopeFlyStart launches him into Flying, while
 * Drag pulls once and ends the action. Flying closes with RopeFlyFinish, which leaves him in
 * WallClimb, or with RopeFlyCancel; RopeContact can bring on either from a collision. The later
 * steps all read the Target that ShootRope stored.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.Character.CharacterController;

/// <summary>
/// The rope: a shot at a steep wall flies the hero to it and leaves him clinging; a shot at a
/// person or a loose thing pulls it to him after a short delay; a miss shows the rope in the void.
/// The rope never swings.
/// </summary>
public partial class AnimationController
{
    /// <summary>The aim ray is at most this many times the horizontal reach, so a vertical aim stays finite.</summary>
    public const float MaxRopeLengthFactor = 10f;
    /// <summary>
    /// Nearer hits are passed over and the search goes on behind them.
    /// </summary>
    public const float MinRopeTargetDistance = 1f;
    public const float RopeLaunchUpSpeed = 10f;
    public const float ShowRopeButtonsDelay = 0.5f;
    public const string PlayerTag = "Player";
    public const string HipsObjectName = "hips";
    public const int MaxHipsSearchDepth = 20;

    public int wallsLayerMask, dragLayerMask, doNotShootThroughThisLayerMask;
    public float maxRopeXzDistance = 100f;
    public Vector3 targetOffset = new(0f, 1f, 0f);
    public float ropeStartForce = 1000f, ropeForce = 800f;
    /// <summary>
    /// The default flyStartDelay equals ropeExpandTime plus ropeStraighteningTime, 0.2 + 0.2, so
    /// the launch comes as the rope has gone taut. Changing one calls for a look at the others.
    /// </summary>
    public float flyStartDelay = 0.4f, dragDelay = 0.5f;
    public float dragVerticalSpeedComponent = 5f;
    public float cooldownTime = 1f;
    public float staminaCost;
    public float ropeExpandTime = 0.2f, ropeStraighteningTime = 0.2f;
    public Rope? rope;
    public GameObject? sprintButton;
    public GameObject[] shootRopeButtons = [];

    /// <summary>The screen point the rope is aimed through; the targeting service may move it. None: the screen centre.</summary>
    public Vector3? ropeAimPosition;

    public Rope? Rope { get => rope; set => rope = value; }

    // The rope action's run-time state, kept by its mode object.
    public RopeShootState ropeState { get => ropeAction.Stage; set => ropeAction.Stage = value; }
    public RaycastHit target { get => ropeAction.Target; set => ropeAction.Target = value; }
    public Vector3 movingTargetOffset { get => ropeAction.MovingTargetOffset; set => ropeAction.MovingTargetOffset = value; }
    public float startTime { get => ropeAction.StartTime; set => ropeAction.StartTime = value; }
    public float cooldownStartTime { get => ropeAction.CooldownStartTime; set => ropeAction.CooldownStartTime = value; }
    public float activateTimer { get => ropeAction.ActivateTimer; set => ropeAction.ActivateTimer = value; }
    public bool flyCameraEnabled { get => flight.FlyCameraEnabled; set => flight.FlyCameraEnabled = value; }
    public RopeShootState RopeState => ropeAction.Stage;

    /// <summary>
    /// Worked out anew on each read, so direction and distance follow the hero as he moves; the
    /// target point itself stays as stored.
    /// </summary>
    public Vector3 TargetDirection => Vec3.Normalized(ropeAction.Target.point - BodyPosition);
    public float TargetDistance => Vector3.Distance(BodyPosition, ropeAction.Target.point);
    /// <summary>
    /// The rigidbody's position comes first because the forces act on it.
    /// </summary>
    private Vector3 BodyPosition => rbody != null ? rbody.position : transform.position;

    // ---- the dispatcher -----------------------------------------------------------------------

    protected void HandleRopeStage()
    {
        // Undoes any tilt of the model outside a glide. When the model is the hero's own transform
        // it is skipped, since the reset would wipe his facing.
        if (!flight.Gliding && characterModel != null && characterModel != transform) characterModel.localRotation = Quaternion.Identity;
        // Holds the rule that an inactive action is in Default, so a stale stage cannot resume
        // when the next shot sets Active.
        if (!ropeAction.Active) ropeAction.Stage = RopeShootState.Default;
        // Ground or wall ends the fly camera, whether a glide or the rope switched it on. The wall
        // configuration is applied after the reset because it goes to whichever mode is then
        // current.
        if (flight.FlyCameraEnabled && (animOnGround || animState == AnimState.WallClimb))
        {
            CameraManager.Instance?.ResetCameraMode();
            if (climb.HasWall) SetCameraConfig(WallClimbConfig);
            flight.FlyCameraEnabled = false;
        }
        HideShowButtons();

        // A press during the cool-down does not begin an action, but one already active still goes
        // on to its stage below.
        bool request = input.shootRope && CooldownPassed;
        if (request)
        {
            if (!ropeAction.Active)
            {
                // He leaves the wall before the action is marked active, so the shot starts from
                // the air.
                if (animState == AnimState.WallClimb) JumpOffTheWall();
                ropeAction.Active = true;
            }
        }
        else if (!ropeAction.Active) return;

        switch (ropeAction.Stage)
        {
            case RopeShootState.FlyStarting: RopeFlyStart(); break;
            case RopeShootState.DragStarting: Drag(); break;
            case RopeShootState.Flying: RopeFlying(); break;
            default:
                if (animState == AnimState.WallClimb) RopeFlyCancel();
                // An active action still in Default has a shot to make. If the button is no longer
                // held, the action is closed rather than left waiting.
                if (input.shootRope) ShootRope();
                else EndRopeAction();
                break;
        }
    }

    private bool CooldownPassed => Time.time - ropeAction.CooldownStartTime > cooldownTime;

    private void EndRopeAction() => ropeAction.End();

    // ---- shooting -------------------------------------------------------------------------------

    /// <summary>True unless the drag or the fail animation still plays.</summary>
    public bool RopeAnimationsFinished()
    {
        // Without a working animator there is nothing to wait for, so shots are not blocked.
        if (mainAnimator == null || !mainAnimator.isInitialized) return true;
        var s = mainAnimator.GetCurrentAnimatorStateInfo(BaseLayer);
        return !s.IsName(RopeDragStateName) && !s.IsName(FailStateName);
    }

    public void ShootRope()
    {
        // Tested before the cool-down is restarted, so a shot refused because of an animation does
        // not make the player wait again.
        if (!RopeAnimationsFinished()) { EndRopeAction(); return; }
        // The dispatcher's check does not cover RopeFlyReshoot, which comes here directly.
        if (!CooldownPassed) return;
        // Restarted before the outcome is known, so a miss costs the same wait as a hit.
        ropeAction.CooldownStartTime = Time.time;

        var ray = AimRay();
        var dir = ray.direction;
        float length = RopeRayLength(dir, maxRopeXzDistance);
        var hits = Physics.RaycastAll(ray, length, wallsLayerMask | dragLayerMask | doNotShootThroughThisLayerMask);
        // The loop takes the first suitable hit and stops at a blocking layer, which is right only
        // with the nearest hit first.
        Array.Sort(hits, RayHitComparer.Shared);
        // He turns toward the shot even when it then misses.
        FaceHorizontally(dir);

        foreach (var hit in hits)
        {
            int layer = hit.collider.gameObject.layer;
            // Nothing behind a blocker can be caught; leaving the loop leads to the miss below.
            if (LayerInLayerMask(layer, doNotShootThroughThisLayerMask)) break;
            // The player's own colliders and very near hits neither stop the rope nor become its
            // target.
            if (hit.collider.gameObject.tag == PlayerTag || hit.distance < MinRopeTargetDistance) continue;
            ropeAction.Target = hit;
            // A standing prop lies on a static layer, but it is pulled, not climbed.
            bool prop = hit.collider.GetComponent<PseudoDynamicObject>() != null;
            // Walls are taken only outside super flight. One that is too flat, or met while
            // climbing is disabled, may still count as a thing to pull below if its layer is in
            // the drag mask.
            if (!prop && !flight.Flying && LayerInLayerMask(layer, wallsLayerMask) && IsClimbAngle(hit.normal, climbDotParameter) && enableClimbWalls)
            {
                rope?.ShootTarget(hit.point, ropeExpandTime, ropeStraighteningTime, true);
                // The rope's end stays on the hit, but the hero aims below it: a hit at height 10
                // with the offset (0, 1, 0) makes him fly to height 9. This must follow
                // ShootTarget, which is given the true hit point.
                ropeAction.Target.point = hit.point - targetOffset;
                BeginRopeFlyStage();
                PlayRopeSound();
                return;
            }
            if ((prop || LayerInLayerMask(layer, dragLayerMask)) && animState != AnimState.WallClimb && !flight.Gliding)
            {
                PlayRopeSound();
                // Where on the object the rope caught it, in world axes from its position; Drag
                // later uses it to place the force.
                ropeAction.MovingTargetOffset = hit.point - hit.collider.transform.position;
                rope?.ShootMovingTarget(hit.collider.transform, ropeAction.MovingTargetOffset, ropeExpandTime, ropeStraighteningTime, true);
                BeginDragStage();
                return;
            }
        }

        // Reached when no hit was taken or a blocker came first. No stage is begun, so the miss
        // costs no stamina.
        PlayRopeSound();
        rope?.ShootFail(dir, length, ropeExpandTime, ropeStraighteningTime, true);
        // The fail animation is for standing or super flight; in a plain fall only the rope is
        // shown.
        if (animOnGround || flight.Flying) mainAnimator?.SetTrigger(Params.RopeFail);
        EndRopeAction();
    }

    /// <summary>
    /// The length that reaches the horizontal distance along the direction, held to
    /// <see cref="MaxRopeLengthFactor"/> × reach so a straight-up or straight-down aim stays finite.
    /// </summary>
    public static float RopeRayLength(Vector3 direction, float horizontalReach)
    {
        // Rounding can push the dot just past 1, for which Asin gives NaN, hence the clamp. A 60
        // degree climb with reach 100 has cosine 0.5 and gives 200; straight up the cosine is held
        // at 0.1 and gives 1000.
        float sin = Mathf.Clamp(Vector3.Dot(Vec3.Normalized(direction), Vector3.UnitY), -1f, 1f);
        float cos = MathF.Cos(MathF.Asin(sin));
        return horizontalReach / MathF.Max(cos, 1f / MaxRopeLengthFactor);
    }

    /// <summary>
    /// The crosshair's ray, which the rope and the aimed powers follow: from the game camera through the aim
    /// point; a camera transform without a camera aims along its forward.
    /// </summary>
    public Ray AimRay()
    {
        var camTransform = cameraTransform ?? Camera.main?.transform;
        // With no camera at all, the ray leaves one unit above his position along his own facing.
        if (camTransform == null) return new Ray(transform.position + Vector3.UnitY, transform.forward);
        var cam = camTransform.GetComponent<Camera>();
        if (cam == null) return new Ray(camTransform.position, camTransform.forward);
        var aim = ropeAimPosition ?? new Vector3(Screen.width * Half, Screen.height * Half, 0f);
        return cam.ScreenPointToRay(aim);
    }

    private void FaceHorizontally(Vector3 direction)
    {
        var flat = new Vector3(direction.X, 0f, direction.Z);
        // A nearly vertical aim has no heading, so the old facing is kept.
        if (flat.LengthSquared() < 1e-8f) return;
        transform.rotation = Quat.LookRotation(flat);
        if (rbody != null) rbody.rotation = transform.rotation;
    }

    /// <summary>
    /// Turns him about the vertical by at most <paramref name="maxDegrees"/> toward facing along
    /// <paramref name="direction"/> (its horizontal part); a nose up or down in flight stays. Answers the
    /// angle left, degrees.
    /// </summary>
    public float TurnToward(Vector3 direction, float maxDegrees)
    {
        var flat = new Vector3(direction.X, 0f, direction.Z);
        // A vertical direction asks for no turn, so the answer is 0, the same as for a finished
        // one.
        if (flat.LengthSquared() < 1e-8f) return 0f;
        var f = transform.forward;
        float angle = AngleAboutUp(new Vector3(f.X, 0f, f.Z), flat);
        // With 50 degrees to go and a limit of 20 he turns 20 and the answer is 30; a caller can
        // repeat until it reaches 0.
        float step = Math.Clamp(angle, -maxDegrees, maxDegrees);
        if (step != 0f)
        {
            // The step is multiplied on the left, which turns him about the world's vertical and
            // so keeps his pitch.
            transform.rotation = Quat.AngleAxis(step, Vector3.UnitY) * transform.rotation;
            if (rbody != null) rbody.rotation = transform.rotation;
        }
        return MathF.Abs(angle - step);
    }

    /// <summary>Signed angle about world up from <paramref name="from"/> to <paramref name="to"/>, degrees (clockwise seen from above positive).</summary>
    private static float AngleAboutUp(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-8f) return 0f;
        // Each heading lies within ±180 degrees, so the difference may take the long way round.
        // From 170 to -170 it is -340, and the wrap below makes it 20.
        float a = MathF.Atan2(to.X, to.Z) - MathF.Atan2(from.X, from.Z);
        if (a > MathF.PI) a -= 2f * MathF.PI;
        if (a < -MathF.PI) a += 2f * MathF.PI;
        return a * Mathf.Rad2Deg;
    }

    private void PlayRopeSound() => PointSoundManager.Instance?.PlaySoundAtPoint(transform.position, TypeOfSound.RopeShoot);

    private void PayStamina() => player?.Stamina.SetAmount(-staminaCost);

    public void BeginRopeFlyStage()
    {
        // Only Default may begin a stage, so a repeated call neither pays stamina again nor
        // restarts the delay.
        if (ropeAction.Stage != RopeShootState.Default || rbody == null) return;
        rbody.useGravity = false;
        PayStamina();
        ropeAction.StartTime = Time.time;
        ropeAction.Stage = RopeShootState.FlyStarting;
        mainAnimator?.SetTrigger(Params.ShootRopeFly);
        if (animOnGround)
        {
            // RopeFlying cancels when he is on the ground, so the flag is cleared and he is sent
            // upward before the launch.
            animOnGround = false;
            velocity = new Vector3(velocity.X, RopeLaunchUpSpeed, velocity.Z);
            JumpEvent?.Invoke();
        }
    }

    public void BeginDragStage()
    {
        if (ropeAction.Stage != RopeShootState.Default) return;
        PayStamina();
        ropeAction.StartTime = Time.time;
        ropeAction.Stage = RopeShootState.DragStarting;
        mainAnimator?.SetTrigger(Params.ShootRopeDrag);
    }

    // ---- rope flight ----------------------------------------------------------------------------

    public void RopeFlyStart()
    {
        // Until the delay is over the stage stays FlyStarting, and the dispatcher simply tries
        // again on its next pass.
        if (Time.time - ropeAction.StartTime < flyStartDelay || rbody == null) return;
        // He has met a wall during the delay and clings to it without flying. The trigger is
        // withdrawn so that the launch animation does not play afterwards.
        if (climb.HasWall)
        {
            mainAnimator?.ResetTrigger(Params.ShootRopeFly);
            animState = AnimState.WallClimb;
            rope?.Disable();
            EndRopeAction();
            return;
        }
        // Earlier motion, including the upward start from the ground, is dropped so that the
        // impulse alone sets the launch.
        rbody.velocity = Vector3.Zero;
        SetCameraMode(Type2.Fly, true);
        flight.FlyCameraEnabled = true;
        rbody.AddForce(TargetDirection * ropeStartForce, ForceMode.Impulse);
        // The impulse acts at once; the velocity written back at the end of the step must carry it.
        velocity = rbody.velocity;
        ropeAction.Stage = RopeShootState.Flying;
    }

    public void RopeFlying()
    {
        if (rbody == null) return;
        // The whole body points at the target, pitch included; the finish and the cancel each set
        // a new rotation afterwards.
        transform.LookAt(ropeAction.Target.point);
        rbody.rotation = transform.rotation;
        rbody.AddForce(TargetDirection * ropeForce);
        velocity = rbody.velocity;
        // Checked before arrival, so ground, a wall or a jump wins over reaching the target in the
        // same pass.
        if (animOnGround || climb.HasWall || input.jump)
        {
            RopeFlyCancel();
            return;
        }
        // Arrival counts from ten frames' travel away, so a fast flight does not step past the
        // point. At speed 30 and a dt of 0.02 that is 6 units.
        if (TargetDistance < rbody.velocity.Length() * Time.deltaTime * 10f)
        {
            RopeFlyFinish();
            return;
        }
        if (input.shootRope && CooldownPassed)
        {
            // Another shot in mid-flight must go back to Default first, because the methods that
            // begin a stage refuse any other.
            ropeAction.Stage = RopeShootState.Default;
            ShootRope();
        }
    }

    public void RopeFlyFinish()
    {
        if (rbody != null) rbody.velocity = Vector3.Zero;
        // Both velocities are cleared, as the field is written back to the body and would
        // otherwise carry him on.
        velocity = Vector3.Zero;
        ropeAction.Stage = RopeShootState.Default;
        animState = AnimState.WallClimb;
        ropeAction.Active = false;
        var normal = Vec3.Normalized(ropeAction.Target.normal);
        // Set off the wall along its normal, so that he is not placed inside it, and turned to
        // face it: with a normal of (0, 0, -1) he looks along +Z.
        transform.position = ropeAction.Target.point + normal * Half;
        if (normal != Vector3.Zero) transform.rotation = Quat.LookRotation(-normal, Vector3.UnitY);
        if (rbody != null)
        {
            rbody.position = transform.position;
            rbody.rotation = transform.rotation;
            rbody.useGravity = false;
        }
        rope?.Disable();
    }

    public void RopeFlyCancel()
    {
        // Takes the heading from the body if there is one and drops the pitch of the flight. A
        // nearly vertical heading leaves the rotation as it is. Unlike the finish, no velocity is
        // cleared, so his momentum goes on.
        var f = rbody != null ? Vector3.Transform(Vector3.UnitZ, rbody.rotation) : transform.forward;
        var flat = new Vector3(f.X, 0f, f.Z);
        if (flat.LengthSquared() > 1e-8f)
        {
            transform.rotation = Quat.LookRotation(flat);
            if (rbody != null) rbody.rotation = transform.rotation;
        }
        EndRopeAction();
        rope?.Disable();
    }

    /// <summary>A touch during rope flight: a steep anchor face is an arrival, anything else on an anchor layer a cancel.</summary>
    private void RopeContact(Collision collision)
    {
        // Contacts matter only in the Flying stage; during the delay RopeFlyStart looks for a wall
        // itself.
        if (ropeAction.Stage != RopeShootState.Flying || collision.contactCount == 0) return;
        if (!LayerInLayerMask(collision.gameObject.layer, wallsLayerMask)) return;
        var c = collision.GetContact(0);
        // The touched surface replaces the aimed one, so that RopeFlyFinish places him where he
        // really met the wall.
        ropeAction.Target.point = c.point;
        ropeAction.Target.normal = c.normal;
        if (IsClimbAngle(c.normal, climbDotParameter)) RopeFlyFinish();
        else RopeFlyCancel();
    }

    // ---- drag -------------------------------------------------------------------------------------

    public void Drag()
    {
        if (Time.time - ropeAction.StartTime < dragDelay) return;
        rope?.Decrease();
        // Ended before the pull, so that each early return below leaves no action running. The
        // rest still reads Target and MovingTargetOffset, which must therefore outlive the end.
        EndRopeAction();
        var hitCollider = ropeAction.Target.collider;
        // The thing may have gone while the delay ran.
        if (hitCollider == null) return;
        var caught = hitCollider.gameObject;

        // The kinds are tried in order and the first match ends the method: standing prop, person,
        // small dynamic part, rope-activated object, then anything with a body above it.
        if (caught.GetComponent<PseudoDynamicObject>() is { } prop)
        {
            // The prop is made dynamic first, since the pull needs its Body. At distance 20 the
            // scale is 20 - 4 - 1 = 15, so it gains 15 toward the hero and 5 upward.
            prop.ReplaceOnDynamic(Vector3.Zero, Vector3.Zero);
            if (prop.Body != null)
                prop.Body.AddForceAtPosition(Vector3.UnitY * 5f - TargetDirection * ForceScale(TargetDistance), ropeAction.Target.point, ForceMode.VelocityChange);
            return;
        }

        if (caught.GetComponent<Human>() is { } human)
        {
            Debug.LogError("Player RagDoll");
            // The push goes to a body of the ragdoll that took the person's place; without one
            // nothing is pushed.
            human.ReplaceOnRagdoll(true, out var ragdoll);
            var body = ragdoll?.GetComponentInChildren<Rigidbody>();
            // At distance 10 the scale is 8, so the pull is 8 × 6 = 48 and the lift 5 × 6 = 30.
            if (body != null) Push(body, 6f, 6f, Vector3.Zero);
            return;
        }

        var own = caught.GetComponent<Rigidbody>();
        if (own != null && caught.layer == smallDynamicLh)
        {
            // The hit may be on a limb, so the force is given to the hips found above it.
            var hips = FindHips(caught.transform);
            var hipsBody = hips.GetComponent<Rigidbody>();
            if (hipsBody == null) return;
            var wakeUper = hips.GetComponentInChildren<RagdollWakeUper>();
            if (wakeUper != null && wakeUper.CurrentState != RagdollState.Ragdolled) wakeUper.SetRagdollWakeUpStatus(false);
            Push(hipsBody, 6f, 6f, hips.position - own.position);
            return;
        }

        var activables = caught.GetComponents<IRopeActivable>();
        // Objects that react to the rope are only told about it and are not pulled.
        if (activables.Length > 0)
        {
            foreach (var a in activables) a.Activate(gameObject);
            return;
        }

        // The collider may be a child of a larger object, such as a vehicle, so the body is sought
        // upward. Vehicles and motorcycles are notified before the push, which is much weaker than
        // for people.
        var carried = caught.GetComponentInParent<Rigidbody>();
        if (carried == null) return;
        carried.GetComponent<Game.Vehicle.DrivableVehicle>()?.KnockedLoose(GetComponent<Human>());
        carried.GetComponent<Game.Vehicle.DrivableMotorcycle>()?.ThrowRiderOff(player, false);
        Push(carried, 1.5f, 1f, ropeAction.MovingTargetOffset);
    }

    /// <summary>Up through at most 20 parents to the first object named "hips", else the top reached.</summary>
    public static Transform FindHips(Transform from)
    {
        var t = from;
        // The name is tested before each step, so a start already named "hips" is returned
        // unchanged. With no such name the result is still a transform, not null.
        for (int i = 0; i < MaxHipsSearchDepth && t.name != HipsObjectName && t.parent != null; i++) t = t.parent;
        return t;
    }

    /// <summary>Pulls the body toward the hero (or pushes it slightly away from far off) with a lift.</summary>
    public void Push(Rigidbody body, float directionMultiplier, float upMultiplier, Vector3 offset)
    {
        // Stopped first, so that the result does not depend on how the body was moving; a velocity
        // change also ignores its mass.
        body.velocity = Vector3.Zero;
        // TargetDirection points away from the hero, hence the minus. Beyond about 99 units the
        // scale turns negative and the pull becomes a push.
        var change = Vector3.UnitY * dragVerticalSpeedComponent * upMultiplier - TargetDirection * ForceScale(TargetDistance) * directionMultiplier;
        body.AddForceAtPosition(change, body.position + offset, ForceMode.VelocityChange);
    }

    public void PushRight(Rigidbody body, float directionMultiplier, float upMultiplier, float rightMultiplier, Vector3 offset)
    {
        body.velocity = Vector3.Zero;
        // The same pull as in Push with a sideways part added, which runs along the world's X
        // axis, not the hero's right.
        var change = Vector3.UnitY * dragVerticalSpeedComponent * upMultiplier - TargetDirection * ForceScale(TargetDistance) * directionMultiplier
            + Vector3.UnitX * dragVerticalSpeedComponent * rightMultiplier;
        body.AddForceAtPosition(change, body.position + offset, ForceMode.VelocityChange);
    }

    /// <summary>d − 0.01·d² − 1: strongest (24) at 50 m, slightly negative at 100 m.</summary>
    public static float ForceScale(float distance) => distance - 0.01f * distance * distance - 1f;

    /// <summary>Animation event: shoot again from the air.</summary>
    public void RopeFlyReshoot()
    {
        // The begin methods accept only Default, so a stage still running is dropped before the
        // new shot.
        ropeAction.Stage = RopeShootState.Default;
        ShootRope();
    }

    // ---- buttons ------------------------------------------------------------------------------------

    public void HideShowButtons()
    {
        sprintButton?.SetActive(!(ropeAction.Active || animState == AnimState.WallClimb));
        float stamina = player?.Stamina.Current ?? 0f;
        // Stamina equal to the cost is enough. With no player it counts as 0, so the buttons
        // appear only when the rope is free.
        if (stamina >= staminaCost && animState != AnimState.MoveAim)
        {
            foreach (var b in shootRopeButtons)
                if (b != null && !b.activeSelf) ActivateObjectWithDelay(b, ShowRopeButtonsDelay);
        }
        else
        {
            foreach (var b in shootRopeButtons) b?.SetActive(false);
            // Restarted so that the full delay runs before the buttons come back.
            ropeAction.ActivateTimer = 0f;
        }
    }

    public void ActivateObjectWithDelay(GameObject o, float delay)
    {
        if (o.activeSelf) return;
        // The timer adds one physics step per call and is shared by the buttons. With a single
        // hidden button and steps of 0.02, a delay of 0.5 takes about 25 calls.
        if (ropeAction.ActivateTimer < delay) ropeAction.ActivateTimer += Time.fixedDeltaTime;
        else
        {
            o.SetActive(true);
            ropeAction.ActivateTimer = 0f;
        }
    }

    // ---- camera -----------------------------------------------------------------------------------

    public const string WallClimbConfig = "WallClimb";
    public const string DefaultConfig = "Default";

    /// <summary>A rig without a mode of this kind keeps its current view.</summary>
    protected static void SetCameraMode(Type2 type, bool fast)
    {
        var manager = CameraManager.Instance;
        if (manager == null) return;
        // A missing mode is expected here, so the failed lookup is swallowed; other exceptions
        // still reach the caller.
        try { manager.SetMode(type, fast); }
        catch (KeyNotFoundException) { }
    }

    /// <summary>
    /// Applies to the mode current at the time of the call, so any change of mode has to come
    /// first. Without a camera manager or mode it does nothing.
    /// </summary>
    protected static void SetCameraConfig(string name) => CameraManager.Instance?.GetCurrentCameraMode()?.SetCameraConfigMode(name);
}
