namespace Cityborne.Engine;

/// <summary>
/// One row of the quality table: what a level renders. Shadow distance is the side of the square
/// the sun's shadow map covers around the view (0 with no shadows); LOD bias scales every
/// level-of-detail distance; anisotropy caps texture filtering; soft shadows take four filtered
/// fetches per pixel instead of one.
/// </summary>
public readonly record struct QualityLevel(
    string Name, int AntiAliasing, float ResolutionScale, float DrawDistanceScale, int ParticleBudget,
    float ShadowDistance, int ShadowResolution, int Anisotropy, float LodBias, bool SoftShadows)
{
    public bool Shadows => ShadowDistance > 0f && ShadowResolution > 0;
}

/// <summary>
/// Quality levels from cheapest to richest, one authored table; switching a level applies its row
/// at once and the window follows from the next frame. Multisampling stays off at every level by
/// default: on software GL it halves the frame rate; a level's <see cref="QualityLevel.AntiAliasing"/>
/// is what the level would ask for and <see cref="antiAliasing"/> decides what the window uses.
/// </summary>
public static class QualitySettings
{
    private static readonly QualityLevel[] levels =
    {
        //   name          msaa  res    draw   particles  shadow m  map   aniso  lod    soft
        new("Lowest",      0,   0.50f, 0.40f,   300,      0f,      0,    1,     0.50f, false),
        new("Very Low",    0,   0.60f, 0.50f,   500,      0f,      0,    1,     0.60f, false),
        new("Low",         0,   0.70f, 0.60f,   800,      0f,      0,    1,     0.70f, false),
        new("Low+",        0,   0.80f, 0.70f,  1200,      0f,      0,    1,     0.80f, false),
        new("Medium",      0,   0.90f, 0.80f,  1600,      0f,      0,    2,     0.90f, false),
        new("Medium+",     0,   1.00f, 0.85f,  2000,      0f,      0,    2,     0.95f, false),
        // The game's four levels (low, middle, high, ultra).
        new("Good",        0,   1.00f, 0.90f,  2500,      0f,      0,    2,     1.00f, false),
        // No multisampling at any of them: on software GL it halves the frame rate, so no level would hold 60 fps with it.
        new("High",        0,   1.00f, 1.00f,  4000,     50f,    512,    2,     1.00f, false),
        new("Very High",   0,   1.00f, 1.00f,  6000,     70f,    768,    4,     1.00f, false),
        new("Ultra",       0,   1.00f, 1.15f,  8000,    120f,   1536,   16,     1.30f, true),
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
        var l = levels[i];
        shadows = !l.Shadows ? ShadowQuality.Disable : l.SoftShadows ? ShadowQuality.All : ShadowQuality.HardOnly;
        shadowDistance = l.ShadowDistance;
        shadowResolution = l.ShadowResolution;
        resolutionScale = l.ResolutionScale;
        drawDistanceScale = l.DrawDistanceScale;
        particleRaycastBudget = l.ParticleBudget;
        particleBudget = l.ParticleBudget;
        anisotropicFiltering = l.Anisotropy;
        lodBias = l.LodBias;
        LevelChanged?.Invoke(i);
    }

    public static event Action<int>? LevelChanged;

    public static ShadowQuality shadows { get; set; } = ShadowQuality.Disable;
    /// <summary>Side in metres of the square around the view that the sun's shadow map covers.</summary>
    public static float shadowDistance { get; set; }
    /// <summary>Texels along a side of the sun's shadow map.</summary>
    public static int shadowResolution { get; set; }
    /// <summary>0 = off; 2, 4 or 8 samples. Read when the window opens.</summary>
    public static int antiAliasing { get; set; }
    /// <summary>0 = no vertical sync; 1 = every vertical blank.</summary>
    public static int vSyncCount { get; set; }
    public static float resolutionScale { get; set; } = 1f;
    /// <summary>Multiplies every camera's far plane when drawing.</summary>
    public static float drawDistanceScale { get; set; } = 0.9f;
    /// <summary>Multiplies the distances at which things switch to coarser versions.</summary>
    public static float lodBias { get; set; } = 1f;
    /// <summary>Most anisotropic samples any texture gets (its own anisoLevel caps it further); applied live.</summary>
    public static int anisotropicFiltering { get; set; } = 2;
    public static int particleRaycastBudget { get; set; } = 2500;
    /// <summary>Live particles a host keeps at most, over all its systems; emitters beyond it wait.</summary>
    public static int particleBudget { get; set; } = 2500;
}

public enum ShadowQuality { Disable, HardOnly, All }
