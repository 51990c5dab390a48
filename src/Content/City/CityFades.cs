using System.Numerics;
using Cityborne.Engine;
using Game.Character;

namespace Cityborne.Content.City;

/// <summary>
/// Lets the camera fade single buildings of the merged city. A building has no renderer of its own, so
/// when the camera asks to see through one, it gets a stand-in: a copy of the building's near geometry, one
/// object per material, which the camera's transparency fades like any other object. While the stand-in
/// is out, the sector meshes it came from draw without the building's triangles (each such mesh is
/// rebuilt once when the fade starts and once when it ends). Once every piece of the stand-in has faded
/// back, the building returns to its meshes and the stand-in goes.
/// </summary>
public sealed class CityFades : Script
{
    /// <summary>One merged near mesh with buildings in it.</summary>
    private sealed class Merged(MeshFilter filter)
    {
        public readonly MeshFilter Filter = filter;
        public readonly List<(int owner, int start, int end)> Runs = new();
        public readonly HashSet<int> Hidden = new();
        /// <summary>The whole mesh's data, copied the first time one of its buildings is faded.</summary>
        public int[]? Triangles;
        public Vector3[]? Vertices, Normals;
        public Vector2[]? Uvs;
        public Color[]? Colors;
        public int[]? VertexOwner;
    }

    private sealed class StandIn(GameObject root, GameObject[] pieces)
    {
        public readonly GameObject Root = root;
        public readonly GameObject[] Pieces = pieces;
    }

    private readonly Dictionary<MeshFilter, Merged> merged = new();
    private readonly Dictionary<int, List<(Merged mesh, int start, int end)>> byBuilding = new();
    private readonly Dictionary<int, StandIn> standIns = new();
    private readonly List<int> returned = new();

    /// <summary>The buildings being drawn by a stand-in now.</summary>
    public IReadOnlyCollection<int> Faded => standIns.Keys;
    public bool IsFaded(int building) => standIns.ContainsKey(building);
    public GameObject? StandInOf(int building) => standIns.TryGetValue(building, out var s) ? s.Root : null;

    /// <summary>Notes that vertices [start, end) of the mesh on <paramref name="filter"/> belong to a building.</summary>
    public void AddRun(int building, MeshFilter filter, int start, int end)
    {
        if (!merged.TryGetValue(filter, out var m)) merged[filter] = m = new Merged(filter);
        m.Runs.Add((building, start, end));
        if (!byBuilding.TryGetValue(building, out var list)) byBuilding[building] = list = new();
        list.Add((m, start, end));
    }

    /// <summary>The stand-in's pieces for the camera to fade; the building leaves its meshes on the first call.</summary>
    public IReadOnlyList<GameObject> Fade(int building)
    {
        if (standIns.TryGetValue(building, out var s)) return s.Pieces;
        if (!byBuilding.TryGetValue(building, out var runs)) return Array.Empty<GameObject>();
        var root = new GameObject($"Building {building} (faded)");
        root.transform.SetParent(transform, false);
        var pieces = new List<GameObject>();
        foreach (var group in runs.GroupBy(r => r.mesh.Filter.GetComponent<MeshRenderer>()!.sharedMaterial!))
        {
            var piece = new GameObject(group.Key.name) { layer = group.First().mesh.Filter.gameObject.layer };
            piece.transform.SetParent(root.transform, false);
            piece.AddComponent<MeshFilter>().sharedMesh = Copy(group, $"{root.name} {group.Key.name}");
            piece.AddComponent<MeshRenderer>().sharedMaterial = group.Key;
            pieces.Add(piece);
        }
        foreach (var m in runs.Select(r => r.mesh).Distinct())
        {
            m.Hidden.Add(building);
            Rebuild(m);
        }
        s = new StandIn(root, pieces.ToArray());
        standIns[building] = s;
        return s.Pieces;
    }

    /// <summary>Puts the building back into its meshes and drops the stand-in.</summary>
    public void Return(int building)
    {
        if (!standIns.Remove(building, out var s)) return;
        foreach (var m in byBuilding[building].Select(r => r.mesh).Distinct())
        {
            m.Hidden.Remove(building);
            Rebuild(m);
        }
        Destroy(s.Root);
    }

