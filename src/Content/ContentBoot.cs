using Cityborne.Engine;

namespace Cityborne.Content;

/// <summary>Everything the game's content registers with a host before the first scene loads.</summary>
public static class ContentBoot
{
    public static void Register(EngineHost host)
    {
        GameLayers.Apply();
        foreach (var (name, build) in SceneList.All) host.Scenes.Register(name, build);
    }
}
