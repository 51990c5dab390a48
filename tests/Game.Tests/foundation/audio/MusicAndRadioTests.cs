/*
 * Checks how background music, the radio and the timed-quest tune take turns on one audio source.
 * Music creates the owner of that source and Radio builds a manager with numbered stations, so
 * tests make the music object first and then enable the radio. Station changes, resuming, clip
 * succession and the return of city music are then read from the shared source. Where the starting
 * station or clip is picked by the radio, the tests read it first and compare relative to it.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.Managers;
using Game.UI;

namespace Cityborne.Game.Tests.foundation.audio;

public class MusicAndRadioTests
{
    private static BackgroundMusic Music()
    {
        // The source is added before the music component, with automatic play off, so that nothing
        // sounds until a test starts it.
        var go = new GameObject("Music", typeof(AudioSource));
        go.GetComponent<AudioSource>()!.playOnAwake = false;
        return go.AddComponent<BackgroundMusic>();
    }

    [Fact]
    public void Music_survives_a_scene_load_once_follows_half_the_music_volume_and_stops_on_load()
    {
        using var f = new AudioFixture();
        f.Host.Scenes.Register("A", _ => Music());
        f.Host.Scenes.Register("B", _ => Music());
        f.Host.Scenes.Load("A");
        f.Host.Step(0.02f);
        var first = BackgroundMusic.instance!;
        // The setting is 1 in an empty profile and music plays at half of it, giving 0.5; the 0.8
        // set below gives 0.4 in the same way.
        Assert.Equal(0.5f, first.GetAudioSource()!.volume);
        first.PlaySceneMusic(AudioFixture.Clip(seconds: 10f));
        SoundManager.instance.SetMusicValue(0.8f);
        Assert.Equal(0.4f, first.GetAudioSource()!.volume, 5);
        // Scene B makes a second music object. The first must stay the instance, and after one
        // step the newcomer must be gone.
        f.Host.Scenes.Load("B");
        f.Host.Step(0.02f);
        Assert.Same(first, BackgroundMusic.instance);
        Assert.Single(EngineObject.FindObjectsOfType<BackgroundMusic>());
        Assert.False(first.GetAudioSource()!.isPlaying);
    }

    private static RadioManager Radio(params int[] clipsPerStation) => Radio(null, clipsPerStation);

    private static RadioManager Radio(Action<RadioManager>? author, params int[] clipsPerStation)
    {
        var template = GameObject.CreateTemplate("Radio", typeof(RadioManager));
        var r = template.GetComponent<RadioManager>()!;
        // Runs on the template, so the panel references are in place before Instantiate makes the
        // live radio.
        author?.Invoke(r);
        // The name uses k and then raises it, so the clip names read k - 1: station 0 is S0 with
        // clips S0c0, S0c1 and so on. ToArray builds the clips at once; evaluated later, they
        // would see the final k.
        int k = 0;
        foreach (var n in clipsPerStation)
            r.Stations.Add(new RadioManager.RadioStation
            {
                Name = "S" + k++,
                AudioClips = Enumerable.Range(0, n).Select(i => AudioFixture.Clip($"S{k - 1}c{i}", 30f)).ToArray(),
            });
        return EngineObject.Instantiate(template).GetComponent<RadioManager>()!;
    }

    [Fact]
    public void Radio_plays_through_the_music_source_and_switches_when_the_control_is_released()
    {
        using var f = new AudioFixture();
        var music = Music();
        var radio = Radio(2, 2, 1);
        radio.EnableRadio();
        Assert.True(radio.isPlay);
        Assert.Same(music.GetAudioSource(), radio.audioSource);
        Assert.True(radio.audioSource!.isPlaying);
        // The first station is not fixed, so the later checks wrap around from it: with three
        // stations and a start of 0, one step forward is 1 and one step back is (0 + 2) % 3 = 2.
        int start = radio.currentRadioIndex;
        var axis = VirtualInput.RegisterAxis(RadioManager.RadioAxis);
        // Sets the axis once and holds it there for n frames. A switch takes a nonzero spell
        // followed by a frame at 0.
        void Frames(float value, int n) { axis.Update(value); f.Host.Run(n, 0.02f); }
        Frames(1f, 5);
        Assert.Equal(start, radio.currentRadioIndex);          // held: nothing yet
        Frames(0f, 1);
        Assert.Equal((start + 1) % 3, radio.currentRadioIndex);
        Frames(0f, 3);
        Assert.Equal((start + 1) % 3, radio.currentRadioIndex);  // once per release
        Frames(-1f, 2);
        Frames(0f, 1);
        Assert.Equal(start, radio.currentRadioIndex);
        Frames(-1f, 1);
        Frames(0f, 1);
        Assert.Equal((start + 2) % 3, radio.currentRadioIndex);  // before the first comes the last
        // Which clip a station plays is not fixed, so the check asks only that it belongs to the
        // tuned station.
        Assert.Contains(radio.audioSource.clip!.name, radio.Stations[radio.currentRadioIndex].AudioClips.Select(c => c.name));
        radio.DisableRadio();
        Assert.False(radio.audioSource.isPlaying);
    }

    [Fact]
    public void Tuning_in_shows_the_stations_logo_and_name_on_the_panel_and_a_notice_in_the_log()
    {
        using var f = new AudioFixture();
        Music();
        var hud = new GameObject("HUD", typeof(RectTransform));
        var panel = new GameObject("RadioPanel", typeof(RectTransform));
        panel.SetActive(false);
        var logo = new GameObject("Logo", typeof(RectTransform), typeof(Image)).GetComponent<Image>()!;
        var name = new GameObject("Name", typeof(RectTransform), typeof(Text)).GetComponent<Text>()!;
        var log = new GameObject("Log").AddComponent<InGameLogManager>();
        log.TextSample = GameObject.CreateTemplate("Line", typeof(RectTransform), typeof(Text));
        log.InGameLogPanel = hud.transform;
        var sprites = new[] { Sprite("a"), Sprite("b") };
        var radio = Radio(r => { r.RadioPanel = panel; r.RadioLogoImage = logo; r.RadioNameText = name; }, 1, 1);
        // Logos go onto the live radio, and before EnableRadio, because tuning in is what puts the
        // sprite on the panel.
        radio.Stations[0].LogoSprite = sprites[0];
        radio.Stations[1].LogoSprite = sprites[1];
        radio.EnableRadio();
        Assert.True(panel.activeSelf);
        int i = radio.currentRadioIndex;
        Assert.Same(sprites[i], logo.sprite);
        Assert.Equal("S" + i, name.text);
        radio.NextStation();
        // With two stations, 1 - i is the other one.
        Assert.Same(sprites[1 - i], logo.sprite);
        Assert.Equal("S" + (1 - i), name.text);
        // One notice when the radio was made (station 0), then one per tuning.
        Assert.Equal(["S0", "S" + i, "S" + (1 - i)], log.WaitingLines.Select(l => l.GetComponent<Text>()!.text));
        radio.DisableRadio();
        Assert.False(panel.activeSelf);
    }

    /// <summary>
    /// The method has the same name as the engine type, so the type is written with its namespace.
    /// </summary>
    private static Sprite Sprite(string name) => Cityborne.Engine.Sprite.FromTexture(new Texture2D(4, 4, name));

    [Fact]
    public void A_station_left_and_tuned_again_resumes_where_it_would_be_by_now()
    {
        using var f = new AudioFixture();
        Music();
        var radio = Radio(2, 2);
        radio.EnableRadio();
        // Makes station 0 the current one whichever was picked, so that next and then previous
        // lead away and back to the same place.
        if (radio.currentRadioIndex != 0) radio.PrevStation();
        var source = radio.audioSource!;
        // Left at 5 s and away for 100 frames of 0.02 s, the clip should be at about 7 s on
        // return, as if it had kept playing unheard.
        source.time = 5f;
        var clip = source.clip;
        radio.NextStation();
        f.Host.Run(100, 0.02f);           // two seconds away
        radio.PrevStation();
        Assert.Same(clip, source.clip);
        Assert.InRange(source.time, 6.9f, 7.1f);
    }

    [Fact]
    public void A_finished_clip_gives_way_to_the_stations_other_clip()
    {
        using var f = new AudioFixture();
        Music();
        var radio = Radio(2);
        radio.EnableRadio();
        var source = radio.audioSource!;
        var before = source.clip;
        // Leaves 0.1 s of the 30 s clip, so the 0.5 s run passes its end. With two clips in the
        // station, the next one has to be the other.
        source.time = 29.9f;
        f.Run(0.5f);
        Assert.True(source.isPlaying);
        Assert.NotSame(before, source.clip);
    }

    [Fact]
    public void An_empty_station_list_leaves_the_radio_off_instead_of_failing()
    {
        using var f = new AudioFixture();
        Music();
        var radio = Radio();
        radio.EnableRadio();
        radio.NextStation();
        // 1 followed by 0 is a full press and release, which would switch stations if there were
        // any; here it must do nothing.
        radio.OnRadioAxis(1f);
        radio.OnRadioAxis(0f);
        Assert.False(radio.isPlay);
    }

    [Fact]
    public void Timed_quest_music_blocks_the_radio_until_it_stops()
    {
        using var f = new AudioFixture();
        var music = Music();
        music.TimeQuestClip = AudioFixture.Clip("quest", 20f);
        var radio = Radio(2);
        radio.EnableRadio();
        music.PlayTimeQuestClip();
        Assert.False(radio.isPlay);
        // Enabling is refused while the quest tune holds the source, so the quest clip stays in
        // place.
        radio.EnableRadio();
        Assert.False(radio.isPlay);
        Assert.Equal("quest", music.GetAudioSource()!.clip!.name);
        // Stopping the quest tune brings the radio back only if this hook says the player sits in
        // a vehicle with one. The hook is static, so the finally block clears it even when the
        // call throws; left set, it would change the outcome of other tests.
        BackgroundMusic.PlayerInVehicleWithRadio = () => true;
        try { music.StopTimeQuestClip(); }
        finally { BackgroundMusic.PlayerInVehicleWithRadio = null; }
        Assert.True(radio.isPlay);
    }

    [Fact]
    public void City_music_comes_back_when_the_radio_or_the_timed_quest_tune_lets_the_source_go()
    {
        using var f = new AudioFixture();
        var music = Music();
        music.TimeQuestClip = AudioFixture.Clip("quest", 20f);
        var source = music.GetAudioSource()!;
        var radio = Radio(2);
        // The city clip has to be started before the radio takes the source, since it is what must
        // return each time the source is let go.
        music.PlaySceneMusic(AudioFixture.Clip("city", 60f));
        radio.EnableRadio();
        Assert.NotEqual("city", source.clip!.name);
        radio.DisableRadio();
        Assert.True(source.isPlaying);
        Assert.Equal("city", source.clip!.name);

        music.PlayTimeQuestClip();
        Assert.Equal("quest", source.clip!.name);
        music.StopTimeQuestClip(); // on foot: no radio to come back
        Assert.True(source.isPlaying);
        Assert.Equal("city", source.clip!.name);
        Assert.True(source.loop);
    }

    /// <summary>
    /// The end is exclusive. With no choice or a single one the result is 0 even though 0 is
    /// excluded; with the range 0 to 2 and 0 excluded, just 1 is left.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(0, 2, 0)]
    public void GetRandomIndex_never_repeats_the_excluded_index(int start, int end, int exclusion)
    {
        // The pick is random, so one lucky draw would prove little.
        for (int i = 0; i < 20; i++)
        {
            int r = RadioManager.GetRandomIndex(start, end, exclusion);
            if (end <= start + 1) Assert.Equal(0, r);
            else { Assert.NotEqual(exclusion, r); Assert.InRange(r, start, end - 1); }
        }
    }
}
