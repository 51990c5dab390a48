using System.Numerics;

namespace Cityborne.Engine;

public enum ShadowCastingMode { Off, On, TwoSided, ShadowsOnly }

/// <summary>
/// Something drawn. Materials are shared until <see cref="material"/> or <see cref="materials"/> is
/// read, which gives this renderer its own copies (as game code expects when it tints one object).
/// </summary>
public abstract class Renderer : Behaviour
{
    [Authored] private Material?[] shared = Array.Empty<Material?>();
    [NotCopied] private bool ownsMaterials;
    [NotCopied] private bool visible;
    [NotCopied] internal int visibleFrame = -1;
    [NotCopied] private int boundsPose = -1, boundsSource = -1;
    [NotCopied] private object? boundsKey;
    [NotCopied] private Bounds cachedBounds;
    // The sun's shadow cache: the pose this renderer last cast from, the frame it got there, the cached map
    // that holds its shadow, the frame it went from one (0: it did not), and whether it ever moved out of
    // one (then it is always drawn anew).
    [NotCopied] internal Matrix4x4 shadowPose;
    [NotCopied] internal int shadowPoseVersion = -1, shadowStillSince, shadowCachedIn, shadowSeenFrame, shadowGoneFrame;
    [NotCopied] internal Mesh? shadowTrackedMesh;
    [NotCopied] internal int shadowMeshVersion;
    [NotCopied] internal bool shadowMoves;

    public ShadowCastingMode shadowCastingMode = ShadowCastingMode.On;
    public bool receiveShadows = true;
    public int sortingOrder;
    public string sortingLayerName = "Default";
    public int sortingLayerID;
    /// <summary>Keeps the renderer registered but skips drawing it.</summary>
    public bool forceRenderingOff;
    /// <summary>
    /// Multiplies the material's colour for this renderer alone (0..1 per channel). Renderers that
    /// share a mesh and a material still draw as one instanced group, whatever their tints.
    /// </summary>
    public Color tint = Color.white;
    /// <summary>
    /// Scale (xy) and offset (zw) on the mesh's texture coordinates, applied before the material's
    /// own: one shared material can show a different atlas cell or palette row per renderer.
    /// </summary>
    public Vector4 textureScaleOffset = IdentityScaleOffset;
    public static readonly Vector4 IdentityScaleOffset = new(1f, 1f, 0f, 0f);

    internal override void EngineEnable() => RenderWorld.Add(RenderWorld.Current.renderers, this);
    internal override void EngineDisable()
    {
        RenderWorld.Current.renderers.Remove(this);
        SetVisible(false);
    }

    public Material? sharedMaterial
    {
        get => shared.Length > 0 ? shared[0] : null;
        set
        {
            if (shared.Length == 0) shared = new Material?[1];
            else shared = (Material?[])shared.Clone();
            shared[0] = value;
            ownsMaterials = false;
        }
    }

    public Material[] sharedMaterials
    {
        get => shared.Where(m => m != null).Select(m => m!).ToArray();
        set { shared = (value ?? Array.Empty<Material>()).Cast<Material?>().ToArray(); ownsMaterials = false; }
    }

    /// <summary>This renderer's own first material (copied from the shared one on first use).</summary>
    public Material material
    {
        get
        {
            MakeOwn();
            if (shared.Length == 0) shared = new Material?[] { new Material(Shader.standard) };
            return shared[0]!;
        }
        set { sharedMaterial = value; ownsMaterials = true; }
    }

    public Material[] materials
    {
        get { MakeOwn(); return sharedMaterials; }
        set { sharedMaterials = value; ownsMaterials = true; }
    }

    private void MakeOwn()
    {
        if (ownsMaterials) return;
        ownsMaterials = true;
        shared = shared.Select(m => m == null ? null : new Material(m) { name = m.name + " (Instance)" }).ToArray();
    }

    /// <summary>The first material for drawing, without making a copy.</summary>
    internal Material? DrawMaterial => shared.Length > 0 ? shared[0] : null;

    /// <summary>World-space box around what is drawn.</summary>
    public Bounds bounds
    {
        get
        {
            var t = transform;
            object? key = BoundsKey(out int source);
            if (!boundsCacheable || boundsPose != t.poseVersion || boundsSource != source || !ReferenceEquals(boundsKey, key))
            {
                cachedBounds = ComputeWorldBounds();
                boundsPose = t.poseVersion; boundsSource = source; boundsKey = key;
            }
            return cachedBounds;
        }
    }

