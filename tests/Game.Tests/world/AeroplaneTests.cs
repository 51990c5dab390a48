/*
 * Steps a headless engine host to check that an aeroplane moves through its nodes in array order,
 * wraps from the last to the first and faces its direction of flight.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Cityborne.Game.Tests.world;

public class AeroplaneTests
{
    [Fact]
    public void The_aeroplane_flies_its_loop_node_by_node_at_its_speed_and_starts_over()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var nodes = new[] { new Vector3(0f, 100f, 50f), new Vector3(50f, 100f, 50f), new Vector3(50f, 100f, 0f) }
            .Select(p => { var t = new GameObject("Node").transform; t.position = p; return t; }).ToArray();
        var plane = new GameObject("Aeroplane").AddComponent<AeroplaneEnvMoveHandler>();
        plane.transform.position = new Vector3(0f, 100f, 0f);
        plane.MoveNodes = nodes;
        plane.speed = 20f;
        // At speed 20, a 0.1 s step covers 2 units, hence Z = 2 on the way to node 0.
        host.Step(0.1f);
        Assert.Equal(2f, plane.transform.position.Z, 2);
        var visited = new List<int>();
        // Three legs of 50 units at 2 per step bring the target back to node 0 after about 75
        // steps.
        for (int i = 0; i < 200; i++)
        {
            host.Step(0.1f);
            if (visited.Count == 0 || visited[^1] != plane.currentPoint) visited.Add(plane.currentPoint);
        }
        Assert.Equal([0, 1, 2, 0], visited.Take(4));
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, plane.transform.rotation), Vector3.Normalize(nodes[plane.currentPoint].position - plane.transform.position)) > 0.5f,
            "it does not face where it flies");
    }
}
