/*
 * Keeps the player's progress values in memory, tells listeners about changes and decides when
 * each value goes to the profile. The static properties and instance methods end in an InfoItem,
 * which applies bonus and limits; CallChangeEvents then saves if needed and calls the listeners of
 * that kind. The object outlives scenes, but its listeners do not: unloading a progress scene
 * drops them, and loading one registers the running totals again. Pausing, quitting, opening the
 * pause panel and leaving a progress scene write everything.
 */
using Cityborne.Engine;
using Game.Character.Stats;
using Game.GlobalComponent;

namespace Game.Character;

/// <summary>
/// The player's ten progress values: limits, VIP bonus, per-kind listeners and the profile. One lives
/// for the whole run; a second one destroys itself.
/// </summary>
public sealed class PlayerInfoManager : Script, IPlayerInfoSource
{
    public const int UniversalMaxValue = 1000000;
    public const int MoneyMaxValue = 2147000000;
    public const int VipLvLmaxValue = 10;
    public const int LevelMaxValue = 50;
    public const int MoneyVipMultipler = 10;
    public const int ExpVipMultipler = 20;
    public const string SavedInfoSubstring = "PlayerInfo";
    public const string GamePlayScene = "GamePlay";
    public const string MainMenuScene = "MainMenu";

    /// <summary>
    /// Arguments are start, minimum, maximum, bonus percent per VIP level and the gain that
    /// triggers a write. Kinds without an entry, such as Gems, use InfoItem's own defaults: 0 to
    /// 1,000,000, 1 percent, and a write at every gain.
    /// </summary>
    public static readonly IReadOnlyDictionary<PlayerInfoType, InfoItem> ItemDefaultValues = new Dictionary<PlayerInfoType, InfoItem>
    {
        [PlayerInfoType.Money] = new(0, 0, MoneyMaxValue, MoneyVipMultipler, 1000),
        [PlayerInfoType.Experience] = new(0, 0, UniversalMaxValue, ExpVipMultipler, 1000),
        [PlayerInfoType.LvL] = new(1, 1, LevelMaxValue, 1, 1),
        [PlayerInfoType.VipLvL] = new(0, 0, VipLvLmaxValue, 1, 1),
        [PlayerInfoType.TotalSpentMoney] = new(0, -UniversalMaxValue, UniversalMaxValue, 0, 1000),
    };

    /// <summary>The kinds a progress reset keeps.</summary>
    public static readonly IReadOnlyList<PlayerInfoType> NotClearedInfo =
        [PlayerInfoType.AllReceivedGems, PlayerInfoType.TotalReceivedMoney, PlayerInfoType.TotalSpentMoney, PlayerInfoType.TotalTimeInGame];

    public readonly Dictionary<PlayerInfoType, InfoItem> InfoItems = new();
    private readonly Dictionary<PlayerInfoType, List<OnInfoValueChanged>> infoEvents = new();
    /// <summary>
    /// True only for the instance that won publication in Awake, so a rejected duplicate has
    /// nothing to unsubscribe in OnDestroy.
    /// </summary>
    [NotCopied] private bool subscribed;

    public static PlayerInfoManager? Instance => HostSingleton<PlayerInfoManager>.Get();

    public static string ProfileKey(PlayerInfoType infoType) => infoType + SavedInfoSubstring;

    // ---- static accessors -----------------------------------------------------------------------

    public static int Money { get => Get(PlayerInfoType.Money); set => Set(PlayerInfoType.Money, value); }
    public static int Gems { get => Get(PlayerInfoType.Gems); set => Set(PlayerInfoType.Gems, value); }
    public static int AllRecievedGems { get => Get(PlayerInfoType.AllReceivedGems); set => Set(PlayerInfoType.AllReceivedGems, value); }
    public static int Experience { get => Get(PlayerInfoType.Experience); set => Set(PlayerInfoType.Experience, value); }
    public static int Level { get => Get(PlayerInfoType.LvL); set => Set(PlayerInfoType.LvL, value); }
    public static int VipLevel { get => Get(PlayerInfoType.VipLvL); set => Set(PlayerInfoType.VipLvL, value); }
    public static int UpgradePoints { get => Get(PlayerInfoType.UpgradePoints); set => Set(PlayerInfoType.UpgradePoints, value); }
    public static int TotalReceivedMoney { get => Get(PlayerInfoType.TotalReceivedMoney); set => Set(PlayerInfoType.TotalReceivedMoney, value); }
    public static int TotalSpentMoney { get => Get(PlayerInfoType.TotalSpentMoney); set => Set(PlayerInfoType.TotalSpentMoney, value); }
    public static int TotalTimeInGame { get => Get(PlayerInfoType.TotalTimeInGame); set => Set(PlayerInfoType.TotalTimeInGame, value); }

