using Cityborne.Engine;
using Game.GlobalComponent;

namespace Cityborne.Content.Tests.Scenes;

/// <summary>The first-run benchmark's score picks the highest level where GamePlay is predicted to hold 60 fps.</summary>
public class BenchmarkCalibrationTests
{
    private static (PerformanceSceneHandler handler, FpsTest fps) Calibrated(EngineHost host)
    {
        var go = new GameObject("Bench");
        var handler = go.AddComponent<PerformanceSceneHandler>();
        var fps = go.AddComponent<FpsTest>();
        BenchmarkCalibration.Apply(handler, fps);
        return (handler, fps);
    }

    private static int Pick(float processorScore, float benchmarkFps)
    {
        using var host = new EngineHost();
        var (handler, fps) = Calibrated(host);
        float result = (processorScore + benchmarkFps * 100f / fps.MaxFps) * 0.5f; // the handler's mean of the two tests
        return handler.LevelFor(result) ?? 6;
    }

    [Fact]
    public void An_ordinary_processor_score_goes_on_to_the_frame_rate_test()
    {
        // Below the middle threshold the processor group alone ends the benchmark at the lowest level.
        using var host = new EngineHost();
        Assert.True(Calibrated(host).handler.ResultToMidQuality < 90f);
    }

    private static float Predicted(int level, float benchmarkFps) =>
        level == 6 ? float.PositiveInfinity : benchmarkFps * BenchmarkCalibration.GamePlayShare[level];

    [Fact]
    public void The_level_is_the_highest_whose_predicted_gameplay_rate_reaches_60()
    {
        foreach (float processor in new[] { 100f, 94f })
            for (float f = 20f; f <= 250f; f += 0.5f)
            {
                int level = Pick(processor, f);
                Assert.True(Predicted(level, f) >= 59.99f, $"{f} fps picked {level}, predicted {Predicted(level, f):0.0}");
                // A full processor score loses nothing; a lower one may cost a level near a threshold, never gain one.
                if (processor == 100f && level < 9) Assert.True(Predicted(level + 1, f) < 60f, $"{f} fps picked {level} though {level + 1} holds");
            }
    }

    [Theory]
    [InlineData(96f, 87f, 6)]   // this machine quiet: GamePlay 75 fps at 6, 42 at 8
    [InlineData(95f, 45f, 6)]   // under a load average of 25
    [InlineData(99f, 300f, 9)]
    public void Measured_figures_land_on_the_level_gameplay_held(float processor, float fps, int level) =>
        Assert.Equal(level, Pick(processor, fps));
}
