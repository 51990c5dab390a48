using System.Numerics;
using Cityborne.Engine;
using Game.Traffic;

namespace Cityborne.Content.City;

/// <summary>
/// The road graph (a node at every junction and in the middle of every street, two-way) and the sidewalk
/// graph (a ring round every block joined across the streets at the crossings). Both are placed as nodes,
/// repaired and converted as an authored graph is, and kept as the text traffic loads.
/// </summary>
public static class CityGraphs
{
    /// <summary>The longest segment traffic takes undivided.</summary>
    public const float NodesMaxDistance = RoadMapPreprocessor.NodesMaxDistance;
    public const int SidewalkLines = 3;
    public const float TwoLaneSpeed = 50f, FourLaneSpeed = 70f;

    /// <summary>The two graph texts and their points as loaded from them.</summary>
    public sealed record Graphs(string RoadText, string SidewalkText, RoadPoint[] Road, RoadPoint[] Sidewalk);

    public static Graphs Build(float[] lines, RoadKind[] kinds, List<Block> blocks)
    {
        var road = Convert(RoadNodes(lines, kinds));
        var sidewalk = Convert(SidewalkNodes(lines, blocks));
        return new Graphs(road, sidewalk, RoadGraphText.Read(road), RoadGraphText.Read(sidewalk));
    }

    private static string Convert(List<Node2> nodes)
    {
        RoadMapPreprocessor.CureNodes(nodes);
        var pre = GameObject.CreateTemplate("RoadMapPreprocessor").AddComponent<RoadMapPreprocessor>();
        return pre.PrebuildRoadPoints(nodes);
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

    private static List<Node2> RoadNodes(float[] lines, RoadKind[] kinds)
    {
        int n = lines.Length;
        var all = new List<Node2>();
        var junction = new Node2[n, n];
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                var k = (RoadKind)Math.Max((int)kinds[i], (int)kinds[j]);
                junction[i, j] = Node(all, new Vector3(lines[i], CityGenerator.RoadTop, lines[j]), CityGenerator.Lanes(k), Speed(k));
            }
        // One way is enough: the repair adds every reverse.
        void Street(Node2 a, Node2 b, RoadKind k)
        {
            var mid = Node(all, (a.Position + b.Position) * 0.5f, CityGenerator.Lanes(k), Speed(k));
            NodeHelper.Link(a, mid, CityGenerator.Spacer(k));
            NodeHelper.Link(mid, b, CityGenerator.Spacer(k));
        }
        for (int j = 0; j < n; j++)
            for (int i = 0; i + 1 < n; i++)
            {
                Street(junction[i, j], junction[i + 1, j], kinds[j]); // along x on line z = lines[j]
                Street(junction[j, i], junction[j, i + 1], kinds[j]); // along z on line x = lines[j]
            }
        return all;
    }

    private static float Speed(RoadKind k) => k == RoadKind.FourLane ? FourLaneSpeed : TwoLaneSpeed;

    private static List<Node2> SidewalkNodes(float[] lines, List<Block> blocks)
    {
        int n = lines.Length - 1;
        var all = new List<Node2>();
        // Corners: 0 south-west, 1 south-east, 2 north-east, 3 north-west, on the sidewalk's centre line.
        var corners = new Node2[n, n, 4];
        foreach (var b in blocks)
        {
            var a = b.Area.Inset(CityGenerator.SidewalkWidth * 0.5f);
            float y = CityGenerator.SidewalkTop;
            Vector3[] c = [new(a.MinX, y, a.MinZ), new(a.MaxX, y, a.MinZ), new(a.MaxX, y, a.MaxZ), new(a.MinX, y, a.MaxZ)];
            for (int k = 0; k < 4; k++) corners[b.Column, b.Row, k] = Node(all, c[k], SidewalkLines, float.PositiveInfinity);
            for (int k = 0; k < 4; k++) NodeHelper.Link(corners[b.Column, b.Row, k], corners[b.Column, b.Row, (k + 1) % 4]);
        }
        // Crossings: each block corner to the facing corners of its neighbours east and north.
        for (int r = 0; r < n; r++)
            for (int c = 0; c < n; c++)
            {
                if (c + 1 < n)
                {
                    NodeHelper.Link(corners[c, r, 1], corners[c + 1, r, 0]);
                    NodeHelper.Link(corners[c, r, 2], corners[c + 1, r, 3]);
                }
                if (r + 1 < n)
                {
                    NodeHelper.Link(corners[c, r, 3], corners[c, r + 1, 0]);
                    NodeHelper.Link(corners[c, r, 2], corners[c, r + 1, 1]);
                }
            }
        return all;
    }
}
