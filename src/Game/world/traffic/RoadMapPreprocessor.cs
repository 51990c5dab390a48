using System.Numerics;
using Cityborne.Engine;

namespace Game.Traffic;

/// <summary>
/// Turns authored nodes into the stored graph: repairs their links, makes one road point per linked node
/// (depth first, as the text nests them), splits every segment longer than 50 m into equal pieces, and
/// writes the points as the graph text.
/// </summary>
public sealed class RoadMapPreprocessor : Script
{
    /// <summary>The longest segment left undivided.</summary>
    public const float NodesMaxDistance = 50f;

    [NotCopied] private readonly List<RoadPoint> points = new();
    [NotCopied] private readonly HashSet<Node2> usedNodes = new(ReferenceEqualityComparer.Instance);
    [NotCopied] private readonly HashSet<RoadPoint> usedRPs = new(ReferenceEqualityComparer.Instance);
    [NotCopied] private readonly Dictionary<Node2, RoadPoint> nodeToPoints = new(ReferenceEqualityComparer.Instance);
    [NotCopied] private readonly List<RoadPoint> madeFromNodes = new();
    [NotCopied] private string serializedMap = "";

    /// <summary>The points of the last conversion, in the order they were made.</summary>
    public IReadOnlyList<RoadPoint> Points => points;

    /// <summary>Drops missing and self links and gives every link a reverse of the same width.</summary>
    public static void CureNodes(IReadOnlyList<Node2> nodes)
    {
        foreach (var node in nodes)
        {
            var remove = new List<int>();
            for (int i = 0; i < node.NodeLinks.Count; i++)
            {
                var link = node.NodeLinks[i];
                if (link.Link == null || !link.Link.IsAlive || ReferenceEquals(link.Link, node)) { remove.Add(i); continue; }
                if (!link.Link.GetLinkedNodesList().Contains(node))
                    link.Link.NodeLinks.Add(new NodeLink { Link = node, SpacerLineWidth = link.SpacerLineWidth });
            }
            for (int k = remove.Count - 1; k >= 0; k--) node.NodeLinks.RemoveAt(remove[k]);
        }
    }

    /// <summary>Authoring only; the graphs are rebuilt by <see cref="PrebuildRoadPoints"/>.</summary>
    public void Rebuild() { }

    /// <summary>The graph text of the (repaired) nodes; empty when there are none.</summary>
    public string PrebuildRoadPoints(IReadOnlyList<Node2>? nodes)
    {
        if (nodes == null) return "";
        serializedMap = RoadGraphText.Write(BuildRoadPoints(nodes));
        return serializedMap;
    }

    /// <summary>The points of the (repaired) nodes, for a caller that keeps them without the text.</summary>
    public RoadPoint[] BuildRoadPoints(IReadOnlyList<Node2> nodes)
    {
        usedNodes.Clear();
        nodeToPoints.Clear();
        madeFromNodes.Clear();
        points.Clear();
        foreach (var node in nodes) Walk(node);
        usedRPs.Clear();
        foreach (var rp in madeFromNodes) Split(rp);
        return [.. points];
    }

    // Depth first with its own stack: a long chain of nodes must not run out of call stack.
    private void Walk(Node2 start)
    {
        if (usedNodes.Contains(start) || start.NodeLinks.Count == 0) return;
        var stack = new Stack<(Node2 node, RoadPoint point, int next)>();
        stack.Push((start, Make(start), 0));
        while (stack.Count > 0)
        {
            var (node, point, next) = stack.Pop();
            if (next >= node.NodeLinks.Count) continue;
            var target = node.NodeLinks[next].Link;
            if (target != null && !usedNodes.Contains(target) && target.NodeLinks.Count > 0)
            {
                stack.Push((node, point, next));
                stack.Push((target, Make(target), 0));
                continue;
            }
            if (target != null && nodeToPoints.TryGetValue(target, out var tp))
                point.RoadLinks[next] = new RoadLink { Link = tp, SpacerLineWidth = node.GetSpaceLineWidthToNode(target) };
            stack.Push((node, point, next + 1));
        }
    }

    private RoadPoint Make(Node2 node)
    {
        usedNodes.Add(node);
        var p = new RoadPoint
        {
            Point = node.Position,
            LineCount = node.LineCount,
            SpeedLimit = float.IsPositiveInfinity(node.SpeedLimit) ? RoadPoint.NoSpeedLimit : node.SpeedLimit,
            RoadLinks = new RoadLink[node.NodeLinks.Count],
        };
        points.Add(p);
        nodeToPoints[node] = p;
        madeFromNodes.Add(p);
        return p;
    }

    private void Split(RoadPoint rp)
    {
        if (!usedRPs.Add(rp)) return;
        for (int k = 0; k < rp.RoadLinks.Length; k++)
        {
            var b = rp.RoadLinks[k]?.Link;
            if (b == null || usedRPs.Contains(b)) continue;
            float d = Vector3.Distance(rp.Point, b.Point);
            if (d <= NodesMaxDistance) continue;
            var dir = Vector3.Normalize(b.Point - rp.Point);
            float w = (b.GetSpaceLineWidthToNode(rp) + rp.GetSpaceLineWidthToNode(b)) * 0.5f;
            int count = (int)(d / NodesMaxDistance);
            float step = d / (count + 1);
            RoadPoint prev = rp;
            for (int i = 1; i <= count; i++)
            {
                var p = new RoadPoint { Point = rp.Point + dir * (step * i), LineCount = rp.LineCount, RoadLinks = new RoadLink[2] };
                p.RoadLinks[0] = new RoadLink { Link = prev, SpacerLineWidth = w };
                usedRPs.Add(p);
                points.Add(p);
                if (i == 1) rp.RoadLinks[k] = new RoadLink { Link = p, SpacerLineWidth = w };
                else prev.RoadLinks[1] = new RoadLink { Link = p, SpacerLineWidth = w };
                prev = p;
            }
            foreach (var back in b.RoadLinks)
                if (ReferenceEquals(back?.Link, rp)) { back!.Link = prev; back.SpacerLineWidth = w; break; }
            prev.RoadLinks[1] = new RoadLink { Link = b, SpacerLineWidth = w };
        }
    }
}
