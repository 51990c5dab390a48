using System.Numerics;
using Cityborne.Engine;

namespace Game.PostEffect;

/// <summary>
/// A full-screen cross-hatch drawing filter on its camera. Without the shader the picture passes
/// through unchanged. One static width sets every such filter.
/// </summary>
public sealed class PostEffectDrawingCrosshatch : Script, ICameraImageEffect
{
    public const string ShaderName = "PostEffect/Drawing_Crosshatch";

    public float Width = 2f;
    public static float ChangeWidth = 2f;
    public Shader? ScShader;
    private float timeX = 1f;
    private Material? scMaterial;
    private Camera? cam;

    public float TimeX => timeX;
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
