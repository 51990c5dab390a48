using Cityborne.Engine;

namespace Game.GlobalComponent;

/// <summary>Frame-rate counter of development builds; release builds never count.</summary>
public sealed class DebugController : Script
{
    public bool DebugMode;
    public bool AdvancedMode;
    private float _timeFps;
    private float _framesCount;
    private float _fps;

    public float Fps => _fps;

    protected override void Start() => DebugMode = Application.isDevelopmentBuild;

    protected override void Update()
    {
        if (!DebugMode) return;
        _timeFps += Time.realDeltaTime;
        _framesCount += 1f;
        if (_timeFps <= 1f) return;
        _fps = _framesCount / _timeFps;
        _timeFps = 0f;
        _framesCount = 0f;
    }
}

/// <summary>
/// The cheat panel of development builds. Subsystems add their cheats as named actions; the panel
/// opens from a developer key and is drawn on the engine's overlay.
/// </summary>
public sealed class CheatManager : Script
{
    public GameObject? cheatPanel;
    public int expForAdd = 1000000;
    public int healthForAdd = 1000000;
    public int moneyForAdd = 1000000;
    public int GemsForAdd = 10000;
    /// <summary>What a teleport lands on: the static world.</summary>
    public int m_StaticMask = GameLayers.Mask(GameLayers.Terrain, GameLayers.SimpleStaticObject, GameLayers.ComplexStaticObject);
    /// <summary>Height above the map's user mark from which a teleport looks down for ground.</summary>
    public const float TeleportRayHeight = 800f;
    /// <summary>The map whose user mark a teleport goes to; the scene's map when not set.</summary>
    [NotCopied] public Game.MiniMap.MiniMap? miniMap;

    /// <summary>The input layer answers whether the developer key (F1) went down this frame.</summary>
    public static Func<bool>? TogglePressed { get => togglePressed.Value; set => togglePressed.Value = value; }
    private static readonly HostHook<Func<bool>?> togglePressed = new(null);

    private readonly List<(string name, Action run)> cheats = new();
    private DebugController? fpsCounter;

    public bool PanelOpen { get; private set; }
    public IReadOnlyList<(string name, Action run)> Cheats => cheats;

    protected override void Awake()
    {
        cheatPanel?.SetActive(Application.isDevelopmentBuild);
        if (!Application.isDevelopmentBuild) enabled = false;
    }

    /// <summary>
    /// The panel's own cheats come after those added before the first frame; the others (experience, money,
    /// quests, targets) are added by their own subsystems.
    /// </summary>
    protected override void Start()
    {
        fpsCounter = GetComponent<DebugController>();
        AddCheat("Add health", AddHealth);
        AddCheat("Reset stamina", ResetStamina);
        AddCheat("Teleport to the map mark", Teleport);
    }

    // Asked at each use: the panel outlives scenes, and the player may be switched.
    private static Game.Character.CharacterController.Player? CurrentPlayer => Game.Character.PlayerInteractionsManager.Instance?.Player;

    public void AddHealth() => CurrentPlayer?.Health.Setup(healthForAdd, healthForAdd);

    public void ResetStamina()
    {
        if (CurrentPlayer?.Stamina is { } stamina) stamina.Setup(stamina.Max, stamina.Max);
    }

    /// <summary>Moves the player onto the static world under the minimap's user mark; over nothing he stays.</summary>
    public void Teleport()
    {
        var player = CurrentPlayer;
        miniMap ??= Game.MiniMap.MiniMap.Instance;
        var mark = miniMap?.UserMark;
        if (player == null || mark == null || !mark.activeSelf) return;
        var from = mark.transform.position + new System.Numerics.Vector3(0f, TeleportRayHeight, 0f);
        if (!Physics.Raycast(from, -System.Numerics.Vector3.UnitY, out var hit, float.PositiveInfinity, m_StaticMask)) return;
        player.PlaceAt(hit.point, player.transform.rotation);
    }

    public void AddCheat(string name, Action run) => cheats.Add((name, run ?? throw new ArgumentNullException(nameof(run))));

    public void Toggle()
    {
        if (!Application.isDevelopmentBuild) return;
        PanelOpen = !PanelOpen;
        // The panel is clicked: the pointer stays free while it is open.
        if (PanelOpen) Game.Character.Input.CursorLocking.Release(this);
        else Game.Character.Input.CursorLocking.Restore(this);
    }

    protected override void OnDestroy() => Game.Character.Input.CursorLocking.Restore(this);

    /// <summary>Runs the cheat at <paramref name="index"/> of the panel's list.</summary>
    public void Run(int index)
    {
        if (!PanelOpen || index < 0 || index >= cheats.Count) return;
        cheats[index].run();
    }

    private const float Line = 22f;
    /// <summary>Below the HUD's stats panel (the top-left 22% of the screen's height), which would hide it.</summary>
    private Rect PanelBox => new(10f, Screen.height * 0.22f, 320f, Line * (cheats.Count + 2) + 10f);

    /// <summary>The screen row (top-left origin) of cheat <paramref name="i"/>.</summary>
    public Rect Row(int i) => new(PanelBox.x, PanelBox.y + 5f + Line * (i + 1), PanelBox.width, Line);

    protected override void Update()
    {
        if (TogglePressed?.Invoke() == true) Toggle();
        if (!PanelOpen || !Cityborne.Engine.Input.GetMouseButtonDown(0)) return;
        var m = Cityborne.Engine.Input.mousePosition;
        var p = new System.Numerics.Vector2(m.X, Screen.height - m.Y);
        for (int i = 0; i < cheats.Count; i++)
            if (Row(i).Contains(p)) { Run(i); break; }
    }

    // In the immediate pass, after the canvases: the panel lies over the HUD, which covers the same corner.
    protected override void OnGUI()
    {
        if (!PanelOpen) return;
        var draw = DrawList2D.Current;
        const float line = Line;
        var box = PanelBox;
        draw.FillRect(box, new Color(0f, 0f, 0f, 0.7f), 4f);
        float y = box.y + 5f;
        var fps = fpsCounter != null ? $"  {fpsCounter.Fps:0} fps" : "";
        fps += $"  {RenderWorld.For(EngineHost.Current).drawCalls} draws";
        draw.Text("Developer (F1)" + fps, new Rect(box.x + 8f, y, box.width - 16f, line), 18f, Color.white);
        for (int i = 0; i < cheats.Count; i++)
        {
            y += line;
            draw.Text($"{i + 1}. {cheats[i].name}", new Rect(box.x + 8f, y, box.width - 16f, line), 16f, Color.white);
        }
    }
}
