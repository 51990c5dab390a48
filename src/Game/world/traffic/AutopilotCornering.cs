using System.Numerics;
using Cityborne.Engine;

namespace Game.Vehicle;

/// <summary>How fast an autopilot car may take a bend: slow enough at the corner for its angle, and braking for it from far enough back.</summary>
public static class AutopilotCornering
{
    /// <summary>km/h through a right angle or sharper: a street corner without sliding wide.</summary>
    public const float MinCornerSpeed = 25f;
    /// <summary>Degrees: gentler bends are driven at full speed.</summary>
    public const float StraightAngle = 10f, SharpAngle = 90f;
    /// <summary>m/s² the car counts on when braking for a bend (its brake force on a police car's mass, less a margin).</summary>
    public const float Deceleration = 6f;
    /// <summary>Farther corners than this (m) cannot lower the speed below the cruise of any car here.</summary>
    public const float LookAhead = 150f;
    /// <summary>Metres after a corner whose turning counts as that corner's bend.</summary>
    public const float BendSpan = 20f;

    /// <summary>The speed (km/h) at a bend of the angle (degrees), at most the cruise speed.</summary>
    public static float CornerSpeed(float bendDegrees, float cruise)
    {
        float t = Math.Clamp((bendDegrees - StraightAngle) / (SharpAngle - StraightAngle), 0f, 1f);
        float slowest = MathF.Min(cruise, MinCornerSpeed);
        return cruise + (slowest - cruise) * t;
    }

    /// <summary>The speed (km/h) to drive at now, the bend that far ahead (m): from there on it could still brake down to its corner speed.</summary>
    public static float SpeedFor(float bendDegrees, float distance, float cruise)
    {
        float corner = CornerSpeed(bendDegrees, cruise) / 3.6f;
        float now = MathF.Sqrt(corner * corner + 2f * Deceleration * MathF.Max(distance, 0f)) * 3.6f;
        return MathF.Min(cruise, now);
    }

    /// <summary>Degrees between two horizontal directions (0 for a zero one).</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-5f || lb < 1e-5f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f)) * (180f / MathF.PI);
    }
}

/// <summary>The corners of the route an autopilot's agent was last given, kept to see the bends ahead.</summary>
public sealed class AutopilotRoute
{
    private Vector3[] corners = new Vector3[16];
    private int count;

    public int Count => count;

    public void Clear() => count = 0;

    /// <summary>Takes the agent's route (once per route request, not per step).</summary>
    public void Read(NavMeshAgent agent)
    {
        var path = agent.path;
        if (path.cornerCount > corners.Length) corners = new Vector3[path.cornerCount * 2];
        count = path.GetCornersNonAlloc(corners);
    }

    public void Set(ReadOnlySpan<Vector3> points)
    {
        if (points.Length > corners.Length) corners = new Vector3[points.Length * 2];
        points.CopyTo(corners);
        count = points.Length;
    }

    /// <summary>
    /// The speed (km/h) that lets the car take every corner from the one it steers for onwards (within
    /// <see cref="AutopilotCornering.LookAhead"/>) at its corner speed; the cruise when the route is straight or unknown.
    /// </summary>
    public float SpeedAhead(Vector3 steeringTarget, Vector3 carPosition, float cruise)
    {
        int next = -1;
        float best = 1f;
        for (int i = 1; i < count; i++)
        {
            float d = Flat(corners[i] - steeringTarget).LengthSquared();
            if (d < best) { best = d; next = i; }
        }
        if (next < 0) return cruise;
        float speed = cruise, distance = Flat(corners[next] - carPosition).Length();
        for (int i = next; i < count - 1 && distance < AutopilotCornering.LookAhead; i++)
        {
            speed = MathF.Min(speed, AutopilotCornering.SpeedFor(Bend(i), distance, cruise));
            distance += Flat(corners[i + 1] - corners[i]).Length();
        }
        return speed;
    }

    /// <summary>
    /// How far the route turns from the way into corner i within <see cref="AutopilotCornering.BendSpan"/> after it:
    /// the mesh often rounds a street corner into two or three gentler corners a few metres apart.
    /// </summary>
    private float Bend(int i)
    {
        var into = Flat(corners[i] - corners[i - 1]);
        float bend = 0f, along = 0f;
        for (int j = i; j < count - 1 && along <= AutopilotCornering.BendSpan; j++)
        {
            var segment = Flat(corners[j + 1] - corners[j]);
            bend = MathF.Max(bend, AutopilotCornering.Angle(into, segment));
            along += segment.Length();
        }
        return bend;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
