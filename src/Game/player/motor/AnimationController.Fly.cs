/*
 * Moves the hero in powered flight, in a glide during a fall, and spawns the explosion of the
 * smash clip. ManageSuperFlying compares the player's fly state with flight.Flying and starts or
 * stops the flight when they differ. SuperFlyMovement turns the camera's look, the stick and the
 * surface sensor into a rotation, a capsule pose and a velocity, sliding along the wall normal
 * that FlightContact stored. The flight object holds this shared state; its Gliding and
 * FlyCameraEnabled flags are read by the rope code too.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Effects;
using Game.GlobalComponent;

namespace Game.Character.CharacterController;

/// <summary>
/// Super flight (where the camera looks; fast and level with sprint; sliding along walls), gliding
/// during a fast fall with room below, and the smash that melee turns into with a smash template.
/// </summary>
public partial class AnimationController
{
    /// <summary>
    /// Tested on each axis by itself and inclusively: a stick at (0.1, 0) counts as pushed, one at
    /// (0.08, 0.08) as at rest.
    /// </summary>
    public const float StickDeadZone = 0.1f;
    /// <summary>
    /// The downward probe starts this far above the hero's position, so with minHeightForGlide at 5
    /// it ends 4.9 below him.
    /// </summary>
    public const float GlideProbeLift = 0.1f;

    public float superFlyDefaultSpeed = 10f, superFlyDefaultSprintSpeed = 30f;
    public float superFlySpeed = 10f, superFlyBackwardsSpeed = 5f, superFlyStrafeSpeed = 5f, superFlySprintSpeed = 30f;
    /// <summary>
    /// Degrees of downward nose allowed close to ground or water; an upward nose is not limited.
    /// </summary>
    public float maxAngleNearTheGround = 5f;
    public float flyRotationLerpMult = 10f;
    public GameObject?[] flyInputs = new GameObject?[2];
    /// <summary>
    /// Starting and stopping a flight share this wait through flight.ButtonsCdStart, so the buttons
    /// flip at most once per period whichever of the two comes first.
    /// </summary>
    public float flyInputsCd = 1f;
    public float minHeightForGlide = 5f;
    public float superheroAirSpeed = 5f, superheroFastAirSpeed = 10f;
    /// <summary>
    /// A flight begun on the ground first rises, from this speed easing to a hover over this long (about
    /// three metres), so taking off is seen.
    /// </summary>
    public float liftOffSpeed = 10f, liftOffTime = 0.7f;

    /// <summary>
    /// LiftOffUntil moves into the future only when a flight begins on the ground, so a flight
    /// begun in the air goes straight to normal steering.
    /// </summary>
    public bool IsLiftingOff => flight.Flying && Time.time < flight.LiftOffUntil;

    public bool UseSuperFly { get => useSuperFly; set => useSuperFly = value; }
    public bool KeepFlyingAfterRagdoll { get => keepFlyingAfterRagdoll; set => keepFlyingAfterRagdoll = value; }
    public bool UseRopeWhileFlying { get => useRopeWhileFlying; set => useRopeWhileFlying = value; }
    public GameObject?[] FlyInputs { get => flyInputs; set => flyInputs = value; }
    public SuperFlyDelegate? StartSuperFlyEvent { get => startSuperFlyEvent; set => startSuperFlyEvent = value; }
    public SuperFlyDelegate? StopSuperFlyEvent { get => stopSuperFlyEvent; set => stopSuperFlyEvent = value; }

    // The flight run-time state, kept by its mode object.
    public Vector3 collisionNormal { get => flight.CollisionNormal; set => flight.CollisionNormal = value; }
    /// <summary>
    /// A one-shot request: the next SuperFlyMovement behaves as if at a wall, even without a stored
    /// normal, and clears it.
    /// </summary>
    public bool resetNearWalls { get => flight.ResetNearWalls; set => flight.ResetNearWalls = value; }
    public float flyInputsCDstart { get => flight.ButtonsCdStart; set => flight.ButtonsCdStart = value; }

    // ---- following the fly state --------------------------------------------------------------

    protected void ManageSuperFlying()
    {
        if (!useSuperFly || player == null) return;
        bool wanted = player.IsFlying;
        // The glide ends before the flight starts, so its camera mode is given back and the two
        // states do not overlap.
        if (wanted && flight.Gliding) SetGliding(false);
        if (wanted && !flight.Flying) StartSuperFlying();
        else if (!wanted && flight.Flying) StopSuperFlying();
    }

    public void StartSuperFlying()
    {
        // A second call must do nothing, or the buttons would be flipped again and the start event
        // raised twice.
        if (flight.Flying) return;
        if (rbody != null) rbody.drag = 1f;
        if (player != null)
        {
            // The held flag notes that this flight gave the invulnerability, so that landing takes
            // back only what the flight itself granted.
            if (rdCollInvulOnFly) { player.RDCollInvul = true; flight.CollGrantHeld = true; }
            if (rdExpInvulOnFly) { player.RDExpInvul = true; flight.ExpGrantHeld = true; }
        }
        flight.ButtonsCdStart = SwitchButtonsState(flyInputs, flight.ButtonsCdStart, flyInputsCd);
        flight.Flying = true;
        // Taking off at time 20 with a liftOffTime of 0.7 makes the lift-off last until 20.7.
        if (animOnGround) flight.LiftOffUntil = Time.time + liftOffTime;
        defAnimState = AnimState.Fly;
        startSuperFlyEvent?.Invoke();
    }

    public void StopSuperFlying()
    {
        if (!flight.Flying) return;
        ResetDrag();
        flight.ForgetWall();
        ReleaseCollisionGrant();
        ReleaseExplosionGrant();
        flight.ButtonsCdStart = SwitchButtonsState(flyInputs, flight.ButtonsCdStart, flyInputsCd);
        flight.Flying = false;
        // Wiped so that a new flight begun in the air soon after cannot inherit the rest of this
        // lift-off.
        flight.LiftOffUntil = float.NegativeInfinity;
        defAnimState = AnimState.Move;
        // Only the two flight states are replaced; a state that something else has already chosen,
        // such as WallClimb, stays.
        if (animState is AnimState.Fly or AnimState.FlyAim) animState = AnimState.Move;
        stopSuperFlyEvent?.Invoke();
        // A sprint may leave the nose pitched, so only the heading is kept and he stands upright
        // again. The body gets the same rotation so that it and the transform agree.
        float yaw = Quat.ToEuler(transform.rotation).Y;
        transform.rotation = Quat.Euler(0f, yaw, 0f);
        if (rbody != null) rbody.rotation = transform.rotation;
        SetCapsuleToVertical();
    }

    /// <summary>Switching off while flying gives the flight's grant back at once; switching on takes effect at the next flight.</summary>
    public void SetCollisionInvulStatus(bool status)
    {
        rdCollInvulOnFly = status;
        if (!status && flight.Flying) ReleaseCollisionGrant();
    }

    public void SetExplosionInvulStatus(bool status)
    {
        rdExpInvulOnFly = status;
        if (!status && flight.Flying) ReleaseExplosionGrant();
    }

    private void ReleaseCollisionGrant()
    {
        // Without a held grant the player's flag is left alone, because other code may have set
        // it.
        if (!flight.CollGrantHeld) return;
        flight.CollGrantHeld = false;
        if (player != null) player.RDCollInvul = false;
    }

    private void ReleaseExplosionGrant()
    {
        if (!flight.ExpGrantHeld) return;
        flight.ExpGrantHeld = false;
        if (player != null) player.RDExpInvul = false;
    }

    public void ResetCollisionNormal()
    {
        flight.ForgetWall();
    }

    // ---- fly buttons ----------------------------------------------------------------------------

    /// <summary>Flips every button once the cool-down has passed; answers the new start time.</summary>
    public float SwitchButtonsState(GameObject?[] buttons, float cdStartTime, float cd)
    {
        // Returning the old start keeps the wait from being extended. With cd 1 and start 10, a
        // call at 10.6 flips nothing and answers 10; a call at 11 flips and answers 11.
        if (Time.time - cdStartTime < cd) return cdStartTime;
        // Each button is inverted from its own state, so a pair in opposite states trades places.
        // Empty slots are skipped.
        foreach (var b in buttons) b?.SetActive(!b.activeSelf);
        return Time.time;
    }

    public void AutoResetButtonsState(GameObject?[] buttons, float cdStartTime, float cd)
    {
        // The first button stands for the whole set: while it is shown nothing happens, and once
        // it has been hidden for the cool-down all are switched on, not flipped.
        if (buttons.Length == 0 || buttons[0] == null || buttons[0]!.activeSelf) return;
        if (Time.time - cdStartTime < cd) return;
        foreach (var b in buttons) b?.SetActive(true);
    }

    // ---- flight movement ------------------------------------------------------------------------

    protected void SuperFlyMovement(Vector3 lookDelta)
    {
        if (rbody == null) return;
        rbody.useGravity = false;
        float dt = Time.deltaTime;
        // The camera, not the body, gives the direction of travel, so he can fly where the player
        // looks before his body has turned there.
        var steer = cameraTransform != null ? cameraTransform.forward : transform.forward;
        // A zero normal means no wall; any other value comes from the last scenery contact.
        flight.NearWalls = flight.CollisionNormal != Vector3.Zero;
        if (flight.ResetNearWalls)
        {
            flight.NearWalls = true;
            flight.ResetNearWalls = false;
        }

        var stick = input.inputMove;
        bool sticking = MathF.Abs(stick.Y) >= StickDeadZone || MathF.Abs(stick.X) >= StickDeadZone;
        var yawDelta = Quaternion.Identity;
        var pitchDelta = Quaternion.Identity;
        if (input.sprint)
        {
            // Sprint takes only the pitch of the look delta, normal flight only the yaw. A delta
            // of (0, 1, 1) gives 45 degrees, negated below because positive Euler pitch is nose
            // down.
            float pitch = MathF.Atan2(lookDelta.Y, lookDelta.Z) * Mathf.Rad2Deg;
            // Smoothing applies a share of the turn per call: at a dt of 0.02 it is a fifth, so 45
            // degrees becomes 9.
            if (input.smoothAimRotation) pitch *= dt * 10f;
            // A non-finite angle would spoil the transform's rotation for good, so such a delta
            // turns nothing.
            if (float.IsFinite(pitch)) pitchDelta = Quat.Euler(-pitch, 0f, 0f);
        }
        else if (sticking || isAiming)
        {
            float yaw = MathF.Atan2(lookDelta.X, lookDelta.Z) * Mathf.Rad2Deg;
            if (input.smoothAimRotation) yaw *= dt * 10f;
            if (float.IsFinite(yaw)) yawDelta = Quat.Euler(0f, yaw, 0f);
        }
        // Going through Euler angles lets the code below rebuild the rotation from pitch and yaw
        // alone, which drops any roll.
        var wanted = Quat.ToEuler(transform.rotation * yawDelta * pitchDelta);
        float pitchE = wanted.X, yawE = wanted.Y;

        var sensor = surfaceSensor;
        bool nearSurface = sensor != null && (sensor.AboveGround || sensor.AboveWater || sensor.InWater);
        if (nearSurface)
        {
            // Euler pitch is 0..360 with down positive: only a downward nose is held to the limit.
            if (pitchE < 180f) pitchE = MathF.Min(pitchE, maxAngleNearTheGround);
            // Flying forward near a surface cannot lead down into it. The length is not restored:
            // (0, -0.6, 0.8) becomes (0, 0, 0.8).
            if (steer.Y < 0f && stick.Y > 0f) steer.Y = 0f;
        }
        if (sensor != null && sensor.InWater)
        {
            var p = rbody.position;
            // Eases him to the water surface by a share of the gap: 4% per call at a dt of 0.02.
            // The clamp prevents overshooting on a long frame.
            p.Y += (sensor.CurrWaterSurfaceHeight - p.Y) * Mathf.Clamp01(2f * dt);
            rbody.position = p;
        }

        Quaternion sprintRotation;
        if (flight.NearWalls)
        {
            turnAnimMult = -1f;
            // Only a push into the wall is bent along it, so he can still steer away. With normal
            // (0, 0, -1) and steer (0.6, 0, 0.8) the dot is -0.8, and the projection (0.6, 0, 0)
            // is normalised to (1, 0, 0), keeping full speed.
            if (Vector3.Dot(steer, flight.CollisionNormal) < 0f && stick.Y > 0f)
                steer = Vec3.Normalized(Vec3.ProjectOnPlane(steer, flight.CollisionNormal));
            sprintRotation = transform.rotation;
        }
        else
        {
            turnAnimMult = 1f;
            sprintRotation = Quat.Euler(pitchE, yawE, 0f);
        }

        float speed, strafeSpeed = 0f;
        if (input.sprint)
        {
            speed = superFlySprintSpeed;
            // Sprint takes its rotation at once, while the slower branch blends toward an upright
            // pose, which also levels a nose left pitched by a sprint.
            transform.rotation = sprintRotation;
            SetCapsuleToHorizontal();
        }
        else
        {
            speed = stick.Y >= 0f ? superFlySpeed : superFlyBackwardsSpeed;
            strafeSpeed = superFlyStrafeSpeed;
            transform.rotation = Quaternion.Slerp(transform.rotation, Quat.Euler(0f, yawE, 0f), Mathf.Clamp01(dt * flyRotationLerpMult));
            SetCapsuleToVertical();
        }
        rbody.rotation = transform.rotation;

        if (IsLiftingOff)
        {
            // Without the stick the sideways drift is kept and only the vertical speed is replaced
            // by the rise.
            var v = sticking ? steer * forwardAmount * speed : rbody.velocity;
            // Falls in a straight line to zero: with half of liftOffTime left, a liftOffSpeed of
            // 10 gives 5.
            float rise = liftOffSpeed * Mathf.Clamp01((flight.LiftOffUntil - Time.time) / liftOffTime);
            // The larger value wins while steering, so looking down cannot cancel the take-off and
            // climbing faster than the rise is not slowed.
            rbody.velocity = new Vector3(v.X, sticking ? MathF.Max(v.Y, rise) : rise, v.Z);
            return;
        }
        // With the stick at rest the velocity is not written; the drag of 1 set at the start of
        // the flight slows him.
        if (!sticking) return;
        var right = cameraTransform != null ? cameraTransform.right : transform.right;
        // A sprint near a surface follows the levelled steer instead of the nose, which may still
        // point down by maxAngleNearTheGround.
        if (!input.sprint) rbody.velocity = steer * forwardAmount * speed + right * strafeAmount * strafeSpeed;
        else if (nearSurface) rbody.velocity = steer * forwardAmount * speed;
        else rbody.velocity = transform.forward * forwardAmount * speed;
    }

    private bool IsStaticScenery(int layer) => layer == simpleObjectsLh || layer == complexObjectsLh;

    private void FlightContact(Collision collision)
    {
        if (!flight.Flying || !IsStaticScenery(collision.gameObject.layer)) return;
        var push = collision.impulse;
        // A light touch can carry almost no impulse and so no usable direction; the contact's
        // normal then stands in.
        if (push.LengthSquared() < 1e-12f && collision.contactCount > 0) push = collision.GetContact(0).normal;
        flight.CollisionNormal = Vec3.Normalized(push);
    }

    // ---- gliding --------------------------------------------------------------------------------

    public bool IsGliding { get => flight.Gliding; set => flight.Gliding = value; }

    /// <summary>
    /// May be called repeatedly while gliding: the camera is switched only on the first call, but
    /// the horizontal velocity is refreshed each time. The vertical part of velocity is left to the
    /// fall.
    /// </summary>
    public void SetGliding(bool on)
    {
        if (on)
        {
            if (!flight.Gliding)
            {
                SetCameraMode(Type2.Fly, false);
                flight.FlyCameraEnabled = true;
                flight.Gliding = true;
            }
            var f = transform.forward;
            // Normalised after flattening, so a pitched body glides as fast as a level one. Input
            // of length 1 straight ahead adds 10 to the base 5, giving 15.
            var flat = Vec3.Normalized(new Vector3(f.X, 0f, f.Z)) * superheroAirSpeed;
            velocity.X = flat.X + input.camMove.X * superheroFastAirSpeed;
            velocity.Z = flat.Z + input.camMove.Z * superheroFastAirSpeed;
        }
        else if (flight.Gliding)
        {
            CameraManager.Instance?.ResetCameraMode();
            flight.FlyCameraEnabled = false;
            flight.Gliding = false;
        }
    }

    public bool EnoughHeightForGlide()
    {
        // Height is needed only to begin; a glide under way is not ended here by ground coming
        // close.
        if (flight.Gliding) return true;
        var hits = Physics.RaycastAll(transform.position + Vector3.UnitY * GlideProbeLift, -Vector3.UnitY, minHeightForGlide, advancedSettings.GroundLayerMask);
        foreach (var h in hits) if (!h.collider.isTrigger) return false;
        return true;
    }

    // ---- smash ------------------------------------------------------------------------------------

    /// <summary>Animation event of the smash clip: an explosion one step ahead of the hero.</summary>
    public void Smash()
    {
        if (smashPrefab == null) return;
        // The offset is in the hero's own axes: X to his right, Y above him and Z ahead, whichever
        // way he faces.
        var at = transform.position + transform.right * smashOffset.X + transform.up * smashOffset.Y + transform.forward * smashOffset.Z;
        Explosion.Spawn(smashPrefab, at, transform.rotation)?.Init(player, [gameObject]);
    }
}
