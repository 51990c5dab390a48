using System.Numerics;
using Cityborne.Engine;

namespace Cityborne.Content.People.Models;

/// <summary>
/// Low-poly shapes for segmented bodies. Surfaces carry a colour role (<see cref="Paint"/>), not a
/// colour: each vertex points at its role's texel in the person palette, so models that differ
/// only in colour share one mesh and draw in one instanced group.
/// </summary>
/// <summary>How finely a body part is made: near, far (beyond 14 m) and distant (a few pixels tall).</summary>
public enum ShapeDetail { Near, Far, Distant }

public sealed class ShapeMesh
{
    private readonly int radial, capRings;
    public readonly ShapeDetail detail;
    private bool low => detail != ShapeDetail.Near;

    public ShapeMesh(ShapeDetail detail = ShapeDetail.Near)
    {
        this.detail = detail;
        radial = low ? 4 : 6;
        capRings = detail == ShapeDetail.Distant ? 0 : 1;
    }

    /// <summary>
    /// A rounded limb from a to b with elliptic section (rx across, rz front-back, tapered from r0 to
    /// r1 by scale), coloured in bands along its length: (fraction where the band ends, colour).
    /// </summary>
    public ShapeMesh Limb(Vector3 a, Vector3 b, float r0, float r1, Vector3 side, float depth, params (float upTo, Paint c)[] bands)
    {
        var axis = b - a;
        float len = axis.Length();
        axis /= MathF.Max(1e-5f, len);
        var sx = Vector3.Normalize(side - axis * Vector3.Dot(side, axis));
        var sz = Vector3.Cross(axis, sx);
        // Rings: a cap at each end and the band edges along the shaft.
        var rings = new List<(float along, float radius, float normalAxial, Paint c)>();
        Paint ColourAt(float f) { foreach (var (upTo, c) in bands) if (f <= upTo + 1e-4f) return c; return bands[^1].c; }
        // Without caps the ends stay open, pushed out a little so joints still overlap.
        if (capRings == 0) rings.Add((-r0 * 0.5f, r0, 0f, ColourAt(0f)));
        for (int i = 0; i <= capRings && capRings > 0; i++)
        {
            float th = -MathF.PI / 2 + MathF.PI / 2 * i / capRings;
            rings.Add((r0 * MathF.Sin(th), r0 * MathF.Cos(th), MathF.Sin(th), ColourAt(0f)));
        }
        foreach (var (upTo, c) in bands)
        {
            if (upTo <= 0f || upTo >= 1f) continue;
            float r = r0 + (r1 - r0) * upTo;
            rings.Add((len * upTo, r, 0f, ColourAt(upTo - 0.001f)));
            rings.Add((len * upTo, r, 0f, ColourAt(upTo + 0.001f)));
        }
        for (int i = 0; i <= capRings && capRings > 0; i++)
        {
            float th = MathF.PI / 2 * i / capRings;
            rings.Add((len + r1 * MathF.Sin(th), r1 * MathF.Cos(th), MathF.Sin(th), ColourAt(1f)));
        }
        if (capRings == 0) rings.Add((len + r1 * 0.5f, r1, 0f, ColourAt(1f)));
        solid = -1; // a tapered limb need not be convex, so it hides nothing
        var start = new int[rings.Count];
        for (int r = 0; r < rings.Count; r++)
        {
            var (along, radius, na, c) = rings[r];
            paint = c;
            start[r] = positions.Count;
            float nr = MathF.Sqrt(MathF.Max(0f, 1f - na * na));
            for (int k = 0; k < radial; k++)
            {
                float ang = 2f * MathF.PI * k / radial;
                var dirX = sx * MathF.Cos(ang);
                var dirZ = sz * MathF.Sin(ang);
                var pos = a + axis * along + dirX * radius + dirZ * radius * depth;
                var n = Vector3.Normalize(axis * na + (dirX + dirZ / MathF.Max(0.2f, depth)) * nr);
                Add(pos, n);
            }
        }
        for (int r = 0; r + 1 < rings.Count; r++)
        {
            if (rings[r].along == rings[r + 1].along && rings[r].radius == rings[r + 1].radius) continue; // colour seam
            for (int k = 0; k < radial; k++)
            {
                int k1 = (k + 1) % radial;
                int i0 = start[r] + k, i1 = start[r] + k1, j0 = start[r + 1] + k, j1 = start[r + 1] + k1;
                var mid = a + axis * ((rings[r].along + rings[r + 1].along) * 0.5f);
                var centre = (Pos(i0) + Pos(i1) + Pos(j0) + Pos(j1)) * 0.25f;
                var outward = centre - mid;
                if (outward.LengthSquared() < 1e-10f) outward = axis * MathF.Sign(rings[r].normalAxial + rings[r + 1].normalAxial + 1e-3f);
                if (i0 != i1 && Pos(i0) != Pos(i1)) Triangle(i0, i1, j1, outward);
                if (Pos(j0) != Pos(j1)) Triangle(i0, j1, j0, outward);
            }
        }
        return this;
    }

