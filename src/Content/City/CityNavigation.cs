using System.Numerics;
using Cityborne.Engine;

namespace Cityborne.Content.City;

/// <summary>
/// Bakes the city's navigation from the layout: people walk the streets, sidewalks, plazas, park and
/// roofs (buildings are solid, their tops open), swim in the "Water" area; cars keep to the roads.
/// </summary>
public static class CityNavigation
{
    public const int HumanAgent = 0, CarAgent = 1, WaterArea = 3;
    /// <summary>The streets and the ground just past the ring (the outskirts beyond are scenery), from the sea's edge up.</summary>
    public static readonly Bounds NavBounds = new(
        new Vector3(CityPlan.Extent.Center.X, 60f, (CityPlan.SeaEdge - 10f + CityPlan.ZLines[^1] + 30f) * 0.5f),
        new Vector3(CityPlan.XLines[^1] - CityPlan.XLines[0] + 60f, 136f, CityPlan.ZLines[^1] + 30f - CityPlan.SeaEdge + 10f));

    public static NavMeshBuildSettings HumanSettings => NavMeshBuildSettings.Default with { agentTypeID = HumanAgent, cellSize = 0.5f, cellHeight = 0.1f };
    public static NavMeshBuildSettings CarSettings => NavMeshBuildSettings.Default with
    {
        agentTypeID = CarAgent, agentRadius = 1.2f, agentHeight = 2f, agentClimb = 0.3f, cellSize = 1f, cellHeight = 0.1f,
    };

    /// <summary>Bumped whenever the city's sources change meaning while their geometry stays the same.</summary>
    public const int BakeVersion = 2;

    /// <summary>
    /// Cached bakes live in the user's data folder: the install folder may be read-only, and a cache is
    /// the player's machine's own (rebuilt when missing), not content to ship.
    /// </summary>
    public static string CacheFolder => Path.Combine(UserPaths.DataFolder, "cache");

    /// <summary>
    /// Named by the file format too, so builds of two formats on one machine do not take turns baking over
    /// each other's file; the older format's file goes once this one is written.
    /// </summary>
    public static string CachePath(string folder, int seed) => Path.Combine(folder, $"navigation-{Seed(seed)}-{NavMeshCache.FormatVersion}.bin");

    private static string LegacyPath(string folder, int seed) => Path.Combine(folder, $"navigation-{Seed(seed)}.bin");

    private static string Seed(int seed) => seed.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static (NavMeshDataInstance human, NavMeshDataInstance car) Bake(CityLayout layout) => Add(BakeInBackground(layout));

    /// <summary>
    /// Starts loading (or, without a valid cache, baking) both meshes on worker threads: they read only the
    /// layout, so the scene goes on being built meanwhile. Hand the result to <see cref="Add"/>.
    /// </summary>
    public static Task<(NavMeshData human, NavMeshData car)> BakeInBackground(CityLayout layout, string? cacheFolder = null)
    {
        NavMesh.SetAreaName(WaterArea, "Water");
        string folder = cacheFolder ?? CacheFolder;
        // The save runs on past the result, so the scene need not wait for the file; it reads only the
        // grid arrays, which carving never touches.
        return Task.Run(() => LoadSpans.Time("city navigation (worker)", () => LoadOrBake(layout, folder, save => Task.Run(save))));
    }

    /// <summary>The cached meshes of this layout when the cache in <paramref name="cacheFolder"/> matches it; else a fresh bake, saved there.</summary>
    public static (NavMeshData human, NavMeshData car) LoadOrBake(CityLayout layout, string cacheFolder) => LoadOrBake(layout, cacheFolder, save => save());

    private static (NavMeshData human, NavMeshData car) LoadOrBake(CityLayout layout, string cacheFolder, Action<Action> runSave)
    {
        var (human, car) = (HumanSources(layout), CarSources(layout));
        var key = CacheKey(layout, human, car);
        string path = CachePath(cacheFolder, layout.Seed);
        if (NavMeshCache.TryLoad(path, key, 2) is { } cached) return (cached[0], cached[1]);
        var baked = BakeFresh(human, car);
        runSave(() =>
        {
            if (!NavMeshCache.Save(path, key, [baked.human, baked.car])) return;
            try { File.Delete(LegacyPath(cacheFolder, layout.Seed)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        });
        return baked;
    }

    public static NavMeshCacheKey CacheKey(CityLayout layout, List<NavMeshBuildSource> human, List<NavMeshBuildSource> car) =>
        new(layout.Seed, BakeVersion, NavMeshCache.HashInputs([(human, HumanSettings, NavBounds), (car, CarSettings, NavBounds)]));

    /// <summary>Bakes both meshes side by side, never touching the cache.</summary>
    public static (NavMeshData human, NavMeshData car) BakeFresh(List<NavMeshBuildSource> human, List<NavMeshBuildSource> car)
    {
        var carBake = Task.Run(() => NavMeshBuilder.Build(car, CarSettings, NavBounds));
        var humanMesh = NavMeshBuilder.Build(human, HumanSettings, NavBounds);
        return (humanMesh, carBake.GetAwaiter().GetResult());
    }

    /// <summary>Waits for the bakes and adds both meshes to the current host's navigation.</summary>
    public static (NavMeshDataInstance human, NavMeshDataInstance car) Add(Task<(NavMeshData human, NavMeshData car)> bake)
    {
        var (human, car) = bake.GetAwaiter().GetResult();
        return (NavMesh.AddNavMeshData(human), NavMesh.AddNavMeshData(car));
    }

    public static List<NavMeshBuildSource> HumanSources(CityLayout layout)
    {
        var s = new List<NavMeshBuildSource>();
        foreach (var solid in CitySolids.All(layout))
            switch (solid.Kind)
            {
                // Buildings are solid masses whose tops are walkable roofs.
                case SolidKind.Road or SolidKind.Ground or SolidKind.Building:
                    s.Add(NavMeshBuildSource.Box(solid.Center, solid.Size)); break;
                case SolidKind.RoofProp or SolidKind.Fixture:
                    s.Add(NavMeshBuildSource.Obstacle(solid.Center, solid.Size, Quaternion.Identity)); break;
                case SolidKind.Water:
                    // Swimmers float at the surface: a water patch clipped to the baked area.
                    var top = solid.Center + new Vector3(0, solid.Size.Y * 0.5f - 0.15f, 0);
                    var size = new Vector3(MathF.Min(solid.Size.X, NavBounds.size.X), 0.3f, solid.Size.Z);
                    s.Add(NavMeshBuildSource.Box(top, size, WaterArea)); break;
            }
        foreach (var p in layout.Props)
            if (p.Kind == PropKind.Kiosk) s.Add(NavMeshBuildSource.Obstacle(p.Position + new Vector3(0, 1.3f, 0), new Vector3(3.6f, 2.6f, 3.6f), Quaternion.Identity));
        foreach (var m in layout.Metro) s.Add(NavMeshBuildSource.Obstacle(m.Position + new Vector3(0, 1.3f, 0), new Vector3(4f, 2.6f, 5.6f), Quaternion.Identity));
        return s;
    }

    public static List<NavMeshBuildSource> CarSources(CityLayout layout) =>
        CitySolids.All(layout).Where(s => s.Kind == SolidKind.Road).Select(s => NavMeshBuildSource.Box(s.Center, s.Size)).ToList();
}
