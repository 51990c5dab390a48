using System.Collections;
using Cityborne.Engine;

namespace Game.GlobalComponent.Quality;

/// <summary>Tier of the settings buttons; tier t is quality level 6 + t.</summary>
public enum QualityLvls
{
    Low = 0,
    Mid = 1,
    High = 2,
    Ultra = 3,
}

/// <summary>
/// The graphics quality (levels 6 to 9 of the engine's table), the camera's far clip plane and the
/// traffic density, kept in the profile. All settings are static; a scene's component applies the
/// stored ones when it starts.
/// </summary>
public sealed class QualityManager : Script
{
    public const int LowQualityLevelIndex = 6;
    public const int MidQualityLevelIndex = 7;
    public const int HighQualityLevelIndex = 8;
    public const int UltraQualityLevelIndex = 9;
    public const int MinFarClipPlane = 100;
    public const int MaxFarClipPlane = 650;
    public const int PausedApplyDelayFrames = 30;
    /// <summary>Traffic asked for at the low level, whatever the stored counts.</summary>
    public const int LowLevelTrafficCount = 7;
    public const string NotInitializedMessage = "QualityManager is not initialized";

    public delegate void UpdateQuality();

    /// <summary>Raised after every quality change.</summary>
    public static event UpdateQuality? updateQuality
    {
        add => Hooks.Update += value;
        remove => Hooks.Update -= value;
    }

    /// <summary>The traffic manager's pedestrian and vehicle limits, where a traffic manager exists.</summary>
    public static Action<int>? SetTrafficPedestrianLimit { get => Hooks.Pedestrians; set => Hooks.Pedestrians = value; }
    public static Action<int>? SetTrafficVehicleLimit { get => Hooks.Vehicles; set => Hooks.Vehicles = value; }
    /// <summary>The traffic density slider refreshes itself from the stored counts.</summary>
    public static Action? RefreshTrafficDensitySlider { get => Hooks.RefreshSlider; set => Hooks.RefreshSlider = value; }
    /// <summary>Shows the waiting panel while a paused quality change waits to apply.</summary>
    public static Action? ShowWaitingPanel { get => Hooks.Waiting; set => Hooks.Waiting = value; }

    private sealed class HookSet
    {
        public UpdateQuality? Update;
        public Action<int>? Pedestrians, Vehicles;
        public Action? RefreshSlider, Waiting;
        public QualityManager? Instance;
    }

    private static HookSet Hooks => EngineHost.Current.GetService(static _ => new HookSet());

    /// <summary>What each level draws beyond the engine's table: how far the fog reaches in front of the far clip.</summary>
    public readonly record struct LevelLook(float FogStartFraction);

    /// <summary>Rows for levels 6 to 9; everything else a level renders is the engine's quality table.</summary>
    public static readonly LevelLook[] Looks =
    [
        new(0.35f),
        new(0.45f),
        new(0.55f),
        new(0.6f),
    ];

    /// <summary>
    /// Whether this scene's view is the game camera whose far clip and fog follow the settings; the
    /// menus set it off so their backdrop keeps its own view.
    /// </summary>
    public bool AppliesViewDistance = true;

    private static bool ViewDistanceApplies => instance?.AppliesViewDistance ?? true;

    public static QualityManager Instance => Hooks.Instance is { } m && m.IsAlive ? m : throw new InvalidOperationException(NotInitializedMessage);

    public static QualityManager? instance => Hooks.Instance is { } m && m.IsAlive ? m : null;

    protected override void Awake() => Hooks.Instance = this;

    protected override void OnDestroy()
    {
        if (Hooks.Instance == this) Hooks.Instance = null;
    }

    protected override void Start() => SetQuality(QualityLevel, FarClipPlane, true);

    // ---- stored settings ------------------------------------------------------------------------

    public static int QualityLevel
    {
        get => BaseProfile.ResolveInRange(nameof(SystemSettingsList.QualityLevel), LowQualityLevelIndex, LowQualityLevelIndex, UltraQualityLevelIndex);
        set => BaseProfile.StoreValue(value, nameof(SystemSettingsList.QualityLevel));
    }

