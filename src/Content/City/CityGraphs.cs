using System.Numerics;
using Game.Traffic;

namespace Cityborne.Content.City;

/// <summary>
/// The road graph (junctions and mid points of every street, two-way, no segment over 50 m) and the
/// sidewalk graph (a ring round every block joined across the streets at the crossings).
/// </summary>
public static class CityGraphs
{
    /// <summary>The longest segment traffic takes undivided.</summary>
    public const float NodesMaxDistance = 50f;
    public const int SidewalkLines = 3;
    public const float TwoLaneSpeed = 50f, FourLaneSpeed = 70f;

    public static (RoadPoint[] road, RoadPoint[] sidewalk) Build(float[] lines, RoadKind[] kinds, List<Block> blocks, List<Crossing> crossings)
    {
        _ = crossings;
        return (RoadGraph(lines, kinds), SidewalkGraph(lines, blocks));
    }

    private static RoadPoint[] RoadGraph(float[] lines, RoadKind[] kinds)
    {
        int n = lines.Length;
        var points = new Builder();
        var junction = new RoadPoint[n, n];
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                var k = (RoadKind)Math.Max((int)kinds[i], (int)kinds[j]);
                junction[i, j] = points.Add(new Vector3(lines[i], CityGenerator.RoadTop, lines[j]), CityGenerator.Lanes(k), Speed(k));
            }
        for (int j = 0; j < n; j++)
            for (int i = 0; i + 1 < n; i++)
            {
                points.Chain(junction[i, j], junction[i + 1, j], kinds[j]); // along x on line z = lines[j]
                points.Chain(junction[j, i], junction[j, i + 1], kinds[j]); // along z on line x = lines[j]
            }
        return points.Finish();
    }

    private static float Speed(RoadKind k) => k == RoadKind.FourLane ? FourLaneSpeed : TwoLaneSpeed;

    private static RoadPoint[] SidewalkGraph(float[] lines, List<Block> blocks)
    {
        int n = lines.Length - 1;
        var points = new Builder();
        // Corners: 0 south-west, 1 south-east, 2 north-east, 3 north-west, on the sidewalk's centre line.
        var corners = new RoadPoint[n, n, 4];
        foreach (var b in blocks)
        {
            var a = b.Area.Inset(CityGenerator.SidewalkWidth * 0.5f);
            float y = CityGenerator.SidewalkTop;
            Vector3[] c = [new(a.MinX, y, a.MinZ), new(a.MaxX, y, a.MinZ), new(a.MaxX, y, a.MaxZ), new(a.MinX, y, a.MaxZ)];
            for (int k = 0; k < 4; k++) corners[b.Column, b.Row, k] = points.Add(c[k], SidewalkLines, RoadPoint.NoSpeedLimit);
            for (int k = 0; k < 4; k++) points.Chain(corners[b.Column, b.Row, k], corners[b.Column, b.Row, (k + 1) % 4], null);
        }
        // Crossings: each block corner to the facing corners of its neighbours east and north.
        for (int r = 0; r < n; r++)
            for (int c = 0; c < n; c++)
            {
                if (c + 1 < n)
                {
                    points.Chain(corners[c, r, 1], corners[c + 1, r, 0], null);
                    points.Chain(corners[c, r, 2], corners[c + 1, r, 3], null);
                }
                if (r + 1 < n)
                {
                    points.Chain(corners[c, r, 3], corners[c, r + 1, 0], null);
                    points.Chain(corners[c, r, 2], corners[c, r + 1, 1], null);
                }
            }
        return points.Finish();
    }

    private sealed class Builder
    {
        private readonly List<RoadPoint> points = new();

        public RoadPoint Add(Vector3 at, int lines, float speed)
        {
            var p = new RoadPoint { Point = at, LineCount = lines, SpeedLimit = speed };
            points.Add(p);
            return p;
        }

        private readonly Dictionary<RoadPoint, List<RoadLink>> pending = new(ReferenceEqualityComparer.Instance);

        /// <summary>Links a to b both ways through equal pieces of at most 50 m.</summary>
        public void Chain(RoadPoint a, RoadPoint b, RoadKind? kind)
        {
            float d = Vector3.Distance(a.Point, b.Point);
            int pieces = Math.Max(1, (int)MathF.Ceiling(d / NodesMaxDistance - 1e-4f));
            float spacer = kind is { } k ? CityGenerator.Spacer(k) : 0f;
            var prev = a;
            for (int i = 1; i <= pieces; i++)
            {
                var next = i == pieces ? b
                    : Add(Vector3.Lerp(a.Point, b.Point, i / (float)pieces), kind is { } kk ? CityGenerator.Lanes(kk) : SidewalkLines,
                          kind is { } ks ? Speed(ks) : RoadPoint.NoSpeedLimit);
                Link(prev, next, spacer);
                Link(next, prev, spacer);
                prev = next;
            }
        }

        private void Link(RoadPoint from, RoadPoint to, float spacer)
        {
            if (!pending.TryGetValue(from, out var list)) pending[from] = list = new List<RoadLink>();
            list.Add(new RoadLink { Link = to, SpacerLineWidth = spacer });
        }

        public RoadPoint[] Finish()
        {
            foreach (var p in points)
                if (pending.Remove(p, out var list)) p.RoadLinks = list.ToArray();
            pending.Clear();
            return points.ToArray();
        }
    }
}
