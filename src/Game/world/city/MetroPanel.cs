/*
 * Shows the station map and pulses the chosen destination. Open and Close merely switch the panel;
 * OnEnable and OnDisable do the work, pausing and resuming the game and swapping the station
 * sprites, so a change to one needs its counterpart in the other. The current and the chosen
 * station live in MetroManager, where CheckSelected reads them for the colours and AnimateMetro
 * for the pulse.
 */
using Cityborne.Engine;
using Game.Character;
using Game.MiniMap;
using Game.UI;

namespace Game.GlobalComponent;

/// <summary>Pulse of the chosen station's icon.</summary>
[Serializable]
public sealed class AnimationSetup
{
    public float Scale = 2f;
    public Color StartColor = Color.green, EndColor = Color.white;
    /// <summary>
    /// Length of a whole pulse, out and back, in summed fixed steps; it is not the time of one
    /// frame.
    /// </summary>
    public float timePerFrame = 2f;
}

/// <summary>
/// The metro map: the game stands paused while it is open, every station shows as a tappable icon, the
/// chosen one pulses.
/// </summary>
public sealed class MetroPanel : Script
{
    public Sprite? MenuMapSprite, MetroMapSprite;
    public float NormalScale = 20f;
    public MenuPanelManager? MenuManager;
    public AnimationSetup AnimationSettings = new();
    /// <summary>The full-screen map shown under the panel while it is open.</summary>
    public GameObject? MapPanel;
    [NotCopied] private MetroManager? manager;
    [NotCopied] private Metro? animatedMetro;
    [NotCopied] private float timer;

    public static MetroPanel? Instance => HostSingleton<MetroPanel>.GetOrFind();

    protected override void Awake() => HostSingleton<MetroPanel>.Publish(this);
    protected override void OnDestroy() => HostSingleton<MetroPanel>.Clear(this);

    public void Open()
    {
        if (PlayerInteractionsManager.Instance?.Player is { Dead: true }) return;
        var animator = GetComponent<Animator>();
        if (MenuManager != null && animator != null) MenuManager.OpenPanel(animator);
        else gameObject.SetActive(true);
    }

    public void Close()
    {
        if (MenuManager != null) MenuManager.CloseCurrentPanel();
        else gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (!MetroManager.InstanceExists) return;
        manager = MetroManager.Instance;
        if (UIGameController.Instance is { } ui) ui.Pause(); else GameplayUtils.PauseGame();
        MapPanel?.SetActive(true);
        foreach (var m in manager.Metros) m.MetroMark?.SetMetroSprite(MetroMapSprite);
        CheckSelected();
    }

    protected override void OnDisable()
    {
        // Still null if no MetroManager was found on enabling; nothing was paused or swapped then,
        // so there is nothing to undo.
        if (manager == null) return;
        if (UIGameController.Instance is { } ui) ui.Resume(); else GameplayUtils.ResumeGame();
        foreach (var m in manager.Metros) m.MetroMark?.SetNormalSprite(MenuMapSprite);
        MapPanel?.SetActive(false);
        // Undoes the ChangeMapSize(true) that MetroManager makes just before it opens the panel.
        MiniMap.MiniMap.Instance?.ChangeMapSize(false);
        animatedMetro = null;
    }

    public void CheckSelected()
    {
        if (manager == null || !isActiveAndEnabled) return;
        foreach (var m in manager.Metros)
        {
            if (m.MetroMark == null) continue;
            // Current is tested before chosen, so a station that is both gets the current colour.
            if (m == manager.CurrentMetro) m.MetroMark.SetCurrent();
            else if (m == manager.TerminusMetro) m.MetroMark.Select();
            else m.MetroMark.DisableSelected();
        }
    }

    protected override void Update() => AnimateMetro();

    public void AnimateMetro()
    {
        if (manager?.TerminusMetro == null) return;
        animatedMetro ??= manager.TerminusMetro;
        var mark = animatedMetro.MetroMark;
        // The choice has moved: the old icon's scale is put back at once, and the next frame takes
        // up the new station.
        if (animatedMetro != manager.TerminusMetro)
        {
            if (mark != null) mark.IconScale = NormalScale;
            animatedMetro = null;
            return;
        }
        if (mark == null) return;
        // A constant step per rendered frame, so the pulse does not stall if the pause brings
        // deltaTime to zero; its pace therefore follows the frame rate.
        float step = Time.fixedDeltaTime;
        timer += step;
        var s = AnimationSettings;
        // With the defaults, the icon heads for scale 40 and green while the timer is below 1,
        // then for 20 and white until it passes 2 and restarts.
        bool swelling = timer < s.timePerFrame * 0.5f;
        mark.TintTowards(swelling ? s.StartColor : s.EndColor, 8f * step);
        mark.IconScale = Mathf.Lerp(mark.IconScale, swelling ? NormalScale * s.Scale : NormalScale, 2f * step);
        if (timer > s.timePerFrame) timer = 0f;
    }
}
