using System.Numerics;
using Cityborne.Engine.Backends.Raylib;

namespace Cityborne.Engine.Tests.Rendering;

[Collection(RenderingCollection.Name)]
public class WindowRenderTests
{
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

            int code = RaylibWindow.Run(host, new WindowOptions { Width = 320, Height = 240, Hidden = true, Frames = 3, ScreenshotPath = path }, null);

            Assert.Equal(0, code);
            Assert.True(File.Exists(path));
            Assert.Equal(3, RenderWorld.For(host).renderedFrames);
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

            Assert.Equal(0, RaylibWindow.Run(host, new WindowOptions { Width = 160, Height = 120, Hidden = true, Frames = 2 }, null));

            Assert.Equal(new[] { 7, 7, 1 }, textures.Select(RaylibGpu.MipLevels));
        }
        finally { Screen.width = 1280; Screen.height = 720; }
    }
}
