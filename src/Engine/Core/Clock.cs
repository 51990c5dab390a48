namespace Cityborne.Engine;

/// <summary>The host's clocks. Advanced only by <see cref="EngineHost.Step"/>, so a fixed delta gives a deterministic run.</summary>
public sealed class Clock
{
    internal double time, unscaledTime, realtime, fixedTime, fixedUnscaledTime;
    internal float deltaTime, unscaledDeltaTime, realDeltaTime, smoothDeltaTime = 1f / 60f;
    internal bool inFixedStep;
    private float timeScale = 1f;

    public float fixedDeltaTime { get; set; } = 0.02f;
    public float maximumDeltaTime { get; set; } = 1f / 3f;
    /// <summary>
    /// When positive, each frame advances game and unscaled time by exactly this, whatever the real
    /// interval (only the real-time clock follows that): a scripted or recorded run then plays the same
    /// however long its frames take.
    /// </summary>
    public float captureDeltaTime { get; set; }
    /// <summary>
    /// At most this many physics steps in one frame (0: no bound). A long frame then moves game time on only
    /// as far as those steps reach: what it owed runs in later frames, delayed, never dropped.
    /// </summary>
    public int maximumFixedStepsPerFrame { get; set; }
    public int frameCount { get; internal set; }

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be 0 or more");
            timeScale = value;
        }
    }
}

/// <summary>Game, unscaled, fixed and real clocks of the current host.</summary>
public static class Time
{
    private static Clock C => EngineHost.Current.Clock;
    public static float time => C.inFixedStep ? (float)C.fixedTime : (float)C.time;
    public static double timeAsDouble => C.inFixedStep ? C.fixedTime : C.time;
    /// <summary>Inside a physics step this is the fixed step.</summary>
    public static float deltaTime => C.inFixedStep ? C.fixedDeltaTime : C.deltaTime;
    public static float unscaledTime => (float)C.unscaledTime;
    public static float unscaledDeltaTime => C.inFixedStep ? C.fixedDeltaTime : C.unscaledDeltaTime;
    public static float smoothDeltaTime => C.smoothDeltaTime;
    public static float fixedTime => (float)C.fixedTime;
    public static float fixedUnscaledTime => (float)C.fixedUnscaledTime;
    public static float fixedDeltaTime { get => C.fixedDeltaTime; set => C.fixedDeltaTime = Math.Max(0.0001f, value); }
    public static float fixedUnscaledDeltaTime => C.fixedDeltaTime;
    public static float maximumDeltaTime { get => C.maximumDeltaTime; set => C.maximumDeltaTime = value; }
    public static float captureDeltaTime { get => C.captureDeltaTime; set => C.captureDeltaTime = float.IsFinite(value) ? Math.Max(0f, value) : 0f; }
    public static float timeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static float realtimeSinceStartup => (float)C.realtime;
    /// <summary>The real interval of this frame, which a capture delta leaves alone (frame-rate meters).</summary>
    public static float realDeltaTime => C.realDeltaTime;
    public static double realtimeSinceStartupAsDouble => C.realtime;
    public static float timeSinceLevelLoad => (float)(C.time - EngineHost.Current.Scenes.levelLoadTime);
    public static int frameCount => C.frameCount;
    public static bool inFixedTimeStep => C.inFixedStep;
}
