/*
 * Holds a walkable surface as spans in grid columns and turns it into a graph of rectangles joined
 * by portals. Erode strips the margins, then BuildAllTiles cuts each tile and records in rectOf
 * which rectangle owns each span; Portals works out a rectangle's crossings on demand and caches
 * them. Carve and Uncarve count blockers per span and have RebuildTiles re-cut the tiles where a
 * span became blocked or free. Erode must precede BuildAllTiles because it changes areas without
 * re-cutting, and carving must follow it because BuildAllTiles appends to the rectangle lists
 * without clearing them.
 */
using System.Numerics;

namespace Cityborne.Engine;

/// <summary>
/// The baked mesh: open spans per column of a grid (several per column where surfaces stack),
/// linked to their four neighbours, cut per tile into walkable rectangles that form the path graph.
/// </summary>
internal sealed partial class NavGrid
{
    public const byte NullArea = 255;
    /// <summary>
    /// Takes the value 255 out of use as an index, so a link can reach spans 0 to 254 of the
    /// neighbouring column.
    /// </summary>
    public const uint NoLink = 0xFF;
    // Directions: 0 = -x, 1 = +z, 2 = +x, 3 = -z.
    public static readonly int[] Dx = [-1, 0, 1, 0];
    /// <summary>
    /// The direction number also picks the byte in links and the case in MakePortal, so all of
    /// these must keep the same order.
    /// </summary>
    public static readonly int[] Dz = [0, 1, 0, -1];

    public readonly float ox, oy, oz, cs, ch;
    public readonly int w, h, tileSize, tilesX, tilesZ;
    /// <summary>
    /// Needs w * h + 1 entries, as column c owns spans colStart[c] up to but not including
    /// colStart[c + 1]. With 0, 2, 2, 5 column 1 is empty and column 2 owns spans 2 to 4.
    /// </summary>
    public readonly int[] colStart;
    public readonly ushort[] y;
    public readonly byte[] area;
    public readonly uint[] links;
    /// <summary>
    /// Number of carves covering each span, not a flag, so overlapping footprints can be undone in
    /// any order.
    /// </summary>
    public readonly byte[] carve;
    public readonly int[] rectOf;
    public readonly List<NavRect> rects = new();
    /// <summary>
    /// Ids of dropped rectangles, handed out again by BuildTile so that repeated carving does not
    /// keep lengthening rects.
    /// </summary>
    private readonly Stack<int> freeRects = new();
    private readonly List<int>[] tileRects;
    /// <summary>Bumped whenever carving changes the graph, so agents re-plan.</summary>
    public int version;

    public NavGrid(float ox, float oy, float oz, float cs, float ch, int w, int h, int tileSize, int[] colStart, ushort[] y, byte[] area, uint[] links)
    {
        this.ox = ox; this.oy = oy; this.oz = oz; this.cs = cs; this.ch = ch; this.w = w; this.h = h;
        this.tileSize = Math.Max(4, tileSize);
        this.colStart = colStart; this.y = y; this.area = area; this.links = links;
        carve = new byte[y.Length];
        rectOf = new int[y.Length];
        // Rounds up so a partial tile covers the remainder: w = 100 with tileSize 32 gives 131 /
        // 32 = 4 tiles, the last one 4 cells wide.
        tilesX = (w + this.tileSize - 1) / this.tileSize; tilesZ = (h + this.tileSize - 1) / this.tileSize;
        tileRects = new List<int>[tilesX * tilesZ];
        for (int i = 0; i < tileRects.Length; i++) tileRects[i] = new List<int>();
    }

    public int SpanCount => y.Length;
    public float Height(int span) => oy + y[span] * ch;
    public int Col(int x, int z) => x + z * w;

    /// <summary>The span linked from <paramref name="span"/> of column (x, z) in direction d, or -1.</summary>
    public int Nb(int x, int z, int span, int d)
    {
        // Each direction has one byte holding an index within the neighbour column. For links
        // 0xFF02FF00, direction 0 leads to that column's first span, direction 2 to its third, and
        // 1 and 3 lead nowhere. Spans on the grid's border must hold NoLink outwards, since the
        // column lookup has no range check.
        uint l = (links[span] >> (d * 8)) & 0xFF;
        if (l == NoLink) return -1;
        return colStart[Col(x + Dx[d], z + Dz[d])] + (int)l;
    }

