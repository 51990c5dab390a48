using System.Numerics;
using Cityborne.Content.Hud;
using Cityborne.Content.Ui;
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

    /// <summary>
    /// The radio with every station of the bank and their logos. With a HUD canvas it also builds the
    /// radio panel there (hidden until the radio comes on): the station's logo and name.
    /// </summary>
    public static RadioManager CreateRadio(Transform? hud = null)
    {
        var go = new GameObject("RadioManager");
        go.SetActive(false);
        var r = go.AddComponent<RadioManager>();
        foreach (var (station, clips) in SoundBank.RadioStations)
            r.Stations.Add(new RadioManager.RadioStation
            {
                Name = station,
                LogoSprite = RadioLogos.For(station),
                AudioClips = clips.Select(GameAudioContent.Load).OfType<AudioClip>().ToArray(),
            });
        if (hud != null) (r.RadioPanel, r.RadioLogoImage, r.RadioNameText) = RadioPanel(hud);
        go.SetActive(true);
        return r;
    }

    /// <summary>A pill at the top centre, under the danger strip: the logo at the left, the name beside it.</summary>
    private static (GameObject panel, Image logo, Text name) RadioPanel(Transform hud)
    {
        // Solid behind the text: the pill sits over bright facades and sky.
        var panel = HudStyle.Box(hud, "RadioPanel", new(0.5f, 1f), new(0.5f, 1f), new(500, 100), new(0, -116), UiTheme.PanelSolid, 50f);
        var logo = HudStyle.Icon(panel.transform, "Logo", RadioLogos.For(""), new(0f, 0.5f), new(80, 80), new(50, 0), Color.white);
        logo.preserveAspect = true;
        HudStyle.Label(panel.transform, "Caption", "RADIO", 22, TextAnchor.LowerLeft, HudStyle.Accent, new(0f, 0.5f), new(0f, 0.5f), new(380, 28), new(108, 22));
        var name = HudStyle.Label(panel.transform, "Name", "", 40, TextAnchor.MiddleLeft, HudStyle.TextMain, new(0f, 0.5f), new(0f, 0.5f), new(380, 52), new(108, -12));
        panel.gameObject.SetActive(false);
        return (panel.gameObject, logo, name);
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

    /// <summary>
    /// A box ambient zone: a trigger of <paramref name="size"/> on the "AmbiantSound" layer, so only
    /// characters start and stop it. Its range covers the box, so it fades down only near the corners.
    /// </summary>
    public static AmbientSoundPoint CreateAmbientBoxZone(string clipName, Vector3 position, Vector3 size, float minVolume = 0.15f, float maxVolume = 0.8f) =>
        CreateAmbientBoxZone(GameAudioContent.Load(clipName), clipName, position, size, minVolume, maxVolume);

    public static AmbientSoundPoint CreateAmbientBoxZone(AudioClip? clip, string name, Vector3 position, Vector3 size, float minVolume = 0.15f, float maxVolume = 0.8f)
    {
        var go = new GameObject("Ambient " + name) { layer = GameLayers.AmbiantSound };
        go.transform.position = position;
        go.SetActive(false);
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        var z = go.AddComponent<AmbientSoundPoint>();
        z.CurrZoneType = AmbientSoundPoint.ZoneType.Box;
        z.BoxTrigger = box;
        z.BoxRect = size;
        z.SwitchingDistance = 0.5f * MathF.Sqrt(size.X * size.X + size.Z * size.Z);
        z.AmbiantPointPrefab = PointSoundTemplate("AmbientPoint");
        z.AmbientPoints = [new AmbientSoundPoint.AmbientPoint { Name = name, AmbientSound = clip, MinVolume = minVolume, MaxVolume = maxVolume }];
        go.SetActive(true);
        return z;
    }

    /// <summary>Gives a button the interface click ("UiClick"); every menu and HUD button builder calls this.</summary>
    public static void AddClickSound(Button button)
    {
        var click = button.gameObject.GetComponent<UiClickSound>() ?? button.gameObject.AddComponent<UiClickSound>();
        click.Clip = GameAudioContent.Load(UiClickClip);
    }

    public const string UiClickClip = "UiClick";
}
