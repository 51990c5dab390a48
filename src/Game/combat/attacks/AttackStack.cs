using Cityborne.Engine;

namespace Tavrik.AttaskSystem;

/// <summary>Attacks kept sorted by the game-clock time they are due.</summary>
public sealed class AttackStack
{
    public const float ErrorTime = float.PositiveInfinity;

    private readonly List<Attack> m_SortedList = new();
    private readonly List<float> m_Times = new();

    public int Count => m_SortedList.Count;

    public static float GetCurrentTime() => Time.time;

    public void Add(Attack attack) => Add(attack, GetCurrentTime());

    public void Add(Attack attack, float time)
    {
        Remove(attack);
        int i = GetNearIndex(time);
        m_Times.Insert(i, time);
        m_SortedList.Insert(i, attack);
    }

    public void Remove(Attack attack)
    {
        int i = m_SortedList.IndexOf(attack);
        if (i < 0) return;
        m_SortedList.RemoveAt(i);
        m_Times.RemoveAt(i);
    }

    public float GetTime(Attack attack)
    {
        int i = m_SortedList.IndexOf(attack);
        return i < 0 ? ErrorTime : m_Times[i];
    }

    /// <summary>The index of an entry at exactly <paramref name="time"/>, else where it would be inserted.</summary>
    public int GetNearIndex(float time)
    {
        int i = m_Times.BinarySearch(time);
        return i >= 0 ? i : ~i;
    }

    public void Clear()
    {
        m_SortedList.Clear();
        m_Times.Clear();
    }

    public IEnumerable<Attack> GetAttacks() => Snapshot(0, m_SortedList.Count);

    public IEnumerable<Attack> GetAttacksAfter(float time)
    {
        int i = StartAt(time);
        return Snapshot(i, m_SortedList.Count - i);
    }

    /// <summary>Everything due up to and including <paramref name="time"/>.</summary>
    public IEnumerable<Attack> GetAttacksBefore(float time) => Snapshot(0, EndAt(time));

    public IEnumerable<Attack> GetAttacksInPeriod(float fromTime, float toTime)
    {
        if (toTime < fromTime) return [];
        int from = StartAt(fromTime);
        return Snapshot(from, Math.Max(0, EndAt(toTime) - from));
    }

    // The search lands on any one of several equal times, so a run of equal entries is walked to its ends.
    private int StartAt(float time)
    {
        int i = GetNearIndex(time);
        while (i > 0 && m_Times[i - 1] >= time) i--;
        return i;
    }

    private int EndAt(float time)
    {
        int i = GetNearIndex(time);
        while (i < m_Times.Count && m_Times[i] <= time) i++;
        return i;
    }

    private Attack[] Snapshot(int from, int count) => count <= 0 ? [] : m_SortedList.GetRange(from, count).ToArray();
}
