using System.Numerics;
using Cityborne.Content.City;
using Cityborne.Content.Npc;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.Shop;

namespace Cityborne.Content.World;

/// <summary>
/// What the city keeps in place: a gang guard at some Midtown entrances, who fights the hero on sight, and a
/// first-aid pack in every park. Each is kept by a respawner in its sector, so it comes and goes with it and
/// is replaced a while after it was killed or taken.
/// </summary>
public static class CityRespawners
{
    public const float GuardRespawnTime = 90f, PickupRespawnTime = 45f;
    /// <summary>Every this many Midtown entrances has a guard.</summary>
    public const int GuardEvery = 4;
    /// <summary>No guard this near the hero's start: he begins in peace.</summary>
    public const float GuardClearOfSpawn = 120f;
    /// <summary>Where a guard stands: out from the doorway and beside it, so the door still opens.</summary>
    public static readonly Vector3 GuardOffset = new(1.6f, 0f, 2.2f);
    public const string GuardTemplate = "Gang_Purple_0" + NpcTemplates.Suffix;

    public static List<ObjectRespawner> Build(CityLayout city)
    {
        var sectors = CityDoors.NearSectors();
        var made = new List<ObjectRespawner>();
        var guard = EngineHost.Current.Templates.Get(GuardTemplate);
        var spawn = city.Spawns.FirstOrDefault(s => s.Kind == SpawnKind.Player)?.Position;
        int entrance = 0;
        if (guard != null)
            foreach (var d in city.Doors)
            {
                // The garages are left to cars and the hero's walk up to them.
                if (CityDoors.IsGarage(d) || city.Buildings[d.Building].District != District.Midtown) continue;
                if (spawn is { } s && Vector3.Distance(s, d.Position) < GuardClearOfSpawn) continue;
                if (entrance++ % GuardEvery != 0) continue;
                var turn = Quat.Euler(0f, d.Yaw, 0f);
                var r = Place(sectors, "Guard respawner", d.Position + Vector3.Transform(GuardOffset, turn), d.Yaw, guard, RespawnedObjectType.Entity, GuardRespawnTime);
                r.SpawnGuardNpc = true;
                made.Add(r);
            }
        if (PickUpManager.Instance?.HealthPackPickup is { } pack)
            foreach (var b in city.Blocks.Where(b => b.Kind == BlockKind.Park))
                made.Add(Place(sectors, "Pickup respawner", b.Inner.Center3(PickupLift), 0f, pack, RespawnedObjectType.Pickup, PickupRespawnTime));
        return made;
    }

    /// <summary>How high a pack hovers over the grass.</summary>
    public const float PickupLift = 0.6f;

    private static ObjectRespawner Place(Dictionary<string, Transform> sectors, string name, Vector3 at, float yaw, GameObject template, RespawnedObjectType kind, float respawn)
    {
        var go = new GameObject(name);
        // Off while it is set up: its first enable spawns.
        go.SetActive(false);
        if (CityDoors.SectorAt(sectors, at) is { } sector) go.transform.SetParent(sector, false);
        go.transform.SetPositionAndRotation(at, Quat.Euler(0f, yaw, 0f));
        var r = go.AddComponent<ObjectRespawner>();
        r.ObjectPrefab = template;
        r.ObjectType = kind;
        r.RespawnTime = respawn;
        go.SetActive(true);
        return r;
    }
}
