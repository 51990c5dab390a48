using System.Numerics;

namespace Cityborne.Engine;

public enum NavMeshBuildSourceShape { Box, Mesh, Triangles }

/// <summary>
/// One piece of geometry for the baker. Walkable sources offer their upward faces to walk on;
/// obstacle sources only block. Box: a box of <see cref="size"/> centred on the origin of
/// <see cref="transform"/>. Mesh: <see cref="vertices"/> in local space, placed by the transform.
/// Triangles: vertices already in world space.
/// </summary>
public struct NavMeshBuildSource
{
    public NavMeshBuildSourceShape shape;
    public Matrix4x4 transform;
    public Vector3 size;
    public Vector3[]? vertices;
    public int[]? indices;
    public int area;
    public bool walkable;

    public static NavMeshBuildSource Box(Vector3 center, Vector3 size, Quaternion rotation, int area = 0, bool walkable = true) => new()
    {
        shape = NavMeshBuildSourceShape.Box, size = size, area = area, walkable = walkable,
        transform = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center),
    };

    public static NavMeshBuildSource Box(Vector3 center, Vector3 size, int area = 0, bool walkable = true) =>
        Box(center, size, Quaternion.Identity, area, walkable);

    /// <summary>A solid box that blocks and offers nothing to walk on.</summary>
    public static NavMeshBuildSource Obstacle(Vector3 center, Vector3 size, Quaternion rotation) => Box(center, size, rotation, 0, false);

    public static NavMeshBuildSource Mesh(Vector3[] vertices, int[] indices, Matrix4x4 transform, int area = 0, bool walkable = true) => new()
    { shape = NavMeshBuildSourceShape.Mesh, vertices = vertices, indices = indices, transform = transform, area = area, walkable = walkable };

    public static NavMeshBuildSource Triangles(Vector3[] worldVertices, int[] indices, int area = 0, bool walkable = true) => new()
    { shape = NavMeshBuildSourceShape.Triangles, vertices = worldVertices, indices = indices, transform = Matrix4x4.Identity, area = area, walkable = walkable };
}

/// <summary>What an agent type can walk: its size, the steepest slope and the highest step.</summary>
public struct NavMeshBuildSettings
{
    public int agentTypeID;
    public float agentRadius;
    public float agentHeight;
    /// <summary>Steepest walkable slope in degrees.</summary>
    public float agentSlope;
    /// <summary>Highest step the agent walks up.</summary>
    public float agentClimb;
    /// <summary>Horizontal cell size in metres.</summary>
    public float cellSize;
    /// <summary>Vertical resolution in metres.</summary>
    public float cellHeight;
    /// <summary>Tile edge in cells; carving rebuilds only the touched tiles.</summary>
    public int tileSize;

    public static NavMeshBuildSettings Default => new()
    {
        agentTypeID = 0, agentRadius = 0.5f, agentHeight = 2f, agentSlope = 45f, agentClimb = 0.4f,
        cellSize = 0.25f, cellHeight = 0.05f, tileSize = 64,
    };
}

public enum NavMeshPathStatus { PathComplete, PathPartial, PathInvalid }

public struct NavMeshHit
{
    public Vector3 position;
    public Vector3 normal;
    public float distance;
    /// <summary>Area bit of the mesh at <see cref="position"/>.</summary>
    public int mask;
    public bool hit;
}

/// <summary>Agent type and allowed areas for a query, with optional per-query area costs.</summary>
public struct NavMeshQueryFilter
{
    private float[]? costs;
    public int agentTypeID { get; set; }
    public int areaMask { get; set; }

    public NavMeshQueryFilter() { areaMask = NavMesh.AllAreas; }
    public NavMeshQueryFilter(int agentTypeID, int areaMask) { this.agentTypeID = agentTypeID; this.areaMask = areaMask; }

    public readonly float GetAreaCost(int area) => costs != null ? costs[area] : NavMesh.GetAreaCost(area);
    public void SetAreaCost(int area, float cost)
    {
        if (costs == null) { costs = new float[NavMesh.AreaCount]; for (int i = 0; i < costs.Length; i++) costs[i] = NavMesh.GetAreaCost(i); }
        costs[area] = cost;
    }
    internal readonly float[]? Costs => costs;
}

/// <summary>A planned path: its corners from start to end and whether it reaches the target.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> list = new();
    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;
    public Vector3[] corners => list.ToArray();
    public int cornerCount => list.Count;
    public void ClearCorners() { list.Clear(); status = NavMeshPathStatus.PathInvalid; }
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, list.Count);
        for (int i = 0; i < n; i++) results[i] = list[i];
        return n;
    }
    internal void CopyFrom(NavMeshPath other) { list.Clear(); list.AddRange(other.list); status = other.status; }
}

/// <summary>The mesh as triangles, for debug drawing.</summary>
public sealed class NavMeshTriangulation
{
    public Vector3[] vertices = [];
    public int[] indices = [];
    /// <summary>Area of each triangle.</summary>
    public int[] areas = [];
}

public enum ObstacleAvoidanceType { NoObstacleAvoidance, LowQualityObstacleAvoidance, MedQualityObstacleAvoidance, GoodQualityObstacleAvoidance, HighQualityObstacleAvoidance }

public enum NavMeshObstacleShape { Capsule, Box }
