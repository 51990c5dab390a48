using System.Collections;
using System.Numerics;
using Cityborne.Engine;

namespace Game.UI;

/// <summary>A quick flash of its image's alpha, on real time; the stat bars' blink where no animator is authored.</summary>
public sealed class UIBlinkFlash : Script
{
    public float Duration = 0.35f;
    public float PeakAlpha = 0.85f;
    [NotCopied] private float startedAt = float.NegativeInfinity;
    [NotCopied] private Image? image;

    public void Blink()
    {
        startedAt = Time.unscaledTime;
        image ??= GetComponent<Image>();
    }

    protected override void Update()
    {
        if (image == null) return;
        float t = (Time.unscaledTime - startedAt) / Duration;
        if (t > 1f) t = 1f;
        float a = PeakAlpha * MathF.Sin(Mathf.Clamp01(t) * MathF.PI);
        var c = image.color;
        image.color = new Color(c.r, c.g, c.b, a);
    }
}

/// <summary>Frames shown one after another on an image, each for its delay in real seconds; loops.</summary>
public sealed class GifAnimator : Script
{
    public Image? m_TargetImage;
    public GifImage[] m_Images = Array.Empty<GifImage>();
    [NotCopied] private Coroutine? routine;

    protected override void OnEnable() => routine = StartCoroutine(Play());
    protected override void OnDisable() { StopCoroutine(routine); routine = null; }

    private IEnumerator Play()
    {
        while (true)
        {
            foreach (var frame in m_Images)
            {
                if (m_TargetImage != null) m_TargetImage.sprite = frame.Frame;
                yield return new WaitForSecondsRealtime(frame.Delay);
            }
            yield return null;
        }
    }
}

[Serializable]
public struct GifImage
{
    public Sprite? Frame;
    public float Delay;
}

/// <summary>Grows to its selected scale and shrinks back, axis by axis at a fixed speed, on real time.</summary>
public sealed class ScalableElement : Script
{
    public bool m_StartedSelectStatus;
    public Vector3 m_SelectedScale = new(1.1f);
    public Vector3 m_UnselecredScale = Vector3.One;
    public float ScaleTime = 0.15f;
    [NotCopied] private Vector3 ScaleSpeed;
    [NotCopied] private bool scaleChanging;
    [NotCopied] private bool m_selectStatus;

    public bool IsChanging => scaleChanging;
    public bool SelectStatus => m_selectStatus;

    protected override void Awake()
    {
        ScaleSpeed = (m_SelectedScale - m_UnselecredScale) / ScaleTime;
        if (!scaleChanging) m_selectStatus = m_StartedSelectStatus;
        transform.localScale = m_selectStatus ? m_SelectedScale : m_UnselecredScale;
    }

    public void SetSelectStatus(bool value)
    {
        if (value == m_selectStatus) return;
        m_selectStatus = value;
        scaleChanging = true;
    }

    protected override void Update()
    {
        if (!scaleChanging) return;
        var target = m_selectStatus ? m_SelectedScale : m_UnselecredScale;
        var s = transform.localScale;
        float dt = Time.unscaledDeltaTime;
        s = new Vector3(Mathf.MoveTowards(s.X, target.X, MathF.Abs(ScaleSpeed.X) * dt),
            Mathf.MoveTowards(s.Y, target.Y, MathF.Abs(ScaleSpeed.Y) * dt),
            Mathf.MoveTowards(s.Z, target.Z, MathF.Abs(ScaleSpeed.Z) * dt));
        transform.localScale = s;
        if (s == target) scaleChanging = false;
    }
}

/// <summary>The result screen's stars: all hidden at first, then the earned ones shown.</summary>
public sealed class WinnerStarsController : Script
{
    public GameObject[] Stars = Array.Empty<GameObject>();

    protected override void Awake()
    {
        foreach (var s in Stars) s?.SetActive(false);
    }

    public void SetStarts(int starsCount)
    {
        int n = Math.Min(Math.Max(0, starsCount), Stars.Length);
        for (int i = 0; i < n; i++) Stars[i]?.SetActive(true);
    }
}

public static class ScreenUtils
{
    public const float EthalonWidth = 1920f;
    public const float EthalonHeight = 1080f;

    public static float ScaleRatio => (Screen.height + Screen.width) / 3000f;
    public static float DpxRatio => Screen.dpi == 0f ? 1f : Screen.dpi / 160f;
}

/// <summary>The kind names offered for HUD mark fields.</summary>
public static class SelectiveStringTagsContainer
{
    public static readonly string[] MarkType = ["None", "Pickup", "Kill", "Enter", "Exit", "Use"];
}

/// <summary>Marks a string field as chosen from a named list of kinds; no run-time behaviour.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SelectiveStringAttribute(string validTagsContainerName) : Attribute
{
    public string ValidTagsContainerName { get; } = validTagsContainerName;
}

/// <summary>Turns its object about its local Y axis, in degrees per second.</summary>
public sealed class Rotate : Script
{
    public float speed = 90f;
    protected override void Update() => transform.Rotate(0f, speed * Time.deltaTime, 0f);
}

/// <summary>Turns its object 2 degrees per frame about its local Y axis, backwards.</summary>
public sealed class Rotatet : Script
{
    protected override void Update() => transform.Rotate(0f, -2f, 0f);
}

/// <summary>Turns its object by a fixed number of degrees per frame about one local axis (0 X, 1 Y, 2 Z).</summary>
public sealed class MyRotator : Script
{
    public float RotarSpeed = 30f;
    public int RotateAxis;

    protected override void Update()
    {
        var e = RotateAxis switch { 0 => new Vector3(RotarSpeed, 0, 0), 1 => new Vector3(0, RotarSpeed, 0), _ => new Vector3(0, 0, RotarSpeed) };
        transform.Rotate(e);
    }
}

/// <summary>Drifts the sky with game time.</summary>
public sealed class SkyboxRotate : Script
{
    protected override void FixedUpdate() => RenderSettings.skyboxRotation = Time.time * 0.35f;
}

/// <summary>Marker component without behaviour.</summary>
public sealed class uGUITools : Script { }
