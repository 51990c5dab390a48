using System.Numerics;
using Cityborne.Engine;
using Game.Managers;

namespace Game.GlobalComponent;

/// <summary>
/// Plays one-shot sounds at world points, each on its own pooled sound object that goes back to the
/// pool when its clip has played. Follows the game-world volume, also for sounds already playing.
/// </summary>
public sealed class PointSoundManager : Script
{
    public const string NotInitializedMessage = "PointSoundManager is no initialized";
    public const string WrongTypeMessage = "Wrong type";
    public const string WrongNameMessage = "Wrong sound name";

    [Serializable]
    public sealed class AudioClipConfig
    {
        public string name = "";
        public GameObject? specificPointSound;
        public AudioClip? clip;
        public float volume = 1f;
        public TypeOfSound type = TypeOfSound.None;
    }

    private readonly record struct Playing(AudioSource Source, float Factor);

    /// <summary>The default sound object template (an object with an audio source).</summary>
    public GameObject? pointSound;
    /// <summary>The template for 3D hit sounds.</summary>
    public GameObject? SamplePointSound3D;
    public float Volume = 1f;
    public List<AudioClipConfig> AudioClips = new();

    [NotCopied] public float currentVolume;

    [NotCopied] private readonly List<Playing> playing = new();
    [NotCopied] private SoundManager.ValueChanged? listener;

    public static PointSoundManager? Instance
    {
        get
        {
            var m = HostSingleton<PointSoundManager>.Get();
            if (m == null) Debug.LogError(NotInitializedMessage);
            return m;
        }
    }

    protected override void Awake()
    {
        HostSingleton<PointSoundManager>.TryPublish(this);
        var sound = SoundManager.instance;
        currentVolume = sound.GetAppliedValueByType(SoundManager.SoundType.GameSound) * Volume;
        listener = OnGameSoundChanged;
        sound.GameSoundChanged += listener;
    }

    protected override void OnDestroy()
    {
        if (listener != null) SoundManager.instance.GameSoundChanged -= listener;
        HostSingleton<PointSoundManager>.Clear(this);
    }

    private void OnGameSoundChanged(float v)
    {
        // The setting times this manager's factor: a pause and resume gives back exactly the old level.
        currentVolume = v * Volume;
        PrunePlaying();
        foreach (var p in playing) p.Source.volume = currentVolume * p.Factor;
    }

    /// <summary>A random clip of the kind, among the entries that carry it, each equally likely.</summary>
    public void PlaySoundAtPoint(Vector3 position, TypeOfSound type)
    {
        // None is the kind of name-only entries; it never plays by kind.
        var matches = type == TypeOfSound.None ? [] : AudioClips.Where(c => c.type == type).ToList();
        if (matches.Count == 0) { Debug.LogError(WrongTypeMessage); return; }
        var e = matches[Cityborne.Engine.Random.Range(0, matches.Count)];
        PlaySound(e.clip, position, e.volume, e.specificPointSound);
    }

    public void PlaySoundAtPoint(Vector3 position, AudioClip? clip, float volume) => PlaySound(clip, position, volume, null);

    /// <summary>The entry of that name (the last one when several share it).</summary>
    public void PlaySoundAtPoint(Vector3 position, string soundName)
    {
        var e = AudioClips.LastOrDefault(c => c.name == soundName);
        if (e?.clip == null) { Debug.LogError(WrongNameMessage); return; }
        PlaySound(e.clip, position, e.volume, e.specificPointSound);
    }

    public void PlayCustomClipAtPoint(Vector3 position, AudioClip? clip, GameObject? template = null) => PlaySound(clip, position, 1f, template);

    public void Play3DSoundOnPoint(Vector3 position, AudioClip? clip) => PlaySound(clip, position, 1f, SamplePointSound3D);

    /// <summary>The pooled playback behind every call: take, place, play, return after the clip's length.</summary>
    public void PlaySound(AudioClip? clip, Vector3 position, float volume, GameObject? template)
    {
        if (clip == null) return;
        template ??= pointSound;
        var pool = PoolManager.InstanceOrNull;
        if (template == null || pool == null) return;
        GameObject o;
        // A full pool refuses the take; the caller's work goes on without this sound.
        try { o = pool.GetFromPool(template, position, Quaternion.Identity); }
        catch (InvalidOperationException) { return; }
        var source = o.GetComponent<AudioSource>();
        if (source == null) { pool.ReturnToPool(o); return; }
        source.clip = clip;
        source.volume = currentVolume * volume;
        source.Play();
        PrunePlaying();
        playing.Add(new Playing(source, volume));
        pool.ReturnToPoolWithDelay(o, clip.length);
    }

    /// <summary>How many point sounds are out of the pool and playing now.</summary>
    public int PlayingCount { get { PrunePlaying(); return playing.Count; } }

    private void PrunePlaying()
    {
        var pool = PoolManager.InstanceOrNull;
        playing.RemoveAll(p => !p.Source.IsAlive || !p.Source.gameObject.activeInHierarchy || pool == null || !pool.IsInUse(p.Source.gameObject));
    }
}
