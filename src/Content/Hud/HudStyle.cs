/*
 * Forwards HUD colours and element builders to the shared theme and kit, adding no layout logic of
 * its own. Colours are read from UiTheme once, when the class initialises; each builder hands its
 * arguments straight to UiKit and returns the component it gets back. A change of look made in
 * UiTheme or UiKit therefore reaches the HUD without edits here.
 */
using System.Numerics;
using Cityborne.Content.Ui;
using Cityborne.Engine;

namespace Cityborne.Content.Hud;

/// <summary>
/// The HUD's names for the shared palette and builders (1920 x 1080 reference units); every colour
/// and builder here is the one in <see cref="UiTheme"/> and <see cref="UiKit"/>.
/// </summary>
public static class HudStyle
{
    public static readonly Color Panel = UiTheme.Panel;
    public static readonly Color PanelLight = UiTheme.PanelLight;
    public static readonly Color Accent = UiTheme.Accent;
    public static readonly Color Health = UiTheme.Health;
    public static readonly Color Armour = UiTheme.Armour;
    public static readonly Color Stamina = UiTheme.Stamina;
    public static readonly Color Energy = UiTheme.Energy;
    public static readonly Color Danger = UiTheme.Danger;
    /// <summary>
    /// The two text colours are named differently in the theme: Text here, TextMuted for the dim
    /// one.
    /// </summary>
    public static readonly Color TextMain = UiTheme.Text;
    public static readonly Color TextDim = UiTheme.TextMuted;
    public static readonly Color Track = UiTheme.Track;

    /// <summary>
    /// Must stay a compile-time constant, and so must UiTheme.SmallRadius, because Box uses it as a
    /// default argument.
    /// </summary>
    public const float Corner = UiTheme.SmallRadius;

    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 pos, params Type[] components) =>
        UiKit.Node(parent, name, anchor, pivot, size, pos, components);

    public static RectTransform Stretch(Transform parent, string name, params Type[] components) =>
        UiKit.Stretch(parent, name, components);

    public static Image Box(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 pos, Color color, float corner = Corner) =>
        UiKit.Box(parent, name, anchor, pivot, size, pos, color, corner);

    /// <summary>
    /// Takes no pivot, unlike Box, so the caller cannot choose one and UiKit.Icon settles it.
    /// </summary>
    public static Image Icon(Transform parent, string name, Sprite sprite, Vector2 anchor, Vector2 size, Vector2 pos, Color color) =>
        UiKit.Icon(parent, name, sprite, anchor, size, pos, color);

    /// <summary>
    /// Text is bold in both label builders; size is the integer text size, while box is the
    /// rectangle's extent.
    /// </summary>
    public static Text Label(Transform parent, string name, string text, int size, TextAnchor align, Color color, Vector2 anchor, Vector2 pivot, Vector2 box, Vector2 pos) =>
        UiKit.BoldLabel(parent, name, text, size, align, color, anchor, pivot, box, pos);

    /// <summary>
    /// Passes no anchor, pivot, box or position, leaving placement to the shorter BoldLabel
    /// overload.
    /// </summary>
    public static Text FillLabel(Transform parent, string name, string text, int size, TextAnchor align, Color color) =>
        UiKit.BoldLabel(parent, name, text, size, align, color);

    /// <summary>
    /// The fill colour comes before the text colour; swapping them still compiles.
    /// </summary>
    public static Button TextButton(Transform parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 pos, Color fill, Color text) =>
        UiKit.BoxButton(parent, name, label, anchor, size, pos, fill, text);
}