    private Vector3 Pos(int i) => positions[i];
    private readonly List<Vector3> positions = new();

    /// <summary>An ellipsoid (radii along the rotated axes).</summary>
    public ShapeMesh Ellipsoid(Vector3 centre, Vector3 radii, Quaternion rot, Paint c, int segments = 12, int rings = 8)
    {
        if (low)
        {
            // Eyes and noses vanish at a distance, fists and thumbs further out.
            float largest = MathF.Max(radii.X, MathF.Max(radii.Y, radii.Z));
            if (largest < (detail == ShapeDetail.Distant ? 0.06f : 0.03f)) return this;
            segments = Math.Max(4, segments / 2); rings = detail == ShapeDetail.Distant ? 2 : Math.Max(3, rings / 2);
        }
        paint = c;
        solid = solids++;
        int first = positions.Count;
        for (int r = 0; r <= rings; r++)
        {
            float th = MathF.PI * r / rings - MathF.PI / 2;
            for (int k = 0; k <= segments; k++)
            {
                float ph = 2f * MathF.PI * k / segments;
                var unit = new Vector3(MathF.Cos(th) * MathF.Sin(ph), MathF.Sin(th), MathF.Cos(th) * MathF.Cos(ph));
                var p = centre + Vector3.Transform(unit * radii, rot);
                var n = Vector3.Normalize(Vector3.Transform(unit / radii, rot));
                Add(p, n);
            }
        }
        for (int r = 0; r < rings; r++)
            for (int k = 0; k < segments; k++)
            {
                int i0 = first + r * (segments + 1) + k, i1 = i0 + 1, j0 = i0 + segments + 1, j1 = j0 + 1;
                var o = (Pos(i0) + Pos(j1)) * 0.5f - centre;
                if (r > 0) Triangle(i0, i1, j1, o);
                if (r < rings - 1) Triangle(i0, j1, j0, o);
            }
        return this;
    }

