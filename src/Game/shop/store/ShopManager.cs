/*
 * Keeps purchase counts in two dictionaries held by the current engine host and mirrors them to
 * profile arrays. The dictionary properties load both tables on first use, so BoughtAlredy,
 * GetBIValue and SetBIValue need no earlier LoadBI call. SetBIValue changes one entry and then
 * rewrites both tables, while an edit made directly on an exposed dictionary reaches the profile
 * only with the next SaveBI.
 */
using Game.GlobalComponent;

namespace Game.Shop;

/// <summary>
/// What the player owns: an owned count per item identifier, in a table for money-priced and one for
/// gem-priced items, saved as key and value arrays in the profile.
/// </summary>
public static class ShopManager
{
    public const string BIKeysArrayName = "BoughtItemsKeys", BIValuesArrayName = "BoughtItemsValues", GemsPrefix = "Gems";

    private sealed class Tables
    {
        public readonly Dictionary<int, int> Coins = new(), Gems = new();
        public bool Loaded;
    }

    private static Tables T => Cityborne.Engine.EngineHost.Current.GetService(static _ => new Tables());

    public static Dictionary<int, int> BoughtItemsCoins { get { Load(); return T.Coins; } }
    public static Dictionary<int, int> BoughtItemsGems { get { Load(); return T.Gems; } }

    /// <summary>
    /// Tests for the key, not the count: an item stored with count 0 still reads as bought.
    /// </summary>
    public static bool BoughtAlredy(GameItem item) => (item.GemPrice ? BoughtItemsGems : BoughtItemsCoins).ContainsKey(item.ID);

    public static int GetBIValue(int id, bool gems) => (gems ? BoughtItemsGems : BoughtItemsCoins).GetValueOrDefault(id);

    public static void SetBIValue(int id, int value, bool gems)
    {
        (gems ? BoughtItemsGems : BoughtItemsCoins)[id] = value;
        SaveBI();
    }

    public static void LoadBI()
    {
        var t = T;
        Read(t.Coins, "");
        Read(t.Gems, GemsPrefix);
        t.Loaded = true;
    }

    public static void SaveBI()
    {
        var t = T;
        Write(t.Coins, "");
        Write(t.Gems, GemsPrefix);
    }

    private static void Load()
    {
        if (!T.Loaded) LoadBI();
    }

    private static void Read(Dictionary<int, int> into, string prefix)
    {
        into.Clear();
        int[]? keys = null, values = null;
        try
        {
            keys = BaseProfile.ResolveArray<int>(prefix + BIKeysArrayName);
            values = BaseProfile.ResolveArray<int>(prefix + BIValuesArrayName);
        }
        catch (Exception e)
        {
            Cityborne.Engine.Debug.LogWarning("Bought items unreadable, starting empty: " + e.Message);
        }
        if (keys == null) return;
        // Keys and values pair up by index; a missing value becomes 0 and a repeated key keeps its
        // last value. Keys 3 and 8 with the single value 2 give item 3 a count of 2 and item 8 a
        // count of 0.
        for (int i = 0; i < keys.Length; i++) into[keys[i]] = values != null && i < values.Length ? values[i] : 0;
    }

    private static void Write(Dictionary<int, int> from, string prefix)
    {
        // Keys and Values of an unchanged dictionary enumerate in the same order, which lets Read
        // pair the two arrays by index.
        BaseProfile.StoreArray(from.Keys.ToArray(), prefix + BIKeysArrayName);
        BaseProfile.StoreArray(from.Values.ToArray(), prefix + BIValuesArrayName);
    }
}
