using System.Globalization;
using Cityborne.Engine;
using Game.GlobalComponent.Quality;
using Game.UI;

namespace Game.GlobalComponent;

/// <summary>
/// The first-run benchmark: runs the test groups one after the other, averages the counted results
/// and picks quality level 9, 8, 7 or 6 by thresholds. A device below the memory minimum, or a result
/// of 20 or less, gets level 6 and the result panel, and is not marked as measured.
/// </summary>
public sealed class PerformanceSceneHandler : Script
{
    [Serializable]
    public sealed class TestGroup
    {
        public string Name = "";
        public PerformanceTest[] PerformanceTests = [];
    }

    public float ResultToUltraQuality = 95f;
    public float ResultToHighQuality = 70f;
    public float ResultToMidQuality = 50f;
    public float ResultToLowQuality = 20f;
    /// <summary>Megabytes of system memory below which no test runs.</summary>
    public float MinRam = 600f;

    public TestGroup[] TestGroups = [];
    public GameObject? ResultPanel;
    public LoadingSceneController? MainMenuLoader;
    public LoadingSceneController? BonusGameLoader;
    public Slider? ProgressBar;
    public Text? ProgressText;
    public Text? Test;
    public bool IsDebug;

    [NotCopied] public float detectingTime;
    [NotCopied] public int index;
    [NotCopied] public Dictionary<PerformanceTest, float> testResults = new();
    [NotCopied] public bool testEnd;
    [NotCopied] public bool startTesting;
    [NotCopied] private float progressMax;

    /// <summary>The level the benchmark chose, once it concluded.</summary>
    public int? ChosenLevel { get; private set; }

    /// <summary>The benchmark has run to a result, or the player chose to play anyway.</summary>
    public static bool PerformanceDetected
    {
        get => BaseProfile.ResolveValue(nameof(SystemSettingsList.PerformanceDetected), false);
        set => BaseProfile.StoreValue(value, nameof(SystemSettingsList.PerformanceDetected));
    }

    protected override void Start()
    {
        startTesting = true;
        if (Test != null) Test.text = "System memory: " + DeviceMemory.Megabytes.ToString(CultureInfo.InvariantCulture) + " MB";
        if (MinimumRequirements_fn())
        {
            Conclude(0f);
            return;
        }
        detectingTime = TestGroups.Sum(g => g.PerformanceTests.Length == 0 ? 0f : g.PerformanceTests.Max(t => t.DetectingTime));
        progressMax = detectingTime;
        if (ProgressBar != null) { ProgressBar.minValue = 0f; ProgressBar.maxValue = Math.Max(progressMax, 0.0001f); }
        index = 0;
        StartGroup();
    }

    public bool MinimumRequirements_fn() => DeviceMemory.Megabytes < MinRam;

    private float Average => testResults.Count == 0 ? 0f : testResults.Values.Average();

    private bool AverageHolds => testResults.Count == 0 || Average >= ResultToMidQuality;

    private void StartGroup()
    {
        // Skip groups with nothing to run, so an empty group cannot stall the benchmark.
        while (index < TestGroups.Length && TestGroups[index].PerformanceTests.Length == 0) index++;
        if (index < TestGroups.Length && AverageHolds)
        {
            foreach (var test in TestGroups[index].PerformanceTests)
            {
                test.EndTestingEvent -= OnTestEnd;
                test.EndTestingEvent += OnTestEnd;
                test.Init();
            }
            return;
        }
        Conclude(Average);
    }

    private void OnTestEnd(float result, PerformanceTest test)
    {
        if (testEnd) return;
        if (!test.IsNotReturnResults) testResults[test] = result;
        var group = index < TestGroups.Length ? TestGroups[index].PerformanceTests : [];
        if (!group.All(t => t.IsEnd) && AverageHolds) return;
        index++;
        StartGroup();
    }

    private void Conclude(float result)
    {
        testEnd = true;
        detectingTime = 0f;
        int? level = LevelFor(result);
        Debug.Log($"PerformanceSceneHandler: result {result:0.0}, quality level {(level?.ToString(CultureInfo.InvariantCulture) ?? "6 (below requirements)")}");
        if (level is int l)
        {
            ChosenLevel = l;
            QualityManager.ChangeQuality(l, false);
            PerformanceDetected = true;
            ResultPanel?.SetActive(false);
            MainMenuLoader?.Load_fn();
            return;
        }
        ChosenLevel = QualityManager.LowQualityLevelIndex;
        ResultPanel?.SetActive(true);
        QualityManager.ChangeQuality(QualityManager.LowQualityLevelIndex, false);
    }

    /// <summary>The level a result earns by the thresholds; null at or below the low threshold (below requirements).</summary>
    public int? LevelFor(float result) =>
        result > ResultToUltraQuality ? QualityManager.UltraQualityLevelIndex
            : result > ResultToHighQuality ? QualityManager.HighQualityLevelIndex
            : result > ResultToMidQuality ? QualityManager.MidQualityLevelIndex
            : result > ResultToLowQuality ? QualityManager.LowQualityLevelIndex
            : null;

    protected override void FixedUpdate()
    {
        if (!startTesting) return;
        detectingTime -= Time.fixedDeltaTime;
        if (detectingTime <= 0f || progressMax <= 0f)
        {
            if (ProgressText != null) ProgressText.text = "100%";
            if (ProgressBar != null)
            {
                ProgressBar.value = ProgressBar.maxValue;
                ProgressBar.gameObject.SetActive(false);
            }
            return;
        }
        float done = 1f - detectingTime / progressMax;
        if (ProgressBar != null) ProgressBar.value = progressMax * done;
        if (ProgressText != null) ProgressText.text = ((int)(100f * done)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    public void PlayAnyway_fn()
    {
        ResultPanel?.SetActive(false);
        PerformanceDetected = true;
        MainMenuLoader?.Load_fn();
    }

    public void PlayBonusGame_fn()
    {
        ResultPanel?.SetActive(false);
        BonusGameLoader?.Load_fn();
    }
}

/// <summary>In the main menu: sends a device that has not been measured to the benchmark scene.</summary>
public sealed class PerformanceSceneManager : Script
{
    public MenuPanelManager? MenuPanelManager;

    protected override void Start()
    {
        if (PerformanceSceneHandler.PerformanceDetected) return;
        if (MenuPanelManager != null && MenuPanelManager.FirstOpen != null)
        {
            MenuPanelManager.FirstOpen.gameObject.SetActive(false);
            MenuPanelManager.FirstOpen = null;
        }
        GetComponent<LoadingSceneController>()?.Load_fn();
    }
}

/// <summary>Counts the times its object is shown in the raw preference "Returning_User".</summary>
public sealed class SendAnalyticsByIndex : Script
{
    public const string Key = "Returning_User";

    protected override void OnEnable()
    {
        AppPreferences.SetInt(Key, AppPreferences.GetInt(Key, 0) + 1);
        AppPreferences.Save();
    }
}
