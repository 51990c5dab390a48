/*
 * Holds what a screen shows for one stat, and a generic list whose indexer and count read straight
 * through to its entries.
 */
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
    /// <summary>
    /// An index outside 0 to Count - 1 throws, as on the list itself.
    /// </summary>
    public T this[int index] => m_Details[index];
    public int Count => m_Details.Count;
}
