using System.Collections;
using System.Numerics;
using Cityborne.Engine;
using Game.Character;

namespace Game.GlobalComponent;

/// <summary>
/// Switches its enemy spawners on one after another when the player comes near the trigger point, all off
/// again shortly after, and re-arms half a minute after it went off.
/// </summary>
public sealed class AreaActivationHandler : Script
{
    public const float CheckPeriod = 1.5f, SpawnGap = 0.2f, OffAfter = 3f, RearmAfter = 30f;

    public Transform? TriggerLocation;
    [NotCopied] public Transform? MainPlayer;
    public Transform[] EnemySpawner = [];
    [NotCopied] public int stateHandler;
    public float TriggerRange = 30f;

    protected override void OnEnable()
    {
        MainPlayer = PlayerManager.Instance?.Player?.transform;
        StartCoroutine(SlowUpdate());
    }

    public IEnumerator SlowUpdate()
    {
        var wait = new WaitForSeconds(CheckPeriod);
        while (true)
        {
            yield return wait;
            MainPlayer ??= PlayerManager.Instance?.Player?.transform;
            if (stateHandler != 0 || MainPlayer == null || TriggerLocation == null) continue;
            if (Vector3.Distance(MainPlayer.position, TriggerLocation.position) >= TriggerRange) continue;
            stateHandler = 1;
            Invoke(ResetAll, RearmAfter);
            StartCoroutine(SpawnEnemy());
        }
    }

    public IEnumerator SpawnEnemy()
    {
        foreach (var s in EnemySpawner)
        {
            yield return new WaitForSeconds(SpawnGap);
            if (s != null) s.gameObject.SetActive(true);
        }
        yield return new WaitForSeconds(OffAfter);
        SwitchOff();
    }

    public void ResetAll()
    {
        stateHandler = 0;
        SwitchOff();
    }

    private void SwitchOff()
    {
        foreach (var s in EnemySpawner)
            if (s != null) s.gameObject.SetActive(false);
    }
}

/// <summary>A trigger volume that remembers when the player was last inside any such area (transforming cars come faster then).</summary>
public sealed class FastSpawnArea : Script
{
    public const float dt = 1f;
    public bool DebugLog;

    private sealed class LastStay { public float Time; }

    private static LastStay Last => EngineHost.Current.GetService(static _ => new LastStay());

    /// <summary>Game time the player was last inside one; 0 is never.</summary>
    public static float lastTimeTriggerStay { get => Last.Time; set => Last.Time = value; }

    public static bool PlayerInArea => lastTimeTriggerStay != 0f && Time.time - lastTimeTriggerStay < dt;

    protected override void OnTriggerStay(Collider other)
    {
        if (DebugLog) Debug.Log(other.name);
        if (!other.CompareTag(GameTags.Player)) return;
        lastTimeTriggerStay = Time.time;
        if (DebugLog) Debug.Log("Игрок в зоне.");
    }
}
