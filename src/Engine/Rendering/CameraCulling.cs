using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Cityborne.Engine;

public enum DrawKind { Mesh, Line, Trail, Sprite, Text, Particles }

/// <summary>One thing to draw for a camera.</summary>
public struct DrawItem
{
    public DrawKind kind;
    public Renderer? renderer;
    public ParticleSystem? particles;
    public Mesh? mesh;
    public Material? material;
    public Matrix4x4 matrix;
    /// <summary>World bounds of a mesh item, for which point lights reach it.</summary>
    public Bounds bounds;
    /// <summary>The renderer's <see cref="Renderer.tint"/> and <see cref="Renderer.textureScaleOffset"/>.</summary>
    public Color tint;
    public Vector4 textureScaleOffset;
    /// <summary>Squared distance from the camera to the bounds centre, for back-to-front order.</summary>
    public float distanceSq;
    public int sortingOrder;
    /// <summary>The renderer's <see cref="Renderer.receiveShadows"/>: opaque groups never mix receivers with others.</summary>
    public bool receiveShadows;
    /// <summary>Opaque order: render queue, then material, then mesh.</summary>
    internal long batchKey;
}

/// <summary>
/// What one camera sees: opaque meshes grouped by material then mesh (so a backend can draw each
/// group in one instanced call) and everything blended sorted back to front. Runs headless.
/// </summary>
public sealed class CameraCulling
{
    public readonly List<DrawItem> opaque = new(1024);
    public readonly List<DrawItem> transparent = new(256);
    /// <summary>
    /// Runs of <see cref="opaque"/> sharing material and mesh (one draw each), in render-queue order
    /// and, within a queue, nearest first: what is drawn first hides the pixels behind it from the
    /// depth test, so big far things (the ground) are not shaded under near ones.
    /// </summary>
    public readonly List<(int start, int count)> opaqueGroups = new(256);
    private readonly Plane[] planes = new Plane[6];
    private static readonly Comparison<DrawItem> backToFront = CompareBackToFront;

    public int culledCount { get; private set; }

