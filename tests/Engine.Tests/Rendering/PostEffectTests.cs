/*
 * Checks how a camera's image effects are collected and run. The camera lists its active effects
 * in the order they were added, and ImageEffectChain.Run passes the picture through them, each
 * reading what the previous one wrote. Recorder stands in for a real pass and logs its source and
 * target. Graphics.BlitHandler is static, so tests that capture blits set it back to null in a
 * finally block.
 */
namespace Cityborne.Engine.Tests.Rendering;

[Collection(RenderingCollection.Name)]
public class PostEffectTests
{
    /// <summary>Writes its name into what it draws, so a chain's order shows in the last picture.</summary>
    private sealed class Recorder(string name, List<string> log, bool throws = false) : ICameraImageEffect
    {
        public bool isActive { get; set; } = true;
        public void OnRenderImage(RenderTexture src, RenderTexture dst)
        {
            // The source name is read before the target is renamed, and the new name is what the
            // next pass sees as its source. The entry is logged before any throw.
            log.Add($"{name}: {src.name} -> {dst.name = name}");
            if (throws) throw new InvalidOperationException("broken pass");
        }
    }

    [Fact]
    public void Effects_run_in_the_order_added_each_reading_the_last_ones_picture_and_inactive_ones_are_skipped()
    {
        using var host = new EngineHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        var log = new List<string>();
        var first = new Recorder("first", log);
        var off = new Recorder("off", log) { isActive = false };
        var second = new Recorder("second", log);
        cam.AddImageEffect(first);
        cam.AddImageEffect(off);
        cam.AddImageEffect(second);
        cam.AddImageEffect(first); // already there: keeps its place

        var active = new List<ICameraImageEffect>();
        // Fills the caller's list from scratch; the same list is reused below and must not keep
        // earlier entries.
        cam.GetActiveImageEffects(active);
        Assert.Equal(new ICameraImageEffect[] { first, second }, active);

        var scene = new RenderTexture(64, 32, name: "scene");
        var result = ImageEffectChain.Run(active, scene);
        Assert.Equal(new[] { "first: scene -> first", "second: first -> second" }, log);
        Assert.Equal("second", result.name);
        Assert.Equal((64, 32), (result.width, result.height));

        cam.RemoveImageEffect(first);
        cam.GetActiveImageEffects(active);
        Assert.Equal(new ICameraImageEffect[] { second }, active);
        off.isActive = false; second.isActive = false;
        cam.GetActiveImageEffects(active);
        Assert.Empty(active); // nothing active: the camera draws straight to its target
    }

    [Fact]
    public void A_pass_that_throws_is_reported_and_replaced_by_a_plain_copy()
    {
        using var host = new EngineHost();
        var blits = new List<(RenderTexture? src, RenderTexture? dst, Material? m)>();
        Graphics.BlitHandler = (s, d, m) => blits.Add((s, d, m));
        try
        {
            var log = new List<string>();
            var scene = new RenderTexture(8, 8, name: "scene");
            // The exception must not escape Run, and the result must still hold a picture, so the
            // failed pass is replaced by a blit from its source to its target.
            var result = ImageEffectChain.Run(new ICameraImageEffect[] { new Recorder("bad", log, throws: true) }, scene);
            var copy = Assert.Single(blits);
            Assert.Same(scene, copy.src);
            Assert.Same(result, copy.dst);
            // No material means a plain copy.
            Assert.Null(copy.m);
        }
        finally { Graphics.BlitHandler = null; }
    }

    [Fact]
    public void A_post_effect_draws_through_its_named_shader_with_its_parameters()
    {
        using var host = new EngineHost();
        Assert.Equal(Shader.Program.PostEffect, Shader.Find("PostEffect/Drawing_Crosshatch")!.program);
        Assert.Contains("PostEffect/Drawing_Crosshatch", Shader.PostEffectNames);

        var hatch = new PostEffect("PostEffect/Drawing_Crosshatch").SetFloat("_Distortion", 3f).SetColor("_LineColor", Color.red);
        Assert.True(hatch.isActive);
        Material? used = null;
        // Captures the material instead of drawing, so the parameters can be checked without a
        // window.
        Graphics.BlitHandler = (_, _, m) => used = m;
        try { hatch.OnRenderImage(new RenderTexture(4, 4), new RenderTexture(4, 4)); }
        finally { Graphics.BlitHandler = null; }
        Assert.Same(hatch.material, used);
        Assert.Equal("PostEffect/Drawing_Crosshatch", used!.shader.name);
        Assert.Equal(3f, used.GetFloat("_Distortion"));
        Assert.Equal(Color.red, used.GetColor("_LineColor"));

        hatch.enabled = false;
        Assert.False(hatch.isActive);
        // Names that are not post effects never switch a pass on, so they never cost a render texture.
        Assert.False(new PostEffect("PostEffect/No_Such_Effect").isActive);
        // Standard is a real shader, so finding the name is not enough: it must be a post effect.
        Assert.False(new PostEffect("Standard").isActive);
    }
}
