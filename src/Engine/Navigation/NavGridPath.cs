/*
 * Finds a walking route across the grid's rectangles and reduces it to corner points. FindPath
 * runs A* from rectangle to rectangle, rebuilds the chain of crossed portals from the parent links
 * and hands it to Funnel, which keeps the points where the route has to bend. The search arrays
 * belong to the grid and are reused from one search to the next, so two searches on one grid must
 * not overlap. In the Vector2 values here, Y holds world Z.
 */
using System.Numerics;

namespace Cityborne.Engine;

internal sealed partial class NavGrid
{
    /// <summary>Searches stop after this many rectangles; the best so far gives a partial path.</summary>
    public const int SearchLimit = 200_000;

    /// <summary>
    /// Indexed by rectangle, and valid for the current search just where seen or closed equals its
    /// searchGen, so nothing is cleared between searches. New elements are 0 and the first search
    /// uses 1.
    /// </summary>
    private float[] gScore = [];
    private int[] parent = [], parentPortal = [], seen = [], closed = [];
    private Vector2[] entry = [];
    private int searchGen;
    private readonly PriorityQueue<int, float> open = new();
    private readonly List<Portal> chain = new();

    /// <summary>A* over rectangles, then the funnel over the crossed edges.</summary>
    public NavMeshPathStatus FindPath(NavSpot start, NavSpot goal, Vector3 target, int mask, float[] costs, List<Vector3> corners)
    {
        corners.Clear();
        // A start without a rectangle is invalid, while a goal without one is never dequeued and
        // so ends in a partial path.
        int rs = rectOf[start.span], rg = rectOf[goal.span];
        if (rs < 0) return NavMeshPathStatus.PathInvalid;
        if (rs == rg)
        {
            // A rectangle is convex, so the straight line between two points in it stays inside.
            corners.Add(start.point); corners.Add(goal.point);
            return NavMeshPathStatus.PathComplete;
        }
        EnsureSearchArrays();
        int gen = ++searchGen;
        float minCost = float.MaxValue;
        for (int a = 0; a < costs.Length; a++) if (((mask >> a) & 1) != 0) minCost = MathF.Min(minCost, costs[a]);
        // The heuristic multiplies straight distance by this cheapest allowed cost, capped at 1:
        // costs of 2 and 3 give 1. With no area allowed, float.MaxValue also becomes 1.
        minCost = Math.Clamp(minCost, 1e-3f, 1f);
        var t2 = new Vector2(target.X, target.Z);
        var goal2 = new Vector2(goal.point.X, goal.point.Z);
        open.Clear();
        gScore[rs] = 0; parent[rs] = -1; entry[rs] = new Vector2(start.point.X, start.point.Z); seen[rs] = gen;
        open.Enqueue(rs, 0);
        int bestRect = rs; float bestDist = RectDistance(rs, t2);
        int found = -1, expanded = 0;
        while (open.TryDequeue(out int r, out _))
        {
            // An improved rectangle is queued a second time rather than moved, so its older entry
            // turns up here already closed.
            if (closed[r] == gen) continue;
            closed[r] = gen;
            if (r == rg) { found = r; break; }
            float rd = RectDistance(r, t2);
            // Measured to the requested target, not to the snapped goal; this rectangle ends a
            // partial path.
            if (rd < bestDist) { bestDist = rd; bestRect = r; }
            if (++expanded > SearchLimit) break;
            var ports = Portals(r);
            float cost = costs[rects[r].area];
            for (int i = 0; i < ports.Count; i++)
            {
                var p = ports[i];
                int n = p.rect;
                if (closed[n] == gen || !rects[n].alive || ((mask >> rects[n].area) & 1) == 0) continue;
                var q = CrossPoint(entry[r], goal2, p.left, p.right);
                // The stretch inside r is charged at r's own area cost: 3 units at cost 2 add 6.
                float ng = gScore[r] + (q - entry[r]).Length() * cost;
                if (seen[n] == gen && ng >= gScore[n]) continue;
                seen[n] = gen; gScore[n] = ng; parent[n] = r; parentPortal[n] = i; entry[n] = q;
                open.Enqueue(n, ng + (q - goal2).Length() * minCost);
            }
        }
        var status = NavMeshPathStatus.PathComplete;
        Vector3 end = goal.point;
        if (found < 0)
        {
            status = NavMeshPathStatus.PathPartial;
            found = bestRect;
            end = ClosestPointInRect(bestRect, target);
        }
        chain.Clear();
        // parentPortal indexes the parent's portal list, so Portals must give the same order here
        // as during the search. The walk runs from the end back to the start, hence the reversal.
        for (int r = found; parent[r] >= 0 && r != rs; r = parent[r]) chain.Add(Portals(parent[r])[parentPortal[r]]);
        chain.Reverse();
        Funnel(start.point, end, chain, corners);
        return status;
    }

    private void EnsureSearchArrays()
    {
        int n = rects.Count;
        // The arrays are resized together, so one length stands for them all.
        if (gScore.Length >= n) return;
        n = Math.Max(n, gScore.Length * 2);
        Array.Resize(ref gScore, n); Array.Resize(ref parent, n); Array.Resize(ref parentPortal, n);
        Array.Resize(ref seen, n); Array.Resize(ref closed, n); Array.Resize(ref entry, n);
    }

