using Game.GlobalComponent;
using Game.GlobalComponent.Quality;

namespace Cityborne.Content;

/// <summary>
/// Turns the first-run benchmark's frame rate (the city drawn at ultra, nothing else) into the level
/// GamePlay holds at 60 fps: GamePlay's median at each level was measured as a share of the benchmark's
/// frame rate, right after it under the same load (figures in docs/rendering.md), so a level is chosen
/// where that share of the measured rate reaches 60.
/// </summary>
public static class BenchmarkCalibration
{
    /// <summary>The frame rate GamePlay has to hold.</summary>
    public const float TargetFps = 60f;

    /// <summary>GamePlay's median frame rate at a level, over the benchmark's (median of the paired runs).</summary>
    public static readonly IReadOnlyDictionary<int, float> GamePlayShare = new Dictionary<int, float>
    {
        [QualityManager.MidQualityLevelIndex] = 0.50f,
        [QualityManager.HighQualityLevelIndex] = 0.48f,
        [QualityManager.UltraQualityLevelIndex] = 0.32f,
    };

    /// <summary>Benchmark frame rate scoring 100: the one ultra needs, so no device tops the scale below ultra.</summary>
    public static float FullScoreFps => NeededFps(QualityManager.UltraQualityLevelIndex);

    /// <summary>The benchmark frame rate at which GamePlay is predicted to hold 60 fps at a level.</summary>
    public static float NeededFps(int level) => TargetFps / GamePlayShare[level];

    /// <summary>
    /// The benchmark averages the processor score with the frame-rate score; the thresholds count the
    /// processor at its full 100, so a slower processor needs a little more frame rate, never less.
    /// </summary>
    public static float Threshold(int level) => (100f + 100f * NeededFps(level) / FullScoreFps) * 0.5f;

    public static void Apply(PerformanceSceneHandler handler, FpsTest fps)
    {
        fps.MaxFps = FullScoreFps;
        // Just under the exact figure, so a device at the predicted 60 fps gets the level, as the handler compares with ">".
        handler.ResultToUltraQuality = Threshold(QualityManager.UltraQualityLevelIndex) - 0.01f;
        handler.ResultToHighQuality = Threshold(QualityManager.HighQualityLevelIndex) - 0.01f;
        handler.ResultToMidQuality = Threshold(QualityManager.MidQualityLevelIndex) - 0.01f;
    }
}
