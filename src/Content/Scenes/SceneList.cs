using Cityborne.Engine;

namespace Cityborne.Content;

/// <summary>The build order of the game's scenes; the first one starts the game. Demo scenes follow.</summary>
public static class SceneList
{
    public static IEnumerable<(string name, Action<Scene> build)> Game => [("Boot", BootScene.Build)];

    public static IEnumerable<(string name, Action<Scene> build)> All => Game.Concat(DemoSceneAttribute.All());
}