    /// <summary>Walkable now (not eroded, not carved), any area.</summary>
    public bool Usable(int s) => area[s] != NullArea && carve[s] == 0;
    /// <summary>
    /// Bit n of the mask admits area n. An int shift uses only the low five bits of its count, so
    /// this works for areas 0 to 31.
    /// </summary>
    public bool Open(int s, int mask) => area[s] != NullArea && carve[s] == 0 && ((mask >> area[s]) & 1) != 0;

    public Vector2 CellMin(int x, int z) => new(ox + x * cs, oz + z * cs);
    public bool CellOf(float px, float pz, out int x, out int z)
    {
        // Floor, not a plain cast, keeps a point just below the origin out: -0.3 becomes -1, where
        // a cast would give 0. On false, x and z still hold the outside cell.
        x = (int)MathF.Floor((px - ox) / cs); z = (int)MathF.Floor((pz - oz) / cs);
        return x >= 0 && z >= 0 && x < w && z < h;
    }

    /// <summary>Removes spans closer than the agent radius to an edge (two-pass chamfer distance).</summary>
    public void Erode(float radius)
    {
        // The small subtraction stops float noise from adding a cell when the radius is a whole
        // multiple of cs; a quotient of 3.00001 still gives 3, while 2.5 gives 3.
        int r = (int)MathF.Ceiling(radius / cs - 1e-4f);
        if (r <= 0) return;
        var dist = new ushort[y.Length];
        for (int z = 0; z < h; z++)
            for (int x = 0; x < w; x++)
                for (int s = colStart[Col(x, z)]; s < colStart[Col(x, z) + 1]; s++)
                {
                    // A span lacking any of its four links is an edge at distance 0; the rest
                    // start at the maximum and are lowered by the two passes.
                    bool edge = false;
                    for (int d = 0; d < 4 && !edge; d++) edge = Nb(x, z, s, d) < 0;
                    dist[s] = edge ? (ushort)0 : ushort.MaxValue;
                }
        for (int z = 0; z < h; z++)
            for (int x = 0; x < w; x++)
                for (int s = colStart[Col(x, z)]; s < colStart[Col(x, z) + 1]; s++)
                {
                    if (dist[s] == 0) continue;
                    // This pass moves towards +x and +z, so it reads only the sides already
                    // visited: -x and -z, with the diagonals reached through them. The second pass
                    // mirrors it.
                    Relax(dist, x, z, s, 0, 3);
                    Relax(dist, x, z, s, 3, 2);
                }
        for (int z = h - 1; z >= 0; z--)
            for (int x = w - 1; x >= 0; x--)
                for (int s = colStart[Col(x, z)]; s < colStart[Col(x, z) + 1]; s++)
                {
                    if (dist[s] == 0) continue;
                    Relax(dist, x, z, s, 2, 1);
                    Relax(dist, x, z, s, 1, 0);
                }
        // Distances count 2 per straight cell, hence the doubling. With r = 2 the limit is 4:
        // spans at 0 and 2 go, and the one at 4 stays.
        int limit = r * 2;
        for (int s = 0; s < y.Length; s++) if (dist[s] < limit) area[s] = NullArea;
    }

    private void Relax(ushort[] dist, int x, int z, int s, int d, int diag)
    {
        int n = Nb(x, z, s, d);
        if (n < 0) return;
        // Worked out in int because an unreached neighbour holds 65535, and adding 2 in ushort
        // would wrap to a tiny distance.
        int v = dist[n] + 2;
        int nx = x + Dx[d], nz = z + Dz[d];
        int m = Nb(nx, nz, n, diag);
        if (m >= 0) v = Math.Min(v, dist[m] + 3);
        if (v < dist[s]) dist[s] = (ushort)Math.Min(v, ushort.MaxValue);
    }

    // ---- rectangles --------------------------------------------------------------------------

