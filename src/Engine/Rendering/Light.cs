namespace Cityborne.Engine;

public enum LightType { Directional, Point, Spot }
public enum LightShadows { None, Hard, Soft }

/// <summary>A light. The lit shader uses the brightest directional light as the sun and up to four point lights.</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    public float spotAngle = 30f;
    public LightShadows shadows = LightShadows.None;
    public float shadowStrength = 1f;
    public int cullingMask = -1;

    internal override void EngineEnable() => RenderWorld.Add(RenderWorld.Current.lights, this);
    internal override void EngineDisable() => RenderWorld.Current.lights.Remove(this);

    /// <summary>The sun: <see cref="RenderSettings.sun"/> when set and enabled, else the brightest directional light.</summary>
    public static Light? FindSun(RenderWorld world)
    {
        var s = RenderSettings.sun;
        if (s != null && s.isActiveAndEnabled) return s;
        Light? best = null;
        foreach (var l in world.lights)
            if (l.type == LightType.Directional && (best == null || l.intensity > best.intensity)) best = l;
        return best;
    }
}

/// <summary>Which point lights can reach a box: a light adds nothing beyond its range, so a draw need only loop over these.</summary>
public static class PointLightReach
{
    /// <summary>Bit i is set when sphere i (xyz centre, w range) touches the box.</summary>
    public static int Mask(ReadOnlySpan<System.Numerics.Vector4> spheres, in Bounds box)
    {
        int mask = 0;
        for (int i = 0; i < spheres.Length; i++)
        {
            var s = spheres[i];
            if (box.SqrDistance(new System.Numerics.Vector3(s.X, s.Y, s.Z)) <= s.W * s.W) mask |= 1 << i;
        }
        return mask;
    }
}
