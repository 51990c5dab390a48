using System.Numerics;
using Cityborne.Engine;

namespace Game.UI;

/// <summary>
/// The log line's own motion: it fades in, drifts up so that the next line finds its place free,
/// and fades out before the log takes it back.
/// </summary>
public sealed class InGameLogLine : Script
{
    public float RiseSpeed = 70f;
    public float FadeIn = 0.15f;
    public float FadeOut = 0.6f;
    public float LifeTime = 4f;

    private CanvasGroup? group;
    private Vector2 start;
    private float shownAt;
    private bool placed;

    protected override void OnEnable()
    {
        group = GetComponent<CanvasGroup>();
        shownAt = Time.time;
        placed = false;
        if (group != null) group.alpha = 0f;
    }

    protected override void Update()
    {
        if (transform is not RectTransform rt) return;
        // The log places the line in the frame it shows it, after this line woke up.
        if (!placed) { start = rt.anchoredPosition; placed = true; }
        float age = Time.time - shownAt;
        rt.anchoredPosition = start + new Vector2(0f, age * RiseSpeed);
        if (group == null) return;
        float a = FadeIn > 0f ? Mathf.Clamp01(age / FadeIn) : 1f;
        if (FadeOut > 0f) a = MathF.Min(a, Mathf.Clamp01((LifeTime - age) / FadeOut));
        group.alpha = a;
    }
}
