/*
 * Turns boxes and triangles into a walkable grid. Build rasterises each source into a Heightfield,
 * compacts that into a NavGrid, then has the grid eroded and its tiles built. In between, each
 * column of cells holds a linked list of solid height ranges, counted in cell heights from the
 * bottom of the bounds, sorted upward and not overlapping. AddSpan keeps that order, and Compact
 * relies on it to read the head room above a span from the next one. All sources must be
 * rasterised before Compact, since a later one could cover a surface or fill the room above it.
 */
using System.Numerics;

namespace Cityborne.Engine;

/// <summary>Gathers build sources from the scene (colliders on the given layers) for a bake.</summary>
public delegate void NavMeshSourceCollector(Bounds bounds, int includedLayerMask, int defaultArea, List<NavMeshBuildSource> results);

/// <summary>Bakes build sources into navigation data.</summary>
public static class NavMeshBuilder
{
    /// <summary>Bumped whenever a change here alters what a bake produces, so cached bakes are rebuilt.</summary>
    public const int Version = 1;

    /// <summary>Set by the physics layer: turns colliders into build sources.</summary>
    public static NavMeshSourceCollector? SourceCollector { get; set; }

    /// <summary>Collects the scene's sources through <see cref="SourceCollector"/>; none without one.</summary>
    public static void CollectSources(Bounds bounds, int includedLayerMask, int defaultArea, List<NavMeshBuildSource> results)
    {
        if (SourceCollector == null) { Debug.LogWarning("NavMeshBuilder: no source collector is installed; nothing collected"); return; }
        SourceCollector(bounds, includedLayerMask, defaultArea, results);
    }

    /// <summary>Collects the scene's colliders on <paramref name="includedLayerMask"/> and bakes them.</summary>
    public static NavMeshData BuildFromScene(NavMeshBuildSettings settings, Bounds bounds, int includedLayerMask = ~0, int defaultArea = 0)
    {
        // With no collector installed the list stays empty, and the result is a mesh without spans
        // rather than null.
        var sources = new List<NavMeshBuildSource>();
        CollectSources(bounds, includedLayerMask, defaultArea, sources);
        return Build(sources, settings, bounds);
    }

    public static NavMeshData Build(IReadOnlyList<NavMeshBuildSource> sources, NavMeshBuildSettings settings, Bounds bounds)
    {
        Validate(ref settings);
        var hf = new Heightfield(bounds, settings);
        foreach (var s in sources) hf.Rasterize(s);
        var grid = hf.Compact();
        grid.Erode(settings.agentRadius);
        grid.BuildAllTiles();
        return new NavMeshData(grid, settings, bounds);
    }

    private static void Validate(ref NavMeshBuildSettings s)
    {
        // Values that make no sense at zero, such as the cell sizes used as divisors, fall back to
        // the default when zero or negative. Radius and climb may be zero, so they are only kept
        // from going negative.
        var d = NavMeshBuildSettings.Default;
        if (s.cellSize <= 0) s.cellSize = d.cellSize;
        if (s.cellHeight <= 0) s.cellHeight = d.cellHeight;
        if (s.tileSize <= 0) s.tileSize = d.tileSize;
        if (s.agentHeight <= 0) s.agentHeight = d.agentHeight;
        if (s.agentSlope <= 0) s.agentSlope = d.agentSlope;
        s.agentRadius = MathF.Max(0, s.agentRadius);
        s.agentClimb = MathF.Max(0, s.agentClimb);
    }
}

/// <summary>Solid spans per column, filled by rasterising sources; compacted into the walkable grid.</summary>
internal sealed class Heightfield
{
    private const byte NullArea = NavGrid.NullArea;
    private readonly float ox, oy, oz, cs, ch, walkableNormalY;
    private readonly int w, h, maxY;
    private readonly NavMeshBuildSettings settings;
    /// <summary>
    /// First span of each column, -1 when empty; next leads upward from there. Freed spans are
    /// chained through next as well, starting at free.
    /// </summary>
    private readonly int[] head;
    private int[] next = new int[1024];
    private int[] smin = new int[1024], smax = new int[1024];
    private byte[] sarea = new byte[1024];
    private int count, free = -1;

