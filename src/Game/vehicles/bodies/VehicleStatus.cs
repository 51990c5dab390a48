using System.Collections;
using System.Numerics;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.Character.Extras;
using Game.GlobalComponent;
using Game.Managers;

namespace Game.Vehicle;

/// <summary>
/// A vehicle's health: smoke thickening in steps as it falls, fire once it is critical, and on death the
/// driver's death, an explosion, a wreck that loses its wheels, and the vehicle back to the pool.
/// </summary>
public class VehicleStatus : HitEntity
{
    public enum SmokeState { None = 0, Low = 1, Medium = 2, Critical = 3 }

    [Serializable]
    public sealed class Smoke
    {
        public SmokeState SmokeState;
        public GameObject? SmokeParticle;
    }

    /// <summary>Health fraction above which each state holds, tried in order.</summary>
    public static readonly IReadOnlyList<(float fraction, SmokeState state)> SmokeRates =
        [(0.7f, SmokeState.None), (0.5f, SmokeState.Low), (0.2f, SmokeState.Medium), (0f, SmokeState.Critical)];

    public const float DeadVelocity = 250000f;
    public const float CorpseVelocityPower = 10f;
    public const float BurnDamage = 10f;
    public const float BurnPeriod = 1f;

    public bool IsArmored;
    public List<Collider> AdditionalColliders = new();
    public GameObject? DestroyReplace;
    public Vector3 DestroyOffset;
    public GameObject? SmokePoint;
    public List<Smoke> CarSmokes = new();
    public GameObject? Explosion;
    public float ReplacementDestroyTime = 5f;
    [NotCopied] private DrivableVehicle? rootDrivableVehicle;
    [NotCopied] private SmokeState currentSmokeState;
    [NotCopied] private GameObject? rootObject;
    [NotCopied] private GameObject? destroyedObject;
    [NotCopied] private GameObject? currentSmoke;
    [NotCopied] private ParticleSystem[] currentSmokeParticleSystems = [];
    [NotCopied] private bool burned;
    [NotCopied] private readonly List<IgnoreCollision> ignoreCollisionsInstance = new();
    [NotCopied] private Coroutine? burning;

    public VehicleStatus() => HitEffect = HitEffectType.Sparks;

    public SmokeState CurrentSmokeState => currentSmokeState;
    public bool Burned => burned;
    public bool Initialized { get; private set; }
    public GameObject? DestroyedObject => destroyedObject;
    public DrivableVehicle? RootVehicle => rootDrivableVehicle ??= GetComponentInParent<DrivableVehicle>();

    /// <summary>Current ÷ maximum health, to one decimal, halves to even.</summary>
    public float HealthProcent => Health.Max > 0f ? MathF.Round(Health.Current / Health.Max, 1, MidpointRounding.ToEven) : 0f;

    public HitEntity? GetVehicleDriver() => RootVehicle?.CurrentDriver;

    protected override void OnEnable()
    {
        if (rootObject == null)
        {
            rootDrivableVehicle = GetComponentInParent<DrivableVehicle>();
            rootObject = rootDrivableVehicle != null ? rootDrivableVehicle.gameObject : gameObject;
        }
        PoolManager.InstanceOrNull?.AddBeforeReturnEvent(rootObject, BeforeReturn);
    }

    private void BeforeReturn(GameObject _)
    {
        Dead = false;
        burned = false;
        Health.Setup();
        EntityManager.Instance.Register(this);
        UpdateSmokeState();
    }

    protected override void Start() => Initialization(false);

    public override void Initialization(bool setUpHealth)
    {
        base.Initialization(setUpHealth);
        if (setUpHealth)
        {
            Health.Current = Health.Max;
            UpdateSmokeState();
        }
        Dead = false;
        Initialized = true;
        if (MainCollider == null) MainCollider = GetComponent<Collider>();
    }

