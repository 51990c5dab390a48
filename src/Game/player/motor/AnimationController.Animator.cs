/*
 * Writes the motor's state into the Animator and answers its callbacks. UpdateAnimator copies
 * movement, swimming, flight, climb and input state into hashed parameters, then lets
 * UpdateMeleeAndPowers write the weapon ones and decide useIkLook, which OnAnimatorIK reads for
 * the head. The vehicle methods set their parameters directly; leaving a vehicle or starting in
 * one also raises isGetinOutState and schedules ExitAnimEnd, which gives the player control back
 * and lowers the flag. Climb triggers wait in the shared climb object until the next write.
 */
using System.Numerics;
using Cityborne.Engine;

namespace Game.Character.CharacterController;

/// <summary>The animator side of the motor: parameters, head look-at and the vehicle animations.</summary>
public partial class AnimationController
{
    public const string GroundedStateName = "Grounded";
    public const string RopeDragStateName = "RopeDrag";
    public const string FailStateName = "Fail";
    public const float ParameterDampTime = 0.1f;
    public const float SomethingInFrontDistance = 4f;

    /// <summary>Hashes of every parameter the writer sets; the authored controller carries these names.</summary>
    public static class Params
    {
        public static readonly int Forward = Animator.StringToHash("Forward");
        public static readonly int Turn = Animator.StringToHash("Turn");
        public static readonly int Crouch = Animator.StringToHash("Crouch");
        public static readonly int OnGround = Animator.StringToHash("OnGround");
        public static readonly int Jump = Animator.StringToHash("Jump");
        public static readonly int JumpLeg = Animator.StringToHash("JumpLeg");
        public static readonly int Strafe = Animator.StringToHash("Strafe");
        public static readonly int StrafeDir = Animator.StringToHash("StrafeDir");
        public static readonly int Sprint = Animator.StringToHash("Sprint");
        public static readonly int IsMoving = Animator.StringToHash("IsMoving");
        public static readonly int IsOnWater = Animator.StringToHash("IsOnWater");
        public static readonly int IsFlying = Animator.StringToHash("IsFlying");
        public static readonly int Flying = Animator.StringToHash("Flying");
        public static readonly int NearWall = Animator.StringToHash("NearWall");
        public static readonly int Gliding = Animator.StringToHash("Gliding");
        public static readonly int UseSuperheroLandings = Animator.StringToHash("UseSuperheroLandings");
        public static readonly int GroundedSpeedMultiplier = Animator.StringToHash("GroundedSpeedMultiplier");
        public static readonly int Reset = Animator.StringToHash("Reset");
        public static readonly int Die = Animator.StringToHash("Die");
        public static readonly int ClimbLow = Animator.StringToHash("ClimbLow");
        public static readonly int ClimbMedium = Animator.StringToHash("ClimbMedium");
        public static readonly int ClimbHigh = Animator.StringToHash("ClimbHigh");
        public static readonly int DoMelee = Animator.StringToHash("DoMelee");
        public static readonly int Melee = Animator.StringToHash("Melee");
        public static readonly int MeleeWeaponType = Animator.StringToHash("MeleeWeaponType");
        public static readonly int MeleeWeaponAttackSpeed = Animator.StringToHash("MeleeWeaponAttackSpeed");
        public static readonly int RangedWeaponType = Animator.StringToHash("RangedWeaponType");
        public static readonly int RangedWeaponShoot = Animator.StringToHash("RangedWeaponShoot");
        public static readonly int RangedWeaponRecharge = Animator.StringToHash("RangedWeaponRecharge");
        public static readonly int ShootRopeFly = Animator.StringToHash("ShootRopeFly");
        public static readonly int ShootRopeDrag = Animator.StringToHash("ShootRopeDrag");
        public static readonly int RopeFail = Animator.StringToHash("RopeFail");
        public static readonly int GetIn = Animator.StringToHash("GetIn");
        public static readonly int GetOut = Animator.StringToHash("GetOut");
        public static readonly int StartInCar = Animator.StringToHash("StartInCar");
        public static readonly int JumpOut = Animator.StringToHash("JumpOut");
        public static readonly int ForceGet = Animator.StringToHash("ForceGet");
        public static readonly int DeadInCar = Animator.StringToHash("DeadInCar");
        public static readonly int CharacterLeftFromVehicle = Animator.StringToHash("CharacterLeftFromVehicle");
        public static readonly int VehicleType = Animator.StringToHash("VehicleType");
        public static readonly int DoSmash = Animator.StringToHash("DoSmash");
        public static readonly int SuperPower1 = Animator.StringToHash("superPower1");
    }

