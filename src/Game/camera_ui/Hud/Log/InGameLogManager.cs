/*
 * Queues HUD notices and shows them one by one. RegisterNewMessage formats a text line at once but
 * keeps it inactive in messageStack; Update moves the first waiting line to showedMessage when the
 * start interval has passed and starts a coroutine that removes it after its lifetime. Too many
 * shown lines push out the oldest early. Both ways of removal end in RemoveMessageImmediate, which
 * gives the line back to the pool or destroys it.
 */
using System.Collections;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.UI;

/// <summary>
/// The HUD message log: one-line notices shown one after another at a start position, at most one per
/// <see cref="StartedShowTime"/>, each for <see cref="MessageLifeTime"/>; lines are pooled text objects.
/// </summary>
public sealed class InGameLogManager : Script
{
    public const string NotInitializedMessage = "InGameLogManager is not initialized";
    public const string SkipWarning = "InGameLogManager: Unexpected logic, skipping message: ";

    public GameObject? TextSample;
    public Transform? InGameLogPanel;
    public RectTransform? StartTextPosition;
    public int MaxMessageCount = 4;
    public float StartedShowTime = 0.6f;
    public float MessageLifeTime = 4f;

    /// <summary>
    /// Preset fills this and colorPresets together, so a kind found in one is found in the other.
    /// </summary>
    private readonly Dictionary<MessageType, string> messagePresets = new();
    private readonly Dictionary<MessageType, Color> colorPresets = new();
    /// <summary>
    /// Lines waiting to be shown; added at the end and taken from the front, so the first
    /// registered is the first shown.
    /// </summary>
    private readonly List<GameObject> messageStack = new();
    private readonly List<GameObject> showedMessage = new();
    /// <summary>
    /// The running removal timer of each shown line, kept so that Update can stop it when the line
    /// has to go early.
    /// </summary>
    private readonly Dictionary<GameObject, Coroutine> coroutineList = new();
    /// <summary>
    /// Negative infinity lets the very first message appear without waiting.
    /// </summary>
    private float lastMessageShowedTime = float.NegativeInfinity;

    public InGameLogManager()
    {
        Preset(MessageType.Money, "{0} money", 0.8f, 1f, 0.8f);
        Preset(MessageType.HealthPack, "+{0}HP", 1f, 0.8f, 0.8f);
        Preset(MessageType.Item, "{0}", 0.7f, 0.4f, 0.7f);
        Preset(MessageType.Bullets, "{0} ammo", 0.8f, 0.8f, 0.8f);
        Preset(MessageType.QuestItem, "{0}", 0.8f, 0.8f, 1f);
        Preset(MessageType.QuestStart, "'{0}' starting.", 1f, 1f, 0.8f);
        Preset(MessageType.QuestFinished, "'{0}' complete!", 1f, 1f, 0.8f);
        Preset(MessageType.QuestFailed, "'{0}' failed!", 1f, 0f, 0f);
        Preset(MessageType.SitInCar, "{0}", 1f, 0.8f, 0.1f);
        Preset(MessageType.AddQuestTime, "+{0} seconds", 1f, 0.5f, 0.5f);
        Preset(MessageType.RadioName, "{0}", 0f, 0.5f, 1f);
        Preset(MessageType.Enegry, "+{0} enegry", 1f, 0.5f, 1f);
        Preset(MessageType.Experience, "+{0} EXP", 0f, 0.8f, 0f);
        Preset(MessageType.Gems, "+{0} Gems", 1f, 1f, 1f);
        Preset(MessageType.Collect, "+{0}", 1f, 1f, 1f);
        Preset(MessageType.NegativeMoney, "{0} money", 1f, 0f, 0f);
        // The body-armour pickup sends its notice too; without a preset it would never show.
        Preset(MessageType.BodyArmor, "{0}", 0.55f, 0.75f, 1f);
    }

    private void Preset(MessageType type, string format, float r, float g, float b)
    {
        messagePresets[type] = format;
        colorPresets[type] = new Color(r, g, b, 1f);
    }

    public static InGameLogManager Instance => HostSingleton<InGameLogManager>.Get() ?? throw new InvalidOperationException(NotInitializedMessage);
    public static InGameLogManager? InstanceOrNull => HostSingleton<InGameLogManager>.Get();

    /// <summary>True when a new line could appear now.</summary>
    public bool LogFree => Time.time > lastMessageShowedTime + StartedShowTime;

    public IReadOnlyList<GameObject> WaitingLines => messageStack;
    public IReadOnlyList<GameObject> ShownLines => showedMessage;

