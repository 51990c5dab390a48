/*
 * Builds a scene of primitives, bakes it with NavMeshBuilder and asks NavMesh where one can walk.
 * The floor and wall should shape the mesh, while the trigger zone and the crate with a Rigidbody
 * should leave no walkable top.
 */
using System.Numerics;

namespace Cityborne.Engine.Tests.Navigation;

public class NavWiringTests : IDisposable
{
    private readonly EngineHost host = new() { RethrowExceptions = true };
    /// <summary>
    /// Mesh data is held by the static NavMesh, so it is taken out before the host goes.
    /// </summary>
    public void Dispose() { NavMesh.RemoveAllNavMeshData(); host.Dispose(); }

    [Fact]
    public void Baking_from_the_scene_walks_on_static_colliders_and_around_walls_but_not_on_triggers_or_bodies()
    {
        var floor = GameObject.CreatePrimitive(PrimitiveType.Cube);
        floor.transform.localScale = new Vector3(20, 0.2f, 20);
        var wall = GameObject.CreatePrimitive(PrimitiveType.Cube);
        wall.transform.position = new Vector3(0, 1, 0);
        // The wall reaches z = ±8 on a floor that ends at ±10, leaving 2 m to pass at either end.
        wall.transform.localScale = new Vector3(1, 2, 16);
        var zone = new GameObject("zone").AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.transform.position = new Vector3(6, 3, 6);
        zone.size = new Vector3(4, 0.2f, 4);
        var crate = GameObject.CreatePrimitive(PrimitiveType.Cube);
        crate.transform.position = new Vector3(-6, 3, -6);
        crate.AddComponent<Rigidbody>();

        var settings = NavMeshBuildSettings.Default;
        settings.cellSize = 0.25f;
        var data = NavMeshBuilder.BuildFromScene(settings, new Bounds(Vector3.Zero, new Vector3(24, 10, 24)), -1);
        NavMesh.AddNavMeshData(data);

        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-5, 0.1f, 0), new Vector3(5, 0.1f, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Contains(path.corners, c => MathF.Abs(c.Z) > 7.5f); // around the end of the wall
        // The zone's top is at 3.1 and the floor's at 0.1, so a hit above 2 could only be the
        // zone.
        Assert.False(NavMesh.SamplePosition(new Vector3(6, 3.1f, 6), out var onTrigger, 0.3f, NavMesh.AllAreas) && onTrigger.position.Y > 2f);
        Assert.False(NavMesh.SamplePosition(new Vector3(-6, 3.5f, -6), out var onCrate, 0.3f, NavMesh.AllAreas) && onCrate.position.Y > 2f);
    }
}