    public override void OnHit(DamageType damageType, HitEntity? owner, float damage, Vector3 hitPos, Vector3 hitVector, float defenceReduction)
    {
        bool playerInside = PlayerInside;
        base.OnHit(damageType, owner, damage, hitPos, hitVector, defenceReduction);
        if (playerInside)
        {
            if (PlayerInteractionsManager.Instance?.Player is { IsTransformer: true }) return;
            UpdateSmokeState();
            if (currentSmokeState == SmokeState.Critical) IgniteCar();
            return;
        }
        UpdateSmokeState();
        if (currentSmokeState == SmokeState.Critical) IgniteCar();
        if (owner is Player) WorsenRelations();
    }

    private bool PlayerInside
    {
        get
        {
            var hub = PlayerInteractionsManager.Instance;
            return hub != null && hub.inVehicle && hub.LastDrivableVehicle != null && hub.LastDrivableVehicle == RootVehicle;
        }
    }

    public void WorsenRelations()
    {
        if (GetVehicleDriver() is { } driver) FactionsManager.InstanceOrNull?.PlayerAttackHuman(driver);
    }

    private VehicleController? Controller => RootVehicle?.controller ?? GetComponentInParent<DrivableVehicle>()?.GetComponentInChildren<VehicleController>();

    public void IgniteCar()
    {
        if (!gameObject.activeInHierarchy || burned) return;
        burned = true;
        Controller?.DisableEngine();
        burning = StartCoroutine(CarBurned());
    }

    public IEnumerator CarBurned()
    {
        var wait = new WaitForSeconds(BurnPeriod);
        while (true)
        {
            OnHit(DamageType.Instant, null, BurnDamage, transform.position, transform.up, 0f);
            yield return wait;
        }
    }

    public void Repair(float amount)
    {
        Health.Change(amount);
        if (Health.Current > Health.Max) Health.Current = Health.Max;
        UpdateSmokeState();
        if (!burned) return;
        Controller?.EnableEngine();
        StopAllCoroutines();
        burning = null;
        burned = false;
    }

    public override void SpecifficEffect(Vector3 hitPos) => SparksHitEffect.Instance?.Emit(hitPos);

    public void SetCameraIgnoreCollision()
    {
        ignoreCollisionsInstance.Add(gameObject.AddComponent<IgnoreCollision>());
        foreach (var c in AdditionalColliders)
            if (c != null) ignoreCollisionsInstance.Add(c.gameObject.AddComponent<IgnoreCollision>());
        if (rootObject != null) PoolManager.InstanceOrNull?.AddBeforeReturnEvent(rootObject, RemoveIgnoreBeforeReturn);
    }

    private void RemoveIgnoreBeforeReturn(GameObject _) => RemoveCameraIgnoreCollision();

    public void RemoveCameraIgnoreCollision()
    {
        foreach (var m in ignoreCollisionsInstance)
            if (m != null) Destroy(m);
        ignoreCollisionsInstance.Clear();
    }

    public int CameraIgnoreCount => ignoreCollisionsInstance.Count;

    /// <summary>The state of the first rate whose fraction lies below h; at 0 or below the state stays.</summary>
    public SmokeState CalculateSmokeState(float currentHpProcent)
    {
        foreach (var (fraction, state) in SmokeRates)
            if (fraction < currentHpProcent) return state;
        return currentSmokeState;
    }

    public GameObject? GetCurrentSmoke(SmokeState state) => CarSmokes.FirstOrDefault(s => s.SmokeState == state)?.SmokeParticle;

    public void UpdateSmokeState()
    {
        if (SmokePoint == null) return;
        var next = CalculateSmokeState(HealthProcent);
        if (next == currentSmokeState) return;
        currentSmokeState = next;
        var pool = PoolManager.InstanceOrNull;
        if (currentSmoke != null)
        {
            foreach (var ps in currentSmokeParticleSystems) ps.Stop();
            if (pool?.ReturnToPool(currentSmoke) != true) Destroy(currentSmoke);
            currentSmoke = null;
        }
        if (GetCurrentSmoke(next) is not { } template || pool == null) return;
        currentSmoke = pool.GetFromPool(template);
        currentSmoke.transform.SetParent(SmokePoint.transform, false);
        currentSmoke.transform.localPosition = Vector3.Zero;
        currentSmoke.transform.localRotation = Quaternion.Identity;
        currentSmokeParticleSystems = currentSmoke.GetComponentsInChildren<ParticleSystem>(true);
        foreach (var ps in currentSmokeParticleSystems) ps.Play();
    }

