using System.Numerics;
using Cityborne.Engine;

namespace Cityborne.Content.People.Models;

/// <summary>
/// Swings the cape about the shoulders into the air streaming past the body, more the faster it
/// moves, and lets it ripple; lags so it follows through.
/// </summary>
public sealed class CapeMotion : Script
{
    public const string LowerName = "CapeLower";
    /// <summary>The highest the hem may point, as the height of a unit direction: it stays below the shoulders.</summary>
    public const float MaxHemRise = -0.3f;

    public float maxLift = 60f;
    /// <summary>The lower half, which takes this share of the swing on top of the upper one's, so the cape curves.</summary>
    public Transform? lower;
    public float lowerShare = 0.45f;
    /// <summary>Speed (m/s) at which the cape streams fully along the air.</summary>
    public float fullSpeed = 8f;
    private Vector3 lastPosition;
    private float lift, sideways;
    private bool started;

    /// <summary>
    /// The swing (degrees from hanging down the back toward streaming behind) for a velocity in the
    /// chest's frame: the air comes from ahead, so running or falling lifts the cape, rising or flying
    /// head first lays it along the back.
    /// </summary>
    public static float Lift(Vector3 local, float maxLift, float fullSpeed)
    {
        float speed = MathF.Sqrt(local.Y * local.Y + local.Z * local.Z);
        if (speed < 1e-4f) return 0f;
        float trail = MathF.Atan2(local.Z, local.Y) * Mathf.Rad2Deg;
        return Math.Clamp(trail, 0f, maxLift) * Mathf.Clamp01(speed / fullSpeed);
    }

    protected override void LateUpdate()
    {
        var pos = transform.position;
        float dt = Time.deltaTime;
        if (!started || dt <= 0f) { lastPosition = pos; started = true; return; }
        var velocity = (pos - lastPosition) / dt;
        lastPosition = pos;
        var parent = transform.parent;
        var local = parent != null ? parent.InverseTransformDirection(velocity) : velocity;
        float want = Lift(local, maxLift, fullSpeed);
        float side = Math.Clamp(-local.X * 5f, -25f, 25f);
        float k = 1f - MathF.Exp(-dt * 5f);
        lift += (want - lift) * k;
        sideways += (side - sideways) * k;
        float ripple = MathF.Sin(Time.time * (6f + lift * 0.1f)) * (2f + lift * 0.08f);
        var chest = parent != null ? parent.rotation : Quaternion.Identity;
        float swing = HeldBelowShoulders(chest, lift + ripple);
        float upperSwing = lower != null ? swing * (1f - lowerShare) : swing;
        transform.localRotation = Quat.Euler(4f + upperSwing, 0f, sideways);
        if (lower != null) lower.localRotation = Quat.Euler(swing - upperSwing, 0f, 0f);
    }

    /// <summary>
    /// The swing, cut back until the hem points no higher than <see cref="MaxHemRise"/> in the world, so in
    /// a leaning or pitched pose it never stands up over his head; hanging along the back is always allowed.
    /// </summary>
    private float HeldBelowShoulders(Quaternion chest, float swing)
    {
        float HemRise(float a) => Vector3.Transform(-Vector3.UnitY, chest * Quat.Euler(4f + a, 0f, sideways)).Y;
        if (swing <= 0f || HemRise(swing) <= MaxHemRise) return swing;
        if (HemRise(0f) > MaxHemRise) return 0f;
        float lo = 0f, hi = swing;
        for (int i = 0; i < 8; i++)
        {
            float m = (lo + hi) * 0.5f;
            if (HemRise(m) <= MaxHemRise) lo = m; else hi = m;
        }
        return lo;
    }
}
