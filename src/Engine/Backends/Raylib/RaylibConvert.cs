using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Cityborne.Engine.Backends.Raylib;

/// <summary>The one place where engine conventions become raylib's.</summary>
internal static class RaylibConvert
{
    public static RColor ToRaylib(this Color c) => new((byte)(Mathf.Clamp01(c.r) * 255f + 0.5f), (byte)(Mathf.Clamp01(c.g) * 255f + 0.5f), (byte)(Mathf.Clamp01(c.b) * 255f + 0.5f), (byte)(Mathf.Clamp01(c.a) * 255f + 0.5f));
    public static Vector3 Rgb(this Color c) => new(c.r, c.g, c.b);
    public static Vector4 Rgba(this Color c) => new(c.r, c.g, c.b, c.a);

    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>
    /// The engine's world-to-camera matrix (left-handed, +Z ahead) as raylib's model-view: mirror
    /// Z into GL's right-handed eye space (-Z ahead), then transpose into raylib's column layout.
    /// Screen positions are unchanged, so triangles keep their on-screen winding.
    /// </summary>
    public static Matrix4x4 ViewForGl(Matrix4x4 worldToCamera) => Matrix4x4.Transpose(worldToCamera * MirrorZ);

    /// <summary>A row-vector System.Numerics matrix in raylib's layout.</summary>
    public static Matrix4x4 ForRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>GL projection for a camera, in raylib's layout.</summary>
    public static Matrix4x4 ProjectionForGl(Camera cam, float far)
    {
        float near = cam.nearClipPlane;
        if (cam.orthographic)
        {
            float h = cam.orthographicSize, w = h * cam.aspect;
            return Raylib_cs.Raymath.MatrixOrtho(-w, w, -h, h, near, far);
        }
        return Raylib_cs.Raymath.MatrixPerspective(cam.fieldOfView * Mathf.Deg2Rad, cam.aspect, near, far);
    }
}