    /// <summary>The hashes are computed once per process; this only makes sure they are.</summary>
    public void GenerateAnimatorHashes() => _ = Params.Forward;

    /// <summary>Sets a climb trigger to be written with the next parameters.</summary>
    public void SetClimbTrigger(int triggerHash) => climb.PendingTrigger = triggerHash;

    /// <summary>The parameter writer, last in each motor step.</summary>
    protected void UpdateAnimator()
    {
        var a = mainAnimator;
        // Returning here leaves a pending climb trigger in place, so it is written once the
        // animator is ready.
        if (a == null || !a.isInitialized) return;
        float dt = Time.deltaTime;
        var attack = input.AttackState;
        bool aim = attack?.Aim ?? false;

        a.SetBool(Params.Flying, ropeAction.Stage is RopeShootState.FlyStarting or RopeShootState.Flying);
        // Clip motion moves the body on the ground, in flight and in water. On a wall,
        // WallClimbMotion turns the animator's velocity into body velocity itself.
        a.applyRootMotion = animOnGround || flight.Flying || IsSwimming;
        a.SetBool(Params.NearWall, climb.HasWall);
        a.SetBool(Params.Gliding, flight.Gliding);
        a.SetBool(Params.UseSuperheroLandings, useSuperheroLandings);
        a.SetBool(Params.Strafe, aim);
        a.SetFloat(Params.StrafeDir, strafeAmount);
        // Damped, so the parameter eases toward forwardAmount over several steps instead of
        // jumping.
        a.SetFloat(Params.Forward, forwardAmount, ParameterDampTime, dt);
        bool transformerDrowning = swim.TransformerDrowning;
        // A drowning transformer does not count as on water; he gets the underwater speed
        // multiplier below instead.
        a.SetBool(Params.IsOnWater, IsSwimming && !transformerDrowning);
        a.SetBool(Params.Sprint, input.sprint);
        a.SetBool(Params.IsFlying, flight.Flying);
        if (player != null && player.IsTransformer)
            a.SetFloat(Params.GroundedSpeedMultiplier, transformerDrowning ? advancedSettings.UnderWaterSpeedMult : advancedSettings.DefaultSpeedMult);
        // Any strafe counts as moving, but forward has a dead zone: 0.1 is still idle, 0.11 is
        // moving.
        a.SetBool(Params.IsMoving, strafeAmount != 0f || forwardAmount is < -0.1f or > 0.1f);
        // While he aims, Turn and Crouch keep the values they last had.
        if (!aim)
        {
            a.SetFloat(Params.Turn, turnAmount * turnAnimMult, ParameterDampTime, dt);
            a.SetBool(Params.Crouch, animState == AnimState.Crouch);
        }
        // Each trigger clears the other so that a stale one cannot fire later. If both inputs come
        // in one step, die is handled last and wins.
        if (input.reset) { a.SetTrigger(Params.Reset); a.ResetTrigger(Params.Die); }
        if (input.die) { a.SetTrigger(Params.Die); a.ResetTrigger(Params.Reset); }
        a.SetBool(Params.OnGround, animOnGround);
        // On landing, Jump keeps the last airborne vertical speed, since nothing overwrites it on
        // the ground.
        if (!animOnGround && !IsSwimming) a.SetFloat(Params.Jump, velocity.Y);
        // Zero means no trigger is waiting. Clearing it makes each request fire once; of two
        // requests made before a write, the later one wins.
        if (climb.PendingTrigger != 0) { a.SetTrigger(climb.PendingTrigger); climb.PendingTrigger = 0; }

        // The whole part of normalizedTime counts loops, so Repeat keeps the fraction: 2.7 with an
        // offset of 0.2 gives 0.9. A cycle below Half writes +forwardAmount to JumpLeg, otherwise
        // -forwardAmount.
        float cycle = Mathf.Repeat(a.GetCurrentAnimatorStateInfo(BaseLayer).normalizedTime + advancedSettings.runCycleLegOffset, 1f);
        if (animOnGround) a.SetFloat(Params.JumpLeg, (cycle < Half ? 1f : -1f) * forwardAmount);

        // With a multiplier below 1 or no camera-relative input, the animator keeps the speed set
        // earlier.
        if (animSpeedMultiplier >= 1f && input.camMove.LengthSquared() > 0f)
            a.speed = animOnGround && !flight.Flying ? animSpeedMultiplier : 1f;

        UpdateMeleeAndPowers(a, attack);
    }

