using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;

namespace Game.Character;

/// <summary>
/// Who the player character is: the scene's default player, the current one (the default or a copy of a
/// character template), and the ragdoll that belongs to it. The default player object is never destroyed,
/// only switched off; copies are destroyed when replaced.
/// </summary>
public sealed class PlayerManager : Script
{
    public const float DefaultSignlineRadius = 50f;
    public const string DefaultCollisionConfig = "Default";

    [NotCopied] public AnimationController? DefaulAnimationController;
    [NotCopied] public Player? DefaulPlayer;
    /// <summary>Layers that block a line of sight to the player.</summary>
    public int PlayerSignlineMask = Physics.DefaultRaycastLayers;
    public float PlayerSignlineRadius = DefaultSignlineRadius;
    [NotCopied] public Player? Player;
    [NotCopied] public AnimationController? AnimationController;
    [NotCopied] private GameObject? defaultPlayerInstance;
    [NotCopied] private PlayerSetuperHelper? defaultHelper;
    [NotCopied] private GameObject? defaultRagdollInstance;
    [NotCopied] private CameraMode? defaulCameraMode;
    [NotCopied] private GameObject? currPlayerInstance;
    [NotCopied] private GameObject? playerRagdollInstance;

    /// <summary>The weapons' answer whether the current ranged weapon reloads; none means never.</summary>
    [NonSerialized] public Func<bool>? WeaponRecharging;

    public static PlayerManager? Instance => HostSingleton<PlayerManager>.GetOrFind();

    protected override void Awake() => HostSingleton<PlayerManager>.TryPublish(this);

    /// <summary>A player authored into the scene becomes the default once every object woke.</summary>
    protected override void Start()
    {
        if (DefaulPlayer == null && FindObjectOfType<Player>() is { } p) SetDefualtPlayer(p);
    }

    protected override void OnDestroy() => HostSingleton<PlayerManager>.Clear(this);

    public GameObject? CurrentPlayerObject => currPlayerInstance;
    public GameObject? DefaultPlayerObject => defaultPlayerInstance;
    public GameObject? DefaultRagdoll => defaultRagdollInstance;
    public bool PlayerIsDefault => Player != null && Player == DefaulPlayer;
    public bool IsOriginalPlayer => currPlayerInstance != null && currPlayerInstance == defaultPlayerInstance;
    public bool IsGettingInOrOut => AnimationController != null && AnimationController.IsGettingInOrOut;
    public bool WeaponIsRecharging => WeaponRecharging?.Invoke() ?? false;

    /// <summary>The current player's ragdoll, made from its template on first use; null only without any template.</summary>
    public GameObject? PlayerRagdoll
    {
        get
        {
            if (playerRagdollInstance == null && Player != null && Player.Ragdoll != null)
            {
                playerRagdollInstance = Instantiate(Player.Ragdoll);
                playerRagdollInstance.SetActive(false);
                if (Player == DefaulPlayer) defaultRagdollInstance = playerRagdollInstance;
            }
            return playerRagdollInstance;
        }
        set
        {
            playerRagdollInstance = value;
            if (defaultRagdollInstance == null) defaultRagdollInstance = value;
        }
    }

    /// <summary>What NPCs aim at: the seated driver in a vehicle, the ragdoll's hit target, else the player.</summary>
    public HitEntity? PlayerAsTarget
    {
        get
        {
            var hub = PlayerInteractionsManager.Instance;
            if (hub != null && hub.inVehicle && hub.LastDrivableVehicle != null) return hub.LastDrivableVehicle.CurrentDriver;
            var ragdoll = Player?.CurrentRagdoll;
            if (ragdoll != null && ragdoll.GetComponentInChildren<HitEntity>() is { } status) return status;
            return Player;
        }
    }

    /// <summary>Whether nothing on the sight mask lies between the player and the target.</summary>
    public bool OnPlayerSignline(Transform target)
    {
        if (Player == null) return false;
        return !Physics.Linecast(Player.transform.position, target.position, PlayerSignlineMask, QueryTriggerInteraction.Ignore);
    }

    public bool OnPlayerSignline(HitEntity target) => OnPlayerSignline(target, PlayerSignlineRadius);

    /// <summary>
    /// Casts from the player's aim point toward the target's over at most <paramref name="maxDistance"/>;
    /// a target beyond that range counts as seen when the first part is free.
    /// </summary>
    public bool OnPlayerSignline(HitEntity target, float maxDistance)
    {
        if (Player == null) return false;
        var from = AimPoint(Player);
        var to = AimPoint(target);
        var d = to - from;
        float distance = d.Length();
        if (distance < 1e-6f) return true;
        return !Physics.Raycast(from, d / distance, MathF.Min(distance, maxDistance), PlayerSignlineMask, QueryTriggerInteraction.Ignore);
    }

    /// <summary>The entity's position plus its world aim offset laid once more along its own axes.</summary>
    private static Vector3 AimPoint(HitEntity e)
    {
        var o = e.NPCShootVectorOffset;
        var t = e.transform;
        return t.position + t.right * o.X + t.up * o.Y + t.forward * o.Z;
    }

    public PlayerSetuperHelper? GetDefaultHelper()
    {
        if (defaultHelper == null) SetDefualtPlayer();
        return defaultHelper;
    }

