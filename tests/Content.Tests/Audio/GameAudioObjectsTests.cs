/*
 * Plays an ambient zone, the radio and the sound settings in a stepped engine host and reads back
 * flags, volumes and UI state. AudioWorld supplies the host for the first two: mixer, layers and
 * pool are in place before a test creates its objects, and Run advances time in fixed steps so
 * that triggers, fades and key input take effect. The settings test drives a FlowRun through the
 * main menu by key presses instead, so scene loading and menu focus take part too.
 */
using System.Numerics;
using Cityborne.Content.Audio;
using Cityborne.Content.TouchControls;
using Cityborne.Content.Tests.Scenes;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.Managers;

namespace Cityborne.Content.Tests.Audio;

/// <summary>A host with the game's layers, a pool, the mixer and a profile kept in memory.</summary>
public sealed class AudioWorld : IDisposable
{
    public const float Dt = 0.02f;
    public readonly EngineHost Host = new() { RethrowExceptions = true };
    /// <summary>
    /// Set by a field initialiser, so the in-memory preferences are in force before the constructor
    /// body creates the pool.
    /// </summary>
    private readonly IDisposable store = PlayerPrefs.UseStoreOnThisThread(new MemoryPreferencesStore());

    public AudioWorld()
    {
        AudioMixer.Install(Host);
        GameLayers.Apply(Host);
        new GameObject("Pool").AddComponent<PoolManager>();
    }

    /// <summary>
    /// Rounds up to whole steps, so the time simulated is not cut short: 0.11 s becomes six steps,
    /// not five.
    /// </summary>
    public void Run(float seconds) => Host.Run((int)MathF.Ceiling(seconds / Dt), Dt);

    /// <summary>A kinematic capsule on <paramref name="layer"/>, as the player's body stands in the world.</summary>
    public static Transform Body(string name, int layer, Vector3 at, string tag = GameTags.Untagged)
    {
        var go = new GameObject(name) { layer = layer, tag = tag };
        go.transform.position = at;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.4f; capsule.height = 1.8f;
        // Kinematic, so gravity and contacts leave it where it is and a test moves it by assigning
        // the position.
        go.AddComponent<Rigidbody>().isKinematic = true;
        return go.transform;
    }

    public void Dispose()
    {
        Host.Dispose();
        store.Dispose();
    }
}

public class GameAudioObjectsTests
{
    [Fact]
    public void A_box_zone_starts_when_a_character_enters_its_trigger_and_stops_softly_when_he_leaves()
    {
        using var w = new AudioWorld();
        // Both bodies start at x = 25, outside the box around the origin; the later moves to x = 2
        // and x = 1 put them inside.
        var zone = GameAudioObjects.CreateAmbientBoxZone(ClipSynth.Sine("bed", 220f, 8f), "Bed", Vector3.Zero, new Vector3(20, 6, 20));
        var player = AudioWorld.Body("Player", GameLayers.Character, new Vector3(25, 1, 0), GameTags.Player);
        var crate = AudioWorld.Body("Crate", GameLayers.Default, new Vector3(25, 1, 5));
        w.Run(1.5f);
        Assert.Equal(GameLayers.AmbiantSound, zone.gameObject.layer);
        Assert.False(zone.IsPlaing);

        crate.position = new Vector3(2, 1, 2);           // not a character: the layers keep it out
        w.Run(1f);
        Assert.False(zone.IsPlaing);

        player.position = new Vector3(1, 1, 0);
        w.Run(0.1f);
        Assert.True(zone.IsPlaing);
        var point = zone.AmbientPoints[0];
        Assert.True(point.AudioSource!.isPlaying);
        w.Run(3f);
        Assert.True(point.CurrentVolume > point.MinVolume + 0.1f, $"faded up to {point.CurrentVolume}");

        player.position = new Vector3(25, 1, 0);         // out, but near enough to keep the trigger on
        w.Run(0.1f);
        // The zone's flag falls at once while the audio source runs on until the fade ends, so the
        // two are checked separately.
        Assert.False(zone.IsPlaing);
        Assert.True(point.AudioSource.isPlaying);        // the soft stop fades first
        w.Run(20f);
        Assert.False(point.AudioSource.isPlaying);
        Assert.Equal(point.MinVolume, point.CurrentVolume, 2);
    }

