using Cityborne.Engine;
using Game.GlobalComponent;

namespace Cityborne.Content;

/// <summary>
/// Developer scenes for looking at the flow in a window: a tour that plays the menu with the
/// keyboard into the game and its pause panel, and the benchmark on a device below the memory minimum.
/// </summary>
public static class FlowTour
{
    /// <summary>The tour's key presses, seconds of real time after the tour starts.</summary>
    public static readonly (float at, KeyCode key)[] Script =
    [
        (1.0f, KeyCode.DownArrow), (1.4f, KeyCode.UpArrow), (2.0f, KeyCode.Return), // Play
        (3.2f, KeyCode.Return),                                                      // Open world
        (7.5f, KeyCode.Escape),                                                      // pause
        (10f, KeyCode.Escape),                                                       // resume
    ];

    [DemoScene("FlowTour")]
    public static void Build(Scene scene)
    {
        PerformanceSceneHandler.PerformanceDetected = true;
        MainMenuScene.Build(scene);
        var driver = new GameObject("FlowTourDriver").AddComponent<KeyScriptDriver>();
        driver.presses = Script;
        EngineObject.DontDestroyOnLoad(driver.gameObject);
    }

    [DemoScene("BenchmarkLowMemory")]
    public static void BuildLowMemory(Scene scene)
    {
        DeviceMemory.OverrideMegabytes = 500;
        PerformanceSceneContent.Build(scene);
    }
}

/// <summary>Presses keys for one frame each at set real times, across scene loads.</summary>
public sealed class KeyScriptDriver : Script
{
    public (float at, KeyCode key)[] presses = [];
    private float clock;
    private int next;
    private KeyCode? held;

    protected override void Update()
    {
        if (held is KeyCode k) { InputState.SimulateKey(k, false); held = null; }
        clock += Time.unscaledDeltaTime;
        if (next < presses.Length && clock >= presses[next].at)
        {
            InputState.SimulateKey(presses[next].key, true);
            held = presses[next].key;
            next++;
        }
    }
}
