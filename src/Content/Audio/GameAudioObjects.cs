using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Cityborne.Content.Audio;

/// <summary>The scene objects that carry the game's sound, filled with the generated clips.</summary>
public static class GameAudioObjects
{
    /// <summary>Template of a pooled one-shot sound: a 3D source that does not start by itself.</summary>
    public static GameObject PointSoundTemplate(string name = "PointSound", float spatialBlend = 1f)
    {
        var t = GameObject.CreateTemplate(name, typeof(AudioSource));
        var s = t.GetComponent<AudioSource>()!;
        s.playOnAwake = false;
        s.spatialBlend = spatialBlend;
        s.minDistance = 2f;
        s.maxDistance = 80f;
        return t;
    }

    /// <summary>The point-sound manager with an entry for every one-shot kind and the named quest cues.</summary>
    public static PointSoundManager CreatePointSoundManager()
    {
        var go = new GameObject("PointSoundManager");
        go.SetActive(false);
        var m = go.AddComponent<PointSoundManager>();
        m.pointSound = PointSoundTemplate();
        m.SamplePointSound3D = PointSoundTemplate("PointSound3D");
        foreach (var kind in Enum.GetValues<TypeOfSound>())
        {
            if (kind == TypeOfSound.None) continue;
            m.AudioClips.Add(new PointSoundManager.AudioClipConfig { name = kind.ToString(), type = kind, clip = GameAudioContent.Load(kind.ToString()) });
        }
        foreach (var name in new[] { "QwestFailed", "QwestDone" })
            m.AudioClips.Add(new PointSoundManager.AudioClipConfig { name = name, clip = GameAudioContent.Load(name) });
        go.SetActive(true);
        return m;
    }

    /// <summary>The run's music object with the timed-quest loop; survives scene loads.</summary>
    public static BackgroundMusic CreateBackgroundMusic()
    {
        if (BackgroundMusic.instance is { } existing) return existing;
        var go = new GameObject("BackgroundMusic");
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.spatialBlend = 0f;
        var m = go.AddComponent<BackgroundMusic>();
        m.Clips = new[] { GameAudioContent.Load("MenuMusic"), GameAudioContent.Load("CityMusic") }.OfType<AudioClip>().ToArray();
        m.TimeQuestClip = GameAudioContent.Load("TimeQuestMusic");
        go.SetActive(true);
        return m;
    }

    /// <summary>Starts a scene's music ("MenuMusic", "CityMusic") on the music object.</summary>
    public static SceneMusic CreateSceneMusic(string clipName)
    {
        var m = new GameObject("SceneMusic").AddComponent<SceneMusic>();
        m.Clip = GameAudioContent.Load(clipName);
        return m;
    }

    /// <summary>The radio with every station of the bank.</summary>
    public static RadioManager CreateRadio()
    {
        var go = new GameObject("RadioManager");
        go.SetActive(false);
        var r = go.AddComponent<RadioManager>();
        foreach (var (station, clips) in SoundBank.RadioStations)
            r.Stations.Add(new RadioManager.RadioStation { Name = station, AudioClips = clips.Select(GameAudioContent.Load).OfType<AudioClip>().ToArray() });
        go.SetActive(true);
        return r;
    }

    /// <summary>A sphere ambient zone playing one bed ("AmbientTraffic", "AmbientPark", "AmbientSea").</summary>
    public static AmbientSoundPoint CreateAmbientZone(string clipName, Vector3 position, float radius, float minVolume = 0.15f, float maxVolume = 0.8f)
    {
        var go = new GameObject("Ambient " + clipName);
        go.transform.position = position;
        go.SetActive(false);
        var z = go.AddComponent<AmbientSoundPoint>();
        z.SwitchingDistance = radius;
        z.AmbiantPointPrefab = PointSoundTemplate("AmbientPoint");
        z.AmbientPoints = [new AmbientSoundPoint.AmbientPoint { Name = clipName, AmbientSound = GameAudioContent.Load(clipName), MinVolume = minVolume, MaxVolume = maxVolume }];
        go.SetActive(true);
        return z;
    }
}