    protected override void LateUpdate()
    {
        if (standIns.Count == 0) return;
        var fading = TransparencyManager.Instance;
        returned.Clear();
        foreach (var (building, s) in standIns)
            if (fading == null || !Array.Exists(s.Pieces, p => fading.IsFading(p))) returned.Add(building);
        foreach (var b in returned) Return(b);
    }

    private static void Load(Merged m)
    {
        if (m.Triangles != null) return;
        var mesh = m.Filter.sharedMesh!;
        m.Triangles = mesh.triangles;
        m.Vertices = mesh.vertices;
        m.Normals = mesh.normals;
        m.Uvs = mesh.uv;
        m.Colors = mesh.colors;
        m.VertexOwner = new int[m.Vertices.Length];
        Array.Fill(m.VertexOwner, -1);
        foreach (var (owner, start, end) in m.Runs) Array.Fill(m.VertexOwner, owner, start, end - start);
    }

    /// <summary>The merged mesh without the triangles of its hidden buildings (all of them when none is hidden).</summary>
    private static void Rebuild(Merged m)
    {
        Load(m);
        var all = m.Triangles!;
        if (m.Hidden.Count == 0)
        {
            m.Filter.sharedMesh!.triangles = all;
            return;
        }
        var kept = new List<int>(all.Length);
        for (int i = 0; i + 2 < all.Length; i += 3)
        {
            if (m.Hidden.Contains(m.VertexOwner![all[i]])) continue;
            kept.Add(all[i]); kept.Add(all[i + 1]); kept.Add(all[i + 2]);
        }
        m.Filter.sharedMesh!.triangles = kept.ToArray();
    }

    /// <summary>One mesh of the runs' vertices and the triangles among them.</summary>
    private static Mesh Copy(IEnumerable<(Merged mesh, int start, int end)> runs, string name)
    {
        var mb = new List<Vector3>(); var nb = new List<Vector3>(); var ub = new List<Vector2>(); var cb = new List<Color>();
        var tris = new List<int>();
        foreach (var (m, start, end) in runs)
        {
            Load(m);
            int offset = mb.Count - start;
            for (int v = start; v < end; v++)
            {
                mb.Add(m.Vertices![v]);
                nb.Add(v < m.Normals!.Length ? m.Normals[v] : Vector3.UnitY);
                ub.Add(v < m.Uvs!.Length ? m.Uvs[v] : Vector2.Zero);
                cb.Add(v < m.Colors!.Length ? m.Colors[v] : Color.white);
            }
            var all = m.Triangles!;
            for (int i = 0; i + 2 < all.Length; i += 3)
            {
                int a = all[i];
                if (a < start || a >= end) continue;
                tris.Add(a + offset); tris.Add(all[i + 1] + offset); tris.Add(all[i + 2] + offset);
            }
        }
        var mesh = new Mesh(name);
        mesh.SetData(mb.ToArray(), tris.ToArray(), nb.ToArray(), ub.ToArray(), cb.ToArray());
        return mesh;
    }
}

/// <summary>
/// On a sector's collider group: which building or tree each box or crown stands for, so the camera can
/// fade what it sees through.
/// </summary>
public sealed class CityFadeSource : Script, ICameraFadeSource
{
    public CityFades? Fades;
    private readonly Dictionary<Collider, int> buildings = new();
    private readonly Dictionary<Collider, GameObject[]> objects = new();

    public void AddBuilding(Collider c, int building) => buildings[c] = building;
    public void AddObject(Collider c, GameObject go) => objects[c] = [go];

    public int BuildingOf(Collider c) => buildings.TryGetValue(c, out var b) ? b : -1;

    public bool CanFade(Collider collider) => objects.ContainsKey(collider) || (Fades != null && buildings.ContainsKey(collider));

    public IReadOnlyList<GameObject> FadeTargets(Collider collider)
    {
        if (objects.TryGetValue(collider, out var list)) return list;
        if (Fades != null && buildings.TryGetValue(collider, out var b)) return Fades.Fade(b);
        return Array.Empty<GameObject>();
    }
}