    /// <summary>Makes the given player (else the scene's) the default and current one, with its ragdoll, and starts it.</summary>
    public void SetDefualtPlayer(Player? player = null)
    {
        player ??= FindObjectOfType<Player>();
        if (player == null) return;
        Player = DefaulPlayer = player;
        AnimationController = DefaulAnimationController = player.GetComponent<AnimationController>();
        currPlayerInstance = defaultPlayerInstance = player.gameObject;
        if (playerRagdollInstance == null && player.Ragdoll != null)
        {
            playerRagdollInstance = defaultRagdollInstance = Instantiate(player.Ragdoll);
        }
        playerRagdollInstance?.SetActive(false);
        defaultHelper = player.GetComponent<PlayerSetuperHelper>();
        if (defaultHelper?.Initializer != null) defaultHelper.Initializer.Initialaize();
        else PlayerInitializer.Run(player);
        defaulCameraMode = CameraManager.Instance?.ActivateModeOnStart;
    }

    /// <summary>Replaces the player by a copy of a character template, standing where he stood.</summary>
    public void SwitchPlayer(GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var old = Player;
        if (old == null) return;
        LeaveVehicleAndRagdoll(old);
        var pos = old.transform.position;
        var rot = old.transform.rotation;
        if (IsOriginalPlayer) defaultPlayerInstance!.SetActive(false);
        else if (currPlayerInstance != null) Destroy(currPlayerInstance);

        var copy = Instantiate(template, pos, rot);
        copy.SetActive(true);
        currPlayerInstance = copy;
        var helper = copy.GetComponent<PlayerSetuperHelper>();
        Player = helper?.PlayerScript ?? copy.GetComponent<Player>();
        AnimationController = helper?.AnimationController ?? copy.GetComponent<AnimationController>();

        DropCurrentRagdoll();
        if (Player?.Ragdoll != null)
        {
            playerRagdollInstance = Instantiate(Player.Ragdoll);
            playerRagdollInstance.SetActive(false);
        }
        else playerRagdollInstance = defaultRagdollInstance;

        if (helper != null)
        {
            PlayerSetuper.SetUpManagers(helper);
            PlayerSetuper.SetUpUI(helper, GetDefaultHelper());
            if (helper.Initializer != null) helper.Initializer.Initialaize();
        }
        else if (Player != null) PlayerInitializer.Run(Player);

        var cameras = CameraManager.Instance;
        if (cameras != null && helper != null && cameras.ActivateModeOnStart != null && helper.CameraModeType != cameras.ActivateModeOnStart.Type)
            cameras.ActivateModeOnStart = cameras.GetCameraModeByType(helper.CameraModeType);
        CameraCollision.Instance?.SetCollisionConfig(helper?.CollisionConfigName ?? DefaultCollisionConfig);
        cameras?.ResetCameraMode();
        PlayerSwitched?.Invoke(Player);
    }

    /// <summary>Puts the default player back where the current copy stands.</summary>
    public void ResetPlayer()
    {
        if (IsOriginalPlayer || defaultPlayerInstance == null) return;
        var current = Player;
        if (current != null)
        {
            LeaveVehicleAndRagdoll(current);
            var t = defaultPlayerInstance.transform;
            t.position = current.transform.position;
            var f = current.transform.forward;
            t.rotation = Quat.LookRotation(f, Vector3.UnitY);
        }
        if (currPlayerInstance != null) Destroy(currPlayerInstance);
        currPlayerInstance = defaultPlayerInstance;
        defaultPlayerInstance.SetActive(true);
        Player = defaultHelper?.PlayerScript ?? DefaulPlayer;
        AnimationController = defaultHelper?.AnimationController ?? DefaulAnimationController;

        DropCurrentRagdoll();
        playerRagdollInstance = defaultRagdollInstance;
        playerRagdollInstance?.SetActive(false);

        if (defaultHelper != null)
        {
            PlayerSetuper.SetUpManagers(defaultHelper);
            PlayerSetuper.SetUpUI(defaultHelper, defaultHelper);
            if (defaultHelper.Initializer != null) defaultHelper.Initializer.Initialaize();
        }
        else if (Player != null) PlayerInitializer.Run(Player);

        var cameras = CameraManager.Instance;
        if (cameras != null) cameras.ActivateModeOnStart = defaulCameraMode;
        cameras?.ResetCameraMode();
        CameraCollision.Instance?.SetCollisionConfig(DefaultCollisionConfig);
        PlayerSwitched?.Invoke(Player);
    }

    /// <summary>Raised with the new current player after a switch or reset (quest arrow, powers).</summary>
    public event Action<Player?>? PlayerSwitched;

    private static void LeaveVehicleAndRagdoll(Player player)
    {
        PlayerInteractionsManager.Instance?.InstantExitVehicle();
        player.ResetRagdoll();
    }

    private void DropCurrentRagdoll()
    {
        if (playerRagdollInstance == null) return;
        if (playerRagdollInstance != defaultRagdollInstance) Destroy(playerRagdollInstance);
        else playerRagdollInstance.SetActive(false);
    }
}

/// <summary>A developer action: switch to a character template and back.</summary>
public sealed class PlayerSwitchTest : Script
{
    public GameObject? NewPlayerPref;
    public bool testStart, testStop;

    public void StartTest()
    {
        if (NewPlayerPref != null) PlayerManager.Instance?.SwitchPlayer(NewPlayerPref);
    }

    public void StopTest() => PlayerManager.Instance?.ResetPlayer();
}
