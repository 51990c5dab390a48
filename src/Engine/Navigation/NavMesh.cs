/*
 * Keeps the navigation meshes of the current host and answers path, sampling, ray and edge queries
 * on them. The public overloads reduce an area mask or a filter to an agent type, a mask and, for
 * paths, costs, and pass these to one shared implementation per query. That snaps the source
 * position to the nearest mesh through NavMeshWorld.Locate and carries on with that mesh's grid
 * alone. Adding or removing a mesh raises dataVersion, which other code can compare to notice the
 * change.
 */
using System.Numerics;

namespace Cityborne.Engine;

/// <summary>Per-host navigation state: the added meshes, area names and costs.</summary>
internal sealed class NavMeshWorld
{
    public const int AnyAgentType = -1;
    /// <summary>
    /// Code that changes this list must raise dataVersion as well, as Add and Remove do. The order
    /// matters on ties, where Locate keeps the earlier mesh.
    /// </summary>
    public readonly List<NavMeshData> datas = new();
    public readonly string?[] areaNames = new string?[NavMesh.AreaCount];
    public readonly float[] areaCosts = new float[NavMesh.AreaCount];
    /// <summary>Bumped when data is added or removed, so carving obstacles re-cut.</summary>
    public int dataVersion;

    public NavMeshWorld()
    {
        // The fill has to come before the cost of area 2 is set, or it would overwrite it.
        Array.Fill(areaCosts, 1f);
        areaNames[0] = "Walkable"; areaNames[1] = "Not Walkable"; areaNames[2] = "Jump";
        areaCosts[2] = 2f;
    }

    public static NavMeshWorld Current => EngineHost.Current.GetService(_ => new NavMeshWorld());
    /// <summary>
    /// Takes no factory, unlike Current, and may be null, so callers have to handle a host without
    /// navigation state.
    /// </summary>
    public static NavMeshWorld? Existing => EngineHost.Current.FindService<NavMeshWorld>();

    public bool Contains(NavMeshData d) => datas.Contains(d);
    /// <summary>
    /// Adding a mesh twice changes nothing and leaves the version alone, so nothing is re-cut for
    /// it.
    /// </summary>
    public void Add(NavMeshData d) { if (!datas.Contains(d)) { datas.Add(d); dataVersion++; } }
    public void Remove(NavMeshData d) { if (datas.Remove(d)) dataVersion++; }

    /// <summary>Sum of the graph versions, so agents notice carving in any mesh.</summary>
    public int GraphVersion { get { int v = dataVersion; foreach (var d in datas) v += d.grid.version; return v; } }

    /// <summary>Nearest open point over every mesh of the agent type; maxH/maxV below 0 mean each mesh's snap distance.</summary>
    public bool Locate(Vector3 p, float maxH, float maxV, int agentType, int mask, out NavMeshData? data, out NavSpot spot)
    {
        // data stays null unless a point was found, which is why callers use data! after a true
        // result.
        data = null; spot = default;
        float best = float.MaxValue;
        foreach (var d in datas)
        {
            if (agentType != AnyAgentType && d.agentTypeID != agentType) continue;
            // The two limits fall back separately, and for each mesh anew, since meshes can have
            // different snap distances.
            float mh = maxH < 0 ? d.SnapHorizontal : maxH, mv = maxV < 0 ? d.SnapVertical : maxV;
            if (!d.grid.Nearest(p, mh, mv, mask, out var s)) continue;
            float dist = Vector3.Distance(p, s.point);
            if (dist < best) { best = dist; data = d; spot = s; }
        }
        return data != null;
    }

    /// <summary>
    /// Without filter costs this hands out the world's own array, not a copy, so callers must not
    /// write to it.
    /// </summary>
    public float[] Costs(float[]? filterCosts) => filterCosts ?? areaCosts;
}

/// <summary>Queries on the navigation meshes of the current host.</summary>
public static class NavMesh
{
    /// <summary>
    /// A mask has one bit per area, so -1, with all 32 bits set, allows every area. A larger
    /// AreaCount would no longer fit an int mask.
    /// </summary>
    public const int AllAreas = -1;
    public const int AreaCount = 32;

    private static NavMeshWorld World => NavMeshWorld.Current;

    public static NavMeshDataInstance AddNavMeshData(NavMeshData data)
    {
        var w = World; w.Add(data);
        return new NavMeshDataInstance(w, data);
    }

    public static void RemoveNavMeshData(NavMeshDataInstance instance) => instance.Remove();
    public static void RemoveNavMeshData(NavMeshData data) => World.Remove(data);
    /// <summary>
    /// Raises the version once however many meshes go, and not at all when there were none.
    /// </summary>
    public static void RemoveAllNavMeshData() { var w = World; if (w.datas.Count > 0) { w.datas.Clear(); w.dataVersion++; } }

    public static int GetAreaFromName(string areaName)
    {
        // The match is case-sensitive; if two areas share a name, the lower index is returned.
        var names = World.areaNames;
        for (int i = 0; i < names.Length; i++) if (names[i] == areaName) return i;
        return -1;
    }

    /// <summary>Names an area (0-2 are Walkable, Not Walkable and Jump); the game adds its own.</summary>
    public static void SetAreaName(int area, string name) => World.areaNames[CheckArea(area)] = name;
    public static string? GetAreaName(int area) => World.areaNames[CheckArea(area)];
    public static float GetAreaCost(int areaIndex) => World.areaCosts[CheckArea(areaIndex)];
    /// <summary>
    /// The floor keeps costs above zero, in line with the lowest factor FindPath allows in its
    /// heuristic.
    /// </summary>
    public static void SetAreaCost(int areaIndex, float cost) => World.areaCosts[CheckArea(areaIndex)] = MathF.Max(1e-3f, cost);

