/*
 * Plays looping ambient sounds around a place and fades them with the player's position. Start
 * subscribes to the sound setting and schedules Init, which takes one pooled source per point and
 * launches the Detect loop. Detect starts and stops sphere zones by distance, while for box zones
 * it only arms the trigger, whose enter and exit events do the starting and stopping. Detect also
 * decides muting, which Update turns into a gradual fade. What is heard is always the sound
 * setting times the point's own fade level.
 */
using System.Collections;
using System.Numerics;
using Cityborne.Engine;
using Game.Managers;

namespace Game.GlobalComponent;

/// <summary>
/// An ambient zone (a sphere or a box): looping sounds on pooled sources that start as the player
/// comes near and fade between their minimum and maximum levels. A playing zone nested inside this
/// one wins: this one fades to its minimum.
/// </summary>
public sealed class AmbientSoundPoint : Script
{
    public enum ZoneType { Sphere = 0, Box = 1 }

    [Serializable]
    public sealed class AmbientPoint
    {
        public string Name = "";
        [NotCopied] public AudioSource? AudioSource;
        public object? AudioMixer;
        /// <summary>
        /// The fade level before the sound setting is applied; kept apart from the source's volume
        /// so that a setting of 0 does not erase it.
        /// </summary>
        [NotCopied] public float CurrentVolume;
        public AudioClip? AmbientSound;
        public float MaxVolume = 1f;
        public float MinVolume;
    }

    /// <summary>
    /// Must match the name of a direct child of this object's root, spelling included; without a
    /// match the sources get no parent.
    /// </summary>
    public const string PointsParetName = "AudioSorses";
    public const float MuteLerpSpeed = 0.5f;
    public const float DetectTimeOut = 0.5f;
    /// <summary>
    /// A fraction of SwitchingDistance: at a distance of 10 the fade down begins beyond 9, before a
    /// sphere zone stops beyond 10.
    /// </summary>
    public const float MuteLerpSensitivity = 0.9f;
    public const float SwithOfset = 20f;
    /// <summary>
    /// Each fade step covers only part of the remaining gap, so the target is approached rather
    /// than hit; this margin ends the fade.
    /// </summary>
    private const float DoneMargin = 0.001f;

    public ZoneType CurrZoneType = ZoneType.Sphere;
    /// <summary>
    /// The box zone's trigger volume, on this object (its contacts reach this component); enabled only
    /// while the player is within range plus <see cref="SwithOfset"/>.
    /// </summary>
    public Collider? BoxTrigger;
    public Vector3 BoxRect = Vector3.One;
    public float SwitchingDistance = 10f;
    public GameObject? AmbiantPointPrefab;
    public AmbientPoint[] AmbientPoints = [];
    public Color GizmosColor = Color.cyan;
    public static bool AllGizmos;

    [NotCopied] public bool IsPlaing;
    [NotCopied] public Transform? player;
    [NotCopied] public Transform? pointsParent;
    [NotCopied] public bool muting;
    [NotCopied] public AmbientSoundPoint[] ambientSoundPoints = [];
    [NotCopied] public float currentVolume;
    [NotCopied] private SoundManager.ValueChanged? listener;
    /// <summary>
    /// True while SoftStop is fading; clearing it from outside cancels that coroutine.
    /// </summary>
    [NotCopied] private bool softStopping;

    // The hero carries the player tag wherever he comes from, so the zone needs no link to the player code.
    private static Transform? FindPlayer() => GameObject.FindWithTag(GameTags.Player)?.transform;

    protected override void Start()
    {
        Invoke(nameof(Init), DetectTimeOut);
        var sound = SoundManager.instance;
        currentVolume = sound.GetAppliedValueByType(SoundManager.SoundType.GameSound);
        listener = OnGameSoundChanged;
        sound.GameSoundChanged += listener;
    }

    protected override void OnDestroy()
    {
        // The listener is null if Start never ran. Otherwise it must be removed, or the sound
        // manager would go on calling a destroyed zone.
        if (listener != null) SoundManager.instance.GameSoundChanged -= listener;
    }

    private void OnGameSoundChanged(float v)
    {
        // The setting itself (0 in a pause), so a pause and resume restores the level exactly.
        currentVolume = v;
        foreach (var p in AmbientPoints)
            if (p.AudioSource != null && p.AudioSource.IsAlive) p.AudioSource.volume = currentVolume * p.CurrentVolume;
    }

