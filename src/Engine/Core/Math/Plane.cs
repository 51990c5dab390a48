using System.Numerics;

namespace Cityborne.Engine;

/// <summary>Plane n·p + distance = 0 with unit normal; the positive side is where the normal points.</summary>
public struct Plane
{
    private Vector3 n;
    public float distance;

    public Plane(Vector3 inNormal, Vector3 inPoint)
    {
        n = Vec3.Normalized(inNormal);
        distance = -Vector3.Dot(n, inPoint);
    }

    public Plane(Vector3 inNormal, float d)
    {
        n = Vec3.Normalized(inNormal);
        distance = d;
    }

    /// <summary>Through three points; the normal is cross(b - a, c - a).</summary>
    public Plane(Vector3 a, Vector3 b, Vector3 c)
    {
        n = Vec3.Normalized(Vector3.Cross(b - a, c - a));
        distance = -Vector3.Dot(n, a);
    }

    public Vector3 normal
    {
        readonly get => n;
        set => n = Vec3.Normalized(value);
    }

    public readonly Plane flipped => new(-n, -distance);

    public readonly float GetDistanceToPoint(Vector3 point) => Vector3.Dot(n, point) + distance;
    public readonly bool GetSide(Vector3 point) => GetDistanceToPoint(point) > 0f;
    public readonly bool SameSide(Vector3 a, Vector3 b) => GetSide(a) == GetSide(b);
    public readonly Vector3 ClosestPointOnPlane(Vector3 point) => point - n * GetDistanceToPoint(point);

    /// <summary>
    /// True when the ray hits the plane in front of its origin. enter is the distance along the ray,
    /// negative when the plane is behind, 0 when the ray runs parallel.
    /// </summary>
    public readonly bool Raycast(Ray ray, out float enter)
    {
        float along = Vector3.Dot(ray.direction, n);
        float toPlane = -GetDistanceToPoint(ray.origin);
        if (MathF.Abs(along) < 1e-12f)
        {
            enter = 0f;
            return false;
        }
        enter = toPlane / along;
        return enter > 0f;
    }

    public override readonly string ToString() => $"Plane(normal {n}, distance {distance})";
}
