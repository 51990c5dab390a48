using System.Numerics;
using Cityborne.Engine;
using Game.Traffic;

namespace Cityborne.Content.City;

/// <summary>
/// The road graph (a node at every junction and in the middle of every street, two-way) and the sidewalk
/// graph (a ring round every block joined across the streets at the crossings). Both are placed as nodes,
/// repaired and converted as an authored graph is; the text is written only for what reads the text assets.
/// </summary>
public static class CityGraphs
{
    /// <summary>The longest segment traffic takes undivided.</summary>
    public const float NodesMaxDistance = RoadMapPreprocessor.NodesMaxDistance;
    public const int SidewalkLines = 3;
    public const float TwoLaneSpeed = 50f, FourLaneSpeed = 70f;

    /// <summary>The two graphs' points.</summary>
    public sealed record Graphs(RoadPoint[] Road, RoadPoint[] Sidewalk);

    public static Graphs Build(List<RoadSegment> roads, List<Block> blocks) =>
        new(Convert(RoadNodes(roads)), Convert(SidewalkNodes(blocks)));

    private static RoadPoint[] Convert(List<Node2> nodes)
    {
        RoadMapPreprocessor.CureNodes(nodes);
        var pre = GameObject.CreateTemplate("RoadMapPreprocessor").AddComponent<RoadMapPreprocessor>();
        return pre.BuildRoadPoints(nodes);
    }

    /// <summary>
    /// A graph of its own for one user: traffic marks its points as it goes, and the layout's graph is shared
    /// by every host of the process. Links to nothing are dropped, as the text's reader would.
    /// </summary>
    public static RoadPoint[] Copy(RoadPoint[] points)
    {
        var copies = new Dictionary<RoadPoint, RoadPoint>(points.Length, ReferenceEqualityComparer.Instance);
        var result = new RoadPoint[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            result[i] = copies[p] = new RoadPoint { Point = p.Point, LineCount = p.LineCount, SpeedLimit = p.SpeedLimit };
        }
        for (int i = 0; i < points.Length; i++)
        {
            var links = new List<RoadLink>(points[i].RoadLinks.Length);
            foreach (var l in points[i].RoadLinks)
                if (l?.Link != null && copies.TryGetValue(l.Link, out var to))
                    links.Add(new RoadLink { Link = to, SpacerLineWidth = l.SpacerLineWidth, IsDebug = l.IsDebug });
            result[i].RoadLinks = [.. links];
        }
        return result;
    }

    private static Node2 Node(List<Node2> all, Vector3 at, int lines, float speed)
    {
        var go = GameObject.CreateTemplate("Node");
        go.transform.position = at;
        var n = go.AddComponent<Node2>();
        n.LineCount = lines;
        n.SpeedLimit = speed;
        all.Add(n);
        return n;
    }

    private static List<Node2> RoadNodes(List<RoadSegment> roads)
    {
        var all = new List<Node2>();
        // A junction takes the widest of the streets that meet there.
        var widest = new Dictionary<Vector3, RoadKind>();
        foreach (var r in roads)
            foreach (var end in new[] { r.From, r.To })
                widest[end] = widest.TryGetValue(end, out var k) && k > r.Kind ? k : r.Kind;
        var junction = new Dictionary<Vector3, Node2>();
        foreach (var (at, k) in widest) junction[at] = Node(all, at, CityGenerator.Lanes(k), Speed(k));
        // One way is enough: the repair adds every reverse.
        foreach (var r in roads)
        {
            var mid = Node(all, (r.From + r.To) * 0.5f, CityGenerator.Lanes(r.Kind), Speed(r.Kind));
            NodeHelper.Link(junction[r.From], mid, CityGenerator.Spacer(r.Kind));
            NodeHelper.Link(mid, junction[r.To], CityGenerator.Spacer(r.Kind));
        }
        return all;
    }

    private static float Speed(RoadKind k) => k == RoadKind.FourLane ? FourLaneSpeed : TwoLaneSpeed;

    private static List<Node2> SidewalkNodes(List<Block> blocks)
    {
        var all = new List<Node2>();
        // Corners: 0 south-west, 1 south-east, 2 north-east, 3 north-west, on the sidewalk's centre line.
        var corners = new Dictionary<(int c, int r), Node2[]>();
        foreach (var b in blocks)
        {
            var a = b.Area.Inset(CityGenerator.SidewalkWidth * 0.5f);
            float y = CityGenerator.SidewalkTop;
            Vector3[] c = [new(a.MinX, y, a.MinZ), new(a.MaxX, y, a.MinZ), new(a.MaxX, y, a.MaxZ), new(a.MinX, y, a.MaxZ)];
            var ring = new Node2[4];
            for (int k = 0; k < 4; k++) ring[k] = Node(all, c[k], SidewalkLines, float.PositiveInfinity);
            for (int k = 0; k < 4; k++) NodeHelper.Link(ring[k], ring[(k + 1) % 4]);
            corners[(b.Column, b.Row)] = ring;
        }
        // Crossings: each block corner to the facing corners of its neighbours east and north (none across water).
        foreach (var ((c, r), ring) in corners)
        {
            if (corners.TryGetValue((c + 1, r), out var east))
            {
                NodeHelper.Link(ring[1], east[0]);
                NodeHelper.Link(ring[2], east[3]);
            }
            if (corners.TryGetValue((c, r + 1), out var north))
            {
                NodeHelper.Link(ring[3], north[0]);
                NodeHelper.Link(ring[2], north[1]);
            }
        }
        return all;
    }
}
