/*
 * Lays out the whole rig at two screen sizes and checks by plane geometry that touch controls keep
 * clear of each other and of the HUD. The HUD rectangles are gathered once, then the panels are
 * collected from the children of the controls manager. In each panel the controls are reduced to
 * discs, which are tested against one another and against the rectangles. Collisions go into one
 * list asserted at the end, so a failing run names all the pairs and not just the first.
 */
using System.Numerics;
using Cityborne.Content.Tests.GamePlay;
using Cityborne.Engine;
using Game.UI;

namespace Cityborne.Content.Tests.Controls;

/// <summary>No on-screen control lies over another of its panel nor over the HUD's fixed boxes.</summary>
public class ControlsLayoutTests
{
    /// <summary>The HUD's boxes that stay on screen whatever the panel, and those shown only on foot.</summary>
    private static readonly string[] HudBoxes = ["PlayerPanel", "Money", "Gems", "MiniMap", "WantedLevel"], OnFootBoxes = ["Weapon", "AutoAim", "WeaponsButton"];

    /// <summary>
    /// The names matter as well as the components: an object called Base or Wheel counts even when
    /// it has none of the three button types.
    /// </summary>
    private static bool IsControl(GameObject go) =>
        go.GetComponent<ButtonHandler>() != null || go.GetComponent<ButtonOnDown>() != null || go.GetComponent<Button>() != null
        || go.name is "Base" or "Wheel";

    /// <summary>Every control is a disc: its centre and radius on screen.</summary>
    private static (Vector2 c, float r) Disc(RectTransform rt)
    {
        // The shorter side gives the radius, so a 200 by 100 rectangle becomes a disc of radius 50
        // and its ends are not covered.
        var s = rt.GetScreenRect();
        return (s.center, MathF.Min(s.width, s.height) * 0.5f);
    }

    /// <summary>
    /// The comparison is strict, so discs that just touch do not overlap.
    /// </summary>
    private static bool Overlap((Vector2 c, float r) a, (Vector2 c, float r) b) => Vector2.Distance(a.c, b.c) < a.r + b.r;

    private static bool Overlap((Vector2 c, float r) d, Rect box)
    {
        // Clamping the centre into the box gives the box's nearest point. A centre inside the box
        // clamps to itself, so the distance is 0 and any positive radius overlaps.
        var nearest = Vector2.Clamp(d.c, box.min, box.max);
        return Vector2.Distance(nearest, d.c) < d.r;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void No_control_of_any_panel_overlaps_another_or_the_hud(int width, int height)
    {
        Screen.width = width; Screen.height = height;
        using var run = new RigRun();
        run.Host.Run(2, RigRun.Dt);
        var hud = run.Rig.Hud!.Canvas;
        var boxes = HudBoxes.Concat(OnFootBoxes).Select(n => (n, hud.Find(n) as RectTransform)).Where(b => b.Item2 != null).Select(b => (b.n, b.Item2!.GetScreenRect())).ToList();
        // The search above drops names it can't find, so without this count (5 + 3 = 8) a renamed
        // box would go untested.
        Assert.Equal(HudBoxes.Length + OnFootBoxes.Length, boxes.Count);
        var powers = hud.GetComponentsInChildren<Game.Character.Superpowers.PowerCoolDownHandler>(true).Select(h => (h.name, ((RectTransform)h.transform).GetScreenRect())).ToList();
        Assert.NotEmpty(powers);
        boxes.AddRange(powers);
        var controls = ControlsPanelManager.Instance!.transform;
        var panels = new List<Transform>();
        foreach (Transform p in controls)
        {
            // A child with a SubPanelsController is a container, so its own children are the
            // panels.
            if (p.GetComponent<SubPanelsController>() is { } sub)
                foreach (Transform s in p) panels.Add(s);
            else if (p.GetComponent<ControlPanel>() != null) panels.Add(p);
        }
        Assert.True(panels.Count >= 8, $"{panels.Count} panels");
        var help = controls.Find("HelpButton") as RectTransform;
        var faults = new List<string>();
        foreach (var panel in panels)
        {
            // Panels inside such a container have it as parent and count as on foot; a direct
            // child of the manager does not, and skips the on-foot boxes.
            bool onFoot = panel.parent != controls;
            var discs = panel.GetComponentsInChildren<RectTransform>(true).Where(t => IsControl(t.gameObject)).Select(t => (t.name, d: Disc(t))).ToList();
            if (help != null) discs.Add(("HelpButton", Disc(help)));
            for (int i = 0; i < discs.Count; i++)
            {
                // Starting at i + 1 tests each pair once and keeps a disc from being compared with
                // itself.
                for (int j = i + 1; j < discs.Count; j++)
                    if (Overlap(discs[i].d, discs[j].d)) faults.Add($"{panel.name}: {discs[i].name} over {discs[j].name}");
                foreach (var (n, box) in boxes)
                    if ((onFoot || !OnFootBoxes.Contains(n)) && Overlap(discs[i].d, box)) faults.Add($"{panel.name}: {discs[i].name} over {n}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
