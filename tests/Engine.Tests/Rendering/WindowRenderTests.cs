using System.Numerics;
using Cityborne.Engine.Backends.Raylib;

namespace Cityborne.Engine.Tests.Rendering;

[Collection(RenderingCollection.Name)]
public class WindowRenderTests
{
    /// <summary>Every frame is one step of game time, however long the machine takes to draw it.</summary>
    private const float Dt = 1f / 60f;

    /// <summary>The shot's pixel at (wx, wy) metres in the plane the camera from -6 m faces, at so many pixels a metre.</summary>
    private static Raylib_cs.Color Pixel(Raylib_cs.Image img, float wx, float wy, float pixelsPerMetre) =>
        Raylib_cs.Raylib.GetImageColor(img, 160 + (int)(wx * pixelsPerMetre), 120 - (int)(wy * pixelsPerMetre)); // rows from the top

    /// <summary>The main camera 6 m back from the origin, looking along +Z at a plain background.</summary>
    private static Camera CameraAtMinusSix(Color background)
    {
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -6);
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = background;
        return cam;
    }

    /// <summary>
    /// Runs the host's scene for two frames (or <c>frames</c>) in a hidden 320x240 window and hands the last frame's picture to
    /// <paramref name="check"/>; returns early (after a line) when the shared X server went away meanwhile.
    /// </summary>
    private static void Shoot(EngineHost host, Action<Raylib_cs.Image> check, int frames = 2)
    {
        var path = Path.Combine(Path.GetTempPath(), $"cityborne-shot-{Guid.NewGuid():N}.png");
        try
        {
            host.Clock.captureDeltaTime = Dt;
            int code = RaylibWindow.Run(host, new WindowOptions { Width = 320, Height = 240, Hidden = true, Frames = frames, ScreenshotPath = path }, null);
            if (code == RaylibWindow.NoDisplayExitCode) { Console.WriteLine("the display went away"); return; } // a shared X server can vanish
            Assert.Equal(0, code);
            var img = Raylib_cs.Raylib.LoadImage(path);
            try { check(img); }
            finally { Raylib_cs.Raylib.UnloadImage(img); }
        }
        finally
        {
            Screen.width = 1280; Screen.height = 720;
            if (File.Exists(path)) File.Delete(path);
        }
    }

    /// <summary>
    /// Opens a hidden window (only where a display exists; xunit 2 has no runtime skip), draws a
    /// lit cube against the sky and checks the screenshot is a picture, not a blank.
    /// </summary>
    [Fact]
    public void A_hidden_window_draws_the_scene_and_writes_a_screenshot()
    {
        if (WindowGuard.WhyNoWindow() is string why) { Console.WriteLine("no window: " + why); return; }
        var path = Path.Combine(Path.GetTempPath(), $"cityborne-render-{Guid.NewGuid():N}.png");
        using var host = new EngineHost { RethrowExceptions = true };
        try
        {
            var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 1, -4);
            var sun = new GameObject("sun").AddComponent<Light>();
            sun.transform.rotation = Quat.Euler(50, 30, 0);
            var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
            cube.transform.position = new Vector3(0, 1, 0);
            cube.transform.rotation = Quat.Euler(0, 35, 0);
            cube.GetComponent<MeshRenderer>()!.sharedMaterial = Material.Lit(new Color(0.8f, 0.3f, 0.2f));
            DrawList2D.For(host).FillRect(new Rect(10, 10, 100, 40), new Color(0, 0, 0, 0.8f), 6f);
            DrawList2D.For(host).Text("Привет", new Rect(12, 12, 96, 36), 20, Color.white);

            host.Clock.captureDeltaTime = Dt;

            int code = RaylibWindow.Run(host, new WindowOptions { Width = 320, Height = 240, Hidden = true, Frames = 3, ScreenshotPath = path }, null);

            Assert.Equal(0, code);
            Assert.True(File.Exists(path));
            Assert.Equal(3, RenderWorld.For(host).renderedFrames);
            Assert.Equal(3 * Dt, Time.timeAsDouble, 5);   // three steps of game time, however slow the drawing
            var img = Raylib_cs.Raylib.LoadImage(path);
            try
            {
                Assert.Equal(320, img.Width);
                var colours = new HashSet<int>();
                for (int y = 0; y < img.Height; y += 8)
                    for (int x = 0; x < img.Width; x += 8)
                    {
                        var c = Raylib_cs.Raylib.GetImageColor(img, x, y);
                        colours.Add((c.R / 16) << 8 | (c.G / 16) << 4 | (c.B / 16));
                    }
                Assert.True(colours.Count >= 6, $"only {colours.Count} distinct colours");
                // The middle of the picture is the reddish cube, the top is sky.
                var mid = Raylib_cs.Raylib.GetImageColor(img, 160, 120);
                Assert.True(mid.R > mid.B, $"centre pixel {mid.R},{mid.G},{mid.B}");
            }
            finally { Raylib_cs.Raylib.UnloadImage(img); }
        }
        finally
        {
            Screen.width = 1280; Screen.height = 720;
            if (File.Exists(path)) File.Delete(path);
        }
    }

    /// <summary>
    /// Copies of one mesh and material with different tints and texture offsets draw as one
    /// instanced group (one draw call), yet each shows its own colour; a lone copy (drawn on its own) too.
    /// </summary>
    [Fact]
    public void Each_copy_in_an_instanced_group_shows_its_own_tint_and_texture_cell()
    {
        if (WindowGuard.WhyNoWindow() is string why) { Console.WriteLine("no window: " + why); return; }
        using var host = new EngineHost { RethrowExceptions = true };
        RenderSettings.fog = false;
        var cam = CameraAtMinusSix(Color.black);
        // Two texels: white on the left, mid grey on the right.
        var cells = new Texture2D(2, 1) { filterMode = FilterMode.Point };
        cells.SetPixel(0, 0, Color.white);
        cells.SetPixel(1, 0, new Color(0.5f, 0.5f, 0.5f));
        cells.Apply();
        var shared = new Material(Shader.unlit) { color = Color.white, mainTexture = cells };
        var white = new Vector4(0, 0, 0.25f, 0.5f);
        var grey = new Vector4(0, 0, 0.75f, 0.5f);
        MeshRenderer Put(PrimitiveType type, float x, float y, Color tint, Vector4 st)
        {
            var go = GameObject.CreatePrimitive(type);
            go.transform.position = new Vector3(x, y, 0);
            var r = go.GetComponent<MeshRenderer>()!;
            r.sharedMaterial = shared;
            r.tint = tint;
            r.textureScaleOffset = st;
            return r;
        }
        Put(PrimitiveType.Cube, -1.5f, 0, Color.red, white);
        Put(PrimitiveType.Cube, 0, 0, Color.green, white);
        Put(PrimitiveType.Cube, 1.5f, 0, Color.blue, white);
        Put(PrimitiveType.Cube, 0, -1.5f, Color.white, grey);
        Put(PrimitiveType.Sphere, 0, 1.5f, new Color(1f, 1f, 0f), white);

        Shoot(host, img =>
        {
            Assert.Equal(2, RenderWorld.For(host).drawCalls); // the four cubes in one call, the sphere in another
            // 240 px over 2 tan 30° x 6 m: about 34.6 px a metre.
            void Expect(float wx, float wy, int r, int g, int b)
            {
                var c = Pixel(img, wx, wy, 34.6f);
                Assert.True(Math.Abs(c.R - r) < 24 && Math.Abs(c.G - g) < 24 && Math.Abs(c.B - b) < 24, $"at {wx},{wy}: {c.R},{c.G},{c.B}, expected {r},{g},{b}");
            }
            Expect(-1.5f, 0, 255, 0, 0);
            Expect(0, 0, 0, 255, 0);
            Expect(1.5f, 0, 0, 0, 255);
            Expect(0, -1.5f, 128, 128, 128);
            Expect(0, 1.5f, 255, 255, 0);
        });
    }

    /// <summary>
    /// Groups of different meshes under one material draw one after another with the program bound
    /// once; each group still puts its own mesh at its own copies' places and tints, and a group of
    /// another material after them draws with its own colour.
    /// </summary>
    [Fact]
    public void Instanced_groups_of_one_material_in_a_row_each_draw_their_own_copies()
    {
        if (WindowGuard.WhyNoWindow() is string why) { Console.WriteLine("no window: " + why); return; }
        using var host = new EngineHost { RethrowExceptions = true };
        RenderSettings.fog = false;
        var cam = CameraAtMinusSix(Color.black);
        var shared = new Material(Shader.unlit) { color = Color.white };
        var other = new Material(Shader.unlit) { color = new Color(0.5f, 0.5f, 0.5f) };
        void Put(PrimitiveType type, float x, float y, Material m, Color tint)
        {
            var go = GameObject.CreatePrimitive(type);
            go.transform.position = new Vector3(x, y, 0);
            var r = go.GetComponent<MeshRenderer>()!;
            r.sharedMaterial = m;
            r.tint = tint;
        }
        Put(PrimitiveType.Cube, -1.5f, 0, shared, Color.red);
        Put(PrimitiveType.Cube, -1.5f, 1.5f, shared, Color.green);
        Put(PrimitiveType.Sphere, 1.5f, 0, shared, Color.blue);
        Put(PrimitiveType.Sphere, 1.5f, 1.5f, shared, new Color(1f, 1f, 0f));
        // A mesh of its own, so the run's meshes are drawn by the run alone.
        Put(PrimitiveType.Cylinder, -1.5f, -1.8f, other, Color.white);
        Put(PrimitiveType.Cylinder, 1.5f, -1.8f, other, Color.white);

        Shoot(host, img =>
        {
            Assert.Equal(3, RenderWorld.For(host).drawCalls);
            void Expect(float wx, float wy, int r, int g, int b)
            {
                var c = Pixel(img, wx, wy, 34.6f);
                Assert.True(Math.Abs(c.R - r) < 24 && Math.Abs(c.G - g) < 24 && Math.Abs(c.B - b) < 24, $"at {wx},{wy}: {c.R},{c.G},{c.B}, expected {r},{g},{b}");
            }
            Expect(-1.5f, 0, 255, 0, 0);
            Expect(-1.5f, 1.5f, 0, 255, 0);
            Expect(1.5f, 0, 0, 0, 255);
            Expect(1.5f, 1.5f, 255, 255, 0);
            Expect(-1.5f, -1.8f, 128, 128, 128);
            Expect(1.5f, -1.8f, 128, 128, 128);
            // Between the copies: nothing drawn where no copy stands.
            Expect(0, 0, 0, 0, 0);
            // A sphere's corner region stays empty where a cube's would be filled.
            Expect(1.5f + 0.45f, 1.5f + 0.45f, 0, 0, 0);
        });
    }

    /// <summary>
    /// Big copies spread far apart are drawn in distance bands of their group (nearest band first, whatever
    /// the group); each band still shows its own copies, in their own places and tints.
    /// </summary>
    [Fact]
    public void A_group_drawn_in_distance_bands_shows_every_copy_once_in_its_place()
    {
        if (WindowGuard.WhyNoWindow() is string why) { Console.WriteLine("no window: " + why); return; }
        using var host = new EngineHost { RethrowExceptions = true };
        RenderSettings.fog = false;
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        var shared = new Material(Shader.unlit) { color = Color.white };
        (float x, float z, Color tint)[] copies = [(-6f, 15f, Color.red), (0f, 45f, Color.green), (30f, 120f, Color.blue)];
        foreach (var (x, z, tint) in copies)
        {
            var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
            go.transform.position = new Vector3(x, 0, z);
            go.transform.localScale = new Vector3(6f);
            var r = go.GetComponent<MeshRenderer>()!;
            r.sharedMaterial = shared;
            r.tint = tint;
        }

        Shoot(host, img =>
        {
            // 120 / tan 30° = 207.8 px per unit of x / z, at each box's front face.
            foreach (var (x, z, tint) in copies)
            {
                var c = Raylib_cs.Raylib.GetImageColor(img, 160 + (int)(x / (z - 3f) * 207.8f), 120);
                Assert.True(Math.Abs(c.R - tint.r * 255) < 24 && Math.Abs(c.G - tint.g * 255) < 24 && Math.Abs(c.B - tint.b * 255) < 24,
                    $"the copy at {z} m: {c.R},{c.G},{c.B}");
            }
        });
    }

    /// <summary>
    /// Opaque meshes cover what is behind them, unless something in them has an alpha below one (a texel,
    /// a vertex colour, a renderer's tint): those still mix with the background as they always did, as does
    /// a transparent material drawn after them all. Unlit half-alpha red over a blue background is purple.
    /// </summary>
    [Fact]
    public void Opaque_meshes_cover_the_background_and_see_through_texels_colours_and_tints_still_mix()
    {
        if (WindowGuard.WhyNoWindow() is string why) { Console.WriteLine("no window: " + why); return; }
        using var host = new EngineHost { RethrowExceptions = true };
        RenderSettings.fog = false;
        var cam = CameraAtMinusSix(Color.blue);
        Texture2D Solid(Color c) { var t = new Texture2D(2, 2) { filterMode = FilterMode.Point }; t.Fill(c); t.Apply(); return t; }
        var red = new Color(1f, 0f, 0f);
        var halfRed = new Color(1f, 0f, 0f, 0.5f);
        MeshRenderer Put(float x, float y, Material m)
        {
            var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
            go.transform.position = new Vector3(x, y, 0);
            var r = go.GetComponent<MeshRenderer>()!;
            r.sharedMaterial = m;
            return r;
        }
        Put(-3f, 0f, new Material(Shader.unlit) { color = Color.white, mainTexture = Solid(red) });
        Put(-1.5f, 0f, new Material(Shader.unlit) { color = Color.white, mainTexture = Solid(halfRed) });
        var coloured = Put(0f, 0f, new Material(Shader.unlit) { color = Color.white });
        var own = coloured.GetComponent<MeshFilter>()!.mesh!;
        own.colors = Enumerable.Repeat(halfRed, own.vertexCount).ToArray();
        var tinted = new Material(Shader.unlit) { color = Color.white };
        Put(1.5f, 0f, tinted).tint = halfRed;
        Put(1.5f, -1.5f, tinted).tint = halfRed; // two copies: the instanced path
        Put(3f, 0f, new Material(Shader.unlitTransparent) { color = halfRed });

        Shoot(host, img =>
        {
            foreach (var (wx, wy, mixed, what) in new[]
            {
                (-3f, 0f, false, "an opaque texture"), (-1.5f, 0f, true, "a texture of half alpha"), (0f, 0f, true, "vertex colours of half alpha"),
                (1.5f, 0f, true, "a tint of half alpha"), (1.5f, -1.5f, true, "the tint's second copy"), (3f, 0f, true, "a transparent material"),
            })
            {
                var c = Pixel(img, wx, wy, 37.8f);
                int blue = mixed ? 128 : 0;
                Assert.True(Math.Abs(c.R - (mixed ? 128 : 255)) < 24 && c.G < 24 && Math.Abs(c.B - blue) < 24, $"{what}: {c.R},{c.G},{c.B}");
            }
        });
    }

    /// <summary>
    /// A texture filled anew and applied after it was first drawn shows its new picture at every size: a cube near
    /// the eye (the top level) and one far off (a small mip level), both drawn red first, then green.
    /// </summary>
    [Fact]
    public void A_texture_changed_after_its_upload_shows_the_change_at_every_mip_level()
    {
        if (WindowGuard.WhyNoWindow() is string why) { Console.WriteLine("no window: " + why); return; }
        using var host = new EngineHost { RethrowExceptions = true };
        RenderSettings.fog = false;
        var cam = CameraAtMinusSix(Color.black);
        var tex = new Texture2D(64, 64) { filterMode = FilterMode.Trilinear };
        tex.Fill(Color.red);
        tex.Apply();
        var material = new Material(Shader.unlit) { color = Color.white, mainTexture = tex };
        var near = GameObject.CreatePrimitive(PrimitiveType.Cube);
        near.transform.position = new Vector3(-0.8f, 0, -3f); // 2.5 m off: more pixels than texels, the top level
        near.GetComponent<MeshRenderer>()!.sharedMaterial = material;
        // 26 m from the eye a metre is about 9 px: the 64 texels are read some three levels down.
        var far = GameObject.CreatePrimitive(PrimitiveType.Cube);
        far.transform.position = new Vector3(4f, 0, 20f);
        far.GetComponent<MeshRenderer>()!.sharedMaterial = material;
        new GameObject("repaint").AddComponent<Repaint>().texture = tex;

        Shoot(host, img =>
        {
            foreach (var (x, what) in new[] { (160 - (int)(0.8f * 240f / (2f * 0.57735f * 2.5f)), "the near cube"), (160 + (int)(4f * 240f / (2f * 0.57735f * 25.5f)), "the far cube") })
            {
                var c = Raylib_cs.Raylib.GetImageColor(img, x, 120);
                Assert.True(c.G > 200 && c.R < 40 && c.B < 40, $"{what}: {c.R},{c.G},{c.B}");
            }
        }, frames: 3);
    }

    private sealed class Repaint : Script
    {
        public Texture2D? texture;
        private int frame;

        protected internal override void Update()
        {
            if (++frame != 2) return;
            texture!.Fill(Color.green);
            texture.Apply();
        }
    }

    /// <summary>
    /// Each draw is lit by the point lights that reach it, in whatever slots they land: an instanced row of
    /// cubes takes a red light at one end and a blue one at the other (its middle cube neither), a lone
    /// sphere above takes the frame's third light, green, and none of the others.
    /// </summary>
    [Fact]
    public void Point_lights_light_what_they_reach_and_nothing_else()
    {
        if (WindowGuard.WhyNoWindow() is string why) { Console.WriteLine("no window: " + why); return; }
        using var host = new EngineHost { RethrowExceptions = true };
        RenderSettings.fog = false;
        RenderSettings.ambientLight = new Color(0.1f, 0.1f, 0.1f);
        var cam = CameraAtMinusSix(Color.black);
        var white = Material.Lit(Color.white);
        void Put(PrimitiveType type, float x, float y)
        {
            var go = GameObject.CreatePrimitive(type);
            go.transform.position = new Vector3(x, y, 0);
            go.GetComponent<MeshRenderer>()!.sharedMaterial = white;
        }
        void Lamp(float x, float y, float range, Color c)
        {
            var l = new GameObject("lamp").AddComponent<Light>();
            l.type = LightType.Point;
            l.transform.position = new Vector3(x, y, -1.2f);
            l.range = range;
            l.color = c;
            l.intensity = 3f;
        }
        foreach (var x in new[] { -2f, 0f, 2f }) Put(PrimitiveType.Cube, x, 0);
        Put(PrimitiveType.Sphere, 0, 1.6f);
        Lamp(-2f, 0f, 1.5f, Color.red);
        Lamp(2f, 0f, 1.5f, Color.blue);
        Lamp(0f, 1.6f, 1.1f, Color.green);

        Shoot(host, img =>
        {
            Assert.Equal(2, RenderWorld.For(host).drawCalls); // the row in one call, the sphere in another
            // The faces are 5.5 m from the eye: 240 px over 2 tan 30° x 5.5 m, about 37.8 px a metre.
            foreach (var (wx, wy, lit, what) in new[]
            {
                (-2f, 0f, "R", "the cube under the red light"), (2f, 0f, "B", "the cube under the blue light"),
                (0f, 0f, "", "the cube between them"), (0f, 1.6f, "G", "the sphere under the green light"),
            })
            {
                var c = Pixel(img, wx, wy, 37.8f);
                var got = (r: c.R > 80, g: c.G > 80, b: c.B > 80); // unlit faces show the ambient, about 20
                Assert.True(got == (lit == "R", lit == "G", lit == "B") && Math.Max(c.R, Math.Max(c.G, c.B)) > 10,
                    $"{what}: {c.R},{c.G},{c.B}");
            }
        });
    }

    /// <summary>
    /// A camera with the cross-hatch effect shows pencil lines on paper instead of its flat grey,
    /// while the 2D UI drawn after it keeps its own colour.
    /// </summary>
    [Fact]
    public void The_cross_hatch_effect_turns_the_picture_into_lines_and_leaves_the_ui_alone()
    {
        if (WindowGuard.WhyNoWindow() is string why) { Console.WriteLine("no window: " + why); return; }
        using var host = new EngineHost { RethrowExceptions = true };
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.45f, 0.45f, 0.45f);
        cam.AddImageEffect(new PostEffect("PostEffect/Drawing_Crosshatch").SetFloat("_ColorAmount", 0f)
            .SetColor("_PaperColor", Color.white).SetColor("_LineColor", Color.black));
        var ui = new GameObject("ui").AddComponent<UiBox>();

        Shoot(host, img =>
        {
            int paper = 0, ink = 0, grey = 0;
            for (int y = 100; y < 200; y++)
                for (int x = 100; x < 300; x++)
                {
                    var c = Raylib_cs.Raylib.GetImageColor(img, x, y);
                    if (c.R > 200) paper++; else if (c.R < 60) ink++; else if (Math.Abs(c.R - 115) < 10) grey++;
                }
            Assert.True(paper > 2000 && ink > 2000, $"paper {paper}, ink {ink}");
            Assert.True(grey < 1000, $"{grey} pixels of the unfiltered grey");
            var box = Raylib_cs.Raylib.GetImageColor(img, 30, 30);
            Assert.Equal((0, 0, 255), (box.R, box.G, box.B));
        });
    }

    private sealed class UiBox : Script
    {
        protected internal override void Update() => DrawList2D.For(EngineHost.Current).FillRect(new Rect(10, 10, 60, 40), Color.blue);
    }

    /// <summary>Filtered textures go up with their whole mip chain, so they stay calm far away; point ones keep one level.</summary>
    [Fact]
    public void Filtered_textures_upload_with_mipmaps_point_ones_without()
    {
        if (WindowGuard.WhyNoWindow() is string why) { Console.WriteLine("no window: " + why); return; }
        using var host = new EngineHost { RethrowExceptions = true };
        try
        {
            var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 0, -3);
            var textures = new[]
            {
                new Texture2D(64, 32) { filterMode = FilterMode.Trilinear, anisoLevel = 8, wrapMode = TextureWrapMode.Repeat },
                new Texture2D(64, 32) { filterMode = FilterMode.Bilinear },
                new Texture2D(64, 32) { filterMode = FilterMode.Point },
            };
            for (int i = 0; i < textures.Length; i++)
            {
                textures[i].Fill(new Color(0.2f * i, 0.5f, 0.8f));
                textures[i].Apply();
                var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
                cube.transform.position = new Vector3(i - 1, 0, 0);
                cube.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.standard) { mainTexture = textures[i] };
            }

            host.Clock.captureDeltaTime = Dt;

            Assert.Equal(0, RaylibWindow.Run(host, new WindowOptions { Width = 160, Height = 120, Hidden = true, Frames = 2 }, null));

            Assert.Equal(new[] { 7, 7, 1 }, textures.Select(RaylibGpu.MipLevels));
        }
        finally { Screen.width = 1280; Screen.height = 720; }
    }
}
