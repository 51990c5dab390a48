/*
 * Works out which ground directions obstacles block from a point, and which stay free. Each
 * collider becomes one sector, overlapping sectors are merged, and Inverse cuts the merged ones
 * out of a running list of free sectors. Merging and subtracting edit BorderInfo objects in place,
 * so a sector handed in may come back changed. Sides are swapped whole rather than edited, which
 * lets several sectors share one SideInfo.
 */
using System.Numerics;
using Cityborne.Engine;

namespace Tavrik.AI;

/// <summary>
/// Sectors of directions seen from a point: angles in degrees in the ground plane, atan2(z, x), in (−180, 180].
/// A sector runs counter-clockwise from <see cref="BorderInfo.Left"/> to <see cref="BorderInfo.Right"/> and
/// wraps through 180 when Left is the larger.
/// </summary>
public static class ColliderUtility
{
    /// <summary>
    /// One edge of a sector. After a merge the two sides of a sector can come from different
    /// colliders, so BaseCollider speaks for its own edge alone.
    /// </summary>
    public sealed class SideInfo
    {
        public Collider? BaseCollider;
        public Vector3 Vertex;
        public float AngleNorm;
        public SideInfo() { }
        public SideInfo(Vector3 vertex, Collider? collider, float angle) { Vertex = vertex; BaseCollider = collider; AngleNorm = angle; }
        public static SideInfo At(float angle) => new(Vector3.Zero, null, Wrap(angle));
    }

    /// <summary>
    /// Once Whole is set, Left and Right keep their old values but no longer bound anything; test
    /// Whole before reading them.
    /// </summary>
    public sealed class BorderInfo
    {
        public SideInfo Left, Right;
        public BorderInfo(SideInfo left, SideInfo right) { Left = left; Right = right; }
        public BorderInfo(float left, float right) : this(SideInfo.At(left), SideInfo.At(right)) { }
        /// <summary>Every direction: what two sectors make that between them go all the way round.</summary>
        public bool Whole;
        public bool SectorContains(float angle) => Whole || BorderInfoMeneger.SectorContains(Left.AngleNorm, Right.AngleNorm, angle);
        public override string ToString() => Whole ? "(all round)" : $"({Left.AngleNorm:0.#}, {Right.AngleNorm:0.#})";
    }

    /// <summary>Into (−180, 180]: −190 is 170, 540 is 180.</summary>
    public static float Wrap(float angle)
    {
        // The remainder keeps the sign of the angle, leaving (−360, 360), so one turn either way
        // is enough. Exactly −180 becomes 180, giving that direction a single value.
        float a = angle % 360f;
        if (a > 180f) a -= 360f;
        else if (a <= -180f) a += 360f;
        return a;
    }

    public static float AngleOf(Vector3 flatDirection) => MathF.Atan2(flatDirection.Z, flatDirection.X) * Mathf.Rad2Deg;

    public sealed class BorderInfoMeneger
    {
        private static readonly BorderInfoMeneger instance = new();
        public static BorderInfoMeneger Instance => instance;

        /// <summary>Both ends excluded.</summary>
        public static bool SectorContains(float leftAngle, float rightAngle, float comparedAngle)
        {
            float l = Wrap(leftAngle), r = Wrap(rightAngle), a = Wrap(comparedAngle);
            // From 170 to −170 the sector wraps: 175 is inside as it exceeds 170, while 0 passes
            // neither test. Equal ends also take this branch and contain every direction but that
            // one.
            return l < r ? l < a && a < r : a < r || a > l;
        }

