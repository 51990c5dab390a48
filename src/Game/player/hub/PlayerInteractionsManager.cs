using System.Collections;
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.Vehicle;

namespace Game.Character;

/// <summary>The get-in button's picture for each vehicle kind.</summary>
[Serializable]
public sealed class SpritesForGetInButton
{
    public Sprite? Car, Motorbike, Bicycle, Tank, Copter, Mech, Boat;

    /// <summary>The kind's sprite; null for a kind without one.</summary>
    public Sprite? For(VehicleType kind) => kind switch
    {
        VehicleType.Car => Car,
        VehicleType.Motorbike => Motorbike,
        VehicleType.Bicycle => Bicycle,
        VehicleType.Tank => Tank,
        VehicleType.Copter => Copter,
        VehicleType.Mech => Mech,
        VehicleType.Boat => Boat,
        _ => null,
    };
}

/// <summary>
/// The hub through which the rest of the game reaches the player: who and where he is, whether he sits in a
/// vehicle, the vehicle the get-in button enters, the get-in and get-out buttons, and teleports. The
/// entering and leaving sequences are further parts of this class.
/// </summary>
public sealed partial class PlayerInteractionsManager : Script
{
    public const float CandidateRange = 3f;
    public const float SlowUpdatePeriod = 0.1f;
    public const float ButtonDelay = 5f;
    public const float TeleportPollPeriod = 0.25f;
    public const string MissingButtonsWarning = "GetOutButton or GetInButton is not set";

    [NotCopied] public DrivableVehicle? LastDrivableVehicle;
    public float MovePlayerToVehicleSpeed = 10f;
    public float RotatePlayerToVehicleSpeed = 1f;
    [NotCopied] public bool MovePlayerToVehicle;
    [NotCopied] private Coroutine? m_TeleportCoroutine;
    public GameObject? GetInVehicleButton;
    public SpritesForGetInButton GetInSprites = new();
    public GameObject? GetOutVehicleButton;
    public GameObject? GetInMetroButton;
    [NotCopied] private bool forceEnter;
    [NotCopied] private readonly List<DrivableVehicle> vehiclesWithObstacles = new();
    [NotCopied] private readonly List<DrivableVehicle> nearestVehicles = new();
    [NotCopied] private bool outFromCar;
    [NotCopied] private bool currentStateForGetInButton;
    [NotCopied] private SlowUpdateProc? slowUpdateProc;
    [NotCopied] public bool inVehicle;
    [NotCopied] public bool sitInVehicle;
    [NotCopied] private Player? looseP;
    [NotCopied] private bool warnedMissingButtons;

    /// <summary>The quest hub's answer whether a massacre task runs (no vehicles then); none means never.</summary>
    [NonSerialized] public Func<bool>? MassacreTaskActive;

    /// <summary>The metro's answer whether the player rides it; none means no metro.</summary>
    [NonSerialized] public Func<bool>? PlayerInMetro;

    /// <summary>The scene's hub; found in the loaded scenes when read before it woke.</summary>
    public static PlayerInteractionsManager? Instance => HostSingleton<PlayerInteractionsManager>.GetOrFind();

    public static bool HasInstance => HostSingleton<PlayerInteractionsManager>.Get() != null;

    /// <summary>The current player, always the player manager's, so a switched model is seen at once.</summary>
    public Player? Player
    {
        get
        {
            var manager = PlayerManager.Instance;
            return manager != null && manager.Player != null ? manager.Player : looseP;
        }
        set
        {
            looseP = value;
            var manager = PlayerManager.Instance;
            if (manager != null && manager.Player == null) manager.Player = value;
        }
    }

    public AnimationController? animationController => PlayerManager.Instance?.AnimationController ?? Player?.AnimController;

    public IReadOnlyList<DrivableVehicle> NearestVehicles => nearestVehicles;
    public IReadOnlyList<DrivableVehicle> VehiclesWithObstacles => vehiclesWithObstacles;
    public bool OutFromCar => outFromCar;
    public bool ForceEnter { get => forceEnter; set => forceEnter = value; }
    public bool CurrentStateForGetInButton => currentStateForGetInButton;

    public bool IsPlayerInMetro => PlayerInMetro?.Invoke() ?? false;

    public bool InteractionsAllowed
    {
        get
        {
            if (MassacreTaskActive?.Invoke() == true) return false;
            var manager = PlayerManager.Instance;
            return manager == null || !manager.WeaponIsRecharging;
        }
    }

