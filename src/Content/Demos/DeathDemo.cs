/*
 * Stages one of two deaths and shows the recovery that follows. Build makes the ground, basin,
 * tower, buildings and return points, then the camera, HUD and player progress, and hands the
 * results to a DeathDemoDirector. The director's Start spawns the hero where the chosen death will
 * happen and subscribes to the death manager's events; its Update keeps the camera on the body and
 * handles the keys. Order matters in Build: progress needs the points and the HUD, and the
 * director needs the death manager that progress returns.
 */
using Game.GlobalComponent;
using System.Numerics;
using Cityborne.Content.Hud;
using Cityborne.Content.Player;
using Cityborne.Content.Props;
using Cityborne.Engine;
using Game.Character;
using HeroPlayer = Game.Character.CharacterController.Player;

namespace Cityborne.Content.Demos;

/// <summary>
/// The hero dies and wakes again. He steps off a 70 m tower (DEATHDEMO=fall, the default) or tires in deep
/// water (DEATHDEMO=drown); the screen goes black, the message is typed, and he wakes in front of the
/// hospital, or at the nearest port after drowning, and the developer action of a level's experience
/// shows the level-up. K kills him again, L adds another level.
/// </summary>
public static class DeathDemo
{
    public const float TowerHeight = 70f;
    /// <summary>
    /// Centre of the tower's base. Both the box and the hero's starting point derive from it, so
    /// moving it moves them together.
    /// </summary>
    public static readonly Vector3 TowerAt = new(0f, 0f, 30f);
    public static readonly Vector3 HospitalAt = new(20f, 0f, -10f);

    [DemoScene("DeathDemo")]
    public static void Build(Scene scene)
    {
        _ = scene;
        GameLayers.Apply(EngineHost.Current);
        Material Lit(Color c) => new(Shader.standard) { color = c };
        GameObject Box(string name, Vector3 at, Vector3 size, int layer, Color color)
        {
            var go = new GameObject(name) { layer = layer };
            go.transform.position = at;
            // The size is held by the collider while the object keeps scale 1. Dress receives just
            // the object and a material, so the collider must be sized before that call.
            go.AddComponent<BoxCollider>().size = size;
            ShapeVisuals.Dress(go, Lit(color));
            return go;
        }

        RenderSettings.fog = true;
        RenderSettings.fogStartDistance = 80f; RenderSettings.fogEndDistance = 300f;
        // Fog in the horizon's colour lets distant ground fade into the sky.
        RenderSettings.fogColor = RenderSettings.skyHorizonColor;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.transform.rotation = Quat.Euler(50f, -30f, 0f);
        RenderSettings.sun = sun;

        var grass = new Color(0.5f, 0.62f, 0.45f);
        // Covers x -20 to 100 with its top at y = 0. The basin floor takes over at x = -20 with
        // its top at -8, which makes the drop into the water.
        Box("Ground", new Vector3(40f, -0.5f, 0f), new Vector3(120f, 1f, 160f), GameLayers.Terrain, grass);
        Box("BasinFloor", new Vector3(-40f, -8.5f, 0f), new Vector3(40f, 1f, 160f), GameLayers.Terrain, new Color(0.6f, 0.55f, 0.4f));
        Box("Tower", TowerAt + new Vector3(0f, TowerHeight / 2f, 0f), new Vector3(6f, TowerHeight, 6f), GameLayers.ComplexStaticObject, new Color(0.55f, 0.55f, 0.65f));
        // The hospital: a white block with a red cross, the return point at its door.
        Box("Hospital", HospitalAt + new Vector3(0f, 4f, 12f), new Vector3(16f, 8f, 10f), GameLayers.ComplexStaticObject, new Color(0.92f, 0.92f, 0.9f));
        // The hospital's front wall is at 7 on this axis and the bars fill 6.8 to 7, so the cross
        // sits flat on it. The colliders served to size the visuals and are switched off so that
        // nothing bumps into them.
        Box("CrossBar", HospitalAt + new Vector3(0f, 5.5f, 6.9f), new Vector3(3f, 1f, 0.2f), GameLayers.Default, new Color(0.85f, 0.1f, 0.1f)).GetComponent<Collider>()!.enabled = false;
        Box("CrossPost", HospitalAt + new Vector3(0f, 5.5f, 6.9f), new Vector3(1f, 3f, 0.2f), GameLayers.Default, new Color(0.85f, 0.1f, 0.1f)).GetComponent<Collider>()!.enabled = false;
        // The top is at 0.1 + 0.15 = 0.25, the height of the PortPier return point.
        Box("Pier", new Vector3(-19f, 0.1f, -40f), new Vector3(4f, 0.3f, 10f), GameLayers.Terrain, new Color(0.45f, 0.33f, 0.22f));
        Box("Police", new Vector3(50f, 4f, 40f), new Vector3(10f, 8f, 10f), GameLayers.ComplexStaticObject, new Color(0.25f, 0.3f, 0.6f));

        var water = new GameObject("Water") { layer = GameLayers.Water };
        water.transform.position = new Vector3(-40f, 0f, 0f);
        var wc = water.AddComponent<BoxCollider>();
        // As a trigger the volume detects bodies without holding them up. Its centre of -4 and
        // height of 8 fill the basin from y = -8 to 0.
        wc.isTrigger = true;
        wc.size = new Vector3(40f, 8f, 160f);
        wc.center = new Vector3(0f, -4f, 0f);
        var surface = new GameObject("WaterSurface");
        surface.transform.SetParent(water.transform, false);
        surface.transform.localPosition = new Vector3(0f, -0.05f, 0f);
        surface.AddComponent<BoxCollider>().size = new Vector3(40f, 0.1f, 160f);
        ShapeVisuals.Dress(surface, new Material(Shader.standard) { color = new Color(0.2f, 0.4f, 0.8f, 0.6f) });
        // The visible sheet needs a collider only while it is being dressed; left on, it would be
        // a solid lid over the water.
        surface.GetComponent<BoxCollider>()!.enabled = false;

        GameObject Point(string name, Vector3 at, float yaw)
        {
            var go = new GameObject(name);
            go.transform.SetPositionAndRotation(at, Quat.Euler(0f, yaw, 0f));
            return go;
        }
        // Yaw 270 faces -X, so at the police block, whose near wall is at x = 45, he would wake at
        // 44 with his back to it.
        var points = new ResurrectionPoints(
            Point(CityResurrectionPoints.HospitalName, HospitalAt, 0f),
            Point(CityResurrectionPoints.PoliceName, new Vector3(44f, 0f, 40f), 270f),
            [Point("PortNorth", new Vector3(-17f, 0.25f, 60f), 270f), Point("PortPier", new Vector3(-19f, 0.25f, -40f), 90f)]);

        var cam = new GameObject("Main Camera") { tag = GameTags.MainCamera }.AddComponent<Camera>();
        cam.fieldOfView = 60f; cam.farClipPlane = 400f;
        // Clears the one bit of the minimap layer, so this camera draws every layer but that one.
        cam.cullingMask = ~(1 << GameLayers.MiniMap);
        var follow = cam.gameObject.AddComponent<SimpleFollowCamera>();
        follow.distance = 9f;
        follow.sensitivity = 0f;

        var hud = HudContent.Build(new HudOptions { MapArea = new Rect(-100f, -100f, 200f, 200f), GameCamera = cam.gameObject });
        var progress = PlayerProgressContent.Install(new PlayerProgressOptions { Points = points, Hud = hud });
        var director = new GameObject("DeathDemoDirector").AddComponent<DeathDemoDirector>();
        // The director reads these fields in its Start, so they have to be filled in here.
        director.hud = hud;
        director.follow = follow;
        // Only the exact text "drown" selects the water; unset or anything else means the fall.
        director.drown = Environment.GetEnvironmentVariable("DEATHDEMO") == "drown";
        director.deaths = progress.Deaths;
    }
}

