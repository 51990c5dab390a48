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

/// <summary>A vehicle's panel whose get-out button shows a while after it opens (once he sits), never once it has closed.</summary>
public abstract class VehicleControlPanel : ControlPanel
{
    public GameObject? GetOutButton;
    public float GetInAnimationLength;

    public void DefferedGetOutButtonActivate() => GetOutButton?.SetActive(true);

    protected void ShowGetOutButtonAfter(float seconds)
    {
        CancelInvoke(nameof(DefferedGetOutButtonActivate));
        Invoke(nameof(DefferedGetOutButtonActivate), seconds);
    }

    /// <summary>Hides the button; a show still pending belongs to the session that ends here.</summary>
    protected void HideGetOutButton()
    {
        CancelInvoke(nameof(DefferedGetOutButtonActivate));
        GetOutButton?.SetActive(false);
    }
}

/// <summary>The two-wheelers' controls: the sticks and the buttons, and the get-out button once he sits.</summary>
public class BikeControlPanel : VehicleControlPanel
{
    public Joystick[] Joysticks = [];
    public ControlButtonManager? ButtonManager;

    public override void OnOpen()
    {
        SetControls(true);
        ShowGetOutButtonAfter(GetInAnimationLength);
    }

    public override void OnClose()
    {
        SetControls(false);
        HideGetOutButton();
    }

    private void SetControls(bool on)
    {
        foreach (var j in Joysticks) if (j != null) j.enabled = on;
        if (ButtonManager != null) ButtonManager.enabled = on;
    }
}

/// <summary>The tank's controls: as the two-wheelers', with the gun's reload indicator.</summary>
public class TankControlPanel : BikeControlPanel
{
    public Image? ReloadIndicator;

    public static TankControlPanel? Instance => HostSingleton<TankControlPanel>.GetOrFind(true);

    protected override void Awake() => HostSingleton<TankControlPanel>.TryPublish(this);
    protected override void OnDestroy() => HostSingleton<TankControlPanel>.Clear(this);
}

/// <summary>The mech's controls: move stick and look pad (the aim stick waits), the turn buttons only when asked for.</summary>
public class MechControlPanel : VehicleControlPanel
{
    public const string NotInitialized = "MechControlPanel is not initialized";

    public JoyPad? AimJoystick;
    public TouchPad? RotatePad;
    public Joystick? MoveJoystick;
    public Image? ReloadIndicator;
    public GameObject? RotateRight;
    public GameObject? RotateLeft;
    public bool isBigFoot;

    public static MechControlPanel Instance => HostSingleton<MechControlPanel>.GetOrFind(true) ?? throw new InvalidOperationException(NotInitialized);

    protected override void Awake() => HostSingleton<MechControlPanel>.TryPublish(this);
    protected override void OnDestroy() => HostSingleton<MechControlPanel>.Clear(this);

    public override void OnOpen()
    {
        CharacterSticks.Open(AimJoystick, RotatePad, MoveJoystick);
        ShowGetOutButtonAfter(GetInAnimationLength);
    }

    public override void OnClose()
    {
        CharacterSticks.Close(AimJoystick, RotatePad, MoveJoystick);
        HideGetOutButton();
        RotateLeft?.SetActive(false);
        RotateRight?.SetActive(false);
    }

    public void EnableToSideRotationButtons()
    {
        RotateLeft?.SetActive(true);
        RotateRight?.SetActive(true);
    }
}
