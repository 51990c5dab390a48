using System.Numerics;
using Cityborne.Engine;

namespace Game.GlobalComponent;

/// <summary>2D segment and rectangle geometry in the x/y plane (z carried along), for pinning marks to a border.</summary>
public static class FastMath
{
    /// <summary>Whether segment a1–a2 crosses segment b1–b2; touching at an end point counts, parallel lines never do.</summary>
    public static bool Intersects(Vector3 a1, Vector3 a2, Vector3 b1, Vector3 b2, out Vector3 intersection)
    {
        intersection = Vector3.Zero;
        float ax = a2.X - a1.X, ay = a2.Y - a1.Y;
        float bx = b2.X - b1.X, by = b2.Y - b1.Y;
        float dx = b1.X - a1.X, dy = b1.Y - a1.Y;
        float den = ax * by - ay * bx;
        if (den == 0f) return false;
        float t = (dx * by - dy * bx) / den;
        if (t < 0f || t > 1f) return false;
        float u = (dx * ay - dy * ax) / den;
        if (u < 0f || u > 1f) return false;
        intersection = new Vector3(a1.X + ax * t, a1.Y + ay * t, a1.Z + (a2.Z - a1.Z) * t);
        return true;
    }

    /// <summary>Where start–end first crosses the border, edges tried right, left, top, bottom; zero when none is crossed.</summary>
    public static Vector3 LineIntersectionRect(Vector3 start, Vector3 end, Rect rect)
    {
        if (Intersects(start, end, new(rect.xMax, rect.yMin, 0), new(rect.xMax, rect.yMax, 0), out var p)) return p;
        if (Intersects(start, end, new(rect.xMin, rect.yMin, 0), new(rect.xMin, rect.yMax, 0), out p)) return p;
        if (Intersects(start, end, new(rect.xMin, rect.yMax, 0), new(rect.xMax, rect.yMax, 0), out p)) return p;
        if (Intersects(start, end, new(rect.xMin, rect.yMin, 0), new(rect.xMax, rect.yMin, 0), out p)) return p;
        return Vector3.Zero;
    }

    public static bool PointInRect(Vector3 viewportPos, Rect rect) =>
        viewportPos.X >= rect.xMin && viewportPos.X <= rect.xMax && viewportPos.Y >= rect.yMin && viewportPos.Y <= rect.yMax;

    public static Vector3 SetVectorLength(Vector3 vector, float size)
    {
        float len = vector.Length();
        return len == 0f ? Vector3.Zero : vector / len * size;
    }
}