    public void Init()
    {
        player = FindPlayer();
        pointsParent = FindChild(transform.root, PointsParetName);
        // The search includes this component itself, which OtherZonePlaying has to skip. Only
        // zones below this one in the hierarchy are found, so an inner zone mutes the outer one
        // and not the reverse.
        ambientSoundPoints = GetComponentsInChildren<AmbientSoundPoint>(true);
        // In the layer table this layer touches only Character, so the box trigger ignores
        // vehicles and scenery.
        gameObject.layer = GameLayers.AmbiantSound;
        var pool = PoolManager.InstanceOrNull;
        for (int i = 0; i < AmbientPoints.Length; i++)
        {
            var p = AmbientPoints[i];
            // Without a prefab or pool the point keeps a null source, which the later loops skip.
            if (AmbiantPointPrefab == null || pool == null) continue;
            var o = pool.GetFromPool(AmbiantPointPrefab, transform.position, Quaternion.Identity);
            o.transform.SetParent(pointsParent, true);
            o.name = name + "_" + i;
            p.AudioSource = o.GetComponent<AudioSource>();
            if (p.AudioSource == null) continue;
            p.AudioSource.clip = p.AmbientSound;
            p.AudioSource.loop = true;
            // Starting from the minimum makes the first entry fade in instead of jumping to full
            // level.
            p.CurrentVolume = p.MinVolume;
            p.AudioSource.volume = currentVolume * p.CurrentVolume;
            p.AudioSource.maxDistance = SwitchingDistance;
        }
        StartCoroutine(Detect());
    }

    private static Transform? FindChild(Transform root, string childName)
    {
        for (int i = 0; i < root.childCount; i++)
            if (root.GetChild(i).name == childName) return root.GetChild(i);
        return null;
    }

    private IEnumerator Detect()
    {
        while (true)
        {
            if (player == null || !player.IsAlive)
            {
                player = FindPlayer();
                yield return new WaitForSeconds(DetectTimeOut);
            }
            // The 0 is only a filler for a missing player; both uses below check for the player
            // first.
            float d = player != null ? Vector3.Distance(transform.position, player.position) : 0f;
            if (player != null)
            {
                if (CurrZoneType == ZoneType.Sphere)
                {
                    // At exactly SwitchingDistance neither branch runs, so the zone keeps its
                    // present state.
                    if (d < SwitchingDistance && !IsPlaing) StartSounds();
                    else if (d > SwitchingDistance && IsPlaing) StopSounds();
                }
                else if (BoxTrigger != null && BoxTrigger.IsAlive)
                    BoxTrigger.enabled = d < SwitchingDistance + SwithOfset;
            }
            muting = player != null && (d > MuteLerpSensitivity * SwitchingDistance || OtherZonePlaying());
            yield return new WaitForSeconds(DetectTimeOut);
        }
    }

    private bool OtherZonePlaying()
    {
        foreach (var z in ambientSoundPoints)
            if (z != this && z.IsAlive && z.IsPlaing) return true;
        return false;
    }

    private void StartSounds()
    {
        // Coming back during a soft stop cancels it; otherwise the old coroutine would keep fading
        // the sounds down.
        softStopping = false;
        foreach (var p in AmbientPoints)
            if (p.AudioSource != null && p.AudioSource.IsAlive) p.AudioSource.Play();
        IsPlaing = true;
    }

    private void StopSounds()
    {
        foreach (var p in AmbientPoints)
            if (p.AudioSource != null && p.AudioSource.IsAlive) p.AudioSource.Stop();
        IsPlaing = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (CurrZoneType == ZoneType.Box && !IsPlaing) StartSounds();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (CurrZoneType != ZoneType.Box || !IsPlaing) return;
        // Cleared before the fade so that Update stops stepping the levels and SoftStop alone
        // drives them. An enclosing zone also stops counting this one as playing at once, though
        // it is still audible.
        IsPlaing = false;
        StartCoroutine(SoftStop());
    }

    protected override void Update()
    {
        if (IsPlaing) FadeStep(muting);
    }

    /// <summary>One fade step of every point towards its minimum (down) or maximum; true once the target is reached.</summary>
    public bool FadeStep(bool down)
    {
        foreach (var p in AmbientPoints)
        {
            if (p.AudioSource == null || !p.AudioSource.IsAlive) continue;
            float target = down ? p.MinVolume : p.MaxVolume;
            // Moves by a share of the remaining gap: with a 0.02 s frame the share is 0.01, so a
            // level of 0 heading for 1 goes to 0.01, then 0.0199.
            p.CurrentVolume = Lerp(p.CurrentVolume, target, Time.deltaTime * MuteLerpSpeed);
            p.AudioSource.volume = currentVolume * p.CurrentVolume;
            float level = p.AudioSource.volume;
            if (down ? level <= target + DoneMargin : level >= target - DoneMargin) return true;
        }
        return false;
    }

    private static float Lerp(float from, float to, float t) => from + (to - from) * Math.Clamp(t, 0f, 1f);

    private IEnumerator SoftStop()
    {
        softStopping = true;
        while (softStopping && !FadeStep(true)) yield return null;
        // The loop also ends when StartSounds clears the flag, and then the sources must go on
        // playing.
        if (softStopping && !IsPlaing) StopSounds();
        softStopping = false;
    }
}
