using Cityborne.Content.GamePlay;

namespace Cityborne.Content.World;

/// <summary>The city's own mechanisms in GamePlay: loose street props, doors that open for the hero, the metro, the aeroplane overhead and the guards and packs kept in place.</summary>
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

    public static void Start(GamePlayRig rig)
    {
        MetroStations.Start(rig);
        // Once the pool is up: an awake sector's respawner spawns as it is placed.
        if (rig.City is { } city) CityRespawners.Build(city);
    }
}
