using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.Managers;

/// <summary>
/// The two volume settings (sound, music) with their mute flags, saved in the profile, and the three
/// change events: menu sounds, game-world sounds (silent in a pause) and music. One per host.
/// </summary>
public sealed class SoundManager
{
    public enum SoundType { Sound = 0, Music = 1, GameSound = 2 }

    public delegate void ValueChanged(float value);

    private float _soundValue = -1f, _musicValue = -1f;
    private bool _soundMuted, _gameSoundMuted, _musicMuted;

    public event ValueChanged? SoundChanged;
    public event ValueChanged? GameSoundChanged;
    public event ValueChanged? MusicChanged;

    private SoundManager()
    {
        _soundValue = BaseProfile.SoundVolume;
        _musicValue = BaseProfile.MusicVolume;
        // Pause and resume reach the game-world mute through the utilities' hook (of this host).
        GameplayUtils.SetGameSoundMuted = muted => GameSoundMuted = muted;
    }

    /// <summary>The run's sound manager, made on first use (per engine host).</summary>
    public static SoundManager instance => EngineHost.Current.GetService(static _ => new SoundManager());

    public void SetSoundValue(float volume)
    {
        // Listeners run before the store, so one reading GetSoundValue sees the previous value.
        SoundChanged?.Invoke(_soundMuted ? 0f : volume);
        GameSoundChanged?.Invoke(_gameSoundMuted ? 0f : volume);
        _soundValue = volume;
        BaseProfile.SoundVolume = volume;
    }

    public void SetMusicValue(float volume)
    {
        MusicChanged?.Invoke(_musicMuted ? 0f : volume);
        _musicValue = volume;
        BaseProfile.MusicVolume = volume;
    }

    public float GetSoundValue() => _soundValue;
    public float GetMusicValue() => _musicValue;

    public bool SoundMuted
    {
        get => _soundMuted;
        set { _soundMuted = value; SetSoundValue(_soundValue); }
    }

    public bool GameSoundMuted
    {
        get => _gameSoundMuted;
        set { _gameSoundMuted = value; SetSoundValue(_soundValue); }
    }

    public bool MusicMuted
    {
        get => _musicMuted;
        set { _musicMuted = value; SetMusicValue(_musicValue); }
    }

    /// <summary>The volume that applies to listeners of <paramref name="type"/> now: 0 while that kind is muted.</summary>
    public float GetAppliedValueByType(SoundType type) => type switch
    {
        SoundType.Music => _musicMuted ? 0f : _musicValue,
        SoundType.GameSound => _gameSoundMuted ? 0f : _soundValue,
        _ => _soundMuted ? 0f : _soundValue,
    };

    public float GetValueByType(SoundType type) => type == SoundType.Music ? _musicValue : _soundValue;

    public void SetValueByType(float volume, SoundType type)
    {
        if (type == SoundType.Music) SetMusicValue(volume);
        else SetSoundValue(volume);
    }

    public void AddValueChangeByType(SoundType type, ValueChanged listener)
    {
        switch (type)
        {
            case SoundType.GameSound: GameSoundChanged += listener; break;
            case SoundType.Music: MusicChanged += listener; break;
            case SoundType.Sound: SoundChanged += listener; break;
        }
    }

    /// <summary>Takes a listener off again; components do this when they are destroyed.</summary>
    public void RemoveValueChangeByType(SoundType type, ValueChanged listener)
    {
        switch (type)
        {
            case SoundType.GameSound: GameSoundChanged -= listener; break;
            case SoundType.Music: MusicChanged -= listener; break;
            case SoundType.Sound: SoundChanged -= listener; break;
        }
    }

    /// <summary>One clip at a point through the engine's one-shot player; the mute flags do not apply.</summary>
    public static void PlaySoundAtPosition(AudioClip? clip, Vector3 position, SoundType type)
    {
        if (clip == null) return;
        AudioSource.PlayClipAtPoint(clip, position, instance.GetValueByType(type));
    }
}