    /// <summary>
    /// Each access by index goes through here, so a bad area throws before an array is touched.
    /// </summary>
    private static int CheckArea(int a) => a is >= 0 and < AreaCount ? a : throw new ArgumentOutOfRangeException(nameof(a), a, "area index 0-31");

    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path) =>
        CalculatePath(sourcePosition, targetPosition, NavMeshWorld.AnyAgentType, areaMask, null, path);

    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, NavMeshQueryFilter filter, NavMeshPath path) =>
        CalculatePath(sourcePosition, targetPosition, filter.agentTypeID, filter.areaMask, filter.Costs, path);

    internal static bool CalculatePath(Vector3 source, Vector3 target, int agentType, int mask, float[]? costs, NavMeshPath path)
    {
        // The reset comes first, so an early return leaves an empty, invalid path rather than the
        // result of an earlier call.
        path.list.Clear();
        path.status = NavMeshPathStatus.PathInvalid;
        var w = World;
        if (!Finite(source) || !Finite(target)) return false;
        if (!w.Locate(source, -1, -1, agentType, mask, out var data, out var start)) return false;
        // The target is looked up just on the mesh that holds the source, so a path never leads
        // from one mesh to another, even where the target is closer to a different one.
        if (!data!.grid.Nearest(target, data.SnapHorizontal, data.SnapVertical, mask, out var goal)) return false;
        path.status = data.grid.FindPath(start, goal, target, mask, w.Costs(costs), path.list);
        if (path.status == NavMeshPathStatus.PathInvalid) path.list.Clear();
        // A partial path also counts as success; callers that need to arrive must look at
        // path.status.
        return path.status != NavMeshPathStatus.PathInvalid;
    }

    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask) =>
        Sample(sourcePosition, out hit, maxDistance, NavMeshWorld.AnyAgentType, areaMask);

    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, NavMeshQueryFilter filter) =>
        Sample(sourcePosition, out hit, maxDistance, filter.agentTypeID, filter.areaMask);

    private static bool Sample(Vector3 p, out NavMeshHit hit, float maxDistance, int agentType, int mask)
    {
        hit = default;
        // Negative distances must stop here, because Locate would read them as a request for the
        // snap distance. The negated test also turns away NaN.
        if (!Finite(p) || !(maxDistance >= 0)) return false;
        if (!World.Locate(p, maxDistance, maxDistance, agentType, mask, out var data, out var spot)) return false;
        float d = Vector3.Distance(p, spot.point);
        // Locate limits horizontal and vertical distance separately. With maxDistance 1, a point
        // 0.9 across and 0.9 up passes there but is about 1.27 away, so it is rejected here.
        if (d > maxDistance) return false;
        hit = new NavMeshHit { position = spot.point, normal = Vector3.UnitY, distance = d, mask = 1 << data!.grid.area[spot.span], hit = true };
        return true;
    }

    /// <summary>True when the straight walk from source to target over the mesh is stopped by an edge.</summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask) =>
        Raycast(sourcePosition, targetPosition, out hit, NavMeshWorld.AnyAgentType, areaMask);

    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, NavMeshQueryFilter filter) =>
        Raycast(sourcePosition, targetPosition, out hit, filter.agentTypeID, filter.areaMask);

    internal static bool Raycast(Vector3 source, Vector3 target, out NavMeshHit hit, int agentType, int mask)
    {
        // A source that is not finite or not near a mesh counts as blocked on the spot: the result
        // is true, with the hit at the source and distance 0.
        hit = new NavMeshHit { position = source, distance = 0, hit = true };
        if (!Finite(source) || !Finite(target)) return true;
        if (!World.Locate(source, -1, -1, agentType, mask, out var data, out var spot)) return true;
        return data!.grid.Raycast(spot, target, mask, out hit);
    }

    public static bool FindClosestEdge(Vector3 sourcePosition, out NavMeshHit hit, int areaMask) =>
        FindClosestEdge(sourcePosition, out hit, NavMeshWorld.AnyAgentType, areaMask);

    public static bool FindClosestEdge(Vector3 sourcePosition, out NavMeshHit hit, NavMeshQueryFilter filter) =>
        FindClosestEdge(sourcePosition, out hit, filter.agentTypeID, filter.areaMask);

    internal static bool FindClosestEdge(Vector3 source, out NavMeshHit hit, int agentType, int mask)
    {
        // Unlike Raycast, a source without a mesh gives false and an empty hit.
        hit = default;
        if (!Finite(source) || !World.Locate(source, -1, -1, agentType, mask, out var data, out var spot)) return false;
        return data!.grid.ClosestEdge(spot, mask, out hit);
    }

    /// <summary>The walkable surface as triangles (debug drawing).</summary>
    public static NavMeshTriangulation CalculateTriangulation()
    {
        var v = new List<Vector3>(); var i = new List<int>(); var a = new List<int>();
        // The meshes append to the same lists, so indices run through the combined vertices; areas
        // has one entry per triangle, not per vertex.
        foreach (var d in World.datas) d.grid.Triangulate(v, i, a);
        return new NavMeshTriangulation { vertices = v.ToArray(), indices = i.ToArray(), areas = a.ToArray() };
    }

    /// <summary>
    /// NaN and infinity have no grid column, so queries test for them before coordinates are cast
    /// to cell numbers.
    /// </summary>
    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
