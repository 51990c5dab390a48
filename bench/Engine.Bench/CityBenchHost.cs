using System.Numerics;
using Cityborne.Content.City;
using Game.Character.CharacterController;
using Game.GlobalComponent;

namespace Cityborne.Engine.Bench;

/// <summary>What the enemy benchmarks stand on: the city's walking mesh, a ground slab round the player spawn and an immortal hero there.</summary>
internal static class CityBenchHost
{
    public static (CityLayout layout, Vector3 spawn, Player hero) HeroOnCityMesh()
    {
        var layout = CityGenerator.Generate(CityScene.DefaultSeed);
        CityNavigation.Bake(layout);
        var spawn = layout.Spawns.First(s => s.Kind == SpawnKind.Player).Position;
        var ground = new GameObject("Ground") { layer = GameLayers.Terrain };
        ground.transform.position = spawn - new Vector3(0f, 0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        var hero = PlayerBuilder.Build(spawn, Quaternion.Identity);
        hero.Immortal = true;
        return (layout, spawn, hero);
    }
}
