using Game.GlobalComponent;
using System.Numerics;
using Cityborne.Content.Player;
using Cityborne.Content.Props;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;

namespace Cityborne.Content.Demos;

/// <summary>
/// The hero on foot: flat ground, a step, a wall, a water basin and a slope. WASD moves, Shift
/// sprints, Space jumps, C crouches, the mouse (right button held) turns the camera; jump off the tower for a ragdoll.
/// </summary>
public static class PlayerDemo
{
    [DemoScene("PlayerDemo")]
    public static void Build(Scene scene)
    {
        GameLayers.Apply(EngineHost.Current);
        Material Lit(Color c) => new(Shader.standard) { color = c };
        GameObject Box(string name, Vector3 at, Vector3 size, int layer, Color color, Quaternion? rot = null)
        {
            var go = new GameObject(name) { layer = layer };
            go.transform.SetPositionAndRotation(at, rot ?? Quaternion.Identity);
            go.AddComponent<BoxCollider>().size = size;
            ShapeVisuals.Dress(go, Lit(color));
            return go;
        }

        var grass = new Color(0.5f, 0.62f, 0.45f);
        Box("Ground", new Vector3(40f, -0.5f, 0f), new Vector3(120f, 1f, 120f), GameLayers.Terrain, grass);
        Box("BasinFloor", new Vector3(-40f, -6.5f, 0f), new Vector3(40f, 1f, 120f), GameLayers.Terrain, new Color(0.6f, 0.55f, 0.4f));
        Box("Step", new Vector3(0f, 0.075f, 12f), new Vector3(4f, 0.15f, 1f), GameLayers.SimpleStaticObject, new Color(0.7f, 0.7f, 0.7f));
        Box("Wall", new Vector3(8f, 2f, 0f), new Vector3(1f, 4f, 20f), GameLayers.ComplexStaticObject, new Color(0.75f, 0.6f, 0.5f));
        Box("Slope", new Vector3(25f, 1.2f, 0f), new Vector3(10f, 0.5f, 10f), GameLayers.Terrain, grass, Quat.Euler(0f, 0f, 15f));
        Box("Tower", new Vector3(0f, 7.5f, 30f), new Vector3(4f, 15f, 4f), GameLayers.ComplexStaticObject, new Color(0.55f, 0.55f, 0.65f));

        var water = new GameObject("Water") { layer = GameLayers.Water };
        water.transform.position = new Vector3(-40f, 0f, 0f);
        var wc = water.AddComponent<BoxCollider>();
        wc.isTrigger = true;
        wc.size = new Vector3(40f, 6f, 120f);
        wc.center = new Vector3(0f, -3f, 0f);
        var surface = new GameObject("WaterSurface");
        surface.transform.SetParent(water.transform, false);
        surface.transform.localPosition = new Vector3(0f, -0.05f, 0f);
        surface.AddComponent<BoxCollider>().size = new Vector3(40f, 0.1f, 120f);
        ShapeVisuals.Dress(surface, new Material(Shader.standard) { color = new Color(0.2f, 0.4f, 0.8f, 0.6f) });
        HideCollider(surface);

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.transform.rotation = Quat.Euler(50f, -30f, 0f);
        RenderSettings.sun = sun;

        new GameObject("PlayerInteractionsManager").AddComponent<PlayerInteractionsManager>();
        new GameObject("PlayerManager").AddComponent<PlayerManager>();
        // PLAYER_DEMO_START=water starts the hero swimming in the basin.
        bool inWater = Environment.GetEnvironmentVariable("PLAYER_DEMO_START") == "water";
        new GameObject(PlayerContent.SpawnPointName).transform.position = inWater ? new Vector3(-30f, -1.2f, -4f) : new Vector3(0f, 0f, -4f);

        var cam = new GameObject("Main Camera") { tag = GameTags.MainCamera }.AddComponent<Camera>();
        var follow = cam.gameObject.AddComponent<SimpleFollowCamera>();
        var spawner = new GameObject("PlayerSpawner").AddComponent<DemoSpawner>();
        spawner.follow = follow;
    }

    /// <summary>The surface is only a look: its collider must not hold anything up.</summary>
    private static void HideCollider(GameObject surface) => surface.GetComponent<BoxCollider>()!.enabled = false;

    /// <summary>Spawns the hero once the scene is awake, so the managers and the camera are there.</summary>
    public sealed class DemoSpawner : Script
    {
        public SimpleFollowCamera? follow;

        protected override void Start()
        {
            var player = PlayerContent.SpawnAtSpawnPoint();
            player.SetCamera(follow?.transform);
            if (follow != null) follow.target = player.transform;
        }
    }
}
