using System.Numerics;

namespace Cityborne.Engine;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>Draws itself after the scene; a camera's full-screen pass reads src and writes dst.</summary>
public interface ICameraImageEffect
{
    /// <summary>False skips the pass (for example when a shader the effect needs is missing).</summary>
    bool isActive { get; }
    void OnRenderImage(RenderTexture src, RenderTexture dst);
}

/// <summary>
/// A view into the scene. Camera space is left-handed like the world: +Z looks ahead, +X right,
/// +Y up. Screen points have the origin at the bottom left with y up and z the distance ahead of
/// the camera (negative behind it); viewport points are the same over 0..1.
/// </summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public float depth;
    public int cullingMask = -1;
    public bool orthographic;
    public float orthographicSize = 5f;
    /// <summary>Viewport in 0..1 of the target, origin bottom left.</summary>
    public Rect rect = new(0, 0, 1, 1);
    public RenderTexture? targetTexture;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    /// <summary>False draws this camera's view without fog (a map looking straight down from afar).</summary>
    public bool allowFog = true;
    /// <summary>Overrides the aspect of the pixel rectangle when positive.</summary>
    public float aspectOverride;

    [NotCopied] private readonly List<ICameraImageEffect> effects = new();

    public static Camera? main
    {
        get
        {
            var cams = RenderWorld.Current.cameras;
            foreach (var c in cams) if (c.CompareTag("MainCamera")) return c;
            return cams.Count > 0 ? cams[0] : null;
        }
    }

    public static Camera[] allCameras => RenderWorld.Current.cameras.ToArray();
    public static int allCamerasCount => RenderWorld.Current.cameras.Count;
    /// <summary>The camera being drawn, while a backend draws it.</summary>
    public static Camera? current { get; internal set; }

    internal override void EngineEnable() => RenderWorld.Add(RenderWorld.Current.cameras, this);
    internal override void EngineDisable() => RenderWorld.Current.cameras.Remove(this);

    // ---- size of the target ------------------------------------------------------------------

    private Vector2 TargetSize => targetTexture != null ? new Vector2(targetTexture.width, targetTexture.height) : new Vector2(Screen.width, Screen.height);

    /// <summary>The viewport in pixels of the target, origin bottom left.</summary>
    public Rect pixelRect
    {
        get
        {
            var s = TargetSize;
            float x0 = Mathf.Clamp01(rect.xMin), y0 = Mathf.Clamp01(rect.yMin), x1 = Mathf.Clamp01(rect.xMax), y1 = Mathf.Clamp01(rect.yMax);
            return new Rect(x0 * s.X, y0 * s.Y, (x1 - x0) * s.X, (y1 - y0) * s.Y);
        }
        set
        {
            var s = TargetSize;
            rect = new Rect(value.x / s.X, value.y / s.Y, value.width / s.X, value.height / s.Y);
        }
    }

    public int pixelWidth => Math.Max(1, (int)MathF.Round(pixelRect.width));
    public int pixelHeight => Math.Max(1, (int)MathF.Round(pixelRect.height));

    public float aspect
    {
        get
        {
            if (aspectOverride > 0f) return aspectOverride;
            var r = pixelRect;
            return r.height > 0f ? r.width / r.height : 1f;
        }
        set => aspectOverride = value;
    }

    public void ResetAspect() => aspectOverride = 0f;

    // ---- matrices ----------------------------------------------------------------------------

    /// <summary>World to camera space (+Z ahead); the transform's scale is ignored.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var camToWorld = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            return Matrix4x4.Invert(camToWorld, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public Matrix4x4 cameraToWorldMatrix => Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);

    /// <summary>
    /// Camera space to clip space, row-vector convention (v * M). x and y land in -1..1, depth in
    /// 0..1 from near to far, w is the distance ahead.
    /// </summary>
    public Matrix4x4 projectionMatrix => Projection(orthographic, fieldOfView, aspect, orthographicSize, nearClipPlane, farClipPlane);

    public static Matrix4x4 Projection(bool ortho, float fovDegrees, float aspect, float orthoSize, float near, float far)
    {
        float range = far - near;
        if (ortho)
        {
            float halfH = orthoSize, halfW = orthoSize * aspect;
            return new Matrix4x4(
                1f / halfW, 0, 0, 0,
                0, 1f / halfH, 0, 0,
                0, 0, 1f / range, 0,
                0, 0, -near / range, 1);
        }
        float yScale = 1f / MathF.Tan(fovDegrees * Mathf.Deg2Rad * 0.5f);
        float xScale = yScale / aspect;
        return new Matrix4x4(
            xScale, 0, 0, 0,
            0, yScale, 0, 0,
            0, 0, far / range, 1,
            0, 0, -near * far / range, 0);
    }

    /// <summary>World to clip space: worldToCameraMatrix * projectionMatrix.</summary>
    public Matrix4x4 worldToClipMatrix => worldToCameraMatrix * projectionMatrix;

    private float HalfHeightAt(float distance) =>
        orthographic ? orthographicSize : MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f) * distance;

    // ---- point conversions -------------------------------------------------------------------

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 c = Vector3.Transform(world, worldToCameraMatrix);
        float z = c.Z;
        float halfH, halfW;
        if (orthographic) { halfH = orthographicSize; }
        else
        {
            // Behind the camera the projection flips through infinity; keep the sign so callers
            // can test z < 0, and avoid dividing by zero on the camera plane.
            float d = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
            halfH = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f) * d;
        }
        halfW = halfH * aspect;
        return new Vector3(0.5f + 0.5f * c.X / halfW, 0.5f + 0.5f * c.Y / halfH, z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 v)
    {
        var r = pixelRect;
        return new Vector3(r.x + v.X * r.width, r.y + v.Y * r.height, v.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 s)
    {
        var r = pixelRect;
        return new Vector3((s.X - r.x) / r.width, (s.Y - r.y) / r.height, s.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at viewport (x, y) that lies z ahead of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 v)
    {
        float halfH = HalfHeightAt(v.Z), halfW = halfH * aspect;
        var local = new Vector3((v.X * 2f - 1f) * halfW, (v.Y * 2f - 1f) * halfH, v.Z);
        return Vector3.Transform(local, cameraToWorldMatrix);
    }

    public Vector3 ScreenToWorldPoint(Vector3 s) => ViewportToWorldPoint(ScreenToViewportPoint(s));

    /// <summary>A ray from the near plane through the viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 v)
    {
        Vector3 onNear = ViewportToWorldPoint(new Vector3(v.X, v.Y, nearClipPlane));
        if (orthographic) return new Ray(onNear, transform.forward);
        return new Ray(onNear, onNear - transform.position);
    }

    public Ray ScreenPointToRay(Vector3 s) => ViewportPointToRay(ScreenToViewportPoint(s));
    public Ray ScreenPointToRay(Vector2 s) => ScreenPointToRay(new Vector3(s, 0f));

    // ---- effects -----------------------------------------------------------------------------

    /// <summary>Full-screen passes in the order they run (see <see cref="PostEffect"/>).</summary>
    public IReadOnlyList<ICameraImageEffect> imageEffects => effects;
    /// <summary>Appends a pass (a pass already on the camera keeps its place).</summary>
    public void AddImageEffect(ICameraImageEffect e) { if (!effects.Contains(e)) effects.Add(e); }
    public void RemoveImageEffect(ICameraImageEffect e) => effects.Remove(e);

    /// <summary>The passes that will run this frame, in order; none means no full-screen pass at all.</summary>
    public void GetActiveImageEffects(List<ICameraImageEffect> into)
    {
        into.Clear();
        foreach (var e in effects) if (e.isActive) into.Add(e);
    }
}
