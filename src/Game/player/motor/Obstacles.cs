using System.Numerics;
using Cityborne.Engine;

namespace Game.Character.CharacterController;

public enum ObstacleType { None = 0, ObstacleLow = 1, ObstacleMedium = 2, ObstacleHigh = 3 }

/// <summary>The result of an obstacle search; the empty result is all zero (<see cref="ObstacleType.None"/>).</summary>
public struct Obstacle
{
    public ObstacleType Type;
    /// <summary>The point on top where the climber ends up.</summary>
    public Vector3 WallPoint;
    /// <summary>The normal of the front face.</summary>
    public Vector3 WallNormal;
    /// <summary>The length of the downward ray from its start to the top point.</summary>
    public float Height;
    /// <summary>The distance of the front face along the forward ray.</summary>
    public float Distance;
}

/// <summary>Finds a climbable obstacle in front of a character and sorts it by height.</summary>
public static class ObstacleHelper
{
    public const float HeightObstacleLow = 1.0f;
    public const float HeightObstacleMid = 1.5f;
    public const float HeightObstacleHigh = 3.0f;
    public const float HeightCharacter = 2.0f;
    public const float FrontRayRaise = 0.5f;
    public const float TopProbeForward = 0.25f;
    public const float MaxFrontNormalUp = 0.2f;
    /// <summary>The head-room ray starts this far above the top so it never reports the top itself.</summary>
    public const float HeadRoomLift = 0.01f;

    public static Obstacle FindObstacle(Vector3 position, Vector3 direction, float maxDistance, float maxHeight, int layerMask)
    {
        var front = Nearest(Physics.RaycastAll(position + Vector3.UnitY * FrontRayRaise, direction, maxDistance, layerMask),
            h => h.normal.Y < MaxFrontNormalUp);
        if (front is not { } face) return default;

        var probe = face.point + direction * TopProbeForward + Vector3.UnitY * maxHeight;
        var top = Nearest(Physics.RaycastAll(probe, -Vector3.UnitY, maxHeight, layerMask), _ => true);
        if (top is not { } surface) return default;

        return new Obstacle
        {
            Type = GetType(position, surface.point, layerMask),
            WallPoint = surface.point,
            WallNormal = face.normal,
            Height = surface.distance,
            Distance = face.distance,
        };
    }

    /// <summary>The kind of obstacle by its height; none without head room above it (among <paramref name="layerMask"/>'s solids).</summary>
    public static ObstacleType GetType(Vector3 groundPoint, Vector3 topPoint, int layerMask = Physics.DefaultRaycastLayers)
    {
        var from = topPoint + Vector3.UnitY * HeadRoomLift;
        if (Physics.Raycast(from, Vector3.UnitY, out var above, float.PositiveInfinity, layerMask, QueryTriggerInteraction.Ignore)
            && above.distance + HeadRoomLift < HeightCharacter)
            return ObstacleType.None;
        float h = topPoint.Y - groundPoint.Y;
        if (h < HeightObstacleLow) return ObstacleType.ObstacleLow;
        if (h < HeightObstacleMid) return ObstacleType.ObstacleMedium;
        if (h < HeightObstacleHigh) return ObstacleType.ObstacleHigh;
        return ObstacleType.None;
    }

    private static RaycastHit? Nearest(RaycastHit[] hits, Func<RaycastHit, bool> accept)
    {
        RaycastHit? best = null;
        foreach (var h in hits)
        {
            if (h.collider.isTrigger || !accept(h)) continue;
            if (best == null || h.distance < best.Value.distance) best = h;
        }
        return best;
    }
}
