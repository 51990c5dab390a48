using System.Numerics;

namespace Cityborne.Engine.Tests.Navigation;

/// <summary>
/// A 40 m floor split at z = 0 by a wall with two gaps (x 4..6 and -10..-8); an island 3 m high
/// (x -15..-9, z 9..15) with a too-steep ramp on its east side; a 0.3 m step (x 10..14, z 8..12);
/// a "Jump" patch flush with the floor (x -13..-7, z -13..-7).
/// </summary>
internal static class NavFixture
{
    public const int Jump = 2;

    public static List<NavMeshBuildSource> Sources()
    {
        var s = new List<NavMeshBuildSource>
        {
            NavMeshBuildSource.Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40)),
            NavMeshBuildSource.Box(new Vector3(-15, 1.5f, 0), new Vector3(10, 3, 0.5f)),
            NavMeshBuildSource.Box(new Vector3(-2, 1.5f, 0), new Vector3(12, 3, 0.5f)),
            NavMeshBuildSource.Box(new Vector3(13, 1.5f, 0), new Vector3(14, 3, 0.5f)),
            NavMeshBuildSource.Box(new Vector3(-12, 1.5f, 12), new Vector3(6, 3, 6)),
            NavMeshBuildSource.Box(new Vector3(12, 0.15f, 10), new Vector3(4, 0.3f, 4)),
            NavMeshBuildSource.Box(new Vector3(-10, -0.05f, -10), new Vector3(6, 0.1f, 6), area: Jump),
        };
        // Ramp rising 3 m over 2 m (56 degrees) up to the island's east face.
        var v = new[] { new Vector3(-7, 0, 11), new Vector3(-9, 3, 11), new Vector3(-9, 3, 13), new Vector3(-7, 0, 13) };
        s.Add(NavMeshBuildSource.Triangles(v, [0, 1, 2, 0, 2, 3]));
        return s;
    }

    public static NavMeshData Bake() =>
        NavMeshBuilder.Build(Sources(), NavMeshBuildSettings.Default, new Bounds(new Vector3(0, 2, 0), new Vector3(44, 10, 44)));

    public static NavMeshData AddBaked()
    {
        var d = Bake();
        NavMesh.AddNavMeshData(d);
        return d;
    }

    public static Vector3[] Path(Vector3 from, Vector3 to, int mask = NavMesh.AllAreas)
    {
        var p = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(from, to, mask, p));
        Assert.Equal(NavMeshPathStatus.PathComplete, p.status);
        return p.corners;
    }

    /// <summary>x where the polyline crosses z = 0 (the wall line); NaN when it never does.</summary>
    public static float CrossingX(Vector3[] c)
    {
        for (int i = 0; i + 1 < c.Length; i++)
        {
            var a = c[i]; var b = c[i + 1];
            if ((a.Z < 0) == (b.Z < 0)) continue;
            return a.X + (b.X - a.X) * (0 - a.Z) / (b.Z - a.Z);
        }
        return float.NaN;
    }

    public static float Length(Vector3[] c) { float l = 0; for (int i = 0; i + 1 < c.Length; i++) l += Vector3.Distance(c[i], c[i + 1]); return l; }
}
