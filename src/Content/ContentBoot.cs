using Game.GlobalComponent;
using Cityborne.Content.Audio;
using Cityborne.Content.TouchControls;
using Cityborne.Engine;

namespace Cityborne.Content;

/// <summary>Everything the game's content registers with a host before the first scene loads.</summary>
public static class ContentBoot
{
    /// <param name="warmUp">Render the sound bank and build the people's animations in the background (the game); tests make them on first use.</param>
    public static void Register(EngineHost host, bool warmUp = false)
    {
        GameLayers.Apply(host);
        Game.GlobalComponent.CheatManager.TogglePressed = static () => Input.GetKeyDown(KeyCode.F1);
        GameAudioContent.Register(host, warmUp);
        People.PeopleContent.Register(host);
        if (warmUp) _ = People.PeopleContent.WarmUpAsync();
        ControlsContent.Install(host);
        foreach (var (name, build) in SceneList.All) host.Scenes.Register(name, build);
    }
}
