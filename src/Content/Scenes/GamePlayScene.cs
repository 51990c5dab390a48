/*
 * Builds the open-world scene. The cross-scene objects and the managers are created first, then
 * the city with the play rig, and the HUD last. Hud makes one canvas with a game, a pause, a lose
 * and a win panel and hands their animators to UIGameController; a MenuPanelManager on the same
 * object is told which of them opens first. The buttons hold no logic here, as each click is bound
 * to a method of one of those two components.
 */
using System.Numerics;
using Cityborne.Content.Audio;
using Cityborne.Content.City;
using Cityborne.Content.GamePlay;
using Cityborne.Content.Player;
using Cityborne.Content.Ui;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.GlobalComponent.Quality;
using Game.Managers;
using Game.UI;

namespace Cityborne.Content;

/// <summary>
/// The open world: the scene's managers, the HUD with its pause, lose and win panels, and the world.
/// </summary>
public static class GamePlayScene
{
    /// <summary>
    /// Anchors are fractions of the parent, y running from 0 at the bottom to 1 at the top, so an
    /// offset from Top needs a negative y to move down into the box.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);

    public static void Build(Scene scene)
    {
        CommonObjects.AddCrossSceneObjects();
        new GameObject("PoolManager").AddComponent<PoolManager>();
        var managers = new GameObject("GameManagers");
        managers.AddComponent<GamePlayManager>();
        managers.AddComponent<GameManager>();
        new GameObject("QualityManager").AddComponent<QualityManager>();
        World(scene);
        Hud();
    }

    private static void World(Scene scene)
    {
        // The benchmark scene builds its city from the same default seed, with navigation off.
        // Passing another seed here alone would leave the benchmark measuring a different city
        // from the one played.
        GamePlayRig.Build(scene, CityScene.Create(CityScene.DefaultSeed));
    }

    private static void Hud()
    {
        var controllerGo = new GameObject("UIGameController");
        var panels = controllerGo.AddComponent<MenuPanelManager>();
        var ui = controllerGo.AddComponent<UIGameController>();
        ui.PanelManager = panels;
        var canvas = UiKit.Canvas("HUD");

        var game = UiKit.Fill(canvas, "GamePanel");
        // Top centre: the corners belong to the stats, the minimap and the on-screen controls.
        var pause = UiKit.Button(game, "Pause", "II", new Vector2(0.5f, 1f), new Vector2(96, 96), new Vector2(0, -70), ButtonStyle.Secondary, 40);
        // Clicks are bound by method name; nameof makes the compiler catch a renamed or removed
        // handler.
        pause.onClick.AddPersistentCall(ui, nameof(UIGameController.ShowPausePanel));
        var hint = UiKit.Panel(game, "Hint", new Vector2(0f, 0f), new Vector2(900, 72), new Vector2(480, 70));
        UiKit.Label(hint, "WASD or left stick: move  ·  H: controls  ·  Esc or Start: pause", 28, TextAnchor.MiddleCenter, UiTheme.TextMuted);
        hint.gameObject.AddComponent<Game.UI.FadingHint>();
        ui.GamePanel = CommonObjects.MakePanel(game);
        // Fetched without a null check, so PanelAppear must already be on the panel at this point.
        game.GetComponent<PanelAppear>()!.Seconds = 0.12f;

        var pauseRoot = UiKit.Fill(canvas, "PausePanel");
        UiKit.Panel(pauseRoot, UiTheme.Scrim, 0f);
        var box = UiKit.Panel(pauseRoot, "Box", Centre, new Vector2(720, 560), Vector2.Zero, UiTheme.PanelSolid);
        UiKit.Label(box, "Title", "Paused", 80, Top, new Vector2(640, 110), new Vector2(0, -90)).fontStyle = FontStyle.Bold;
        // The three buttons are 104 high and their centres step down by 124 (-230, -354, -478),
        // which leaves 20 units between them. A fourth would need a box taller than 560.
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

    /// <summary>
    /// The lose and win panels differ only in name, heading and colour. Their one button leaves for
    /// the menu, so neither offers a way back into play.
    /// </summary>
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
