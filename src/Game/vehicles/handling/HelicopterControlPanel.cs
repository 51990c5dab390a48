/*
 * Switches the helicopter's touch controls with its panel, and makes the panel findable through
 * HostSingleton from Awake until OnDestroy.
 */
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.UI;

namespace Game.Vehicle;

/// <summary>The helicopter's controls: move stick and look pad while it is open; the get-out button 5 s after it opens.</summary>
public class HelicopterControlPanel : VehicleControlPanel
{
    public const string NotInitialized = "HelicopterControlPanel is not initialized";
    public const float GetOutButtonDelay = 5f;

    public JoyPad? AimJoystick;
    public TouchPad? RotatePad;
    public Joystick? MoveJoystick;
    public Image? ReloadIndicator;

    public static HelicopterControlPanel Instance => HostSingleton<HelicopterControlPanel>.GetOrFind(true) ?? throw new InvalidOperationException(NotInitialized);

    protected override void Awake() => HostSingleton<HelicopterControlPanel>.TryPublish(this);
    protected override void OnDestroy() => HostSingleton<HelicopterControlPanel>.Clear(this);

    public override void OnOpen()
    {
        SetStatus(true);
        ShowGetOutButtonAfter(GetOutButtonDelay);
    }

    public override void OnClose()
    {
        SetStatus(false);
        HideGetOutButton();
    }

    private void SetStatus(bool on)
    {
        // The aim stick stays off in both states; only the look pad and the move stick follow the
        // flag.
        if (AimJoystick != null) AimJoystick.enabled = false;
        // Hidden on opening as well as on closing, so the button stays out of sight until the
        // delayed show that OnOpen schedules next.
        GetOutButton?.SetActive(false);
        if (RotatePad != null) RotatePad.enabled = on;
        if (MoveJoystick != null) MoveJoystick.enabled = on;
    }
}
