using System.Numerics;
using Cityborne.Engine;

namespace Game.Character.CharacterController;

/// <summary>The stage of a rope action; <see cref="Default"/> is no stage.</summary>
public enum RopeShootState { FlyStarting = 0, DragStarting = 1, Flying = 2, Default = 3 }

/// <summary>Something that reacts to being caught by the rope instead of being pulled.</summary>
public interface IRopeActivable
{
    void Activate(GameObject activator);
}

/// <summary>A point of the rope's spiral in cylindrical form around the rope's z axis.</summary>
public struct CPoint
{
    public float r;
    public float phi;
    public float z;

    public CPoint(float r, float phi, float z)
    {
        this.r = 0f;
        this.phi = phi;
        this.z = z;
        SetR(r);
    }

    public readonly float x => r * MathF.Cos(phi);
    public readonly float y => r * MathF.Sin(phi);

    /// <summary>The same point with its radius shrunk by the progress share (1: on the axis).</summary>
    public readonly CPoint decreaseR(float progress) => new(r * (1f - progress), phi, z);

    public void SetR(float value) => r = value < 0f ? 0f : value;

    public readonly Vector3 ToVector3() => new(x, y, z);
}

/// <summary>
/// Builds the rope's line: a spiral that winds toward the target with a radius shrinking to zero,
/// and its flattening into a straight line.
/// </summary>
public sealed class RopePointsMaker
{
    public readonly float phiSpeed, maxR, maxL, dz;
    public float curR, curPhi, curZ, distance;
    private readonly List<CPoint> curve = new();
    public Vector3[] points = [];

    public RopePointsMaker(float phiSpeed, float maxR, float maxL, float dz)
    {
        this.phiSpeed = phiSpeed;
        this.maxR = maxR;
        this.maxL = maxL;
        // A non-positive step would never end the spiral.
        this.dz = dz > 0f ? dz : 0.1f;
    }

    public IReadOnlyList<CPoint> Curve => curve;

    /// <summary>The spiral in the rope's local frame (z toward the target), ending at the target.</summary>
    public Vector3[] CreateCurve(float distance)
    {
        if (!float.IsFinite(distance) || distance < 0f) distance = 0f;
        this.distance = distance;
        curve.Clear();
        float length = MathF.Min(distance, maxL);
        int n = (int)MathF.Floor(length / dz);
        float slope = maxL > 0f ? MathF.Tan(maxR / maxL) : 0f;
        curve.Add(new CPoint(0f, 0f, 0f));
        for (int i = 1; i <= n; i++)
        {
            curPhi = i * phiSpeed;
            curZ = i * dz;
            curR = slope * (length - curZ);
            curve.Add(new CPoint(curR, curPhi, curZ));
        }
        curve.Add(new CPoint(0f, 0f, distance));
        return points = Build(0f);
    }

    /// <summary>The spiral with every radius shrunk by the progress share.</summary>
    public Vector3[] straighteningPoints(float progress) => points = Build(Mathf.Clamp01(progress));

    private Vector3[] Build(float progress)
    {
        var result = new Vector3[curve.Count];
        for (int i = 0; i < curve.Count; i++) result[i] = curve[i].decreaseR(progress).ToVector3();
        return result;
    }
}
