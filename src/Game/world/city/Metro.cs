using System.Numerics;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.MiniMap;
using Game.Vehicle;

namespace Game.GlobalComponent;

/// <summary>A metro station: where the player goes down, and where he comes up when he rides here.</summary>
public sealed class Metro : Script
{
    /// <summary>How far below the station's origin the player must be for its trigger to take him in.</summary>
    public const float MetroHight = -2f;

    public Transform? EnterPoint;
    public CutsceneManager? MainEnterCutsceneManager, MainExitCutsceneManager;
    public MetroMarkForMiniMap? MetroMark;
    /// <summary>The clearing box in the station's own space.</summary>
    public Vector3 DeathBoxCenter, DeathBoxExtents = new(3f, 2f, 4f);
    [NotCopied] public readonly List<Rigidbody> m_ObstructiveRigids = new();

    protected override void Start()
    {
        MetroManager.Instance.RegisterMetro(this);
        MetroMark ??= GetComponentInChildren<MetroMarkForMiniMap>(true);
        if (MetroMark != null) MetroMark.MainMetro = this;
    }

    public void EnterInMetro(CutsceneManager.Callback callback)
    {
        MetroManager.Instance.CurrentMetro = this;
        // A station without its cutscene goes on as if it had played.
        if (MainEnterCutsceneManager != null) MainEnterCutsceneManager.Init(callback, ExitMetroCallback);
        else callback();
    }

    public void ExitFromMetro()
    {
        var manager = MetroManager.Instance;
        manager.CurrentMetro = this;
        manager.TerminusMetro = null;
        if (EnterPoint != null) PlayerInteractionsManager.Instance?.TeleportPlayerToPosition(EnterPoint.position, EnterPoint.rotation);
        if (MainExitCutsceneManager != null) MainExitCutsceneManager.Init(() => manager.InMetro = false, ExitMetroCallback);
        else manager.InMetro = false;
    }

    public void ExitMetroCallback() => MetroManager.Instance.InMetro = false;

    /// <summary>Clears the station's box of vehicles while a cutscene walks the player through it.</summary>
    public void RemoveObstructive()
    {
        m_ObstructiveRigids.Clear();
        var centre = Vector3.Transform(DeathBoxCenter, transform.rotation) + transform.position;
        foreach (var c in Physics.OverlapBox(centre, DeathBoxExtents, transform.rotation))
        {
            var body = c.attachedRigidbody;
            if (body != null && !m_ObstructiveRigids.Contains(body)) m_ObstructiveRigids.Add(body);
        }
        foreach (var body in m_ObstructiveRigids)
            body.GetComponent<DrivableVehicle>()?.DestroyVehicle();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var hub = PlayerInteractionsManager.Instance;
        var player = hub?.Player;
        if (hub == null || player == null || other.gameObject != player.gameObject) return;
        if (hub.inVehicle || player.AnimController?.IsSuperFlying == true) return;
        if (player.transform.position.Y - transform.position.Y >= MetroHight) return;
        var manager = MetroManager.Instance;
        manager.CurrentMetro = this;
        manager.GetInMetro();
    }
}

/// <summary>
/// Knows the stations, the one the player is at and the one he chose. Going down lowers a low wanted
/// level and opens the metro map.
/// </summary>
public sealed class MetroManager : Script
{
    public const int MaxCopStarsToLostAttention = 2;
    public const float DistanceToDisableButton = 7f, SlowUpdateProcTime = 2f;
    /// <summary>One lift of the police standing; it is given twice.</summary>
    public const float PoliceRelief = 2f;
    public const string NotFoundMessage = "Metro Manager not find";

    public bool InMetro;
    public Metro? CurrentMetro;
    public MetroPanel? MetroPanel;
    public Metro? TerminusMetro;
    [NotCopied] private readonly List<Metro> metros = new();
    [NotCopied] private Transform? player;
    [NotCopied] private SlowUpdateProc? slowUpdate;
    // Asked each time: the HUD sets it up after the manager may have started.
    private static GameObject? getInButton => PlayerInteractionsManager.Instance?.GetInMetroButton;

    public IReadOnlyList<Metro> Metros => metros;

    public static MetroManager Instance => HostSingleton<MetroManager>.GetOrFind() ?? throw new InvalidOperationException(NotFoundMessage);
    public static bool InstanceExists => HostSingleton<MetroManager>.GetOrFind() != null;

    protected override void Awake() => HostSingleton<MetroManager>.Publish(this);
    protected override void OnDestroy() => HostSingleton<MetroManager>.Clear(this);

    protected override void Start()
    {
        var hub = PlayerInteractionsManager.Instance;
        player = hub?.Player?.transform;
        if (hub != null) hub.PlayerInMetro = () => InMetro;
        slowUpdate = new SlowUpdateProc(CheckDistance, SlowUpdateProcTime);
    }

    protected override void FixedUpdate() => slowUpdate?.ProceedOnFixedUpdate();

    public void RegisterMetro(Metro metro)
    {
        if (!metros.Contains(metro)) metros.Add(metro);
    }

    /// <summary>The sensor's offer: the player stands in a station's collider.</summary>
    public void OfferStation(Metro metro)
    {
        CurrentMetro = metro;
        if (getInButton is { activeSelf: false } button) button.SetActive(true);
    }

    public void GetInMetro()
    {
        if (InMetro || CurrentMetro == null) return;
        CurrentMetro.EnterInMetro(EnteredCallback);
        InMetro = true;
    }

    private void EnteredCallback()
    {
        ChangePoliceRelationOnEnter();
        MiniMap.MiniMap.Instance?.ChangeMapSize(true);
        MetroPanel?.Open();
    }

    public void SetTerminus(Metro metro) => TerminusMetro = metro;

    public void TakeTheSubway()
    {
        if (CurrentMetro == null || TerminusMetro == null) return;
        GameplayUtils.ResumeGame();
        TerminusMetro.ExitFromMetro();
    }

    public void ExitMetro() => CurrentMetro?.ExitFromMetro();

    /// <summary>
    /// Shakes off one or two stars. Only a wanted player gains: the star count alone would also lift a
    /// good standing.
    /// </summary>
    public void ChangePoliceRelationOnEnter()
    {
        var factions = Managers.FactionsManager.InstanceOrNull;
        if (factions == null) return;
        float standing = factions.GetPlayerRelationsValue(Faction.Police);
        int stars = (int)(MathF.Abs(standing) * 0.5f);
        if (standing > -2f || stars < 1 || stars > MaxCopStarsToLostAttention) return;
        factions.ChangePlayerRelations(Faction.Police, PoliceRelief);
        factions.ChangePlayerRelations(Faction.Police, PoliceRelief);
    }

    public void CheckDistance()
    {
        if (player == null || CurrentMetro == null || getInButton is not { } button) return;
        if (Vector3.Distance(player.position, CurrentMetro.transform.position) > DistanceToDisableButton) button.SetActive(false);
    }
}
