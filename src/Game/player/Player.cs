/*
 * Turns one step of controls into the input the motor acts on, while tracking stamina, water and
 * the move state. FixedUpdate drives it all: it checks the water, copies the controls into inputs,
 * lets ProceedStamina edit them, computes the move, settles attack and move state, and ends by
 * passing charInput to animController.Move. The order matters, because each stage reads what the
 * one before it left in the shared fields. Two states run side by side: defMoveState is the base
 * he falls back to, Default or Fly, and state is what he does in this step.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.Stats;
using Game.Managers;

namespace Game.Character.CharacterController;

public enum MoveState { Default = 0, Aim = 1, Crouch = 2, Sprint = 3, Fly = 4, FlySprint = 5, FlyAim = 6 }

/// <summary>The player's controls of one step.</summary>
public sealed class Inputs
{
    public bool crouch;
    public Vector2 moveInput;
    public bool sprint, reset, jump, shootRope, fly;
}

/// <summary>
/// Turns the player's controls into one step of intent for the motor: stamina, swimming and
/// drowning, movement relative to the camera, the move state, and the hard landing.
/// </summary>
public partial class Player : Human
{
    public const float FallVelocityTreshhold = 10f;
    /// <summary>
    /// Seconds without refill after a jump or a charged sprint step; both write it into
    /// StaminaRefillDelay.
    /// </summary>
    public const float StaminaRefillDelayTimeout = 1.5f;
    /// <summary>
    /// Least time between two flight toggles, so holding the button does not flip flight on each
    /// step.
    /// </summary>
    public const float FlyToggleDelay = 0.3f;
    public const float LowStaminaShare = 0.1f;
    public const float LookDistance = 100f;
    public const float FallDamageMassDivisor = 75f;
    public const float BlockedSprintSpeed = 0.5f;

    public bool DebugLog;
    public StatsManager stats = new();
    public AudioSource? StaminaAduioSource;
    public bool WalkByDefault;
    /// <summary>
    /// The sprint, fly sprint and swim costs are per second, scaled by the frame time; the jump
    /// cost is taken whole.
    /// </summary>
    public float StaminaPerSprint = 0.4f;
    public float StaminaPerFlySprint = 0.4f;
    public float StaminaPerSwim = 0.4f;
    public float StaminaPerJump = 5f;
    /// <summary>
    /// A running countdown rather than a setting: ProceedStamina lowers it each step, also below
    /// zero, and refill may start once it is at or under zero.
    /// </summary>
    public float StaminaRefillDelay = 1.5f;
    public bool UseSuperLandingExplosion;

    [NotCopied] protected MoveState state = MoveState.Default;
    /// <summary>
    /// The base state that DecideMoveState returns to when no control asks for more. Flight is
    /// judged by this field, so he still counts as flying during FlySprint or FlyAim.
    /// </summary>
    [NotCopied] protected MoveState defMoveState = MoveState.Default;
    [NotCopied] protected readonly Inputs inputs = new();
    [NotCopied] protected Input charInput;
    [NotCopied] protected Vector3 lookPos, camForward, move;
    [NotCopied] protected Transform? cam;
    /// <summary>
    /// Negative infinity lets the very first flight toggle pass the delay check.
    /// </summary>
    [NotCopied] protected float moveStateSwitchTime = float.NegativeInfinity;
    /// <summary>
    /// Set when flight toggles and cleared once no branch above the last one in DecideMoveState
    /// applies. Until then sprint, aim and crouch are held off, so the new base state is taken up
    /// first.
    /// </summary>
    [NotCopied] protected bool needToSwitchDefMoveState;
    [NotCopied] private bool walkHeld, fireHeld, aimHeld, staminaWarning, nearWalls;

    public event Action? PlayerDisableEvent, PlayerEnableEvent;

    /// <summary>Where the controls come from each step; the named axes and buttons unless replaced.</summary>
    public Func<PlayerControlsFrame> ReadControls = PlayerInputReader.Read;

    public bool IsFlying => defMoveState == MoveState.Fly;
    public bool ToHighToFly => IsFlying && animController != null && transform.position.Y > animController.MaxHigh;
    public bool IsSprinting => state is MoveState.Sprint or MoveState.FlySprint;
    public MoveState State => state;
    public bool StaminaWarning => staminaWarning;
    public CharacterStat Stamina => stats.stamina;
    public Inputs CurrentInputs => inputs;

    /// <summary>Set while a target controller (tap to walk) moves the hero in place of his controls.</summary>
    [NotCopied] public bool DrivenByTargets;

    public Vector3 LookVector
    {
        // A camera looking back at the hero would make him aim behind himself, so its direction is
        // mirrored to his front. If he faces (0,0,1) and the camera looks along (0.6,0,-0.8), the
        // result is (0.6,0,0.8).
        get
        {
            if (cam == null) return transform.forward;
            var f = cam.forward;
            if (Vector3.Dot(f, transform.forward) >= 0f) return f;
            return Vec3.Reflect(f, transform.forward);
        }
    }

    protected override void Start()
    {
        // Claims the hub only when it has no player yet, whereas Initialization takes it over
        // regardless.
        var hub = PlayerInteractionsManager.Instance;
        if (hub != null && hub.Player == null) hub.Player = this;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        PlayerEnableEvent?.Invoke();
        animController?.SetCapsuleToVertical();
    }

    protected override void OnDisable() => PlayerDisableEvent?.Invoke();

    public override void Initialization(bool setUpHealth)
    {
        // Keeps a camera given earlier through SetCamera; the main camera is only the fallback.
        cam ??= Camera.main?.transform;
        base.Initialization(setUpHealth);
        // The stats must be set up before UpdateStats reads them.
        stats.Init();
        UpdateStats();
        EntityManager.Instance.RegisterPlayer(this);
        var hub = PlayerInteractionsManager.Instance;
        if (hub != null) hub.Player = this;
        UpdateOnFallImpact();
        state = MoveState.Default;
        if (animController != null)
        {
            // Removing the handler first keeps a repeated Initialization from charging a jump
            // twice.
            animController.JumpEvent -= ChangeStaminaForJump;
            animController.JumpEvent += ChangeStaminaForJump;
        }
        WaterEffect?.Play(false);
    }

    /// <summary>Uses this camera for camera-relative movement and the look direction.</summary>
    public void SetCamera(Transform? camera) => cam = camera;

    public void UpdateStats()
    {
        // A health or fly sprint stat of zero or less leaves the present value alone, while
        // regeneration and the three defences are overwritten even by zero.
        float health = stats.GetPlayerStat(StatsList.Health);
        if (health > 0f) Health.Setup(health, health);
        Health.RegenPerSecond = stats.GetPlayerStat(StatsList.HealthRegeneration);
        float fly = stats.GetPlayerStat(StatsList.SuperFlySprintStaminaCost);
        if (fly > 0f) StaminaPerFlySprint = fly;
        Defence.SetValue(DamageType.Bullet, stats.GetPlayerStat(StatsList.BulletsDefence));
        Defence.SetValue(DamageType.Energy, stats.GetPlayerStat(StatsList.EnergyDefence));
        Defence.SetValue(DamageType.Explosion, stats.GetPlayerStat(StatsList.ExplosionsDefence));
        animController?.UpdatePlayerStats();
    }

    public void ChangeStaminaForJump()
    {
        stats.stamina.Change(-StaminaPerJump);
        StaminaRefillDelay = StaminaRefillDelayTimeout;
    }

    public void ResetMoveState()
    {
        // Changes only the base state; state itself follows when DecideMoveState next runs.
        defMoveState = MoveState.Default;
        animController?.ResetDrag();
    }

    public void ResetRotation()
    {
        float yaw = Quat.ToEuler(transform.rotation).Y;
        transform.rotation = Quat.Euler(0f, yaw, 0f);
    }

    // ---- the step ------------------------------------------------------------------------------

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        ApplyOverHeight();
        // Swimming comes before drowning because CheckDrowning reads IsSwiming. Both run ahead of
        // the Remote exit, so they also apply to a remote player.
        IsSwiming = CheckSwiming();
        IsDrowning = CheckDrowning();
        UpdateDangerNotice();
        UpdateWaterEffect();
        if (Remote || animController == null) return;

        var c = ReadControls();
        inputs.crouch = c.crouch;
        inputs.moveInput = c.move;
        inputs.sprint = c.sprint;
        inputs.reset = c.reset;
        inputs.jump = c.jump;
        inputs.shootRope = c.shootRope;
        inputs.fly = c.fly;
        walkHeld = c.walk;
        fireHeld = c.fire;
        aimHeld = c.aim;

        // Must precede the movement below: it can cancel the sprint and push the stick fully
        // forward in inputs.
        ProceedStamina();
        Health.DoFixedUpdate();
        // A controller that walks him to chosen targets moves him instead of the stick, except on his walk to a car's door.
        if (DrivenByTargets && !MoveToCar) return;
        move = MoveToCarFunction(inputs.moveInput);
        Footsteps();

        // Clamped before the pace is applied, so a diagonal (1,1) of length 1.41 becomes 1 and
        // then 0.5 at a walk. Clamping afterwards would let 0.71 through.
        if (move.Length() > 1f) move = Vector3.Normalize(move);
        // The walk key inverts the default: with WalkByDefault it speeds him up to 1, otherwise it
        // slows him to 0.5.
        float walk = WalkByDefault ? (walkHeld ? 1f : 0.5f) : (walkHeld ? 0.5f : 1f);
        move *= walk;

        if (inputs.reset) Resurrect();

        bool attack = fireHeld && !Dead && animController.CanShootInCurrentState;
        bool aimRanged = aimHeld && !Dead && !inputs.shootRope && (animController.AnimOnGround || defMoveState == MoveState.Fly)
            && GetWeaponType() == WeaponArchetype.Ranged;
        FollowAutoAim(attack);
        if (UpdateAttackState(attack).CanAttack) Attack();
        var old = state;
        DecideMoveState(aimRanged);
        FollowMoveState(old);
        // Written back from the chosen state, so an aim that lost to a sprint is dropped here too.
        attackState.Aim = state is MoveState.Aim or MoveState.FlyAim;
        Aim(attackState.Aim);
        lookPos = transform.position + LookVector * LookDistance;
        // Clears the attack fields before charInput takes them, so the motor receives no aim or
        // attack while he swims or walks to a car.
        if (IsSwiming || MoveToCar)
        {
            attackState.Aim = attackState.CanAttack = false;
            attackState.MeleeAttackState = MeleeAttackState.None;
            attackState.RangedAttackState = RangedAttackState.None;
        }

        // camMove carries the world direction with the walking pace applied, while inputMove
        // carries the stick as ProceedStamina left it.
        charInput.camMove = move;
        charInput.crouch = state == MoveState.Crouch;
        charInput.inputMove = new Vector3(inputs.moveInput.X, inputs.moveInput.Y, 0f);
        charInput.jump = inputs.jump && !MoveToCar;
        charInput.lookPos = lookPos;
        charInput.die = Dead;
        charInput.reset = inputs.reset;
        charInput.smoothAimRotation = charInput.aimTurn = false;
        charInput.sprint = inputs.sprint && !MoveToCar;
        charInput.AttackState = attackState;
        charInput.shootRope = inputs.shootRope;
        charInput.fly = defMoveState == MoveState.Fly;
        animController.Move(charInput);
    }

    /// <summary>The stick turned into a world direction on the ground plane, relative to the camera.</summary>
    protected Vector3 CameraRelativeMove(Vector2 stick)
    {
        // Without a camera the stick follows the hero's own axes.
        if (cam == null) return transform.right * stick.X + transform.forward * stick.Y;
        var f = cam.forward;
        // Flattened and normalized so that the camera's pitch does not slow him: looking 60
        // degrees down, a forward of (0,-0.87,0.5) becomes (0,0,1).
        camForward = Vec3.Normalized(new Vector3(f.X, 0f, f.Z));
        var r = Vec3.Normalized(new Vector3(cam.right.X, 0f, cam.right.Z));
        return camForward * stick.Y + r * stick.X;
    }

    private void DecideMoveState(bool aimRanged)
    {
        // The first match wins: sprint, aim, crouch, flight toggle, then the base state. A sprint
        // in the air without flight gives Default, and a held fly button disables the sprint
        // branch so that the toggle can be reached.
        if (inputs.sprint && !inputs.fly && !needToSwitchDefMoveState)
            state = defMoveState == MoveState.Fly ? MoveState.FlySprint : animController!.AnimOnGround ? MoveState.Sprint : MoveState.Default;
        else if ((attackState.Aim || aimRanged) && !needToSwitchDefMoveState)
            state = IsFlying ? MoveState.FlyAim : MoveState.Aim;
        else if (inputs.crouch && !needToSwitchDefMoveState)
            state = MoveState.Crouch;
        else if (animController!.useSuperFly && inputs.fly && animController.CanStartSuperFly)
        {
            if (Time.time - moveStateSwitchTime > FlyToggleDelay)
            {
                if (defMoveState == MoveState.Fly) ResetMoveState(); else defMoveState = MoveState.Fly;
                needToSwitchDefMoveState = true;
                moveStateSwitchTime = Time.time;
            }
        }
        else
        {
            needToSwitchDefMoveState = false;
            state = defMoveState;
        }
    }

    /// <summary>The controls panel and the camera's configuration follow the move state.</summary>
    private void FollowMoveState(MoveState old)
    {
        // Only Fly and Default switch the panel; the other states keep the one already shown.
        if (state != old && state == MoveState.Fly) Game.UI.Controls.SetControlsSubPanel(Game.UI.ControlsType.Character, 1);
        else if (state != old && state == MoveState.Default) Game.UI.Controls.SetControlsSubPanel(Game.UI.ControlsType.Character, 0);

        var mode = CameraManager.Instance?.GetCurrentCameraMode();
        if (mode == null) return;
        bool walls = animController!.FlyNearWalls;
        // Reacts only when the wall contact begins or ends, with nearWalls remembering the last
        // answer. If the state changes in the same step, the configuration chosen below is applied
        // last and wins.
        if (walls && !nearWalls) { mode.SetCameraConfigMode("SuperFlyNearWalls"); nearWalls = true; }
        else if (!walls && nearWalls) { mode.SetCameraConfigMode(state == MoveState.FlySprint ? "SuperFlySprint" : "SuperFly"); nearWalls = false; }
        if (state == old) return;
        string? config = state switch
        {
            MoveState.Default => "Default",
            MoveState.Crouch => "Crouch",
            MoveState.Sprint => "Sprint",
            MoveState.Fly => "SuperFly",
            MoveState.FlySprint => "SuperFlySprint",
            MoveState.Aim or MoveState.FlyAim => attackState.RangedAttackState != RangedAttackState.None ? "Aim" : "MeleeAim",
            _ => null,
        };
        if (config != null) mode.SetCameraConfigMode(config);
        var effects = Game.Character.CameraEffects.EffectManager.GetOrCreate();
        // The shake loops, so leaving Sprint has to stop it.
        if (state == MoveState.Sprint) { var shake = effects.Create<Game.Character.CameraEffects.SprintShake>(); shake.Loop = true; shake.Play(); }
        else if (old == MoveState.Sprint) effects.GetComponent<Game.Character.CameraEffects.SprintShake>()?.Stop();
    }

    private void ProceedStamina()
    {
        var stamina = stats.stamina;
        float cost = defMoveState == MoveState.Fly ? StaminaPerFlySprint : StaminaPerSprint;
        float dt = Time.deltaTime;
        StaminaRefillDelay -= dt;
        if (StaminaRefillDelay <= 0f && !inputs.sprint && !inputs.jump && animController!.GetForwardAmount() < 2f && !IsSwiming)
            stamina.DoFixedUpdate();
        if (IsSwiming) stamina.Change(-StaminaPerSwim * dt);
        // The cost per second is compared with the whole pool, so at a cost of 0.4 a sprint ends
        // once less than 0.4 is left.
        if (cost > stamina.Current) inputs.sprint = false;
        if (inputs.sprint && animController!.GetForwardAmount() > 0f && !SprintBlocked)
        {
            stamina.Change(-cost * dt);
            StaminaRefillDelay = StaminaRefillDelayTimeout;
        }
        // A sprint runs forward even with the stick released; only the sideways part stays his.
        if (inputs.sprint) inputs.moveInput = new Vector2(inputs.moveInput.X, 1f);

        staminaWarning = stamina.Current < stamina.Max * LowStaminaShare;
        if (StaminaAduioSource != null)
        {
            if (staminaWarning && !StaminaAduioSource.isPlaying) StaminaAduioSource.Play();
            else if (!staminaWarning && StaminaAduioSource.isPlaying) StaminaAduioSource.Stop();
        }
    }

    /// <summary>Held against a wall or a prop a sprint goes nowhere, and costs nothing.</summary>
    private bool SprintBlocked
    {
        get
        {
            // On the ground only horizontal speed counts, so sliding down a wall is still blocked.
            // With no body the speed is zero, which also counts as blocked.
            var v = MainRigidbody()?.velocity ?? Vector3.Zero;
            return IsFlying ? v.Length() < BlockedSprintSpeed : new Vector2(v.X, v.Z).Length() < BlockedSprintSpeed;
        }
    }

    // ---- water ---------------------------------------------------------------------------------

    protected bool CheckSwiming()
    {
        var sensor = Sensor;
        if (IsFlying || IsTransformer || sensor == null || !sensor.InWater) return false;
        var pos = MainRigidbody()?.position ?? transform.position;
        // The sign of SwimOffset does not matter: with the surface at 10 and an offset of -1.5 or
        // 1.5, he swims below 8.5.
        if (pos.Y >= sensor.CurrWaterSurfaceHeight - MathF.Abs(SwimOffset)) return false;
        // Must be the base version: the override below calls CheckSwiming, and the two would
        // recurse without end.
        base.Swim();
        return true;
    }

    public override void Swim() => IsSwiming = CheckSwiming();

    public bool CheckDrowning()
    {
        var sensor = Sensor;
        if (sensor == null || !sensor.InWater || IsFlying) return false;
        // A transformer drowns in water at once; otherwise he must be swimming with no stamina
        // left.
        if (!(IsTransformer || (IsSwiming && stats.stamina.Current <= 0f))) return false;
        // Asking also hurts: each true result deals one frame's share of damage, so an extra call
        // per step would raise the rate.
        OnHit(DamageType.Water, null, DamagePerDrow * Time.deltaTime, Vector3.Zero, Vector3.Zero, 0f);
        return true;
    }

    private void UpdateWaterEffect()
    {
        if (WaterEffect == null) return;
        var sensor = Sensor;
        // Flying above water also shows the effect, placed at the surface height beneath him.
        if (sensor != null && (sensor.InWater || (sensor.AboveWater && IsFlying)))
        {
            WaterEffect.Play(true);
            var p = transform.position;
            WaterEffect.transform.position = new Vector3(p.X, sensor.CurrWaterSurfaceHeight, p.Z);
        }
        else WaterEffect.Play(false);
    }

    // ---- footsteps -----------------------------------------------------------------------------

    public override void Footsteps()
    {
        if (IsFlying) { FlightSound(); return; }
        StopFlightSound();
        base.Footsteps();
    }
}
