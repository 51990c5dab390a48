namespace Cityborne.Engine;

public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }

/// <summary>One host's scene-wide look; the defaults are the values of a new scene.</summary>
public sealed class RenderSettingsState
{
    public bool fog;
    public FogMode fogMode = FogMode.Linear;
    public Color fogColor = new(0.75f, 0.82f, 0.9f, 1f);
    public float fogStartDistance = 40f;
    public float fogEndDistance = 300f;
    public float fogDensity = 0.01f;
    public Color ambientLight = new(0.42f, 0.47f, 0.58f, 1f);
    public float ambientIntensity = 1f;
    public Color skyHorizonColor = new(0.8f, 0.86f, 0.92f, 1f);
    public Color skyZenithColor = new(0.22f, 0.42f, 0.75f, 1f);
    public Color skyGroundColor = new(0.45f, 0.45f, 0.47f, 1f);
    public float skyboxRotation;
    public bool skyGradient = true;
    public Light? sun;
}

/// <summary>Scene-wide look: fog, ambient light and the gradient sky, kept per host.</summary>
public static class RenderSettings
{
    private static RenderSettingsState S => EngineHost.Current.GetService(static _ => new RenderSettingsState());

    public static bool fog { get => S.fog; set => S.fog = value; }
    public static FogMode fogMode { get => S.fogMode; set => S.fogMode = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }
    public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }
    public static float fogDensity { get => S.fogDensity; set => S.fogDensity = value; }
    public static Color ambientLight { get => S.ambientLight; set => S.ambientLight = value; }
    public static float ambientIntensity { get => S.ambientIntensity; set => S.ambientIntensity = value; }
    /// <summary>Sky colour at the horizon; the gradient runs up to the zenith colour.</summary>
    public static Color skyHorizonColor { get => S.skyHorizonColor; set => S.skyHorizonColor = value; }
    public static Color skyZenithColor { get => S.skyZenithColor; set => S.skyZenithColor = value; }
    /// <summary>Below the horizon the sky fades to this.</summary>
    public static Color skyGroundColor { get => S.skyGroundColor; set => S.skyGroundColor = value; }
    /// <summary>Degrees the sky is turned about the vertical axis (a slow rotation reads as drifting clouds).</summary>
    public static float skyboxRotation { get => S.skyboxRotation; set => S.skyboxRotation = value; }
    /// <summary>False draws the camera's background colour where no geometry is.</summary>
    public static bool skyGradient { get => S.skyGradient; set => S.skyGradient = value; }
    public static Light? sun { get => S.sun; set => S.sun = value; }

    /// <summary>How much of a colour survives fog at a distance: 1 = clear, 0 = all fog.</summary>
    public static float FogFactor(float distance)
    {
        var s = S;
        if (!s.fog) return 1f;
        return s.fogMode switch
        {
            FogMode.Linear => Mathf.Clamp01((s.fogEndDistance - distance) / MathF.Max(1e-4f, s.fogEndDistance - s.fogStartDistance)),
            FogMode.Exponential => MathF.Exp(-s.fogDensity * distance),
            _ => MathF.Exp(-(s.fogDensity * distance) * (s.fogDensity * distance)),
        };
    }

    /// <summary>Defaults back, for tests and scene switches.</summary>
    public static void Reset() => EngineHost.Current.SetService(new RenderSettingsState());
}
