namespace Cityborne.Engine;

/// <summary>
/// One row of the quality table: what a level renders. Shadow distance is the side of the square
/// the sun's shadow map covers around the view (0 with no shadows); LOD bias scales every
/// level-of-detail distance; anisotropy caps texture filtering; trilinear blends two mip levels per
/// texture fetch (else the nearest level is sampled bilinearly, half the work on a software rasteriser);
/// soft shadows take four filtered fetches per pixel instead of one.
/// </summary>
public readonly record struct QualityLevel(
    string Name, int AntiAliasing, float ResolutionScale, float DrawDistanceScale, int ParticleBudget,
    float ShadowDistance, int ShadowResolution, int Anisotropy, float LodBias, bool SoftShadows, bool Trilinear = false)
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
        //   name          msaa  res    draw   particles  shadow m  map   aniso  lod    soft   trilinear
        new("Lowest",      0,   0.50f, 0.40f,   300,      0f,      0,    1,     0.50f, false),
        new("Very Low",    0,   0.60f, 0.50f,   500,      0f,      0,    1,     0.60f, false),
        new("Low",         0,   0.70f, 0.60f,   800,      0f,      0,    1,     0.70f, false),
        new("Low+",        0,   0.80f, 0.70f,  1200,      0f,      0,    1,     0.80f, false),
        new("Medium",      0,   0.90f, 0.80f,  1600,      0f,      0,    1,     0.90f, false),
        new("Medium+",     0,   1.00f, 0.85f,  2000,      0f,      0,    1,     0.95f, false),
        // The game's four levels (low, middle, high, ultra).
        new("Good",        0,   1.00f, 0.90f,  2500,      0f,      0,    1,     1.00f, false),
        // No multisampling at any of them: on software GL it halves the frame rate, so no level would hold 60 fps with it.
        // Anisotropic filtering only at ultra: a software rasteriser does it for real, and 2 samples cost about 40 %.
        new("High",        0,   1.00f, 1.00f,  4000,     50f,    512,    1,     1.00f, false),
        new("Very High",   0,   1.00f, 1.00f,  6000,     70f,    768,    1,     1.00f, false),
        new("Ultra",       0,   1.00f, 1.15f,  8000,    120f,   1536,   16,     1.30f, true,  true),
    };

    /// <summary>The settings of one host: parallel hosts (tests side by side) never see each other's level.</summary>
    private sealed class State
    {
        public int current = 6;
        public Action<int>? levelChanged;
        public ShadowQuality shadows;
        public float shadowDistance;
        public int shadowResolution;
        public int antiAliasing;
        public int vSyncCount;
        public float resolutionScale;
        public float drawDistanceScale;
        public float lodBias;
        public int anisotropicFiltering;
        public bool trilinearFiltering;
        public int particleRaycastBudget;
        public int particleBudget;

        // A new host starts on its default level's row.
        public State() => Apply(current);

        public void Apply(int i)
        {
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
            trilinearFiltering = l.Trilinear;
            lodBias = l.LodBias;
        }
    }

    // Code running with no host (a bare benchmark loop) shares one default set.
    private static readonly State noHost = new();
    private static State S => EngineHost.CurrentIfAny is { } host ? host.GetService(static _ => new State()) : noHost;

    public static string[] names => levels.Select(l => l.Name).ToArray();
    public static int levelCount => levels.Length;
    public static QualityLevel Level(int index) => levels[Math.Clamp(index, 0, levels.Length - 1)];
    public static QualityLevel currentLevel => levels[S.current];

    public static int GetQualityLevel() => S.current;

    /// <summary>Out-of-range indices are clamped. applyExpensiveChanges is accepted for callers; every change applies next frame.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        int i = Math.Clamp(index, 0, levels.Length - 1);
        if (i != index) Debug.LogWarning($"quality level {index} is out of range 0..{levels.Length - 1}; using {i}");
        var s = S;
        s.Apply(i);
        s.levelChanged?.Invoke(i);
    }

    public static event Action<int>? LevelChanged { add => S.levelChanged += value; remove => S.levelChanged -= value; }

    public static ShadowQuality shadows { get => S.shadows; set => S.shadows = value; }
    /// <summary>Side in metres of the square around the view that the sun's shadow map covers.</summary>
    public static float shadowDistance { get => S.shadowDistance; set => S.shadowDistance = value; }
    /// <summary>Texels along a side of the sun's shadow map.</summary>
    public static int shadowResolution { get => S.shadowResolution; set => S.shadowResolution = value; }
    /// <summary>0 = off; 2, 4 or 8 samples. Read when the window opens.</summary>
    public static int antiAliasing { get => S.antiAliasing; set => S.antiAliasing = value; }
    /// <summary>0 = no vertical sync; 1 = every vertical blank.</summary>
    public static int vSyncCount { get => S.vSyncCount; set => S.vSyncCount = value; }
    public static float resolutionScale { get => S.resolutionScale; set => S.resolutionScale = value; }
    /// <summary>Multiplies every camera's far plane when drawing.</summary>
    public static float drawDistanceScale { get => S.drawDistanceScale; set => S.drawDistanceScale = value; }
    /// <summary>Multiplies the distances at which things switch to coarser versions.</summary>
    public static float lodBias { get => S.lodBias; set => S.lodBias = value; }
    /// <summary>Most anisotropic samples any texture gets (its own anisoLevel caps it further); applied live.</summary>
    public static int anisotropicFiltering { get => S.anisotropicFiltering; set => S.anisotropicFiltering = value; }
    /// <summary>Mipmapped textures blend two mip levels (else they sample the nearest one bilinearly); applied live.</summary>
    public static bool trilinearFiltering { get => S.trilinearFiltering; set => S.trilinearFiltering = value; }
    public static int particleRaycastBudget { get => S.particleRaycastBudget; set => S.particleRaycastBudget = value; }
    /// <summary>Live particles a host keeps at most, over all its systems; emitters beyond it wait.</summary>
    public static int particleBudget { get => S.particleBudget; set => S.particleBudget = value; }
}

public enum ShadowQuality { Disable, HardOnly, All }
