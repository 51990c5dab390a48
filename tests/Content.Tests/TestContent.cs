using Cityborne.Content.Audio;
using Cityborne.Engine;

namespace Cityborne.Content.Tests;

/// <summary>The game's content on a test host, registered as the app registers it.</summary>
public static class TestContent
{
    /// <summary>One rendering of the sound bank for the whole run: the recipes are the same for every test.</summary>
    public static readonly SoundLibrary Sounds = new(cacheFolder: null);

    /// <summary>The engine services the app installs headless, then the content with the shared sounds.</summary>
    public static void Register(EngineHost host, string? bindingsFile = null)
    {
        AudioMixer.Install(host);
        UIRuntime.Install(host);
        ContentBoot.Register(host, new ContentBootOptions { Sounds = Sounds, BindingsFile = bindingsFile });
    }
}
