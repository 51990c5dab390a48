/*
 * Fills a grid with textured boxes, moving spheres and particle jets to put load on the renderer.
 * Build places everything once, and two environment variables set how many buildings and movers
 * there are. Afterwards Circler moves the camera in LateUpdate, while each Bob moves itself in
 * Update and picks its mesh by distance, so it measures against where the camera was left on the
 * frame before.
 */
using System.Numerics;
using Cityborne.Engine;

namespace Cityborne.Content.Demos;

/// <summary>
/// The street look at scale, for the frame-rate benchmark: 3,000 buildings, 200 moving objects and
/// about 2,000 live particles under a camera circling above the blocks.
/// </summary>
public static class RenderStress
{
    [DemoScene("RenderStress")]
    public static void Build(Scene scene)
    {
        ContentLook.SetUpLook(80f, 320f);
        ContentLook.Sun();

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.farClipPlane = 340f;
        cam.AddComponent<Circler>();
        cam.AddComponent<FrameRateMeter>().label = "RenderStress";

        Color[] walls = [new(0.86f, 0.76f, 0.58f), new(0.70f, 0.36f, 0.29f), new(0.45f, 0.51f, 0.58f), new(0.32f, 0.58f, 0.58f), new(0.92f, 0.88f, 0.78f), new(0.33f, 0.34f, 0.37f)];
        var facades = walls.Select((w, i) => RenderDemo.FacadeMaterial(w, i)).ToArray();
        var ground = new Material(Shader.standard) { color = new Color(0.25f, 0.25f, 0.27f) };
        ContentLook.Ground(Box(new Vector3(0, -0.05f, 0), new Vector3(1200, 0.1f, 1200), ground));

        // 55 x 55 lots with streets between them: 3,000 buildings.
        var rng = new System.Random(5);
        int placed = 0;
        // An unset or unreadable value gives 3000. Zero or less places none, and the grid stops at
        // 55 x 55 = 3025 whatever is asked.
        int count = int.TryParse(Environment.GetEnvironmentVariable("STRESS_BUILDINGS"), out var n) ? n : 3000;
        for (int gx = 0; gx < 55 && placed < count; gx++)
            for (int gz = 0; gz < 55 && placed < count; gz++)
            {
                float h = 6f + (float)rng.NextDouble() * 30f;
                var size = new Vector3(12f, h, 12f);
                // Lots are 20 apart and boxes 12 wide, which leaves streets of 8. Subtracting 27
                // centres the grid, so it runs from -540 to 540. Half the height lifts each box to
                // stand on the ground.
                Box(new Vector3((gx - 27) * 20f, h * 0.5f, (gz - 27) * 20f), size, facades[rng.Next(facades.Length)]);
                placed++;
            }

        var orb = new Material(Shader.emissive) { color = new Color(1f, 0.6f, 0.2f) };
        var coarse = new MeshBuilder();
        coarse.AddSphere(Vector3.Zero, 0.5f, 8, 6);
        var coarseSphere = coarse.ToMesh("Sphere (far)");
        int movers = int.TryParse(Environment.GetEnvironmentVariable("STRESS_MOVERS"), out var mv) ? mv : 200;
        for (int i = 0; i < movers; i++)
        {
            var s = GameObject.CreatePrimitive(PrimitiveType.Sphere);
            s.GetComponent<MeshRenderer>()!.sharedMaterial = orb;
            var mover = s.AddComponent<Bob>();
            // Takes the primitive's own mesh as the detailed one before Bob starts swapping; the
            // coarse sphere is a single mesh shared by all movers.
            mover.near = s.GetComponent<MeshFilter>()!.sharedMesh;
            mover.far = coarseSphere;
            // Rows of 20: number 45 is column 5, row 2, giving x = -40 and z = -50. Each row's z
            // is an odd multiple of 10, the middle of a street.
            mover.origin = new Vector3((i % 20 - 10) * 10f + 10f, 8f, (i / 20 - 5) * 20f + 10f);
            mover.phase = i * 0.37f;
        }
        var spray = new Material(Shader.unlitTransparent) { name = "Spray" };
        for (int i = 0; i < 8; i++)
        {
            var jet = new GameObject("Jet");
            jet.transform.position = new Vector3((i % 4 - 1.5f) * 40f, 0.5f, (i / 4 - 0.5f) * 40f);
            jet.transform.rotation = Quat.Euler(-90f, 0f, 0f);
            var ps = jet.AddComponent<ParticleSystem>();
            ps.SetRandomSeed((uint)i);
            ps.shapeType = ParticleSystemShapeType.Cone;
            ps.shapeAngle = 15f;
            ps.startSpeed = new MinMaxCurve(6f, 9f);
            ps.startLifetime = new MinMaxCurve(1.4f, 1.8f);
            ps.startSize = new MinMaxCurve(0.3f, 0.5f);
            ps.gravityModifier = 1f;
            ps.rateOverTime = 160f;
            // A jet holds at most 160 x 1.8 = 288 particles, just under this cap, and about 256 on
            // average, so eight jets give roughly 2,000.
            ps.maxParticles = 300;
            ps.material = spray;
        }
    }

    private static GameObject Box(Vector3 centre, Vector3 size, Material m)
    {
        var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
        // These boxes are only for drawing, so the colliders go at once and thousands of them
        // never burden physics.
        foreach (var col in go.GetComponents<Collider>()) EngineObject.DestroyImmediate(col);
        go.transform.position = centre;
        go.transform.localScale = size;
        go.GetComponent<MeshRenderer>()!.sharedMaterial = m;
        return go;
    }

    private sealed class Circler : Script
    {
        protected override void LateUpdate()
        {
            // One circle takes about 52 seconds. At height 45 the camera clears the tallest
            // building, which is under 36.
            float a = Time.time * 0.12f;
            transform.position = new Vector3(MathF.Sin(a) * 120f, 45f, MathF.Cos(a) * 120f);
            transform.LookAt(new Vector3(0, 5, 0));
        }
    }

    /// <summary>Bobs about its origin; beyond <see cref="farDistance"/> (times the LOD bias) it draws a sphere of a tenth the vertices.</summary>
    private sealed class Bob : Script
    {
        public Vector3 origin;
        public float phase;
        public Mesh? near, far;
        public float farDistance = 35f;
        private MeshFilter? filter;

        protected override void Update()
        {
            transform.position = origin + new Vector3(MathF.Sin(Time.time + phase) * 4f, MathF.Sin(Time.time * 2f + phase), MathF.Cos(Time.time + phase) * 4f);
            // Without a main camera the sphere still moves but keeps its current mesh.
            if (Camera.main is not { } cam) return;
            filter ??= GetComponent<MeshFilter>();
            // A LOD bias of 2 moves the switch from 35 to 70 units.
            bool isFar = Vector3.Distance(cam.transform.position, transform.position) > farDistance * QualitySettings.lodBias;
            filter!.sharedMesh = isFar ? far : near;
        }
    }
}
