namespace Game.Character.Stats;

/// <summary>Stat kind to icon and name, for panels that list stats.</summary>
public sealed class StatIconList : BaseListScriptable<StatIcon>
{
    /// <summary>The first row of the kind; an empty row (no icon, kind 0, no name) when there is none.</summary>
    public StatIcon GetDefinition(StatsList statType)
    {
        foreach (var row in m_Details)
            if (row.statType == statType) return row;
        return new StatIcon { statType = 0 };
    }
}
