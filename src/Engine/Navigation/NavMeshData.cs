/*
 * Keeps one baked grid with the settings and bounds it was baked from, and stores it in a binary
 * stream. Save writes the header, settings, bounds and grid in a fixed order with no field names,
 * and Load reads them back in the same order, so the two and FileVersion have to change together.
 * NavMeshDataInstance ties such data to the world it was added to, so a holder can check that it
 * is still there or remove it.
 */
using System.Numerics;

namespace Cityborne.Engine;

/// <summary>A baked navigation mesh for one agent type; added to the world with <see cref="NavMesh.AddNavMeshData(NavMeshData)"/>.</summary>
public sealed class NavMeshData
{
    private const int FileMagic = 0x4E41564D; // "NAVM"
    private const int FileVersion = 2;
    internal readonly NavGrid grid;

    public NavMeshBuildSettings settings { get; }
    public int agentTypeID => settings.agentTypeID;
    public Bounds sourceBounds { get; }
    /// <summary>Number of walkable rectangles in the path graph.</summary>
    public int polygonCount => grid.rects.Count(r => r.alive);

    internal NavMeshData(NavGrid grid, NavMeshBuildSettings settings, Bounds bounds)
    {
        this.grid = grid; this.settings = settings; sourceBounds = bounds;
    }

    /// <summary>How far from the mesh a query end point may lie and still be snapped onto it.</summary>
    internal float SnapHorizontal => settings.agentRadius * 2f + grid.cs * 2f;
    /// <summary>
    /// The floor of 1 keeps the vertical reach usable for small agents: a height of 0.5 still snaps
    /// within 1, while a height of 2 gives 2.
    /// </summary>
    internal float SnapVertical => MathF.Max(settings.agentHeight, 1f);

    public void Save(Stream stream)
    {
        using var bw = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        bw.Write(FileMagic); bw.Write(FileVersion);
        var s = settings;
        bw.Write(s.agentTypeID); bw.Write(s.agentRadius); bw.Write(s.agentHeight); bw.Write(s.agentSlope); bw.Write(s.agentClimb);
        bw.Write(s.cellSize); bw.Write(s.cellHeight); bw.Write(s.tileSize);
        WriteV(bw, sourceBounds.center); WriteV(bw, sourceBounds.extents);
        grid.Write(bw);
    }

    public static NavMeshData Load(Stream stream)
    {
        using var br = new BinaryReader(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        // The version is read only once the magic matches; a mismatch in either stops the load
        // before any setting is read.
        if (br.ReadInt32() != FileMagic || br.ReadInt32() != FileVersion) throw new InvalidDataException("not a navigation data file of this version");
        // Initialisers run in the order written, so these reads must keep the order of the writes
        // in Save.
        var s = new NavMeshBuildSettings
        {
            agentTypeID = br.ReadInt32(), agentRadius = br.ReadSingle(), agentHeight = br.ReadSingle(), agentSlope = br.ReadSingle(),
            agentClimb = br.ReadSingle(), cellSize = br.ReadSingle(), cellHeight = br.ReadSingle(), tileSize = br.ReadInt32(),
        };
        var b = new Bounds { center = ReadV(br), extents = ReadV(br) };
        return new NavMeshData(NavGrid.Read(br), s, b);
    }

    public void Save(string path) { using var f = File.Create(path); Save(f); }
    public static NavMeshData Load(string path) { using var f = File.OpenRead(path); return Load(f); }

    private static void WriteV(BinaryWriter bw, Vector3 v) { bw.Write(v.X); bw.Write(v.Y); bw.Write(v.Z); }
    private static Vector3 ReadV(BinaryReader br) => new(br.ReadSingle(), br.ReadSingle(), br.ReadSingle());
}

/// <summary>Handle of added navigation data; <see cref="Remove"/> takes it out of the world again.</summary>
public readonly struct NavMeshDataInstance
{
    internal readonly NavMeshWorld? world;
    internal readonly NavMeshData? data;
    internal NavMeshDataInstance(NavMeshWorld world, NavMeshData data) { this.world = world; this.data = data; }
    /// <summary>
    /// A default handle has neither world nor data, so it reports false here and its Remove does
    /// nothing.
    /// </summary>
    public bool valid => world != null && data != null && world.Contains(data);
    public void Remove() { if (world != null && data != null) world.Remove(data); }
}
