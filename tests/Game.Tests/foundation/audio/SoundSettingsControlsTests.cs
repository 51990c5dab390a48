/*
 * Checks the volume slider and mute toggle of the settings screen together with a sound that is
 * playing. Row builds the two controls and wires them to the volume setters, and Playing starts a
 * source at half the setting for either sound type, so one test body serves both. Changes then
 * travel from a control through SoundManager to the other control, the source and the profile. The
 * second test mutes from outside the controls instead.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.Managers;

namespace Cityborne.Game.Tests.foundation.audio;

public class SoundSettingsControlsTests
{
    /// <summary>A volume row wired as the settings panel wires it: slider → setter, toggle → ToggleAction.</summary>
    private static (Slider slider, Toggle toggle) Row(SoundManager.SoundType type)
    {
        var row = new GameObject("Row", typeof(RectTransform));
        row.SetActive(false);                            // fields first, then the components wake
        var local = row.AddComponent<LocalSoundManagerScript>();
        var slider = new GameObject("Slider", typeof(RectTransform), typeof(Slider)).GetComponent<Slider>()!;
        slider.transform.SetParent(row.transform, false);
        // The call is bound by method name and passes the slider's value, so the setter must match
        // the row's type; otherwise the slider would change the other volume.
        slider.onValueChanged.AddPersistentCallWithValue(local,
            type == SoundManager.SoundType.Music ? nameof(LocalSoundManagerScript.SetMusicVolume_fn) : nameof(LocalSoundManagerScript.SetSoundVolume_fn));
        slider.gameObject.AddComponent<SoundSliderController>().SoundType = type;
        var toggle = new GameObject("Toggle", typeof(RectTransform), typeof(Toggle)).GetComponent<Toggle>()!;
        toggle.transform.SetParent(row.transform, false);
        var mute = toggle.gameObject.AddComponent<SoundButtonToggle>();
        mute.Type = type;
        // The toggle needs the slider to move it along when it switches the volume off or on.
        mute.ValueSlider = slider;
        toggle.onValueChanged.AddPersistentCallWithValue(mute, nameof(SoundButtonToggle.ToggleAction));
        row.SetActive(true);
        return (slider, toggle);
    }

    /// <summary>A long sound playing now at half of the volume of <paramref name="type"/>.</summary>
    private static AudioSource Playing(AudioFixture f, SoundManager.SoundType type)
    {
        // Music plays at half its setting by itself, while point sounds get the same half from the
        // manager volume of 0.5 below. Expected source volumes are therefore setting × 0.5 for
        // both types.
        if (type == SoundManager.SoundType.Music)
        {
            var go = new GameObject("Music", typeof(AudioSource));
            go.GetComponent<AudioSource>()!.playOnAwake = false;
            var music = go.AddComponent<BackgroundMusic>();
            music.PlaySceneMusic(AudioFixture.Clip(seconds: 30f));
            return music.GetAudioSource()!;
        }
        var psm = f.PointSounds(0.5f, new PointSoundManager.AudioClipConfig { name = "bed", clip = AudioFixture.Clip(seconds: 30f), type = TypeOfSound.Explosion });
        psm.PlaySoundAtPoint(Vector3.Zero, TypeOfSound.Explosion);
        return f.InUse().Single();
    }

    [Theory]
    [InlineData(SoundManager.SoundType.Sound)]
    [InlineData(SoundManager.SoundType.Music)]
    public void Slider_and_toggle_store_the_volume_and_playing_sounds_follow_it_linearly(SoundManager.SoundType type)
    {
        using var f = new AudioFixture();
        var sound = SoundManager.instance;
        // Stored before the row exists, so the slider has a value to pick up when it wakes.
        sound.SetValueByType(0.7f, type);
        var source = Playing(f, type);
        var (slider, toggle) = Row(type);
        f.Host.Step(0.02f);
        Assert.Equal(0.7f, slider.value, 5);             // the stored volume, shown at creation
        Assert.True(toggle.isOn);

        slider.value = 0.4f;
        Assert.Equal(0.4f, sound.GetValueByType(type), 5);
        // 0.4 × 0.5.
        Assert.Equal(0.2f, source.volume, 5);

        // Dragging to 0 stores 0, so no earlier volume is left to return to and switching on falls
        // back to the default.
        slider.value = 0f;                               // a slider at 0 shows the toggle off
        Assert.False(toggle.isOn);
        Assert.Equal(0f, source.volume);

        toggle.isOn = true;                              // back on at half volume, the slider with it
        Assert.Equal(SoundButtonToggle.DefaultOnVolume, sound.GetValueByType(type), 5);
        Assert.Equal(SoundButtonToggle.DefaultOnVolume, slider.value, 5);
        Assert.Equal(0.25f, source.volume, 5);

        // Starts from a volume other than the default, so the zeros below can come only from the
        // toggle.
        slider.value = 0.8f;
        toggle.isOn = false;                             // off saves 0 and moves the slider to 0
        Assert.Equal(0f, sound.GetValueByType(type));
        Assert.Equal(0f, slider.value);
        Assert.Equal(0f, source.volume);
        // The zero must also reach the profile, not just the manager's applied value.
        Assert.Equal(0f, type == SoundManager.SoundType.Music ? BaseProfile.MusicVolume : BaseProfile.SoundVolume);

        toggle.isOn = true;
        // Replaces the default that switching on has just set, so the value after the pause can be
        // told from it.
        slider.value = 0.6f;
        GameplayUtils.PauseGame();
        Assert.True(toggle.isOn);                        // the menu toggle stays on in a pause
        GameplayUtils.ResumeGame();
        Assert.Equal(0.3f, source.volume, 5);            // 0.5 × 0.6, not squared
    }

    [Fact]
    public void Switching_on_a_toggle_muted_from_elsewhere_brings_back_the_stored_volume_not_half()
    {
        using var f = new AudioFixture();
        var sound = SoundManager.instance;
        // Must differ from the default on-volume of 0.5, or restoring the stored value and falling
        // back would look the same.
        sound.SetSoundValue(0.8f);
        var (slider, toggle) = Row(SoundManager.SoundType.Sound);
        f.Host.Step(0.02f);
        // Unlike a slider at 0, muting keeps the stored 0.8, which is why the toggle can bring it
        // back.
        sound.SoundMuted = true;                         // broadcasts 0: the toggle shows off
        Assert.False(toggle.isOn);
        // Has to lift the mute without writing the default over the stored volume.
        toggle.isOn = true;
        Assert.Equal(0.8f, sound.GetSoundValue(), 5);
        Assert.Equal(0.8f, slider.value, 5);
    }
}
