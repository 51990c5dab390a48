namespace Cityborne.Engine;

/// <summary>One row of the quality table.</summary>
public readonly record struct QualityLevel(string Name, bool Shadows, int AntiAliasing, float ResolutionScale, float DrawDistanceScale, int ParticleBudget);

/// <summary>
/// Quality levels from cheapest to richest. Multisampling stays off at every level by default:
/// on software GL it halves the frame rate; a level's <see cref="QualityLevel.AntiAliasing"/> is
/// what the level would ask for and <see cref="antiAliasing"/> decides what the window uses.
/// </summary>
public static class QualitySettings
{
    private static readonly QualityLevel[] levels =
    {
        new("Lowest",    false, 0, 0.50f, 0.40f,   200),
        new("Very Low",  false, 0, 0.60f, 0.50f,   400),
        new("Low",       false, 0, 0.70f, 0.60f,   600),
        new("Low+",      false, 0, 0.80f, 0.70f,   800),
        new("Medium",    false, 0, 0.90f, 0.80f,  1000),
        new("Medium+",   false, 0, 1.00f, 0.85f,  1500),
        new("Good",      true,  0, 1.00f, 0.90f,  2000),
        new("High",      true,  2, 1.00f, 1.00f,  3000),
        new("Very High", true,  4, 1.00f, 1.15f,  4000),
        new("Ultra",     true,  4, 1.00f, 1.30f,  6000),
    };

    private static int current = 6;

    public static string[] names => levels.Select(l => l.Name).ToArray();
    public static int levelCount => levels.Length;
    public static QualityLevel Level(int index) => levels[Math.Clamp(index, 0, levels.Length - 1)];
    public static QualityLevel currentLevel => levels[current];

    public static int GetQualityLevel() => current;

    /// <summary>Out-of-range indices are clamped. applyExpensiveChanges is accepted for callers; every change applies next frame.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        int i = Math.Clamp(index, 0, levels.Length - 1);
        if (i != index) Debug.LogWarning($"quality level {index} is out of range 0..{levels.Length - 1}; using {i}");
        current = i;
        shadows = levels[i].Shadows ? ShadowQuality.All : ShadowQuality.Disable;
        resolutionScale = levels[i].ResolutionScale;
        drawDistanceScale = levels[i].DrawDistanceScale;
        particleRaycastBudget = levels[i].ParticleBudget;
        LevelChanged?.Invoke(i);
    }

    public static event Action<int>? LevelChanged;

    public static ShadowQuality shadows { get; set; } = ShadowQuality.All;
    /// <summary>0 = off; 2, 4 or 8 samples. Read when the window opens.</summary>
    public static int antiAliasing { get; set; }
    /// <summary>0 = no vertical sync; 1 = every vertical blank.</summary>
    public static int vSyncCount { get; set; }
    public static float resolutionScale { get; set; } = 1f;
    /// <summary>Multiplies every camera's far plane when drawing.</summary>
    public static float drawDistanceScale { get; set; } = 0.9f;
    public static float lodBias { get; set; } = 1f;
    public static int particleRaycastBudget { get; set; } = 2000;
}

public enum ShadowQuality { Disable, HardOnly, All }
