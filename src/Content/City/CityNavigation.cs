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
    public static readonly Bounds NavBounds = new(new Vector3(0, 60f, -10f), new Vector3(660f, 136f, 640f));

    public static NavMeshBuildSettings HumanSettings => NavMeshBuildSettings.Default with { agentTypeID = HumanAgent, cellSize = 0.5f, cellHeight = 0.1f };
    public static NavMeshBuildSettings CarSettings => NavMeshBuildSettings.Default with
    {
        agentTypeID = CarAgent, agentRadius = 1.2f, agentHeight = 2f, agentClimb = 0.3f, cellSize = 1f, cellHeight = 0.1f,
    };

    public static (NavMeshDataInstance human, NavMeshDataInstance car) Bake(CityLayout layout) => Add(BakeInBackground(layout));

    /// <summary>
    /// Starts both bakes on worker threads: they read only the layout, so the scene goes on being built
    /// meanwhile (the bakes are most of a city's loading time). Hand the result to <see cref="Add"/>.
    /// </summary>
    public static Task<(NavMeshData human, NavMeshData car)> BakeInBackground(CityLayout layout)
    {
        NavMesh.SetAreaName(WaterArea, "Water");
        var human = Task.Run(() => NavMeshBuilder.Build(HumanSources(layout), HumanSettings, NavBounds));
        var car = Task.Run(() => NavMeshBuilder.Build(CarSources(layout), CarSettings, NavBounds));
        return Task.WhenAll(human, car).ContinueWith(_ => (human.Result, car.Result), TaskContinuationOptions.ExecuteSynchronously);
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
