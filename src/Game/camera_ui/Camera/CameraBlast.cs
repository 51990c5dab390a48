using System.Numerics;
using Cityborne.Engine;

namespace Game.Character.CameraEffects;

/// <summary>Shakes the game camera for a blast: the nearer the blast, the harder; nothing beyond the reach.</summary>
public static class CameraBlast
{
    /// <summary>Shake (degrees) and push toward the blast (units) of a blast at the camera itself.</summary>
    public const float FullSize = 1.5f, FullPush = 0.35f;
    /// <summary>A blast reaches this many times its own range, and at least <see cref="MinReach"/>.</summary>
    public const float ReachPerRange = 4f, MinReach = 20f;

    /// <summary>Plays the explosion effect for a blast of <paramref name="range"/> at <paramref name="at"/>; the strength it got (0 when none).</summary>
    public static float Play(Vector3 at, float range)
    {
        var cameras = CameraManager.Instance;
        if (cameras?.ViewCamera is not { } view) return 0f;
        float reach = MathF.Max(MinReach, range * ReachPerRange);
        float k = Mathf.Clamp01(1f - Vector3.Distance(view.transform.position, at) / reach);
        if (k <= 0f) return 0f;
        var fx = EffectManager.GetOrCreate().Create<ExplosionCFX>();
        // A nearer blast takes over from a weaker one still shaking.
        if (fx.Playing && fx.Size > FullSize * k) return 0f;
        fx.position = at;
        fx.Size = FullSize * k;
        fx.Distance = FullPush * k;
        fx.Play();
        return k;
    }
}