        /// <summary>Merges <paramref name="added"/> into the sectors it overlaps, or appends it.</summary>
        public void AddBorderInfo(BorderInfo added, List<BorderInfo> borders)
        {
            if (borders.Count == 1 && borders[0].Whole) return;
            bool restarted = true;
            // A sector that has grown may now reach others, so it becomes the added one and the
            // scan restarts. Adding (30, 70) to (0, 40) and (60, 100) first makes (0, 70), then
            // (0, 100), and the absorbed (0, 70) is removed.
            while (restarted)
            {
                restarted = false;
                foreach (var i in borders)
                {
                    if (ReferenceEquals(i, added)) continue;
                    bool l = i.SectorContains(added.Left.AngleNorm), r = i.SectorContains(added.Right.AngleNorm);
                    // Both ends inside: nested, unless the added one spans the gap, when the two go all the way round.
                    if (l && r && (added.Whole || added.SectorContains(i.Left.AngleNorm)))
                    {
                        i.Whole = true;
                        borders.Clear();
                        borders.Add(i);
                        return;
                    }
                    // Plain nesting changes nothing here. Unless another sector absorbs it, the
                    // nested one is appended below, so the list may hold (0, 40) and (10, 20)
                    // together.
                    if (l && r) continue;
                    // With one end inside, the existing sector is stretched. With neither inside,
                    // finding its right end within the added one shows it is swallowed, and it
                    // takes both ends. Sectors that merely touch, such as (0, 40) and (40, 80),
                    // stay apart, since ends are excluded.
                    if (l) i.Right = added.Right;
                    else if (r) i.Left = added.Left;
                    else if (added.SectorContains(i.Right.AngleNorm)) { i.Right = added.Right; i.Left = added.Left; }
                    else continue;
                    borders.Remove(added);
                    added = i;
                    restarted = true;
                    // The list may just have changed, so this enumeration must not go on.
                    break;
                }
            }
            if (!borders.Contains(added)) borders.Add(added);
        }

        /// <summary>
        /// Merges but puts nothing in order. The result is built in a second list and copied back,
        /// so the caller's list object stays the same.
        /// </summary>
        public void SortBorderInfos(List<BorderInfo> borders)
        {
            var merged = new List<BorderInfo>();
            foreach (var b in borders) AddBorderInfo(b, merged);
            borders.Clear();
            borders.AddRange(merged);
        }

        /// <summary>What is left of <paramref name="minuend"/> outside <paramref name="subtrahend"/>.</summary>
        public List<BorderInfo> Subtract(BorderInfo minuend, BorderInfo subtrahend)
        {
            if (subtrahend.Whole) return [];
            bool l = minuend.SectorContains(subtrahend.Left.AngleNorm), r = minuend.SectorContains(subtrahend.Right.AngleNorm);
            // Spanning the minuend's gap, the subtrahend leaves only what lies outside itself.
            if (l && r && subtrahend.SectorContains(minuend.Left.AngleNorm)) return [new BorderInfo(subtrahend.Right, subtrahend.Left)];
            // A bite from the middle leaves two pieces: (40, 0) less (60, 100) gives (40, 60) and
            // (100, 0).
            if (l && r) return [new BorderInfo(minuend.Left, subtrahend.Left), new BorderInfo(subtrahend.Right, minuend.Right)];
            // Only the right end inside means the start is covered: (40, 0) less (20, 60) gives
            // (60, 0). This branch and the next cut the minuend itself rather than a copy.
            if (r) { minuend.Left = subtrahend.Right; return [minuend]; }
            if (l) { minuend.Right = subtrahend.Left; return [minuend]; }
            // With neither end inside, the subtrahend either covers the minuend completely or
            // misses it; one end of the minuend tells which.
            return subtrahend.SectorContains(minuend.Right.AngleNorm) ? [] : [minuend];
        }
    }

