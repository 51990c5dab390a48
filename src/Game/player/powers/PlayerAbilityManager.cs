using Cityborne.Engine;
using Game.Shop;

namespace Game.Character.Superpowers;

/// <summary>
/// The equipped abilities: three active and five passive slots, restored from the saved loadout and
/// saved back whenever one is equipped or removed.
/// </summary>
public static class PlayerAbilityManager
{
    // Per host: the slots hold one game's components and its profile's loadout.
    public static GameItemAbility?[] ActiveAbilities => H.Active;
    public static GameItemAbility?[] PasiveAbilities => H.Pasive;

    /// <summary>The loadout the slots are saved into; the store profile hands over its own once it exists.</summary>
    public static Func<Loadout> CurrentLoadout { get => H.CurrentLoadout; set => H.CurrentLoadout = value; }
    /// <summary>Where the loadout is saved; the profile value "Loadout" unless the store profile takes over.</summary>
    public static Action<Loadout> SaveLoadout { get => H.SaveLoadout; set => H.SaveLoadout = value; }
    /// <summary>Items by ID: the ability items registered on this host, unless the shop's item registry takes over.</summary>
    public static Func<int, GameItemAbility?> GetItem { get => H.GetItem; set => H.GetItem = value; }

    private sealed class Hooks
    {
        public Func<Loadout> CurrentLoadout = ProfileLoadout;
        public Action<Loadout> SaveLoadout = l => l.Save();
        public Func<int, GameItemAbility?> GetItem = RegisteredItem;
        public readonly GameItemAbility?[] Active = new GameItemAbility?[Loadout.ActiveSlots];
        public readonly GameItemAbility?[] Pasive = new GameItemAbility?[Loadout.PassiveSlots];
        public Loadout? Loaded;
    }

    private static Hooks H => EngineHost.Current.GetService(static _ => new Hooks());

    public static GameItemAbility? RegisteredItem(int id) => AbilityItems.Current.Find(id);


    /// <summary>The loadout of the profile value "Loadout", read once.</summary>
    public static Loadout ProfileLoadout() => H.Loaded ??= Loadout.Load();

    private static GameItemAbility?[] SlotsOf(GameItemAbility ability) => ability.IsActive ? ActiveAbilities : PasiveAbilities;

    public static void LoadAbilities()
    {
        var l = CurrentLoadout();
        Load(l.ActiveSuperpowers, ActiveAbilities);
        Load(l.PasiveSuperpowers, PasiveAbilities);
    }

    private static void Load(int[]? ids, GameItemAbility?[] slots)
    {
        // A damaged saved loadout may lack its slot lists; it then restores nothing.
        if (ids == null) return;
        for (int i = 0; i < ids.Length && i < slots.Length; i++)
            if (ids[i] != 0) slots[i] = GetItem(ids[i]);
    }

    public static void EnableEbilities()
    {
        foreach (var a in ActiveAbilities) a?.Enable();
        foreach (var a in PasiveAbilities) a?.Enable();
    }

    public static void AddAbility(GameItemAbility ability, int slotNumber)
    {
        var slots = SlotsOf(ability);
        if (slotNumber < 0 || slotNumber >= slots.Length) throw new ArgumentOutOfRangeException(nameof(slotNumber), slotNumber, "no such ability slot");
        var previous = slots[slotNumber];
        slots[slotNumber] = ability;
        previous?.Disable();
        ability.Enable();
        SaveAbilities();
    }

    public static void RemoveAbility(GameItemAbility ability)
    {
        int i = GetSlotIndex(ability);
        if (i >= 0)
        {
            SlotsOf(ability)[i] = null;
            ability.Disable();
        }
        SaveAbilities();
    }

    public static bool IsAbilityAdded(GameItemAbility ability) => GetSlotIndex(ability) >= 0;

    public static int GetSlotIndex(GameItemAbility ability)
    {
        var slots = SlotsOf(ability);
        for (int i = 0; i < slots.Length; i++)
            if (slots[i] != null && slots[i]!.ID == ability.ID) return i;
        return -1;
    }

    public static bool SkinCanBeRemoved(GameItemSkin skin, GameItemAbility ability)
    {
        foreach (var slots in new[] { ActiveAbilities, PasiveAbilities })
            foreach (var a in slots)
                if (a != null && a != ability && Array.IndexOf(a.RelatedSkins, skin) >= 0) return false;
        return true;
    }

    public static void SaveAbilities()
    {
        var l = CurrentLoadout();
        for (int i = 0; i < ActiveAbilities.Length; i++) l.ActiveSuperpowers[i] = ActiveAbilities[i]?.ID ?? 0;
        for (int i = 0; i < PasiveAbilities.Length; i++) l.PasiveSuperpowers[i] = PasiveAbilities[i]?.ID ?? 0;
        SaveLoadout(l);
    }

    /// <summary>Empties every slot; for a new profile.</summary>
    public static void Clear()
    {
        Array.Clear(ActiveAbilities);
        Array.Clear(PasiveAbilities);
        H.Loaded = null;
    }
}
