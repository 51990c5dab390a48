using System.Numerics;

namespace Game.Traffic;

/// <summary>One point of the road or sidewalk graph; its links lead to the points reachable from here.</summary>
public sealed class RoadPoint
{
    /// <summary>The no-limit value: stored as the largest float, never as infinity.</summary>
    public const float NoSpeedLimit = float.MaxValue;

    public Vector3 Point;
    public RoadLink[] RoadLinks = [];
    /// <summary>Lanes in each direction on the segments that start here (road) or lanes of the strip (sidewalk).</summary>
    public int LineCount = 1;
    /// <summary>km/h near this point.</summary>
    public float SpeedLimit = NoSpeedLimit;
    [NonSerialized] public bool isDone;

    public float GetSpaceLineWidthToNode(RoadPoint toNode)
    {
        foreach (var l in RoadLinks)
            if (l != null && ReferenceEquals(l.Link, toNode)) return l.SpacerLineWidth;
        return 0f;
    }
}

/// <summary>One directed edge of a graph: a shared reference to the point it leads to.</summary>
public sealed class RoadLink
{
    public RoadPoint? Link;
    public float SpacerLineWidth;
    public bool IsDebug;
}
