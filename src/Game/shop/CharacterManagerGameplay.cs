using System.Collections;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.Shop;

/// <summary>
/// The gameplay scene's character set-up. Here: the kill voice-overs, a random line after every third
/// death with a 2 s pause before the next; the character choice comes with the character store.
/// </summary>
public sealed class CharacterManagerGameplay : Script
{
    public const float VoiceOverPause = 2f;
    public const int DeathsPerVoiceOver = 2;

    public AudioClip[] VoiceOvers = [];
    public AudioSource? AS;
    [NotCopied] public bool playcheck = true;
    [NotCopied] public int enemycount;

    public static CharacterManagerGameplay? Instance => HostSingleton<CharacterManagerGameplay>.Get();

    protected override void Awake() => HostSingleton<CharacterManagerGameplay>.Publish(this);

    protected override void OnDestroy() => HostSingleton<CharacterManagerGameplay>.Clear(this);

    /// <summary>Counts a death; past two, plays a random kill line when lines are allowed.</summary>
    public void PlayKillVoiceOver_fn()
    {
        enemycount++;
        if (enemycount <= DeathsPerVoiceOver || !playcheck) return;
        enemycount = 0;
        playcheck = false;
        if (VoiceOvers.Length > 0 && AS != null) AS.PlayOneShot(VoiceOvers[Cityborne.Engine.Random.Range(0, VoiceOvers.Length)]);
        StartCoroutine(ResetVoiceOver_fn());
    }

    private IEnumerator ResetVoiceOver_fn()
    {
        yield return new WaitForSeconds(VoiceOverPause);
        playcheck = true;
    }
}
