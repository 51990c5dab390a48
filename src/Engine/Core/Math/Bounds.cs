/*
 * Stores an axis-aligned box as centre and half-size and derives size, min and max on each read.
 * Edits to a corner and both Encapsulate overloads go through SetMinMax, which turns two corners
 * back into the stored form. The queries compare corners with inclusive tests, so touching boxes
 * intersect. A default value is a zero-size box at the origin, not an empty one, so growing it
 * keeps the origin inside.
 */
using System.Numerics;

namespace Cityborne.Engine;

/// <summary>Axis-aligned box stored as centre and half-size. Faces count as inside.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public Vector3 size
    {
        readonly get => extents * 2f;
        set => extents = value * 0.5f;
    }

    public Vector3 min
    {
        readonly get => center - extents;
        // The opposite corner stays put, so both centre and size change.
        set => SetMinMax(value, max);
    }

    public Vector3 max
    {
        readonly get => center + extents;
        set => SetMinMax(min, value);
    }

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        // The half-size comes first because the centre is built from it: corners 1 and 5 give
        // extents 2 and centre 3.
        extents = (max - min) * 0.5f;
        center = min + extents;
    }

    public readonly bool Contains(Vector3 point)
    {
        Vector3 lo = min, hi = max;
        return point.X >= lo.X && point.X <= hi.X
            && point.Y >= lo.Y && point.Y <= hi.Y
            && point.Z >= lo.Z && point.Z <= hi.Z;
    }

    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    public void Encapsulate(Bounds bounds)
    {
        // Adding the two extreme corners is enough, since the other six lie between them on each
        // axis.
        Encapsulate(bounds.min);
        Encapsulate(bounds.max);
    }

    /// <summary>Grows the size (not the extents) by amount on every axis.</summary>
    public void Expand(float amount) => extents += new Vector3(amount * 0.5f);
    /// <summary>
    /// An amount of 2 adds 1 to the half-size, so each face moves out by 1.
    /// </summary>
    public void Expand(Vector3 amount) => extents += amount * 0.5f;

    public readonly bool Intersects(Bounds other)
    {
        Vector3 aMin = min, aMax = max, bMin = other.min, bMax = other.max;
        return aMin.X <= bMax.X && aMax.X >= bMin.X
            && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y
            && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;
    }

    /// <summary>Nearest point of the box; the point itself when inside.</summary>
    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, min, max);

    public readonly float SqrDistance(Vector3 point) => Vector3.DistanceSquared(point, ClosestPoint(point));

    public readonly bool IntersectRay(Ray ray) => IntersectRay(ray, out _);

    /// <summary>
    /// Slab test. distance is how far along the ray the box is entered: 0 when the ray starts inside,
    /// 0 and false on a miss.
    /// </summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        Vector3 o = ray.origin, d = ray.direction, lo = min, hi = max;
        // Starting at 0 rather than minus infinity drops boxes behind the origin: their exit value
        // is negative and falls below tNear.
        float tNear = 0f, tFar = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis], loa = lo[axis], hia = hi[axis];
            // A ray parallel to this slab never crosses its faces, and dividing by a zero
            // direction could give NaN. It misses if it starts outside the slab; otherwise this
            // axis sets no limit.
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < loa || oa > hia) { distance = 0f; return false; }
                continue;
            }
            float inv = 1f / da;
            float t0 = (loa - oa) * inv, t1 = (hia - oa) * inv;
            // A negative direction meets the high face first. From 5 along -1 towards a slab 0..2,
            // the values are 5 and 3, swapped to enter at 3 and leave at 5.
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > tNear) tNear = t0;
            if (t1 < tFar) tFar = t1;
            if (tNear > tFar) { distance = 0f; return false; }
        }
        // Measured in multiples of the ray's direction vector, so it equals world distance when
        // that vector has length 1.
        distance = tNear;
        return true;
    }

    public readonly bool Equals(Bounds other) => center == other.center && extents == other.extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Bounds(center {center}, extents {extents})";
}
