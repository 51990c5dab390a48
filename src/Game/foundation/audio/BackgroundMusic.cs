using Cityborne.Engine;
using Game.Managers;

namespace Game.GlobalComponent;

/// <summary>
/// The one music object of the run: it survives scene loads (a second copy destroys itself), follows
/// the music volume, plays the timed-quest loop, and lends its source to the radio.
/// </summary>
public sealed class BackgroundMusic : Script
{
    public const string MainMenuScene = "MainMenu";

    public AudioClip[] Clips = [];
    public AudioClip? TimeQuestClip;
    public float MusicVolumeFactor = 0.5f;
    public bool PlayBackgroundInGameScene;

    [NotCopied] public AudioSource? _thisAudio;
    [NotCopied] public bool playClips;
    [NotCopied] private SoundManager.ValueChanged? listener;
    [NotCopied] private Action<Scene, LoadSceneMode>? loaded;

    /// <summary>
    /// Whether the player sits in a vehicle whose model has a radio; set by the player hub, which
    /// lives in a later layer. Until then the radio does not come back on after timed-quest music.
    /// </summary>
    public static Func<bool>? PlayerInVehicleWithRadio { get => H.InVehicleWithRadio; set => H.InVehicleWithRadio = value; }

    /// <summary>Whether the first-run benchmark has run; the start-up code sets it.</summary>
    public static Func<bool>? PerformanceDetected { get => H.PerformanceDetected; set => H.PerformanceDetected = value; }

    private sealed class Hooks { public Func<bool>? InVehicleWithRadio, PerformanceDetected; }
    private static Hooks H => EngineHost.Current.GetService(static _ => new Hooks());


    public static BackgroundMusic? instance => HostSingleton<BackgroundMusic>.Get();

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
        _thisAudio = GetComponent<AudioSource>();
        var sound = SoundManager.instance;
        // The factor applies from the start, as on every later change.
        if (_thisAudio != null) _thisAudio.volume = MusicVolumeFactor * sound.GetAppliedValueByType(SoundManager.SoundType.Music);
        listener = v => { if (_thisAudio != null && _thisAudio.IsAlive) _thisAudio.volume = MusicVolumeFactor * v; };
        sound.MusicChanged += listener;
        loaded = (scene, _) => OnSceneLoaded(scene);
        SceneManager.sceneLoaded += loaded;
        HostSingleton<BackgroundMusic>.TryPublish(this);
        HasPlayClips();
    }

    protected override void OnDestroy()
    {
        if (listener != null) SoundManager.instance.MusicChanged -= listener;
        if (loaded != null) SceneManager.sceneLoaded -= loaded;
        HostSingleton<BackgroundMusic>.Clear(this);
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (_thisAudio != null && _thisAudio.IsAlive) _thisAudio.Stop();
        HasPlayClips();
    }

    /// <summary>Records whether this is the main menu after the benchmark has run.</summary>
    public void HasPlayClips() =>
        playClips = SceneManager.GetActiveScene().name == MainMenuScene && (PerformanceDetected?.Invoke() ?? false);

    public AudioSource? GetAudioSource() => _thisAudio ?? GetComponent<AudioSource>();

    /// <summary>The music of the scene, which comes back whenever the radio or the timed-quest tune lets the source go.</summary>
    [NotCopied] private AudioClip? sceneClip;
    [NotCopied] private bool timedQuestPlaying;

    public void PlayTimeQuestClip()
    {
        timedQuestPlaying = true;
        var radio = RadioManager.Instance;
        if (radio != null)
        {
            radio.DisableRadio();
            radio.BlockRadio = true;
        }
        var source = GetAudioSource();
        if (source == null) return;
        source.clip = TimeQuestClip;
        source.loop = true;
        if (!source.isPlaying) source.Play();
    }

    public void StopTimeQuestClip()
    {
        var radio = RadioManager.Instance;
        if (radio != null) radio.BlockRadio = false;
        var source = GetAudioSource();
        if (source != null)
        {
            source.Stop();
            source.loop = false;
        }
        timedQuestPlaying = false;
        if (radio != null && (PlayerInVehicleWithRadio?.Invoke() ?? false)) radio.EnableRadio();
        if (radio == null || !radio.isPlay) ResumeSceneMusic();
    }

    /// <summary>Plays the scene's music again once nothing else holds the shared source.</summary>
    public void ResumeSceneMusic()
    {
        if (timedQuestPlaying || sceneClip == null || (RadioManager.Instance?.isPlay ?? false)) return;
        var source = GetAudioSource();
        if (source == null || !source.IsAlive || source.isPlaying) return;
        source.clip = sceneClip;
        source.loop = true;
        source.Play();
    }

    /// <summary>A random clip of <see cref="Clips"/>, never the one on the source now.</summary>
    public void PlayOther()
    {
        var source = GetAudioSource();
        if (source == null || Clips.Length == 0) return;
        int i = Cityborne.Engine.Random.Range(0, Clips.Length);
        if (Clips[i] == source.clip) i = (i + 1) % Clips.Length;
        source.clip = Clips[i];
        source.Play();
    }

    /// <summary>Loops a scene's own music on the source unless the radio or the timed-quest music has it.</summary>
    public void PlaySceneMusic(AudioClip? clip)
    {
        var source = GetAudioSource();
        if (source == null || clip == null) return;
        sceneClip = clip;
        if (source.isPlaying && (source.clip == TimeQuestClip || (RadioManager.Instance?.isPlay ?? false))) return;
        if (source.clip == clip && source.isPlaying) return;
        source.clip = clip;
        source.loop = true;
        source.Play();
    }
}

/// <summary>Starts the scene's music on the run's music object when the scene starts.</summary>
public sealed class SceneMusic : Script
{
    public AudioClip? Clip;

    protected override void Start() => BackgroundMusic.instance?.PlaySceneMusic(Clip);
}
