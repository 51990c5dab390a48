using System.Numerics;
using Cityborne.Engine;

namespace Cityborne.Content.People.Models;

/// <summary>
/// Swings the cape about the shoulders into the air streaming past the body, more the faster it
/// moves, and lets it ripple; lags so it follows through.
/// </summary>
public sealed class CapeMotion : Script
{
    public float maxLift = 75f;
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
        transform.localRotation = Quat.Euler(4f + lift + ripple, 0f, sideways);
    }
}
