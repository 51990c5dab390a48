using Game.Character;
using Game.Character.Stats;
using Game.Shop;

namespace Game.GlobalComponent;

/// <summary>The steps of a progress reset, in the order they run.</summary>
public enum ProgressStep
{
    /// <summary>The values named by the stats, weapons and quest lists, and the training skip.</summary>
    NamedValues = 1,
    CompletedTrainings = 2,
    BoughtItems = 3,
    Loadout = 4,
    FactionStandings = 5,
    PlayerInfo = 6,
    RouletteChips = 7,
    ArenaTutorial = 8,
    /// <summary>Anything added without a step of its own runs last.</summary>
    Other = 9,
}

/// <summary>
/// Starting the player's progress afresh: every owner of progress clears its own part, in step order,
/// and the device settings survive. Owners that exist are listed here; a later owner (the shop, the
/// factions, the trainings, the chips, the tutorial) adds its step with <see cref="Add"/>, where it is
/// built, into the slot its step names.
/// </summary>
public static class ProgressReset
{
    /// <summary>The names of the quest hub's profile list; the weapons add theirs when they exist.</summary>
    public static readonly string[] QuestProfileNames = ["QwestStatus", "QwestArrow"];

    private static readonly List<string> namedValues =
    [
        .. Enum.GetNames<StatsList>().Where(n => n != nameof(StatsList.none)),
        .. QuestProfileNames,
        nameof(BaseProfile.SkipTraining),
    ];

    private static readonly List<(ProgressStep step, Action clear)> steps =
    [
        (ProgressStep.NamedValues, ClearNamedValues),
        (ProgressStep.Loadout, Loadout.Clear),
        (ProgressStep.PlayerInfo, PlayerInfoManager.ClearPlayerInfo),
    ];

    /// <summary>Adds value names the first step deletes (the weapons' and the quests' lists).</summary>
    public static void AddNamedValues(IEnumerable<string> names)
    {
        lock (steps) foreach (var n in names) if (!namedValues.Contains(n)) namedValues.Add(n);
    }

    public static void Add(ProgressStep step, Action clear)
    {
        ArgumentNullException.ThrowIfNull(clear);
        lock (steps) if (!steps.Exists(s => s.clear == clear)) steps.Add((step, clear));
    }

    public static void Remove(Action clear)
    {
        lock (steps) steps.RemoveAll(s => s.clear == clear);
    }

    /// <summary>Runs every step in step order (steps of one slot in the order added).</summary>
    internal static void Run()
    {
        Action[] run;
        lock (steps) run = steps.Select((s, i) => (s, i)).OrderBy(x => x.s.step).ThenBy(x => x.i).Select(x => x.s.clear).ToArray();
        foreach (var clear in run) clear();
    }

    private static void ClearNamedValues()
    {
        string[] names;
        lock (steps) names = namedValues.ToArray();
        foreach (var n in names) BaseProfile.ClearValue(n);
    }
}
