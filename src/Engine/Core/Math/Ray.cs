/*
 * Normalizes the direction on construction and on each set, so GetPoint's distance is a true
 * length along the ray; a direction of length 1e-5 or less becomes zero.
 */
using System.Numerics;

namespace Cityborne.Engine;

/// <summary>Half-line; direction is kept unit length.</summary>
public struct Ray
{
    private Vector3 dir;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        dir = Vec3.Normalized(direction);
    }

    public Vector3 origin;

    public Vector3 direction
    {
        readonly get => dir;
        set => dir = Vec3.Normalized(value);
    }

    public readonly Vector3 GetPoint(float distance) => origin + dir * distance;

    public override readonly string ToString() => $"Ray(origin {origin}, direction {dir})";
}
