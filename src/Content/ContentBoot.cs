using Game.GlobalComponent;
using Cityborne.Content.Audio;
using Cityborne.Content.TouchControls;
using Cityborne.Engine;

namespace Cityborne.Content;

/// <summary>Where the content of one host reads its user files and sounds from.</summary>
public sealed class ContentBootOptions
{
    /// <summary>Compile the code, render the sound bank and build the people's animations in the background (the game); otherwise each is made on first use.</summary>
    public bool WarmUp;
    /// <summary>A sound library shared with other hosts (tests: one rendering per run); null: the user's sound cache.</summary>
    public SoundLibrary? Sounds;
    /// <summary>The key rebinding file; null: the user's.</summary>
    public string? BindingsFile;
}

/// <summary>Everything the game's content registers with a host before the first scene loads.</summary>
public static class ContentBoot
{
    /// <param name="warmUp">Compile the code, render the sound bank and build the people's animations in the background (the game); tests make them on first use.</param>
    public static void Register(EngineHost host, bool warmUp = false) => Register(host, new ContentBootOptions { WarmUp = warmUp });

    public static void Register(EngineHost host, ContentBootOptions options)
    {
        GameLayers.Apply(host);
        // First, so the code of the first frames is compiled while the scene is built.
        if (options.WarmUp) _ = CodeWarmUp.Start(typeof(GameLayers).Assembly, typeof(ContentBoot).Assembly);
        Game.GlobalComponent.CheatManager.TogglePressed = static () => Input.GetKeyDown(KeyCode.F1);
        GameAudioContent.Register(host, options.WarmUp, shared: options.Sounds);
        People.PeopleContent.Register(host);
        if (options.WarmUp) _ = People.PeopleContent.WarmUpAsync();
        ControlsContent.Install(host, options.BindingsFile);
        foreach (var (name, build) in SceneList.All) host.Scenes.Register(name, build);
    }
}