    public GameObject? CurrentSmoke => currentSmoke;

    /// <summary>The player's robot-car is first offered a heal for an advert; every other death is final.</summary>
    public override void OnDie()
    {
        var ads = HostSingleton<HelpfullAdsManager>.Get();
        if (ads != null && PlayerInside && PlayerInteractionsManager.Instance?.Player is { IsTransformer: true })
        {
            ads.OfferAssistance(HelpfullAdsType.Heal, OnDieAction);
            return;
        }
        OnDieAction(false);
    }

    public void OnDieAction(bool notDie)
    {
        if (notDie || Dead) return;
        if (GetVehicleDriver() is { } driver)
        {
            driver.LastHitOwner = LastHitOwner;
            if (LastHitOwner is Player) FactionsManager.InstanceOrNull?.CommitedACrime();
            driver.Die(LastHitOwner);
        }
        base.OnDie();
        if (DestroyReplace == null || Explosion == null) return;
        var pool = PoolManager.Instance;
        var root = (rootObject ?? gameObject).transform;
        var wreck = pool.GetFromPool(DestroyReplace, root.position + DestroyOffset, root.rotation);
        if (wreck.GetComponent<Rigidbody>() is { } body)
        {
            body.AddForce(Vector3.UnitY * DeadVelocity);
            body.AddForce(LastHitVector * LastDamage);
            body.AddTorque(new Vector3(Spin(), Spin(), Spin()));
        }
        destroyedObject = wreck;
        if (wreck.GetComponent<DestroyedCar>() is { } destroyed)
        {
            destroyed.Init();
            destroyed.DeInitWithDelay(ReplacementDestroyTime);
        }
        else pool.ReturnToPoolWithDelay(wreck, ReplacementDestroyTime);
        var blast = pool.GetFromPool(Explosion, root.position, Quaternion.Identity);
        blast.GetComponent<Game.Effects.Explosion>()?.Init(LastHitOwner, [wreck, gameObject]);
        DeInitOnExplosion();
    }

    private static float Spin() => Cityborne.Engine.Random.Range(-DeadVelocity, DeadVelocity);

    public void DeInitOnExplosion()
    {
        var vehicle = RootVehicle;
        var pool = PoolManager.InstanceOrNull;
        var player = rootObject?.GetComponentInChildren<Player>(true);
        if (player != null && vehicle != null) ThrowOutDeadPlayer(player, vehicle);
        if (vehicle != null)
        {
            // The controller goes at once: the car is pooled before a get-out animation could end.
            var held = vehicle.controller;
            vehicle.GetOut();
            held?.FinishDeInitNow();
            vehicle.DeInit();
        }
        if (rootObject?.GetComponentInChildren<CarSpecific>() is { } doors) pool?.ReturnToPool(doors);
        if (currentSmoke != null) { pool?.ReturnToPool(currentSmoke); currentSmoke = null; currentSmokeState = SmokeState.None; }
        if (rootObject != null && pool?.ReturnToPool(rootObject) != true) rootObject.SetActive(false);
    }

    private static void ThrowOutDeadPlayer(Player player, DrivableVehicle vehicle)
    {
        var right = Vector3.Normalize(vehicle.transform.right);
        player.transform.SetParent(null, true);
        player.transform.position -= right;
        player.Die();
        if (!player.IsTransformer && player.GetCurrentRagdoll() is { } ragdoll)
            foreach (var b in ragdoll.GetComponentsInChildren<Rigidbody>()) b.velocity += right * -CorpseVelocityPower;
        PlayerInteractionsManager.Instance?.ResetGetInOutButtons();
    }
}
