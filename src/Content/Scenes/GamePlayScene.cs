using System.Numerics;
using Cityborne.Content.Audio;
using Cityborne.Content.City;
using Cityborne.Content.Ui;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.GlobalComponent.Quality;
using Game.Managers;
using Game.UI;

namespace Cityborne.Content;

/// <summary>
/// The open world: the scene's managers, the HUD with its pause, lose and win panels, and the world.
/// Until the player character exists, a stand-in walker shows the city.
/// </summary>
public static class GamePlayScene
{
    private static readonly Vector2 Top = new(0.5f, 1f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);

    public static void Build(Scene scene)
    {
        _ = scene;
        CommonObjects.AddCrossSceneObjects();
        new GameObject("PoolManager").AddComponent<PoolManager>();
        var managers = new GameObject("GameManagers");
        managers.AddComponent<GamePlayManager>();
        managers.AddComponent<GameManager>();
        new GameObject("QualityManager").AddComponent<QualityManager>();
        GameAudioObjects.CreateSceneMusic("CityMusic");
        World();
        Hud();
    }

    private static void World()
    {
        var layout = CityScene.Create(CityScene.DefaultSeed);
        var spawn = layout.Spawns.FirstOrDefault(s => s.Kind == SpawnKind.Player);
        var walker = GameObject.CreatePrimitive(PrimitiveType.Capsule);
        walker.name = "Walker";
        walker.transform.position = (spawn?.Position ?? Vector3.Zero) + new Vector3(0, 1f, 0);
        walker.GetComponent<MeshRenderer>()!.sharedMaterial = TitleBackdrop.Lit(new Color(0.7f, 0.12f, 0.14f, 1f));
        walker.AddComponent<PlaceholderWalker>();
        var cam = new GameObject("Main Camera") { tag = GameTags.MainCamera };
        cam.AddComponent<Camera>().fieldOfView = 60f;
        cam.AddComponent<AudioListener>();
        cam.AddComponent<FollowBehind>().target = walker.transform;
    }

    private static void Hud()
    {
        var controllerGo = new GameObject("UIGameController");
        var panels = controllerGo.AddComponent<MenuPanelManager>();
        var ui = controllerGo.AddComponent<UIGameController>();
        ui.PanelManager = panels;
        var canvas = UiKit.Canvas("HUD");

        var game = UiKit.Fill(canvas, "GamePanel");
        var pause = UiKit.Button(game, "Pause", "II", new Vector2(1f, 1f), new Vector2(112, 112), new Vector2(-90, -90), ButtonStyle.Secondary, 44);
        pause.onClick.AddPersistentCall(ui, nameof(UIGameController.ShowPausePanel));
        var hint = UiKit.Panel(game, "Hint", new Vector2(0f, 0f), new Vector2(760, 72), new Vector2(410, 70));
        UiKit.Label(hint, "WASD or left stick to move  ·  Esc or Start to pause", 28, TextAnchor.MiddleCenter, UiTheme.TextMuted);
        ui.GamePanel = CommonObjects.MakePanel(game);
        game.GetComponent<PanelAppear>()!.Seconds = 0.12f;

        var pauseRoot = UiKit.Fill(canvas, "PausePanel");
        UiKit.Panel(pauseRoot, UiTheme.Scrim, 0f);
        var box = UiKit.Panel(pauseRoot, "Box", Centre, new Vector2(720, 560), Vector2.Zero, UiTheme.PanelSolid);
        UiKit.Label(box, "Title", "Paused", 80, Top, new Vector2(640, 110), new Vector2(0, -90)).fontStyle = FontStyle.Bold;
        var resume = UiKit.Button(box, "Resume", "Resume", Top, new Vector2(520, 104), new Vector2(0, -230), ButtonStyle.Primary, 44);
        resume.onClick.AddPersistentCall(ui, nameof(UIGameController.HidePausePanel));
        var exit = UiKit.Button(box, "MainMenu", "Main menu", Top, new Vector2(520, 104), new Vector2(0, -354));
        exit.onClick.AddPersistentCall(ui, nameof(UIGameController.ExitInMenu));
        var quit = UiKit.Button(box, "Quit", "Quit game", Top, new Vector2(520, 104), new Vector2(0, -478));
        quit.onClick.AddPersistentCall(panels, nameof(MenuPanelManager.ExitApplication));
        CommonObjects.Focus(pauseRoot, resume);
        ui.PausePanel = CommonObjects.MakePanel(pauseRoot);

        ui.LoosePanel = EndPanel(canvas, ui, "LoosePanel", "Mission failed", UiTheme.Health);
        ui.WinPanel = EndPanel(canvas, ui, "WinPanel", "Mission complete", UiTheme.Accent);
        panels.FirstOpen = ui.GamePanel;
    }

    private static Animator EndPanel(RectTransform canvas, UIGameController ui, string name, string heading, Color colour)
    {
        var root = UiKit.Fill(canvas, name);
        UiKit.Panel(root, UiTheme.Scrim, 0f);
        var box = UiKit.Panel(root, "Box", Centre, new Vector2(820, 420), Vector2.Zero, UiTheme.PanelSolid);
        UiKit.Label(box, "Title", heading, 72, Top, new Vector2(760, 110), new Vector2(0, -100), color: colour).fontStyle = FontStyle.Bold;
        var exit = UiKit.Button(box, "MainMenu", "Main menu", Bottom, new Vector2(460, 104), new Vector2(0, 100), ButtonStyle.Primary);
        exit.onClick.AddPersistentCall(ui, nameof(UIGameController.ExitInMenu));
        CommonObjects.Focus(root, exit);
        return CommonObjects.MakePanel(root);
    }
}

/// <summary>A stand-in for the player until the character exists: walks on the move axes and keys.</summary>
public sealed class PlaceholderWalker : Script
{
    public float speed = 7f;

    protected override void Update()
    {
        float x = Input.GetGamepadAxis(GamepadAxis.LeftX), z = Input.GetGamepadAxis(GamepadAxis.LeftY);
        if (Input.GetKey(KeyCode.A) || Input.GetKey(KeyCode.LeftArrow)) x -= 1f;
        if (Input.GetKey(KeyCode.D) || Input.GetKey(KeyCode.RightArrow)) x += 1f;
        if (Input.GetKey(KeyCode.W) || Input.GetKey(KeyCode.UpArrow)) z += 1f;
        if (Input.GetKey(KeyCode.S) || Input.GetKey(KeyCode.DownArrow)) z -= 1f;
        var move = new Vector3(x, 0, z);
        if (move.LengthSquared() < 0.01f) return;
        if (move.LengthSquared() > 1f) move = Vector3.Normalize(move);
        // Moves relative to the camera's heading, so "up" always walks away from the viewer.
        var cam = Camera.main;
        float yaw = cam != null ? cam.transform.eulerAngles.Y : 0f;
        var dir = Vector3.Transform(move, Quat.Euler(0f, yaw, 0f));
        transform.position += dir * speed * Time.deltaTime;
        transform.rotation = Quat.Euler(0f, MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg, 0f);
    }
}

/// <summary>Keeps the camera behind and above its target, smoothly.</summary>
public sealed class FollowBehind : Script
{
    public Transform? target;
    public Vector3 offset = new(0f, 5f, -10f);
    private Vector3 velocity;

    protected override void LateUpdate()
    {
        if (target == null) return;
        var want = target.position + offset;
        transform.position = Vec3.SmoothDamp(transform.position, want, ref velocity, 0.25f, float.PositiveInfinity, Time.deltaTime);
        transform.LookAt(target.position + new Vector3(0, 1.2f, 0));
    }
}
