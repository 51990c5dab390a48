/*
 * Sets up and tears down the world the audio tests share: a profile, an engine host with a mixer,
 * a pool and a sound template. Tests build their objects on top of it, advance time through Run
 * and read the playing sources through InUse. Dispose ends the host before the profile.
 */
using Cityborne.Engine;
using Cityborne.Game.Tests.foundation.profile;
using Game.GlobalComponent;

namespace Cityborne.Game.Tests.foundation.audio;

/// <summary>A host with the mixer, a pool, an empty profile and captured logs.</summary>
public sealed class AudioFixture : IDisposable
{
    public readonly ProfileFixture Profile = new();
    /// <summary>
    /// Rethrowing makes an exception inside a script fail the test.
    /// </summary>
    public readonly EngineHost Host = new() { RethrowExceptions = true };
    public readonly PoolManager Pool;
    public readonly GameObject SoundTemplate;

    public AudioFixture()
    {
        AudioMixer.Install(Host);
        Pool = new GameObject("Pool").AddComponent<PoolManager>();
        SoundTemplate = GameObject.CreateTemplate("PointSound", typeof(AudioSource));
        // Pooled copies must stay silent until a clip is started on them.
        SoundTemplate.GetComponent<AudioSource>()!.playOnAwake = false;
    }

    public static AudioClip Clip(string name = "tone", float seconds = 0.5f) => ClipSynth.Sine(name, 440f, seconds);

    /// <summary>A published point-sound manager with the fixture's template and these entries.</summary>
    public PointSoundManager PointSounds(float volume, params PointSoundManager.AudioClipConfig[] clips)
    {
        var template = GameObject.CreateTemplate("PSM", typeof(PointSoundManager));
        var t = template.GetComponent<PointSoundManager>()!;
        t.pointSound = SoundTemplate;
        t.Volume = volume;
        t.AudioClips = clips.ToList();
        return EngineObject.Instantiate(template).GetComponent<PointSoundManager>()!;
    }

    /// <summary>The pooled sound sources out of the pool now.</summary>
    public IEnumerable<AudioSource> InUse() => EngineObject.FindObjectsOfType<AudioSource>().Where(s => Pool.IsInUse(s.gameObject));

    /// <summary>
    /// Rounds up to whole frames, so 0.03 s at the default step runs 2 frames, never less than the
    /// time asked for.
    /// </summary>
    public void Run(float seconds, float dt = 0.02f) => Host.Run((int)MathF.Ceiling(seconds / dt), dt);

    public void Dispose()
    {
        Host.Dispose();
        Profile.Dispose();
    }
}