/// <summary>Spawns the hero for the chosen death and logs each step of the sequence.</summary>
public sealed class DeathDemoDirector : Script
{
    public SimpleFollowCamera? follow;
    public PlayerDieManager? deaths;
    public HudRefs? hud;
    public bool drown;
    [NotCopied] private HeroPlayer? player;

    protected override void Start()
    {
        // The tower reaches 3 from its centre, so an offset of -3.6 puts him 0.6 past the edge, at
        // z = 26.4 and 70.2 up, and he drops at once. The other start is the middle of the basin,
        // 20 from either long side.
        var start = drown ? new Vector3(-40f, 0.5f, 0f) : DeathDemo.TowerAt + new Vector3(0f, DeathDemo.TowerHeight + 0.2f, -3.6f);
        player = PlayerContent.Spawn(start, drown ? Quat.Euler(0f, 90f, 0f) : Quat.Euler(0f, 180f, 0f));
        player.SetCamera(follow?.transform);
        // Build leaves the camera without a target because the hero does not exist until now.
        if (follow != null) follow.target = player.transform;
        if (hud != null)
        {
            var feed = hud.Canvas.gameObject.AddComponent<Cityborne.Content.GamePlay.PlayerStatFeed>();
            feed.player = player;
            feed.health = [hud.HealthBar, hud.HealthText];
            feed.stamina = [hud.StaminaBar, hud.StaminaText];
        }
        if (drown)
        {
            // Empty stamina with no regeneration means he enters the water already exhausted and
            // cannot recover, so there is no wait for him to tire.
            player.DamagePerDrow = 120f;
            player.Stamina.Set(0f);
            player.stats.stamina.RegenPerSecond = 0f;
        }
        // Without a death manager the scene still plays but logs nothing and gives no level-up by
        // itself. The handlers read player when the event fires, so the waking position is the
        // current one.
        if (deaths != null)
        {
            deaths.PlayerDiedEvent += t => Debug.Log($"DeathDemo: died at {t:0.0} s ({player.LastDamageType})");
            deaths.PlayerResurrectEvent += t => Debug.Log($"DeathDemo: woke at {player.transform.position} ({t:0.0} s)");
            // Once the cause is out, the developer action shows a level-up.
            deaths.PlayerDeadEvent += c =>
            {
                Debug.Log($"DeathDemo: cause {c}");
                ProgressDeveloperActions.AddExperience();
                // Logged after the experience is added, so it shows the level that results.
                Debug.Log($"DeathDemo: level {PlayerInfoManager.Level}");
            };
        }
    }

    protected override void Update()
    {
        // The target is chosen afresh each frame: the ragdoll's hips while there is one, or the
        // player's own transform if the hips are missing, and the player again once the ragdoll is
        // gone.
        if (player == null || follow == null) return;
        // The camera watches the body while he lies as a ragdoll.
        follow.target = player.CurrentRagdoll != null ? player.GetRagdollHips() ?? player.transform : player.transform;
        // Does nothing if there is no player manager or it has no target to kill.
        if (Input.GetKeyDown(KeyCode.K)) PlayerManager.Instance?.PlayerAsTarget?.Die();
        if (Input.GetKeyDown(KeyCode.L)) ProgressDeveloperActions.AddExperience();
    }
}
