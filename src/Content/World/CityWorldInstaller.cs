using Cityborne.Content.GamePlay;

namespace Cityborne.Content.World;

/// <summary>The city's own mechanisms in GamePlay: loose street props, doors that open for the hero, the metro and the aeroplane overhead.</summary>
public static class CityWorldInstaller
{
    public static void Build(GamePlayRig rig)
    {
        if (rig.City is not { } city) return;
        StreetProps.Loosen();
        CityDoors.Build(city);
        Aeroplane.Build(city);
        MetroStations.Build(rig);
    }

    public static void Start(GamePlayRig rig) => MetroStations.Start(rig);
}
