/*
 * Puts one slider position into both the pedestrian and the vehicle count of QualityManager, and
 * redraws the slider when QualityManager calls the delegate that Awake gives it. The slider is
 * kept per engine host.
 */
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.GlobalComponent.Quality;

namespace Game.Traffic;

/// <summary>The settings' traffic density slider: sets the pedestrian and the car counts together.</summary>
public sealed class TrafficSlider : Script
{
    private sealed class Holder { public Slider? Slider; }

    private static Holder Current => EngineHost.Current.GetService(static _ => new Holder());

    public static Slider? DensitySlider { get => Current.Slider is { IsAlive: true } s ? s : null; set => Current.Slider = value; }

    protected override void Awake()
    {
        DensitySlider = GetComponent<Slider>();
        QualityManager.RefreshTrafficDensitySlider = UpdteValue;
    }

    protected override void Start() => UpdteValue();

    public static void UpdteValue()
    {
        // Without notify, so showing the stored count raises no change event that would write it
        // back.
        if (DensitySlider is { } s) s.SetValueWithoutNotify(QualityManager.CountPedestrians);
    }

    public void ChangeDensity(float density)
    {
        QualityManager.SetCountPedestrians((int)density);
        QualityManager.SetCountVehicles((int)density);
    }
}
