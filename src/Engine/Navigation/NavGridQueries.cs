using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Numerics;

namespace Cityborne.Engine;

/// <summary>A span found on the grid: its id, column and the nearest point on it.</summary>
internal readonly record struct NavSpot(int span, int x, int z, Vector3 point);

internal sealed partial class NavGrid
{
    private int[] visit = [];
    private int visitGen;

    private int NextVisitGen()
    {
        if (visit.Length != y.Length) { visit = new int[y.Length]; visitGen = 0; }
        if (++visitGen == int.MaxValue) { Array.Clear(visit); visitGen = 1; }
        return visitGen;
    }

    /// <summary>
    /// The open span nearest (in 3D) to p within maxH horizontally and maxV vertically.
    /// Searches rings of columns outward and stops once a ring cannot beat the best.
    /// </summary>
    public bool Nearest(Vector3 p, float maxH, float maxV, int mask, out NavSpot spot)
    {
        spot = default;
        int cx = (int)MathF.Floor((p.X - ox) / cs), cz = (int)MathF.Floor((p.Z - oz) / cs);
        int rc = (int)MathF.Ceiling(maxH / cs) + 1;
        float best = float.MaxValue;
        for (int r = 0; r <= rc; r++)
        {
            if ((r - 1) * cs > MathF.Min(best, maxH)) break;
            for (int dz = -r; dz <= r; dz++)
            {
                int z = cz + dz;
                if (z < 0 || z >= h) continue;
                int step = (dz == -r || dz == r) ? 1 : 2 * r;
                for (int dx = -r; dx <= r; dx += Math.Max(1, step))
                {
                    int x = cx + dx;
                    if (x < 0 || x >= w) continue;
                    float px = Math.Clamp(p.X, ox + x * cs, ox + (x + 1) * cs), pz = Math.Clamp(p.Z, oz + z * cs, oz + (z + 1) * cs);
                    float hx = px - p.X, hz = pz - p.Z, hd2 = hx * hx + hz * hz;
                    if (hd2 > maxH * maxH) continue;
                    int c = Col(x, z);
                    for (int s = colStart[c]; s < colStart[c + 1]; s++)
                    {
                        if (!Open(s, mask)) continue;
                        float sy = Height(s), dy = sy - p.Y;
                        if (MathF.Abs(dy) > maxV) continue;
                        float d = MathF.Sqrt(hd2 + dy * dy);
                        if (d < best) { best = d; spot = new NavSpot(s, x, z, new Vector3(px, sy, pz)); }
                    }
                }
            }
        }
        return best < float.MaxValue;
    }

    /// <summary>The open span of column (x, z) nearest in height to py, or -1.</summary>
    public int SpanNear(int x, int z, float py, int mask)
    {
        int c = Col(x, z), best = -1; float bd = float.MaxValue;
        for (int s = colStart[c]; s < colStart[c + 1]; s++)
        {
            if (!Open(s, mask)) continue;
            float d = MathF.Abs(Height(s) - py);
            if (d < bd) { bd = d; best = s; }
        }
        return best;
    }

    /// <summary>Walks the grid from a spot toward target; true when an edge stops the walk first.</summary>
    public bool Raycast(NavSpot from, Vector3 target, int mask, out NavMeshHit hit) => Raycast(from, target, mask, out hit, out _);

