using System.Numerics;
using Cityborne.Engine;

namespace Game.GlobalComponent;

/// <summary>Guards shared by the limb solvers: no pose, however degenerate, may produce NaN.</summary>
public static class IKMath
{
    public const float MinLength = 1e-4f;

    /// <summary>The angle at the upper joint (radians) for sides a, b and reach c; 0 when the triangle is degenerate.</summary>
    public static float UpperJointAngle(float a, float b, float c)
    {
        if (a < MinLength || c < MinLength) return 0f;
        float cos = ((a * a - b * b) + c * c) / (2f * c) / a;
        return MathF.Acos(Math.Clamp(cos, -1f, 1f));
    }

    /// <summary>Turns the transform to face the point unless it sits on it; an up parallel to the view is replaced.</summary>
    public static void SafeLookAt(Transform t, Vector3 point, Vector3 up)
    {
        var dir = point - t.position;
        if (dir.LengthSquared() < MinLength * MinLength) return;
        var n = Vector3.Normalize(dir);
        if (up.LengthSquared() < MinLength * MinLength || MathF.Abs(Vector3.Dot(Vector3.Normalize(up), n)) > 0.9999f)
            up = MathF.Abs(n.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitZ;
        t.LookAt(point, up);
    }

    public static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    public static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
