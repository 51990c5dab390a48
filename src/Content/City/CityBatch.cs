using System.Numerics;
using Cityborne.Engine;

namespace Cityborne.Content.City;

/// <summary>What a batched piece belongs to: always drawn, near detail, or the simplified far version.</summary>
public enum CityGroup { Ground, Near, Far }

/// <summary>
/// Static geometry merged per sector, group and material, so a sector costs one draw per material.
/// Near and far groups of a sector hang under their own roots for the distance switch.
/// </summary>
public sealed class CityBatch
{
    private readonly Dictionary<(int sector, CityGroup group, Material mat), MeshBuilder> builders = new();
    /// <summary>Per near builder: where each owner's run of vertices starts, in order.</summary>
    private readonly Dictionary<MeshBuilder, List<(int owner, int start)>> owners = new();

    /// <summary>
    /// The building whose near geometry goes in next (its index), or -1 for the city's own. Each building's
    /// vertices are remembered per merged mesh, so <see cref="CityFades"/> can draw it alone and leave it out.
    /// </summary>
    public int Owner = -1;

    public MeshBuilder For(Vector3 at, CityGroup group, Material m, Color tint)
    {
        // Ground is always drawn: it merges over 2 × 2 sectors to save draw calls.
        int sector = CitySectors.Clamped(at.X, at.Z);
        if (group == CityGroup.Ground) sector = CitySectors.GroundChunk(sector);
        var key = (sector, group, m);
        if (!builders.TryGetValue(key, out var mb)) builders[key] = mb = new MeshBuilder();
        mb.color = tint;
        if (group == CityGroup.Near) NoteOwner(mb);
        return mb;
    }

    private void NoteOwner(MeshBuilder mb)
    {
        if (!owners.TryGetValue(mb, out var runs)) owners[mb] = runs = new();
        if (runs.Count > 0 && runs[^1].owner == Owner) return;
        if (runs.Count > 0 && runs[^1].start == mb.VertexCount) runs.RemoveAt(runs.Count - 1); // an empty run
        if (runs.Count == 0 || runs[^1].owner != Owner) runs.Add((Owner, mb.VertexCount));
    }

    /// <summary>An axis-aligned box whose faces tile their texture every <paramref name="tile"/> metres.</summary>
    public void Box(CityGroup group, Material m, Vector3 centre, Vector3 size, Color tint, float tile = 0f, bool top = true, bool bottom = false)
    {
        var mb = For(centre, group, m, tint);
        AddBox(mb, centre, size, tile, top, bottom);
    }

    public static void AddBox(MeshBuilder mb, Vector3 c, Vector3 size, float tile, bool top = true, bool bottom = false)
    {
        Vector3 h = size * 0.5f;
        Vector2 U(float a, float b) => tile > 0 ? new Vector2(a / tile, b / tile) : Vector2.One;
        mb.AddQuad(c + new Vector3(0, 0, h.Z), Vector3.UnitZ, Vector3.UnitY, h.X, h.Y, U(size.X, size.Y));
        mb.AddQuad(c - new Vector3(0, 0, h.Z), -Vector3.UnitZ, Vector3.UnitY, h.X, h.Y, U(size.X, size.Y));
        mb.AddQuad(c + new Vector3(h.X, 0, 0), Vector3.UnitX, Vector3.UnitY, h.Z, h.Y, U(size.Z, size.Y));
        mb.AddQuad(c - new Vector3(h.X, 0, 0), -Vector3.UnitX, Vector3.UnitY, h.Z, h.Y, U(size.Z, size.Y));
        if (top) mb.AddQuad(c + new Vector3(0, h.Y, 0), Vector3.UnitY, Vector3.UnitZ, h.X, h.Z, U(size.X, size.Z));
        if (bottom) mb.AddQuad(c - new Vector3(0, h.Y, 0), -Vector3.UnitY, Vector3.UnitZ, h.X, h.Z, U(size.X, size.Z));
    }

    /// <summary>Walls only, their uvs counted in texture repeats of cellW × cellH metres (window grids line up at corners).</summary>
    public void Walls(CityGroup group, Material m, Vector3 bottomCentre, Vector3 size, Color tint, float repeatW, float repeatH)
    {
        var mb = For(bottomCentre, group, m, tint);
        Vector3 h = size * 0.5f, c = bottomCentre + new Vector3(0, h.Y, 0);
        var uz = new Vector2(size.X / repeatW, size.Y / repeatH);
        var ux = new Vector2(size.Z / repeatW, size.Y / repeatH);
        mb.AddQuad(c + new Vector3(0, 0, h.Z), Vector3.UnitZ, Vector3.UnitY, h.X, h.Y, uz);
        mb.AddQuad(c - new Vector3(0, 0, h.Z), -Vector3.UnitZ, Vector3.UnitY, h.X, h.Y, uz);
        mb.AddQuad(c + new Vector3(h.X, 0, 0), Vector3.UnitX, Vector3.UnitY, h.Z, h.Y, ux);
        mb.AddQuad(c - new Vector3(h.X, 0, 0), -Vector3.UnitX, Vector3.UnitY, h.Z, h.Y, ux);
    }