    public static int FarClipPlane
    {
        get => BaseProfile.ResolveInRange(nameof(SystemSettingsList.FarClipPlane), MinFarClipPlane, MinFarClipPlane, MaxFarClipPlane);
        set => BaseProfile.StoreValue(value, nameof(SystemSettingsList.FarClipPlane));
    }

    /// <summary>The settings tier of the stored level: level − 6 for 7, 8 and 9, else Low.</summary>
    public static QualityLvls QualityLvl
    {
        get
        {
            int l = QualityLevel;
            return l is >= MidQualityLevelIndex and <= UltraQualityLevelIndex ? (QualityLvls)(l - LowQualityLevelIndex) : QualityLvls.Low;
        }
    }

    // ---- traffic density by memory --------------------------------------------------------------

    /// <summary>Default count and the allowed pedestrian and vehicle ranges for a memory size in MB.</summary>
    public readonly record struct TrafficRow(int Default, int MinPedestrians, int MaxPedestrians, int MinVehicles, int MaxVehicles);

    public static TrafficRow RowFor(int memoryMb) => memoryMb switch
    {
        < 1000 => new(2, 1, 2, 1, 2),
        <= 2000 => new(3, 2, 3, 2, 3),
        <= 3000 => new(6, 5, 6, 4, 5),
        <= 4000 => new(8, 7, 8, 7, 8),
        _ => new(11, 10, 11, 10, 11),
    };

    private static TrafficRow Row => RowFor(DeviceMemory.Megabytes);

    public static int CountPedestrians
    {
        get => BaseProfile.ResolveInRange("MaxCountPedestrians", Row.Default, Row.MinPedestrians, Row.MaxPedestrians);
        set => BaseProfile.StoreValue(Math.Clamp(value, Row.MinPedestrians, Row.MaxPedestrians), "MaxCountPedestrians");
    }

    public static int CountVehicles
    {
        get => BaseProfile.ResolveInRange("MaxCountVehicles", Row.Default, Row.MinVehicles, Row.MaxVehicles);
        set => BaseProfile.StoreValue(Math.Clamp(value, Row.MinVehicles, Row.MaxVehicles), "MaxCountVehicles");
    }

    /// <summary>
    /// Stores the count clamped to the device's range, and the traffic gets that clamped count: asked as it
    /// came, the low level's fixed seven gave small devices more traffic than their high level.
    /// </summary>
    public static void SetCountPedestrians(int value)
    {
        CountPedestrians = value;
        Hooks.RefreshSlider?.Invoke();
        Hooks.Pedestrians?.Invoke(CountPedestrians);
    }

    public static void SetCountVehicles(int value)
    {
        CountVehicles = value;
        Hooks.RefreshSlider?.Invoke();
        Hooks.Vehicles?.Invoke(CountVehicles);
    }

    public static void ChangeTrafficDensity(int level)
    {
        if (level == LowQualityLevelIndex)
        {
            SetCountPedestrians(LowLevelTrafficCount);
            SetCountVehicles(LowLevelTrafficCount);
            return;
        }
        SetCountPedestrians(CountPedestrians);
        SetCountVehicles(CountVehicles);
    }

    // ---- changes --------------------------------------------------------------------------------

    public static void ChangeQuality(QualityLvls tier, bool applyNow) =>
        SetQuality(LowQualityLevelIndex + Math.Clamp((int)tier, 0, 3), MinFarClipPlane, applyNow);

    public static void ChangeQuality(int level, bool applyNow) =>
        SetQuality(level is >= MidQualityLevelIndex and <= UltraQualityLevelIndex ? level : LowQualityLevelIndex, MinFarClipPlane, applyNow);

    /// <summary>
    /// Stores the level and far clip, sets the traffic density and tells the listeners. With
    /// <paramref name="apply"/> the engine preset changes now, or 30 frames later while the game is
    /// paused; without it the next scene's manager applies it.
    /// </summary>
    public static void SetQuality(int level, int farClip, bool apply)
    {
        if (apply)
        {
            var runner = instance;
            if (GameplayUtils.OnPause && runner != null && runner.isActiveAndEnabled)
            {
                Hooks.Waiting?.Invoke();
                runner.StartCoroutine(ApplyAfterFrames(level, farClip, PausedApplyDelayFrames));
            }
            else Apply(level, farClip);
        }
        ChangeTrafficDensity(level);
        QualityLevel = level;
        FarClipPlane = farClip;
        Hooks.Update?.Invoke();
    }

