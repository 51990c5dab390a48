/*
 * Runs a humanoid's body from setup through knock-down to death. Awake builds the slow timer that
 * FixedUpdate advances and that calls VelocityCheck; FixedUpdate also refreshes IsInWater and
 * clears a ragdoll whose time is up. Hard contacts, excessive horizontal speed and death lead to
 * ReplaceOnRagdoll, which stores currentRagdoll and deactivates this object. Swim and Footsteps do
 * nothing without the surface sensor, which is reached through animController, so OnEnable or
 * ScriptsInitialization must have found that component first.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.Stats;
using Game.GlobalComponent;
using Game.Managers;

namespace Game.Character.CharacterController;

/// <summary>
/// The humanoid layer over the damage model: ragdoll switch, swimming and drowning, knock-down by
/// hard contacts and by excessive speed, footsteps, invulnerability grants and the attack state.
/// </summary>
public partial class Human : HitEntity
{
    public const float OnBackCollisionRelativeForceCouter = 2f;
    public const float OnBigDynamicCollisionForceCounter = 3f;
    /// <summary>
    /// A ragdoll's launch speed is LastHitVector times the last damage, capped at VelocityTreshold
    /// and divided by this: damage 25 gives a factor of 5, while damage 100 is cut to 35 and gives
    /// 7.
    /// </summary>
    public const float VelocityReduction = 5f;
    public const float VelocityTreshold = 35f;
    public const float AlarmShoutRange = 20f;
    public const float MinVelocityToFall = 22f;
    public const float CheckSpeedTime = 2f;
    public const float lowInputMultiplier = 4f;
    public const float MinPlayerHealthToHealthPack = 50f;
    public const float VelocityCheckPeriod = 1f;
    public const string HipsBoneName = "mixamorig:Hips";
    public const string SpineBoneName = "mixamorig:Spine";
    public const string HipsPath = HipsBoneName + "/" + SpineBoneName;

    public delegate void RagdollEvent(RagdollWakeUper? wakeUper);

    /// <summary>
    /// Both stay -1 until the first Awake fills them from GameLayers, and all humans share them.
    /// </summary>
    private static int characterLayerNumber = -1, bigDynamicLayerNumber = -1;

    public AudioSource? AudioSource;
    public AudioClip[] footsteps = [];
    public bool IsSwiming, IsDrowning;
    public AudioClip[] SwimSplashes = [];
    public float SwimOffset = -1.6f;
    public float SwimLerpMult = 5f;
    public float DamagePerDrow = 10f;
    public ParticleSystem? WaterEffect;
    public RagdollWakeUper? RagdollWakeUper;
    public float DestroyTime;
    public int LayerNumber = 12;
    public GameObject? rootModel;
    /// <summary>
    /// When set, the ReplaceOnRagdoll overloads without an out parameter ignore requests that allow
    /// waking up, so contacts and speed don't turn this human into a ragdoll.
    /// </summary>
    public bool IsTransformer;
    public float ContactKnockingTreshold = 10f;

    /// <summary>
    /// Held from ReplaceOnRagdoll until ClearCurrentRagdoll. OnDieSpecific tests it so that dying
    /// with a ragdoll already in place doesn't start a second switch.
    /// </summary>
    [NotCopied] protected GameObject? currentRagdoll;
    [NotCopied] protected GameObject? specificRagdoll;
    [NotCopied] protected RagdollDrowning? ragdollDrowning;
    /// <summary>
    /// Game time at which FixedUpdate clears the ragdoll; 0 means nothing is scheduled.
    /// </summary>
    [NotCopied] protected float DestroyRagdollTime;
    [NotCopied] protected AnimationController? animController;
    [NotCopied] private int rdCollInvulCount, rdExpInvulCount;
    [NotCopied] protected float timeToClipEnd;
    [NotCopied] protected int footstepIndex, SplashIndex;
    [NotCopied] protected SlowUpdateProc? slowUpdateProc;
    [NotCopied] protected Vector3 lastPosition;
    [NotCopied] protected Vector3 velocityDamage;
    [NotCopied] protected float checkSpeedTimer;
    [NotCopied] protected Rigidbody? mainRigidbody;
    /// <summary>
    /// UpdateAttackState resets and returns this same object, so a reference kept by a caller
    /// changes with the next step.
    /// </summary>
    [NotCopied] protected readonly AttackState attackState = new();
    [NotCopied] private bool remote;

    public event RagdollEvent? OnRagdoll;

    public GameObject? CurrentRagdoll => currentRagdoll;
    public GameObject? SpecificRagdoll { get => specificRagdoll; set => specificRagdoll = value; }
    public bool Remote { get => remote; set => remote = value; }
    public AnimationController? AnimController => animController;
    public AttackState AttackState => attackState;

    public bool RDCollInvul { get => rdCollInvulCount > 0; set => Grant(ref rdCollInvulCount, value); }
    public bool RDExpInvul { get => rdExpInvulCount > 0; set => Grant(ref rdExpInvulCount, value); }
    public bool RDFullInvul
    {
        get => RDCollInvul && RDExpInvul;
        set { RDCollInvul = value; RDExpInvul = value; }
    }

    /// <summary>
    /// Counts overlapping grants: after two sets to true, protection ends only at the second set to
    /// false. The floor at zero keeps a surplus false from cancelling a later grant.
    /// </summary>
    private static void Grant(ref int count, bool on) => count = on ? count + 1 : Math.Max(0, count - 1);

    public static int CharacterLayer => characterLayerNumber;
    public static int BigDynamicLayer => bigDynamicLayerNumber;

    // ---- lifecycle ----------------------------------------------------------------------------

    protected override void Awake()
    {
        base.Awake();
        slowUpdateProc = new SlowUpdateProc(VelocityCheck, VelocityCheckPeriod);
        lastPosition = transform.position;
        if (characterLayerNumber == -1) characterLayerNumber = GameLayers.Character;
        if (bigDynamicLayerNumber == -1) bigDynamicLayerNumber = GameLayers.BigDynamic;
        if (RagdollWakeUper != null) PoolManager.InstanceOrNull?.InitPoolingPrefab(RagdollWakeUper.gameObject, 2);
    }

    protected override void OnEnable()
    {
        // An object enabled again may stand far from where it was; without this the jump would
        // count as travel and VelocityCheck could knock the human down. The timer below adds a
        // grace time for the same check.
        lastPosition = transform.position;
        checkSpeedTimer = CheckSpeedTime;
        animController ??= GetComponent<AnimationController>();
    }

    public override void Initialization(bool setUpHealth)
    {
        base.Initialization(setUpHealth);
        if (rootModel == null)
        {
            var own = GetComponent<Animator>();
            // The loop doesn't stop at a match, so with several child animators the last one found
            // becomes the model.
            foreach (var a in GetComponentsInChildren<Animator>())
                if (a != own) rootModel = a.gameObject;
        }
        InitializationWithoutHPAndAnimator();
        AudioInitialize();
    }

    public void InitializationWithoutHPAndAnimator() => ScriptsInitialization();

    public void ScriptsInitialization()
    {
        animController = GetComponent<AnimationController>();
        mainRigidbody ??= GetComponent<Rigidbody>();
    }

    public void AudioInitialize() => AudioSource ??= GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();

    public void SetRootModel(GameObject model) => rootModel = model;

    public virtual void Init()
    {
        Health.Setup();
        Dead = false;
        DiedEventClear();
        EntityManager.Instance.Register(this);
    }

    public virtual void DeInit() => ClearCurrentRagdoll();

    public virtual Rigidbody? MainRigidbody() => mainRigidbody ??= GetComponent<Rigidbody>();

    protected SurfaceSensor? Sensor => animController?.SurfaceSensor;

    protected override void FixedUpdate()
    {
        slowUpdateProc?.ProceedOnFixedUpdate();
        var sensor = Sensor;
        if (sensor != null) IsInWater = sensor.InWater;
        if (DestroyRagdollTime != 0f && Time.time >= DestroyRagdollTime)
        {
            ClearCurrentRagdoll();
            DestroyRagdollTime = 0f;
        }
    }

    // ---- damage --------------------------------------------------------------------------------

    public override void OnHit(Game.Character.CharacterController.DamageType damageType, HitEntity? owner, float damage, Vector3 hitPos, Vector3 hitVector, float defenceReduction)
    {
        base.OnHit(damageType, owner, damage, hitPos, hitVector, defenceReduction);
        if (owner != null) EntityManager.Instance.OverallAlarm(owner, this, transform.position, AlarmShoutRange);
    }

    public override void Drowning(float waterHight, float drowningDamageMult)
    {
        if (Dead) return;
        // The damage is a rate per second: at 10 with a multiplier of 1, a step of 0.02 s costs
        // 0.2.
        OnHit(DamageType.Water, null, DamagePerDrow * drowningDamageMult * Time.deltaTime, Vector3.Zero, Vector3.Zero, 0f);
    }

    public override void OnDie()
    {
        if (Dead) return;
        base.OnDie();
        // An object already under the pool's transform gets no pickup or ragdoll and isn't
        // returned to the pool again.
        if (IsInPoolContainer) return;
        DropPickup();
        OnDieSpecific();
    }

    private bool IsInPoolContainer
    {
        get
        {
            var pool = PoolManager.InstanceOrNull;
            return pool != null && transform.IsChildOf(pool.transform);
        }
    }

    protected virtual void OnDieSpecific()
    {
        // The ragdoll comes before the return to the pool because it takes its pose, position and
        // parent from this object while it still stands in the world.
        if (currentRagdoll == null) ReplaceOnRagdoll(false, IsInWater);
        PoolManager.InstanceOrNull?.ReturnToPool(gameObject);
    }

    /// <summary>Pickups on death belong to the pickup service; nothing drops until it exists.</summary>
    protected virtual void DropPickup() { }

    // ---- knock-down -----------------------------------------------------------------------------

    protected override void OnCollisionEnter(Collision collision) => OnContact(collision);

    /// <summary>
    /// A hard contact hits the human with the force of the impact and knocks it down. The force is
    /// taken by magnitude: its sign only says which side reports the contact, and a signed damage would heal.
    /// </summary>
    protected virtual void OnContact(Collision collision)
    {
        if (RagdollWakeUper == null || IsInWater || collision.contactCount == 0) return;
        var contact = collision.GetContact(0);
        var rel = collision.relativeVelocity;
        float force = MathF.Abs(Vector3.Dot(rel, contact.normal));
        if (collision.gameObject.layer == bigDynamicLayerNumber && this is not Player) force *= OnBigDynamicCollisionForceCounter;
        // The multipliers stack. A straight impact at speed 4 has force 4, below the default
        // threshold of 10; a big dynamic object raises it to 12 for a non-player, and a relative
        // velocity within about 78 degrees of the facing direction doubles that to 24. The length
        // test keeps a zero vector out of Normalize, which would give NaN.
        if (rel.LengthSquared() > 0f && Vector3.Dot(transform.forward, Vector3.Normalize(rel)) > 0.2f) force *= OnBackCollisionRelativeForceCouter;
        if (force < ContactKnockingTreshold) return;
        OnHit(DamageType.Collision, FindCollisionDriver(collision), force, contact.point, Vec3.Normalized(contact.normal), 0f);
        ContactSpecific();
    }

    protected virtual void ContactSpecific()
    {
        // The hit just dealt may have killed the human, and death brings its own ragdoll.
        // Invulnerability here spares only the knock-down, since the damage is already applied.
        if (Dead || RDCollInvul) return;
        ReplaceOnRagdoll(true, false);
    }

    /// <summary>The driver of a vehicle that hit the human; vehicles come with their subsystem.</summary>
    public virtual HitEntity? FindCollisionDriver(Collision collision) => null;

    protected virtual void VelocityCheck()
    {
        var pos = transform.position;
        float elapsed = slowUpdateProc?.DeltaTime ?? VelocityCheckPeriod;
        var d = pos - lastPosition;
        // Height is left out, so a straight drop gives speed 0. Moving 30 units sideways in 1 s
        // gives 30, which is over MinVelocityToFall.
        float speed = elapsed > 0f ? new Vector2(d.X, d.Z).Length() / elapsed : 0f;
        // Updated even during the grace time, so the first check that counts measures one period
        // and not the whole wait. With periods of exactly 1 s, the 2 s timer uses up two checks
        // and the third can knock down.
        lastPosition = pos;
        if (checkSpeedTimer > 0f)
        {
            checkSpeedTimer -= elapsed;
            return;
        }
        if (speed > MinVelocityToFall && !RDCollInvul) ReplaceOnRagdoll(true, false);
    }

    // ---- water and feet -------------------------------------------------------------------------

    public virtual void Swim()
    {
        var sensor = Sensor;
        if (sensor == null) return;
        var body = MainRigidbody();
        var pos = body?.position ?? transform.position;
        var target = new Vector3(pos.X, sensor.CurrWaterSurfaceHeight + SwimOffset, pos.Z);
        // Only the height changes. At the default multiplier of 5 and a step of 0.02 s the factor
        // is 0.1, a tenth of the remaining gap; the clamp stops a long step from overshooting the
        // target.
        var next = Vec3.Lerp(pos, target, Mathf.Clamp01(SwimLerpMult * Time.deltaTime));
        if (body != null) body.position = next; else transform.position = next;
        PutAwayWeaponToSwim();
    }

    public virtual void Footsteps()
    {
        var sensor = Sensor;
        if (sensor == null || animController == null || AudioSource == null || footsteps.Length == 0) return;
        if (!sensor.AboveGround && !sensor.InWater) return;
        float pace = 2f * MathF.Max(MathF.Abs(animController.GetForwardAmount()), MathF.Abs(animController.GetStrafeAmount()));
        // Slow movement is stretched out: an input of 0.3 gives pace 0.6, cut to 0.15, and inputs
        // up to 0.2 end at 0.1 or less and stay silent. Full input keeps pace 2.
        if (pace <= 0.6f) pace /= lowInputMultiplier;
        if (pace <= 0.1f) return;
        if (!AudioSource.isPlaying)
        {
            // The remainder keeps the index valid if a shorter clip array has been assigned: index
            // 3 with two clips plays clip 1.
            var clip = footsteps[footstepIndex % footsteps.Length];
            AudioSource.clip = clip;
            AudioSource.Play();
            timeToClipEnd = clip?.length ?? 0f;
            return;
        }
        // Pace sets the step rate, as a clip of 0.5 s runs out in 0.25 s at pace 2.
        timeToClipEnd -= pace * Time.deltaTime;
        if (timeToClipEnd > 0f) return;
        footstepIndex = footstepIndex + 1 >= footsteps.Length ? 0 : footstepIndex + 1;
        SplashIndex = SplashIndex + 1 >= SwimSplashes.Length ? 0 : SplashIndex + 1;
        // PlayOneShot leaves AudioSource.clip as it was, so the interval keeps following the clip
        // started by Play, not the step or splash heard now.
        timeToClipEnd = AudioSource.clip?.length ?? 0f;
        var next = sensor.InWater && SwimSplashes.Length > 0 ? SwimSplashes[SplashIndex] : footsteps[footstepIndex];
        AudioSource.PlayOneShot(next);
        StepPlayed?.Invoke(sensor.InWater);
    }

    /// <summary>Raised with whether it was a splash each time a step sound plays.</summary>
    public event Action<bool>? StepPlayed;
}
