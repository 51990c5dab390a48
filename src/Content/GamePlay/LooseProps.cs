using Game.GlobalComponent;
using System.Numerics;
using Cityborne.Content.Props;
using Game.Character.CharacterController;
using Cityborne.Engine;

namespace Cityborne.Content.GamePlay;

/// <summary>
/// Loose crates beside the player spawn, for the powers to act on: the kick throws them, the rope
/// drags them, blasts knock them about and break them. They stand in for the world's own loose
/// props until those come with the world.
/// </summary>
public static class LooseProps
{
    public const float CrateMass = 25f, CrateHealth = 60f;
    public static readonly Color Wood = new(0.62f, 0.45f, 0.25f), DarkWood = new(0.42f, 0.29f, 0.15f);

    /// <summary>The crates on both sides of the spawn, clear of the view behind the hero: a row of three on the right, two on the left.</summary>
    public static GameObject[] Scatter(Transform spawn)
    {
        var places = new (float right, float up, float forward, float size)[]
        {
            (6f, 0f, -0.5f, 0.9f), (6f, 0f, 0.45f, 0.9f), (6f, 0.9f, 0f, 0.9f), (6.8f, 0f, -1.4f, 0.6f),
            (-3.5f, 0f, 0.2f, 0.9f), (-3.3f, 0f, -1f, 0.6f),
        };
        var crates = new GameObject[places.Length];
        for (int i = 0; i < places.Length; i++)
        {
            var (right, up, forward, size) = places[i];
            var at = spawn.position + spawn.right * right + spawn.forward * forward + Vector3.UnitY * (up + size * 0.5f + 0.02f);
            crates[i] = Crate($"Crate {i}", at, spawn.rotation, size);
        }
        return crates;
    }

    public static GameObject Crate(string name, Vector3 at, Quaternion rotation, float size)
    {
        var go = new GameObject(name) { layer = GameLayers.BigDynamic };
        go.transform.SetPositionAndRotation(at, rotation);
        go.AddComponent<BoxCollider>().size = new Vector3(size);
        go.AddComponent<Rigidbody>().mass = CrateMass * size * size * size / 0.729f;
        ShapeVisuals.Dress(go, ContentLook.SharedLit(Wood, "Crate"));
        var prop = go.AddComponent<BreakableProp>();
        prop.Health = new Game.Character.Stats.CharacterStat("Health", CrateHealth * size / 0.9f);
        prop.Health.Setup();
        prop.pieceColour = DarkWood;
        return go;
    }
}
