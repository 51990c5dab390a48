using System.Numerics;
using Cityborne.Content.Ui;
using Cityborne.Engine;
using Game.UI;

namespace Cityborne.Content.TouchControls;

/// <summary>
/// Pieces the control panels are made of, at the 1920x1080 reference: semi-transparent circles for
/// sticks and buttons, invisible areas for pads.
/// </summary>
public static class ControlsLayout
{
    public static readonly Color Ring = UiTheme.ControlRing;
    public static readonly Color Knob = UiTheme.ControlKnob;
    public static readonly Color ButtonFill = UiTheme.ControlFill;
    public static readonly Color Accent = UiTheme.ControlAccent;
    public static readonly Color LabelColor = UiTheme.ControlLabel;

    public static readonly Vector2 BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f), TopRight = new(1f, 1f), TopLeft = new(0f, 1f);

    /// <summary>A centred rectangle at one anchor.</summary>
    public static RectTransform Rect(Component parent, string name, Vector2 anchor, Vector2 size, Vector2 pos, params Type[] components) =>
        UiKit.Node(parent, name, anchor, new Vector2(0.5f, 0.5f), size, pos, components);

    public static RectTransform Stretch(Component parent, string name, params Type[] components) =>
        UiKit.Stretch(parent, name, components);

    public static Image Disc(Component parent, string name, Vector2 anchor, float diameter, Vector2 pos, Color color, bool raycast = false) =>
        UiKit.Disc(parent, name, anchor, diameter, pos, color, raycast);

    public static Text Label(Component parent, string text, int size) =>
        UiKit.BoldLabel(parent, "Label", text, size, TextAnchor.MiddleCenter, LabelColor);

    /// <summary>An invisible area that takes pointer presses.</summary>
    public static RectTransform HitArea(Component parent, string name, Vector2 anchor, Vector2 size, Vector2 pos)
    {
        var rt = Rect(parent, name, anchor, size, pos, typeof(Image));
        rt.GetComponent<Image>()!.color = new Color(1, 1, 1, 0);
        return rt;
    }

    /// <summary>A move stick: a large area in a bottom corner, the ring and knob recentring under the finger.</summary>
    public static Joystick Stick(Component parent, string name, Vector2 anchor, Vector2 pos, string horizontal = "Horizontal", string vertical = "Vertical")
    {
        var area = HitArea(parent, name, anchor, new Vector2(560, 480), pos);
        var ring = Disc(area, "Base", new(0.5f), 240, Vector2.Zero, Ring);
        var knob = Disc(area, "Thumb", new(0.5f), 110, Vector2.Zero, Knob);
        var stick = area.gameObject.AddComponent<Joystick>();
        stick.Base = ring.rectTransform; stick.Thumb = knob.rectTransform;
        stick.MovementRange = 100;
        stick.horizontalAxisName = horizontal; stick.verticalAxisName = vertical;
        return stick;
    }

    /// <summary>The look pad: the right half of the screen, behind the buttons.</summary>
    public static TouchPad LookPad(Component parent)
    {
        var rt = Stretch(parent, "LookPad", typeof(Image));
        rt.anchorMin = new Vector2(0.5f, 0f);
        rt.GetComponent<Image>()!.color = new Color(1, 1, 1, 0);
        var pad = rt.gameObject.AddComponent<TouchPad>();
        pad.HorizontalAxisName = "Horizontal_R"; pad.VerticalAxisName = "Vertical_R";
        pad.Sensitivity = 20f;
        return pad;
    }

    /// <summary>A round button holding a named virtual button while pressed.</summary>
    public static ButtonHandler HoldButton(Component parent, string name, string label, Vector2 anchor, Vector2 pos, string buttonName, float diameter = 150)
    {
        var disc = Disc(parent, name, anchor, diameter, pos, ButtonFill, raycast: true);
        Disc(disc, "Ring", new(0.5f), diameter, Vector2.Zero, Ring);
        Label(disc, label, diameter > 170 ? 34 : 28);
        var h = disc.gameObject.AddComponent<ButtonHandler>();
        h.Name = buttonName;
        return h;
    }

    /// <summary>
    /// The fire button: holding it holds "Aim" and "Fire" and turns the same finger into an aim stick
    /// (whose ring is drawn in a frame anchored at the bottom-right corner).
    /// </summary>
    public static LookControlsSwitcher FireButton(Component parent, Vector2 pos, TouchPad lookPad)
    {
        var frame = Stretch(parent, "AimStickFrame");
        frame.pivot = new Vector2(1f, 0f);
        var h = HoldButton(parent, "Fire", "FIRE", BottomRight, pos, "", 210);
        h.GetComponent<Image>()!.color = new Color(0.6f, 0.12f, 0.1f, 0.45f);
        var ring = Disc(frame, "AimBase", BottomRight, 220, pos, new Color(1, 1, 1, 0f));
        var knob = Disc(frame, "AimThumb", BottomRight, 100, pos, new Color(1, 1, 1, 0f));
        var aim = h.gameObject.AddComponent<JoyPad>();
        aim.Base = ring.rectTransform; aim.Thumb = knob.rectTransform;
        aim.HorizontalAxisName = "Horizontal_R"; aim.VerticalAxisName = "Vertical_R";
        aim.Multipler = 0.4f;
        aim.enabled = false; // the switcher turns it on while the button is held
        var switcher = h.gameObject.AddComponent<LookControlsSwitcher>();
        switcher.TouchPad = lookPad; switcher.JoyPad = aim; switcher.ButtonHandler = h;
        return switcher;
    }

    /// <summary>A group of buttons writing one virtual axis: each press sets its value, each release 0.</summary>
    public static ControlButtonManager AxisButtons(Component parent, string name, string axisName, params (string label, float value, Vector2 anchor, Vector2 pos)[] buttons)
    {
        var group = Stretch(parent, name);
        var manager = group.gameObject.AddComponent<ControlButtonManager>();
        manager.AxisName = axisName;
        foreach (var (label, value, anchor, pos) in buttons)
        {
            var disc = Disc(group, label, anchor, 150, pos, ButtonFill, raycast: true);
            Disc(disc, "Ring", new(0.5f), 150, Vector2.Zero, Ring);
            Label(disc, label, 30);
            disc.gameObject.AddComponent<ButtonOnDown>().OnDownEvents.AddPersistentCall(manager, nameof(ControlButtonManager.SetAxis), value);
            disc.gameObject.AddComponent<ButtonOnUp>().OnUpEvents.AddPersistentCall(manager, nameof(ControlButtonManager.SetAxis), 0f);
        }
        return manager;
    }

    /// <summary>A clickable HUD button that a named virtual button (a key) clicks too.</summary>
    public static Button ClickButton(Component parent, string name, string label, Vector2 anchor, Vector2 pos, string inputName, float diameter = 140)
    {
        var disc = Disc(parent, name, anchor, diameter, pos, Accent, raycast: true);
        Label(disc, label, 26).color = UiTheme.TextDark;
        var b = disc.gameObject.AddComponent<Button>();
        disc.gameObject.AddComponent<InputButton>().InputButtonName = inputName;
        return b;
    }

    /// <summary>A panel: a full-screen group with its type and "Open" flag.</summary>
    public static T Panel<T>(Component parent, string name, ControlsType type) where T : ControlPanel
    {
        var rt = Stretch(parent, name, typeof(CanvasGroup));
        var panel = rt.gameObject.AddComponent<T>();
        panel.ControlsType = type;
        rt.gameObject.AddComponent<PanelOpenAnimation>();
        return panel;
    }

    /// <summary>
    /// "Transformation" (hidden until the player set-up shows it for a transforming character) and the
    /// get-in or get-out button. Both are clicked by their keys too.
    /// </summary>
    public static Button VehicleButtons(Component panel, string getName, string getLabel, bool getShown)
    {
        ClickButton(panel, "Transformation", "TRANS", TopRight, new(-620, -240), "Action").gameObject.SetActive(false);
        var get = ClickButton(panel, getName, getLabel, TopRight, new(-450, -240), "Interact");
        get.gameObject.SetActive(getShown);
        return get;
    }
}
