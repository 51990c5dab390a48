using System.Numerics;

namespace Cityborne.Engine;

/// <summary>
/// Collects vertices and triangles and turns them into a <see cref="Mesh"/>. Faces are given with
/// the direction they face and wound to match, so callers never think about winding.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<int> indices = new();

    public Color color { get; set; } = Color.white;
    public int VertexCount => positions.Count;

    public int AddVertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        positions.Add(p); normals.Add(n); uvs.Add(uv); colors.Add(color);
        return positions.Count - 1;
    }

    /// <summary>A triangle of existing vertices, wound so that it faces <paramref name="outward"/>.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 outward)
    {
        var f = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (Vector3.Dot(f, outward) < 0f) (b, c) = (c, b);
        indices.Add(a); indices.Add(b); indices.Add(c);
    }

    /// <summary>A flat rectangle centred on <paramref name="center"/> facing <paramref name="normal"/>; uv 0..1 (times <paramref name="uvScale"/>) with v along up.</summary>
    public void AddQuad(Vector3 center, Vector3 normal, Vector3 up, float halfWidth, float halfHeight, Vector2 uvScale = default)
    {
        if (uvScale == default) uvScale = Vector2.One;
        Vector3 right = Vector3.Cross(normal, up); // the viewer's right when facing the quad
        int bl = AddVertex(center - right * halfWidth - up * halfHeight, normal, new Vector2(0, 0));
        int tl = AddVertex(center - right * halfWidth + up * halfHeight, normal, new Vector2(0, uvScale.Y));
        int tr = AddVertex(center + right * halfWidth + up * halfHeight, normal, uvScale);
        int br = AddVertex(center + right * halfWidth - up * halfHeight, normal, new Vector2(uvScale.X, 0));
        AddTriangle(bl, tl, tr, normal);
        AddTriangle(bl, tr, br, normal);
    }

    /// <summary>An axis-aligned box with flat faces; uv per face spans 0..1.</summary>
    public void AddBox(Vector3 center, Vector3 size)
    {
        Vector3 h = size * 0.5f;
        AddQuad(center + new Vector3(0, 0, h.Z), Vector3.UnitZ, Vector3.UnitY, h.X, h.Y);
        AddQuad(center - new Vector3(0, 0, h.Z), -Vector3.UnitZ, Vector3.UnitY, h.X, h.Y);
        AddQuad(center + new Vector3(h.X, 0, 0), Vector3.UnitX, Vector3.UnitY, h.Z, h.Y);
        AddQuad(center - new Vector3(h.X, 0, 0), -Vector3.UnitX, Vector3.UnitY, h.Z, h.Y);
        AddQuad(center + new Vector3(0, h.Y, 0), Vector3.UnitY, Vector3.UnitZ, h.X, h.Z);
        AddQuad(center - new Vector3(0, h.Y, 0), -Vector3.UnitY, Vector3.UnitZ, h.X, h.Z);
    }

    /// <summary>
    /// A latitude-longitude sphere of <paramref name="radius"/>; with <paramref name="stretch"/> the
    /// two hemispheres move apart by that much along y (a capsule).
    /// </summary>
    public void AddSphere(Vector3 center, float radius, int segments = 24, int rings = 16, float stretch = 0f)
    {
        rings = Math.Max(2, rings + (rings & 1));
        int rowCount = rings + 2; // the equator is duplicated so each hemisphere keeps its own offset
        var rowStart = new int[rowCount];
        int row = 0;
        for (int r = 0; r <= rings; r++)
        {
            int copies = r == rings / 2 ? 2 : 1;
            for (int k = 0; k < copies; k++)
            {
                float lat = -MathF.PI / 2 + MathF.PI * r / rings;
                bool top = r > rings / 2 || (r == rings / 2 && k == 1);
                float yOff = stretch * 0.5f * (top ? 1f : -1f);
                rowStart[row++] = positions.Count;
                for (int s = 0; s <= segments; s++)
                {
                    float lon = MathF.Tau * s / segments;
                    var n = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
                    AddVertex(center + n * radius + new Vector3(0, yOff, 0), n, new Vector2((float)s / segments, (float)r / rings));
                }
            }
        }
        for (int i = 0; i + 1 < row; i++)
        {
            if (rowStart[i + 1] - rowStart[i] == 0) continue;
            for (int s = 0; s < segments; s++)
            {
                int a = rowStart[i] + s, b = a + 1, c = rowStart[i + 1] + s, d = c + 1;
                Vector3 mid = (positions[a] + positions[b] + positions[c] + positions[d]) * 0.25f - center;
                if (mid.LengthSquared() < 1e-12f) mid = normals[a];
                if (Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]).LengthSquared() > 1e-12f) AddTriangle(a, b, c, mid);
                if (Vector3.Cross(positions[d] - positions[b], positions[c] - positions[b]).LengthSquared() > 1e-12f) AddTriangle(b, d, c, mid);
            }
        }
    }

    /// <summary>An upright cylinder with smooth sides and flat caps.</summary>
    public void AddCylinder(Vector3 center, float radius, float height, int segments = 24)
    {
        float hy = height * 0.5f;
        int baseIndex = positions.Count;
        for (int s = 0; s <= segments; s++)
        {
            float a = MathF.Tau * s / segments;
            var n = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            AddVertex(center + n * radius + new Vector3(0, -hy, 0), n, new Vector2((float)s / segments, 0));
            AddVertex(center + n * radius + new Vector3(0, hy, 0), n, new Vector2((float)s / segments, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            int b0 = baseIndex + s * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            Vector3 outward = normals[b0] + normals[b1];
            AddTriangle(b0, t0, t1, outward);
            AddTriangle(b0, t1, b1, outward);
        }
        AddDisc(center + new Vector3(0, hy, 0), radius, Vector3.UnitY, segments);
        AddDisc(center - new Vector3(0, hy, 0), radius, -Vector3.UnitY, segments);
    }

    public void AddDisc(Vector3 center, float radius, Vector3 normal, int segments)
    {
        int c = AddVertex(center, normal, new Vector2(0.5f, 0.5f));
        int first = positions.Count;
        for (int s = 0; s <= segments; s++)
        {
            float a = MathF.Tau * s / segments;
            var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            AddVertex(center + d * radius, normal, new Vector2(0.5f + d.X * 0.5f, 0.5f + d.Z * 0.5f));
        }
        for (int s = 0; s < segments; s++) AddTriangle(c, first + s, first + s + 1, normal);
    }

    /// <summary>A flat grid in the XZ plane facing up, <paramref name="cells"/> squares a side.</summary>
    public void AddGrid(Vector3 center, float width, float depth, int cells, Vector2 uvScale = default)
    {
        if (uvScale == default) uvScale = Vector2.One;
        int first = positions.Count;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float u = (float)x / cells, v = (float)z / cells;
                AddVertex(center + new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u * uvScale.X, v * uvScale.Y));
            }
        int row = cells + 1;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = first + z * row + x, b = a + 1, c = a + row, d = c + 1;
                AddTriangle(a, c, d, Vector3.UnitY);
                AddTriangle(a, d, b, Vector3.UnitY);
            }
    }

    public Mesh ToMesh(string name = "")
    {
        var m = new Mesh(name);
        m.SetData(positions.ToArray(), indices.ToArray(), normals.ToArray(), uvs.ToArray(), colors.ToArray());
        return m;
    }

    // ---- the standard primitives ---------------------------------------------------------------
    // Sizes: cube 1, sphere diameter 1, capsule and cylinder 2 tall with radius 0.5, plane 10x10
    // facing up, quad 1x1 facing -Z (towards a camera that looks along +Z).

    private static readonly Dictionary<PrimitiveType, Mesh> shared = new();

    /// <summary>One shared mesh per primitive type; do not modify it, copy it with <see cref="Build"/>.</summary>
    public static Mesh GetPrimitive(PrimitiveType type)
    {
        lock (shared)
        {
            if (!shared.TryGetValue(type, out var m)) shared[type] = m = Build(type);
            return m;
        }
    }

    public static Mesh Build(PrimitiveType type)
    {
        var b = new MeshBuilder();
        switch (type)
        {
            case PrimitiveType.Cube: b.AddBox(Vector3.Zero, Vector3.One); break;
            case PrimitiveType.Sphere: b.AddSphere(Vector3.Zero, 0.5f, 24, 16); break;
            case PrimitiveType.Capsule: b.AddSphere(Vector3.Zero, 0.5f, 20, 14, stretch: 1f); break;
            case PrimitiveType.Cylinder: b.AddCylinder(Vector3.Zero, 0.5f, 2f, 24); break;
            case PrimitiveType.Plane: b.AddGrid(Vector3.Zero, 10f, 10f, 10); break;
            case PrimitiveType.Quad: b.AddQuad(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 0.5f, 0.5f); break;
        }
        return b.ToMesh(type.ToString());
    }

    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, size);
        return b.ToMesh(name);
    }
}
