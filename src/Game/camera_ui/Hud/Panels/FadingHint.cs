using Cityborne.Engine;

namespace Game.UI;

/// <summary>
/// A start-of-play hint that fades out after a while of play: the help panel keeps the full list, and a
/// line left on screen for good would cover the corner for the rest of the game.
/// </summary>
public sealed class FadingHint : Script
{
    public float ShowFor = 30f, FadeFor = 1.5f;
    [NotCopied] private float shown;
    private CanvasGroup? group;

    protected override void Awake() => group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

    // Game time, so a paused game keeps the hint for when play goes on.
    protected override void Update()
    {
        shown += Time.deltaTime;
        if (group != null) group.alpha = Math.Clamp((ShowFor + FadeFor - shown) / FadeFor, 0f, 1f);
        if (shown >= ShowFor + FadeFor) gameObject.SetActive(false);
    }
}