    public bool IsDrivingAVehicle() => LastDrivableVehicle != null && LastDrivableVehicle.controller != null;

    public Vector3 GetPlayerPosition()
    {
        if (IsDrivingAVehicle()) return LastDrivableVehicle!.transform.position;
        var player = Player;
        if (player == null) return Vector3.Zero;
        var hips = player.GetRagdollHips();
        return hips != null ? hips.position : player.transform.position;
    }

    public bool IsAbleToInteractWithVehicle() => LastDrivableVehicle != null && LastDrivableVehicle.IsAbleToEnter();

    // ---- lifecycle ------------------------------------------------------------------------------

    protected override void Awake() => HostSingleton<PlayerInteractionsManager>.TryPublish(this);

    protected override void OnDestroy() => HostSingleton<PlayerInteractionsManager>.Clear(this);

    protected override void Start() => slowUpdateProc = new SlowUpdateProc(SlowUpdate, SlowUpdatePeriod);

    protected override void FixedUpdate() => slowUpdateProc?.ProceedOnFixedUpdate();

    private void SlowUpdate()
    {
        if (!inVehicle) ChooseNearestVehicle();
    }

    protected override void Update() => MovePlayerToVehicleFunction();

    protected override void LateUpdate() => SeatSettlingStep();

    /// <summary>The final approach to the enter point, each frame (the entering sequence).</summary>
    partial void MovePlayerToVehicleFunction();

    /// <summary>The seat settling after all updates (the seated skeleton).</summary>
    partial void SeatSettlingStep();

    // ---- candidates -----------------------------------------------------------------------------

    public void NewNearestVehicle(DrivableVehicle vehicle)
    {
        if (!nearestVehicles.Contains(vehicle)) nearestVehicles.Add(vehicle);
    }

    public void AddObstacle(DrivableVehicle vehicle)
    {
        // The sensor offers the car every physics step while he walks to it: it is listed once.
        if (!vehiclesWithObstacles.Contains(vehicle) && vehicle.AddObstacle()) vehiclesWithObstacles.Add(vehicle);
    }

    public void RemoveObstacles()
    {
        foreach (var v in vehiclesWithObstacles)
            if (v != null) v.RemoveObstacle();
        vehiclesWithObstacles.Clear();
    }

    public void ClearNearestVehicle() => nearestVehicles.Clear();

    private float DistanceTo(DrivableVehicle vehicle, Vector3 from) => Vector3.Distance(from, vehicle.transform.position);

    /// <summary>
    /// Picks the vehicle of the get-in button: candidates 3 m or more away are dropped; among the nearer
    /// enterable ones that are not farther than the first in the list, the last in list order wins.
    /// </summary>
    public void ChooseNearestVehicle()
    {
        nearestVehicles.RemoveAll(v => v == null);
        var player = Player;
        if (nearestVehicles.Count == 0 || !InteractionsAllowed || player == null)
        {
            SwitchInOutVehicleButtons(false, false);
            return;
        }
        var from = player.transform.position;
        if (nearestVehicles.Count == 1 && nearestVehicles[0].IsAbleToEnter())
        {
            var only = nearestVehicles[0];
            if (DistanceTo(only, from) >= CandidateRange)
            {
                nearestVehicles.Remove(only);
                SwitchInOutVehicleButtons(false, false);
            }
            else
            {
                LastDrivableVehicle = only;
                SwitchInOutVehicleButtons(true, false);
            }
            return;
        }
        if (player.MoveToCar) return;
        float d0 = DistanceTo(nearestVehicles[0], from);
        var far = new List<DrivableVehicle>();
        foreach (var v in nearestVehicles)
        {
            float d = DistanceTo(v, from);
            if (d >= CandidateRange) far.Add(v);
            else if (d <= d0 && v.IsAbleToEnter())
            {
                LastDrivableVehicle = v;
                SwitchInOutVehicleButtons(true, false);
            }
        }
        foreach (var v in far) nearestVehicles.Remove(v);
    }

    // ---- buttons --------------------------------------------------------------------------------

