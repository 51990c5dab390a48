using Cityborne.Content.City;
using Cityborne.Content.Tests.GamePlay;
using Cityborne.Content.World;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Vector3 = System.Numerics.Vector3;

namespace Cityborne.Content.Tests.World;

/// <summary>The respawners GamePlay places from the layout: guards at Midtown entrances, a pack in every park.</summary>
public class CityRespawnerTests
{
    [Fact]
    public void Guards_stand_at_midtown_entrances_away_from_the_start_and_a_pack_in_each_park_each_in_its_sector()
    {
        using var run = new RigRun();
        run.Host.Run(3, RigRun.Dt);
        var all = EngineObject.FindObjectsOfType<ObjectRespawner>(true);
        var guards = all.Where(r => r.SpawnGuardNpc).ToArray();
        var packs = all.Where(r => r.ObjectType == RespawnedObjectType.Pickup).ToArray();
        var city = run.City;
        var start = city.Spawns.First(s => s.Kind == SpawnKind.Player).Position;
        Assert.NotEmpty(guards);
        foreach (var g in guards)
        {
            var door = city.Doors.MinBy(d => Vector3.Distance(d.Position, g.transform.position))!;
            Assert.False(CityDoors.IsGarage(door), $"a guard at garage {door.Building}");
            Assert.Equal(District.Midtown, city.Buildings[door.Building].District);
            Assert.True(Vector3.Distance(start, g.transform.position) > CityRespawners.GuardClearOfSpawn - 5f);
            Assert.StartsWith("Sector ", g.transform.parent?.name);
        }
        Assert.Equal(city.Blocks.Count(b => b.Kind == BlockKind.Park), packs.Length);
        // A guard in an awake sector stands there, ready to fight.
        var awake = guards.FirstOrDefault(g => g.isActiveAndEnabled);
        if (awake == null) return;
        // One outside the hero's active world has gone back to the pool, unkilled: the next enable brings him at once.
        awake.enabled = false;
        awake.enabled = true;
        Assert.NotNull(awake.ControlledObject);
        var npc = awake.ControlledObject!.GetComponentInChildren<BaseNPC>();
        Assert.NotNull(npc);
        Assert.Equal(NPCControllerType.Smart, npc!.CurrentControllerType);
    }
}
