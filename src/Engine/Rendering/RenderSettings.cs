namespace Cityborne.Engine;

public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }

/// <summary>Scene-wide look: fog, ambient light and the gradient sky.</summary>
public static class RenderSettings
{
    public static bool fog { get; set; }
    public static FogMode fogMode { get; set; } = FogMode.Linear;
    public static Color fogColor { get; set; } = new(0.75f, 0.82f, 0.9f, 1f);
    public static float fogStartDistance { get; set; } = 40f;
    public static float fogEndDistance { get; set; } = 300f;
    public static float fogDensity { get; set; } = 0.01f;
    public static Color ambientLight { get; set; } = new(0.42f, 0.47f, 0.58f, 1f);
    public static float ambientIntensity { get; set; } = 1f;
    /// <summary>Sky colour at the horizon; the gradient runs up to the zenith colour.</summary>
    public static Color skyHorizonColor { get; set; } = new(0.8f, 0.86f, 0.92f, 1f);
    public static Color skyZenithColor { get; set; } = new(0.22f, 0.42f, 0.75f, 1f);
    /// <summary>Below the horizon the sky fades to this.</summary>
    public static Color skyGroundColor { get; set; } = new(0.45f, 0.45f, 0.47f, 1f);
    /// <summary>Degrees the sky is turned about the vertical axis (a slow rotation reads as drifting clouds).</summary>
    public static float skyboxRotation { get; set; }
    /// <summary>False draws the camera's background colour where no geometry is.</summary>
    public static bool skyGradient { get; set; } = true;
    public static Light? sun { get; set; }

    /// <summary>How much of a colour survives fog at a distance: 1 = clear, 0 = all fog.</summary>
    public static float FogFactor(float distance)
    {
        if (!fog) return 1f;
        return fogMode switch
        {
            FogMode.Linear => Mathf.Clamp01((fogEndDistance - distance) / MathF.Max(1e-4f, fogEndDistance - fogStartDistance)),
            FogMode.Exponential => MathF.Exp(-fogDensity * distance),
            _ => MathF.Exp(-(fogDensity * distance) * (fogDensity * distance)),
        };
    }

    /// <summary>Defaults back, for tests and scene switches.</summary>
    public static void Reset()
    {
        fog = false; fogMode = FogMode.Linear; fogColor = new(0.75f, 0.82f, 0.9f, 1f);
        fogStartDistance = 40f; fogEndDistance = 300f; fogDensity = 0.01f;
        ambientLight = new(0.42f, 0.47f, 0.58f, 1f); ambientIntensity = 1f;
        skyHorizonColor = new(0.8f, 0.86f, 0.92f, 1f); skyZenithColor = new(0.22f, 0.42f, 0.75f, 1f);
        skyGroundColor = new(0.45f, 0.45f, 0.47f, 1f); skyboxRotation = 0f; skyGradient = true; sun = null;
    }
}