    public void BuildAllTiles()
    {
        Array.Fill(rectOf, -1);
        // Tiles share no span, so they are cut side by side (a city's grid takes a third of a second one by
        // one); the ids are then given in tile order, the same as cutting them one by one gives.
        var cut = new List<NavRect>[tileRects.Length];
        Parallel.For(0, tileRects.Length, t =>
        {
            var mine = new List<NavRect>();
            // Ids are local to the tile here, starting at 0, so that the parallel cuts never touch
            // the shared rects list.
            CutTile(t, r => { mine.Add(r); return mine.Count - 1; });
            cut[t] = mine;
        });
        for (int t = 0; t < cut.Length; t++)
        {
            int first = rects.Count;
            foreach (var r in cut[t]) { tileRects[t].Add(rects.Count); rects.Add(r); }
            // Local ids are already final while rects was empty. Otherwise they shift by first:
            // after a tile with 3 rectangles, the next tile's local 0 becomes 3.
            if (first == 0 || cut[t].Count == 0) continue;
            var (x0, z0, x1, z1) = TileCells(t);
            for (int z = z0; z < z1; z++)
                for (int s = colStart[Col(x0, z)]; s < colStart[Col(x1 - 1, z) + 1]; s++)
                    if (rectOf[s] >= 0) rectOf[s] += first;
        }
    }

    /// <summary>Re-cuts the given tiles after carving and drops the cached portals that may point into them.</summary>
    public void RebuildTiles(IEnumerable<int> tiles)
    {
        var set = new HashSet<int>(tiles);
        foreach (int t in set)
        {
            // Marks the old object dead before its id is reused, so code still holding that object
            // can tell it has left the graph.
            foreach (int r in tileRects[t]) { rects[r].alive = false; rects[r].portals = null; freeRects.Push(r); }
            tileRects[t].Clear();
            ForTileSpans(t, s => rectOf[s] = -1);
        }
        // Starts only after all given tiles are cleared, so the ids freed by one tile can serve
        // another.
        foreach (int t in set) BuildTile(t);
        foreach (int t in set)
        {
            int tx = t % tilesX, tz = t / tilesX;
            for (int d = 0; d < 4; d++)
            {
                int nx = tx + Dx[d], nz = tz + Dz[d];
                if (nx < 0 || nz < 0 || nx >= tilesX || nz >= tilesZ) continue;
                // Neighbouring tiles keep their rectangles, but their cached portals may name ids
                // that are now dead or belong to a different rectangle.
                foreach (int r in tileRects[nx + nz * tilesX]) rects[r].portals = null;
            }
        }
        version++;
    }

    private void ForTileSpans(int t, Action<int> f)
    {
        var (x0, z0, x1, z1) = TileCells(t);
        for (int z = z0; z < z1; z++)
            for (int x = x0; x < x1; x++)
                for (int s = colStart[Col(x, z)]; s < colStart[Col(x, z) + 1]; s++) f(s);
    }

    public (int x0, int z0, int x1, int z1) TileCells(int t)
    {
        int tx = t % tilesX, tz = t / tilesX;
        return (tx * tileSize, tz * tileSize, Math.Min(w, (tx + 1) * tileSize), Math.Min(h, (tz + 1) * tileSize));
    }

    /// <summary>
    /// Inverse of TileCells: with tileSize 32 and tilesX 4, cell (40, 70) is in tile 1 + 2 * 4 = 9.
    /// </summary>
    public int TileOf(int x, int z) => x / tileSize + z / tileSize * tilesX;

    private void BuildTile(int t) => CutTile(t, rect =>
    {
        // Popped ids are always below rects.Count, so equality in the next line means the stack
        // was empty and the rectangle is appended.
        int id = freeRects.Count > 0 ? freeRects.Pop() : rects.Count;
        if (id == rects.Count) rects.Add(rect); else rects[id] = rect;
        tileRects[t].Add(id);
        return id;
    });