    protected override void Awake() => HostSingleton<InGameLogManager>.TryPublish(this);
    protected override void OnDestroy() => HostSingleton<InGameLogManager>.Clear(this);

    /// <summary>The line text of a kind, or null for a kind without a preset.</summary>
    public string? Format(MessageType type, string specificString) =>
        messagePresets.TryGetValue(type, out var f) ? f.Replace("{0}", specificString, StringComparison.Ordinal) : null;

    /// <summary>
    /// Nothing is shown here, and the queue has no limit: a burst of messages is spread over later
    /// frames. A missing sample or a kind without a preset drops the message silently.
    /// </summary>
    public void RegisterNewMessage(MessageType messageType, string specificString)
    {
        if (TextSample == null) return;
        if (!messagePresets.TryGetValue(messageType, out var format) || !colorPresets.TryGetValue(messageType, out var color)) return;
        GameObject line;
        // A failure to get a line costs only this notice; the exception is logged and does not
        // reach the caller.
        try { line = TakeLine(); }
        catch (Exception e) { Debug.LogException(e); return; }
        var t = line.transform;
        t.SetParent(InGameLogPanel, t is not RectTransform);
        // Set after the reparenting, so a scale left by it or by the line's earlier use does not
        // remain.
        t.localScale = System.Numerics.Vector3.One;
        var text = line.GetComponentInChildren<Text>(true);
        if (text != null)
        {
            // For HealthPack, "25" becomes "+25HP".
            text.text = format.Replace("{0}", specificString, StringComparison.Ordinal);
            text.color = color;
        }
        // An InGameLogLine starts its fade and age in OnEnable, so the line must stay inactive
        // until its turn or its time would run out in the queue.
        line.SetActive(false);
        messageStack.Add(line);
    }

    protected override void Update()
    {
        // While the start position is missing or hidden, waiting lines stay queued and are shown
        // once it is active again.
        if (StartTextPosition == null || !StartTextPosition.gameObject.activeInHierarchy) return;
        if (messageStack.Count > 0 && LogFree)
        {
            var line = messageStack[0];
            messageStack.RemoveAt(0);
            if (line.transform is RectTransform rt) rt.anchoredPosition = StartTextPosition.anchoredPosition;
            line.SetActive(true);
            showedMessage.Add(line);
            if (coroutineList.ContainsKey(line))
                Debug.LogWarning(SkipWarning + (line.GetComponentInChildren<Text>(true)?.text ?? ""));
            else
            {
                coroutineList[line] = StartCoroutine(RemoveAfterLife(line));
                lastMessageShowedTime = Time.time;
            }
        }
        // The test runs right after a line is added, so with a maximum of 4 the fourth line
        // removes the first in the same Update. In a steady stream at 0.6 s apart, the first line
        // goes after about 1.8 s instead of 4. The check for more than zero protects the index
        // when the maximum is zero or less.
        if (showedMessage.Count >= MaxMessageCount && showedMessage.Count > 0)
        {
            var oldest = showedMessage[0];
            // The timer must be stopped before the line is released; otherwise it would later
            // remove the same object while the pool has it in use for another message.
            if (coroutineList.TryGetValue(oldest, out var routine)) StopCoroutine(routine);
            RemoveMessageImmediate(oldest);
        }
    }

    /// <summary>
    /// The line must be in showedMessage before this starts, as Update ensures; otherwise it ends
    /// at once and the line gets no timed removal.
    /// </summary>
    private IEnumerator RemoveAfterLife(GameObject line)
    {
        if (!showedMessage.Contains(line)) yield break;
        yield return new WaitForSeconds(MessageLifeTime);
        RemoveMessageImmediate(line);
    }

    /// <summary>
    /// Does not stop the line's timer, so a caller other than the timer itself has to do that
    /// first, as Update does.
    /// </summary>
    public void RemoveMessageImmediate(GameObject line)
    {
        showedMessage.Remove(line);
        coroutineList.Remove(line);
        var pool = PoolManager.InstanceOrNull;
        // Lines made without a pool, or refused by it, are destroyed instead.
        if (pool == null || !pool.ReturnToPool(line)) EngineObject.Destroy(line);
    }

    /// <summary>
    /// Needs a non-null TextSample, which RegisterNewMessage checks before calling.
    /// </summary>
    private GameObject TakeLine()
    {
        var pool = PoolManager.InstanceOrNull;
        return pool != null ? pool.GetFromPool(TextSample!) : Instantiate(TextSample!);
    }
}
