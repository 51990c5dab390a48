using System.Numerics;
using System.Text;
using Cityborne.Content.TouchControls;
using Cityborne.Engine;
using Game.Character.Input;
using Game.UI;

namespace Cityborne.Content.Demos;

/// <summary>
/// The on-foot controls over a plain backdrop with the input slots printed live: drag the sticks and
/// press the buttons with the mouse or fingers, or use the keyboard and a gamepad. F5-F11 show the
/// panels of each kind, G the flight sub-panel.
/// </summary>
public static class ControlsDemo
{
    [DemoScene("ControlsDemo")]
    public static void Build(Scene scene)
    {
        // The game installs the player's bindings at boot; a bare run gets the defaults.
        if (!InputManager.Current.Has("Interact")) InputManager.Current.SetBindings(DesktopBindings.All());
        OnScreenControlsVisibility.ModeOverride = OnScreenControlsMode.Always;

        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.2f, 0.32f, 0.45f, 1f);

        var hubObject = new GameObject("GameCamera");
        var cameraInput = new GameObject(InputManager2.ObjectName);
        cameraInput.transform.SetParent(hubObject.transform, false);
        cameraInput.AddComponent<ThirdPersonInput>();
        cameraInput.AddComponent<InputManager2>().AutoUpdate = true;

        var manager = ControlsCanvas.Build();

        var readout = ControlsLayout.Rect(manager.transform.parent!, "SlotReadout",
            ControlsLayout.TopLeft, new Vector2(760, 640), new Vector2(400, -340), typeof(Image));
        var bg = readout.GetComponent<Image>()!;
        bg.color = new Color(0.07f, 0.08f, 0.1f, 0.8f); bg.cornerRadius = 18; bg.raycastTarget = false;
        var text = ControlsLayout.Rect(readout, "Text", new(0.5f), new Vector2(700, 600), Vector2.Zero, typeof(Text)).GetComponent<Text>()!;
        text.fontSize = 26; text.alignment = TextAnchor.UpperLeft; text.color = Color.white; text.raycastTarget = false;
        readout.gameObject.AddComponent<SlotReadout>().text = text;
        _ = scene;
    }
}

/// <summary>Prints every written slot of the hub, the panel shown and the pointer state; switches panels by key.</summary>
public sealed class SlotReadout : Script
{
    public Text? text;
    private readonly StringBuilder sb = new();

    private static readonly (KeyCode key, ControlsType type)[] PanelKeys =
    [
        (KeyCode.F5, ControlsType.Character), (KeyCode.F6, ControlsType.Car), (KeyCode.F7, ControlsType.Tank),
        (KeyCode.F8, ControlsType.Moto), (KeyCode.F9, ControlsType.Bike), (KeyCode.F10, ControlsType.Copter), (KeyCode.F11, ControlsType.Mech),
    ];

    protected override void Update()
    {
        foreach (var (key, type) in PanelKeys) if (Input.GetKeyDown(key)) Game.UI.Controls.SetControlsByType(type);
        if (Input.GetKeyDown(KeyCode.G))
        {
            var sub = ControlsPanelManager.Instance?.Panels.GetValueOrDefault(ControlsType.Character) as SubPanelsController;
            Game.UI.Controls.SetControlsSubPanel(ControlsType.Character, sub?.currentPanelIndex == 1 ? 0 : 1);
        }
        if (text == null) return;
        var hub = InputManager2.GetOrCreate();
        sb.Clear();
        sb.Append("<color=#FFC833>Input slots</color>   panel: ").Append(ControlsPanelManager.Instance?.ActivePanel?.ControlsType).AppendLine();
        foreach (var slot in hub.GetInputArray())
        {
            if (!slot.Valid) continue;
            sb.Append(slot.Type).Append(": ");
            sb.Append(slot.Value switch
            {
                Vector2 v => $"({v.X:0.00}, {v.Y:0.00})",
                bool b => b ? "<color=#FFC833>on</color>" : "off",
                var o => o?.ToString() ?? "-",
            });
            sb.AppendLine();
        }
        sb.Append("pointer ").Append(CursorLocking.IsLocked ? "captured" : "free");
        text.text = sb.ToString();
    }
}
