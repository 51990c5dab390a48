using System.Numerics;

namespace Cityborne.Engine;

/// <summary>Matrix4x4 helpers in System.Numerics row-vector order (v * M): scale, then rotate, then translate.</summary>
public static class Matrices
{
    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale)
        => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    /// <summary>Transforms a point with the full matrix, dividing by w (works for projections too).</summary>
    public static Vector3 MultiplyPoint(Matrix4x4 m, Vector3 point)
    {
        Vector4 v = Vector4.Transform(new Vector4(point, 1f), m);
        return v.W != 0f && v.W != 1f ? new Vector3(v.X, v.Y, v.Z) / v.W : new Vector3(v.X, v.Y, v.Z);
    }

    /// <summary>Transforms a point by an affine matrix (no w divide).</summary>
    public static Vector3 MultiplyPoint3x4(Matrix4x4 m, Vector3 point) => Vector3.Transform(point, m);

    /// <summary>Transforms a direction: rotation and scale, no translation.</summary>
    public static Vector3 MultiplyVector(Matrix4x4 m, Vector3 vector) => Vector3.TransformNormal(vector, m);

    public static Vector3 GetPosition(Matrix4x4 m) => m.Translation;

    /// <summary>Per-axis scale magnitudes (sign is lost).</summary>
    public static Vector3 GetLossyScale(Matrix4x4 m) => new(
        new Vector3(m.M11, m.M12, m.M13).Length(),
        new Vector3(m.M21, m.M22, m.M23).Length(),
        new Vector3(m.M31, m.M32, m.M33).Length());

    /// <summary>Rotation part with scale removed; identity when an axis is degenerate.</summary>
    public static Quaternion GetRotation(Matrix4x4 m)
    {
        return Decompose(m, out _, out Quaternion rotation, out _) ? rotation : Quaternion.Identity;
    }

    /// <summary>Splits a TRS matrix. False (and identity parts) when it has no clean decomposition.</summary>
    public static bool Decompose(Matrix4x4 m, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        if (Matrix4x4.Decompose(m, out scale, out rotation, out position))
        {
            rotation = Quat.Normalize(rotation);
            return true;
        }
        position = m.Translation;
        rotation = Quaternion.Identity;
        scale = GetLossyScale(m);
        return false;
    }

    /// <summary>Inverse, or identity when the matrix is singular.</summary>
    public static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out Matrix4x4 inv) ? inv : Matrix4x4.Identity;
}
