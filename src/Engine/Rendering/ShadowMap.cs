using System.Numerics;
using System.Runtime.CompilerServices;

namespace Cityborne.Engine;

/// <summary>
/// The sun's shadow box for one frame: an orthographic view along the sun, a square of
/// <see cref="size"/> metres across, whose grid of texels is fixed in the world.
/// </summary>
public readonly struct ShadowView
{
    public readonly Matrix4x4 worldToLight, projection;
    public readonly float size, near, far;
    public readonly int resolution;

    public ShadowView(Matrix4x4 worldToLight, float size, float near, float far, int resolution)
    {
        this.worldToLight = worldToLight; this.size = size; this.near = near; this.far = far; this.resolution = resolution;
        projection = Camera.Projection(true, 60f, 1f, size * 0.5f, near, far);
    }

    public float texel => size / resolution;
    public float halfSize => size * 0.5f;
    public Matrix4x4 worldToClip => worldToLight * projection;

    /// <summary>Where a world point lands in the map: texels from the bottom left, and depth 0..1.</summary>
    public Vector3 ToMap(Vector3 p)
    {
        var c = Vector4.Transform(new Vector4(p, 1f), worldToClip);
        return new Vector3((c.X * 0.5f + 0.5f) * resolution, (c.Y * 0.5f + 0.5f) * resolution, c.Z);
    }
}

/// <summary>Fits the sun's shadow box to the view.</summary>
public static class ShadowFit
{
    /// <summary>How far toward the sun the box reaches: towers outside the view still throw their shadows into it.</summary>
    public const float ReachTowardSun = 250f;

    /// <summary>How many times the box may double from the air (and its texels with it).</summary>
    public const int MaxDoublings = 2;

    /// <summary>
    /// A square of <paramref name="size"/> metres around a point a little ahead of the eye, so the
    /// near view is covered with the player in it. Looking down from above <paramref name="groundHeight"/>,
    /// the point is where the view meets the ground instead (at most four boxes ahead), and the box is
    /// centred on the ground below the point, so roofs and streets seen from the air have their shadows; higher than one box above the ground the box
    /// doubles, and again at twice that (whole steps: its texels change only at a step, never while climbing).
    /// The box's centre is snapped to whole texels across the light: a camera moving by less than a
    /// texel keeps the same box, and a longer move shifts it by whole texels, so edges never crawl.
    /// </summary>
    public static ShadowView Fit(Vector3 eye, Vector3 viewForward, Vector3 sunDirection, float size, int resolution, float groundHeight = 0f)
    {
        var fwd = Vec3.Normalized(sunDirection);
        if (fwd == Vector3.Zero) fwd = -Vector3.UnitY;
        var rot = Quat.LookRotation(fwd, MathF.Abs(fwd.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        Vector3 right = Vector3.Transform(Vector3.UnitX, rot), up = Vector3.Transform(Vector3.UnitY, rot);

        float height = eye.Y - groundHeight;
        if (height > size) size *= 1 << Math.Min(MaxDoublings, 1 + (int)MathF.Log2(height / size));
        var view = Vec3.Normalized(viewForward);
        float ahead = size * 0.3f;
        if (view.Y < -0.05f && height > 0f) ahead = Math.Clamp(height / -view.Y, ahead, size * 4f);
        // On the ground below that point: from above, what the view shows is the ground and the roofs.
        Vector3 centre = eye + view * ahead;
        centre.Y = MathF.Min(centre.Y, groundHeight);
        float texel = size / Math.Max(1, resolution);
        float cx = Vector3.Dot(centre, right), cy = Vector3.Dot(centre, up);
        centre += right * (MathF.Floor(cx / texel) * texel - cx) + up * (MathF.Floor(cy / texel) * texel - cy);

        var lightToWorld = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(centre - fwd * ReachTowardSun);
        Matrix4x4.Invert(lightToWorld, out var worldToLight);
        return new ShadowView(worldToLight, size, 0.5f, ReachTowardSun * 2f + size, resolution);
    }
}

/// <summary>
/// What casts into a shadow box: enabled opaque meshes whose renderers cast, inside the box,
/// grouped by mesh (the depth pass needs no material, so each mesh is one instanced draw). Runs headless.
/// </summary>
public sealed class ShadowCasters
{
    public readonly List<(Mesh mesh, Matrix4x4 matrix)> items = new(1024);
    /// <summary>Runs of <see cref="items"/> sharing a mesh.</summary>
    public readonly List<(int start, int count)> groups = new(256);
    private readonly Plane[] planes = new Plane[6];
    private readonly List<(int key, Mesh mesh, Matrix4x4 matrix)> sorting = new(1024);
    private static readonly Comparison<(int key, Mesh mesh, Matrix4x4 matrix)> byKey = (a, b) => a.key.CompareTo(b.key);

    public void Cull(RenderWorld world, in ShadowView view, int cullingMask = -1)
    {
        items.Clear(); groups.Clear(); sorting.Clear();
        GeometryUtility.CalculateFrustumPlanes(view.worldToClip, planes);
        var renderers = world.renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.shadowCastingMode == ShadowCastingMode.Off || r.forceRenderingOff || (cullingMask & (1 << r.gameObject.layer)) == 0) continue;
            Mesh? mesh; Matrix4x4 m;
            switch (r)
            {
                case MeshRenderer mr: mesh = mr.DrawMesh; m = r.transform.localToWorldMatrix; break;
                case SkinnedMeshRenderer sr: mesh = sr.sharedMesh; m = sr.DrawTransform.localToWorldMatrix; break;
                default: continue;
            }
            if (mesh == null || mesh.vertexCount == 0) continue;
            var mat = r.DrawMaterial ?? Primitives.DefaultMaterial;
            if (mat.isTransparent) continue;
            if (!GeometryUtility.TestPlanesAABB(planes, r.bounds)) continue;
            sorting.Add((RuntimeHelpers.GetHashCode(mesh), mesh, m));
        }
        sorting.Sort(byKey);
        for (int i = 0; i < sorting.Count;)
        {
            int j = i;
            // Equal hashes of different meshes only split a run.
            while (j < sorting.Count && ReferenceEquals(sorting[j].mesh, sorting[i].mesh)) { items.Add((sorting[j].mesh, sorting[j].matrix)); j++; }
            groups.Add((i, j - i));
            i = j;
        }
    }
}
