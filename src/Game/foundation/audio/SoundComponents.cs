using Cityborne.Engine;
using Game.Managers;

namespace Game.GlobalComponent;

/// <summary>Keeps the audio source on its object at the sound volume (menu or game-world), times its own factor.</summary>
public sealed class BaseSoundController : Script
{
    public float VolumeEffect = 1f;
    /// <summary>Follow the game-world volume (silent in a pause) instead of the menu volume.</summary>
    public bool IsInGameSound;
    /// <summary>Also scale by the music volume.</summary>
    public bool IsMusicPlayer;

    [NotCopied] private AudioSource? source;
    [NotCopied] private SoundManager.ValueChanged? listener;
    [NotCopied] private SoundManager.SoundType listenedType;

    protected override void Awake()
    {
        source = GetComponent<AudioSource>();
        if (source == null) return;
        var sound = SoundManager.instance;
        Apply(sound.GetSoundValue());
        listener = OnChanged;
        listenedType = IsInGameSound ? SoundManager.SoundType.GameSound : SoundManager.SoundType.Sound;
        sound.AddValueChangeByType(listenedType, listener);
    }

    protected override void OnDestroy()
    {
        if (listener != null) SoundManager.instance.RemoveValueChangeByType(listenedType, listener);
    }

    private void OnChanged(float v)
    {
        if (source != null && source.IsAlive) Apply(v);
    }

    private void Apply(float v)
    {
        float volume = VolumeEffect * v;
        if (IsMusicPlayer) volume *= SoundManager.instance.GetMusicValue();
        source!.volume = volume;
    }
}

/// <summary>Dialog and purchase sounds of the interface, on one source; a request while it plays is dropped.</summary>
public sealed class GeneralAudioManager : Script
{
    public AudioSource? audioSource;
    public AudioClip? dialogOpeningAudio, dialogClosingAudio, purchasedConfirmAudio;

    public static GeneralAudioManager? Instance => HostSingleton<GeneralAudioManager>.Get();

    protected override void Awake() => HostSingleton<GeneralAudioManager>.TryPublish(this);
    protected override void OnDestroy() => HostSingleton<GeneralAudioManager>.Clear(this);

    public void PlayDialogOpeningAudio() => PlayOnce(dialogOpeningAudio);
    public void PlayDialogClosingAudio() => PlayOnce(dialogClosingAudio);
    public void PlayPurchaseConfrimAudio() => PlayOnce(purchasedConfirmAudio);

    private void PlayOnce(AudioClip? clip)
    {
        if (audioSource == null || !audioSource.IsAlive || audioSource.isPlaying || clip == null) return;
        audioSource.clip = clip;
        audioSource.Play();
    }
}

/// <summary>Re-broadcasts the stored volumes when its scene starts, and forwards slider values to the settings.</summary>
public sealed class LocalSoundManagerScript : Script
{
    protected override void Start()
    {
        var sound = SoundManager.instance;
        sound.SetSoundValue(sound.GetSoundValue());
        sound.SetMusicValue(sound.GetMusicValue());
    }

    public void SetSoundVolume_fn(float value) => SoundManager.instance.SetSoundValue(value);
    public void SetMusicVolume_fn(float value) => SoundManager.instance.SetMusicValue(value);
}

/// <summary>Plays one of its clips, chosen at random, each time its object is enabled.</summary>
public sealed class RandomAudioClipOnEnable : Script
{
    public AudioClip[] Sounds = [];

    protected override void OnEnable()
    {
        var source = GetComponent<AudioSource>();
        if (source == null || Sounds.Length == 0) return;
        source.PlayOneShot(Sounds[Cityborne.Engine.Random.Range(0, Sounds.Length)]);
    }
}