    /// <summary>As <see cref="Raycast(NavSpot, Vector3, int, out NavMeshHit)"/>, also giving the spot where the walk ended.</summary>
    public bool Raycast(NavSpot from, Vector3 target, int mask, out NavMeshHit hit, out NavSpot end)
    {
        var p0 = new Vector2(from.point.X, from.point.Z);
        var dir = new Vector2(target.X, target.Z) - p0;
        int x = from.x, z = from.z, cur = from.span;
        int stepX = dir.X > 0 ? 1 : -1, stepZ = dir.Y > 0 ? 1 : -1;
        float tDx = dir.X != 0 ? cs / MathF.Abs(dir.X) : float.MaxValue, tDz = dir.Y != 0 ? cs / MathF.Abs(dir.Y) : float.MaxValue;
        float tMx = dir.X != 0 ? ((stepX > 0 ? ox + (x + 1) * cs : ox + x * cs) - p0.X) / dir.X : float.MaxValue;
        float tMz = dir.Y != 0 ? ((stepZ > 0 ? oz + (z + 1) * cs : oz + z * cs) - p0.Y) / dir.Y : float.MaxValue;
        while (true)
        {
            float t = MathF.Min(tMx, tMz);
            if (t > 1f) break;
            int d = tMx <= tMz ? (stepX > 0 ? 2 : 0) : (stepZ > 0 ? 1 : 3);
            int n = Nb(x, z, cur, d);
            if (n < 0 || !Open(n, mask))
            {
                var hp = p0 + dir * t;
                hit = new NavMeshHit
                {
                    position = new Vector3(hp.X, Height(cur), hp.Y), normal = new Vector3(-Dx[d], 0, -Dz[d]),
                    distance = (hp - p0).Length(), mask = 1 << area[cur], hit = true,
                };
                end = new NavSpot(cur, x, z, hit.position);
                return true;
            }
            cur = n; x += Dx[d]; z += Dz[d];
            if (d == 0 || d == 2) tMx += tDx; else tMz += tDz;
        }
        hit = new NavMeshHit
        {
            position = new Vector3(target.X, Height(cur), target.Z), normal = Vector3.Zero,
            distance = dir.Length(), mask = 1 << area[cur], hit = false,
        };
        end = new NavSpot(cur, x, z, hit.position);
        return false;
    }

    /// <summary>Nearest edge of the connected open area around a spot (breadth-first, bounded).</summary>
    public bool ClosestEdge(NavSpot from, int mask, out NavMeshHit hit)
    {
        hit = default;
        int gen = NextVisitGen();
        var q = new Queue<(int s, int x, int z)>();
        q.Enqueue((from.span, from.x, from.z)); visit[from.span] = gen;
        var p = new Vector2(from.point.X, from.point.Z);
        float best = float.MaxValue;
        int guard = 0;
        while (q.Count > 0 && guard++ < 1_000_000)
        {
            var (s, x, z) = q.Dequeue();
            float ring = MathF.Max(MathF.Abs(x - from.x), MathF.Abs(z - from.z)) - 1;
            if (ring * cs > best) break;
            for (int d = 0; d < 4; d++)
            {
                int n = Nb(x, z, s, d);
                if (n >= 0 && Open(n, mask))
                {
                    if (visit[n] != gen) { visit[n] = gen; q.Enqueue((n, x + Dx[d], z + Dz[d])); }
                    continue;
                }
                var mn = CellMin(x, z);
                Vector2 a, b;
                switch (d)
                {
                    case 0: a = mn; b = mn + new Vector2(0, cs); break;
                    case 2: a = mn + new Vector2(cs, 0); b = mn + new Vector2(cs, cs); break;
                    case 1: a = mn + new Vector2(0, cs); b = mn + new Vector2(cs, cs); break;
                    default: a = mn; b = mn + new Vector2(cs, 0); break;
                }
                var c = ClosestOnSegment(p, a, b);
                float dist = (c - p).Length();
                if (dist < best)
                {
                    best = dist;
                    hit = new NavMeshHit { position = new Vector3(c.X, Height(s), c.Y), normal = new Vector3(-Dx[d], 0, -Dz[d]), distance = dist, mask = 1 << area[s], hit = true };
                }
            }
        }
        return best < float.MaxValue;
    }