    /// <summary>Cuts a tile's free spans into rectangles; <paramref name="place"/> keeps each and answers the id its spans get.</summary>
    private void CutTile(int t, Func<NavRect, int> place)
    {
        var (tx0, tz0, tx1, tz1) = TileCells(t);
        var row = new List<int>(tileSize);
        var nextRow = new List<int>(tileSize);
        var all = new List<int>();
        for (int z = tz0; z < tz1; z++)
            for (int x = tx0; x < tx1; x++)
                for (int s = colStart[Col(x, z)]; s < colStart[Col(x, z) + 1]; s++)
                {
                    if (!Usable(s) || rectOf[s] != -1) continue;
                    byte a = area[s];
                    row.Clear(); row.Add(s);
                    int xe = x;
                    // Grows greedily: first along +x as far as area and links allow, then row by
                    // row along +z at that full width.
                    while (xe + 1 < tx1)
                    {
                        int n = Nb(xe, z, row[^1], 2);
                        if (n < 0 || !Usable(n) || area[n] != a || rectOf[n] != -1) break;
                        row.Add(n); xe++;
                    }
                    all.Clear(); all.AddRange(row);
                    int ze = z;
                    while (ze + 1 < tz1)
                    {
                        nextRow.Clear();
                        bool ok = true;
                        for (int i = 0; i < row.Count && ok; i++)
                        {
                            int n = Nb(x + i, ze, row[i], 1);
                            // The last test requires the new row to be linked sideways as well.
                            // Without it, cells reached from below could lie on different stacked
                            // surfaces and still end up in one rectangle.
                            ok = n >= 0 && Usable(n) && area[n] == a && rectOf[n] == -1 && (i == 0 || Nb(x + i - 1, ze + 1, nextRow[i - 1], 2) == n);
                            if (ok) nextRow.Add(n);
                        }
                        if (!ok) break;
                        (row, nextRow) = (nextRow, row);
                        all.AddRange(row); ze++;
                    }
                    int id = place(new NavRect { x0 = x, z0 = z, x1 = xe + 1, z1 = ze + 1, area = a, tile = t, alive = true });
                    foreach (int q in all) rectOf[q] = id;
                }
    }

    /// <summary>The span of rectangle r in column (x, z).</summary>
    public int SpanAt(int r, int x, int z)
    {
        int c = Col(x, z);
        for (int s = colStart[c]; s < colStart[c + 1]; s++) if (rectOf[s] == r) return s;
        return -1;
    }

    /// <summary>Shared edges with neighbouring rectangles, built on first use.</summary>
    public List<Portal> Portals(int r)
    {
        var rect = rects[r];
        if (rect.portals != null) return rect.portals;
        var list = new List<Portal>();
        for (int d = 0; d < 4; d++)
        {
            bool alongX = d == 1 || d == 3;
            int len = alongX ? rect.x1 - rect.x0 : rect.z1 - rect.z0;
            int curNb = -1, runStart = 0; float yStart = 0, yLast = 0;
            // Runs one step past the side: at i == len the neighbour is -1, which closes the last
            // run. Neighbours 7, 7, 7, none, 9 give one portal over cells 0 to 2 and another over
            // cell 4.
            for (int i = 0; i <= len; i++)
            {
                int nbRect = -1; float yy = 0;
                if (i < len)
                {
                    int x = alongX ? rect.x0 + i : (d == 0 ? rect.x0 : rect.x1 - 1);
                    int z = alongX ? (d == 3 ? rect.z0 : rect.z1 - 1) : rect.z0 + i;
                    int s = SpanAt(r, x, z);
                    int n = s < 0 ? -1 : Nb(x, z, s, d);
                    if (n >= 0 && Usable(n) && rectOf[n] >= 0) { nbRect = rectOf[n]; yy = (Height(s) + Height(n)) * 0.5f; }
                }
                if (nbRect != curNb)
                {
                    if (curNb >= 0) list.Add(MakePortal(rect, d, runStart, i, curNb, yStart, yLast));
                    curNb = nbRect; runStart = i; yStart = yy;
                }
                // Set after the comparison, so when a run ends it still holds the height at the
                // run's last cell.
                yLast = yy;
            }
        }
        rect.portals = list;
        return list;
    }

