using Cityborne.Engine;
using Game.UI;

namespace Game.GlobalComponent;

/// <summary>
/// The car radio: stations of clips played through the music object's source. A station left and
/// tuned in again within the rest of its clip carries on where it would be by now.
/// </summary>
public sealed class RadioManager : Script
{
    public const string RadioAxis = "Radio";
    /// <summary>Margin kept before the end of a clip, in seconds.</summary>
    public const float ClipOffset = 1.5f;

    [Serializable]
    public sealed class RadioStation
    {
        public string Name = "";
        public Sprite? LogoSprite;
        public AudioClip[] AudioClips = [];
        [NotCopied] public int CurrentClipIndex;
        [NotCopied] public bool StationEnabled;
        [NotCopied] public float LastTime;
        [NotCopied] public float LastClipTime;
    }

    /// <summary>The radio's HUD panel, shown while the radio is on; may be empty.</summary>
    public GameObject? RadioPanel;
    public Image? RadioLogoImage;
    public Text? RadioNameText;
    public List<RadioStation> Stations = new();

    [NotCopied] public bool BlockRadio;
    [NotCopied] public int currentRadioIndex;
    [NotCopied] public AudioSource? audioSource;
    [NotCopied] public bool isPlay;
    [NotCopied] public float prevRadioInput;

    public static RadioManager? Instance => HostSingleton<RadioManager>.Get();

    public RadioStation? CurrentStation =>
        currentRadioIndex >= 0 && currentRadioIndex < Stations.Count ? Stations[currentRadioIndex] : null;

    protected override void Awake()
    {
        // The last radio created wins.
        if (Instance is { } old) HostSingleton<RadioManager>.Clear(old);
        HostSingleton<RadioManager>.TryPublish(this);
        // No source yet: only the name, logo and the first clip choice take effect.
        if (Stations.Count > 0)
        {
            currentRadioIndex = 0;
            EnableStation();
        }
    }

    protected override void OnDestroy() => HostSingleton<RadioManager>.Clear(this);

    public void EnableRadio()
    {
        // Without stations the radio stays off rather than failing on every vehicle entry.
        if (BlockRadio || Stations.Count == 0) return;
        if (RadioPanel != null && RadioPanel.IsAlive) RadioPanel.SetActive(true);
        isPlay = true;
        audioSource = BackgroundMusic.instance?.GetAudioSource();
        currentRadioIndex = Cityborne.Engine.Random.Range(0, Stations.Count);
        EnableStation();
    }

    public void DisableRadio()
    {
        if (!isPlay) return;
        if (RadioPanel != null && RadioPanel.IsAlive) RadioPanel.SetActive(false);
        isPlay = false;
        if (audioSource != null && audioSource.IsAlive && audioSource.isPlaying) audioSource.Stop();
        BackgroundMusic.instance?.ResumeSceneMusic();
    }

    public void NextStation() => Switch(+1);
    public void PrevStation() => Switch(-1);

    private void Switch(int by)
    {
        if (Stations.Count == 0) return;
        DisableStation();
        currentRadioIndex = ((currentRadioIndex + by) % Stations.Count + Stations.Count) % Stations.Count;
        EnableStation();
    }

    /// <summary>0 for a range of one value or none; otherwise a uniform draw from [start, end) other than <paramref name="exclusion"/>.</summary>
    public static int GetRandomIndex(int start, int end, int exclusion)
    {
        if (end <= start + 1) return 0;
        int r;
        do r = Cityborne.Engine.Random.Range(start, end); while (r == exclusion);
        return r;
    }

    private void EnableStation()
    {
        var s = CurrentStation;
        if (s == null) return;
        if (RadioLogoImage != null && RadioLogoImage.IsAlive) RadioLogoImage.sprite = s.LogoSprite;
        if (RadioNameText != null && RadioNameText.IsAlive) RadioNameText.text = s.Name;
        // A scene without the message log just shows no notice.
        try { InGameLogManager.InstanceOrNull?.RegisterNewMessage(MessageType.RadioName, s.Name); }
        catch (Exception e) when (e is not OutOfMemoryException) { }
        if (s.AudioClips.Length == 0)
        {
            if (audioSource != null && audioSource.IsAlive && audioSource.isPlaying) audioSource.Stop();
            return;
        }
        float away = Time.fixedTime - s.LastTime;
        var current = s.AudioClips[Math.Clamp(s.CurrentClipIndex, 0, s.AudioClips.Length - 1)];
        float offset = 0f;
        if (current != null && away + ClipOffset < current.length - s.LastClipTime)
        {
            offset = away + s.LastClipTime;
            if (s.StationEnabled)
            {
                PlayFrom(current, offset);
                s.StationEnabled = true;
                return;
            }
        }
        s.CurrentClipIndex = GetRandomIndex(0, s.AudioClips.Length, s.CurrentClipIndex);
        PlayFrom(s.AudioClips[s.CurrentClipIndex], offset);
        s.StationEnabled = true;
    }

    private void PlayFrom(AudioClip? clip, float offset)
    {
        if (clip == null || audioSource == null || !audioSource.IsAlive) return;
        float last = Math.Max(0f, clip.length - ClipOffset);
        float at = offset != 0f ? Math.Clamp(offset, 0f, last) : Cityborne.Engine.Random.Range(0f, last);
        try
        {
            if (audioSource.clip != clip) audioSource.clip = clip;
            audioSource.loop = false;
            audioSource.time = at;
            if (!audioSource.isPlaying) audioSource.Play();
        }
        catch (Exception e) when (e is not OutOfMemoryException) { }
    }

    private void DisableStation()
    {
        var s = CurrentStation;
        if (s == null) return;
        s.LastTime = Time.fixedTime;
        s.LastClipTime = audioSource != null && audioSource.IsAlive ? audioSource.time : 0f;
    }

    protected override void FixedUpdate()
    {
        if (!isPlay || audioSource == null || !audioSource.IsAlive || audioSource.isPlaying) return;
        var s = CurrentStation;
        if (s == null || s.AudioClips.Length == 0) return;
        s.CurrentClipIndex = GetRandomIndex(0, s.AudioClips.Length, s.CurrentClipIndex);
        audioSource.clip = s.AudioClips[s.CurrentClipIndex];
        audioSource.time = 0f;
        audioSource.Play();
    }

    protected override void Update()
    {
        if (!isPlay) return;
        OnRadioAxis(Controls.GetAxis(RadioAxis));
    }

    /// <summary>One frame's radio control value: the station changes when the control is released.</summary>
    public void OnRadioAxis(float value)
    {
        if (value == 0f && prevRadioInput > 0f) NextStation();
        else if (value == 0f && prevRadioInput < 0f) PrevStation();
        prevRadioInput = value;
    }
}

/// <summary>Switches the radio on 3 s after its object is enabled (when remote config allows) or disabled.</summary>
public sealed class PlayBGRadio : Script
{
    public const string RemoteConfigRadioKey = "RemoteConfigRadio";
    public const float Delay = 3f;

    protected override void OnEnable()
    {
        if (AppPreferences.GetInt(RemoteConfigRadioKey, 0) == 1) Invoke(nameof(Play), Delay);
    }

    protected override void OnDisable() => Invoke(nameof(Play), Delay);

    public void Play()
    {
        RadioManager.Instance?.EnableRadio();
        gameObject.SetActive(true);
    }
}
