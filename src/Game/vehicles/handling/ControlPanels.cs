using Cityborne.Engine;
using Game.UI;

namespace Game.GlobalComponent;

/// <summary>The car's on-screen controls: its sticks and pads work only while it is open.</summary>
public class CarControlPanel : ControlPanel
{
    public override void OnOpen() => SetSticks(true);
    public override void OnClose() => SetSticks(false);

    private void SetSticks(bool on)
    {
        foreach (var j in GetComponentsInChildren<Joystick>(true)) j.enabled = on;
        foreach (var p in GetComponentsInChildren<JoyPad>(true)) p.enabled = on;
    }
}
