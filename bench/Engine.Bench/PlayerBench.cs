/*
 * Builds the scene once, runs 25 steps with no input and 25 more with the "Vertical" axis held at
 * 1, then times blocks of 100 steps and reports the median block divided by 100.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;

namespace Cityborne.Engine.Bench;

/// <summary>One running hero and 100 idle humanoids on flat ground: motor, animator and physics per frame.</summary>
public sealed class PlayerBench : IBenchmark
{
    public string Name => "player";

    public IEnumerable<BenchResult> Run()
    {
        using var host = new EngineHost();
        GameLayers.Apply(host);
        var ground = new GameObject("Ground") { layer = 8 };
        // The box is 1 high and centred at -0.5, so its top lies at y = 0, the height the
        // characters are built at.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);

        var stick = VirtualInput.RegisterAxis("Vertical");
        var hero = PlayerBuilder.Build(Vector3.Zero, Quaternion.Identity);
        for (int i = 0; i < 100; i++)
        {
            // Rows of ten, 3 apart: i = 37 stands at x = -29, z = 19.
            var idle = PlayerBuilder.Build(new Vector3(-50f + (i % 10) * 3f, 0f, 10f + (i / 10) * 3f), Quaternion.Identity);
            idle.Remote = true;
        }
        const float dt = 0.02f;
        host.Run(25, dt);
        stick.Update(1f);
        host.Run(25, dt);

        var ms = Measure.MedianMs(5, () => { for (int i = 0; i < 100; i++) host.Step(dt); }) / 100.0;
        yield return new BenchResult("1 running hero + 100 idle humanoids, one frame (one physics step)", ms, "ms", 1);
    }
}
