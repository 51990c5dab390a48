namespace Cityborne.Engine;

/// <summary>How a shader blends into what is already drawn.</summary>
public enum ShaderBlend { Opaque, Transparent, Additive }

/// <summary>
/// A named shading program from the engine's own small set. Backends map <see cref="program"/>
/// to their compiled code; headless, a shader is just its description.
/// </summary>
public sealed class Shader
{
    private static readonly Dictionary<string, Shader> byName = new(StringComparer.Ordinal);

    /// <summary>The programs the backends implement.</summary>
    public enum Program { Lit, Unlit, Transparent, Additive, Emissive, Line, Sky, Blit, PostEffect }

    public string name { get; }
    public Program program { get; }
    public ShaderBlend blend { get; }
    public bool lit { get; }
    public int renderQueue { get; }
    public bool isSupported => true;

    private Shader(string name, Program program, ShaderBlend blend, bool lit, int queue)
    {
        this.name = name; this.program = program; this.blend = blend; this.lit = lit; renderQueue = queue;
    }

    static Shader()
    {
        Register(new("Standard", Program.Lit, ShaderBlend.Opaque, true, RenderQueue.Geometry), "Lit", "Diffuse", "VertexLit", "Legacy Shaders/Diffuse", "Mobile/Diffuse");
        Register(new("Unlit/Color", Program.Unlit, ShaderBlend.Opaque, false, RenderQueue.Geometry), "Unlit", "Unlit/Texture");
        Register(new("Transparent", Program.Transparent, ShaderBlend.Transparent, true, RenderQueue.Transparent), "Legacy Shaders/Transparent/Diffuse", "Standard (Transparent)");
        Register(new("Unlit/Transparent", Program.Unlit, ShaderBlend.Transparent, false, RenderQueue.Transparent), "Sprites/Default", "UI/Default", "Particles/Alpha Blended");
        Register(new("Additive", Program.Additive, ShaderBlend.Additive, false, RenderQueue.Transparent), "Particles/Additive", "Legacy Shaders/Particles/Additive");
        Register(new("Emissive", Program.Emissive, ShaderBlend.Opaque, true, RenderQueue.Geometry), "Self-Illumin/Diffuse");
        Register(new("Line", Program.Line, ShaderBlend.Transparent, false, RenderQueue.Transparent), "Lines/Progress");
        Register(new("Hidden/Blit", Program.Blit, ShaderBlend.Opaque, false, RenderQueue.Overlay));
        foreach (var name in PostEffectNames) Register(new(name, Program.PostEffect, ShaderBlend.Opaque, false, RenderQueue.Overlay));
    }

    /// <summary>
    /// The full-screen effects the backends implement (see <see cref="PostEffect"/>):
    /// "PostEffect/Drawing_Crosshatch" turns the picture into pencil hatching on paper, more line
    /// directions (one to four) where it is darker, with outlines where the brightness jumps.
    /// Its floats: _Distortion (stroke size in pixels, lines 3x that apart; default 2), _Strength
    /// (0 bare paper .. 1 full pencil; default 1), _ColorAmount (how much of the picture's colour
    /// tints the paper; default 0.2), _TimeX (seconds: the strokes shift a little a few times a
    /// second, like a redrawn sketch); its colours: _LineColor (the pencil) and _PaperColor.
    /// </summary>
    public static readonly IReadOnlyList<string> PostEffectNames = ["PostEffect/Drawing_Crosshatch"];

    private static void Register(Shader s, params string[] aliases)
    {
        byName[s.name] = s;
        foreach (var a in aliases) byName[a] = s;
    }

    /// <summary>The named shader, or null (with no warning: callers often probe for optional effects).</summary>
    public static Shader? Find(string name) => name != null && byName.TryGetValue(name, out var s) ? s : null;

    public static Shader standard => byName["Standard"];
    public static Shader unlit => byName["Unlit/Color"];
    public static Shader transparent => byName["Transparent"];
    public static Shader unlitTransparent => byName["Unlit/Transparent"];
    public static Shader additive => byName["Additive"];
    public static Shader emissive => byName["Emissive"];
    public static Shader line => byName["Line"];

    public static int PropertyToID(string name) => name.GetHashCode(StringComparison.Ordinal);
    public override string ToString() => name;
}

public static class RenderQueue
{
    public const int Background = 1000, Geometry = 2000, AlphaTest = 2450, Transparent = 3000, Overlay = 4000;
}
