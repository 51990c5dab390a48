using Cityborne.Engine;

namespace Game.Character.Stats;

/// <summary>A stat's icon and shown name.</summary>
[Serializable]
public struct StatIcon
{
    public Sprite? icon;
    public StatsList statType;
    public string? statShowName;

    public readonly Sprite? Icon => icon;
    public readonly StatsList StatType => statType;
    public readonly string? ShowedName => statShowName;
}

/// <summary>An authored list asset.</summary>
public class BaseListScriptable<T>
{
    public List<T> m_Details = new();
    public T this[int index] => m_Details[index];
    public int Count => m_Details.Count;
}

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
