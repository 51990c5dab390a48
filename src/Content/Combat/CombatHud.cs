/*
 * Builds the on-foot weapon interface on the HUD canvas: a crosshair at the screen centre, an
 * auto-aim toggle, a button for the weapon panel, and the panel itself with a grid of weapon
 * slots. Build makes it all in one pass and hands the pieces back in a CombatHudRefs. Slot clicks
 * are wired here, to each slot's UIWeaponHelper; the toggle, the panel button and the crosshair do
 * nothing until the caller connects them.
 */
using System.Numerics;
using Cityborne.Content.Hud;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.Weapons;

namespace Cityborne.Content.Combat;

/// <summary>The HUD pieces of the weapons: the crosshair, the auto-aim switch and the weapon choice panel with its button.</summary>
public sealed class CombatHudRefs
{
    /// <summary>
    /// Despite their non-null types, these references are null until Build fills them.
    /// </summary>
    public Image Crosshair = null!;
    public RectTransform CrosshairStart = null!;
    public Toggle AutoAim = null!;
    public GameObject ChoicePanel = null!;
    public Button ChoiceButton = null!;
    /// <summary>
    /// Ordered by slot: the entry at index i carries RelatedSlotIndex i.
    /// </summary>
    public UIWeaponHelper[] SlotButtons = [];
}

public static class CombatHud
{
    /// <summary>
    /// SlotSize is the grid pitch, not the box size: boxes are 12 smaller, so 150 gives a 138 box
    /// and a 12 gap.
    /// </summary>
    public const float CrosshairSize = 44f, SlotSize = 150f;
    public const string PanelName = "WeaponChoice";
    public static readonly Vector2 CrosshairRest = Vector2.Zero;

    /// <summary>
    /// The slot count should equal the length of the hero's slot array, because buttons and weapon
    /// slots are matched by index alone.
    /// </summary>
    public static CombatHudRefs Build(HudRefs hud, int slotCount)
    {
        var canvas = hud.Canvas;
        var atlas = hud.Atlas;
        var refs = new CombatHudRefs();
        // The rest point is the screen centre, where the rope and the beam aim too.
        refs.CrosshairStart = HudStyle.Rect(canvas, "CrosshairStart", new(0.5f, 0.5f), new(0.5f, 0.5f), new(2, 2), CrosshairRest);
        refs.Crosshair = HudStyle.Icon(canvas, "Crosshair", atlas[HudAtlas.Glyph.Target], new(0.5f, 0.5f), new(CrosshairSize, CrosshairSize), CrosshairRest, Color.white);
        // The crosshair sits over the middle of the screen and must not take pointer hits meant
        // for what lies there.
        refs.Crosshair.raycastTarget = false;

        var toggleBox = HudStyle.Box(canvas, "AutoAim", new(1, 0), new(1, 0), new(220, 56), new(-28, 564), HudStyle.Panel, 16f);
        // The toggle is clicked through this box, so it has to receive pointer hits.
        toggleBox.raycastTarget = true;
        var check = HudStyle.Icon(toggleBox.rectTransform, "Check", atlas[HudAtlas.Glyph.Disc], new(0, 0.5f), new(30, 30), new(30, 0), HudStyle.Accent);
        HudStyle.Label(toggleBox.rectTransform, "Label", "Auto-aim", 26, TextAnchor.MiddleLeft, HudStyle.TextMain, new(0, 0.5f), new(0, 0.5f), new(150, 40), new(56, 0));
        refs.AutoAim = toggleBox.gameObject.AddComponent<Toggle>();
        refs.AutoAim.targetGraphic = toggleBox;
        refs.AutoAim.graphic = check;

        refs.ChoiceButton = HudStyle.TextButton(canvas, "WeaponsButton", "G  Weapons", new(1, 0), new(220, 56), new(-138, 414), HudStyle.Panel, HudStyle.TextMain);

        var panel = HudStyle.Box(canvas, PanelName, new(0.5f, 0.5f), new(0.5f, 0.5f), new(SlotSize * 6 + 40, SlotSize * 2 + 90), Vector2.Zero, Ui.UiTheme.PanelSolid, 24f);
        HudStyle.Label(panel.rectTransform, "Title", "Choose a weapon", 34, TextAnchor.MiddleCenter, HudStyle.TextMain, new(0.5f, 1f), new(0.5f, 1f), new(600, 50), new(0, -10));
        var helpers = new List<UIWeaponHelper>();
        for (int i = 0; i < slotCount; i++)
        {
            // Six slots to a row: slot 7 gets column 1, row 1 and lands at (-225, -105). The panel
            // has height for two rows, so a count above 12 would centre a third at -255, past the
            // bottom edge at -195.
            int col = i % 6, row = i / 6;
            // The two rows centred in the room under the title.
            var pos = new Vector2(-SlotSize * 2.5f + col * SlotSize, 45f - row * SlotSize);
            var box = HudStyle.Box(panel.rectTransform, "Slot" + i, new(0.5f, 0.5f), new(0.5f, 0.5f), new(SlotSize - 12, SlotSize - 12), pos, HudStyle.PanelLight, 14f);
            box.raycastTarget = true;
            var button = box.gameObject.AddComponent<Button>();
            button.targetGraphic = box;
            var icon = HudStyle.Icon(box.rectTransform, "Icon", atlas[HudAtlas.Glyph.Plus], new(0.5f, 0.5f), new(100, 100), new(0, 8), Color.white);
            HudStyle.Label(box.rectTransform, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 22, TextAnchor.LowerLeft, HudStyle.TextDim, new(0, 0), new(0, 0), new(40, 30), new(8, 4));
            var mark = HudStyle.Icon(box.rectTransform, "Locked", atlas[HudAtlas.Glyph.Close], new(1, 1), new(30, 30), new(-20, -20), HudStyle.TextDim);
            var h = box.gameObject.AddComponent<UIWeaponHelper>();
            // Zero-based, while the label shows i + 1: slot 0 reads "1".
            h.RelatedSlotIndex = i;
            h.Button = button;
            h.ButtonIcon = box;
            h.WeaponIcon = icon;
            h.EmptySlotIcon = atlas[HudAtlas.Glyph.Plus];
            h.WaterMark = mark.gameObject;
            button.onClick.AddListener(h.OnClick);
            helpers.Add(h);
        }
        refs.SlotButtons = helpers.ToArray();
        refs.ChoicePanel = panel.gameObject;
        // Its slots are clicked: the pointer must not stay captured behind it.
        panel.gameObject.AddComponent<Game.Character.Input.FreePointerWhileShown>();
        // Starts hidden; the panel's active flag is also what the installer reads as its open
        // state.
        panel.gameObject.SetActive(false);
        return refs;
    }
}