    public Bounds localBounds => ComputeLocalBounds();

    /// <summary>False for renderers whose shape changes without their transform moving.</summary>
    protected virtual bool boundsCacheable => true;
    /// <summary>The thing whose change invalidates the bounds, plus its version.</summary>
    protected virtual object? BoundsKey(out int version) { version = 0; return null; }
    protected virtual Bounds ComputeLocalBounds() => new(Vector3.Zero, Vector3.One);
    protected virtual Bounds ComputeWorldBounds() => TransformBounds(ComputeLocalBounds(), transform.localToWorldMatrix);

    /// <summary>The axis-aligned box around a transformed box.</summary>
    public static Bounds TransformBounds(Bounds b, Matrix4x4 m)
    {
        Vector3 c = Vector3.Transform(b.center, m);
        Vector3 e = b.extents;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds { center = c, extents = ext };
    }

    /// <summary>True while some camera drew it in the last rendered frame.</summary>
    public bool isVisible => visible;

    /// <summary>Backends report visibility; scripts on the object hear OnBecameVisible/OnBecameInvisible.</summary>
    internal void SetVisible(bool v)
    {
        if (visible == v) return;
        visible = v;
        if (owner == null || destroyed) return;
        foreach (var c in gameObject.AllComponents.ToArray())
        {
            if (c is not Script s || s.destroyed) continue;
            var which = v ? ScriptMethods.OnBecameVisible : ScriptMethods.OnBecameInvisible;
            if (!s.Overrides(which)) continue;
            try { if (v) s.OnBecameVisible(); else s.OnBecameInvisible(); }
            catch (Exception ex) { EngineHost.Current.ReportException(ex, s, which); }
        }
    }
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh;

    /// <summary>This filter's own mesh; the shared one is copied on first use.</summary>
    public Mesh? mesh
    {
        get
        {
            if (sharedMesh == null) return null;
            if (!owns)
            {
                var src = sharedMesh;
                var copy = new Mesh(src.name + " (Instance)");
                copy.SetData(src.Vertices.ToArray(), src.Triangles.ToArray(), src.Normals.ToArray(), src.Uvs.ToArray(), src.Colors.ToArray());
                sharedMesh = copy;
                owns = true;
            }
            return sharedMesh;
        }
        set { sharedMesh = value; owns = value != null; }
    }

    [NotCopied] private bool owns;
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its materials.</summary>
public class MeshRenderer : Renderer
{
    [NotCopied] private MeshFilter? filter;
    /// <summary>A coarser mesh the sun's shadow pass draws instead of the shown one (null: the shown one).</summary>
    public Mesh? shadowCastingMesh;

    internal Mesh? DrawMesh
    {
        get
        {
            if (filter == null || filter.destroyed || filter.gameObject != gameObject) filter = GetComponent<MeshFilter>();
            return filter?.sharedMesh;
        }
    }

    protected override object? BoundsKey(out int version)
    {
        var m = DrawMesh;
        version = m?.version ?? 0;
        return m;
    }

    protected override Bounds ComputeLocalBounds() => DrawMesh?.bounds ?? default;
}

/// <summary>
/// A mesh on a bone tree. Characters here are segmented (a rigid part per bone), so this draws
/// its mesh rigidly on <see cref="rootBone"/> (or its own transform) and each bone's own renderers
/// draw the limbs.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? sharedMesh;
    public Transform[] bones = Array.Empty<Transform>();
    public Transform? rootBone;
    public bool updateWhenOffscreen;

    internal Transform DrawTransform => rootBone != null && !rootBone.destroyed ? rootBone : transform;

    protected override object? BoundsKey(out int version) { version = (sharedMesh?.version ?? 0) * 397 ^ DrawTransform.poseVersion; return sharedMesh; }
    protected override Bounds ComputeLocalBounds() => sharedMesh?.bounds ?? default;
    protected override Bounds ComputeWorldBounds() => TransformBounds(ComputeLocalBounds(), DrawTransform.localToWorldMatrix);

    public void BakeMesh(Mesh into)
    {
        if (sharedMesh == null) { into.Clear(); return; }
        into.SetData(sharedMesh.Vertices.ToArray(), sharedMesh.Triangles.ToArray(), sharedMesh.Normals.ToArray(), sharedMesh.Uvs.ToArray(), sharedMesh.Colors.ToArray());
    }
}
