/*
 * Builds a street block from primitives, generated meshes and textures painted in code. Build sets
 * the look and the two shared materials first, because Tinted and Lamp read them, then lays the
 * roads, the two building rows and the single showpieces. Layout and windows are drawn from fixed
 * seeds, so a run repeats the same street. Once the scene runs, DemoDolly and DemoOrbit place the
 * camera and the orb from the clock alone. RenderStress borrows FacadeMaterial for its own
 * buildings.
 */
using System.Numerics;
using Cityborne.Engine;

namespace Cityborne.Content.Demos;

/// <summary>
/// A lit street block at golden hour: facades with window grids, a lamp, a fountain of particles,
/// a rope line between roofs, a glowing orb with a trail, a sign sprite, world text, a glass
/// shelter and fog into a gradient sky, seen from a slowly moving camera.
/// </summary>
public static class RenderDemo
{
    [DemoScene("RenderDemo")]
    public static void Build(Scene scene)
    {
        // One generator feeds both the row layout and the Building calls, so adding or removing a
        // single draw changes every building after it.
        var rng = new System.Random(7);
        SetUpLook();
        // These static fields start out null and must be filled before the first Building or Lamp
        // call.
        plain = Lit(Color.white);
        plain.name = "Plain";
        lampGlow = new Material(Shader.emissive) { color = new Color(1f, 0.9f, 0.65f), name = "Lamp glow" };

        ContentLook.Sun();

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.farClipPlane = 400f;
        camGo.transform.position = new Vector3(3.5f, 9.5f, -8f);
        camGo.AddComponent<DemoDolly>();
        camGo.AddComponent<FrameRateMeter>().label = "RenderDemo";

        var asphalt = Lit(new Color(0.23f, 0.23f, 0.25f));
        var sidewalk = Lit(new Color(0.74f, 0.71f, 0.66f));
        var grass = Lit(new Color(0.36f, 0.62f, 0.28f));
        var white = Unlit(new Color(0.92f, 0.92f, 0.9f));
        var yellow = Unlit(new Color(0.95f, 0.78f, 0.2f));
        var charcoal = Lit(new Color(0.2f, 0.21f, 0.23f));

        ContentLook.Ground(Box("Ground", new Vector3(0, -0.05f, 60), new Vector3(400, 0.1f, 400), grass));
        ContentLook.Ground(Box("Road", new Vector3(0, 0.01f, 60), new Vector3(12, 0.02f, 400), asphalt));
        // Its top is at 0.022 against 0.02 for the road, and that small step keeps the two
        // surfaces from flickering where they cross. The markings at 0.03 lie above both.
        ContentLook.Ground(Box("Cross road", new Vector3(0, 0.012f, 40), new Vector3(400, 0.02f, 12), asphalt));
        for (int side = -1; side <= 1; side += 2)
        {
            // Spans 6 to 13 from the street's middle, so it fills the strip between the road edge
            // and the building fronts.
            ContentLook.Ground(Box("Sidewalk", new Vector3(side * 9.5f, 0.08f, 60), new Vector3(7, 0.16f, 400), sidewalk));
            ContentLook.Ground(Box("Kerb", new Vector3(side * 6.1f, 0.1f, 60), new Vector3(0.25f, 0.2f, 400), charcoal));
        }
        // Dashes 3 long, one every 6. The cross road covers z 34 to 46, so the dashes at 38 and 44
        // are left out.
        for (int z = -40; z < 200; z += 6)
            if (z < 33 || z > 47) ContentLook.Ground(Box("Marking", new Vector3(0, 0.03f, z), new Vector3(0.18f, 0.01f, 3f), yellow));
        // Eight stripes from x = -4.4 to 4.35, ending at z = 33.5, just short of the cross road.
        for (int i = 0; i < 8; i++) ContentLook.Ground(Box("Crossing", new Vector3(-4.4f + i * 1.25f, 0.03f, 32f), new Vector3(0.6f, 0.01f, 3f), white));

        // Two rows of buildings, varied in height and colour.
        var facadeMaterials = ContentLook.Facades.Select((c, i) => FacadeMaterial(c, i)).ToArray();
        var roofMaterial = Lit(new Color(0.3f, 0.3f, 0.32f));
        for (int side = -1; side <= 1; side += 2)
        {
            float z = -20f;
            while (z < 190f)
            {
                float depth = 10f + (float)rng.NextDouble() * 8f;
                // Keeps the cross road free. With z = 30 and depth 12 the lot would reach 42, so
                // the row jumps to 46 and draws a new depth. The jump cannot repeat, because z <
                // 46 is then false.
                if (z < 46 && z + depth > 34) { z = 46; continue; }
                float width = 10f + (float)rng.NextDouble() * 6f;
                // Lots beyond z = 60 can reach 47 high, nearer ones 31, so the skyline rises in
                // the distance.
                float height = 9f + (float)rng.NextDouble() * (z > 60 ? 38f : 22f);
                // Puts the street wall at 13 whatever the width: a building 12 wide is centred at
                // 19 and spans 13 to 25.
                var centre = new Vector3(side * (13f + width * 0.5f), 0, z + depth * 0.5f);
                Building(centre, new Vector3(width, height, depth), facadeMaterials[rng.Next(facadeMaterials.Length)], roofMaterial, rng);
                z += depth + 1.5f + (float)rng.NextDouble() * 2f;
            }
        }

        // Lamps along both sidewalks.
        for (int z = -24; z < 120; z += 16)
            for (int side = -1; side <= 1; side += 2)
                Lamp(new Vector3(side * 6.8f, 0, z), side, withLight: z == 8 && side == 1);

        // Sphere on a plinth and the fountain in the square at the crossing.
        Box("Plinth", new Vector3(-9f, 0.6f, 18f), new Vector3(1.6f, 1.2f, 1.6f), sidewalk);
        var ball = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        ball.name = "Ball";
        // The ball's radius is 0.8, so its lowest point is at 1.2, the top of the plinth.
        ball.transform.position = new Vector3(-9f, 2.0f, 18f);
        ball.transform.localScale = new Vector3(1.6f, 1.6f, 1.6f);
        ball.GetComponent<MeshRenderer>()!.sharedMaterial = Lit(new Color(0.18f, 0.62f, 0.66f));
        Fountain(new Vector3(9.5f, 0.16f, 20f));

        // A glass bus shelter (transparent) and a sign sprite above the sidewalk.
        Box("Shelter roof", new Vector3(-9.6f, 2.6f, 4f), new Vector3(1.8f, 0.1f, 4f), charcoal);
        var glass = new Material(Shader.transparent) { color = new Color(0.55f, 0.8f, 0.95f, 0.35f), name = "Glass" };
        Box("Shelter glass", new Vector3(-10.4f, 1.3f, 4f), new Vector3(0.06f, 2.5f, 3.9f), glass);

        var sign = new GameObject("Sign");
        sign.transform.position = new Vector3(7.6f, 4.2f, 12f);
        sign.transform.rotation = Quat.Euler(0f, 180f, 0f);
        var sr = sign.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.FromTexture(StarTexture());
        sign.transform.localScale = new Vector3(1.6f, 1.6f, 1.6f);

        var label = new GameObject("Shop label");
        label.transform.position = new Vector3(-13.2f, 5.2f, 22f);
        var tm = label.AddComponent<TextMesh>();
        tm.text = "КАФЕ  CAFÉ";
        tm.characterSize = 0.12f;
        tm.fontSize = 40;
        tm.color = new Color(1f, 0.86f, 0.35f);

        // A taut rope line between two roofs, sagging slightly, revealed by the line shader.
        var rope = new GameObject("Rope").AddComponent<LineRenderer>();
        const int ropePoints = 24;
        rope.positionCount = ropePoints;
        var a = new Vector3(-13f, 16f, 26f);
        var b = new Vector3(13f, 19f, 52f);
        for (int i = 0; i < ropePoints; i++)
        {
            // Dividing by one less than the point count makes the last t exactly 1, so the rope
            // ends on b. The cast avoids integer division, which would give 0 for all points but
            // the last.
            float t = i / (float)(ropePoints - 1);
            // 4t(1 - t) is 0 at both ends and 1 in the middle, so the rope hangs 3.5 below the
            // straight line there, at about y = 14 instead of 17.5.
            rope.SetPosition(i, Vector3.Lerp(a, b, t) + new Vector3(0, -3.5f * 4f * t * (1 - t), 0));
        }
        rope.startWidth = 0.22f; rope.endWidth = 0.12f;
        rope.startColor = new Color(0.7f, 1f, 1f); rope.endColor = new Color(0.2f, 0.85f, 1f, 0.9f);
        rope.sharedMaterial = new Material(Shader.line) { name = "Rope" };

        // A glowing orb circling the crossing, leaving a trail.
        var orb = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        orb.name = "Orb";
        orb.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        orb.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.emissive) { color = new Color(1f, 0.6f, 0.2f) };
        var orbit = orb.AddComponent<DemoOrbit>();
        orbit.centre = new Vector3(0, 3.2f, 24f);
        var trail = orb.AddComponent<TrailRenderer>();
        trail.time = 1.4f;
        trail.startWidth = 0.45f; trail.endWidth = 0f;
        trail.colorGradient = new Gradient(new Color(1f, 0.75f, 0.3f, 0.95f), new Color(1f, 0.3f, 0.1f, 0f));
        trail.sharedMaterial = new Material(Shader.additive) { name = "Trail" };
        trail.minVertexDistance = 0.15f;
    }

    internal static void SetUpLook() => ContentLook.SetUpLook(40f, 230f);

    // Props differ only by colour: one white material and a tint per renderer keep each kind one instanced draw.
    private static Material plain = null!, lampGlow = null!;

    private static GameObject Tinted(GameObject go, Color c)
    {
        // The colour goes on this renderer alone. Setting it on the shared material would recolour
        // every prop that uses it. The object must have a MeshRenderer, and whatever material it
        // had is replaced.
        var r = go.GetComponent<MeshRenderer>()!;
        r.sharedMaterial = plain;
        r.tint = c;
        return go;
    }

    internal static Material Lit(Color c) => ContentLook.Lit(c);
    private static Material Unlit(Color c) => ContentLook.Unlit(c);

    internal static GameObject Box(string name, Vector3 centre, Vector3 size, Material m)
    {
        // The cube is one unit wide, so its scale is its size in metres, and the position given is
        // its middle, not its base.
        var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
        go.name = name;
        go.transform.position = centre;
        go.transform.localScale = size;
        go.GetComponent<MeshRenderer>()!.sharedMaterial = m;
        return go;
    }

    /// <summary>Four by four window cells per texture, a few lit warm; the wall colour is baked in.</summary>
    internal static Material FacadeMaterial(Color wall, int seed)
    {
        const int cell = 32, cells = 4, size = cell * cells;
        // The seed alone decides the pattern, so the same wall colour and seed give the same
        // windows.
        var rng = new System.Random(100 + seed);
        var tex = new Texture2D(size, size, "facade") { wrapMode = TextureWrapMode.Repeat, filterMode = FilterMode.Trilinear };
        tex.Fill(wall);
        // Darkens the wall colour for the frame, then puts alpha back to 1 so that the scaling
        // cannot leave it see-through.
        var frame = wall * 0.78f; frame.a = 1f;
        for (int cy = 0; cy < cells; cy++)
            for (int cx = 0; cx < cells; cx++)
            {
                double roll = rng.NextDouble();
                // One roll picks the pane: below 0.18 lit, below 0.5 blue-grey, otherwise dark, so
                // on average 18, 32 and 50 percent. The same roll later keeps the sky highlight
                // off lit panes.
                Color pane = roll < 0.18 ? new Color(1f, 0.82f, 0.5f) : roll < 0.5 ? new Color(0.3f, 0.4f, 0.5f) : new Color(0.2f, 0.27f, 0.36f);
                // Only x 7 to 24 and y 7 to 27 of each 32 pixel cell are painted; the rest keeps
                // the wall colour from Fill.
                for (int y = 7; y < cell - 4; y++)
                    for (int x = 7; x < cell - 7; x++)
                    {
                        // Frame pixels are the two lowest rows, two columns on each side, and a
                        // crossbar at y = 18.
                        bool edge = y <= 8 || x <= 8 || x >= cell - 9 || y == cell / 2 + 2;
                        var c = edge ? frame : pane;
                        if (!edge && y > cell - 10 && roll >= 0.18) c = pane * 1.25f; // sky reflected in the top of the pane
                        c.a = 1f;
                        tex.SetPixel(cx * cell + x, cy * cell + y, c);
                    }
            }
        tex.Apply();
        return new Material(Shader.standard) { mainTexture = tex, name = "Facade" };
    }

    /// <summary>A building mesh whose wall uvs run in window cells (3 m by 3.2 m) so one facade material fits every size.</summary>
    private static void Building(Vector3 centre, Vector3 size, Material facade, Material roof, System.Random rng)
    {
        var mb = new MeshBuilder();
        Vector3 h = size * 0.5f;
        // Width over 3 gives windows, and over 4 gives texture repeats, as one texture holds four
        // windows. A wall 12 wide shows 4 windows in 1 repeat; 32 high gives 10 rows in 2.5
        // repeats. The 4 must match the cell count in FacadeMaterial, and values above 1 rely on
        // its Repeat wrap mode.
        var uvZ = new Vector2(size.X / 3f / 4f, size.Y / 3.2f / 4f);
        var uvX = new Vector2(size.Z / 3f / 4f, size.Y / 3.2f / 4f);
        // The mesh stands on its origin, with walls from 0 to full height. It has no top face; the
        // roof slab closes it.
        mb.AddQuad(new Vector3(0, h.Y, h.Z), Vector3.UnitZ, Vector3.UnitY, h.X, h.Y, uvZ);
        mb.AddQuad(new Vector3(0, h.Y, -h.Z), -Vector3.UnitZ, Vector3.UnitY, h.X, h.Y, uvZ);
        mb.AddQuad(new Vector3(h.X, h.Y, 0), Vector3.UnitX, Vector3.UnitY, h.Z, h.Y, uvX);
        mb.AddQuad(new Vector3(-h.X, h.Y, 0), -Vector3.UnitX, Vector3.UnitY, h.Z, h.Y, uvX);
        var go = new GameObject("Building");
        go.transform.position = centre;
        go.AddComponent<MeshFilter>().sharedMesh = mb.ToMesh("Building");
        go.AddComponent<MeshRenderer>().sharedMaterial = facade;

        // Roof slab with a rim, and a prop or two the rope could reach.
        Box("Roof", centre + new Vector3(0, size.Y + 0.15f, 0), new Vector3(size.X + 0.5f, 0.3f, size.Z + 0.5f), roof);
        Tinted(Box("AC unit", centre + new Vector3(((float)rng.NextDouble() - 0.5f) * size.X * 0.5f, size.Y + 0.9f, ((float)rng.NextDouble() - 0.5f) * size.Z * 0.5f), new Vector3(1.6f, 1.2f, 1.2f), plain), new Color(0.72f, 0.73f, 0.74f));
        // The tank's own code draws nothing, so each building uses four random numbers here with
        // or without one, and the later buildings stay the same.
        if (rng.NextDouble() < 0.5)
        {
            var tank = GameObject.CreatePrimitive(PrimitiveType.Cylinder);
            tank.name = "Water tank";
            tank.transform.position = centre + new Vector3(size.X * 0.2f, size.Y + 1.6f, -size.Z * 0.2f);
            tank.transform.localScale = new Vector3(2.2f, 1.3f, 2.2f);
            Tinted(tank, new Color(0.55f, 0.4f, 0.3f));
        }
        // A bright awning over the shop front that faces the street.
        float streetSide = -MathF.Sign(centre.X);
        var awningColours = new[] { new Color(0.9f, 0.25f, 0.2f), new Color(0.95f, 0.7f, 0.15f), new Color(0.2f, 0.6f, 0.35f), new Color(0.2f, 0.45f, 0.85f) };
        Tinted(Box("Awning", centre + new Vector3(streetSide * (h.X + 0.6f), 3.2f, 0), new Vector3(1.2f, 0.18f, size.Z * 0.7f), plain), awningColours[rng.Next(awningColours.Length)]);
    }

    /// <summary>
    /// side is the sign of the lamp's x. Arm and head are offset by its negative so that they reach
    /// over the road: a foot at 6.8 puts the head at 5.6. Only the lamp asked for gets a real
    /// light; the others just look bright through the emissive material.
    /// </summary>
    private static void Lamp(Vector3 foot, int side, bool withLight)
    {
        var pole = GameObject.CreatePrimitive(PrimitiveType.Cylinder);
        pole.name = "Lamp pole";
        pole.transform.position = foot + new Vector3(0, 2.6f, 0);
        pole.transform.localScale = new Vector3(0.16f, 2.6f, 0.16f);
        Tinted(pole, new Color(0.18f, 0.19f, 0.21f));
        Tinted(Box("Lamp arm", foot + new Vector3(-side * 0.6f, 5.15f, 0), new Vector3(1.3f, 0.1f, 0.12f), plain), new Color(0.18f, 0.19f, 0.21f));
        var head = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        head.name = "Lamp head";
        head.transform.position = foot + new Vector3(-side * 1.2f, 5.0f, 0);
        head.transform.localScale = new Vector3(0.45f, 0.3f, 0.45f);
        head.GetComponent<MeshRenderer>()!.sharedMaterial = lampGlow;
        if (withLight)
        {
            var l = head.AddComponent<Light>();
            l.type = LightType.Point;
            l.color = new Color(1f, 0.8f, 0.5f);
            l.intensity = 1.2f;
            l.range = 9f;
        }
    }

    private static void Fountain(Vector3 at)
    {
        var stone = Lit(new Color(0.78f, 0.75f, 0.7f));
        var basin = GameObject.CreatePrimitive(PrimitiveType.Cylinder);
        basin.name = "Basin";
        basin.transform.position = at + new Vector3(0, 0.3f, 0);
        basin.transform.localScale = new Vector3(3.6f, 0.3f, 3.6f);
        basin.GetComponent<MeshRenderer>()!.sharedMaterial = stone;
        var water = GameObject.CreatePrimitive(PrimitiveType.Cylinder);
        water.name = "Water";
        water.transform.position = at + new Vector3(0, 0.58f, 0);
        water.transform.localScale = new Vector3(3.2f, 0.02f, 3.2f);
        water.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.transparent) { color = new Color(0.15f, 0.5f, 0.55f, 0.75f) };

        var jet = new GameObject("Fountain jet");
        jet.transform.position = at + new Vector3(0, 0.7f, 0);
        jet.transform.rotation = Quat.Euler(-90f, 0f, 0f); // emission cones point along local +Z
        var ps = jet.AddComponent<ParticleSystem>();
        ps.SetRandomSeed(11);
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.shapeType = ParticleSystemShapeType.Cone;
        ps.shapeAngle = 12f;
        ps.shapeRadius = 0.15f;
        // With gravity near 9.8 a drop launched straight up at 6.5 to 8 falls back after about 1.3
        // to 1.6 seconds. The lifetimes below match that, so the spray fades out around the height
        // it started from.
        ps.startSpeed = new MinMaxCurve(6.5f, 8f);
        ps.startLifetime = new MinMaxCurve(1.3f, 1.7f);
        ps.startSize = new MinMaxCurve(0.18f, 0.32f);
        ps.startColor = new MinMaxGradient(new Color(0.75f, 0.9f, 1f, 0.9f), new Color(1f, 1f, 1f, 0.8f));
        ps.gravityModifier = 1f;
        ps.rateOverTime = 160f;
        // 160 a second for at most 1.7 seconds is about 272 alive, well under this cap. Raising
        // rate or lifetime far enough would make the cap limit the jet.
        ps.maxParticles = 600;
        ps.colorOverLifetime = new Gradient(new Color(1f, 1f, 1f, 1f), new Color(0.8f, 0.9f, 1f, 0f));
        ps.sizeOverLifetime = MinMaxCurve.Linear((0f, 0.6f), (1f, 1.4f));
        ps.material = new Material(Shader.unlitTransparent) { name = "Spray" };
    }

    private static Texture2D StarTexture()
    {
        const int s = 64;
        var t = new Texture2D(s, s, "star");
        var px = t.RawPixels;
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                // Maps pixel centres to -1 to 1, so columns 0 and 63 land at about -0.984 and
                // 0.984 and the shape stays symmetric.
                float dx = (x + 0.5f) / s * 2 - 1, dy = (y + 0.5f) / s * 2 - 1;
                float r = MathF.Sqrt(dx * dx + dy * dy), a = MathF.Atan2(dy, dx) + MathF.PI / 2;
                // The edge swings between 0.25 and 0.85 five times round, giving five points that
                // stay inside the 0.98 disc. The quarter turn added to the angle aims one point at
                // row 0.
                float star = 0.55f + 0.3f * MathF.Cos(5 * a);
                bool disc = r < 0.98f, inside = r < star;
                Color c = inside ? new Color(1f, 0.85f, 0.2f) : disc ? new Color(0.85f, 0.15f, 0.2f) : Color.clear;
                px[y * s + x] = c;
            }
        t.Apply();
        return t;
    }
}

