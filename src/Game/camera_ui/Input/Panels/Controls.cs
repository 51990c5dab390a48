using EngineInput = Cityborne.Engine.Input;

namespace Game.UI;

/// <summary>
/// The facade gameplay code uses to switch the on-screen control panels and to read named virtual axes
/// and buttons (which keyboard, mouse and gamepad bindings of the same names feed too).
/// </summary>
public static class Controls
{
    /// <summary>
    /// Shows the panel of a vehicle kind, given by the member name of the vehicles' kind enumeration:
    /// Car, Motorbike, Bicycle, Tank, Copter and Mech have panels; other kinds keep the current one.
    /// </summary>
    public static void SetControlsByVehicle<TKind>(TKind vehicleType) where TKind : struct, Enum
    {
        if (PanelOfVehicle(vehicleType.ToString()) is { } type) SetControlsByType(type);
    }

    public static ControlsType? PanelOfVehicle(string vehicleKind) => vehicleKind switch
    {
        "Car" => ControlsType.Car,
        "Motorbike" => ControlsType.Moto,
        "Bicycle" => ControlsType.Bike,
        "Tank" => ControlsType.Tank,
        "Copter" => ControlsType.Copter,
        "Mech" => ControlsType.Mech,
        _ => null,
    };

    public static void SetControlsByType(ControlsType type) => ControlsPanelManager.Instance?.SwitchPanel(type);

    public static void SetControlsSubPanel(ControlsType type, int index) => ControlsPanelManager.Instance?.SwitchSubPanel(type, index);

    public static float GetAxis(string name) => EngineInput.GetAxis(name);
    public static bool GetButton(string name) => EngineInput.GetButton(name);
    public static bool GetButtonDown(string name) => EngineInput.GetButtonDown(name);
    public static bool GetButtonUp(string name) => EngineInput.GetButtonUp(name);
}