    /// <summary>A box (size along the rotated axes).</summary>
    public ShapeMesh Box(Vector3 centre, Vector3 size, Quaternion rot, Paint c)
    {
        if (low && size.X * size.Y * size.Z < (detail == ShapeDetail.Distant ? 1e-4f : 2e-5f)) return this;
        paint = c;
        solid = solids++;
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (int ax = 0; ax < 3; ax++)
            for (int sgn = -1; sgn <= 1; sgn += 2)
            {
                var n = axes[ax] * sgn;
                var u = axes[(ax + 1) % 3]; var w = axes[(ax + 2) % 3];
                float hu = Vector3.Dot(h, u), hw = Vector3.Dot(h, w), hn = Vector3.Dot(h, axes[ax]);
                int i = positions.Count;
                var wn = Vector3.Transform(n, rot);
                foreach (var (a, b) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
                    Add(centre + Vector3.Transform(n * hn + u * (a * hu) + w * (b * hw), rot), wn);
                Triangle(i, i + 1, i + 2, wn);
                Triangle(i, i + 2, i + 3, wn);
            }
        return this;
    }

    private Paint paint;
    private void Add(Vector3 p, Vector3 n) { positions.Add(p); normals.Add(n); uvs.Add(PersonPalette.Uv(paint)); }
    private void Triangle(int a, int b, int c, Vector3 outward) => triangles.Add((a, b, c, outward, solid));

    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<(int a, int b, int c, Vector3 outward, int solid)> triangles = new();
    // The closed shape (ellipsoid or box) the triangles being added belong to; -1 for a limb.
    private int solid = -1;
    private int solids;

    /// <summary>
    /// The mesh without the triangles buried inside another closed shape of it (the skull under the hair,
    /// the back of the jaw inside the skull): no view can see them, yet each one costs its transform and set-up.
    /// </summary>
    public Mesh ToMesh(string name)
    {
        var hulls = Hulls();
        var mb = new MeshBuilder();
        var remap = new Dictionary<int, int>();
        int Vertex(int i)
        {
            if (!remap.TryGetValue(i, out int v)) remap[i] = v = mb.AddVertex(positions[i], normals[i], uvs[i]);
            return v;
        }
        foreach (var (a, b, c, outward, own) in triangles)
        {
            if (Buried(hulls, own, a, b, c)) continue;
            mb.AddTriangle(Vertex(a), Vertex(b), Vertex(c), outward);
        }
        return mb.ToMesh(name);
    }

    /// <summary>Each closed shape's face planes (outward normal, offset) and box; null where the shape is not convex.</summary>
    private (Vector4[] planes, Vector3 min, Vector3 max)?[] Hulls()
    {
        var faces = new List<Vector4>[solids];
        var corners = new List<int>[solids];
        for (int s = 0; s < solids; s++) { faces[s] = new(); corners[s] = new(); }
        foreach (var (a, b, c, outward, s) in triangles)
        {
            if (s < 0) continue;
            var n = Vector3.Cross(Pos(b) - Pos(a), Pos(c) - Pos(a));
            if (Vector3.Dot(n, outward) < 0f) n = -n;
            if (n.LengthSquared() < 1e-20f) continue;
            n = Vector3.Normalize(n);
            faces[s].Add(new Vector4(n, Vector3.Dot(n, Pos(a))));
            corners[s].Add(a); corners[s].Add(b); corners[s].Add(c);
        }
        var hulls = new (Vector4[], Vector3, Vector3)?[solids];
        for (int s = 0; s < solids; s++)
        {
            if (faces[s].Count < 4) continue;
            var planes = faces[s].ToArray();
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            bool convex = true;
            foreach (int i in corners[s])
            {
                var p = Pos(i);
                min = Vector3.Min(min, p); max = Vector3.Max(max, p);
                foreach (var f in planes) if (Vector3.Dot(new Vector3(f.X, f.Y, f.Z), p) - f.W > 1e-5f) { convex = false; break; }
                if (!convex) break;
            }
            if (convex) hulls[s] = (planes, min, max);
        }
        return hulls;
    }

    private const float BuriedMargin = 1e-4f;

    private bool Buried((Vector4[] planes, Vector3 min, Vector3 max)?[] hulls, int own, int a, int b, int c)
    {
        for (int s = 0; s < hulls.Length; s++)
        {
            if (s == own || hulls[s] is not var (planes, min, max)) continue;
            if (Inside(planes, min, max, Pos(a)) && Inside(planes, min, max, Pos(b)) && Inside(planes, min, max, Pos(c))) return true;
        }
        return false;
    }

    // Inside a convex shape by a margin, so a face lying on the shape's surface is kept.
    private static bool Inside(Vector4[] planes, Vector3 min, Vector3 max, Vector3 p)
    {
        if (p.X <= min.X || p.Y <= min.Y || p.Z <= min.Z || p.X >= max.X || p.Y >= max.Y || p.Z >= max.Z) return false;
        foreach (var f in planes) if (Vector3.Dot(new Vector3(f.X, f.Y, f.Z), p) - f.W > -BuriedMargin) return false;
        return true;
    }
}
