namespace Tavrik.DefaultExtensions;

public static class SortedListExtensions
{
    /// <summary>The key's index, else the bitwise complement of where it would be inserted.</summary>
    public static int BinarySearch<TKey, TValue>(this SortedList<TKey, TValue> sortedList, TKey keyToFind, IComparer<TKey>? comparer = null)
        where TKey : notnull
    {
        comparer ??= Comparer<TKey>.Default;
        var keys = sortedList.Keys;
        int lo = 0, hi = keys.Count - 1;
        while (lo <= hi)
        {
            int mid = lo + ((hi - lo) >> 1);
            int c = comparer.Compare(keys[mid], keyToFind);
            if (c == 0) return mid;
            if (c < 0) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }

    /// <summary>The keys k with low ≤ k &lt; high, ascending, read lazily.</summary>
    public static IEnumerable<TKey> GetKeyRangeBetween<TKey, TValue>(this SortedList<TKey, TValue> sortedList, TKey low, TKey high, IComparer<TKey>? comparer = null)
        where TKey : notnull
    {
        int from = sortedList.BinarySearch(low, comparer);
        if (from < 0) from = ~from;
        int to = sortedList.BinarySearch(high, comparer);
        if (to < 0) to = ~to;
        for (int i = from; i < to; i++) yield return sortedList.Keys[i];
    }
}
