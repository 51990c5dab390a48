/*
 * Keeps a waiting panel up for several overlapping waits. Each StartWaiting shows the panel, takes
 * a new id, enters it in ShowCoroutines and starts a coroutine that ends after a number of frames
 * or when a condition holds. The ending wait removes its id, which hides the panel once no entries
 * are left, and then calls its callback.
 */
using System.Collections;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.UI;

/// <summary>A waiting panel that stays up while one or more waits run, calling back as each ends.</summary>
public sealed class WaitingPanelController : Script
{
    public GameObject? PanelWaiting;
    [NotCopied] private Func<bool>? m_checkFunction;
    /// <summary>
    /// Running waits by id. A null value marks a wait whose coroutine has not been stored yet, and
    /// it counts as active.
    /// </summary>
    [NotCopied] private readonly Dictionary<int, Coroutine?> ShowCoroutines = new();

    private sealed class Ids { public int LastId = int.MinValue; }
    private static Ids IdState => EngineHost.Current.GetService(static _ => new Ids());

    public static WaitingPanelController? Instance => HostSingleton<WaitingPanelController>.GetOrFind();

    public bool IsActivate => PanelWaiting != null && PanelWaiting.activeSelf;
    public int ActiveWaits => ShowCoroutines.Count;

    protected override void Awake() => HostSingleton<WaitingPanelController>.TryPublish(this);
    protected override void OnDestroy() => HostSingleton<WaitingPanelController>.Clear(this);

    /// <summary>Ids count up from the smallest int + 1 and wrap after the largest.</summary>
    public static int GenerateCoroutineID()
    {
        var s = IdState;
        if (s.LastId == int.MaxValue) { s.LastId = int.MinValue; return int.MaxValue; }
        return ++s.LastId;
    }

    public void StartWaiting(Action? callback, int frameCount)
    {
        PanelWaiting?.SetActive(true);
        int id = GenerateCoroutineID();
        // Entered before the start so that the coroutine finds its id even if it ends early.
        ShowCoroutines[id] = null;
        // A wait of 3 asked for in frame 100 ends at the end of frame 103; a count of 0 ends at
        // the first end of frame reached.
        var c = StartCoroutine(FrameWait(id, callback, Time.frameCount + frameCount, frameCount == 0));
        // If the wait has already ended its id is gone, and storing it again would leave an entry
        // that keeps the panel up.
        if (ShowCoroutines.ContainsKey(id)) ShowCoroutines[id] = c;
    }

    public void StartWaiting(Action? callback, Func<bool>? checkFunction)
    {
        PanelWaiting?.SetActive(true);
        m_checkFunction = checkFunction;
        int id = GenerateCoroutineID();
        ShowCoroutines[id] = null;
        var c = StartCoroutine(ConditionWait(id, callback, checkFunction));
        if (ShowCoroutines.ContainsKey(id)) ShowCoroutines[id] = c;
    }

    private IEnumerator FrameWait(int id, Action? callback, int target, bool immediate)
    {
        var end = new WaitForEndOfFrame();
        while (true)
        {
            yield return end;
            if (immediate || Time.frameCount >= target) break;
        }
        // Removal comes first, so the callback no longer counts its own wait and may start a new
        // one, which shows the panel again.
        RemoveIDCoroutine(id);
        callback?.Invoke();
    }

    private IEnumerator ConditionWait(int id, Action? callback, Func<bool>? check)
    {
        var end = new WaitForEndOfFrame();
        while (true)
        {
            yield return end;
            // Tested after the yield, so even a condition that already holds waits for one end of
            // frame; a null check ends there too.
            if (check == null || check()) break;
        }
        RemoveIDCoroutine(id);
        callback?.Invoke();
    }

    private void RemoveIDCoroutine(int id)
    {
        if (!ShowCoroutines.Remove(id)) return;
        // Waits stopped from outside (the object was switched off) never end by themselves.
        foreach (var key in ShowCoroutines.Where(kv => kv.Value is { IsRunning: false }).Select(kv => kv.Key).ToList()) ShowCoroutines.Remove(key);
        if (ShowCoroutines.Count == 0) PanelWaiting?.SetActive(false);
    }
}
