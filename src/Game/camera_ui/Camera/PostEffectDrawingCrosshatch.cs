using System.Numerics;
using Cityborne.Engine;

namespace Game.PostEffect;

/// <summary>
/// A full-screen pencil cross-hatch filter on its camera (the engine's "PostEffect/Drawing_Crosshatch"):
/// it registers with the camera while enabled, so a disabled filter costs nothing. Without the
/// shader the picture passes through unchanged. One static width sets every such filter.
/// </summary>
public sealed class PostEffectDrawingCrosshatch : Script, ICameraImageEffect
{
    public const string ShaderName = "PostEffect/Drawing_Crosshatch";

    /// <summary>Stroke size in pixels (the hatching lines are three times that apart).</summary>
    public float Width = 2f;
    public static float ChangeWidth = 2f;
    /// <summary>0 shows the bare paper, 1 the full pencil.</summary>
    public float Strength = 1f;
    public Color LineColor = new(0.16f, 0.15f, 0.17f);
    public Color PaperColor = new(0.96f, 0.94f, 0.88f);
    /// <summary>How much of the picture's own colour shows through the paper (0..1).</summary>
    public float ColorAmount = 0.2f;
    public Shader? ScShader;
    private float timeX = 1f;
    private Material? scMaterial;
    private Camera? cam;

    public float TimeX => timeX;
    /// <summary>The material the last pass drew with (its parameters as the shader reads them).</summary>
    public Material? EffectMaterial => scMaterial;
    public bool isActive => isActiveAndEnabled;

    protected override void Start()
    {
        ChangeWidth = Width;
        ScShader = Shader.Find(ShaderName);
        if (!SystemInfo.supportsImageEffects) enabled = false;
    }

    protected override void OnEnable()
    {
        cam = GetComponent<Camera>();
        cam?.AddImageEffect(this);
    }

    protected override void OnDisable()
    {
        cam?.RemoveImageEffect(this);
        scMaterial = null;
    }

    protected override void Update() => Width = ChangeWidth;

    public void OnRenderImage(RenderTexture src, RenderTexture dst)
    {
        if (ScShader == null)
        {
            Graphics.Blit(src, dst);
            return;
        }
        AdvanceTimer(Time.deltaTime);
        scMaterial ??= new Material(ScShader);
        scMaterial.SetFloat("_TimeX", timeX);
        scMaterial.SetFloat("_Distortion", Width);
        scMaterial.SetFloat("_Strength", Strength);
        scMaterial.SetFloat("_ColorAmount", ColorAmount);
        scMaterial.SetColor("_LineColor", LineColor);
        scMaterial.SetColor("_PaperColor", PaperColor);
        scMaterial.SetVector("_ScreenResolution", new Vector4(src.width, src.height, 0f, 0f));
        Graphics.Blit(src, dst, scMaterial);
    }

    /// <summary>The shader's clock, wrapping to 0 before it passes 100.</summary>
    internal void AdvanceTimer(float dt)
    {
        timeX += dt;
        if (timeX > 100f) timeX = 0f;
    }
}
