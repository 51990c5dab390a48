using Cityborne.Engine;

namespace Cityborne.Content;

/// <summary>
/// The one build order of the game: the splash first, then the menu, the open world and the
/// benchmark, then the mini-game scenes at their fixed places (cards until their content exists,
/// so every index stays where the loaders expect it). Demo scenes follow.
/// </summary>
public static class SceneList
{
    public const string Splash = "Splash";
    public const string MainMenu = "MainMenu";
    public const string GamePlay = "GamePlay";
    public const string PerformanceScene = "PerformanceScene";

    /// <summary>Mini-game scenes from build index 4 on, in order; their content comes later.</summary>
    public static readonly string[] ComingScenes =
    [
        "Mainmenu", "CarModeSelect", "CarShowroom", "ParkingLevelSelect", "ParkingLevel", "BikeLevelSelect",
        "VehicleSelection", "DrivingRulesLevel", "BikeLevel", "CarSelection", "BikeLevelSelectOld", "ShopRoomScene", "Arena",
    ];

    public static IEnumerable<(string name, Action<Scene> build)> Game
    {
        get
        {
            yield return (Splash, SplashScene.Build);
            yield return (MainMenu, MainMenuScene.Build);
            yield return (GamePlay, GamePlayScene.Build);
            yield return (PerformanceScene, PerformanceSceneContent.Build);
            foreach (var name in ComingScenes) yield return (name, scene => ComingScene.Build(scene, name));
        }
    }

    public static IEnumerable<(string name, Action<Scene> build)> All => Game.Concat(DemoSceneAttribute.All());
}