    /// <summary>
    /// The static properties throw when no manager is published, so code that may run without one
    /// should go through Instance and test for null.
    /// </summary>
    private static PlayerInfoManager Required =>
        Instance ?? throw new InvalidOperationException("No PlayerInfoManager: add it with PlayerProgressContent.Install.");

    private static int Get(PlayerInfoType t) => Required.GetInfoValue(t);
    private static void Set(PlayerInfoType t, int v) => Required.SetInfoValue(t, v);

    // ---- lifecycle ------------------------------------------------------------------------------

    protected override void Awake()
    {
        if (!HostSingleton<PlayerInfoManager>.TryPublish(this))
        {
            // The duplicate must leave before subscribing to the static events, or it would react
            // to scene changes and pauses beside the live manager.
            DestroyImmediate(gameObject);
            return;
        }
        SceneManager.sceneLoaded += OnSceneLoaded;
        SceneManager.sceneUnloaded += OnSceneUnloaded;
        Game.UI.UIGameController.OnPausePanelOpen += OnPausePanelOpen;
        subscribed = true;
        // The items may already be loaded, because Item fills them on first use; building them
        // again would replace objects that may hold unsaved changes.
        if (InfoItems.Count == 0) InitInfoDictionary();
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            SceneManager.sceneLoaded -= OnSceneLoaded;
            SceneManager.sceneUnloaded -= OnSceneUnloaded;
            Game.UI.UIGameController.OnPausePanelOpen -= OnPausePanelOpen;
        }
        HostSingleton<PlayerInfoManager>.Clear(this);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveAllInfoValues();
    }

    protected override void OnApplicationQuit() => SaveAllInfoValues();

    private static bool IsProgressScene(string? name) => name is GamePlayScene or MainMenuScene;

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (IsProgressScene(scene.name)) RegisterRunningTotals();
    }

    private void OnSceneUnloaded(Scene scene)
    {
        if (!IsProgressScene(scene.name)) return;
        // Clears listeners of every kind, not just the running totals, so that this surviving
        // object does not keep calling objects of the unloaded scene. Anything that still wants
        // changes must register again.
        infoEvents.Clear();
        SaveAllInfoValues();
    }

    /// <summary>
    /// AddOnValueChangedEvent does not look for duplicates, so this relies on the listeners having
    /// been cleared since the last registration; registered twice, a gain of 100 would add 200 to
    /// the total.
    /// </summary>
    private void RegisterRunningTotals()
    {
        AddOnValueChangedEvent(PlayerInfoType.Gems, OnGemsChanged);
        AddOnValueChangedEvent(PlayerInfoType.Money, OnMoneyChanged);
    }

    private void OnGemsChanged(int _)
    {
        int change = InfoItems[PlayerInfoType.Gems].lastValueChange;
        if (change > 0) ChangeInfoValue(PlayerInfoType.AllReceivedGems, change);
    }

    /// <summary>
    /// Only gains count towards the total; a charge has a negative change and is skipped. The
    /// change is the amount asked for, bonus included, before the limits cut it, so 1000 received
    /// at the money limit still adds 1000 here.
    /// </summary>
    private void OnMoneyChanged(int _)
    {
        int change = InfoItems[PlayerInfoType.Money].lastValueChange;
        if (change >= 0) ChangeInfoValue(PlayerInfoType.TotalReceivedMoney, change);
    }

    // ---- values ---------------------------------------------------------------------------------

    /// <summary>
    /// Builds every item from its defaults and the stored value (clamped into its limits). The stored value
    /// is what the profile holds, so it is the reference of the save rule: a later fall below it is written.
    /// </summary>
    public void InitInfoDictionary()
    {
        foreach (var type in Enum.GetValues<PlayerInfoType>())
        {
            // The defaults are copied because the items are changed during play and the table is
            // shared.
            var item = ItemDefaultValues.TryGetValue(type, out var d) ? new InfoItem(d) : new InfoItem();
            string key = ProfileKey(type);
            if (BaseProfile.HasKey(key))
            {
                int stored = BaseProfile.ResolveValue(key, item.currentValue);
                item.Value = stored;
                // Keeps the raw stored number, not the clamped one. A stored level of 80 becomes
                // 50 in memory with 80 as reference, so it counts as below the saved value and the
                // next save check writes 50.
                item.lastSavedValue = stored;
            }
            InfoItems[type] = item;
        }
    }

    public int GetInfoValue(PlayerInfoType infoType) => Item(infoType).currentValue;

    /// <summary>The kind's item; the values load on first use, so a display that binds before this wakes reads them.</summary>
    private InfoItem Item(PlayerInfoType infoType)
    {
        if (InfoItems.Count == 0) InitInfoDictionary();
        return InfoItems[infoType];
    }

    public void SetInfoValue(PlayerInfoType infoType, int value)
    {
        var item = Item(infoType);
        // Setting is done as a change, so lastValueChange is right for the running totals: from
        // 300 to 500 is a change of 200. The subtraction uses long because the difference of two
        // ints may not fit in an int. Setting the same value still calls the listeners.
        item.ChangeCurrentValue((int)Math.Clamp((long)value - item.currentValue, int.MinValue, int.MaxValue), false, 0);
        CallChangeEvents(infoType);
    }

    /// <summary>Pays or charges; the usual way to change a value.</summary>
    public void ChangeInfoValue(PlayerInfoType infoType, int amount, bool useVipMultipler = false)
    {
        // With the bonus, 1000 money at VIP level 3 becomes 10 × 3 × 1000 / 100 + 1000 = 1300. A
        // negative amount charges, and would grow by the same percentage if the bonus were asked
        // for.
        Item(infoType).ChangeCurrentValue(amount, useVipMultipler, Item(PlayerInfoType.VipLvL).currentValue);
        CallChangeEvents(infoType);
    }

    public int GetMaxValue(PlayerInfoType infoType) => Item(infoType).maxValue;

    /// <summary>
    /// The whole bonus in percent, not a factor: money at VIP level 3 gives 30.
    /// </summary>
    public float GetVipMult(PlayerInfoType infoType) => Item(infoType).vipMultipler * Item(PlayerInfoType.VipLvL).currentValue;

    public void AddSpendMoney(int money) => ChangeInfoValue(PlayerInfoType.TotalSpentMoney, money);

    public void AddOnValueChangedEvent(PlayerInfoType infoType, OnInfoValueChanged listener)
    {
        if (!infoEvents.TryGetValue(infoType, out var list)) infoEvents[infoType] = list = new();
        list.Add(listener);
    }

    public void RemoveOnValueChangedEvent(PlayerInfoType infoType, OnInfoValueChanged listener)
    {
        if (infoEvents.TryGetValue(infoType, out var list)) list.Remove(listener);
    }

    /// <summary>
    /// Without a LevelManager the figure is computed from the current level and that class's
    /// default constants.
    /// </summary>
    public int ExpForNextLevel => LevelManager.Instance?.ExpForNextLevel ?? LevelManager.CalculateExpForLvl(GetInfoValue(PlayerInfoType.LvL), LevelManager.DefaultExpForFirstLevel, LevelManager.DefaultPercentForNextLevel);

    public void CallChangeEvents(PlayerInfoType infoType)
    {
        SaveItemInfoValue(infoType);
        if (!infoEvents.TryGetValue(infoType, out var list)) return;
        int value = GetInfoValue(infoType);
        // Iterates over a copy so that a listener may add or remove listeners while being called;
        // one removed in this round is still called in it. All receive the value read above, even
        // if an earlier listener changes it.
        foreach (var listener in list.ToArray()) listener(value);
    }

    /// <summary>
    /// Writes the value when it gained its save threshold since the last write, and at once whenever it
    /// fell below what the profile holds, so money spent is never given back by a quit or a crash.
    /// </summary>
    public void SaveItemInfoValue(PlayerInfoType infoType)
    {
        var item = Item(infoType);
        // For money last saved at 5000 with a threshold of 1000, 5900 stays in memory, 6000 is
        // written, and 4999 is written at once.
        if (!item.AvaibleToSave && !item.BelowSaved) return;
        Write(infoType, item);
    }

    /// <summary>Writes every value to disk; only the live manager writes.</summary>
    public void SaveAllInfoValues()
    {
        if (Instance != this) return;
        foreach (var (type, item) in InfoItems) Write(type, item);
        BaseProfile.Flush(); // pausing and quitting: on disk now, not at the frame's end
    }

    private static void Write(PlayerInfoType type, InfoItem item)
    {
        BaseProfile.StoreValue(item.currentValue, ProfileKey(type));
        // Moves the reference of the save rule; without it, later gains would be measured from an
        // old value and written each time.
        item.lastSavedValue = item.currentValue;
    }

    public void OnPausePanelOpen() => SaveAllInfoValues();

    /// <summary>
    /// The progress reset: every kind but the running totals is deleted, and the player gets back every
    /// gem he ever received.
    /// </summary>
    public static void ClearPlayerInfo()
    {
        foreach (var type in Enum.GetValues<PlayerInfoType>())
            if (!NotClearedInfo.Contains(type)) BaseProfile.ClearValue(ProfileKey(type));
        string allGems = ProfileKey(PlayerInfoType.AllReceivedGems);
        // Read from the profile, not from memory, so the reset also works with no live manager.
        // AllReceivedGems has a threshold of 1, so its gains are already stored by then.
        int gems = BaseProfile.HasKey(allGems) ? BaseProfile.ResolveValue(allGems, 0) : 0;
        BaseProfile.StoreValue(gems, ProfileKey(PlayerInfoType.Gems));
        // Rebuilds the live items from the profile; otherwise the next full save would write the
        // old progress back. Listeners are not called, so a display has to read the new values
        // itself.
        Instance?.InitInfoDictionary();
    }
}
