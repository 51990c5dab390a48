/*
 * Builds the star row and the standing bar on the canvas and hands both sliders back for the
 * caller to drive; it sets neither their values nor their limits. The star slider has no fill: a
 * StarRow on the same object reads its value in LateUpdate and tints the icons. The standing
 * slider instead moves its own fill rectangle along the track.
 */
using System.Numerics;
using Cityborne.Content.Hud;
using Cityborne.Engine;
using Game.Managers;

namespace Cityborne.Content.Npc;

/// <summary>
/// The wanted level on the HUD, under the minimap: five stars lit by the whole-star slider and a thin
/// bar under them showing the police standing's size on the other slider.
/// </summary>
public static class WantedStarsHud
{
    public const float Width = 324f, StarSize = 54f;
    public static readonly Color Lit = HudStyle.Accent, Unlit = new(1f, 1f, 1f, 0.18f);

    public static (Slider stars, Slider standing) Build(RectTransform canvas, HudAtlas atlas)
    {
        var row = HudStyle.Box(canvas, "WantedLevel", new(1, 1), new(1, 1), new(Width, 84), new(-28, -366), HudStyle.Panel, 16f).rectTransform;
        var stars = HudStyle.Rect(row, "Stars", new(0.5f, 1), new(0.5f, 1), new(Width, StarSize), new(0, -6), typeof(Slider)).GetComponent<Slider>()!;
        stars.interactable = false;
        stars.wholeNumbers = true;
        var icons = new Image[FactionsManager.MaxStars];
        for (int i = 0; i < icons.Length; i++)
        {
            // Centres the row on zero: five icons sit at -120, -60, 0, 60 and 120, since each step
            // is 54 plus a gap of 6.
            float x = (i - (icons.Length - 1) * 0.5f) * (StarSize + 6f);
            icons[i] = HudStyle.Icon(stars.transform, $"Star{i}", atlas[HudAtlas.Glyph.Star], new(0.5f, 0.5f), new(StarSize, StarSize), new(x, 0), Unlit);
        }
        stars.gameObject.AddComponent<StarRow>().icons = icons;

        var track = HudStyle.Box(row, "Standing", new(0.5f, 0), new(0.5f, 0), new(Width - 40f, 10), new(0, 10), HudStyle.Track, 5f);
        var fill = HudStyle.Box(track.transform, "Fill", new(0, 0.5f), new(0, 0.5f), new(Width - 40f, 10), Vector2.Zero, HudStyle.Danger, 5f).rectTransform;
        // With sizeDelta at zero the fill is as large as its anchor span, which the slider
        // changes; the size given to Box would otherwise be added on top.
        fill.anchorMin = new Vector2(0, 0);
        fill.anchorMax = new Vector2(1, 1);
        fill.sizeDelta = Vector2.Zero;
        var standing = track.gameObject.AddComponent<Slider>();
        standing.interactable = false;
        standing.fillRect = fill;
        standing.transition = Selectable.Transition.None;
        return (stars, standing);
    }

    /// <summary>Lights as many stars as the slider's whole value.</summary>
    public sealed class StarRow : Script
    {
        public Image[] icons = [];
        [NotCopied] private Slider? slider;
        /// <summary>
        /// No star count equals -1, so the first LateUpdate paints the icons even at zero stars.
        /// </summary>
        [NotCopied] private int shown = -1;

        protected override void Awake() => slider = GetComponent<Slider>();

        protected override void LateUpdate()
        {
            int n = slider != null ? (int)slider.value : 0;
            if (n == shown) return;
            shown = n;
            for (int i = 0; i < icons.Length; i++) icons[i].color = i < n ? Lit : Unlit;
        }
    }
}