    [Fact]
    public void The_R_key_switches_the_radio_and_the_HUD_panel_shows_the_stations_logo_and_name()
    {
        using var w = new AudioWorld();
        // A fresh directory, so no bindings from elsewhere are read or overwritten; the finally
        // block removes it whole.
        string bindings = Path.Combine(Directory.CreateTempSubdirectory("cityborne-input-").FullName, "input.json");
        try
        {
            DesktopBindings.Apply(w.Host, bindings);
            var music = GameAudioObjects.CreateBackgroundMusic();
            var hud = new GameObject("HUD", typeof(RectTransform), typeof(Canvas)).transform;
            var radio = GameAudioObjects.CreateRadio(hud);
            Assert.Equal(SoundBank.RadioStations.Select(s => s.station), radio.Stations.Select(s => s.Name));
            Assert.False(radio.RadioPanel!.activeSelf);
            radio.EnableRadio();
            Assert.True(radio.RadioPanel.activeSelf);
            int first = radio.currentRadioIndex;

            InputState.SimulateKey(KeyCode.R, true);
            w.Run(0.2f);
            Assert.Equal(first, radio.currentRadioIndex);   // held: nothing yet
            InputState.SimulateKey(KeyCode.R, false);
            w.Run(0.1f);
            var now = radio.Stations[radio.currentRadioIndex];
            // The index wraps: with three stations, 2 is followed by 0.
            Assert.Equal((first + 1) % radio.Stations.Count, radio.currentRadioIndex);
            Assert.Equal(now.Name, radio.RadioNameText!.text);
            Assert.Same(now.LogoSprite, radio.RadioLogoImage!.sprite);
            // If two stations shared a logo, the sprite check above could pass on the wrong one.
            Assert.Distinct(radio.Stations.Select(s => s.LogoSprite));
            _ = music;
        }
        finally { Directory.Delete(Path.GetDirectoryName(bindings)!, true); }
    }
}

public class SoundSettingsTests
{
    [Fact]
    public void The_menus_buttons_click_and_its_settings_hold_a_toggle_and_slider_per_volume()
    {
        using var run = new FlowRun(new MemoryPreferencesStore());
        PerformanceSceneHandler.PerformanceDetected = true;
        // Stored before the menu loads, so the slider has to pick up 0.6 when it is built.
        SoundManager.instance.SetMusicValue(0.6f);
        run.Host.Scenes.Load(SceneList.MainMenu);
        run.Run(0.5f);

        run.Press(KeyCode.DownArrow);
        run.Press(KeyCode.Return);                       // Settings: the panel opens with a click
        Assert.True(GameObject.Find("SettingsPanel")!.activeInHierarchy);
        Assert.Contains(AudioMixer.Of(run.Host).Voices, v => v.isOneShot && v.clip.name == GameAudioObjects.UiClickClip && v.source == UiSounds.Source);

        var row = GameObject.Find(MainMenuScene.SoundSettingsRow)!;
        var sliders = row.GetComponentsInChildren<SoundSliderController>(true);
        // The order counts as well as the content: sliders[1] below is taken to be the music
        // slider.
        Assert.Equal([SoundManager.SoundType.Sound, SoundManager.SoundType.Music], sliders.Select(s => s.SoundType));
        var toggles = row.GetComponentsInChildren<SoundButtonToggle>(true);
        Assert.Equal([SoundManager.SoundType.Sound, SoundManager.SoundType.Music], toggles.Select(t => t.Type));
        var musicSlider = sliders[1].GetComponent<Slider>()!;
        Assert.Equal(0.6f, musicSlider.value, 5);
        // A plain assignment notifies the slider's listeners, which carry the value to
        // SoundManager and the music source.
        musicSlider.value = 0.3f;
        Assert.Equal(0.3f, SoundManager.instance.GetMusicValue(), 5);
        // The source plays at half the music setting here: 0.3 gives 0.15.
        Assert.Equal(0.15f, BackgroundMusic.instance!.GetAudioSource()!.volume, 5);
        Assert.Empty(run.Host.Exceptions);
    }
}
