using Cityborne.Content.Vehicles;
using Cityborne.Engine;
using Game.Vehicle;

namespace Cityborne.Content.Tests.Vehicles;

/// <summary>Every car template has what the vehicle code reads, and its seated hero fits under the roof.</summary>
public class CarTemplateTests
{
    public static TheoryData<string> Models => new(CarModels.All.Select(m => m.Name.ToString()));

    [Theory]
    [MemberData(nameof(Models))]
    public void A_car_template_has_its_controller_points_height_and_a_seated_hero_under_its_roof(string model)
    {
        using var host = new EngineHost();
        TestContent.Register(host);
        var template = VehicleInstaller.Templates[Enum.Parse<VehicleList>(model)];
        var car = template.GetComponent<DrivableVehicle>()!;
        var p = car.VehiclePoints;
        var missing = new List<string>();
        void Need(bool ok, string field) { if (!ok) missing.Add($"{template.name}: {field}"); }
        Need(car.VehicleControllerPrefab != null, nameof(car.VehicleControllerPrefab));
        Need(car.VehicleSpecificPrefab is { MaxHeight: > 0f }, "VehicleSpecificPrefab.MaxHeight");
        Need(p.CenterOfMass != null, nameof(p.CenterOfMass));
        Need(p.TrafficDriverPosition != null, nameof(p.TrafficDriverPosition));
        Need(p.JumpOutPosition != null, nameof(p.JumpOutPosition));
        for (int i = 0; i < 5; i++) Need(i < p.EnterFromPositions.Count && p.EnterFromPositions[i] != null, $"EnterFromPositions[{i}]");
        Assert.Empty(missing);

        var data = car.VehicleSpecificPrefab!;
        float top = data.PlayerOnlySkeleton!.GetComponentsInChildren<Renderer>(true).Max(r => r.bounds.max.Y);
        Assert.True(top < data.MaxHeight, $"{template.name}: the seated hero's head at {top:F2} m is above the roof at {data.MaxHeight:F2} m");
    }
}