    public static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        if (l2 <= 0) return a;
        return a + ab * Math.Clamp(Vector2.Dot(p - a, ab) / l2, 0f, 1f);
    }

    /// <summary>Two triangles per rectangle, heights from its corner cells.</summary>
    public void Triangulate(List<Vector3> verts, List<int> indices, List<int> areas)
    {
        for (int r = 0; r < rects.Count; r++)
        {
            var rc = rects[r];
            if (!rc.alive) continue;
            int b = verts.Count;
            float CornerY(int x, int z) { int s = SpanAt(r, x, z); return s >= 0 ? Height(s) : oy; }
            verts.Add(new Vector3(ox + rc.x0 * cs, CornerY(rc.x0, rc.z0), oz + rc.z0 * cs));
            verts.Add(new Vector3(ox + rc.x1 * cs, CornerY(rc.x1 - 1, rc.z0), oz + rc.z0 * cs));
            verts.Add(new Vector3(ox + rc.x1 * cs, CornerY(rc.x1 - 1, rc.z1 - 1), oz + rc.z1 * cs));
            verts.Add(new Vector3(ox + rc.x0 * cs, CornerY(rc.x0, rc.z1 - 1), oz + rc.z1 * cs));
            indices.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
            areas.Add(rc.area); areas.Add(rc.area);
        }
    }

    public void Write(BinaryWriter bw)
    {
        bw.Write(ox); bw.Write(oy); bw.Write(oz); bw.Write(cs); bw.Write(ch); bw.Write(w); bw.Write(h); bw.Write(tileSize);
        bw.Write(y.Length);
        WriteAll(bw, colStart);
        WriteAll(bw, y);
        bw.Write(area);
        WriteAll(bw, links);
    }

    // Whole arrays at once, little-endian like the rest of the file: a city's grid is millions of entries.
    private static void WriteAll<T>(BinaryWriter bw, T[] a) where T : unmanaged
    {
        if (!BitConverter.IsLittleEndian) { var c = (T[])a.Clone(); Swap<T>(c); a = c; }
        bw.Write(MemoryMarshal.AsBytes(a.AsSpan()));
    }

    private static void ReadAll<T>(BinaryReader br, T[] a) where T : unmanaged
    {
        br.BaseStream.ReadExactly(MemoryMarshal.AsBytes(a.AsSpan()));
        if (!BitConverter.IsLittleEndian) Swap<T>(a);
    }

    private static void Swap<T>(T[] a) where T : unmanaged
    {
        if (a is int[] i) BinaryPrimitives.ReverseEndianness(i, i);
        else if (a is uint[] u) BinaryPrimitives.ReverseEndianness(u, u);
        else if (a is ushort[] us) BinaryPrimitives.ReverseEndianness(us, us);
    }

    public static NavGrid Read(BinaryReader br)
    {
        float ox = br.ReadSingle(), oy = br.ReadSingle(), oz = br.ReadSingle(), cs = br.ReadSingle(), ch = br.ReadSingle();
        int w = br.ReadInt32(), h = br.ReadInt32(), tile = br.ReadInt32(), n = br.ReadInt32();
        if (!float.IsFinite(ox) || !float.IsFinite(oy) || !float.IsFinite(oz) || !(cs > 0f) || !(ch > 0f) || !float.IsFinite(cs) || !float.IsFinite(ch))
            throw new InvalidDataException("navigation data: bad grid origin or cell size");
        if (w <= 0 || h <= 0 || n < 0 || tile <= 0 || (long)w * h > 1L << 28) throw new InvalidDataException("navigation data: bad grid size");
        // Lengths are checked against what is left of the stream before anything is allocated for them.
        long need = ((long)w * h + 1) * 4 + (long)n * (2 + 1 + 4);
        if (br.BaseStream.CanSeek && br.BaseStream.Length - br.BaseStream.Position < need) throw new InvalidDataException("navigation data: truncated");
        var colStart = new int[w * h + 1];
        ReadAll(br, colStart);
        if (colStart[0] != 0 || colStart[^1] != n) throw new InvalidDataException("navigation data: bad column table");
        for (int i = 1; i < colStart.Length; i++)
            if (colStart[i] < colStart[i - 1]) throw new InvalidDataException("navigation data: bad column table");
        var yy = new ushort[n];
        ReadAll(br, yy);
        var area = br.ReadBytes(n);
        if (area.Length != n) throw new InvalidDataException("navigation data: truncated");
        foreach (byte a in area)
            if (a != NullArea && a >= NavMesh.AreaCount) throw new InvalidDataException("navigation data: bad area");
        var links = new uint[n];
        ReadAll(br, links);
        CheckLinks(w, h, colStart, links);
        var g = new NavGrid(ox, oy, oz, cs, ch, w, h, tile, colStart, yy, area, links);
        g.BuildAllTiles();
        return g;
    }

    /// <summary>Every link must name a span of the neighbouring column inside the grid: queries index by them unchecked.</summary>
    private static void CheckLinks(int w, int h, int[] colStart, uint[] links)
    {
        for (int z = 0; z < h; z++)
            for (int x = 0; x < w; x++)
            {
                int c = x + z * w;
                for (int s = colStart[c]; s < colStart[c + 1]; s++)
                    for (int d = 0; d < 4; d++)
                    {
                        uint l = (links[s] >> (d * 8)) & 0xFF;
                        if (l == NoLink) continue;
                        int nx = x + Dx[d], nz = z + Dz[d];
                        if (nx < 0 || nz < 0 || nx >= w || nz >= h) throw new InvalidDataException("navigation data: link out of the grid");
                        int nc = nx + nz * w;
                        if (l >= colStart[nc + 1] - colStart[nc]) throw new InvalidDataException("navigation data: bad link");
                    }
            }
    }
}
