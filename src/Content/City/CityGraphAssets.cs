using Cityborne.Engine;
using Game.Traffic;

namespace Cityborne.Content.City;

/// <summary>The road and sidewalk graphs as the text assets traffic loads ("Traffic/VehicleGraph", "Traffic/PedestrianGraph").</summary>
public static class CityGraphAssets
{
    public const string VehicleGraphPath = "Traffic/VehicleGraph", PedestrianGraphPath = "Traffic/PedestrianGraph";

    public static void Register(CityLayout layout)
    {
        var res = EngineHost.Current.Resources;
        res.Register(VehicleGraphPath, new TextAsset(VehicleGraphPath, layout.RoadGraphText));
        res.Register(PedestrianGraphPath, new TextAsset(PedestrianGraphPath, layout.SidewalkGraphText));
    }
}
