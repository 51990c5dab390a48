/*
 * Answers position queries on the span grid and stores the grid in a compact binary form. The
 * nearest-point searches scan columns, while the ray walk and the edge search step from span to
 * span through the four links. Write and Read must agree on the order of the blocks: header,
 * packed counts and height steps, areas, link codes, far links. Read validates the blocks as it
 * goes and the links as a whole, and just then constructs the grid and builds its tiles.
 */
using System.Numerics;

namespace Cityborne.Engine;

/// <summary>A span found on the grid: its id, column and the nearest point on it.</summary>
internal readonly record struct NavSpot(int span, int x, int z, Vector3 point);

internal sealed partial class NavGrid
{
    /// <summary>
    /// Holds for each span the number of the last search that reached it, so a new search costs an
    /// increment instead of a clear. Searches on one grid share it and must not overlap.
    /// </summary>
    private int[] visit = [];
    private int visitGen;

    private int NextVisitGen()
    {
        // A changed span count starts with fresh stamps. Before the counter can overflow, the
        // array is cleared so that an old stamp cannot equal a new number. Numbers start at 1,
        // which leaves 0 for unvisited.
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
        // Not clamped to the grid: a p outside it still finds spans once a ring reaches valid
        // columns.
        int cx = (int)MathF.Floor((p.X - ox) / cs), cz = (int)MathF.Floor((p.Z - oz) / cs);
        int rc = (int)MathF.Ceiling(maxH / cs) + 1;
        float best = float.MaxValue;
        for (int r = 0; r <= rc; r++)
        {
            // A column in ring r is at least r - 1 whole cells away from p. With cells of 0.5 and
            // maxH 1.2, rc is 4, but ring 4 is skipped because 3 * 0.5 exceeds 1.2.
            if ((r - 1) * cs > MathF.Min(best, maxH)) break;
            for (int dz = -r; dz <= r; dz++)
            {
                int z = cz + dz;
                if (z < 0 || z >= h) continue;
                // The first and last rows of a ring take every column, the rows between just the
                // two ends. Ring 2 visits 5 + 5 + 3 * 2 = 16 columns.
                int step = (dz == -r || dz == r) ? 1 : 2 * r;
                for (int dx = -r; dx <= r; dx += Math.Max(1, step))
                {
                    int x = cx + dx;
                    if (x < 0 || x >= w) continue;
                    // The nearest point of the cell, not its centre; over the cell itself it keeps
                    // p's own X and Z.
                    float px = Math.Clamp(p.X, ox + x * cs, ox + (x + 1) * cs), pz = Math.Clamp(p.Z, oz + z * cs, oz + (z + 1) * cs);
                    float hx = px - p.X, hz = pz - p.Z, hd2 = hx * hx + hz * hz;
                    // Rings are square but the limit is a circle, so columns near a ring's corners
                    // can still be too far.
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
        // The column must lie inside the grid. At equal distance the span with the lower index is
        // kept.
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
        // Not normalised, so t below runs from 0 at the spot to 1 at the target.
        var dir = new Vector2(target.X, target.Z) - p0;
        int x = from.x, z = from.z, cur = from.span;
        int stepX = dir.X > 0 ? 1 : -1, stepZ = dir.Y > 0 ? 1 : -1;
        float tDx = dir.X != 0 ? cs / MathF.Abs(dir.X) : float.MaxValue, tDz = dir.Y != 0 ? cs / MathF.Abs(dir.Y) : float.MaxValue;
        // tMx and tMz are the t of the next cell border on each axis, tDx and tDz the t that one
        // cell takes. With ox 0, cells of 1, a start at X 0.25 and a target at 2.25, tMx is 0.75 /
        // 2 = 0.375 and grows by 0.5, so borders fall at 0.375 and 0.875 and the walk ends in cell
        // 2. An axis without movement gets float.MaxValue and is never stepped.
        float tMx = dir.X != 0 ? ((stepX > 0 ? ox + (x + 1) * cs : ox + x * cs) - p0.X) / dir.X : float.MaxValue;
        float tMz = dir.Y != 0 ? ((stepZ > 0 ? oz + (z + 1) * cs : oz + z * cs) - p0.Y) / dir.Y : float.MaxValue;
        while (true)
        {
            float t = MathF.Min(tMx, tMz);
            if (t > 1f) break;
            // Directions are 0 for -X, 1 for +Z, 2 for +X and 3 for -Z. When both borders are met
            // at once, X is stepped first, so a line through a cell corner needs the X neighbour
            // to be open.
            int d = tMx <= tMz ? (stepX > 0 ? 2 : 0) : (stepZ > 0 ? 1 : 3);
            int n = Nb(x, z, cur, d);
            if (n < 0 || !Open(n, mask))
            {
                // The hit lies on the border of the last open cell, at that span's height, with
                // the normal facing back toward the walker.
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
        // The height comes from the span the links led to, not from target.Y, so on stacked floors
        // the walk can end above or below the target.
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
        // Spans are stamped when queued, not when dequeued, so none enters the queue twice.
        q.Enqueue((from.span, from.x, from.z)); visit[from.span] = gen;
        var p = new Vector2(from.point.X, from.point.Z);
        float best = float.MaxValue;
        int guard = 0;
        while (q.Count > 0 && guard++ < 1_000_000)
        {
            var (s, x, z) = q.Dequeue();
            // A cell k columns away on its longer axis is at least k - 1 cells from the start
            // point. The search ends at the first dequeued cell for which that distance exceeds
            // the best edge.
            float ring = MathF.Max(MathF.Abs(x - from.x), MathF.Abs(z - from.z)) - 1;
            if (ring * cs > best) break;
            for (int d = 0; d < 4; d++)
            {
                int n = Nb(x, z, s, d);
                // A missing link and a neighbour closed to the mask both count as an edge.
                if (n >= 0 && Open(n, mask))
                {
                    if (visit[n] != gen) { visit[n] = gen; q.Enqueue((n, x + Dx[d], z + Dz[d])); }
                    continue;
                }
                var mn = CellMin(x, z);
                Vector2 a, b;
                // Picks the side of the cell that faces direction d, as the segment from a to b.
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
        // A segment of no length would divide by zero. Otherwise p is projected and clamped to the
        // ends: for (0, 0)-(4, 0) and p = (5, 3), 20 / 16 becomes 1 and gives (4, 0).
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
            // The lists may already hold other meshes, so indices count from the vertices present
            // now.
            int b = verts.Count;
            // x1 and z1 are exclusive, so the far corners take their height from cell x1 - 1 or z1
            // - 1 while their position lies on the outer border. A cell without a span of this
            // rectangle falls back to oy.
            float CornerY(int x, int z) { int s = SpanAt(r, x, z); return s >= 0 ? Height(s) : oy; }
            verts.Add(new Vector3(ox + rc.x0 * cs, CornerY(rc.x0, rc.z0), oz + rc.z0 * cs));
            verts.Add(new Vector3(ox + rc.x1 * cs, CornerY(rc.x1 - 1, rc.z0), oz + rc.z0 * cs));
            verts.Add(new Vector3(ox + rc.x1 * cs, CornerY(rc.x1 - 1, rc.z1 - 1), oz + rc.z1 * cs));
            verts.Add(new Vector3(ox + rc.x0 * cs, CornerY(rc.x0, rc.z1 - 1), oz + rc.z1 * cs));
            // This order makes both triangle normals point up (+Y) by the right-hand rule.
            indices.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
            areas.Add(rc.area); areas.Add(rc.area);
        }
    }

    // Stored packed: almost every column holds one span, heights change little from span to span and links
    // mostly name a neighbour's first span, so counts, height steps and links fit a byte or less each (a
    // city's grid is millions of spans; stored raw it was 12 bytes a span and read slower than it parsed).
    public void Write(BinaryWriter bw)
    {
        bw.Write(ox); bw.Write(oy); bw.Write(oz); bw.Write(cs); bw.Write(ch); bw.Write(w); bw.Write(h); bw.Write(tileSize);
        int n = y.Length;
        bw.Write(n);
        // Room for one byte a column and three a span: a height step lies within 65535 either way,
        // which is 17 bits after ZigZag. Longer counts make the buffer grow.
        var packed = new PackedWriter(w * h + n * 3);
        for (int c = 0; c < w * h; c++) packed.Var((uint)(colStart[c + 1] - colStart[c]));
        int prev = 0;
        // Steps run on across columns, the first measured from 0: heights 10, 12, 11 are stored as
        // 10, 2, -1 and packed as 20, 4, 1.
        for (int s = 0; s < n; s++) { packed.Var(ZigZag(y[s] - prev)); prev = y[s]; }
        var codes = new byte[n];
        var far = new PackedWriter(64);
        for (int s = 0; s < n; s++)
            for (int d = 0; d < 4; d++)
            {
                uint l = (links[s] >> (d * 8)) & 0xFF;
                // 0 no link, 1 and 2 the neighbour's first or second span, 3 the index in the far list.
                uint code = l == NoLink ? 0u : l < 2 ? l + 1 : 3u;
                // Two bits a direction. Links 0, none, 1 and 5 give the codes 1, 0, 2, 3, so the
                // byte is 1 + 32 + 192 = 225 and the 5 goes to the far list. Read takes far links
                // in this same order of span, then direction.
                if (code == 3) far.Byte((byte)l);
                codes[s] |= (byte)(code << (d * 2));
            }
        // The packed and far blocks carry their length; areas and codes hold one byte a span, so n
        // is enough.
        bw.Write(packed.Length); bw.Write(packed.Span);
        bw.Write(area);
        bw.Write(codes);
        bw.Write(far.Length); bw.Write(far.Span);
    }

    public static NavGrid Read(BinaryReader br)
    {
        float ox = br.ReadSingle(), oy = br.ReadSingle(), oz = br.ReadSingle(), cs = br.ReadSingle(), ch = br.ReadSingle();
        int w = br.ReadInt32(), h = br.ReadInt32(), tile = br.ReadInt32(), n = br.ReadInt32();
        // Written as !(cs > 0f) so that NaN fails too.
        if (!float.IsFinite(ox) || !float.IsFinite(oy) || !float.IsFinite(oz) || !(cs > 0f) || !(ch > 0f) || !float.IsFinite(cs) || !float.IsFinite(ch))
            throw new InvalidDataException("navigation data: bad grid origin or cell size");
        // The product is taken as a long, since w * h could overflow an int and pass the limit.
        if (w <= 0 || h <= 0 || n < 0 || tile <= 0 || (long)w * h > 1L << 28) throw new InvalidDataException("navigation data: bad grid size");
        var packed = Block(br, br.ReadInt32());
        // Lengths are checked against what is left of the stream before anything is allocated for them.
        if (br.BaseStream.CanSeek && br.BaseStream.Length - br.BaseStream.Position < (long)n * 2 + 4) throw new InvalidDataException("navigation data: truncated");
        var colStart = new int[w * h + 1];
        int at = 0;
        long sum = 0;
        for (int c = 0; c < colStart.Length - 1; c++)
        {
            // One byte a number in almost every case: the loop's fast path.
            uint count = at < packed.Length && packed[at] < 0x80 ? packed[at++] : ReadVar(packed, ref at);
            sum += count;
            // Checked at each column, so the running sum fits the cast to int and colStart never
            // points past the spans.
            if (sum > n) throw new InvalidDataException("navigation data: bad column table");
            colStart[c + 1] = (int)sum;
        }
        if (sum != n) throw new InvalidDataException("navigation data: bad column table");
        var yy = new ushort[n];
        int prev = 0;
        for (int s = 0; s < yy.Length; s++)
        {
            uint z = at < packed.Length && packed[at] < 0x80 ? packed[at++] : ReadVar(packed, ref at);
            // Undoes ZigZag: 4 gives 2, and 1 gives 0 ^ 0xFFFFFFFF = -1. The unsigned comparison
            // after it rejects negative heights as well as those too large.
            int v = prev + (int)(z >> 1 ^ (uint)-(int)(z & 1));
            if ((uint)v > ushort.MaxValue) throw new InvalidDataException("navigation data: bad height");
            yy[s] = (ushort)(prev = v);
        }
        // Counts and heights must use up the block exactly; leftover bytes mean the data does not
        // match.
        if (at != packed.Length) throw new InvalidDataException("navigation data: bad packed block");
        var area = Block(br, n);
        foreach (byte a in area)
            if (a != NullArea && a >= NavMesh.AreaCount) throw new InvalidDataException("navigation data: bad area");
        var codes = Block(br, n);
        var far = Block(br, br.ReadInt32());
        var links = new uint[n];
        var plain = PlainLinks;
        int f = 0;
        for (int s = 0; s < links.Length; s++)
        {
            byte code = codes[s];
            // A code without far links is translated by one table lookup; the others are decoded
            // direction by direction below.
            if (plain[code] is var l and not FarLinks) { links[s] = l; continue; }
            l = 0;
            for (int d = 0; d < 4; d++)
            {
                uint c = (uint)(code >> (d * 2)) & 3u;
                uint v = c == 0 ? NoLink : c < 3 ? c - 1 : f < far.Length ? far[f++] : throw new InvalidDataException("navigation data: bad link");
                l |= v << (d * 8);
            }
            links[s] = l;
        }
        // Too few far links fail inside the loop, too many fail here.
        if (f != far.Length) throw new InvalidDataException("navigation data: bad link");
        // Needs the finished column table, and must come before the grid is built on these links.
        CheckLinks(w, h, colStart, links);
        var g = new NavGrid(ox, oy, oz, cs, ch, w, h, tile, colStart, yy, area, links);
        g.BuildAllTiles();
        return g;
    }

    // The links of each code byte that names no far link; FarLinks marks those that do.
    private const uint FarLinks = 0xFEFE_FEFE;
    private static readonly uint[] PlainLinks = MakePlainLinks();

    private static uint[] MakePlainLinks()
    {
        var t = new uint[256];
        for (int code = 0; code < 256; code++)
        {
            uint l = 0;
            for (int d = 0; d < 4; d++)
            {
                uint c = (uint)(code >> (d * 2)) & 3u;
                // One far link is enough to send the whole byte to the slow path, because its
                // value is not in the code.
                if (c == 3) { l = FarLinks; break; }
                l |= (c == 0 ? NoLink : c - 1) << (d * 8);
            }
            t[code] = l;
        }
        return t;
    }

    private static byte[] Block(BinaryReader br, int length)
    {
        // Tested before the allocation, so a false length cannot ask for a huge array. A stream
        // that cannot seek skips this test and fails in ReadExactly instead.
        if (length < 0 || (br.BaseStream.CanSeek && br.BaseStream.Length - br.BaseStream.Position < length)) throw new InvalidDataException("navigation data: truncated");
        var b = new byte[length];
        // BinaryReader consumes just the bytes of each number, so reading its stream directly
        // continues at the right place.
        br.BaseStream.ReadExactly(b);
        return b;
    }

    /// <summary>
    /// Moves the sign into the lowest bit so that small steps either way stay small: 0, -1, 1, -2
    /// become 0, 1, 2, 3.
    /// </summary>
    private static uint ZigZag(int v) => (uint)((v << 1) ^ (v >> 31));

    private static uint ReadVar(byte[] b, ref int at)
    {
        uint v = 0;
        // Five groups of seven bits cover a uint; a fifth byte that still announces another is
        // rejected.
        for (int shift = 0; shift < 35; shift += 7)
        {
            if (at >= b.Length) throw new InvalidDataException("navigation data: truncated");
            byte x = b[at++];
            v |= (uint)(x & 0x7F) << shift;
            if (x < 0x80) return v;
        }
        throw new InvalidDataException("navigation data: bad packed number");
    }

    /// <summary>A growing byte buffer of seven-bit numbers and plain bytes.</summary>
    private sealed class PackedWriter(int capacity)
    {
        /// <summary>
        /// At least 16 bytes, because doubling an empty buffer would never make room.
        /// </summary>
        private byte[] buffer = new byte[Math.Max(16, capacity)];
        public int Length { get; private set; }
        public ReadOnlySpan<byte> Span => buffer.AsSpan(0, Length);

        public void Byte(byte b)
        {
            if (Length == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
            buffer[Length++] = b;
        }

        public void Var(uint v)
        {
            // Lowest seven bits first, with the high bit set while more follow: 300 becomes 172,
            // 2, which ReadVar adds up as 44 + 256.
            for (; v >= 0x80; v >>= 7) Byte((byte)(v | 0x80));
            Byte((byte)v);
        }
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
                        // A link counts from the first span of the neighbouring column, so a
                        // column with two spans accepts 0 and 1.
                        if (l >= colStart[nc + 1] - colStart[nc]) throw new InvalidDataException("navigation data: bad link");
                    }
            }
    }
}