    public Heightfield(Bounds b, NavMeshBuildSettings s)
    {
        settings = s;
        cs = s.cellSize; ch = s.cellHeight;
        ox = b.min.X; oy = b.min.Y; oz = b.min.Z;
        w = Math.Max(1, (int)MathF.Ceiling(b.size.X / cs));
        h = Math.Max(1, (int)MathF.Ceiling(b.size.Z / cs));
        // Compact stores tops as ushort and uses 65535 as the ceiling of a span with nothing
        // above, so heights end at 65534.
        maxY = Math.Min(ushort.MaxValue - 1, (int)MathF.Ceiling(b.size.Y / ch));
        // A face is walkable when its normal's Y is at least the cosine of the slope limit, 0.7071
        // for 45 degrees. The small allowance keeps a face exactly at the limit walkable despite
        // rounding.
        walkableNormalY = MathF.Cos(s.agentSlope * MathF.PI / 180f) - 1e-4f;
        head = new int[w * h];
        Array.Fill(head, -1);
    }

    public void Rasterize(in NavMeshBuildSource s)
    {
        // Unwalkable sources are still rasterised: they stay solid and take head room from what
        // lies below, but offer no surface of their own.
        byte area = !s.walkable || s.area == 1 ? NullArea : (byte)Math.Clamp(s.area, 0, NavMesh.AreaCount - 1);
        switch (s.shape)
        {
            case NavMeshBuildSourceShape.Box: RasterizeBox(s.transform, s.size, area); break;
            case NavMeshBuildSourceShape.Mesh:
            case NavMeshBuildSourceShape.Triangles:
                if (s.vertices == null || s.indices == null) return;
                var m = s.shape == NavMeshBuildSourceShape.Mesh ? s.transform : Matrix4x4.Identity;
                for (int i = 0; i + 2 < s.indices.Length; i += 3)
                    RasterizeTriangle(Vector3.Transform(s.vertices[s.indices[i]], m), Vector3.Transform(s.vertices[s.indices[i + 1]], m), Vector3.Transform(s.vertices[s.indices[i + 2]], m), area);
                break;
        }
    }

    /// <summary>
    /// Two triangles per face. Corner numbers are bits, 4 for +X, 2 for +Y and 1 for +Z, as
    /// RasterizeBox builds them, so 6 is +X +Y -Z.
    /// </summary>
    private static readonly int[] BoxTris = [0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, 0, 1, 4, 1, 5, 4, 2, 6, 3, 3, 6, 7, 0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5];