    private float RectDistance(int r, Vector2 p)
    {
        var rc = rects[r];
        // Zero inside the rectangle. For X from 2 to 5 and p.X = 7, dx is max(0, max(-5, 2)) = 2.
        float dx = MathF.Max(0, MathF.Max(ox + rc.x0 * cs - p.X, p.X - (ox + rc.x1 * cs)));
        float dz = MathF.Max(0, MathF.Max(oz + rc.z0 * cs - p.Y, p.Y - (oz + rc.z1 * cs)));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private Vector3 ClosestPointInRect(int r, Vector3 p)
    {
        var rc = rects[r];
        const float inset = 1e-3f;
        // The inset keeps the point off the border, where rounding down could pick a cell outside
        // the rectangle; x1 and z1 are exclusive.
        float px = Math.Clamp(p.X, ox + rc.x0 * cs + inset, ox + rc.x1 * cs - inset);
        float pz = Math.Clamp(p.Z, oz + rc.z0 * cs + inset, oz + rc.z1 * cs - inset);
        int x = Math.Clamp((int)MathF.Floor((px - ox) / cs), rc.x0, rc.x1 - 1), z = Math.Clamp((int)MathF.Floor((pz - oz) / cs), rc.z0, rc.z1 - 1);
        int s = SpanAt(r, x, z);
        return new Vector3(px, s >= 0 ? Height(s) : p.Y, pz);
    }

    /// <summary>Where the way from p to t crosses the edge (a, b), else the nearer end by total length.</summary>
    private static Vector2 CrossPoint(Vector2 p, Vector2 t, Vector2 a, Vector2 b)
    {
        var d = t - p; var e = b - a;
        float den = Cross(d, e);
        if (MathF.Abs(den) > 1e-9f)
        {
            // Solves p + d * s = a + e * u. From (0, 0) to (4, 0) over the edge (2, -1)-(2, 3),
            // den is 16, u = 4 / 16 and s = 8 / 16, which gives (2, 0).
            float u = Cross(a - p, d) / den;
            float s = Cross(a - p, e) / den;
            if (u >= 0 && u <= 1 && s >= 0) return a + e * u;
        }
        float la = (a - p).Length() + (t - a).Length(), lb = (b - p).Length() + (t - b).Length();
        return la <= lb ? a : b;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>String pulling through the portal chain; left is the side of positive cross product.</summary>
    internal static void Funnel(Vector3 start, Vector3 end, List<Portal> portals, List<Vector3> corners)
    {
        corners.Clear();
        corners.Add(start);
        int n = portals.Count + 1;
        // The end acts as a last portal of zero width, so the same steps find the corners before
        // it.
        Vector2 L(int i) => i < portals.Count ? portals[i].left : new Vector2(end.X, end.Z);
        Vector2 R(int i) => i < portals.Count ? portals[i].right : new Vector2(end.X, end.Z);
        float YL(int i) => i < portals.Count ? portals[i].yLeft : end.Y;
        float YR(int i) => i < portals.Count ? portals[i].yRight : end.Y;
        var apex = new Vector2(start.X, start.Z);
        Vector2 left = apex, right = apex;
        int leftIndex = -1, rightIndex = -1;
        const float eps = 1e-6f;
        // A new corner sends i back to an earlier portal, so this bounds the total number of
        // steps.
        int guard = 4 * n + 16;
        for (int i = 0; i < n && guard-- > 0; i++)
        {
            Vector2 pl = L(i), pr = R(i);
            // Tighten the right side.
            if (Cross(right - apex, pr - apex) >= -eps)
            {
                // A side still at the apex takes the new point at once. Otherwise the point must
                // not cross the left side; if it does, the left point becomes a corner.
                if (Near(apex, right) || Cross(left - apex, pr - apex) < -eps) { right = pr; rightIndex = i; }
                else
                {
                    apex = left; AddCorner(corners, new Vector3(left.X, YL(leftIndex), left.Y));
                    // The loop's i++ then resumes at the portal after the one that gave the
                    // corner.
                    right = left = apex; i = leftIndex; rightIndex = leftIndex;
                    continue;
                }
            }
            // Tighten the left side.
            if (Cross(left - apex, pl - apex) <= eps)
            {
                if (Near(apex, left) || Cross(right - apex, pl - apex) > eps) { left = pl; leftIndex = i; }
                else
                {
                    apex = right; AddCorner(corners, new Vector3(right.X, YR(rightIndex), right.Y));
                    left = right = apex; i = rightIndex; leftIndex = rightIndex;
                    continue;
                }
            }
        }
        var last = corners[^1];
        // The exact end replaces a last corner that coincides with it, but never the start, so the
        // list has at least two points.
        if (!(Near(new Vector2(last.X, last.Z), new Vector2(end.X, end.Z)) && corners.Count > 1)) corners.Add(end);
        else corners[^1] = end;
    }

    private static void AddCorner(List<Vector3> corners, Vector3 c)
    {
        var l = corners[^1];
        if (!Near(new Vector2(l.X, l.Z), new Vector2(c.X, c.Z))) corners.Add(c);
    }

    private static bool Near(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-10f;
}