    public void Cull(Camera camera, RenderWorld world, int frame = 0)
    {
        opaque.Clear();
        transparent.Clear();
        opaqueGroups.Clear();
        culledCount = 0;
        float far = camera.farClipPlane * MathF.Max(0.05f, QualitySettings.drawDistanceScale);
        var proj = Camera.Projection(camera.orthographic, camera.fieldOfView, camera.aspect, camera.orthographicSize, camera.nearClipPlane, MathF.Max(far, camera.nearClipPlane + 0.01f));
        GeometryUtility.CalculateFrustumPlanes(camera.worldToCameraMatrix * proj, planes);
        Vector3 eye = camera.transform.position;
        int mask = camera.cullingMask;

        var renderers = world.renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.forceRenderingOff || r.shadowCastingMode == ShadowCastingMode.ShadowsOnly || (mask & (1 << r.gameObject.layer)) == 0) continue;
            var b = r.bounds;
            if (!GeometryUtility.TestPlanesAABB(planes, b)) { culledCount++; continue; }
            r.visibleFrame = frame;
            var item = new DrawItem { renderer = r, material = r.DrawMaterial, bounds = b, distanceSq = Vector3.DistanceSquared(eye, b.center), sortingOrder = r.sortingOrder, tint = r.tint, textureScaleOffset = r.textureScaleOffset, receiveShadows = r.receiveShadows };
            switch (r)
            {
                case MeshRenderer mr:
                    item.kind = DrawKind.Mesh;
                    item.mesh = mr.DrawMesh;
                    if (item.mesh == null || item.mesh.vertexCount == 0) continue;
                    item.matrix = r.transform.localToWorldMatrix;
                    item.material ??= Primitives.DefaultMaterial;
                    break;
                case SkinnedMeshRenderer sr:
                    item.kind = DrawKind.Mesh;
                    item.mesh = sr.sharedMesh;
                    if (item.mesh == null || item.mesh.vertexCount == 0) continue;
                    item.matrix = sr.DrawTransform.localToWorldMatrix;
                    item.material ??= Primitives.DefaultMaterial;
                    break;
                case LineRenderer: item.kind = DrawKind.Line; break;
                case TrailRenderer: item.kind = DrawKind.Trail; break;
                case SpriteRenderer: item.kind = DrawKind.Sprite; break;
                case TextMesh: item.kind = DrawKind.Text; break;
                default: continue;
            }
            if (item.kind == DrawKind.Mesh && !item.material!.isTransparent) { item.batchKey = BatchKey(item.material, item.mesh!, item.receiveShadows); opaque.Add(item); }
            else transparent.Add(item);
        }

        foreach (var im in world.immediate)
        {
            if ((mask & (1 << im.Layer)) == 0) continue;
            var b = Renderer.TransformBounds(im.Mesh.bounds, im.Matrix);
            if (!GeometryUtility.TestPlanesAABB(planes, b)) continue;
            var item = new DrawItem { kind = DrawKind.Mesh, mesh = im.Mesh, material = im.Material, matrix = im.Matrix, bounds = b, distanceSq = Vector3.DistanceSquared(eye, b.center), batchKey = BatchKey(im.Material, im.Mesh, true), tint = Color.white, textureScaleOffset = Renderer.IdentityScaleOffset, receiveShadows = true };
            (im.Material.isTransparent ? transparent : opaque).Add(item);
        }

        var systems = world.particleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.particleCount == 0 || (mask & (1 << ps.gameObject.layer)) == 0) continue;
            var b = ps.bounds;
            if (!GeometryUtility.TestPlanesAABB(planes, b)) { culledCount++; continue; }
            transparent.Add(new DrawItem { kind = DrawKind.Particles, particles = ps, material = ps.material, distanceSq = Vector3.DistanceSquared(eye, b.center), sortingOrder = ps.sortingOrder });
        }

        SortOpaque();
        transparent.Sort(backToFront);
        GroupOpaque();
    }

    /// <summary>
    /// Sorts the opaque items by batch, then nearest first, through small keys: sorting the items
    /// themselves copied a 160-byte item twice per comparison and per swap, for thousands of them a frame.
    /// </summary>
    private void SortOpaque()
    {
        int n = opaque.Count;
        if (order.Length < n) order = new OpaqueOrder[Math.Max(n, order.Length * 2)];
        var items = CollectionsMarshal.AsSpan(opaque);
        for (int i = 0; i < n; i++) order[i] = new OpaqueOrder(items[i].batchKey, items[i].distanceSq, i);
        order.AsSpan(0, n).Sort();
        sorted.Clear();
        for (int i = 0; i < n; i++) sorted.Add(items[order[i].index]);
        CollectionsMarshal.AsSpan(sorted).CopyTo(items);
    }

    private OpaqueOrder[] order = [];
    private readonly List<DrawItem> sorted = new(1024);

    private readonly record struct OpaqueOrder(long batchKey, float distanceSq, int index) : IComparable<OpaqueOrder>
    {
        public int CompareTo(OpaqueOrder other)
        {
            int c = batchKey.CompareTo(other.batchKey);
            if (c == 0) c = distanceSq.CompareTo(other.distanceSq);
            return c != 0 ? c : index.CompareTo(other.index);
        }
    }

    private void GroupOpaque()
    {
        opaqueGroups.Clear();
        for (int i = 0; i < opaque.Count;)
        {
            var first = opaque[i];
            int j = i + 1;
            while (j < opaque.Count && ReferenceEquals(opaque[j].material, first.material) && ReferenceEquals(opaque[j].mesh, first.mesh) && opaque[j].receiveShadows == first.receiveShadows) j++;
            opaqueGroups.Add((i, j - i));
            i = j;
        }
        opaqueGroups.Sort(byQueueThenNear);
    }

    // Items in a run are near first, so a run's first item is its nearest. Made once: the sort runs every frame.
    private Comparison<(int start, int count)>? queueThenNear;
    private Comparison<(int start, int count)> byQueueThenNear => queueThenNear ??= (a, b) =>
    {
        var x = opaque[a.start]; var y = opaque[b.start];
        int c = (x.batchKey >> 48).CompareTo(y.batchKey >> 48);
        return c != 0 ? c : x.distanceSq.CompareTo(y.distanceSq);
    };

    /// <summary>After every camera culled: renderers learn whether any camera saw them this frame.</summary>
    public static void UpdateVisibility(RenderWorld world, int frame)
    {
        var list = world.renderers;
        for (int i = list.Count - 1; i >= 0; i--)
            if (i < list.Count) list[i].SetVisible(list[i].visibleFrame == frame);
    }

    private static long BatchKey(Material m, Mesh mesh, bool receiveShadows) =>
        ((long)Math.Clamp(m.renderQueue, 0, 0x7FFF) << 48) | ((long)(m.id & 0xFFFFFF) << 24) | (long)(RuntimeHelpers.GetHashCode(mesh) & 0x7FFFFF) | (receiveShadows ? 0 : 0x800000L);

    // Mesh hashes can collide in 24 bits; the draw loop groups by reference, so a collision only splits a batch.
    // Near first within a batch (SortOpaque), so the depth test rejects the hidden pixels of the far ones early.

    private static int CompareBackToFront(DrawItem a, DrawItem b)
    {
        int qa = a.material?.renderQueue ?? RenderQueue.Transparent, qb = b.material?.renderQueue ?? RenderQueue.Transparent;
        int c = qa.CompareTo(qb);
        if (c != 0) return c;
        c = a.sortingOrder.CompareTo(b.sortingOrder);
        if (c != 0) return c;
        return b.distanceSq.CompareTo(a.distanceSq);
    }
}
