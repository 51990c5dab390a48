using System.Numerics;
using Cityborne.Content.Ui;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.Managers;

namespace Cityborne.Content.Audio;

/// <summary>The two volume rows of the settings (sound, music): a mute toggle, a slider and the value.</summary>
public static class SoundSettingsPanel
{
    public const float RowHeight = 90f;

    /// <summary>The controls of one row, for tests and for focus.</summary>
    public sealed record Row(Toggle Toggle, SoundButtonToggle Mute, Slider Slider);

    /// <summary>Fills <paramref name="parent"/> (960 × 200 canvas units in the menu) top-down.</summary>
    public static (Row sound, Row music) Build(RectTransform parent)
    {
        var local = parent.gameObject.AddComponent<LocalSoundManagerScript>();
        var sound = VolumeRow(parent, local, "Sound", "Sound", SoundManager.SoundType.Sound, nameof(LocalSoundManagerScript.SetSoundVolume_fn), 0);
        var music = VolumeRow(parent, local, "Music", "Music", SoundManager.SoundType.Music, nameof(LocalSoundManagerScript.SetMusicVolume_fn), 1);
        return (sound, music);
    }

    private static Row VolumeRow(RectTransform parent, LocalSoundManagerScript local, string name, string label, SoundManager.SoundType type, string setter, int index)
    {
        var row = UiKit.Rect(parent, name, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0, RowHeight), new Vector2(0, -RowHeight * (index + 0.5f) - 10f * index));
        // Built asleep: the components read their kind when they wake.
        row.gameObject.SetActive(false);
        UiKit.Label(row, "Label", label, 36, new Vector2(0f, 0.5f), new Vector2(180, 60), new Vector2(90, 0), TextAnchor.MiddleLeft, UiTheme.TextMuted);

        var slider = UiKit.Slider(row, "Slider", new Vector2(0f, 0.5f), new Vector2(520, 50), new Vector2(300 + 260, 0), 0f, 1f, 1f);
        slider.onValueChanged.AddPersistentCallWithValue(local, setter);
        slider.gameObject.AddComponent<SoundSliderController>().SoundType = type;
        var value = UiKit.Label(row, "Value", "", 34, new Vector2(1f, 0.5f), new Vector2(120, 60), new Vector2(-60, 0), TextAnchor.MiddleRight);
        var shown = row.gameObject.AddComponent<SliderValueLabel>();
        shown.slider = slider; shown.label = value; shown.format = "{0:P0}";

        var toggle = Toggle(row, new Vector2(220, 0));
        var mute = toggle.gameObject.AddComponent<SoundButtonToggle>();
        mute.Type = type;
        mute.ValueSlider = slider;
        toggle.onValueChanged.AddPersistentCallWithValue(mute, nameof(SoundButtonToggle.ToggleAction));
        row.gameObject.SetActive(true);
        return new Row(toggle, mute, slider);
    }

    /// <summary>A rounded box with an accent check that shows while the toggle is on.</summary>
    private static Toggle Toggle(RectTransform row, Vector2 position)
    {
        var rt = UiKit.Rect(row, "Toggle", new Vector2(0f, 0.5f), new Vector2(64, 64), position);
        var box = UiKit.Panel(rt, Color.white, 12f);
        var check = UiKit.Panel(UiKit.Rect(rt, "Checkmark", new Vector2(0.5f, 0.5f), new Vector2(40, 40), Vector2.Zero), UiTheme.Accent, 8f);
        check.raycastTarget = false;
        var t = rt.gameObject.AddComponent<Toggle>();
        t.targetGraphic = box;
        t.graphic = check;
        var colours = UiKit.Colors(ButtonStyle.Secondary);
        // Lighter than a button at rest, so the empty box still reads as a box on the dark panel.
        colours.normalColor = new Color(1f, 1f, 1f, 0.16f);
        t.colors = colours;
        t.isOn = true;
        return t;
    }
}
