/*
 * Times two pieces of per-frame work that need no window. Each method builds its own host and
 * scene, takes the median of 50 runs after warm-up and returns one result. Run yields them lazily,
 * so the culling host is disposed before the particle host is made. Scene building stays outside
 * the timed lambdas.
 */
using System.Numerics;

namespace Cityborne.Engine.Bench;

/// <summary>Headless halves of drawing: culling a city's renderers for one camera and simulating particles.</summary>
public sealed class RenderBench : IBenchmark
{
    public string Name => "render";

    public IEnumerable<BenchResult> Run()
    {
        yield return Culling();
        yield return Particles();
    }

    private static BenchResult Culling()
    {
        using var host = new EngineHost();
        // A fixed seed, so repeated runs cull the same city.
        var rng = new System.Random(1);
        var materials = Enumerable.Range(0, 12).Select(i => Material.Lit(Color.HSVToRGB(i / 12f, 0.5f, 0.8f))).ToArray();
        var glass = new Material(Shader.transparent) { color = new Color(1, 1, 1, 0.4f) };
        for (int i = 0; i < 5000; i++)
        {
            var go = GameObject.CreatePrimitive(i % 3 == 0 ? PrimitiveType.Cylinder : PrimitiveType.Cube);
            go.transform.position = new Vector3(rng.Next(-400, 400), rng.Next(0, 40), rng.Next(-400, 400));
            go.transform.localScale = new Vector3(4, 10 + rng.Next(30), 4);
            // Every 50th object is glass, 100 of the 5,000, so both the opaque and the transparent
            // list get work.
            go.GetComponent<MeshRenderer>()!.sharedMaterial = i % 50 == 0 ? glass : materials[i % materials.Length];
        }
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 20, -50);
        cam.farClipPlane = 500f;
        var world = RenderWorld.For(host);
        var culling = new CameraCulling();
        int frame = 0;
        double ms = Measure.MedianMs(50, () =>
        {
            // A turning camera, as in play: transforms stay put, so bounds come from the cache.
            cam.transform.rotation = Quat.Euler(10, frame * 7 % 360, 0);
            // The rotation above used the old frame number; the cull and the visibility update
            // must share the new one. At 7 degrees a run, the 53 runs sweep just over a full turn,
            // ending at 364 % 360 = 4 degrees.
            culling.Cull(cam, world, ++frame);
            CameraCulling.UpdateVisibility(world, frame);
        });
        // The kept count is that of the last heading only, while the time is the median over the
        // headings.
        return new BenchResult($"cull 5,000 renderers for one camera ({culling.opaque.Count + culling.transparent.Count} kept)", ms, "ms", 2.0);
    }

    private static BenchResult Particles()
    {
        using var host = new EngineHost();
        var go = new GameObject("ps");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.SetRandomSeed(5);
        ps.maxParticles = 10_000;
        // The 53 runs simulate under one second, so no particle reaches this age, and with a zero
        // rate none is added. Each run therefore works on the same number of particles.
        ps.startLifetime = 1000f;
        ps.rateOverTime = 0f;
        ps.gravityModifier = 1f;
        ps.drag = 0.1f;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.colorOverLifetime = new Gradient(Color.white, Color.clear);
        go.SetActive(true);
        ps.Emit(10_000);
        double ms = Measure.MedianMs(50, () => ps.Simulate(1f / 60f, withChildren: false, restart: false, fixedTimeStep: false));
        return new BenchResult($"simulate 10,000 particles one frame ({ps.particleCount} live)", ms, "ms", 2.0);
    }
}