    private static IEnumerator ApplyAfterFrames(int level, int farClip, int frames)
    {
        for (int i = 0; i < frames; i++) yield return null;
        Apply(level, farClip);
    }

    /// <summary>The engine preset (multisampling too, from the window's next opening), the level's fog, and the camera's far clip.</summary>
    internal static void Apply(int level, int farClip)
    {
        QualitySettings.SetQualityLevel(level);
        QualitySettings.antiAliasing = QualitySettings.currentLevel.AntiAliasing;
        SetCameraFarClip(farClip);
        ChangeFog(false);
    }

    private static LevelLook LookOf(int level) => Looks[Math.Clamp(level - LowQualityLevelIndex, 0, Looks.Length - 1)];

    private static void SetCameraFarClip(float farClip)
    {
        if (ViewDistanceApplies && Camera.main is { } cam) cam.farClipPlane = (int)farClip;
    }

    /// <summary>Sets the far clip plane now and stores it.</summary>
    public void ChangeCameraCliping(float farClip)
    {
        SetCameraFarClip(farClip);
        FarClipPlane = (int)farClip;
        ChangeFog(false);
    }

    /// <summary>
    /// Puts the scene's fog back to the quality's own: it ends where the far clip cuts the view, so
    /// the edge of the drawn world fades into the sky instead of stopping hard. The argument is not used.
    /// </summary>
    public static void ChangeFog(bool value)
    {
        _ = value;
        if (!ViewDistanceApplies) return;
        float far = (Camera.main?.farClipPlane ?? FarClipPlane) * QualitySettings.drawDistanceScale;
        var look = LookOf(QualitySettings.GetQualityLevel());
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogEndDistance = far;
        RenderSettings.fogStartDistance = far * look.FogStartFraction;
        RenderSettings.fogColor = RenderSettings.skyHorizonColor;
    }
}

/// <summary>A settings button of one tier; shows its selected look exactly while that tier is current.</summary>
public sealed class QualityButton : Script
{
    public bool ApplyNow;
    public QualityLvls QualityLvl;
    public GameObject? OnStateObject;
    public GameObject? OffStateObject;

    protected override void Awake() => QualityManager.updateQuality += UpdateButtonState;
    protected override void OnDestroy() => QualityManager.updateQuality -= UpdateButtonState;
    protected override void OnEnable() => UpdateButtonState();

    public void UpdateButtonState()
    {
        bool on = QualityManager.QualityLvl == QualityLvl;
        OnStateObject?.SetActive(on);
        OffStateObject?.SetActive(!on);
    }

    public void SetQualityLvl() => QualityManager.ChangeQuality(QualityLvl, ApplyNow);
}

/// <summary>The far clip plane slider (100 to 650 m); shows the stored value on enable and after every change.</summary>
public sealed class QualitySlider : Script
{
    public bool ApplyNow;
    [NotCopied] public Slider? slider;

    protected override void Awake()
    {
        slider = GetComponentInChildren<Slider>(true);
        if (slider != null)
        {
            slider.minValue = QualityManager.MinFarClipPlane;
            slider.maxValue = QualityManager.MaxFarClipPlane;
        }
        QualityManager.updateQuality += UpdateSlider;
    }

    protected override void OnDestroy() => QualityManager.updateQuality -= UpdateSlider;
    protected override void OnEnable() => UpdateSlider();

    public void UpdateSlider()
    {
        if (slider != null) slider.SetValueWithoutNotify(QualityManager.FarClipPlane);
    }

    public void ChangeValue(float value)
    {
        if (ApplyNow) QualityManager.Instance.ChangeCameraCliping(value);
        else QualityManager.FarClipPlane = (int)value;
    }
}
