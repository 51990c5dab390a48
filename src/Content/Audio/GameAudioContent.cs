using Cityborne.Engine;

namespace Cityborne.Content.Audio;

/// <summary>
/// Makes the generated sounds loadable as resources "Sounds/&lt;name&gt;". Clips are rendered on first
/// load (or read from the cache), so start-up pays only for what a scene asks for.
/// </summary>
public static class GameAudioContent
{
    public const string Folder = "Sounds/";

    /// <summary>Adds the sound loader to the host once; later calls return the same library.</summary>
    /// <param name="warmUp">Also render every missing clip in the background (the app; not tests).</param>
    /// <param name="shared">A library other hosts use too, so its clips are rendered once for all of them (tests).</param>
    public static SoundLibrary Register(EngineHost host, bool warmUp = false, string? cacheFolder = null, SoundLibrary? shared = null)
    {
        bool created = false;
        var library = host.GetService(h =>
        {
            created = true;
            return shared ?? new SoundLibrary(cacheFolder ?? SoundLibrary.DefaultCacheFolder);
        });
        if (created)
        {
            host.Resources.AddLoader((key, type) =>
            {
                if (!key.StartsWith(Folder, StringComparison.Ordinal)) return null;
                if (type != typeof(AudioClip) && type != typeof(object)) return null;
                var clip = library.Get(key[Folder.Length..]);
                // Registered once made, so later loads and LoadAll see it directly.
                if (clip != null) host.Resources.Register(key, clip);
                return clip;
            });
            if (warmUp) _ = library.WarmUpAsync();
        }
        return library;
    }

    /// <summary>The library of a host on which <see cref="Register"/> ran.</summary>
    public static SoundLibrary Of(EngineHost host) => Register(host);

    /// <summary>A generated clip by name through the host's resources (null for unknown names).</summary>
    public static AudioClip? Load(string name) => Resources.Load<AudioClip>(Folder + name);
}
