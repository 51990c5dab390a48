/*
 * Holds geometry as parallel per-vertex arrays plus one index list. The public array properties
 * copy both ways, so editing a returned array does nothing until it is assigned back, while the
 * internal spans expose the stored arrays directly. Vertices must go in before triangles, because
 * indices are checked against the current vertex count. SetData replaces everything in one call,
 * then derives the bounds and, if none were given, the normals.
 */
using System.Numerics;

namespace Cityborne.Engine;

/// <summary>
/// Triangles in CPU memory. Front faces wind clockwise seen from the front, so the face normal is
/// cross(b - a, c - a). Every change bumps <see cref="version"/> for the backend to upload again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] verts = Array.Empty<Vector3>();
    private Vector3[] norms = Array.Empty<Vector3>();
    private Vector2[] uvs = Array.Empty<Vector2>();
    private Color[] cols = Array.Empty<Color>();
    private int[] tris = Array.Empty<int>();

    public Mesh(string name = "") { this.name = name; }

    public string name { get; set; }
    public int version { get; private set; }
    public Bounds bounds { get; set; }
    /// <summary>The backend's uploaded copy.</summary>
    public object? backendHandle { get; set; }
    /// <summary>A hint that the mesh changes often (trails, generated meshes).</summary>
    public bool isDynamic { get; private set; }

    public int vertexCount => verts.Length;

    /// <summary>
    /// Bounds follow the new positions, replacing any set by hand, but normals do not: call
    /// RecalculateNormals after reshaping.
    /// </summary>
    public Vector3[] vertices { get => (Vector3[])verts.Clone(); set { verts = (Vector3[])(value ?? Array.Empty<Vector3>()).Clone(); RecalculateBounds(); Changed(); } }
    public Vector3[] normals { get => (Vector3[])norms.Clone(); set { norms = (Vector3[])(value ?? Array.Empty<Vector3>()).Clone(); Changed(); } }
    public Vector2[] uv { get => (Vector2[])uvs.Clone(); set { uvs = (Vector2[])(value ?? Array.Empty<Vector2>()).Clone(); Changed(); } }
    public Color[] colors { get => (Color[])cols.Clone(); set { cols = (Color[])(value ?? Array.Empty<Color>()).Clone(); Changed(); } }

    public int[] triangles
    {
        get => (int[])tris.Clone();
        set
        {
            var t = value ?? Array.Empty<int>();
            if (t.Length % 3 != 0) throw new ArgumentException($"{t.Length} indices is not a whole number of triangles");
            // The cast turns negatives into huge values, so one comparison rejects both ends: -1
            // becomes 4294967295. Checks finish before tris is replaced, so a rejected array is
            // never stored.
            foreach (int i in t)
                if ((uint)i >= (uint)verts.Length) throw new ArgumentException($"triangle index {i} is outside the {verts.Length} vertices of mesh '{name}'");
            tris = (int[])t.Clone();
            Changed();
        }
    }

    // Read-only views for the backend and builders: no copies per frame.
    internal ReadOnlySpan<Vector3> Vertices => verts;
    /// <summary>
    /// A span stays on the array it was taken from, and setters swap in new arrays, so take it
    /// again after a change.
    /// </summary>
    internal ReadOnlySpan<Vector3> Normals => norms;
    internal ReadOnlySpan<Vector2> Uvs => uvs;
    internal ReadOnlySpan<Color> Colors => cols;
    internal ReadOnlySpan<int> Triangles => tris;

    public void SetVertices(IReadOnlyList<Vector3> v) => vertices = v.ToArray();
    public void SetNormals(IReadOnlyList<Vector3> n) => normals = n.ToArray();
    /// <summary>
    /// Only channel 0 is stored; other channels are ignored without an error.
    /// </summary>
    public void SetUVs(int channel, IReadOnlyList<Vector2> u) { if (channel == 0) uv = u.ToArray(); }
    public void SetColors(IReadOnlyList<Color> c) => colors = c.ToArray();
    public void SetTriangles(IReadOnlyList<int> t, int submesh = 0) => triangles = t.ToArray();
    public int[] GetTriangles(int submesh = 0) => triangles;
    public void MarkDynamic() => isDynamic = true;
    public void UploadMeshData(bool markNoLongerReadable) { }

    /// <summary>Replaces all data at once without intermediate checks against stale indices.</summary>
    public void SetData(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uv = null, Color[]? colors = null)
    {
        // The vertex arrays are kept without copying, so the caller must not modify them
        // afterwards; only the indices are cloned, by the triangles setter.
        verts = vertices; tris = Array.Empty<int>();
        norms = normals ?? Array.Empty<Vector3>();
        uvs = uv ?? Array.Empty<Vector2>();
        cols = colors ?? Array.Empty<Color>();
        this.triangles = triangles;
        // Reads the new indices, so it has to follow the triangles assignment.
        if (normals == null) RecalculateNormals();
        RecalculateBounds();
    }

    /// <summary>
    /// Drops geometry only: the name, the dynamic hint and the backend handle stay.
    /// </summary>
    public void Clear()
    {
        verts = Array.Empty<Vector3>(); norms = Array.Empty<Vector3>(); uvs = Array.Empty<Vector2>();
        cols = Array.Empty<Color>(); tris = Array.Empty<int>(); bounds = default; Changed();
    }

    /// <summary>Smooth normals: each vertex averages the area-weighted normals of its faces.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[verts.Length];
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            // The cross product's length is twice the face's area, so leaving it unnormalised
            // gives the weighting: faces of area 2 and 0.5 pull a shared vertex 4 to 1.
            var f = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = Vec3.Normalized(n[i]);
        norms = n;
        Changed();
    }

    public void RecalculateBounds()
    {
        if (verts.Length == 0) { bounds = default; return; }
        // Starts from a real vertex, not zero, so a mesh spanning x 5 to 7 does not get a box
        // reaching back to the origin.
        Vector3 lo = verts[0], hi = verts[0];
        foreach (var v in verts) { lo = Vector3.Min(lo, v); hi = Vector3.Max(hi, v); }
        var b = new Bounds();
        b.SetMinMax(lo, hi);
        bounds = b;
    }

    private void Changed() => version++;
}
