namespace Cityborne.Engine;

/// <summary>
/// A full-screen pass: one of the engine's post-effect shaders (<see cref="Shader.PostEffectNames"/>)
/// with its float and colour parameters on <see cref="material"/>. Added to a camera with
/// <see cref="Camera.AddImageEffect"/>, effects run in the order they were added, on the 3D picture
/// only (the 2D UI is drawn after them). A camera without an active effect draws straight to its
/// target; headless nothing is drawn.
/// </summary>
public sealed class PostEffect : ICameraImageEffect
{
    public PostEffect(string shaderName)
    {
        var found = Shader.Find(shaderName);
        shader = found is { program: Shader.Program.PostEffect } ? found : null;
        material = new Material(shader ?? Shader.Find("Hidden/Blit")) { name = shaderName };
    }

    /// <summary>The effect's shader; null when the name is not a post effect (the pass then stays off).</summary>
    public Shader? shader { get; }
    /// <summary>Holds the parameters the shader reads, by name.</summary>
    public Material material { get; }
    public bool enabled { get; set; } = true;
    public bool isActive => enabled && shader != null;

    public PostEffect SetFloat(string name, float value) { material.SetFloat(name, value); return this; }
    public PostEffect SetColor(string name, Color value) { material.SetColor(name, value); return this; }

    public void OnRenderImage(RenderTexture src, RenderTexture dst) => Graphics.Blit(src, dst, material);
}

/// <summary>Runs a camera's active image effects in order, each reading what the one before wrote.</summary>
public static class ImageEffectChain
{
    /// <summary>
    /// Passes <paramref name="rendered"/> through every effect into temporary textures and returns
    /// the one holding the result (the caller copies it out and releases it and
    /// <paramref name="rendered"/>). An effect that throws is reported and replaced by a plain copy.
    /// </summary>
    public static RenderTexture Run(IReadOnlyList<ICameraImageEffect> effects, RenderTexture rendered)
    {
        var src = rendered;
        foreach (var e in effects)
        {
            var dst = RenderTexture.GetTemporary(src.width, src.height);
            try { e.OnRenderImage(src, dst); }
            catch (Exception ex) { EngineHost.Current.ReportException(ex, $"{e.GetType().Name}.OnRenderImage"); Graphics.Blit(src, dst); }
            if (src != rendered) RenderTexture.ReleaseTemporary(src);
            src = dst;
        }
        return src;
    }
}