    /// <summary>The sector an obstacle's box covers seen from <paramref name="point"/>.</summary>
    public static BorderInfo GetBorderInfo(Collider collider, Vector3 point)
    {
        var bounds = collider.bounds;
        var e = bounds.extents;
        var pos = collider.transform.position;
        var rot = collider.transform.rotation;
        var toCentre = Flat(bounds.center - point);
        // Straight above or below the centre there is no bearing, so +X stands in to keep
        // Normalize from dividing by zero.
        var d = toCentre.LengthSquared() > 1e-12f ? Vector3.Normalize(toCentre) : Vector3.UnitX;
        (Vector3 v, float off)? right = null, left = null, most = null, least = null;
        for (int sx = 1; sx >= -1; sx -= 2)
        for (int sy = 1; sy >= -1; sy -= 2)
        for (int sz = 1; sz >= -1; sz -= 2)
        {
            var corner = pos + Vector3.Transform(new Vector3(sx * e.X, sy * e.Y, sz * e.Z), rot);
            // Flattened, so the Vertex kept in a side lies at height 0, not at the height of the
            // box.
            corner.Y = 0f;
            var dir = Flat(corner - point);
            // Signed angle from the centre's bearing, positive counter-clockwise. Measuring from
            // there avoids the jump at 180: with the centre at 180, corners at 170 and −170 are
            // −10 and +10, so they become Left and Right.
            float off = MathF.Atan2(d.X * dir.Z - d.Z * dir.X, Vector3.Dot(d, dir)) * Mathf.Rad2Deg;
            if (off > 0f && (right == null || off >= right.Value.off)) right = (corner, off);
            if (off <= 0f && (left == null || off <= left.Value.off)) left = (corner, off);
            if (most == null || off >= most.Value.off) most = (corner, off);
            if (least == null || off <= least.Value.off) least = (corner, off);
        }
        // A side with no corner of its own takes the extreme corner: the sector is then as thin as the box looks.
        var (rv, _) = right ?? most!.Value;
        var (lv, _) = left ?? least!.Value;
        return new BorderInfo(new SideInfo(lv, collider, AngleOf(Flat(lv - point))), new SideInfo(rv, collider, AngleOf(Flat(rv - point))));
    }

    public static List<BorderInfo> GetBorderInfo(IEnumerable<Collider> colliders, Vector3 point)
    {
        var list = colliders.Where(c => c != null).Select(c => GetBorderInfo(c, point)).ToList();
        BorderInfoMeneger.Instance.SortBorderInfos(list);
        return list;
    }

    /// <summary>The free directions: everything outside the sectors.</summary>
    public static List<BorderInfo> Inverse(List<BorderInfo> borderInfos)
    {
        // An empty answer has two readings: no sectors were given, or nothing is free. Callers
        // that care must check the input.
        if (borderInfos.Count == 0 || borderInfos.Any(b => b.Whole)) return [];
        // Swapping the first sector's ends gives its complement, in a new object so that later
        // cuts leave the input alone. From (0, 40) and (60, 100) it starts as (40, 0) and ends as
        // (40, 60) and (100, 0). Subtracting the first sector again takes nothing more away.
        var running = new List<BorderInfo> { new(borderInfos[0].Right, borderInfos[0].Left) };
        foreach (var s in borderInfos)
        {
            var next = new List<BorderInfo>();
            foreach (var r in running) next.AddRange(BorderInfoMeneger.Instance.Subtract(r, s));
            running = next;
        }
        return running;
    }

    public static bool Contains(List<BorderInfo> borderInfos, float angle)
    {
        foreach (var b in borderInfos) if (b.SectorContains(angle)) return true;
        return false;
    }

    /// <summary>
    /// Half the ground diagonal of the largest solid collider's bounds: extents 3 and 4 give 5. A
    /// collider's offset from the component is not added, and with no solid collider the answer is
    /// 0.
    /// </summary>
    public static float GetMaxColliderRadius(Component component)
    {
        float max = 0f;
        foreach (var c in component.GetComponentsInChildren<Collider>())
        {
            if (c.isTrigger) continue;
            var e = c.bounds.extents;
            max = MathF.Max(max, MathF.Sqrt(e.X * e.X + e.Z * e.Z));
        }
        return max;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
