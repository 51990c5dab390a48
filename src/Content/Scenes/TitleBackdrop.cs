/*
 * Builds a procedural toy city and a camera that circles it. Build sets up light and sky, then the
 * city, then the camera, and returns that camera. City draws its random choices from one seeded
 * generator, which it also lends to WindowTexture, so the order of draws is part of the layout.
 * Once built, only SlowOrbit moves: its Update advances the angle and Place turns that into a
 * pose.
 */
using Game.GlobalComponent;
using System.Numerics;
using Cityborne.Engine;

namespace Cityborne.Content;

/// <summary>
/// A small toy city at golden hour seen by a slowly circling camera: the backdrop of the splash,
/// the menu and the benchmark. Built from boxes with window-grid facades, so it costs little to draw.
/// </summary>
public static class TitleBackdrop
{
    /// <summary>
    /// Also used for the sky's ground colour and the fog, so distant geometry fades into the sky
    /// without a visible edge.
    /// </summary>
    public static readonly Color Horizon = new(0.98f, 0.8f, 0.62f, 1f);
    public static readonly Color Zenith = new(0.18f, 0.3f, 0.58f, 1f);

    private static readonly Color[] Facades =
    [
        new(0.84f, 0.74f, 0.58f, 1f), // sand
        new(0.66f, 0.33f, 0.27f, 1f), // brick
        new(0.42f, 0.47f, 0.55f, 1f), // slate
        new(0.28f, 0.52f, 0.52f, 1f), // teal
        new(0.9f, 0.86f, 0.76f, 1f),  // cream
        new(0.3f, 0.31f, 0.34f, 1f),  // charcoal
    ];

    /// <summary>Lights, sky, ground, a block grid and the orbiting main camera.</summary>
    public static Camera Build(int seed = 7, float orbitRadius = 58f, float orbitHeight = 30f, float degreesPerSecond = 3f)
    {
        LightAndSky();
        City(seed, 4, 14f);
        var cam = new GameObject("Main Camera") { tag = GameTags.MainCamera };
        var camera = cam.AddComponent<Camera>();
        camera.farClipPlane = 300f;
        camera.fieldOfView = 50f;
        var orbit = cam.AddComponent<SlowOrbit>();
        orbit.radius = orbitRadius; orbit.height = orbitHeight; orbit.degreesPerSecond = degreesPerSecond;
        // Poses the camera before the first Update and replaces the orbit's initial 20° angle with
        // 0.
        orbit.Place(0f);
        cam.AddComponent<AudioListener>();
        return camera;
    }

