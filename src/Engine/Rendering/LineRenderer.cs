using System.Numerics;

namespace Cityborne.Engine;

public enum LineAlignment { View, TransformZ }
public enum LineTextureMode { Stretch, Tile, DistributePerSegment, RepeatPerSegment }

/// <summary>Shared width and colour settings of lines and trails.</summary>
public abstract class StripRenderer : Renderer
{
    public float startWidth = 1f;
    public float endWidth = 1f;
    public float widthMultiplier = 1f;
    public Gradient colorGradient = new();
    public LineAlignment alignment = LineAlignment.View;
    public LineTextureMode textureMode = LineTextureMode.Stretch;
    public int numCapVertices;
    public int numCornerVertices;

    public Color startColor
    {
        get => colorGradient.Evaluate(0f);
        set => colorGradient = new Gradient(value, endColor);
    }

    public Color endColor
    {
        get => colorGradient.Evaluate(1f);
        set => colorGradient = new Gradient(startColor, value);
    }

    /// <summary>Width at 0..1 along the strip.</summary>
    public float WidthAt(float t) => Mathf.Lerp(startWidth, endWidth, t) * widthMultiplier;
    public Color ColorAt(float t) => colorGradient.Evaluate(t);

    public abstract int positionCount { get; set; }
    /// <summary>Point i in world space, whatever the strip stores.</summary>
    internal abstract Vector3 WorldPoint(int i);

    protected override Bounds ComputeWorldBounds()
    {
        int n = positionCount;
        if (n == 0) return new Bounds(transform.position, Vector3.Zero);
        Vector3 lo = WorldPoint(0), hi = lo;
        for (int i = 1; i < n; i++) { var p = WorldPoint(i); lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p); }
        float w = MathF.Max(startWidth, endWidth) * widthMultiplier * 0.5f;
        var b = new Bounds();
        b.SetMinMax(lo - new Vector3(w), hi + new Vector3(w));
        return b;
    }

    // Points move without the transform moving, so a cached box would go stale.
    protected override bool boundsCacheable => false;
}

/// <summary>
/// A strip through points. A material with a "_Progress" float (the Line shader) reveals the line
/// from its start up to that fraction of its length.
/// </summary>
public sealed class LineRenderer : StripRenderer
{
    [Authored] private Vector3[] points = { Vector3.Zero, new(0, 0, 1) };
    [Authored] private int count = 2;
    public bool useWorldSpace = true;
    public bool loop;

    public override int positionCount
    {
        get => count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "a line has 0 or more points");
            if (value > points.Length) Array.Resize(ref points, Math.Max(value, points.Length * 2));
            for (int i = count; i < value; i++) points[i] = Vector3.Zero;
            count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"line has {count} points");
        points[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"line has {count} points");
        return points[index];
    }

    /// <summary>Sets the first positions.Length points (growing the line if needed).</summary>
    public void SetPositions(Vector3[] positions)
    {
        if (positions.Length > count) positionCount = positions.Length;
        Array.Copy(positions, points, positions.Length);
    }

    public int GetPositions(Vector3[] into)
    {
        int n = Math.Min(into.Length, count);
        Array.Copy(points, into, n);
        return n;
    }

    internal override Vector3 WorldPoint(int i) => useWorldSpace ? points[i] : transform.TransformPoint(points[i]);

    /// <summary>Total length in world units.</summary>
    public float Length()
    {
        float len = 0f;
        for (int i = 1; i < count; i++) len += Vector3.Distance(WorldPoint(i - 1), WorldPoint(i));
        return len;
    }
}

/// <summary>
/// Leaves a fading strip behind a moving object. Points are sampled each frame after LateUpdate
/// (game time), at least <see cref="minVertexDistance"/> apart, and dropped after <see cref="time"/> seconds.
/// </summary>
public sealed class TrailRenderer : StripRenderer
{
    public float time = 5f;
    public float minVertexDistance = 0.1f;
    public bool emitting = true;
    public bool autodestruct;

    [NotCopied] private readonly List<(Vector3 p, float t)> trail = new();
    [NotCopied] private float lastNow;

    public override int positionCount { get => trail.Count; set { if (value < trail.Count) trail.RemoveRange(value, trail.Count - value); } }

    public Vector3 GetPosition(int index) => trail[index].p;
    /// <summary>How old point i is, in seconds.</summary>
    public float GetAge(int index) => lastNow - trail[index].t;
    internal override Vector3 WorldPoint(int i) => trail[i].p;

    public void Clear() => trail.Clear();

    public void AddPosition(Vector3 p) => trail.Add((p, lastNow));

    internal void Sample(float now)
    {
        lastNow = now;
        int drop = 0;
        while (drop < trail.Count && now - trail[drop].t > time) drop++;
        if (drop > 0) trail.RemoveRange(0, drop);
        if (emitting && isActiveAndEnabled)
        {
            var p = transform.position;
            if (trail.Count == 0 || Vector3.Distance(trail[^1].p, p) >= minVertexDistance) trail.Add((p, now));
        }
        if (autodestruct && trail.Count == 0 && !emitting && owner != null) Destroy(gameObject);
    }
}
