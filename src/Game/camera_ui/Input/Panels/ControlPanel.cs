using Cityborne.Engine;

namespace Game.UI;

public enum ControlsType
{
    None = 0, Any = 1, Character = 2, OnFoot = 3, OnFly = 4, Car = 5, Tank = 6, Moto = 7,
    Bike = 8, Boat = 9, Copter = 10, Plane = 11, Mech = 12,
}

/// <summary>Base of the on-screen control panels; the manager shows one at a time by its type.</summary>
public class ControlPanel : Script
{
    public ControlsType ControlsType;
    private PanelOpenAnimation? animator;

    /// <summary>The panel's "Open" flag, looked up on first use.</summary>
    public PanelOpenAnimation? panelAnimator => animator ??= GetComponent<PanelOpenAnimation>();

    public ControlsType GetPanelType() => ControlsType;

    public virtual void OnOpen() { }
    public virtual void OnClose() { }
}

/// <summary>A panel inside a <see cref="SubPanelsController"/>; the manager does not register it.</summary>
public class SubPanel : ControlPanel { }

/// <summary>Turns the sticks of a character panel on and off: the aim stick waits for the fire button.</summary>
internal static class CharacterSticks
{
    public static void Open(JoyPad? aim, TouchPad? rotate, Joystick? move)
    {
        if (aim != null) aim.enabled = false;
        if (rotate != null) rotate.enabled = true;
        if (move != null) move.enabled = true;
    }

    public static void Close(JoyPad? aim, TouchPad? rotate, Joystick? move)
    {
        if (aim != null) aim.enabled = false;
        if (rotate != null) rotate.enabled = false;
        if (move != null) move.enabled = false;
    }
}

public class CharacterControlPanel : ControlPanel
{
    public JoyPad? AimJoystick;
    public TouchPad? RotatePad;
    public Joystick? MoveJoystick;
    public override void OnOpen() => CharacterSticks.Open(AimJoystick, RotatePad, MoveJoystick);
    public override void OnClose() => CharacterSticks.Close(AimJoystick, RotatePad, MoveJoystick);
}

public class CharacterFlyControlPanel : ControlPanel
{
    public JoyPad? AimJoystick;
    public TouchPad? RotatePad;
    public Joystick? MoveJoystick;
    public override void OnOpen() => CharacterSticks.Open(AimJoystick, RotatePad, MoveJoystick);
    public override void OnClose() => CharacterSticks.Close(AimJoystick, RotatePad, MoveJoystick);
}

public class SubCharacterPanel : SubPanel
{
    public JoyPad? AimJoystick;
    public TouchPad? RotatePad;
    public Joystick? MoveJoystick;
    public override void OnOpen() => CharacterSticks.Open(AimJoystick, RotatePad, MoveJoystick);
    public override void OnClose() => CharacterSticks.Close(AimJoystick, RotatePad, MoveJoystick);
}

/// <summary>A panel made of sub-panels of which one shows at a time (on foot and in flight).</summary>
public class SubPanelsController : ControlPanel
{
    public GameObject[] ControlPanels = [];
    public int IndexForFirstPanel;
    public int currentPanelIndex { get; private set; }

    public void OnOpen(int index)
    {
        if (index == currentPanelIndex || index < 0 || index >= ControlPanels.Length) return;
        var current = ControlPanels[currentPanelIndex];
        if (current != null)
        {
            current.SetActive(false);
            current.GetComponent<ControlPanel>()?.OnClose();
        }
        var next = ControlPanels[index];
        if (next != null)
        {
            next.SetActive(true);
            next.GetComponent<ControlPanel>()?.OnOpen();
        }
        currentPanelIndex = index;
    }

    public void OnOpen(ControlsType type) { }
}

/// <summary>Authored flags of an older touch set-up; nothing reads them.</summary>
public sealed class TempToggleControls : Script
{
    public bool mobileControl;
    public bool IsMobileControl;
}