    public void SwitchInOutVehicleButtons(bool vehicleIn, bool vehicleOut, bool wait = false)
    {
        var player = Player;
        if (player != null && player.IsTransformer) return;
        if (GetInVehicleButton == null || GetOutVehicleButton == null)
        {
            // Once per hub: the choice asks ten times a second, and a scene without buttons is no news after the first.
            if (!warnedMissingButtons) Debug.LogWarning(MissingButtonsWarning);
            warnedMissingButtons = true;
            return;
        }
        currentStateForGetInButton = vehicleIn;
        if (LastDrivableVehicle != null) SwitchSpriteOnGetInButton(LastDrivableVehicle.GetVehicleType());
        // Once he stands on his feet again the choice shows the get-in button at once, so E works beside a vehicle.
        if (outFromCar && !wait && OnHisFeet) outFromCar = false;
        if (wait || outFromCar)
        {
            StartCoroutine(InVehicleButton());
            StartCoroutine(OutVehicleButton(vehicleOut));
            return;
        }
        GetInVehicleButton.SetActive(vehicleIn);
        GetOutVehicleButton.SetActive(vehicleOut);
    }

    private bool OnHisFeet => !inVehicle && !MovePlayerToVehicle && !(PlayerManager.Instance?.IsGettingInOrOut ?? false) && Player is { CurrentRagdoll: null };

    /// <summary>After the delay the get-in button shows the latest wanted state.</summary>
    public IEnumerator InVehicleButton()
    {
        yield return new WaitForSeconds(ButtonDelay);
        if (GetInVehicleButton != null) GetInVehicleButton.SetActive(currentStateForGetInButton);
    }

    public IEnumerator OutVehicleButton(bool key)
    {
        yield return new WaitForSeconds(ButtonDelay);
        if (GetOutVehicleButton != null) GetOutVehicleButton.SetActive(key);
        outFromCar = false;
    }

    public void ResetGetInOutButtons()
    {
        SwitchInOutVehicleButtons(true, false, true);
        outFromCar = true;
        inVehicle = false;
        sitInVehicle = false;
    }

    public void SwitchSpriteOnGetInButton(VehicleType vehicleType)
    {
        var sprite = GetInSprites.For(vehicleType);
        if (sprite == null || GetInVehicleButton == null) return;
        var image = GetInVehicleButton.GetComponent<Image>() ?? GetInVehicleButton.GetComponentInChildren<Image>();
        if (image != null) image.sprite = sprite;
    }

    /// <summary>The player has just left a vehicle: for the next seconds every button change is delayed.</summary>
    public void MarkLeftVehicle()
    {
        outFromCar = true;
        inVehicle = false;
        sitInVehicle = false;
    }

    // ---- death in a vehicle ---------------------------------------------------------------------

    /// <summary>The player died while in a vehicle: the death sequence starts with the cause set, then the vehicle lets him out.</summary>
    public void DieInCar()
    {
        if (!inVehicle) return;
        var deaths = PlayerDieManager.Instance;
        if (deaths != null)
        {
            deaths.dieInCar = true;
            deaths.OnPlayerDie();
        }
        CameraManager.Instance?.SetMode(Type2.Dead);
        LeaveVehicleDead();
    }

    /// <summary>Taking the dead player out by the vehicle's kind (the leaving sequence).</summary>
    partial void LeaveVehicleDead();

    /// <summary>Takes the player out of his vehicle at once, without animation (a character switch, a cut-scene).</summary>
    public void InstantExitVehicle()
    {
        if (inVehicle) InstantExitSequence();
    }

    partial void InstantExitSequence();

    // ---- teleport -------------------------------------------------------------------------------

    public bool TeleportPlayerToPosition(Vector3 position, Quaternion rotation)
    {
        var manager = PlayerManager.Instance;
        if (Player == null || (manager != null && manager.Player == null)) return false;
        if (m_TeleportCoroutine != null) StopCoroutine(m_TeleportCoroutine);
        m_TeleportCoroutine = StartCoroutine(PlayerToPosition(position, rotation));
        return true;
    }

    public bool TeleportPlayerToPosition(Vector3 position) => TeleportPlayerToPosition(position, Quaternion.Identity);

    public bool TeleportPlayerToPosition(Transform target) => TeleportPlayerToPosition(target.position, target.rotation);

    /// <summary>Waits while the player sits in or changes a vehicle or lies as a ragdoll, then moves him.</summary>
    public IEnumerator PlayerToPosition(Vector3 position, Quaternion rotation)
    {
        var player = Player!;
        var go = player.gameObject;
        var t = player.transform;
        while (inVehicle || (PlayerManager.Instance?.IsGettingInOrOut ?? false) || player.CurrentRagdoll != null)
            yield return new WaitForSeconds(TeleportPollPeriod);
        go.SetActive(false);
        t.SetPositionAndRotation(position, rotation);
        go.SetActive(true);
        yield return null;
        m_TeleportCoroutine = null;
    }
}