    private void UpdateMeleeAndPowers(Animator a, AttackState? attack)
    {
        // Raised again every step; only the smash branch below lowers it, which stops the head
        // look-at for that step.
        useIkLook = true;
        a.SetBool(Params.DoSmash, false);
        var melee = attack?.MeleeAttackState ?? MeleeAttackState.None;
        if (melee == MeleeAttackState.None)
        {
            // One of the three runs per step: a super power goes first, then the clearing of
            // DoMelee after a finished blow, then the weapon type. While super power input is
            // held, the clearing waits.
            if (input.superPower1) a.SetTrigger(Params.SuperPower1);
            else if (meleePerformed) { a.SetBool(Params.DoMelee, false); meleePerformed = false; }
            else a.SetInteger(Params.MeleeWeaponType, (int)(attack?.MeleeWeaponType ?? MeleeWeaponType.Hand));
        }
        else if (smashPrefab == null || HasRobotInFront())
        {
            // An ordinary blow is used when there is no smash prefab or a robot or player stands
            // in front. A melee state other than None can only come from a non-null attack, which
            // is why attack! holds below.
            a.SetBool(Params.DoMelee, true);
            meleePerformed = true;
            a.SetFloat(Params.MeleeWeaponAttackSpeed, meleeWeaponAttackSpeedMultipler);
            a.SetInteger(Params.Melee, (int)melee);
            a.SetInteger(Params.MeleeWeaponType, (int)attack!.MeleeWeaponType);
        }
        else
        {
            // Reached with a smash prefab and nobody in front: the blow becomes a smash.
            useIkLook = false;
            a.SetBool(Params.DoMelee, false);
            a.SetBool(Params.DoSmash, true);
        }
        var ranged = attack?.RangedAttackState ?? RangedAttackState.None;
        // Written every step, so without an attack state both flags drop to false and the type
        // returns to None.
        a.SetBool(Params.RangedWeaponShoot, ranged == RangedAttackState.Shoot);
        a.SetInteger(Params.RangedWeaponType, (int)(attack?.RangedWeaponType ?? RangedWeaponType.None));
        a.SetBool(Params.RangedWeaponRecharge, ranged == RangedAttackState.Recharge);
    }

    /// <summary>Layers shot rays hit; the targeting service owns the authored mask.</summary>
    public int ShootingLayerMask = Physics.DefaultRaycastLayers;

    public bool HasRobotInFront()
    {
        // The offset's whole length is used as height, not just its Y: (0.3, 1.2, 0.4) raises the
        // ray by 1.3.
        float raise = player != null ? player.NPCShootVectorOffset.Length() : 0f;
        var origin = transform.position + Vector3.UnitY * raise;
        if (!Physics.Raycast(origin, transform.forward, out var hit, SomethingInFrontDistance, ShootingLayerMask)) return false;
        // The nearest collider decides, so a wall in between hides a robot behind it. The tag is
        // read from the collider's own object, so a tag on its parent does not count.
        var tag = hit.collider.gameObject.tag;
        return tag is "Player" or "Robot";
    }

    /// <summary>The head look-at, after each animation update.</summary>
    protected override void OnAnimatorIK(int layerIndex)
    {
        var a = mainAnimator;
        var attack = input.AttackState;
        if (a == null || !useIkLook || attack == null) return;
        LookAtWeights w;
        Vector2 offset = Vector2.Zero;
        if (attack.Aim || attack.CanAttack)
        {
            w = flight.Flying ? advancedSettings.FlyAimlookAtWeights : advancedSettings.AimlookAtWeights;
            offset = WeaponAimOffset;
        }
        else w = advancedSettings.IdlelookAtWeights;
        // Without a look target, the last lookPos stays in use.
        if (lookTarget != null) lookPos = lookTarget.position;
        float d = Vector3.Distance(transform.position, lookPos);
        // Scaling by distance makes the offset act like an angle: 0.1 shifts the point by 1 unit
        // at a distance of 10 and by 5 at 50.
        var target = lookPos + transform.right * offset.X * d + transform.up * offset.Y * d;
        // A NaN or infinity in any component makes the sum non-finite, so one test covers all
        // three and a bad point never reaches the animator.
        if (!float.IsFinite(target.X + target.Y + target.Z)) return;
        a.SetLookAtWeight(w.weight, w.bodyWeight, w.headWeight, w.eyesWeight, w.clampWeight);
        a.SetLookAtPosition(target);
    }

