using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.Shop;

/// <summary>The player's current loadout, read once from the profile and saved after every change.</summary>
public static class PlayerStoreProfile
{
    public const string loadoutSavingKey = Loadout.ProfileKey;

    private sealed class Slot { public Loadout? Current; public readonly Dictionary<string, int> Permanent = new(); }
    private static Slot S => EngineHost.Current.GetService(static _ => new Slot());

    /// <summary>What a new or unreadable profile starts with; the content sets the hero's starter weapons.</summary>
    public static Func<Loadout> Starter { get; set; } = static () => new Loadout();

    public static Loadout CurrentLoadout
    {
        get => S.Current ??= LoadLoadout();
        set => S.Current = value;
    }

    /// <summary>
    /// Stores the loadout. A weapon lent for a quest never reaches the profile: its slot is written with
    /// the item the player owns there.
    /// </summary>
    public static void SaveLoadout()
    {
        var current = CurrentLoadout;
        var permanent = S.Permanent;
        if (permanent.Count == 0) { BaseProfile.StoreValue(current, loadoutSavingKey); return; }
        var lent = new Dictionary<string, int>(current.Weapons);
        foreach (var (key, id) in permanent) current.Weapons[key] = id;
        try { BaseProfile.StoreValue(current, loadoutSavingKey); }
        finally { current.Weapons = lent; }
    }

    /// <summary>Marks a slot as holding a lent weapon; the first mark keeps the slot's owned item.</summary>
    public static void LendSlot(string key, int permanentId) => S.Permanent.TryAdd(key, permanentId);

    /// <summary>The slot holds what the player owns again.</summary>
    public static void ReturnSlot(string key) => S.Permanent.Remove(key);

    /// <summary>The saved loadout; a missing or damaged one reads the starter loadout, with one warning when damaged.</summary>
    public static Loadout LoadLoadout()
    {
        if (!BaseProfile.HasKey(loadoutSavingKey)) return Starter();
        try
        {
            if (BaseProfile.ResolveValueWitoutDefault<object>(loadoutSavingKey) is Loadout l && l.Weapons != null) return l;
        }
        catch (Exception e)
        {
            Debug.LogWarning("Saved loadout unreadable, using the starter one: " + e.Message);
            return Starter();
        }
        Debug.LogWarning("Saved loadout unreadable, using the starter one");
        return Starter();
    }
}
