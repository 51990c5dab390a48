using System.Numerics;
using Cityborne.Engine;

namespace Cityborne.Content.People.Models;

/// <summary>Swings the cape back with the body's speed and lets it ripple; lags so it follows through.</summary>
public sealed class CapeMotion : Script
{
    public float degreesPerMetrePerSecond = 9f;
    public float maxLift = 75f;
    private Vector3 lastPosition;
    private float lift, sideways;
    private bool started;

    protected override void LateUpdate()
    {
        var pos = transform.position;
        float dt = Time.deltaTime;
        if (!started || dt <= 0f) { lastPosition = pos; started = true; return; }
        var velocity = (pos - lastPosition) / dt;
        lastPosition = pos;
        var parent = transform.parent;
        var local = parent != null ? parent.InverseTransformDirection(velocity) : velocity;
        // Moving forward (or falling) lifts the cape behind; sideways moves swing it.
        float want = Math.Clamp(MathF.Max(0f, local.Z) * degreesPerMetrePerSecond + MathF.Max(0f, local.Y) * 6f, 0f, maxLift);
        float side = Math.Clamp(-local.X * 5f, -25f, 25f);
        float k = 1f - MathF.Exp(-dt * 5f);
        lift += (want - lift) * k;
        sideways += (side - sideways) * k;
        float ripple = MathF.Sin(Time.time * (6f + lift * 0.1f)) * (2f + lift * 0.08f);
        transform.localRotation = Quat.Euler(4f + lift + ripple, 0f, sideways);
    }
}
