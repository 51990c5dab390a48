using Cityborne.Engine;

namespace Game.UI;

/// <summary>Turns HUD buttons into a virtual axis (pedals write "Vertical", the radio buttons "Radio").</summary>
public sealed class ControlButtonManager : Script
{
    public string AxisName = "Vertical";
    public VirtualAxis? VirtualAxis { get; private set; }

    protected override void OnEnable() => VirtualInput.RegisterAxis(VirtualAxis = new VirtualAxis(AxisName));

    protected override void OnDisable()
    {
        VirtualAxis?.Update(0f);
        VirtualAxis?.Remove();
        VirtualAxis = null;
    }

    public void SetAxis(float value) => VirtualAxis?.Update(value);
}