/// <summary>Moves the demo camera slowly down the street, looking ahead and a little down.</summary>
public sealed class DemoDolly : Script
{
    private Vector3 start;

    /// <summary>
    /// Keeps the position Build gave the camera, which Update then uses as its base.
    /// </summary>
    protected override void Start() => start = transform.position;

    protected override void Update()
    {
        float t = Time.time;
        // Computed afresh from the start and the clock rather than added up, so frame rate does
        // not alter the path. The forward part keeps growing by 0.8 a second: after a minute the
        // camera is 48 further down the street.
        transform.position = start + new Vector3(MathF.Sin(t * 0.25f) * 2f, MathF.Sin(t * 0.4f) * 0.5f, t * 0.8f);
        transform.rotation = Quat.Euler(15f + MathF.Sin(t * 0.3f) * 1.5f, -8f + MathF.Sin(t * 0.2f) * 8f, 0f);
    }
}

/// <summary>Circles a point, bobbing, so the trail has something to follow.</summary>
public sealed class DemoOrbit : Script
{
    public Vector3 centre;
    public float radius = 4.5f;
    public float speed = 1.6f;

    protected override void Update()
    {
        float t = Time.time * speed;
        // A lap takes 2π / 1.6, about 3.9 seconds, with two bobs in each. The position is
        // overwritten every frame, so move the orb through centre, not its transform.
        transform.position = centre + new Vector3(MathF.Cos(t) * radius, MathF.Sin(t * 2f) * 0.8f, MathF.Sin(t) * radius);
    }
}
