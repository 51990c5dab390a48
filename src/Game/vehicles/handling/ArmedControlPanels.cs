using Cityborne.Engine;
using Game.UI;

namespace Game.GlobalComponent;

/// <summary>The controls of a vehicle that carries a gun: the launcher's reload shows on <see cref="ReloadIndicator"/>.</summary>
public abstract class ArmedControlPanel : ControlPanel
{
    public Image? ReloadIndicator;
}

/// <summary>The tank's controls; <see cref="Instance"/> is empty where the HUD has none.</summary>
public sealed class TankControlPanel : ArmedControlPanel
{
    public static TankControlPanel? Instance => HostSingleton<TankControlPanel>.GetOrFind(true);

    protected override void Awake() => HostSingleton<TankControlPanel>.TryPublish(this);
    protected override void OnDestroy() => HostSingleton<TankControlPanel>.Clear(this);
}

/// <summary>The helicopter's controls: the sticks, the up and down buttons, the minigun and the rockets.</summary>
public sealed class HelicopterControlPanel : ArmedControlPanel
{
    public const string NotInitializedMessage = "HelicopterControlPanel is not initialized";

    public static HelicopterControlPanel Instance =>
        HostSingleton<HelicopterControlPanel>.GetOrFind(true) ?? throw new InvalidOperationException(NotInitializedMessage);

    protected override void Awake() => HostSingleton<HelicopterControlPanel>.TryPublish(this);
    protected override void OnDestroy() => HostSingleton<HelicopterControlPanel>.Clear(this);
}

/// <summary>The mech's controls: its side-turn buttons show only for the kinds that turn on the spot.</summary>
public sealed class MechControlPanel : ArmedControlPanel
{
    public const string NotInitializedMessage = "MechControlPanel is not initialized";
    public GameObject[] ToSideRotationButtons = [];

    public static MechControlPanel Instance =>
        HostSingleton<MechControlPanel>.GetOrFind(true) ?? throw new InvalidOperationException(NotInitializedMessage);

    protected override void Awake() => HostSingleton<MechControlPanel>.TryPublish(this);
    protected override void OnDestroy() => HostSingleton<MechControlPanel>.Clear(this);

    public override void OnOpen() => SetSideButtons(false);
    public override void OnClose() => SetSideButtons(false);

    public void EnableToSideRotationButtons() => SetSideButtons(true);

    private void SetSideButtons(bool on)
    {
        foreach (var b in ToSideRotationButtons) if (b != null) b.SetActive(on);
    }
}