    /// <summary>A portal's left and right ends as seen when leaving the rectangle through side d.</summary>
    private Portal MakePortal(NavRect r, int d, int from, int to, int nb, float y0, float y1)
    {
        Vector2 a, b;
        switch (d)
        {
            // Facing -x, left is the low z end. Facing +x it is the high one, so case 2 swaps both
            // the ends and their heights; cases 1 and 3 mirror each other in the same way along x.
            case 0: { float x = ox + r.x0 * cs; a = new(x, oz + (r.z0 + from) * cs); b = new(x, oz + (r.z0 + to) * cs); return new Portal(nb, a, b, y0, y1); }
            case 2: { float x = ox + r.x1 * cs; a = new(x, oz + (r.z0 + to) * cs); b = new(x, oz + (r.z0 + from) * cs); return new Portal(nb, a, b, y1, y0); }
            case 1: { float z = oz + r.z1 * cs; a = new(ox + (r.x0 + from) * cs, z); b = new(ox + (r.x0 + to) * cs, z); return new Portal(nb, a, b, y0, y1); }
            default: { float z = oz + r.z0 * cs; a = new(ox + (r.x0 + to) * cs, z); b = new(ox + (r.x0 + from) * cs, z); return new Portal(nb, a, b, y1, y0); }
        }
    }

    // ---- carving -----------------------------------------------------------------------------

    /// <summary>Marks the spans under a footprint as blocked and returns them so the carve can be undone.</summary>
    public int[] Carve(Func<Vector2, bool> inside, Vector2 min, Vector2 max, float yMin, float yMax)
    {
        var hits = new List<int>();
        var tiles = new HashSet<int>();
        int x0 = Math.Max(0, (int)MathF.Floor((min.X - ox) / cs)), x1 = Math.Min(w - 1, (int)MathF.Floor((max.X - ox) / cs));
        int z0 = Math.Max(0, (int)MathF.Floor((min.Y - oz) / cs)), z1 = Math.Min(h - 1, (int)MathF.Floor((max.Y - oz) / cs));
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                // A cell counts when its centre is inside, so a footprint narrower than a cell can
                // fall between centres and block nothing.
                if (!inside(new Vector2(ox + (x + 0.5f) * cs, oz + (z + 0.5f) * cs))) continue;
                for (int s = colStart[Col(x, z)]; s < colStart[Col(x, z) + 1]; s++)
                {
                    float sy = Height(s);
                    // A full counter is skipped and left out of the result, so Uncarve will not
                    // take off a count that was never added.
                    if (sy < yMin || sy > yMax || carve[s] == byte.MaxValue) continue;
                    // Only the step from 0 to 1 on a span with an area alters the graph; a second
                    // carve over it needs no re-cut.
                    if (carve[s]++ == 0 && area[s] != NullArea) tiles.Add(TileOf(x, z));
                    hits.Add(s);
                }
            }
        if (tiles.Count > 0) RebuildTiles(tiles);
        return hits.ToArray();
    }

    /// <summary>
    /// Expects the array Carve returned, once per carve: passing it twice would take away counts
    /// owned by other carves.
    /// </summary>
    public void Uncarve(int[] spans)
    {
        var tiles = new HashSet<int>();
        foreach (int s in spans)
        {
            if (carve[s] == 0) continue;
            if (--carve[s] == 0 && area[s] != NullArea) tiles.Add(TileOfSpan(s));
        }
        if (tiles.Count > 0) RebuildTiles(tiles);
    }

    public int ColumnOfSpan(int s)
    {
        int lo = 0, hi = w * h - 1;
        // Finds the last column starting at or before s, which passes over empty columns sharing
        // that start: with 0, 2, 2, 5 span 2 gives column 2. Rounding mid up keeps the loop from
        // stalling when hi is lo + 1.
        while (lo < hi) { int mid = (lo + hi + 1) >> 1; if (colStart[mid] <= s) lo = mid; else hi = mid - 1; }
        return lo;
    }

    private int TileOfSpan(int s) { int c = ColumnOfSpan(s); return TileOf(c % w, c / w); }
}

internal sealed class NavRect
{
    /// <summary>
    /// The upper ends are exclusive: cells 4 to 6 are stored as x0 = 4, x1 = 7. Each cell
    /// contributes exactly one span, which SpanAt finds.
    /// </summary>
    public int x0, z0, x1, z1, tile;
    public byte area;
    public bool alive;
    public List<Portal>? portals;
}

/// <summary>An edge shared with rectangle <see cref="rect"/>: left and right ends, seen leaving the owner.</summary>
internal readonly record struct Portal(int rect, Vector2 left, Vector2 right, float yLeft, float yRight);