    public static void LightAndSky()
    {
        // Must come first, or it would undo the settings below.
        RenderSettings.Reset();
        RenderSettings.skyHorizonColor = Horizon;
        RenderSettings.skyZenithColor = Zenith;
        RenderSettings.skyGroundColor = Horizon;
        RenderSettings.ambientLight = new Color(0.42f, 0.46f, 0.6f, 1f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = Horizon;
        // From the default orbit the far road edge is about 125 m away, so it is roughly 60%
        // fogged. The ground is fully fogged at 170 m, well before the 300 m far clip could cut it
        // visibly.
        RenderSettings.fogStartDistance = 60f;
        RenderSettings.fogEndDistance = 170f;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.shadows = LightShadows.Soft;
        sun.color = new Color(1f, 0.88f, 0.7f, 1f);
        sun.intensity = 1.15f;
        sun.transform.rotation = Quat.Euler(38f, 35f, 0f);
        RenderSettings.sun = sun;
    }

    /// <summary>A square of blocks, (2n+1)² cells of <paramref name="cell"/> metres, roads between them.</summary>
    public static void City(int seed, int n, float cell)
    {
        var rng = new System.Random(seed);
        var root = new GameObject("City");
        float size = 2000f;
        Box(root, "Ground", new Vector3(0, -0.05f, 0), new Vector3(size, 0.1f, size), Lit(new Color(0.5f, 0.6f, 0.42f, 1f)));
        var asphalt = Lit(new Color(0.2f, 0.21f, 0.23f, 1f));
        var walk = Lit(new Color(0.72f, 0.69f, 0.64f, 1f));
        var roofMat = Lit(new Color(0.24f, 0.25f, 0.27f, 1f));
        float span = (2 * n + 1) * cell;
        // Roads run on cell borders, one more than there are cells: n = 4 and cell = 14 give ten
        // lines each way, from -63 to 63.
        for (int i = -n; i <= n + 1; i++)
        {
            float p = (i - 0.5f) * cell;
            Box(root, "Road", new Vector3(p, 0.01f, 0), new Vector3(4f, 0.04f, span), asphalt);
            // Raised 2 mm above the other direction so the surfaces don't flicker where they
            // cross.
            Box(root, "Road", new Vector3(0, 0.012f, p), new Vector3(span, 0.04f, 4f), asphalt);
        }
        // ToArray makes each texture once, and takes its random draws before any building's.
        var facadeMats = Facades.Select(c => new Material(Shader.standard) { color = Color.white, mainTexture = WindowTexture(c, rng) }).ToArray();
        for (int x = -n; x <= n; x++)
            for (int z = -n; z <= n; z++)
            {
                var centre = new Vector3(x * cell, 0, z * cell);
                Box(root, "Block", centre + new Vector3(0, 0.08f, 0), new Vector3(cell - 4f, 0.16f, cell - 4f), walk);
                if (x == 0 && z == 0) continue; // a plaza in the middle
                float dist = MathF.Sqrt(x * x + z * z);
                // The upper bound is exclusive, so this gives one or two buildings.
                int count = rng.Next(1, 3);
                for (int k = 0; k < count; k++)
                {
                    float w = 4f + (float)rng.NextDouble() * 4f, d = 4f + (float)rng.NextDouble() * 4f;
                    // Heights fall off from the centre. At dist 1 the range is 17 to 37.5 m,
                    // including the 12 m bonus for the eight cells around the plaza; at a corner,
                    // dist 5.66, it is about 5 to 9.2 m.
                    float h = 5f + (float)rng.NextDouble() * MathF.Max(4f, 24f - dist * 3.5f) + (dist < 2f ? 12f : 0f);
                    var off = count == 1 ? Vector3.Zero : new Vector3(k == 0 ? -2.2f : 2.2f, 0, (float)rng.NextDouble() * 3f - 1.5f);
                    // A copy per building, because the tiling set below depends on its size.
                    var mat = new Material(facadeMats[rng.Next(facadeMats.Length)]);
                    mat.mainTexture!.wrapMode = TextureWrapMode.Repeat;
                    // One texture repeat covers about 3 m, never less than one repeat: w = 6 and h
                    // = 24 give 2 by 8.
                    mat.mainTextureScale = new Vector2(MathF.Max(1f, w / 3f), MathF.Max(1f, h / 3f));
                    // Half the height lifts the base to the pavement's top at 0.16.
                    var pos = centre + off + new Vector3(0, h * 0.5f + 0.16f, 0);
                    Box(root, "Building", pos, new Vector3(w, h, d), mat);
                    Box(root, "Roof", pos + new Vector3(0, h * 0.5f + 0.2f, 0), new Vector3(w + 0.4f, 0.4f, d + 0.4f), roofMat);
                    if (rng.NextDouble() < 0.4)
                        Box(root, "Tank", pos + new Vector3(w * 0.2f, h * 0.5f + 1.2f, 0), new Vector3(1.4f, 1.8f, 1.4f), roofMat);
                }
            }
    }

    public static Material Lit(Color c) => new(Shader.standard) { color = c };

    public static GameObject Box(GameObject parent, string name, Vector3 position, Vector3 size, Material material)
    {
        var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
        go.name = name;
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = position;
        go.transform.localScale = size;
        go.GetComponent<MeshRenderer>()!.sharedMaterial = material;
        return go;
    }

    /// <summary>One storey of one bay: the facade colour around a glass pane, a few panes lit warm.</summary>
    private static Texture2D WindowTexture(Color facade, System.Random rng)
    {
        const int s = 32;
        var t = new Texture2D(s, s, "Facade") { wrapMode = TextureWrapMode.Repeat };
        var glass = new Color(0.2f, 0.27f, 0.36f, 1f);
        var lit = new Color(1f, 0.85f, 0.55f, 1f);
        // Drawn once per texture, so all windows of a facade are lit or unlit together.
        bool warm = rng.NextDouble() < 0.3;
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                bool pane = x >= 6 && x < 26 && y >= 8 && y < 28;
                // Unlit glass takes on more facade colour towards the top; the three darker bottom
                // rows form a ledge at each storey.
                var c = pane ? (warm ? lit : Color.Lerp(glass, facade, y / 90f)) : facade * (y < 3 ? 0.85f : 1f);
                // Scaling the facade colour scales its alpha too, so opacity is restored here.
                c.a = 1f;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }
}

/// <summary>Circles the scene's centre slowly, looking at it; on real time, so it also turns in a pause.</summary>
public sealed class SlowOrbit : Script
{
    public float radius = 58f;
    public float height = 30f;
    public float degreesPerSecond = 3f;
    public Vector3 target = new(0, 2f, 0);
    private float angle = 20f;

    protected override void Update()
    {
        angle += degreesPerSecond * Time.unscaledDeltaTime;
        Place(angle);
    }

    /// <summary>
    /// Stores the angle, so Update carries on from here. 0° is on the target's +Z side and 90° on
    /// +X; height is measured from the target, not the ground.
    /// </summary>
    public void Place(float degrees)
    {
        angle = degrees;
        float a = degrees * Mathf.Deg2Rad;
        transform.position = target + new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        transform.LookAt(target);
    }
}