    /// <summary>The current weapon's aim offset; weapons come with their own subsystem.</summary>
    public Vector2 WeaponAimOffset { get; set; }

    // ---- vehicle animations -------------------------------------------------------------------

    public void GetInOutVehicle(int vehicleType, bool isGettingIn, bool force, bool isLeft, bool jump, bool jumpInAir)
    {
        var a = mainAnimator;
        if (a == null) return;
        a.SetInteger(Params.VehicleType, vehicleType);
        a.SetBool(Params.CharacterLeftFromVehicle, isLeft);
        a.SetBool(Params.JumpOut, jump);
        // Getting in only sets parameters: it neither raises isGetinOutState nor schedules an end.
        if (isGettingIn)
        {
            a.SetTrigger(Params.GetIn);
            a.SetBool(Params.ForceGet, force);
            return;
        }
        a.SetTrigger(Params.GetOut);
        // A jump out leaves ForceGet as it was; a jump in the air also clears OnGround without
        // waiting for UpdateAnimator.
        if (!jump) a.SetBool(Params.ForceGet, force);
        else if (jumpInAir) a.SetBool(Params.OnGround, false);
        // On an inactive animator object no end is scheduled and the flag is not raised, so
        // ExitAnimEnd would do nothing unless something else raises it.
        if (a.gameObject.activeInHierarchy)
        {
            isGetinOutState = true;
            Invoke(nameof(ExitAnimEnd), ExitDelay(a));
        }
    }

    public void SetGetInTrigger(int vehicleType)
    {
        if (mainAnimator == null) return;
        mainAnimator.SetTrigger(Params.GetIn);
        mainAnimator.SetInteger(Params.VehicleType, vehicleType);
    }

    public void StartInCar(int vehicleType, bool force, bool driverDead)
    {
        var a = mainAnimator;
        if (a == null) return;
        a.SetInteger(Params.VehicleType, vehicleType);
        a.SetBool(Params.ForceGet, force);
        a.SetBool(Params.DeadInCar, driverDead);
        a.SetTrigger(Params.StartInCar);
        // The flag must be up before the delayed call comes, because ExitAnimEnd returns at once
        // without it.
        isGetinOutState = true;
        Invoke(nameof(ExitAnimEnd), ExitDelay(a));
    }

    private static float ExitDelay(Animator a)
    {
        // The delay is taken from the clip playing at the moment of the call; with no clip it
        // falls back to one physics step.
        var clips = a.GetCurrentAnimatorClipInfo(BaseLayer);
        return clips.Length > 0 && clips[0].clip != null ? clips[0].clip.length * ExitTimeMultipler : Time.fixedDeltaTime;
    }

    public void ExitAnimStart()
    {
        // If an exit is already under way this does nothing, so the player component is not
        // disabled a second time.
        if (isGetinOutState) return;
        if (player != null) player.enabled = false;
        isGetinOutState = true;
    }

    public void ExitAnimEnd()
    {
        // The flag lets one call through per exit: a timer and an animation event may both arrive,
        // and the later one finds it lowered. With no player the flag stays up.
        if (!isGetinOutState || player == null) return;
        player.enabled = true;
        if (coll != null) coll.enabled = true;
        // A transformer keeps his parent; others are detached with their world pose kept.
        if (!player.IsTransformer) player.transform.SetParent(null, true);
        player.ResetRotation();
        isGetinOutState = false;
    }

    /// <summary>
    /// The flag is tested when the delay runs out, not now.
    /// </summary>
    public void ExitAnimEndDelay(float delay) => Invoke(nameof(ExitAnimEnd), delay);

    /// <summary>
    /// The sense is inverted: on hides the object, off shows it, and null is ignored.
    /// </summary>
    public static void NotAnimatedGetInOutVehicle(bool on, GameObject? hidedObject) => hidedObject?.SetActive(!on);

    /// <summary>Animation event: vehicle entry and exit are not offered while it is set.</summary>
    public void StartTweak() => tweakStart = true;
}
