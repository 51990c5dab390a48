using System.Numerics;
using EngineRandom = Cityborne.Engine.Random;

namespace Game.Traffic;

/// <summary>
/// Lane geometry and routes on a graph. Traffic keeps right: lane 1 next to the centre line after the spacer
/// strip, each lane one lane width further out, and lanes stop short of junctions (three or more links).
/// </summary>
public static class RoadLanes
{
    /// <summary>Road lanes run this far above the points.</summary>
    public const float LinePointUpShift = 0.5f;

    /// <summary>The two ends of lane <paramref name="line"/> (1-based) of the segment from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static void CalcTargetPoint(RoadPoint from, RoadPoint to, int line, float laneWidth, float crossShift, float upShift, out Vector3 startLine, out Vector3 endLine)
    {
        var dir = Normalized(to.Point - from.Point);
        var shiftTo = CrossRoadShift(to, dir, crossShift);
        var shiftFrom = CrossRoadShift(from, dir, crossShift);
        var nTo = LineNormal(to, from, out float rTo);
        var nFrom = LineNormal(from, to, out float rFrom);
        float s = CalculateSpacerLineWidth(from, to), m = line - 0.5f;
        var up = new Vector3(0f, upShift, 0f);
        endLine = to.Point - shiftTo - (nTo * s + nTo * (laneWidth * m * rTo)) + up;
        startLine = from.Point + shiftFrom + nFrom * s + nFrom * (laneWidth * m * rFrom) + up;
    }

    public static Vector3 CrossRoadShift(RoadPoint atPoint, Vector3 lineDirection, float shiftValue) =>
        atPoint.RoadLinks.Length < 3 ? Vector3.Zero : lineDirection * (shiftValue * atPoint.LineCount);

    /// <summary>The lane offset's direction at a point (the bisector at a bend) and how much a bend widens it.</summary>
    public static Vector3 LineNormal(RoadPoint normalPoint, RoadPoint oppositePoint, out float turnRadius)
    {
        var links = normalPoint.RoadLinks;
        if (links.Length != 2 || links[0].Link == null || links[1].Link == null)
        {
            turnRadius = 1f;
            return Vector3.Cross(Normalized(normalPoint.Point - oppositePoint.Point), Vector3.UnitY);
        }
        var other = ReferenceEquals(links[0].Link, oppositePoint) ? links[1].Link! : links[0].Link!;
        var dIn = Normalized(normalPoint.Point - oppositePoint.Point);
        var dOut = Normalized(other.Point - normalPoint.Point);
        turnRadius = MathF.Max(1f, (dIn - dOut).Length());
        return Vector3.Cross(Normalized(dIn + dOut), Vector3.UnitY);
    }

    public static float CalculateSpacerLineWidth(RoadPoint firsPoint, RoadPoint secondPoint)
    {
        var a = FirstLink(firsPoint, secondPoint);
        var b = FirstLink(secondPoint, firsPoint);
        return a == null ? b?.SpacerLineWidth ?? 0f : b == null ? a.SpacerLineWidth : (a.SpacerLineWidth + b.SpacerLineWidth) * 0.5f;
    }

    private static RoadLink? FirstLink(RoadPoint from, RoadPoint to)
    {
        foreach (var l in from.RoadLinks)
            if (ReferenceEquals(l.Link, to)) return l;
        return null;
    }

    /// <summary>At the end of a lane: on to a random next segment, never straight back unless it is a dead end.</summary>
    public static void GetNextRoute(ref RoadPoint from, ref RoadPoint to, ref int line)
    {
        int count = to.RoadLinks.Length;
        if (count == 0) return;
        int k = EngineRandom.Range(0, count);
        var next = to.RoadLinks[k]?.Link;
        if (next == null) return;
        if (ReferenceEquals(next, from)) next = to.RoadLinks[(k + 1) % count]?.Link ?? from;
        from = to;
        to = next;
        line = from.LineCount < to.LineCount || from.RoadLinks.Length != 2
            ? EngineRandom.Range(1, Math.Max(1, to.LineCount) + 1)
            : Math.Min(line, to.LineCount);
    }

    /// <summary>
    /// Where the line through the last lane meets the line through the next on the ground; the next lane's
    /// start when they run (nearly) parallel or meet behind the old lane's end.
    /// </summary>
    public static Vector3 Corner(Vector3 oldStart, Vector3 oldEnd, Vector3 newStart, Vector3 newEnd)
    {
        var d1 = new Vector2(oldEnd.X - oldStart.X, oldEnd.Z - oldStart.Z);
        var d2 = new Vector2(newEnd.X - newStart.X, newEnd.Z - newStart.Z);
        float cross = d1.X * d2.Y - d1.Y * d2.X;
        if (MathF.Abs(cross) < 1e-3f * d1.Length() * d2.Length()) return newStart;
        var w = new Vector2(newStart.X - oldStart.X, newStart.Z - oldStart.Z);
        float s = (w.X * d2.Y - w.Y * d2.X) / cross;
        if (s < 1f) return newStart;
        var p = new Vector2(oldStart.X, oldStart.Z) + d1 * s;
        return new Vector3(p.X, newStart.Y, p.Y);
    }

    public static RoadPoint BestDestinationPoint(RoadPoint point)
    {
        var links = point.RoadLinks;
        return (links.Length < 2 ? links[0].Link : links[EngineRandom.Range(0, links.Length)].Link)!;
    }

    private static Vector3 Normalized(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-6f ? v / l : Vector3.Zero;
    }
}
