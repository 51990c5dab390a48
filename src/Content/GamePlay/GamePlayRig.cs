using System.Numerics;
using Cityborne.Content.City;
using Cityborne.Content.Hud;
using Cityborne.Content.Player;
using Cityborne.Content.TouchControls;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.Character.Input;
using Game.GlobalComponent;
using Game.Character.Stats;

namespace Cityborne.Content.GamePlay;

/// <summary>
/// Makes a scene with a city playable: the scene-wide objects that are missing, the sound, the hero on
/// the player spawn, the game camera following him with the input hub, the on-screen controls and the
/// HUD. Called by the scene builder after the city; anything the scene already made is kept.
/// The hero and what follows him are made when the scene has woken (<see cref="Start"/>): the player
/// code finds its managers and the main camera through their published instances, which exist only then.
/// </summary>
public sealed class GamePlayRig : Script
{
    /// <summary>The camera follows this point on the hero: chest height, so the view looks past his shoulders.</summary>
    public const float CameraTargetHeight = 1.45f;
    public const string CameraTargetName = "CameraTarget";
    /// <summary>Fall speed (m/s) from which a landing smashes: about a storey's drop, more than a jump's landing.</summary>
    public const float SmashLandingSpeed = 13f;

    public Camera? View;
    public InputManager2? Hub;
    public Transform? SpawnPoint;
    public HudRefs? Hud;

    /// <summary>Set once the rig has started (the first frame).</summary>
    public Game.Character.CharacterController.Player? Player { get; private set; }
    public CameraManager? CameraManager { get; private set; }

    public static GamePlayRig Build(Scene scene, CityLayout? city)
    {
        _ = scene;
        CommonObjects.AddCrossSceneObjects();
        if (EngineObject.FindObjectOfType<PoolManager>(true) == null) new GameObject("PoolManager").AddComponent<PoolManager>();
        GamePlaySound.Build(city);
        var hub = GameCameraRig.InputHub();
        ControlsCanvas.Build();
        var view = GameCameraRig.MainCamera();
        var rig = new GameObject("GamePlayRig").AddComponent<GamePlayRig>();
        rig.View = view;
        rig.Hub = hub;
        rig.SpawnPoint = EnsureSpawnPoint(city);
        PowerBlast.Install();
        LooseProps.Scatter(rig.SpawnPoint);
        // The HUD's pieces read their fields when they wake, so it is built with the scene, not later.
        rig.Hud = BuildHud(city, view);
        Combat.CombatInstaller.Install(rig);
        GamePlaySound.Radio(rig.Hud.Canvas);
        return rig;
    }

    protected override void Start()
    {
        if (View == null || Hub == null || SpawnPoint == null) return;
        var player = SpawnHero(SpawnPoint, View, Hub);
        var target = new GameObject(CameraTargetName).transform;
        target.SetParent(player.transform, false);
        target.localPosition = new Vector3(0f, CameraTargetHeight, 0f);
        CameraManager = GameCameraRig.Build(View, target, Hub);
        if (Hud != null) LinkHud(Hud, player);
        Player = player;
    }

    /// <summary>The spawn point the player code looks for, made from the layout's player spawn when the scene has none.</summary>
    public static Transform EnsureSpawnPoint(CityLayout? city)
    {
        // Objects of a scene still being built are not active yet, so the name lookup would miss them.
        var existing = EngineObject.FindObjectsOfType<Transform>(true).FirstOrDefault(t => t.name == PlayerContent.SpawnPointName);
        if (existing != null) return existing;
        var go = new GameObject(PlayerContent.SpawnPointName);
        if (city?.Spawns.FirstOrDefault(s => s.Kind == SpawnKind.Player) is { } spawn)
            go.transform.SetPositionAndRotation(spawn.Position, Quat.Euler(0f, spawn.Yaw, 0f));
        return go.transform;
    }

    private static Game.Character.CharacterController.Player SpawnHero(Transform spawn, Camera view, InputManager2 hub)
    {
        var player = PlayerContent.Spawn(spawn.position, spawn.rotation);
        player.SetCamera(view.transform);
        if (player.GetComponent<AnimationController>() is { } motor)
        {
            motor.cameraTransform = view.transform;
            // The open world's hero has his super-moves from the start; the shop will grant them per item.
            motor.useRope = motor.useRopeWhileFlying = motor.enableClimbWalls = motor.useSuperFly = motor.useSuperheroLandings = true;
            // A fall from more than a storey lands as a smash: a blast that throws and breaks what is
            // near; a jump's landing (12 m/s) stays quiet.
            player.UseSuperLandingExplosion = true;
            player.LandingExplosionPrefab = PlayerPowersBuilder.ExplosionTemplate();
            player.TriggerSpeed = SmashLandingSpeed;
            player.UpdateOnFallImpact();
        }
        PowerBlast.DressBeam(player);
        player.ReadControls = PlayerHubControls.From(hub);
        // Stand behind the hero from the first frame, so the first picture is not a fly-in.
        var back = Vector3.Transform(new Vector3(0f, 0f, -GameCameraRig.Distance), player.transform.rotation);
        view.transform.position = player.transform.position + back + new Vector3(0f, CameraTargetHeight + 1f, 0f);
        view.transform.LookAt(player.transform.position + new Vector3(0f, CameraTargetHeight, 0f));
        return player;
    }

    private static HudRefs BuildHud(CityLayout? city, Camera view)
    {
        var options = new HudOptions { GameCamera = view.gameObject, MarkCamera = view };
        if (city != null)
        {
            options.MapArea = CityMapPicture.Area(city);
            options.MapPicture = CityMapPicture.Draw(city);
        }
        return HudContent.Build(options);
    }

    private static void LinkHud(HudRefs hud, Game.Character.CharacterController.Player player)
    {
        PlayerStatFeed.SetHudLinks(player);
        hud.Map.SetTarget(player.gameObject);
        var feed = hud.Canvas.gameObject.AddComponent<PlayerStatFeed>();
        feed.player = player;
        feed.health = [hud.HealthBar, hud.HealthText];
        feed.stamina = [hud.StaminaBar, hud.StaminaText];
    }
}
