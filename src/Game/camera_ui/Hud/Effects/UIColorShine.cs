/*
 * Draws a shader effect on a UI graphic by swapping in a material of its own. On enable the base
 * class finds the graphic, builds the material from the old one's settings and calls Initialize;
 * each Update then lets the subclass write its values through UpdateShader, and disabling takes
 * the material off again. UIColorShine writes three floats, and ShineAnimation on the same object
 * moves the first of them over time.
 */
using Cityborne.Engine;

namespace Game.UI;

/// <summary>
/// A shader effect over a UI picture: gives the picture's graphic its own material made from the effect's
/// shader (keeping the colour, texture placement and pixel snap of the old one) and feeds it each frame.
/// </summary>
public abstract class UISpriteColorBase : Script
{
    public Shader? m_Shader;
    [NotCopied] protected Graphic? uispriteRenderer;

    /// <summary>
    /// Read from the graphic at each use, so it follows a material swapped from elsewhere; null
    /// when there is no graphic or no Material on it.
    /// </summary>
    protected Material? EffectMaterial => uispriteRenderer?.material as Material;

    protected virtual void Initialize() { }
    protected abstract void UpdateShader();

    private string EffectName => GetType().Name.Replace("UISpriteColorBase.", "", StringComparison.Ordinal);

    protected override void OnEnable()
    {
        uispriteRenderer = GetComponent<Graphic>();
        if (uispriteRenderer == null)
        {
            Debug.LogWarning($"'{GetType().Name}' without UISpriteRenderer, disabled.");
            enabled = false;
            return;
        }
        // On failure MakeMaterial has already switched the component off, so Initialize runs only
        // with the new material in place.
        if (!MakeMaterial()) return;
        Initialize();
    }

    private bool MakeMaterial()
    {
        string n = EffectName;
        if (m_Shader == null) { Debug.LogWarning($"Failed to load 'Shader', {n} disabled."); enabled = false; return false; }
        if (!m_Shader.isSupported) { Debug.LogWarning($"Shader 'Shader' not supported, {n} disabled."); enabled = false; return false; }
        // The old settings must be read before the new material replaces this one. Without an old
        // material the effect starts from white, zero offset and a scale of one.
        var old = uispriteRenderer!.material as Material;
        bool pixelSnap = old?.IsKeywordEnabled("PIXELSNAP_ON") ?? false;
        var color = old?.GetColor("_Color") ?? Color.white;
        var offset = old?.mainTextureOffset ?? System.Numerics.Vector2.Zero;
        var scale = old?.mainTextureScale ?? System.Numerics.Vector2.One;
        var mat = new Material(m_Shader) { name = "UISprite/" + n };
        mat.SetColor("_Color", color);
        mat.mainTextureOffset = offset;
        mat.mainTextureScale = scale;
        if (old != null && old.IsKeywordEnabled("_BumpMap"))
        {
            mat.SetVector("_BumpMap_ST", old.GetVector("_BumpMap_ST"));
            mat.EnableKeyword("_BumpMap");
        }
        if (pixelSnap) { mat.SetFloat("PixelSnap", 1f); mat.EnableKeyword("PIXELSNAP_ON"); }
        uispriteRenderer.material = mat;
        return true;
    }

    protected override void Update()
    {
        if (uispriteRenderer != null && EffectMaterial != null) UpdateShader();
    }

    /// <summary>
    /// A material named "UI/Default" is left in place; another one is removed, and the next
    /// OnEnable builds a fresh one.
    /// </summary>
    protected override void OnDisable()
    {
        if (uispriteRenderer?.material is Material m && m.name != "UI/Default") uispriteRenderer.material = null;
    }
}

/// <summary>A band of light across the picture, at a position, with a width and a brightness.</summary>
public sealed class UIColorShine : UISpriteColorBase
{
    /// <summary>
    /// The shader property names are fields, so a shader that names its inputs differently can be
    /// driven without a code change.
    /// </summary>
    public string ShineLocationName = "_ShineLocation";
    public string ShineWidthName = "_ShineWidth";
    public string EmissionGainName = "_EmissionGain";
    public float shinePositon;
    public float shineWidth = 0.01f;
    public float shineEmission = 0.3f;

    protected override void UpdateShader()
    {
        // Update calls this only after finding a material, which is why the null check can be
        // waived.
        var m = EffectMaterial!;
        m.SetFloat(ShineLocationName, shinePositon);
        m.SetFloat(ShineWidthName, shineWidth);
        m.SetFloat(EmissionGainName, shineEmission);
    }
}

/// <summary>Sweeps the shine along its curve on real time, so it runs on in a pause.</summary>
public sealed class ShineAnimation : Script
{
    public AnimationCurve animCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float speed = 1f;
    /// <summary>
    /// Seconds since the last enable, scaled by speed: at speed 2 it reaches 1 after half a second.
    /// It is not wrapped here, so what follows the last key depends on the curve.
    /// </summary>
    [NotCopied] private float t;
    [NotCopied] private UIColorShine? m_UIColorShine;

    protected override void OnEnable()
    {
        t = 0f;
        m_UIColorShine = GetComponent<UIColorShine>();
    }

    protected override void Update()
    {
        t += speed * Time.unscaledDeltaTime;
        // Only the field is set here; UIColorShine passes it to the shader in its own Update.
        if (m_UIColorShine != null) m_UIColorShine.shinePositon = animCurve.Evaluate(t);
    }
}