    /// <summary>A flat quad facing up (markings, water beds, roofs), its texture repeating every <paramref name="tile"/> metres (0: once).</summary>
    public void Flat(CityGroup group, Material m, Vector3 centre, float sizeX, float sizeZ, Color tint, float tile = 0f)
    {
        var mb = For(centre, group, m, tint);
        mb.AddQuad(centre, Vector3.UnitY, Vector3.UnitZ, sizeX * 0.5f, sizeZ * 0.5f, tile > 0 ? new Vector2(sizeX / tile, sizeZ / tile) : default);
    }

    /// <summary>Appends a mesh's triangles, placed by <paramref name="world"/>, keeping its vertex colours.</summary>
    public static void Append(MeshBuilder mb, Mesh m, Matrix4x4 world)
    {
        var v = m.vertices; var n = m.normals; var col = m.colors; var t = m.triangles;
        int start = mb.VertexCount;
        for (int i = 0; i < v.Length; i++)
        {
            mb.color = i < col.Length ? col[i] : Color.white;
            mb.AddVertex(Vector3.Transform(v[i], world), Vector3.Normalize(Vector3.TransformNormal(n[i], world)), Vector2.Zero);
        }
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vector3 a = Vector3.Transform(v[t[i]], world), b = Vector3.Transform(v[t[i + 1]], world), c = Vector3.Transform(v[t[i + 2]], world);
            mb.AddTriangle(start + t[i], start + t[i + 1], start + t[i + 2], Vector3.Cross(b - a, c - a));
        }
    }

    /// <summary>Takes in everything <paramref name="other"/> holds (the city's own, no owner), so both emit as one mesh per sector and material.</summary>
    public void Absorb(CityBatch other)
    {
        int owner = Owner;
        Owner = -1;
        foreach (var ((sector, group, mat), mb) in other.builders)
        {
            if (mb.VertexCount == 0) continue;
            if (!builders.TryGetValue((sector, group, mat), out var into)) builders[(sector, group, mat)] = into = new MeshBuilder();
            if (group == CityGroup.Near) NoteOwner(into);
            Append(into, mb.ToMesh(), Matrix4x4.Identity);
        }
        other.builders.Clear();
        other.owners.Clear();
        Owner = owner;
    }

    /// <summary>
    /// Makes the scene objects: one per sector, group and material, under the sector roots. The buildings'
    /// runs in the near meshes go to <paramref name="fades"/>.
    /// </summary>
    public void Emit(CitySectorRoots roots, Func<CityGroup, int> layerOf, CityFades? fades = null)
    {
        foreach (var ((sector, group, mat), mb) in builders)
        {
            if (mb.VertexCount == 0) continue;
            var go = new GameObject($"{mat.name} {group}") { layer = layerOf(group) };
            go.transform.SetParent(roots.Root(sector, group), false);
            var filter = go.AddComponent<MeshFilter>();
            filter.sharedMesh = mb.ToMesh(go.name);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.sharedMaterial = mat;
            // Streets, pavements and water beds lie under everything: they take shadows and throw none.
            if (group == CityGroup.Ground) renderer.shadowCastingMode = ShadowCastingMode.Off;
            if (fades != null && owners.TryGetValue(mb, out var runs) && runs.Exists(r => r.owner >= 0))
            {
                for (int i = 0; i < runs.Count; i++)
                {
                    int end = i + 1 < runs.Count ? runs[i + 1].start : mb.VertexCount;
                    if (runs[i].owner >= 0 && end > runs[i].start) fades.AddRun(runs[i].owner, filter, runs[i].start, end);
                }
            }
        }
        builders.Clear();
        owners.Clear();
    }
}

/// <summary>The root objects of every sector's groups.</summary>
public sealed class CitySectorRoots
{
    private readonly GameObject city;
    private readonly Dictionary<(int, CityGroup), Transform> roots = new();

    public CitySectorRoots(GameObject city) { this.city = city; }

    public Transform Root(int sector, CityGroup group)
    {
        if (roots.TryGetValue((sector, group), out var t)) return t;
        var go = new GameObject($"Sector {sector} {group}");
        go.transform.SetParent(city.transform, false);
        roots[(sector, group)] = go.transform;
        return go.transform;
    }

    public Transform Root(Vector3 at, CityGroup group) => Root(CitySectors.Clamped(at.X, at.Z), group);

    public IEnumerable<(int sector, CityGroup group, Transform root)> All => roots.Select(kv => (kv.Key.Item1, kv.Key.Item2, kv.Value));
}
