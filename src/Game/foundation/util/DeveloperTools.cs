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
        _timeFps += Time.unscaledDeltaTime;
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
    public int m_StaticMask;

    /// <summary>The input layer answers whether the developer key (F1) went down this frame.</summary>
    public static Func<bool>? TogglePressed { get; set; }

    private readonly List<(string name, Action run)> cheats = new();
    private DebugController? fpsCounter;

    public bool PanelOpen { get; private set; }
    public IReadOnlyList<(string name, Action run)> Cheats => cheats;

    protected override void Awake()
    {
        cheatPanel?.SetActive(Application.isDevelopmentBuild);
        if (!Application.isDevelopmentBuild) enabled = false;
    }

    protected override void Start() => fpsCounter = GetComponent<DebugController>();

    public void AddCheat(string name, Action run) => cheats.Add((name, run ?? throw new ArgumentNullException(nameof(run))));

    public void Toggle()
    {
        if (!Application.isDevelopmentBuild) return;
        PanelOpen = !PanelOpen;
    }

    /// <summary>Runs the cheat at <paramref name="index"/> of the panel's list.</summary>
    public void Run(int index)
    {
        if (!PanelOpen || index < 0 || index >= cheats.Count) return;
        cheats[index].run();
    }

    private const float Line = 22f;
    private Rect PanelBox => new(10f, 10f, 320f, Line * (cheats.Count + 2) + 10f);

    /// <summary>The screen row (top-left origin) of cheat <paramref name="i"/>.</summary>
    private Rect Row(int i) => new(PanelBox.x, PanelBox.y + 5f + Line * (i + 1), PanelBox.width, Line);

    protected override void Update()
    {
        if (TogglePressed?.Invoke() == true) Toggle();
        if (!PanelOpen || !Cityborne.Engine.Input.GetMouseButtonDown(0)) return;
        var m = Cityborne.Engine.Input.mousePosition;
        var p = new System.Numerics.Vector2(m.X, Screen.height - m.Y);
        for (int i = 0; i < cheats.Count; i++)
            if (Row(i).Contains(p)) { Run(i); break; }
    }

    protected override void LateUpdate()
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
