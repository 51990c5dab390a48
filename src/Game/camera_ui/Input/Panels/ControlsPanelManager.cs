using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.UI;

/// <summary>
/// Owns the control panels under the controls root, keyed by type, and shows one at a time: the old
/// panel closes (its sticks let go of their axis names) before the new one opens.
/// </summary>
public sealed class ControlsPanelManager : Script
{
    public const string RootPath = "UI/Canvas/Game/Controls";

    /// <summary>The panel shown first.</summary>
    public GameObject? FirstOpen;

    private readonly Dictionary<ControlsType, ControlPanel> panels = new();
    private ControlPanel? activePanel;
    private GameObject? currentPanelObject;
    private bool initialised;

    public static ControlsPanelManager? instance => HostSingleton<ControlsPanelManager>.Get();

    /// <summary>The published manager, else the one on the controls root; null when the scene has no HUD controls.</summary>
    public static ControlsPanelManager? Instance
    {
        get
        {
            var m = HostSingleton<ControlsPanelManager>.Get() ?? GameObject.Find(RootPath)?.GetComponent<ControlsPanelManager>();
            if (m != null) { HostSingleton<ControlsPanelManager>.TryPublish(m); m.Init(); }
            return m;
        }
    }

    public ControlPanel? ActivePanel { get { Init(); return activePanel; } }
    public IReadOnlyDictionary<ControlsType, ControlPanel> Panels { get { Init(); return panels; } }

    protected override void Awake() => Init();
    protected override void OnDestroy() => HostSingleton<ControlsPanelManager>.Clear(this);

    private void Init()
    {
        if (initialised) return;
        initialised = true;
        HostSingleton<ControlsPanelManager>.TryPublish(this);
        SetUpPanels();
        activePanel = GetControlPanel();
        OpenPanel(activePanel.gameObject);
        activePanel.OnOpen();
    }

    public void SetUpPanels()
    {
        panels.Clear();
        foreach (var p in GetComponentsInChildren<ControlPanel>(true))
            if (p is not SubPanel) panels.TryAdd(p.ControlsType, p);
    }

    /// <summary>The panel the root opens first; a root without one is a broken layout.</summary>
    public ControlPanel GetControlPanel()
    {
        var panel = FirstOpen != null ? FirstOpen.GetComponent<ControlPanel>() : null;
        if (panel != null) return panel;
        Debug.LogError($"Check this GameObject for having 'ControlPanel' or 'MenuPanelManager' component. ({(FirstOpen != null ? FirstOpen.name : name)})");
        throw new ArgumentNullException(nameof(FirstOpen), "Can't find ControlPanel component or MenuPanelManager");
    }

    /// <summary>Rebuilds the table and returns the panel of that type, or null.</summary>
    public Transform? GetControlPanel(ControlsType type)
    {
        SetUpPanels();
        return panels.TryGetValue(type, out var p) ? p.transform : null;
    }

    public void SwitchPanel(ControlsType type)
    {
        Init();
        if (!panels.TryGetValue(type, out var next) || next == activePanel) return;
        activePanel?.OnClose();
        OpenPanel(next.gameObject);
        next.OnOpen();
        activePanel = next;
    }

    public void SwitchSubPanel(ControlsType type, int index)
    {
        SwitchPanel(type);
        if (activePanel is SubPanelsController s) s.OnOpen(index);
    }

    /// <summary>Hides the shown panel (clearing its "Open" flag) and shows the new one with the flag set.</summary>
    private void OpenPanel(GameObject next)
    {
        if (currentPanelObject == next) return;
        if (currentPanelObject != null)
        {
            currentPanelObject.GetComponent<PanelOpenAnimation>()?.SetBool(PanelOpenAnimation.OpenKey, false);
            currentPanelObject.SetActive(false);
        }
        next.SetActive(true);
        next.GetComponent<PanelOpenAnimation>()?.SetBool(PanelOpenAnimation.OpenKey, true);
        currentPanelObject = next;
        if (GetComponent<AudioSource>() is { } click && click.isActiveAndEnabled) click.Play();
    }
}