    private void RasterizeBox(Matrix4x4 m, Vector3 size, byte area)
    {
        var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, m));
        // 0.9999 allows a tilt of about 0.8 degrees. The absolute value lets a box turned upside
        // down count as upright.
        if (MathF.Abs(up.Y) < 0.9999f)
        {
            // A tilted box: its faces decide walkability by slope.
            var c = new Vector3[8];
            for (int i = 0; i < 8; i++)
                c[i] = Vector3.Transform(new Vector3((i & 4) != 0 ? 0.5f : -0.5f, (i & 2) != 0 ? 0.5f : -0.5f, (i & 1) != 0 ? 0.5f : -0.5f) * size, m);
            for (int i = 0; i < BoxTris.Length; i += 3) RasterizeTriangle(c[BoxTris[i]], c[BoxTris[i + 1]], c[BoxTris[i + 2]], area);
            return;
        }
        // Upright box: a rotated rectangle footprint with a flat top; conservative so thin walls stay solid.
        var center = m.Translation;
        var ax = Vector3.TransformNormal(Vector3.UnitX, m) * (size.X * 0.5f);
        var az = Vector3.TransformNormal(Vector3.UnitZ, m) * (size.Z * 0.5f);
        float hy = MathF.Abs(Vector3.TransformNormal(Vector3.UnitY, m).Y * size.Y * 0.5f);
        var a = new Vector2(ax.X, ax.Z); var bz = new Vector2(az.X, az.Z);
        var c2 = new Vector2(center.X, center.Z);
        float ex = MathF.Abs(a.X) + MathF.Abs(bz.X), ez = MathF.Abs(a.Y) + MathF.Abs(bz.Y);
        int x0 = Math.Max(0, (int)MathF.Floor((c2.X - ex - ox) / cs)), x1 = Math.Min(w - 1, (int)MathF.Floor((c2.X + ex - ox) / cs));
        int z0 = Math.Max(0, (int)MathF.Floor((c2.Y - ez - oz) / cs)), z1 = Math.Min(h - 1, (int)MathF.Floor((c2.Y + ez - oz) / cs));
        int y0 = (int)MathF.Floor((center.Y - hy - oy) / ch), y1 = (int)MathF.Ceiling((center.Y + hy - oy) / ch);
        // Tested before clamping, or a box wholly above or below the bounds would leave a thin
        // span at their top or bottom.
        if (y1 < 0 || y0 > maxY) return;
        y0 = Math.Clamp(y0, 0, maxY); y1 = Math.Clamp(y1, 0, maxY);
        float la = a.Length(), lb = bz.Length();
        var ua = la > 0 ? a / la : Vector2.UnitX; var ub = lb > 0 ? bz / lb : Vector2.UnitY;
        float half = cs * 0.5f;
        // Cell half-extent projected on each rectangle axis.
        float pa = half * (MathF.Abs(ua.X) + MathF.Abs(ua.Y)), pb = half * (MathF.Abs(ub.X) + MathF.Abs(ub.Y));
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var d = new Vector2(ox + (x + 0.5f) * cs, oz + (z + 0.5f) * cs) - c2;
                // A cell is filled when it overlaps the rectangle by more than 1e-4 along both
                // axes, so mere contact does not count. An unrotated wall 0.1 thick on cells of
                // 0.3 has la = 0.05 and pa = 0.15: centres nearer than about 0.2 are filled, and
                // with centres 0.3 apart there is one within reach.
                if (MathF.Abs(Vector2.Dot(d, ua)) >= la + pa - 1e-4f || MathF.Abs(Vector2.Dot(d, ub)) >= lb + pb - 1e-4f) continue;
                AddSpan(x + z * w, y0, y1, area);
            }
    }

    private void RasterizeTriangle(Vector3 v0, Vector3 v1, Vector3 v2, byte area)
    {
        var n = Vector3.Cross(v1 - v0, v2 - v0);
        float len = n.Length();
        if (len < 1e-12f) return;
        // Left-handed, Y up: a face seen from above winds clockwise; accept either winding.
        float ny = MathF.Abs(n.Y) / len;
        byte a = ny >= walkableNormalY ? area : NullArea;
        float minX = MathF.Min(v0.X, MathF.Min(v1.X, v2.X)), maxX = MathF.Max(v0.X, MathF.Max(v1.X, v2.X));
        float minZ = MathF.Min(v0.Z, MathF.Min(v1.Z, v2.Z)), maxZ = MathF.Max(v0.Z, MathF.Max(v1.Z, v2.Z));
        int z0 = Math.Max(0, (int)MathF.Floor((minZ - oz) / cs)), z1 = Math.Min(h - 1, (int)MathF.Floor((maxZ - oz) / cs));
        int x0 = Math.Max(0, (int)MathF.Floor((minX - ox) / cs)), x1 = Math.Min(w - 1, (int)MathF.Floor((maxX - ox) / cs));
        if (z0 > z1 || x0 > x1) return;
        // Each of the four cuts adds at most one corner to a convex polygon, so 3 + 4 = 7 is the
        // most that 12 has to hold.
        Span<Vector3> poly = stackalloc Vector3[12], row = stackalloc Vector3[12], cell = stackalloc Vector3[12], tmp = stackalloc Vector3[12];
        poly[0] = v0; poly[1] = v1; poly[2] = v2;
        for (int z = z0; z <= z1; z++)
        {
            float zlo = oz + z * cs, zhi = zlo + cs;
            // The strip for this row is cut once and then reused for each cell in it. tmp is only
            // scratch, which frees it for the inner loop.
            int nr = Clip(poly, 3, tmp, 2, zlo, 1f);
            nr = Clip(tmp, nr, row, 2, zhi, -1f);
            if (nr < 3) continue;
            for (int x = x0; x <= x1; x++)
            {
                float xlo = ox + x * cs, xhi = xlo + cs;
                int nc = Clip(row, nr, tmp, 0, xlo, 1f);
                nc = Clip(tmp, nc, cell, 0, xhi, -1f);
                if (nc < 3) continue;
                float ylo = cell[0].Y, yhi = cell[0].Y;
                for (int i = 1; i < nc; i++) { ylo = MathF.Min(ylo, cell[i].Y); yhi = MathF.Max(yhi, cell[i].Y); }
                int y0 = (int)MathF.Floor((ylo - oy) / ch), y1 = (int)MathF.Ceiling((yhi - oy) / ch);
                if (y1 < 0 || y0 > maxY) continue;
                AddSpan(x + z * w, Math.Clamp(y0, 0, maxY), Math.Clamp(y1, 0, maxY), a);
            }
        }
    }

    /// <summary>Keeps the part of the polygon on the side <paramref name="sign"/> of the plane axis = value.</summary>
    private static int Clip(Span<Vector3> src, int n, Span<Vector3> dst, int axis, float value, float sign)
    {
        int m = 0;
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            float di = sign * (Axis(src[i], axis) - value), dj = sign * (Axis(src[j], axis) - value);
            // The edge crosses the plane, so di and dj lie on different sides and the divisor is
            // not zero. From x = 0 to x = 3 against the plane x = 2 with sign 1, dj = -2 and di =
            // 1, so the point lies 2/3 along, at x = 2.
            if ((di >= 0) != (dj >= 0)) dst[m++] = src[j] + (src[i] - src[j]) * (dj / (dj - di));
            if (di >= 0) dst[m++] = src[i];
        }
        return m;
    }

    private static float Axis(Vector3 v, int a) => a == 0 ? v.X : v.Z;

    /// <summary>
    /// The null area ranks lowest, and area 0 still beats it because of the + 1.
    /// </summary>
    private static int Priority(byte area) => area == NullArea ? 0 : area + 1;

    private void AddSpan(int col, int y0, int y1, byte area)
    {
        int prev = -1, cur = head[col];
        while (cur >= 0)
        {
            // Equal heights count as overlap: a new span from 4 to 6 on one from 0 to 4 becomes 0
            // to 6 with the new span's area.
            if (smin[cur] > y1) break;
            if (smax[cur] < y0) { prev = cur; cur = next[cur]; continue; }
            // Overlap: merge; the higher top decides the surface, equal tops keep the stronger area.
            if (smin[cur] < y0) y0 = smin[cur];
            if (smax[cur] > y1) { y1 = smax[cur]; area = sarea[cur]; }
            else if (smax[cur] == y1 && Priority(sarea[cur]) > Priority(area)) area = sarea[cur];
            // Read before Free, which reuses next[cur] for the free chain.
            int nx = next[cur];
            Free(cur);
            if (prev >= 0) next[prev] = nx; else head[col] = nx;
            cur = nx;
        }
        int s = Alloc();
        smin[s] = y0; smax[s] = y1; sarea[s] = area;
        next[s] = cur;
        if (prev >= 0) next[prev] = s; else head[col] = s;
    }

    private int Alloc()
    {
        if (free >= 0) { int f = free; free = next[f]; return f; }
        if (count == next.Length)
        {
            // The four arrays share their indexes and must grow together.
            int n = count * 2;
            Array.Resize(ref next, n); Array.Resize(ref smin, n); Array.Resize(ref smax, n); Array.Resize(ref sarea, n);
        }
        return count++;
    }

    private void Free(int s) { next[s] = free; free = s; }

    /// <summary>Open spans (walkable tops with head room) linked to their neighbours within the step height.</summary>
    public NavGrid Compact()
    {
        // Head room rounds up and climb rounds down, so neither favours the agent: with a cell
        // height of 0.3, a height of 2 needs 7 steps and a climb of 0.4 allows 1.
        int needH = (int)MathF.Ceiling(settings.agentHeight / ch), climb = (int)MathF.Floor(settings.agentClimb / ch);
        var colStart = new int[w * h + 1];
        int total = 0;
        for (int c = 0; c < w * h; c++)
        {
            colStart[c] = total;
            int n = 0;
            // Counting first fixes each column's range in the flat arrays, so the rows can be
            // filled in parallel without sharing a slot. The cap of 254 is there because links
            // keep a span's index in 8 bits.
            for (int s = head[c]; s >= 0; s = next[s])
                if (sarea[s] != NullArea && (next[s] < 0 ? int.MaxValue : smin[next[s]]) - smax[s] >= needH && n < 254) n++;
            total += n;
        }
        colStart[w * h] = total;
        var y = new ushort[total]; var ceil = new ushort[total]; var area = new byte[total];
        Parallel.For(0, h, z =>
        {
            for (int x = 0; x < w; x++)
            {
                int c = x + z * w, i = colStart[c];
                for (int s = head[c]; s >= 0 && i < colStart[c + 1]; s = next[s])
                {
                    int top = next[s] < 0 ? int.MaxValue : smin[next[s]];
                    if (sarea[s] == NullArea || top - smax[s] < needH) continue;
                    y[i] = (ushort)smax[s]; ceil[i] = (ushort)Math.Min(top, ushort.MaxValue); area[i] = sarea[s]; i++;
                }
            }
        });
        // Links need a pass of their own, because they read y and ceil in neighbouring rows, which
        // have to be complete.
        var links = new uint[total];
        Parallel.For(0, h, z =>
        {
            for (int x = 0; x < w; x++)
            {
                int c = x + z * w;
                for (int s = colStart[c]; s < colStart[c + 1]; s++)
                {
                    uint packed = 0;
                    for (int d = 0; d < 4; d++)
                    {
                        int nx = x + NavGrid.Dx[d], nz = z + NavGrid.Dz[d];
                        uint link = NavGrid.NoLink;
                        if (nx >= 0 && nz >= 0 && nx < w && nz < h)
                        {
                            int nc = nx + nz * w, best = int.MaxValue;
                            for (int t = colStart[nc]; t < colStart[nc + 1]; t++)
                            {
                                // Of the neighbours within the climb the one nearest in height
                                // wins; on a tie the lower is kept.
                                int dy = Math.Abs(y[t] - y[s]);
                                if (dy > climb || dy >= best) continue;
                                // The gap the two spans share must fit the agent. Spans with tops
                                // 10 and 12 and ceilings 20 and 18 share 18 - 12 = 6 steps.
                                if (Math.Min(ceil[s], ceil[t]) - Math.Max(y[s], y[t]) < needH) continue;
                                best = dy; link = (uint)(t - colStart[nc]);
                            }
                        }
                        // One byte per direction; the value is the span's index within its column,
                        // not in the whole array.
                        packed |= link << (d * 8);
                    }
                    links[s] = packed;
                }
            }
        });
        return new NavGrid(ox, oy, oz, cs, ch, w, h, settings.tileSize, colStart, y, area, links);
    }
}
