/*
 * Shows the key bindings in an overlay and keeps the pointer free while it is up. The script sits
 * on a root that stays active, and only Body is switched on and off, so Update still hears the key
 * while the panel is closed. Key and on-screen button both go through Toggle to SetOpen, which
 * refreshes the text and releases or restores the pointer.
 */
using System.Numerics;
using System.Text;
using Cityborne.Content.Ui;
using Cityborne.Engine;
using Game.Character.Input;
using Game.UI;
using static Cityborne.Content.TouchControls.ControlsLayout;

namespace Cityborne.Content.TouchControls;

/// <summary>
/// Lists the current bindings (rebinding shows here at once) and switches when the on-screen controls
/// show. Opened with "Help" (H) or the "?" button; frees the pointer while open.
/// </summary>
public sealed class ControlsHelpPanel : Script
{
    /// <summary>
    /// The name of an input button, not of a key, so rebinding "Help" needs no change here.
    /// </summary>
    public const string ToggleButton = "Help";

    /// <summary>Two blocks of rows side by side: labels and keys of the first half, then of the second.</summary>
    public Text[] Names = [], Keys = [];
    public Text? ModeLabel;
    public GameObject? Body;

    /// <summary>
    /// Read from Body itself, so there is no separate flag to keep in step; a missing Body counts
    /// as closed.
    /// </summary>
    public bool IsOpen => Body != null && Body.activeSelf;

    public static ControlsHelpPanel Build(Component parent)
    {
        var root = Stretch(parent, "ControlsHelp");
        var help = root.gameObject.AddComponent<ControlsHelpPanel>();
        var body = Rect(root, "Body", new(0.5f), new Vector2(1760, 940), Vector2.Zero, typeof(Image));
        var bg = body.GetComponent<Image>()!;
        bg.color = UiTheme.PanelSolid; bg.cornerRadius = 24;
        var title = Rect(body, "Title", new(0.5f, 1f), new Vector2(1000, 80), new(0, -56), typeof(Text)).GetComponent<Text>()!;
        title.text = "Controls"; title.fontSize = 48; title.fontStyle = FontStyle.Bold; title.alignment = TextAnchor.MiddleCenter; title.color = UiTheme.Accent;
        // Names and Keys are paired by index, so the columns must be listed in the same order in
        // both arrays.
        help.Names = [Column(body, "Names1", -620, TextAnchor.UpperRight, UiTheme.TextMuted), Column(body, "Names2", 250, TextAnchor.UpperRight, UiTheme.TextMuted)];
        help.Keys = [Column(body, "Keys1", -170, TextAnchor.UpperLeft, UiTheme.Text), Column(body, "Keys2", 700, TextAnchor.UpperLeft, UiTheme.Text)];
        var mode = Rect(body, "ScreenControls", new(0.5f, 0f), new Vector2(620, 70), new(0, 60), typeof(Image), typeof(Button));
        var mi = mode.GetComponent<Image>()!; mi.color = Accent; mi.cornerRadius = 14;
        help.ModeLabel = Label(mode, "", 28);
        help.ModeLabel.color = UiTheme.TextDark;
        mode.GetComponent<Button>()!.onClick.AddPersistentCall(help, nameof(CycleScreenControls));
        help.Body = body.gameObject;
        body.gameObject.SetActive(false);
        return help;
    }

    /// <summary>
    /// Label and key columns share one size, height and font size, which keeps each label level
    /// with its keys.
    /// </summary>
    private static Text Column(Component body, string name, float x, TextAnchor align, Color color)
    {
        var t = Rect(body, name, new(0.5f, 1f), new Vector2(420, 720), new(x, -480), typeof(Text)).GetComponent<Text>()!;
        t.fontSize = 25; t.alignment = align; t.color = color; t.raycastTarget = false;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        return t;
    }

    protected override void Update() { if (Controls.GetButtonDown(ToggleButton)) Toggle(); }

    /// <summary>
    /// Covers the panel being disabled while open, when SetOpen(false) is not called and the
    /// pointer would stay released.
    /// </summary>
    protected override void OnDisable() => CursorLocking.Restore(this);

    public void Toggle() => SetOpen(!IsOpen);

    public void SetOpen(bool open)
    {
        if (Body == null) return;
        Body.SetActive(open);
        if (open) { Refresh(); CursorLocking.Release(this); }
        else CursorLocking.Restore(this);
    }

    public void CycleScreenControls()
    {
        // Steps through 0, 1, 2 and back to 0. The 3 must match the number of modes, or a further
        // one would never be reached.
        OnScreenControlsVisibility.Mode = (OnScreenControlsMode)(((int)OnScreenControlsVisibility.Mode + 1) % 3);
        Refresh();
    }

    /// <summary>Fills the columns from the bindings as they are now.</summary>
    public void Refresh()
    {
        var rows = DesktopBindings.HelpRows(InputManager.Current);
        // Rounds up so that an odd row goes to the first block: 15 rows split into 8 and 7.
        int half = (rows.Count + 1) / 2;
        for (int block = 0; block < Math.Min(Names.Length, Keys.Length); block++)
        {
            var names = new StringBuilder();
            var keys = new StringBuilder();
            foreach (var (label, bound) in rows.Skip(block * half).Take(half))
            {
                names.AppendLine(label);
                // An action with no keys still adds an empty line; skipping it would shift the
                // keys below against their labels.
                keys.AppendLine(string.Join(", ", bound));
            }
            Names[block].text = names.ToString();
            Keys[block].text = keys.ToString();
        }
        if (ModeLabel != null) ModeLabel.text = "On-screen controls: " + OnScreenControlsVisibility.Mode;
    }
}
