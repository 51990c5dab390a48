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
/// Makes a scene with a city playable: every subsystem's installer adds its part, in the order of
/// <see cref="Installers"/>; anything the scene already made is kept. What follows the hero is made when
/// the scene has woken (<see cref="Start"/>): the player code finds its managers and the main camera
/// through their published instances, which exist only then.
/// </summary>
public sealed class GamePlayRig : Script
{
    /// <summary>The camera follows this point on the hero: chest height, so the view looks past his shoulders.</summary>
    public const float CameraTargetHeight = 1.45f;
    public const string CameraTargetName = "CameraTarget";
    /// <summary>Fall speed (m/s) from which a landing smashes: about a storey's drop, more than a jump's landing.</summary>
    public const float SmashLandingSpeed = 13f;

    /// <summary>
    /// The subsystems of GamePlay in the order they are built and started. A new subsystem appends one
    /// entry here; an installer may read what the ones before it made.
    /// </summary>
    public static readonly IReadOnlyList<GamePlayInstaller> Installers =
    [
        new("foundation", Build: FoundationInstaller.Build),
        new("sound", Build: r => GamePlaySound.Build(r.City)),
        new("controls", Build: r => { r.Hub = GameCameraRig.InputHub(); ControlsCanvas.Build(); }),
        new("player", Build: r => r.SpawnPoint = EnsureSpawnPoint(r.City), Start: r => r.Player = SpawnHero(r)),
        new("camera", Build: r => r.View = GameCameraRig.MainCamera(), Start: r => r.CameraManager = FollowHero(r)),
        new("powers", Build: r => { PowerBlast.Install(); LooseProps.Scatter(r.SpawnPoint!); }),
        // The HUD's pieces read their fields when they wake, so it is built with the scene, not later.
        new("hud", Build: r => r.Hud = BuildHud(r.City, r.View!), Start: r => r.Hud?.Map.SetTarget(r.Player!.gameObject)),
        new("combat", Build: r => Combat.CombatInstaller.Install(r)),
        new("radio", Build: r => GamePlaySound.Radio(r.Hud!.Canvas)),
        new("progress", Build: r => r.Progress = PlayerProgressContent.Install(new PlayerProgressOptions { City = r.City, Hud = r.Hud })),
        new("hero", Start: r => HeroRig.Install(r.Player!, r.Hud)),
        new("npc", Build: r => Npc.NpcInstaller.Install(r, r.City)),
        new("vehicles", Build: Vehicles.VehicleInstaller.Build, Start: Vehicles.VehicleInstaller.Start),
        new("riders", Build: Vehicles.RidersInstaller.Build, Start: Vehicles.RidersInstaller.Start),
        new("brawl", Build: r => Npc.BrawlInstaller.Build(r), Start: Npc.BrawlInstaller.Start),
        new("effects", Build: Combat.CombatEffectsInstaller.Build, Start: Combat.CombatEffectsInstaller.Start),
        new("traffic", Build: r => Cityborne.Content.City.TrafficInstaller.Build(r), Start: Cityborne.Content.City.TrafficInstaller.Start),
        new("city world", Build: World.CityWorldInstaller.Build, Start: World.CityWorldInstaller.Start),
    ];

    /// <summary>The scene being built, and its city (null in a scene without one).</summary>
    [NotCopied] public Scene? Scene;
    public CityLayout? City;
    public Camera? View;
    public InputManager2? Hub;
    public Transform? SpawnPoint;
    public HudRefs? Hud;
    public PlayerProgressRefs? Progress;

    /// <summary>Set once the rig has started (the first frame).</summary>
    public Game.Character.CharacterController.Player? Player { get; private set; }
    public CameraManager? CameraManager { get; private set; }

    public static GamePlayRig Build(Scene scene, CityLayout? city)
    {
        var rig = new GameObject("GamePlayRig").AddComponent<GamePlayRig>();
        rig.Scene = scene;
        rig.City = city;
        // The HUD's map is drawn while the installers before the HUD run.
        if (city != null) CityMapPicture.DrawInBackground(city);
        foreach (var installer in Installers)
            if (installer.Build is { } build) LoadSpans.Time("install " + installer.Name, () => build(rig));
        Debug.Log($"load: installers done at {LoadSpans.SinceStart:0.00} s");
        if (city != null && rig.SpawnPoint != null) EngineObject.FindObjectOfType<CityLod>(true)?.ShowAround(rig.SpawnPoint.position);
        return rig;
    }

    protected override void Start()
    {
        if (View == null || Hub == null || SpawnPoint == null) return;
        Debug.Log($"load: rig starts at {LoadSpans.SinceStart:0.00} s");
        foreach (var installer in Installers)
            if (installer.Start is { } start) LoadSpans.Time("start " + installer.Name, () => start(this));
        Debug.Log($"load: rig started at {LoadSpans.SinceStart:0.00} s");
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

    private static Game.Character.CharacterController.Player SpawnHero(GamePlayRig rig)
    {
        Transform spawn = rig.SpawnPoint!;
        Camera view = rig.View!;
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
        player.ReadControls = PlayerHubControls.From(rig.Hub!);
        TestsHelper.PlayerTarget = () => player ? new HumanTestTarget(player) : null;
        return player;
    }

    private static CameraManager FollowHero(GamePlayRig rig)
    {
        var player = rig.Player!;
        var view = rig.View!;
        // Stand behind the hero from the first frame, so the first picture is not a fly-in.
        var back = Vector3.Transform(new Vector3(0f, 0f, -GameCameraRig.Distance), player.transform.rotation);
        view.transform.position = player.transform.position + back + new Vector3(0f, CameraTargetHeight + 1f, 0f);
        view.transform.LookAt(player.transform.position + new Vector3(0f, CameraTargetHeight, 0f));
        var target = new GameObject(CameraTargetName).transform;
        target.SetParent(player.transform, false);
        target.localPosition = new Vector3(0f, CameraTargetHeight, 0f);
        player.CameraPoint = target;
        return GameCameraRig.Build(view, target, rig.Hub!);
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
}

/// <summary>What every gameplay scene needs before the subsystems: the cross-scene objects and a pool.</summary>
public static class FoundationInstaller
{
    public static void Build(GamePlayRig rig)
    {
        _ = rig;
        CommonObjects.AddCrossSceneObjects();
        if (EngineObject.FindObjectOfType<PoolManager>(true) == null) new GameObject("PoolManager").AddComponent<PoolManager>();
    }
}
