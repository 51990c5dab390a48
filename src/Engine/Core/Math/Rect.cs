/*
 * Stores one corner and a size that may be negative. The edge properties sort the two corners with
 * Min and Max, and Contains and Overlaps read only those edges, so a flipped rectangle covers the
 * same area as an upright one. Equality compares the raw fields, so those two still differ.
 */
using System.Numerics;

namespace Cityborne.Engine;

/// <summary>2D rectangle from a corner (x, y) and a size. Contains is min-inclusive, max-exclusive.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x; this.y = y; this.width = width; this.height = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    public static Rect zero => default;

    /// <summary>
    /// The corners are not sorted: a max below its min gives a negative size.
    /// </summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    // Setting a min edge keeps the opposite edge where it was.
    public float xMin { readonly get => Math.Min(x, x + width); set { float old = xMax; x = value; width = old - x; } }
    /// <summary>
    /// The old max has to be read before y is overwritten, because yMax is computed from y.
    /// </summary>
    public float yMin { readonly get => Math.Min(y, y + height); set { float old = yMax; y = value; height = old - y; } }
    /// <summary>
    /// Setting a max edge changes only the size: with x 2, xMax = 10 gives width 8. A value below x
    /// gives a negative width, and the getters then swap the edges.
    /// </summary>
    public float xMax { readonly get => Math.Max(x, x + width); set => width = value - x; }
    public float yMax { readonly get => Math.Max(y, y + height); set => height = value - y; }

    public Vector2 position { readonly get => new(x, y); set { x = value.X; y = value.Y; } }
    public Vector2 size { readonly get => new(width, height); set { width = value.X; height = value.Y; } }
    public Vector2 center { readonly get => new(x + width * 0.5f, y + height * 0.5f); set { x = value.X - width * 0.5f; y = value.Y - height * 0.5f; } }
    public Vector2 min { readonly get => new(xMin, yMin); set { xMin = value.X; yMin = value.Y; } }
    public Vector2 max { readonly get => new(xMax, yMax); set { xMax = value.X; yMax = value.Y; } }

    /// <summary>
    /// With zero width or height the half-open range is empty, so no point is inside.
    /// </summary>
    public readonly bool Contains(Vector2 point) =>
        point.X >= xMin && point.X < xMax && point.Y >= yMin && point.Y < yMax;

    public readonly bool Contains(Vector3 point) => Contains(new Vector2(point.X, point.Y));

    /// <summary>True when the interiors overlap; touching edges do not count.</summary>
    public readonly bool Overlaps(Rect other) =>
        other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString() => $"Rect(x {x}, y {y}, width {width}, height {height})";
}
