using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.Character.Stats;

/// <summary>
/// Turns experience into levels and upgrade points. The threshold of level n is the first level's
/// experience grown by <see cref="PercenOfExpForNextLevel"/> n times, each step truncated.
/// </summary>
public sealed class LevelManager : Script
{
    public const int DefaultExpForFirstLevel = 1000;
    public const float DefaultPercentForNextLevel = 0.1f;

    public int ExpForFirstLevel = DefaultExpForFirstLevel;
    public float PercenOfExpForNextLevel = DefaultPercentForNextLevel;
    [NotCopied] public int ExpForNextLevel;
    public bool DebugLog;

    public event Action? OnLevelUpAction;

    /// <summary>The level event for the quest and achievement hubs, with the new level.</summary>
    public event Action<int>? LevelReached;

    /// <summary>The last created manager of this host.</summary>
    public static LevelManager? Instance => HostSingleton<LevelManager>.Get();

    protected override void Awake()
    {
        HostSingleton<LevelManager>.Publish(this);
        ExpForNextLevel = CalculateExpForLvl(CurrentLevel);
    }

    protected override void OnDestroy() => HostSingleton<LevelManager>.Clear(this);

    private static PlayerInfoManager Info =>
        PlayerInfoManager.Instance ?? throw new InvalidOperationException("The level manager needs a PlayerInfoManager.");

    private static int CurrentLevel => PlayerInfoManager.Instance?.GetInfoValue(PlayerInfoType.LvL) ?? 1;

    public int CalculateExpForLvl(int lvl) => CalculateExpForLvl(lvl, ExpForFirstLevel, PercenOfExpForNextLevel);

    public int CalculateExpForLvl(int lvl, int exp) => CalculateExpForLvl(lvl, exp, PercenOfExpForNextLevel);

    /// <summary>
    /// Applies the growth step trunc(percent × x + x) <paramref name="lvl"/> times, in single precision.
    /// The result is at least 1, so a zero first-level value cannot make one call level up forever.
    /// </summary>
    public static int CalculateExpForLvl(int lvl, int exp, float percent)
    {
        float x = exp;
        for (int i = 0; i < lvl; i++) x = MathF.Truncate(percent * x + x);
        return (int)Math.Clamp(x, 1f, int.MaxValue);
    }

    /// <summary>Adds experience and takes every level it reaches; the VIP bonus counts on the amount given only.</summary>
    public void AddExperience(int exp, bool useVIPmult = false)
    {
        var info = Info;
        int amount = exp;
        bool vip = useVIPmult;
        while (true)
        {
            info.ChangeInfoValue(PlayerInfoType.Experience, amount, vip);
            vip = false;
            int have = info.GetInfoValue(PlayerInfoType.Experience);
            if (have < ExpForNextLevel) return;
            LevelUp();
            int surplus = have - ExpForNextLevel;
            ExpForNextLevel = CalculateExpForLvl(info.GetInfoValue(PlayerInfoType.LvL));
            info.SetInfoValue(PlayerInfoType.Experience, 0);
            amount = surplus;
        }
    }

    public void LevelUp()
    {
        var info = Info;
        info.ChangeInfoValue(PlayerInfoType.UpgradePoints, 1);
        info.ChangeInfoValue(PlayerInfoType.LvL, 1);
        int level = info.GetInfoValue(PlayerInfoType.LvL);
        LevelReached?.Invoke(level);
        OnLevelUpAction?.Invoke();
        if (DebugLog) Debug.Log("new lvl: " + level);
    }
}

/// <summary>Shows an effect object when the player levels up on foot; the effect hides itself.</summary>
public sealed class OnLevelUpEffectEnabler : Script
{
    public GameObject? Effect;
    [NotCopied] private LevelManager? levels;

    protected override void Awake()
    {
        Effect?.SetActive(false);
        Bind();
    }

    /// <summary>The level manager of the same scene may wake after this one.</summary>
    protected override void Start() => Bind();

    private void Bind()
    {
        if (levels != null) return;
        levels = LevelManager.Instance;
        if (levels != null) levels.OnLevelUpAction += Activate;
    }

    protected override void OnDestroy()
    {
        if (levels != null) levels.OnLevelUpAction -= Activate;
    }

    public void Activate()
    {
        var hub = PlayerInteractionsManager.Instance;
        if (hub != null && hub.inVehicle) return;
        Effect?.SetActive(true);
    }
}
