using System.Numerics;

namespace Cityborne.Engine;

public static partial class GeometryUtility
{
    /// <summary>Left, right, bottom, top, near, far; normals point into the frustum.</summary>
    public static Plane[] CalculateFrustumPlanes(Camera camera) => CalculateFrustumPlanes(camera.worldToClipMatrix);

    public static Plane[] CalculateFrustumPlanes(Matrix4x4 worldToClip)
    {
        var planes = new Plane[6];
        CalculateFrustumPlanes(worldToClip, planes);
        return planes;
    }

    /// <summary>
    /// Planes from a row-vector world-to-clip matrix whose depth runs 0..1: each is a sum or
    /// difference of the matrix columns.
    /// </summary>
    public static void CalculateFrustumPlanes(Matrix4x4 m, Plane[] planes)
    {
        if (planes.Length < 6) throw new ArgumentException("needs room for six planes", nameof(planes));
        var cx = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var cy = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var cz = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var cw = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = FromCoefficients(cw + cx);
        planes[1] = FromCoefficients(cw - cx);
        planes[2] = FromCoefficients(cw + cy);
        planes[3] = FromCoefficients(cw - cy);
        planes[4] = FromCoefficients(cz);
        planes[5] = FromCoefficients(cw - cz);
    }

    private static Plane FromCoefficients(Vector4 c)
    {
        var n = new Vector3(c.X, c.Y, c.Z);
        float len = n.Length();
        return len > 0f ? new Plane(n / len, c.W / len) : new Plane(Vector3.UnitY, 0f);
    }
}
