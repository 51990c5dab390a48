using System.Numerics;
using Cityborne.Engine;

namespace Game.Traffic;

/// <summary>An authored node of a graph; its links are repaired and turned into road points before storing.</summary>
public class Node2 : Script
{
    public int LineCount = 1;
    public float SpeedLimit = float.PositiveInfinity;
    public float DebugSize = 10f;
    public Color DebugColor = new(1f, 1f, 0f, 0.5f);
    /// <summary>A second way of linking, read only by the traffic manager's repair step.</summary>
    public List<Node2> Links = new();
    public List<NodeLink> NodeLinks = new();

    public Vector3 Position => transform.position;

    public float GetSpaceLineWidthToNode(Node2 toNode)
    {
        foreach (var l in NodeLinks)
            if (ReferenceEquals(l.Link, toNode)) return l.SpacerLineWidth;
        return 0f;
    }

    public List<Node2?> GetLinkedNodesList()
    {
        var list = new List<Node2?>(NodeLinks.Count);
        foreach (var l in NodeLinks) list.Add(l.Link);
        return list;
    }
}

/// <summary>One authored edge: the node it leads to and the spacer strip before its first lane.</summary>
public sealed class NodeLink
{
    public Node2? Link;
    public float SpacerLineWidth;
}

public static class NodeHelper
{
    public static NodeLink? FindLink(List<NodeLink> linkList, Node2 exampleNode)
    {
        for (int i = linkList.Count - 1; i >= 0; i--)
            if (ReferenceEquals(linkList[i].Link, exampleNode)) return linkList[i];
        return null;
    }

    /// <summary>Links <paramref name="from"/> to <paramref name="to"/> one way (the repair adds the reverse).</summary>
    public static NodeLink Link(Node2 from, Node2 to, float spacer = 0f)
    {
        var l = new NodeLink { Link = to, SpacerLineWidth = spacer };
        from.NodeLinks.Add(l);
        return l;
    }
}
